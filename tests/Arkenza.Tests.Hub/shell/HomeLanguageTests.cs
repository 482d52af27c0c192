using Arkenza.DemoTown;
using Arkenza.Shell;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Shell;

/// <summary>A change of language reaches the open hub through its bindings: the same controls, new captions.</summary>
public sealed class HomeLanguageTests
{
    private static string Caption(Button button) =>
        button.GetVisualDescendants().OfType<TextBlock>().First(t => !string.IsNullOrEmpty(t.Text)).Text!;

    [AvaloniaTheory]
    [InlineData("1", "2")]
    [InlineData("2", "1")]
    public async Task The_open_side_menu_and_ring_follow_a_language_change_without_being_made_again(string language, string other)
    {
        await using var run = await ShellRun.Start("ane", language);
        var spanish = run.Services.Texts.SpanishTexts;
        var basque = run.Services.Texts.BasqueTexts;
        string In(string code, string key) => (code == "1" ? spanish : basque)[key];

        await run.Tap("bMenu");
        var entry = run.Driver.Find<Button>("panelLateralAgenda");
        var info = run.Driver.Find<Button>("panelLateralInfoApp");
        var bubble = run.Driver.Find<Button>("bIncidencias");
        Assert.Equal(In(language, "burbujaInfoApp"), Caption(info));
        Assert.Equal(In(language, "burbujaIncidencias"), AutomationProperties.GetName(bubble));

        run.User.idioma = other;
        await run.Driver.SetLanguage(other);

        // The very controls that were on show now speak the other language, the side menu still open.
        Assert.True(run.Menu.SideMenuOpen);
        Assert.Same(entry, run.Driver.Find<Button>("panelLateralAgenda"));
        Assert.Same(bubble, run.Driver.Find<Button>("bIncidencias"));
        Assert.Equal(In(other, "burbujaInfoApp"), Caption(info));
        Assert.Equal(In(other, "burbujaIncidencias"), AutomationProperties.GetName(bubble));
        Assert.Equal(In(other, "burbujaIncidencias"), Caption(bubble));
        run.Screenshot("side-menu-after-language");

        await run.Escape();
        await run.Tap("bOficial");
        var census = run.Driver.Find<Button>("bCenso");
        Assert.Equal(In(other, "burbujaCenso"), Caption(census));
        // Back to the first language with the ring open: its bubbles and the top bar follow too.
        run.User.idioma = language;
        await run.Driver.SetLanguage(language);
        Assert.Equal("bOficial", run.Menu.OpenRing);
        Assert.Same(census, run.Driver.Find<Button>("bCenso"));
        Assert.Equal(In(language, "burbujaCenso"), Caption(census));
        Assert.Equal(In(language, "lblInicio"), run.Title);
    }

    [AvaloniaFact]
    public async Task A_late_agent_filter_load_is_dropped_for_the_newer_one()
    {
        await using var run = await ShellRun.Start("iker", "2", switches: s => s.agentesUnificados = true);
        var older = run.Menu.LoadFilter([Seed.Rowing, Seed.Choir, Seed.Traders]);
        var newer = run.Menu.LoadFilter([Seed.Traders]);
        await Task.WhenAll(older, newer);
        // Only the newest load's agent is listed, once: the older load's answers never land.
        Assert.Equal([Seed.Traders], run.Menu.Filter.Entries.Select(e => e.Code));
        Assert.Equal([Seed.Traders], run.Menu.Filter.Codes);
    }
}
