using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Controls.Templates;

namespace Arkenza.Notices;

/// <summary>
/// A simple list of link rows with its loading, empty and failed looks: the shape of the contacts, transport and
/// documents screens.
/// </summary>
public sealed partial class LinkList : UserControl
{
    private Func<CancellationToken, Task<IReadOnlyList<LinkRowData>?>>? loader;

    public LinkList()
    {
        InitializeComponent();
        Rows.ItemTemplate = new FuncDataTemplate<LinkRowData>((_, _) => new LinkRow());
        Rows.RetryRequested += (_, _) => { if (loader is not null) Load(loader).Forget(); };
    }

    public PagedList List => Rows;

    /// <summary>
    /// Tells a fresh row that shows and does just what the one at its place did, by what the rows were made from
    /// (their actions are new delegates each time); that row stays as drawn.
    /// </summary>
    public void KeepRows(Func<LinkRowData, LinkRowData, bool> same) => Rows.KeepRows(same);

    /// <summary>The row at <paramref name="index"/> of the list on show, when <paramref name="same"/> finds it unchanged.</summary>
    public LinkRowData? Kept(int index, Func<LinkRowData, bool> same) => KeptRows.At(Rows.Items, index, same);

    /// <summary>A line over the rows; hidden when empty.</summary>
    public string HeadingText
    {
        get => Heading.Text ?? "";
        set
        {
            Heading.Text = value;
            Heading.IsVisible = value.Length > 0;
        }
    }

    /// <summary>Loads the rows; null from <paramref name="load"/> shows the failed look with its retry.</summary>
    public Task Load(Func<CancellationToken, Task<IReadOnlyList<LinkRowData>?>> load)
    {
        loader = load;
        return Rows.Load(async cancel => (await load(cancel))?.Cast<object>().ToList());
    }

    /// <summary>Rows already at hand.</summary>
    public void Show(IEnumerable<LinkRowData> rows) => Rows.SetItems(rows);

    /// <summary>The rows of a read, or null when it failed.</summary>
    public static IReadOnlyList<LinkRowData>? RowsOf<T>(Result<T> read, Func<T, IEnumerable<LinkRowData>> rows) =>
        read.Succeeded ? [.. rows(read.Value)] : null;
}
