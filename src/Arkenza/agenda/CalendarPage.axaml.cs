using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Media;

namespace Arkenza.Agenda;

/// <summary>
/// One page of the agenda: a source's month grid with its dots, the selected day's events and, on the merged
/// page, the agent filter. Only the newest month and day requests count; older answers are dropped.
/// </summary>
public sealed partial class CalendarPage : UserControl
{
    private readonly AgendaContext context = null!;
    private readonly IAgendaHost host = null!;
    private CancellationTokenSource? monthLoad;
    private CancellationTokenSource? dayLoad;
    private List<itemEvento> monthEvents = [];
    private List<itemEvento> dayEvents = [];
    private List<DayRow> rows = [];
    private (string Fecha, bool Built)? lastDay;
    private AgentFilter filter = AgentFilter.All;
    private bool monthFailed;
    private bool restarting;

    public CalendarPage() => InitializeComponent();

    public CalendarPage(AgendaContext context, IAgendaHost host, AgendaSource source) : this()
    {
        this.context = context;
        this.host = host;
        Source = source;
        Name = "Pagina-" + source.Index;
        Rows.AddHandler(Button.ClickEvent, OnRowClick);
        Grid.MonthChanged += OnMonthChanged;
        Grid.DateSelected += (_, day) => _ = TapDay(day);
        context.Texts.Changed += ShowLabels;
        ShowLabels();
    }

    public AgendaSource Source { get; } = new(0, "", "");

    /// <summary>The month shown.</summary>
    public DateOnly Shown { get; private set; }

    /// <summary>False once the month was reached by navigation: its request then writes the month bare ("2024-6-01").</summary>
    public bool PaddedMonth { get; private set; } = true;

    public DateOnly Selected { get; private set; }

    /// <summary>Code of an event to open once this page lists it, -1 for none.</summary>
    public int Notified { get; private set; } = -1;

    public AgentFilter Filter => filter;

    /// <summary>The month's cells as last drawn, with their dots.</summary>
    public IReadOnlyList<DayCell> Cells { get; private set; } = [];

    /// <summary>The running loads of this page, for tests that wait for a page to settle.</summary>
    public Task Settled { get; private set; } = Task.CompletedTask;

    /// <summary>Back to today with both filter toggles on, loading the month and the day; <paramref name="eventCode"/> opens once listed.</summary>
    public Task Restart(int eventCode)
    {
        filter = AgentFilter.All;
        FilterTownHall.IsChecked = true;
        FilterAgents.IsChecked = true;
        Notified = eventCode >= 0 ? eventCode : -1;
        Selected = context.Today;
        Shown = new DateOnly(Selected.Year, Selected.Month, 1);
        PaddedMonth = true;
        restarting = true;
        Grid.ShowMonth(Shown);
        restarting = false;
        return LoadMonth();
    }

    private Task LoadMonth() => Settled = LoadMonthCore();

    private async Task LoadMonthCore()
    {
        monthLoad?.Cancel();
        dayLoad?.Cancel();
        var cancel = (monthLoad = new CancellationTokenSource()).Token;
        FilterBar.IsVisible = context.Unified;
        ShowLabels();
        rows = [];
        dayEvents = [];
        lastDay = null;
        ShowRows(loading: false, failed: false);
        if (Source.Nothing)
        {
            monthEvents = [];
            DrawGrid();
            EmptyText.Bind(TextBlock.TextProperty, EmptyText.GetResourceObservable("AgendaSinPaginas"));
            Empty.IsVisible = true;
            return;
        }
        var (first, last) = AgendaRules.MonthRange(Shown.Year, Shown.Month, PaddedMonth);
        var answer = await context.Api.Events(AgendaRules.RequestCode(Source), first, last, userBeforeAdmin: false, cancel);
        if (cancel.IsCancellationRequested) return;
        monthFailed = answer.Failed;
        monthEvents = answer.TryGet(out var list) ? list.d : [];
        if (context.Unified) filter = AgendaRules.Loaded(filter, monthEvents, context.User.Botones.agendaUdala);
        ShowFilter();
        DrawGrid();
        if (Selected.Year == Shown.Year && Selected.Month == Shown.Month)
            await ListDay(AgendaRules.DayText(Selected, padded: false), built: true);
        else
            ShowRows(loading: false, failed: false);
    }

    private void DrawGrid()
    {
        var shown = context.Unified ? monthEvents.Where(e => AgendaRules.Shows(filter, e)).ToList() : monthEvents;
        Cells = AgendaRules.Month(Shown.Year, Shown.Month, shown, Selected);
        Grid.ClearLooks();
        foreach (var cell in Cells)
        {
            if (cell.Date is not { } day) continue;
            if (Source.Nothing) Grid.SetLook(day, new DayLook(Enabled: false));
            else if (cell.Dots.Count > 0)
                Grid.SetLook(day, new DayLook(cell.Dots.Select(d => (IBrush)EventRowItem.Brushes.Of(d.Color, 255)).ToList()));
        }
        Grid.SelectedDate = Cells.Any(c => c.Selected) ? Selected : null;
        Grid.Today = context.Today;
        MonthFailed.IsVisible = monthFailed;
    }

    /// <summary>The grid's month and weekday captions: the agenda names its months as the town's calendar does.</summary>
    private void ShowLabels()
    {
        if (context is null) return;
        for (var m = 1; m <= 12; m++) Resources["Mes" + m] = AgendaRules.MonthName(m, context.User.idioma);
        Resources["MesAno"] = context.Spanish ? "{1} {0}" : "{0} {1}";
        var inMonth = Selected.Year == Shown.Year && Selected.Month == Shown.Month;
        DayTitle.Text = inMonth ? DayCaption(Selected) : context.Texts["AgendaElegirDia"];
    }

    private string DayCaption(DateOnly day)
    {
        var month = AgendaRules.MonthName(day.Month, context.User.idioma).ToLowerInvariant();
        return context.Spanish ? day.Day + " de " + month : char.ToUpperInvariant(month[0]) + month[1..] + "k " + day.Day;
    }

    /// <summary>
    /// The day's events; an empty day lists what is left of its month instead. A page being built asks for the
    /// day bare ("2024-3-7"), a tap asks for it padded ("2024-03-07"), and the rows' day numbers follow.
    /// </summary>
    private async Task ListDay(string fecha, bool built)
    {
        dayLoad?.Cancel();
        var cancel = (dayLoad = new CancellationTokenSource()).Token;
        lastDay = (fecha, built);
        rows = [];
        ShowRows(loading: true, failed: false);
        var code = AgendaRules.RequestCode(Source);
        var day = AgendaRules.ParseDay(fecha)!.Value;
        var answer = await context.Api.Events(code, fecha, fecha, userBeforeAdmin: false, cancel);
        if (cancel.IsCancellationRequested) return;
        if (answer.Failed)
        {
            ShowRows(loading: false, failed: true);
            return;
        }
        dayEvents = answer.Value.d;
        rows = [.. AgendaRules.DayRows(dayEvents, fecha, context.Unified)];
        RestOfMonth.IsVisible = false;
        if (rows.Count == 0)
        {
            var last = AgendaRules.LastOfMonth(day).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            var rest = await context.Api.Events(code, fecha, last, userBeforeAdmin: built, cancel);
            if (cancel.IsCancellationRequested) return;
            if (rest.Failed)
            {
                ShowRows(loading: false, failed: true);
                return;
            }
            dayEvents = rest.Value.d;
            rows = [.. AgendaRules.RestOfMonthRows(dayEvents, day, context.Unified)];
            RestOfMonth.IsVisible = true;
        }
        if (context.Unified)
        {
            filter = AgendaRules.Loaded(filter, dayEvents, context.User.Botones.agendaUdala);
            ShowFilter();
            DrawGrid();
        }
        ShowRows(loading: false, failed: false);
        if (built) OpenNotified();
    }

    /// <summary>The notified event opens from the first page that lists it, once per opening of the agenda.</summary>
    private void OpenNotified()
    {
        if (Notified < 0) return;
        var code = Notified.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var row = rows.FirstOrDefault(r => r.Event.codigo == code);
        if (row is null || !host.ClaimNotification()) return;
        Notified = -1;
        host.OpenEvent(row.Event);
    }

    private void ShowRows(bool loading, bool failed)
    {
        var shown = context.Unified ? rows.Where(r => AgendaRules.Shows(filter, r.Event)).ToList() : rows;
        Rows.ItemsSource = shown.Select(r => new EventRowItem(r)).ToList();
        Loading.IsVisible = loading;
        Failed.IsVisible = failed;
        var listed = lastDay is not null && !loading && !failed;
        Empty.IsVisible = listed && shown.Count == 0;
        if (!listed) RestOfMonth.IsVisible = false;
    }

    private void ShowFilter()
    {
        if (!context.Unified) return;
        PrepareFilterPopup();
        FilterTownHall.IsChecked = filter.TownHall;
        FilterTownHall.IsEnabled = context.User.Botones.agendaUdala;
        FilterAgents.IsChecked = filter.Agents;
    }

    // ---- navigation ----

    /// <summary>A year on or back keeps the selected day, so the new month marks none and lists nothing.</summary>
    public Task MoveYears(int years)
    {
        Grid.ShowMonth(Shown.AddYears(years));
        return Settled;
    }

    /// <summary>A month on or back selects today in today's month, else the 1st.</summary>
    public Task MoveMonths(int months)
    {
        Grid.ShowMonth(Shown.AddMonths(months));
        return Settled;
    }

    /// <summary>The grid's own steps: a move of twelve months is the year buttons'.</summary>
    private void OnMonthChanged(object? sender, DateOnly month)
    {
        if (restarting || context is null) return;
        var months = (month.Year - Shown.Year) * 12 + month.Month - Shown.Month;
        Shown = month;
        PaddedMonth = false;
        if (Math.Abs(months) != 12)
        {
            var today = context.Today;
            Selected = today.Year == Shown.Year && today.Month == Shown.Month ? today : Shown;
        }
        _ = LoadMonth();
    }

    /// <summary>A tapped day lists its events, asked for with the month and day two-digit.</summary>
    public Task TapDay(DateOnly date)
    {
        if (Source.Nothing) return Task.CompletedTask;
        Selected = date;
        DrawGrid();
        ShowLabels();
        return Settled = ListDay(AgendaRules.DayText(date, padded: true), built: false);
    }

    private void OnRetry(object? sender, RoutedEventArgs e)
    {
        if (lastDay is { } d) Settled = ListDay(d.Fecha, d.Built);
        else _ = LoadMonth();
    }

    private void OnRowClick(object? sender, RoutedEventArgs e)
    {
        if ((e.Source as Control)?.DataContext is EventRowItem item)
        {
            e.Handled = true;
            host.OpenEvent(item.Row.Event);
        }
    }

    // ---- the merged page's filter ----

    private void OnFilterTownHall(object? sender, RoutedEventArgs e)
    {
        filter = filter with { TownHall = FilterTownHall.IsChecked == true };
        ApplyFilter();
    }

    /// <summary>Switching the agents off empties the active list; switching them on shows every agent of the month.</summary>
    private void OnFilterAgents(object? sender, RoutedEventArgs e)
    {
        var on = FilterAgents.IsChecked == true;
        filter = on
            ? filter with { Agents = true, Active = KnownAgents().Select(a => a.Code).ToList() }
            : filter with { Agents = false, Active = [] };
        ApplyFilter();
    }

    private List<FilterAgentItem> KnownAgents() => monthEvents.Concat(dayEvents)
        .Where(e => e.udalaNotAgente && e.agente.Length > 0)
        .GroupBy(e => e.agente, StringComparer.Ordinal)
        .Select(g => new FilterAgentItem(g.Key, g.First().agenteIzena is { Length: > 0 } n ? n : g.Key, filter.Active.Contains(g.Key)))
        .OrderBy(a => a.Name, StringComparer.CurrentCulture)
        .ToList();

    /// <summary>The popup lists the month's and the day's agents, marked as the filter stands.</summary>
    public void PrepareFilterPopup()
    {
        var agents = KnownAgents();
        FilterAgentsList.ItemsSource = agents;
        agenteFalta.IsVisible = agents.Count == 0;
    }

    private void OnFilterAccept(object? sender, RoutedEventArgs e)
    {
        var chosen = (FilterAgentsList.ItemsSource as IEnumerable<FilterAgentItem> ?? []).Where(a => a.Active).Select(a => a.Code).ToList();
        filter = filter with { Active = chosen, Agents = filter.Agents || chosen.Count > 0 };
        FilterChoose.Flyout?.Hide();
        ApplyFilter();
    }

    private void ApplyFilter()
    {
        filter = AgendaRules.Settle(filter, context.User.Botones.agendaUdala);
        ShowFilter();
        DrawGrid();
        ShowRows(loading: false, failed: Failed.IsVisible);
    }
}

/// <summary>What a page asks of the agenda around it.</summary>
public interface IAgendaHost
{
    void OpenEvent(itemEvento e);

    /// <summary>True for the first page that opens the notified event; false for every later one.</summary>
    bool ClaimNotification();
}
