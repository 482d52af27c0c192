/*
 * Pins the booking rules by calling the static functions of BookingRules with fixed inputs and
 * comparing exact results: which days may be booked, how much notice is needed, what times a form
 * proposes, who is exempt and how texts are written. The current day or moment is passed in as an
 * argument, so no result depends on when the tests run. Service records are built by hand, with
 * dates in the "/Date(ms)/" text form that the rules read back as local time. The tests share only
 * small helpers that keep no state, so they can run in any order.
 */
using Arkenza.Bookings;
using Arkenza.Session;

namespace Arkenza.Tests.Bookings;

public sealed class BookingRulesTests
{
    /// <summary>
    /// Exact pattern and invariant culture, so the machine's regional settings cannot alter a date,
    /// and a mistyped one throws instead of shifting a case.
    /// </summary>
    private static DateOnly D(string iso) => DateOnly.ParseExact(iso, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Stands in for the calendar as the day-off predicate: true means the day does not count as a
    /// working day.
    /// </summary>
    private static bool Weekend(DateOnly d) => d.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;

    /// <summary>
    /// The confirmation argument is false and K is 0, so the window alone decides. Mode 0 sets no
    /// limit and mode 4 refuses even tomorrow. The N 45 rows show two steps together: 45 is held to
    /// 31, then the window opened on 31 January runs to "31 February", which in 2025 (28 days)
    /// carries over to 3 March, so the 3rd passes and the 4th is refused. The last day of a window
    /// is itself bookable in each mode that has one.
    /// </summary>
    [Theory]
    // rolling: today the 10th, N 7
    [InlineData(1, 7, "2025-03-10", "2025-03-10", DayRefusal.None)]
    [InlineData(1, 7, "2025-03-10", "2025-03-17", DayRefusal.None)]
    [InlineData(1, 7, "2025-03-10", "2025-03-18", DayRefusal.Window)]
    // weekly, opening Monday: on Wednesday 12 March up to Sunday 16; Monday 17 refused; on that Monday up to 23
    [InlineData(2, 1, "2025-03-12", "2025-03-16", DayRefusal.None)]
    [InlineData(2, 1, "2025-03-12", "2025-03-17", DayRefusal.Window)]
    [InlineData(2, 1, "2025-03-17", "2025-03-23", DayRefusal.None)]
    // N 0 and 7 open on Sunday: on Saturday 15 the window began Sunday 9 and ends Saturday 15
    [InlineData(2, 0, "2025-03-15", "2025-03-15", DayRefusal.None)]
    [InlineData(2, 7, "2025-03-15", "2025-03-16", DayRefusal.Window)]
    // monthly, N 15: on 20 March up to 15 April; on 15 April up to 15 May
    [InlineData(3, 15, "2025-03-20", "2025-04-15", DayRefusal.None)]
    [InlineData(3, 15, "2025-03-20", "2025-04-16", DayRefusal.Window)]
    [InlineData(3, 15, "2025-04-15", "2025-05-15", DayRefusal.None)]
    // N outside 1-31 is kept within it, and ends
    [InlineData(3, 0, "2025-03-20", "2025-04-01", DayRefusal.None)]
    [InlineData(3, 0, "2025-03-20", "2025-04-02", DayRefusal.Window)]
    [InlineData(3, 45, "2025-01-31", "2025-03-03", DayRefusal.None)]
    [InlineData(3, 45, "2025-01-31", "2025-03-04", DayRefusal.Window)]
    [InlineData(0, 0, "2025-03-20", "2030-01-01", DayRefusal.None)]
    [InlineData(4, 10, "2025-03-20", "2025-03-21", DayRefusal.Never)]
    public void The_window_by_mode(int apertura, int n, string today, string day, DayRefusal expected) =>
        Assert.Equal(expected, BookingRules.PosibleReservar(D(day), D(today), apertura, n, false, 0, Weekend));

    /// <summary>
    /// Mode 0 takes the window out of play, leaving the notice. The count starts on the day before
    /// the booking: for Monday 17 with K 2, Sunday and Saturday are skipped, Friday 14 is one,
    /// Thursday 13 is two, and a request made on the 13th itself is still in time. With K 0 nothing
    /// is counted, so even a Saturday can be asked for the day before.
    /// </summary>
    [Theory]
    // K 2, weekends off: a Friday asked on the Wednesday before passes, on the Thursday it does not
    [InlineData("2025-03-12", "2025-03-14", 2, DayRefusal.None)]
    [InlineData("2025-03-13", "2025-03-14", 2, DayRefusal.Notice)]
    // a Monday needs the request by the Thursday before
    [InlineData("2025-03-13", "2025-03-17", 2, DayRefusal.None)]
    [InlineData("2025-03-14", "2025-03-17", 2, DayRefusal.Notice)]
    [InlineData("2025-03-14", "2025-03-15", 0, DayRefusal.None)]
    public void Confirmation_rooms_count_working_days_back(string today, string day, int k, DayRefusal expected) =>
        Assert.Equal(expected, BookingRules.PosibleReservar(D(day), D(today), 0, 0, true, k, Weekend));

    /// <summary>
    /// The predicate calls every day a day off, so a backward count that stops only on finding
    /// working days would not end. The search has to be bounded, and running out must give a
    /// refusal, not an exception or a pass.
    /// </summary>
    [Fact]
    public void A_calendar_with_no_working_day_refuses_instead_of_searching_for_ever() =>
        Assert.Equal(DayRefusal.Notice, BookingRules.PosibleReservar(D("2025-03-20"), D("2025-03-01"), 0, 0, true, 1, _ => true));

    [Fact]
    public void Working_days_come_from_each_year_s_calendar_and_a_missing_year_counts_monday_to_friday()
    {
        // Calendars are stored by year and the lookup uses the year of the day asked about, so one
        // backward count may read two of them, or one and the Monday to Friday fallback.
        var calendar = new WorkingCalendar();
        calendar.Set(2025, new calendarioLaboral
        {
            d = [new ItemDias { dia1 = true, dia2 = true, dia3 = true, dia4 = true, dia5 = true, dia6 = false }],
            e = [new ItemFestivos { fechainicio = Ms("2025-12-24"), fechafin = Ms("2025-12-26") }],
        });
        // The days around the holiday range show that both its ends are included: 23 December
        // works, while the 24th and the 26th do not.
        Assert.False(calendar.EsFestivo(D("2025-12-23")));
        Assert.True(calendar.EsFestivo(D("2025-12-24")));
        Assert.True(calendar.EsFestivo(D("2025-12-26")));
        Assert.True(calendar.EsFestivo(D("2025-12-27"))); // a Saturday
        Assert.False(calendar.EsFestivo(D("2026-01-02"))); // 2026 not loaded: a Friday works
        Assert.True(calendar.EsFestivo(D("2026-01-03")));
        // From Monday 29 December, two working days back skip the weekend and the three holidays.
        Assert.Equal(D("2025-12-22"), BookingRules.NoticeDeadline(D("2025-12-29"), 2, calendar.EsFestivo));
        // Across the year: 1 January (2026 unknown, a Thursday) counts, then 31 and 30 December.
        Assert.Equal(D("2025-12-30"), BookingRules.NoticeDeadline(D("2026-01-02"), 3, calendar.EsFestivo));
    }

    /// <summary>
    /// Uses the local offset in force on that very date, so reading the value back in local time
    /// gives the same calendar day on a machine in any zone, summer or winter. At UTC+1, 2025-03-10
    /// becomes 1741561200000, which is 23:00 UTC on the 9th. A fixed offset could land on the
    /// neighbouring day.
    /// </summary>
    private static string Ms(string iso) =>
        "/Date(" + new DateTimeOffset(D(iso).ToDateTime(TimeOnly.MinValue), TimeZoneInfo.Local.GetUtcOffset(D(iso).ToDateTime(TimeOnly.MinValue))).ToUnixTimeMilliseconds() + ")/";

    [Fact]
    public void A_day_s_state_comes_from_the_first_period_that_holds_it_else_the_weekday_flags()
    {
        // The order of rows matters here. The first two periods overlap on 11 and 12 March with
        // opposite activo values, and the row with an empty start sits before the one that would
        // close 20 March. Only the first row sets weekday flags, from dia1 to dia5.
        var calendar = new listaCalendario
        {
            d =
            [
                new ItemCalendario { dia1 = true, dia2 = true, dia3 = true, dia4 = true, dia5 = true, fechainicio = Ms("2025-03-10"), fechafin = Ms("2025-03-12"), activo = false },
                new ItemCalendario { fechainicio = Ms("2025-03-11"), fechafin = Ms("2025-03-16"), activo = true },
                new ItemCalendario { fechainicio = "" },
                new ItemCalendario { fechainicio = Ms("2025-03-20"), fechafin = Ms("2025-03-20"), activo = false },
            ],
        };
        // Both periods hold the 11th and the 12th, and the earlier row wins, so the days are
        // closed although the second row would open them. The 12th and the 16th also show that a
        // period includes its last day.
        Assert.Equal(DayState.ClosedPeriod, BookingRules.StateOf(D("2025-03-11"), calendar));
        Assert.Equal(DayState.ClosedPeriod, BookingRules.StateOf(D("2025-03-12"), calendar));
        Assert.Equal(DayState.OpenPeriod, BookingRules.StateOf(D("2025-03-16"), calendar)); // a Sunday opened
        // A Thursday, so with the later row ignored it falls back to dia4 and is open. Saturday 22
        // falls back to dia6, which is unset, and is closed.
        Assert.Equal(DayState.Open, BookingRules.StateOf(D("2025-03-20"), calendar)); // after an empty start nothing counts
        Assert.Equal(DayState.Closed, BookingRules.StateOf(D("2025-03-22"), calendar));
        // A calendar that has not arrived is reported as Unknown, distinct from Closed.
        Assert.Equal(DayState.Unknown, BookingRules.StateOf(D("2025-03-22"), null));
    }

    /// <summary>
    /// The answer carries its verdict in d: "1" accepts and "0" refuses. The form "2,60,120" adds
    /// the requested minutes to the first figure and compares the sum with the second: 10:00 to
    /// 11:00 gives 60 + 60 = 120 and passes, 10:00 to 11:30 gives 150 and is over unless the user
    /// is exempt. A missing answer or an unreadable figure counts as Outside, so doubt ends in a
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("{\"d\":\"1\"}", 10, 11, false, HoursVerdict.Accepted)]
    [InlineData("{\"d\":\"1\"}", 8, 11, false, HoursVerdict.Outside)] // acceptance of a start already past
    [InlineData("{\"d\":\"0\"}", 10, 11, false, HoursVerdict.Outside)]
    [InlineData(null, 10, 11, false, HoursVerdict.Outside)]
    [InlineData("{\"d\":\"2,60,120\"}", 10, 11, false, HoursVerdict.Accepted)] // exactly the allowance
    [InlineData("{\"d\":\"2,60,120\"}", 10, 11.5, false, HoursVerdict.OverAllowance)]
    [InlineData("{\"d\":\"2,60,120\"}", 10, 11.5, true, HoursVerdict.Accepted)]
    [InlineData("{\"d\":\"2,x,120\"}", 10, 11, false, HoursVerdict.Outside)]
    public void Opening_hours_answers(string? answer, double from, double to, bool exempt, HoursVerdict expected)
    {
        var day = new DateTime(2025, 3, 10);
        // The fourth argument is the current moment, fixed at 09:00; that is why a start at 8 is
        // refused even though the service answered "1".
        Assert.Equal(expected, BookingRules.JudgeHours(answer, day.AddHours(from), day.AddHours(to), day.AddHours(9), exempt));
    }

    /// <summary>
    /// Two bookings clash when each starts before the other ends, with strict comparisons, so 10-12
    /// and 12-13 can follow one another. The rows cover an existing booking before, after, inside,
    /// around and across the end of the new one.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 12, 13, false)]
    [InlineData(10, 12, 9, 10, false)]
    [InlineData(10, 12, 11, 11.5, true)]
    [InlineData(10, 12, 9, 13, true)]
    [InlineData(10, 12, 11, 14, true)]
    public void Overlaps_touching_ends_do_not_count(double from, double to, double otherFrom, double otherTo, bool overlaps)
    {
        var day = new DateTime(2025, 3, 10);
        // Takes an hour of the day and, inside this test, hides the class helper of the same name,
        // which takes a date.
        string Ms(double h) => "/Date(" + new DateTimeOffset(day.AddHours(h), TimeZoneInfo.Local.GetUtcOffset(day)).ToUnixTimeMilliseconds() + ")/";
        var list = new listaReservas { d = [new ItemReserva { inicio = Ms(otherFrom), fin = Ms(otherTo) }] };
        // Overlap returns the clashing entry, or null when the time is free.
        Assert.Equal(overlaps, BookingRules.Overlap(day.AddHours(from), day.AddHours(to), list) is not null);
    }

    /// <summary>
    /// 22:59 reaches 23:59 by plain addition, while from 23:00 on the sum would be 24:00 or later
    /// and is cut to 23:59, keeping the booking within its day. The hour has no leading zero:
    /// "9:30".
    /// </summary>
    [Theory]
    [InlineData(8, 30, "9:30")]
    [InlineData(14, 0, "15:00")]
    [InlineData(22, 59, "23:59")]
    [InlineData(23, 0, "23:59")]
    [InlineData(23, 45, "23:59")]
    public void The_automatic_end_is_an_hour_later_and_never_past_the_day(int h, int m, string end) =>
        Assert.Equal(end, BookingRules.EndAfter(new TimeSpan(h, m, 0)));

    /// <summary>On the meeting room's weekday hours, 09:00-14:00 and 16:30-20:00.</summary>
    [Theory]
    [InlineData(9, 0, "10:00")]
    [InlineData(13, 0, "14:00")] // just an hour
    [InlineData(13, 30, "14:00")] // the morning closes first
    [InlineData(14, 0, "14:00")] // a start at the closing itself
    [InlineData(14, 30, "15:30")] // between the periods: the afternoon's closing is far
    [InlineData(8, 30, "9:30")] // before the opening
    [InlineData(19, 30, "20:00")]
    [InlineData(19, 59, "20:00")]
    [InlineData(20, 30, "21:30")] // after the last closing nothing bounds it but the day
    [InlineData(23, 30, "23:59")]
    public void The_automatic_end_stops_at_the_room_s_next_closing(int h, int m, string end) =>
        Assert.Equal(end, BookingRules.EndAfter(new TimeSpan(h, m, 0), MeetingRoomHours));

    /// <summary>
    /// The afternoon is listed before the morning on purpose for these cases: the next closing must
    /// be found by time, not by position. From 13:30 it is 14:00, though the first row closes at
    /// 20:00. Only the time part of inicio and fin bears on the result.
    /// </summary>
    private static listaHorarios MeetingRoomHours => new()
    {
        d = [new ItemHorario { inicio = "01/01/2000 16:30:00", fin = "01/01/2000 20:00:00" }, new ItemHorario { inicio = "01/01/2000 09:00:00", fin = "01/01/2000 14:00:00" }],
    };

    [Fact]
    public void Opening_hours_give_the_defaults_and_bound_the_times()
    {
        var hours = new listaHorarios { d = [new ItemHorario { inicio = "01/01/2000 09:00:00", fin = "01/01/2000 14:00:00" }, new ItemHorario { inicio = "01/01/2000 16:30:00", fin = "01/01/2000 20:00:00" }] };
        // The default comes from the last period, 16:30, not from the morning, and lasts an hour.
        // With no periods it falls back to 08:00-09:00.
        Assert.Equal(("16:30", "17:30"), BookingRules.DefaultTimes(hours));
        Assert.Equal(("08:00", "09:00"), BookingRules.DefaultTimes(new listaHorarios()));
        // A last period shorter than an hour ends the default at its closing.
        Assert.Equal(("19:30", "20:00"), BookingRules.DefaultTimes(new listaHorarios { d = [new ItemHorario { inicio = "01/01/2000 19:30:00", fin = "01/01/2000 20:00:00" }] }));
        // The closing minute itself is inside, one minute later is not. A range must fit in a
        // single period, so 13:00-17:00 fails although both its ends are within opening hours.
        Assert.True(BookingRules.InsideHours(new TimeSpan(14, 0, 0), hours));
        Assert.False(BookingRules.InsideHours(new TimeSpan(14, 1, 0), hours));
        Assert.False(BookingRules.InsideHours(new TimeSpan(13, 0, 0), new TimeSpan(17, 0, 0), hours)); // not within one period
        // Without a timetable nothing is bounded, so even 03:00 passes.
        Assert.True(BookingRules.InsideHours(new TimeSpan(3, 0, 0), null));
    }

    /// <summary>
    /// The first row passes with only 1 h 50 min between now and the start, so the rule is not a
    /// plain test of 120 elapsed minutes; the second, with 50 minutes, misses. The third crosses
    /// midnight, where comparing the hours 9 and 18 without their dates would wrongly refuse.
    /// </summary>
    [Theory]
    [InlineData("2025-03-10 12:30", "2025-03-10 10:40", 2, false, false)]
    [InlineData("2025-03-10 11:30", "2025-03-10 10:40", 2, false, true)]
    [InlineData("2025-03-11 09:00", "2025-03-10 18:00", 2, false, false)]
    [InlineData("2025-03-10 11:30", "2025-03-10 10:40", 2, true, false)] // confirmation rooms count days instead
    public void Notice_in_hours(string start, string now, int hours, bool confirmation, bool misses)
    {
        DateTime P(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(misses, BookingRules.MissesNoticeHours(P(start), P(now), hours, confirmation));
    }

    /// <summary>
    /// State "1" is what a room without confirmation gives to anyone, and "0" is a booking that
    /// still needs it. The fourth and sixth rows are the telling ones: admreservas alone lifts the
    /// window and the allowance but leaves "0", and being a worker without admreservas lifts none
    /// of the three.
    /// </summary>
    [Theory]
    // admin, worker, agent, admreservas, room admin → skips window, confirmation, allowance
    [InlineData(true, false, false, false, false, true, "1", true)]
    [InlineData(false, true, false, true, false, true, "1", true)]
    [InlineData(false, false, true, true, false, true, "1", true)]
    [InlineData(false, false, false, true, false, true, "0", true)] // admreservas lifts confirmation only for staff and agents
    [InlineData(false, false, false, false, true, true, "1", true)]
    [InlineData(false, true, false, false, false, false, "0", false)]
    public void Who_is_exempt_from_what(bool admin, bool worker, bool agent, bool admreservas, bool roomAdmin, bool skipsWindow, string state, bool skipsAllowance)
    {
        var user = new UserData
        {
            permisos = new ItemPermisos { admin = admin, trabajador = worker, agente = agent },
            listPrincipalData = new BotonesData { d = [new ItemBotones { admreservas = admreservas }] },
        };
        // The row is left blank because its mere presence makes the user a room administrator; an
        // empty list does not.
        var admins = new listaUsuariosAdminsSalas { d = roomAdmin ? [new ItemUsuariosAdminsSalas()] : [] };
        Assert.Equal(skipsWindow, BookingRules.SkipsWindow(user, admins));
        Assert.Equal(state, BookingRules.BookingState(true, user, admins));
        Assert.Equal("1", BookingRules.BookingState(false, user, admins));
        Assert.Equal(skipsAllowance, BookingRules.SkipsAllowance(user, admins));
        // Records not loaded grant nothing.
        Assert.False(BookingRules.IsRoomAdmin(null));
    }

    [Fact]
    public void A_room_record_frees_from_time_tests_only_with_especial_off()
    {
        var record = new listaUsuariosSalas { d = [new ItemUsuariosSalas { permiso = true }] };
        var user = new UserData { listPrincipalData = new BotonesData { d = [new ItemBotones()] } };
        // especial is left at its default here, then switched on for the same user and record, so
        // the flag is the only difference between the two results. permiso alone is therefore not
        // enough.
        Assert.True(BookingRules.SkipsTimeTests(user, record));
        user.listPrincipalData.d[0].especial = true;
        Assert.False(BookingRules.SkipsTimeTests(user, record));
        Assert.False(BookingRules.SkipsTimeTests(new UserData(), null));
    }

    /// <summary>
    /// A line break is written as the plain letters "rnrn", without backslashes. "\r\n" and a lone
    /// "\n" each give one such group, so text typed on either kind of system comes out alike. With
    /// the advanced flag off only the free comment is used, and its spaces are kept.
    /// </summary>
    [Fact]
    public void The_advanced_comment_puts_each_caption_and_text_on_lines_of_their_own()
    {
        var comment = BookingRules.Comment(true, "", [("Name", "Ana"), ("Phone", "600"), ("Notes", "first\r\nsecond")]);
        Assert.Equal("NamernrnAnarnrnPhonernrn600rnrnNotesrnrnfirstrnrnsecondrnrn", comment);
        Assert.Equal("a brnrnc", BookingRules.Comment(false, "a b\nc", []));
    }

    /// <summary>
    /// The idioma code changes the headings only, not the room's own text. In descripcionnormativa
    /// a letter n right before an item number stands for a line break: "Unon2 Dos" becomes "Uno"
    /// and, on the next line, "2 Dos". Item 3 also gains a point and an extra space, and the
    /// leading spaces of descripcion are dropped. The comparison is exact, so spacing changes break
    /// it.
    /// </summary>
    [Theory]
    [InlineData("1", "DESCRIPCIÓN: \n\nSala\n\nNORMATIVA: \n\n1 Uno\n2 Dos\n3.  Tres\n\nEQUIPAMIENTO: \n\nSillas\n\n")]
    [InlineData("2", "DESKRIBAPENA: \n\nSala\n\nARAUDIA: \n\n1 Uno\n2 Dos\n3.  Tres\n\nEKIPAMENDUA: \n\nSillas\n\n")]
    public void The_room_information_text(string idioma, string expected)
    {
        var room = new ItemSala { descripcion = "  Sala", descripcionnormativa = "n1 Unon2 Dosn3 Tres", atributos = "Sillas" };
        Assert.Equal(expected, BookingRules.RoomInformation(room, idioma));
        // Sections with no text lose their heading too, so a room with only atributos starts
        // directly at that section.
        Assert.StartsWith("EQUIPAMIENTO", BookingRules.RoomInformation(new ItemSala { atributos = "x" }, "1"));
        // A description by itself does not count as information to show.
        Assert.False(BookingRules.HasRoomInformation(new ItemSala { descripcion = "only" }));
    }

    [Fact]
    public void Quota_binds_everybody_and_dates_travel_in_fixed_forms()
    {
        // The limit comes first and the bookings already made second. A limit of 0 leaves none; it
        // does not mean unlimited.
        Assert.Equal(1, BookingRules.BookingsLeft(3, 2));
        Assert.Equal(0, BookingRules.BookingsLeft(3, 3));
        Assert.Equal(0, BookingRules.BookingsLeft(0, 0));
        // The fifth of March tells day from month and shows the zero padding. The order of the
        // parts depends on the idioma code in DayText, while WireMoment takes no language and has
        // one form.
        Assert.Equal("05-03-2025", BookingRules.DayText(D("2025-03-05"), "1"));
        Assert.Equal("2025-03-05", BookingRules.DayText(D("2025-03-05"), "2"));
        Assert.Equal("05/03/2025 09:05:00", BookingRules.WireMoment(new DateTime(2025, 3, 5, 9, 5, 0)));
    }
}
