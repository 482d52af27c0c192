using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Input;
using Avalonia.Threading;

namespace Arkenza.Forum;

/// <summary>
/// The forum: three tabs (latest topics, categories, tags) with one page per source, the search over the latest
/// topics, a category's topics, and the topic view with the reply form. Its state is <see cref="ForumModel"/>; the
/// view keeps the pagers, their positions and the focus.
/// </summary>
public sealed partial class Foroa_Script : UserControl
{
    private readonly List<ForumPageView> latest = [], categories = [], tagged = [];
    private readonly ForumContext ctx = null!;
    private TopicView? topicView;

    public Foroa_Script()
    {
        InitializeComponent();
        Model = null!;
    }

    /// <param name="sources">The town hall and the subscribed agents that have a forum, in order, with their titles.</param>
    public Foroa_Script(ForumContext ctx, IReadOnlyList<AgentSource> sources) : this()
    {
        this.ctx = ctx;
        DataContext = Model = new ForumModel(ctx, sources);
        foreach (var page in Model.Latest) AddPage(snapAzkena, latest, page);
        containerKategoriakPostak.ItemTemplate = new FuncDataTemplate<TopicRowModel>((_, _) => new TopicRow());
        Model.CategoryTopics.Changed += () => Model.CategoryTopics.ShowOn(containerKategoriakPostak);
        // The categories and tags tabs load with the latest topics but are made in jobs of their own after it, or
        // when first asked for; the tags tab makes its rows (as many as the latest topics') only when shown; the
        // topic view is made when a topic is first opened.
        Model.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(ForumModel.Tab)) DeferTags();
            if (e.PropertyName == nameof(ForumModel.TopicOpen) && Model.TopicOpen) _ = Topic;
        };
        Dispatcher.UIThread.Post(() => _ = CategoryPages, DispatcherPriority.Background);
        Dispatcher.UIThread.Post(() => _ = TagPages, DispatcherPriority.Background);

        bAzkenak.Click += (_, _) =>
        {
            snapAzkena.SetPage(0);
            Model.ShowLatest().Forget();
        };
        // Each tab's button opens it on its first page.
        bKategoriak.Click += (_, _) =>
        {
            _ = CategoryPages;
            Model.ShowTab(ForumTab.Categories);
            snapKategoriak.SetPage(0);
        };
        bEstekak.Click += (_, _) =>
        {
            _ = TagPages;
            Model.ShowTab(ForumTab.Tags);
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

    public ForumModel Model { get; }

    /// <summary>The pages of every tab, one per source.</summary>
    public IReadOnlyList<ForumPage> Pages => Model.Pages;

    public IReadOnlyList<ForumPageView> LatestPages => latest;

    public IReadOnlyList<ForumPageView> CategoryPages
    {
        get
        {
            if (categories.Count == 0)
                foreach (var page in Model.Categories) AddPage(snapKategoriak, categories, page);
            return categories;
        }
    }

    public IReadOnlyList<ForumPageView> TagPages
    {
        get
        {
            if (tagged.Count == 0)
                foreach (var page in Model.Tagged) AddPage(snapEstekak, tagged, page, deferred: Model.Tab != ForumTab.Tags);
            return tagged;
        }
    }

    public TopicView Topic => topicView ??= ShowTopicView();

    public ForumTab Tab => Model.Tab;

    /// <summary>Every opening: back to the latest topics on the first page, and everything loaded afresh.</summary>
    public Task Open()
    {
        FirstPages();
        return Model.Open();
    }

    /// <summary>The latest-topics tab on page 0, with every sub-view and the search closed.</summary>
    public void resetVentana()
    {
        Model.Reset();
        FirstPages();
    }

    public Task LoadForoTemas() => Model.LoadForoTemas();

    public Task LoadTemasTags() => Model.LoadTemasTags();

    public Task LoadKategoriak() => Model.LoadKategoriak();

    public Task LoadTags() => Model.LoadTags();

    public Task LoadForoKategoriaTemas(ForumPage page, int categoria) => Model.LoadForoKategoriaTemas(page, categoria);

    /// <summary>Searches the source of the latest-topics page on show; its rows are narrowed to those found.</summary>
    public Task bilatu() => Model.Search(snapAzkena.CurrentPage);

    /// <summary>Opens a topic of a page over the list it was tapped in; Back returns to that list.</summary>
    public Task OpenTopic(ForumPage page, string codigo) => Model.OpenTopic(page, codigo);

    private void AddPage(ScrollSnapRect2 pager, List<ForumPageView> views, ForumPageModel page, bool deferred = false)
    {
        var view = new ForumPageView(page, deferred);
        pager.AddPage(page.Page.Source.Title, view);
        if (Model.CaptionedTownHall && page.Page.Source.IsTownHall) view.Caption(ScrollSnapRect2.TitleProperty, Model.TownHallKey);
        views.Add(view);
    }

    private TopicView ShowTopicView()
    {
        var view = new TopicView(ctx, Model.Topic);
        PanelForoAzkenakInfo.Content = view;
        return view;
    }

    private void FirstPages()
    {
        snapAzkena.SetPage(0);
        snapKategoriak.SetPage(0);
        snapEstekak.SetPage(0);
    }

    private void DeferTags()
    {
        foreach (var view in tagged) view.Deferred = Model.Tab != ForumTab.Tags;
    }

    /// <summary>The search opens over the latest topics on the page of the tab that was on show.</summary>
    private void ToggleSearch()
    {
        var at = Model.Donde switch { ForumTab.Tags => snapEstekak.CurrentPage, ForumTab.Categories => snapKategoriak.CurrentPage, _ => snapAzkena.CurrentPage };
        if (!Model.ToggleSearch()) return;
        snapAzkena.SetPage(at);
        barra_bilatu.Focus();
    }

    private void OnOpen(object? sender, ForumTapEventArgs e)
    {
        switch (e.Item)
        {
            case CategoryRowModel row:
                e.Handled = true;
                Model.OpenCategory(row);
                break;
            case TopicRowModel row:
                e.Handled = true;
                Model.OpenTopic(row).Forget();
                break;
        }
    }
}
