using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Media;

/// <summary>
/// An album, photo or video of the media screen. A press on it raises <see cref="OpenEvent"/>, and the screen opens
/// what the tile's data names.
/// </summary>
public abstract class MediaTile : UserControl
{
    public static readonly RoutedEvent<RoutedEventArgs> OpenEvent =
        RoutedEvent.Register<MediaTile, RoutedEventArgs>("Open", RoutingStrategies.Bubble);

    protected MediaTile() => AddHandler(Button.ClickEvent, (_, e) =>
    {
        e.Handled = true;
        RaiseEvent(new RoutedEventArgs(OpenEvent, this));
    });
}
