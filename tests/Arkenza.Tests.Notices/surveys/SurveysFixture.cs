/*
 * Gives survey tests a running demo town and session records to use against it. User builds a
 * record from one of the town's people and a site, Api binds that record to the shared backend,
 * and Survey and Open read through that client as the app would. Clients from one fixture share
 * one HttpClient, so they work only until DisposeAsync, which also disposes the town.
 */
using Arkenza.DemoTown;
using Arkenza.Session;
using Arkenza.Surveys;
using Arkenza.Wire;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Surveys;

/// <summary>The demo town with a session record filled for one of its people, as a login leaves it.</summary>
public sealed class SurveysFixture : IAsyncDisposable
{
    public const string Device = "device-7f3a";

    private readonly HttpClient http = new();

    private SurveysFixture(Town town) => Town = town;

    public Town Town { get; }

    public SurveysTown Surveys => SurveysTown.Of(Town);

    /// <summary>
    /// Made on first use and then kept, so the clients of several users go through the same
    /// backend.
    /// </summary>
    public Backend Backend => field ??= new Backend(http, NullLogger<Backend>.Instance);

    public static async Task<SurveysFixture> Start() => new(await Town.Start(new TownOptions { Time = Clocks.Running() }, Features.All()));

    /// <summary>The session of <paramref name="login"/> at <paramref name="site"/> (the per-agent town by default).</summary>
    public UserData User(string login, Site? site = null, string idioma = "1")
    {
        site ??= Town.Home;
        var person = Town.People.ByLogin(login) ?? throw new ArgumentException(login);
        var data = Surveys.Data(site);
        // Counts only active surveys whose agent code matches exactly; the empty code stands for
        // the town hall. The numbers are taken now, so surveys changed later do not alter a record
        // already made.
        int Count(string agent) => data.Surveys.Count(s => s.Agent == agent && s.Active);
        var user = new UserData
        {
            id = person.Id,
            codigo = person.Code,
            nombre = person.Name,
            idioma = idioma,
            edad = person.Age,
            censado = person.Census,
            oAuthToken = Town.People.Issue(person, site),
            mainPath = site.MainPath,
            mainPathImagenes = site.FilesPath,
            agente = person.Agent ? "True" : "False",
            permisos = new ItemPermisos { admin = person.Admin, trabajador = person.Worker, agente = person.Agent },
            listPrincipalData = new BotonesData
            {
                d = [new ItemBotones { agentesUnificados = site.Unified, formulariosUdala = true, countEncuestasUdala = Count("") }],
            },
        };
        foreach (var code in person.Subscriptions)
        {
            // A subscription the site does not offer is skipped before anything is added, which
            // keeps codAgentes and codAgentesNombres the same length: SurveysScreen.Sources pairs
            // them by index.
            if (Town.People.OrganisationsOf(site).FirstOrDefault(o => o.Code == code) is not { } organisation) continue;
            user.codAgentes.Add(code);
            user.codAgentesNombres.Add(idioma == "1" ? organisation.Name : organisation.NameEu);
            user.agentesPermisos.Add(new ItemAgentesPermisos { codagente = code, encuestas = organisation.Surveys, countEncuestas = Count(code) });
        }
        return user;
    }

    public SurveysApi Api(UserData user, string device = Device) => new(Backend, user, device);

    /// <summary>A survey of the list as the app reads it.</summary>
    public async Task<ItemEncuesta> Survey(SurveysApi api, int code, string agent = "")
    {
        var list = await api.Surveys(agent);
        // Single makes a missing code, or one listed twice, fail here instead of later in the
        // test.
        return list.Value.d.Single(s => s.codigo == code);
    }

    /// <summary>Opens a survey as the screen does: the kind's first requests, then the options.</summary>
    public async Task<SurveyKind> Open(SurveysApi api, int code, string agent = "")
    {
        var survey = await Survey(api, code, agent);
        var facts = await SurveyKind.ReadFacts(api, survey, CancellationToken.None);
        var options = await api.Options(code);
        return SurveyKind.Create(survey, options.Value, facts.Value)!;
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await Town.DisposeAsync();
    }
}
