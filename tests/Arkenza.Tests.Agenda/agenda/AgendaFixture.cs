using Arkenza.Agenda;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Agenda;
using Arkenza.DemoTown.Messaging;
using Arkenza.Session;
using Arkenza.Wire;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Agenda;

/// <summary>A demo town in memory and a session of one of its people, filled as the login would fill it.</summary>
public sealed class AgendaFixture : IAsyncDisposable
{
    public const string Ane = "a1b2c3d4-0001-4000-8000-000000000001";
    public const string Jon = "a1b2c3d4-0002-4000-8000-000000000002";
    public const string Maite = "a1b2c3d4-0004-4000-8000-000000000004";
    public const string Iker = "a1b2c3d4-0005-4000-8000-000000000005";

    private AgendaFixture(Town town) => Town = town;

    public Town Town { get; }

    public AgendaData Data => Town.State.Section<AgendaData>("agenda", () => throw new InvalidOperationException());

    /// <summary>What the town's mailbox sent (the sign-up messages), as the messaging share of the town keeps it.</summary>
    public Mailbox Messages => new([.. MessagingFeature.Data(Town, Town.Home).Messages.Where(m => m.From == MessagingFeature.TownMailbox)]);

    public sealed record Mailbox(List<StoredMessage> Messages);

    public static async Task<AgendaFixture> Start(TimeProvider? time = null) =>
        new(await Town.Start(new TownOptions { Time = time ?? Clocks.Running() }, Features.All()));

    public UserData Session(string id, bool unified = false)
    {
        var site = unified ? Town.Other : Town.Home;
        var person = Town.People.ById(id)!;
        var user = new UserData
        {
            id = person.Id,
            nombre = person.Name,
            idioma = person.Language,
            codigo = person.Code,
            email = person.Email,
            telefono = person.Phone,
            trabajador = person.Worker ? "True" : "False",
            agente = person.Agent ? "True" : "False",
            oAuthToken = Town.People.Issue(person, site),
            mainPath = site.MainPath,
            mainPathImagenes = site.FilesPath,
            permisos = new ItemPermisos { admin = person.Admin, trabajador = person.Worker, agente = person.Agent },
        };
        user.listPrincipalData.d.Add(new ItemBotones { agendaUdala = true, countAgendaUdala = 9, agentesUnificados = unified, agenda = true });
        foreach (var code in person.Subscriptions)
        {
            var organisation = Town.People.OrganisationsOf(site).FirstOrDefault(o => o.Code == code);
            if (organisation is null) continue;
            user.codAgentes.Add(code);
            user.codAgentesNombres.Add(person.Language == "1" ? organisation.Name : organisation.NameEu);
            var count = Data.Events.Count(e => e.Site == site.Key && e.Agent == code);
            user.agentesPermisos.Add(new ItemAgentesPermisos { codagente = code, agenda = organisation.Agenda, countAgenda = count });
        }
        return user;
    }

    public static Backend Backend() => new(new HttpClient(), NullLogger<Backend>.Instance);

    public AgendaApi Api(UserData user) => new(Backend(), user);

    public TownEvent Event(string titleEs) => Data.Events.Single(e => e.Title1 == titleEs);

    public static string Day(DateTimeOffset at) => TimeZoneInfo.ConvertTime(at, AgendaTown.Zone).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public ValueTask DisposeAsync() => Town.DisposeAsync();
}
