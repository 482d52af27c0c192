/*
 * Drives the editor's request layer against a demo town started for each test, with no window
 * involved. A test builds an EventForm, EventRules turns it into a plan and a list of fields, and
 * EventEditorApi sends them. The checks then look at two sides: the request as the town recorded
 * it, and the events the town holds afterwards. Those events are the town's own objects, so a test
 * can change one to set up a case and see a later save show up in it.
 */
using System.Globalization;
using Arkenza.DemoTown;
using Arkenza.EventEditor;
using Arkenza.Session;
using Arkenza.Tests.Agenda;
using Arkenza.Wire;

namespace Arkenza.Tests.EventEditor;

/// <summary>The editor's requests as the demo town receives them, and what the town makes of them.</summary>
public sealed class EditorApiTests
{
    public const string Rowing = Arkenza.DemoTown.Seed.Rowing;

    /// <summary>
    /// Gives a test one user for both the field list and the requests, so the two cannot disagree
    /// about who is saving.
    /// </summary>
    public static EditorApiTestsApi Api(AgendaFixture f, UserData user) => new(user);

    public sealed class EditorApiTestsApi(UserData user)
    {
        public EventEditorApi Api { get; } = new(AgendaFixture.Backend(), new PhotoUpload(AgendaFixture.Backend()), user);

        public UserData User => user;

        /// <summary>
        /// The answer is the option picked when a save has to ask something. The default 0 is the
        /// first option; the series test passes 1 to change every occurrence.
        /// </summary>
        public Task<Result<string>> Save(EventForm form, int answer = 0)
        {
            // The plan comes first because the field list depends on it, and the same plan must
            // then go to the request.
            var plan = EventRules.Plan(form, answer);
            return Api.Save(plan, EventRules.Fields(form, plan, user), CancellationToken.None);
        }
    }

    /// <summary>A filled form for next week, Spanish dates.</summary>
    public static EventForm Form(TimeProvider time, string idioma = "1", int inDays = 7)
    {
        // Both dates are text in the order of the given language, so idioma should match the
        // session that saves: the tests leave 1 for Maite and pass 2 for the rowing agent.
        var day = time.Today().AddDays(inDays);
        return new EventForm
        {
            TitleEs = "Taller de pintura",
            TitleEu = "Margolan tailerra",
            DescriptionEs = "Para niños y niñas\nTrae bata",
            DescriptionEu = "Haurrentzat",
            StartDate = EventRules.Field(day, idioma),
            StartTime = "17:00",
            EndDate = EventRules.Field(day, idioma),
            EndTime = "19:00",
            Place = "Kultur etxea",
        };
    }

    /// <summary>
    /// A successful insert answers with the new code as text. Check Succeeded before calling this,
    /// since anything but a number throws.
    /// </summary>
    private static int Code(Result<string> answer) => int.Parse(answer.Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Follows one full form to the wire and into the town's store, so both the encoding and its
    /// undoing are covered.
    /// </summary>
    [Fact]
    public async Task A_new_event_goes_with_every_field_in_order_and_lands_in_the_agenda()
    {
        await using var f = await AgendaFixture.Start();
        var user = f.Session(AgendaFixture.Maite);
        user.listPrincipalData.d[0].grupos = true;
        // Taken before the save because the check at the end is relative: the town's counter must
        // rise by exactly one.
        var before = Switches.Of(f.Town, f.Town.Home).countAgendaUdala;
        var form = Form(f.Town.Time);
        form.Category = 1;
        form.Groups = ["1", "2"];
        form.Latitude = "43.3250";
        form.Longitude = "-1.9800";
        form.LinkEs = "https://arkenza.eus/pintura";
        var saved = await Api(f, user).Save(form);

        Assert.True(saved.Succeeded, saved.ToString());
        var call = f.Town.Requests.Last("insert_agenda")!;
        Assert.Equal(user.oAuthToken, call.Authorization);
        // The form writes dates with dashes and the wire with slashes; the order of day, month and
        // year is already the same for a Spanish form.
        var day = form.StartDate.Replace('-', '/');
        // The arrays are compared in order, so a field that is added, dropped or moved fails here.
        // Optional fields left blank are still sent, with an empty value.
        Assert.Equal(
            [
                ("idSortzailea", user.id), ("codagente", ""), ("codcategoria", "1"), ("aktibo", "1"), ("asunto2", "Margolan tailerra"),
                ("asunto1", "Taller de pintura"), ("descripcion2", "Haurrentzat"), ("descripcion1", "Para%20niños%20y%20niñasrnrnTrae%20bata"),
                ("link", "https://arkenza.eus/pintura"), ("linktexto", ""), ("email", ""), ("hasiera_data", day + " 17:00"), ("amaiera_data", day + " 19:00"),
                ("tokia", "Kultur etxea"), ("long_tokia", "-1.9800"), ("lat_tokia", "43.3250"), ("edukiera", "1"), ("maximoporpersona", "1"),
                ("apuntatzeko_aukera", "0"), ("publico", "1"), ("prezioa", "0"), ("telefonoa", ""), ("programatua", ""), ("taldea", "1,2"),
                ("grupos", "1"), ("foto", ""), ("idMota", "1"), ("jakinData", ""), ("idAnitza", "0"),
            ],
            call.Form.Select(p => (p.Key, p.Value)).ToArray());
        // Blanks of a description are escaped before the one encoding of the form; a title's are encoded once.
        Assert.Contains("descripcion1=Para%2520ni%C3%B1os", call.BodyText);
        Assert.Contains("asunto1=Taller%20de%20pintura", call.BodyText);

        // The town undoes the wire form of the description: %20 becomes a blank again and rnrn
        // becomes one line break.
        var stored = f.Data.Events.Single(e => e.Code == Code(saved));
        Assert.Equal("Para niños y niñas\nTrae bata", stored.Description1);
        Assert.Equal([1, 2], stored.Groups);
        Assert.Equal(before + 1, Switches.Of(f.Town, f.Town.Home).countAgendaUdala);
    }

    /// <summary>
    /// A filled until is a number of days after the start and replaces the count. Every second day
    /// up to +9 gives days 0, 2, 4, 6 and 8, so five. Monthly up to +70 gives three, as two months
    /// are at most 62 days and three at least 89.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "", 3)]
    [InlineData(1, 1, "+9", 5)] // every other day up to nine days on: the date beats the count
    [InlineData(2, 4, "", 4)]
    [InlineData(2, 1, "+20", 6)] // Monday and Thursday for three weeks
    [InlineData(3, 3, "", 3)]
    [InlineData(3, 1, "+70", 3)]
    public async Task A_series_makes_its_occurrences_by_count_or_by_date(int kind, int count, string until, int expected)
    {
        await using var f = await AgendaFixture.Start();
        var user = f.Session(Rowing);
        var form = Form(f.Town.Time, "2", inDays: 0);
        // A Monday start makes the weekly row countable: up to day 20 there are three Mondays and
        // three Thursdays, six in all.
        var start = EditorRun.NextMonday(f.Town.Time);
        form.StartDate = form.EndDate = EventRules.Field(start, "2");
        form.Repeats = true;
        form.Rule = Recurrence.Of(kind);
        form.Rule.Count = count;
        if (kind == 1 && until.Length > 0) form.Rule.Interval = 2;
        if (kind == 2 && until.Length > 0) form.Rule.Weekdays = [true, false, false, true, false, false, false];
        form.Rule.MonthDay = start.Day;
        if (until.Length > 0)
        {
            form.Rule.End = SeriesEnd.Date;
            form.Rule.EndDate = EventRules.Field(start.AddDays(int.Parse(until, CultureInfo.InvariantCulture)), "2");
        }
        var before = f.Data.Events.Count;
        var saved = await Api(f, user).Save(form);

        Assert.True(saved.Succeeded, saved.ToString());
        var call = f.Town.Requests.Last("insert_agenda_Anitza")!;
        // A single insert has 26 fields before idMota, the last being foto. A series has its own
        // fields from that same position, with jakinData now ahead of idMota.
        Assert.Equal(["jakinData", "idMota", "zenbatero", "zenbateroHilabetea", "astel", "astear", "asteazk", "osteg", "ostir", "larun", "igan", "agerraldiKop", "amaieraData"],
            call.Form.Skip(26).Select(p => p.Key).ToArray());
        // The wire number is one above the kind, so kinds 1 to 3 travel as 2 to 4, while a single
        // event travels as 1.
        Assert.Equal((kind + 1).ToString(CultureInfo.InvariantCulture), call["idMota"]);
        Assert.Equal(Rowing, call["codagente"]);
        Assert.Equal(until.Length > 0 ? form.Rule.EndDate : "", call["amaieraData"]);
        Assert.Equal(expected, f.Data.Events.Count - before);
        // For a series the answer is the code its occurrences share, so it is matched against
        // Series and not against one event's Code.
        var series = f.Data.Events.Where(e => e.Series == Code(saved)).ToList();
        Assert.Equal(expected, series.Count);
        Assert.All(series, e => Assert.Equal(Rowing, e.Agent));
    }

    /// <summary>
    /// Works on a stored series of four, in steps that build on each other: texts for all, a new
    /// date for one, then the two kinds of delete.
    /// </summary>
    [Fact]
    public async Task Updates_keep_the_dates_unless_told_and_deletes_take_one_or_the_series()
    {
        await using var f = await AgendaFixture.Start();
        var user = f.Session(AgendaFixture.Maite);
        var api = Api(f, user);
        // Sorted by start so that yoga[0] is the occurrence whose code names the series. The list
        // holds the town's objects, and the later checks read the changes straight from it.
        var yoga = f.Data.Events.Where(e => e.Title1 == "Yoga en el parque").OrderBy(e => e.Start).ToList();
        var loaded = await api.Api.Event(yoga[1].Code.ToString(CultureInfo.InvariantCulture), CancellationToken.None);
        Assert.Equal(["codigo", "codusuario", "codagente", "oauth", "idioma"], f.Town.Requests.Last("CargarAgendaByCodigoNew")!.Query.Select(p => p.Key).ToArray());
        var form = EventRules.FromEvent(loaded.Value.d[0], duplicate: false, "1", f.Town.Time.GetUtcNow(), f.Town.Time.LocalTimeZone);
        Assert.Equal(yoga[0].Code, form.SeriesCode);

        // Texts for the whole series; the dates stay, the time of day follows the form.
        form.TitleEs = "Yoga suave";
        form.StartTime = "18:30";
        Assert.Equal(SaveQuestion.EditScope, EventRules.Question(form));
        // Answer 1 reaches the town as editatuMota 1, which applies the texts and the time of day
        // to all four occurrences.
        Assert.True((await api.Save(form, answer: 1)).Succeeded);
        var call = f.Town.Requests.Last("update_agenda_soila")!;
        Assert.Equal(["id", "idAnitza", "editatuMota"], call.Form.TakeLast(3).Select(p => p.Key).ToArray());
        Assert.Equal([form.EventCode.ToString(CultureInfo.InvariantCulture), yoga[0].Code.ToString(CultureInfo.InvariantCulture), "1"], call.Form.TakeLast(3).Select(p => p.Value).ToArray());
        Assert.All(yoga, e => Assert.Equal("Yoga suave", e.Title1));
        Assert.All(yoga, e => Assert.Equal(new TimeSpan(18, 30, 0), TimeZoneInfo.ConvertTime(e.Start, TimeZoneInfo.Local).TimeOfDay));
        // Copied now because the next save changes the events in place; days[2] later proves that
        // the neighbour did not move.
        var days = yoga.Select(e => e.Start.Date).ToList();

        // A date change moves the one event.
        var moved = DateOnly.FromDateTime(days[1]).AddDays(1);
        form.StartDate = form.EndDate = EventRules.Field(moved, "1");
        // This flag, and not the new date alone, takes the save to the endpoint for changed dates.
        // It also removes the question about scope, since a date change concerns one event.
        form.DatesChanged = true;
        Assert.Equal(SaveQuestion.None, EventRules.Question(form));
        Assert.True((await api.Save(form)).Succeeded);
        Assert.Equal("0", f.Town.Requests.Last("update_agenda_data_aldatuta")!["editatuMota"]);
        Assert.Equal(moved, DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(yoga[1].Start, TimeZoneInfo.Local).DateTime));
        Assert.Equal(days[2], yoga[2].Start.Date);

        // One occurrence, then the rest of the series.
        Assert.True((await api.Api.Delete(yoga[1].Code, yoga[0].Code, series: false, guztiak: false, CancellationToken.None)).Succeeded);
        Assert.Equal(["erabiltzaileId", "ekimenaId", "ekimenaIdAnitza", "guztiak", "ekimenAnitza"], f.Town.Requests.Last("ezabatu_Ekimena")!.Form.Select(p => p.Key).ToArray());
        Assert.Equal(3, f.Data.Events.Count(e => e.Series == yoga[0].Code));
        // Sent for yoga[2], yet the earlier yoga[0] must go as well: a series delete takes what is
        // left of the series, not just the later dates.
        Assert.True((await api.Api.Delete(yoga[2].Code, yoga[0].Code, series: true, guztiak: false, CancellationToken.None)).Succeeded);
        Assert.DoesNotContain(f.Data.Events, e => e.Series == yoga[0].Code);
    }

    /// <summary>
    /// The refusals here come from the town, so each case sends a real request and reads the
    /// outcome from its answer.
    /// </summary>
    [Fact]
    public async Task Rights_scope_and_refusals_are_the_towns()
    {
        await using var f = await AgendaFixture.Start();
        var agent = Api(f, f.Session(Rowing));
        var market = f.Event("Mercado de productores");

        // An agent may not change the town hall's event, nor delete it.
        var form = Form(f.Town.Time, "2");
        // A code other than 0 makes the form a change to that event instead of a new one.
        form.EventCode = market.Code;
        Assert.True((await agent.Save(form)).Failed);
        Assert.True((await agent.Api.Delete(market.Code, -1, false, false, CancellationToken.None)).Failed);
        Assert.Contains(f.Data.Events, e => e == market);

        // Everyone, for an agent, only where the town keeps a public agenda.
        Switches.Of(f.Town, f.Town.Home).agendaPublica = false;
        // One form is sent twice and only the town's switch differs between the sends, so the
        // switch alone explains the two outcomes.
        var open = Form(f.Town.Time, "2");
        open.Scope = EventForm.Everyone;
        Assert.True((await agent.Save(open)).Failed);
        Switches.Of(f.Town, f.Town.Home).agendaPublica = true;
        Assert.True((await agent.Save(open)).Succeeded);

        // The demo switch refuses every write with -1; the answer reads as a failure.
        f.Data.RefuseWrites = true;
        // Kept for last because the switch stays on for this town and would spoil any save after
        // it.
        var refused = await agent.Save(Form(f.Town.Time, "2"));
        Assert.Equal(Failure.Refused, refused.Failure);
    }

    /// <summary>
    /// Compares what staff and an agent may choose from, then takes a stored text through loading
    /// and back to its wire form.
    /// </summary>
    [Fact]
    public async Task Choices_are_the_sources_own_and_the_load_keeps_breaks_apostrophes_scope_and_groups()
    {
        await using var f = await AgendaFixture.Start();
        var staff = Api(f, f.Session(AgendaFixture.Maite));
        var choices = await staff.Api.Choices(CancellationToken.None);
        var call = f.Town.Requests.Last("ComboEventosCategoriasByAgenteNew")!;
        Assert.Equal(
            [("codagente", ""), ("idioma", "1"), ("idUsuario", AgendaFixture.Maite), ("agente", "False"), ("codID", "1"), ("oauth", staff.User.oAuthToken)],
            call.Query.Select(p => (p.Key, p.Value)).ToArray());
        Assert.Contains(choices.Value.groups, g => g.nombre == "Jóvenes 14-18");
        Assert.Equal(5, choices.Value.d.Count);

        var agent = await Api(f, f.Session(Rowing)).Api.Choices(CancellationToken.None);
        Assert.Equal(Rowing, f.Town.Requests.Last("ComboEventosCategoriasByAgenteNew")!["codagente"]);
        Assert.Equal(["Estropadak", "Entrenamenduak"], agent.Value.d.Select(c => c.nombre).ToArray());
        Assert.Empty(agent.Value.groups);

        var walk = f.Event("Paseo guiado por la ría");
        // Written straight into the town's store, with a Windows line break and an apostrophe, to
        // test loading without depending on a save.
        walk.Description1 = "Primera línea\r\nSegunda con l'apóstrofo";
        var read = await staff.Api.Event(walk.Code.ToString(CultureInfo.InvariantCulture), CancellationToken.None);
        var form = EventRules.FromEvent(read.Value.d[0], duplicate: false, "1", f.Town.Time.GetUtcNow(), f.Town.Time.LocalTimeZone);
        Assert.Equal("Primera línea\nSegunda con l'apóstrofo", form.DescriptionEs.Replace("\r", ""));
        Assert.Equal(1, form.Scope);
        Assert.Equal(walk.Groups.Select(g => g.ToString(CultureInfo.InvariantCulture)), form.Groups);
        // An event outside a series carries -1, the same value a delete passes for it.
        Assert.Equal(-1, form.SeriesCode);
        var plan = EventRules.Plan(form, 0);
        // The Replace turns the literal into línearnrnSegunda, so one line break is expected as a
        // single rnrn. Blanks are escaped, while the accent and the apostrophe stay as they are.
        Assert.Equal("Primera%20líneararnrnSegunda%20con%20l'apóstrofo".Replace("ararnrn", "arnrn"), EventRules.Fields(form, plan, staff.User).Single(p => p.Key == "descripcion1").Value);
    }
}
