using Arkenza.DemoTown;
using Arkenza.Session;
using Arkenza.Shell;
using Arkenza.Ui;
using Avalonia.Headless.XUnit;
using Avalonia.Threading;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Shell;

/// <summary>Where the features meet: every screen of the table under one language change, and a logout mid-load.</summary>
public sealed class WholeAppTests
{
    // Screens that need more than a tap to show their content: the create form of alerts (staff only) and the
    // surveys' gate, whose list has a row of its own.
    private static readonly HashSet<string> Skipped = ["bCrearAvisos", "bEncuestas"];

    [AvaloniaFact]
    public async Task Every_screen_opened_in_Spanish_speaks_Basque_once_the_language_changes_in_settings()
    {
        await using var run = await ShellRun.Start("ane", "1", realTable: true);
        var buttons = Screens.All(SessionKit.From(run.Services)).Select(r => r.Button).Where(b => !Skipped.Contains(b)).Distinct().ToList();
        var opened = new List<string>();
        foreach (var button in buttons)
        {
            if (await Open(run, button)) opened.Add(button);
            run.Menu.GoHome();
        }
        // Every row of the table opens for a resident in the census.
        Assert.Equal(buttons, opened);

        Assert.True(await Open(run, "bConfiguracion"));
        await run.Tap("bEuskara");
        Assert.Equal("2", run.User.idioma);
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        var texts = run.Services.Texts;
        var basque = texts.BasqueTexts.Values.ToHashSet(StringComparer.Ordinal);
        // Captions that exist only in Spanish: any of them still on screen was set once and never again.
        var spanishOnly = texts.SpanishTexts
            .Where(e => e.Value.Length > 2 && texts.BasqueTexts.TryGetValue(e.Key, out var eu) && eu != e.Value && !basque.Contains(e.Value))
            .Select(e => e.Value).ToHashSet(StringComparer.Ordinal);
        var left = new List<string>();
        foreach (var button in opened)
        {
            await Open(run, button);
            left.AddRange(run.Driver.VisibleTexts().Where(spanishOnly.Contains).Select(t => button + ": " + t));
            run.Menu.GoHome();
        }
        left.AddRange(run.Driver.VisibleTexts().Where(spanishOnly.Contains).Select(t => "home: " + t));
        Assert.True(left.Count == 0, string.Join(Environment.NewLine, left));
    }

    [AvaloniaFact]
    public async Task A_logout_while_screens_still_load_leaves_nothing_of_the_resident_to_the_next_account()
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = "1" });
        app.Services.User.m_webServerAddress = "";
        ShellRun.WithContent(Switches.Of(app.Town!, app.Town!.Home));
        var town = app.Town!;
        var first = await SignIn(app, "ane", "ane2026", before: null);
        var ane = town.People.ByLogin("ane")!;
        var aneToken = app.Services.User.oAuthToken;

        // The answers to these screens come late: they are still waiting when the session ends.
        town.Faults.LagTime = TimeSpan.FromSeconds(2);
        town.Faults.Set("*", Fault.Lag);
        foreach (var button in new[] { "bMensajeria", "bAgenda", "bNoticias", "bForo" })
            first.OnClick(button);
        for (var wait = 0; wait < 100 && town.Requests.All.Count(c => c.Endpoint.StartsWith("Cargar", StringComparison.Ordinal)) < 3; wait++)
        {
            Dispatcher.UIThread.RunJobs();
            await Task.Delay(10, TestContext.Current.CancellationToken);
        }
        // The settings answer at once, so that their logout can be pressed.
        town.Faults.ClearAll();
        first.OnClick("bConfiguracion");
        for (var wait = 0; wait < 100 && !(app.IsShown("bCerrarSesion") && !app.IsShown("panelCargando")); wait++)
        {
            Dispatcher.UIThread.RunJobs();
            await Task.Delay(10, TestContext.Current.CancellationToken);
        }
        Assert.True(app.Services.Backend.InFlight > 0);
        var old = new[] { "messaging", "agenda", "news", "forum" }.Select(first.ScreenOf).ToList();
        Assert.All(old, Assert.NotNull);
        await app.Tap("bCerrarSesion");
        Assert.True(app.IsShown("PanelLogin"));
        Assert.DoesNotContain(app.VisibleTexts(), t => t.Contains(ane.Name, StringComparison.Ordinal));

        var sentBefore = town.Requests.All.Count;
        var second = await SignIn(app, "maite", "maite2026", before: first);
        Assert.NotSame(first, second);
        var user = app.Services.User;
        var maite = town.People.ByLogin("maite")!;
        Assert.Equal((maite.Id, maite.Name), (user.id, user.nombre));
        Assert.Contains(maite.Name, app.VisibleTexts());
        Assert.DoesNotContain(ane.Name, app.VisibleTexts());
        // The screens are made afresh for her (her inbox may well hold a message from the resident: that is hers).
        foreach (var button in new[] { "bMensajeria", "bAgenda", "bNoticias", "bForo" })
        {
            Assert.True(await second.Open(new Opening(button)));
            await app.Settle();
            Assert.DoesNotContain(second.CurrentScreen, old);
            second.GoHome();
        }
        // What the late answers of the old session might have started is not sent with her token.
        var later = town.Requests.All.Skip(sentBefore).Where(c => c.Token.Length > 0).ToList();
        Assert.NotEmpty(later);
        Assert.DoesNotContain(later, c => c.Token == aneToken);
    }

    private static async Task<bool> Open(ShellRun run, string button)
    {
        var opened = await run.Menu.Open(new Opening(button));
        await run.Driver.Settle();
        return opened;
    }

    private static async Task<Menu> SignIn(AppDriver app, string login, string pass, Menu? before)
    {
        await app.Type("inputUsuario", login);
        await app.Type("inputPass", pass);
        await app.Tap("bEntrar");
        for (var wait = 0; wait < 400 && (app.Window.CurrentScene is not Menu || app.Window.CurrentScene == before); wait++)
        {
            await Task.Delay(25, TestContext.Current.CancellationToken);
            await app.Settle();
        }
        var menu = Assert.IsType<Menu>(app.Window.CurrentScene);
        await app.Until(() => menu.Ready.IsCompleted);
        return menu;
    }
}
