/*
 * Drives the app's file browser alone in a test window, with no town or session behind it, and
 * checks when its up button may be used and where a press leads.
 */
using Arkenza.Media;
using Arkenza.Tests.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Interactivity;

namespace Arkenza.Tests.Media;

public sealed class FileBrowserTests
{
    [AvaloniaFact]
    public async Task Up_is_off_until_a_folder_is_listed_and_a_press_before_then_does_nothing()
    {
        var browser = new FileBrowser();
        UiHarness.Show(browser);
        var up = browser.FindControl<Button>("bCarpetaArriba")!;
        Assert.False(up.IsEnabled);
        // A press that reaches it all the same (a key, an automation peer) must not throw on the empty folder.
        up.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        // ExecutionTask is null when the command has never run; the completed task then stands in
        // and the wait ends at once.
        await (browser.ListCommand.ExecutionTask ?? Task.CompletedTask);
        Assert.Equal("", browser.Folder);

        var folder = Directory.CreateTempSubdirectory().FullName;
        // The pick stays pending while the folders are browsed; Cancel below ends it with null.
        var picked = browser.Pick(folder, "1");
        await (browser.ListCommand.ExecutionTask ?? Task.CompletedTask);
        Assert.True(up.IsEnabled);
        up.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        await (browser.ListCommand.ExecutionTask ?? Task.CompletedTask);
        Assert.Equal(Path.GetDirectoryName(folder), browser.Folder);
        browser.Cancel();
        Assert.Null(await picked);
    }
}
