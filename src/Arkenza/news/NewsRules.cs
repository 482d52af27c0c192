using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Arkenza.Session;
using Arkenza.Wire;
using Avalonia.Media;

namespace Arkenza.News;

/// <summary>A tab of the news or RSS view and the one source it loads. <see cref="Code"/> is "" for the town hall.</summary>
public sealed record NewsTab(string Code, string Title, bool Requested)
{
    public bool IsTownHall => Code.Length == 0;
}

/// <summary>The unified-mode filter: the two toggles and the agents let through.</summary>
public sealed record NewsFilter(bool TownHall, bool Agents, IReadOnlySet<string> Active)
{
    public static readonly NewsFilter All = new(true, true, new HashSet<string>());

    /// <summary>Everything shown: both toggles on and every agent that appears.</summary>
    public static NewsFilter Everyone(IEnumerable<string> agents) => new(true, true, new HashSet<string>(agents, StringComparer.OrdinalIgnoreCase));
}

/// <summary>The decisions of the news screen, without controls or requests.</summary>
public static partial class NewsRules
{
    /// <summary>Rows are shown six at a time.</summary>
    public const int PageSize = 6;

    // ---- Tabs and sources ----

    /// <summary>
    /// The news tabs in order, each with the source it loads. In unified mode there is one merged tab, whose
    /// requests are <see cref="UnifiedRequests"/>.
    /// </summary>
    public static IReadOnlyList<NewsTab> NewsTabs(UserData user, string townHallTitle)
    {
        var town = user.Botones;
        if (town.agentesUnificados) return [new NewsTab("", townHallTitle, town.noticiasUdala)];
        var tabs = new List<NewsTab>();
        // Workers get the town hall's tab to write in even before it has news.
        if ((town.noticiasUdala && town.countNoticiasudala > 0) || user.permisos.trabajador)
            tabs.Add(new NewsTab("", townHallTitle, town.noticiasUdala));
        tabs.AddRange(Agents(user, AgentFeature.News));
        return tabs;
    }

    /// <summary>The codes asked for in unified mode, town hall ("") first; only the last answer is shown.</summary>
    public static IReadOnlyList<string> UnifiedRequests(UserData user)
    {
        var codes = new List<string>();
        if (user.Botones.noticiasUdala) codes.Add("");
        codes.AddRange(user.codAgentes.Where(c => PublishesNews(user, c)).Distinct(StringComparer.OrdinalIgnoreCase));
        return codes;
    }

    /// <summary>The RSS tabs: the town hall always, then in tab mode each agent with news rights and feeds.</summary>
    public static IReadOnlyList<NewsTab> RssTabs(UserData user, string townHallTitle)
    {
        var tabs = new List<NewsTab> { new("", townHallTitle, true) };
        if (!user.Botones.agentesUnificados) tabs.AddRange(Agents(user, AgentFeature.Rss));
        return tabs;
    }

    private static IEnumerable<NewsTab> Agents(UserData user, AgentFeature feature) =>
        AgentSources.For(user, feature).Where(s => !s.IsTownHall).Select(s => new NewsTab(s.Code, s.Title, true));

    // An agent's rights are found by its code, never by its position in the lists.
    private static bool PublishesNews(UserData user, string code) =>
        user.agentesPermisos.Any(p => SameCode(p.codagente, code) && p.noticias && p.countNoticias > 0);

    public static bool SameCode(string a, string b) => string.Equals(a.Trim(), b.Trim(), StringComparison.OrdinalIgnoreCase);

    // ---- Items ----

    /// <summary>Town-hall rows are known by the publisher's name, whatever their agent code.</summary>
    public static bool IsTownHall(string agenteIzena) =>
        agenteIzena.StartsWith("Udala", StringComparison.Ordinal) || agenteIzena.StartsWith("Ayuntamiento", StringComparison.Ordinal);

    /// <summary>Staff and agents write news; everybody else only reads.</summary>
    public static bool MayCreate(UserData user) => user.permisos.trabajador || user.permisos.agente || user.permisos.admin;

    /// <summary>An agent edits its own items; staff edit the town hall's.</summary>
    public static bool MayEdit(string agente, UserData user) =>
        (agente.Length > 0 && SameCode(agente, user.id)) || (agente.Length == 0 && (user.permisos.trabajador || user.permisos.admin));

    /// <summary>
    /// The items newest first. Items without a readable date keep their places; the dated ones are ordered
    /// among themselves, equal dates in their first order.
    /// </summary>
    public static List<T> NewestFirst<T>(IReadOnlyList<T> items, Func<T, DateTimeOffset?> date)
    {
        var result = items.ToList();
        var dated = Enumerable.Range(0, items.Count).Where(i => date(items[i]) is not null).ToList();
        var ordered = dated.Select(i => items[i]).OrderByDescending(i => date(i)!.Value).ToList();
        for (var k = 0; k < dated.Count; k++) result[dated[k]] = ordered[k];
        return result;
    }

    public static DateTimeOffset? NewsDate(ItemNoticia item) => Dates.DateTimeParse(item.fecha);

    /// <summary>
    /// The category bar's colour: "#" and three hexadecimal pairs, fully opaque whatever follows them; null, no
    /// bar, for a category without a colour ("") or one that cannot be read.
    /// </summary>
    public static Color? CategoryColour(string? colorCategoria) =>
        colorCategoria is { Length: >= 7 } hex && Colours.TryParse(hex[..7], out var colour) ? colour : null;

    /// <summary>A date as lists show it by language; "" for no date.</summary>
    public static string ShowDate(DateTimeOffset? date, string idioma, TimeZoneInfo? zone = null) =>
        date is null ? "" : Dates.cambiarFechaIdioma(TimeZoneInfo.ConvertTime(date.Value, zone ?? TimeZoneInfo.Local).DateTime, idioma);

    /// <summary>Where the shown rows of a page end after showing <paramref name="shown"/> of <paramref name="total"/>.</summary>
    /// <param name="joinLastSingle">A last single entry joins the page before it (the RSS lists).</param>
    public static int PageEnd(int shown, int total, bool joinLastSingle = false)
    {
        var end = shown + PageSize;
        if (end >= total || (joinLastSingle && end >= total - 1)) return total;
        return end;
    }

    /// <summary>Whether a row passes the unified-mode filter.</summary>
    public static bool Visible(bool townHallItem, string agentCode, NewsFilter filter) =>
        townHallItem ? filter.TownHall : filter.Agents && filter.Active.Any(a => SameCode(a, agentCode));

    /// <summary>The filter after the agents toggle: off lets no agent through, on every agent of the popup.</summary>
    public static NewsFilter ToggleAgents(NewsFilter filter, IEnumerable<string> popupAgents) =>
        filter.Agents
            ? filter with { Agents = false, Active = new HashSet<string>() }
            : filter with { Agents = true, Active = new HashSet<string>(popupAgents, StringComparer.OrdinalIgnoreCase) };

    /// <summary>The filter after the popup closed with <paramref name="chosen"/>; choosing any agent turns the agents toggle on.</summary>
    public static NewsFilter Choose(NewsFilter filter, IEnumerable<string> chosen, bool townPublishes)
    {
        var active = new HashSet<string>(chosen.Where(c => c.Trim().Length > 0), StringComparer.OrdinalIgnoreCase);
        return new NewsFilter(townPublishes && filter.TownHall, filter.Agents || active.Count > 0, active);
    }

    // ---- Feeds ----

    /// <summary>
    /// The label of a feed entry's source, cut from the feed's address: from just after its "//" up to and
    /// including its first "eus", else its first "com", else one character past its first "es"
    /// ("news.example.es/"), with "www." dropped. A marker in the path keeps the path up to it.
    /// </summary>
    public static string FeedShortName(string url)
    {
        var slashes = url.IndexOf("//", StringComparison.Ordinal);
        var name = url;
        foreach (var marker in (string[])["eus", "com", "es"])
        {
            var at = url.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0) continue;
            // A marker before the "//" would cut outside the address: it stays whole. One at the very end cuts there.
            if (slashes >= 0 && at >= slashes + 2) name = url[(slashes + 2)..Math.Min(at + 3, url.Length)];
            break;
        }
        return name.Replace("www.", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// The cache name of a feed picture: its file name, prefixed with the entry's date. An undated entry gets a
    /// hash of the whole address instead, so two feeds' "image.jpg" do not share a picture.
    /// </summary>
    public static string FeedCacheName(string media, string? pubDate)
    {
        var name = media[(media.LastIndexOf('/') + 1)..].Replace("\\", "4").Replace(":", "5").Replace("*", "6").Replace("?", "7");
        if (!string.IsNullOrEmpty(pubDate)) name = pubDate.Trim().Replace(":", "").Replace("\\", "").Replace("/", "") + name;
        else name = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(media)))[..16] + name;
        return name.Replace("\"", "8").Replace("<", "9").Replace(">", "1").Replace("|", "2");
    }

    /// <summary>The publisher shown on an RSS row: the agent's name for one of the user's agents, else the town hall's.</summary>
    public static string FeedPublisher(items entry, UserData user, string townHall)
    {
        if (entry.udalaNotAgente == "1")
        {
            var k = user.codAgentes.FindIndex(c => SameCode(c, entry.agenteId));
            if (k >= 0 && k < user.codAgentesNombres.Count) return user.codAgentesNombres[k];
        }
        return townHall;
    }

    private static readonly string[] FeedMonths = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];

    /// <summary>
    /// A feed entry's shown date: the day, month and year written in the feed, no zone applied. An RFC 822 date
    /// ("Tue, 10 Jun 2003 04:00:00 GMT") gives its second, third and fourth blank-separated parts, the month as its
    /// number ("" for an unknown name), day and year as written: "10-06-2003" in Spanish, "2003-06-10" in Basque.
    /// An ISO 8601 date gives its own day. "" for no date or any other form.
    /// </summary>
    public static string FeedDate(string? pubDate, string idioma)
    {
        if (string.IsNullOrEmpty(pubDate)) return "";
        var parts = pubDate.Split(' ');
        string day, month, year;
        if (parts.Length >= 4)
        {
            var m = Array.IndexOf(FeedMonths, parts[2]);
            (day, month, year) = (parts[1], m < 0 ? "" : (m + 1).ToString("00", CultureInfo.InvariantCulture), parts[3]);
        }
        else if (IsoDay().Match(pubDate) is { Success: true } iso)
        {
            (day, month, year) = (iso.Groups[3].Value, iso.Groups[2].Value, iso.Groups[1].Value);
        }
        else
        {
            return "";
        }
        return idioma == "2" ? year + "-" + month + "-" + day : day + "-" + month + "-" + year;
    }

    [GeneratedRegex(@"^(\d{4})-(\d{2})-(\d{2})")]
    private static partial Regex IsoDay();

    /// <summary>
    /// Whether the shown feed date <paramref name="s1"/> is a later day than <paramref name="s2"/> (year, then
    /// month, then day); a date that does not read as three numbers counts as later.
    /// </summary>
    public static bool FeedDayLater(string s1, string s2, string idioma)
    {
        if (FeedDay(s1, idioma) is not { } a || FeedDay(s2, idioma) is not { } b) return true;
        return a.Year > b.Year || (a.Year == b.Year && (a.Month > b.Month || (a.Month == b.Month && a.Day > b.Day)));
    }

    private static (int Year, int Month, int Day)? FeedDay(string shown, string idioma)
    {
        var parts = shown.Split('-');
        if (parts.Length < 3) return null;
        var n = new int[3];
        for (var i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i])) return null;
        return idioma == "2" ? (n[0], n[1], n[2]) : (n[2], n[1], n[0]);
    }

    /// <summary>
    /// A page's merged feed entries newest first by the day written in the feed. Only entries whose date names an
    /// English month are ordered, each pair exchanged when the first stands on a later day; the others keep their
    /// places, and entries of one day are not ordered by their time.
    /// </summary>
    public static List<items> FeedOrder(IReadOnlyList<items> entries, string idioma)
    {
        var list = entries.ToList();
        var dated = list.Select(e => e.pubDate is { Length: > 0 } d && FeedMonths.Any(m => d.Contains(m, StringComparison.Ordinal))).ToList();
        var shown = list.Select(e => FeedDate(e.pubDate, idioma)).ToList();
        for (var a = 0; a < list.Count; a++)
        {
            for (var b = 0; b < list.Count; b++)
            {
                if (a == b || !dated[a] || !dated[b] || !FeedDayLater(shown[a], shown[b], idioma)) continue;
                (list[a], list[b]) = (list[b], list[a]);
                (shown[a], shown[b]) = (shown[b], shown[a]);
            }
        }
        return list;
    }

    /// <summary>
    /// The date an entry without one is given when its row is made: the current date and time, written as the
    /// platform writes a date in the session's language. Its row shows none; its entry shows this.
    /// </summary>
    public static string FeedReadAt(DateTime now, string idioma) =>
        now.ToString(CultureInfo.GetCultureInfo(idioma == "1" ? "es-ES" : "eu-ES"));

    /// <summary>The category label of an RSS row: the feed's short name, or nothing for an empty category element.</summary>
    public static string FeedCategory(items entry) => entry.category is "" ? "" : entry.izena;

    // ---- Editor ----

    /// <summary>One title in either language is enough; blanks count as a title.</summary>
    public static bool HasTitle(NewsForm form) => form.TitleEs.Length > 0 || form.TitleEu.Length > 0;

    /// <summary>The endpoint a save goes to.</summary>
    public static string SaveEndpoint(NewsForm form) => form.Editing ? "update_Albistea" : "insert_Albistea";

    /// <summary>
    /// The description as the backend expects it inside the form: blanks as "%20" and each line break as
    /// " rnrn " (a CR LF pair once, and a pair of carriage returns once, as the backend reads them). The form
    /// encoding then goes on top.
    /// </summary>
    public static string EscapeDescription(string text) =>
        text.Replace(" ", "%20", StringComparison.Ordinal)
            .Replace("\r\n", " rnrn ", StringComparison.Ordinal)
            .Replace("\n", " rnrn ", StringComparison.Ordinal)
            .Replace("\r\r", " rnrn ", StringComparison.Ordinal)
            .Replace("\r", " rnrn ", StringComparison.Ordinal);

    /// <summary>The stored description back as the form shows it: every "rnrn" token, with the blanks the escaping put around it, a line break.</summary>
    public static string UnescapeDescription(string stored) => LineToken().Replace(stored, "\n");

    [GeneratedRegex(" ?rnrn ?")]
    private static partial Regex LineToken();

    /// <summary>
    /// A form date ("d-M-y" in Spanish, "y-M-d" in Basque) as the backend's "d/M/y", keeping the numbers as
    /// written; null when a Basque date does not have three parts.
    /// </summary>
    public static string? WireDate(string field, string idioma)
    {
        if (idioma != "2") return field.Replace("-", "/", StringComparison.Ordinal);
        var parts = field.Split('-');
        return parts.Length == 3 ? parts[2] + "/" + parts[1] + "/" + parts[0] : null;
    }

    /// <summary>Today as "d/M/yyyy", the fallback of an unreadable Basque date.</summary>
    public static string PlainToday(DateTime today) => today.ToString("d/M/yyyy", CultureInfo.InvariantCulture);

    /// <summary>
    /// <c>programData</c> and <c>jakinData</c>: "d/M/y HH:mm:00" when on, today as "dd-MM-yyyy" when off.
    /// </summary>
    public static string ScheduleField(bool on, string date, string time, string idioma, DateTime today)
    {
        if (!on) return today.ToString("dd-MM-yyyy", CultureInfo.InvariantCulture);
        return (WireDate(date, idioma) ?? PlainToday(today)) + " " + time + ":00";
    }

    /// <summary><c>fecha</c>: the item's date and the current time.</summary>
    public static string ItemDateField(string date, string idioma, DateTime now) =>
        (WireDate(date, idioma) ?? PlainToday(now)) + " " + now.ToString("HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// <c>codagente</c> of the writes: an agent sends its own id, staff "", anybody else does not send it (null).
    /// </summary>
    public static string? WriterAgentCode(UserData user) =>
        user.permisos.agente ? user.id : user.permisos.trabajador || user.permisos.admin ? "" : null;

    /// <summary>A form date field: "dd-MM-yyyy" in Spanish, "yyyy-MM-dd" in Basque, zero-padded.</summary>
    public static string DateField(DateTime date, string idioma) =>
        date.ToString(idioma == "1" ? "dd-MM-yyyy" : "yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A form date field without leading zeros, as a loaded item's dates are shown.</summary>
    public static string PlainDateField(DateTime date, string idioma) =>
        date.ToString(idioma == "1" ? "d-M-yyyy" : "yyyy-M-d", CultureInfo.InvariantCulture);

    /// <summary>A date field read back, in either padding; null when it is not a date.</summary>
    public static DateTime? ReadDateField(string field, string idioma)
    {
        var parts = field.Split('-');
        if (parts.Length != 3 || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _))) return null;
        var n = parts.Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var (d, m, y) = idioma == "1" ? (n[0], n[1], n[2]) : (n[2], n[1], n[0]);
        return y is >= 1 and <= 9999 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m) ? new DateTime(y, m, d) : null;
    }

    /// <summary>The group field: each chosen group's whole name followed by ",".</summary>
    public static string GroupField(IEnumerable<ItemCat> chosen) => string.Concat(chosen.Select(g => g.nombre + ","));

    /// <summary>The item's group codes, blanks removed.</summary>
    public static List<string> GroupCodes(string idTaldeak) =>
        [.. idTaldeak.Replace(" ", "", StringComparison.Ordinal).Trim().Split(',', StringSplitOptions.RemoveEmptyEntries)];

    /// <summary>The scope a stored item was published with: 1 stays 1, any other stored scope is "everyone".</summary>
    public static int ScopeOf(int publico) => publico is 0 or 1 ? 1 : NewsForm.Everyone;

    /// <summary>The text key of the scope caption for a role.</summary>
    public static string ScopeCaption(int egoera, UserData user) =>
        egoera == 1 ? (user.permisos.admin || user.permisos.trabajador ? "scopeCensus" : "scopeSubscribers") : "scopeEveryone";

    /// <summary>Whether the "everyone" scope is offered: to staff, and to agents when the town lets agents publish to all.</summary>
    public static bool OffersEveryone(UserData user) =>
        user.permisos.admin || user.permisos.trabajador || user.Botones.agendaPublica;

    /// <summary>The form filled from a stored item, as the editor opens it.</summary>
    public static NewsForm FormFromItem(ItemAlbistea item, string idioma, DateTimeOffset now, TimeZoneInfo? zone = null)
    {
        zone ??= TimeZoneInfo.Local;
        var today = TimeZoneInfo.ConvertTime(now, zone).DateTime;
        var form = NewsForm.New(idioma, today);
        form.Code = item.codigo;
        form.TitleEs = item.titulo1;
        form.TitleEu = item.titulo2;
        form.DescriptionEs = UnescapeDescription(item.descripcion1);
        form.DescriptionEu = UnescapeDescription(item.descripcion2);
        form.LinkEs = item.url1;
        form.LinkEu = item.url2;
        form.Published = item.activo;
        form.Scope = ScopeOf(item.publico);
        if (item.programada && Dates.DateTimeParse(item.fechapro) is { } scheduled)
        {
            var local = TimeZoneInfo.ConvertTime(scheduled, zone).DateTime;
            form.Scheduled = true;
            form.ScheduledDate = PlainDateField(local, idioma);
            form.ScheduledTime = local.ToString("HH:mm", CultureInfo.InvariantCulture);
        }
        if (Dates.DateTimeParse(item.fechaNotificacion) is { } notify && notify > now)
        {
            var local = TimeZoneInfo.ConvertTime(notify, zone).DateTime;
            form.Notify = true;
            form.NotifyDate = PlainDateField(local, idioma);
            form.NotifyTime = local.ToString("HH:mm", CultureInfo.InvariantCulture);
        }
        // 0 and -1 both mean no category; the code goes back as it came.
        form.Category = item.codcategoria;
        form.CategoryName = form.HasCategory ? item.nombreCat : "";
        form.Groups = GroupCodes(item.idTaldeak);
        form.GroupNames = item.taldeak.Trim().Length > 0 ? item.taldeak.TrimEnd(',') + "," : "";
        form.StoredPhoto = item.foto;
        return form;
    }
}
