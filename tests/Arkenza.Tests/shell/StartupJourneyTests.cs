/*
 * Drives the app from the login form onwards, typing real credentials instead of filling the
 * session by hand. SignedIn starts the driver, submits the form and returns once the hub menu is
 * the current scene; each test then works from there by control name and disposes the app itself.
 */
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Shell;

/// <summary>The whole app: the login scene, then the hub with the session's settings and survey gate.</summary>
public sealed class StartupJourneyTests
{
    private static async Task<AppDriver> SignedIn(string login, string pass, string language = "2")
    {
        var app = await AppDriver.Start(new DriverOptions { Language = language });
        app.Services.User.m_webServerAddress = "";
        ShellRun.WithContent(global::Arkenza.DemoTown.Switches.Of(app.Town!, app.Town!.Home));
        await app.Type("inputUsuario", login);
        await app.Type("inputPass", pass);
        await app.Tap("bEntrar");
        // Waits up to 400 rounds of 25 ms, at least ten seconds in all, and stops as soon as the
        // menu appears.
        for (var wait = 0; wait < 400 && app.Window.CurrentScene is not Menu; wait++)
        {
            await Task.Delay(25, TestContext.Current.CancellationToken);
            await app.Settle();
        }
        // On failure the message lists the texts on screen, which shows where the login got stuck.
        Assert.True(app.Window.CurrentScene is Menu, string.Join(" | ", app.VisibleTexts()));
        return app;
    }

    /// <summary>
    /// Controls are found by name and not by caption, so the same steps serve both languages.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task Settings_open_from_the_side_menu_and_logout_returns_to_the_login_scene(string language)
    {
        await using var app = await SignedIn("maite", "maite2026", language);
        Assert.True(app.IsShown("MenuBorobillas"));
        await app.Tap("bMenu");
        await app.Scroll("menuPrincipal", 20);
        await app.Tap("panelLateralConfiguracion");
        Assert.True(app.IsShown("PanelConfiguracion"));
        Assert.False(app.IsShown("titlebar"));
        await app.Press(Key.Escape);
        Assert.True(app.IsShown("MenuBorobillas"));
        Assert.True(app.IsShown("titlebar"));

        // Settings are opened a second time, which also checks that closing them with Escape left
        // the side menu usable.
        await app.Tap("bMenu");
        await app.Scroll("menuPrincipal", 20);
        await app.Tap("panelLateralConfiguracion");
        await app.Tap("bCerrarSesion");
        Assert.True(app.IsShown("PanelLogin"));
    }

    [AvaloniaFact]
    public async Task The_survey_gate_asks_for_the_phone_and_escape_goes_home()
    {
        await using var app = await SignedIn("miren", "miren2026");
        await app.Tap("bEncuestas");
        Assert.True(app.IsShown("contenidoVerificar"));
        // Exactly one request is expected: none would mean the gate never asked the town, two that
        // it asked twice.
        Assert.Single(app.Requests.To("getValidarTelefonoYValidado"));
        await app.Press(Key.Escape);
        Assert.False(app.IsShown("contenidoVerificar"));
        Assert.True(app.IsShown("MenuBorobillas"));
    }
}
