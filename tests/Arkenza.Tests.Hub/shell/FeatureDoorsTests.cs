/*
 * Drives the app's own screen table through a headless window and checks who gets past which door:
 * a resident to the screen, an unverified one to the phone check, the guest to the registration
 * prompt. Each test starts its own run, taps controls by name, then reads the menu's state, the
 * visible controls and the demo town's request log, which shows what was or was not asked for. The
 * two find helpers at the end see visible controls only, so a null from them means "not on show",
 * not "never made". The scene language test starts at the login screen instead and lets the
 * account's language win.
 */
using Arkenza.Surveys;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Shell;

/// <summary>Features open from their home bubble through the app's own table, and Back returns home.</summary>
public sealed class FeatureDoorsTests
{
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Surveys_open_from_the_home_through_the_phone_gate_and_escape_returns(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bEncuestas");
        // The wait ends when the survey screen is visible, not when it is made.
        await run.Until(() => FindSurveys(run) is not null);
        Assert.NotNull(FindSurveys(run));
        // This resident passes the gate without seeing it, so the request log is where its check
        // can be observed.
        Assert.Contains(run.Town.Requests.All, c => c.Endpoint == "getValidarTelefonoYValidado");
        run.Driver.Screenshot("shell-surveys-open");
        await run.Driver.Press(Key.Escape);
        await run.Driver.Settle();
        Assert.True(run.Driver.IsShown("bEncuestas"));
    }

    [AvaloniaFact]
    public async Task The_phone_check_comes_before_the_survey_list_from_the_side_entry_too()
    {
        // Each account runs in its own block, so one run is disposed before the next one starts.
        await using (var run = await ShellRun.Start("ane", "1", realTable: true))
        {
            await run.Tap("bMenu");
            await run.Tap("panelLateralEncuestas");
            // The wait needs the list request as well as the screen: with the request not yet
            // logged, its index below would be -1 and the order check would fail.
            await run.Until(() => FindSurveys(run) is not null && run.Town.Requests.To("CargarTablaEncuestas").Count > 0);
            var order = run.Town.Requests.All.Select(c => c.Endpoint).ToList();
            // IndexOf gives -1 for an endpoint that was never called, and -1 is smaller than every
            // real index. The ">= 0" keeps a missing phone check from passing: with the check at 5
            // and the list at 7 the line holds, with the check missing it fails.
            Assert.True(order.IndexOf("getValidarTelefonoYValidado") is >= 0 and var check && check < order.IndexOf("CargarTablaEncuestas"));
        }
        // An unverified resident meets the phone check and no list is asked for.
        await using (var miren = await ShellRun.Start("miren", "1", realTable: true))
        {
            await miren.Tap("bEncuestas");
            await miren.Until(() => miren.Driver.IsShown("bEnviarSMS"));
            Assert.Null(FindSurveys(miren));
            Assert.Empty(miren.Town.Requests.To("CargarTablaEncuestas"));
        }
        // The guest meets the registration prompt.
        await using (var guest = await ShellRun.Start("invitado", "1", realTable: true))
        {
            await guest.Tap("bEncuestas");
            // For the guest the gate answers with the prompt, so the wait is on the top popup and
            // not on a screen.
            await guest.Until(() => guest.Menu.TopPopup == "panelRegistro");
            Assert.Null(FindSurveys(guest));
            Assert.Empty(guest.Town.Requests.To("CargarTablaEncuestas"));
        }
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_forum_opens_from_its_bubble_and_its_side_entry_and_the_guest_meets_the_prompt(string language)
    {
        await using (var run = await ShellRun.Start("ane", language, realTable: true))
        {
            await run.Tap("bForo");
            await run.Until(() => Find<Arkenza.Forum.Foroa_Script>(run) is not null);
            Assert.NotEmpty(run.Town.Requests.To("cargarTemasForo"));
            run.Driver.Screenshot("shell-forum-open");
            await run.Driver.Press(Key.Escape);
            // The home has to be back before the menu button is tapped for the second way in.
            await run.Until(() => run.Driver.IsShown("bForo"));
            await run.Tap("bMenu");
            await run.Tap("panelLateralForo");
            // The forum was already opened once in this run. The helper counts visible controls
            // only, so a forum left hidden by Escape cannot end this wait early.
            await run.Until(() => Find<Arkenza.Forum.Foroa_Script>(run) is not null);
        }
        await using (var guest = await ShellRun.Start("invitado", language, realTable: true))
        {
            // Counted after the start and before the first tap, so the comparison at the end
            // covers just what the two taps cause.
            var before = guest.Town.Requests.To("cargarTemasForo").Count;
            // The first tap shows the forum's panel under the prompt; later ones the prompt alone. Nothing is loaded.
            await guest.Tap("bForo");
            Assert.Equal("panelRegistro", guest.Menu.TopPopup);
            Assert.NotNull(Find<Arkenza.Forum.Foroa_Script>(guest));
            await guest.Driver.Press(Key.Escape);
            // One Escape takes away the prompt and the forum under it together. The media screen
            // behaves differently and stays behind.
            Assert.True(guest.Menu.AtHome);
            await guest.Tap("bForo");
            Assert.Equal("panelRegistro", guest.Menu.TopPopup);
            Assert.Null(Find<Arkenza.Forum.Foroa_Script>(guest));
            Assert.Equal(before, guest.Town.Requests.To("cargarTemasForo").Count);
        }
    }

    [AvaloniaFact]
    public async Task Places_routes_and_the_weather_open_from_their_rings_on_the_one_map()
    {
        await using var run = await ShellRun.Start("ane", "1", realTable: true);
        await run.Tap("bSitiosMenu");
        await run.Tap("bAlojamientos");
        await run.Until(() => Find<Arkenza.Maps.Sitios>(run) is not null);
        // The category travels as "codtipositio": lodgings ask for "2", bars and restaurants below
        // for "3".
        Assert.Equal("2", run.Town.Requests.Last("CargarSitios")!["codtipositio"]);
        run.Driver.Screenshot("shell-places-open");
        await run.Driver.Press(Key.Escape);
        await run.Until(() => run.Driver.IsShown("bSitiosMenu"));
        await run.Tap("bSitiosMenu");
        await run.Tap("bHosteleria");
        // The wait is on the request and not on the screen, because the same screen type serves
        // both categories and finding it would not tell which one was loaded.
        await run.Until(() => run.Town.Requests.Last("CargarSitios")!["codtipositio"] == "3");
        await run.Driver.Press(Key.Escape);
        await run.Until(() => run.Driver.IsShown("bInformacion"));
        await run.Tap("bInformacion");
        await run.Tap("bTiempo");
        await run.Until(() => Find<Arkenza.Maps.Tiempo>(run) is not null);
        run.Driver.Screenshot("shell-weather-open");
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_guest_meets_the_prompt_at_every_member_only_door_and_comes_home(string language)
    {
        await using var run = await ShellRun.Start("invitado", language, realTable: true);
        // The doors come from the table itself, so a row that gains the prompt rule is tried by
        // the loop without a change here.
        var doors = Arkenza.Shell.Screens.All(Arkenza.Session.SessionKit.From(run.Services))
            .Where(r => r.Guest == Arkenza.Shell.GuestRule.Prompt).ToList();
        // This is a lower bound: these eight must be among the doors, and others may be too, such
        // as "bSubir", which is checked at the end.
        Assert.Superset(new HashSet<string> { "bMensajeria", "bCenso", "bRecintos", "bIncidencias", "bTablon", "bAgentes", "bDocumentacion", "bForo" },
            doors.Select(r => r.Button).ToHashSet());
        // The surveys' gate makes its own check.
        foreach (var button in doors.Select(r => r.Button).Append("bEncuestas"))
        {
            var before = run.Town.Requests.All.Count;
            // The click goes straight to the menu, since a door such as "bCenso" sits inside a
            // ring and could not be tapped from the home without opening that ring first.
            run.Menu.OnClick(button);
            await run.Driver.Settle();
            Assert.True(run.Menu.TopPopup == "panelRegistro", button);
            // The forum's and the media form's first opening shows their panel under the prompt, loading nothing;
            // every other door leaves the home hidden under it.
            var door = doors.FirstOrDefault(r => r.Button == button);
            // The surveys' button is appended and has no row in the list, so its door is null, the
            // pattern does not match and no screen is expected under the prompt.
            var under = door is { PromptOverFirstOpening: true } ? run.Menu.ScreenOf(door.Screen) : null;
            Assert.Equal(under, run.Menu.CurrentScreen);
            Assert.False(run.Driver.IsShown("MenuBorobillas"), button);
            Assert.Equal(before, run.Town.Requests.All.Count);
            await run.Driver.Press(Key.Escape);
            Assert.Null(run.Menu.TopPopup);
            // Over the media screen the prompt only closes; every other door comes home.
            if (door is { StaysUnderPromptAs: not null })
            {
                Assert.Equal(under, run.Menu.CurrentScreen);
                // The first Escape removed the prompt and left the screen, so a second one is
                // needed to reach the home before the next door is tried.
                await run.Driver.Press(Key.Escape);
            }
            Assert.True(run.Menu.AtHome, button);
            Assert.Null(run.Menu.CurrentScreen);
            Assert.True(run.Driver.IsShown("MenuBorobillas"), button);
        }
        // After the loop a screen exists just for the doors that open under their first prompt;
        // for the others the prompt came without their screen being made.
        Assert.All(doors, r => Assert.Equal(r.PromptOverFirstOpening, run.Menu.ScreenOf(r.Screen) is not null));
        // Sorted by name, so the order of the rows in the table does not matter.
        Assert.Equal(["bForo", "bSubir"], doors.Where(r => r.PromptOverFirstOpening).Select(r => r.Button).Order());
    }

    /// <summary>
    /// The last value picks the way out: the prompt's own button in one language, Escape in the
    /// other. Both must end in the same place.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "Ahora no", true)]
    [InlineData("2", "Orain ez", false)]
    public async Task The_guest_who_closes_the_prompt_over_the_first_media_form_stays_on_the_media_screen(string language, string back, bool byButton)
    {
        await using var guest = await ShellRun.Start("invitado", language, realTable: true);
        // The first tap lays the prompt over the media screen, whose form the guest may not fill.
        await guest.Tap("bSubir");
        Assert.Equal("panelRegistro", guest.Menu.TopPopup);
        // Kept so that the check after closing can prove it is the same instance, not a new media
        // screen.
        var media = Find<Arkenza.Media.Multimedia>(guest);
        Assert.NotNull(media);
        Assert.False(guest.Driver.IsShown("subirMultimedia"));
        Assert.Equal(back, guest.Driver.Find<Avalonia.Controls.Button>("bAtrasRegistro").Content?.ToString());
        guest.Screenshot("registration-prompt-over-media");
        if (byButton) await guest.Tap("bAtrasRegistro");
        else await guest.Driver.Press(Key.Escape);
        await guest.Driver.Settle();
        // Closing it leaves the guest on the media screen, not at home, with the photo albums read.
        Assert.Null(guest.Menu.TopPopup);
        Assert.Same(media, guest.Menu.CurrentScreen);
        Assert.False(guest.Menu.AtHome);
        Assert.False(guest.Driver.IsShown("subirMultimedia"));
        await guest.Driver.Settle();
        Assert.True(guest.Driver.IsShown("listaFotos"));
        guest.Screenshot("media-after-the-prompt");
        // Escape there leaves the screen; a later tap meets the prompt alone, which closes onto the home.
        await guest.Driver.Press(Key.Escape);
        Assert.True(guest.Menu.AtHome);
        await guest.Tap("bSubir");
        Assert.Equal("panelRegistro", guest.Menu.TopPopup);
        Assert.Null(guest.Menu.CurrentScreen);
        Assert.False(guest.Driver.IsShown("MenuBorobillas"));
        await guest.Driver.Press(Key.Escape);
        Assert.True(guest.Menu.AtHome);
        Assert.True(guest.Driver.IsShown("MenuBorobillas"));
    }

    [AvaloniaTheory]
    [InlineData("bSubir", "1")]
    [InlineData("bSubir", "2")]
    [InlineData("bForo", "1")]
    [InlineData("bForo", "2")]
    public async Task The_screen_under_the_guests_first_prompt_shows_no_wait_for_what_it_never_asks(string door, string language)
    {
        await using var guest = await ShellRun.Start("invitado", language, realTable: true);
        await guest.Tap(door);
        // Settling comes first, so a wait look that is still up is one that stays, not one in
        // passing.
        await guest.Driver.Settle();
        Assert.Equal("panelRegistro", guest.Menu.TopPopup);
        Assert.NotNull(guest.Menu.CurrentScreen);
        guest.Screenshot($"under-the-first-prompt-{door}");
        // Nothing is asked for the guest there, so nothing may look as though it were on its way.
        Assert.False(Arkenza.Tests.Whole.WholeRun.Waiting(guest), $"{door} keeps a wait look up under the prompt with nothing asked.");
    }

    /// <summary>
    /// A screen the guest has opened once stays opened for the run: a language change, which makes the hidden
    /// screens anew, does not bring the screen back under the prompt at the next tap.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("bForo", "1", "bEuskara", "2")]
    [InlineData("bSubir", "2", "bCastellano", "1")]
    public async Task After_a_language_change_the_guests_later_tap_meets_the_prompt_alone(string door, string language, string other, string changed)
    {
        await using var guest = await ShellRun.Start("invitado", language, realTable: true);
        await guest.Tap(door);
        Assert.Equal("panelRegistro", guest.Menu.TopPopup);
        Assert.NotNull(guest.Menu.CurrentScreen);
        await guest.Driver.Press(Key.Escape);
        // The two doors differ here: the forum is home after one Escape, while the media screen
        // outlives the prompt and needs another.
        if (!guest.Menu.AtHome) await guest.Driver.Press(Key.Escape);
        Assert.True(guest.Menu.AtHome);

        guest.Menu.OnClick("bConfiguracion");
        await guest.Driver.Settle();
        await guest.Tap(other);
        Assert.Equal(changed, guest.Services.User.idioma);
        await guest.Driver.Press(Key.Escape);
        Assert.True(guest.Menu.AtHome);

        // Taken after the language change, so requests made by the change itself do not count
        // against the tap.
        var before = guest.Town.Requests.All.Count;
        await guest.Tap(door);
        Assert.Equal("panelRegistro", guest.Menu.TopPopup);
        Assert.Null(guest.Menu.CurrentScreen);
        Assert.False(guest.Driver.IsShown("MenuBorobillas"));
        Assert.Equal(before, guest.Town.Requests.All.Count);
        await guest.Driver.Press(Key.Escape);
        Assert.True(guest.Menu.AtHome);
        Assert.True(guest.Driver.IsShown("MenuBorobillas"));
    }

    /// <summary>
    /// Takes the first control of the type in the window's visual tree that is effectively visible,
    /// which also rules out one whose parent is hidden. Null when there is none.
    /// </summary>
    private static T? Find<T>(ShellRun run) where T : Avalonia.Controls.Control =>
        Avalonia.VisualTree.VisualExtensions.GetVisualDescendants(run.Driver.Window).OfType<T>().FirstOrDefault(i => i.IsEffectivelyVisible);

    private static Inkestak? FindSurveys(ShellRun run) =>
        Avalonia.VisualTree.VisualExtensions.GetVisualDescendants(run.Driver.Window).OfType<Inkestak>().FirstOrDefault(i => i.IsEffectivelyVisible);
}

/// <summary>The main scene speaks the session's language, which the login takes from the account.</summary>
public sealed class SceneLanguageTests
{
    [AvaloniaFact]
    public async Task The_home_follows_the_accounts_language_after_a_login_in_another()
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = "1" });
        await app.Type("inputUsuario", "ane");
        await app.Type("inputPass", "ane2026");
        // Enter in the password field signs in, with no tap on the button.
        await app.Press(Key.Enter);
        await app.Until(() => app.IsShown("MenuBorobillas"));
        // The app started in "1" and this account is set to "2": the session's user and the text
        // table must both have moved.
        Assert.Equal("2", app.Services.User.idioma);
        Assert.Equal("2", app.Services.Texts.Language);
        Assert.Contains("Mezuak", app.VisibleTexts());
        Assert.DoesNotContain("Mensajes", app.VisibleTexts());
    }
}
