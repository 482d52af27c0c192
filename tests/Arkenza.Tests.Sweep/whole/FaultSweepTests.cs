using Arkenza.DemoTown;
using Arkenza.Tests.Shell;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Whole;

/// <summary>
/// Every endpoint the app calls, against every way a server lets it down. Reads are reached through the home's
/// doors, writes through their forms. After each fault: nothing thrown, no wait left up, the failure said (for
/// the endpoints a screen stands on), Escape leads home, and the next try works.
/// </summary>
public sealed class FaultSweepTests
{
    public static readonly Fault[] Faults =
        [Fault.Unreachable, Fault.Refuse, Fault.Fail, Fault.Empty, Fault.Cut, Fault.Null, Fault.Silent];

    /// <summary>
    /// A home door: the endpoints its screen stands on (their failure must be said) and those it only uses
    /// (a category list, a map's centre: their failure may pass quietly). Together they are every backend
    /// endpoint the opening calls; the test fails when the app calls one the table lacks.
    /// </summary>
    public sealed record Door(string Button, string Login, string[] Said, string[] Quiet)
    {
        /// <summary>
        /// Faults the screen answers by its own rule rather than as a failure: a feed broken half-way keeps the
        /// entries before the break; the photo service's answer without an account means no account was found.
        /// </summary>
        public Fault[] ReadAsPartial { get; init; } = [];
    }

    private static readonly Door[] Table =
    [
        new Door("bNoticias", "ane", ["CargarNoticiasByAgente"], []),
        new Door("bRSS", "ane", ["CargarRSS"], ["/feeds/arkenza.eus/udala.xml"]),
        new Door("bMensajeria", "ane", ["GetMensajesUsuarioIdioma_Recibidos"], ["GetMensajesUsuarioIdioma_Enviados"]),
        new Door("bIncidencias", "ane", ["CargarIncidencias"], ["ComboDepartamentos"]),
        new Door("bSitios", "ane", ["CargarSitios"], ["cargarCoordenadas"]),
        new Door("bRecorridos", "ane", ["CargarSitios"], []),
        new Door("bTiempo", "ane", ["/data/2.5/forecast"], []),
        new Door("bConfiguracion", "ane", [], ["get_Notificaciones", "get_Pueblos"]),
        new Door("bAgenda", "ane", ["CargarEventoByCodagenteFechaNew"], []),
        new Door("bRecintos", "ane", ["CargarComboRecintos"], ["Get_CalendarioLaboral"]),
        new Door("bEncuestas", "ane", ["getValidarTelefonoYValidado", "CargarTablaEncuestas"], []),
        new Door("bForo", "ane", ["cargarTemasForo"], ["CargarCategorias1", "CargarTags"]),
        new Door("bFacebook", "ane", ["/social/arkenza/facebook"], []) { ReadAsPartial = [Fault.Cut] },
        new Door("bTwitter", "ane", ["/twitter/1.1/statuses/user_timeline.json"], ["/twitter/1.1/users/show.json"]),
        new Door("bInstagram", "ane", ["/social/arkenza/instagram"], []) { ReadAsPartial = [Fault.Cut] },
        new Door("bAvisos", "ane", ["CargarAvisos2"], []),
        new Door("bTablon", "ane", ["CargarTablones"], []),
        new Door("bDocumentacion", "ane", ["CargarDocumentosOficiales"], []),
        new Door("bContactos", "ane", ["Get_contactos"], []),
        new Door("bTransporte", "ane", ["Get_transportes"], []),
        new Door("bAgentes", "ane", ["get_Agentes"], ["get_Agente_suscrito"]),
        new Door("bFarmacias", "ane", ["get_guardias_New"], []),
        new Door("bFlickr", "ane", ["/services/rest/"], []) { ReadAsPartial = [Fault.Null] },
        new Door("bYoutube", "ane", ["/channels/udala"], []) { ReadAsPartial = [Fault.Cut] },
    ];

    // A door costs a run of the app for each endpoint behind it.
    public static TheoryData<string> Doors() => [.. Shards.Of(typeof(FaultSweepTests).Assembly, Table, d => d.Said.Length + d.Quiet.Length).Select(d => d.Button)];

    [AvaloniaTheory]
    [MemberData(nameof(Doors))]
    public async Task A_door_copes_with_every_fault_of_every_endpoint_behind_it(string button)
    {
        var door = Table.Single(d => d.Button == button);
        using var watch = new Watch();
        HashSet<string>? seen = null;
        foreach (var endpoint in door.Said.Concat(door.Quiet))
        {
            // A run of its own for each endpoint: screens keep what they loaded once (a map's centre, a calendar).
            await using var run = await WholeRun.Start(door.Login);
            var loaded = false;
            foreach (var fault in Faults)
            {
                var step = $"{door.Button} with {endpoint} {fault}";
                run.Town.Faults.Set(endpoint, fault);
                var before = run.Town.Faults.Played(endpoint);
                var notices = run.Menu.Overlay.NoticesShown;
                await Open(run, door.Button);
                var reached = run.Town.Faults.Played(endpoint) > before;
                // A screen that kept what it loaded does not ask again: it has nothing to fail.
                Assert.True(reached || loaded, $"{step}: the endpoint was not asked.");
                watch.NothingThrown(step);
                await WholeRun.Holds(run, () => !WholeRun.Waiting(run), $"{step}: a wait is still shown.");
                if (reached && door.Said.Contains(endpoint) && !door.ReadAsPartial.Contains(fault))
                    await WholeRun.Holds(run, () => WholeRun.FailureSaid(run, notices), $"{step}: the failure was not said.");
                await WholeRun.BackHome(run, step);

                run.Town.Faults.ClearAll();
                var calls = run.Town.Requests.All.Count;
                await Open(run, door.Button);
                watch.NothingThrown(step + ", then");
                await WholeRun.Holds(run, () => !WholeRun.Waiting(run) && !WholeRun.FailureSaid(run), $"{step}, then: the next try failed or is still waiting.");
                var first = seen is null;
                seen ??= Shown(run);
                if (!first)
                    // One set within the other: how many rows fit depends on when their pictures arrive.
                    await WholeRun.Holds(run, () => Shown(run) is var now && (now.IsSubsetOf(seen) || now.IsSupersetOf(seen)), $"{step}, then: the screen shows otherwise than after a clean load: "
                        + string.Join(" | ", Shown(run).Except(seen)) + " // missing: " + string.Join(" | ", seen.Except(Shown(run))));
                var unknown = run.Town.Requests.All.Skip(calls).Select(c => c.Endpoint).Where(IsBackend)
                    .Except(door.Said).Except(door.Quiet).Distinct().ToList();
                Assert.True(unknown.Count == 0, $"{door.Button} calls endpoints the table lacks: {string.Join(", ", unknown)}");
                loaded = true;
                await WholeRun.BackHome(run, step + ", then");
            }
        }
    }

    private static async Task Open(ShellRun run, string button)
    {
        WholeRun.ClearNotices(run);
        run.Menu.OnClick(button);
        await run.Driver.Settle();
    }

    /// <summary>The town hall's own endpoints (pictures and outside services are listed by address where swept).</summary>
    private static bool IsBackend(string endpoint) => !endpoint.StartsWith('/');

    // Each run has a town of its own on another port, which feed labels of loopback addresses show.
    private static HashSet<string> Shown(ShellRun run) =>
        run.Driver.VisibleTexts().Select(t => System.Text.RegularExpressions.Regex.Replace(t, @"127\.0\.0\.1:\d+", "127.0.0.1")).ToHashSet();
}
