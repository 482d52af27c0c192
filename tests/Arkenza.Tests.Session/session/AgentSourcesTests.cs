/*
 * Checks which sources AgentSources.For gives for a feature, from a session record built by hand.
 * User makes a fresh record for each call, so a test may change its language or counts without
 * touching another. The values are set so that sources drop out for different reasons: a switch
 * that is off, a count of zero, or no entry in cantidadNoticias.
 */
using Arkenza.Session;

namespace Arkenza.Tests.Session;

public sealed class AgentSourcesTests
{
    private const string Rowing = "3f2b9c4e-1a7d-4c6e-8b2f-9d0e1f2a3b4c";
    private const string Choir = "7a1c5e9b-2d4f-4a8c-b6e0-1f3a5c7e9b2d";
    private const string Traders = "c4e6a8b0-3d5f-4b7a-9c1e-2f4a6b8c0d1e";

    private static UserData User() => new()
    {
        idioma = "1",
        listPrincipalData = new BotonesData { d = [new ItemBotones { agendaUdala = true, countAgendaUdala = 4, foroUdala = true, countForoUdala = 0, noticiasUdala = true, countNoticiasudala = 2 }] },
        codAgentes = [Rowing, Choir, Traders],
        codAgentesNombres = ["Club de remo", "Coro Itsasoa", "Comerciantes"],
        // Listed in another order than the subscriptions: rights are found by code.
        agentesPermisos =
        [
            new ItemAgentesPermisos { codagente = Traders, agenda = false, countAgenda = 3, foro = true, countForo = 2 },
            new ItemAgentesPermisos { codagente = Choir, agenda = true, countAgenda = 0, noticias = true, countNoticias = 1 },
            new ItemAgentesPermisos { codagente = Rowing, agenda = true, countAgenda = 5, noticias = true, countNoticias = 2 },
        ],
        cantidadNoticias = [new ItemNoticiasRss { codagente = Choir }],
    };

    /// <summary>
    /// For the agenda, Choir has the right but a count of 0 and Traders has 3 items but no right,
    /// so only Rowing joins the town hall. For news, Rowing has the right and 2 items but no entry
    /// in cantidadNoticias. Rss and Alerts must give an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData(AgentFeature.Agenda, new[] { "", Rowing })]
    [InlineData(AgentFeature.Forum, new[] { Traders })]       // the town hall has no topics
    [InlineData(AgentFeature.News, new[] { "", Choir })]     // only agents the login named as having news
    [InlineData(AgentFeature.Rss, new string[0])]
    [InlineData(AgentFeature.Alerts, new string[0])]
    public void Sources_are_the_town_hall_then_each_allowed_agent_with_items(AgentFeature feature, string[] codes) =>
        Assert.Equal(codes, AgentSources.For(User(), feature).Select(s => s.Code));

    [Fact]
    public void Each_source_has_its_tab_title_in_the_session_language()
    {
        var user = User();
        Assert.Equal(["Ayuntamiento", "Club de remo"], AgentSources.For(user, AgentFeature.Agenda).Select(s => s.Title));
        // The same record is asked again, so the title must follow the language at the time of the
        // call; index 0 also holds the town hall to first place.
        user.idioma = "2";
        Assert.Equal("Udala", AgentSources.For(user, AgentFeature.Agenda)[0].Title);
        Assert.True(AgentSources.For(user, AgentFeature.Agenda)[0].IsTownHall);
    }

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 3, true)]
    [InlineData(true, 0, true)]  // the merged list asks the town hall whatever its count
    public void The_town_hall_lists_surveys_by_its_switch_and_outside_unified_mode_its_count(bool unified, int count, bool asked)
    {
        var user = User();
        user.listPrincipalData.d[0].formulariosUdala = true;
        user.listPrincipalData.d[0].agentesUnificados = unified;
        user.listPrincipalData.d[0].countEncuestasUdala = count;
        // Only the town hall is looked for, since the agents in this record have no survey rights
        // set.
        Assert.Equal(asked, AgentSources.For(user, AgentFeature.Surveys).Any(s => s.IsTownHall));
    }
}
