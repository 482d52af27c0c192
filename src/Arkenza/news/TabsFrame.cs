using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;

namespace Arkenza.News;

/// <summary>The controls of a news or RSS view that its frame drives.</summary>
public sealed record TabsFrameParts(ScrollSnapRect2 Pager, Control ListArea, ContentControl Layer, ToggleButton TownHallToggle, ToggleButton AgentsToggle);

/// <summary>
/// What the news and RSS views share: their tabs in the pager, the unified-mode filter, and the one layer (article, entry or editor) shown over the lists.
/// </summary>
public sealed class TabsFrame<TPage, TRow> where TPage : TabPage<TRow> where TRow : PictureRow
{
    private readonly NewsContext context;
    private readonly TabsFrameParts parts;
    private readonly Func<TRow, bool> townHallRow;
    private readonly Func<TRow, string> agentOf;
    private readonly bool townHallNeedsNews;
    private readonly List<TPage> pages = [];
    private NewsFilter filter = NewsFilter.All;
    private IDisposable? layerHandle;

    /// <param name="townHallNeedsNews">The town-hall toggle is off and locked while the town publishes no news.</param>
    public TabsFrame(NewsContext context, TabsFrameParts parts, Func<TRow, bool> townHallRow, Func<TRow, string> agentOf, bool townHallNeedsNews)
    {
        this.context = context;
        this.parts = parts;
        this.townHallRow = townHallRow;
        this.agentOf = agentOf;
        this.townHallNeedsNews = townHallNeedsNews;
    }

    /// <summary>The caption that names the town hall's tab.</summary>
    public const string TownHallCaption = "newsTownHall";

    public IReadOnlyList<TPage> Pages => pages;

    public Control? CurrentLayer => parts.Layer.Content as Control;

    /// <summary>The layer was shown (true) or closed (false).</summary>
    public event Action<bool>? LayerChanged;

    /// <summary>Back to the first tab, as every opening and every save or delete of an item starts.</summary>
    public void ToFirstTab() => parts.Pager.SetPage(0);

    /// <summary>
    /// Puts the tabs in the pager, on the tab that was selected (a failed tab's retry stays on it), each showing its loading look; a failed tab's retry
    /// calls <paramref name="reload"/>. The same tabs as last time keep their pages: making the pager afresh took most
    /// of every later opening.
    /// </summary>
    public void Build(IReadOnlyList<NewsTab> tabs, Func<NewsTab, TPage> make, bool unified, Func<Task> reload)
    {
        var selected = parts.Pager.CurrentPage;
        parts.Pager.ShowTitles = !unified;
        if (pages.Count > 0 && pages.Select(p => p.Tab).SequenceEqual(tabs))
        {
            foreach (var page in pages) page.Restart();
            parts.Pager.SetPage(selected);
            return;
        }
        pages.Clear();
        pages.AddRange(tabs.Select(make));
        parts.Pager.Pages.Clear();
        foreach (var page in pages)
        {
            page.List.RetryRequested += (_, _) => reload().Forget();
            parts.Pager.AddPage(page.Title, page.List);
            // The town hall's tab is named by a caption, which follows a language change; agents keep their names.
            if (page.Tab.IsTownHall) page.List.Caption(ScrollSnapRect2.TitleProperty, TownHallCaption);
        }
        parts.Pager.SetPage(selected);
    }

    /// <summary>Shows the tab <paramref name="page"/> with <paramref name="row"/> among its shown rows.</summary>
    public void Reveal(TPage page, TRow row)
    {
        parts.Pager.SetPage(pages.IndexOf(page));
        page.Reveal(row);
    }

    // ---- Unified-mode filter ----

    private IEnumerable<string> LoadedAgents =>
        pages.SelectMany(p => p.All).Where(r => !townHallRow(r) && agentOf(r).Length > 0).Select(agentOf).Distinct(StringComparer.OrdinalIgnoreCase);

    /// <summary>After a load: every row shown, and the hub's pop-up rebuilt from the agents just loaded, so none stays hidden from an older load.</summary>
    public async Task ResetFilter()
    {
        filter = NewsFilter.Everyone(LoadedAgents);
        ApplyFilter();
        await context.Hub.LoadFilter(LoadedAgents);
    }

    private void ApplyFilter()
    {
        var townPublishes = !townHallNeedsNews || context.User.Botones.noticiasUdala;
        if (!townPublishes) filter = filter with { TownHall = false };
        parts.TownHallToggle.IsChecked = filter.TownHall;
        parts.TownHallToggle.IsEnabled = townPublishes;
        parts.AgentsToggle.IsChecked = filter.Agents;
        foreach (var page in pages) page.Filter(r => NewsRules.Visible(townHallRow(r), agentOf(r), filter));
    }

    public void ToggleTownHall()
    {
        filter = filter with { TownHall = !filter.TownHall };
        ApplyFilter();
    }

    /// <summary>The agents toggle, and the pop-up with it: off clears every mark and lets no agent through, on marks every entry and lets each through.</summary>
    public void ToggleAgents()
    {
        var shared = context.Hub.Filter;
        filter = NewsRules.ToggleAgents(filter, shared.Entries.Select(e => e.Code));
        shared.SelectAll(filter.Agents);
        ApplyFilter();
    }

    /// <summary>The hub's agent pop-up; its close button lets through the agents chosen there, Escape or a tap beside it changes nothing.</summary>
    public async Task ChooseAgents()
    {
        if (!await context.Hub.ShowFilter()) return;
        filter = NewsRules.Choose(filter, context.Hub.Filter.Codes, townPublishes: !townHallNeedsNews || context.User.Botones.noticiasUdala);
        ApplyFilter();
    }

    // ---- The layer over the lists ----

    public void ShowLayer(Control view, string name)
    {
        CloseLayer();
        parts.Layer.Content = view;
        parts.Layer.IsVisible = true;
        parts.ListArea.IsVisible = false;
        layerHandle = context.Hub.Back.Push(name, CloseLayer);
        LayerChanged?.Invoke(true);
    }

    /// <summary>Back from the article, entry or editor to the lists.</summary>
    public void CloseLayer()
    {
        layerHandle?.Dispose();
        layerHandle = null;
        if (parts.Layer.Content is IDisposable disposable) disposable.Dispose();
        parts.Layer.Content = null;
        parts.Layer.IsVisible = false;
        parts.ListArea.IsVisible = true;
        LayerChanged?.Invoke(false);
    }
}
