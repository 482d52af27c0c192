using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Media;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Agenda;

/// <summary>
/// One page of the agenda: a source's month grid with its dots, the selected day's events and, on the merged
/// page, the agent filter. Only the newest month and day requests count; older answers are dropped.
/// </summary>
public sealed partial class CalendarPage : UserControl
{
    private readonly AgendaContext context = null!;
    private readonly IAgendaHost host = null!;
    private readonly LatestLoad monthLoad = new();
    private readonly LatestLoad dayLoad = new();
    private List<itemEvento> monthEvents = [];
    private List<itemEvento> dayEvents = [];
    private List<DayRow> rows = [];
    private (string Fecha, bool Built)? lastDay;
    private FilterToggles toggles = FilterToggles.All;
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
        Grid.DateSelected += (_, day) => TapDay(day).Forget();
        context.Texts.Follow(this, ShowLabels);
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

    /// <summary>The merged page's two toggles.</summary>
    public FilterToggles Toggles => toggles;

    /// <summary>The agents the merged page lets through: the hub's filter, shared by every merged list.</summary>
    private AgentFilter Active => context.Hub.Filter;

    /// <summary>The month's cells as last drawn, with their dots.</summary>
    public IReadOnlyList<DayCell> Cells { get; private set; } = [];

    /// <summary>The running loads of this page, for tests that wait for a page to settle.</summary>
    public Task Settled { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Back to today with both filter toggles on, loading the month and the day; <paramref name="eventCode"/> opens
    /// once listed. On the merged page the town's switch rules the town-hall toggle at once, before the month comes.
    /// </summary>
    public Task Restart(int eventCode)
    {
        toggles = FilterToggles.All;
        FilterTownHall.IsChecked = true;
        FilterAgents.IsChecked = true;
        if (context.Unified) Settle();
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
        dayLoad.Cancel();
        var ticket = monthLoad.Start();
        var cancel = ticket.Token;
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
        if (!ticket.IsCurrent) return;
        monthFailed = answer.Failed;
        if (!answer.TryGet(out var list))
        {
            // A month that cannot be read lists no day and leaves the filter as it was; trying again reads both.
            monthEvents = [];
            DrawGrid();
            ShowRows(loading: false, failed: true);
            return;
        }
        monthEvents = list.d;
        // The month's agents make the filter afresh, so that none of them loses its dots for want of a row today;
        // the pop-up's entries are rebuilt from them while the day loads.
        var entries = Task.CompletedTask;
        if (context.Unified)
        {
            Active.Reset(AgendaRules.AgentCodes(monthEvents));
            entries = context.Hub.LoadFilter([.. Active.Codes]);
            Settle();
        }
        DrawGrid();
        if (Selected.Year == Shown.Year && Selected.Month == Shown.Month)
            await ListDay(AgendaRules.DayText(Selected, padded: false), built: true);
        else
            ShowRows(loading: false, failed: false);
        await entries;
    }

    private void DrawGrid()
    {
        // A day draws its first four events; the merged page's filter then hides some of those, and no later
        // event takes a hidden one's place.
        var cells = AgendaRules.Month(Shown.Year, Shown.Month, monthEvents, Selected);
        Cells = context.Unified ? AgendaRules.Filtered(cells, toggles, Active) : cells;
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
        for (var m = 1; m <= 12; m++) Caption("Mes" + m, AgendaRules.MonthName(m, context.User.idioma));
        Caption("MesAno", context.Spanish ? "{1} {0}" : "{0} {1}");
        var inMonth = Selected.Year == Shown.Year && Selected.Month == Shown.Month;
        DayTitle.Text = inMonth ? AgendaRules.DayCaption(Selected, context.User.idioma) : context.Texts["AgendaElegirDia"];
    }

    // Every change of a resource walks the whole page to refresh what uses it, so one that stands is left alone.
    private void Caption(string key, string text)
    {
        if (!Resources.TryGetValue(key, out var now) || !Equals(now, text)) Resources[key] = text;
    }

    /// <summary>
    /// The day's events; an empty day lists what is left of its month instead. A page being built asks for the
    /// day bare ("2024-3-7"), a tap asks for it padded ("2024-03-07"), and the rows' day numbers follow.
    /// </summary>
    private async Task ListDay(string fecha, bool built)
    {
        var ticket = dayLoad.Start();
        var cancel = ticket.Token;
        lastDay = (fecha, built);
        rows = [];
        ShowRows(loading: true, failed: false);
        var code = built ? AgendaRules.RequestCode(Source) : AgendaRules.TappedDayCode(Source);
        var day = AgendaRules.ParseDay(fecha)!.Value;
        var answer = await context.Api.Events(code, fecha, fecha, userBeforeAdmin: false, cancel, built ? null : AgendaApi.TappedDay);
        if (!ticket.IsCurrent) return;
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
            if (!ticket.IsCurrent) return;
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
            // The listed agents pass the filter again, as the list is drawn.
            Active.Reset([.. Active.Codes, .. AgendaRules.AgentCodes(dayEvents)]);
            Settle();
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
        var shown = context.Unified ? rows.Where(r => Shows(r.Event)).ToList() : rows;
        Rows.ItemsSource = shown.Select(r => new EventRowItem(r)).ToList();
        Loading.IsVisible = loading;
        // A hidden indeterminate bar keeps animating, and the idle window kept drawing for it.
        LoadingBar.IsIndeterminate = loading;
        Failed.IsVisible = failed;
        var listed = lastDay is not null && !loading && !failed;
        Empty.IsVisible = listed && shown.Count == 0;
        if (!listed) RestOfMonth.IsVisible = false;
    }

    private bool Shows(itemEvento e) => AgendaRules.Shows(toggles, Active, e);

    /// <summary>The toggles as the town's switch and the filter's agents leave them, shown on the bar.</summary>
    private void Settle()
    {
        toggles = AgendaRules.Settle(toggles, context.User.Botones.agendaUdala, Active.Codes.Count);
        FilterTownHall.IsChecked = toggles.TownHall;
        FilterTownHall.IsEnabled = context.User.Botones.agendaUdala;
        FilterAgents.IsChecked = toggles.Agents;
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
        LoadMonth().Forget();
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

    /// <summary>Trying again reads the month too when it failed, else only the day.</summary>
    private void OnRetry(object? sender, RoutedEventArgs e)
    {
        if (lastDay is { } d && !monthFailed) Settled = ListDay(d.Fecha, d.Built);
        else LoadMonth().Forget();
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
        toggles = toggles with { TownHall = FilterTownHall.IsChecked == true };
        ApplyFilter();
    }

    /// <summary>
    /// Switching the agents off lets none through; switching them on lets through every agent of the pop-up. An
    /// agent without an entry (its card could not be read) comes back with the next day list that names it.
    /// </summary>
    private void OnFilterAgents(object? sender, RoutedEventArgs e)
    {
        var on = FilterAgents.IsChecked == true;
        toggles = toggles with { Agents = on };
        Active.SelectAll(on);
        ApplyFilter();
    }

    private void OnFilterChoose(object? sender, RoutedEventArgs e)
    {
        if (ChooseFilterCommand.CanExecute(null)) ChooseFilterCommand.Execute(null);
    }

    /// <summary>The hub's pop-up of agents; whatever it leaves in the filter shows once it closes.</summary>
    [RelayCommand]
    private async Task ChooseFilter()
    {
        await context.Hub.ShowFilter();
        ApplyFilter();
    }

    private void ApplyFilter()
    {
        Settle();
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
