/*
 * Drives the settings view and the survey gate in a headless Avalonia window against a demo town.
 * Tests compare the town's request log, the session user with its stored preferences, and the
 * controls on show. Open and Gate share the setup: they start the harness, sign in, build the
 * object under test with callbacks that count into an array, show it and clear the request log. A
 * test then sets a fault or an answer by endpoint name, acts on controls by name and checks
 * queries, notices and counts. A fault must be set before the step it should hit, and the test
 * that receives the app disposes it.
 */
using Arkenza.DemoTown;
using Arkenza.Session;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Threading;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Session;

/// <summary>
/// Language "2" is Basque and "1" Spanish. The residents here start in "2", so the notices and
/// texts expected before a change are the Basque ones.
/// </summary>
public sealed class SettingsJourneyTests
{
    // calls: [0] logged out, [1] town switched, [2] language changed.
    private static async Task<(SessionHarness App, RecordingHub Hub, konfigurazioa View, int[] Calls)> Open(string usuario, string pass, Action<Town>? prepare = null)
    {
        // A fault for the view's first reads has to come in through prepare: those reads run
        // inside this method, so one set after it returns would be too late for them.
        var app = await SessionHarness.Start(prepare);
        await app.SignIn(usuario, pass);
        var hub = new RecordingHub(app.Services.Texts);
        var calls = new int[3];
        // The callbacks write into the same array that is returned, so a test reads live counts
        // after its later taps.
        var view = new konfigurazioa(app.Services, app.Kit, hub, () => calls[0]++, () => calls[1]++, () => calls[2]++);
        app.Show(view);
        // Drops the traffic of signing in but must stay ahead of view.Open, whose own reads the
        // tests look up in the log.
        app.Town.Requests.Clear();
        await view.Open();
        await app.Settle();
        return (app, hub, view, calls);
    }

    [AvaloniaFact]
    public async Task Opening_reads_the_switch_and_the_towns_at_home_and_a_resident_changes_the_language()
    {
        var (app, hub, _, calls) = await Open("ane", "ane2026");
        // The app arrives in a tuple, so a second name takes ownership: it is disposed when the
        // test ends, also when an assertion throws.
        await using var _app = app;
        var user = app.User;
        var notifications = app.Town.Requests.Last("get_Notificaciones")!;
        // Comparing the raw query pins the order of the parameters and their escaping, which a
        // lookup by name would let slip.
        Assert.Equal("userID=" + user.id + "&oauth=" + Uri.EscapeDataString(user.oAuthToken), notifications.RawQuery);
        Assert.Equal(app.Town.Home, notifications.Site);
        Assert.Equal("oauth=" + Uri.EscapeDataString(user.oAuthToken), app.Town.Requests.Last("get_Pueblos")!.RawQuery);
        Assert.True((await app.Find<ToggleSwitch>("bNotificaciones")).IsChecked);
        Assert.Equal("Arkenza", await app.TextOf("textoPuebloElegido"));
        Assert.True(await app.Shown("marcaEuskara"));

        await app.Tap("bCastellano");
        Assert.Equal("codID=" + user.id + "&idioma=1&oauth=" + Uri.EscapeDataString(user.oAuthToken), app.Town.Requests.Last("set_idioma")!.RawQuery);
        // An accepted change has to land in three places at once: the session, the stored
        // preferences and the table of texts.
        Assert.Equal(("1", "1", "1"), (user.idioma, app.Services.Preferences.Get("idioma"), app.Services.Texts.Language));
        // Read from the town's own record, so the write is known to have taken effect there and
        // not just to have been sent.
        Assert.Equal("1", app.Town.People.ByLogin("ane")!.Language);
        Assert.True(await app.Shown("marcaCastellano"));
        Assert.Equal("Ajustes", await app.TextOf("tituloConfiguracion"));
        Assert.Equal(1, calls[2]);
    }

    [AvaloniaFact]
    public async Task The_language_already_chosen_is_written_again_as_any_other()
    {
        var (app, _, _, calls) = await Open("ane", "ane2026");
        await using var _app = app;
        var user = app.User;
        await app.Tap("bEuskara");
        // The whole list is compared, so a second write would fail the test as surely as a missing
        // one.
        Assert.Equal(["codID=" + user.id + "&idioma=2&oauth=" + Uri.EscapeDataString(user.oAuthToken)],
            app.Town.Requests.To("set_idioma").Select(c => c.RawQuery));
        Assert.Equal(("2", "2"), (user.idioma, app.Services.Preferences.Get("idioma")));
        Assert.True(await app.Shown("marcaEuskara"));
        Assert.Equal(1, calls[2]);
    }

    [AvaloniaTheory]
    [InlineData(null)]
    [InlineData(Fault.Deny)]
    public async Task A_language_change_asks_for_the_forecast_before_the_language_is_written_also_when_refused(Fault? fault)
    {
        var app = await SessionHarness.Start();
        await using var _app = app;
        await app.SignIn("ane", "ane2026");
        // The null row sets no fault and leaves the town to answer normally, so one body serves
        // the accepted and the refused write.
        if (fault is { } f) app.Town.Faults.Set("set_idioma", f);
        var written = new List<int>();
        // Built by hand because Open does not pass the last callback. It notes how many language
        // writes the town had received when it ran, so [0] below means it ran exactly once and
        // ahead of the write.
        var view = new konfigurazioa(app.Services, app.Kit, new RecordingHub(app.Services.Texts), () => { }, () => { }, () => { },
            () => written.Add(app.Town.Requests.To("set_idioma").Count));
        app.Show(view);
        await view.Open();
        await app.Settle();

        await app.Tap("bCastellano");
        Assert.Equal([0], written);
        Assert.Single(app.Town.Requests.To("set_idioma"));
        // The early callback runs in both rows, yet the session moves to "1" when the write is
        // accepted and stays at "2" when it is denied.
        Assert.Equal(fault is null ? "1" : "2", app.User.idioma);
    }

    [AvaloniaFact]
    public async Task A_refused_language_change_keeps_language_marks_and_texts()
    {
        var (app, hub, _, calls) = await Open("ane", "ane2026");
        await using var _app = app;
        app.Town.Faults.Set("set_idioma", Fault.Deny);
        await app.Tap("bCastellano");
        Assert.Equal(("2", "2"), (app.User.idioma, app.Services.Texts.Language));
        Assert.True(await app.Shown("marcaEuskara"));
        Assert.False(await app.Shown("marcaCastellano"));
        // The notice is still in Basque, since a refused change leaves the texts in the old
        // language.
        Assert.Equal(["Ezin izan da hizkuntza aldatu."], hub.Notices);
        Assert.Equal(0, calls[2]);
    }

    [AvaloniaFact]
    public async Task The_guest_changes_the_language_without_a_request_and_the_tourist_name_follows()
    {
        var (app, _, _, calls) = await Open(People.GuestLogin, People.GuestPassword);
        await using var _app = app;
        // Texts, session language and tourist name are all put into Basque first. Without that
        // starting point the name could already be "Invitado" and the test would not show that the
        // tap renamed the guest.
        app.Services.Texts.Apply("2");
        app.User.idioma = "2";
        app.User.nombre = app.User.Botones.textoTuristaEU;
        await app.Tap("bCastellano");
        Assert.Empty(app.Town.Requests.To("set_idioma"));
        Assert.Equal(("1", "Invitado"), (app.User.idioma, app.User.nombre));
        // The change is reported to the owner of the view although no request went out.
        Assert.Equal(1, calls[2]);
    }

    /// <summary>
    /// Each row gives the fault, the switch and the session value expected at the end. The switch
    /// starts on: an accepted write leaves it off with "0", while a refused one brings back on and
    /// "1".
    /// </summary>
    [AvaloniaTheory]
    [InlineData(null, false, "0")]
    [InlineData(Fault.Deny, true, "1")]
    [InlineData(Fault.Refuse, true, "1")]
    public async Task Flipping_notifications_writes_at_the_current_town_and_a_failed_write_restores_the_switch(Fault? fault, bool shown, string after)
    {
        var (app, hub, view, _) = await Open("ane", "ane2026");
        await using var _app = app;
        if (fault is { } f) app.Town.Faults.Set("set_Notificaciones", f);
        var toggle = await app.Find<ToggleSwitch>("bNotificaciones");
        toggle.IsChecked = false;
        await app.Settle();
        // A refused write puts the switch back when its answer has been taken in, which a busy machine may take a
        // moment longer to show than the wire takes to go quiet.
        await Wait.Until(() => toggle.IsChecked == shown && app.User.notificaciones == after,
            () => $"the switch to show the write's outcome (now switch {toggle.IsChecked}, model {view.Model.NotificationsOn}, session \"{app.User.notificaciones}\", {app.Town.Requests.To("set_Notificaciones").Count} write(s))", TimeSpan.FromSeconds(5));
        var sent = Assert.Single(app.Town.Requests.To("set_Notificaciones"));
        // The query carries 0 in the failing rows too: the write goes out with the new value, and
        // the switch is put back once the answer is known.
        Assert.Equal("userID=" + app.User.id + "&notificaciones=0&oauth=" + Uri.EscapeDataString(app.User.oAuthToken), sent.RawQuery);
        Assert.Equal(shown, toggle.IsChecked);
        Assert.Equal(after, app.User.notificaciones);
        Assert.Equal(fault is null ? [] : ["Ezin izan dira jakinarazpenak aldatu."], hub.Notices);
    }

    [AvaloniaFact]
    public async Task A_second_flip_while_the_write_is_on_its_way_is_undone_on_the_switch()
    {
        var (app, hub, _, _) = await Open("ane", "ane2026");
        await using var _app = app;
        // Holds the answer back for 300 ms, which leaves time to look at the switch while the
        // write is still open.
        app.Town.Faults.Set("set_Notificaciones", Fault.Lag);
        app.Town.Faults.LagTime = TimeSpan.FromMilliseconds(300);
        var toggle = await app.Find<ToggleSwitch>("bNotificaciones");
        // Both flips happen with no await between them, so the answer to the first cannot be taken
        // in before the second.
        toggle.IsChecked = false;
        toggle.IsChecked = true;
        // Runs the jobs already queued without waiting for the wire. Awaiting Settle here would
        // let the answer arrive, and the in-flight count below would no longer be 1.
        Dispatcher.UIThread.RunJobs();
        // The write on its way decides: the switch shows what it writes, before and after its answer.
        Assert.Equal(1, app.Services.Backend.InFlight);
        Assert.False(toggle.IsChecked);
        await app.Settle();
        // The second parameter of the query is the value written. A single request with 0 shows
        // that the flip back to on was not sent, neither at once nor after the first answer.
        Assert.Equal("notificaciones=0", Assert.Single(app.Town.Requests.To("set_Notificaciones")).RawQuery.Split('&')[1]);
        Assert.False(toggle.IsChecked);
        Assert.Equal("0", app.User.notificaciones);
        Assert.Empty(hub.Notices);
    }

    [AvaloniaFact]
    public async Task A_failed_read_shows_the_session_switch_and_a_failed_town_list_says_so()
    {
        var (app, _, _, _) = await Open("ane", "ane2026", t =>
        {
            // Two different failures in one opening: the switch has a session value to fall back
            // on, whereas the list of towns has none and shows a message in its place.
            t.Faults.Set("get_Notificaciones", Fault.Fail);
            t.Faults.Set("get_Pueblos", Fault.Garbage);
        });
        await using var _app = app;
        Assert.Equal("1", app.User.notificaciones);
        Assert.True((await app.Find<ToggleSwitch>("bNotificaciones")).IsChecked);
        Assert.Equal("Ezin izan da herrien zerrenda kargatu.", await app.TextOf("textoPuebloElegido"));
        // With no list there is no town to accept, so the button stays disabled.
        Assert.False((await app.Find<Button>("bAceptar")).IsEffectivelyEnabled);
    }

    [AvaloniaFact]
    public async Task A_language_change_reaches_the_open_settings_without_making_them_again()
    {
        // The list is made to fail so that a message is on show when the language changes. It has
        // to be reworded in place, along with the title.
        var (app, _, view, _) = await Open("ane", "ane2026", t => t.Faults.Set("get_Pueblos", Fault.Fail));
        await using var _app = app;
        Assert.Equal("Ezin izan da herrien zerrenda kargatu.", await app.TextOf("textoPuebloElegido"));
        await app.Tap("bCastellano");
        // The same instance is still in the window, so the new words below come from the open view
        // and not from a rebuilt one.
        Assert.Same(view, app.Window.Content);
        Assert.Equal(("No se ha podido cargar la lista de pueblos.", "Ajustes"), (await app.TextOf("textoPuebloElegido"), await app.TextOf("tituloConfiguracion")));
        Assert.True(view.Model.Spanish);
    }

    [AvaloniaFact]
    public async Task A_resident_browses_the_other_town_as_guest_and_comes_back_home()
    {
        var (app, hub, _, calls) = await Open("ane", "ane2026");
        await using var _app = app;
        var user = app.User;
        // Takes the values now, because a town switch rewrites this same user object. The tuple is
        // what the return home is compared with at the end.
        var home = (user.id, user.mainPath);
        await app.Tap("bPopUpPueblos");
        await app.Tap("bPueblo-1");
        Assert.Equal("Beriain", await app.TextOf("textoPuebloElegido"));
        await app.Tap("bAceptar");
        var login = app.Town.Requests.Last("LoginAppBateratua")!;
        // Switching town is a fresh login at the other site, made with the guest's account and not
        // the resident's.
        Assert.Equal((app.Town.Other, People.GuestLogin), (login.Site, login["usuario"]));
        // The switch moves both paths to the other town and sets puebloPrincipal to 1; it is 0
        // again after the return home.
        Assert.Equal((app.Town.Other.MainPath, app.Town.Other.FilesPath, 1), (user.mainPath, user.mainPathImagenes, user.puebloPrincipal));
        Assert.Equal(People.GuestId, user.id);
        // The resident's own id is kept aside while the session carries the guest's.
        Assert.Equal(home.id, user.idOrig);
        Assert.True(user.recargarIdioma);
        Assert.True(user.Botones.agentesUnificados);
        Assert.Equal(1, calls[1]);

        // The settings opened again in the other town still read at home, where the guest's token from there is good.
        var again = new konfigurazioa(app.Services, app.Kit, hub, () => { }, () => calls[1]++, () => { });
        app.Show(again);
        app.Town.Requests.Clear();
        await again.Open();
        await app.Settle();
        Assert.Equal(app.Town.Home, app.Town.Requests.Last("get_Pueblos")!.Site);
        Assert.Equal("Beriain", await app.TextOf("textoPuebloElegido"));
        Assert.Empty(hub.Notices);

        // Accepting with the browsed town still chosen goes home, with the stored login.
        await app.Tap("bAceptar");
        // The variable is read again, since the earlier value is the guest login at the other
        // town.
        login = app.Town.Requests.Last("LoginAppBateratua")!;
        Assert.Equal((app.Town.Home, "ane"), (login.Site, login["usuario"]));
        Assert.Equal(home, (user.id, user.mainPath));
        Assert.Equal(0, user.puebloPrincipal);
        Assert.Equal(2, calls[1]);
    }

    [AvaloniaTheory]
    [InlineData(Fault.Refuse)]
    [InlineData(Fault.Garbage)]
    public async Task A_failed_town_switch_keeps_the_session_whole(Fault fault)
    {
        var (app, hub, _, calls) = await Open("ane", "ane2026");
        await using var _app = app;
        var user = app.User;
        // Compared again after the failure to catch a session changed halfway. The agents are held
        // as a count, because a reference to the list would follow its changes and compare equal
        // to itself.
        var before = (user.id, user.nombre, user.oAuthToken, user.mainPath, user.mainPathImagenes, user.puebloPrincipal, user.codAgentes.Count);
        // Set once Open has returned, when the sign-in is already done, so that it meets the town
        // switch.
        app.Town.Faults.Set("LoginAppBateratua", fault);
        await app.Tap("bPopUpPueblos");
        await app.Tap("bPueblo-1");
        await app.Tap("bAceptar");
        Assert.Equal(before, (user.id, user.nombre, user.oAuthToken, user.mainPath, user.mainPathImagenes, user.puebloPrincipal, user.codAgentes.Count));
        Assert.Equal(["Ezin izan da saioa hasi. Saiatu berriro."], hub.Notices);
        Assert.Equal(0, calls[1]);
    }

    [AvaloniaFact]
    public async Task The_settings_screen_asks_again_once_in_its_life_and_the_next_main_scene_has_its_own_second_try()
    {
        var (app, hub, _, calls) = await Open("ane", "ane2026");
        await using var _app = app;
        app.Town.Faults.Set("LoginAppBateratua", Fault.Garbage);
        // Counts from the clearing inside Open and is not reset between the two views, so the
        // numbers below add up: the first accept sends 2, the second 1 for a total of 3, and the
        // new view 2 more for 5.
        int Sent() => app.Town.Requests.To("LoginAppBateratua").Count;
        await app.Tap("bPopUpPueblos");
        await app.Tap("bPueblo-1");
        await app.Tap("bAceptar");
        Assert.Equal(2, Sent());
        // The town chosen earlier is still selected after the failure, so accepting again needs no
        // new choice. This view has used its second try, hence one request.
        await app.Tap("bAceptar");
        Assert.Equal(3, Sent());

        // A new view brings a new second try, although services, kit and hub are the same as
        // before.
        var again = new konfigurazioa(app.Services, app.Kit, hub, () => { }, () => calls[1]++, () => { });
        app.Show(again);
        await again.Open();
        await app.Settle();
        await app.Tap("bPopUpPueblos");
        await app.Tap("bPueblo-1");
        await app.Tap("bAceptar");
        // The second try goes once the first answer has been read, which a busy machine may take a moment longer for.
        await app.Until(() => Sent() >= 5, "the second try");
        Assert.Equal(5, Sent());
        Assert.Equal(0, calls[1]);
    }

    [AvaloniaFact]
    public async Task Logout_forgets_the_account_but_the_language()
    {
        var (app, _, _, calls) = await Open("iker", "iker2026");
        await using var _app = app;
        var user = app.User;
        // Makes sure the account has admin rights beforehand; otherwise the false expected after
        // logout would prove nothing.
        Assert.True(user.permisos.admin);
        await app.Tap("bCerrarSesion");
        Assert.Equal(1, calls[0]);
        Assert.Equal(("", "", false), (user.oAuthToken, user.contrasena, user.permisos.admin));
        Assert.Empty(user.codAgentes);
        Assert.Empty(user.listPrincipalData.d);
        Assert.False(app.Services.Preferences.Has("usuario"));
        Assert.False(app.Services.Preferences.Has("pass"));
        Assert.Equal("2", app.Services.Preferences.Get("idioma"));
        // The whole file is compared, so any other key left behind by the account would fail the
        // test, not just the two looked up above.
        Assert.Equal("""{"idioma":"2"}""", File.ReadAllText(Path.Combine(app.Folder, "preferences.json")));
    }
}

public sealed class SurveyGateTests
{
    /// <summary>
    /// calls: [0] let through to the surveys, [1] guest invited to register. Check is left to the
    /// test, which can still set a fault or map an answer first.
    /// </summary>
    private static async Task<(SessionHarness App, RecordingHub Hub, SurveyGate Gate, int[] Calls)> Gate(string usuario, string pass)
    {
        var app = await SessionHarness.Start();
        await app.SignIn(usuario, pass);
        var hub = new RecordingHub(app.Services.Texts);
        var calls = new int[2];
        var gate = new SurveyGate(app.Kit, app.User, hub, NullLogger.Instance, () => calls[0]++, () => calls[1]++);
        app.Show(gate.Panel);
        app.Town.Requests.Clear();
        return (app, hub, gate, calls);
    }

    [AvaloniaFact]
    public async Task An_unverified_resident_verifies_the_phone_and_reaches_the_surveys()
    {
        var (app, hub, gate, calls) = await Gate("miren", "miren2026");
        await using var _app = app;
        await gate.Check();
        await app.Settle();
        Assert.Equal("codusuario=1003", app.Town.Requests.Last("getValidarTelefonoYValidado")!.RawQuery);
        Assert.True(gate.Panel.IsOpen);
        Assert.Equal("600555666", (await app.Find<TextBox>("inputNumero")).Text);
        // The open panel stands on the hub's back stack under its own name, which lets Back close
        // it.
        Assert.Equal("panelVerificarTelefono", hub.Back.Top);

        await app.Tap("bEnviarSMS");
        // Takes the newest SMS and its first word of exactly six ASCII digits. A code with a full
        // stop attached would be seven characters long and be passed over.
        var code = app.Town.Outbox.Items.Last(i => i.Kind == "sms").Text.Split(' ').First(w => w.Length == 6 && w.All(char.IsAsciiDigit));
        await app.Tap("bCerrarAviso");
        await app.Type("inputCodigo", code);
        await app.Tap("bVerificar");
        var check = app.Town.Requests.Last("verificar_Codigo_SMS")!;
        // The session token travels in the Authorization header here, and the number goes in the
        // body with 34 and an escaped space before it.
        Assert.Equal(app.User.oAuthToken, check.Authorization);
        Assert.Equal("telefono=34%20600555666&codusuario=1003&codigoSMS=" + code, check.BodyText);
        Assert.Equal(1, calls[0]);
        Assert.Null(hub.Back.Top);
        Assert.True(app.Town.People.ByLogin("miren")!.PhoneVerified);

        // The town now holds the phone as verified, so a second check goes straight through and
        // the count rises to 2.
        await gate.Check();
        await app.Settle();
        Assert.Equal(2, calls[0]);
    }

    // What the backend answers the check, as the envelope carries it; only exactly "1" asks for the phone.
    [AvaloniaTheory]
    [InlineData("""{"d":"1"}""", true)]
    [InlineData("""{"d":1}""", true)]
    [InlineData("""{"d":""}""", false)]
    [InlineData("""{"d":"1 "}""", false)]
    [InlineData("""{"d":" 1"}""", false)]
    [InlineData("""{"d":"true"}""", false)]
    [InlineData("""{"d":"-1"}""", false)]
    [InlineData("""{"d":"0"}""", false)]
    [InlineData("""{"d":"11"}""", false)]
    public async Task The_gate_asks_for_the_phone_only_for_exactly_1_and_lets_every_other_answer_through(string answer, bool asks)
    {
        var (app, hub, gate, calls) = await Gate("ane", "ane2026");
        await using var _app = app;
        // The text is the whole answer, so the rows test how it is read: the number 1 counts like
        // "1", while "1 " and " 1" are not trimmed and let the resident through.
        app.Town.Map("getValidarTelefonoYValidado", _ => Answer.Json(answer));
        await gate.Check();
        await app.Settle();
        Assert.Single(app.Town.Requests.To("getValidarTelefonoYValidado"));
        Assert.Equal(asks, gate.Panel.IsOpen);
        Assert.Equal(asks ? 0 : 1, calls[0]);
        // An unexpected value is still an answer: it brings neither a notice nor a trip home,
        // unlike the failures in the next test.
        Assert.Empty(hub.Notices);
        Assert.Equal(0, hub.HomeVisits);
    }

    [AvaloniaTheory]
    [InlineData(Fault.Refuse)]
    [InlineData(Fault.Fail)]
    [InlineData(Fault.Empty)]
    [InlineData(Fault.Cut)]
    [InlineData(Fault.Null)]
    [InlineData(Fault.Garbage)]
    public async Task A_failed_or_unreadable_check_is_said_at_home(Fault fault)
    {
        var (app, hub, gate, calls) = await Gate("ane", "ane2026");
        await using var _app = app;
        app.Town.Faults.Set("getValidarTelefonoYValidado", fault);
        // The counts are read with no Settle in between, so the awaited task has to cover the
        // whole failure path, up to the notice and the visit home.
        await gate.Check();
        Assert.Equal((0, 0, 1), (calls[0], calls[1], hub.HomeVisits));
        Assert.Equal(["Ezin izan da konektatu. Saiatu berriro."], hub.Notices);
        Assert.False(gate.Panel.IsOpen);
    }

    [AvaloniaFact]
    public async Task Back_closes_a_notice_first_then_the_panel_and_returns_home()
    {
        var (app, hub, gate, calls) = await Gate("miren", "miren2026");
        await using var _app = app;
        await gate.Check();
        await app.Settle();
        // The failed SMS puts a notice over the open panel, which gives Back two layers to close,
        // one for each Pop.
        app.Town.Faults.Set("enviar_SMS", Fault.Garbage);
        await app.Tap("bEnviarSMS");
        Assert.Equal("Ezin izan da konektatu. Saiatu berriro.", await app.TextOf("textoAviso"));
        Assert.True(await app.Shown("bEnviarSMS"));
        Assert.True(hub.Back.Pop());
        Assert.True(gate.Panel.IsOpen);
        Assert.True(hub.Back.Pop());
        Assert.False(gate.Panel.IsOpen);
        // Leaving by Back counts as one visit home and does not open the surveys.
        Assert.Equal((1, 0), (hub.HomeVisits, calls[0]));
    }

    [AvaloniaFact]
    public async Task The_guest_is_invited_to_register_and_a_failed_check_goes_home()
    {
        var (guest, guestHub, guestGate, guestCalls) = await Gate(People.GuestLogin, People.GuestPassword);
        // The block disposes the guest's app before the second one starts.
        await using (guest)
        {
            await guestGate.Check();
            Assert.Equal((0, 1), (guestCalls[0], guestCalls[1]));
            // The gate knows the guest from the session alone and asks the town nothing.
            Assert.Empty(guest.Town.Requests.All);
        }

        var (app, hub, gate, calls) = await Gate("ane", "ane2026");
        await using var _app = app;
        app.Town.Faults.Set("getValidarTelefonoYValidado", Fault.Refuse);
        await gate.Check();
        Assert.Equal((0, 0, 1), (calls[0], calls[1], hub.HomeVisits));
        Assert.Equal(["Ezin izan da konektatu. Saiatu berriro."], hub.Notices);
        Assert.False(gate.Panel.IsOpen);
    }
}
