/*
 * Serves a town's agenda: event lists, event details, sign-ups, cancellations and the
 * administrators' codes. Register loads the shared AgendaData, writes the event counts, maps the
 * endpoints to their handlers and registers the event photos. The handlers resolve the caller
 * first and then work on the data inside the town's lock; SignUp and Cancel save the town after a
 * change. One AgendaData holds the events of all sites, so lookups have to compare the site key.
 */
using System.Globalization;

namespace Arkenza.DemoTown.Agenda;

/// <summary>
/// The agenda's endpoints: month and day lists, the detail, sign-ups and administrators. The sign-up message goes
/// through the messaging share's <c>InsertarMensaje</c>, which keeps every box.
/// </summary>
public sealed class AgendaTown : ITownFeature
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private Town town = null!;
    private AgendaData data = null!;

    /// <summary>The zone the town's calendar days are in.</summary>
    public static TimeZoneInfo Zone => TimeZoneInfo.Local;

    public void Register(Town town)
    {
        this.town = town;
        // Has to come before Count and the photo loop, which read it. The photo loop sees just the
        // events present now; a photo given to an event later is not registered here.
        data = town.State.Section("agenda", () => AgendaSeed.Make(town.Epoch, Zone));
        Count(town, data);
        town.Map("CargarEventoByCodagenteFechaNew", List);
        town.Map("CargarEventoByCod", Detail);
        town.Map("InsertUpdate_agendaregistro", SignUp);
        town.Map("Delete_agendaregistro", Cancel);
        town.Map("ObtenerAdministradores", Administrators);
        // Event photos are drawn by the file host under their stored names, blanks and all.
        foreach (var e in data.Events.Where(e => e.Photo.Length > 0))
            if (town.SiteByKey(e.Site) is { } site)
                town.Files.Register(site, "1/eventos/" + e.Photo, () => Pictures.Landscape(e.Photo));
    }

    /// <summary>
    /// The one answer for an unknown caller, unreadable dates and a failed sign-up or cancellation
    /// alike, so the client cannot tell the reasons apart.
    /// </summary>
    private static Answer Refused => Answer.Json(Envelope.D("-1"));

    /// <summary>
    /// Writes the agenda's counts into each town's switches, which the login answer hands out: a page needs
    /// events to exist. The event editor calls it again after its writes.
    /// </summary>
    public static void Count(Town town, AgendaData data)
    {
        foreach (var site in town.Sites)
        {
            var switches = Switches.Of(town, site);
            town.State.Locked(() =>
            {
                // Inactive events are not counted. The seed gives the town hall of "arkenza" nine:
                // ten events with the postponed talk left out.
                switches.countAgendaUdala = data.Count(site.Key, "");
                foreach (var organisation in town.People.OrganisationsOf(site))
                    switches.Of(organisation.Code).countAgenda = data.Count(site.Key, organisation.Code);
                return 0;
            });
        }
    }

    /// <summary>Days arrive padded or not ("2024-3-7", "2024-03-07").</summary>
    internal static DateTime? Day(string text)
    {
        // The month is checked before DaysInMonth, which throws outside 1 to 12. "2024-2-30"
        // passes that check and then gives null, because the month has 29 days.
        var parts = text.Split('-');
        return parts.Length == 3 && int.TryParse(parts[0], Invariant, out var y) && int.TryParse(parts[1], Invariant, out var m)
            && int.TryParse(parts[2], Invariant, out var d) && m is >= 1 and <= 12 && y > 0 && d >= 1 && d <= DateTime.DaysInMonth(y, m)
            ? new DateTime(y, m, d)
            : null;
    }

    /// <summary>
    /// Turns an instant into a calendar day of the town: 23:00 UTC belongs to the next day in a
    /// zone one hour ahead.
    /// </summary>
    private static DateTime LocalDay(DateTimeOffset at) => TimeZoneInfo.ConvertTime(at, Zone).Date;

    private Organisation? Organisation(Site site, string code) => town.People.OrganisationsOf(site).FirstOrDefault(o => o.Code == code);

    /// <summary>
    /// An empty code is the town hall, named in the caller's language; a code with no organisation
    /// at this site gives an empty name.
    /// </summary>
    private string AgentName(Site site, string code, bool spanish) =>
        code == "" ? (spanish ? "Ayuntamiento" : "Udala") : Organisation(site, code) is { } o ? (spanish ? o.Name : o.NameEu) : "";

    /// <summary>An inactive event shows only to those who may change it.</summary>
    private static bool Sees(Person person, TownEvent e) =>
        e.Active || (e.Agent == "" ? person.Staff : person.Agent && person.Id == e.Agent);

    private Answer List(Call call)
    {
        if (town.Caller(call) is not { } person) return Refused;
        // Both ends are required; there is no open-ended range.
        if (Day(call["fechaini"]) is not { } from || Day(call["fechafin"]) is not { } to) return Refused;
        var spanish = call["idioma"] == "1";
        var code = call["codAgente"];
        var unified = call["unificado"] == "True";
        // With an agent code the list holds that agent's events; without one it holds the town
        // hall's, or everybody's when unificado is exactly "True". An event is taken when its days
        // touch the range, ends included, so one lasting days 3 to 5 shows in a range of days 5 to
        // 9. ToList runs the query before the lock is released.
        var events = town.State.Locked(() => data.Events
            .Where(e => e.Site == call.Site.Key && Sees(person, e))
            .Where(e => code.Length > 0 ? e.Agent == code : unified || e.Agent == "")
            .Where(e => LocalDay(e.Start) <= to && LocalDay(e.End) >= from)
            .OrderBy(e => e.Start)
            .Select(e => new
            {
                codigo = e.Code.ToString(Invariant),
                color = Category(e).Color,
                nombre = spanish ? e.Title1 : e.Title2,
                fechaini = LocalDay(e.Start).ToString("yyyy-MM-dd", Invariant),
                fechafin = LocalDay(e.End).ToString("yyyy-MM-dd", Invariant),
                descripcion = spanish ? e.Description1 : e.Description2,
                udalaNotAgente = e.Agent.Length > 0,
                activo = e.Active,
                agenteIzena = AgentName(call.Site, e.Agent, spanish),
                agente = e.Agent,
            })
            .ToList());
        return Answer.Json(Envelope.List(events));
    }

    private EventCategory Category(TownEvent e) => data.Categories.FirstOrDefault(c => c.Code == e.Category) ?? new EventCategory { Color = "#0B6B53" };

    /// <summary>
    /// The site is compared too, so a code from the other town finds nothing, as does text that is
    /// no number. Takes no lock itself: its callers already hold it.
    /// </summary>
    private TownEvent? Find(Call call, string key = "codevento") =>
        int.TryParse(call[key], Invariant, out var code) ? data.Events.FirstOrDefault(e => e.Code == code && e.Site == call.Site.Key) : null;

    private Answer Detail(Call call)
    {
        if (town.Caller(call) is not { } person) return Refused;
        var spanish = call["idioma"] == "1";
        var item = town.State.Locked(() =>
        {
            // A missing event, one of another town and one the caller may not see all give null,
            // which goes out as an empty list.
            if (Find(call) is not { } e || !Sees(person, e)) return null;
            // Null when the caller holds no places, sent as "-1" in apuntado; otherwise apuntado
            // is the number of places.
            var mine = data.SignUps.FirstOrDefault(s => s.Event == e.Code && s.User == person.Id);
            var category = Category(e);
            return new
            {
                codcategoria = e.Category.ToString(Invariant),
                codagente = e.Agent,
                foto = e.Photo,
                asunto = spanish ? e.Title1 : e.Title2,
                descripcion = spanish ? e.Description1 : e.Description2,
                fecha = Envelope.Date(e.Start),
                inicio = Envelope.Date(e.Start),
                fin = Envelope.Date(e.End),
                lugar = e.Place,
                longitud = e.Longitude,
                latitud = e.Latitude,
                aforo = e.Capacity > 0 ? e.Capacity.ToString(Invariant) : "",
                maximoporpersona = e.MaxPerPerson.ToString(Invariant),
                linktexto = e.Link,
                link = e.Link,
                precio = e.Price.ToString("0.000000", Invariant),
                telefono = e.Phone,
                email = e.Email,
                categoria = spanish ? category.Name1 : category.Name2,
                apuntado = mine is null ? "-1" : mine.Places.ToString(Invariant),
                totalApuntados = Taken(e).ToString(Invariant),
                registro = e.Registration ? "true" : "false",
                agenteIzena = AgentName(call.Site, e.Agent, spanish),
                asunto1 = e.Title1,
                asunto2 = e.Title2,
                activo = e.Active,
                descripcion1 = e.Description1,
                descripcion2 = e.Description2,
                programada = false,
                fechapro = "",
                notificado = false,
                fechaNotificacion = "",
                publico = e.Public ? 1 : 0,
                codEventoPrincipal = e.Series,
                codigo = e.Code,
            };
        });
        return Answer.Json(item is null ? Envelope.List(Array.Empty<object>()) : Envelope.List([item]));
    }

    /// <summary>
    /// Sums places, not sign-ups: two people with two places each count as four.
    /// </summary>
    private int Taken(TownEvent e) => data.SignUps.Where(s => s.Event == e.Code).Sum(s => s.Places);

    /// <summary>A member signs up or changes the places held, within the per-person maximum and the capacity.</summary>
    private Answer SignUp(Call call)
    {
        // Guests are refused, and the user named in the call must be the caller, so nobody signs
        // up for someone else.
        if (town.Caller(call) is not { Guest: false } person || call["codUsuario"] != person.Id) return Refused;
        if (!int.TryParse(call["cantidad"], Invariant, out var places) || places < 1) return Refused;
        var ok = town.State.Locked(() =>
        {
            // Both flags are matched here, so a missing event, one without registration and an
            // inactive one fail in the same way.
            if (Find(call) is not { Registration: true, Active: true } e) return false;
            if (e.MaxPerPerson > 0 && places > e.MaxPerPerson) return false;
            var mine = data.SignUps.FirstOrDefault(s => s.Event == e.Code && s.User == person.Id);
            // The caller's present places are taken out first, because the new number replaces
            // them. With 9 of 10 taken, a holder of 1 may ask for 2 (9 - 1 + 2 = 10), but a
            // newcomer asking for 2 would make 11.
            if (e.Capacity > 0 && Taken(e) - (mine?.Places ?? 0) + places > e.Capacity) return false;
            if (mine is null) data.SignUps.Add(mine = new EventSignUp { Event = e.Code, User = person.Id });
            // Contact details are overwritten on every change, not just stored at the first
            // sign-up.
            mine.Name = call["nombre"];
            mine.Email = call["email"];
            mine.Phone = call["telefono"];
            mine.Places = places;
            return true;
        });
        if (!ok) return Refused;
        town.Save();
        return Answer.Json(Envelope.D("1"));
    }

    private Answer Cancel(Call call)
    {
        if (town.Caller(call) is not { Guest: false } person || call["codUsuario"] != person.Id) return Refused;
        // Cancelling does not look at Active or Registration, so places at an event closed
        // meanwhile can still be given up. Having no sign-up counts as a refusal.
        var removed = town.State.Locked(() =>
            Find(call) is { } e && data.SignUps.RemoveAll(s => s.Event == e.Code && s.User == person.Id) > 0);
        if (!removed) return Refused;
        town.Save();
        return Answer.Json(Envelope.D("1"));
    }

    private Answer Administrators(Call call)
    {
        if (town.Caller(call) is null) return Refused;
        var list = town.State.Locked(() => data.Administrators.Select(c => new { codusu = c }).ToList());
        return Answer.Json(Envelope.List(list));
    }

    /// <summary>
    /// A message from the town's mailbox (sender 1) to users named by their codes. Every recipient must exist;
    /// the answer is the new message's number.
    /// </summary>
}
