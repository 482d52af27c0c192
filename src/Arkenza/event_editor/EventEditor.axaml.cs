using System.Globalization;
using Arkenza.Agenda;
using Arkenza.Maps;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Interactivity;

namespace Arkenza.EventEditor;

/// <summary>
/// The event form: a new event, a stored one opened for a change, or a copy of one. It reads the view into its
/// <see cref="EventForm"/> before every save, so an incomplete or refused save leaves everything as typed; a
/// second press while sending does nothing.
/// </summary>
public sealed partial class EventEditor : UserControl
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private readonly EditorContext context = null!;
    private readonly CancellationTokenSource life = new();
    private EventForm form = new();
    private List<ItemCat> categories = [];
    private List<ItemCat> groups = [];
    private MapInput? map;
    private IDisposable? mapLayer;
    private bool busy;
    private bool showing;
    private bool choicesRead;

    public EventEditor() => InitializeComponent();

    public EventEditor(EditorContext context) : this()
    {
        this.context = context;
        var back = context.Hub.Back;
        foreach (var field in new[] { bFechaDesde, bFechaHasta, bSeleccionarFechaHastaMultiple })
        {
            field.Idioma = context.Idioma;
            field.Back = back;
        }
        foreach (var field in new[] { TimeDesde, TimeHasta }) field.Back = back;
        panelProgramatua.Setup(context.Idioma, back);
        panelJakinarazpena.Setup(context.Idioma, back);
        panelProgramatua.Toggled += on => Now(panelProgramatua, on);
        panelJakinarazpena.Toggled += on => Now(panelJakinarazpena, on);
        containerTaldea.Toggled += (code, on) =>
        {
            form.Groups.Remove(code);
            if (on) form.Groups.Add(code);
        };
        panelArgazkiak.Setup(context.Pickers, context.PhotoFolder);
        panelArgazkiak.Cancel = life.Token;
        panelArgazkiak.Picked += copy => form.NewPhoto = copy;
        panelArgazkiak.Unreadable += () => context.Hub.Notice(context.Texts["lblFotoIlegible"]);
        // Removing the photo removes the stored one too: the save then sends no photo name.
        panelArgazkiak.Dropped += () => (form.NewPhoto, form.StoredPhoto) = (null, "");
        bFechaDesde.DatePicked += (_, _) => DatesPicked(bFechaDesde).Forget();
        bFechaHasta.DatePicked += (_, _) => DatesPicked(bFechaHasta).Forget();
        TimeDesde.TimePicked += (_, start) => TimeHasta.DefaultTime = EventRules.EndPreset(start);
        panelHizkuntzaBotoiak.Changed += spanish => { panelES.IsVisible = spanish; panelEU.IsVisible = !spanish; };
        panelHizkuntzaBotoiakInformazioa.Changed += spanish => { panelLinkES.IsVisible = spanish; panelLinkEU.IsVisible = !spanish; };
        Zenbatero.Maximum = 7;
        foreach (var (stepper, less, more) in new[]
        {
            (Zenbatero, "bZenbateroGutxiago", "bZenbateroGehiago"), (HilabeteEguna, "bHilabeteEgunZenbatGutxiago", "bHilabeteEgunZenbatGehiago"),
            (HilabeteZenbat, "bHilabeteZenbatGutxiago", "bHilabeteZenbatGehiago"), (Agerraldi, "bAgerraldiGutxiago", "bAgerraldiGehiago"),
            (Ordu, "bOrduGutxiago", "bOrduGehiago"), (Edukiera, "bGutxiagoEdukiera", "bGehiagoEdukiera"), (Pertsona, "bGutxiagoPertsona", "bGehiagoPertsona"),
        })
            stepper.Caption(context.Texts[less], context.Texts[more]);
        // Places per person never go above the capacity by the plus button.
        Edukiera.Changed += (_, _) => Pertsona.Maximum = Edukiera.Value;
        context.Texts.Changed += Relabel;
    }

    /// <summary>The editor wrote something: the agenda reloads.</summary>
    public event Action? Saved;

    /// <summary>The editor was left without writing.</summary>
    public event Action? Closed;

    public EventForm Form => form;

    /// <summary>The categories and groups have arrived (or failed to).</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    public Task PhotoLoad { get; private set; } = Task.CompletedTask;

    private string Idioma => context.Idioma;

    // ---- opening ----

    /// <summary>The empty form for a new event, with today's date in the start and end fields' grids.</summary>
    public Task OpenNew()
    {
        form = NewForm();
        groups = [];
        categories = [];
        choicesRead = false;
        Show();
        Ready = LoadChoices();
        return Ready;
    }

    private EventForm NewForm()
    {
        var now = context.Now;
        return new EventForm { StartTime = now.ToString("HH:00", Invariant), EndTime = now.AddHours(1).ToString("HH:00", Invariant) };
    }

    /// <summary>
    /// A stored event for a change or, with <paramref name="duplicate"/>, as the model of a new one. The wait panel
    /// stays until it is read; false (after the notice) when it could not be.
    /// </summary>
    public async Task<bool> OpenStored(string code, bool duplicate)
    {
        form = NewForm();
        choicesRead = false;
        Show();
        var read = await context.Hub.WhileWaiting(context.Api.Event(code, life.Token));
        if (life.IsCancellationRequested) return false;
        if (!read.TryGet(out var list) || list.d.Count == 0)
        {
            context.Hub.Notice(context.Texts["lblAvisoError"]);
            return false;
        }
        form = EventRules.FromEvent(list.d[0], duplicate, Idioma, context.Time.GetUtcNow(), context.Time.LocalTimeZone);
        Show();
        if (form.StoredPhoto.Length > 0) PhotoLoad = ShowStoredPhoto(form.StoredPhoto);
        Ready = LoadChoices();
        await Ready;
        return true;
    }

    private void Relabel()
    {
        if (!showing) ShowLabels();
    }

    private void Show()
    {
        showing = true;
        try
        {
            ShowLabels();
            panelIzenburuaES.Text = form.TitleEs;
            panelIzenburuaEU.Text = form.TitleEu;
            panelDeskribapenaES.Text = form.DescriptionEs;
            panelDeskribapenaEU.Text = form.DescriptionEu;
            panelHizkuntzaBotoiak.Choose(Idioma == "1");
            panelHizkuntzaBotoiakInformazioa.Choose(Idioma == "1");
            ShowDay(bFechaDesde, form.StartDate);
            ShowDay(bFechaHasta, form.EndDate);
            // Empty, the start and end show today as a hint, in the language's order without leading zeros.
            bFechaDesde.Placeholder = bFechaHasta.Placeholder = EventRules.LoadedField(context.Now, Idioma);
            foreach (var f in new[] { bFechaDesde, bFechaHasta, bSeleccionarFechaHastaMultiple, panelProgramatua.Day, panelJakinarazpena.Day })
                f.Time = context.Time;
            TimeDesde.Time = Time(form.StartTime);
            TimeHasta.Time = Time(form.EndTime);
            panelSitio.Text = form.Place;
            panelPrecio.Text = form.Price;
            panelTelefono.Text = form.Phone;
            panelEmail.Text = form.Email;
            panelTextoES.Text = form.LinkTextEs;
            panelTextoEU.Text = form.LinkTextEu;
            panelLinkESField.Text = form.LinkEs;
            panelLinkEUField.Text = form.LinkEu;
            bAktibo.IsChecked = form.Active;
            Edukiera.Value = form.Capacity;
            Edukiera.Minimum = Math.Min(1, form.Capacity);
            Pertsona.Value = form.PerPerson;
            Pertsona.Minimum = Math.Min(1, form.PerPerson);
            bIzenaEman.IsChecked = form.SignUp;
            panelIzenEmateaPertsonako.IsVisible = form.SignUp;
            panelProgramatua.IsOn = form.Scheduled;
            ShowDay(panelProgramatua.Day, form.ScheduledDate);
            panelProgramatua.Clock.Time = Time(form.ScheduledTime);
            panelJakinarazpena.IsOn = form.Notify;
            ShowDay(panelJakinarazpena.Day, form.NotifyDate);
            panelJakinarazpena.Clock.Time = Time(form.NotifyTime);
            bAnitza.IsChecked = form.Repeats;
            ShowRule(form.Rule);
            ShowPoint();
            ShowCategory();
            ShowScope();
            ShowGroups();
            panelArgazkiak.Show(null);
            EndBeforeStart.IsVisible = false;
            foreach (var box in new[] { panelIzenburuaES, panelIzenburuaEU }) box.Classes.Remove("missing");
            ShowNotice();
            Section(0);
        }
        finally
        {
            showing = false;
        }
    }

    private void ShowLabels()
    {
        Heading.Text = context.Texts[form.Editing ? "lblEditarEvento" : "lblNuevoEvento"];
        SaveText.Text = context.Texts[form.Editing ? "bGuardarCambios" : "bGuardarEvento"];
        // The save button carries the stored event and its series, as the backend's codes name them.
        AutomationProperties.SetAutomationId(bGuardarEvento, "bGuardarEvento-" + form.EventCode.ToString(Invariant) + "-" + Math.Max(0, form.SeriesCode).ToString(Invariant));
        IntervalCaption.Text = context.Texts[form.Rule.Kind == 2 ? "lblZenbatAste" : "lblZenbatEgun"];
    }

    // A date shows as the form holds it: a loaded one without leading zeros stays so until a pick.
    private void ShowDay(DateField field, string text)
    {
        var day = EventRules.Day(text, Idioma);
        field.Padded = day is not { } d || text == EventRules.Field(d, Idioma);
        field.Date = day;
    }

    private static TimeSpan? Time(string text) =>
        TimeSpan.TryParseExact(text, "hh\\:mm", Invariant, out var t) ? t : null;

    // ---- sections ----

    private void OnSection(object? sender, RoutedEventArgs e) => Section(sender == bDatak ? 1 : sender == bInformacion ? 2 : 0);

    public void Section(int n)
    {
        Section0.IsVisible = n == 0;
        Section1.IsVisible = n == 1;
        Section2.IsVisible = n == 2;
        foreach (var (tab, i) in new[] { (bGertaera, 0), (bDatak, 1), (bInformacion, 2) })
            tab.Classes.Set("selected", i == n);
        Scroller.Offset = default;
    }

    // ---- switches and the rule ----

    /// <summary>A schedule switched on starts at this moment; switched off, its fields keep what they hold.</summary>
    private void Now(ScheduleField field, bool on)
    {
        if (showing || !on) return;
        var now = context.Now;
        field.Day.Padded = true;
        field.Day.Date = DateOnly.FromDateTime(now);
        field.Clock.Time = new TimeSpan(now.Hour, now.Minute, 0);
        ShowNotice();
    }

    /// <summary>A series' notice goes so many hours before each occurrence, a single event's at a moment.</summary>
    private void ShowNotice()
    {
        var repeats = bAnitza.IsChecked == true;
        panelJakinarazpena.MomentShown = !repeats;
        panelJakinOrdu.IsVisible = panelJakinarazpena.IsOn && repeats;
    }

    private void OnRepeat(object? sender, RoutedEventArgs e)
    {
        if (showing) return;
        // Either way the window starts again from its reset values, daily.
        ShowRule(Recurrence.Of(1), reset: true);
        panelMultipleMota.IsVisible = bAnitza.IsChecked == true;
        ShowNotice();
    }

    /// <summary>Shows a rule; a <paramref name="reset"/> also puts the notice hours back to 3.</summary>
    private void ShowRule(Recurrence rule, bool reset = false)
    {
        panelMultipleMota.IsVisible = bAnitza.IsChecked == true;
        bMultipleEgun.IsChecked = rule.Kind == 1;
        bMultipleAste.IsChecked = rule.Kind == 2;
        bMultipleHilabete.IsChecked = rule.Kind == 3;
        panelZenbatero.IsVisible = rule.Kind != 3;
        panelAstekoEgunak.IsVisible = rule.Kind == 2;
        panelHilabete.IsVisible = rule.Kind == 3;
        Zenbatero.Maximum = rule.Kind == 1 ? 7 : null;
        Zenbatero.Value = rule.Interval;
        HilabeteEguna.Value = rule.MonthDay;
        HilabeteZenbat.Value = rule.EveryMonths;
        Agerraldi.Value = rule.Count;
        Ordu.Value = reset ? 3 : form.NotifyHours;
        var days = Weekdays();
        for (var k = 0; k < 7; k++) days[k].IsChecked = rule.Weekdays[k];
        bAgerraldiArte.IsChecked = rule.End == SeriesEnd.Count;
        bDataArte.IsChecked = rule.End == SeriesEnd.Date;
        Agerraldi.IsVisible = rule.End == SeriesEnd.Count;
        bSeleccionarFechaHastaMultiple.IsVisible = rule.End == SeriesEnd.Date;
        bSeleccionarFechaHastaMultiple.Date = EventRules.Day(rule.EndDate, Idioma);
        IntervalCaption.Text = context.Texts[rule.Kind == 2 ? "lblZenbatAste" : "lblZenbatEgun"];
    }

    private ToggleButton[] Weekdays() => [bAstel, bAstear, bAsteazk, bOsteg, bOstir, bLarun, bIgan];

    private void OnKind(object? sender, RoutedEventArgs e) =>
        ShowRule(Recurrence.Of(sender == bMultipleAste ? 2 : sender == bMultipleHilabete ? 3 : 1), reset: true);

    private void OnSeriesEnd(object? sender, RoutedEventArgs e)
    {
        var byDate = sender == bDataArte;
        bAgerraldiArte.IsChecked = !byDate;
        bDataArte.IsChecked = byDate;
        Agerraldi.IsVisible = !byDate;
        bSeleccionarFechaHastaMultiple.IsVisible = byDate;
        if (byDate) Agerraldi.Value = 1;
    }

    private void OnSignUp(object? sender, RoutedEventArgs e)
    {
        if (showing) return;
        var on = bIzenaEman.IsChecked == true;
        panelIzenEmateaPertsonako.IsVisible = on;
        if (!on) Pertsona.Value = 1;
    }

    /// <summary>
    /// A stored event's dates change only once the warning is accepted; refused, the old date comes back.
    /// </summary>
    private async Task DatesPicked(DateField field)
    {
        if (!form.Editing || form.DatesChanged) return;
        var before = EventRules.Day(field == bFechaDesde ? form.StartDate : form.EndDate, Idioma);
        if (field.Date == before) return;
        if (await context.Hub.Confirm(context.Texts["lblAvisoDataAldatuta"])) form.DatesChanged = true;
        else field.Date = before;
    }

    // ---- category, scope, groups ----

    private async Task LoadChoices()
    {
        var read = await context.Api.Choices(life.Token);
        if (life.IsCancellationRequested) return;
        if (read.Failed)
        {
            // The loaded category and groups stay as they are, so that a save keeps them.
            context.Hub.Notice(context.Texts["lblChoicesError"]);
            return;
        }
        categories = read.Value.d;
        groups = read.Value.groups;
        choicesRead = true;
        if (categories.Count == 0) form.Category = -1;
        form.Groups = EventRules.OfferedGroups(groups, form.Groups);
        ShowCategory();
        ShowGroups();
    }

    private void ShowCategory()
    {
        panelKategoria.Text = form.Category != -1 && form.CategoryName.Length > 0 ? form.CategoryName
            : context.Texts[categories.Count == 0 && choicesRead ? "lblSinCategoriasEvento" : "lblElegirCategoria"];
        panelKategoria.IsEnabled = categories.Count > 0;
    }

    private async void OnCategory(object? sender, RoutedEventArgs e)
    {
        var chosen = await context.Hub.Choose(context.Texts["lblCategoria"], [.. categories.Select(c => c.nombre)]);
        if (chosen is not { } i || i >= categories.Count) return;
        form.Category = categories[i].codigo;
        form.CategoryName = categories[i].nombre;
        ShowCategory();
    }

    private void ShowScope()
    {
        panelEgoera.Text = context.Texts[EventRules.ScopeCaption(form.Scope, context.User)];
        panelEgoera.IsEnabled = EventRules.OffersEveryone(context.User);
        panelTaldea.IsVisible = !EventRules.GroupsDropWith(form.Scope, context.User);
    }

    private async void OnScope(object? sender, RoutedEventArgs e)
    {
        var chosen = await context.Hub.Choose(context.Texts["lblEgoera"],
            [context.Texts[EventRules.RestrictedCaption(context.User)], context.Texts["scopeTodos"]]);
        if (chosen is null) return;
        form.Scope = chosen == 0 ? 1 : EventForm.Everyone;
        if (EventRules.GroupsDropWith(form.Scope, context.User)) form.Groups = [];
        ShowScope();
        ShowGroups();
    }

    private void ShowGroups()
    {
        GroupsText.Text = context.Texts["lblSinGrupos"];
        GroupsText.IsVisible = groups.Count == 0;
        containerTaldea.Show(groups.Select(g => (g.codigo.ToString(Invariant), g.nombre)), form.Groups);
    }

    /// <summary>The chosen groups' names, each followed by ",", as the backend lists them.</summary>
    public string GroupNames => EventRules.GroupText(groups, form.Groups);

    // ---- map point ----

    private void ShowPoint()
    {
        var none = form.Latitude.Trim() is "" or "0";
        PointText.Text = context.Texts[none ? "lblSinPunto" : "lblPunto"];
        lblLatitud.Text = form.Latitude;
        lblLongitud.Text = form.Longitude;
        lblLatitud.IsVisible = lblLongitud.IsVisible = !none;
    }

    private async void OnMap(object? sender, RoutedEventArgs e) => await OpenMap();

    /// <summary>Opens the pick at the event's point, or at the town's when it has none.</summary>
    public async Task OpenMap()
    {
        if (map is null)
        {
            map = context.Map();
            map.Accepted += AcceptPoint;
        }
        // The pick shows the map on satellite, whatever type it had last.
        map.MapType = MapSurface.Satellite;
        MapHost.Content = map;
        popUpMapa.IsVisible = true;
        mapLayer ??= context.Hub.Back.Push("event-editor-map", CloseMapCore);
        var town = await context.TownPoint(life.Token);
        var start = EventRules.PickStart(form.Latitude, form.Longitude, town);
        await map.Pick(start.Lon, start.Lat, life.Token);
    }

    public MapInput? MapPick => map;

    /// <summary>Both labels take the accepted point, cut to four decimals.</summary>
    public void AcceptPoint(double lon, double lat)
    {
        form.Latitude = EventRules.FourDecimals(lat);
        form.Longitude = EventRules.FourDecimals(lon);
        ShowPoint();
        CloseMap();
    }

    private void OnLeaveMap(object? sender, RoutedEventArgs e) => CloseMap();

    private void CloseMap()
    {
        mapLayer?.Dispose();
        CloseMapCore();
    }

    private void CloseMapCore()
    {
        mapLayer = null;
        map?.Close();
        MapHost.Content = null;
        popUpMapa.IsVisible = false;
    }

    // ---- photo ----

    private async Task ShowStoredPhoto(string foto)
    {
        var bytes = await context.Agenda.Photo(foto, life.Token);
        if (life.IsCancellationRequested || !bytes.TryGet(out var data)) return;
        var picture = await Task.Run(() => PictureCache.Decode(data, 240), CancellationToken.None).ConfigureAwait(true);
        if (picture is not null && form.NewPhoto is null && form.StoredPhoto == foto) panelArgazkiak.Show(picture);
    }

    /// <summary>Takes a picked picture: its JPEG copy goes into the app's own folder, and the form shows it.</summary>
    public Task<bool> UsePhoto(string path) => panelArgazkiak.Use(path);

    // ---- reading the view ----

    /// <summary>The view into the form; false when a counter shows no whole number.</summary>
    private bool Read()
    {
        form.TitleEs = (panelIzenburuaES.Text ?? "").Trim();
        form.TitleEu = (panelIzenburuaEU.Text ?? "").Trim();
        form.DescriptionEs = panelDeskribapenaES.Text ?? "";
        form.DescriptionEu = panelDeskribapenaEU.Text ?? "";
        form.StartDate = DateText(bFechaDesde.Date, form.StartDate);
        form.EndDate = DateText(bFechaHasta.Date, form.EndDate);
        form.StartTime = TimeText(TimeDesde.Time);
        form.EndTime = TimeText(TimeHasta.Time);
        form.Place = panelSitio.Text ?? "";
        form.Price = (panelPrecio.Text ?? "").Trim();
        form.Phone = (panelTelefono.Text ?? "").Trim();
        form.Email = (panelEmail.Text ?? "").Trim();
        form.LinkTextEs = panelTextoES.Text ?? "";
        form.LinkTextEu = panelTextoEU.Text ?? "";
        form.LinkEs = (panelLinkESField.Text ?? "").Trim();
        form.LinkEu = (panelLinkEUField.Text ?? "").Trim();
        form.Active = bAktibo.IsChecked == true;
        form.SignUp = bIzenaEman.IsChecked == true;
        form.Scheduled = panelProgramatua.IsOn;
        form.ScheduledDate = DateText(panelProgramatua.Day.Date, form.ScheduledDate);
        form.ScheduledTime = TimeText(panelProgramatua.Clock.Time);
        form.Notify = panelJakinarazpena.IsOn;
        form.NotifyDate = DateText(panelJakinarazpena.Day.Date, form.NotifyDate);
        form.NotifyTime = TimeText(panelJakinarazpena.Clock.Time);
        form.Repeats = bAnitza.IsChecked == true;
        var kind = bMultipleAste.IsChecked == true ? 2 : bMultipleHilabete.IsChecked == true ? 3 : 1;
        var rule = form.Rule = Recurrence.Of(kind);
        rule.End = bDataArte.IsChecked == true ? SeriesEnd.Date : SeriesEnd.Count;
        rule.EndDate = DateText(bSeleccionarFechaHastaMultiple.Date, "");
        rule.Weekdays = [.. Weekdays().Select(d => d.IsChecked == true)];
        // What the fields show is what goes, typed or stepped.
        int? interval = Zenbatero.Value, day = HilabeteEguna.Value, months = HilabeteZenbat.Value, count = Agerraldi.Value, hours = Ordu.Value,
            capacity = Edukiera.Value, per = Pertsona.Value;
        form.Capacity = capacity ?? form.Capacity;
        // Switching sign-up off shows 1 again; a loaded value the user never touched goes back as it came.
        form.PerPerson = per ?? 1;
        if (interval is null || day is null || months is null || count is null || hours is null || capacity is null) return false;
        (rule.Interval, rule.MonthDay, rule.EveryMonths, rule.Count, form.NotifyHours) = (interval.Value, day.Value, months.Value, count.Value, hours.Value);
        return true;
    }

    /// <summary>A field's date as the form keeps it: a loaded text stays as loaded until another day is picked.</summary>
    private string DateText(DateOnly? date, string kept) =>
        date is not { } d ? "" : EventRules.Day(kept, Idioma) == d ? kept : EventRules.Field(d, Idioma);

    private static string TimeText(TimeSpan? time) => time is { } t ? t.ToString("hh\\:mm", Invariant) : "";

    // ---- saving ----

    private async void OnSave(object? sender, RoutedEventArgs e) => await Save();

    /// <summary>Validates, asks what the save needs asked, sends; true when the event was written.</summary>
    public async Task<bool> Save()
    {
        if (busy) return false;
        var numbers = Read();
        var problem = numbers ? EventRules.Check(form) : FormProblem.Missing;
        Mark();
        if (problem != FormProblem.None)
        {
            context.Hub.Notice(context.Texts[problem == FormProblem.MonthDay ? "lblAvisoDiaMes" : "lblAvisoFaltan"]);
            return false;
        }
        int? answer = EventRules.Question(form) switch
        {
            SaveQuestion.EditScope => await context.Hub.Choose(context.Texts["lblEditatuSoila"],
                form.SeriesCode > 0 ? [context.Texts["bEsteEvento"], context.Texts["bSerieOsoa"]] : [context.Texts["bEsteEvento"]]),
            SaveQuestion.Replace => await context.Hub.Choose(context.Texts["lblAnitzBerriak"], [context.Texts["bMantener"], context.Texts["bSustituir"]]),
            _ => 0,
        };
        if (answer is null) return false;
        busy = true;
        bGuardarEvento.IsEnabled = false;
        try
        {
            return await Send(EventRules.Plan(form, answer.Value));
        }
        finally
        {
            busy = false;
            bGuardarEvento.IsEnabled = true;
        }
    }

    private void Mark()
    {
        var noTitle = form.TitleEs.Length == 0 && form.TitleEu.Length == 0;
        panelIzenburuaES.Classes.Set("missing", noTitle);
        panelIzenburuaEU.Classes.Set("missing", noTitle);
        EndBeforeStart.IsVisible = !EventRules.EndsAfterStart(form);
    }

    private async Task<bool> Send(SavePlan plan)
    {
        var sent = await context.Hub.WhileWaiting(context.Api.Save(plan, EventRules.Fields(form, plan, context.User), life.Token), small: true);
        if (sent.Failed)
        {
            context.Hub.Notice(context.Texts["lblAvisoError"]);
            return false;
        }
        // A change keeps its event's code, whatever the answer holds.
        var id = plan.Inserts ? int.Parse(sent.Value.Trim(), Invariant) : form.EventCode;
        var notice = plan.Inserts && !plan.ReplaceOld ? "lblAvisoCreado" : "lblAvisoCambiado";
        // The photo first: the replacement's delete must not lose the picked picture.
        if (form.NewPhoto is { } photo && id > 0 && !await Attach(photo, id)) notice = "lblFotoError";
        if (plan.ReplaceOld)
        {
            var deleted = await context.Hub.WhileWaiting(context.Api.Delete(form.EventCode, form.SeriesCode, series: true, guztiak: true, life.Token), small: true);
            if (deleted.Failed) notice = "lblAvisoError";
        }
        context.Hub.Notice(context.Texts[notice]);
        Saved?.Invoke();
        return true;
    }

    private async Task<bool> Attach(string photo, int id)
    {
        var bytes = await File.ReadAllBytesAsync(photo, life.Token);
        var done = await context.Hub.WhileWaiting(context.Api.Photo(id, bytes, life.Token), small: true);
        return done.Succeeded;
    }

    /// <summary>Closes without writing.</summary>
    public void Leave() => Closed?.Invoke();

    public void Detach()
    {
        life.Cancel();
        context.Texts.Changed -= Relabel;
        CloseMap();
    }
}
