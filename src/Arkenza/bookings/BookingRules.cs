using System.Globalization;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Bookings;

/// <summary>How a day of a room's calendar stands: decided by a period when one holds it, else by the weekday flags.</summary>
public enum DayState { Unknown, Open, Closed, OpenPeriod, ClosedPeriod }

/// <summary>Why a tapped day is not taken.</summary>
public enum DayRefusal { None, Window, Notice, Never }

/// <summary>What an answer of the opening-hours check means.</summary>
public enum HoursVerdict { Accepted, Outside, OverAllowance }

/// <summary>The booking rules as plain functions of the records and a given moment.</summary>
public static class BookingRules
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // ---- who is exempt from what ----

    /// <summary>The user administers the chosen room. Records not loaded (yet, or at all) grant nothing.</summary>
    public static bool IsRoomAdmin(listaUsuariosAdminsSalas? admins) => admins is { d.Count: > 0 };

    /// <summary>Town-hall administrators, towns with <c>admreservas</c> and the room's administrators pass the booking window.</summary>
    public static bool SkipsWindow(UserData user, listaUsuariosAdminsSalas? admins) =>
        user.permisos.admin || user.Botones.admreservas || IsRoomAdmin(admins);

    /// <summary>The same people are not held to the time allowance.</summary>
    public static bool SkipsAllowance(UserData user, listaUsuariosAdminsSalas? admins) => SkipsWindow(user, admins);

    /// <summary>
    /// Confirmation is skipped by administrators and the room's administrators; <c>admreservas</c> lifts it only for
    /// staff and agents.
    /// </summary>
    public static bool SkipsConfirmation(UserData user, listaUsuariosAdminsSalas? admins) =>
        user.permisos.admin || IsRoomAdmin(admins)
        || (user.Botones.admreservas && (user.permisos.admin || user.permisos.agente || user.permisos.trabajador));

    /// <summary>With <c>especial</c> off, a room record granting <c>permiso</c> frees the user from the time tests.</summary>
    public static bool SkipsTimeTests(UserData user, listaUsuariosSalas? record) =>
        !user.Botones.especial && record is { d.Count: > 0 } && record.d[0].permiso;

    /// <summary>"1" confirmed at once, "0" waiting for approval.</summary>
    public static string BookingState(bool confirmationRoom, UserData user, listaUsuariosAdminsSalas? admins) =>
        confirmationRoom && !SkipsConfirmation(user, admins) ? "0" : "1";

    // ---- the room's calendar ----

    public static bool Flag(int isoWeekday, bool d1, bool d2, bool d3, bool d4, bool d5, bool d6, bool d7) => isoWeekday switch
    {
        1 => d1,
        2 => d2,
        3 => d3,
        4 => d4,
        5 => d5,
        6 => d6,
        _ => d7,
    };

    /// <summary>Monday 1 … Sunday 7.</summary>
    public static int IsoWeekday(DateOnly day) => day.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)day.DayOfWeek;

    /// <summary>
    /// The state of <paramref name="day"/>: the first period (in list order) that holds it decides; a record with no
    /// start ends the search; outside periods the first record's weekday flags decide.
    /// </summary>
    public static DayState StateOf(DateOnly day, listaCalendario? calendar)
    {
        if (calendar is not { d.Count: > 0 }) return DayState.Unknown;
        foreach (var record in calendar.d)
        {
            if (string.IsNullOrEmpty(record.fechainicio)) break;
            if (LocalDate(record.fechainicio) is not { } start || LocalDate(record.fechafin) is not { } end) continue;
            if (start <= day && day <= end) return record.activo ? DayState.OpenPeriod : DayState.ClosedPeriod;
        }
        var first = calendar.d[0];
        return Flag(IsoWeekday(day), first.dia1, first.dia2, first.dia3, first.dia4, first.dia5, first.dia6, first.dia7) ? DayState.Open : DayState.Closed;
    }

    public static bool IsBookable(DayState state) => state is DayState.Open or DayState.OpenPeriod;

    /// <summary>A backend date value as a local calendar date.</summary>
    public static DateOnly? LocalDate(string value, TimeZoneInfo? zone = null) =>
        Dates.DateTimeParse(value, zone) is { } at ? DateOnly.FromDateTime(at.DateTime) : null;

    // ---- the booking window ----

    /// <summary>
    /// Whether <paramref name="day"/> may be asked for on <paramref name="today"/>: the town's window mode and, for
    /// confirmation rooms, the notice in working days. Who skips it is told by <see cref="SkipsWindow"/>.
    /// </summary>
    public static DayRefusal PosibleReservar(DateOnly day, DateOnly today, int apertura, int ndiascalendario,
        bool confirmationRoom, int noticeDays, Func<DateOnly, bool> esFestivo)
    {
        var inWindow = apertura switch
        {
            0 => true,
            1 => today <= day && day <= today.AddDays(ndiascalendario),
            2 => day <= LastWeekday(today, OpeningWeekday(ndiascalendario)).AddDays(6),
            3 => today <= day && day <= MonthlyWindowEnd(today, ndiascalendario),
            _ => (bool?)null,
        };
        if (inWindow is null) return DayRefusal.Never;
        if (inWindow == false) return DayRefusal.Window;
        if (!confirmationRoom || noticeDays <= 0) return DayRefusal.None;
        return NoticeDeadline(day, noticeDays, esFestivo) is { } deadline && today <= deadline ? DayRefusal.None : DayRefusal.Notice;
    }

    /// <summary>N 1 to 6 opens on Monday to Saturday, anything else on Sunday.</summary>
    public static DayOfWeek OpeningWeekday(int n) => n is >= 1 and <= 6 ? (DayOfWeek)n : DayOfWeek.Sunday;

    private static DateOnly LastWeekday(DateOnly today, DayOfWeek weekday) => today.AddDays(-(((int)today.DayOfWeek - (int)weekday + 7) % 7));

    /// <summary>The last day of the monthly window: the latest day numbered N (kept within 1 to 31) plus its month's length.</summary>
    public static DateOnly MonthlyWindowEnd(DateOnly today, int n)
    {
        n = Math.Clamp(n, 1, 31);
        var last = today;
        while (last.Day != n) last = last.AddDays(-1); // a 31 is found within two months
        return last.AddDays(DateTime.DaysInMonth(last.Year, last.Month));
    }

    /// <summary>
    /// The K-th working day before <paramref name="day"/>; null when a year and more back holds no K working days
    /// (a calendar with no working weekday), which refuses the day.
    /// </summary>
    public static DateOnly? NoticeDeadline(DateOnly day, int workingDays, Func<DateOnly, bool> esFestivo)
    {
        var counted = 0;
        var at = day;
        for (var step = 0; step < 800; step++)
        {
            at = at.AddDays(-1);
            if (!esFestivo(at) && ++counted == workingDays) return at;
        }
        return null;
    }

    // ---- quota ----

    /// <summary>Bookings left in the month; the quota binds everybody, and 0 blocks every day.</summary>
    public static int BookingsLeft(int nreservasmes, int madeThisMonth) => nreservasmes - madeThisMonth;

    // ---- opening hours and times ----

    private static readonly string[] HourFormats =
    [
        "dd/MM/yyyy HH:mm:ss", "d/M/yyyy H:mm:ss", "dd/MM/yyyy H:mm:ss", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-ddTHH:mm:ss",
        "dd-MM-yyyy HH:mm:ss", "yyyy/MM/dd HH:mm:ss", "HH:mm:ss", "HH:mm", "H:mm",
    ];

    /// <summary>The time of day of an opening-period text; null when it does not read as a date and time.</summary>
    public static TimeSpan? TimeOfDay(string text)
    {
        var t = (text ?? "").Trim();
        if (DateTime.TryParseExact(t, HourFormats, Invariant, DateTimeStyles.AllowWhiteSpaces, out var exact)) return exact.TimeOfDay;
        return DateTime.TryParse(t, Invariant, DateTimeStyles.AllowWhiteSpaces, out var any) ? any.TimeOfDay : null;
    }

    /// <summary>The readable periods of a day, in list order.</summary>
    public static IReadOnlyList<(TimeSpan Start, TimeSpan End)> Periods(listaHorarios? hours) =>
        hours is null ? [] : [.. hours.d.Select(h => (TimeOfDay(h.inicio), TimeOfDay(h.fin))).Where(p => p.Item1 is not null && p.Item2 is not null).Select(p => (p.Item1!.Value, p.Item2!.Value))];

    /// <summary>A time is inside when there are no periods or one holds it, bounds included.</summary>
    public static bool InsideHours(TimeSpan at, listaHorarios? hours)
    {
        var periods = Periods(hours);
        return periods.Count == 0 || periods.Any(p => p.Start <= at && at <= p.End);
    }

    /// <summary>Both ends within one period (or no periods at all).</summary>
    public static bool InsideHours(TimeSpan from, TimeSpan to, listaHorarios? hours)
    {
        var periods = Periods(hours);
        return periods.Count == 0 || periods.Any(p => p.Start <= from && from <= p.End && p.Start <= to && to <= p.End);
    }

    /// <summary>"HH:mm".</summary>
    public static string Clock(TimeSpan t) => t.Hours.ToString("00", Invariant) + ":" + t.Minutes.ToString("00", Invariant);

    /// <summary>
    /// The end one hour after a start, the hour without a leading zero ("9:30"); from 23:00 on it stays at 23:59,
    /// the last time of the day. It never passes the room's next closing time on the day's hours: a start at 19:30 of
    /// a period closing at 20:00 ends at 20:00.
    /// </summary>
    public static string EndAfter(TimeSpan start, listaHorarios? hours = null)
    {
        var end = start.Hours >= 23 ? new TimeSpan(23, 59, 0) : start + TimeSpan.FromHours(1);
        if (NextClosing(start, hours) is { } closing && closing < end) end = closing;
        return end.Hours.ToString(Invariant) + ":" + end.Minutes.ToString("00", Invariant);
    }

    /// <summary>The first end of a period at or after <paramref name="at"/>; null when the day has none left.</summary>
    public static TimeSpan? NextClosing(TimeSpan at, listaHorarios? hours) =>
        Periods(hours).Select(p => p.End).Where(end => end >= at).Order().Cast<TimeSpan?>().FirstOrDefault();

    /// <summary>"HH:mm" or "H:mm" as a time of day; null for anything else.</summary>
    public static TimeSpan? ReadClock(string text)
    {
        var parts = (text ?? "").Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, Invariant, out var h) || !int.TryParse(parts[1], NumberStyles.None, Invariant, out var m)) return null;
        return h is >= 0 and < 24 && m is >= 0 and < 60 ? new TimeSpan(h, m, 0) : null;
    }

    /// <summary>
    /// The form's default times after an opening-hours load: the last period's start and an hour later, or its
    /// closing when that comes first.
    /// </summary>
    public static (string Start, string End) DefaultTimes(listaHorarios hours)
    {
        var periods = Periods(hours);
        if (periods.Count == 0) return ("08:00", "09:00");
        var start = periods[^1].Start;
        return (Clock(start), EndAfter(start, hours));
    }

    /// <summary>
    /// The advance notice in hours of rooms that need no confirmation: the start less the notice must not fall before
    /// the current hour (minutes dropped).
    /// </summary>
    public static bool MissesNoticeHours(DateTime bookingStart, DateTime now, int hours, bool confirmationRoom)
    {
        if (confirmationRoom) return false;
        var limit = new DateTime(now.Year, now.Month, now.Day, now.Hour, 0, 0);
        return bookingStart.AddHours(-hours) < limit;
    }

    // ---- submission ----

    /// <summary>
    /// An answer of the opening-hours check: exactly <c>{"d":"1"}</c> for a start not yet past accepts; an allowance
    /// <c>"d":"2,used,max"</c> (minutes) accepts while the booking fits or the user is exempt; anything else refuses.
    /// </summary>
    public static HoursVerdict JudgeHours(string? answer, DateTime start, DateTime end, DateTime now, bool allowanceExempt)
    {
        var text = answer ?? "";
        if (text == "{\"d\":\"1\"}" && start >= now) return HoursVerdict.Accepted;
        if (!text.Contains("\"d\":\"2,", StringComparison.Ordinal)) return HoursVerdict.Outside;
        var parts = text.Replace("{\"d\":\"", "", StringComparison.Ordinal).Replace("\"}", "", StringComparison.Ordinal).Split(',');
        if (parts.Length < 3
            || !double.TryParse(parts[1], NumberStyles.Float, Invariant, out var used)
            || !double.TryParse(parts[2], NumberStyles.Float, Invariant, out var max))
            return HoursVerdict.Outside;
        var minutes = (end - start).TotalMinutes;
        return max < used + minutes && !allowanceExempt ? HoursVerdict.OverAllowance : HoursVerdict.Accepted;
    }

    /// <summary>The first booking of the day that the new one overlaps; touching ends do not overlap.</summary>
    public static ItemReserva? Overlap(DateTime start, DateTime end, listaReservas day)
    {
        foreach (var booking in day.d)
        {
            if (Dates.DateTimeParse(booking.inicio) is not { } s || Dates.DateTimeParse(booking.fin) is not { } e) continue;
            var from = s.DateTime;
            var to = e.DateTime;
            var apart = (start <= from && end <= from) || (start >= to && end >= to);
            if (!apart) return booking;
        }
        return null;
    }

    /// <summary>
    /// The comment the booking and the mail carry: the simple text, or each advanced field's caption and text on lines
    /// of their own. Line breaks (CRLF too) become the backend's "rnrn" marker; blanks are encoded on the wire.
    /// </summary>
    public static string Comment(bool advanced, string simple, IReadOnlyList<(string Caption, string Text)> fields)
    {
        var text = advanced ? string.Concat(fields.Select(f => f.Caption + "\n" + f.Text + "\n")) : simple;
        return text.Replace("\r\n", "rnrn", StringComparison.Ordinal).Replace("\n", "rnrn", StringComparison.Ordinal).Replace("\r", "rnrn", StringComparison.Ordinal);
    }

    // ---- dates as the screen and the wire write them ----

    /// <summary>The query day as shown and sent with the mail: "dd-MM-yyyy" in Spanish, "yyyy-MM-dd" in Basque.</summary>
    public static string DayText(DateOnly day, string idioma) => Dates.cambiarFechaIdioma(day.ToDateTime(TimeOnly.MinValue), idioma);

    /// <summary>"yyyy-MM-dd", as the day's bookings travel.</summary>
    public static string QueryDate(DateOnly day) => day.ToString("yyyy-MM-dd", Invariant);

    /// <summary>"dd/MM/yyyy HH:mm:ss", as the opening-hours check and the booking take times.</summary>
    public static string WireMoment(DateTime at) => at.ToString("dd'/'MM'/'yyyy HH:mm:ss", Invariant);

    // ---- information texts ----

    /// <summary>A venue's or a room title's text with the backend's line markers as line breaks.</summary>
    public static string Lines(string text) =>
        (text ?? "").Replace("rnrn", "\n", StringComparison.Ordinal).Replace("%0A", "\n", StringComparison.Ordinal);

    /// <summary>The room information panel's body: description, rules (with its "n1".."n20" list markers) and equipment.</summary>
    public static string RoomInformation(ItemSala room, string idioma)
    {
        var spanish = idioma == "1";
        var text = new System.Text.StringBuilder();
        if (room.descripcion.Trim().Length > 0)
            text.Append(spanish ? "DESCRIPCIÓN: " : "DESKRIBAPENA: ").Append("\n\n").Append(Body(room.descripcion)).Append("\n\n");
        if (room.descripcionnormativa.Trim().Length > 0)
        {
            var rules = Body(room.descripcionnormativa);
            for (var n = 1; n <= 20; n++)
                rules = rules.Replace("n" + n.ToString(Invariant), n == 3 ? "\n3. " : "\n" + n.ToString(Invariant), StringComparison.Ordinal);
            text.Append(spanish ? "NORMATIVA: " : "ARAUDIA: ").Append('\n').Append(rules).Append("\n\n");
        }
        if (room.atributos.Length > 0)
            text.Append(spanish ? "EQUIPAMIENTO: " : "EKIPAMENDUA: ").Append("\n\n").Append(Body(room.atributos)).Append("\n\n");
        return text.ToString();

        static string Body(string s) => s.TrimStart().Replace("%0A", "\n", StringComparison.Ordinal).Replace("rnrn", "\n", StringComparison.Ordinal);
    }

    /// <summary>The room has something to show in its information panel.</summary>
    public static bool HasRoomInformation(ItemSala room) => room.descripcionnormativa.Trim().Length > 0 || room.atributos.Trim().Length > 0;
}

/// <summary>
/// The town's working calendars by year. A year whose calendar could not be had counts Monday to Friday as working
/// days; holidays are compared by local date, both ends included.
/// </summary>
public sealed class WorkingCalendar
{
    private readonly Dictionary<int, calendarioLaboral?> years = [];

    public bool Has(int year) => years.ContainsKey(year);

    /// <summary>Stores a year's calendar; null marks a year that failed to load.</summary>
    public void Set(int year, calendarioLaboral? calendar) => years[year] = calendar;

    public void Clear() => years.Clear();

    /// <summary>True when <paramref name="day"/> is not a working day.</summary>
    public bool EsFestivo(DateOnly day)
    {
        var weekday = BookingRules.IsoWeekday(day);
        if (!years.TryGetValue(day.Year, out var calendar) || calendar is null || calendar.d.Count == 0) return weekday >= 6;
        var first = calendar.d[0];
        if (!BookingRules.Flag(weekday, first.dia1, first.dia2, first.dia3, first.dia4, first.dia5, first.dia6, first.dia7)) return true;
        foreach (var holiday in calendar.e)
        {
            if (BookingRules.LocalDate(holiday.fechainicio) is { } from && BookingRules.LocalDate(holiday.fechafin) is { } to && from <= day && day <= to)
                return true;
        }
        return false;
    }
}
