/*
 * Starts a demo town on a running clock and gives tests what they need to talk to it: a Backend
 * over one HttpClient, a session record for a person, and a NewsApi for that session. Start is the
 * way in, since the constructor is private; User then reads the town's people, switches and
 * subscriptions, and its result goes to Api. FixedTime stands apart, a clock that moves only when
 * its Now is set.
 */
using Arkenza.DemoTown;
using Arkenza.News;
using Arkenza.Session;
using Arkenza.Wire;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.News;

/// <summary>The demo town with a session record filled for one of its people, as a login leaves it.</summary>
public sealed class NewsTownFixture : IAsyncDisposable, IDisposable
{
    private NewsTownFixture(Town town) => Town = town;

    public Town Town { get; }

    private readonly HttpClient http = new();

    /// <summary>
    /// Made on first use and then kept, so callers share one Backend and, through it, the client
    /// that DisposeAsync closes.
    /// </summary>
    public Backend Backend => field ??= new Backend(http, NullLogger<Backend>.Instance);

    public static async Task<NewsTownFixture> Start() => new(await Town.Start(new TownOptions { Time = Clocks.Running() }, Features.All()).ConfigureAwait(false));

    /// <summary>The session of <paramref name="login"/> at <paramref name="site"/> (the home town by default).</summary>
    public UserData User(string login, Site? site = null, string idioma = "1")
    {
        site ??= Town.Home;
        // An unknown login throws here, so a misspelt name stops the test before a half-filled
        // session can mislead it.
        var person = Town.People.ByLogin(login) ?? throw new ArgumentException(login);
        var organisations = Town.People.OrganisationsOf(site);
        var user = new UserData
        {
            id = person.Id,
            codigo = person.Code,
            nombre = person.Name,
            idioma = idioma,
            oAuthToken = Town.People.Issue(person, site),
            mainPath = site.MainPath,
            mainPathImagenes = site.FilesPath,
            trabajador = person.Worker ? "True" : "False",
            agente = person.Agent ? "True" : "False",
            permisos = new ItemPermisos { admin = person.Admin, trabajador = person.Worker, agente = person.Agent },
            listPrincipalData = new BotonesData
            {
                d = [new ItemBotones
                {
                    agentesUnificados = site.Unified, noticiasUdala = true, grupos = true,
                    countNoticiasudala = Switches.Of(Town, site).countNoticiasudala, agendaPublica = false,
                }],
            },
        };
        foreach (var code in person.Subscriptions)
        {
            // A subscription to an organisation that does not belong to this site is passed over,
            // so it leaves no entry in the lists below.
            if (organisations.FirstOrDefault(o => o.Code == code) is not { } organisation) continue;
            var counts = Switches.Of(Town, site).Of(code);
            var feeds = counts.countRSS;
            // The news count includes the feed items, so they are taken off: 7 in all with 2 from
            // feeds gives 5 of news. A count of zero adds no row to its list.
            var news = counts.countNoticias - feeds;
            // The code, the name and the permissions are added in the same pass, so one index
            // means the same agent in all three lists. The two count lists can be shorter and are
            // matched by codagente.
            user.codAgentes.Add(code);
            user.codAgentesNombres.Add(idioma == "1" ? organisation.Name : organisation.NameEu);
            user.agentesPermisos.Add(new ItemAgentesPermisos { codagente = code, noticias = true, countNoticias = counts.countNoticias });
            if (news > 0) user.cantidadNoticias.Add(new ItemNoticiasRss { codagente = code, cantidad = news });
            if (feeds > 0) user.cantidadRSS.Add(new ItemNoticiasRss { codagente = code, cantidad = feeds });
        }
        return user;
    }

    public NewsApi Api(UserData user, TimeProvider? time = null) => new(Backend, user, time ?? Town.Time);

    // Off the UI thread: the web host must not post its shutdown to a dispatcher that is waiting for it.
    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await Town.DisposeAsync().ConfigureAwait(false);
    }
}


/// <summary>A clock that stands still, in UTC.</summary>
public sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>
    /// Fixing the zone to UTC keeps local dates in the tests the same on every machine.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
