namespace Arkenza.Session;

/// <summary>The features that show one tab (or one merged list) per publishing source.</summary>
public enum AgentFeature { News, Rss, Agenda, Surveys, Forum, Board, Alerts }

/// <summary>One publishing source of a feature: the town hall (code "") or a subscribed agent.</summary>
public sealed record AgentSource(string Code, string Title)
{
    public bool IsTownHall => Code.Length == 0;
}

/// <summary>
/// Which sources a feature shows, in order: the town hall when it publishes there and has items, then each
/// subscribed agent in the order of <see cref="UserData.codAgentes"/> whose rights (found by its code) allow the
/// feature and count items in it.
/// </summary>
public static class AgentSources
{
    public static IReadOnlyList<AgentSource> For(UserData user, AgentFeature feature)
    {
        var sources = new List<AgentSource>();
        if (TownHallPublishes(user.Botones, feature)) sources.Add(new AgentSource("", TownHallTitle(user.idioma)));
        for (var k = 0; k < user.codAgentes.Count; k++)
        {
            var code = user.codAgentes[k];
            if (code.Length == 0 || sources.Any(s => s.Code == code)) continue;
            // The first entry with the code that has items decides, as the lists come from the backend.
            var rights = user.agentesPermisos.FirstOrDefault(a => SameCode(a.codagente, code) && Count(a, feature) > 0);
            if (rights is null || !Allows(rights, feature) || !Listed(user, feature, code)) continue;
            var title = k < user.codAgentesNombres.Count && user.codAgentesNombres[k].Length > 0 ? user.codAgentesNombres[k] : code;
            sources.Add(new AgentSource(code, title));
        }
        return sources;
    }

    /// <summary>The town hall's tab title in the session language.</summary>
    public static string TownHallTitle(string idioma) => idioma == "1" ? "Ayuntamiento" : "Udala";

    private static bool TownHallPublishes(ItemBotones b, AgentFeature feature) => feature switch
    {
        AgentFeature.News => b.noticiasUdala && b.countNoticiasudala > 0,
        AgentFeature.Rss => b.noticiasUdala && b.countRSSudala > 0,
        AgentFeature.Agenda => b.agendaUdala && b.countAgendaUdala > 0,
        // The merged survey list always asks the town hall when its switch is on, whatever its count.
        AgentFeature.Surveys => b.formulariosUdala && (b.agentesUnificados || b.countEncuestasUdala > 0),
        AgentFeature.Forum => b.foroUdala && b.countForoUdala > 0,
        AgentFeature.Board => b.tablonUdala && b.countTablonUdala > 0,
        AgentFeature.Alerts => b.avisosUdala && b.countAvisosUdala > 0,
        _ => false,
    };

    private static bool Allows(ItemAgentesPermisos a, AgentFeature feature) => feature switch
    {
        AgentFeature.News or AgentFeature.Rss => a.noticias,
        AgentFeature.Agenda => a.agenda,
        AgentFeature.Surveys => a.encuestas,
        AgentFeature.Forum => a.foro,
        AgentFeature.Board => a.tablon,
        AgentFeature.Alerts => a.avisos,
        _ => false,
    };

    private static int Count(ItemAgentesPermisos a, AgentFeature feature) => feature switch
    {
        // RSS tabs follow the agent's news rights and count.
        AgentFeature.News or AgentFeature.Rss => a.countNoticias,
        AgentFeature.Agenda => a.countAgenda,
        AgentFeature.Surveys => a.countEncuestas,
        AgentFeature.Forum => a.countForo,
        AgentFeature.Board => a.countTablon,
        AgentFeature.Alerts => a.countAvisos,
        _ => 0,
    };

    // News and RSS tabs also need the agent among those the login named as having news or feeds.
    private static bool Listed(UserData user, AgentFeature feature, string code) => feature switch
    {
        AgentFeature.News => user.cantidadNoticias.Any(n => SameCode(n.codagente, code)),
        AgentFeature.Rss => user.cantidadRSS.Any(n => SameCode(n.codagente, code)),
        _ => true,
    };

    private static bool SameCode(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
