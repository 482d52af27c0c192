using System.Collections.ObjectModel;
using System.ComponentModel;

namespace Arkenza.News;

/// <summary>How a list stands: its loading, empty, failed and shown looks.</summary>
public enum ListState { Loading, Empty, Failed, Shown }

/// <summary>What a list page shows, whatever its rows are.</summary>
public abstract class ListPage : INotifyPropertyChanged
{
    public event PropertyChangedEventHandler? PropertyChanged;

    public abstract string Title { get; }

    /// <summary>The rows on screen.</summary>
    public abstract System.Collections.IEnumerable Items { get; }

    public ListState State
    {
        get;
        protected set => Set(ref field, value, nameof(State), nameof(IsLoading), nameof(IsEmpty), nameof(IsFailed));
    } = ListState.Loading;

    public bool IsLoading => State == ListState.Loading;

    public bool IsEmpty => State == ListState.Empty;

    public bool IsFailed => State == ListState.Failed;

    /// <summary>Rows remain beyond the ones shown.</summary>
    public bool HasMore
    {
        get;
        protected set => Set(ref field, value, nameof(HasMore));
    }

    public abstract void ShowMore();

    protected void Set<T>(ref T field, T value, params string[] names)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        foreach (var name in names) PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
    }
}

/// <summary>
/// One tab of the news or RSS view: the whole list of its source, the rows shown so far (six at a time) and
/// the rows the unified-mode filter lets through.
/// </summary>
public class TabPage<TRow> : ListPage where TRow : class
{
    private readonly bool joinLastSingle;
    private IReadOnlyList<TRow> all = [];
    private Func<TRow, bool> filter = _ => true;
    private int shown;

    public TabPage(NewsTab tab, bool joinLastSingle)
    {
        Tab = tab;
        this.joinLastSingle = joinLastSingle;
    }

    public NewsTab Tab { get; }

    public override string Title => Tab.Title;

    public override System.Collections.IEnumerable Items => Rows;

    /// <summary>The rows on screen, in list order.</summary>
    public ObservableCollection<TRow> Rows { get; } = [];

    public IReadOnlyList<TRow> All => all;

    public void Loading()
    {
        all = [];
        shown = 0;
        Rows.Clear();
        HasMore = false;
        State = ListState.Loading;
    }

    public void Failed()
    {
        all = [];
        shown = 0;
        Rows.Clear();
        HasMore = false;
        State = ListState.Failed;
    }

    /// <summary>The source's whole list; the first page is shown.</summary>
    public void Fill(IReadOnlyList<TRow> rows)
    {
        all = rows;
        shown = 0;
        Refresh(NewsRules.PageEnd(0, rows.Count, joinLastSingle));
    }

    /// <summary>Six more rows, when any remain.</summary>
    public override void ShowMore()
    {
        if (shown < all.Count) Refresh(NewsRules.PageEnd(shown, all.Count, joinLastSingle));
    }

    /// <summary>Shows only the rows <paramref name="passes"/> lets through, on the rows shown so far and every later page.</summary>
    public void Filter(Func<TRow, bool> passes)
    {
        filter = passes;
        Refresh(shown);
    }

    /// <summary>The whole list's position of <paramref name="row"/>, showing pages up to it.</summary>
    public void Reveal(TRow row)
    {
        var index = all.ToList().IndexOf(row);
        while (index >= shown && shown < all.Count) shown = NewsRules.PageEnd(shown, all.Count, joinLastSingle);
        Refresh(shown);
    }

    private void Refresh(int end)
    {
        shown = end;
        var visible = all.Take(shown).Where(filter).ToList();
        // A further page only adds rows: the ones on screen stay, and so does the scroll position.
        var prefix = Rows.Count <= visible.Count && Rows.Select((r, i) => ReferenceEquals(r, visible[i])).All(same => same);
        if (!prefix) Rows.Clear();
        foreach (var row in visible.Skip(Rows.Count)) Rows.Add(row);
        HasMore = shown < all.Count;
        State = all.Count == 0 ? ListState.Empty : ListState.Shown;
    }
}

/// <summary>A tab of the news view.</summary>
public sealed class NewsPage(NewsTab tab) : TabPage<NewsRowData>(tab, joinLastSingle: false);

/// <summary>A tab of the RSS view; a last single entry joins the page before it.</summary>
public sealed class RssPage(NewsTab tab) : TabPage<RssRowData>(tab, joinLastSingle: true);
