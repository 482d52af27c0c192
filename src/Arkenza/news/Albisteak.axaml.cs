using System.Collections.Specialized;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Media;
using Avalonia.Media.Immutable;
using Avalonia.Threading;

namespace Arkenza.News;

/// <summary>
/// The news view: one tab per source (or one merged list in unified mode), the article over it and the
/// editor for those who write news. Each tab loads its own source; the newest load wins.
/// </summary>
public sealed partial class Albisteak : UserControl, IHubScreen
{
    private const int PictureWidth = 720;

    private readonly NewsContext context;
    private readonly List<NewsPage> pages = [];
    private CancellationTokenSource? loading;
    private int pendingOpen;
    private NewsFilter filter = NewsFilter.All;
    private IDisposable? layerHandle;

    public Albisteak() : this(null!)
    {
    }

    public Albisteak(NewsContext context)
    {
        this.context = context;
        InitializeComponent();
    }

    public IReadOnlyList<NewsPage> Pages => pages;

    /// <summary>The view's last load, for whoever needs to wait for it.</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    public void Opened(Opening opening) => _ = Open(opening.ItemId);

    /// <summary>Opens the view; with <paramref name="itemId"/> above 0 it then opens that item, wherever it is in its list.</summary>
    public Task Open(int itemId = 0)
    {
        CloseLayer();
        return Load(itemId);
    }

    /// <summary>Loads every tab afresh. A load started meanwhile wins; an item still to open stays pending.</summary>
    public Task Load(int itemId = 0)
    {
        if (itemId > 0) pendingOpen = itemId;
        loading?.Cancel();
        loading = new CancellationTokenSource();
        Loading = Run(loading.Token);
        return Loading;
    }

    private async Task Run(CancellationToken cancel)
    {
        var user = context.User;
        var unified = user.Botones.agentesUnificados;
        bCrearNoticias.IsVisible = NewsRules.MayCreate(user);
        panelFiltroAgenteUdala.IsVisible = unified;
        Pager.ShowTitles = !unified;
        var tabs = NewsRules.NewsTabs(user, context.Texts["newsTownHall"]);
        var selected = Pager.CurrentPage;
        pages.Clear();
        foreach (var tab in tabs) pages.Add(new NewsPage(tab, OpenArticle));
        Show(selected);

        if (unified) await LoadUnified(cancel);
        else await Task.WhenAll(pages.Select((page, k) => LoadTab(page, k, cancel)));
        if (cancel.IsCancellationRequested) return;
        if (unified) await ResetFilter();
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
        var page = pages[0];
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
            Summary = NewsText.Summary(item.descripcion),
            Date = NewsRules.ShowDate(NewsRules.NewsDate(item), user.idioma),
            Publisher = item.agenteIzena,
            ShowPublisher = unified,
            Category = item.nombreCategoria,
            CategoryColour = Colours.HexToColor(item.colorCategoria) is { } colour ? new ImmutableSolidColorBrush(colour) : null,
            Editable = NewsRules.MayEdit(item.agente, user),
        })];
    }

    // Pictures are fetched for the rows as they appear, six at a time.
    private void Show(int selected)
    {
        Pager.Pages.Clear();
        foreach (var page in pages)
        {
            page.List.RetryRequested += (_, _) => _ = Load();
            ((INotifyCollectionChanged)page.List.Shown).CollectionChanged += (_, e) =>
            {
                if (e.Action != NotifyCollectionChangedAction.Add || e.NewItems is null) return;
                foreach (NewsRowData row in e.NewItems) _ = LoadPicture(row);
            };
            Pager.AddPage(page.Title, page.List);
        }
        Pager.SetPage(selected);
    }

    private async Task LoadPicture(NewsRowData row)
    {
        if (row.Picture is not null || row.Item.foto.Length == 0) return;
        var picture = await context.NewsPicture(row.Item.foto, PictureWidth);
        Dispatcher.UIThread.Post(() => row.Picture = picture);
    }

    private void OpenPending()
    {
        if (pendingOpen <= 0) return;
        foreach (var page in pages)
        {
            if (page.All.FirstOrDefault(r => r.Item.codigo == pendingOpen) is not { } row) continue;
            pendingOpen = 0;
            Pager.SetPage(pages.IndexOf(page));
            page.Reveal(row);
            OpenArticle(row);
            return;
        }
    }

    // ---- Unified-mode filter ----

    private IEnumerable<string> LoadedAgents =>
        pages.SelectMany(p => p.All).Where(r => !r.Item.udalaNotAgente && r.Item.agente.Length > 0).Select(r => r.Item.agente).Distinct(StringComparer.OrdinalIgnoreCase);

    // The hub's pop-up is rebuilt from the agents just loaded, so that none stays hidden from an older load.
    private async Task ResetFilter()
    {
        filter = NewsFilter.Everyone(LoadedAgents);
        ApplyFilter();
        await context.Hub.LoadFilter(LoadedAgents);
    }

    private void ApplyFilter()
    {
        if (!context.User.Botones.noticiasUdala) filter = filter with { TownHall = false };
        bFiltroUdala.IsChecked = filter.TownHall;
        bFiltroUdala.IsEnabled = context.User.Botones.noticiasUdala;
        bFiltroAgentes.IsChecked = filter.Agents;
        foreach (var page in pages) page.Filter(r => NewsRules.Visible(r.Item.udalaNotAgente, r.Item.agente, filter));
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

    private async void OnFilterPopup(object? sender, RoutedEventArgs e)
    {
        await context.Hub.ShowFilter();
        filter = NewsRules.Choose(filter, context.Hub.Filter.Codes, context.User.Botones.noticiasUdala);
        ApplyFilter();
    }

    // ---- Article and editor ----

    private void OpenArticle(NewsRowData row)
    {
        var article = new ArticleView(context);
        article.EditRequested += code => OpenEditor(code);
        article.Show(ArticleOf(row));
        ShowLayer(article, "news-article");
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
            Body = NewsText.Article(item.descripcion),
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
            if (changed) _ = Load();
        };
        editor.Closed += CloseLayer;
        ShowLayer(editor, "news-editor");
        _ = code is null ? editor.OpenNew() : editor.OpenItem(code);
    }

    private void ShowLayer(Control view, string name)
    {
        CloseLayer();
        Layer.Content = view;
        Layer.IsVisible = true;
        ListArea.IsVisible = false;
        bCrearNoticias.Opacity = 0;
        bCrearNoticias.IsHitTestVisible = false;
        layerHandle = context.Hub.Back.Push(name, CloseLayer);
    }

    /// <summary>Back from the article or the editor to the lists.</summary>
    public void CloseLayer()
    {
        layerHandle?.Dispose();
        layerHandle = null;
        if (Layer.Content is NewsEditor editor) editor.Dispose();
        Layer.Content = null;
        Layer.IsVisible = false;
        ListArea.IsVisible = true;
        bCrearNoticias.Opacity = 1;
        bCrearNoticias.IsHitTestVisible = true;
    }

    public Control? CurrentLayer => Layer.Content as Control;
}
