/*
 * Checks the rules of the town services as plain functions on hand-made data, with no window and
 * no server. Each test feeds one rule class the awkward values a backend answer can hold, such as
 * damaged letters, unreadable dates, empty codes or text tokens, and compares the exact result.
 * The empty agent code stands for the town hall throughout. The only state that outlives a call is
 * the filter, whose steps must run in the order written, and the thread's culture, which its test
 * puts back.
 */
using Arkenza.Notices;
using Arkenza.Notices.Agents;
using Arkenza.Notices.Alerts;
using Arkenza.Notices.Board;
using Arkenza.Notices.Contacts;
using Arkenza.Notices.Documents;
using Arkenza.Notices.Pharmacies;
using Arkenza.Notices.Transport;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Tests.Notices;

public sealed class NoticesRulesTests
{
    /// <summary>
    /// The schedule holds blank-separated parts with a day prefix, L-V for Monday to Friday and S
    /// for Saturday. Off duty, the parts for the day asked are shown without their prefix, so two
    /// Monday parts give two lines, and Sunday matches neither prefix and gives null.
    /// </summary>
    [Theory]
    [InlineData(true, "L-V:9:00-14:00", DayOfWeek.Sunday, "L-V:9:00-14:00")] // on duty: the whole schedule, any day
    [InlineData(false, "L-V:9:00-13:30 S:10:00-13:00", DayOfWeek.Wednesday, "9:00-13:30")]
    [InlineData(false, "L-V:9:00-13:30 S:10:00-13:00", DayOfWeek.Saturday, "10:00-13:00")]
    [InlineData(false, "L-V:9:00-13:30 S:10:00-13:00", DayOfWeek.Sunday, null)]
    [InlineData(false, "L-V:9:00-13:00 L-V:17:00-20:00", DayOfWeek.Monday, "9:00-13:00\n17:00-20:00")]
    [InlineData(false, "L-V: 9:00-13:00", DayOfWeek.Monday, null)] // a blank after the prefix leaves nothing
    [InlineData(false, "", DayOfWeek.Monday, null)]
    public void A_pharmacy_shows_the_hours_of_the_day_asked(bool onDuty, string horario, DayOfWeek day, string? expected) =>
        Assert.Equal(expected, PharmacyRules.Hours(new FarmaciaDiaInfoItem { guardia = onDuty, horario = horario }, day));

    [Fact]
    public void Pharmacy_rows_take_their_list_from_the_item_and_their_weekday_from_the_date()
    {
        // The letter Ñ arrives damaged as two characters and must be restored in both name and
        // town. The second item has no town, which must become an empty string and not null.
        var items = new[]
        {
            new FarmaciaDiaInfoItem { dia = true, nombre = "Farmacia PEÃ?A", poblacion = "Ã?abarniz", horario = "S:9:00-13:00" },
            new FarmaciaDiaInfoItem { dia = false, guardia = true, nombre = "Noche", horario = "22:00-9:00" },
        };
        // This date is a Saturday, so the S part gives the first pharmacy its hours, while the
        // second is on duty and shows its schedule on any day.
        var saturday = PharmacyRules.Rows(items, new DateOnly(2027, 3, 6));
        Assert.Equal([("Farmacia PEÑA", "Ñabarniz", true), ("Noche", "", false)], saturday.Select(r => (r.Name, r.Town, r.Day)));
        // A Monday: the first has no hours, and the second keeps its place in the answer.
        Assert.Equal(1, Assert.Single(PharmacyRules.Rows(items, new DateOnly(2027, 3, 8))).Position);
    }

    [Fact]
    public void Merged_rows_go_newest_first_by_instant_with_unreadable_dates_last()
    {
        // Text order would put the twelve-digit 2001 date above every newer one.
        string[] fechas = ["/Date(999999999000)/", "/Date(1767225600000)/", "nonsense", "/Date(1767225600000)/", "/Date(1700000000000)/"];
        // Each date travels with its index, so the result reads as input positions. Positions 1
        // and 3 hold the same instant and keep their order, 4 is older, 0 is from 2001 and 2 can't
        // be read.
        var sorted = SourceRules.NewestFirst(fechas.Select((f, i) => (f, i)), x => x.f).Select(x => x.i);
        Assert.Equal([1, 3, 4, 0, 2], sorted);
        // Unreadable dates keep their order among themselves, wherever they stood, as equal instants do.
        string[] mixed = ["x", "/Date(1700000000000)/", "", "/Date(1700000000000)/", "/Date(1800000000000)/", "nonsense"];
        Assert.Equal([4, 1, 3, 0, 2, 5], SourceRules.NewestFirst(mixed.Select((f, i) => (f, i)), x => x.f).Select(x => x.i));
    }

    [Fact]
    public void Rows_of_a_source_without_a_page_go_nowhere_and_unified_mode_files_all_on_page_zero()
    {
        // A page's index in this array is the answer of PageOf, so the town hall is page 0 and the
        // agent page 1.
        Arkenza.Session.AgentSource[] pages = [new("", "Udala"), new("AB-1", "Arraun")];
        // Codes are compared without regard to case. Without a match the answer is null, not page
        // 0, or an agent's rows would show up under the town hall.
        Assert.Equal(1, SourceRules.PageOf(pages, "ab-1", unified: false));
        Assert.Null(SourceRules.PageOf(pages, "CD-2", unified: false));
        Assert.Equal(0, SourceRules.PageOf([pages[0]], "CD-2", unified: true));
    }

    [Fact]
    public void The_unified_filter_follows_its_toggles_and_the_chosen_agents()
    {
        var agents = new Arkenza.Ui.AgentFilter();
        var filter = new SourceFilter(agents);
        // Reset returns the agent codes once each in order of appearance, and leaves out the empty
        // one because the town hall has its own toggle.
        Assert.Equal(["A", "B"], filter.Reset(["", "A", "B", "A", ""], townHallAvailable: true));
        // The filter reads the selection from the shared AgentFilter, so its entries have to be in
        // place before Shows is asked about an agent.
        foreach (var code in agents.Codes) agents.Entries.Add(new Arkenza.Ui.AgentFilterEntry(code, code, null) { Selected = true });
        Assert.True(filter.Shows("") && filter.Shows("A") && filter.Shows("B"));
        filter.ToggleTownHall();
        Assert.False(filter.Shows(""));
        filter.ToggleAgents();
        // The group toggle outranks the single choice: A was selected, yet it is hidden while
        // agents are off.
        Assert.False(filter.Shows("A"));
        agents.Toggle("B");
        filter.Chosen(); // choosing an agent turns the agents toggle on again
        Assert.True(filter.AgentsOn);
        Assert.Equal([false, true], new[] { filter.Shows("A"), filter.Shows("B") });

        filter.Reset(["A"], townHallAvailable: false);
        filter.ToggleTownHall();
        Assert.False(filter.TownHall); // a town hall that publishes nothing stays off
    }

    /// <summary>
    /// Without arguments this is a plain resident with no rights. The id matters for agents, whose
    /// own alerts are recognised by it.
    /// </summary>
    private static UserData User(bool worker = false, bool admin = false, bool agent = false, string id = "AG-1") =>
        new() { id = id, permisos = new ItemPermisos { trabajador = worker, admin = admin, agente = agent } };

    [Fact]
    public void Staff_edit_the_town_halls_alerts_and_an_agent_only_its_own()
    {
        Assert.True(AlertRules.MayEdit(User(worker: true), ""));
        // Staff rights cover the town hall's alerts only, so a worker is refused an agent's alert.
        Assert.False(AlertRules.MayEdit(User(worker: true, id: "W-1"), "AG-1"));
        // The agent's id is AG-1 and the alert's code ag-1, so ownership must ignore case.
        Assert.True(AlertRules.MayEdit(User(agent: true), "ag-1"));
        Assert.False(AlertRules.MayEdit(User(agent: true), "AG-2"));
        Assert.False(AlertRules.MayEdit(User(agent: true), ""));
        Assert.False(AlertRules.MayCreate(User()));
        // Null means the user may not publish, while an empty string is a valid answer, the town
        // hall. Callers must not treat the two alike.
        Assert.Equal([null, "", "", "AG-1"], new[] { User(), User(worker: true), User(admin: true), User(agent: true) }.Select(AlertRules.AgentField));
    }

    [Fact]
    public void An_alerts_date_travels_day_first_whatever_the_language_or_culture()
    {
        // The culture belongs to the thread, so it is saved here and restored in the finally block
        // even when an assertion throws. Otherwise later tests could format under the Saudi one.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // This culture uses a non-Gregorian calendar by default, so a date formatted with the
            // current culture could come out with another year.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal("05/03/2027 07:05:00", AlertRules.Fecha(new DateOnly(2027, 3, 5), new TimeSpan(7, 5, 0)));
            // Only the date on screen follows the language: day first for 1, year first for 2.
            Assert.Equal(["05-03-2027", "2027-03-05"], new[] { "1", "2" }.Select(l => AlertRules.ShowDate(new DateOnly(2027, 3, 5), l)));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_group_names_are_rebuilt_from_the_chosen_groups()
    {
        // Two names end in a comma of their own, and "Mayores," is also the tail of "Club
        // Mayores,", so neither splitting at commas nor searching the text could tell the groups
        // apart.
        ItemCat[] groups = [new() { codigo = 3, nombre = "Mayores," }, new() { codigo = 7, nombre = "Club Mayores," }, new() { codigo = 9, nombre = "Ocio - tiempo libre" }];
        // Each chosen name is followed by one comma, which makes two after "Club Mayores," because
        // its own is kept.
        Assert.Equal("Club Mayores,,Ocio - tiempo libre,", AlertRules.GroupNames([7, 9], groups));
        // Blanks around a number are dropped, and so is a part that is no number.
        Assert.Equal([3, 12], AlertRules.GroupCodes(" 3, 12,x"));
    }

    [Fact]
    public void The_board_asks_every_source_and_shows_those_with_rights_found_by_code()
    {
        // The codes and the permissions stand in opposite order on purpose: matching them by
        // position would give B the rights of A.
        var user = new UserData
        {
            codAgentes = ["B", "A"],
            agentesPermisos = [new() { codagente = "A", tablon = true, countTablon = 2 }, new() { codagente = "B", tablon = false, countTablon = 5 }],
            listPrincipalData = new BotonesData { d = [new ItemBotones { tablonUdala = true, countTablonUdala = 0 }] },
        };
        Assert.Equal(["", "B", "A"], BoardRules.Requested(user));
        // A source needs both the right and a count above zero. The town hall has the right but 0
        // notices, B has 5 notices but no right, and A has both.
        Assert.Equal([false, false, true], new[] { "", "B", "A" }.Select(c => BoardRules.Used(user, c)));
        // The three colours differ and repeat by position, so position 3 takes the colour of
        // position 0.
        Assert.Equal([0, 1, 2, 0], new[] { 0, 1, 2, 3 }.Select(p => Array.IndexOf(new[] { BoardRules.getColor(0), BoardRules.getColor(1), BoardRules.getColor(2) }, BoardRules.getColor(p))));
    }

    /// <summary>
    /// In the first case |__| and |--| become bold and italic, and |p| ends an aligned paragraph; a
    /// line break stands between paragraphs but not after the last. In the second, the letters rnrn
    /// are the remains of line breaks and become one. Escaped angle brackets must stay escaped, or
    /// a notice's text would turn into tags.
    /// </summary>
    [Theory]
    [InlineData("|center||__|Hola|/__||p||left|A |--|b|/--||p|", "<align=\"center\"><b>Hola</b></align>\n<align=\"left\">A <i>b</i></align>")]
    [InlineData("Uno rnrnDos", "Uno \nDos")]
    [InlineData("Ver www.x.eus ya", "Ver <link=\"www.x.eus\"><#40A0FF>www.x.eus</color></link> ya")]
    [InlineData("a &lt;b&gt; c", "a &lt;b&gt; c")]
    public void A_notice_body_becomes_markup_and_its_own_text_stays_text(string descripcion, string markup) =>
        Assert.Equal(markup, BoardRules.Markup(descripcion));

    [Theory]
    [InlineData("www.bus.eus/lineas", "http://www.bus.eus/lineas")]
    [InlineData("https://tren.eus", "https://tren.eus")]
    [InlineData("http://taxi-arkenza.eus", "http://taxi-arkenza.eus")]
    public void A_transport_link_gets_a_scheme_only_when_it_has_none(string link, string opened) => Assert.Equal(opened, TransportRules.Address(link));

    [Fact]
    public void Contacts_open_whole_values_and_turn_the_backends_tokens_back()
    {
        // Outer blanks are trimmed and hyphens stay, while blanks inside a number are removed, as
        // the next case shows. A blank number gives null, so there is nothing to dial.
        Assert.Equal("tel:943-000-112", ContactRules.Dial(" 943-000-112 "));
        Assert.Equal("tel:943000100", ContactRules.Dial("943 000 100"));
        Assert.Null(ContactRules.Dial("  "));
        Assert.Equal("mailto:info-udala@arkenza.eus", ContactRules.Mail("info-udala@arkenza.eus"));
        // The backend sends line breaks and tabs as the words saltoLinea and tabulaZioa, even in
        // the middle of the text.
        Assert.Equal("Kiroldegia\nHarrera\tGoiz", ContactRules.Shown("KiroldegiasaltoLineaHarreratabulaZioaGoiz"));
    }

    [Fact]
    public void Documents_group_by_exact_category_in_order_of_first_appearance()
    {
        // "A" and "a" differ only in case and must remain two categories. "A" comes back after "B"
        // but keeps its first place.
        ItemDoc[] docs = [new() { categoria = "A" }, new() { categoria = "B" }, new() { categoria = "A", nombre = "3" }, new() { categoria = "a" }, new() { categoria = "C - d" }];
        Assert.Equal(["A", "B", "a", "C - d"], DocumentRules.Categories(docs));
        Assert.Equal(2, DocumentRules.InCategory(docs, "A").Count);
        // With an empty date of its own, the document shows the date passed in, day first for
        // language 1.
        Assert.Equal("31-12-2026", DocumentRules.ShowDate(new ItemDoc { fecha = "" }, "1", new DateTime(2026, 12, 31)));
    }

    /// <summary>
    /// The value of "d" is a string, not a boolean. An empty value and an empty body both mean no
    /// subscription.
    /// </summary>
    [Theory]
    [InlineData("{\"d\":\"true\"}", Subscription.Accepted)]
    [InlineData("{\"d\":\"false\"}", Subscription.Requested)]
    [InlineData("{\"d\":\"\"}", Subscription.None)]
    [InlineData("", Subscription.None)]
    public void The_subscription_state_is_read_from_the_answer_text(string answer, Subscription state) => Assert.Equal(state, AgentRules.StateOf(answer));

    [Fact]
    public void The_questions_keep_the_town_halls_wording()
    {
        // The two blanks before the name belong to the wording, as does the blank before the
        // question mark in Basque, so the texts must not be tidied up.
        Assert.Equal("¿Desea darse de baja de  Coro_Itsasoa?", AgentRules.Question(Subscription.Accepted, "Coro_Itsasoa", "1"));
        Assert.Equal("Coro_Itsasoa eragilea kendu nahi duzu ?", AgentRules.Question(Subscription.Accepted, "Coro_Itsasoa", "2"));
        Assert.Equal("¿Desea anular la solicitud a  X?", AgentRules.Question(Subscription.Requested, "X", "1"));
    }

    [Fact]
    public void An_address_that_carries_its_own_query_keeps_the_token_out_of_the_log()
    {
        // The method name here already contains a question mark and the token. The log name must
        // stop at that mark.
        var backend = new Backend(new HttpClient(), Microsoft.Extensions.Logging.Abstractions.NullLogger<Backend>.Instance);
        Assert.Equal("GET get_Agentes", backend.Get("http://town/svc/", "get_Agentes?&oauth=secret-token").LogName());
    }
}
