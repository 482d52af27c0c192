using System.Collections.ObjectModel;
using System.Text;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using CommunityToolkit.Mvvm.Input;
using Material.Icons;

namespace Arkenza.Maps;

/// <summary>
/// The town's routes: every route at once, a route's detail with its links, and its track on the map when it
/// has one that can be drawn.
/// </summary>
public sealed partial class Recorridos : UserControl
{
    private readonly MapsContext ctx;
    private readonly ObservableCollection<PlaceRowModel> rows = [];
    private readonly LatestLoad load = new(), track = new();
    private IDisposable? detailLayer, mapLayer;
    private Avalonia.Input.IInputElement? focusBefore;

    public Recorridos()
    {
        InitializeComponent();
        ctx = null!;
        LoadCommand = new AsyncRelayCommand(() => Load(load.Start()));
        LoadTrackCommand = new AsyncRelayCommand<ItemSitio>(route => LoadTrack(route!, track.Start()));
    }

    public Recorridos(MapsContext ctx) : this()
    {
        this.ctx = ctx;
        containerSitios.ItemsSource = rows;
        bAtras.Click += (_, _) => Back();
        bReintentar.Click += (_, _) => Open().Forget();
        bMapaRecorrido.Click += (_, _) => OpenMap();
        bSalirMapa.Click += (_, _) => CloseMap();
        AddHandler(PlaceRow.OpenedEvent, (_, e) => OpenRoute(e.Place));
        Detail.OpenLink = ctx.Hub.OpenLink;
        Detail.ForRoute = true;
        Detail.Pressed += (name, route) =>
        {
            if (name == "bAbrirLink" && Detail.Link.Length > 0) ctx.Hub.OpenLink(Detail.Link);
        };
    }

    public IReadOnlyList<PlaceRowModel> Rows => rows;

    public bool DetailShown => recorridodet.IsVisible;

    public bool MapShown => PopUpMapa.IsVisible;

    /// <summary>The route whose detail is open, and its track once it is ready to draw.</summary>
    public ItemSitio? Route { get; private set; }

    public Track? RouteTrack { get; private set; }

    public bool MapButtonShown => bMapaRecorrido.IsVisible;

    /// <summary>
    /// Reads every route afresh; a load started meanwhile wins. Every load of the list runs through it, so whoever
    /// needs to wait for the last one awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand LoadCommand { get; }

    /// <summary>Reads the track of the route it is given; the route opened last wins.</summary>
    public IAsyncRelayCommand<ItemSitio> LoadTrackCommand { get; }

    public Task Open()
    {
        CloseMap();
        CloseRoute();
        // The rows on show wait under the loading look: those the answer leaves as they were stay as drawn.
        pantallaLista.IsVisible = false;
        pantallaLista.Offset = default;
        Status("lblCargandoSitios", MaterialIconKind.ProgressClock, retry: false);
        return LoadCommand.ExecuteAsync(null);
    }

    public void Back()
    {
        if (mapLayer is not null || detailLayer is not null) ctx.Hub.Back.Pop();
        else ctx.Hub.GoHome();
    }

    public void OpenRoute(ItemSitio route)
    {
        track.Cancel();
        Route = route;
        RouteTrack = null;
        // A route with a track file shows its map button at once, while the track downloads; a file that is no
        // track, or a track that cannot be read, takes it away again.
        var hasTrack = PlaceRules.HasTrack(route) && PlaceRules.TrackFileAccepted(route.nombrearchivogpx);
        bMapaRecorrido.IsVisible = hasTrack;
        Detail.Show(route, ctx.Photos);
        recorridodet.IsVisible = true;
        focusBefore ??= TopLevel.GetTopLevel(this)?.FocusManager?.GetFocusedElement();
        pantallaLista.IsEnabled = false;
        Detail.TakeFocus();
        // The back button goes back to the list as it was; the Back key rebuilds the list from a fresh read.
        detailLayer ??= ctx.Hub.Back.Push("maps-route", () => { detailLayer = null; CloseRoute(); },
            () => { detailLayer = null; Open().Forget(); });
        if (hasTrack) LoadTrackCommand.ExecuteAsync(route).Forget();
    }

    private void CloseRoute()
    {
        detailLayer?.Dispose();
        detailLayer = null;
        track.Cancel();
        Route = null;
        RouteTrack = null;
        recorridodet.IsVisible = false;
        pantallaLista.IsEnabled = true;
        if (focusBefore is Avalonia.Input.InputElement before && before.IsEffectivelyVisible) before.Focus(Avalonia.Input.NavigationMethod.Tab);
        focusBefore = null;
        Detail.Reset();
    }

    /// <summary>The route's map; a track still on its way is drawn on it when it is read.</summary>
    private void OpenMap()
    {
        if (Route is null) return;
        PopUpMapa.IsVisible = true;
        recorridodet.IsEnabled = false;
        bSalirMapa.Focus(Avalonia.Input.NavigationMethod.Tab);
        RouteMap.Show(ctx.Map);
        ctx.Map.MapType = MapSurface.Satellite;
        if (RouteTrack is not null) ctx.Map.ShowTrack(RouteTrack);
        mapLayer ??= ctx.Hub.Back.Push("maps-route-map", () => { mapLayer = null; CloseMap(); });
    }

    private void CloseMap()
    {
        mapLayer?.Dispose();
        mapLayer = null;
        if (!PopUpMapa.IsVisible) return;
        PopUpMapa.IsVisible = false;
        recorridodet.IsEnabled = true;
        bMapaRecorrido.Focus(Avalonia.Input.NavigationMethod.Tab);
        ctx.Map.ClearTrack();
        RouteMap.Release();
    }

    private async Task Load(LatestLoad.Ticket mine)
    {
        var cancel = mine.Token;
        // Routes are walked on satellite imagery: the one map takes that type at every list load.
        ctx.Map.MapType = MapSurface.Satellite;
        var answer = await ctx.Hub.WhileWaiting(ctx.Api.Places(PlaceRules.Routes, cancel));
        if (!mine.IsCurrent || answer.Failure == Failure.Cancelled) return;
        pantallaLista.IsVisible = true;
        if (answer.Failed)
        {
            rows.Clear();
            Status("lblErrorRecorridos", MaterialIconKind.CloudOffOutline, retry: true);
            ctx.Hub.Notice(ctx.Text("lblErrorRecorridos"));
            return;
        }
        PlaceRowModel.Follow(rows, KeptRows.Keep([.. rows.Select(r => r.Place)], answer.Value.d, KeptRows.SameFields));
        if (rows.Count == 0) Status("lblSinRecorridos", MaterialIconKind.Hiking, retry: false);
        else StatusPanel.IsVisible = false;
        // A kept row keeps its own photo; the photos of the others (and of rows whose last load was cut short or
        // failed) are read.
        await PlaceRowModel.LoadPictures([.. rows.Where(r => r.PhotoToLoad)], ctx.Photos, mine);
    }

    /// <summary>Downloads, repairs and reads the open route's track; only the route still open may use it.</summary>
    private async Task LoadTrack(ItemSitio route, LatestLoad.Ticket mine)
    {
        var file = await ctx.Api.File(route.nombrearchivogpx, mine.Token);
        if (!mine.IsCurrent || !ReferenceEquals(Route, route)) return;
        var parsed = file.Failed ? null : await Task.Run(() => Gpx.Read(Gpx.Repair(Encoding.UTF8.GetString(file.Value))), mine.Token);
        if (!mine.IsCurrent || !ReferenceEquals(Route, route)) return;
        if (parsed is null || !parsed.Points.Any())
        {
            bMapaRecorrido.IsVisible = false;
            return;
        }
        RouteTrack = parsed;
        if (PopUpMapa.IsVisible) ctx.Map.ShowTrack(parsed);
    }

    private void Status(string text, MaterialIconKind icon, bool retry)
    {
        StatusText.Bind(TextBlock.TextProperty, StatusText.GetResourceObservable(text));
        StatusIcon.Kind = icon;
        bReintentar.IsVisible = retry;
        StatusPanel.IsVisible = true;
    }
}
