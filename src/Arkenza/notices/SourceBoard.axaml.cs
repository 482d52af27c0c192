using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Interactivity;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Notices;

/// <summary>A row of a merged list: the source it came from and the name its button answers to.</summary>
public abstract class SourceRow
{
    /// <summary>The agent's code; "" for the town hall.</summary>
    public string Agent { get; init; } = "";

    public string AutomationId { get; init; } = "";
}

/// <summary>
/// What a merged list asks of its sources: which codes to ask, one after another ("" is the town hall), how to
/// read one, whether its answer is shown, each item's date, and the row an item makes (item, source, page and
/// position in the merged order).
/// </summary>
public sealed record SourceQuery<TItem>(
    IReadOnlyList<string> Requested,
    Func<string, CancellationToken, Task<Result<List<TItem>>>> Read,
    Func<string, bool> Used,
    Func<TItem, string> Fecha,
    Func<TItem, string, int, int, SourceRow> Row,
    bool TownHallAvailable);

/// <summary>
/// The list screen of a feature that several sources publish to: one page per source under the pager's titles,
/// or one merged page with the unified-mode filter (town-hall toggle, agents toggle, agent pop-up). A source that
/// could not be read leaves the others' rows and shows a short error line.
/// </summary>
public sealed partial class SourceBoard : UserControl
{
    private readonly List<PagedList> lists = [];
    private List<SourceRow>[] rows = [];
    private bool unified;
    private IHub? hub;
    private readonly LatestLoad loading = new();

    public SourceBoard()
    {
        InitializeComponent();
        AddHandler(Button.ClickEvent, OnRowClick);
    }

    /// <summary>The hub, whose agent pop-up the unified filter uses; set by the screen.</summary>
    public IHub? Hub
    {
        get => hub;
        set
        {
            hub = value;
            Filter = new SourceFilter(value?.Filter ?? new AgentFilter());
        }
    }

    public IDataTemplate? ItemTemplate { get; set; }

    /// <summary>
    /// Sets the board up for its screen: the hub, the control a row is, what a pressed row does, the retry, and which
    /// fresh row shows just what the one at its place did (that one then stays as drawn).
    /// </summary>
    public void Attach<TRow>(IHub screenHub, Func<Control> row, Action<TRow> opened, Func<Task> reload, Func<TRow, TRow, bool> same) where TRow : SourceRow
    {
        Hub = screenHub;
        ItemTemplate = new FuncDataTemplate<TRow>((_, _) => row());
        sameRow = (a, b) => a is TRow x && b is TRow y && same(x, y);
        RowOpened += pressed => { if (pressed is TRow own) opened(own); };
        RetryRequested += () => reload().Forget();
    }

    public SourceFilter Filter { get; private set; } = new(new AgentFilter());

    public IReadOnlyList<PagedList> Lists => lists;

    /// <summary>A row was pressed.</summary>
    public event Action<SourceRow>? RowOpened;

    /// <summary>The retry of a failed page was pressed.</summary>
    public event Action? RetryRequested;

    private List<AgentSource> builtFor = [];
    private Func<object, object, bool>? sameRow;

    /// <summary>Builds the pages; in unified mode one page and the filter bar.</summary>
    public void Setup(IReadOnlyList<AgentSource> pages, bool unifiedMode)
    {
        unified = unifiedMode;
        panelFiltroAgenteUdala.IsVisible = unified;
        // Per-agent tabs always name their pages, a single one too.
        Pager.ShowTitles = !unified;
        // The same sources keep their pages, which the load that follows empties and fills again: making the
        // pager afresh took most of every later opening.
        var same = lists.Count > 0 && pages.SequenceEqual(builtFor);
        builtFor = [.. pages];
        if (same)
        {
            rows = [.. pages.Select(_ => new List<SourceRow>())];
            Pager.SetPage(0);
            return;
        }
        Pager.Pages.Clear();
        lists.Clear();
        foreach (var page in pages)
        {
            // Each source comes whole from the backend, and its rows show at once.
            var list = new PagedList { ItemTemplate = ItemTemplate, Whole = true, Name = "lista-" + (page.IsTownHall ? "udala" : page.Code), SameRow = sameRow };
            list.RetryRequested += (_, _) => RetryRequested?.Invoke();
            lists.Add(list);
            Pager.AddPage(page.Title, list);
        }
        rows = [.. pages.Select(_ => new List<SourceRow>())];
        Pager.SetPage(0);
    }

    /// <summary>
    /// Builds the pages and loads every source in turn, then shows the rows newest first, each under its own
    /// source's page. A newer load drops this one; a source that fails leaves the others' rows.
    /// </summary>
    public async Task Load<TItem>(IReadOnlyList<AgentSource> pages, bool unifiedMode, SourceQuery<TItem> query)
    {
        var ticket = loading.Start();
        var cancel = ticket.Token;
        Setup(pages, unifiedMode);
        ShowLoading();
        var found = new List<Found<TItem>>();
        var failed = false;
        // One source after another, as the backend expects.
        foreach (var code in query.Requested)
        {
            var read = await query.Read(code, cancel);
            if (!ticket.IsCurrent) return;
            var used = query.Used(code);
            if (read.Failed)
            {
                failed |= used;
                continue;
            }
            if (!used || SourceRules.PageOf(pages, code, unifiedMode) is not { } page) continue;
            foreach (var item in read.Value) found.Add(new Found<TItem>(item, code, page));
        }
        var rows = pages.Select(_ => new List<SourceRow>()).ToList();
        var position = 0;
        foreach (var (item, agent, page) in SourceRules.NewestFirst(found, f => query.Fecha(f.Item)))
            rows[page].Add(query.Row(item, agent, page, position++));
        Fill(rows, failed, query.TownHallAvailable);
    }

    // A class, not a tuple: the lists and queries over a tuple with a number in it were compiled at the first opening
    // of each board, while it opened.
    private sealed record Found<TItem>(TItem Item, string Agent, int Page);

    public void ShowLoading()
    {
        ErrorLine.IsVisible = false;
        foreach (var list in lists) list.ShowLoading();
    }

    /// <summary>
    /// Shows the rows of each page. With <paramref name="failed"/> the rows read stay and the error line shows;
    /// a page left without rows then shows the failed look.
    /// </summary>
    public void Fill(IReadOnlyList<List<SourceRow>> pageRows, bool failed, bool townHallAvailable = true)
    {
        rows = [.. pageRows];
        ErrorLine.IsVisible = failed && rows.Any(r => r.Count > 0);
        if (unified)
        {
            var codes = Filter.Reset(rows.SelectMany(r => r).Select(r => r.Agent), townHallAvailable);
            // The hub builds the pop-up's entries, one agent card after another.
            if (hub is not null) hub.LoadFilter(codes).Forget();
            ShowFilterState();
        }
        for (var i = 0; i < lists.Count; i++)
        {
            var shown = i < rows.Length ? rows[i] : [];
            if (failed && shown.Count == 0) lists[i].ShowFailed();
            else Show(i);
        }
    }

    private void Show(int page)
    {
        var shown = rows[page].Where(r => !unified || Filter.Shows(r.Agent)).ToList<object>();
        lists[page].SetItems(shown);
    }

    private void ApplyFilter()
    {
        ShowFilterState();
        if (lists.Count > 0 && rows.Length > 0 && lists[0].Look != ListLook.Failed) Show(0);
    }

    private void ShowFilterState()
    {
        bFiltroUdala.IsEnabled = Filter.TownHallAvailable;
        bFiltroUdala.IsChecked = Filter.TownHall;
        bFiltroAgentes.IsChecked = Filter.AgentsOn;
    }

    private void OnTownHallToggle(object? sender, RoutedEventArgs e)
    {
        Filter.ToggleTownHall();
        ApplyFilter();
    }

    private void OnAgentsToggle(object? sender, RoutedEventArgs e)
    {
        Filter.ToggleAgents();
        ApplyFilter();
    }

    private void OnFilterPopup(object? sender, RoutedEventArgs e)
    {
        if (OpenFilterCommand.CanExecute(null)) OpenFilterCommand.Execute(null);
    }

    /// <summary>Opens the hub's agent pop-up; its choice applies through its close button only.</summary>
    [RelayCommand]
    public async Task OpenFilter()
    {
        if (hub is null || !await hub.ShowFilter()) return;
        Filter.Chosen();
        ApplyFilter();
    }

    private void OnRowClick(object? sender, RoutedEventArgs e)
    {
        if (e.Source is Button { DataContext: SourceRow row } button && button.Classes.Contains("cardbutton"))
        {
            e.Handled = true;
            RowOpened?.Invoke(row);
        }
    }
}
