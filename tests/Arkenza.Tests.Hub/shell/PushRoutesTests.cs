/*
 * Follows tapped notifications to the real screens instead of recording ones, at a first opening
 * and later, over other layers, for a guest, and across a change of town. Most tests start a
 * ShellRun with the real table, then find the visible view by its type. The town switch needs the
 * whole app through AppDriver, because accepting a town replaces the main scene and its poll. Demo
 * data read from the town supplies the codes and titles, so what is delivered and what is expected
 * come from the same items.
 */
using Arkenza.Agenda;
using Arkenza.DemoTown;
using Arkenza.DemoTown.News;
using Arkenza.Messaging;
using Arkenza.News;
using Arkenza.Notices.Alerts;
using Arkenza.Surveys;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Shell;

/// <summary>Tapped notifications open the app's own screens, through the real table, before and after a first opening.</summary>
public sealed class PushRoutesTests
{
    /// <summary>
    /// Gives null when no such view is in sight, so callers can poll it. The visibility test passes
    /// over a screen that is still in the tree but hidden by itself or by a parent.
    /// </summary>
    private static T? Find<T>(ShellRun run) where T : Control =>
        run.Driver.Window.GetVisualDescendants().OfType<T>().FirstOrDefault(v => v.IsEffectivelyVisible);

    /// <summary>
    /// Clears the log first, so what it holds afterwards was caused by this notification. It
    /// returns right after the tap, and the caller must wait for the screen to appear.
    /// </summary>
    private static async Task Tap(ShellRun run, string title, int id)
    {
        run.Town.Requests.Clear();
        Assert.Equal(1, PushServer.Of(run.Town).Deliver(title, "", id));
        await run.Until(() => run.Menu.Banner?.Title == title);
        await run.Tap("bNotificacion");
    }

    /// <summary>
    /// Escape closes one layer at a time, an article before its list for instance, so the loop
    /// spares callers from knowing how deep they are.
    /// </summary>
    private static async Task Home(ShellRun run)
    {
        while (!run.Menu.AtHome) await run.Escape();
        await run.Driver.Settle();
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task Each_kind_of_notification_opens_its_screen(string language)
    {
        await using var run = await ShellRun.Start("ane", language, push: true, realTable: true);
        await run.Until(() => PushServer.Of(run.Town).Devices.Count == 1);
        // Published items with no agent and no schedule, oldest first, so index 0 and index ^1 are
        // the two ends of the list and give the two openings different articles.
        var news = NewsTown.Of(run.Town, run.Town.Home).Items
            .Where(n => n.Published && n.Agent.Length == 0 && n.ScheduledAt is null).OrderBy(n => n.Date).ToList();

        // News, before the screen was ever opened: one load, carrying the item, opens its article.
        run.User.ezabatuNotif = true;
        await Tap(run, "Albistea: " + news[0].TitleEu, news[0].Code);
        await run.Until(() => Find<Albisteak>(run)?.CurrentLayer is ArticleView);
        var article = (ArticleView)Find<Albisteak>(run)!.CurrentLayer!;
        // The notification's title was in Basque in both cases, but the article follows the
        // session's language.
        Assert.Contains(language == "1" ? news[0].TitleEs : news[0].TitleEu, article.FindControl<SelectableTextBlock>("Titulo")!.Text);
        var lists = run.Town.Requests.To("CargarNoticiasByAgente").Select(r => r.RawQuery).ToList();
        Assert.NotEmpty(lists);
        // Different list requests may go out, but the same query sent twice would make the
        // distinct count smaller than the total and so reveal a second load.
        Assert.Equal(lists.Distinct().Count(), lists.Count);
        // The flag was set to true just before the tap, so false here can only come from this
        // route.
        Assert.False(run.User.ezabatuNotif);
        await Home(run);

        // And once the screen stands, another item.
        await Tap(run, "Noticia: " + news[^1].TitleEs, news[^1].Code);
        // An article may still be open from before, so the wait checks the title as well as the
        // kind of layer.
        await run.Until(() => Find<Albisteak>(run)?.CurrentLayer is ArticleView a
            && a.FindControl<SelectableTextBlock>("Titulo")!.Text!.Contains(language == "1" ? news[^1].TitleEs : news[^1].TitleEu));
        await Home(run);

        // An agenda event at the agenda's first opening opens too.
        var concert = run.Town.State.Section<Arkenza.DemoTown.Agenda.AgendaData>("agenda", () => throw new InvalidOperationException())
            .Events.First(e => e.Site == run.Town.Home.Key && e.Title1 == "Concierto de otoño");
        await Tap(run, "Agenda: " + concert.Title2, concert.Code);
        await run.Until(() => Find<AgendaScreen>(run)?.Detail?.Code == concert.Code.ToString());
        // Tap cleared the log, so Single() means the event was fetched once, even though this is
        // also the agenda's first opening.
        Assert.Equal(concert.Code.ToString(), run.Town.Requests.To("CargarEventoByCod").Single()["codevento"]);
        await Home(run);

        // Alerts: only "Komunikazioa" is trimmed.
        await Tap(run, " Komunikazioa: ura", 0);
        await run.Until(() => Find<Avisos>(run) is not null);
        await Home(run);

        // Surveys go through their gate and leave the stored preferences as they were.
        run.User.ezabatuNotif = true;
        await Tap(run, "Inkesta berria", 0);
        await run.Until(() => Find<Inkestak>(run) is not null);
        // The survey route leaves the flag alone, unlike the news route above and the messages
        // below.
        Assert.True(run.User.ezabatuNotif);
        await Home(run);

        // Anything else opens the messages.
        run.User.ezabatuNotif = true;
        await Tap(run, "Mezu berria", 3);
        await run.Until(() => Find<Mezularitza>(run) is not null);
        Assert.False(run.User.ezabatuNotif);
        await Home(run);
    }

    [AvaloniaFact]
    public async Task Notifications_still_come_after_a_town_switch_and_after_the_return_home()
    {
        await using var app = await AppDriver.Start();
        var town = app.Town!;
        var push = PushServer.Of(town);
        // Set before the sign-in, since the main scene starts polling as soon as it is there.
        push.PollWait = TimeSpan.FromMilliseconds(300);
        ShellRun.WithContent(global::Arkenza.DemoTown.Switches.Of(town, town.Home));
        var menu = await app.SignIn("ane", "ane2026");
        await app.Until(() => push.Devices.Count == 1);

        // Each main scene polls for itself: the one it replaced stops its own poll only.
        async Task<Arkenza.Shell.Menu> Accept(Arkenza.Shell.Menu before, int devices)
        {
            // The device total expected afterwards also picks the path: with 2 the other town is
            // chosen first, while with 3 the accept button alone leads home from the town being
            // browsed.
            await app.Tap("bMenu");
            await app.Scroll("menuPrincipal", 20);
            await app.Tap("panelLateralConfiguracion");
            if (devices == 2)
            {
                await app.Tap("bPopUpPueblos");
                await app.Tap("bPueblo-1");
            }
            await app.Tap("bAceptar");
            var next = await app.NextScene(before);
            // A new main scene registers a device of its own and the earlier ones stay listed, so
            // the count goes 1, 2, 3.
            await app.Until(() => push.Devices.Count == devices);
            return next;
        }
        async Task Delivered(Arkenza.Shell.Menu scene, string title)
        {
            push.Deliver(title, "", 0);
            // Looks at the banner of the scene passed in, so an older scene still polling could
            // not satisfy the wait.
            await app.Until(() => scene.Banner?.Title == title);
            await app.Tap("bNotificacion");
            // The null check is needed because two nulls would compare as equal before the screen
            // is made.
            await app.Until(() => scene.CurrentScreen is not null && scene.CurrentScreen == scene.ScreenOf("alerts"));
            // Leaves the alerts, so that the next Accept finds the menu button of the home.
            await app.Press(Avalonia.Input.Key.Escape);
        }

        var other = await Accept(menu, 2);
        Assert.Equal(town.Other.MainPath, app.Services.User.mainPath);
        await Delivered(other, "Aviso: ura");
        var home = await Accept(other, 3);
        Assert.Equal(town.Home.MainPath, app.Services.User.mainPath);
        await Delivered(home, "Aviso: ura berriro");
    }

    [AvaloniaTheory]
    [InlineData("popup")]
    [InlineData("question")]
    [InlineData("wait")]
    [InlineData("phone")]
    public async Task A_banner_over_any_layer_takes_the_tap_and_opens_its_screen(string cover)
    {
        await using var run = await ShellRun.Start("miren", "2", push: true, realTable: true);
        await run.Until(() => PushServer.Of(run.Town).Devices.Count == 1);
        // A task that stays unfinished keeps the waiting layer up for as long as the test needs
        // it.
        var never = new TaskCompletionSource<bool>();
        switch (cover)
        {
            case "popup":
                run.Menu.OnClick("bInfoApp");
                break;
            case "question":
                // The question is never answered here, so its task is dropped; awaiting it would
                // stop the test before the banner comes.
                _ = run.Menu.Confirm("?");
                break;
            case "wait":
                _ = run.Menu.WhileWaiting(never.Task);
                break;
            case "phone":
                // The resident miren has no verified phone, so the surveys button stops at the
                // phone check, and that check becomes the cover.
                await run.Tap("bEncuestas");
                await run.Until(() => run.Driver.IsShown("contenidoVerificar"));
                break;
        }
        await run.Driver.Settle();
        // Makes sure that a cover is really up; without it the test could pass with nothing under
        // the banner.
        Assert.True(run.Menu.TopPopup is not null || run.Menu.IsWaiting || run.Driver.IsShown("contenidoVerificar"));

        run.Town.Requests.Clear();
        Assert.Equal(1, PushServer.Of(run.Town).Deliver("Aviso: ur-mozketa", "Bihar 9:00etatik 12:00etara.", 0));
        await run.Until(() => run.Menu.Banner is not null);
        run.Screenshot("push-banner-over-" + cover);
        await run.Tap("bNotificacion");
        await run.Until(() => Find<Avisos>(run) is not null);
        Assert.Equal(run.Menu.ScreenOf("alerts"), run.Menu.CurrentScreen);
        Assert.Null(run.Menu.TopPopup);
        Assert.False(run.Menu.IsWaiting);
        Assert.False(run.Driver.IsShown("contenidoVerificar"));
        // Back from there is the home, with nothing of what lay under the banner left over it.
        await run.Escape();
        Assert.True(run.Menu.AtHome);
        Assert.False(run.Driver.IsShown("contenidoVerificar"));
        // Ends the pending task so that the wait started above can finish before the run is
        // disposed; in the other cases nothing was waiting on it.
        never.SetResult(true);
    }

    [AvaloniaFact]
    public async Task The_guest_tapping_a_message_notification_meets_the_prompt_and_comes_home()
    {
        await using var run = await ShellRun.Start("invitado", "2", realTable: true);
        // Starts from an open screen, so the test also shows what becomes of that screen when the
        // prompt appears.
        await run.Tap("bAgenda");
        Assert.False(await run.Menu.Route(new Arkenza.Platform.PushMessage("Mezu berria", "", 1)));
        Assert.Equal("panelRegistro", run.Menu.TopPopup);
        Assert.Null(Find<Mezularitza>(run));
        // One Escape is enough to be home, so Route had already left the agenda when it raised the
        // prompt.
        await run.Escape();
        Assert.True(run.Menu.AtHome);
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task The_guests_prompt_over_the_agenda_closes_onto_the_agenda(string language)
    {
        await using var run = await ShellRun.Start("invitado", language, realTable: true);
        var walk = run.Town.State.Section<Arkenza.DemoTown.Agenda.AgendaData>("agenda", () => throw new InvalidOperationException())
            .Events.First(e => e.Site == run.Town.Home.Key && e.Title1 == "Paseo guiado por la ría");
        await run.Tap("bAgenda");
        await run.Until(() => Find<AgendaScreen>(run) is not null);
        Find<AgendaScreen>(run)!.OpenEvent(new itemEvento { codigo = walk.Code.ToString(), color = "#0B6B53" });
        // The detail and its sign-up button are both awaited, because the tap that follows needs
        // the button on screen.
        await run.Until(() => Find<AgendaScreen>(run)?.Detail?.Code == walk.Code.ToString() && run.Shown("bPopUpApuntarse"));

        await run.Tap("bPopUpApuntarse");
        Assert.Equal("panelRegistro", run.Menu.TopPopup);
        await run.Escape();
        Assert.Null(run.Menu.TopPopup);
        // This prompt was raised from inside the agenda, so closing it must uncover the same
        // event, not the home.
        Assert.Equal(walk.Code.ToString(), Find<AgendaScreen>(run)?.Detail?.Code);

        // The prompt is raised a second time to try its other way out, the button instead of
        // Escape.
        await run.Tap("bPopUpApuntarse");
        Assert.Contains(language == "1" ? "Ahora no" : "Orain ez", run.Driver.VisibleTexts());
        run.Screenshot("registration-prompt-agenda");
        await run.Tap("bAtrasRegistro");
        Assert.Null(run.Menu.TopPopup);
        Assert.NotNull(Find<AgendaScreen>(run)?.Detail);

        // A member-only door taken from a screen leaves it: the prompt then closes onto the home.
        run.Menu.OnClick("bTablon");
        Assert.Equal("panelRegistro", run.Menu.TopPopup);
        // The screen is gone while the prompt is still up, and that is why the Escape below lands
        // on the home.
        Assert.Null(run.Menu.CurrentScreen);
        await run.Escape();
        Assert.True(run.Menu.AtHome);
    }
}
