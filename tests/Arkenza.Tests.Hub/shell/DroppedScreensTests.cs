using System.Runtime.CompilerServices;
using Arkenza.DemoTown;
using Arkenza.Shell;
using Arkenza.Ui;
using Avalonia.Headless.XUnit;
using Avalonia.Threading;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Shell;

/// <summary>The screens the hub drops on a language change are let go, not kept alive by what they listened to.</summary>
public sealed class DroppedScreensTests
{
    private static readonly string[] Buttons =
        ["bNoticias", "bAgenda", "bForo", "bFarmacias", Screens.SurveyList, "bMensajeria", "bAvisos", "bTablon", "bRecintos", "bFlickr", "bCenso"];

    [AvaloniaFact]
    public async Task The_screens_dropped_by_a_language_change_are_collected()
    {
        await using var run = await ShellRun.Start("ane", "1", realTable: true);
        var dropped = await OpenAndWatch(run);
        Assert.Equal(Buttons.Length, dropped.Count);

        Assert.True(await run.Menu.Open(new Opening("bConfiguracion")));
        await run.Driver.Settle();
        await run.Tap("bEuskara");
        Assert.Equal("2", run.User.idioma);
        await run.Escape();
        Assert.True(run.Menu.AtHome);
        Assert.All(dropped.Keys, button => Assert.Null(run.Menu.ScreenOf(ScreenName(button))));

        await AllCollected(dropped);
    }

    [AvaloniaFact]
    public async Task A_logout_lets_the_old_scene_and_its_screens_go()
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = "1" });
        app.Services.User.m_webServerAddress = "";
        ShellRun.WithContent(Switches.Of(app.Town!, app.Town!.Home));
        var dropped = await SignInAndWatch(app);
        await app.Tap("bCerrarSesion");
        Assert.True(app.IsShown("PanelLogin"));

        await AllCollected(dropped);
    }

    // Signs in at the login screen, opens the screens and leaves the settings on show, ready for the logout.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<Dictionary<string, WeakReference>> SignInAndWatch(AppDriver app)
    {
        await app.Type("inputUsuario", "ane");
        await app.Type("inputPass", "ane2026");
        await app.Tap("bEntrar");
        var menu = await app.NextScene();
        var watched = new Dictionary<string, WeakReference>(StringComparer.Ordinal) { ["menu"] = new WeakReference(menu) };
        foreach (var button in Buttons.Append("bConfiguracion"))
        {
            Assert.True(await menu.Open(new Opening(button)), button);
            await app.Settle();
            watched[button] = new WeakReference(menu.CurrentScreen!);
            if (button != "bConfiguracion") menu.GoHome();
            await app.Settle();
        }
        return watched;
    }

    private static async Task AllCollected(Dictionary<string, WeakReference> watched)
    {
        var alive = watched.Keys.ToList();
        var rounds = 0;
        // A few collections at most: what the dispatcher still holds is let go by its jobs between two rounds.
        await Wait.Until(() =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            alive = [.. watched.Where(d => d.Value.IsAlive).Select(d => d.Key)];
            return alive.Count == 0 || ++rounds == 6;
        }, "the dropped screens to be collected");
        Assert.True(alive.Count == 0, "Still alive: " + string.Join(", ", alive));
    }

    // The screens are only touched here, so that no local of the test keeps one alive across the collections.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<Dictionary<string, WeakReference>> OpenAndWatch(ShellRun run)
    {
        var watched = new Dictionary<string, WeakReference>(StringComparer.Ordinal);
        foreach (var button in Buttons)
        {
            Assert.True(await run.Menu.Open(new Opening(button)), button);
            await run.Driver.Settle();
            watched[button] = new WeakReference(run.Menu.CurrentScreen!);
            run.Menu.GoHome();
            await run.Driver.Settle();
        }
        return watched;
    }

    private static string ScreenName(string button) => Screens.All(null!).First(r => r.Button == button).Screen;
}
