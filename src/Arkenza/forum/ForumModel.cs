using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Media;
using CommunityToolkit.Mvvm.ComponentModel;

namespace Arkenza.Forum;

/// <summary>The tab the forum shows.</summary>
public enum ForumTab { Latest, Categories, Tags }

/// <summary>
/// The state of the forum screen: the pages of the three tabs, the tab and the search bar on show, the category and
/// the topic opened over them, and every load. Only the innermost of tabs, category and topic is shown, and each
/// inner layer is a layer of the Back stack, so Back and Escape return to the list it came from.
/// </summary>
public sealed partial class ForumModel : ObservableObject
{
    private const string TownHallCaption = "lblAyuntamiento";

    private readonly ForumContext ctx;
    private readonly LatestLoad categoryLoad = new();
    private IDisposable? categoryLayer, topicLayer;
    // The selected tag keys, one selection for every page of the tags tab, kept as long as the screen.
    private readonly HashSet<string> etiketak = new(StringComparer.Ordinal);
    private int? categoryCode;

    /// <param name="sources">The town hall and the subscribed agents that have a forum, in order, with their titles.</param>
    public ForumModel(ForumContext ctx, IReadOnlyList<AgentSource> sources)
    {
        this.ctx = ctx;
        Rows = new ForumRows(ctx, Cast);
        Topic = new TopicModel(ctx, Rows);
        Topic.Replied += (_, _) => AfterReply();
        Pages = ForumRules.Pages(ctx.User, sources, ctx.Text(TownHallCaption));
        // A town-hall page the app added itself is named by a caption, which follows a language change.
        CaptionedTownHall = !sources.Any(s => s.IsTownHall);
        foreach (var page in Pages)
        {
            var topics = new ForumPageModel(page, PageKind.Topics);
            topics.RetryRequested += (_, _) => LoadTopics(topics, ForumRows.LatestPrefix).Forget();
            Latest.Add(topics);
            var kinds = new ForumPageModel(page, PageKind.Categories);
            kinds.RetryRequested += (_, _) => LoadCategories(kinds).Forget();
            Categories.Add(kinds);
            var tags = new ForumPageModel(page, PageKind.TaggedTopics, etiketak);
            tags.RetryRequested += (_, _) => Task.WhenAll(LoadTopics(tags, ForumRows.TaggedPrefix), LoadTagButtons(tags)).Forget();
            Tagged.Add(tags);
        }
    }

    public ForumRows Rows { get; }

    /// <summary>The topic view's state.</summary>
    public TopicModel Topic { get; }

    /// <summary>The pages of every tab, one per source.</summary>
    public IReadOnlyList<ForumPage> Pages { get; }

    /// <summary>The town hall's page title is the caption "lblAyuntamiento", not a source's own title.</summary>
    public bool CaptionedTownHall { get; }

    public string TownHallKey => TownHallCaption;

    public List<ForumPageModel> Latest { get; } = [];

    public List<ForumPageModel> Categories { get; } = [];

    public List<ForumPageModel> Tagged { get; } = [];

    /// <summary>The category's topics, under its header.</summary>
    public ForumList CategoryTopics { get; } = new("lblSinTemas");

    public bool NoForum => Pages.Count == 0;

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(OnLatest), nameof(OnCategories), nameof(OnTags))]
    public partial ForumTab Tab { get; private set; }

    public bool OnLatest => Tab == ForumTab.Latest;

    public bool OnCategories => Tab == ForumTab.Categories;

    public bool OnTags => Tab == ForumTab.Tags;

    /// <summary>
    /// The tab the user chose last with its button, whichever panel shows: the search bar opens over the latest
    /// topics and leaves it, so that it opens on that tab's page.
    /// </summary>
    public ForumTab Donde { get; private set; }

    [ObservableProperty]
    public partial bool SearchShown { get; private set; }

    [ObservableProperty]
    public partial string SearchText { get; set; } = "";

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(TabsShown), nameof(CategoryShown))]
    public partial bool TopicOpen { get; private set; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(TabsShown), nameof(CategoryShown))]
    public partial bool CategoryOpen { get; private set; }

    public bool TabsShown => !CategoryOpen && !TopicOpen;

    public bool CategoryShown => CategoryOpen && !TopicOpen;

    [ObservableProperty]
    public partial string CategoryName { get; private set; } = "";

    [ObservableProperty]
    public partial IBrush? CategoryBrush { get; private set; }

    /// <summary>Every opening: everything loaded afresh; the guest never reaches the backend from here.</summary>
    public Task Open()
    {
        Reset();
        // The guest meets the registration prompt at the hub, over lists that ask for nothing.
        if (ctx.IsGuest)
        {
            foreach (var page in Latest.Concat(Categories).Concat(Tagged)) page.List.Bare();
            return Task.CompletedTask;
        }
        return Task.WhenAll(Waiting(LoadForoTemas()), LoadKategoriak(), LoadTags(), LoadTemasTags());
    }

    /// <summary>The latest-topics tab, with every sub-view and the search closed.</summary>
    public void Reset()
    {
        topicLayer?.Dispose();
        categoryLayer?.Dispose();
        Topic.CloseForm();
        topicLayer = categoryLayer = null;
        TopicOpen = CategoryOpen = false;
        categoryCode = null;
        SearchText = "";
        SetSearch(false);
        ShowTab(ForumTab.Latest);
    }

    /// <summary>The latest topics of every page. Every source is asked, those without a page too, as the backend expects.</summary>
    public async Task LoadForoTemas()
    {
        for (var j = 0; j <= ctx.User.codAgentes.Count; j++)
        {
            var page = Latest.FirstOrDefault(v => v.Page.AgentNumber == j);
            if (page is null)
            {
                await ctx.Api.cargarTemasForo(j == 0 ? "" : ctx.User.codAgentes[j - 1]);
                continue;
            }
            await LoadTopics(page, ForumRows.LatestPrefix);
        }
    }

    /// <summary>The topics under each page's tag toggles.</summary>
    public async Task LoadTemasTags()
    {
        foreach (var page in Tagged) await LoadTopics(page, ForumRows.TaggedPrefix);
    }

    public async Task LoadKategoriak()
    {
        foreach (var page in Categories) await LoadCategories(page);
    }

    public async Task LoadTags()
    {
        foreach (var page in Tagged) await LoadTagButtons(page);
    }

    /// <summary>
    /// One page's topics from its own source; <paramref name="prefix"/> names the rows after the list. The rows are
    /// made from the answer off the UI thread, each kept as it was drawn when it looks the same.
    /// </summary>
    private async Task LoadTopics(ForumPageModel page, string prefix)
    {
        var load = page.BeginTopics();
        var before = page.Topics;
        // The tags tab makes its rows anew at each load, so that their avatars are downloaded again.
        var answer = await ctx.Api.Rows(ctx.Api.cargarTemasForo(page.Page.Code),
            data => prefix == ForumRows.TaggedPrefix ? Rows.Topics(data.d, page.Page, prefix) : ForumRows.Keeping(before, Rows.Topics(data.d, page.Page, prefix)));
        page.ShowTopics(load, answer.TryGet(out var shown) ? shown : null);
    }

    private async Task LoadCategories(ForumPageModel page)
    {
        var load = page.BeginCategories();
        var answer = await ctx.Api.CargarCategorias1(page.Page.Code);
        page.ShowCategories(load, answer.TryGet(out var data) ? [.. data.d.Select(c => Rows.Category(c, page.Page))] : null);
    }

    private async Task LoadTagButtons(ForumPageModel page)
    {
        var load = page.BeginTags();
        var answer = await ctx.Api.CargarTags(page.Page.Code);
        page.ShowTags(load, answer.TryGet(out var data) ? [.. data.d.Select(t => Rows.Tag(t, page.Page))] : null);
    }

    /// <summary>The topics of one category of a page, under a header with its name and colour.</summary>
    public async Task LoadForoKategoriaTemas(ForumPage page, int categoria)
    {
        var mine = categoryLoad.Start();
        if (CategoryTopics.Rows.Count == 0 || categoryCode != categoria) CategoryTopics.Loading();
        categoryCode = categoria;
        var topics = await ctx.Api.Rows(ctx.Api.cargarTemasForoByCategoria(page.Code, categoria), data => Rows.Topics(data.d, page, ForumRows.CategoryPrefix));
        var header = await ctx.Api.Cargar_soloCategorias(categoria);
        if (!mine.IsCurrent) return;
        if (header.TryGet(out var h) && h.d.FirstOrDefault() is { } kategoria)
        {
            CategoryName = kategoria.nombre;
            CategoryBrush = ForumRows.Brush(kategoria.color);
        }
        if (topics.TryGet(out var rows)) CategoryTopics.Show(rows);
        else CategoryTopics.Failed();
    }

    /// <summary>Opens a category's topics over the tabs, with the row's name and colour until its header comes.</summary>
    public void OpenCategory(CategoryRowModel row)
    {
        CategoryName = row.Name;
        CategoryBrush = row.Brush;
        CategoryTopics.Loading();
        categoryLayer ??= ctx.Hub.Back.Push("forum:category", () =>
        {
            categoryLayer = null;
            categoryCode = null;
            CategoryOpen = false;
        });
        CategoryOpen = true;
        Waiting(LoadForoKategoriaTemas(row.Page, ForumRules.Whole(row.Item.codigo))).Forget();
    }

    /// <summary>
    /// Opens a topic of a page over the list it was tapped in; Back returns to that list. The back button also makes
    /// <paramref name="backTo"/> (the latest topics or the tags tab) the tab the search opens from; the Back key
    /// leaves the tab chosen last.
    /// </summary>
    public Task OpenTopic(ForumPage page, string codigo, ForumTab? backTo = null)
    {
        SetSearch(false);
        topicLayer ??= ctx.Hub.Back.Push("forum:topic", () =>
        {
            CloseTopic();
            if (backTo is { } tab) Donde = tab;
        }, CloseTopic);
        TopicOpen = true;
        return Topic.Open(page, codigo);
    }

    /// <summary>Opens the topic of a row; the row's list is where the back button returns.</summary>
    public Task OpenTopic(TopicRowModel row) => OpenTopic(row.Page, row.Codigo, row.RowName.Split('-')[0] switch
    {
        ForumRows.LatestPrefix => ForumTab.Latest,
        ForumRows.TaggedPrefix => ForumTab.Tags,
        _ => null,
    });

    private void CloseTopic()
    {
        topicLayer = null;
        TopicOpen = false;
    }

    /// <summary>Searches the source of the latest-topics page <paramref name="at"/>; its rows are narrowed to those found.</summary>
    public async Task Search(int at)
    {
        var page = Latest.ElementAtOrDefault(at);
        if (page is null) return;
        SetSearch(false);
        await Search(page, SearchText, small: true);
    }

    private async Task Search(ForumPageModel page, string text, bool small)
    {
        var search = page.BeginSearch();
        var answer = await ctx.Hub.WhileWaiting(ctx.Api.cargarTemasForoByTexto(page.Page.Code, text), small);
        if (answer.TryGet(out var found)) page.Narrow(search, found.d.Select(f => f.codigo));
        // A failed search says so on the page itself, with its retry.
        else page.SearchFailed(search);
    }

    /// <summary>The latest-topics tab's button: its first page asked with an empty text, which gives back every topic.</summary>
    public async Task ShowLatest()
    {
        ShowTab(ForumTab.Latest);
        SetSearch(false);
        if (Latest.Count > 0) await Search(Latest[0], "", small: true);
    }

    public void ShowTab(ForumTab tab)
    {
        Tab = Donde = tab;
        if (tab != ForumTab.Latest) SetSearch(false);
    }

    /// <summary>The search bar opens over the latest topics and closes again at the second press.</summary>
    public bool ToggleSearch()
    {
        if (SearchShown)
        {
            SetSearch(false);
            return false;
        }
        Tab = ForumTab.Latest;
        SetSearch(true);
        return true;
    }

    /// <summary>The search bar belongs to the list it lies over: Back there leaves the forum.</summary>
    public void SetSearch(bool shown) => SearchShown = shown;

    /// <summary>
    /// Sends a vote of any list or of the topic view. A vote not taken leaves the item as it was; the hidden lists
    /// follow the backend either way, without holding the vote's buttons.
    /// </summary>
    private async Task Cast(VoteModel vote, bool up)
    {
        if (!vote.Open) return;
        var answer = await ctx.Api.InsertoOrDeleteVoto(vote.PostCode, up);
        if (answer.TryGet(out var outcome)) vote.State = ForumRules.Apply(vote.State, up, outcome);
        else ctx.Hub.Notice(ctx.Text("lblErrorVoto"));
        ReloadHidden().Forget();
    }

    /// <summary>
    /// The lists not on screen follow a vote: the latest topics and the tags tab's topics, each unless voted in. The one
    /// voted in already shows it, and a category's topics wait for their next opening.
    /// </summary>
    private Task ReloadHidden()
    {
        if (TopicOpen || CategoryOpen) return Task.WhenAll(LoadForoTemas(), LoadTemasTags());
        return Tab == ForumTab.Tags ? LoadForoTemas() : LoadTemasTags();
    }

    /// <summary>After a reply: the latest topics, the categories, the tags and the tags tab's topics.</summary>
    private void AfterReply() => Task.WhenAll(LoadForoTemas(), LoadKategoriak(), LoadTags(), LoadTemasTags()).Forget();

    /// <summary>The full wait panel while <paramref name="work"/> runs.</summary>
    private Task Waiting(Task work) => ctx.Hub.WhileWaiting(Done(work));

    private static async Task<bool> Done(Task work)
    {
        await work;
        return true;
    }
}
