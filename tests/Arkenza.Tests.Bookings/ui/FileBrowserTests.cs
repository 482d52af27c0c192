/*
 * Drives the FileBrowser control in a headless window over real temporary folders, checking what
 * it lists, what its buttons do and what the task from Pick ends with. Listing is asynchronous, so
 * after each Pick or folder press the tests await the running task of ListCommand before they
 * look; a null task means there is nothing to wait for. The task from Pick stays open while
 * folders change, and is awaited only once a file is clicked or Cancel is called.
 */
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Interactivity;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Ui;

public sealed class FileBrowserTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one lists a folder of its own and Dispose
    /// removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("arkenza-browser-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Day 30 cannot pass for a month, so a date written in the wrong order shows up in the text.
    /// </summary>
    private static readonly DateTime LastChange = new(2026, 12, 30, 10, 0, 0, DateTimeKind.Local);

    private string Made(string name, bool isFolder = false)
    {
        var path = Path.Combine(folder, name);
        if (isFolder) Directory.CreateDirectory(path);
        else File.WriteAllBytes(path, [1, 2, 3]);
        // The time is set last, because creating or writing the entry stamps it with the present
        // moment.
        if (isFolder) Directory.SetLastWriteTime(path, LastChange);
        else File.SetLastWriteTime(path, LastChange);
        return path;
    }

    /// <summary>
    /// Texts come in the order of the visual tree, so the test can take the title and the types
    /// line as the first two. Those under a hidden parent are left out.
    /// </summary>
    private static List<string> Shown(Control root) =>
        [.. root.GetVisualDescendants().OfType<TextBlock>().Where(t => t.IsEffectivelyVisible).Select(t => t.Text ?? "")];

    [AvaloniaFact]
    public async Task Up_is_off_until_a_folder_is_listed_and_a_press_before_then_does_nothing()
    {
        var browser = new FileBrowser();
        UiHarness.Show(browser);
        var up = browser.FindControl<Button>("bCarpetaArriba")!;
        Assert.False(up.IsEnabled);
        // A press that reaches it all the same (a key, an automation peer) must not throw on the empty folder.
        up.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        await (browser.ListCommand.ExecutionTask ?? Task.CompletedTask);
        Assert.Equal("", browser.Folder);

        // This local hides the field: a new empty folder, whose parent is the one Up must list.
        var folder = Directory.CreateTempSubdirectory().FullName;
        var picked = browser.Pick(folder, "1");
        await (browser.ListCommand.ExecutionTask ?? Task.CompletedTask);
        Assert.True(up.IsEnabled);
        up.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        await (browser.ListCommand.ExecutionTask ?? Task.CompletedTask);
        Assert.Equal(Path.GetDirectoryName(folder), browser.Folder);
        browser.Cancel();
        Assert.Null(await picked);
    }

    [AvaloniaTheory]
    [InlineData("1", "Elige una foto", "Fotos jpg y png", "30/12/2026", "Cancelar", "No hay fotos en esta carpeta.")]
    [InlineData("2", "Aukeratu argazki bat", "jpg eta png argazkiak", "2026/12/30", "Utzi", "Karpeta honetan ez dago argazkirik.")]
    public async Task Photos_are_offered_in_the_language_of_the_session_with_its_order_of_dates(
        string language, string title, string types, string date, string cancel, string empty)
    {
        Made("Kalea", isFolder: true);
        Made(".ezkutua", isFolder: true);
        var farola = Made("farola.JPG");
        Made("espaloia.png");
        Made("oharrak.txt");
        Made(".aurrekoa.jpg");
        var browser = new FileBrowser();
        var window = UiHarness.Show(browser, language);
        var picked = browser.Pick(folder, language);
        await (browser.ListCommand.ExecutionTask ?? Task.CompletedTask);
        UiHarness.Settle();

        // Folders, then the pictures the app reads, in any case of their ending; hidden ones and other files stay out.
        Assert.Equal(["Kalea", "espaloia.png", "farola.JPG"], browser.Entries);
        var shown = Shown(browser);
        Assert.Equal((title, types), (shown[0], shown[1]));
        // One folder and two pictures are listed, and Made gave all three the same date.
        Assert.Equal(3, shown.Count(t => t == date));
        Assert.DoesNotContain(shown, t => t.Contains("2026-12-30") || t.Contains("12/30/2026"));
        Assert.Equal(cancel, Avalonia.Automation.AutomationProperties.GetName(browser.Find<Button>("bCancelarExplorador")));
        UiHarness.Save(window, "file-browser-" + language);

        // Kalea was made with nothing in it, so entering it must bring up the caption for no
        // photos.
        browser.Find<Button>("bCarpeta-Kalea").RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        await (browser.ListCommand.ExecutionTask ?? Task.CompletedTask);
        UiHarness.Settle();
        Assert.Contains(empty, Shown(browser));

        // The picture's button belongs to the parent's listing, so the test goes back up before
        // clicking it.
        browser.Find<Button>("bCarpetaArriba").RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        await (browser.ListCommand.ExecutionTask ?? Task.CompletedTask);
        UiHarness.Settle();
        window.Click(browser.Find<Button>("bArchivo-farola.JPG"));
        Assert.Equal(farola, await picked);
    }
}
