using Arkenza.Tests.Shell;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Media;

/// <summary>The media screen with the keyboard alone: Tab reaches each control, Enter and Space press it, Escape goes back.</summary>
public sealed class KeyboardJourneyTests
{
    [AvaloniaFact]
    public async Task Albums_a_photo_the_form_its_recipient_and_the_browser_are_reached_and_left_with_the_keyboard()
    {
        await using var run = await MediaRun.Start("ane", "1", new ChosenFiles());
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);
        var screen = MediaRun.Screen(run)!;

        await TabTo(run, id => id.StartsWith("Album-0-", StringComparison.Ordinal));
        await run.Driver.Press(Key.Enter);
        await MediaRun.Loaded(run);
        Assert.True(run.Shown("gridFotosAlbum"));
        await TabTo(run, id => id.StartsWith("Img-", StringComparison.Ordinal));
        await run.Driver.Press(Key.Space);
        await MediaRun.Loaded(run);
        Assert.True(run.Shown("imagenCompleta"));
        await run.Escape();
        Assert.True(run.Shown("gridFotosAlbum"));
        await run.Escape();
        Assert.True(run.Shown("containerAgentesMultimediaFotos"));

        await TabTo(run, id => id == "bSubir");
        await run.Driver.Press(Key.Enter);
        Assert.True(run.Shown("subirMultimedia"));
        await TabTo(run, id => id == "bPopUpReceptor");
        await run.Driver.Press(Key.Enter);
        await TabTo(run, id => id == "Opcion1");
        await run.Driver.Press(Key.Enter);
        Assert.Equal("1", screen.Form.receptorSeleccionado);
        await TabTo(run, id => id == "bSeleccionarVideo");
        await run.Driver.Press(Key.Enter);
        Assert.True(run.Shown("fileBrowser"));

        // One Escape closes the browser; on the form, even one opened here, the next leaves the screen.
        await run.Escape();
        Assert.Equal((false, true), (run.Shown("fileBrowser"), run.Shown("subirMultimedia")));
        await run.Escape();
        Assert.True(run.Shown("bFlickr"));
        Assert.False(run.Shown("containerAgentesMultimediaFotos"));
    }

    // Presses Tab until the focused control is the one wanted; fails when a whole round never reaches it.
    private static async Task TabTo(ShellRun run, Func<string, bool> wanted)
    {
        for (var i = 0; i < 80; i++)
        {
            await run.Driver.Press(Key.Tab);
            if (run.Driver.Window.FocusManager?.GetFocusedElement() is Control focused && wanted(AutomationProperties.GetAutomationId(focused) ?? focused.Name ?? ""))
                return;
        }
        Assert.Fail("Tab never reached the control.");
    }
}
