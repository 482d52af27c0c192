using Avalonia.Controls;
using BruTile.Predefined;
using BruTile.Web;
using Mapsui;
using Mapsui.Extensions;
using Mapsui.Layers;
using Mapsui.Nts;
using Mapsui.Projections;
using Mapsui.Styles;
using Mapsui.Tiling.Layers;
using Mapsui.UI.Avalonia;
using NetTopologySuite.Geometries;
using Color = Mapsui.Styles.Color;

namespace Arkenza.Maps;

/// <summary>What the one map is showing now; each entry operation sets it.</summary>
public enum MapMode { None, Places, Pick, Route, Point }

/// <summary>
/// The app's one map: tiles of the chosen type, place markers, a route's lines and the picked point. Its control
/// is created the first time a screen shows it and moves between screens, so there are never two maps.
/// </summary>
public sealed class MapSurface : IDisposable
{
    public const string Street = "osm.mapnik";
    public const string Satellite = "google.satellite";

    /// <summary>Zoom of the town point, of a pick and the most a fit of markers goes to.</summary>
    public const int CloseZoom = 15;

    /// <summary>Zoom of a route's track.</summary>
    public const int RouteZoom = 12;

    private static readonly Color Green = Color.FromArgb(255, 0x0B, 0x6B, 0x53);
    private static readonly Color Blue = Color.FromArgb(255, 0, 0, 255);
    private static readonly Color Red = Color.FromArgb(255, 0xB3, 0x26, 0x1E);

    private readonly MapsSettings settings;
    private readonly HttpClient tiles;
    private readonly string? tileCache;
    // Made with the control: the map's first layer sets up the map library's colour table, which costs the screens
    // that never show the map (the weather) a long moment of their first opening. Until then a layer is empty.
    private MemoryLayer? markers, lines, pin;
    private MapControl? control;
    private TileLayer? street, satellite;
    private string mapType = Street;

    public MapSurface(MapsSettings settings, string userAgent, string? tileCache = null)
    {
        this.settings = settings;
        this.tileCache = tileCache;
        tiles = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // Tile servers ask every app to name itself.
        tiles.DefaultRequestHeaders.UserAgent.ParseAdd(userAgent);
    }

    public MapMode Mode { get; private set; }

    /// <summary>True once a screen has shown the map.</summary>
    public bool Created => control is not null;

    /// <summary>The place whose marker was tapped, or null.</summary>
    public ItemSitio? Selected { get; private set; }

    /// <summary>The point picked in this pick, longitude first; null until a tap.</summary>
    public (double Lon, double Lat)? Picked { get; private set; }

    /// <summary>The centre as (longitude, latitude).</summary>
    public (double Lon, double Lat) Centre
    {
        get
        {
            if (control is null) return (0, 0);
            var v = control.Map.Navigator.Viewport;
            return SphericalMercator.ToLonLat(v.CenterX, v.CenterY);
        }
    }

    public string MapType
    {
        get => mapType;
        set
        {
            mapType = value == Satellite ? Satellite : Street;
            ApplyType();
            TypeChanged?.Invoke();
        }
    }

    public string Attribution => mapType == Satellite ? settings.SatelliteAttribution : settings.StreetAttribution;

    /// <summary>The view moved or zoomed: anything placed over a marker follows it.</summary>
    public event Action? ViewChanged;

    public event Action? SelectionChanged;

    public event Action? TypeChanged;

    /// <summary>A tap in pick mode, longitude first.</summary>
    public event Action<double, double>? PointPicked;

    /// <summary>The map's control, created on first use; it belongs to one host at a time.</summary>
    public MapControl Control => control ??= Create();

    /// <summary>Moves the one map control into <paramref name="host"/>.</summary>
    public void Attach(ContentControl host)
    {
        var map = Control;
        if (map.Parent is ContentControl previous && !ReferenceEquals(previous, host)) previous.Content = null;
        host.Content = map;
    }

    /// <summary>One marker per place with a readable position, fitted into view (at most zoom 15); without any, the given point at zoom 15.</summary>
    public void ShowPlaces(IReadOnlyList<ItemSitio> places, double lon, double lat)
    {
        _ = Control;
        Mode = MapMode.Places;
        Set(lines, []);
        Set(pin, []);
        Select(null);
        var features = new List<IFeature>();
        foreach (var place in places)
        {
            if (!PlaceRules.TryPoint(place, out var plat, out var plon)) continue;
            var (x, y) = SphericalMercator.FromLonLat(plon, plat);
            var feature = new PointFeature(x, y) { Styles = [Marker(Green, 0.9)] };
            feature["place"] = place;
            features.Add(feature);
        }
        Set(markers, features);
        Unlock();
        if (features.Count == 0)
        {
            CentreOn(lon, lat, CloseZoom);
            return;
        }
        var box = features.Select(f => f.Extent!).Aggregate((a, b) => a.Join(b));
        FitBox(box);
    }

    public void ClearMarkers()
    {
        Set(markers, []);
        Select(null);
    }

    public void Select(ItemSitio? place)
    {
        if (ReferenceEquals(Selected, place)) return;
        Selected = place;
        SelectionChanged?.Invoke();
    }

    /// <summary>The screen point of a place's marker inside the map control, or null.</summary>
    public Avalonia.Point? ScreenOf(ItemSitio place)
    {
        if (control is null || !PlaceRules.TryPoint(place, out var lat, out var lon)) return null;
        var (x, y) = SphericalMercator.FromLonLat(lon, lat);
        var p = control.Map.Navigator.Viewport.WorldToScreen(x, y);
        return new Avalonia.Point(p.X, p.Y);
    }

    /// <summary>Draws a route: one blue line per segment, the map centred on the last segment's box; the markers stay.</summary>
    public void ShowTrack(Track track)
    {
        _ = Control;
        Mode = MapMode.Route;
        // The place markers already on the map stay beside the track; only the selection's card goes.
        Select(null);
        Set(pin, []);
        var features = new List<IFeature>();
        foreach (var segment in track.Segments.Where(s => s.Count > 0))
        {
            var coordinates = segment.Select(p => { var (x, y) = SphericalMercator.FromLonLat(p.Lon, p.Lat); return new Coordinate(x, y); }).ToArray();
            Geometry geometry = coordinates.Length > 1 ? new LineString(coordinates) : new NetTopologySuite.Geometries.Point(coordinates[0]);
            features.Add(new GeometryFeature(geometry) { Styles = [new VectorStyle { Line = new Pen(Blue, 4), Fill = new Brush(Blue) }] });
        }
        Set(lines, features);
        Unlock();
        // Each segment's box starts afresh at its first point, so a track of several segments opens on its last one.
        if (track.Segments.Count > 0 && PlaceRules.Centre(track.Segments[^1]) is { } centre) CentreOn(centre.Lon, centre.Lat, RouteZoom);
    }

    public void ClearTrack() => Set(lines, []);

    /// <summary>
    /// Sets up a point pick: no marker and no point from an earlier pick; the map opens on the device position
    /// when one is known, else on the given point.
    /// </summary>
    public void StartPick(double lon, double lat)
    {
        _ = Control;
        Mode = MapMode.Pick;
        Set(lines, []);
        ClearMarkers();
        Set(pin, []);
        Picked = null;
        Unlock();
        CentreOn(lon, lat, CloseZoom);
    }

    /// <summary>Zoom at which the one-point view opens.</summary>
    public const int PointZoom = 17;

    /// <summary>The deepest level the on-screen zoom goes to, and the farthest out.</summary>
    public const int MaxZoom = 19, MinZoom = 3;

    private int pointZoom = PointZoom;

    /// <summary>
    /// A map that cannot be moved, showing one point with a pin. Only its on-screen zoom controls change it
    /// (<see cref="ZoomPoint"/>); the map's own gestures stay off.
    /// </summary>
    public void ShowPoint(double lon, double lat)
    {
        _ = Control;
        Mode = MapMode.Point;
        Set(lines, []);
        ClearMarkers();
        PutPin(lon, lat);
        Unlock();
        pointZoom = PointZoom;
        CentreOn(lon, lat, pointZoom);
        Lock();
    }

    /// <summary>One level in (1) or out (-1) on the one-point view, about its point.</summary>
    public void ZoomPoint(int step)
    {
        if (Mode != MapMode.Point || control is null) return;
        var level = Math.Clamp(pointZoom + step, MinZoom, MaxZoom);
        if (level == pointZoom) return;
        pointZoom = level;
        Unlock();
        control.Map.Navigator.ZoomTo(Resolution(level));
        Lock();
    }

    public void CentreOn(double lon, double lat, int zoom)
    {
        var (x, y) = SphericalMercator.FromLonLat(lon, lat);
        Control.Map.Navigator.CenterOnAndZoomTo(new MPoint(x, y), Resolution(zoom));
    }

    /// <summary>Metres per pixel of a zoom level of the usual 256-pixel tiles.</summary>
    public static double Resolution(int zoom) => 156543.03392804097 / Math.Pow(2, zoom);

    /// <summary>The zoom level that shows a box of the given size in a view, at most <see cref="CloseZoom"/>.</summary>
    public static int FitZoom(double boxWidth, double boxHeight, double viewWidth, double viewHeight)
    {
        var needed = Math.Max(boxWidth / Math.Max(1, viewWidth * 0.8), boxHeight / Math.Max(1, viewHeight * 0.8));
        if (needed <= 0) return CloseZoom;
        var zoom = (int)Math.Floor(Math.Log2(156543.03392804097 / needed));
        return Math.Clamp(zoom, 1, CloseZoom);
    }

    public void Dispose()
    {
        control?.Dispose();
        tiles.Dispose();
    }

    private void FitBox(MRect box)
    {
        var size = control!.Bounds.Size;
        var (w, h) = size.Width > 0 ? (size.Width, size.Height) : (400, 600);
        var zoom = FitZoom(box.Width, box.Height, w, h);
        control.Map.Navigator.CenterOnAndZoomTo(box.Centroid, Resolution(zoom));
    }

    /// <summary>Replaces a layer's features and redraws, so the change shows at once.</summary>
    private void Set(MemoryLayer? layer, IEnumerable<IFeature> features)
    {
        if (layer is null) return;
        layer.Features = features;
        layer.FeaturesWereModified();
        control?.RefreshGraphics();
    }

    private void Lock()
    {
        control!.Map.Navigator.PanLock = true;
        control.Map.Navigator.ZoomLock = true;
    }

    private void Unlock()
    {
        control!.Map.Navigator.PanLock = false;
        control.Map.Navigator.ZoomLock = false;
    }

    private void PutPin(double lon, double lat)
    {
        var (x, y) = SphericalMercator.FromLonLat(lon, lat);
        Set(pin, [new PointFeature(x, y) { Styles = [Marker(Red, 1.1)] }]);
    }

    private static SymbolStyle Marker(Color fill, double scale) => new()
    {
        SymbolType = SymbolType.Ellipse,
        SymbolScale = scale,
        Fill = new Brush(fill),
        Outline = new Pen(Color.White, 3),
    };

    private MapControl Create()
    {
        var map = new Map { CRS = "EPSG:3857" };
        street = TileLayer(settings.TilesStreet, Street);
        satellite = TileLayer(settings.TilesSatellite, Satellite);
        map.Layers.Add(street);
        map.Layers.Add(satellite);
        map.Layers.Add(lines = new MemoryLayer("lines") { Style = null });
        map.Layers.Add(markers = new MemoryLayer("markers") { Style = null });
        map.Layers.Add(pin = new MemoryLayer("pin") { Style = null });
        map.Widgets.Clear();
        var created = new MapControl { Map = map, Name = "TilesetMap" };
        created.MapTapped += OnTapped;
        map.Navigator.ViewportChanged += (_, _) => ViewChanged?.Invoke();
        control = created;
        ApplyType();
        return created;
    }

    private TileLayer TileLayer(string address, string name)
    {
        // Tiles are kept on disk for a week, as tile servers ask of the apps that use them.
        var cache = tileCache is null ? null : new BruTile.Cache.FileCache(Path.Combine(tileCache, name), "tile", TimeSpan.FromDays(7));
        var source = new HttpTileSource(new GlobalSphericalMercator(), address, name: name, persistentCache: cache);
        return new TileLayer(source, httpClient: tiles) { Name = name };
    }

    private void ApplyType()
    {
        if (street is null || satellite is null) return;
        street.Enabled = mapType == Street;
        satellite.Enabled = mapType == Satellite;
        control?.Refresh();
    }

    private void OnTapped(object? sender, MapEventArgs e)
    {
        // The control reports only taps: a drag that ends on the map is no tap, so it never picks or selects.
        // A double tap zooms in and picks nothing.
        if (e.GestureType != Mapsui.Manipulations.GestureType.SingleTap) return;
        switch (Mode)
        {
            case MapMode.Places:
                var info = e.GetMapInfo([markers!]);
                Select(info.Feature?["place"] as ItemSitio);
                e.Handled = true;
                break;
            case MapMode.Pick:
                var (lon, lat) = SphericalMercator.ToLonLat(e.WorldPosition.X, e.WorldPosition.Y);
                PutPin(lon, lat);
                Picked = (lon, lat);
                PointPicked?.Invoke(lon, lat);
                e.Handled = true;
                break;
        }
    }
}
