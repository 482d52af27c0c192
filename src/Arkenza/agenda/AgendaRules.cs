using System.Globalization;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Agenda;

/// <summary>A source of events with a page of its own: the town hall (or the merged page) at 0, agent k at k.</summary>
public sealed record AgendaSource(int Index, string Code, string Name)
{
    public bool TownHall => Index == 0;

    /// <summary>The stand-in page of a town with no source at all: an empty month, asked of nobody.</summary>
    public bool Nothing => Index < 0;
}

/// <summary>One dot of a day: the event's colour and who published it.</summary>
public sealed record EventDot(string Color, bool Agent, string AgentCode, bool Active);

/// <summary>One of the 42 cells of a month; <see cref="Date"/> is null outside the month.</summary>
public sealed record DayCell(int Index, DateOnly? Date, bool Selected, IReadOnlyList<EventDot> Dots)
{
    public string Number => Date is { } d ? d.Day.ToString(CultureInfo.InvariantCulture) : "";
}

/// <summary>A row of a day list: the event, the day number it shows and its label.</summary>
public sealed record DayRow(itemEvento Event, string Day, string Label)
{
    public string Color => Event.color;
}

/// <summary>
/// The merged page's two toggles; which agents pass is the hub's shared filter (<see cref="Ui.AgentFilter"/>).
/// </summary>
public sealed record FilterToggles(bool TownHall, bool Agents)
{
    public static readonly FilterToggles All = new(true, true);
}

/// <summary>
/// What the sign-up popup shows; counts are whole places. <see cref="Capacity"/> is the event's as a number, 0
/// included; null when the event has none written.
/// </summary>
public sealed record SignUpState(int Counter, int Initial, int Total, int? Capacity, int MaxPerPerson,
    bool Plus, bool Minus, bool CancelShown, bool Full)
{
    /// <summary>There is something to send exactly when at least one place is asked for.</summary>
    public bool Confirm => Counter >= 1;

    public bool Limited => Capacity is not null;

    /// <summary>Whether <paramref name="total"/> places taken stay below the capacity.</summary>
    public bool Below(int total) => Capacity is not { } c || total < c;
}

/// <summary>The agenda's decisions, as plain functions of records and a given moment.</summary>
public static class AgendaRules
{
    public const int Cells = 42;
    public const int DotsPerDay = 4;
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private static readonly string[] MonthsEs = ["ENERO", "FEBRERO", "MARZO", "ABRIL", "MAYO", "JUNIO", "JULIO", "AGOSTO", "SEPTIEMBRE", "OCTUBRE", "NOVIEMBRE", "DICIEMBRE"];
    private static readonly string[] MonthsEu = ["URTARRILA", "OTSAILA", "MARTXOA", "APIRILA", "MAIATZA", "EKAINA", "UZTAILA", "ABUZTUA", "IRAILA", "URRIA", "AZAROA", "ABENDUA"];

    public static string MonthName(int month, string idioma) => (idioma == "1" ? MonthsEs : MonthsEu)[month - 1];

    /// <summary>
    /// The selected day's label: the year, the first three letters of the month's name and the day, joined by
    /// "-" ("2024-MAY-7", "2024-MAI-7").
    /// </summary>
    public static string DayCaption(DateOnly day, string idioma) =>
        day.Year.ToString(Invariant) + "-" + MonthName(day.Month, idioma)[..3] + "-" + day.Day.ToString(Invariant);

    // ---- pages ----

    /// <summary>
    /// The pages: the town hall when it publishes an agenda with events (or the one merged page in unified mode),
    /// then each subscribed agent whose own rights, found by its code, give it the agenda and events.
    /// </summary>
    public static IReadOnlyList<AgendaSource> Sources(UserData user, string townHallName)
    {
        var town = user.Botones;
        if (town.agentesUnificados) return [new AgendaSource(0, "", townHallName)];
        var sources = new List<AgendaSource>();
        if (town.agendaUdala && town.countAgendaUdala >= 1) sources.Add(new AgendaSource(0, "", townHallName));
        for (var p = 0; p < user.codAgentes.Count; p++)
        {
            var code = user.codAgentes[p];
            // The first of the agent's rights entries that counts events decides, by its agenda flag.
            var rights = user.agentesPermisos.FirstOrDefault(a => string.Equals(a.codagente, code, StringComparison.OrdinalIgnoreCase) && a.countAgenda >= 1);
            if (rights is { agenda: true })
                sources.Add(new AgendaSource(p + 1, code, p < user.codAgentesNombres.Count ? user.codAgentesNombres[p] : code));
        }
        return sources;
    }

    /// <summary>
    /// The code a page's month, and the day listed as the page is built, carry: the town hall's is empty, also
    /// when an agent is called "ayuntamiento".
    /// </summary>
    public static string RequestCode(AgendaSource source) =>
        source.TownHall || string.Equals(source.Code, "ayuntamiento", StringComparison.OrdinalIgnoreCase) ? "" : source.Code;

    /// <summary>The code a tapped day's lists carry: the page's agent as subscribed, "ayuntamiento" too.</summary>
    public static string TappedDayCode(AgendaSource source) => source.TownHall ? "" : source.Code;

    // ---- dates on the wire ----

    /// <summary>
    /// The first and last day of a month as the month request carries them: the month two-digit after a restart
    /// ("2024-05-01"), bare after navigation ("2024-6-01").
    /// </summary>
    public static (string First, string Last) MonthRange(int year, int month, bool padded)
    {
        var m = padded ? month.ToString("00", Invariant) : month.ToString(Invariant);
        var y = year.ToString(Invariant);
        return (y + "-" + m + "-01", y + "-" + m + "-" + DateTime.DaysInMonth(year, month).ToString(Invariant));
    }

    /// <summary>A day as the day list requests it: "2024-03-07" after a tap, "2024-3-7" while a page is built.</summary>
    public static string DayText(DateOnly day, bool padded) => padded
        ? day.ToString("yyyy-MM-dd", Invariant)
        : day.Year.ToString(Invariant) + "-" + day.Month.ToString(Invariant) + "-" + day.Day.ToString(Invariant);

    /// <summary>Reads "yyyy-MM-dd", padded or not.</summary>
    public static DateOnly? ParseDay(string text)
    {
        var parts = (text ?? "").Trim().Split('-');
        if (parts.Length < 3) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, Invariant, out var y) || !int.TryParse(parts[1], NumberStyles.None, Invariant, out var m)
            || !int.TryParse(parts[2].Length > 2 ? parts[2][..2] : parts[2], NumberStyles.None, Invariant, out var d)) return null;
        if (y < 1 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return null;
        return new DateOnly(y, m, d);
    }

    public static DateOnly LastOfMonth(DateOnly day) => new(day.Year, day.Month, DateTime.DaysInMonth(day.Year, day.Month));

    // ---- the grid ----

    /// <summary>Cells before day 1 in a Monday-first week.</summary>
    public static int Lead(DayOfWeek first) => ((int)first + 6) % 7;

    /// <summary>The 42 cells of a month with the selected day marked and at most four dots a day, in answer order.</summary>
    public static IReadOnlyList<DayCell> Month(int year, int month, IReadOnlyList<itemEvento> events, DateOnly? selected)
    {
        var first = new DateOnly(year, month, 1);
        var lead = Lead(first.DayOfWeek);
        var days = DateTime.DaysInMonth(year, month);
        var spans = events.Select(e => new EventSpan(e, ParseDay(e.fechaini), ParseDay(e.fechafin), Colour(e.color))).ToList();
        var cells = new List<DayCell>(Cells);
        for (var i = 0; i < Cells; i++)
        {
            var n = i - lead;
            if (n < 0 || n >= days)
            {
                cells.Add(new DayCell(i, null, false, []));
                continue;
            }
            var date = first.AddDays(n);
            var dots = spans
                .Where(s => s.From is { } f && s.To is { } t && f <= date && date <= t && s.Color is not null)
                .Take(DotsPerDay)
                .Select(s => new EventDot(s.Color!, s.Event.udalaNotAgente, s.Event.agente, s.Event.activo))
                .ToList();
            cells.Add(new DayCell(i, date, date == selected, dots));
        }
        return cells;
    }

    // A class, not a tuple: the queries over a tuple of value types were compiled at the first month shown, while
    // the agenda opened.
    private sealed record EventSpan(itemEvento Event, DateOnly? From, DateOnly? To, string? Color);

    /// <summary>"#RRGGBB" as the app shows it, or null when it is not six hexadecimal digits after the "#".</summary>
    public static string? Colour(string text)
    {
        var hex = text is { Length: > 1 } ? text[1..] : "";
        return hex.Length == 6 && hex.All(char.IsAsciiHexDigit) ? "#" + hex.ToUpperInvariant() : null;
    }

    // ---- the unified page's filter ----

    /// <summary>
    /// The toggles after a change: the town's agenda switch rules the town-hall toggle, and the agents toggle
    /// comes back on as soon as the filter lets an agent through.
    /// </summary>
    public static FilterToggles Settle(FilterToggles toggles, bool townHallAgenda, int activeAgents) =>
        new(toggles.TownHall && townHallAgenda, toggles.Agents || activeAgents > 0);

    /// <summary>The publishing agents of some events, each once, in the order they first appear.</summary>
    public static IReadOnlyList<string> AgentCodes(IEnumerable<itemEvento> events) =>
        events.Where(e => e.udalaNotAgente && e.agente.Length > 0).Select(e => e.agente).Distinct(StringComparer.OrdinalIgnoreCase).ToList();

    /// <summary>A town-hall event shows by its toggle; an agent's while the agents toggle is on and the filter lets it through.</summary>
    public static bool Shows(FilterToggles toggles, Ui.AgentFilter active, itemEvento e) => Passes(toggles, active, e.udalaNotAgente, e.agente);

    private static bool Passes(FilterToggles toggles, Ui.AgentFilter active, bool agent, string code) =>
        agent ? toggles.Agents && active.Lets(code) : toggles.TownHall;

    /// <summary>The cells with only the dots the merged page's filter lets through, as <see cref="Shows"/> decides for rows.</summary>
    public static IReadOnlyList<DayCell> Filtered(IReadOnlyList<DayCell> cells, FilterToggles toggles, Ui.AgentFilter active) =>
        cells.Select(c => c with { Dots = c.Dots.Where(d => Passes(toggles, active, d.Agent, d.AgentCode)).ToList() }).ToList();

    // ---- day lists ----

    /// <summary>A row's label: the title with its line breaks and apostrophes back, after the agent's name in unified mode.</summary>
    public static string Label(itemEvento e, bool unified)
    {
        var title = Quotes(e.nombre.Replace("rnrn", "\n"));
        return unified ? e.agenteIzena + ": " + title : title;
    }

    /// <summary>The day's rows, each numbered with the day as it was requested ("07" after a tap, "7" while built).</summary>
    public static IReadOnlyList<DayRow> DayRows(IReadOnlyList<itemEvento> events, string fecha, bool unified)
    {
        var parts = fecha.Split('-');
        var day = parts.Length > 2 ? parts[2] : "";
        return events.Select(e => new DayRow(e, day, Label(e, unified))).ToList();
    }

    /// <summary>
    /// The rest of a month after an empty day: one row per day an event covers from <paramref name="from"/> to the
    /// month's end, whole dates compared. A one-day event keeps its day as written; longer ones are numbered bare.
    /// </summary>
    public static IReadOnlyList<DayRow> RestOfMonthRows(IReadOnlyList<itemEvento> events, DateOnly from, bool unified)
    {
        var end = LastOfMonth(from);
        var rows = new List<DayRow>();
        foreach (var e in events)
        {
            if (ParseDay(e.fechaini) is not { } start || ParseDay(e.fechafin) is not { } stop) continue;
            if (start == stop)
            {
                if (start >= from && start <= end)
                    rows.Add(new DayRow(e, e.fechaini.Split('-')[2], Label(e, unified)));
                continue;
            }
            for (var d = start < from ? from : start; d <= stop && d <= end; d = d.AddDays(1))
                rows.Add(new DayRow(e, d.Day.ToString(Invariant), Label(e, unified)));
        }
        return rows;
    }

    /// <summary>The backend writes apostrophes as "ComIlla".</summary>
    public static string Quotes(string text) => text.Replace("ComIlla", "'");

    // ---- the detail ----

    /// <summary>Staff change town-hall events; an agent changes its own.</summary>
    /// <summary>Workers, administrators and agents write events.</summary>
    public static bool MayCreate(UserData user) => user.permisos.trabajador || user.permisos.admin || user.permisos.agente;

    public static bool MayEdit(UserData user, itemDetalleEvento e) =>
        ((user.permisos.trabajador || user.permisos.admin) && e.codagente == "")
        || (user.permisos.agente && e.codagente.Length > 0 && e.codagente == user.id);

    /// <summary>What the staff buttons hand the event editor: the event's code and its series' code.</summary>
    public static string EditorArgument(itemDetalleEvento e) =>
        e.codigo.ToString(Invariant) + "-" + e.codEventoPrincipal.ToString(Invariant);

    /// <summary>Only the exact text "true" takes sign-ups, and only in the home town.</summary>
    public static bool OffersSignUp(UserData user, itemDetalleEvento e) => e.registro == "true" && user.puebloPrincipal == 0;

    public static int Count(string text) => int.TryParse((text ?? "").Trim(), NumberStyles.AllowLeadingSign, Invariant, out var n) ? n : 0;

    public static bool SignedUp(itemDetalleEvento e) => Count(e.apuntado) > 0;

    /// <summary>The date shown: "dd/MM/yyyy" in Spanish, "yyyy/MM/dd" in Basque, in the device's time; "" when unreadable.</summary>
    public static string DateText(string value, string idioma, TimeZoneInfo zone) =>
        Dates.DateTimeParse(value, zone) is { } at ? Dates.cambiarFechaIdioma2(at.DateTime, idioma) : "";

    /// <summary>"09:00 - 12:00" in the device's time.</summary>
    public static string Hours(string inicio, string fin, TimeZoneInfo zone)
    {
        static string Time(string value, TimeZoneInfo zone) => Dates.DateTimeParse(value, zone)?.ToString("HH:mm", Invariant) ?? "--:--";
        return Time(inicio, zone) + " - " + Time(fin, zone);
    }

    /// <summary>
    /// The price cut (not rounded) to two decimals and followed by "€"; null (free) only for the backend's own
    /// "0.000000", so another way of writing zero shows "0.00€". A whole number gets two decimals; no price, nothing.
    /// </summary>
    public static string? Price(string precio)
    {
        if (precio == "0.000000") return null;
        var text = (precio ?? "").Trim();
        if (text.Length == 0) return "";
        var dot = text.IndexOf('.');
        if (dot < 0) return text + ".00€";
        var decimals = (text[(dot + 1)..] + "00")[..2];
        return text[..dot] + "." + decimals + "€";
    }

    public static bool ShowsCapacity(string aforo) => aforo is not ("" or "0");

    /// <summary>The position of an event, or null when it has none ("0" or both zero).</summary>
    public static (double Lat, double Lon)? Position(itemDetalleEvento e)
    {
        if (e.latitud == "0" || e.longitud == "0") return null;
        if (!double.TryParse(e.latitud.Replace(',', '.'), NumberStyles.Float, Invariant, out var lat)
            || !double.TryParse(e.longitud.Replace(',', '.'), NumberStyles.Float, Invariant, out var lon)) return null;
        return lat == 0 && lon == 0 ? null : (lat, lon);
    }

    /// <summary>A public web map centred on the event: the position as the backend wrote it, commas as dots.</summary>
    public static string MapLink(itemDetalleEvento e) =>
        "https://www.google.com/maps?q=@" + e.latitud.Trim().Replace(',', '.') + "," + e.longitud.Trim().Replace(',', '.');

    public static string PhoneLink(string telefono) => "tel:" + telefono.Trim();

    public static string MailLink(string email) => "mailto:" + email.Trim();

    /// <summary>The link as stored; one without a scheme gets "http://".</summary>
    public static string WebLink(string link)
    {
        var text = link.Trim();
        return text.Contains("http", StringComparison.OrdinalIgnoreCase) ? text : "http://" + text;
    }

    /// <summary>
    /// The description as shown: line breaks back, the backend's escaped letters repaired, and its "ComIlla"
    /// shown as a double quote (titles and row labels read it as an apostrophe).
    /// </summary>
    public static string Description(string descripcion) => descripcion
        .Replace("rnrn", "\n")
        .Replace("u0026aacute;", "á").Replace("u0026eacute;", "é").Replace("u0026iacute;", "í")
        .Replace("u0026oacute;", "ó").Replace("u0026uacute;", "ú").Replace("u0026ntilde;", "ñ")
        .Replace("ComIlla", "\"").Trim();

    /// <summary>Addresses in the description become links, unless it already carries link markup of its own.</summary>
    public static string DescriptionMarkup(string description) =>
        description.Contains("<link=", StringComparison.Ordinal) ? description : Links.TextMeshLink(description);

    /// <summary>The stored photo name with blanks as "%20": the file host's address and the cache's file name.</summary>
    public static string PhotoName(string foto) => foto.Trim().Replace(" ", "%20");

    // ---- sign-up ----

    /// <summary>
    /// The popup as it opens: the user's places, everybody's and the limits. The plus button shows while places
    /// are left and the user is below the per-person maximum; otherwise the notice shows only to a user who
    /// holds that maximum, not because the event is full.
    /// </summary>
    public static SignUpState Open(itemDetalleEvento e)
    {
        var held = Math.Max(0, Count(e.apuntado));
        var max = Count(e.maximoporpersona) is var m && m <= 0 ? 99 : m;
        int? capacity = int.TryParse((e.aforo ?? "").Trim(), NumberStyles.AllowLeadingSign, Invariant, out var c) ? c : null;
        var total = Math.Max(0, Count(e.totalApuntados));
        var s = new SignUpState(held, held, total, capacity, max, Plus: false, Minus: held >= 1, CancelShown: held >= 1, Full: false);
        return s.Below(total) && held < max ? s with { Plus = true } : s with { Full = held >= max };
    }

    /// <summary>
    /// One place more, decided on the counts before the press: below the per-person maximum it is added while
    /// a place is left, and the last place hides the plus button and tells the capacity is reached; at the
    /// maximum it is added, the plus button goes, and the notice tells only a capacity reached by that place.
    /// </summary>
    public static SignUpState Plus(SignUpState s)
    {
        var k = s.Counter;
        var t = s.Total;
        s = s with { Minus = true, Full = false };
        var last = s.Capacity == t + 1;
        if (k + 1 < s.MaxPerPerson)
        {
            if (s.Below(t + 1)) return s with { Counter = k + 1, Total = t + 1 };
            return last ? s with { Counter = k + 1, Total = t + 1, Plus = false, Full = true } : s with { Plus = false, Full = true };
        }
        if (k + 1 == s.MaxPerPerson) return s with { Counter = k + 1, Total = t + 1, Plus = false, Full = last };
        return s;
    }

    /// <summary>One place fewer: the plus button comes back; taking away the last place hides minus and confirm.</summary>
    public static SignUpState Minus(SignUpState s)
    {
        s = s with { Plus = true };
        if (s.Counter < 1) return s;
        return s with { Counter = s.Counter - 1, Total = Math.Max(0, s.Total - 1), Minus = s.Counter - 1 >= 1, Full = false };
    }

    /// <summary>
    /// Whether the places asked for still fit, against a reading taken just before sending: only the change
    /// against the places held when the popup opened counts.
    /// </summary>
    public static bool Fits(SignUpState s, itemDetalleEvento fresh) =>
        s.Capacity is not { } c || s.Counter - s.Initial + Count(fresh.totalApuntados) <= c;

    /// <summary>
    /// The record after a sign-up the backend accepted: the user's places and everybody's as the popup counted
    /// them, which its next opening shows again; the detail is not read afresh.
    /// </summary>
    public static void SignedUp(itemDetalleEvento e, SignUpState s)
    {
        e.apuntado = s.Counter.ToString(Invariant);
        e.totalApuntados = s.Total.ToString(Invariant);
    }

    /// <summary>The record after a cancellation the backend accepted.</summary>
    public static void Cancelled(itemDetalleEvento e)
    {
        e.totalApuntados = Math.Max(0, Count(e.totalApuntados) - Math.Max(0, Count(e.apuntado))).ToString(Invariant);
        e.apuntado = "-1";
    }

    /// <summary>Every administrator, then the user.</summary>
    public static string Recipients(AdminList? admins, string codigo) =>
        string.Concat((admins?.d ?? []).Select(a => a.codusu + ",")) + codigo;

    /// <summary>The sign-up message in the user's language, line breaks as "\n" and one at the end.</summary>
    public static string MessageBody(int places, string nombre, itemDetalleEvento e, string idioma, TimeZoneInfo zone)
    {
        var date = DateText(e.inicio, idioma, zone).Replace('/', '-');
        var n = places.ToString(Invariant);
        var body = idioma == "1"
            ? n + " reserva a nombre de " + nombre + "\n Fecha: " + date + "\n Descripción del evento: " + e.descripcion + "."
            : n + " erreserba " + nombre + "ren izenean \n Data: " + date + "\n Ekitaldiaren deskribapena: " + e.descripcion + ".";
        return body.Replace("\r\n", "\n") + "\n";
    }
}
