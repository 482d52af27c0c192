using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Media;

/// <summary>A video of a channel, large for the latest one; a press opens it outside the app.</summary>
public sealed partial class VideoRow : UserControl
{
    public static readonly RoutedEvent<RoutedEventArgs> OpenEvent =
        RoutedEvent.Register<VideoRow, RoutedEventArgs>("Open", RoutingStrategies.Bubble);

    public VideoRow() => InitializeComponent();

    private void OnClick(object? sender, RoutedEventArgs e) => RaiseEvent(new RoutedEventArgs(OpenEvent, this));
}
