using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Controls.Templates;
using Avalonia.Interactivity;

namespace Arkenza.Forum;

/// <summary>What a page of a tab lists.</summary>
public enum PageKind { Topics, Categories, TaggedTopics }

/// <summary>
/// One page of a tab, for one source: its rows with their loading, empty and failed looks, and for the tags tab the
/// source's tag toggles. It keeps its own tag selection and search, and applies them again after every reload.
/// </summary>
public sealed partial class ForumPageView : UserControl
{
    private readonly List<TopicRowModel> topics = [];
    private readonly HashSet<string> selected = new(StringComparer.Ordinal);
    private HashSet<string>? found;
    private Action? pending;
    private bool deferred;
    // Topics and categories are the same list of the page, so they share one load.
    private readonly LatestLoad topicsLoad = new();
    private readonly LatestLoad tagsLoad = new();
    private readonly LatestLoad searchLoad = new();

    public ForumPageView()
    {
        InitializeComponent();
        Page = new ForumPage(new AgentSource("", ""), 0);
    }

    public ForumPageView(ForumPage page, PageKind kind) : this()
    {
        Page = page;
        Kind = kind;
        Name = "Page" + page.AgentNumber;
        Lista.ItemTemplate = kind == PageKind.Categories
            ? new FuncDataTemplate<CategoryRowModel>((_, _) => new CategoryRow())
            : new FuncDataTemplate<TopicRowModel>((_, _) => new TopicRow());
        Lista.EmptyKey = kind == PageKind.Categories ? "lblSinCategorias" : "lblSinTemas";
        Lista.FailedKey = "lblErrorForo";
        TagBar.IsVisible = kind == PageKind.TaggedTopics;
        Lista.RetryRequested += (_, _) => RetryRequested?.Invoke(this, EventArgs.Empty);
    }

    public ForumPage Page { get; }

    public PageKind Kind { get; }

    public PagedList List => Lista;

    /// <summary>The topic rows last loaded, before tags or search narrow them.</summary>
    public IReadOnlyList<TopicRowModel> Topics => topics;

    public IReadOnlyCollection<string> SelectedTags => selected;

    public IReadOnlyList<TagButtonModel> TagButtons => (Tagak.ItemsSource as IReadOnlyList<TagButtonModel>) ?? [];

    /// <summary>A tag toggle was tapped: the page narrows its own topics.</summary>
    public event EventHandler<TagButtonModel>? TagToggled;

    /// <summary>The retry of the failed look was pressed: the page's source should be asked again.</summary>
    public event EventHandler? RetryRequested;

    /// <summary>
    /// While the page's tab is hidden it keeps what it was given and builds its rows only once the tab is shown:
    /// an opening then makes the rows of the tab on screen and no others.
    /// </summary>
    public bool Deferred
    {
        get => deferred;
        set
        {
            deferred = value;
            if (value || pending is not { } show) return;
            pending = null;
            show();
        }
    }

    /// <summary>Starts a load and returns its ticket; only the newest load may show its answer.</summary>
    public LatestLoad.Ticket BeginTopics()
    {
        if (topics.Count == 0) Lista.ShowLoading();
        return topicsLoad.Start();
    }

    public void ShowTopics(LatestLoad.Ticket load, IEnumerable<TopicRowModel>? rows)
    {
        if (!load.IsCurrent) return;
        if (rows is null)
        {
            topics.Clear();
            Show(() =>
            {
                Lista.FailedKey = "lblErrorForo";
                Lista.ShowFailed();
            });
            return;
        }
        topics.Clear();
        topics.AddRange(rows);
        Refresh();
    }

    public LatestLoad.Ticket BeginTags() => tagsLoad.Start();

    /// <summary>The tag toggles of the page; the marks follow the page's selection, which outlives reloads.</summary>
    public void ShowTags(LatestLoad.Ticket load, IReadOnlyList<TagButtonModel>? tags)
    {
        if (!load.IsCurrent) return;
        tags ??= [];
        foreach (var tag in tags) tag.Selected = selected.Contains(tag.Key);
        Tagak.ItemsSource = tags;
        TagBar.IsVisible = Kind == PageKind.TaggedTopics && tags.Count > 0;
    }

    public LatestLoad.Ticket BeginCategories() => topicsLoad.Start();

    public void ShowCategories(LatestLoad.Ticket load, IReadOnlyList<CategoryRowModel>? rows)
    {
        if (!load.IsCurrent) return;
        if (rows is null) Show(Lista.ShowFailed);
        else Show(() => Lista.SetItems(rows));
    }

    /// <summary>Selects or clears a tag of this page.</summary>
    public void Toggle(TagButtonModel tag)
    {
        if (!selected.Remove(tag.Key)) selected.Add(tag.Key);
        tag.Selected = selected.Contains(tag.Key);
        Refresh();
    }

    /// <summary>Starts a search of the page and returns its ticket; only the newest search may narrow it.</summary>
    public LatestLoad.Ticket BeginSearch() => searchLoad.Start();

    /// <summary>Leaves only the topics the search found.</summary>
    public void Narrow(LatestLoad.Ticket search, IEnumerable<string> codes)
    {
        if (!search.IsCurrent) return;
        found = new HashSet<string>(codes.Select(c => c.Trim()), StringComparer.Ordinal);
        Refresh();
    }

    /// <summary>
    /// A search that could not be read leaves no earlier result behind: the page says it failed, and its retry
    /// loads the topics afresh. Nothing happens when a newer search has started since.
    /// </summary>
    public void SearchFailed(LatestLoad.Ticket search)
    {
        if (!search.IsCurrent) return;
        found = null;
        Show(() =>
        {
            Lista.FailedKey = "lblErrorBusqueda";
            Lista.ShowFailed();
        });
    }

    private void Refresh() => Show(() =>
    {
        var shown = topics.Where(t => ForumRules.MatchesTags(t.Topic.Tags, selected) && (found is null || found.Contains(t.Codigo))).ToList();
        Lista.EmptyKey = topics.Count > 0 ? "lblSinResultadosForo" : "lblSinTemas";
        Lista.SetItems(shown);
    });

    /// <summary>Shows now, or once the tab is shown when the page waits for it; the latest wish wins.</summary>
    private void Show(Action show)
    {
        if (deferred)
        {
            pending = show;
            return;
        }
        pending = null;
        show();
    }

    private void OnTagClick(object? sender, RoutedEventArgs e)
    {
        if (sender is ToggleButton { DataContext: TagButtonModel tag }) TagToggled?.Invoke(this, tag);
    }
}
