using Avalonia;
using Avalonia.Controls;

namespace Arkenza.Maps;

/// <summary>
/// Where a screen shows the app's one map: the map itself, the street and satellite switch, the provider's
/// credit and a layer for a card that follows a marker.
/// </summary>
public sealed partial class MapView : UserControl
{
    private MapSurface? surface;
    private Control? follower;

    public MapView()
    {
        InitializeComponent();
        bCalle.Click += (_, _) => { if (surface is not null) surface.MapType = MapSurface.Street; };
        bSatelite.Click += (_, _) => { if (surface is not null) surface.MapType = MapSurface.Satellite; };
        bZoomMas.Click += (_, _) => surface?.ZoomPoint(1);
        bZoomMenos.Click += (_, _) => surface?.ZoomPoint(-1);
    }

    /// <summary>The on-screen zoom buttons, for a map that takes no gestures (the one-point view).</summary>
    public bool ZoomControls
    {
        get => ZoomBar.IsVisible;
        set => ZoomBar.IsVisible = value;
    }

    public MapSurface? Surface => surface;

    /// <summary>Takes the one map into this view (from wherever it was) and shows it.</summary>
    public void Show(MapSurface map)
    {
        if (surface is not null && !ReferenceEquals(surface, map)) Release();
        if (surface is null)
        {
            surface = map;
            map.TypeChanged += ShowType;
            map.ViewChanged += Follow;
        }
        map.Attach(MapHost);
        ShowType();
    }

    /// <summary>Gives the map back; it stays alive for the next screen that shows it.</summary>
    public void Release()
    {
        if (surface is null) return;
        surface.TypeChanged -= ShowType;
        surface.ViewChanged -= Follow;
        MapHost.Content = null;
        surface = null;
    }

    /// <summary>A control kept above a place's marker while the map moves; null removes it.</summary>
    public void Float(Control? card, ItemSitio? place)
    {
        CardLayer.Children.Clear();
        follower = card;
        Place = place;
        if (card is null) return;
        CardLayer.Children.Add(card);
        card.SizeChanged += (_, _) => Follow();
        Follow();
    }

    public ItemSitio? Place { get; private set; }

    private void Follow()
    {
        if (follower is null || Place is null || surface?.ScreenOf(Place) is not { } at) return;
        var size = follower.Bounds.Size;
        var width = size.Width > 0 ? size.Width : 280;
        var height = size.Height > 0 ? size.Height : 100;
        // The card sits above its marker, kept inside the view.
        var left = Math.Clamp(at.X - (width / 2), 8, Math.Max(8, Bounds.Width - width - 8));
        var top = Math.Max(8, at.Y - height - 18);
        Canvas.SetLeft(follower, left);
        Canvas.SetTop(follower, top);
    }

    private void ShowType()
    {
        if (surface is null) return;
        bCalle.IsChecked = surface.MapType == MapSurface.Street;
        bSatelite.IsChecked = surface.MapType == MapSurface.Satellite;
        Attribution.Text = surface.Attribution;
    }

    protected override void OnSizeChanged(SizeChangedEventArgs e)
    {
        base.OnSizeChanged(e);
        Follow();
    }
}
