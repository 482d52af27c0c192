using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Microsoft.Extensions.Logging;

namespace Arkenza.Agenda;

/// <summary>
/// One event in full, with its photo, contacts and the sign-up. A sign-up or a cancellation, once confirmed,
/// runs to its end with its own event code and count even when the detail is closed meanwhile.
/// </summary>
public sealed partial class EventDetail : UserControl
{
    /// <summary>How long the late sign-up's notice and a message that could not be sent stay.</summary>
    public static readonly TimeSpan LongNotice = TimeSpan.FromSeconds(4);

    private readonly AgendaContext context = null!;
    private readonly IDetailHost host = null!;
    private readonly CancellationTokenSource life = new();
    private itemDetalleEvento? record;
    private bool sending;

    public EventDetail() => InitializeComponent();

    public EventDetail(AgendaContext context, IDetailHost host, string code, IBrush colour) : this()
    {
        this.context = context;
        this.host = host;
        Code = code;
        CategoryMark.Fill = colour;
        popUpApuntarse.Confirmed += () => Chain = SignUp();
        popUpApuntarse.CancelRequested += () => Chain = CancelSignUp();
        popUpApuntarse.Closed += ClosePopup;
        context.Texts.Follow(this, Refill);
        Description.OpenLink = context.Hub.OpenLink;
    }

    public string Code { get; } = "";

    /// <summary>The event as shown; the sign-up changes it in place.</summary>
    public itemDetalleEvento? Record => record;

    public Bitmap? Picture { get; private set; }

    /// <summary>The last sign-up or cancellation, for tests that wait for it to end.</summary>
    public Task Chain { get; private set; } = Task.CompletedTask;

    public Task PhotoLoad { get; private set; } = Task.CompletedTask;

    /// <summary>Loads and shows the event; false when it could not be read. The wait stays up until the photo is in.</summary>
    public Task<bool> Load() => context.Hub.WhileWaiting(LoadCore());

    private async Task<bool> LoadCore()
    {
        var answer = await context.Api.Event(Code, life.Token);
        if (life.IsCancellationRequested || !answer.TryGet(out var list) || list.d.Count == 0) return false;
        record = list.d[0];
        Fill(record);
        PhotoLoad = ShowPhoto(record.foto, life.Token);
        try
        {
            await PhotoLoad;
        }
        catch (OperationCanceledException) when (life.IsCancellationRequested)
        {
            // Closed while the photo came: nothing is left to show.
        }
        return true;
    }

    /// <summary>Stops the load and the photo; a confirmed sign-up goes on.</summary>
    public void Detach() => life.Cancel();

    private void Refill()
    {
        if (record is not null) Fill(record);
    }

    private void Fill(itemDetalleEvento e)
    {
        var texts = context.Texts;
        Title.Text = AgendaRules.Quotes(e.asunto);
        AgentName.Text = e.agenteIzena;
        AgentName.IsVisible = context.Unified && e.agenteIzena.Length > 0;
        Category.IsVisible = e.categoria.Length > 0;
        CategoryName.Text = e.categoria;
        DateText.Text = AgendaRules.DateText(e.inicio, context.User.idioma, context.Zone);
        DateText.IsVisible = DateText.Text.Length > 0;
        HoursText.Text = AgendaRules.Hours(e.inicio, e.fin, context.Zone);
        PriceText.Text = AgendaRules.Price(e.precio) ?? texts["DetalleGratis"];
        PriceText.IsVisible = PriceText.Text.Length > 0;
        CapacityText.IsVisible = AgendaRules.ShowsCapacity(e.aforo);
        CapacityText.Text = texts["DetalleAforo"] + ": " + e.aforo + " " + texts["DetallePlazas"];
        PlaceText.Text = AgendaRules.Quotes(e.lugar);
        PlaceText.IsVisible = e.lugar.Length > 0;
        var description = AgendaRules.Description(e.descripcion);
        Description.Markup = AgendaRules.DescriptionMarkup(description);
        DescriptionBox.IsVisible = description.Length > 0;

        bTelefono.IsVisible = e.telefono.Length > 0;
        bEmail.IsVisible = e.email.Length > 0;
        bLink.IsVisible = e.link.Length > 0;
        bAbrirMapa.IsVisible = AgendaRules.Position(e) is not null;
        ContactRow.IsVisible = bTelefono.IsVisible || bEmail.IsVisible || bLink.IsVisible || bAbrirMapa.IsVisible;

        SignUpBar.IsVisible = AgendaRules.OffersSignUp(context.User, e);
        EditRow.IsVisible = host.OffersEditing(e);
        ShowCaptions(e);
    }

    private void ShowCaptions(itemDetalleEvento e)
    {
        var signedUp = AgendaRules.SignedUp(e);
        lblInscribirse.IsVisible = !signedUp;
        lblEditarInscripcion.IsVisible = signedUp;
    }

    private void OnContact(object? sender, RoutedEventArgs e)
    {
        if (record is null || sender is not Control button) return;
        var address = button.Name switch
        {
            "bTelefono" => AgendaRules.PhoneLink(record.telefono),
            "bEmail" => AgendaRules.MailLink(record.email),
            "bLink" => AgendaRules.WebLink(record.link),
            "bAbrirMapa" when AgendaRules.Position(record) is not null => AgendaRules.MapLink(record),
            _ => null,
        };
        if (address is not null && !context.Hub.OpenLink(address)) context.Hub.Notice(context.Texts["DetalleEnlaceError"]);
    }

    /// <summary>
    /// The staff buttons hand the event to the event editor through the hub, by their own names, with the
    /// event's code and its series' code as "codigo-codEventoPrincipal".
    /// </summary>
    // ---- photo ----

    /// <summary>
    /// The photo from the cache when it was kept before, otherwise downloaded once and kept as PNG under its
    /// address name (blanks as "%20"). A kept file that does not decode counts as absent.
    /// </summary>
    private async Task ShowPhoto(string foto, CancellationToken cancel)
    {
        bFoto.IsVisible = false;
        var file = AgendaRules.PhotoName(foto);
        if (file.Length == 0 || file.Contains('/') || context.Pictures.PathFor(file) is null) return;
        // A folder of their own: a news picture of the same name must not replace an event's.
        var name = "eventos/" + file;
        var picture = await Task.Run(() => PictureCache.Decode(context.Pictures.loadImage(name), 0), cancel).ConfigureAwait(true);
        if (picture is null)
        {
            var download = await context.Api.Photo(foto, cancel);
            if (cancel.IsCancellationRequested || !download.TryGet(out var bytes)) return;
            picture = await Task.Run(() => Keep(name, bytes), CancellationToken.None).ConfigureAwait(true);
        }
        if (picture is null || cancel.IsCancellationRequested) return;
        Picture = picture;
        Photo.Source = picture;
        bFoto.IsVisible = true;
    }

    private Bitmap? Keep(string name, byte[] bytes)
    {
        if (PictureCache.Decode(bytes, 0) is not { } picture) return null;
        using var png = new MemoryStream();
        picture.Save(png, PngBitmapEncoderOptions.Default);
        if (!context.Pictures.saveImage(name, png.ToArray())) context.Log.LogWarning("An event photo could not be kept");
        return picture;
    }

    private void OnEdit(object? sender, RoutedEventArgs e)
    {
        if (record is null) return;
        if (sender == bEditarEvento) host.EditEvent(record);
        else if (sender == bBikoiztu) host.DuplicateEvent(record).Forget();
        else if (sender == bEzabatu) host.DeleteEvent(record).Forget();
    }

    private void OnPhoto(object? sender, RoutedEventArgs e)
    {
        if (Picture is not null) host.ShowPhoto(Picture);
    }

    // ---- sign-up ----

    private void OnOpenSignUp(object? sender, RoutedEventArgs e) => OpenSignUp();

    /// <summary>
    /// Opens the popup from the event as it stands; the guest is sent to registration instead. The popup is part
    /// of the detail and opens no layer of its own: Back closes the detail with it.
    /// </summary>
    public void OpenSignUp()
    {
        if (record is null || sending) return;
        if (context.IsGuest)
        {
            context.Hub.ShowRegistrationPrompt();
            return;
        }
        popUpApuntarse.Show(AgendaRules.Open(record), AgendaRules.SignedUp(record), context.Texts);
        PopupShade.IsVisible = true;
    }

    public SignUpPopup Popup => popUpApuntarse;

    private void ClosePopup() => PopupShade.IsVisible = false;

    private void OnShadePressed(object? sender, PointerPressedEventArgs e)
    {
        if (e.Source == PopupShade) ClosePopup();
    }

    private async Task SignUp()
    {
        if (record is null || sending) return;
        sending = true;
        var state = popUpApuntarse.State;
        var e = record;
        ClosePopup();
        try
        {
            // A fresh reading first: the places may have gone since the detail was opened.
            var fresh = await context.Hub.WhileWaiting(context.Api.Event(Code, CancellationToken.None));
            if (!fresh.TryGet(out var list) || list.d.Count == 0)
            {
                context.Hub.Notice(context.Texts["InscripcionError"]);
                return;
            }
            var now = list.d[0];
            if (!AgendaRules.Fits(state, now))
            {
                record = now;
                ShowCaptions(now);
                context.Hub.Notice(context.Texts["lblReservaTarde"], LongNotice);
                return;
            }
            var sent = await context.Hub.WhileWaiting(context.Api.SignUp(Code, state.Counter, CancellationToken.None));
            if (sent.Failed)
            {
                context.Hub.Notice(context.Texts["InscripcionError"]);
                return;
            }
            AgendaRules.SignedUp(e, state);
            ShowCaptions(e);
            await TellAdministrators(e, state.Counter);
        }
        finally
        {
            sending = false;
        }
    }

    /// <summary>
    /// The administrators and the user hear of the sign-up; an unreadable list leaves the user alone. A message
    /// that went out is in the user's boxes, so both are read again; the sign-up itself tells nothing more, as the
    /// detail already shows it. Only a message that could not be sent is told.
    /// </summary>
    private async Task TellAdministrators(itemDetalleEvento e, int places)
    {
        var admins = await context.Api.Administrators(CancellationToken.None);
        var body = AgendaRules.MessageBody(places, context.User.nombre, e, context.User.idioma, context.Zone);
        var message = await context.Hub.WhileWaiting(
            context.Api.SendMessage(e.asunto, body, AgendaRules.Recipients(admins.ValueOr(new AdminList()), context.User.codigo), CancellationToken.None), small: true);
        if (message.Failed) context.Hub.Notice(context.Texts["MensajeNoEnviado"], LongNotice);
        else await context.ReloadMessages();
    }

    private async Task CancelSignUp()
    {
        if (record is null || sending) return;
        sending = true;
        var e = record;
        ClosePopup();
        try
        {
            var done = await context.Hub.WhileWaiting(context.Api.CancelSignUp(Code, CancellationToken.None));
            if (done.Failed)
            {
                context.Hub.Notice(context.Texts["AnulacionError"]);
                return;
            }
            // The captions say it; no message follows a cancellation.
            AgendaRules.Cancelled(e);
            ShowCaptions(e);
        }
        finally
        {
            sending = false;
        }
    }
}

/// <summary>What the detail asks of the agenda around it.</summary>
public interface IDetailHost
{
    void ShowPhoto(Bitmap picture);

    /// <summary>The editing buttons show to those who may change the event, where there is an editor.</summary>
    bool OffersEditing(itemDetalleEvento e);

    void EditEvent(itemDetalleEvento e);

    Task DuplicateEvent(itemDetalleEvento e);

    Task DeleteEvent(itemDetalleEvento e);
}
