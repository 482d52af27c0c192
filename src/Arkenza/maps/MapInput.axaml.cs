using Avalonia.Controls;

namespace Arkenza.Maps;

/// <summary>
/// A point on the map, for the forms that need one (an incident, an event). <see cref="Pick"/> opens the map on
/// the device position or a given point; each tap moves the one pin, and Accept hands the point over as numbers.
/// <see cref="ShowPoint"/> shows a stored point on a map that cannot be moved.
/// </summary>
public sealed partial class MapInput : UserControl
{
    private readonly MapsContext ctx;

    public MapInput()
    {
        InitializeComponent();
        ctx = null!;
    }

    public MapInput(MapsContext ctx) : this()
    {
        this.ctx = ctx;
        bAceptarMapa.Click += (_, _) =>
        {
            if (Point is { } p) Accepted?.Invoke(p.Lon, p.Lat);
        };
    }

    /// <summary>The point picked since the last set-up, longitude first; null until the map is tapped.</summary>
    public (double Lon, double Lat)? Point { get; private set; }

    /// <summary>The user accepted the picked point (longitude, latitude).</summary>
    public event Action<double, double>? Accepted;

    /// <summary>The type of the one map (<see cref="MapSurface.Satellite"/> or street); every map-type switch shows it.</summary>
    public string MapType
    {
        get => ctx.Map.MapType;
        set => ctx.Map.MapType = value;
    }

    /// <summary>
    /// Sets up a pick: any earlier point is forgotten, so accepting needs a tap on this map. The map opens on the
    /// device position when one comes within 20 seconds, else on (<paramref name="lon"/>, <paramref name="lat"/>).
    /// </summary>
    public async Task Pick(double lon, double lat, CancellationToken cancel = default)
    {
        Point = null;
        bAceptarMapa.IsEnabled = false;
        AcceptBar.IsVisible = HintBar.IsVisible = true;
        PickMap.ZoomControls = false;
        Hint.Bind(TextBlock.TextProperty, Hint.GetResourceObservable("lblElegirPunto"));
        ctx.Map.PointPicked -= OnPicked;
        ctx.Map.PointPicked += OnPicked;
        PickMap.Show(ctx.Map);
        ctx.Map.StartPick(lon, lat);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        wait.CancelAfter(TimeSpan.FromSeconds(20));
        try
        {
            if (await ctx.Position.Current(wait.Token) is { } here && (here.Latitude != 0 || here.Longitude != 0) && ctx.Map.Mode == MapMode.Pick && Point is null)
                ctx.Map.CentreOn(here.Longitude, here.Latitude, MapSurface.CloseZoom);
        }
        catch (OperationCanceledException)
        {
            // No position in time: the given point stays.
        }
    }

    /// <summary>One stored point with a pin, on a map that cannot be moved or picked on; its zoom buttons zoom it.</summary>
    public void ShowPoint(double lon, double lat)
    {
        ctx.Map.PointPicked -= OnPicked;
        Point = null;
        // Nothing to tap and nothing to accept: the map alone, with its zoom buttons.
        AcceptBar.IsVisible = HintBar.IsVisible = false;
        PickMap.ZoomControls = true;
        PickMap.Show(ctx.Map);
        ctx.Map.ShowPoint(lon, lat);
    }

    /// <summary>Gives the map back when the form closes.</summary>
    public void Close()
    {
        ctx.Map.PointPicked -= OnPicked;
        PickMap.Release();
    }

    private void OnPicked(double lon, double lat)
    {
        Point = (lon, lat);
        bAceptarMapa.IsEnabled = true;
        Hint.Bind(TextBlock.TextProperty, Hint.GetResourceObservable("lblPuntoElegido"));
    }
}
