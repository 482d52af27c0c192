using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Media.Imaging;
using Material.Icons;

namespace Arkenza.Notices;

/// <summary>A button of a link row: a phone to dial, an address to write to.</summary>
public sealed record LinkAction(string AutomationId, string Text, MaterialIconKind Icon, Action Run);

/// <summary>
/// A row of the simple town-service lists: an icon or picture, a label, a title and a detail, and either one action for the
/// whole row or buttons of its own.
/// </summary>
public sealed class LinkRowData
{
    /// <summary>What the row was made from (an answer item, a category); its list tells by it whether a fresh row is the same.</summary>
    public object? Item { get; init; }
    public string AutomationId { get; init; } = "";
    /// <summary>A small line over the title (a document's category); hidden when empty.</summary>
    public string Label { get; init; } = "";
    public bool HasLabel => Label.Length > 0;
    public string Title { get; init; } = "";
    public string Detail { get; init; } = "";
    public bool HasDetail => Detail.Length > 0;
    public MaterialIconKind? Icon { get; init; }
    public bool HasIcon => Icon is not null && Picture is null;
    public Bitmap? Picture { get; init; }
    public bool HasPicture => Picture is not null;
    public MaterialIconKind Trailing { get; init; } = MaterialIconKind.ChevronRight;
    public IReadOnlyList<LinkAction> Actions { get; init; } = [];
    public bool HasActions => Actions.Count > 0;
    /// <summary>What pressing the whole row does; null when only its buttons act.</summary>
    public Action? Pressed { get; init; }
    public bool Pressable => Pressed is not null;
}

public sealed partial class LinkRow : UserControl
{
    public LinkRow() => InitializeComponent();

    private void OnPressed(object? sender, RoutedEventArgs e)
    {
        e.Handled = true;
        (DataContext as LinkRowData)?.Pressed?.Invoke();
    }

    private void OnAction(object? sender, RoutedEventArgs e)
    {
        e.Handled = true;
        ((sender as Control)?.DataContext as LinkAction)?.Run();
    }
}
