using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.News;

/// <summary>
/// One tab's list: its rows, the "more" button while rows remain, and its loading, empty and failed looks.
/// Reaching the end of the list shows the next rows, as the button does.
/// </summary>
public sealed partial class ListPageView : UserControl
{
    public ListPageView()
    {
        InitializeComponent();
        Scroller.ScrollChanged += (_, _) =>
        {
            if (DataContext is ListPage { HasMore: true } page && Scroller.Extent.Height > Scroller.Viewport.Height &&
                Scroller.Offset.Y + Scroller.Viewport.Height >= Scroller.Extent.Height - 4)
                page.ShowMore();
        };
    }

    /// <summary>A row was pressed; it bubbles to the screen, with the row's data as the event's source data.</summary>
    public static readonly RoutedEvent<RowEventArgs> RowOpenedEvent =
        RoutedEvent.Register<ListPageView, RowEventArgs>("RowOpened", RoutingStrategies.Bubble);

    /// <summary>The failed look's retry button was pressed.</summary>
    public static readonly RoutedEvent<RoutedEventArgs> RetryEvent =
        RoutedEvent.Register<ListPageView, RoutedEventArgs>("Retry", RoutingStrategies.Bubble);

    private void OnRow(object? sender, RoutedEventArgs e)
    {
        if (sender is Control { DataContext: { } row }) RaiseEvent(new RowEventArgs(RowOpenedEvent, row));
    }

    private void OnMore(object? sender, RoutedEventArgs e) => (DataContext as ListPage)?.ShowMore();

    private void OnRetry(object? sender, RoutedEventArgs e) => RaiseEvent(new RoutedEventArgs(RetryEvent));
}

public sealed class RowEventArgs(RoutedEvent routedEvent, object row) : RoutedEventArgs(routedEvent)
{
    public object Row { get; } = row;
}
