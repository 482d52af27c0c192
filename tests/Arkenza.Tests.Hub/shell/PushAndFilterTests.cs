/*
 * Checks two paths through the hub against a demo town: a push notification from registration to
 * banner to screen, and the agent filter from its cards to its pop-up. The push tests wait until
 * PushServer lists a device before they deliver. The filter tests switch on agentesUnificados at
 * the start and call LoadFilter before ShowFilter, because the pop-up lists what the load left in
 * Menu.Filter. The town's Requests log shows what the app asked for and is cleared before a step
 * whose requests are counted, while Faults makes an endpoint answer badly.
 */
using Arkenza.DemoTown;
using Arkenza.Platform;
using Arkenza.Shell;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Shell;

public sealed class PushAndFilterTests
{
    [AvaloniaFact]
    public async Task The_device_registers_and_notifications_reach_their_routes()
    {
        // The rows fill this dictionary with their recording screens, so the openings that reached
        // a screen can be read back by its key, such as "news".
        var made = new Dictionary<string, RecordingScreen>();
        await using var run = await ShellRun.Start("ane", "2", rows: ShellRun.Rows(made), push: true);
        var push = PushServer.Of(run.Town);
        // Registration goes on after the start returns, so the lines below, which read the first
        // device and the last register request, must wait for it.
        await run.Until(() => push.Devices.Count == 1);

        var register = run.Town.Requests.Last("/push/register")!;
        var device = push.Devices[0];
        // The raw query is compared whole, so the order of the parameters matters as well as their
        // values. The uid comes from the device id through PushRules.DeviceKey, and idioma=2 is
        // the language the run was started in.
        Assert.Equal($"uid={PushRules.DeviceKey(run.Services.Device.Id)}&provider=desktop&id={device.Id}&userid={run.User.id}&notif=1&idioma=2", register.RawQuery);

        // Waiting for this very title keeps a banner left from an earlier delivery from passing
        // for the new one. The tap must also take the banner down, or the next call would start
        // with it still up.
        async Task Tap(string title, int id)
        {
            Assert.Equal(1, push.Deliver(title, "Testua", id));
            await run.Until(() => run.Menu.Banner?.Title == title);
            await run.Tap("bNotificacion");
            Assert.Null(run.Menu.Banner);
        }

        // A survey notification: no survey screen is built here, so nothing opens, and the stored preferences stay wiped at a guest login.
        await Tap("Inkesta berria", 0);
        Assert.True(run.Menu.AtHome);
        Assert.True(run.User.ezabatuNotif);

        await Tap("Noticia: la plaza", 42);
        // Single() also proves that the screen was not opened empty first and then again for the
        // item: item 42 and the First mark arrive together.
        Assert.Equal(new Arkenza.Ui.Opening("bNoticias", "", 42) { First = true }, made["news"].Openings.Single());
        // The news route clears the flag that the survey notification above left set.
        Assert.False(run.User.ezabatuNotif);
        await run.Tap("bAtras");
        // After the first opening the item still travels, in one opening.
        await Tap("Albistea: plaza", 43);
        Assert.Equal(new Arkenza.Ui.Opening("bNoticias", "", 43), made["news"].Openings[1]);

        await Tap("Agenda: kontzertua", 7);
        Assert.Equal(7, made["agenda"].Openings.Single().ItemId);
        // The leading space does not stop this title from reaching the alerts, and its id 9 is
        // dropped: the opening carries item 0, where the agenda's carried its 7.
        await Tap(" Komunikazioa: ura", 9);
        Assert.Equal(0, made["alerts"].Openings.Single().ItemId);
        await Tap("Mezu berria", 3);
        // A title that matches none of the other routes falls through to the messages.
        Assert.Equal(run.Menu.ScreenOf("messages"), run.Menu.CurrentScreen);
    }

    private sealed class NoDeviceId : IDeviceId
    {
        public string Id => "";
    }

    [AvaloniaFact]
    public async Task Without_a_device_id_the_device_registers_with_the_key_of_thirty_two_zeros_and_says_so()
    {
        // The device is replaced before the shell starts, so the very first registration already
        // meets the empty id.
        await using var run = await ShellRun.Start("ane", "2", push: true, prepare: s => s with { Device = new NoDeviceId() });
        await run.Until(() => PushServer.Of(run.Town).Devices.Count == 1);
        // The key is written out here instead of being worked out with PushRules.DeviceKey, so a
        // change in how the key is made fails this test.
        Assert.Equal("cd9e459ea708a948d5c2f5a6ca8838cf", run.Town.Requests.Last("/push/register")!["uid"]);
        // Only the level at the start and the message at the end are compared; whatever the log
        // puts between them is free to change.
        Assert.Contains(run.Driver.Log, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.EndsWith("Failed to get a device id. Using a default id instead.", StringComparison.Ordinal));
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task A_banner_shows_over_the_home(string language)
    {
        await using var run = await ShellRun.Start("ane", language, push: true);
        var push = PushServer.Of(run.Town);
        await run.Until(() => push.Devices.Count == 1);
        push.Deliver(language == "1" ? "Aviso: corte de agua" : "Abisua: ur-mozketa", language == "1" ? "Mañana de 9:00 a 12:00 en la calle Mayor." : "Bihar 9:00etatik 12:00etara Kale Nagusian.", 5);
        await run.Until(() => run.Menu.Banner is not null);
        run.Screenshot("push-banner");
        await run.Tap("bCerrarNotificacion");
        // The close button drops the banner without following its route, so the home stays in
        // front; a tap on the banner itself would have opened a screen.
        Assert.Null(run.Menu.Banner);
        Assert.True(run.Menu.AtHome);
    }

    [AvaloniaFact]
    public async Task The_guest_tapping_a_message_notification_meets_the_prompt()
    {
        await using var run = await ShellRun.Start("invitado", "2", rows: ShellRun.Rows([]));
        // Route is called directly, so no push registration is needed. It gives false because the
        // prompt came up in place of the messages screen.
        Assert.False(await run.Menu.Route(new PushMessage("Mezu berria", "", 1)));
        Assert.Equal("panelRegistro", run.Menu.TopPopup);
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task In_unified_mode_an_agent_goes_out_of_the_filter_and_back_in(string language)
    {
        await using var run = await ShellRun.Start("iker", language, switches: s => s.agentesUnificados = true);
        var token = Uri.EscapeDataString(run.User.oAuthToken);
        // Forgets the requests of the start, so the lists compared below hold only what LoadFilter
        // asked for.
        run.Town.Requests.Clear();

        // Five codes go in and three come out: the empty one is dropped, and the second
        // Seed.Rowing is ignored, which leaves the first in its place.
        await run.Menu.LoadFilter([Seed.Rowing, "", Seed.Choir, Seed.Rowing, Seed.Traders]);
        Assert.Equal([Seed.Rowing, Seed.Choir, Seed.Traders], run.Menu.Filter.Codes);
        Assert.Equal(
            new[] { Seed.Rowing, Seed.Choir, Seed.Traders }.Select(c => $"codusuario={run.User.id}&codagente={c}&oauth={token}"),
            run.Town.Requests.To("get_Agente_datos").Select(r => r.RawQuery));
        // The agent without a picture downloads nothing.
        Assert.Equal(["/arkenza/idcontent/1/avatar/arraun.png", "/arkenza/idcontent/1/avatar/merkatari.png"],
            run.Town.Requests.All.Where(r => r.Endpoint.Contains("/avatar/")).Select(r => r.Endpoint));
        // A missing picture does not cost an agent its entry: Seed.Choir stays at index 1, with a
        // null Picture.
        Assert.Equal(3, run.Menu.Filter.Entries.Count);
        Assert.Null(run.Menu.Filter.Entries[1].Picture);
        Assert.All(run.Menu.Filter.Entries, e => Assert.True(e.Selected));

        // The task ends only when the pop-up closes, so it is kept and awaited after the taps;
        // awaiting it here would hang the test.
        var shown = run.Menu.ShowFilter();
        await run.Until(() => run.Menu.TopPopup == "PopUpUnificadoAgentesFiltro");
        await run.Tap(Seed.Choir);
        // A tap only marks: the filter changes when the close button applies it.
        Assert.True(run.Menu.Filter.Lets(Seed.Choir));
        Assert.False(run.Menu.Filter.Entries[1].Selected);
        run.Screenshot("agent-filter");
        await run.Tap(Seed.Choir);
        Assert.True(run.Menu.Filter.Entries[1].Selected);
        await run.Tap(Seed.Traders);
        Assert.True(run.Menu.Filter.Lets(Seed.Traders));
        await run.Tap("bAplicarFiltro");
        // True means the marks were applied; leaving with Escape gives false further down.
        Assert.True(await shown);
        // Applying shortens Codes to the marked agents but keeps the three entries, so
        // Seed.Traders can be marked again later.
        Assert.Equal([Seed.Rowing, Seed.Choir], run.Menu.Filter.Codes);

        // Left with Escape, the pop-up changes nothing, and its marks are the filter's again.
        shown = run.Menu.ShowFilter();
        await run.Until(() => run.Menu.TopPopup == "PopUpUnificadoAgentesFiltro");
        await run.Tap(Seed.Rowing);
        await run.Tap(Seed.Traders);
        await run.Escape();
        Assert.False(await shown);
        Assert.Equal([Seed.Rowing, Seed.Choir], run.Menu.Filter.Codes);
        // The pop-up opened with true, true, false. The two taps made it false, true, true, and
        // Escape put the first marks back.
        Assert.Equal([true, true, false], run.Menu.Filter.Entries.Select(e => e.Selected));

        // Pictures come from the cache the second time.
        run.Town.Requests.Clear();
        await run.Menu.LoadFilter([Seed.Rowing, Seed.Traders]);
        Assert.DoesNotContain(run.Town.Requests.All, r => r.Endpoint.Contains("/avatar/"));
        // The picture is there without a download, which shows that the empty request list above
        // comes from the cache and not from a picture that was skipped.
        Assert.NotNull(run.Menu.Filter.Entries[0].Picture);
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task An_agent_finds_itself_in_the_filter_and_a_failed_card_leaves_its_code_in(string language)
    {
        await using var run = await ShellRun.Start("arraun", language, switches: s => s.agentesUnificados = true);
        await run.Menu.LoadFilter([]);
        // Nothing was passed in, yet the filter holds one code: LoadFilter adds the account's own
        // when the account is an agent.
        Assert.Equal([Seed.Rowing], run.Menu.Filter.Codes);
        // The card comes in the account's own language: the request carries none.
        Assert.Equal("Arraun taldea", run.Menu.Filter.Entries.Single().Name);

        run.Town.Faults.Set("get_Agente_datos", Fault.Fail);
        await run.Menu.LoadFilter([Seed.Choir]);
        Assert.Empty(run.Menu.Filter.Entries);
        // The agent's own code goes after the ones passed in. Codes do not depend on the cards, so
        // both stay although there is no entry to show for them.
        Assert.Equal([Seed.Choir, Seed.Rowing], run.Menu.Filter.Codes);
        var shown = run.Menu.ShowFilter();
        await run.Until(() => run.Shown("lblSinAgentes"));
        run.Screenshot("agent-filter-empty");
        await run.Escape();
        // Lets ShowFilter finish before the run is disposed.
        await shown;
    }

    [AvaloniaFact]
    public async Task An_empty_card_is_passed_over_and_an_unreadable_one_ends_the_rebuild()
    {
        await using var run = await ShellRun.Start("iker", "1", switches: s => s.agentesUnificados = true);
        run.Town.Requests.Clear();
        // A code the town does not know has an empty card: no entry for it, and the agents after it are still read.
        await run.Menu.LoadFilter(["sin-agente", Seed.Rowing, Seed.Choir]);
        Assert.Equal(3, run.Town.Requests.To("get_Agente_datos").Count);
        Assert.Equal([Seed.Rowing, Seed.Choir], run.Menu.Filter.Entries.Select(e => e.Code));
        // Codes holds three and Entries two, so the same index can mean different agents in the
        // two lists; match them by code.
        Assert.Equal(["sin-agente", Seed.Rowing, Seed.Choir], run.Menu.Filter.Codes);

        // A card without its d is no card either; an answer that cannot be read stops the rebuild at its code.
        // Every code stays, and so its rows.
        foreach (var (fault, asked) in new[] { (Fault.Null, 3), (Fault.Garbage, 1), (Fault.Fail, 1) })
        {
            run.Town.Requests.Clear();
            run.Town.Faults.Set("get_Agente_datos", fault);
            await run.Menu.LoadFilter([Seed.Rowing, Seed.Choir, Seed.Traders]);
            // Fault.Null lets all three cards be asked for, while Fault.Garbage and Fault.Fail
            // stop after the first, so Take(1) expects Seed.Rowing alone.
            Assert.Equal(
                new[] { Seed.Rowing, Seed.Choir, Seed.Traders }.Take(asked),
                run.Town.Requests.To("get_Agente_datos").Select(r => r["codagente"]));
            Assert.Empty(run.Menu.Filter.Entries);
            Assert.Equal([Seed.Rowing, Seed.Choir, Seed.Traders], run.Menu.Filter.Codes);
        }
    }

    [AvaloniaFact]
    public async Task A_filter_pop_up_closed_by_a_notification_applies_nothing_and_lets_its_screen_go_on()
    {
        var made = new Dictionary<string, RecordingScreen>();
        await using var run = await ShellRun.Start("iker", "2", rows: ShellRun.Rows(made), switches: s => s.agentesUnificados = true);
        await run.Menu.LoadFilter([Seed.Rowing, Seed.Choir]);
        var shown = run.Menu.ShowFilter();
        await run.Until(() => run.Menu.TopPopup == "PopUpUnificadoAgentesFiltro");
        await run.Tap(Seed.Choir);
        // A tapped notification opens its screen over everything that was open.
        Assert.True(await run.Menu.Route(new PushMessage("Aviso nuevo", "", 0)));
        // The pop-up was closed from outside, and its task must still end or the screen that
        // awaits it would be stuck. The time limit turns such a hang into a failure.
        Assert.False(await shown.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal([Seed.Rowing, Seed.Choir], run.Menu.Filter.Codes);
        // The tap had taken the mark off Seed.Choir; closing without applying sets it again.
        Assert.All(run.Menu.Filter.Entries, e => Assert.True(e.Selected));
        Assert.Null(run.Menu.TopPopup);
    }
}
