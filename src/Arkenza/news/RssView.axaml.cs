/*
 * Loads feed entries tab by tab and turns them into rows, leaving tabs, filter and the article
 * layer to the shared TabsFrame. Open and a failed tab's retry both go through Load, which starts
 * Run; Run has the frame build or reuse the tabs, then LoadPage fetches each tab's feeds, tags and
 * sorts their entries and fills the page through Rows. Loads may overlap, so a ticket from
 * LatestLoad is checked after each wait before pages or filter are touched. Clicking a row leads
 * to OpenEntry, which lays an article over the lists.
 */
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Interactivity;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.News;

/// <summary>
/// The RSS view: per page the feeds the backend lists for that publisher, read and merged newest first.
/// A feed that fails or is broken leaves only its own entries out.
/// </summary>
public sealed partial class RssView : UserControl, IHubScreen
{
    private const int PictureWidth = 720;

    private readonly NewsContext context;
    private readonly TabsFrame<RssPage, RssRowData> frame;
    private readonly LatestLoad loading = new();

    public RssView() : this(null!)
    {
    }

    public RssView(NewsContext context)
    {
        this.context = context;
        InitializeComponent();
        // The ticket is drawn as the command is invoked, before Run's first wait, so a later call
        // overtakes an earlier one that is still reading.
        LoadCommand = new AsyncRelayCommand(() => Run(loading.Start()));
        // Must follow InitializeComponent, which assigns the named controls handed over here.
        frame = new(context, new TabsFrameParts(Pager, ListArea, Layer, bFiltroUdala, bFiltroAgentes),
            r => r.TownHall, r => r.Entry.agenteId, townHallNeedsNews: false);
    }

    public IReadOnlyList<RssPage> Pages => frame.Pages;

    /// <summary>
    /// Reads every page's feeds afresh; a load started meanwhile wins. Every load of the view runs through it, so
    /// whoever needs to wait for the last one awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand LoadCommand { get; }

    public void Opened(Opening opening) => Open().Forget();

    /// <summary>
    /// Goes through All rather than the shown rows, so pictures of filtered rows are released too;
    /// the open article keeps its own.
    /// </summary>
    public void Hidden() => PictureRow.Release(Pages.SelectMany(p => p.All), CurrentLayer);

    public Task Open()
    {
        CloseLayer();
        // Has to come before Load: Build notes the pager's current page and returns to it, which
        // is also why a retry, calling Load alone, stays on its tab.
        frame.ToFirstTab();
        return Load();
    }

    public Task Load() => LoadCommand.ExecuteAsync(null);

    private async Task Run(LatestLoad.Ticket load)
    {
        var cancel = load.Token;
        var unified = context.User.Botones.agentesUnificados;
        panelFiltroAgenteUdalaRSS.IsVisible = unified;
        frame.Build(NewsRules.RssTabs(context.User, context.Texts["newsTownHall"]), tab => new RssPage(tab, OpenEntry), unified, Load);
        await Task.WhenAll(Pages.Select((page, j) => LoadPage(page, j, cancel)));
        if (!load.IsCurrent) return;
        // Waits for all pages because the filter's agents are collected from their loaded rows.
        if (unified) await frame.ResetFilter();
    }

    private async Task LoadPage(RssPage page, int j, CancellationToken cancel)
    {
        var list = await context.Api.Feeds(page.Tab.Code, cancel);
        // Pages are reused between loads, so an overtaken load writing here would overwrite the
        // newer one's state.
        if (cancel.IsCancellationRequested) return;
        if (list.Failed)
        {
            page.Failed();
            return;
        }
        var feeds = list.Value.d;
        // WhenAll returns results in the order of its tasks, so reads[f] belongs to feeds[f]
        // below.
        var reads = await Task.WhenAll(feeds.Select(feed => Feeds.Read(context.Backend, feed.url, NewsRules.FeedShortName(feed.url), FeedRules.News, cancel)));
        if (cancel.IsCancellationRequested) return;
        var entries = new List<items>();
        for (var f = 0; f < feeds.Count; f++)
        {
            if (reads[f].Failed) continue;
            foreach (var entry in reads[f].Value.item)
            {
                // The feed decides the publisher: an empty idagente gives "0", which
                // RssRowData.TownHall reads as town hall; any other code gives "1". Rows and the
                // filter rely on both fields.
                entry.udalaNotAgente = feeds[f].idagente.Length > 0 ? "1" : "0";
                entry.agenteId = feeds[f].idagente;
                entries.Add(entry);
            }
        }
        var sorted = NewsRules.FeedOrder(entries, context.User.idioma);
        // All is true for an empty sequence, so the count check makes a tab without feeds empty
        // rather than failed. With three feeds and one failure, the other two still fill the page.
        if (feeds.Count > 0 && reads.All(r => r.Failed)) page.Failed();
        else page.Fill(Rows(sorted, j));
    }

    private List<RssRowData> Rows(IReadOnlyList<items> entries, int page)
    {
        var user = context.User;
        var unified = user.Botones.agentesUnificados;
        var townHall = context.Texts.In(user.idioma, "newsTownHall");
        // Stands in for a missing pubDate. SameItem compares EntryDate, so such an entry gets a
        // fresh row once this text changes.
        var readAt = NewsRules.FeedReadAt(TimeZoneInfo.ConvertTime(context.Time.GetUtcNow(), context.Time.LocalTimeZone).DateTime, user.idioma);
        // Dashes in the agent code become slashes to keep the name's separators distinct: entry 3
        // of tab 1 from agent "A-7" is "bRSS-3-1-1-A/7".
        return [.. entries.Select((entry, i) => new RssRowData(entry, page)
        {
            Index = i,
            Name = $"bRSS-{i}-{page}-{entry.udalaNotAgente}-{entry.agenteId.Replace('-', '/')}",
            Title = Plain(entry.title),
            Summary = Plain(entry.description ?? ""),
            Date = NewsRules.FeedDate(entry.pubDate, user.idioma),
            EntryDate = entry.pubDate is null ? readAt : NewsRules.FeedDate(entry.pubDate, user.idioma),
            Publisher = NewsRules.FeedPublisher(entry, user, townHall),
            ShowPublisher = unified,
            Category = NewsRules.FeedCategory(entry),
            Source = string.IsNullOrEmpty(entry.media) ? null
                : new PictureSource(cancel => context.Picture(entry.media, NewsRules.FeedCacheName(entry.media, entry.pubDate), PictureWidth, cancel)),
        })];
    }

    // Feed texts are HTML: decoded and turned into plain text, without the converter's line marks.
    private static string Plain(string text) =>
        NewsText.Summary(Cleaning.FeedItem.Apply(text.Replace("rnrn", "\n", StringComparison.Ordinal)).Replace(HtmlText.LineMarker, "\n", StringComparison.Ordinal).Replace("-1¨", "", StringComparison.Ordinal));

    // ---- Unified-mode filter ----

    private void OnTownHallToggle(object? sender, RoutedEventArgs e) => frame.ToggleTownHall();

    private void OnAgentsToggle(object? sender, RoutedEventArgs e) => frame.ToggleAgents();

    private void OnFilterPopup(object? sender, RoutedEventArgs e) => frame.ChooseAgents().Forget();

    // ---- Entry ----

    private void OpenEntry(RssRowData row)
    {
        var unified = context.User.Botones.agentesUnificados;
        var view = new ArticleView(context);
        // Takes the row's picture as it stands now, null if it has not arrived.
        view.Show(new Article
        {
            Title = row.Title,
            Header = unified ? row.Publisher : row.EntryDate,
            DateLine = unified ? row.EntryDate : "",
            Category = row.Category,
            Body = RichText.Escape(row.Summary),
            Link = row.Entry.link,
            LinkName = $"bLink-{row.Page}-{row.Index}",
            Picture = row.Picture,
        });
        frame.ShowLayer(view, "news-rss-entry");
    }

    public void CloseLayer() => frame.CloseLayer();

    public Control? CurrentLayer => frame.CurrentLayer;
}
