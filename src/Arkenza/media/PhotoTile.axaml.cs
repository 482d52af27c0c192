using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Media;

/// <summary>A photo of the album view; a press opens it in the viewer.</summary>
public sealed partial class PhotoTile : UserControl
{
    public static readonly RoutedEvent<RoutedEventArgs> OpenEvent =
        RoutedEvent.Register<PhotoTile, RoutedEventArgs>("Open", RoutingStrategies.Bubble);

    public PhotoTile()
    {
        InitializeComponent();
        DataContextChanged += (_, _) => Picture.Loader = (DataContext as PhotoTileData)?.Picture;
    }

    private void OnClick(object? sender, RoutedEventArgs e) => RaiseEvent(new RoutedEventArgs(OpenEvent, this));
}
