using System.Collections.ObjectModel;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Interactivity;

namespace Arkenza.Media;

/// <summary>
/// The submission form: up to five photos and videos, a message and a recipient, sent by mail from the town
/// hall's account. A send that fails keeps everything; one that succeeds empties the form.
/// </summary>
public sealed partial class SubmitForm : UserControl
{
    private readonly MediaContext? ctx;
    private readonly ObservableCollection<ItemCellData> items = [];
    private bool sending;

    public SubmitForm()
    {
        InitializeComponent();
        gridFotos.ItemsSource = items;
        gridFotos.ItemTemplate = new FuncDataTemplate<ItemCellData>((_, _) => new ItemCell());
        AddHandler(ItemCell.RemoveEvent, (_, e) =>
        {
            if ((e.Source as Control)?.DataContext is ItemCellData cell) Remove(cell);
        });
    }

    public SubmitForm(MediaContext ctx) : this() => this.ctx = ctx;

    /// <summary>Asks the screen for a video file; the path chosen, or null when none was.</summary>
    public Func<Task<string?>>? PickVideo { get; set; }

    /// <summary>A mail went; the form is open again, empty.</summary>
    public event Action? Sent;

    /// <summary>"-1" none, "0" the town hall, "k" the k-th subscribed agent.</summary>
    public string receptorSeleccionado { get; private set; } = "-1";

    public IReadOnlyList<ItemCellData> Items => items;

    /// <summary>The send running now (done when none is).</summary>
    public Task Sending { get; private set; } = Task.CompletedTask;

    /// <summary>Opens the form empty, with no recipient chosen; <paramref name="keepMessage"/> leaves the typed text.</summary>
    public void onclickSubir(bool keepMessage = false)
    {
        items.Clear();
        gridFotos.IsVisible = false;
        if (!keepMessage) inputMensaje.Text = "";
        ChooseRecipient(-1);
        avisoMensaje.IsVisible = avisoReceptor.IsVisible = false;
        inputMensaje.Classes.Remove("invalid");
        multimediaIdatzi.Offset = default;
    }

    private void ChooseRecipient(int choice)
    {
        receptorSeleccionado = choice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var names = ctx is null ? [] : MediaRules.Recipients(ctx.User);
        var chosen = choice >= 0 && choice < names.Count;
        lblReceptorSeleccionado.Text = chosen ? names[choice] : "";
        lblReceptorSeleccionado.IsVisible = chosen;
        lblPlaceholderReceptor.IsVisible = !chosen;
        if (chosen) avisoReceptor.IsVisible = false;
        bPopUpReceptor.Classes.Set("invalid", false);
    }

    private async void OnRecipient(object? sender, RoutedEventArgs e)
    {
        if (ctx is null) return;
        var choice = await ctx.Hub.Choose(ctx.Hub.Texts["lblReceptor"], MediaRules.Recipients(ctx.User));
        if (choice is { } k) ChooseRecipient(k);
    }

    private async void OnCamera(object? sender, RoutedEventArgs e)
    {
        // Without the permission the press only asks for it; the user presses again once granted.
        if (ctx is null || !await ctx.Permissions.Request("android.permission.CAMERA")) return;
        await AddPhoto(camera: true);
    }

    private async void OnGallery(object? sender, RoutedEventArgs e) => await AddPhoto(camera: false);

    private async Task AddPhoto(bool camera)
    {
        if (ctx is null) return;
        if (items.Count >= MediaRules.MaxItems)
        {
            ctx.Hub.Notice(ctx.Hub.Texts["lblLimiteElementos"]);
            return;
        }
        var path = await ctx.Pickers.PickImage(camera);
        if (path is null || !MediaRules.MayAddPhoto(path, items.Count)) return;
        await AddPhotoFile(path);
    }

    /// <summary>Adds a photo once it was read and decoded; a file that is not a picture adds nothing.</summary>
    public async Task AddPhotoFile(string path)
    {
        if (ctx is null || !MediaRules.MayAddPhoto(path, items.Count)) return;
        var thumbnail = await Task.Run(() =>
        {
            try { return PictureCache.Decode(File.ReadAllBytes(path), 360); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
        });
        if (thumbnail is null)
        {
            ctx.Hub.Notice(ctx.Hub.Texts["lblFotoNoLeida"]);
            return;
        }
        if (items.Count >= MediaRules.MaxItems) return;
        items.Add(new ItemCellData(new MediaItem(path, IsVideo: false), thumbnail, items.Count));
        gridFotos.IsVisible = true;
    }

    private async void OnVideo(object? sender, RoutedEventArgs e)
    {
        if (ctx is null || PickVideo is null) return;
        if (items.Count >= MediaRules.MaxItems)
        {
            ctx.Hub.Notice(ctx.Hub.Texts["lblLimiteElementos"]);
            return;
        }
        if (await PickVideo() is { } path) AddVideoFile(path);
    }

    public void AddVideoFile(string path)
    {
        if (items.Count >= MediaRules.MaxItems || !MediaRules.IsVideoFile(path)) return;
        items.Add(new ItemCellData(new MediaItem(path, IsVideo: true), null, items.Count));
        gridFotos.IsVisible = true;
    }

    private void Remove(ItemCellData cell)
    {
        var at = items.IndexOf(cell);
        if (at < 0) return;
        items.RemoveAt(at);
        // A remove button carries its cell's position: the cells after the removed one move up by one.
        for (var i = at; i < items.Count; i++) items[i] = items[i] with { Position = i };
        gridFotos.IsVisible = items.Count > 0;
    }

    private void OnSend(object? sender, RoutedEventArgs e)
    {
        if (!sending) Sending = Send();
    }

    private async Task Send()
    {
        if (ctx is null) return;
        var message = inputMensaje.Text ?? "";
        // A message of blanks passes, as it always has; no item is required.
        var noMessage = message.Length == 0;
        var noRecipient = receptorSeleccionado == "-1";
        avisoMensaje.IsVisible = noMessage;
        inputMensaje.Classes.Set("invalid", noMessage);
        avisoReceptor.IsVisible = noRecipient;
        bPopUpReceptor.Classes.Set("invalid", noRecipient);
        if (noMessage || noRecipient)
        {
            ctx.Hub.Notice(ctx.Hub.Texts["lblFormularioIncompleto"]);
            return;
        }
        sending = true;
        try
        {
            var choice = int.Parse(receptorSeleccionado, System.Globalization.CultureInfo.InvariantCulture);
            var mail = MediaRules.Mail(ctx.User, choice, message, items.Select(i => i.Item));
            var outcome = await ctx.Hub.WhileWaiting(ctx.Mail.Send(MediaRules.Account(ctx.User), mail));
            if (outcome == MailFailure.None)
            {
                onclickSubir();
                Sent?.Invoke();
                return;
            }
            // Nothing went: the message, the items and the recipient stay for another try.
            ctx.Hub.Notice(ctx.Hub.Texts[outcome == MailFailure.File ? "lblArchivoIlegible" : "lblEnvioFallido"]);
        }
        finally
        {
            sending = false;
        }
    }
}
