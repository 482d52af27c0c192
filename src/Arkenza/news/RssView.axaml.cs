using System.Collections.Specialized;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Threading;

namespace Arkenza.News;

/// <summary>
/// The RSS view: per page the feeds the backend lists for that publisher, read and merged newest first.
/// A feed that fails or is broken leaves only its own entries out.
/// </summary>
public sealed partial class RssView : UserControl, IHubScreen
{
    private const int PictureWidth = 720;

    private readonly NewsContext context;
    private readonly List<RssPage> pages = [];
    private CancellationTokenSource? loading;
    private NewsFilter filter = NewsFilter.All;
    private IDisposable? layerHandle;

    public RssView() : this(null!)
    {
    }

    public RssView(NewsContext context)
    {
        this.context = context;
        InitializeComponent();
    }

    public IReadOnlyList<RssPage> Pages => pages;

    public Task Loading { get; private set; } = Task.CompletedTask;

    public void Opened(Opening opening) => _ = Open();

    public Task Open()
    {
        CloseLayer();
        return Load();
    }

    public Task Load()
    {
        loading?.Cancel();
        loading = new CancellationTokenSource();
        Loading = Run(loading.Token);
        return Loading;
    }

    private async Task Run(CancellationToken cancel)
    {
        var unified = context.User.Botones.agentesUnificados;
        panelFiltroAgenteUdalaRSS.IsVisible = unified;
        Pager.ShowTitles = !unified;
        var selected = Pager.CurrentPage;
        pages.Clear();
        foreach (var tab in NewsRules.RssTabs(context.User, context.Texts["newsTownHall"])) pages.Add(new RssPage(tab, OpenEntry));
        Show(selected);
        await Task.WhenAll(pages.Select((page, j) => LoadPage(page, j, cancel)));
        if (cancel.IsCancellationRequested) return;
        if (unified)
        {
            filter = NewsFilter.Everyone(LoadedAgents);
            ApplyFilter();
            await context.Hub.LoadFilter(LoadedAgents);
        }
    }

    private async Task LoadPage(RssPage page, int j, CancellationToken cancel)
    {
        var list = await context.Api.Feeds(page.Tab.Code, cancel);
        if (cancel.IsCancellationRequested) return;
        if (list.Failed)
        {
            page.Failed();
            return;
        }
        var feeds = list.Value.d;
        var reads = await Task.WhenAll(feeds.Select(feed => Feeds.Read(context.Backend, feed.url, NewsRules.FeedShortName(feed.url), FeedRules.News, cancel)));
        if (cancel.IsCancellationRequested) return;
        var entries = new List<items>();
        for (var f = 0; f < feeds.Count; f++)
        {
            if (reads[f].Failed) continue;
            foreach (var entry in reads[f].Value.item)
            {
                entry.udalaNotAgente = feeds[f].idagente.Length > 0 ? "1" : "0";
                entry.agenteId = feeds[f].idagente;
                entries.Add(entry);
            }
        }
        var sorted = NewsRules.NewestFirst(entries, e => Feeds.TryParseDate(e.pubDate, out var date) ? date : null);
        if (feeds.Count > 0 && reads.All(r => r.Failed)) page.Failed();
        else page.Fill(Rows(sorted, j));
    }

    private List<RssRowData> Rows(IReadOnlyList<items> entries, int page)
    {
        var user = context.User;
        var unified = user.Botones.agentesUnificados;
        var townHall = context.Texts.In(user.idioma, "newsTownHall");
        return [.. entries.Select((entry, i) => new RssRowData(entry, page)
        {
            Index = i,
            Name = $"bRSS-{i}-{page}-{entry.udalaNotAgente}-{entry.agenteId.Replace('-', '/')}",
            Title = Plain(entry.title),
            Summary = Plain(entry.description ?? ""),
            Date = NewsRules.ShowDate(Feeds.TryParseDate(entry.pubDate, out var date) ? date : null, user.idioma),
            Publisher = NewsRules.FeedPublisher(entry, user, townHall),
            ShowPublisher = unified,
            Category = NewsRules.FeedCategory(entry),
        })];
    }

    // Feed texts are HTML: decoded and turned into plain text, without the converter's line marks.
    private static string Plain(string text) =>
        NewsText.Summary(Cleaning.FeedItem.Apply(text.Replace("rnrn", "\n", StringComparison.Ordinal)).Replace(HtmlText.LineMarker, "\n", StringComparison.Ordinal).Replace("-1¨", "", StringComparison.Ordinal));

    private void Show(int selected)
    {
        Pager.Pages.Clear();
        foreach (var page in pages)
        {
            page.List.RetryRequested += (_, _) => _ = Load();
            ((INotifyCollectionChanged)page.List.Shown).CollectionChanged += (_, e) =>
            {
                if (e.Action != NotifyCollectionChangedAction.Add || e.NewItems is null) return;
                foreach (RssRowData row in e.NewItems) _ = LoadPicture(row);
            };
            Pager.AddPage(page.Title, page.List);
        }
        Pager.SetPage(selected);
    }

    private async Task LoadPicture(RssRowData row)
    {
        if (row.Picture is not null || string.IsNullOrEmpty(row.Entry.media)) return;
        var picture = await context.Picture(row.Entry.media, NewsRules.FeedCacheName(row.Entry.media, row.Entry.pubDate), PictureWidth);
        Dispatcher.UIThread.Post(() => row.Picture = picture);
    }

    // ---- Unified-mode filter ----

    private IEnumerable<string> LoadedAgents =>
        pages.SelectMany(p => p.All).Where(r => !r.TownHall).Select(r => r.Entry.agenteId).Distinct(StringComparer.OrdinalIgnoreCase);

    private void ApplyFilter()
    {
        bFiltroUdala.IsChecked = filter.TownHall;
        bFiltroAgentes.IsChecked = filter.Agents;
        foreach (var page in pages) page.Filter(r => NewsRules.Visible(r.TownHall, r.Entry.agenteId, filter));
    }

    private void OnTownHallToggle(object? sender, RoutedEventArgs e)
    {
        filter = filter with { TownHall = !filter.TownHall };
        ApplyFilter();
    }

    private void OnAgentsToggle(object? sender, RoutedEventArgs e)
    {
        filter = NewsRules.ToggleAgents(filter, LoadedAgents);
        ApplyFilter();
    }

    // ---- Entry ----

    private void OpenEntry(RssRowData row)
    {
        var unified = context.User.Botones.agentesUnificados;
        var view = new ArticleView(context);
        view.Show(new Article
        {
            Title = row.Title,
            Header = unified ? row.Publisher : row.Date,
            DateLine = unified ? row.Date : "",
            Category = row.Category,
            Body = RichText.Escape(row.Summary),
            Link = row.Entry.link,
            LinkName = $"bLink-{row.Page}-{row.Index}",
            Picture = row.Picture,
        });
        CloseLayer();
        Layer.Content = view;
        Layer.IsVisible = true;
        ListArea.IsVisible = false;
        layerHandle = context.Hub.Back.Push("news-rss-entry", CloseLayer);
    }

    public void CloseLayer()
    {
        layerHandle?.Dispose();
        layerHandle = null;
        Layer.Content = null;
        Layer.IsVisible = false;
        ListArea.IsVisible = true;
    }

    public Control? CurrentLayer => Layer.Content as Control;
}
