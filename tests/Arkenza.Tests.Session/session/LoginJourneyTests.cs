/*
 * Drives the login scene headlessly against a demo town and checks both what it shows and which
 * requests reach the town. A test starts a SessionHarness, sets faults or stored preferences if it
 * needs them, calls ShowLogin, then taps and types by control name. The stored preferences choose
 * the path: no language opens the language panel, a language alone leads to the login panel, and a
 * stored name and password start an automatic login. Restart gives a second app that keeps the
 * town and the preferences, so request counts run on from the first.
 */
using Arkenza.DemoTown;
using Arkenza.Session;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Session;

public sealed class LoginJourneyTests
{
    /// <summary>
    /// Login requests carry this hash and not the password as typed, so what was sent is compared
    /// in hashed form.
    /// </summary>
    private static string Hash(string password) => SessionTown.Hash(password);

    [AvaloniaFact]
    public async Task First_start_in_Basque_three_rejections_a_login_and_an_automatic_login_at_restart()
    {
        await using var app = await SessionHarness.Start();
        await app.ShowLogin();
        Assert.True(await app.Shown("panelInicioIdioma"));
        Assert.Equal(["checkVersion"], app.Town.Requests.All.Select(c => c.Endpoint));

        await app.Tap("bEuskara");
        Assert.Equal("idioma=2", app.Town.Requests.Last("turistaEdoInvitado")!.RawQuery);
        Assert.Equal("Gonbidatua", await app.TextOf("textoInvitado"));
        Assert.Equal("2", app.Services.Preferences.Get("idioma"));

        // Nothing is typed yet, so the screen refuses by itself: its text differs from the
        // backend's "Datu okerrak" below, and no login is sent.
        await app.Tap("bEntrar");
        Assert.Equal("Datuak okerrak dira", await app.TextOf("loginStatus"));
        Assert.Empty(app.Town.Requests.To("LoginAppBateratua"));

        await app.Type("inputUsuario", "ane");
        // Each is sent as typed: the case of a letter and an inner space count. If the space were
        // dropped, "ane 2026" would become the right password "ane2026" and sign in.
        foreach (var wrong in new[] { "ane", "Ane2026", "ane 2026" })
        {
            await app.Type("inputPass", wrong);
            await app.Tap("bEntrar");
            Assert.Equal("Datu okerrak", await app.TextOf("loginStatus"));
            Assert.True(await app.Shown("PanelLogin"));
        }
        var sent = app.Town.Requests.To("LoginAppBateratua");
        // One request for each press: an answer that can be read, even a refusal, is not asked for
        // again.
        Assert.Equal(3, sent.Count);
        Assert.Equal(["usuario", "pass"], sent[2].Keys);
        Assert.Equal(Hash("ane 2026"), sent[2]["pass"]);
        Assert.Equal("", sent[2].Authorization);

        await app.Type("inputPass", "ane2026");
        await app.Tap("bEntrar");
        Assert.Equal(1, app.SignedIn);
        var user = app.User;
        Assert.Equal(("Ane Etxeberria", "a1b2c3d4-0001-4000-8000-000000000001", "2", "1001", "ane@arkenza.eus"), (user.nombre, user.id, user.idioma, user.codigo, user.email));
        Assert.Equal((user.id, user.nombre), (user.idOrig, user.nombreOrig));
        Assert.Equal([Seed.Rowing, Seed.Choir, Seed.Traders], user.codAgentes);
        Assert.Equal(["Arraun taldea", "Itsasoa abesbatza", "Merkatari elkartea"], user.codAgentesNombres);
        Assert.True(user.censado);
        Assert.Equal(34, user.edad);
        Assert.NotEmpty(user.oAuthToken);
        Assert.False(user.Botones.menuTurista);
        Assert.Equal("ane", app.Services.Preferences.Get("usuario"));
        // The file must hold the password for the automatic login below, yet not in the form it
        // was typed.
        Assert.DoesNotContain("ane2026", File.ReadAllText(Path.Combine(app.Folder, "preferences.json")));

        await using var again = app.Restart();
        // Both apps write to the same town's log, so the first run's requests are skipped by
        // count.
        var before = app.Town.Requests.All.Count;
        await again.ShowLogin();
        Assert.Equal(1, again.SignedIn);
        var automatic = app.Town.Requests.All.Skip(before).ToList();
        Assert.Equal(["checkVersion", "LoginAppBateratua"], automatic.Select(c => c.Endpoint));
        // The hash is 64 bytes, so its Base64 ends in "==" and may hold "/"; both must arrive
        // escaped in the raw query.
        Assert.Equal("usuario=ane&pass=" + Uri.EscapeDataString(Hash("ane2026")), automatic[1].RawQuery);
        Assert.Equal("Ane Etxeberria", again.User.nombre);
    }

    /// <summary>
    /// "1.10" does not stop "1.9": read as decimals 1.10 is the smaller, though part by part 10
    /// would be above 9. Equal versions go on too.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("2", "1.9", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("1.0", "1.0", false)]
    public async Task A_newer_version_stops_at_the_update_panel(string latest, string installed, bool stops)
    {
        await using var app = await SessionHarness.Start(t => SessionTown.Of(t, t.Home).LatestVersion = latest);
        await app.ShowLogin(installed);
        Assert.Equal(stops, await app.Shown("panelVersionMal"));
        Assert.Equal(!stops, await app.Shown("panelInicioIdioma"));
        if (!stops) return;
        Assert.False(await app.Shown("PanelCargando"));
        await app.Tap("bActualizar");
        Assert.Equal([SessionTown.Of(app.Town, app.Town.Home).StoreLink], app.Links.Opened);
        // The version check is the only request: nothing else is sent once the update panel shows.
        Assert.Single(app.Town.Requests.All);
    }

    /// <summary>
    /// Under each of these faults the check must neither block the start nor leave the loading
    /// panel up. No language is stored, so the language panel comes next.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(Fault.Fail)]
    [InlineData(Fault.Garbage)]
    [InlineData(Fault.Refuse)]
    public async Task A_failed_version_check_lets_start_up_go_on(Fault fault)
    {
        await using var app = await SessionHarness.Start(t => t.Faults.Set("checkVersion", fault));
        await app.ShowLogin();
        Assert.True(await app.Shown("panelInicioIdioma"));
        Assert.False(await app.Shown("PanelCargando"));
    }

    [AvaloniaFact]
    public async Task The_guest_enters_through_the_confirmation_and_the_next_start_shows_the_login_panel()
    {
        await using var app = await SessionHarness.Start();
        app.Services.Preferences.Set("idioma", "1");
        app.Services.Preferences.Save();
        await app.ShowLogin();
        Assert.False(await app.Shown("panelInicioIdioma"));
        Assert.Equal("Invitado", await app.TextOf("textoInvitado"));

        await app.Tap("bInvitado");
        Assert.Equal("El acceso como invitado está limitado. Para obtener todas las funciones puede registrarte. ¿Desea registrarse?",
            await app.TextOf("panelConfirmacionInvText"));
        await app.Tap("bEntrarInvitado");
        Assert.Equal(1, app.SignedIn);
        Assert.Equal(People.GuestId, app.User.id);
        Assert.Equal("Invitado", app.User.nombre);
        Assert.Equal("1", app.User.idioma);
        Assert.Equal(People.GuestLogin, app.Town.Requests.Last("LoginAppBateratua")!["usuario"]);
        // The guest's name is not kept, so the next start has nothing to log in with and sends no
        // login; the language is kept and spares the language panel.
        Assert.Null(app.Services.Preferences.Get("usuario"));
        Assert.Equal("1", app.Services.Preferences.Get("idioma"));

        await using var again = app.Restart();
        var before = app.Town.Requests.To("LoginAppBateratua").Count;
        await again.ShowLogin();
        Assert.True(await again.Shown("PanelLogin"));
        Assert.Equal(0, again.SignedIn);
        Assert.Equal(before, app.Town.Requests.To("LoginAppBateratua").Count);
    }

    /// <summary>
    /// The first two rows get a readable refusal with its own reason, which is shown after one
    /// request. The last two have a stored password that is right but no usable answer, so a second
    /// request goes out and a general text shows.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("nerea", "nerea2026", null, "Emaila baieztatu gabe")]
    [InlineData("unai", "unai2026", null, "Administratzaileak baieztatu gabe")]
    [InlineData("ane", "ane2026", Fault.Garbage, "Ezin izan da saioa hasi. Saiatu berriro.")]
    [InlineData("ane", "ane2026", Fault.Refuse, "Ezin izan da saioa hasi. Saiatu berriro.")]
    public async Task An_automatic_login_that_does_not_sign_in_shows_the_login_panel_with_why(string usuario, string pass, Fault? fault, string status)
    {
        await using var app = await SessionHarness.Start(t =>
        {
            if (fault is { } f) t.Faults.Set("LoginAppBateratua", f);
        });
        var prefs = app.Services.Preferences;
        prefs.Set("usuario", usuario);
        prefs.Set("pass", app.Services.Secrets.Protect(pass));
        prefs.Set("idioma", "2");
        prefs.Save();
        await app.ShowLogin();
        Assert.True(await app.Shown("PanelLogin"));
        Assert.False(await app.Shown("PanelCargando"));
        Assert.Equal(status, await app.TextOf("loginStatus"));
        // The stored name is not written into the name field.
        Assert.Equal("", (await app.Find<TextBox>("inputUsuario")).Text ?? "");
        Assert.Equal(0, app.SignedIn);
        // An unreadable answer is asked for once more, never a third time.
        Assert.Equal(fault is null ? 1 : 2, app.Town.Requests.To("LoginAppBateratua").Count);
        Assert.Equal("", app.User.oAuthToken);
    }

    /// <summary>
    /// The counts run over the whole test: 2 after the first press, which uses the second try, then
    /// 3 and 4. The new screen's first press makes 6. With the fault gone the last press needs one
    /// request, which makes 7.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(Fault.Garbage)]
    [InlineData(Fault.Refuse)]
    public async Task A_login_screen_asks_again_once_in_its_life_and_a_new_screen_has_its_own_second_try(Fault fault)
    {
        await using var app = await SessionHarness.Start(t => t.Faults.Set("LoginAppBateratua", fault));
        app.Services.Preferences.Set("idioma", "2");
        app.Services.Preferences.Save();
        await app.ShowLogin();
        await app.Type("inputUsuario", "ane");
        await app.Type("inputPass", "ane2026");
        int Sent() => app.Town.Requests.To("LoginAppBateratua").Count;

        await app.Tap("bEntrar");
        Assert.Equal(2, Sent());
        // The second try is spent: every later press sends one login.
        await app.Tap("bEntrar");
        Assert.Equal(3, Sent());
        await app.Tap("bEntrar");
        Assert.Equal(4, Sent());
        Assert.Equal(0, app.SignedIn);

        // A login screen shown afresh has its own second try.
        await app.ShowLogin();
        await app.Type("inputUsuario", "ane");
        await app.Type("inputPass", "ane2026");
        await app.Tap("bEntrar");
        Assert.Equal(6, Sent());
        app.Town.Faults.ClearAll();
        await app.Tap("bEntrar");
        // The sign-in ends off the UI thread (the password is protected before it is stored).
        await app.Until(() => app.SignedIn > 0, "the sign-in to end");
        Assert.Equal((7, 1), (Sent(), app.SignedIn));
    }

    [AvaloniaFact]
    public async Task A_language_chosen_in_the_login_menu_moves_its_mark_and_the_menu_stays_open()
    {
        await using var app = await SessionHarness.Start();
        app.Services.Preferences.Set("idioma", "2");
        app.Services.Preferences.Save();
        await app.ShowLogin();
        await app.Tap("bAjustes");
        Assert.True(await app.Shown("marcaEuskara"));
        // The start's own requests are dropped, so the list below holds only what the choice of a
        // language sent.
        app.Town.Requests.Clear();

        await app.Tap("menuCastellano");
        Assert.True(await app.Shown("menuLogGabe"));
        Assert.True(await app.Shown("marcaCastellano"));
        Assert.False(await app.Shown("marcaEuskara"));
        Assert.Equal("1", app.Services.Preferences.Get("idioma"));
        Assert.Equal(["idioma=1"], app.Town.Requests.To("turistaEdoInvitado").Select(c => c.RawQuery));
        Assert.Equal("Invitado", await app.TextOf("textoInvitado"));

        await app.Tap("menuEuskara");
        Assert.True(await app.Shown("menuLogGabe"));
        Assert.True(await app.Shown("marcaEuskara"));
        Assert.Equal("Gonbidatua", await app.TextOf("textoInvitado"));
        await app.Tap("bCerrarMenu");
        Assert.False(await app.Shown("menuLogGabe"));
    }

    [AvaloniaFact]
    public async Task A_language_change_reaches_the_open_login_scene_without_making_it_again()
    {
        await using var app = await SessionHarness.Start();
        app.Services.Preferences.Set("idioma", "2");
        app.Services.Preferences.Save();
        var scene = await app.ShowLogin();
        // Both sends are made with empty fields to put up two messages. They must be on screen
        // before the language changes, or the test would not show that a text already displayed is
        // translated.
        await app.Tap("bEntrar");
        await app.Tap("bOlvidadoContrasena");
        await app.Tap("bEnviar");
        Assert.Equal(("Datuak okerrak dira", "Idatzi zure helbide elektronikoa."), (await app.TextOf("loginStatus"), await app.TextOf("textoMensaje")));

        app.Services.Texts.Apply("1");
        await app.Settle();
        // The same object in the window means the texts changed in place; a rebuilt scene could
        // have lost both messages.
        Assert.Same(scene, app.Window.Content);
        Assert.Equal(("Datos no validos", "Escribe tu correo electrónico.", "Iniciar sesión"),
            (await app.TextOf("loginStatus"), await app.TextOf("textoMensaje"), await app.TextOf("tituloLogin")));
    }

    [AvaloniaFact]
    public async Task A_second_press_while_the_recovery_is_on_its_way_sends_nothing_more()
    {
        // With a stopped clock the message's four seconds pass only through Advance, so the state
        // in between can be checked for as long as needed.
        var clock = Clocks.Stopped();
        await using var app = await SessionHarness.Start(t => t.Faults.Set("Contrasena", Fault.Lag), clock);
        app.Town.Faults.LagTime = TimeSpan.FromMilliseconds(300);
        app.Services.Preferences.Set("idioma", "2");
        app.Services.Preferences.Save();
        var scene = await app.ShowLogin();
        await app.Tap("bOlvidadoContrasena");
        await app.Type("inputEmailRecuperar", "ane@arkenza.eus");
        var send = await app.Find<Button>("bEnviar");
        var box = await app.Find<TextBox>("inputEmailRecuperar");
        // Kept and not awaited: the command ends only after the message's time, which this test
        // moves on itself further down. Awaiting it here would wait for ever.
        var first = scene.Model.RecoverCommand.ExecuteAsync(null);
        // While it runs the button cannot be pressed, and Enter in the address does nothing.
        Assert.False(send.IsEffectivelyEnabled);
        box.RaiseEvent(new KeyEventArgs { RoutedEvent = InputElement.KeyDownEvent, Key = Key.Enter });
        // Nor while its message shows, for four seconds once the answer came.
        await app.Until(() => scene.Model.MessageShown, "the recovery's message");
        Assert.False(send.IsEffectivelyEnabled);
        // Moved only once the message shows: an earlier step would pass before the four seconds
        // begin to count.
        clock.Advance(TimeSpan.FromSeconds(4));
        await first;
        await app.Settle();
        Assert.Single(app.Town.Requests.To("Contrasena"));
    }

    [AvaloniaFact]
    public async Task The_recovery_opens_with_the_address_ready_for_typing()
    {
        await using var app = await SessionHarness.Start();
        app.Services.Preferences.Set("idioma", "2");
        app.Services.Preferences.Save();
        await app.ShowLogin();
        await app.Tap("bOlvidadoContrasena");
        // Nothing is tapped after the panel opens, so the focus can only come from opening it.
        Assert.True((await app.Find<TextBox>("inputEmailRecuperar")).IsFocused);
    }
}
