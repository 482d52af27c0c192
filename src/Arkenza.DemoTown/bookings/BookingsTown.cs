/*
 * Answers the venue and room booking calls of the demo town from one BookingsData per site, which
 * Of takes from the town's state and Seed fills. Register fetches the data of all sites and maps
 * the calls to their handlers. A handler resolves the caller first, works on the data under the
 * town's lock and wraps the result in an Envelope. InsideHours reports on opening hours and the
 * monthly allowance without booking anything; Insert tests for overlaps and stores the booking
 * within a single lock, then saves the town.
 */
using System.Globalization;

namespace Arkenza.DemoTown.Bookings;

/// <summary>A venue of the town with its rooms.</summary>
public sealed class Venue
{
    public string Code = "";
    public string NameEs = "", NameEu = "";
    public string RulesEs = "", RulesEu = "";
    /// <summary>
    /// Tells whether to draw a picture; the image is not stored but drawn by Venues from the
    /// venue's code.
    /// </summary>
    public bool Picture;
}

/// <summary>A bookable room, its rules and who may do what in it.</summary>
public sealed class Room
{
    /// <summary>
    /// Must be digits, because AdminRecords parses it as an integer.
    /// </summary>
    public string Code = "";
    /// <summary>
    /// Code of the venue the room is in. Calendar, OpeningHours, InsideHours and Insert match room
    /// and venue together, so a room asked for under another venue is not found.
    /// </summary>
    public string Venue = "";
    public string NameEs = "", NameEu = "";
    public string DescriptionEs = "", DescriptionEu = "";
    public string RulesTitleEs = "", RulesTitleEu = "";
    public string RulesEs = "", RulesEu = "";
    public string EquipmentEs = "", EquipmentEu = "";
    public bool Picture;
    /// <summary>
    /// Passed on to the client; the state a booking is stored with comes from the call, not from
    /// this flag.
    /// </summary>
    public bool Confirmation;
    /// <summary>Working days for confirmation rooms, hours for the others.</summary>
    public int Notice;
    /// <summary>Hours a user may book per month; 0 for no allowance.</summary>
    public int MaxHours;
    /// <summary>Open weekdays, Monday first.</summary>
    public bool[] Weekdays = [true, true, true, true, true, false, false];
    /// <summary>
    /// Exceptions to the weekdays. Calendar numbers them by their place in this list, starting at
    /// 1.
    /// </summary>
    public List<Period> Periods = [];
    /// <summary>Opening periods per weekday 1-7, "HH:mm-HH:mm"; none means no limit.</summary>
    public Dictionary<int, List<string>> Hours = [];
    /// <summary>User codes that administer the room.</summary>
    public List<string> Admins = [];
    /// <summary>User codes whose room record grants <c>permiso</c>.</summary>
    public List<string> Permitted = [];
}

/// <summary>A period (local dates, ends included) that opens or closes a room's days.</summary>
public sealed class Period
{
    public DateOnly From, To;
    public bool Open;
}

public sealed class Booking
{
    public int Code;
    public string Room = "";
    /// <summary>
    /// The account's Code, such as "1004", which Row uses to look up the name.
    /// </summary>
    public string User = "";
    /// <summary>
    /// Local clock times without an offset. The end is exclusive when bookings are compared, so one
    /// may start the moment another ends.
    /// </summary>
    public DateTime Start, End;
    /// <summary>
    /// Insert stores "0" when the call asks for it and "1" for any other value.
    /// </summary>
    public string State = "1";
    public string Comment = "";
    /// <summary>
    /// The day named in the call's dia field, not one read from the server's clock.
    /// </summary>
    public DateOnly SentOn;
}

public sealed class BookingsData
{
    public List<Venue> Venues = [];
    public List<Room> Rooms = [];
    public List<Booking> Bookings = [];
    /// <summary>
    /// Counted per site, so two towns can hold bookings with the same code. The four seeded
    /// bookings take 500 to 503 and the next one gets 504.
    /// </summary>
    public int NextCode = 500;
    /// <summary>Town holidays as month-day pairs, repeated every year.</summary>
    public List<(int Month, int Day)> Holidays = [];
}

/// <summary>
/// The venues, rooms, calendars, opening hours and bookings of the town. Dates travel as "/Date(ms)/" except the
/// opening hours, which are plain date-time texts, and the booking times sent in, "dd/MM/yyyy HH:mm:ss".
/// </summary>
public sealed class BookingsTown : ITownFeature
{
    /// <summary>
    /// Parsed exactly, so day, month and hour need both digits and the seconds must be there.
    /// </summary>
    private const string TimeFormat = "dd/MM/yyyy HH:mm:ss";
    private Town town = null!;

    /// <summary>
    /// Each site has its own section, named after its key, so the handlers need no site filter as
    /// the agenda does.
    /// </summary>
    public static BookingsData Of(Town town, Site site) => town.State.Section("bookings-" + site.Key, () => Seed(town, site));

    public void Register(Town town)
    {
        this.town = town;
        // Asks for every site's data once, so it is there before the first call arrives.
        foreach (var site in town.Sites) Of(town, site);
        town.Map("CargarComboRecintos", Venues);
        town.Map("CargarComboSalas", Rooms);
        town.Map("Get_UsuarioSalas", UserRecord);
        town.Map("Get_UsuarioSalasAdmins", AdminRecords);
        town.Map("Get_CalendarioReservas", Calendar);
        town.Map("Get_CalendarioLaboral", WorkingCalendar);
        town.Map("Get_ReservasDiasBySalaFecha", DayBookings);
        town.Map("ComprobarReservasByMes", MonthBookings);
        town.Map("Get_CargarHorario", OpeningHours);
        town.Map("Get_DentroHorario", InsideHours);
        town.Map("InsertarReservas", Insert);
        town.Map("Solicidud_reserva1", Mail);
    }

    private bool Spanish(Call call) => call["idioma"] == "1";

    /// <summary>
    /// Who is null for an unknown caller while the data comes back regardless, so a handler has to
    /// check Who before it answers.
    /// </summary>
    private (Person? Who, BookingsData Data) Open(Call call) => (town.Caller(call), Of(town, call.Site));

    private Answer Venues(Call call)
    {
        var (who, data) = Open(call);
        // The user in the call must be the caller. People are known here by Code, unlike in the
        // agenda's sign-ups, which use Id.
        if (who is null || who.Code != call["codusu"]) return Answer.Forbidden;
        var es = Spanish(call);
        // ToList makes the whole projection, pictures included, happen inside the lock. A lazy
        // query would run after the lock was released.
        return Answer.Json(Envelope.List(data.State(() => data.Venues.Select(v => new
        {
            codigo = v.Code,
            nombre = es ? v.NameEs : v.NameEu,
            foto = v.Picture ? Picture("recinto-" + v.Code) : [],
            nombrenormativa = es ? "Normas del recinto" : "Barrutiaren arauak",
            descripcionnormativa = es ? v.RulesEs : v.RulesEu,
        }).ToList(), town)));
    }

    private Answer Rooms(Call call)
    {
        var (who, data) = Open(call);
        if (who is null) return Answer.Forbidden;
        var es = Spanish(call);
        // A venue code that matches nothing gives an empty list, not an error. The mail address is
        // made from the site's key and is the same for every room.
        return Answer.Json(Envelope.List(data.State(() => data.Rooms.Where(r => r.Venue == call["codrecintos"]).Select(r => new
        {
            codigo = r.Code,
            nombre = es ? r.NameEs : r.NameEu,
            atributos = es ? r.EquipmentEs : r.EquipmentEu,
            foto = r.Picture ? Picture("sala-" + r.Code) : [],
            nombrenormativa = es ? r.RulesTitleEs : r.RulesTitleEu,
            descripcionnormativa = es ? r.RulesEs : r.RulesEu,
            descripcion = es ? r.DescriptionEs : r.DescriptionEu,
            confirmacion = r.Confirmation,
            nhorasantelacion = r.Notice,
            emails = "reservas@" + call.Site.Key + ".eus",
            nhorasmax = r.MaxHours,
        }).ToList(), town)));
    }

    private Answer UserRecord(Call call)
    {
        var (who, data) = Open(call);
        if (who is null || who.Code != call["codusuario"]) return Answer.Forbidden;
        // The room's fields are read after the lock is released. That holds as long as rooms stay
        // as Seed made them, as they do in this class.
        var room = data.State(() => data.Rooms.FirstOrDefault(r => r.Code == call["codsala"]), town);
        if (room is null) return Answer.Json(Envelope.List(Array.Empty<object>()));
        return Answer.Json(Envelope.List([new { permiso = room.Permitted.Contains(who.Code), confirmar = room.Confirmation }]));
    }

    private Answer AdminRecords(Call call)
    {
        var (who, data) = Open(call);
        if (who is null || who.Code != call["codusuario"]) return Answer.Forbidden;
        var room = data.State(() => data.Rooms.FirstOrDefault(r => r.Code == call["codsala"]), town);
        // False both for an unknown room and for a user who does not administer it; either way the
        // answer is an empty list. When it is true the room is known to exist, which the next line
        // relies on.
        var mine = room is not null && room.Admins.Contains(who.Code);
        return Answer.Json(Envelope.List(mine ? [new { codigo = int.Parse(room!.Code, CultureInfo.InvariantCulture), confirmar = true }] : Array.Empty<object>()));
    }

    private Answer Calendar(Call call)
    {
        var (who, data) = Open(call);
        if (who is null) return Answer.Forbidden;
        var room = data.State(() => data.Rooms.FirstOrDefault(r => r.Code == call["codsala"] && r.Venue == call["codrecinto"]), town);
        if (room is null) return Answer.Json(Envelope.List(Array.Empty<object>()));
        // The year is just echoed back in ano; periods are sent whatever year they fall in.
        // Unreadable text gives 0.
        int.TryParse(call["anyo"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var year);
        var w = room.Weekdays;
        // Every record carries the weekday flags (the app reads the first one's); each adds a period, and a record
        // with an empty start closes the list, as the backend writes a room without periods.
        var list = room.Periods.Select((p, i) => (object)new { codigo = i + 1, ano = year, dia1 = w[0], dia2 = w[1], dia3 = w[2], dia4 = w[3], dia5 = w[4], dia6 = w[5], dia7 = w[6], fechainicio = Date(p.From), fechafin = Date(p.To), activo = p.Open }).ToList();
        // After two periods this record gets codigo 3. For a room without periods it is the sole
        // record, so the weekday flags still reach the client.
        list.Add(new { codigo = list.Count + 1, ano = year, dia1 = w[0], dia2 = w[1], dia3 = w[2], dia4 = w[3], dia5 = w[4], dia6 = w[5], dia7 = w[6], fechainicio = "", fechafin = "", activo = true });
        return Answer.Json(Envelope.List(list));
    }

    private Answer WorkingCalendar(Call call)
    {
        if (town.Caller(call) is null) return Answer.Forbidden;
        var data = Of(town, call.Site);
        // The year may arrive in single quotes, as '2024', which would not parse with them on.
        var raw = call["anyo"].Trim('\'');
        if (!int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var year)) return Answer.Json(Envelope.D("-1"));
        // The day is capped at the length of the month because the pairs repeat every year: a
        // holiday on 29 February would be sent as the 28th in a common year. Start and end are the
        // same day.
        var holidays = data.State(() => data.Holidays.ToList(), town).Select((h, i) => new
        {
            codigo = i + 1,
            ano = year,
            fechainicio = Date(new DateOnly(year, h.Month, Math.Min(h.Day, DateTime.DaysInMonth(year, h.Month)))),
            fechafin = Date(new DateOnly(year, h.Month, Math.Min(h.Day, DateTime.DaysInMonth(year, h.Month)))),
            activo = true,
        }).ToList();
        var days = new[] { new { ano = year, dia1 = true, dia2 = true, dia3 = true, dia4 = true, dia5 = true, dia6 = false, dia7 = false } };
        // The working week is the main list, and the holidays travel in the same answer as an
        // extra entry named "e".
        return Answer.Json(Envelope.List(days, ("e", Envelope.Object(holidays))));
    }

    private Answer DayBookings(Call call)
    {
        var (who, data) = Open(call);
        if (who is null) return Answer.Forbidden;
        // Days must be padded here, unlike in the agenda: "2024-3-7" does not parse and gives an
        // empty list.
        if (!TryDay(call["fechaini"], out var from) || !TryDay(call["fechafin"], out var to))
            return Answer.Json(Envelope.List(Array.Empty<object>()));
        // Room codes are compared as they stand after the split, so "11,12" asks for two rooms and
        // a blank after the comma would keep the second from matching.
        var rooms = call["codsalas"].Split(',');
        // Both days are included, and a booking belongs to the day it starts on.
        var list = data.State(() => data.Bookings.Where(b => rooms.Contains(b.Room) && DateOnly.FromDateTime(b.Start) >= from && DateOnly.FromDateTime(b.Start) <= to)
            .OrderBy(b => b.Start).ToList(), town);
        return Answer.Json(Envelope.List(list.Select(Row)));
    }

    private Answer MonthBookings(Call call)
    {
        var (who, data) = Open(call);
        if (who is null || who.Code != call["codusuario"]) return Answer.Forbidden;
        // An unreadable month or year becomes 0, which no booking's date has, so the answer is
        // then an empty list.
        int.TryParse(call["mes"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var month);
        int.TryParse(call["anyo"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var year);
        var list = data.State(() => data.Bookings.Where(b => b.User == who.Code && b.Start.Month == month && b.Start.Year == year).ToList(), town);
        return Answer.Json(Envelope.List(list.Select(Row)));
    }

    private Answer OpeningHours(Call call)
    {
        var (who, data) = Open(call);
        if (who is null) return Answer.Forbidden;
        var room = data.State(() => data.Rooms.FirstOrDefault(r => r.Code == call["codsala"] && r.Venue == call["codrecinto"]), town);
        // Counted from 1 for Monday to 7 for Sunday; unreadable text gives 0.
        int.TryParse(call["dia"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var weekday);
        // An unknown room and a weekday without an entry both give an empty list. For a known room
        // that means no limit, which is also how Inside reads it.
        var periods = room is not null && room.Hours.TryGetValue(weekday, out var p) ? p : [];
        // Lends the texts a date: "16:30-20:00" goes out as the epoch's day at 16:30:00 and at
        // 20:00:00.
        var anchor = town.Epoch.LocalDateTime.Date;
        return Answer.Json(Envelope.List(periods.Select((span, i) =>
        {
            var (from, to) = Span(span);
            return new
            {
                codigo = (i + 1).ToString(CultureInfo.InvariantCulture),
                codsala = room!.Code,
                dia = weekday,
                // Plain date-time texts: only their times of day mean anything.
                inicio = (anchor + from).ToString(TimeFormat, CultureInfo.InvariantCulture),
                fin = (anchor + to).ToString(TimeFormat, CultureInfo.InvariantCulture),
            };
        })));
    }

    /// <summary>
    /// Answers "0" when the room is unknown, a time is unreadable or the span is outside the
    /// opening hours, "1" when it fits and the room has no allowance, and otherwise "2" with the
    /// minutes used and the minutes allowed. The client has to compare those two with the span it
    /// wants, which is not included.
    /// </summary>
    private Answer InsideHours(Call call)
    {
        var (who, data) = Open(call);
        if (who is null || who.Code != call["codUsuario"]) return Answer.Forbidden;
        var room = data.State(() => data.Rooms.FirstOrDefault(r => r.Code == call["codsala"] && r.Venue == call["codrecinto"]), town);
        if (room is null || !TryMoment(call["inicio"], out var start) || !TryMoment(call["fin"], out var end)) return Answer.Json(Envelope.D("0"));
        if (!Inside(room, start, end)) return Answer.Json(Envelope.D("0"));
        if (room.MaxHours <= 0) return Answer.Json(Envelope.D("1"));
        // Counts the caller's bookings of this room that start in the same month as the requested
        // one, whatever their state.
        var used = data.State(() => data.Bookings.Where(b => b.Room == room.Code && b.User == who.Code && b.Start.Year == start.Year && b.Start.Month == start.Month)
            .Sum(b => (b.End - b.Start).TotalMinutes), town);
        // Hours become minutes: with MaxHours 3 and one booking from 18:00 to 19:30 that month,
        // the answer is "2,90,180".
        return Answer.Json(Envelope.D(string.Create(CultureInfo.InvariantCulture, $"2,{used:0},{room.MaxHours * 60}")));
    }

    private Answer Insert(Call call)
    {
        var (who, data) = Open(call);
        // Refusals here go out as "-1", also for a missing caller, where the reading handlers
        // answer Forbidden.
        if (who is null || who.Guest || who.Code != call["codUsuario"]) return Answer.Json(Envelope.D("-1"));
        // The end must be later than the start, so a booking of no length is refused before the
        // overlap test.
        if (!TryMoment(call["inicio"], out var start) || !TryMoment(call["fin"], out var end) || end <= start || !TryDay(call["dia"], out var sentOn))
            return Answer.Json(Envelope.D("-1"));
        // The overlap test and the insertion share one lock, so two calls cannot both find the
        // same slot free. After a booking from 10:00 to 11:30, one starting at 11:30 fits and one
        // starting at 11:00 is refused.
        var code = town.State.Locked(() =>
        {
            var room = data.Rooms.FirstOrDefault(r => r.Code == call["codSala"] && r.Venue == call["codRecinto"]);
            // -1 marks a refusal and cannot be mistaken for a booking, since codes count up from
            // 500.
            if (room is null) return -1;
            // The backend refuses a booking that overlaps another of the room, whatever the app checked.
            if (data.Bookings.Any(b => b.Room == room.Code && b.Start < end && start < b.End)) return -1;
            // Built after the checks, so a refused call uses up no code. The client's "rnrn" in a
            // comment becomes a single line break.
            var booking = new Booking
            {
                Code = data.NextCode++,
                Room = room.Code,
                User = who.Code,
                Start = start,
                End = end,
                State = call["estado"] == "0" ? "0" : "1",
                Comment = call["comentario"].Replace("rnrn", "\n", StringComparison.Ordinal),
                SentOn = sentOn,
            };
            data.Bookings.Add(booking);
            return booking.Code;
        });
        if (code < 0) return Answer.Json(Envelope.D("-1"));
        // Reached just when a booking was added, after the lock has been released.
        town.Save();
        return Answer.Json(Envelope.D(code.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Puts a text in the town's outbox under the address in the call. The text is made from the
    /// call's own fields and the caller's name, not from a stored booking.
    /// </summary>
    private Answer Mail(Call call)
    {
        if (town.Caller(call) is not { } who) return Answer.Forbidden;
        var pending = call["reserva"] == "0";
        var text = string.Join("\n",
            (pending ? "Solicitud de reserva pendiente de confirmar" : "Reserva confirmada") + $" ({who.Name})",
            $"{call["recintos"]} · {call["salas"]}",
            $"{call["fecha"]} {call["horaini"]} - {call["horafin"]}",
            call["comentario"].Replace("rnrn", "\n", StringComparison.Ordinal),
            $"{call["nombre"]} <{call["email"]}> {call["telefono"]}");
        town.Outbox.Add("mail", call["email"], text);
        return Answer.Json(Envelope.D("1"));
    }

    /// <summary>
    /// Dates go out in the backend's format, and the name is left empty when no account has the
    /// booking's user code.
    /// </summary>
    private object Row(Booking b) => new
    {
        codigo = b.Code.ToString(CultureInfo.InvariantCulture),
        nombre = town.People.Accounts.FirstOrDefault(p => p.Code == b.User)?.Name ?? "",
        inicio = Date(b.Start),
        fin = Date(b.End),
    };

    private static bool Inside(Room room, DateTime start, DateTime end)
    {
        // A span that runs into the next day is outside, even for a room without opening hours.
        if (start.Date != end.Date) return false;
        // DayOfWeek counts Sunday as 0, while Hours is keyed from Monday 1 to Sunday 7.
        var weekday = start.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)start.DayOfWeek;
        // No entry for the weekday means any time that day passes. Closed days are expressed by
        // Weekdays and Periods, which go to the client through Calendar and are not read here.
        if (!room.Hours.TryGetValue(weekday, out var periods) || periods.Count == 0) return true;
        // The whole span must lie in one period, limits included. With 09:00-14:00 and
        // 16:30-20:00, a booking from 09:00 to 14:00 passes and one from 13:00 to 17:00 does not.
        return periods.Select(Span).Any(p => p.From <= start.TimeOfDay && end.TimeOfDay <= p.To);
    }

    /// <summary>
    /// Expects two times joined by a hyphen, as in "09:00-14:00"; TimeSpan.Parse throws on anything
    /// it cannot read.
    /// </summary>
    private static (TimeSpan From, TimeSpan To) Span(string text)
    {
        var parts = text.Split('-');
        return (TimeSpan.Parse(parts[0], CultureInfo.InvariantCulture), TimeSpan.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static bool TryMoment(string text, out DateTime at) =>
        DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out at);

    private static bool TryDay(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>A local date at midnight as the backend's date value.</summary>
    private static string Date(DateOnly day) => Date(day.ToDateTime(TimeOnly.MinValue));

    /// <summary>
    /// The kind is cleared because DateTimeOffset throws when a UTC value is paired with another
    /// offset. The offset is the one in force at that local time, so summer and winter dates each
    /// get their own.
    /// </summary>
    private static string Date(DateTime local) =>
        Envelope.Date(new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), TimeZoneInfo.Local.GetUtcOffset(local)));

    /// <summary>
    /// Widened to int so that JSON shows a list of numbers; common serializers write a byte array
    /// as Base64 text.
    /// </summary>
    private static int[] Picture(string name) => [.. Pictures.Landscape(name, 240, 135).Select(b => (int)b)];

    private static BookingsData Seed(Town town, Site site)
    {
        var today = DateOnly.FromDateTime(town.Epoch.LocalDateTime);
        // Three rooms are given this same dictionary object, so changing the hours through one
        // would change them for the others too. Sunday has no entry.
        var weekdays = new Dictionary<int, List<string>>
        {
            [1] = ["09:00-14:00", "16:30-20:00"],
            [2] = ["09:00-14:00", "16:30-20:00"],
            [3] = ["09:00-14:00", "16:30-20:00"],
            [4] = ["09:00-14:00", "16:30-20:00"],
            [5] = ["09:00-14:00", "16:30-20:00"],
            [6] = ["10:00-13:00"],
        };
        // Keeps the codes of the two towns apart and still numeric: room 11 of the home town is
        // 911 in the other.
        var prefix = site == town.Home ? "" : "9";
        var data = new BookingsData
        {
            Holidays = [(1, 1), (1, 6), (5, 1), (8, 15), (10, 12), (11, 1), (12, 6), (12, 8), (12, 25), (7, 25)],
            Venues =
            [
                new Venue
                {
                    // The "rnrn" in the rules is kept as it stands, and Venues sends it on
                    // unchanged.
                    Code = prefix + "1", NameEs = "Casa de Cultura", NameEu = "Kultur Etxea", Picture = true,
                    RulesEs = "Abierta de lunes a sábado.rnrnLas llaves se recogen en la conserjería el mismo día de la reserva.",
                    RulesEu = "Astelehenetik larunbatera irekita.rnrnGiltzak atezaintzan jasotzen dira erreserbaren egunean bertan.",
                },
                new Venue
                {
                    Code = prefix + "2", NameEs = "Polideportivo municipal", NameEu = "Udal kiroldegia",
                    RulesEs = "Se ruega calzado deportivo limpio.", RulesEu = "Kirol oinetako garbiak erabili, mesedez.",
                },
            ],
            Rooms =
            [
                new Room
                {
                    // Shows exceptions both ways: the room is shut on days 10 to 12 although its
                    // weekdays are open, and open on one Sunday although its Sundays are closed.
                    Code = prefix + "11", Venue = prefix + "1", NameEs = "Sala de reuniones", NameEu = "Bilera gela", Picture = true,
                    DescriptionEs = "Sala luminosa para veinte personas, en la primera planta.", DescriptionEu = "Hogei lagunentzako gela argitsua, lehen solairuan.",
                    RulesTitleEs = "Normas de uso", RulesTitleEu = "Erabilera arauak",
                    RulesEs = "Al usar la sala:n1. Deja la sala como la encontraste.n2. No se puede comer dentro.n3Apaga las luces al salir.",
                    RulesEu = "Gela erabiltzean:n1. Utzi gela aurkitu duzun bezala.n2. Ezin da barruan jan.n3Itzali argiak irtetean.",
                    EquipmentEs = "Proyector y pizarra.\nVeinte sillas y dos mesas.", EquipmentEu = "Proiektorea eta arbela.\nHogei aulki eta bi mahai.",
                    Weekdays = [true, true, true, true, true, true, false], Hours = weekdays,
                    Periods =
                    [
                        new Period { From = today.AddDays(10), To = today.AddDays(12), Open = false },
                        new Period { From = NextSunday(today.AddDays(14)), To = NextSunday(today.AddDays(14)), Open = true },
                    ],
                },
                new Room
                {
                    Code = prefix + "12", Venue = prefix + "1", NameEs = "Sala de exposiciones", NameEu = "Erakusketa aretoa",
                    DescriptionEs = "Planta baja con paneles móviles.", DescriptionEu = "Beheko solairua, panel mugikorrekin.",
                    RulesTitleEs = "Reserva con confirmación", RulesTitleEu = "Baieztapena behar duen erreserba",
                    RulesEs = "El ayuntamiento confirma cada solicitud. Pídela con dos días laborables de antelación.",
                    RulesEu = "Udalak eskaera bakoitza baieztatzen du. Eskatu bi lanegun lehenago.",
                    Confirmation = true, Notice = 2, Admins = ["1003"], Hours = weekdays,
                },
                new Room
                {
                    Code = prefix + "13", Venue = prefix + "1", NameEs = "Aula de música", NameEu = "Musika gela", Picture = true,
                    DescriptionEs = "Aula insonorizada con piano.", DescriptionEu = "Piano bat duen gela intsonorizatua.",
                    EquipmentEs = "Piano de pared y atriles.", EquipmentEu = "Horma pianoa eta faristolak.",
                    Notice = 24, Permitted = ["1002"], Hours = weekdays,
                },
                new Room
                {
                    Code = prefix + "21", Venue = prefix + "2", NameEs = "Pista cubierta", NameEu = "Pista estalia", Picture = true,
                    DescriptionEs = "Pista de 40 × 20 m.", DescriptionEu = "40 × 20 m-ko pista.",
                    RulesTitleEs = "Bono de horas", RulesTitleEu = "Ordu bonua",
                    RulesEs = "Cada persona puede reservar hasta tres horas al mes.", RulesEu = "Pertsona bakoitzak hilean hiru ordu arte erreserba ditzake.",
                    MaxHours = 3, Weekdays = [true, true, true, true, true, true, true],
                    Hours = new() { [1] = ["08:00-22:00"], [2] = ["08:00-22:00"], [3] = ["08:00-22:00"], [4] = ["08:00-22:00"], [5] = ["08:00-22:00"], [6] = ["09:00-14:00"], [7] = ["09:00-14:00"] },
                },
                new Room
                {
                    Code = prefix + "22", Venue = prefix + "2", NameEs = "Frontón", NameEu = "Frontoia",
                    Weekdays = [true, true, true, true, true, true, true],
                },
            ],
        };
        // The first weekday after today, so no seeded booking falls on a weekend: started on a
        // Friday, day1 is Monday and day2 Tuesday.
        var day1 = NextWeekday(today.AddDays(1));
        var day2 = NextWeekday(day1.AddDays(1));
        data.Bookings.AddRange(
        [
            new Booking { Code = data.NextCode++, Room = prefix + "11", User = "1004", Start = At(day1, 10, 0), End = At(day1, 11, 30), SentOn = today },
            new Booking { Code = data.NextCode++, Room = prefix + "11", User = "1005", Start = At(day1, 17, 0), End = At(day1, 19, 0), SentOn = today },
            new Booking { Code = data.NextCode++, Room = prefix + "11", User = "1003", Start = At(day2, 9, 0), End = At(day2, 12, 0), SentOn = today },
            new Booking { Code = data.NextCode++, Room = prefix + "21", User = "1004", Start = At(day1, 18, 0), End = At(day1, 19, 30), SentOn = today },
        ]);
        return data;

        static DateTime At(DateOnly d, int h, int m) => d.ToDateTime(new TimeOnly(h, m));
        static DateOnly NextWeekday(DateOnly d) => d.DayOfWeek switch { DayOfWeek.Saturday => d.AddDays(2), DayOfWeek.Sunday => d.AddDays(1), _ => d };
        // Gives the day itself when it is a Sunday, as (7 - 0) % 7 is 0; a Wednesday, 3, moves on
        // by 4 days.
        static DateOnly NextSunday(DateOnly d) => d.AddDays((7 - (int)d.DayOfWeek) % 7);
    }
}

/// <summary>
/// Lets the handlers write data.State(...) for a read under the town's lock, the same one the
/// agenda uses. The function passed in should finish its query with ToList, Sum or FirstOrDefault,
/// since a lazy query would be evaluated after the lock is gone.
/// </summary>
internal static class BookingsDataLock
{
    /// <summary>Reads the data under the town's lock.</summary>
    public static T State<T>(this BookingsData data, Func<T> read, Town town) => town.State.Locked(read);
}
