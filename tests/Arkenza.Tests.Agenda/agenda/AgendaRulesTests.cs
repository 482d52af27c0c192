/*
 * Checks the calendar, list, filter, detail and sign-up rules in AgendaRules, along with the text
 * clean-up AgendaApi gives event titles. The tests share no state: Ev builds listed events, Event
 * builds detail records with only the sign-up counts, and dates, languages and time zones are
 * passed in, so results don't hang on the machine's clock. The sign-up tests follow one chain:
 * Open turns a record into a popup state, Plus and Minus hand back the next state, Fits compares a
 * state with freshly read totals, and SignedUp or Cancelled writes the outcome into the record.
 */
using Arkenza.Agenda;
using Arkenza.Session;

namespace Arkenza.Tests.Agenda;

public sealed class AgendaRulesTests
{
    /// <summary>
    /// Dates go in as text, just as the rules receive them. By default the event belongs to the
    /// town hall, because agent is false and agentCode is empty; tests about agents must set both.
    /// </summary>
    private static itemEvento Ev(string from, string to, string color = "#FF0000", string code = "1", bool agent = false, string agentCode = "", string name = "Fiesta") =>
        new() { codigo = code, fechaini = from, fechafin = to, color = color, udalaNotAgente = agent, agente = agentCode, nombre = name, activo = true, agenteIzena = "Arraun taldea" };

    /// <summary>
    /// firstCell is the zero-based column of day 1 in a week that starts on Monday. For March 2026
    /// it is 6, so day 31 lands in cell 6 + 31 - 1 = 36, still inside the 42 cells.
    /// </summary>
    [Theory]
    [InlineData(2024, 1, 0, 31)]   // begins on a Monday
    [InlineData(2024, 9, 6, 30)]   // begins on a Sunday
    [InlineData(2021, 2, 0, 28)]   // a 28-day February from a Monday
    [InlineData(2026, 3, 6, 31)]   // 31 days from a Sunday: cells 6 to 36
    public void The_month_fills_its_cells_from_monday(int year, int month, int firstCell, int days)
    {
        var cells = AgendaRules.Month(year, month, [], null);
        // Six weeks of seven days, whatever the month's length, so even February 2021, which needs
        // just four rows, gets 42 cells.
        Assert.Equal(42, cells.Count);
        Assert.Equal("1", cells[firstCell].Number);
        Assert.Equal(days.ToString(), cells[firstCell + days - 1].Number);
        // Cells before day 1 and after the last day carry no date, rather than the dates of the
        // neighbouring months.
        Assert.All(cells.Take(firstCell).Concat(cells.Skip(firstCell + days)), c => Assert.Null(c.Date));
    }

    [Fact]
    public void Dots_cover_every_day_of_an_event_and_stop_at_four()
    {
        // The first event starts in April, so its dots on 1 and 2 May show that events are clipped
        // to the month instead of being matched by their start date.
        var events = new List<itemEvento>
        {
            Ev("2024-04-30", "2024-05-02", "#00ff00"),
            Ev("2024-05-10", "2024-05-10", "#zz0000"), // unreadable colour: no dot
        };
        // Five distinct valid colours on one day, one more than the limit, so the test can tell
        // which one is dropped.
        events.AddRange(Enumerable.Range(0, 5).Select(i => Ev("2024-05-07", "2024-05-07", "#00000" + i, code: "x" + i)));
        var cells = AgendaRules.Month(2024, 5, events, new DateOnly(2024, 5, 7));
        DayCell Day(int d) => cells.Single(c => c.Date == new DateOnly(2024, 5, d));
        // The colour went in as #00ff00 and comes out in capitals, so code that compares dot
        // colours should expect upper case.
        Assert.Equal(["#00FF00"], Day(1).Dots.Select(d => d.Color));
        Assert.Single(Day(2).Dots);
        Assert.Empty(Day(3).Dots);
        Assert.Empty(Day(10).Dots);
        // The first four events in list order win; the fifth, #000004, gets no dot.
        Assert.Equal(["#000000", "#000001", "#000002", "#000003"], Day(7).Dots.Select(d => d.Color));
        Assert.True(Day(7).Selected);
        Assert.Single(cells, c => c.Selected);
    }

    /// <summary>
    /// Without padding only the month loses its zero: the first day is still written 01, giving
    /// 2024-6-01. This differs from DayText, which drops the zero from the day as well. The
    /// February row covers a leap year.
    /// </summary>
    [Theory]
    [InlineData(2024, 5, true, "2024-05-01", "2024-05-31")]
    [InlineData(2024, 6, false, "2024-6-01", "2024-6-30")]
    [InlineData(2024, 2, true, "2024-02-01", "2024-02-29")]
    public void Month_ranges_are_written_as_the_backend_expects(int year, int month, bool padded, string first, string last) =>
        Assert.Equal((first, last), AgendaRules.MonthRange(year, month, padded));

    /// <summary>
    /// The same day can be written in two forms, and both must survive a round trip through
    /// ParseDay.
    /// </summary>
    [Theory]
    [InlineData(true, "2024-03-07")]
    [InlineData(false, "2024-3-7")]
    public void Day_texts_and_row_numbers_follow_how_the_day_was_reached(bool padded, string text)
    {
        Assert.Equal(text, AgendaRules.DayText(new DateOnly(2024, 3, 7), padded));
        // The row number is the last part of the text passed in, 07 or 7, not the event's own
        // start day. The second event runs from 1 to 9 March and still shows the requested day.
        var rows = AgendaRules.DayRows([Ev("2024-03-07", "2024-03-07"), Ev("2024-03-01", "2024-03-09", code: "2")], text, unified: false);
        Assert.Equal([text.Split('-')[2], text.Split('-')[2]], rows.Select(r => r.Day));
        Assert.Equal(new DateOnly(2024, 3, 7), AgendaRules.ParseDay(text));
    }

    /// <summary>
    /// Events are spread into one row per day from the given date on, and nothing past 31 March is
    /// listed.
    /// </summary>
    [Fact]
    public void The_rest_of_the_month_lists_one_row_per_day_up_to_its_end()
    {
        var events = new[]
        {
            Ev("2024-03-10", "2024-03-12", code: "a"),
            Ev("2024-03-05", "2024-04-05", code: "b"),  // same day number a month apart
            Ev("2024-03-20", "2024-03-18", code: "c"),  // ends before it starts
            Ev("2024-03-25", "2024-03-25", code: "d"),
            Ev("2024-04-02", "2024-04-02", code: "e"),  // next month
        };
        var rows = AgendaRules.RestOfMonthRows(events, new DateOnly(2024, 3, 5), unified: false);
        Assert.Equal(["10", "11", "12"], rows.Where(r => r.Event.codigo == "a").Select(r => r.Day));
        // Range takes a start and a count: 27 numbers from 5 end at 31. Event b runs on to 5 April
        // but is cut at the month's end, and comparing day numbers alone (5 and 5) would have
        // given it a single row.
        Assert.Equal(Enumerable.Range(5, 27).Select(d => d.ToString()), rows.Where(r => r.Event.codigo == "b").Select(r => r.Day));
        Assert.DoesNotContain(rows, r => r.Event.codigo is "c" or "e");
        Assert.Equal(["25"], rows.Where(r => r.Event.codigo == "d").Select(r => r.Day));
    }

    /// <summary>
    /// In a label the stored marker ComIlla becomes a single quote and rnrn one line break. With
    /// unified on, the agent's name goes in front, since events of several agents then share one
    /// list.
    /// </summary>
    [Theory]
    [InlineData(false, "Cine ComIllaLa vida es sueñoComIllarnrnal aire libre", "Cine 'La vida es sueño'\nal aire libre")]
    [InlineData(true, "Regata", "Arraun taldea: Regata")]
    public void Row_labels(bool unified, string name, string label) =>
        Assert.Equal(label, AgendaRules.Label(Ev("2024-03-01", "2024-03-01", name: name), unified));

    /// <summary>
    /// A page needs both the agenda flag and a count above zero: A fails on its count of 0 and B on
    /// its flag, which leaves C and ayuntamiento.
    /// </summary>
    [Fact]
    public void Pages_are_found_by_the_agents_own_rights()
    {
        var user = new UserData();
        user.listPrincipalData.d.Add(new ItemBotones { agendaUdala = false, countAgendaUdala = 3 });
        user.codAgentes.AddRange(["A", "B", "C", "ayuntamiento"]);
        user.codAgentesNombres.AddRange(["Ana", "Bea", "Cris", "Udala"]);
        // Rights listed in another order than the subscriptions.
        user.agentesPermisos.AddRange([
            new ItemAgentesPermisos { codagente = "C", agenda = true, countAgenda = 2 },
            new ItemAgentesPermisos { codagente = "A", agenda = true, countAgenda = 0 },
            new ItemAgentesPermisos { codagente = "B", agenda = false, countAgenda = 5 },
            new ItemAgentesPermisos { codagente = "ayuntamiento", agenda = true, countAgenda = 1 },
        ]);
        var sources = AgendaRules.Sources(user, "Udala");
        // Index is the one-based place in codAgentes, not in the rights list or in the result, so
        // C keeps 3 although it is the first source returned.
        Assert.Equal([(3, "C"), (4, "ayuntamiento")], sources.Select(s => (s.Index, s.Code)));
        // The town hall's subscription code is sent as an empty code, while an agent's code goes
        // out unchanged.
        Assert.Equal("", AgendaRules.RequestCode(sources[1]));
        Assert.Equal("C", AgendaRules.RequestCode(sources[0]));

        user.listPrincipalData.d[0].agentesUnificados = true;
        // Unifying the agents replaces the separate pages with a single one, with index 0 and an
        // empty code.
        Assert.Equal([(0, "")], AgendaRules.Sources(user, "Udala").Select(s => (s.Index, s.Code)));
        user.listPrincipalData.d.Clear();
        Assert.Empty(AgendaRules.Sources(new UserData(), "Udala"));
    }

    /// <summary>
    /// With flags and counts (false, 0) and (true, 2) the first entry is passed over for its zero
    /// count and the second grants the page. With (false, 3) and (true, 2) the first already
    /// decides, and the later grant is not consulted.
    /// </summary>
    [Theory]
    // The first entry of the agent's code that counts events decides, by its agenda flag.
    [InlineData(false, 0, true, 2, true)]
    [InlineData(true, 0, false, 2, false)]
    [InlineData(false, 3, true, 2, false)]
    [InlineData(true, 3, false, 2, true)]
    [InlineData(true, 0, true, 0, false)]
    public void An_agents_page_follows_its_first_rights_entry_with_events(bool firstAgenda, int firstCount, bool secondAgenda, int secondCount, bool page)
    {
        var user = new UserData();
        user.listPrincipalData.d.Add(new ItemBotones { agendaUdala = false });
        user.codAgentes.Add("A");
        user.codAgentesNombres.Add("Ana");
        user.agentesPermisos.AddRange([
            new ItemAgentesPermisos { codagente = "A", agenda = firstAgenda, countAgenda = firstCount },
            new ItemAgentesPermisos { codagente = "A", agenda = secondAgenda, countAgenda = secondCount },
        ]);
        // The sole subscription gets index 1, as numbering starts at one for subscribed agents.
        Assert.Equal(page ? [(1, "A")] : new List<(int, string)>(), AgendaRules.Sources(user, "Udala").Select(s => (s.Index, s.Code)));
    }

    [Fact]
    public void The_filter_takes_agents_from_the_whole_month_and_follows_the_town_switch()
    {
        var month = new[]
        {
            Ev("2024-03-01", "2024-03-01", agent: true, agentCode: "r-1"), Ev("2024-03-02", "2024-03-02"),
            Ev("2024-03-09", "2024-03-09", agent: true, agentCode: "R-1"), Ev("2024-03-10", "2024-03-10", agent: true, agentCode: "k-2"),
        };
        // Codes that differ only in case count as one agent and keep the spelling seen first, so
        // R-1 folds into r-1. The town hall event adds no code.
        Assert.Equal(["r-1", "k-2"], AgendaRules.AgentCodes(month));
        var active = new Arkenza.Ui.AgentFilter();
        active.Reset(["r-1"]);
        // The first toggle follows townHallAgenda and goes off; the second goes on because one
        // agent is let through.
        var toggles = AgendaRules.Settle(new FilterToggles(true, false), townHallAgenda: false, active.Codes.Count);
        Assert.Equal(new FilterToggles(false, true), toggles);
        Assert.True(AgendaRules.Shows(toggles, active, month[0]));
        // month[1] is a town hall event, hidden by the first toggle. month[3] is an agent's event,
        // hidden although the agents toggle is on, because k-2 is not among the active codes.
        Assert.False(AgendaRules.Shows(toggles, active, month[1]));
        Assert.False(AgendaRules.Shows(toggles, active, month[3]));
        Assert.False(AgendaRules.Shows(toggles with { Agents = false }, active, month[0]));
        // With nobody let through the agents toggle stays as it was.
        Assert.Equal(new FilterToggles(true, false), AgendaRules.Settle(new FilterToggles(true, false), townHallAgenda: true, 0));
    }

    /// <summary>
    /// Two clean-ups apply to the same title depending on which request brought it. Either way the
    /// pair \r\n counts as one break, giving one \n or one blank and not two.
    /// </summary>
    [Fact]
    public void A_tapped_day_keeps_the_line_breaks_of_its_titles_and_a_built_one_makes_them_blanks()
    {
        var title = "Fiesta\r\ndel pueblo";
        Assert.Equal("Fiesta\ndel pueblo", AgendaRules.Label(new itemEvento { nombre = AgendaApi.TappedDay.Apply(title) }, unified: false));
        Assert.Equal("Fiesta del pueblo", AgendaRules.Label(new itemEvento { nombre = AgendaApi.Lists.Apply(title) }, unified: false));
    }

    /// <summary>
    /// Text that already holds link markup must come back unchanged; linking the address inside it
    /// again would nest one tag in another.
    /// </summary>
    [Theory]
    [InlineData("Entradas en www.itsasoa.eus", true)]
    [InlineData("Sin enlaces", false)]
    public void Addresses_in_a_description_become_links_and_its_own_link_markup_stays(string text, bool linked)
    {
        var markup = AgendaRules.DescriptionMarkup(text);
        Assert.Equal(linked, markup.Contains("<link=", StringComparison.Ordinal));
        var own = "Mira <link=\"https://www.itsasoa.eus\">la web</link>";
        Assert.Equal(own, AgendaRules.DescriptionMarkup(own));
    }

    /// <summary>
    /// Language 1 gives Spanish month abbreviations and 2 Basque ones. March reads the same in
    /// both, and the day is written without a leading zero.
    /// </summary>
    [Theory]
    [InlineData(2024, 5, 7, "1", "2024-MAY-7")]
    [InlineData(2024, 5, 7, "2", "2024-MAI-7")]
    [InlineData(2024, 3, 7, "1", "2024-MAR-7")]
    [InlineData(2024, 3, 7, "2", "2024-MAR-7")]
    [InlineData(2026, 12, 29, "1", "2026-DIC-29")]
    [InlineData(2026, 12, 29, "2", "2026-ABE-29")]
    [InlineData(2025, 9, 10, "2", "2025-IRA-10")]
    public void A_days_heading_reads_well_in_both_languages(int y, int m, int d, string idioma, string caption) =>
        Assert.Equal(caption, AgendaRules.DayCaption(new DateOnly(y, m, d), idioma));

    /// <summary>
    /// Digits past the second decimal are dropped, not rounded: 9.999000 gives 9.99€, where
    /// rounding would give 10.00€. Null and an empty string are different answers, so callers must
    /// not merge them.
    /// </summary>
    [Theory]
    [InlineData("12.500000", "12.50€")]
    [InlineData("0.500000", "0.50€")]
    [InlineData("9.999000", "9.99€")]
    [InlineData("12", "12.00€")]
    [InlineData("3.5", "3.50€")]
    [InlineData("0.000000", null)]
    // Only the backend's exact zero is free; another zero is a price, and no price shows nothing.
    [InlineData("0", "0.00€")]
    [InlineData("0.00", "0.00€")]
    [InlineData("0.0000000", "0.00€")]
    [InlineData("", "")]
    public void Prices_are_cut_to_two_decimals(string precio, string? shown) => Assert.Equal(shown, AgendaRules.Price(precio));

    [Fact]
    public void Dates_and_hours_are_shown_in_the_devices_time()
    {
        // A fixed one-hour offset without daylight saving keeps the result the same on any
        // machine: 08:00 UTC must read 09:00.
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+1", TimeSpan.FromHours(1), "UTC+1", "UTC+1");
        var start = "/Date(" + new DateTimeOffset(2024, 3, 5, 8, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds() + ")/";
        var end = "/Date(" + new DateTimeOffset(2024, 3, 5, 11, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds() + ")/";
        Assert.Equal("05/03/2024", AgendaRules.DateText(start, "1", zone));
        Assert.Equal("2024/03/05", AgendaRules.DateText(start, "2", zone));
        Assert.Equal("09:00 - 12:00", AgendaRules.Hours(start, end, zone));
        // Text that is not a /Date(milliseconds)/ value yields an empty string instead of an
        // exception.
        Assert.Equal("", AgendaRules.DateText("garbage", "1", zone));
    }

    /// <summary>
    /// An empty codagente marks a town hall event, which a worker or an admin may change. An event
    /// with a code needs an agent whose id equals it, so even a user who is both worker and admin
    /// is refused on another's event.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, "", true)]
    [InlineData(true, false, false, "", true)]
    [InlineData(false, false, true, "", false)]
    [InlineData(false, false, true, "me", true)]
    [InlineData(true, true, false, "other", false)]
    [InlineData(false, false, true, "other", false)]
    public void Staff_change_town_hall_events_and_agents_their_own(bool worker, bool admin, bool agent, string codagente, bool may)
    {
        var user = new UserData { id = "me", permisos = new ItemPermisos { trabajador = worker, admin = admin, agente = agent } };
        Assert.Equal(may, AgendaRules.MayEdit(user, new itemDetalleEvento { codagente = codagente }));
    }

    /// <summary>
    /// The comparison is case-sensitive, and puebloPrincipal must be 0 as well.
    /// </summary>
    [Theory]
    [InlineData("true", 0, true)]
    [InlineData("True", 0, false)]
    [InlineData("1", 0, false)]
    [InlineData("true", 1, false)]
    public void Only_the_exact_true_offers_sign_up_at_home(string registro, int town, bool offered) =>
        Assert.Equal(offered, AgendaRules.OffersSignUp(new UserData { puebloPrincipal = town }, new itemDetalleEvento { registro = registro }));

    /// <summary>
    /// A zero in either coordinate means no position, and the zero is recognised as a number, so
    /// 0.0 counts too. Both comma and point are accepted as decimal separators, whatever the
    /// device's culture.
    /// </summary>
    [Theory]
    [InlineData("0", "-1.98", false)]
    [InlineData("43.3", "0", false)]
    [InlineData("0.0", "0.0", false)]
    [InlineData("43,32", "-1,98", true)]
    [InlineData("43.32", "-1.98", true)]
    public void Positions(string lat, string lon, bool has) =>
        Assert.Equal(has, AgendaRules.Position(new itemDetalleEvento { latitud = lat, longitud = lon }) is not null);

    [Theory]
    [InlineData("555-0100", "tel:555-0100")]
    public void Phone_links_keep_their_dashes(string phone, string link) => Assert.Equal(link, AgendaRules.PhoneLink(phone));

    [Theory]
    [InlineData("www.example.eus/a-b", "http://www.example.eus/a-b")]
    [InlineData("https://example.eus/x*y", "https://example.eus/x*y")]
    public void Web_links_are_opened_as_stored(string link, string opened) => Assert.Equal(opened, AgendaRules.WebLink(link));

    [Fact]
    public void Mail_links_take_the_whole_address() => Assert.Equal("mailto:ane-maria@arkenza.eus", AgendaRules.MailLink("ane-maria@arkenza.eus"));

    /// <summary>
    /// Here ComIlla becomes a double quote, unlike in Label. The accent takes two steps: u0026
    /// turns into &amp;, and only then can &amp;oacute; be read as ó.
    /// </summary>
    [Fact]
    public void The_description_gets_its_line_breaks_letters_and_apostrophes_back() =>
        Assert.Equal("Canción de \"otoño\"\nLa plaza",
            AgendaRules.Description("Canciu0026oacute;n de ComIllaotoñoComIllarnrnLa plaza"));

    /// <summary>
    /// The counts are text, as in the record. A mine of -1 means the user holds no places, and an
    /// empty aforo means no capacity limit.
    /// </summary>
    private static itemDetalleEvento Event(string aforo, string max, string total, string mine) =>
        new() { aforo = aforo, maximoporpersona = max, totalApuntados = total, apuntado = mine };

    [Fact]
    public void Opening_the_popup()
    {
        // A stored maximum of 0 opens as 99 places per person, not as none.
        var fresh = AgendaRules.Open(Event("10", "0", "3", "-1"));
        Assert.Equal((0, 99, true, false, false, false), (fresh.Counter, fresh.MaxPerPerson, fresh.Plus, fresh.Minus, fresh.CancelShown, fresh.Confirm));
        var full = AgendaRules.Open(Event("10", "2", "10", "-1"));
        // Full is the notice for a user at the personal maximum, not a sign that the event is
        // full: with 10 of 10 taken and none held, both plus and the notice stay off.
        Assert.Equal((false, false), (full.Plus, full.Full));
        var atMax = AgendaRules.Open(Event("10", "2", "5", "2"));
        Assert.Equal((false, true, true, true, true), (atMax.Plus, atMax.Minus, atMax.CancelShown, atMax.Full, atMax.Confirm));
        var unlimited = AgendaRules.Open(Event("", "0", "300", "-1"));
        Assert.Equal((true, false, false), (unlimited.Plus, unlimited.Limited, unlimited.Full));
    }

    [Theory]
    // capacity, per-person maximum, taken, the user's: the plus button shows while places are left and the user is
    // below the maximum; otherwise the notice shows only to a user who holds the maximum.
    [InlineData("10", "0", "10", "-1", false, false)] // full, holding none
    [InlineData("10", "3", "10", "1", false, false)]  // full, below the maximum
    [InlineData("10", "2", "9", "2", false, true)]    // at the maximum with a place left
    [InlineData("10", "2", "10", "2", false, true)]   // full and at the maximum
    [InlineData("10", "3", "9", "1", true, false)]
    [InlineData("0", "2", "0", "-1", false, false)]   // "0" in the popup is a capacity of no places
    [InlineData("", "2", "300", "-1", true, false)]   // none written: no limit
    [InlineData("", "2", "300", "2", false, true)]
    public void The_popup_opens_with_plus_or_the_notice_as_the_counts_say(string aforo, string max, string total, string mine, bool plus, bool notice)
    {
        var s = AgendaRules.Open(Event(aforo, max, total, mine));
        Assert.Equal((plus, notice), (s.Plus, s.Full));
    }

    [Fact]
    public void Plus_past_a_lowered_maximum_adds_nothing_and_keeps_the_plus_button()
    {
        // Holding 3 where 2 are now the most: the popup opens at the maximum; one fewer brings the plus button back.
        var s = AgendaRules.Minus(AgendaRules.Open(Event("100", "2", "10", "3")));
        // The counter opened at the 3 places held, so one Minus gives 2 and brings the total from
        // 10 to 9.
        Assert.Equal((2, 9, true, false), (s.Counter, s.Total, s.Plus, s.Full));
        // The button is showing, but the counter already equals the maximum of 2, so Plus has to
        // check the limit itself and leave both numbers alone.
        var pressed = AgendaRules.Plus(s);
        Assert.Equal((2, 9, true, false, true), (pressed.Counter, pressed.Total, pressed.Plus, pressed.Full, pressed.Minus));
    }

    [Fact]
    public void Plus_and_minus_keep_within_both_limits()
    {
        // Capacity 10 with 9 taken: one place takes the last.
        var s = AgendaRules.Plus(AgendaRules.Open(Event("10", "0", "9", "-1")));
        Assert.Equal((1, 10, false, true, true), (s.Counter, s.Total, s.Plus, s.Full, s.Confirm));
        // Another press at full capacity must change nothing; s already has these two flags, so
        // this compares the whole state.
        Assert.Equal(s with { Plus = false, Full = true }, AgendaRules.Plus(s));

        // Per-person maximum 3, holding 2, plenty of room.
        var m = AgendaRules.Plus(AgendaRules.Open(Event("100", "3", "20", "2")));
        // Reaching the personal maximum through Plus hides the button without raising Full,
        // whereas taking the last free place above raises it.
        Assert.Equal((3, 21, false, false), (m.Counter, m.Total, m.Plus, m.Full));

        var down = AgendaRules.Minus(AgendaRules.Minus(m));
        // The total of 20 already included the user's 2 places, so it moves along with the
        // counter: 21 at three places, 19 at one.
        Assert.Equal((1, 19, true, true, true), (down.Counter, down.Total, down.Plus, down.Minus, down.Confirm));
        var zero = AgendaRules.Minus(down);
        // At zero places Confirm goes off, and 18 is what everybody else holds.
        Assert.Equal((0, 18, false, false), (zero.Counter, zero.Total, zero.Minus, zero.Confirm));
        // A further press stops at zero and never goes negative.
        Assert.Equal(0, AgendaRules.Minus(zero).Counter);
    }

    /// <summary>
    /// The rule is asked - held + fresh total &lt;= capacity, with a held value of -1 counted as 0.
    /// First row: 2 - 0 + 10 = 12, over 10; second: 2 - 0 + 8 = 10, which just fits.
    /// </summary>
    [Theory]
    [InlineData("10", "8", "-1", 2, "10", false)] // another user took 2 meanwhile
    [InlineData("10", "8", "-1", 2, "8", true)]
    [InlineData("10", "10", "3", 1, "12", true)]  // lowering one's places: 1 - 3 + 12 <= 10
    [InlineData("", "40", "-1", 5, "400", true)]  // no capacity limit
    public void A_sign_up_fits_against_the_fresh_total(string aforo, string total, string mine, int asked, string freshTotal, bool fits)
    {
        var s = AgendaRules.Open(Event(aforo, "0", total, mine)) with { };
        // Setting the counter directly leaves the state's own total as it was, so the answer has
        // to come from the fresh record.
        s = s with { Counter = asked };
        Assert.Equal(fits, AgendaRules.Fits(s, new itemDetalleEvento { totalApuntados = freshTotal }));
    }

    [Fact]
    public void Records_after_sign_up_and_cancellation()
    {
        var e = Event("10", "0", "10", "3");
        // The record is changed in place: the 3 places held come off the total, 10 - 3 = 7, and
        // the user's count goes back to -1.
        AgendaRules.Cancelled(e);
        Assert.Equal(("-1", "7"), (e.apuntado, e.totalApuntados));
        // Two places asked for: everybody's count is the popup's, 7 and the two.
        var s = AgendaRules.Plus(AgendaRules.Plus(AgendaRules.Open(e)));
        AgendaRules.SignedUp(e, s);
        Assert.Equal(("2", "9"), (e.apuntado, e.totalApuntados));
    }

    [Fact]
    public void The_message_names_every_administrator_then_the_user_in_the_users_language()
    {
        Assert.Equal("A,B,C,1001", AgendaRules.Recipients(new AdminList { d = [new() { codusu = "A" }, new() { codusu = "B" }, new() { codusu = "C" }] }, "1001"));
        // Without a list of administrators the message still goes to the user alone.
        Assert.Equal("1001", AgendaRules.Recipients(null, "1001"));
        var zone = TimeZoneInfo.Utc;
        var e = new itemDetalleEvento { inicio = "/Date(" + new DateTimeOffset(2024, 3, 5, 10, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds() + ")/", descripcion = "Taller" };
        // Dates in the message use dashes, unlike the slashes of DateText, with the order still
        // set by the language. The Basque text joins its ending straight onto the name, Aneren,
        // and has a blank before its first line break, so the comparison is exact down to the
        // spaces.
        Assert.Equal("2 reserva a nombre de Ane\n Fecha: 05-03-2024\n Descripción del evento: Taller.\n", AgendaRules.MessageBody(2, "Ane", e, "1", zone));
        Assert.Equal("2 erreserba Aneren izenean \n Data: 2024-03-05\n Ekitaldiaren deskribapena: Taller.\n", AgendaRules.MessageBody(2, "Ane", e, "2", zone));
    }
}
