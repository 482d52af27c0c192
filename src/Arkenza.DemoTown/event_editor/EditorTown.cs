using System.Globalization;
using Arkenza.DemoTown.Agenda;

namespace Arkenza.DemoTown.EventEditor;

/// <summary>
/// The event editor's endpoints over the agenda's own store: the form's choices, one event to edit, the four
/// saves, the delete, the photo and its record. Staff write the town hall's events, an agent only its own, and
/// the agenda's counts follow every write.
/// </summary>
public sealed class EditorTown : ITownFeature
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    /// <summary>No rule makes more occurrences than a year of days.</summary>
    public const int MostOccurrences = 366;
    private Town town = null!;
    private AgendaData data = null!;

    public void Register(Town town)
    {
        this.town = town;
        data = town.State.Section("agenda", () => AgendaSeed.Make(town.Epoch, AgendaTown.Zone));
        town.Map("ComboEventosCategoriasByAgenteNew", Choices);
        town.Map("CargarAgendaByCodigoNew", Load);
        town.Map("insert_agenda", call => Write(call, Insert));
        town.Map("insert_agenda_Anitza", call => Write(call, InsertSeries));
        town.Map("update_agenda_soila", call => Write(call, c => Update(c, datesChanged: false)));
        town.Map("update_agenda_data_aldatuta", call => Write(call, c => Update(c, datesChanged: true)));
        town.Map("ezabatu_Ekimena", call => Write(call, Delete));
        town.Map("update_Agenda_Argazkia", call => Write(call, Photo));
        // The upload carries no token: the stored name means nothing until a signed update records it.
        town.Map("SubirArchivoAgenda", call => data.RefuseWrites ? Refused : town.Files.Upload(call, "1/eventos"));
    }

    private static Answer Refused => Answer.Json(Envelope.D("-1"));

    private Answer Write(Call call, Func<Call, long?> write)
    {
        if (data.RefuseWrites) return Refused;
        var done = town.State.Locked(() => write(call));
        if (done is not { } d) return Refused;
        AgendaTown.Count(town, data);
        town.Save();
        return Answer.Json(Envelope.D(d));
    }

    // ---- who may do what ----

    /// <summary>The writer, when the token is theirs and the source is theirs to write: staff the town hall, an agent itself.</summary>
    private Person? Writer(Call call, string userKey, out string agent)
    {
        agent = "";
        if (town.Caller(call) is not { Guest: false } person || call[userKey] != person.Id) return null;
        var code = call.Has("codagente") ? call["codagente"] : person.Agent ? person.Id : "";
        if (code.Length == 0) return person.Staff ? person : null;
        if (!person.Agent || code != person.Id) return null;
        agent = code;
        return person;
    }

    private static bool MayChange(Person person, TownEvent e) => e.Agent.Length == 0 ? person.Staff : person.Agent && e.Agent == person.Id;

    private TownEvent? Event(Call call, string key) =>
        int.TryParse(call[key], Invariant, out var code) ? data.Events.FirstOrDefault(e => e.Code == code && e.Site == call.Site.Key) : null;

    // ---- reads ----

    private Answer Choices(Call call)
    {
        if (town.Caller(call) is not { Guest: false } person || call["idUsuario"] != person.Id) return Refused;
        var agent = call["codagente"];
        if (agent.Length > 0 && agent != person.Id) return Refused;
        if (agent.Length == 0 && !person.Staff) return Refused;
        var spanish = call["idioma"] == "1";
        var (categories, groups) = town.State.Locked(() =>
        {
            var cats = agent.Length == 0
                ? data.Categories.Select(c => new { codigo = c.Code, nombre = spanish ? c.Name1 : c.Name2 }).ToList()
                : data.AgentCategories.Where(c => c.Site == call.Site.Key && c.Agent == agent)
                    .Select(c => new { codigo = c.Code, nombre = spanish ? c.Name1 : c.Name2 }).ToList();
            var gs = data.Groups.Where(g => g.Site == call.Site.Key && g.Agent == agent)
                .Select(g => new { codigo = g.Code, nombre = spanish ? g.Name1 : g.Name2 }).ToList();
            return (cats, gs);
        });
        return Answer.Json(Envelope.List(categories, ("groups", Envelope.Object(groups))));
    }

    private Answer Load(Call call)
    {
        if (town.Caller(call) is not { Guest: false } person || call["codusuario"] != person.Id) return Refused;
        var spanish = call["idioma"] == "1";
        var item = town.State.Locked(() =>
        {
            if (Event(call, "codigo") is not { } e || !MayChange(person, e)) return null;
            var category = data.Categories.Concat(data.AgentCategories.Select(c => new EventCategory { Code = c.Code, Name1 = c.Name1, Name2 = c.Name2 }))
                .FirstOrDefault(c => c.Code == e.Category);
            var groups = data.Groups.Where(g => e.Groups.Contains(g.Code)).ToList();
            return new
            {
                codigo = e.Code.ToString(Invariant),
                // No category says 0; a category no longer offered says -1.
                codcategoria = category is null && e.Category != 0 ? -1 : e.Category,
                nombreCat1 = category?.Name1 ?? "",
                nombreCat2 = category?.Name2 ?? "",
                foto = e.Photo,
                inicio = Envelope.Date(e.Start),
                fin = Envelope.Date(e.End),
                asunto1 = e.Title1,
                asunto2 = e.Title2,
                descripcion1 = e.Description1,
                descripcion2 = e.Description2,
                lugar = e.Place,
                longitud = e.Longitude,
                latitud = e.Latitude,
                aforo = e.Capacity.ToString(Invariant),
                maximoporpersona = e.MaxPerPerson.ToString(Invariant),
                linktexto = e.LinkText,
                link = e.Link,
                precio = e.Price.ToString("0.##", Invariant),
                telefono = e.Phone,
                email = e.Email,
                activo = e.Active,
                registro = e.Registration,
                programada = e.PublishAt is not null,
                fechapro = e.PublishAt is { } p ? Envelope.Date(p) : "",
                fechaNotificacion = e.NotifyAt is { } n ? Envelope.Date(n) : "",
                codEventoPrincipal = data.SeriesCode(e),
                publico = e.Scope,
                codagente = e.Agent,
                taldeak = string.Join(",", groups.Select(g => spanish ? g.Name1 : g.Name2)),
                // The backend writes the codes with blanks after the commas.
                idTaldeak = string.Join(", ", e.Groups),
            };
        });
        return Answer.Json(item is null ? Envelope.List(Array.Empty<object>()) : Envelope.List([item]));
    }

    // ---- writes ----

    private long? Insert(Call call)
    {
        if (Writer(call, "idSortzailea", out var agent) is not { } person || Fill(call, person, agent, new TownEvent()) is not { } e) return null;
        Add(e, series: null);
        return e.Code;
    }

    private void Add(TownEvent e, TownEvent? series)
    {
        e.Code = data.NextCode++;
        e.Series = series?.Code ?? e.Code;
        data.Events.Add(e);
    }

    /// <summary>A series: the rule's occurrences, each an event of its own under the first one's code.</summary>
    private long? InsertSeries(Call call)
    {
        if (Writer(call, "idSortzailea", out var agent) is not { } person || Fill(call, person, agent, new TownEvent()) is not { } model) return null;
        var kind = Number(call["idMota"]);
        var every = Number(call["zenbatero"]);
        var months = Number(call["zenbateroHilabetea"]);
        var count = Number(call["agerraldiKop"]);
        var until = EndDay(call["amaieraData"]);
        var days = new[] { "astel", "astear", "asteazk", "osteg", "ostir", "larun", "igan" }.Select(k => call[k] == "1").ToArray();
        var starts = Occurrences(AgendaTown.Local(model.Start), kind, every, months, days, count, until).ToList();
        if (starts.Count == 0) return null;
        var length = model.End - model.Start;
        var hours = Number(call["jakinData"]);
        TownEvent? head = null;
        foreach (var start in starts)
        {
            var e = Copy(model);
            e.Start = AgendaTown.At(start);
            e.End = e.Start + length;
            e.NotifyAt = null;
            e.NotifyHoursBefore = hours;
            Add(e, head);
            head ??= e;
        }
        return head!.Code;
    }

    /// <summary>
    /// The days of a rule from its first start: daily every <paramref name="every"/> days, weekly on the chosen
    /// days (the start's own day when none is) every <paramref name="every"/> weeks, monthly on day
    /// <paramref name="every"/> every <paramref name="months"/> months. An end day, when given, beats the count.
    /// </summary>
    public static IEnumerable<DateTime> Occurrences(DateTime start, int kind, int every, int months, bool[] weekdays, int count, DateTime? until)
    {
        every = Math.Max(1, every);
        var limit = until is null ? Math.Clamp(count, 1, MostOccurrences) : MostOccurrences;
        bool Within(DateTime d) => until is not { } u || d.Date <= u.Date;
        var made = 0;
        switch (kind)
        {
            case 2:
                for (var d = start; made < limit && Within(d); d = d.AddDays(every), made++) yield return d;
                break;
            case 3:
                if (!weekdays.Any(x => x)) weekdays[((int)start.DayOfWeek + 6) % 7] = true;
                var monday = start.Date.AddDays(-(((int)start.DayOfWeek + 6) % 7));
                for (var week = monday; made < limit && week <= start.AddYears(5); week = week.AddDays(7 * every))
                    for (var k = 0; k < 7 && made < limit; k++)
                    {
                        var d = week.AddDays(k) + start.TimeOfDay;
                        if (!weekdays[k] || d < start) continue;
                        if (!Within(d)) yield break;
                        made++;
                        yield return d;
                    }
                break;
            case 4:
                var step = Math.Max(1, months);
                for (var m = new DateTime(start.Year, start.Month, 1); made < limit && m <= start.AddYears(30); m = m.AddMonths(step))
                {
                    var d = m.AddDays(Math.Min(every, DateTime.DaysInMonth(m.Year, m.Month)) - 1) + start.TimeOfDay;
                    if (d < start) continue;
                    if (!Within(d)) yield break;
                    made++;
                    yield return d;
                }
                break;
        }
    }

    private static TownEvent Copy(TownEvent e) => new()
    {
        Site = e.Site,
        Agent = e.Agent,
        Creator = e.Creator,
        Title1 = e.Title1,
        Title2 = e.Title2,
        Description1 = e.Description1,
        Description2 = e.Description2,
        Category = e.Category,
        Start = e.Start,
        End = e.End,
        Place = e.Place,
        Latitude = e.Latitude,
        Longitude = e.Longitude,
        Capacity = e.Capacity,
        MaxPerPerson = e.MaxPerPerson,
        Link = e.Link,
        LinkText = e.LinkText,
        Price = e.Price,
        Phone = e.Phone,
        Email = e.Email,
        Photo = e.Photo,
        Registration = e.Registration,
        Active = e.Active,
        Public = e.Public,
        Scope = e.Scope,
        Groups = [.. e.Groups],
        PublishAt = e.PublishAt,
        NotifyAt = e.NotifyAt,
    };

    /// <summary>
    /// An update keeps the dates unless they were said to change: a plain one applies the new times of day to the
    /// event (or to every member of its series, <c>editatuMota</c> 1); a date change moves the one event.
    /// </summary>
    private long? Update(Call call, bool datesChanged)
    {
        if (Writer(call, "idSortzailea", out var agent) is not { } person || Event(call, "id") is not { } e || !MayChange(person, e) || e.Agent != agent) return null;
        var form = Fill(call, person, agent, Copy(e));
        if (form is null) return null;
        var whole = !datesChanged && call["editatuMota"] == "1" && data.InSeries(e);
        var targets = whole ? data.Events.Where(x => x.Site == e.Site && x.Series == e.Series).ToList() : [e];
        foreach (var t in targets)
        {
            var start = t.Start;
            var end = t.End;
            Apply(form, t);
            if (datesChanged) continue;
            t.Start = AgendaTown.At(AgendaTown.Local(start).Date + AgendaTown.Local(form.Start).TimeOfDay);
            t.End = AgendaTown.At(AgendaTown.Local(end).Date + AgendaTown.Local(form.End).TimeOfDay);
        }
        return e.Code;
    }

    private static void Apply(TownEvent from, TownEvent to)
    {
        to.Title1 = from.Title1; to.Title2 = from.Title2; to.Description1 = from.Description1; to.Description2 = from.Description2;
        to.Category = from.Category; to.Start = from.Start; to.End = from.End; to.Place = from.Place;
        to.Latitude = from.Latitude; to.Longitude = from.Longitude; to.Capacity = from.Capacity; to.MaxPerPerson = from.MaxPerPerson;
        to.Link = from.Link; to.LinkText = from.LinkText; to.Price = from.Price; to.Phone = from.Phone; to.Email = from.Email;
        to.Photo = from.Photo; to.Registration = from.Registration; to.Active = from.Active; to.Public = from.Public;
        to.Scope = from.Scope; to.Groups = [.. from.Groups]; to.PublishAt = from.PublishAt; to.NotifyAt = from.NotifyAt;
    }

    /// <summary>One event, or with <c>ekimenAnitza</c> 1 its whole series; a series code of -1 means the event alone.</summary>
    private long? Delete(Call call)
    {
        if (town.Caller(call) is not { Guest: false } person || call["erabiltzaileId"] != person.Id) return null;
        if (Event(call, "ekimenaId") is not { } e || !MayChange(person, e)) return null;
        var series = Number(call["ekimenaIdAnitza"]);
        var gone = call["ekimenAnitza"] == "1" && series > 0
            ? data.Events.RemoveAll(x => x.Site == e.Site && x.Series == series && MayChange(person, x))
            : data.Events.RemoveAll(x => x == e);
        data.SignUps.RemoveAll(s => data.Events.All(x => x.Code != s.Event));
        return gone > 0 ? 1 : null;
    }

    private long? Photo(Call call)
    {
        if (town.Caller(call) is not { Guest: false } person || Event(call, "id") is not { } e || !MayChange(person, e)) return null;
        var name = call["irudia"];
        if (name.Length == 0 || town.Files.Read(call.Site, "1/eventos/" + name) is null) return null;
        e.Photo = name;
        return 1;
    }

    // ---- the form ----

    /// <summary>
    /// The form's fields onto an event. Descriptions arrive with "%20" for blanks and "rnrn" for line breaks, a
    /// missing point as " ", a missing category as -1. Null when a required value is unreadable or not allowed.
    /// </summary>
    private TownEvent? Fill(Call call, Person person, string agent, TownEvent e)
    {
        if (Moment(call["hasiera_data"]) is not { } start || Moment(call["amaiera_data"]) is not { } end || end < start) return null;
        var scope = Number(call["publico"]);
        // Everyone is offered to agents only where the town lets them publish to the public agenda.
        if (scope != 1 && agent.Length > 0 && !Switches.Of(town, call.Site).agendaPublica) return null;
        var title1 = call["asunto1"].Trim();
        var title2 = call["asunto2"].Trim();
        if (title1.Length == 0 && title2.Length == 0) return null;
        e.Site = call.Site.Key;
        e.Agent = agent;
        e.Creator = person.Id;
        e.Title1 = title1.Length > 0 ? title1 : title2;
        e.Title2 = title2.Length > 0 ? title2 : title1;
        e.Description1 = Text(call["descripcion1"]);
        e.Description2 = Text(call["descripcion2"]);
        e.Category = Number(call["codcategoria"]);
        e.Active = call["aktibo"] == "1";
        e.Start = AgendaTown.At(start);
        e.End = AgendaTown.At(end);
        e.Place = call["tokia"];
        e.Latitude = Point(call["lat_tokia"]);
        e.Longitude = Point(call["long_tokia"]);
        e.Capacity = Number(call["edukiera"]);
        e.MaxPerPerson = Number(call["maximoporpersona"]);
        e.Registration = call["apuntatzeko_aukera"] == "1";
        e.Scope = scope == 1 ? 1 : 2;
        e.Public = e.Scope != 1;
        e.Price = decimal.TryParse(call["prezioa"].Replace(',', '.'), NumberStyles.Number, Invariant, out var price) ? price : 0;
        e.Phone = call["telefonoa"];
        e.Email = call["email"];
        e.Link = call["link"];
        e.LinkText = call["linktexto"];
        e.PublishAt = Moment(call["programatua"]) is { } p ? AgendaTown.At(p) : null;
        e.NotifyAt = call["idMota"] == "1" && Moment(call["jakinData"]) is { } n ? AgendaTown.At(n) : null;
        var allowed = data.Groups.Where(g => g.Site == e.Site && g.Agent == agent).Select(g => g.Code).ToHashSet();
        e.Groups = call["grupos"] == "1"
            ? [.. call["taldea"].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Number).Where(allowed.Contains).Distinct()]
            : [];
        // A new event keeps no stored photo it does not name; an edit keeps the one the form still shows.
        e.Photo = call["foto"].Trim();
        return e;
    }

    private static string Text(string value) => value.Replace("%20", " ", StringComparison.Ordinal).Replace("rnrn", "\n", StringComparison.Ordinal).Trim();

    private static string Point(string value) => value.Trim().Length == 0 ? "0" : value.Trim();

    private static int Number(string value) => int.TryParse(value.Trim(), NumberStyles.Integer, Invariant, out var n) ? n : 0;

    /// <summary>"d/M/yyyy HH:mm", as the form writes its dates; a date whose time was left empty is its midnight.</summary>
    internal static DateTime? Moment(string text) =>
        DateTime.TryParseExact(text.Trim(), ["d/M/yyyy H:mm", "d/M/yyyy HH:mm", "d/M/yyyy"], Invariant, DateTimeStyles.None, out var at) ? at : null;

    /// <summary>A series' last day in either language's form: "dd-MM-yyyy" or "yyyy-MM-dd".</summary>
    internal static DateTime? EndDay(string text)
    {
        var parts = text.Trim().Split('-');
        if (parts.Length != 3 || !parts.All(p => int.TryParse(p, NumberStyles.None, Invariant, out _))) return null;
        var n = parts.Select(p => int.Parse(p, Invariant)).ToArray();
        var (y, m, d) = parts[0].Length == 4 ? (n[0], n[1], n[2]) : (n[2], n[1], n[0]);
        return y > 0 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m) ? new DateTime(y, m, d) : null;
    }
}
