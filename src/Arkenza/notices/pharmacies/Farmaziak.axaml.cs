using System.Globalization;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Notices.Pharmacies;

/// <summary>
/// The pharmacies of a day under the month grid: those open by day and those on duty at night. It opens on today;
/// a tapped day loads that day, and the newest day asked for wins.
/// </summary>
public sealed partial class Farmaziak : UserControl, IHubScreen
{
    private readonly NoticesContext context = null!;
    private readonly PharmaciesApi api = null!;
    private string? lastTapped;

    public Farmaziak() => InitializeComponent();

    public Farmaziak(NoticesContext context) : this()
    {
        this.context = context;
        api = new PharmaciesApi(context.Backend, context.User);
        LoadCommand = new AsyncRelayCommand<DayAsked>(asked => Run(asked!));
        listaFarmaziaDia.ItemTemplate = new FuncDataTemplate<object>((item, _) => item switch
        {
            PharmacyHeading h => Widgets.Text(h.Key, "heading"),
            _ => new PharmacyRow(),
        }, supportsRecycling: false);
        listaFarmaziaDia.EmptyKey = "farmaciasVacio";
        // A pharmacy's row is its entry alone, a heading its caption: unchanged ones stay as drawn.
        listaFarmaziaDia.SameRow = (a, b) => a is PharmacyRowData x ? b is PharmacyRowData y && x.Row == y.Row : Equals(a, b);
        listaFarmaziaDia.RetryRequested += (_, _) => Load(Shown).Forget();
        CalendarController2.DateSelected += (_, day) => Tap(day).Forget();
        // Moving to another month forgets the last tap, so that day loads again when it is tapped next.
        CalendarController2.MonthChanged += (_, _) => lastTapped = null;
        context.Texts.Follow(this, ShowTitle);
    }

    public MonthGrid Calendar => CalendarController2;

    public PagedList List => listaFarmaziaDia;

    /// <summary>The day whose pharmacies are shown.</summary>
    public DateOnly Shown { get; private set; }

    /// <summary>
    /// Reads the pharmacies of a day; the newest day asked for wins. Every load of the screen runs through it, so
    /// whoever needs to wait for the last one awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand LoadCommand { get; } = null!;

    // A day as the backend is asked for it: day and month are written with or without leading zeros by who asks.
    private sealed record DayAsked(DateOnly Day, string Dia, string Mes);

    /// <summary>Back to today: the grid shows this month with today picked, and today's list loads.</summary>
    public Task Open()
    {
        var today = DateOnly.FromDateTime(context.Now);
        lastTapped = null;
        CalendarController2.Today = today;
        CalendarController2.SelectedDate = today;
        CalendarController2.ShowMonth(today);
        // On opening the numbers go without leading zeros.
        return Load(today, today.Day.ToString(CultureInfo.InvariantCulture), today.Month.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A day of the grid; the same day tapped twice in a row loads once.</summary>
    public Task Tap(DateOnly day)
    {
        var text = day.ToString("dd'/'MM'/'yyyy", CultureInfo.InvariantCulture);
        if (text == lastTapped) return LoadCommand.ExecutionTask ?? Task.CompletedTask;
        lastTapped = text;
        // From the calendar day and month go with two digits.
        return Load(day, day.Day.ToString("00", CultureInfo.InvariantCulture), day.Month.ToString("00", CultureInfo.InvariantCulture));
    }

    private Task Load(DateOnly day) => Load(day, day.Day.ToString(CultureInfo.InvariantCulture), day.Month.ToString(CultureInfo.InvariantCulture));

    private Task Load(DateOnly day, string dia, string mes) => LoadCommand.ExecuteAsync(new DayAsked(day, dia, mes));

    private Task Run(DayAsked asked)
    {
        var day = asked.Day;
        Shown = day;
        ShowTitle();
        return listaFarmaziaDia.Load(async cancel =>
        {
            var read = await api.Day(asked.Dia, asked.Mes, day.Year.ToString(CultureInfo.InvariantCulture), cancel);
            if (read.Failed) return null;
            var entries = PharmacyRules.Rows(read.Value.d, day);
            var items = new List<object>();
            AddList(items, "farmaciasDeDia", entries.Where(e => e.Day));
            AddList(items, "farmaciasDeNoche", entries.Where(e => !e.Day));
            return items;
        });
    }

    private void AddList(List<object> items, string heading, IEnumerable<PharmacyEntry> entries)
    {
        var list = entries.ToList();
        if (list.Count == 0) return;
        items.Add(new PharmacyHeading(heading));
        items.AddRange(list.Select(e => new PharmacyRowData(e, context.Hub.OpenLink)));
    }

    // Composed of a caption and a date in the session's language: written anew at each language change.
    private void ShowTitle() => DayTitle.Text = string.Format(CultureInfo.InvariantCulture, context.Texts["farmaciasDia"], AlertsDate(Shown));

    private string AlertsDate(DateOnly day) => Wire.Dates.cambiarFechaIdioma(day.ToDateTime(TimeOnly.MinValue), context.User.idioma);

    /// <summary>Each opening from the hub starts afresh.</summary>
    public void Opened(Opening opening) => Open().Forget();
}
