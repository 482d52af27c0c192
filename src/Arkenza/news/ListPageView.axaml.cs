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

    /// <summary>A row was pressed; the sender's data context is its row data.</summary>
    public event Action<object>? RowOpened;

    public event Action? RetryRequested;

    private void OnRow(object? sender, RoutedEventArgs e)
    {
        if (sender is Control { DataContext: { } row }) RowOpened?.Invoke(row);
    }

    private void OnMore(object? sender, RoutedEventArgs e) => (DataContext as ListPage)?.ShowMore();

    private void OnRetry(object? sender, RoutedEventArgs e) => RetryRequested?.Invoke();
}
