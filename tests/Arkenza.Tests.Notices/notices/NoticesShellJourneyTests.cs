/*
 * Runs the town services in the whole app after a real login and checks both what the user sees
 * and the exact requests the demo town receives. The first test follows a resident through alerts,
 * notices and a push message, the second uses the keyboard inside the screens, and the third
 * measures the alert form's notices in two window sizes. Start prepares the town before the login,
 * since the counts in the login's answer decide which sources a screen asks. The helpers TabTo and
 * Write work as a pair: the first moves the focus, the second types into whatever holds it.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Notices;
using Arkenza.Notices.Agents;
using Arkenza.Notices.Alerts;
using Arkenza.Notices.Board;
using Arkenza.Notices.Census;
using Arkenza.Notices.Documents;
using Arkenza.Platform;
using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Notices;

/// <summary>The town services in the whole app, signed in through the real login, with the counts its answer derives from the data.</summary>
public sealed class NoticesShellJourneyTests
{
    /// <summary>
    /// The callback changes the town before the app signs in. Recounting later would be too late,
    /// because the login's answer already carries the counts.
    /// </summary>
    private static Task<ShellRun> Start(string login, string language) =>
        ShellRun.Start(login, language, realTable: true, before: town =>
        {
            NoticesTown.Recount(town, town.Home);
            // The account speaks the language of the run, as after a change in the settings.
            town.People.ByLogin(login)!.Language = language;
        });

    [AvaloniaFact]
    public async Task A_resident_reads_alerts_and_notices_on_the_tabs_of_its_login_and_an_alert_push_opens_the_board()
    {
        await using var run = await Start("ane", "1");
        // The token and the id are new to each login, so they are read here to build the expected
        // queries.
        var token = run.User.oAuthToken;
        var id = run.User.id;

        await run.Tap("bNoticiasMenu");
        await run.Tap("bAvisos");
        var alerts = Assert.IsType<Avisos>(run.Menu.CurrentScreen);
        // Waits for the load itself, so that the requests to all sources are in before they are
        // compared.
        await alerts.LoadCommand.ExecutionTask!;
        // The town hall, then the agents that publish alerts; this endpoint carries the user's id in "berria".
        Assert.Equal([$"codagente=&idioma=1&oauth={token}&berria={id}", $"codagente={Seed.Rowing}&idioma=1&oauth={token}&berria={id}",
                      $"codagente={Seed.Choir}&idioma=1&oauth={token}&berria={id}"],
            run.Town.Requests.To("CargarAvisos2").Select(c => c.RawQuery));
        // One list per source in the order asked: four alerts of the town hall, two of the rowing
        // club and one of the choir.
        Assert.Equal([4, 2, 1], alerts.Board.Lists.Select(l => l.Items.Count));
        Assert.False(run.Shown("bCrearAvisos"));
        await run.Tap("Tab1");
        // Hyphens separate the page, the agent code and the id in a row's name, so those inside
        // the code are written as slashes.
        Assert.True(run.Shown("1-" + Seed.Rowing.Replace('-', '/') + "-201"));
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        await run.Tap("bNoticiasMenu");
        await run.Tap("bTablon");
        var board = Assert.IsType<Tablon>(run.Menu.CurrentScreen);
        await board.LoadCommand.ExecutionTask!;
        // The traders publish notices but no alerts, so the board has a fourth source. Its queries
        // carry no user id.
        Assert.Equal([$"codagente=&idioma=1&oauth={token}", $"codagente={Seed.Rowing}&idioma=1&oauth={token}",
                      $"codagente={Seed.Choir}&idioma=1&oauth={token}", $"codagente={Seed.Traders}&idioma=1&oauth={token}"],
            run.Town.Requests.To("CargarTablones").Select(c => c.RawQuery));
        await run.Tap("bTablonNoticia-0-0-0-");
        Assert.True(board.DetailOpen);
        Assert.Contains("Fiestas de San Juan", run.Driver.VisibleTexts());
        await run.Escape();
        Assert.False(board.DetailOpen);
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        // A tapped alert notification opens the board afresh.
        var before = run.Town.Requests.To("CargarAvisos2").Count;
        await run.Menu.Route(new PushMessage("Aviso: corte de agua", "", 0));
        // The three further requests are one per alert source, which proves a new load and not
        // just a return to the old screen.
        await run.Until(() => run.Menu.CurrentScreen is Avisos { FormOpen: false } && run.Town.Requests.To("CargarAvisos2").Count == before + 3);
    }

    [AvaloniaFact]
    public async Task The_services_answer_the_keyboard_alone()
    {
        await using var run = await Start("ane", "1");

        await run.Tap("bMenu");
        await run.Tap("panelLateralDocumentacion");
        var documents = Assert.IsType<DocumentosOficiales>(run.Menu.CurrentScreen);
        await run.Driver.Settle();
        await TabTo(run, "bCategoria-0");
        await run.Driver.Press(Key.Enter);
        Assert.True(documents.CategoryOpen);
        await TabTo(run, "bDocumento-0");
        await run.Driver.Press(Key.Enter);
        // Single also proves that Enter opened the document once and not twice.
        Assert.EndsWith("ordenanza-fiscal.pdf", run.Links.Single());
        await run.Escape();
        Assert.False(documents.CategoryOpen);
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        await run.Tap("bMenu");
        await run.Tap("panelLateralAgentes");
        var agents = Assert.IsType<Agentes>(run.Menu.CurrentScreen);
        await agents.LoadCommand.ExecutionTask!;
        await TabTo(run, "bAgente_" + Seed.Rowing);
        await run.Driver.Press(Key.Enter);
        Assert.Contains("¿Desea darse de baja de  Club de remo?", run.Driver.VisibleTexts());
        await run.Escape(); // the question, not the screen
        Assert.DoesNotContain("¿Desea darse de baja de  Club de remo?", run.Driver.VisibleTexts());
        Assert.IsType<Agentes>(run.Menu.CurrentScreen);
        // Asking the question must send nothing; only its confirmation may end the subscription.
        Assert.Empty(run.Town.Requests.To("DeleteUsuarioAgente"));
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        // The census form: typed, its type chosen with Space, sent with Enter on its button.
        await run.Tap("bMenu");
        await run.Tap("panelLateralCenso");
        var census = Assert.IsType<Empadronamiento>(run.Menu.CurrentScreen);
        await TabTo(run, "inputNombre");
        await Write(run, "Ane");
        await TabTo(run, "inputApellido");
        await Write(run, "Etxeberria");
        await TabTo(run, "bPasaporte");
        // Space changes the type from the keyboard, and the choice shows later in what is sent.
        await run.Driver.Press(Key.Space);
        Assert.Equal(DocumentType.Passport, census.Type);
        await TabTo(run, "inputDni");
        await Write(run, "PAB123456");
        await TabTo(run, "inputDireccion");
        await Write(run, "Kale Nagusia 1");
        await TabTo(run, "bEnviar");
        await run.Driver.Press(Key.Enter);
        await run.Driver.Settle();
        var sent = run.Town.Requests.To("EnviarEmailCenso").Single();
        // There is no separate field for the type: a passport's number is sent with the word
        // pasaporte in front of it.
        Assert.Equal("pasaportePAB123456", sent["dni"]);
        await run.Escape();
        Assert.True(run.Menu.AtHome);
    }

    private static async Task Write(ShellRun run, string text)
    {
        // The text goes to the focused control, so TabTo has to come first.
        run.Driver.Window.KeyTextInput(text);
        await run.Driver.Settle();
    }

    // Tab until the control named so has the focus; fails when it is never reached.
    private static async Task TabTo(ShellRun run, string name)
    {
        // The focus is checked before each Tab, so a control that already has it is found without
        // a key press. The limit of 40 turns a focus that goes round in circles into a failure
        // instead of an endless loop.
        for (var i = 0; i < 40; i++)
        {
            // Some controls are known by their name and others only by their automation id, so
            // either one counts.
            if (TopLevel.GetTopLevel(run.Menu)?.FocusManager?.GetFocusedElement() is Control c
                && (c.Name == name || AutomationProperties.GetAutomationId(c) == name)) return;
            await run.Driver.Press(Key.Tab);
        }
        Assert.Fail("Tab never reached " + name);
    }

    /// <summary>
    /// The alert form's notices stand in its own row above the save bar for two seconds, over neither the fields nor
    /// "Publicar", in the smallest window too; the hub's notice at the foot of the window stays out of it.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", 412, 846, "Escribe el aviso al menos en un idioma.", "No se ha podido guardar el aviso.")]
    [InlineData("2", 412, 846, "Idatzi abisua hizkuntza batean gutxienez.", "Ezin izan da abisua gorde.")]
    [InlineData("1", 360, 600, "Escribe el aviso al menos en un idioma.", "No se ha podido guardar el aviso.")]
    [InlineData("2", 360, 600, "Idatzi abisua hizkuntza batean gutxienez.", "Ezin izan da abisua gorde.")]
    public async Task The_alert_forms_notices_stand_above_its_save_bar_for_two_seconds(string language, int width, int height, string noText, string failed)
    {
        // Does the work of Start by hand because the window size has to be passed as well.
        await using var run = await ShellRun.Start("maite", language, realTable: true, size: (width, height), before: town =>
        {
            NoticesTown.Recount(town, town.Home);
            town.People.ByLogin("maite")!.Language = language;
        });
        await run.Tap("bNoticiasMenu");
        await run.Tap("bAvisos");
        var alerts = Assert.IsType<Avisos>(run.Menu.CurrentScreen);
        await run.Until(() => !alerts.LoadCommand.IsRunning);
        await run.Tap("bCrearAvisos");
        // An open form is not enough: the groups button must be enabled too before the form is
        // used.
        await run.Until(() => alerts.FormOpen && run.Driver.Find<Button>("bTaldea").IsEnabled);
        var row = run.Driver.Find<FormNotice>("panelAviso");
        var clock = Clocks.Stopped();
        // The stopped clock must be in place before the first notice appears, or its time would
        // run on the real one.
        row.Time = clock;
        var overlay = run.Driver.Find<OverlayHost>("Overlay");
        // Counted before the first save, so that a notice sent to the hub by mistake shows as a
        // difference.
        var hubNotices = overlay.NoticesShown;

        // Expects the notice to be on screen already, and leaves it hidden, so the next one starts
        // from an empty row.
        async Task ShowsForTwoSeconds(string text, string shot)
        {
            Assert.Equal(text, ((TextBlock)row.Child!).Text);
            var notice = run.Driver.ShownBounds("panelAviso")!.Value;
            var save = run.Driver.ShownBounds("bSortu")!.Value;
            // From top to bottom the order is fields, notice, save button. The edges may touch but
            // not overlap.
            Assert.True(notice.Bottom <= save.Top, $"the notice ends at {notice.Bottom}, the save button starts at {save.Top}");
            Assert.True(notice.Top >= run.Driver.ShownBounds("Scroller")!.Value.Bottom, "the notice lies over the fields");
            Assert.Equal(hubNotices, overlay.NoticesShown);
            run.Driver.Screenshot($"notices-alert-form-{shot}-{width}");
            // One tick before the end the notice must still stand, and the last tick takes it
            // away, which pins the duration exactly.
            clock.Advance(FormNotice.ShownFor - TimeSpan.FromTicks(1));
            await run.Driver.Settle();
            Assert.True(run.Shown("panelAviso"));
            clock.Advance(TimeSpan.FromTicks(1));
            await run.Until(() => !run.Shown("panelAviso"));
        }

        await run.Tap("bSortu");
        await ShowsForTwoSeconds(noText, "no-text");
        // An alert without text is stopped in the form, before any request.
        Assert.Empty(run.Town.Requests.To("insert_Aviso"));

        await run.Tap(language == "1" ? "bEspañol" : "bEuskara");
        await run.Driver.Type(language == "1" ? "textoES" : "textoEU", "Corte de agua");
        run.Driver.Find<TimeField>("panelProgramatuOrdua").Time = new TimeSpan(9, 5, 0);
        // Set only now, since the first save never reached the town. The refusal brings up the
        // second notice.
        run.Town.Faults.Set("insert_Aviso", Fault.Deny);
        await run.Tap("bSortu");
        await run.Until(() => run.Shown("panelAviso"));
        // The quoted slashes are literal, so no culture can replace them. The date comes from the
        // app's own clock, as the form's does.
        var today = run.Services.Time.Today().ToString("dd'/'MM'/'yyyy", System.Globalization.CultureInfo.InvariantCulture);
        // The language left empty is sent as a single blank, not as an empty string.
        var (es, eu) = language == "1" ? ("Corte de agua", " ") : (" ", "Corte de agua");
        Assert.Equal([$"nombre1={es}", $"nombre2={eu}", "taldea=", "grupos=1", "codagente=", $"fecha={today} 09:05:00"],
            Assert.Single(run.Town.Requests.To("insert_Aviso")).Form.Select(p => p.Key + "=" + p.Value));
        await ShowsForTwoSeconds(failed, "refused");
        // A refused save must leave the form open, so that the text typed is not lost.
        Assert.True(alerts.FormOpen);
    }
}
