/*
 * Drives the whole app against the demo town to check how the event form saves series,
 * replacements, date changes, loaded values and map points. Each journey opens the app through
 * EditorRun or ShellRun, taps the form by control name, then compares the request the town
 * recorded and, in several, the events it now stores. The order of steps matters: known event
 * codes are collected before the save, notices are held before the last tap, and results are read
 * only once the form has closed. Faults set on the town stand for failing calls.
 */
using System.Globalization;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Agenda;
using Arkenza.Ui;
using Avalonia.Headless.XUnit;
using static Arkenza.Tests.EventEditor.EditorRun;

namespace Arkenza.Tests.EventEditor;

/// <summary>Series from the form, a single event made a series, and a change of dates, tapped through the app.</summary>
public sealed class EditorSeriesJourneyTests
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Digits are written without the machine's culture, so they can be compared with the request
    /// texts.
    /// </summary>
    private static string N(int n) => n.ToString(Invariant);

    /// <summary>The events a save made, in date order.</summary>
    private static List<TownEvent> Made(Arkenza.Tests.Shell.ShellRun run, HashSet<int> known) =>
        [.. Data(run).Events.Where(e => !known.Contains(e.Code)).OrderBy(e => e.Start)];

    /// <summary>
    /// The town stores moments with an offset while the form works in wall clock time, so stored
    /// moments are converted before their day or hour is compared.
    /// </summary>
    private static DateTime Local(DateTimeOffset at) => TimeZoneInfo.ConvertTime(at, TimeZoneInfo.Local).DateTime;

    /// <summary>
    /// One case for each kind of series: days, weeks and months. The weekly case runs in language
    /// "2", which is why its end date is expected year first.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "bMultipleEgun")]
    [InlineData("2", "bMultipleAste")]
    [InlineData("1", "bMultipleHilabete")]
    public async Task An_agent_makes_a_series_from_the_form_and_its_occurrences_appear(string language, string kind)
    {
        await using var run = await OpenAgenda("arraun", language);
        await NewEvent(run);
        var (title, description) = TextFields(language);
        await run.Driver.Type(title, "Entrenamiento abierto");
        await run.Driver.Type(description, "Ven a probar el remo");
        await run.Tap("bDatak");
        // This Monday lies 7 to 13 days ahead: 7 when today is a Monday, 13 when it is a Tuesday.
        // The weekly case depends on the start being a Monday.
        var start = NextMonday(run.Services.Time);
        await PickDay(run, "bFechaDesde", start);
        await PickDay(run, "bFechaHasta", start);
        run.Driver.Find<TimeField>("TimeDesde").Time = new TimeSpan(18, 0, 0);
        run.Driver.Find<TimeField>("TimeHasta").Time = new TimeSpan(19, 30, 0);
        await run.Tap("bAnitza");
        await run.Tap(kind);
        // tail holds the thirteen values expected from jakinData to the end of the form, and days
        // the dates the town should create from them.
        string[] tail;
        DateOnly[] days;
        switch (kind)
        {
            case "bMultipleEgun":
                // Every other day, three times, with the notice four hours ahead.
                await run.Tap("ZenbateroGehiago");
                await run.Driver.Type("AgerraldiField", "3");
                await run.Driver.Scroll("Scroller", 10);
                await run.Tap("bJakinarazpena");
                // A series' notice shows its day and time beside the hours; the hours are what it sends.
                Assert.All(new[] { "bJakin", "TimeJakin", "panelJakinOrdu" }, part => Assert.True(run.Driver.Find<Avalonia.Controls.Control>(part).IsEffectivelyVisible, part));
                await run.Driver.Scroll("Scroller", 10);
                await run.Tap("OrduGehiago");
                // In order: notice 4 hours ahead, idMota 2, every 2 days, no month step, seven
                // weekdays off, 3 occurrences and no end date.
                tail = ["4", "2", "2", "0", "0", "0", "0", "0", "0", "0", "0", "3", ""];
                days = [start, start.AddDays(2), start.AddDays(4)];
                break;
            case "bMultipleAste":
                // Mondays and Tuesdays until the third Saturday: the date, not the count, ends it.
                await run.Tap("bAstear");
                await run.Tap("bDataArte");
                await PickDay(run, "bSeleccionarFechaHastaMultiple", start.AddDays(19));
                // The count still travels, as 1, beside the end date. The date wins: 19 days after
                // the Monday is a Saturday, so the pair at 14 and 15 days is the last and the
                // Monday at 21 days falls outside.
                tail = ["", "3", "1", "0", "1", "1", "0", "0", "0", "0", "0", "1", start.AddDays(19).ToString("yyyy-MM-dd", Invariant)];
                days = [start, start.AddDays(1), start.AddDays(7), start.AddDays(8), start.AddDays(14), start.AddDays(15)];
                break;
            default:
                // The start's day of the month, every two months, three times.
                await run.Driver.Type("HilabeteEgunaField", N(start.Day));
                await run.Tap("HilabeteZenbatGehiago");
                await run.Driver.Type("AgerraldiField", "3");
                // In a monthly series zenbatero carries the day of the month and
                // zenbateroHilabetea the step in months, unlike the daily case, where zenbatero is
                // the step.
                tail = ["", "4", N(start.Day), "2", "0", "0", "0", "0", "0", "0", "0", "3", ""];
                days = [start, start.AddMonths(2), start.AddMonths(4)];
                break;
        }
        // The first nine letters, "bMultiple", are dropped, so "bMultipleEgun" gives a picture
        // name ending in "egun".
        run.Driver.Screenshot("event_editor-series-" + kind[9..].ToLowerInvariant());
        // The codes are taken before the save, since Made tells the new events from the old ones
        // only by this set.
        var known = Data(run).Events.Select(e => e.Code).ToHashSet();
        HoldNotices(run);
        await run.Tap("bGuardarEvento");
        await run.Until(() => !EditorShown(run));
        await AgendaOf(run).Reloaded;

        var call = run.Town.Requests.Last("insert_agenda_Anitza")!;
        Assert.Equal(run.User.oAuthToken, call.Authorization);
        Assert.Equal(Seed.Rowing, call["codagente"]);
        Assert.Equal(WireDay(start) + " 18:00", call["hasiera_data"]);
        Assert.Equal(WireDay(start) + " 19:30", call["amaiera_data"]);
        // From returns the fields from jakinData to the end, so this fixes their names and order,
        // and an extra field after them would fail too.
        Assert.Equal(
            ["jakinData", "idMota", "zenbatero", "zenbateroHilabetea", "astel", "astear", "asteazk", "osteg", "ostir", "larun", "igan", "agerraldiKop", "amaieraData"],
            From(call, "jakinData").Select(p => p.Item1).ToArray());
        Assert.Equal(tail, From(call, "jakinData").Select(p => p.Item2).ToArray());
        var series = Made(run, known);
        // Occurrences are tied together by the first one's code, which the first one carries as
        // its own series as well.
        Assert.All(series, e => Assert.Equal(series[0].Code, e.Series));
        // Made sorts by start, so the expected days can be compared position by position.
        Assert.Equal(days, series.Select(e => DateOnly.FromDateTime(Local(e.Start))).ToArray());
        Assert.All(series, e => Assert.Equal(new TimeSpan(18, 0, 0), Local(e.Start).TimeOfDay));
        Assert.Contains(run.Services.Texts["lblAvisoCreado"], run.Driver.VisibleTexts());
    }

    /// <summary>
    /// Three endings of the same change: the old event is kept, replaced, or meant to be replaced
    /// while its delete fails.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "keep")]
    [InlineData("2", "replace")]
    [InlineData("1", "replace, the delete fails")]
    public async Task A_single_event_becomes_a_series_keeping_or_replacing_the_old_one(string language, string how)
    {
        await using var run = await OpenAgenda("maite", language);
        var walk = Data(run).Events.Single(e => e.Title1 == "Paseo guiado por la ría");
        // The third case begins with "replace" and ends with "fails", so it sets both flags and
        // follows the replacement path until the delete.
        var replace = how.StartsWith("replace", StringComparison.Ordinal);
        var deleteFails = how.EndsWith("fails", StringComparison.Ordinal);
        await EditEvent(run, walk);
        var known = Data(run).Events.Select(e => e.Code).ToHashSet();
        // A new photo is chosen so that the save has a picture to upload; the order of that upload
        // and the delete is checked below.
        var picked = Path.Combine(run.Services.Folders.Data, "ria.png");
        await File.WriteAllBytesAsync(picked, Pictures.Landscape("ria"));
        Assert.True(await Editor(run).UsePhoto(picked));
        await run.Tap("bDatak");
        await run.Tap("bAnitza");
        await run.Driver.Type("AgerraldiField", "3");
        // Only the delete is made to fail, so the insert and the photo still succeed and the new
        // series exists when the error appears.
        if (deleteFails) run.Town.Faults.Set("ezabatu_Ekimena", Fault.Fail);
        // The command is fetched while the form is open, because Editor finds only a visible form
        // and would throw after it closes.
        var saving = Editor(run).Model.SaveCommand;
        await run.Tap("bGuardarEvento");
        // Saving an edited event as a series asks what to do with the old one: Opcion1 replaces it
        // and Opcion0 keeps it.
        await run.Until(() => run.Shown("Opcion1"));
        run.Driver.Screenshot("event_editor-newseries");
        HoldNotices(run);
        await run.Tap(replace ? "Opcion1" : "Opcion0");
        // The old event's delete is told first, or its failure over the form, then the change.
        if (replace) await run.Until(() => run.Driver.VisibleTexts().Contains(run.Services.Texts[deleteFails ? "lblAvisoError" : "lblAvisoEliminado"]));
        if (deleteFails) Assert.True(EditorShown(run));
        await run.Until(() => !EditorShown(run));
        // After a replacement the agenda reloads twice, the change's last, once its notice has gone.
        await run.Until(() => !saving.IsRunning);
        await AgendaOf(run).Reloaded;

        // A series, never an update; every loaded value goes with it.
        Assert.Empty(run.Town.Requests.To("update_agenda_soila"));
        var call = run.Town.Requests.Last("insert_agenda_Anitza")!;
        var start = Local(walk.Start);
        // The dates were loaded and not touched, so day and month are expected without leading
        // zeros; WireDay would add them.
        Assert.Equal(N(start.Day) + "/" + N(start.Month) + "/" + N(start.Year) + " 10:00", call["hasiera_data"]);
        Assert.Equal("Puente viejo / Zubi zaharra", call["tokia"]);
        Assert.Equal(("43.3205", "-1.9740"), (call["lat_tokia"], call["long_tokia"]));
        Assert.Equal(("4", "1"), (call["codcategoria"], call["apuntatzeko_aukera"]));
        // Only the count was typed. The rest is what the form starts a series with: daily, every 1
        // day, no weekdays, no notice and no end date.
        Assert.Equal(["", "2", "1", "0", "0", "0", "0", "0", "0", "0", "0", "3", ""], From(call, "jakinData").Select(p => p.Item2).ToArray());
        var made = Made(run, known);
        Assert.Equal(3, made.Count);
        var code = made[0].Code;
        Assert.All(made, e => Assert.Equal(code, e.Series));

        // The photo goes to the new series before the old event is deleted.
        var photo = run.Town.Requests.Last("update_Agenda_Argazkia")!;
        // The photo is sent to the code of the first occurrence, the same one that names the
        // series.
        Assert.Equal(N(code), photo["id"]);
        var deletes = run.Town.Requests.To("ezabatu_Ekimena");
        if (!replace)
        {
            // When the old event is kept no delete is sent at all, and the notice speaks of a
            // created event, not a changed one.
            Assert.Empty(deletes);
            Assert.Contains(walk, Data(run).Events);
            Assert.Contains(run.Services.Texts["lblAvisoCreado"], run.Driver.VisibleTexts());
            return;
        }
        var delete = Assert.Single(deletes);
        // The town's log is in the order the requests arrived, so positions show that the photo
        // went first. Deleting first could lose the old event before the new series was complete.
        Assert.True(run.Town.Requests.All.ToList().IndexOf(photo) < run.Town.Requests.All.ToList().IndexOf(delete));
        Assert.Equal([("erabiltzaileId", run.User.id), ("ekimenaId", N(walk.Code)), ("ekimenaIdAnitza", "-1"), ("guztiak", "1"), ("ekimenAnitza", "1")],
            delete.Form.Select(p => (p.Key, p.Value)).ToArray());
        if (deleteFails)
        {
            // The new series exists, so after the failure the change is told and the form closes.
            Assert.Contains(walk, Data(run).Events);
            Assert.Contains(run.Services.Texts["lblAvisoCambiado"], run.Driver.VisibleTexts());
            // The change notice has replaced the error on screen; as notices are held, the error
            // could not have gone just by running out of time.
            Assert.DoesNotContain(run.Services.Texts["lblAvisoError"], run.Driver.VisibleTexts());
            return;
        }
        Assert.DoesNotContain(walk, Data(run).Events);
        Assert.Contains(run.Services.Texts["lblAvisoCambiado"], run.Driver.VisibleTexts());
    }

    [AvaloniaTheory]
    [InlineData("1", "Vas a cambiar las fechas de un evento ya publicado. ¿Seguir?")]
    [InlineData("2", "Argitaratutako ekitaldi baten datak aldatzera zoaz. Jarraitu?")]
    public async Task A_date_change_asks_once_then_moves_the_event_with_every_untouched_value(string language, string warning)
    {
        await using var run = await OpenAgenda("maite", language);
        var pottery = Data(run).Events.Single(e => e.Title1 == "Taller de cerámica");
        // The values are copied into a tuple now because the town changes this same event object
        // on saving, and the last checks need the earlier values to compare with.
        var before = (pottery.Place, pottery.Capacity, pottery.MaxPerPerson, pottery.Price, pottery.Email, pottery.Photo, pottery.Scope, pottery.Category);

        // A failed load says so and leaves the detail where it was.
        await OpenDetail(run, pottery);
        // The fault is set after the detail is open, so only the load behind the edit button
        // fails.
        run.Town.Faults.Set("CargarAgendaByCodigoNew", Fault.Fail);
        await run.Tap("bEditarEvento");
        await run.Driver.Settle();
        Assert.Contains(run.Services.Texts["lblAvisoError"], run.Driver.VisibleTexts());
        Assert.False(EditorShown(run));
        Assert.True(run.Shown("bEditarEvento"));
        // Without clearing the fault the second tap would fail in the same way. The detail is
        // still open, so the edit button is tapped directly instead of going through EditEvent.
        run.Town.Faults.Clear("CargarAgendaByCodigoNew");

        await run.Tap("bEditarEvento");
        await run.Until(() => EditorShown(run) && Editor(run).Model.ChoicesRead.IsCompleted);
        await run.Tap("bDatak");
        var old = DateOnly.FromDateTime(Local(pottery.Start));
        var moved = old.AddDays(3);
        // The date button warns before its grid opens. Refused, the grid stays shut and the date as loaded;
        // accepted, the grid is open and no date button asks again.
        await run.Tap("bFechaDesde");
        await run.Until(() => run.Shown("bNo"));
        Assert.Contains(warning, run.Driver.VisibleTexts());
        run.Driver.Screenshot("event_editor-datewarning");
        await run.Tap("bNo");
        Assert.False(run.Driver.Find<DateField>("bFechaDesde").IsOpen);
        Assert.Equal(old, run.Driver.Find<DateField>("bFechaDesde").Date);
        // A refusal is not remembered: the same button has to warn again.
        await run.Tap("bFechaDesde");
        await run.Until(() => run.Shown("bSi"));
        Assert.Contains(warning, run.Driver.VisibleTexts());
        await run.Tap("bSi");
        // Accepting has already opened the grid, so the day is taken on it directly; PickDay would
        // tap the field first and close it.
        await PickOnOpenGrid(run, "bFechaDesde", moved);
        await PickDay(run, "bFechaHasta", moved);
        Assert.False(run.Shown("bSi"));
        // The start button is tapped a second time to show that one acceptance covers the end date
        // and later changes of the start.
        await PickDay(run, "bFechaDesde", moved);
        Assert.False(run.Shown("bSi"));
        HoldNotices(run);
        await run.Tap("bGuardarEvento");
        await run.Until(() => !EditorShown(run));
        await AgendaOf(run).Reloaded;

        // No choice: the date change goes at once, to the endpoint that moves dates.
        Assert.Empty(run.Town.Requests.To("update_agenda_soila"));
        var call = run.Town.Requests.Last("update_agenda_data_aldatuta")!;
        // The whole form is compared in order, so a lost or altered value shows up even if the
        // user never touched it. Only the two dates differ from the stored event; they were
        // picked, so they carry leading zeros, and the missing map point goes as 0 and 0.
        Assert.Equal(
            [
                ("idSortzailea", run.User.id), ("codagente", ""), ("codcategoria", "5"), ("aktibo", "1"), ("asunto2", "Zeramika tailerra"),
                ("asunto1", "Taller de cerámica"), ("descripcion2", pottery.Description2.Replace(" ", "%20", StringComparison.Ordinal)),
                ("descripcion1", pottery.Description1.Replace(" ", "%20", StringComparison.Ordinal)), ("link", ""), ("linktexto", ""),
                ("email", pottery.Email), ("hasiera_data", WireDay(moved) + " 17:00"), ("amaiera_data", WireDay(moved) + " 19:00"),
                ("tokia", "Casa de cultura / Kultur etxea"), ("long_tokia", "0"), ("lat_tokia", "0"), ("edukiera", "10"), ("maximoporpersona", "2"),
                ("apuntatzeko_aukera", "1"), ("publico", N(pottery.Scope)), ("prezioa", "15"), ("telefonoa", ""), ("programatua", ""), ("taldea", ""),
                ("grupos", run.User.Botones.grupos ? "1" : "0"), ("foto", "zeramika.png"), ("idMota", "1"), ("jakinData", ""),
                ("id", N(pottery.Code)), ("idAnitza", "-1"), ("editatuMota", "0"),
            ],
            call.Form.Select(p => (p.Key, p.Value)).ToArray());
        // The same event object has moved by three days, while its hour and the values copied
        // before the edit are unchanged.
        Assert.Equal(moved, DateOnly.FromDateTime(Local(pottery.Start)));
        Assert.Equal(new TimeSpan(17, 0, 0), Local(pottery.Start).TimeOfDay);
        Assert.Equal(before, (pottery.Place, pottery.Capacity, pottery.MaxPerPerson, pottery.Price, pottery.Email, pottery.Photo, pottery.Scope, pottery.Category));
        Assert.Contains(run.Services.Texts["lblAvisoCambiado"], run.Driver.VisibleTexts());
    }

    /// <summary>
    /// Day and month are single digits in all four dates, so an added zero would be seen. The
    /// languages differ in the order shown, but both must send the same day/month/year texts.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "5-3-2030", "5-3-2030", "1-2-2030", "4-3-2030")]
    [InlineData("2", "2030-3-5", "2030-3-5", "2030-2-1", "2030-3-4")]
    public async Task A_loaded_event_shows_its_dates_without_leading_zeros_and_sends_them_back_as_loaded(
        string language, string start, string end, string scheduled, string notice)
    {
        await using var run = await OpenAgenda("maite", language);
        // The offset comes from the zone of the app's own clock and is looked up for each date, so
        // the form shows exactly these wall clock times, summer time included.
        var zone = run.Services.Time.LocalTimeZone;
        DateTimeOffset At(int month, int day, int hour, int minute)
        {
            var local = new DateTime(2030, month, day, hour, minute, 0);
            return new DateTimeOffset(local, zone.GetUtcOffset(local));
        }
        var pottery = Data(run).Events.Single(e => e.Title1 == "Taller de cerámica");
        (pottery.Start, pottery.End, pottery.PublishAt, pottery.NotifyAt) = (At(3, 5, 9, 5), At(3, 5, 11, 30), At(2, 1, 8, 7), At(3, 4, 7, 0));
        // The stored event gets its new dates before this opening, since the form is filled from
        // the town when it loads.
        await EditEvent(run, pottery);
        await run.Tap("bDatak");

        // Each date input shows the loaded day, month and year as plain numbers, in the language's order.
        Assert.Equal(
            [start, end, scheduled, notice],
            new[] { "bFechaDesde", "bFechaHasta", "bProgram", "bJakin" }.Select(f => run.Driver.Find<DateField>(f).ShownText).ToArray());
        Assert.Equal(new TimeSpan(9, 5, 0), run.Driver.Find<TimeField>("TimeDesde").Time);
        run.Driver.Screenshot("event_editor-loadeddates");

        // Saved unchanged, the dates go back with the digits they were loaded with.
        HoldNotices(run);
        await run.Tap("bGuardarEvento");
        // With the dates unchanged, saving asks for the scope of the edit and uses
        // update_agenda_soila, not the endpoint that moves dates.
        await run.Until(() => run.Shown("Opcion0"));
        await run.Tap("Opcion0");
        await run.Until(() => !EditorShown(run));
        var call = run.Town.Requests.Last("update_agenda_soila")!;
        // Only the dates lose their zeros: the times keep two digits, as in 09:05.
        Assert.Equal(("5/3/2030 09:05", "5/3/2030 11:30", "1/2/2030 08:07", "4/3/2030 07:00"),
            (call["hasiera_data"], call["amaiera_data"], call["programatua"], call["jakinData"]));
    }

    /// <summary>
    /// Both codes stand for no category here, and neither may be turned into the other or into a
    /// listed category on the way through the form.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(0)]
    [InlineData(-1)]
    public async Task An_event_loaded_without_a_category_saves_the_code_it_came_with(int none)
    {
        await using var run = await OpenAgenda("maite", "1");
        var pottery = Data(run).Events.Single(e => e.Title1 == "Taller de cerámica");
        pottery.Category = none;
        await EditEvent(run, pottery);
        Assert.Equal(none, Editor(run).Form.Category);
        HoldNotices(run);
        await run.Tap("bGuardarEvento");
        await run.Until(() => run.Shown("Opcion0"));
        await run.Tap("Opcion0");
        await run.Until(() => !EditorShown(run));
        Assert.Equal(N(none), run.Town.Requests.Last("update_agenda_soila")!["codcategoria"]);
        // The town stores what the save sent, so an unchanged code here means the round trip
        // altered nothing.
        Assert.Equal(none, pottery.Category);
    }

    [AvaloniaFact]
    public async Task The_point_is_picked_on_the_apps_one_map_starting_at_the_town_and_cut_to_four_decimals()
    {
        // The journey begins at the places screen, not the agenda, so that a map already exists
        // before the form needs one.
        await using var run = await Arkenza.Tests.Shell.ShellRun.Start("maite", "1", realTable: true);
        await run.Tap("bSitiosMenu");
        await run.Tap("bSitios");
        await run.Until(() => run.Driver.IsShown("bMapaSitios"));
        await run.Tap("bMapaSitios");
        await run.Until(() => Maps(run).Count == 1);
        var map = Maps(run).Single();
        // Back: the map tab to the list, the list to the home.
        for (var i = 0; i < 3 && !run.Driver.IsShown("bAgenda"); i++) await run.Driver.Press(Avalonia.Input.Key.Escape);
        await run.Tap("bAgenda");
        await run.Until(() => run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count > 0);
        await NewEvent(run);
        await run.Tap("bInformacion");
        // The places screen left its map on the street tiles.
        Assert.False(Satellite(map));
        await run.Tap("bMapa");
        await run.Until(() => run.Shown("bAceptarMapa"));

        // The map of the places screen moved into the pick: there is still only one, and the pick shows it on satellite.
        Assert.Same(map, Maps(run).Single());
        Assert.True(Satellite(map));
        Assert.True(map.IsEffectivelyVisible);
        var town = run.User.listCoordenadasData!.d[0];
        // The pick is kept in a variable so that its point can still be read after accepting
        // closes it.
        var surface = Editor(run).MapPick!;
        // Nothing can be accepted until a tap has set a point.
        Assert.False(run.Driver.Find<Avalonia.Controls.Button>("bAceptarMapa").IsEnabled);
        await run.Tap("PickMap");
        await run.Tap("bAceptarMapa");
        Assert.False(run.Shown("bAceptarMapa"));
        // The point is longitude first, while the labels are compared latitude first, each cut to
        // four decimals.
        var (lon, lat) = surface.Point!.Value;
        Assert.Equal((Arkenza.EventEditor.EventRules.FourDecimals(lat), Arkenza.EventEditor.EventRules.FourDecimals(lon)),
            (run.Driver.Find<Avalonia.Controls.TextBlock>("lblLatitud").Text, run.Driver.Find<Avalonia.Controls.TextBlock>("lblLongitud").Text));
        // A tap at the middle of a map opened on the town lands next to the town's point.
        Assert.InRange(lat, town.latitud - 0.01, town.latitud + 0.01);
        Assert.InRange(lon, town.longitud - 0.01, town.longitud + 0.01);
    }

    private static bool Satellite(Mapsui.UI.Avalonia.MapControl map) =>
        map.Map.Layers.First(l => l.Name == Arkenza.Maps.MapSurface.Satellite).Enabled;

    /// <summary>
    /// Hidden maps are counted too, as there is no visibility filter; otherwise a second map behind
    /// another screen would go unnoticed.
    /// </summary>
    private static List<Mapsui.UI.Avalonia.MapControl> Maps(Arkenza.Tests.Shell.ShellRun run) =>
        [.. Avalonia.VisualTree.VisualExtensions.GetVisualDescendants(run.Driver.Window).OfType<Mapsui.UI.Avalonia.MapControl>()];

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_day_picked_for_the_series_end_still_goes_when_the_count_is_chosen_again(string language)
    {
        await using var run = await OpenAgenda("maite", language);
        await NewEvent(run);
        await run.Tap("bDatak");

        // The same date button closes its grid again, writing nothing: the tap falls on the grid's dismissing layer.
        await run.Tap("bFechaDesde");
        Assert.True(run.Driver.Find<DateField>("bFechaDesde").IsOpen);
        await run.Driver.TapFromLoop("bFechaDesde");
        Assert.False(run.Driver.Find<DateField>("bFechaDesde").IsOpen);
        // Closing the grid without a choice leaves a new form's date empty instead of filling in
        // the focused day.
        Assert.Null(run.Driver.Find<DateField>("bFechaDesde").Date);

        var day = NextMonday(run.Services.Time);
        await FillBasics(run, language, "Coro en la iglesia", "Ensayo abierto", day);
        await run.Tap("bAnitza");
        await run.Tap("bDataArte");
        await PickDay(run, "bSeleccionarFechaHastaMultiple", day.AddDays(9));
        // Going back to the count does not clear the day picked just before, and the save must
        // carry both.
        await run.Tap("bAgerraldiArte");
        await run.Driver.Type("AgerraldiField", "3");
        HoldNotices(run);
        await run.Tap("bGuardarEvento");
        await run.Until(() => !EditorShown(run));
        var call = run.Town.Requests.Last("insert_agenda_Anitza")!;
        // The end date travels as the form's field text in the session's language, not as the
        // day/month/year text used for the start and end.
        Assert.Equal(("3", Arkenza.EventEditor.EventRules.Field(day.AddDays(9), language)), (call["agerraldiKop"], call["amaieraData"]));
    }

    [AvaloniaFact]
    public async Task A_new_form_starts_at_the_map_point_last_loaded_or_picked()
    {
        await using var run = await OpenAgenda("maite", "1");
        var walk = Data(run).Events.Single(e => e.Site == run.Town.Home.Key && e.Title1 == "Paseo guiado por la ría");
        await EditEvent(run, walk);
        // The first Escape leaves the form and the second the detail, so the next form is opened
        // from the agenda itself.
        await run.Escape();
        await run.Escape();
        Assert.Null(AgendaOf(run).Detail);

        // The labels keep the loaded point through the next opening, and a save sends it.
        await NewEvent(run);
        await run.Tap("bInformacion");
        Assert.Equal(("43.3205", "-1.9740"), (run.Driver.Find<Avalonia.Controls.TextBlock>("lblLatitud").Text, run.Driver.Find<Avalonia.Controls.TextBlock>("lblLongitud").Text));
        // The point is never touched in this form, so the one in the request can only come from
        // the event loaded earlier.
        await FillBasics(run, "1", "Salida en bici", "Desde el puente", run.Services.Time.Today().AddDays(3));
        HoldNotices(run);
        await run.Tap("bGuardarEvento");
        await run.Until(() => !EditorShown(run));
        var call = run.Town.Requests.Last("insert_agenda")!;
        Assert.Equal(("43.3205", "-1.9740"), (call["lat_tokia"], call["long_tokia"]));

        // A point accepted and left unsaved starts the next form too.
        await NewEvent(run);
        // AcceptPoint takes longitude first and stands in for a tap on the map. The next form
        // shows 43.1234 and -2.9876: both are cut, as rounding would give 43.1235 and -2.9877.
        Editor(run).AcceptPoint(-2.98765432, 43.1234567);
        await run.Escape();
        await NewEvent(run);
        Assert.Equal(("43.1234", "-2.9876"), (Editor(run).Form.Latitude, Editor(run).Form.Longitude));
    }
}
