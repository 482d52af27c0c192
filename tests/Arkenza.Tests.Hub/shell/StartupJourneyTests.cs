/*
 * Runs the whole app from the login scene into the hub and checks the journeys that cross scenes:
 * settings, language, change of town, registration, logout and the survey gate. SignedIn or the
 * guest buttons lead to a Menu scene, and OpenSettings then goes through the side menu. Accepting
 * a town replaces that Menu, so a test must keep the scene it had and pass it to NextScene before
 * it touches the new one. The town's request log tells which of the two towns was asked, and the
 * session's User tells where the app believes it is.
 */
using Arkenza.DemoTown;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Shell;

/// <summary>The whole app: the login scene, then the hub with the session's settings and survey gate.</summary>
public sealed class StartupJourneyTests
{
    /// <summary>
    /// The switches are set before the sign-in, so the hub is built with them. The language given
    /// here is that of the login scene; the session then takes the account's own. The caller owns
    /// the returned driver and must dispose of it.
    /// </summary>
    private static async Task<AppDriver> SignedIn(string login, string pass, string language = "2")
    {
        var app = await AppDriver.Start(new DriverOptions { Language = language });
        app.Services.User.m_webServerAddress = "";
        ShellRun.WithContent(global::Arkenza.DemoTown.Switches.Of(app.Town!, app.Town!.Home));
        await app.SignIn(login, pass);
        return app;
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task Settings_open_from_the_side_menu_and_logout_returns_to_the_login_scene(string language)
    {
        await using var app = await SignedIn("maite", "maite2026", language);
        Assert.True(app.IsShown("MenuBorobillas"));
        await app.Tap("bMenu");
        // The settings entry lies far down the side menu, so the menu is scrolled before the tap.
        await app.Scroll("menuPrincipal", 20);
        await app.Tap("panelLateralConfiguracion");
        Assert.True(app.IsShown("PanelConfiguracion"));
        // Settings hide the title bar while they are open; the check after Escape makes sure that
        // it comes back.
        Assert.False(app.IsShown("titlebar"));
        await app.Press(Key.Escape);
        Assert.True(app.IsShown("MenuBorobillas"));
        Assert.True(app.IsShown("titlebar"));

        await app.Tap("bMenu");
        await app.Scroll("menuPrincipal", 20);
        await app.Tap("panelLateralConfiguracion");
        await app.Tap("bCerrarSesion");
        Assert.True(app.IsShown("PanelLogin"));
    }

    /// <summary>
    /// Must be called from the home, where the menu button can be tapped. The check at its end
    /// makes a failed opening show here and not at a later tap.
    /// </summary>
    private static async Task OpenSettings(AppDriver app)
    {
        await app.Tap("bMenu");
        await app.Scroll("menuPrincipal", 20);
        await app.Tap("panelLateralConfiguracion");
        Assert.True(app.IsShown("PanelConfiguracion"));
    }

    private static Task<Menu> NextScene(AppDriver app, Menu before) => app.NextScene(before);

    [AvaloniaFact]
    public async Task Through_the_hub_a_resident_changes_language_flips_notifications_browses_the_other_town_and_returns_home()
    {
        await using var app = await SignedIn("maite", "maite2026");
        var user = app.Services.User;
        var town = app.Town!;
        var first = (Menu)app.Window.CurrentScene!;
        // The texts are read only once the scene is ready. The reference is kept because the
        // change of town below needs it to recognise the new scene.
        await app.Until(() => first.Ready.IsCompleted);
        // The session speaks the account's language, Spanish for her.
        Assert.True(app.VisibleTexts().Contains("Encuestas"), string.Join(" | ", app.VisibleTexts()));

        // The language: written at home, and the home already open speaks it at once.
        await OpenSettings(app);
        await app.Tap("bEuskara");
        // The change goes through a request to the town, so the session's language is awaited
        // before the request and the title are compared.
        await app.Until(() => user.idioma == "2", TimeSpan.FromSeconds(20));
        Assert.Equal("codID=" + user.id + "&idioma=2&oauth=" + Uri.EscapeDataString(user.oAuthToken), app.Requests.Last("set_idioma")!.RawQuery);
        Assert.Equal(("2", "Ezarpenak"), (user.idioma, app.Find<TextBlock>("tituloConfiguracion").Text));
        await app.Press(Key.Escape);
        Assert.True(app.IsShown("MenuBorobillas"));
        Assert.Contains("Inkestak", app.VisibleTexts());
        // Both checks are needed: the Basque word shows that the home was written again, and the
        // missing Spanish one that no old caption was left behind.
        Assert.DoesNotContain("Encuestas", app.VisibleTexts());

        // A refused notification write puts the switch back.
        await OpenSettings(app);
        var toggle = app.Find<ToggleSwitch>("bNotificaciones");
        // Read before the tap, so the test holds whichever way the account's switch stands.
        var was = toggle.IsChecked;
        town.Faults.Set("set_Notificaciones", Fault.Deny);
        await app.Tap("bNotificaciones");
        // One write did go out, so the unchanged switch below means that it was put back and not
        // that the tap missed.
        Assert.Single(app.Requests.To("set_Notificaciones"));
        Assert.Equal(was, toggle.IsChecked);
        // The session keeps the setting as text. Comparing with true also settles the switch's
        // third state, null, which counts as "0".
        Assert.Equal(was == true ? "1" : "0", user.notificaciones);
        // The fault would otherwise still refuse the notification write made later from the other
        // town.
        town.Faults.ClearAll();

        // Another town: a guest login there, and the main scene built again.
        await app.Tap("bPopUpPueblos");
        await app.Tap("bPueblo-1");
        await app.Tap("bAceptar");
        var other = await NextScene(app, first);
        var login = app.Requests.Last("LoginAppBateratua")!;
        // The account does not travel: the other town receives its own guest login, not maite's.
        Assert.Equal((town.Other, global::Arkenza.DemoTown.People.GuestLogin), (login.Site, login["usuario"]));
        // puebloPrincipal is 1 while another town is browsed and goes back to 0 at home.
        Assert.Equal((town.Other.MainPath, 1), (user.mainPath, user.puebloPrincipal));
        // Which of the two homes appears depends on the town's own switches, so either will do
        // here.
        Assert.True(app.IsShown("MenuBorobillas") || app.IsShown("MenuBorobillasTurismo"));

        // Browsing there, the switch is read at home and written at the town browsed.
        await OpenSettings(app);
        // Site is the town that received the request. Reading goes to Home and writing to Other,
        // so the two checks must not be merged into one.
        Assert.Equal(town.Home, app.Requests.Last("get_Notificaciones")!.Site);
        await app.Tap("bNotificaciones");
        Assert.Equal(town.Other, app.Requests.Last("set_Notificaciones")!.Site);
        Assert.Null(other.NoticeShown);

        // Accepting the town being browsed goes home with the stored login, in a new main scene again.
        await app.Tap("bAceptar");
        // The scene to compare with is now the other town's; passing the first one would let the
        // scene already on show count as the new one.
        await NextScene(app, other);
        login = app.Requests.Last("LoginAppBateratua")!;
        Assert.Equal((town.Home, "maite"), (login.Site, login["usuario"]));
        // The id in the session is looked up among the town's people, which proves that the real
        // account is back and not a guest.
        Assert.Equal((town.Home.MainPath, 0, "maite"), (user.mainPath, user.puebloPrincipal, town.People.ById(user.id)?.Login));
    }

    [AvaloniaFact]
    public async Task The_guest_changes_the_language_in_settings_and_the_top_bar_names_the_tourist_in_it()
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = "2" });
        app.Services.User.m_webServerAddress = "";
        Assert.Equal("Gonbidatua", app.Find<TextBlock>("textoInvitado").Text);
        await app.Tap("bInvitado");
        // The button's content is cast to text and would be null for any other kind of content,
        // which fails the comparison.
        Assert.Equal(("Gonbidatua", "Gonbidatu gisa sartu"),
            (app.Find<TextBlock>("tituloConfirmacionInv").Text, app.Find<Button>("bEntrarInvitado").Content as string));
        await app.Tap("bEntrarInvitado");
        await app.Until(() => app.Window.CurrentScene is Menu);
        Assert.Equal("Gonbidatua", app.Find<TextBlock>("txtusername").Text);

        await OpenSettings(app);
        await app.Tap("bCastellano");
        // A guest has no account to write to: the choice goes into the preferences of the device
        // and no request is sent.
        Assert.Empty(app.Requests.To("set_idioma"));
        Assert.Equal("1", app.Services.Preferences.Get("idioma"));
        await app.Press(Key.Escape);
        // The top bar was made in Basque before the change, so this shows that a home already
        // standing is written again.
        Assert.Equal("Invitado", app.Find<TextBlock>("txtusername").Text);
        Assert.Contains("Encuestas", app.VisibleTexts());
    }

    [AvaloniaFact]
    public async Task The_guest_browsing_the_other_town_who_chooses_to_register_registers_at_home()
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = "2" });
        var user = app.Services.User;
        user.m_webServerAddress = "";
        await app.Tap("bInvitado");
        await app.Tap("bEntrarInvitado");
        await app.Until(() => app.Window.CurrentScene is Menu);
        var first = (Menu)app.Window.CurrentScene!;
        await OpenSettings(app);
        await app.Tap("bPopUpPueblos");
        await app.Tap("bPueblo-1");
        await app.Tap("bAceptar");
        var other = await NextScene(app, first);
        Assert.Equal(app.Town!.Other.MainPath, user.mainPath);

        // Raises the prompt directly, with no member-only button pressed first.
        other.ShowRegistrationPrompt();
        await app.Settle();
        await app.Tap("bCrearCuenta");
        await app.Until(() => app.IsShown("panelRegistrarse"));
        // Choosing to register takes the session out of the town being browsed before the form is
        // used, so the account is made at home.
        Assert.Equal((app.Town.Home.MainPath, 0, ""), (user.mainPath, user.puebloPrincipal, user.oAuthToken));
        // The terms shown with the form are asked of the home town too, so the path in the session
        // is really the one in use.
        Assert.Equal(app.Town.Home, app.Requests.Last("getEULA")!.Site);
    }

    // Each account speaks its own language: ane Basque, maite Spanish; the town browsed gives its guest either home.
    [AvaloniaTheory]
    [InlineData("ane", "ane2026", true)]
    [InlineData("maite", "maite2026", false)]
    public async Task A_resident_browsing_the_other_town_is_never_offered_an_account_and_keeps_the_stored_sign_in(string login, string pass, bool touristThere)
    {
        await using var app = await SignedIn(login, pass);
        // Set on the other town alone and before the visit, so the home town's menu stays as it
        // was and the new scene is built with the chosen kind of home.
        global::Arkenza.DemoTown.Switches.Of(app.Town!, app.Town!.Other).menuTurista = touristThere;
        var user = app.Services.User;
        // Built on the app's own preferences and secrets, so it reads the sign-in that the app
        // itself stored.
        var store = new global::Arkenza.Session.SessionStore(app.Services.Preferences, app.Services.Secrets);
        var first = (Menu)app.Window.CurrentScene!;
        // The upload bubble is there at home, so its absence below comes from the visit and not
        // from the account.
        Assert.True(app.IsShown("bSubir"));
        await OpenSettings(app);
        await app.Tap("bPopUpPueblos");
        await app.Tap("bPueblo-1");
        await app.Tap("bAceptar");
        var other = await NextScene(app, first);
        Assert.Equal(1, user.puebloPrincipal);
        // The photos are sent for the home account: the bubble is gone while the other town is browsed.
        Assert.Equal(touristThere, app.IsShown("MenuBorobillasTurismo"));
        Assert.False(app.IsShown("bSubir"));
        // Passes when the plan has no such bubble and also when it has one that is not shown, so
        // the plan is checked as well as the control on screen.
        Assert.False(other.Plan.Bubbles.TryGetValue("bSubir", out var upload) && upload.Shown);
        app.Screenshot("shell-home-visiting");

        // Every member-only door there meets the other town's guest prompt, with no way to make an account.
        var kit = global::Arkenza.Session.SessionKit.From(app.Services);
        // The doors come from the hub's own table, so a row added later with the Prompt rule is
        // tested without a change here.
        foreach (var row in global::Arkenza.Shell.Screens.All(kit).Where(r => r.Guest == global::Arkenza.Shell.GuestRule.Prompt))
        {
            // The button's name is given as the message, so a failure inside the loop tells which
            // door it was.
            Assert.False(await other.Open(new global::Arkenza.Ui.Opening(row.Button)), row.Button);
            await app.Settle();
            Assert.Equal("panelRegistro", other.TopPopup);
            Assert.False(app.IsShown("bCrearCuenta"), row.Button);
            Assert.Equal(app.Services.Texts["lblRegistroVisita"], app.Find<TextBlock>("textoRegistro").Text);
            if (row.Button == "bMensajeria") app.Screenshot("shell-prompt-visiting");
            while (!other.AtHome || other.TopPopup is not null) await app.Press(Key.Escape);
            // Read again after each door, so a prompt that wiped or replaced the stored sign-in is
            // caught at the door that did it. With nothing stored the result is null and the check
            // fails.
            Assert.Equal(login, store.Read()?.usuario);
        }

        // Home again with the stored sign-in, which is still whole.
        await OpenSettings(app);
        // No town is picked this time: accepting the one being browsed leads home.
        await app.Tap("bAceptar");
        await NextScene(app, other);
        var back = app.Requests.Last("LoginAppBateratua")!;
        Assert.Equal((login, app.Town!.Home), (back["usuario"], back.Site));
        // The password is compared too, since signing in again at home needs both halves of what
        // is stored.
        Assert.Equal((login, pass), (store.Read()?.usuario, store.Read()?.pass));
        Assert.True(app.IsShown("bSubir"));
    }

    [AvaloniaFact]
    public async Task The_survey_gate_asks_for_the_phone_and_escape_goes_home()
    {
        await using var app = await SignedIn("miren", "miren2026");
        await app.Tap("bEncuestas");
        Assert.True(app.IsShown("contenidoVerificar"));
        // Opening the gate asks the town about the phone once; a second request would mean that
        // the gate ran twice.
        Assert.Single(app.Requests.To("getValidarTelefonoYValidado"));
        await app.Press(Key.Escape);
        Assert.False(app.IsShown("contenidoVerificar"));
        Assert.True(app.IsShown("MenuBorobillas"));
    }

    [AvaloniaFact]
    public async Task A_phone_verified_at_the_survey_gate_opens_the_surveys_with_the_notice_that_says_so_over_them()
    {
        await using var app = await SignedIn("miren", "miren2026");
        var menu = (Menu)app.Window.CurrentScene!;
        await app.Tap("bEncuestas");
        await app.Type("inputNumero", "600555666");
        await app.Tap("bEnviarSMS");
        // Takes the newest SMS and the first word in it made of exactly six ASCII digits. A
        // nine-digit phone number is passed over, and so would be a code with a full stop stuck to
        // it, which is seven characters long.
        var code = app.Town!.Outbox.Items.Last(i => i.Kind == "sms").Text.Split(' ').First(w => w.Length == 6 && w.All(char.IsAsciiDigit));
        // Sending the SMS leaves a notice on top, which has to be closed before the code can be
        // typed.
        await app.Tap("bCerrarAviso");
        await app.Type("inputCodigo", code);
        await app.Tap("bVerificar");
        Assert.Equal(menu.ScreenOf("surveys"), menu.CurrentScreen);
        // Without this check the line above would also pass if the surveys had never been made, as
        // both sides would be null.
        Assert.NotNull(menu.CurrentScreen);
        Assert.False(app.IsShown("contenidoVerificar"));
        Assert.Equal("Zure telefonoa egiaztatuta dago.", app.Find<TextBlock>("textoAviso").Text);
        // The text alone could be set on a hidden notice, so it must also be on show, over the
        // surveys that have just opened.
        Assert.True(app.IsShown("textoAviso"));
    }
}
