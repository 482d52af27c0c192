using System.ComponentModel;
using System.Globalization;
using Arkenza.Agenda;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Media;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.EventEditor;

/// <summary>
/// The event form's state: a new event, a stored one opened for a change, or a copy of one. The fields bind to
/// its <see cref="EventForm"/>, so an incomplete or refused save leaves everything as typed; a second press while
/// sending does nothing.
/// </summary>
public sealed partial class EventEditorModel : ObservableObject
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private readonly EditorContext context;
    private readonly CancellationTokenSource life = new();
    // The counters whose box holds no whole number: a save then finds the form incomplete.
    private readonly HashSet<string> unreadable = [];
    private List<ItemCat> categories = [];
    private List<ItemCat> groups = [];
    private bool choicesRead;

    public EventEditorModel(EditorContext context)
    {
        this.context = context;
        Form = NewForm();
        Form.PropertyChanged += OnFormChanged;
        SpanishShown = LinksSpanish = true;
    }

    /// <summary>The editor wrote something: the agenda reloads.</summary>
    public event Action? Saved;

    [ObservableProperty] public partial EventForm Form { get; private set; }

    /// <summary>The shown section: 0 the event, 1 the dates, 2 the information.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(OnEvent), nameof(OnDates), nameof(OnInformation))]
    public partial int Section { get; set; }

    /// <summary>The language of the shown title and description (true: Spanish).</summary>
    [ObservableProperty] public partial bool SpanishShown { get; set; }

    /// <summary>The language of the shown link fields.</summary>
    [ObservableProperty] public partial bool LinksSpanish { get; set; }

    /// <summary>A save found no title: both title boxes are marked.</summary>
    [ObservableProperty] public partial bool TitleMarked { get; private set; }

    [ObservableProperty] public partial bool EndBeforeStart { get; private set; }

    /// <summary>A save found this description missing: its box is marked.</summary>
    [ObservableProperty] public partial bool DescriptionEsMarked { get; private set; }

    [ObservableProperty] public partial bool DescriptionEuMarked { get; private set; }

    /// <summary>A save found the start or the end date empty: its field is marked.</summary>
    [ObservableProperty] public partial bool StartMarked { get; private set; }

    [ObservableProperty] public partial bool EndMarked { get; private set; }

    /// <summary>The form's own warning, shown over the save button for a notice's time; null when none.</summary>
    [ObservableProperty] public partial string? Warning { get; private set; }

    /// <summary>The point pick is open over the form.</summary>
    [ObservableProperty] public partial bool MapShown { get; set; }

    /// <summary>The stored photo, once it arrived; a newly picked one shows instead.</summary>
    [ObservableProperty] public partial IImage? StoredPicture { get; private set; }

    /// <summary>The categories and groups have arrived (or failed to).</summary>
    public Task ChoicesRead { get; private set; } = Task.CompletedTask;

    public CancellationToken Life => life.Token;

    public bool OnEvent => Section == 0;

    public bool OnDates => Section == 1;

    public bool OnInformation => Section == 2;

    public string Heading => Texts[Form.Editing ? "lblEditarEvento" : "lblNuevoEvento"];

    public string SaveCaption => Texts[Form.Editing ? "bGuardarCambios" : "bGuardarEvento"];

    /// <summary>The save button carries the stored event and its series, as the backend's codes name them.</summary>
    public string SaveId => "bGuardarEvento-" + Form.EventCode.ToString(Invariant) + "-" + Math.Max(0, Form.SeriesCode).ToString(Invariant);

    /// <summary>Empty, the start and end show today as a hint, in the language's order without leading zeros.</summary>
    public string DateHint => EventRules.LoadedField(context.Now, Idioma);

    public string CategoryText => Form.Category != -1 && Form.CategoryName.Length > 0 ? Form.CategoryName
        : Texts[categories.Count == 0 && choicesRead ? "lblSinCategoriasEvento" : "lblElegirCategoria"];

    public bool CategoryOffered => categories.Count > 0;

    public string ScopeText => Texts[EventRules.ScopeCaption(Form.Scope, context.User)];

    public bool ScopeOffered => EventRules.OffersEveryone(context.User);

    public bool GroupsShown => !EventRules.GroupsDropWith(Form.Scope, context.User);

    public bool NoGroups => groups.Count == 0;

    public IEnumerable<(string Code, string Name)> GroupChoices => groups.Select(g => (g.codigo.ToString(Invariant), g.nombre));

    /// <summary>The chosen groups' names, each followed by ",", as the backend lists them.</summary>
    public string GroupNames => EventRules.GroupText(groups, Form.Groups);

    public bool HasPoint => Form.Latitude.Trim() is not ("" or "0");

    public string PointText => Texts[HasPoint ? "lblPunto" : "lblSinPunto"];

    // ---- the series ----

    public string IntervalCaption => Texts[Form.Rule.Kind == 2 ? "lblZenbatAste" : "lblZenbatEgun"];

    public bool Daily => Form.Rule.Kind == 1;

    public bool Weekly => Form.Rule.Kind == 2;

    public bool Monthly => Form.Rule.Kind == 3;

    public int? IntervalMaximum => Daily ? 7 : null;

    public bool ByCount => Form.Rule.End == SeriesEnd.Count;

    public bool ByDate => Form.Rule.End == SeriesEnd.Date;

    /// <summary>A series' notice goes so many hours before each occurrence, a single event's at a moment.</summary>
    public bool NoticeHoursShown => Form.Notify && Form.Repeats;

    public int? Interval { get => Number(Form.Rule.Interval); set => Form.Rule.Interval = Keep(value, Form.Rule.Interval); }

    public int? MonthDay { get => Number(Form.Rule.MonthDay); set => Form.Rule.MonthDay = Keep(value, Form.Rule.MonthDay); }

    public int? EveryMonths { get => Number(Form.Rule.EveryMonths); set => Form.Rule.EveryMonths = Keep(value, Form.Rule.EveryMonths); }

    public int? Occurrences { get => Number(Form.Rule.Count); set => Form.Rule.Count = Keep(value, Form.Rule.Count); }

    public int? NoticeHours { get => Number(Form.NotifyHours); set => Form.NotifyHours = Keep(value, Form.NotifyHours); }

    public int? Capacity { get => Number(Form.Capacity); set => Form.Capacity = Keep(value, Form.Capacity); }

    /// <summary>An empty places-per-person box goes as 1.</summary>
    public int? PerPerson { get => Number(Form.PerPerson); set => Form.PerPerson = Keep(value, 1); }

    // ---- the dates and times as their fields show them ----

    public DateOnly? StartDay { get => Day(Form.StartDate); set => Form.StartDate = DateText(value, Form.StartDate); }

    public bool StartPadded { get => IsPadded(Form.StartDate); set => Form.StartDate = Padded(value, Form.StartDate); }

    public DateOnly? EndDay { get => Day(Form.EndDate); set => Form.EndDate = DateText(value, Form.EndDate); }

    public bool EndPadded { get => IsPadded(Form.EndDate); set => Form.EndDate = Padded(value, Form.EndDate); }

    public DateOnly? ScheduledDay { get => Day(Form.ScheduledDate); set => Form.ScheduledDate = DateText(value, Form.ScheduledDate); }

    public bool ScheduledPadded { get => IsPadded(Form.ScheduledDate); set => Form.ScheduledDate = Padded(value, Form.ScheduledDate); }

    public DateOnly? NotifyDay { get => Day(Form.NotifyDate); set => Form.NotifyDate = DateText(value, Form.NotifyDate); }

    public bool NotifyPadded { get => IsPadded(Form.NotifyDate); set => Form.NotifyDate = Padded(value, Form.NotifyDate); }

    /// <summary>The series' last day, written as a pick writes it.</summary>
    public DateOnly? LastDay { get => Day(Form.Rule.EndDate); set => Form.Rule.EndDate = DateText(value, ""); }

    public TimeSpan? StartClock { get => Clock(Form.StartTime); set => Form.StartTime = ClockText(value); }

    public TimeSpan? EndClock { get => Clock(Form.EndTime); set => Form.EndTime = ClockText(value); }

    public TimeSpan? ScheduledClock { get => Clock(Form.ScheduledTime); set => Form.ScheduledTime = ClockText(value); }

    public TimeSpan? NotifyClock { get => Clock(Form.NotifyTime); set => Form.NotifyTime = ClockText(value); }

    private Texts Texts => context.Texts;

    private string Idioma => context.Idioma;

    private DateOnly? Day(string text) => EventRules.Day(text, Idioma);

    private bool IsPadded(string text) => Day(text) is not { } d || text == EventRules.Field(d, Idioma);

    /// <summary>A field's date as the form keeps it: a loaded text stays as loaded until another day is picked.</summary>
    private string DateText(DateOnly? date, string kept) =>
        date is not { } d ? "" : Day(kept) == d ? kept : EventRules.Field(d, Idioma);

    private string Padded(bool padded, string kept) => padded && Day(kept) is { } d ? EventRules.Field(d, Idioma) : kept;

    private static TimeSpan? Clock(string text) => TimeSpan.TryParseExact(text, "hh\\:mm", Invariant, out var t) ? t : null;

    private static string ClockText(TimeSpan? time) => time is { } t ? t.ToString("hh\\:mm", Invariant) : "";

    private int? Number(int value, [System.Runtime.CompilerServices.CallerMemberName] string box = "") => unreadable.Contains(box) ? null : value;

    private int Keep(int? value, int kept, [System.Runtime.CompilerServices.CallerMemberName] string box = "")
    {
        if (value is { } n)
        {
            unreadable.Remove(box);
            return n;
        }
        unreadable.Add(box);
        // What the box shows is what counts: an empty one is noticed at the save.
        return kept;
    }

    // ---- opening ----

    // Every field empty, the start and end times too: a time is picked, never assumed. The map point is the one
    // the form showed last, picked or loaded.
    private EventForm NewForm() => new() { Latitude = context.Point.Latitude, Longitude = context.Point.Longitude };

    /// <summary>The empty form for a new event, with today's date in the start and end fields' grids.</summary>
    public Task OpenNew()
    {
        groups = [];
        categories = [];
        Show(NewForm());
        return ChoicesRead = LoadChoices();
    }

    /// <summary>
    /// A stored event for a change or, with <paramref name="duplicate"/>, as the model of a new one. The wait panel
    /// stays until it is read; false (after the notice) when it could not be.
    /// </summary>
    public async Task<bool> OpenStored(string code, bool duplicate)
    {
        Show(NewForm());
        var read = await context.Hub.WhileWaiting(context.Api.Event(code, life.Token));
        if (life.IsCancellationRequested) return false;
        if (!read.TryGet(out var list) || list.d.Count == 0)
        {
            context.Hub.Notice(Texts["lblAvisoError"]);
            return false;
        }
        Show(EventRules.FromEvent(list.d[0], duplicate, Idioma, context.Time.GetUtcNow(), context.Time.LocalTimeZone));
        context.Point = (Form.Latitude, Form.Longitude);
        if (Form.StoredPhoto.Length > 0) ShowStoredPhoto(Form.StoredPhoto).Forget();
        ChoicesRead = LoadChoices();
        await ChoicesRead;
        return true;
    }

    private void Show(EventForm form)
    {
        choicesRead = false;
        Form.PropertyChanged -= OnFormChanged;
        Form.Rule.PropertyChanged -= OnRuleChanged;
        Form = form;
        form.PropertyChanged += OnFormChanged;
        form.Rule.PropertyChanged += OnRuleChanged;
        unreadable.Clear();
        StoredPicture = null;
        SpanishShown = LinksSpanish = Idioma == "1";
        TitleMarked = EndBeforeStart = DescriptionEsMarked = DescriptionEuMarked = StartMarked = EndMarked = false;
        Warning = null;
        Section = 0;
        Refresh();
    }

    /// <summary>Every caption and derived value again: a new form, a language change.</summary>
    public void Refresh() => OnPropertyChanged(string.Empty);

    private void OnFormChanged(object? sender, PropertyChangedEventArgs e)
    {
        switch (e.PropertyName)
        {
            // A schedule switched on starts at this moment; switched off, its fields keep what they hold.
            case nameof(EventForm.Scheduled) when Form.Scheduled:
                (Form.ScheduledDate, Form.ScheduledTime) = NowFields();
                break;
            case nameof(EventForm.Notify):
                if (Form.Notify) (Form.NotifyDate, Form.NotifyTime) = NowFields();
                OnPropertyChanged(nameof(NoticeHoursShown));
                break;
            // Either way the window starts again from its reset values, daily.
            case nameof(EventForm.Repeats):
                Reset(1);
                OnPropertyChanged(nameof(NoticeHoursShown));
                break;
            case nameof(EventForm.SignUp) when !Form.SignUp:
                Form.PerPerson = 1;
                break;
            case nameof(EventForm.Rule):
                Refresh();
                break;
            case nameof(EventForm.StartDate) or nameof(EventForm.EndDate) or nameof(EventForm.ScheduledDate) or nameof(EventForm.NotifyDate)
                or nameof(EventForm.StartTime) or nameof(EventForm.EndTime) or nameof(EventForm.ScheduledTime) or nameof(EventForm.NotifyTime):
                Moved(e.PropertyName);
                break;
            case nameof(EventForm.NotifyHours):
                OnPropertyChanged(nameof(NoticeHours));
                break;
            case nameof(EventForm.Capacity):
                OnPropertyChanged(nameof(Capacity));
                break;
            case nameof(EventForm.PerPerson):
                OnPropertyChanged(nameof(PerPerson));
                break;
            case nameof(EventForm.Latitude) or nameof(EventForm.Longitude):
                OnPropertyChanged(nameof(HasPoint));
                OnPropertyChanged(nameof(PointText));
                break;
        }
    }

    // A date or a time of the form: its field's values follow.
    private void Moved(string field)
    {
        var stem = field[..^4];
        if (field.EndsWith("Date", StringComparison.Ordinal))
        {
            OnPropertyChanged(stem + "Day");
            OnPropertyChanged(stem + "Padded");
        }
        else OnPropertyChanged(stem + "Clock");
    }

    private void OnRuleChanged(object? sender, PropertyChangedEventArgs e)
    {
        switch (e.PropertyName)
        {
            case nameof(Recurrence.Interval): OnPropertyChanged(nameof(Interval)); break;
            case nameof(Recurrence.MonthDay): OnPropertyChanged(nameof(MonthDay)); break;
            case nameof(Recurrence.EveryMonths): OnPropertyChanged(nameof(EveryMonths)); break;
            case nameof(Recurrence.Count): OnPropertyChanged(nameof(Occurrences)); break;
            case nameof(Recurrence.EndDate): OnPropertyChanged(nameof(LastDay)); break;
            case nameof(Recurrence.End):
                OnPropertyChanged(nameof(ByCount));
                OnPropertyChanged(nameof(ByDate));
                break;
        }
    }

    private (string Date, string Time) NowFields()
    {
        var now = context.Now;
        return (EventRules.Field(DateOnly.FromDateTime(now), Idioma), new TimeSpan(now.Hour, now.Minute, 0).ToString("hh\\:mm", Invariant));
    }

    // ---- the series ----

    /// <summary>A new kind starts from the reset values, and the notice hours go back to 3.</summary>
    public void Reset(int kind)
    {
        Form.Rule.PropertyChanged -= OnRuleChanged;
        var rule = Recurrence.Of(kind);
        rule.PropertyChanged += OnRuleChanged;
        foreach (var box in new[] { nameof(Interval), nameof(MonthDay), nameof(EveryMonths), nameof(Occurrences), nameof(NoticeHours) }) unreadable.Remove(box);
        Form.NotifyHours = 3;
        Form.Rule = rule;
    }

    /// <summary>The series ends on a day, or after a count; the count starts again from 1 when a day is chosen.</summary>
    public void EndBy(bool date)
    {
        Form.Rule.End = date ? SeriesEnd.Date : SeriesEnd.Count;
        if (date)
        {
            unreadable.Remove(nameof(Occurrences));
            Form.Rule.Count = 1;
            OnPropertyChanged(nameof(Occurrences));
        }
    }

    /// <summary>
    /// A stored event's start or end date button warns that its dates change, at each press until the warning is
    /// accepted once; accepted, the save moves the event. Refused, the grid stays closed and the dates as loaded.
    /// A new event and a copy never ask.
    /// </summary>
    public async Task<bool> MayChangeDates()
    {
        if (!Form.Editing || Form.DatesChanged) return true;
        var form = Form;
        if (!await context.Hub.Confirm(Texts["lblAvisoDataAldatuta"]) || form != Form) return false;
        form.DatesChanged = true;
        return true;
    }

    // ---- category, scope, groups ----

    private async Task LoadChoices()
    {
        var read = await context.Api.Choices(life.Token);
        if (life.IsCancellationRequested) return;
        if (read.Failed)
        {
            // The loaded category and groups stay as they are, so that a save keeps them.
            context.Hub.Notice(Texts["lblChoicesError"]);
            return;
        }
        categories = read.Value.d;
        groups = read.Value.groups;
        choicesRead = true;
        if (categories.Count == 0) Form.Category = -1;
        Form.Groups = EventRules.OfferedGroups(groups, Form.Groups);
        Refresh();
    }

    [RelayCommand]
    private async Task ChooseCategory()
    {
        var chosen = await context.Hub.Choose(Texts["lblCategoria"], [.. categories.Select(c => c.nombre)]);
        if (chosen is not { } i || i >= categories.Count) return;
        Form.Category = categories[i].codigo;
        Form.CategoryName = categories[i].nombre;
        OnPropertyChanged(nameof(CategoryText));
    }

    [RelayCommand]
    private async Task ChooseScope()
    {
        var chosen = await context.Hub.Choose(Texts["lblEgoera"], [Texts[EventRules.RestrictedCaption(context.User)], Texts["scopeTodos"]]);
        if (chosen is null) return;
        Form.Scope = chosen == 0 ? 1 : EventForm.Everyone;
        if (EventRules.GroupsDropWith(Form.Scope, context.User)) Form.Groups = [];
        Refresh();
    }

    public void ToggleGroup(string code, bool on)
    {
        Form.Groups.Remove(code);
        if (on) Form.Groups.Add(code);
    }

    // ---- map point and photo ----

    /// <summary>Both labels take the accepted point, cut to four decimals; the next form starts with it.</summary>
    public void TakePoint(double lon, double lat)
    {
        Form.Latitude = EventRules.FourDecimals(lat);
        Form.Longitude = EventRules.FourDecimals(lon);
        context.Point = (Form.Latitude, Form.Longitude);
    }

    /// <summary>Where the pick starts: the event's point, or the town's when it has none.</summary>
    public async Task<(double Lon, double Lat)> PickStart()
    {
        var town = await context.TownPoint(life.Token);
        return EventRules.PickStart(Form.Latitude, Form.Longitude, town);
    }

    public void PhotoUnreadable() => context.Hub.Notice(Texts["lblFotoIlegible"]);

    /// <summary>Removing the photo removes the stored one too: the save then sends no photo name.</summary>
    public void PhotoDropped() => (Form.NewPhoto, Form.StoredPhoto) = (null, "");

    private async Task ShowStoredPhoto(string foto)
    {
        var bytes = await context.Agenda.Photo(foto, life.Token);
        if (life.IsCancellationRequested || !bytes.TryGet(out var data)) return;
        var picture = await Task.Run(() => PictureCache.Decode(data, 240), CancellationToken.None).ConfigureAwait(true);
        if (picture is not null && Form.NewPhoto is null && Form.StoredPhoto == foto) StoredPicture = picture;
    }

    // ---- saving ----

    /// <summary>Validates, asks what the save needs asked, sends; true when the event was written.</summary>
    [RelayCommand]
    private async Task<bool> Save()
    {
        // An empty places-per-person box goes as 1; any other counter must hold a number.
        var problem = unreadable.All(box => box == nameof(PerPerson)) ? EventRules.Check(Form) : FormProblem.Missing;
        var es = Form.TitleEs.Trim().Length > 0;
        var eu = Form.TitleEu.Trim().Length > 0;
        TitleMarked = !es && !eu;
        DescriptionEsMarked = Form.DescriptionEs.Length == 0 && !eu;
        DescriptionEuMarked = Form.DescriptionEu.Length == 0 && !es;
        StartMarked = Form.StartDate.Length == 0;
        EndMarked = Form.EndDate.Length == 0;
        EndBeforeStart = !EventRules.EndsAfterStart(Form);
        if (problem != FormProblem.None)
        {
            Warn(Texts[problem == FormProblem.MonthDay ? "lblAvisoDiaMes" : "lblAvisoFaltan"]).Forget();
            return false;
        }
        int? answer = EventRules.Question(Form) switch
        {
            SaveQuestion.EditScope => await context.Hub.Choose(Texts["lblEditatuSoila"],
                Form.SeriesCode > 0 ? [Texts["bEsteEvento"], Texts["bSerieOsoa"]] : [Texts["bEsteEvento"]]),
            SaveQuestion.Replace => await context.Hub.Choose(Texts["lblAnitzBerriak"], [Texts["bMantener"], Texts["bSustituir"]]),
            _ => 0,
        };
        if (answer is null) return false;
        return await Send(EventRules.Plan(Form, answer.Value));
    }

    private async Task<bool> Send(SavePlan plan)
    {
        var sent = await context.Hub.WhileWaiting(context.Api.Save(plan, EventRules.Fields(Form, plan, context.User), life.Token), small: true);
        if (sent.Failed)
        {
            context.Hub.Notice(Texts["lblAvisoError"]);
            return false;
        }
        // A change keeps its event's code, whatever the answer holds.
        var id = plan.Inserts ? int.Parse(sent.Value.Trim(), Invariant) : Form.EventCode;
        var notice = plan.Inserts && !plan.ReplaceOld ? "lblAvisoCreado" : "lblAvisoCambiado";
        // The photo first: the replacement's delete must not lose the picked picture.
        if (Form.NewPhoto is { } photo && id > 0 && !await Attach(photo, id)) notice = "lblFotoError";
        if (plan.ReplaceOld)
        {
            // The old event's delete is told first, or its failure; once it went, the form closes and the agenda
            // reloads while the change is told.
            var deleted = await context.Hub.WhileWaiting(context.Api.Delete(Form.EventCode, Form.SeriesCode, series: true, guztiak: true, life.Token), small: true);
            await Tell(deleted.Failed ? "lblAvisoError" : "lblAvisoEliminado");
            if (deleted.Succeeded) Saved?.Invoke();
        }
        // Each notice is read over what it is about: the form closes, and the agenda reloads, once it has gone.
        await Tell(notice);
        Saved?.Invoke();
        return true;
    }

    private int warnings;

    // Shown by the form itself, above its save button, so that the button stays in sight while it is read.
    private async Task Warn(string text)
    {
        var mine = ++warnings;
        Warning = text;
        try
        {
            await Task.Delay(OverlayHost.NoticeTime, context.Time, life.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (mine == warnings) Warning = null;
    }

    private async Task Tell(string key)
    {
        context.Hub.Notice(Texts[key]);
        await Task.Delay(OverlayHost.NoticeTime, context.Time, CancellationToken.None);
    }

    private async Task<bool> Attach(string photo, int id)
    {
        var bytes = await File.ReadAllBytesAsync(photo, life.Token);
        var done = await context.Hub.WhileWaiting(context.Api.Photo(id, bytes, life.Token), small: true);
        return done.Succeeded;
    }

    public void Close()
    {
        Form.PropertyChanged -= OnFormChanged;
        life.Cancel();
    }
}
