using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;

namespace Arkenza.Notices;

/// <summary>Decisions shared by the lists that merge several sources: order, pages and the unified-mode filter.</summary>
public static class SourceRules
{
    /// <summary>Newest first by instant; equal instants keep their order and unreadable dates go last.</summary>
    public static List<T> NewestFirst<T>(IEnumerable<T> items, Func<T, string> fecha)
    {
        // Plain arrays and one sort of places: the queries over tuples that this once was were compiled at the first
        // opening of every board that lists by date, while it opened.
        var list = items.ToList();
        var at = new DateTimeOffset?[list.Count];
        var order = new int[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            at[i] = Dates.DateTimeParse(fecha(list[i]));
            order[i] = i;
        }
        Array.Sort(order, (a, b) =>
        {
            if (at[a] is { } x && at[b] is { } y) return y != x ? y.CompareTo(x) : a.CompareTo(b);
            if (at[a] is null != at[b] is null) return at[a] is null ? 1 : -1;
            return a.CompareTo(b);
        });
        var sorted = new List<T>(list.Count);
        foreach (var i in order) sorted.Add(list[i]);
        return sorted;
    }

    /// <summary>The date a row shows, in the language's order with <paramref name="slashes"/> or dashes; "" when unreadable.</summary>
    public static string ShowDate(string fecha, string idioma, bool slashes) => Dates.DateTimeParse(fecha) is { } at
        ? slashes ? Dates.cambiarFechaIdioma2(at.DateTime, idioma) : Dates.cambiarFechaIdioma(at.DateTime, idioma)
        : "";

    /// <summary>The backend's line-break token as a line break.</summary>
    public static string Breaks(string text) => text.Replace(CleaningSteps.LineToken, "\n", StringComparison.Ordinal);

    /// <summary>
    /// The page each source's rows go to: all to page 0 in unified mode, else the page of the same code; null
    /// when the source has no page of its own (its rows are never filed under another's title).
    /// </summary>
    public static int? PageOf(IReadOnlyList<AgentSource> pages, string code, bool unified)
    {
        if (unified) return pages.Count > 0 ? 0 : null;
        for (var i = 0; i < pages.Count; i++)
            if (string.Equals(pages[i].Code, code, StringComparison.OrdinalIgnoreCase)) return i;
        return null;
    }

    public static bool SameCode(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>The name a merged row shows for its source.</summary>
    public static string SourceName(UserData user, string code)
    {
        if (code.Length == 0) return user.idioma == "2" ? "Udala" : "Ayuntamiento";
        var k = user.codAgentes.FindIndex(c => SameCode(c, code));
        return k >= 0 && k < user.codAgentesNombres.Count && user.codAgentesNombres[k].Length > 0 ? user.codAgentesNombres[k] : code;
    }
}

/// <summary>
/// The unified-mode filter of a merged list: the town-hall toggle, the agents toggle and the agents chosen in the
/// hub's pop-up. A town-hall row shows while its toggle is on; an agent's row while the agents toggle is on and
/// the pop-up lets the agent through.
/// </summary>
public sealed class SourceFilter(AgentFilter agents)
{
    public AgentFilter Agents { get; } = agents;

    public bool TownHall { get; private set; } = true;

    public bool AgentsOn { get; private set; } = true;

    /// <summary>False when the town hall publishes nothing here: its toggle stays off and cannot be pressed.</summary>
    public bool TownHallAvailable { get; private set; } = true;

    /// <summary>After a load: both toggles on, every agent of the rows let through.</summary>
    public IReadOnlyList<string> Reset(IEnumerable<string> rowCodes, bool townHallAvailable)
    {
        TownHallAvailable = townHallAvailable;
        TownHall = townHallAvailable;
        AgentsOn = true;
        return [.. Agents.Reset(rowCodes)];
    }

    public void ToggleTownHall()
    {
        if (TownHallAvailable) TownHall = !TownHall;
    }

    /// <summary>Off takes every agent out of the pop-up; on lets them all through again.</summary>
    public void ToggleAgents()
    {
        AgentsOn = !AgentsOn;
        Agents.SelectAll(AgentsOn);
    }

    /// <summary>After the pop-up: any agent let through turns the agents toggle back on.</summary>
    public void Chosen()
    {
        if (Agents.Codes.Count > 0) AgentsOn = true;
    }

    public bool Shows(string code) => code.Length == 0 ? TownHall : AgentsOn && Agents.Lets(code);
}
