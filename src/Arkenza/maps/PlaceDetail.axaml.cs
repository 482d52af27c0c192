using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Media;

namespace Arkenza.Maps;

/// <summary>
/// One place in full: photo, name, address, description and its web and map links. Texts and buttons are
/// filled at once; the photo follows, and only the shown place's photo is kept.
/// </summary>
public sealed partial class PlaceDetail : UserControl
{
    // The detail's photo spans the window, 220 high: a camera's full photo comes down to what fills that, twice over.
    private const int PictureWidth = 1024, PictureHeight = 440;

    private readonly LatestLoad photo = new();
    private bool forRoute;

    public PlaceDetail()
    {
        InitializeComponent();
        RawImage.Click += (_, _) => { if (Place is not null) Pressed?.Invoke("RawImage", Place); };
        bAbrirMapa.Click += (_, _) => { if (Place is not null) Pressed?.Invoke("bAbrirMapa", Place); };
        bAbrirLink.Click += (_, _) => { if (Place is not null) Pressed?.Invoke("bAbrirLink", Place); };
    }

    /// <summary>The place shown, or null when the detail is reset.</summary>
    public ItemSitio? Place { get; private set; }

    /// <summary>The normalised web link of the place shown, "" when it has none.</summary>
    public string Link { get; private set; } = "";

    /// <summary>
    /// The detail of a route: its point leads to no external map (its map is the track), its photo is shown
    /// whole, and its description breaks the line at a spaced "rn" too.
    /// </summary>
    public bool ForRoute
    {
        get => forRoute;
        set
        {
            forRoute = value;
            // A route's photo takes its own shape, up to a box of 800 by 550 on the whole width.
            ImagenSitio.Height = value ? double.NaN : 220;
            ImagenSitio.MaxHeight = value ? 261 : double.PositiveInfinity;
        }
    }

    /// <summary>A place without a photo shows the default picture in the photo frame, which is otherwise hidden.</summary>
    public bool PhotoFrameAlways { get; set; }

    /// <summary>A button of the detail was pressed: its name and the place it belongs to.</summary>
    public event Action<string, ItemSitio>? Pressed;

    /// <summary>Where the description's links go (the hub's opener).</summary>
    public Func<string, bool>? OpenLink
    {
        get => DescripcionSitio.OpenLink;
        set => DescripcionSitio.OpenLink = value;
    }

    public void Show(ItemSitio place, PlacePhotos photos)
    {
        photo.Cancel();
        Place = place;
        NombreSitio.Text = PlaceRules.DecodeDescription(place.nombre).Trim();
        DireccionSitio.Text = PlaceRules.DecodeDescription(place.direccion).Trim();
        // Line breaks are restored before the links are marked, so an address at a line's end keeps to itself.
        var description = ForRoute ? place.descripcion.Replace(" rn ", "\n", StringComparison.Ordinal) : place.descripcion;
        DescripcionSitio.Markup = Links.TextMeshLink(PlaceRules.DecodeDescription(description).Trim());
        Link = place.link.Trim().Length > 0 ? PlaceRules.NormaliseLink(place.link.Trim()) : "";
        bAbrirLink.IsVisible = Link.Length > 0;
        AutomationProperties.SetAutomationId(bAbrirLink, "bAbrirLink-" + Link);
        // The map button asks only whether there is a latitude: its link writes a decimal comma as a point. The
        // preview takes numbers, so it needs a point that reads as one.
        var positioned = !ForRoute && PlaceRules.HasPosition(place);
        bAbrirMapa.IsVisible = positioned;
        AutomationProperties.SetAutomationId(bAbrirMapa, positioned ? "bAbrirMapa-" + place.latitud.Replace('-', '*') + "-" + place.longitud.Replace('-', '*') : "bAbrirMapa");
        RawImage.IsEnabled = !ForRoute && PlaceRules.TryPoint(place, out _, out _);
        // A place without a photo hides the photo frame, unless the screen shows the default picture in it, as a
        // route's detail does.
        RawImage.IsVisible = ForRoute || PhotoFrameAlways || place.foto.Length > 0;
        ImagenSitio.Stretch = Stretch.UniformToFill;
        ImagenSitio.Source = place.foto.Length == 0 ? PlacePhotos.Default() : null;
        DetailScroll.Offset = default;
        LoadPhoto(place, photos, photo.Start()).Forget();
    }

    /// <summary>Gives the keyboard focus to the detail's first button, so that Tab goes on inside it.</summary>
    public void TakeFocus()
    {
        foreach (var button in new Button[] { RawImage, bAbrirLink, bAbrirMapa })
            if (button.IsVisible && button.IsEnabled && button.Focus(Avalonia.Input.NavigationMethod.Tab)) return;
        DetailScroll.Focus();
    }

    public void Reset()
    {
        photo.Cancel();
        Place = null;
        NombreSitio.Text = "";
        DireccionSitio.Text = "";
        DescripcionSitio.Markup = "";
        ImagenSitio.Source = null;
    }

    private async Task LoadPhoto(ItemSitio place, PlacePhotos photos, LatestLoad.Ticket mine)
    {
        try
        {
            var (picture, _) = await photos.Load(place.foto, PictureWidth, PictureHeight, mine.Token);
            // A slow photo of a place no longer shown is dropped.
            if (!mine.IsCurrent || !ReferenceEquals(Place, place)) return;
            // Every photo shows in the same frame: a place's landscape one fills it, a route's and any other keep
            // their whole shape inside.
            ImagenSitio.Stretch = !ForRoute && picture.Size.Width > picture.Size.Height ? Stretch.UniformToFill : Stretch.Uniform;
            ImagenSitio.Source = picture;
        }
        catch (OperationCanceledException)
        {
        }
    }
}
