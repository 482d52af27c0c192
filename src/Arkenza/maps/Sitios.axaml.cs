using System.Collections.ObjectModel;
using System.Globalization;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using CommunityToolkit.Mvvm.Input;
using Material.Icons;

namespace Arkenza.Maps;

/// <summary>
/// The places of one type: a list sixteen at a time with a search, a map with one marker per place and a card
/// over the tapped one, and the detail of a place, which returns to the view it came from.
/// </summary>
public sealed partial class Sitios : UserControl
{
    private static readonly string[] Titles = ["lblSitios", "lblSitios", "lblalojamientos", "lblhosteleria", "lblcomercios", "lblasociaciones"];

    private const int LodgingType = 2;

    private readonly MapsContext ctx;
    private readonly PlacesOptions options;
    private readonly ObservableCollection<PlaceRowModel> rows = [];
    private readonly LatestLoad load = new();
    // Row photos of one list share a load, so a further page does not drop the photos still coming for the last.
    private readonly LatestLoad pictures = new();
    private LatestLoad.Ticket? picturesNow;
    private IReadOnlyList<ItemSitio> places = [];
    private IReadOnlyList<ItemSitio> before = [];
    private IReadOnlyList<ItemSitio>? onMap;
    private int pages = 1;
    private double townLat, townLon;
    private IDisposable? mapLayer, detailLayer;
    private PlaceCard? card;
    private bool detailFromMap;
    private bool loaded;
    private Avalonia.Input.IInputElement? focusBefore;

    public Sitios()
    {
        InitializeComponent();
        ctx = null!;
        options = PlacesOptions.Full;
        LoadCommand = new AsyncRelayCommand<LatestLoad.Ticket>(mine => Load(sitioMota, mine));
    }

    public Sitios(MapsContext ctx, PlacesOptions options) : this()
    {
        this.ctx = ctx;
        this.options = options;
        containerSitios.ItemsSource = rows;
        barraBilatu.IsVisible = options.Search;
        bilatu.TextChanged += (_, _) => Refill(resetPages: true);
        bAtras.Click += (_, _) => Back();
        bListaSitios.Click += (_, _) => OnClick("bListaSitios");
        bMapaSitios.Click += (_, _) => OnClick("bMapaSitios");
        bReintentar.Click += (_, _) => Open(sitioMota).Forget();
        scrollRectLista.ScrollChanged += (_, _) => PageIfAtEnd();
        AddHandler(PlaceRow.OpenedEvent, (_, e) => OpenDetail(e.Place, fromMap: false));
        Detail.OpenLink = ctx.Hub.OpenLink;
        Detail.PhotoFrameAlways = options.PhotoFrameAlways;
        Detail.Pressed += (name, place) => Pressed(name, place);
        ShowMode(map: false);
    }

    /// <summary>The place type shown, 1 to 5.</summary>
    public int sitioMota { get; private set; }

    /// <summary>The places of the type, whole, as the backend gave them.</summary>
    public IReadOnlyList<ItemSitio> Places => places;

    /// <summary>The rows built so far.</summary>
    public IReadOnlyList<PlaceRowModel> Rows => rows;

    public bool MapShown => pantallaMapa.IsVisible;

    public bool DetailShown => pantallaSitio.IsVisible;

    /// <summary>
    /// Reads the places of the type shown under the load ticket it is given; a newer ticket drops the answer.
    /// Every load of the screen runs through it, so whoever waits for the screen to settle awaits its
    /// <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand<LatestLoad.Ticket> LoadCommand { get; }

    /// <summary>Opening from the hub: the list of <paramref name="mota"/>, freshly loaded, the search cleared.</summary>
    public Task Open(int mota)
    {
        var mine = load.Start();
        sitioMota = mota;
        Title.Bind(TextBlock.TextProperty, Title.GetResourceObservable(Titles[Math.Clamp(mota, 0, Titles.Length - 1)]));
        CloseDetail();
        ShowMode(map: false);
        ctx.Map.ClearMarkers();
        onMap = null;
        bilatu.Text = "";
        // The rows on show wait under the loading look: those the answer leaves as they were stay as drawn.
        if (places.Count > 0) before = places;
        places = [];
        loaded = false;
        scrollRectLista.IsVisible = false;
        scrollRectLista.Offset = default;
        Status("lblCargandoSitios", MaterialIconKind.ProgressClock, retry: false);
        return LoadCommand.ExecuteAsync(mine);
    }

    /// <summary>The presses this screen handles, by button name.</summary>
    public void OnClick(string name)
    {
        ctx.Map.Select(null);
        switch (name)
        {
            case "bMapaSitios":
                ShowMode(map: true);
                break;
            case "bListaSitios":
                ShowMode(map: false);
                break;
            case "bAtras":
                Back();
                break;
        }
    }

    /// <summary>
    /// The top bar's back button: an open detail closes; otherwise the screen is left, from the list or the map
    /// alike. Escape, which goes through the layers, takes the map back to the list first.
    /// </summary>
    public void Back()
    {
        if (detailLayer is not null && options.BackReloads && sitioMota == LodgingType && detailFromMap)
        {
            // The lodging screen's back button closes a detail into the list, which reloads, wherever it was opened.
            ShowMode(map: false);
            Reload().Forget();
        }
        else if (detailLayer is not null) ctx.Hub.Back.Pop();
        else ctx.Hub.GoHome();
    }

    public void OpenDetail(ItemSitio place, bool fromMap)
    {
        ctx.Map.Select(null);
        detailFromMap = fromMap;
        Detail.Show(place, ctx.Photos);
        pantallaSitio.IsVisible = true;
        // The bottom bar stays: a tab leaves the detail for its view.
        barraBilatu.IsVisible = false;
        // The view beneath keeps its scroll and markers but leaves the keyboard to the detail.
        focusBefore ??= TopLevel.GetTopLevel(this)?.FocusManager?.GetFocusedElement();
        pantallaLista.IsEnabled = pantallaMapa.IsEnabled = false;
        Detail.TakeFocus();
        detailLayer ??= ctx.Hub.Back.Push("maps-place", () => { detailLayer = null; CloseDetail(); });
    }

    private void CloseDetail(bool reload = true)
    {
        detailLayer?.Dispose();
        detailLayer = null;
        if (!pantallaSitio.IsVisible) return;
        pantallaSitio.IsVisible = false;
        pantallaLista.IsEnabled = pantallaMapa.IsEnabled = true;
        // Back on the row (or tab) the detail was opened from.
        if (focusBefore is Avalonia.Input.InputElement before && before.IsEffectivelyVisible) before.Focus(Avalonia.Input.NavigationMethod.Tab);
        focusBefore = null;
        Detail.Reset();
        barraBilatu.IsVisible = options.Search && !MapShown;
        if (reload && options.BackReloads && !detailFromMap) Reload().Forget();
    }

    private Task Reload() => LoadCommand.ExecuteAsync(load.Start());

    private void ShowMode(bool map)
    {
        CloseDetail(reload: false);
        pantallaMapa.IsVisible = map;
        pantallaLista.IsVisible = !map;
        barraBilatu.IsVisible = options.Search && !map;
        bMapaSitios.IsChecked = map;
        bListaSitios.IsChecked = !map;
        if (map)
        {
            // The map is made the first time it is shown, and takes this type's markers when they changed.
            pantallaMapa.Show(ctx.Map);
            ctx.Map.SelectionChanged -= ShowCard;
            ctx.Map.SelectionChanged += ShowCard;
            if (!ReferenceEquals(onMap, places) || ctx.Map.Mode != MapMode.Places)
            {
                ctx.Map.ShowPlaces(places, townLon, townLat);
                onMap = places;
            }
            if (!options.EscapeLeavesMap) mapLayer ??= ctx.Hub.Back.Push("maps-map", () => { mapLayer = null; ShowMode(map: false); });
        }
        else
        {
            ctx?.Map.Select(null);
            if (ctx is not null) ctx.Map.SelectionChanged -= ShowCard;
            mapLayer?.Dispose();
            mapLayer = null;
        }
    }

    private void ShowCard()
    {
        card?.Close();
        card = null;
        if (ctx.Map.Selected is { } place && MapShown)
        {
            card = new PlaceCard(place, ctx.Photos);
            card.Opened += p => OpenDetail(p, fromMap: true);
            pantallaMapa.Float(card, place);
        }
        else
        {
            pantallaMapa.Float(null, null);
        }
    }

    private async Task Load(int mota, LatestLoad.Ticket mine)
    {
        var cancel = mine.Token;
        // The places are asked only once the town point has come: without it the load stops there, as a failed read.
        var point = await ctx.Api.Coordinates(cancel);
        if (!mine.IsCurrent || point.Failure == Failure.Cancelled) return;
        if (!point.TryGet(out var coordinates) || coordinates.d is not { Count: > 0 })
        {
            Failed();
            return;
        }
        (townLat, townLon) = (coordinates.d[0].latitud, coordinates.d[0].longitud);
        var answer = await ctx.Hub.WhileWaiting(ctx.Api.Places(mota, cancel, options.Search ? MapsApi.PlacesCleaning : MapsApi.PlainPlacesCleaning));
        if (!mine.IsCurrent || answer.Failure == Failure.Cancelled) return;
        if (answer.Failed)
        {
            Failed();
            return;
        }
        scrollRectLista.IsVisible = true;
        places = KeptRows.Keep(before.Count > 0 ? before : places, answer.Value.d, KeptRows.SameFields);
        before = [];
        loaded = true;
        Refill(resetPages: true, reopened: true);
        if (MapShown)
        {
            ctx.Map.ShowPlaces(places, townLon, townLat);
            onMap = places;
        }
    }

    private void Failed()
    {
        scrollRectLista.IsVisible = true;
        places = [];
        before = [];
        Refill(resetPages: true);
        Status("lblErrorSitios", MaterialIconKind.CloudOffOutline, retry: true);
        ctx.Hub.Notice(ctx.Text("lblErrorSitios"));
    }

    /// <summary>Shows the matches of the search, as many pages as have been asked for.</summary>
    private void Refill(bool resetPages, bool reopened = false)
    {
        if (resetPages) pages = 1;
        var search = options.Search ? (bilatu.Text ?? "").Trim() : "";
        var culture = ctx.User.idioma == "1" ? CultureInfo.GetCultureInfo("es-ES") : CultureInfo.GetCultureInfo("eu-ES");
        var shown = options.Paged ? PlaceRules.Shown(places, search, pages, culture) : places.Where(p => PlaceRules.Matches(p, search, culture)).ToList();
        var (made, changed) = PlaceRowModel.Follow(rows, shown);
        // A row gone, or a fresh answer, stops the photos still coming; those of the rows kept that were cut short come
        // again, in order, and at a fresh answer so do those that failed before (a search asks the host for nothing new).
        var again = changed || reopened;
        if (again) pictures.Cancel();
        var added = again ? [.. rows.Where(r => made.Contains(r) || (reopened ? r.PhotoToLoad : r.Picture is null))] : made;
        var more = options.Paged && places.Count(p => PlaceRules.Matches(p, search, culture)) > rows.Count;
        MoreText.IsVisible = more;
        if (rows.Count > 0) StatusPanel.IsVisible = false;
        else if (places.Count > 0) Status("lblSinResultados", MaterialIconKind.Magnify, retry: false);
        else if (loaded) Status("lblSinSitios", MaterialIconKind.MapMarkerOff, retry: false);
        if (added.Count > 0) Pictures(added).Forget();
    }

    /// <summary>Row photos arrive one after another, from the cache or the file host.</summary>
    private Task Pictures(IReadOnlyList<PlaceRowModel> added)
    {
        if (picturesNow is not { IsCurrent: true }) picturesNow = pictures.Start();
        return PlaceRowModel.LoadPictures(added, ctx.Photos, picturesNow.Value);
    }

    private void PageIfAtEnd()
    {
        if (!options.Paged || !MoreText.IsVisible) return;
        var v = scrollRectLista;
        if (v.Offset.Y + v.Viewport.Height < v.Extent.Height - 48) return;
        pages++;
        Refill(resetPages: false);
    }

    private void Pressed(string name, ItemSitio place)
    {
        ctx.Map.Select(null);
        var links = ctx.Api.Settings.MapLinks;
        switch (name)
        {
            case "bAbrirMapa" when PlaceRules.HasPosition(place):
                ctx.Hub.OpenLink(PlaceRules.SearchLink(links, place.latitud, place.longitud, options.AtInQuery, options.AtInQuery ? "" : "maps"));
                break;
            case "RawImage" when PlaceRules.TryPoint(place, out var lat, out var lon):
                ctx.Hub.OpenLink(PlaceRules.PreviewLink(links, lat, lon));
                break;
            case "bAbrirLink" when Detail.Link.Length > 0:
                ctx.Hub.OpenLink(Detail.Link);
                break;
        }
    }

    private void Status(string text, MaterialIconKind icon, bool retry)
    {
        StatusText.Bind(TextBlock.TextProperty, StatusText.GetResourceObservable(text));
        StatusIcon.Kind = icon;
        bReintentar.IsVisible = retry;
        StatusPanel.IsVisible = true;
    }
}
