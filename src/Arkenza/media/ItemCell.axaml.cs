using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Media;

/// <summary>A picked photo (its picture) or video (its name) of the form, with its remove button.</summary>
public sealed partial class ItemCell : UserControl
{
    public static readonly RoutedEvent<RoutedEventArgs> RemoveEvent =
        RoutedEvent.Register<ItemCell, RoutedEventArgs>("Remove", RoutingStrategies.Bubble);

    public ItemCell() => InitializeComponent();

    private void OnRemove(object? sender, RoutedEventArgs e) => RaiseEvent(new RoutedEventArgs(RemoveEvent, this));
}
