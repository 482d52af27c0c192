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
        var token = run.User.oAuthToken;
        var id = run.User.id;

        await run.Tap("bNoticiasMenu");
        await run.Tap("bAvisos");
        var alerts = Assert.IsType<Avisos>(run.Menu.CurrentScreen);
        await alerts.LoadCommand.ExecutionTask!;
        // The town hall, then the agents that publish alerts; this endpoint carries the user's id in "berria".
        Assert.Equal([$"codagente=&idioma=1&oauth={token}&berria={id}", $"codagente={Seed.Rowing}&idioma=1&oauth={token}&berria={id}",
                      $"codagente={Seed.Choir}&idioma=1&oauth={token}&berria={id}"],
            run.Town.Requests.To("CargarAvisos2").Select(c => c.RawQuery));
        Assert.Equal([4, 2, 1], alerts.Board.Lists.Select(l => l.Items.Count));
        Assert.False(run.Shown("bCrearAvisos"));
        await run.Tap("Tab1");
        Assert.True(run.Shown("1-" + Seed.Rowing.Replace('-', '/') + "-201"));
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        await run.Tap("bNoticiasMenu");
        await run.Tap("bTablon");
        var board = Assert.IsType<Tablon>(run.Menu.CurrentScreen);
        await board.LoadCommand.ExecutionTask!;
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
        Assert.Equal("pasaportePAB123456", sent["dni"]);
        await run.Escape();
        Assert.True(run.Menu.AtHome);
    }

    private static async Task Write(ShellRun run, string text)
    {
        run.Driver.Window.KeyTextInput(text);
        await run.Driver.Settle();
    }

    // Tab until the control named so has the focus; fails when it is never reached.
    private static async Task TabTo(ShellRun run, string name)
    {
        for (var i = 0; i < 40; i++)
        {
            if (TopLevel.GetTopLevel(run.Menu)?.FocusManager?.GetFocusedElement() is Control c
                && (c.Name == name || AutomationProperties.GetAutomationId(c) == name)) return;
            await run.Driver.Press(Key.Tab);
        }
        Assert.Fail("Tab never reached " + name);
    }
}
