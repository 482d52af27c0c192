/*
 * Runs the whole app from the sign-in form and checks the ways into the messages and incidents
 * screens and back out. Each test starts with SignedIn, which returns only once the home menu is
 * the current scene, so the taps that follow can rely on it. The tests then check which named
 * panels are shown, since layers lie on top of each other and must close one by one.
 */
using Arkenza.Platform;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Messaging;

/// <summary>The two screens opened from the whole app: the home bubble, the side entry, a push, and Back.</summary>
public sealed class MessagingAppTests
{
    private static async Task<AppDriver> SignedIn(string login, string pass, string language)
    {
        var app = await AppDriver.Start(new DriverOptions { Language = language });
        app.Services.User.m_webServerAddress = "";
        await app.Type("inputUsuario", login);
        await app.Type("inputPass", pass);
        await app.Tap("bEntrar");
        // Signing in finishes in the background, so the scene is polled up to 400 times with 25 ms
        // between, about ten seconds plus settling. If the menu never comes, the assert below
        // fails with the texts on screen, which tell where sign-in stopped.
        for (var wait = 0; wait < 400 && app.Window.CurrentScene is not Menu; wait++)
        {
            await Task.Delay(25, TestContext.Current.CancellationToken);
            await app.Settle();
        }
        Assert.True(app.Window.CurrentScene is Menu, string.Join(" | ", app.VisibleTexts()));
        return app;
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Messages_open_from_their_bubble_and_each_escape_closes_one_layer(string language)
    {
        await using var app = await SignedIn("ane", "ane2026", language);
        await app.Tap("bMensajeria");
        Assert.True(app.IsShown("panelMensajeria"));
        Assert.Contains("Obras en la calle Nagusia", app.VisibleTexts());
        await app.Tap("bMezuaRecibido-0");
        Assert.True(app.IsShown("mezuIrekia"));
        await app.Press(Key.Escape);
        Assert.False(app.IsShown("mezuIrekia"));
        // The first Escape must close only the opened message and leave the inbox beneath it.
        Assert.True(app.IsShown("panelMensajeria"));
        await app.Press(Key.Escape);
        Assert.False(app.IsShown("panelMensajeria"));
        Assert.True(app.IsShown("MenuBorobillas"));
    }

    [AvaloniaFact]
    public async Task Incidents_open_from_the_side_menu_and_the_back_arrow_returns_home()
    {
        await using var app = await SignedIn("ane", "ane2026", "2");
        await app.Tap("bMenu");
        await app.Tap("panelLateralIncidencias");
        Assert.True(app.IsShown("panelIncidencias"));
        Assert.Contains("Baldosa suelta", app.VisibleTexts());
        await app.Tap("bBerria");
        Assert.True(app.IsShown("incidenciaBerria"));
        // The same button name serves both layers: the first tap leaves the new incident form, the
        // second leaves the list for home.
        await app.Tap("bAtras");
        Assert.False(app.IsShown("incidenciaBerria"));
        await app.Tap("bAtras");
        Assert.True(app.IsShown("MenuBorobillas"));
    }

    [AvaloniaFact]
    public async Task A_message_push_opens_the_inbox()
    {
        await using var app = await SignedIn("ane", "ane2026", "2");
        var menu = (Menu)app.Window.CurrentScene!;
        // The push is handed straight to the menu's routing, and a true result is required before
        // the inbox is looked for.
        Assert.True(await menu.Route(new PushMessage("Mezu berria", "", 1)));
        await app.Settle();
        Assert.True(app.IsShown("panelMensajeria"));
        Assert.NotEmpty(app.Requests.To("GetMensajesUsuarioIdioma_Recibidos"));
    }
}
