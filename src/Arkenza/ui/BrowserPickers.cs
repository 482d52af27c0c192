using Arkenza.Platform;
using Avalonia.Threading;
using Material.Icons;

namespace Arkenza.Ui;

/// <summary>
/// Pickers that open the app's own file browser as a pop-up of the hub, in the language of the texts and the app's
/// look. The camera has none on a desktop, so it opens the same browser. The browser starts at the first of
/// <paramref name="folders"/> that exists (the pictures folder, then home), looked up at each pick.
/// <paramref name="overlay"/> gives the hub's overlay; with none on screen nothing is picked.
/// </summary>
public sealed class BrowserPickers(Texts texts, Func<OverlayHost?> overlay, params string[] folders) : IPickers
{
    /// <summary>The name of the pop-up that holds the browser.</summary>
    public const string PopupName = "popUpExplorador";

    public Task<string?> PickImage(bool camera, CancellationToken cancel = default) => Pick(BrowseFor.Photos, cancel);

    /// <summary>Files of the given endings; <paramref name="title"/> is the caption key over the browser.</summary>
    public Task<string?> PickFile(string title, IReadOnlyList<string> extensions, CancellationToken cancel = default) =>
        Pick(new BrowseFor(title, null, "lblCarpetaSinArchivos", extensions, MaterialIconKind.FileOutline), cancel);

    /// <summary>The folder the next pick opens at.</summary>
    public string StartFolder => folders.FirstOrDefault(f => f.Length > 0 && Directory.Exists(f)) ?? folders.LastOrDefault() ?? "";

    private async Task<string?> Pick(BrowseFor offers, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested || overlay() is not { } host) return null;
        var browser = new FileBrowser { Name = "fileBrowser", Offers = offers };
        // Escape, the bar's back arrow and leaving for home close it as its own cancel button does.
        var popup = host.Open(browser, PopupName, browser.Cancel, browser.Cancel);
        using var stop = cancel.Register(() => Dispatcher.UIThread.Post(browser.Cancel));
        var picked = await browser.Pick(StartFolder, texts.Language);
        popup.Close();
        return picked;
    }
}
