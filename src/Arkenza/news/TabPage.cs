using System.Collections.Specialized;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Templates;

namespace Arkenza.News;

/// <summary>
/// One tab of the news or RSS view: its source, the whole list it gave and the shared paged list that shows it
/// six rows at a time. In unified mode the filter decides which rows the list holds.
/// </summary>
public class TabPage<TRow> where TRow : class
{
    private readonly bool joinLastSingle;
    private IReadOnlyList<TRow> all = [];
    private IReadOnlyList<TRow> before = [];
    private Func<TRow, bool> filter = _ => true;
    private readonly Func<TRow, TRow, bool>? same;

    /// <param name="same">Tells a fresh row that shows just what the kept one did, which then stays as drawn.</param>
    protected TabPage(NewsTab tab, Func<TRow, Control> row, Action<TRow> opened, bool joinLastSingle, Func<TRow, TRow, bool>? same = null)
    {
        Tab = tab;
        this.same = same;
        this.joinLastSingle = joinLastSingle;
        List = new PagedList
        {
            Name = "Lista",
            EmptyKey = "newsEmpty",
            FailedKey = "newsFailed",
            ItemTemplate = new FuncDataTemplate<TRow>((data, _) => Row(data, row, opened)),
        };
        ((INotifyCollectionChanged)List.Shown).CollectionChanged += (_, _) => JoinLastSingle();
    }

    public NewsTab Tab { get; }

    public string Title => Tab.Title;

    /// <summary>The shared list that shows this tab.</summary>
    public PagedList List { get; }

    /// <summary>The source's whole list, in the order shown.</summary>
    public IReadOnlyList<TRow> All => all;

    /// <summary>The rows on screen.</summary>
    public IReadOnlyList<TRow> Rows => [.. List.Shown.Cast<TRow>()];

    /// <summary>Rows remain beyond the ones shown.</summary>
    public bool HasMore => List.Shown.Count < List.Items.Count;

    public ListLook Look => List.Look;

    public void Loading()
    {
        all = [];
        List.ShowLoading();
    }

    /// <summary>As a page made afresh: every row let through, the loading look on; the rows on show wait for the next fill.</summary>
    public void Restart()
    {
        // A load overtaken before its fill leaves nothing new: the rows drawn before it stay the ones to keep.
        if (all.Count > 0) before = all;
        filter = _ => true;
        Loading();
    }

    public void Failed()
    {
        all = [];
        List.ShowFailed();
    }

    /// <summary>The source's whole list; the first page is shown.</summary>
    public void Fill(IReadOnlyList<TRow> rows)
    {
        all = same is null ? rows : KeptRows.Keep(before, rows, same);
        before = [];
        Refresh();
    }

    public void ShowMore() => List.ShowMore();

    /// <summary>Holds only the rows <paramref name="passes"/> lets through, on every page.</summary>
    public void Filter(Func<TRow, bool> passes)
    {
        filter = passes;
        if (List.Look != ListLook.Failed) Refresh();
    }

    /// <summary>Shows pages until <paramref name="row"/> is among them.</summary>
    public void Reveal(TRow row)
    {
        while (!List.Shown.Contains(row) && HasMore) List.ShowMore();
    }

    private void Refresh() => List.SetItems(all.Where(filter));

    // The RSS lists never leave a single entry for a page of its own.
    private void JoinLastSingle()
    {
        if (joinLastSingle && List.Items.Count - List.Shown.Count == 1) List.ShowMore();
    }

    private static Control Row(TRow data, Func<TRow, Control> row, Action<TRow> opened)
    {
        var button = new Button { Classes = { "row" }, Content = row(data), DataContext = data };
        if (data is PictureRow named)
        {
            Avalonia.Automation.AutomationProperties.SetAutomationId(button, named.Name);
            Avalonia.Automation.AutomationProperties.SetName(button, named.Title);
        }
        button.Click += (_, _) => opened(data);
        return button;
    }
}

/// <summary>A tab of the news view.</summary>
public sealed class NewsPage(NewsTab tab, Action<NewsRowData> opened)
    : TabPage<NewsRowData>(tab, _ => new NewsRow(), opened, joinLastSingle: false, (a, b) => a.SameAs(b));

/// <summary>A tab of the RSS view; a last single entry joins the page before it, and a fresh page grows by scrolling.</summary>
public sealed class RssPage : TabPage<RssRowData>
{
    public RssPage(NewsTab tab, Action<RssRowData> opened)
        : base(tab, _ => new RssRow(), opened, joinLastSingle: true, (a, b) => a.SameAs(b)) => List.MoreAfterScroll = true;
}
