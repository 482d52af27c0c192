using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Input;
using Avalonia.Media;

namespace Arkenza.Forum;

/// <summary>The tab the forum shows.</summary>
public enum ForumTab { Latest, Categories, Tags }

/// <summary>
/// The forum: three tabs (latest topics, categories, tags) with one page per source, the search over the latest
/// topics, a category's topics, and the topic view with the reply form. Sub-views are layers of the Back stack, so
/// Back and Escape return to the list they came from. Every page knows its source and loads that source.
/// </summary>
public sealed partial class Foroa_Script : UserControl
{
    private readonly ForumContext ctx = null!;
    private readonly ForumRows rows = null!;
    private readonly List<ForumPageView> latest = [], categories = [], tagged = [];
    private readonly TopicView topicView = null!;
    private IDisposable? categoryLayer, topicLayer, searchLayer;
    private readonly LatestLoad categoryLoad = new();
    private (ForumPage Page, int Code)? category;

    public Foroa_Script()
    {
        InitializeComponent();
    }

    /// <param name="sources">The town hall and the subscribed agents that have a forum, in order, with their titles.</param>
    public Foroa_Script(ForumContext ctx, IReadOnlyList<AgentSource> sources) : this()
    {
        this.ctx = ctx;
        rows = new ForumRows(ctx, Cast);
        Pages = ForumRules.Pages(ctx.User, sources, ctx.Text(TownHallCaption));
        // A town-hall page the app added itself is named by a caption, which follows a language change.
        var captioned = !sources.Any(s => s.IsTownHall);
        ForumPageView AddPage(ScrollSnapRect2 pager, ForumPageView view)
        {
            pager.AddPage(view.Page.Source.Title, view);
            if (captioned && view.Page.Source.IsTownHall) view.Caption(ScrollSnapRect2.TitleProperty, TownHallCaption);
            return view;
        }
        foreach (var page in Pages)
        {
            var topics = AddPage(snapAzkena, new ForumPageView(page, PageKind.Topics));
            topics.RetryRequested += (_, _) => LoadTopics(topics, "ForoAzkena").Forget();
            latest.Add(topics);
            var kinds = AddPage(snapKategoriak, new ForumPageView(page, PageKind.Categories));
            kinds.RetryRequested += (_, _) => LoadCategories(kinds).Forget();
            categories.Add(kinds);
            var tags = AddPage(snapEstekak, new ForumPageView(page, PageKind.TaggedTopics));
            tags.TagToggled += (_, tag) => tags.Toggle(tag);
            tags.RetryRequested += (_, _) => Task.WhenAll(LoadTopics(tags, ForumRows.TaggedPrefix), LoadTagButtons(tags)).Forget();
            tagged.Add(tags);
        }
        lblSinForo.IsVisible = Pages.Count == 0;
        containerKategoriakPostak.ItemTemplate = new FuncDataTemplate<TopicRowModel>((_, _) => new TopicRow());
        topicView = new TopicView(ctx, rows);
        topicView.Replied += (_, _) => AfterReply();
        PanelForoAzkenakInfo.Content = topicView;

        bAzkenak.Click += (_, _) => ShowLatest(search: true).Forget();
        // Each tab's button opens it on its first page.
        bKategoriak.Click += (_, _) =>
        {
            ShowTab(ForumTab.Categories);
            snapKategoriak.SetPage(0);
        };
        bEstekak.Click += (_, _) =>
        {
            ShowTab(ForumTab.Tags);
            snapEstekak.SetPage(0);
        };
        bLupa.Click += (_, _) => ToggleSearch();
        bBilatu.Click += (_, _) => bilatu().Forget();
        barra_bilatu.KeyDown += (_, e) =>
        {
            if (e.Key != Key.Enter) return;
            e.Handled = true;
            bilatu().Forget();
        };
        AddHandler(ForumEvents.Open, OnOpen);
    }

    private const string TownHallCaption = "lblAyuntamiento";

    /// <summary>The pages of every tab, one per source.</summary>
    public IReadOnlyList<ForumPage> Pages { get; } = [];

    public IReadOnlyList<ForumPageView> LatestPages => latest;

    public IReadOnlyList<ForumPageView> CategoryPages => categories;

    public IReadOnlyList<ForumPageView> TagPages => tagged;

    public TopicView Topic => topicView;

    public ForumTab Tab { get; private set; }

    /// <summary>Every opening: back to the latest topics on the first page, and everything loaded afresh.</summary>
    public Task Open()
    {
        resetVentana();
        // The guest meets the registration prompt at the hub and never reaches the backend from here.
        if (ctx.IsGuest) return Task.CompletedTask;
        return Task.WhenAll(Waiting(LoadForoTemas()), LoadKategoriak(), LoadTags(), LoadTemasTags());
    }

    /// <summary>The latest-topics tab on page 0, with every sub-view and the search closed.</summary>
    public void resetVentana()
    {
        topicLayer?.Dispose();
        categoryLayer?.Dispose();
        topicView.CloseForm();
        topicLayer = categoryLayer = null;
        ShowLayers();
        category = null;
        barra_bilatu.Text = "";
        SetSearch(false);
        ShowTab(ForumTab.Latest);
        snapAzkena.SetPage(0);
        snapKategoriak.SetPage(0);
        snapEstekak.SetPage(0);
    }

    /// <summary>The latest topics of every page. Every source is asked, those without a page too, as the backend expects.</summary>
    public async Task LoadForoTemas()
    {
        for (var j = 0; j <= ctx.User.codAgentes.Count; j++)
        {
            var view = latest.FirstOrDefault(v => v.Page.AgentNumber == j);
            var code = j == 0 ? "" : ctx.User.codAgentes[j - 1];
            if (view is null)
            {
                await ctx.Api.cargarTemasForo(code);
                continue;
            }
            await LoadTopics(view, "ForoAzkena");
        }
    }

    /// <summary>The topics under each page's tag toggles.</summary>
    public async Task LoadTemasTags()
    {
        foreach (var view in tagged) await LoadTopics(view, ForumRows.TaggedPrefix);
    }

    public async Task LoadKategoriak()
    {
        foreach (var view in categories) await LoadCategories(view);
    }

    public async Task LoadTags()
    {
        foreach (var view in tagged) await LoadTagButtons(view);
    }

    /// <summary>One page's topics from its own source; <paramref name="prefix"/> names the rows after the list.</summary>
    private async Task LoadTopics(ForumPageView view, string prefix)
    {
        var load = view.BeginTopics();
        var before = view.Topics.ToArray();
        // The tags tab makes its rows anew at each load, so that their avatars are downloaded again.
        var answer = await ctx.Api.Rows(ctx.Api.cargarTemasForo(view.Page.Code),
            data => prefix == ForumRows.TaggedPrefix ? rows.Topics(data.d, view.Page, prefix) : ForumRows.Keeping(before, rows.Topics(data.d, view.Page, prefix)));
        view.ShowTopics(load, answer.TryGet(out var shown) ? shown : null);
    }

    private async Task LoadCategories(ForumPageView view)
    {
        var load = view.BeginCategories();
        var answer = await ctx.Api.CargarCategorias1(view.Page.Code);
        view.ShowCategories(load, answer.TryGet(out var data) ? [.. data.d.Select(c => rows.Category(c, view.Page))] : null);
    }

    private async Task LoadTagButtons(ForumPageView view)
    {
        var load = view.BeginTags();
        var answer = await ctx.Api.CargarTags(view.Page.Code);
        view.ShowTags(load, answer.TryGet(out var data) ? [.. data.d.Select(t => rows.Tag(t, view.Page))] : null);
    }

    /// <summary>The topics of one category of a page, under a header with its name and colour.</summary>
    public async Task LoadForoKategoriaTemas(ForumPage page, int categoria)
    {
        var mine = categoryLoad.Start();
        if (containerKategoriakPostak.Items.Count == 0 || category?.Code != categoria) containerKategoriakPostak.ShowLoading();
        category = (page, categoria);
        var topics = await ctx.Api.cargarTemasForoByCategoria(page.Code, categoria);
        var header = await ctx.Api.Cargar_soloCategorias(categoria);
        if (!mine.IsCurrent) return;
        if (header.TryGet(out var h) && h.d.FirstOrDefault() is { } kategoria)
        {
            KategoriaIzena.Text = kategoria.nombre;
            KategoriaKolorea.Fill = ForumRows.Brush(kategoria.color);
        }
        if (topics.TryGet(out var data)) containerKategoriakPostak.SetItems(rows.Topics(data.d, page, "ForoCategoriaPost"));
        else containerKategoriakPostak.ShowFailed();
    }

    /// <summary>Searches the source of the latest-topics page on show; its rows are narrowed to those found.</summary>
    public async Task bilatu()
    {
        var view = latest.ElementAtOrDefault(snapAzkena.CurrentPage);
        if (view is null) return;
        SetSearch(false);
        await Search(view, barra_bilatu.Text ?? "", small: true);
    }

    private async Task Search(ForumPageView view, string text, bool small)
    {
        var search = view.BeginSearch();
        var answer = await ctx.Hub.WhileWaiting(ctx.Api.cargarTemasForoByTexto(view.Page.Code, text), small);
        if (answer.TryGet(out var found)) view.Narrow(search, found.d.Select(f => f.codigo));
        // A failed search says so on the page itself, with its retry.
        else view.SearchFailed(search);
    }

    private async Task ShowLatest(bool search)
    {
        ShowTab(ForumTab.Latest);
        SetSearch(false);
        barra_bilatu.Text = "";
        snapAzkena.SetPage(0);
        // The tab's button asks the first page's source with an empty text, which gives back every topic.
        if (search && latest.Count > 0) await Search(latest[0], "", small: true);
    }

    private void ShowTab(ForumTab tab)
    {
        Tab = tab;
        snapAzkena.IsVisible = tab == ForumTab.Latest;
        snapKategoriak.IsVisible = tab == ForumTab.Categories;
        snapEstekak.IsVisible = tab == ForumTab.Tags;
        if (tab != ForumTab.Latest) SetSearch(false);
        foreach (var (button, which) in new[] { (bAzkenak, ForumTab.Latest), (bKategoriak, ForumTab.Categories), (bEstekak, ForumTab.Tags) })
            button.Classes.Set("selected", which == tab);
        // The tags tab loads with the others but makes its rows (as many as the latest topics') only when shown.
        foreach (var view in tagged) view.Deferred = tab != ForumTab.Tags;
    }

    private void ToggleSearch()
    {
        if (bilatzailea.IsVisible)
        {
            SetSearch(false);
            return;
        }
        var at = Tab switch { ForumTab.Tags => snapEstekak.CurrentPage, ForumTab.Categories => snapKategoriak.CurrentPage, _ => snapAzkena.CurrentPage };
        ShowTab(ForumTab.Latest);
        snapAzkena.SetPage(at);
        SetSearch(true);
        barra_bilatu.Focus();
    }

    private void OnOpen(object? sender, ForumTapEventArgs e)
    {
        switch (e.Item)
        {
            case CategoryRowModel row:
                e.Handled = true;
                OpenCategory(row);
                break;
            case TopicRowModel row:
                e.Handled = true;
                OpenTopic(row.Page, row.Codigo).Forget();
                break;
        }
    }

    private void OpenCategory(CategoryRowModel row)
    {
        KategoriaIzena.Text = row.Name;
        KategoriaKolorea.Fill = row.Brush;
        containerKategoriakPostak.ShowLoading();
        categoryLayer ??= ctx.Hub.Back.Push("forum:category", () =>
        {
            categoryLayer = null;
            category = null;
            ShowLayers();
        });
        ShowLayers();
        Waiting(LoadForoKategoriaTemas(row.Page, ForumRules.Whole(row.Item.codigo))).Forget();
    }

    /// <summary>Opens a topic of a page over the list it was tapped in; Back returns to that list.</summary>
    public Task OpenTopic(ForumPage page, string codigo)
    {
        SetSearch(false);
        topicLayer ??= ctx.Hub.Back.Push("forum:topic", () =>
        {
            topicLayer = null;
            ShowLayers();
        });
        ShowLayers();
        return topicView.Open(page, codigo);
    }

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
        if (topicLayer is not null || categoryLayer is not null) return Task.WhenAll(LoadForoTemas(), LoadTemasTags());
        return Tab == ForumTab.Tags ? LoadForoTemas() : LoadTemasTags();
    }

    /// <summary>After a reply: the latest topics, the categories, the tags and the tags tab's topics.</summary>
    private void AfterReply() => Task.WhenAll(LoadForoTemas(), LoadKategoriak(), LoadTags(), LoadTemasTags()).Forget();

    /// <summary>
    /// Only the innermost of tabs, category and topic is shown, so that Tab never walks into a list covered by
    /// another; those below keep their place for Back.
    /// </summary>
    private void ShowLayers()
    {
        PanelForoAzkenakInfo.IsVisible = topicLayer is not null;
        panelForoKategoriakPostak.IsVisible = categoryLayer is not null && topicLayer is null;
        PanelTabs.IsVisible = categoryLayer is null && topicLayer is null;
    }

    /// <summary>The search bar is a layer of its own: Back closes it before the screen.</summary>
    private void SetSearch(bool shown)
    {
        bilatzailea.IsVisible = shown;
        if (shown) searchLayer ??= ctx.Hub.Back.Push("forum:search", () => { searchLayer = null; bilatzailea.IsVisible = false; });
        else
        {
            searchLayer?.Dispose();
            searchLayer = null;
        }
    }

    /// <summary>The full wait panel while <paramref name="work"/> runs.</summary>
    private Task Waiting(Task work) => ctx.Hub.WhileWaiting(Done(work));

    private static async Task<bool> Done(Task work)
    {
        await work;
        return true;
    }
}
