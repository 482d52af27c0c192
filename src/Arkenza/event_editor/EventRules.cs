using System.Globalization;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.EventEditor;

/// <summary>The four saves: a new event, a new series, a change keeping the dates, a change of dates.</summary>
public enum SaveKind { Insert, InsertSeries, Update, UpdateDates }

/// <summary>What the save button asks before it saves.</summary>
public enum SaveQuestion
{
    /// <summary>Nothing: a new event, a duplicate or an accepted date change saves at once.</summary>
    None,
    /// <summary>This event or the whole series (texts only).</summary>
    EditScope,
    /// <summary>A stored single event made a series: keep the old event, or replace it.</summary>
    Replace,
}

/// <summary>What stops a save before anything is sent.</summary>
public enum FormProblem
{
    None,
    /// <summary>A required value is missing, or the end lies before the start.</summary>
    Missing,
    /// <summary>The day of the month is out of range.</summary>
    MonthDay,
}

/// <summary>
/// One save as it goes out: the endpoint, the edit kind (0 this event, 1 the series) and whether the old event is
/// deleted once the new series exists.
/// </summary>
public sealed record SavePlan(SaveKind Kind, int EditKind, bool ReplaceOld)
{
    public string Endpoint => Kind switch
    {
        SaveKind.Insert => "insert_agenda",
        SaveKind.InsertSeries => "insert_agenda_Anitza",
        SaveKind.Update => "update_agenda_soila",
        _ => "update_agenda_data_aldatuta",
    };

    public bool Inserts => Kind is SaveKind.Insert or SaveKind.InsertSeries;
}

/// <summary>The event editor's decisions, as plain functions of the form, the session and a given moment.</summary>
public static class EventRules
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static bool Staff(UserData user) => user.permisos.trabajador || user.permisos.admin;

    /// <summary>Staff and agents write events; nobody else has an editor.</summary>
    public static bool MayCreate(UserData user) => Staff(user) || user.permisos.agente;

    // ---- scope ----

    /// <summary>The restricted scope's caption key: the census for staff, the subscribers for everyone else.</summary>
    public static string RestrictedCaption(UserData user) => Staff(user) ? "scopeCensados" : "scopeSuscritos";

    public static string ScopeCaption(int scope, UserData user) => scope == 1 ? RestrictedCaption(user) : "scopeTodos";

    /// <summary>Staff may always publish to everyone; an agent only where the town keeps a public agenda.</summary>
    public static bool OffersEveryone(UserData user) => Staff(user) || user.Botones.agendaPublica;

    /// <summary>An agent publishing to everyone addresses no group, also when it works for the town hall; other staff keep theirs.</summary>
    public static bool GroupsDropWith(int scope, UserData user) => scope != 1 && user.permisos.agente;

    // ---- the save button ----

    public static SaveQuestion Question(EventForm form) =>
        form.NewSeries ? SaveQuestion.Replace
        : form.Editing && !form.DatesChanged ? SaveQuestion.EditScope
        : SaveQuestion.None;

    /// <summary>
    /// The save for the form and the answer to its question: <paramref name="answer"/> is the edit scope (0 this
    /// event, 1 the series) or, for a new series, 1 to replace the old event and 0 to keep it.
    /// </summary>
    public static SavePlan Plan(EventForm form, int answer = 0)
    {
        if (form.Repeats) return new SavePlan(SaveKind.InsertSeries, answer, ReplaceOld: form.Editing && answer != 0);
        if (!form.Editing) return new SavePlan(SaveKind.Insert, 0, false);
        return form.DatesChanged ? new SavePlan(SaveKind.UpdateDates, 0, false) : new SavePlan(SaveKind.Update, answer, false);
    }

    // ---- validation ----

    public static FormProblem Check(EventForm form)
    {
        if (Missing(form)) return FormProblem.Missing;
        var day = form.Rule.MonthDay;
        if (day >= 32 || (form.Repeats && form.Rule.Kind == 3 && day <= 0)) return FormProblem.MonthDay;
        return FormProblem.None;
    }

    private static bool Missing(EventForm form)
    {
        var es = form.TitleEs.Trim().Length > 0;
        var eu = form.TitleEu.Trim().Length > 0;
        if (!es && !eu) return true;
        if (form.DescriptionEu.Length == 0 && !es) return true;
        if (form.DescriptionEs.Length == 0 && !eu) return true;
        if (form.Scheduled && form.ScheduledDate.Length == 0) return true;
        if (form.Notify && (form.Repeats ? form.NotifyHours < 1 : form.NotifyDate.Length == 0)) return true;
        if (form.StartDate.Length == 0 || form.EndDate.Length == 0) return true;
        if (form.Repeats && form.Rule.End == SeriesEnd.Date && form.Rule.EndDate.Length == 0) return true;
        return !EndsAfterStart(form);
    }

    /// <summary>The end may not come before the start, dates included: 22:00 to 02:00 of the next day is fine.</summary>
    public static bool EndsAfterStart(EventForm form) =>
        Moment(form.StartDate, form.StartTime) is not { } start || Moment(form.EndDate, form.EndTime) is not { } end || end >= start;

    // ---- dates ----

    /// <summary>A date field's text ("d-M-yyyy" in Spanish, "yyyy-M-d" in Basque, zeros or not) as a day.</summary>
    public static DateOnly? Day(string field, string idioma)
    {
        var parts = field.Trim().Split('-');
        if (parts.Length != 3 || !parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit))) return null;
        var n = parts.Select(p => int.Parse(p, Invariant)).ToArray();
        var (y, m, d) = idioma == "1" ? (n[2], n[1], n[0]) : (n[0], n[1], n[2]);
        return y is > 0 and < 10000 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m) ? new DateOnly(y, m, d) : null;
    }

    /// <summary>A picked day as its field shows it: "dd-MM-yyyy" in Spanish, "yyyy-MM-dd" in Basque.</summary>
    public static string Field(DateOnly day, string idioma) => Dates.cambiarFechaIdioma(day.ToDateTime(TimeOnly.MinValue), idioma);

    /// <summary>A loaded day as its field shows it: the same orders without leading zeros ("5-3-2021", "2021-3-5").</summary>
    public static string LoadedField(DateTime day, string idioma) => idioma == "1"
        ? day.Day.ToString(Invariant) + "-" + day.Month.ToString(Invariant) + "-" + day.Year.ToString(Invariant)
        : day.Year.ToString(Invariant) + "-" + day.Month.ToString(Invariant) + "-" + day.Day.ToString(Invariant);

    /// <summary>A date field and a time field as the save sends them: day/month/year, a blank, the time, with the field's digits.</summary>
    public static string WireMoment(string date, string time, string idioma)
    {
        var parts = date.Split('-');
        var day = idioma == "2" && parts.Length == 3 ? parts[2] + "/" + parts[1] + "/" + parts[0] : date.Replace('-', '/');
        return day + " " + time;
    }

    private static DateTime? Moment(string date, string time)
    {
        var day = Day(date, "1") ?? Day(date, "2");
        if (day is null) return null;
        return TimeSpan.TryParseExact(time, "hh\\:mm", Invariant, out var t) ? day.Value.ToDateTime(TimeOnly.MinValue) + t : day.Value.ToDateTime(TimeOnly.MinValue);
    }

    // ---- the map point ----

    /// <summary>A coordinate cut, not rounded, to four decimals, written with a point.</summary>
    public static string FourDecimals(double value)
    {
        var cut = Math.Truncate((decimal)value * 10000m) / 10000m;
        return cut.ToString("0.0000", Invariant);
    }

    /// <summary>Where the pick starts: the event's point, or the town's when its labels hold none (empty, blank or "0").</summary>
    public static (double Lon, double Lat) PickStart(string latitude, string longitude, (double Lon, double Lat) town)
    {
        static double? Read(string s) =>
            s.Trim() is { Length: > 0 } t && t != "0" && double.TryParse(t, NumberStyles.Float, Invariant, out var v) ? v : null;
        return Read(latitude) is { } lat && Read(longitude) is { } lon ? (lon, lat) : town;
    }

    // ---- the request ----

    /// <summary>
    /// The save's fields in the backend's order. Descriptions leave with "%20" and "rnrn" already in them, so the
    /// form's one encoding sends them as "%2520": the backend undoes both. The place goes as typed.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Fields(EventForm form, SavePlan plan, UserData user)
    {
        var idioma = user.idioma;
        var f = new List<KeyValuePair<string, string>>();
        void Add(string key, object value) => f.Add(new(key, Backend.Format(value)));
        static string Flag(bool on) => on ? "1" : "0";
        var noPoint = form.Latitude.Trim().Length == 0;
        Add("idSortzailea", user.id);
        Add("codagente", user.permisos.agente ? user.id : "");
        Add("codcategoria", form.Category);
        Add("aktibo", Flag(form.Active));
        // Titles, contact and links go without the blanks typed round them.
        Add("asunto2", Blank(form.TitleEu.Trim()));
        Add("asunto1", Blank(form.TitleEs.Trim()));
        Add("descripcion2", Description(form.DescriptionEu));
        Add("descripcion1", Description(form.DescriptionEs));
        // One link travels: the Basque one, or the Spanish one when that is empty.
        Add("link", form.LinkEu.Trim().Length > 0 ? form.LinkEu.Trim() : form.LinkEs.Trim());
        Add("linktexto", form.LinkTextEu.Length > 0 ? form.LinkTextEu : form.LinkTextEs);
        Add("email", form.Email.Trim());
        Add("hasiera_data", WireMoment(form.StartDate, form.StartTime, idioma));
        Add("amaiera_data", WireMoment(form.EndDate, form.EndTime, idioma));
        Add("tokia", form.Place);
        Add("long_tokia", noPoint ? " " : form.Longitude);
        Add("lat_tokia", noPoint ? " " : form.Latitude);
        Add("edukiera", form.Capacity);
        Add("maximoporpersona", form.PerPerson);
        Add("apuntatzeko_aukera", Flag(form.SignUp));
        Add("publico", form.Scope);
        Add("prezioa", form.Price.Trim() is { Length: > 0 } price ? price : "0");
        Add("telefonoa", form.Phone.Trim());
        Add("programatua", form.Scheduled ? WireMoment(form.ScheduledDate, form.ScheduledTime, idioma) : "");
        Add("taldea", string.Join(",", form.Groups));
        Add("grupos", Flag(user.Botones.grupos));
        Add("foto", form.StoredPhoto);
        if (plan.Kind == SaveKind.InsertSeries)
        {
            var r = form.Rule;
            Add("jakinData", form.Notify ? form.NotifyHours.ToString(Invariant) : "");
            Add("idMota", r.Kind + 1);
            Add("zenbatero", r.Kind == 3 ? r.MonthDay : r.Interval);
            Add("zenbateroHilabetea", r.Kind == 3 ? r.EveryMonths : 0);
            for (var k = 0; k < 7; k++) Add(Weekdays[k], Flag(r.Kind == 2 && r.Weekdays[k]));
            Add("agerraldiKop", r.Count);
            // The end day goes in the field's own form, as the field holds it: back on the count, a day picked
            // before still goes beside the count.
            Add("amaieraData", r.EndDate);
            return f;
        }
        Add("idMota", 1);
        Add("jakinData", form.Notify ? WireMoment(form.NotifyDate, form.NotifyTime, idioma) : "");
        if (plan.Inserts)
        {
            Add("idAnitza", 0);
            return f;
        }
        Add("id", form.EventCode);
        Add("idAnitza", form.SeriesCode);
        Add("editatuMota", plan.EditKind);
        return f;
    }

    /// <summary>Monday to Sunday, as a weekly rule sends them.</summary>
    private static readonly string[] Weekdays = ["astel", "astear", "asteazk", "osteg", "ostir", "larun", "igan"];

    private static string Blank(string text) => text.Length > 0 ? text : " ";

    /// <summary>A description on the wire: blanks as "%20", line breaks as "rnrn", an empty one as a single "%20".</summary>
    public static string Description(string text) =>
        Blank(text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n'))
            .Replace(" ", "%20", StringComparison.Ordinal)
            .Replace("\n", "rnrn", StringComparison.Ordinal);

    /// <summary>A save's answer: the event code, a whole number; negative or unreadable is a refusal.</summary>
    public static bool Refused(string d) => !int.TryParse(d.Trim(), NumberStyles.Integer, Invariant, out var n) || n < 0;

    // ---- loading ----

    /// <summary>
    /// The form filled from a stored event. A duplicate keeps every value, the photo name included, and saves as a
    /// new event. A series member shows as a single event. A notification time already past is not restored.
    /// </summary>
    public static EventForm FromEvent(itemDetalleEvento e, bool duplicate, string idioma, DateTimeOffset now, TimeZoneInfo zone)
    {
        var form = new EventForm
        {
            TitleEs = Lines(e.asunto1),
            TitleEu = Lines(e.asunto2),
            DescriptionEs = Lines(e.descripcion1),
            DescriptionEu = Lines(e.descripcion2),
            Place = e.lugar,
            Latitude = e.latitud,
            Longitude = e.longitud,
            Price = e.precio,
            Phone = e.telefono,
            Email = e.email,
            LinkEs = e.link,
            LinkEu = e.link,
            LinkTextEs = e.linktexto,
            LinkTextEu = e.linktexto,
            Category = e.codcategoria,
            CategoryName = e.codcategoria is 0 or -1 ? "" : idioma == "1" ? e.nombreCat1 : e.nombreCat2,
            Groups = [.. e.idTaldeak.Replace(" ", "", StringComparison.Ordinal).Split(',', StringSplitOptions.RemoveEmptyEntries)],
            Scope = e.publico is 1 or EventForm.Everyone ? e.publico : 1,
            Active = e.activo,
            SignUp = e.registro,
            Capacity = Count(e.aforo),
            PerPerson = Count(e.maximoporpersona),
            StoredPhoto = e.foto,
            EventCode = duplicate ? 0 : Count(e.codigo),
            SeriesCode = duplicate ? -1 : e.codEventoPrincipal,
        };
        (form.StartDate, form.StartTime) = Fields(e.inicio, idioma, zone);
        (form.EndDate, form.EndTime) = Fields(e.fin, idioma, zone);
        if (e.programada) (form.ScheduledDate, form.ScheduledTime) = Fields(e.fechapro, idioma, zone);
        form.Scheduled = e.programada;
        if (Dates.DateTimeParse(e.fechaNotificacion, zone) is { } notify && notify > now)
        {
            form.Notify = true;
            (form.NotifyDate, form.NotifyTime) = Fields(e.fechaNotificacion, idioma, zone);
        }
        return form;
    }

    private static (string Date, string Time) Fields(string wire, string idioma, TimeZoneInfo zone) =>
        Dates.DateTimeParse(wire, zone) is { } at ? (LoadedField(at.DateTime, idioma), at.ToString("HH:mm", Invariant)) : ("", "");

    /// <summary>"" and anything not a whole number count as 0.</summary>
    public static int Count(string text) => int.TryParse(text.Trim(), NumberStyles.Integer, Invariant, out var n) ? n : 0;

    /// <summary>The stored line-break token back into line breaks.</summary>
    public static string Lines(string text) => text.Replace(CleaningSteps.LineToken, "\n", StringComparison.Ordinal);

    /// <summary>
    /// The loaded event's groups that the group list still offers, in the list's order: a group the user can
    /// neither see nor choose any more is not sent back.
    /// </summary>
    public static List<string> OfferedGroups(IEnumerable<ItemCat> groups, IReadOnlyCollection<string> loaded) =>
        [.. groups.Select(g => g.codigo.ToString(Invariant)).Where(loaded.Contains).Distinct()];

    /// <summary>The chosen groups' names, each followed by ",", in the order the answer lists them.</summary>
    public static string GroupText(IEnumerable<ItemCat> groups, IReadOnlyCollection<string> chosen) =>
        string.Concat(groups.Where(g => chosen.Contains(g.codigo.ToString(Invariant))).Select(g => g.nombre + ","));
}
