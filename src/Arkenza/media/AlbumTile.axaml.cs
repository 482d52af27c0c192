using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Media;

/// <summary>An album of a gallery tab: its cover and title; a press opens it.</summary>
public sealed partial class AlbumTile : UserControl
{
    public static readonly RoutedEvent<RoutedEventArgs> OpenEvent =
        RoutedEvent.Register<AlbumTile, RoutedEventArgs>("Open", RoutingStrategies.Bubble);

    public AlbumTile()
    {
        InitializeComponent();
        DataContextChanged += (_, _) => Cover.Loader = (DataContext as AlbumTileData)?.Cover;
    }

    private void OnClick(object? sender, RoutedEventArgs e) => RaiseEvent(new RoutedEventArgs(OpenEvent, this));
}
