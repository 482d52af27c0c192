using Arkenza.Ui;
using CommunityToolkit.Mvvm.ComponentModel;

namespace Arkenza.Forum;

/// <summary>What a page of a tab lists.</summary>
public enum PageKind { Topics, Categories, TaggedTopics }

/// <summary>What one forum list shows: its look, its rows, and the captions of its empty and failed looks.</summary>
public sealed class ForumList(string emptyKey)
{
    public ListLook Look { get; private set; } = ListLook.Loading;

    public IReadOnlyList<object> Rows { get; private set; } = [];

    public string EmptyKey { get; private set; } = emptyKey;

    public string FailedKey { get; private set; } = "lblErrorForo";

    /// <summary>Raised after each change of what the list shows.</summary>
    public event Action? Changed;

    public void Loading() => Set(ListLook.Loading, [], EmptyKey, FailedKey);

    public void Failed(string failedKey = "lblErrorForo") => Set(ListLook.Failed, [], EmptyKey, failedKey);

    /// <summary>Nothing is asked for this list: it shows no rows, no wait and no empty caption.</summary>
    public void Bare() => Set(ListLook.Items, [], EmptyKey, FailedKey);

    public void Show(IReadOnlyList<object> rows, string? emptyKey = null) =>
        Set(rows.Count > 0 ? ListLook.Items : ListLook.Empty, rows, emptyKey ?? EmptyKey, FailedKey);

    /// <summary>Shows the same on <paramref name="target"/>: its look, its rows and its captions.</summary>
    public void ShowOn(PagedList target)
    {
        switch (Look)
        {
            case ListLook.Loading:
                target.ShowLoading();
                break;
            case ListLook.Failed:
                target.FailedKey = FailedKey;
                target.ShowFailed();
                break;
            // Shown rows are never none: an answer without rows is the empty look.
            case ListLook.Items when Rows.Count == 0:
                target.Clear();
                break;
            default:
                target.EmptyKey = EmptyKey;
                target.SetItems(Rows);
                break;
        }
    }

    private void Set(ListLook look, IReadOnlyList<object> rows, string emptyKey, string failedKey)
    {
        Look = look;
        Rows = rows;
        EmptyKey = emptyKey;
        FailedKey = failedKey;
        Changed?.Invoke();
    }
}

/// <summary>
/// The state of one page of a tab, for one source: its topics or categories, and for the tags tab the source's tag
/// toggles. The tag selection is shared by every page of the tags tab and outlives reloads, but it narrows a page
/// only from a tap on one of that page's tags; a reload shows the page whole again, as it does after a search.
/// </summary>
public sealed partial class ForumPageModel : ObservableObject
{
    private IReadOnlyList<TopicRowModel> topics = [];
    private readonly HashSet<string> selected;
    private HashSet<string>? found;
    private bool narrowedByTags;
    // Topics and categories are the same list of the page, so they share one load.
    private readonly LatestLoad topicsLoad = new();
    private readonly LatestLoad tagsLoad = new();
    private readonly LatestLoad searchLoad = new();

    /// <param name="selection">The tag selection of the whole tags tab; a page without one keeps its own.</param>
    public ForumPageModel(ForumPage page, PageKind kind, HashSet<string>? selection = null)
    {
        selected = selection ?? new HashSet<string>(StringComparer.Ordinal);
        Page = page;
        Kind = kind;
        List = new ForumList(kind == PageKind.Categories ? "lblSinCategorias" : "lblSinTemas");
    }

    public ForumPage Page { get; }

    public PageKind Kind { get; }

    public ForumList List { get; }

    /// <summary>The topic rows last loaded, before tags or search narrow them.</summary>
    public IReadOnlyList<TopicRowModel> Topics => topics;

    public IReadOnlyCollection<string> SelectedTags => selected;

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(TagBarShown))]
    public partial IReadOnlyList<TagButtonModel> TagButtons { get; private set; } = [];

    public bool TagBarShown => Kind == PageKind.TaggedTopics && TagButtons.Count > 0;

    /// <summary>The retry of the failed look was pressed: the page's source should be asked again.</summary>
    public event EventHandler? RetryRequested;

    public void Retry() => RetryRequested?.Invoke(this, EventArgs.Empty);

    /// <summary>Starts a load and returns its ticket; only the newest load may show its answer.</summary>
    public LatestLoad.Ticket BeginTopics()
    {
        if (topics.Count == 0) List.Loading();
        return topicsLoad.Start();
    }

    /// <summary>
    /// The rows of a load, or null when it failed. The list is replaced whole, never changed in place, so that a load
    /// still being read elsewhere can look at the rows it replaces.
    /// </summary>
    public void ShowTopics(LatestLoad.Ticket load, IReadOnlyList<TopicRowModel>? rows)
    {
        if (!load.IsCurrent) return;
        topics = rows ?? [];
        // Rows made anew show whole: neither an earlier search nor the tags narrow them until asked again.
        found = null;
        narrowedByTags = false;
        if (rows is null) List.Failed();
        else Refresh();
    }

    public LatestLoad.Ticket BeginTags() => tagsLoad.Start();

    /// <summary>The tag toggles of the page, made anew unmarked, whatever the selection holds.</summary>
    public void ShowTags(LatestLoad.Ticket load, IReadOnlyList<TagButtonModel>? tags)
    {
        if (!load.IsCurrent) return;
        TagButtons = tags ?? [];
    }

    public LatestLoad.Ticket BeginCategories() => topicsLoad.Start();

    public void ShowCategories(LatestLoad.Ticket load, IReadOnlyList<CategoryRowModel>? rows)
    {
        if (!load.IsCurrent) return;
        if (rows is null) List.Failed();
        else List.Show(rows);
    }

    /// <summary>
    /// A tap on a tag of this page: a marked tag is cleared, an unmarked one selected; then this page shows the
    /// topics that carry every selected tag, or all of them when none is. A tag selected elsewhere, or before the
    /// buttons were made anew, only gets its mark back, so that the next tap can clear it.
    /// </summary>
    public void Toggle(TagButtonModel tag)
    {
        if (tag.Selected) selected.Remove(tag.Key);
        else selected.Add(tag.Key);
        tag.Selected = !tag.Selected;
        narrowedByTags = selected.Count > 0;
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
        List.Failed("lblErrorBusqueda");
    }

    private void Refresh()
    {
        // With no tag chosen and no search, every topic stays: the rows are handed on as they are, however many.
        IReadOnlyList<object> shown = !narrowedByTags && found is null
            ? topics
            : [.. topics.Where(t => (!narrowedByTags || ForumRules.MatchesTags(t.Topic.Tags, selected)) && (found is null || found.Contains(t.Codigo)))];
        List.Show(shown, topics.Count > 0 ? "lblSinResultadosForo" : "lblSinTemas");
    }
}
