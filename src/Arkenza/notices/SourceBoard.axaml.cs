using System.ComponentModel;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Interactivity;

namespace Arkenza.Notices;

/// <summary>A row of a merged list: the source it came from and the name its button answers to.</summary>
public abstract class SourceRow
{
    /// <summary>The agent's code; "" for the town hall.</summary>
    public string Agent { get; init; } = "";

    public string AutomationId { get; init; } = "";
}

/// <summary>One agent of the filter pop-up.</summary>
public sealed class FilterChoice(string code, string name, bool chosen) : INotifyPropertyChanged
{
    private bool isChosen = chosen;

    public string Code { get; } = code;

    public string Name { get; } = name;

    public string AutomationId => "bAgenteFiltro-" + Name;

    public bool Chosen
    {
        get => isChosen;
        set
        {
            if (isChosen == value) return;
            isChosen = value;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Chosen)));
        }
    }

    public event PropertyChangedEventHandler? PropertyChanged;
}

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
    private IDisposable? popupLayer;

    public SourceBoard()
    {
        InitializeComponent();
        AddHandler(Button.ClickEvent, OnRowClick);
    }

    /// <summary>Where the pop-up joins the Back stack; set by the screen.</summary>
    public BackStack? Back { get; set; }

    /// <summary>The name a filter entry shows for an agent code.</summary>
    public Func<string, string> AgentName { get; set; } = code => code;

    public IDataTemplate? ItemTemplate { get; set; }

    public SourceFilter Filter { get; } = new();

    public IReadOnlyList<PagedList> Lists => lists;

    public bool FilterOpen => PopUpUnificadoAgentesFiltro.IsVisible;

    /// <summary>A row was pressed.</summary>
    public event Action<SourceRow>? RowOpened;

    /// <summary>The retry of a failed page was pressed.</summary>
    public event Action? RetryRequested;

    /// <summary>Builds the pages; in unified mode one page and the filter bar.</summary>
    public void Setup(IReadOnlyList<NoticeSource> pages, bool unifiedMode)
    {
        unified = unifiedMode;
        panelFiltroAgenteUdala.IsVisible = unified;
        Pager.ShowTitles = !unified && pages.Count > 1;
        Pager.Pages.Clear();
        lists.Clear();
        foreach (var page in pages)
        {
            var list = new PagedList { ItemTemplate = ItemTemplate, PageSize = 20, Name = "lista-" + (page.IsTownHall ? "udala" : page.Code) };
            list.RetryRequested += (_, _) => RetryRequested?.Invoke();
            lists.Add(list);
            Pager.AddPage(page.Title, list);
        }
        rows = [.. pages.Select(_ => new List<SourceRow>())];
        Pager.SetPage(0);
    }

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
            Filter.Reset(rows.SelectMany(r => r).Select(r => r.Agent), townHallAvailable);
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
        bFiltroAgentes.IsChecked = Filter.Agents;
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

    private void OnFilterPopup(object? sender, RoutedEventArgs e) => OpenFilter();

    /// <summary>Opens the agent pop-up: one entry per agent of the rows loaded.</summary>
    public void OpenFilter()
    {
        FilterEntries.ItemsSource = Filter.Known.Select(c => new FilterChoice(c, AgentName(c), Filter.Chosen.Contains(c, StringComparer.OrdinalIgnoreCase))).ToList();
        agenteFalta.IsVisible = Filter.Known.Count == 0;
        PopUpUnificadoAgentesFiltro.IsVisible = true;
        popupLayer = Back?.Push("agent-filter", CloseFilter);
        bAceptarFiltro.Focus();
    }

    // Closing with Back leaves the rows as they were; the accept button applies the choice.
    private void CloseFilter()
    {
        popupLayer?.Dispose();
        popupLayer = null;
        PopUpUnificadoAgentesFiltro.IsVisible = false;
    }

    private void OnFilterAccept(object? sender, RoutedEventArgs e)
    {
        var chosen = (FilterEntries.ItemsSource as IEnumerable<FilterChoice> ?? []).Where(c => c.Chosen).Select(c => c.Code).ToList();
        CloseFilter();
        Filter.Choose(chosen);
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
