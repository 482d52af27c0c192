using Arkenza.Tests.Support;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Shell;

/// <summary>
/// The keyboard stays on the top layer of the whole window: Tab and Shift+Tab cycle inside an open panel or pop-up,
/// the top bar beside it included, focus given in code beneath it does not hold, and closing the layer gives the
/// focus back to the control that opened it.
/// </summary>
public sealed class FocusUnderLayersTests
{
    [AvaloniaFact]
    public async Task A_resident_tabs_inside_each_layer_from_the_sign_in_menu_to_the_bookings_pop_up()
    {
        await using var app = await AppDriver.Start();
        await app.Until(() => app.IsShown("bAjustes"));
        await OpenTabAndEscape(app, "bAjustes", "menuLogGabe", "menuLogGabe");
        AssertFocused(app, "bAjustes");

        var menu = await app.SignIn("ane", "ane2026", null);
        // The side menu and the ring lie over the home and the top bar beside them.
        await OpenTabAndEscape(app, "bMenu", "SideMenu", "MenuLayer");
        AssertFocused(app, "bMenu");
        await OpenTabAndEscape(app, "bNoticiasMenu", "RingDisc", "RingLayer");

        // A wait panel has nothing to focus: nothing beneath it takes the keyboard, the top bar neither.
        var work = new TaskCompletionSource<int>();
        var waiting = menu.WhileWaiting(work.Task);
        await TabsStayIn(app, "panelCargando", focusable: false);
        work.SetResult(1);
        await waiting;

        // A screen's own pop-up layer covers the screen and the hub's top bar.
        await app.Tap("bRecintos");
        await app.Until(() => app.IsShown("bPopUpRecintos"));
        await app.TabTo("bPopUpRecintos");
        await app.Press(Key.Enter);
        await app.Until(() => app.IsShown("popUpRecintos"));
        await TabsStayIn(app, "popUpRecintos");
        await app.Tap("bVolver2");
        await app.Until(() => !app.IsShown("popUpRecintos"));
        AssertFocused(app, "bPopUpRecintos");
        Assert.True(app.IsShown("bPopUpRecintos"));
    }

    [AvaloniaTheory]
    [InlineData("miren", "bEncuestas", "panelVerificarTelefono")]
    [InlineData("invitado", "bEncuestas", "panelRegistro")]
    public async Task The_check_before_the_surveys_and_the_guest_s_prompt_hold_the_keyboard(string login, string door, string layer)
    {
        await using var run = await ShellRun.Start(login, "1", realTable: true);
        await run.Tap(door);
        await run.Until(() => Layer(run.Driver, layer)?.GetVisualDescendants().OfType<Button>().Any(b => b.IsEffectivelyVisible) == true);
        await TabsStayIn(run.Driver, layer);
    }

    [AvaloniaFact]
    public async Task An_agent_s_alert_form_keeps_the_keyboard_in_its_group_pop_up_and_gives_it_back()
    {
        await using var run = await ShellRun.Start("arraun", "2", realTable: true);
        await run.Tap("bNoticiasMenu");
        await run.Tap("bAvisos");
        await run.Until(() => run.Shown("bCrearAvisos"));
        await run.Tap("bCrearAvisos");
        await run.Until(() => run.Shown("bTaldea") && run.Driver.Find<Button>("bTaldea").IsEffectivelyEnabled);
        await run.Tap("bTaldea");
        await run.Until(() => run.Shown("popUpTaldea"));
        await TabsStayIn(run.Driver, "popUpTaldea");
        await run.Tap("bCerrarTaldea");
        await run.Until(() => !run.Shown("popUpTaldea"));
        AssertFocused(run.Driver, "bTaldea");
    }

    private static async Task OpenTabAndEscape(AppDriver app, string opener, string shown, string layer)
    {
        await app.Tap(opener);
        await app.Until(() => app.IsShown(shown));
        await TabsStayIn(app, layer);
        await app.Press(Key.Escape);
        await app.Until(() => !app.IsShown(shown));
    }

    // Tab and Shift+Tab, mixed, never leave the layer; a top bar's button given the focus in code does not keep it.
    private static async Task TabsStayIn(AppDriver app, string name, bool focusable = true)
    {
        var layer = Layer(app, name)!;
        var landed = 0;
        for (var i = 0; i < 12; i++)
        {
            await app.Press(Key.Tab, i % 4 == 3 ? RawInputModifiers.Shift : RawInputModifiers.None);
            if (app.Window.FocusManager?.GetFocusedElement() is not Visual focused) continue;
            Assert.True(layer == focused || layer.IsVisualAncestorOf(focused),
                $"Tab {i + 1} with {name} open reached {(focused as Control)?.Name ?? focused.GetType().Name} beneath it");
            landed++;
        }
        Assert.Equal(focusable, landed > 0);
        foreach (var bar in app.Window.GetVisualDescendants().OfType<TopBar>().Where(b => b.IsEffectivelyVisible))
            foreach (var button in bar.GetVisualDescendants().OfType<Button>().Where(b => b.IsEffectivelyVisible))
            {
                button.Focus(NavigationMethod.Tab);
                await app.Settle();
                Assert.False(button.IsFocused, $"the top bar's {button.Name} took the focus under {name}");
            }
        Assert.True(layer.IsEffectivelyVisible);
    }

    // The outermost shown control of that name (a pop-up's scrim takes its content's name).
    private static Control? Layer(AppDriver app, string name) =>
        app.Window.GetVisualDescendants().OfType<Control>().FirstOrDefault(c => c.Name == name && c.IsEffectivelyVisible);

    private static void AssertFocused(AppDriver app, string name) =>
        Assert.Equal(name, (app.Window.FocusManager?.GetFocusedElement() as Control)?.Name);
}
