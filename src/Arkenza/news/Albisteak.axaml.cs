using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Media;
using Avalonia.Media.Immutable;
using Avalonia.Threading;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.News;

/// <summary>
/// The news view: one tab per source (or one merged list in unified mode), the article over it and the
/// editor for those who write news. Each tab loads its own source; the newest load wins.
/// </summary>
public sealed partial class Albisteak : UserControl, IHubScreen
{
    private const int PictureWidth = 720;

    private readonly NewsContext context;
    private readonly TabsFrame<NewsPage, NewsRowData> frame;
    private readonly LatestLoad loading = new();
    private int pendingOpen;

    public Albisteak() : this(null!)
    {
    }

    public Albisteak(NewsContext context)
    {
        this.context = context;
        InitializeComponent();
        LoadCommand = new AsyncRelayCommand(() => Run(loading.Start()));
        frame = new(context, new TabsFrameParts(Pager, ListArea, Layer, bFiltroUdala, bFiltroAgentes),
            r => r.Item.udalaNotAgente, r => r.Item.agente, townHallNeedsNews: true);
        // The create button stays in the tab order only over the lists.
        frame.LayerChanged += open =>
        {
            bCrearNoticias.Opacity = open ? 0 : 1;
            bCrearNoticias.IsHitTestVisible = bCrearNoticias.Focusable = !open;
        };
    }

    public IReadOnlyList<NewsPage> Pages => frame.Pages;

    /// <summary>
    /// Loads every tab afresh; a load started meanwhile wins. Every load of the view runs through it, so whoever
    /// needs to wait for the last one awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand LoadCommand { get; }

    public void Opened(Opening opening) => Open(opening.ItemId).Forget();

    public void Hidden() => PictureRow.Release(Pages.SelectMany(p => p.All), CurrentLayer);

    /// <summary>Opens the view; with <paramref name="itemId"/> above 0 it then opens that item, wherever it is in its list.</summary>
    public Task Open(int itemId = 0)
    {
        CloseLayer();
        frame.ToFirstTab();
        return Load(itemId);
    }

    /// <summary>Loads every tab afresh. A load started meanwhile wins, and an item still to open passes to it.</summary>
    public Task Load(int itemId = 0)
    {
        if (itemId > 0) pendingOpen = itemId;
        return LoadCommand.ExecuteAsync(null);
    }

    private async Task Run(LatestLoad.Ticket load)
    {
        // The tabs are made in a job of their own, still before the next frame: a first opening then never holds
        // the window for the screen and all its tabs at once.
        await Dispatcher.Yield(DispatcherPriority.Normal);
        if (!load.IsCurrent) return;
        var cancel = load.Token;
        var user = context.User;
        var unified = user.Botones.agentesUnificados;
        bCrearNoticias.IsVisible = NewsRules.MayCreate(user);
        panelFiltroAgenteUdala.IsVisible = unified;
        frame.Build(NewsRules.NewsTabs(user, context.Texts["newsTownHall"]), tab => new NewsPage(tab, OpenArticle), unified, () => Load());
        // A fresh tab grows by scrolling; the merged list shows its "more" button while rows remain.
        foreach (var page in Pages) page.List.MoreAfterScroll = !unified;

        if (unified) await LoadUnified(cancel);
        else await Task.WhenAll(Pages.Select((page, k) => LoadTab(page, k, cancel)));
        if (!load.IsCurrent) return;
        if (unified) await frame.ResetFilter();
        OpenPending();
    }

    private async Task LoadTab(NewsPage page, int k, CancellationToken cancel)
    {
        if (!page.Tab.Requested)
        {
            page.Fill([]);
            return;
        }
        var read = await context.Api.News(page.Tab.Code, cancel);
        if (cancel.IsCancellationRequested) return;
        if (read.Failed) page.Failed();
        else page.Fill(Rows(read.Value.d, k));
    }

    // Every request of unified mode answers with the whole merged list: the last answer is the one shown.
    private async Task LoadUnified(CancellationToken cancel)
    {
        var page = Pages[0];
        NoticiasData? last = null;
        foreach (var code in NewsRules.UnifiedRequests(context.User))
        {
            var read = await context.Api.News(code, cancel);
            if (cancel.IsCancellationRequested) return;
            if (read.Succeeded) last = read.Value;
        }
        if (last is null && NewsRules.UnifiedRequests(context.User).Count > 0) page.Failed();
        else page.Fill(Rows(NewsRules.NewestFirst(last?.d ?? [], NewsRules.NewsDate), 0));
    }

    private List<NewsRowData> Rows(IReadOnlyList<ItemNoticia> items, int page)
    {
        var user = context.User;
        var unified = user.Botones.agentesUnificados;
        return [.. items.Select((item, i) => new NewsRowData(item, page)
        {
            Index = i,
            Name = $"bNoticia-{i}-{page}-{(item.udalaNotAgente ? "0" : "1")}-{item.agente.Replace('-', '/')}",
            Title = NewsText.Title(item.titulo),
            Body = NewsText.Row(item.descripcion),
            Date = NewsRules.ShowDate(NewsRules.NewsDate(item), user.idioma, context.Time.LocalTimeZone),
            Publisher = item.agenteIzena,
            ShowPublisher = unified,
            Category = item.nombreCategoria,
            CategoryColour = NewsRules.CategoryColour(item.colorCategoria) is { } colour ? new ImmutableSolidColorBrush(colour) : null,
            Editable = NewsRules.MayEdit(item.agente, user),
            Source = item.foto.Length == 0 ? null : new PictureSource(cancel => context.NewsPicture(item.foto, PictureWidth, cancel)),
        })];
    }

    // Only the load that was asked for the item opens it: one it did not find is not opened by a later load.
    private void OpenPending()
    {
        var wanted = pendingOpen;
        pendingOpen = 0;
        if (wanted <= 0) return;
        foreach (var page in Pages)
        {
            if (page.All.FirstOrDefault(r => r.Item.codigo == wanted) is not { } row) continue;
            frame.Reveal(page, row);
            OpenArticle(row);
            return;
        }
    }

    // ---- Unified-mode filter ----

    private void OnTownHallToggle(object? sender, RoutedEventArgs e) => frame.ToggleTownHall();

    private void OnAgentsToggle(object? sender, RoutedEventArgs e) => frame.ToggleAgents();

    private void OnFilterPopup(object? sender, RoutedEventArgs e) => frame.ChooseAgents().Forget();

    // ---- Article and editor ----

    private void OpenArticle(NewsRowData row)
    {
        var article = new ArticleView(context);
        article.EditRequested += code => OpenEditor(code);
        article.Show(ArticleOf(row));
        frame.ShowLayer(article, "news-article");
    }

    private Article ArticleOf(NewsRowData row)
    {
        var item = row.Item;
        var user = context.User;
        var unified = user.Botones.agentesUnificados;
        var code = item.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new Article
        {
            Title = row.Title,
            Header = unified ? item.agenteIzena : row.Date,
            DateLine = unified ? row.Date : "",
            Category = item.nombreCategoria,
            CategoryColour = row.CategoryColour,
            // The merged list's article is plain text with its links; the tabs keep the item's formatting.
            Body = unified ? NewsText.PlainArticle(item.descripcion) : NewsText.Article(item.descripcion),
            Link = item.url,
            LinkName = $"bLinkNoticias-{row.Page}-{row.Index}",
            EditCode = NewsRules.MayEdit(item.agente, user) ? code : null,
            Picture = row.Picture,
            FullPicture = item.foto.Length > 0 ? () => context.NewsPicture(item.foto, 0) : null,
        };
    }

    private void OnCreate(object? sender, RoutedEventArgs e) => OpenEditor(null);

    private void OpenEditor(string? code)
    {
        var editor = new NewsEditor(context);
        editor.Done += changed =>
        {
            CloseLayer();
            if (!changed) return;
            frame.ToFirstTab();
            Load().Forget();
        };
        editor.Closed += CloseLayer;
        frame.ShowLayer(editor, "news-editor");
        (code is null ? editor.OpenNew() : editor.OpenItem(code)).Forget();
    }

    /// <summary>Back from the article or the editor to the lists.</summary>
    public void CloseLayer() => frame.CloseLayer();

    public Control? CurrentLayer => frame.CurrentLayer;
}
