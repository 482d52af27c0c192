using Arkenza.DemoTown;
using Arkenza.Surveys;
using Arkenza.Tests.Shell;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Surveys;

/// <summary>The surveys of the unified town in the whole app, with the hub's real agent pop-up.</summary>
public sealed class SurveysAppJourneyTests
{
    private static IReadOnlyList<string> RowNames(ShellRun run) =>
        [.. run.Driver.Window.GetVisualDescendants().OfType<Button>().Where(b => b.IsEffectivelyVisible)
            .Select(AutomationProperties.GetAutomationId).OfType<string>().Where(n => n.StartsWith("bEncuesta-", StringComparison.Ordinal))];

    /// <summary>Taps the filter button and waits for the pop-up's agent cards, whose pictures decode off the UI thread.</summary>
    private static async Task OpenFilter(ShellRun run)
    {
        await run.Tap("bFiltroPopup");
        await run.Driver.Until(() => run.Menu.Filter.Entries.Any(e => e.Code == Seed.Hikers) && run.Menu.Filter.Entries.Any(e => e.Code == Seed.Rowing));
        Assert.Equal("PopUpUnificadoAgentesFiltro", run.Menu.TopPopup);
    }

    private static bool Lists(ShellRun run, string agent) => RowNames(run).Any(n => n.EndsWith(agent.Replace('-', '/'), StringComparison.Ordinal));

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_agent_pop_up_opens_on_the_current_choice_and_Escape_leaves_the_list_as_it_was(string language)
    {
        await using var run = await ShellRun.Start("ane", language, otherTown: true, realTable: true, before: town => ShellRun.FollowsTheValley(town, "ane"));
        await run.Tap("bEncuestas");
        await run.Driver.Until(() => run.Driver.Window.GetVisualDescendants().OfType<Inkestak>().Any(s => s.IsEffectivelyVisible) && RowNames(run).Count == 5);
        Assert.True(Lists(run, Seed.Hikers) && Lists(run, Seed.Rowing));
        // The end of the load builds the pop-up: one agent card per agent listed, in the order the rows name them.
        await run.Driver.Until(() => run.Menu.Filter.Entries.Count == 2);
        var listed = RowNames(run).Select(n => n.Split('-', 5)[4]).Where(c => c.Length > 0).Distinct().Select(c => c.Replace('/', '-')).ToList();
        Assert.Equal(2, listed.Count);
        Assert.Equal([.. listed.Select(c => $"codusuario={run.User.id}&codagente={c}&oauth={run.User.oAuthToken}")],
            run.Town.Requests.To("get_Agente_datos").Select(c => c.RawQuery));
        Assert.Equal(listed, run.Menu.Filter.Entries.Select(e => e.Code));
        var cards = run.Town.Requests.To("get_Agente_datos").Count;

        await OpenFilter(run);
        // Opening it asks nothing more.
        Assert.Equal(cards, run.Town.Requests.To("get_Agente_datos").Count);
        Assert.All(run.Menu.Filter.Entries, e => Assert.True(e.Selected));
        await run.Tap(Seed.Hikers);
        await run.Tap("bAplicarFiltro");
        Assert.Null(run.Menu.TopPopup);
        Assert.False(Lists(run, Seed.Hikers));
        Assert.True(Lists(run, Seed.Rowing));
        var shown = RowNames(run);
        var reads = run.Town.Requests.To("CargarTablaEncuestas").Count;

        // Opened again it shows what the list lets through now, not every agent.
        await OpenFilter(run);
        Assert.False(run.Menu.Filter.Entries.Single(e => e.Code == Seed.Hikers).Selected);
        Assert.True(run.Menu.Filter.Entries.Single(e => e.Code == Seed.Rowing).Selected);
        run.Driver.Screenshot("surveys-filter");
        // Escape after a change applies nothing and loads nothing.
        await run.Tap(Seed.Rowing);
        await run.Escape();
        Assert.Null(run.Menu.TopPopup);
        Assert.Equal(shown, RowNames(run));
        Assert.Equal(reads, run.Town.Requests.To("CargarTablaEncuestas").Count);

        // The choice still holds at the next opening.
        await OpenFilter(run);
        Assert.False(run.Menu.Filter.Entries.Single(e => e.Code == Seed.Hikers).Selected);
        Assert.True(run.Menu.Filter.Entries.Single(e => e.Code == Seed.Rowing).Selected);
        await run.Tap(Seed.Hikers);
        await run.Tap("bAplicarFiltro");
        Assert.True(Lists(run, Seed.Hikers) && Lists(run, Seed.Rowing));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task From_the_results_the_back_button_goes_to_the_list_and_Escape_to_the_form(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bEncuestas");
        await run.Driver.Until(() => RowNames(run).Contains("bEncuesta-0-0-0-"));
        await run.Tap("bEncuesta-0-0-0-");
        await run.Tap("bOpcion-1-0-0");
        await run.Tap("bOpcion-2-0-0");
        await run.Tap("bVotar-0-0");
        await run.Driver.Until(() => run.Shown("bVerResultados-0-0"));
        await run.Tap("bVerResultados-0-0");
        var screen = run.Driver.Window.GetVisualDescendants().OfType<Inkestak>().Single(s => s.IsEffectivelyVisible);
        var charts = Assert.IsType<ChartsResults>(screen.Results);
        // A legend row holds the option's text and colour; the charts carry the points and shares.
        var legend = run.Driver.Find<ItemsControl>("containerOpcionesResultados");
        Assert.Equal(screen.Form.Kind!.Options.d.Select(o => o.texto), legend.GetVisualDescendants().OfType<TextBlock>().Select(t => t.Text));
        run.Driver.Screenshot("surveys-results");

        // The back button: from the results to the list; the next press keeps the list, the one after leaves.
        await run.Tap("bAtras");
        Assert.True(screen.ShowsList);
        Assert.Null(screen.Results);
        Assert.Contains("bEncuesta-0-0-0-", RowNames(run));
        await run.Tap("bAtras");
        Assert.True(screen.ShowsList);
        Assert.False(run.Shown("bEncuestas"));
        await run.Tap("bAtras");
        Assert.True(run.Shown("bEncuestas"));

        // Escape on the list the back button left the results for leaves at once; the survey opens on its form again.
        await run.Tap("bEncuestas");
        await run.Driver.Until(() => RowNames(run).Contains("bEncuesta-0-0-0-"));
        await run.Tap("bEncuesta-0-0-0-");
        await run.Tap("bVerResultados-0-0");
        await run.Tap("bAtras");
        Assert.True(screen.ShowsList);
        await run.Tap("bEncuesta-0-0-0-");
        Assert.Null(screen.Results);
        Assert.True(run.Shown("bVerResultados-0-0"));
        await run.Tap("bVerResultados-0-0");
        await run.Tap("bAtras");
        await run.Escape();
        Assert.True(run.Shown("bEncuestas"));

        // Escape: from the results to the form, to the list, out of the screen.
        await run.Tap("bEncuestas");
        await run.Driver.Until(() => RowNames(run).Contains("bEncuesta-0-0-0-"));
        await run.Tap("bEncuesta-0-0-0-");
        await run.Tap("bVerResultados-0-0");
        Assert.IsType<ChartsResults>(screen.Results);
        await run.Escape();
        Assert.Null(screen.Results);
        Assert.True(run.Shown("bVerResultados-0-0"));
        await run.Escape();
        Assert.True(screen.ShowsList);
        await run.Escape();
        Assert.True(run.Shown("bEncuestas"));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_choice_survey_is_answered_by_keyboard_alone_in_the_smallest_window(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        run.Driver.Window.Width = 360;
        run.Driver.Window.Height = 600;
        await run.Tap("bEncuestas");
        await run.Driver.Until(() => RowNames(run).Contains("bEncuesta-0-0-0-"));
        run.Driver.Screenshot("surveys-list-narrow");
        await run.Driver.TabTo("bEncuesta-0-0-0-");
        await run.Driver.Press(Key.Enter);
        await run.Driver.Until(() => run.Shown("bVotar-0-0"));
        run.Driver.Screenshot("surveys-form-narrow");
        foreach (var option in new[] { "bOpcion-1-0-0", "bOpcion-2-0-0" })
        {
            await run.Driver.TabTo(option);
            await run.Driver.Press(Key.Space);
        }
        await run.Driver.TabTo("bVotar-0-0");
        await run.Driver.Press(Key.Enter);
        var registration = Assert.Single(run.Town.Requests.To("InsertarUsuarioEncuesta"));
        Assert.Equal(run.User.id, registration["idusuario"]);
        Assert.Equal(2, run.Town.Requests.To("UpdatePuntuacion").Count);
        Assert.Contains(run.Services.Texts["lblEnvioCorrecto"], run.Driver.VisibleTexts());
        await run.Escape();
        Assert.Contains("bEncuesta-0-0-0-", RowNames(run));
        await run.Escape();
        Assert.True(run.Shown("bEncuestas"));
    }
}
