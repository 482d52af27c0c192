using Arkenza.Platform;
using Arkenza.Shell;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Shell;

/// <summary>
/// The side menu, the rings and the push banner are made only when first shown; made late, they still speak the
/// language of the moment, close by a tap on the dimmed home and by Escape, and show a banner that came first.
/// </summary>
public sealed class HubLayersTests
{
    private static string Caption(Button button) =>
        button.GetVisualDescendants().OfType<TextBlock>().First(t => !string.IsNullOrEmpty(t.Text)).Text!;

    [AvaloniaTheory]
    [InlineData("1", "2")]
    [InlineData("2", "1")]
    public async Task Layers_made_after_a_language_change_speak_it_and_close_by_a_tap_beside_them(string language, string other)
    {
        await using var run = await ShellRun.Start("ane", language);
        var texts = other == "1" ? run.Services.Texts.SpanishTexts : run.Services.Texts.BasqueTexts;

        // The language changes before the side menu or any ring was ever shown.
        run.User.idioma = other;
        await run.Driver.SetLanguage(other);

        await run.Tap("bMenu");
        Assert.True(run.Menu.SideMenuOpen);
        var info = run.Driver.Find<Button>("panelLateralInfoApp");
        Assert.Equal(texts["burbujaInfoApp"], Caption(info));
        Assert.Equal(texts["burbujaInfoApp"], AutomationProperties.GetName(info));
        Assert.Equal(1, run.Menu.Back.Count);

        // A tap on the dimmed home right of the menu closes it, as Escape does.
        var layer = run.Driver.Find<Panel>("MenuLayer");
        await run.Driver.TapAt("MenuLayer", new Point(layer.Bounds.Width - 10, layer.Bounds.Height / 2));
        Assert.False(run.Menu.SideMenuOpen);
        Assert.False(run.Shown("SideMenu"));
        Assert.Equal(0, run.Menu.Back.Count);

        await run.Tap("bOficial");
        Assert.Equal("bOficial", run.Menu.OpenRing);
        Assert.Equal(texts["burbujaCenso"], Caption(run.Driver.Find<Button>("bCenso")));
        Assert.Equal(texts["ttCerrar"], AutomationProperties.GetName(run.Driver.Find<Button>("bCerrarAnillo")));
        await run.Driver.TapAt("RingLayer", new Point(5, 5));
        Assert.Null(run.Menu.OpenRing);
        Assert.False(run.Shown("RingDisc"));
        Assert.Equal(0, run.Menu.Back.Count);

        // Both layers come back on the next press, and Escape closes them once each.
        await run.Tap("bMenu");
        Assert.True(run.Shown("SideMenu"));
        await run.Escape();
        Assert.False(run.Shown("SideMenu"));
        await run.Tap("bOficial");
        Assert.True(run.Shown("RingDisc"));
        await run.Escape();
        Assert.False(run.Shown("RingDisc"));
        Assert.True(run.Menu.AtHome);
        Assert.Equal(0, run.Menu.Back.Count);
    }

    [AvaloniaFact]
    public async Task A_banner_shown_before_its_place_was_made_shows_and_closes()
    {
        await using var run = await ShellRun.Start("ane", "1");
        Assert.False(run.Shown("PushBanner"));

        run.Menu.ShowBanner(new PushMessage("Aviso", "Corte de agua mañana", 0));
        await run.Until(() => run.Shown("PushBanner"));
        Assert.Equal("Aviso", run.Driver.Find<TextBlock>("lblNotificacionTitulo").Text);
        Assert.Equal("Corte de agua mañana", run.Driver.Find<TextBlock>("lblNotificacionTexto").Text);

        await run.Tap("bCerrarNotificacion");
        Assert.Null(run.Menu.Banner);
        Assert.False(run.Shown("PushBanner"));
    }
}
