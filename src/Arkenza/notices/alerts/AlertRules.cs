using System.Globalization;
using Arkenza.Session;

namespace Arkenza.Notices.Alerts;

/// <summary>Who sees, writes and edits alerts, which sources are asked, and how the form's values travel.</summary>
public static class AlertRules
{
    public static bool MayCreate(UserData user) => user.permisos.trabajador || user.permisos.agente || user.permisos.admin;

    /// <summary>An agent account edits its own alerts (its id is its agent code); staff edit the town hall's.</summary>
    public static bool MayEdit(UserData user, string agentCode) => agentCode.Length > 0
        ? SourceRules.SameCode(agentCode, user.id)
        : user.permisos.trabajador || user.permisos.admin;

    /// <summary>The <c>codagente</c> of a write: the agent's own id, "" for staff, null (not sent) for anyone else.</summary>
    public static string? AgentField(UserData user) =>
        user.permisos.agente ? user.id : user.permisos.trabajador || user.permisos.admin ? "" : null;

    /// <summary>An empty text travels as one blank.</summary>
    public static string Sent(string text) => text.Length == 0 ? " " : text;

    public static string Groups(IEnumerable<int> codes) => string.Join(",", codes.Select(c => c.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The alert's <c>fecha</c>: "dd/MM/yyyy HH:mm:00", whatever the language.</summary>
    public static string Fecha(DateOnly date, TimeSpan time) =>
        date.ToString("dd'/'MM'/'yyyy", CultureInfo.InvariantCulture) + " " + time.Hours.ToString("00", CultureInfo.InvariantCulture) + ":" +
        time.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":00";

    /// <summary>The form's date label: "dd-MM-yyyy" in Spanish, "yyyy-MM-dd" in Basque.</summary>
    public static string ShowDate(DateOnly date, string idioma) =>
        date.ToString(idioma == "1" ? "dd'-'MM'-'yyyy" : "yyyy'-'MM'-'dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The sources the board asks, in order: the town hall when it publishes alerts, then each subscribed agent
    /// whose rights (found by its code) publish alerts and count some.
    /// </summary>
    public static IReadOnlyList<string> Requested(UserData user)
    {
        var codes = new List<string>();
        if (user.Botones.avisosUdala) codes.Add("");
        foreach (var code in user.codAgentes)
        {
            if (code.Length == 0 || codes.Contains(code)) continue;
            if (user.AgentRights(code) is { avisos: true, countAvisos: > 0 }) codes.Add(code);
        }
        return codes;
    }

    /// <summary>
    /// The tabs: the given sources, with the town hall's first for a town-hall worker even when it counts no alert;
    /// one merged page in unified mode.
    /// </summary>
    public static IReadOnlyList<AgentSource> Pages(UserData user, IReadOnlyList<AgentSource> sources, string townHallTitle)
    {
        if (user.Botones.agentesUnificados) return [new AgentSource("", townHallTitle)];
        if (user.permisos.trabajador && !sources.Any(s => s.IsTownHall)) return [new AgentSource("", townHallTitle), .. sources];
        return sources;
    }

    /// <summary>The codes of an alert's target groups, as the backend lists them.</summary>
    public static List<int> GroupCodes(string idTaldeak) =>
        [.. idTaldeak.Replace(" ", "", StringComparison.Ordinal).Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : (int?)null).OfType<int>()];

    /// <summary>The group names field: every chosen group's name followed by ",", in the order chosen.</summary>
    public static string GroupNames(IEnumerable<int> chosen, IReadOnlyList<ItemCat> groups) =>
        string.Concat(chosen.Select(c => groups.FirstOrDefault(g => g.codigo == c)?.nombre).OfType<string>().Select(n => n + ","));
}
