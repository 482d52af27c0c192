using Avalonia.Controls;
using Avalonia.Data.Converters;
using Avalonia.Interactivity;

namespace Arkenza.Ui;

/// <summary>
/// The agent filter pop-up: one entry per agent; a tap marks it or clears its mark, and only the close button
/// applies the marks to the filter.
/// </summary>
public sealed partial class AgentFilterPopup : UserControl
{
    /// <summary>A selected entry's picture is dimmed, beside its mark.</summary>
    public static readonly IValueConverter PictureOpacity = new FuncValueConverter<bool, double>(selected => selected ? 0.5 : 1.0);

    public AgentFilterPopup()
    {
        InitializeComponent();
    }

    public AgentFilterPopup(AgentFilter filter) : this()
    {
        Filter = filter;
        DataContext = filter;
        filter.Entries.CollectionChanged += (_, _) => ShowEmpty();
        ShowEmpty();
    }

    public AgentFilter Filter { get; } = new();

    /// <summary>Raised by the close button once the marks are the filter's; the hub closes the pop-up and the screen applies the filter.</summary>
    public event Action? Applied;

    private void ShowEmpty() => lblSinAgentes.IsVisible = Filter.Entries.Count == 0;

    private void OnEntry(object? sender, RoutedEventArgs e)
    {
        if (sender is Button { DataContext: AgentFilterEntry entry }) Filter.Mark(entry.Code);
    }

    // The entry's picture was read with its card; the pop-up takes the kept copy.
    private void OnEntryContext(object? sender, EventArgs e)
    {
        if (sender is CachedPicture picture) picture.Loader = picture.DataContext is AgentFilterEntry entry ? entry.Avatar.Load : null;
    }

    private void OnApply(object? sender, RoutedEventArgs e)
    {
        Filter.Apply();
        Applied?.Invoke();
    }
}
