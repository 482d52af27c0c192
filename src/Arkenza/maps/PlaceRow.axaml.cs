using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Maps;

/// <summary>One row of a places or routes list; a press opens the row's place.</summary>
public sealed partial class PlaceRow : UserControl
{
    public PlaceRow()
    {
        InitializeComponent();
        SitioItem.Click += (_, e) =>
        {
            if (DataContext is PlaceRowModel row) RaiseEvent(new OpenedEventArgs(row.Place));
            e.Handled = true;
        };
    }

    /// <summary>Bubbles up to the screen that lists the rows.</summary>
    public static readonly RoutedEvent<OpenedEventArgs> OpenedEvent =
        RoutedEvent.Register<PlaceRow, OpenedEventArgs>("Opened", RoutingStrategies.Bubble);

    public sealed class OpenedEventArgs(ItemSitio place) : RoutedEventArgs(OpenedEvent)
    {
        public ItemSitio Place { get; } = place;
    }
}
