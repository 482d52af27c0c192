using Arkenza.Tests.Ui;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Media.Imaging;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Support;

/// <summary>Where the screen tests leave their pictures: artifacts/screens/(es|eu)/(name).png.</summary>
public static class ScreenPictures
{
    public static string Save(Window window, string language, string name)
    {
        UiHarness.Settle();
        var folder = Path.Combine(Repo.Root, "artifacts", "screens", language == "1" ? "es" : "eu");
        Directory.CreateDirectory(folder);
        using var frame = window.CaptureRenderedFrame();
        Assert.NotNull(frame);
        var path = Path.Combine(folder, name + ".png");
        frame!.Save(path, PngBitmapEncoderOptions.Default);
        return path;
    }
}

/// <summary>Both languages at the window the app opens with and at the smallest one it is laid out for.</summary>
public static class WindowSizes
{
    public static TheoryData<string, int, int> InBothLanguages => new()
    {
        { "1", 412, 846 }, { "2", 412, 846 }, { "1", 360, 600 }, { "2", 360, 600 },
    };
}

/// <summary>
/// One screen hosted alone in a window of the app's size, driven by name with real pointer and key input:
/// controls are found among the shown ones, a tap must land on the control itself, and each action lets the
/// screen settle as the feature's own <see cref="Settle"/> says.
/// </summary>
public abstract class ScreenWindow(Window window, string language, string feature)
{
    public Window Window { get; } = window;

    /// <summary>"1" Spanish, "2" Basque.</summary>
    public string Language { get; } = language;

    /// <summary>Lets the screen finish what the last action started.</summary>
    public abstract void Settle();

    public T? TryFind<T>(string name) where T : Control =>
        Window.GetVisualDescendants().OfType<T>().FirstOrDefault(c => c.IsEffectivelyVisible && (c.Name == name || AutomationProperties.GetAutomationId(c) == name));

    public T Find<T>(string name) where T : Control =>
        TryFind<T>(name) ?? throw new Xunit.Sdk.XunitException($"No {typeof(T).Name} named {name} on screen.");

    public Control Find(string name) => Find<Control>(name);

    public bool IsShown(string name) => TryFind<Control>(name) is not null;

    public string Text(string name) => Find<TextBlock>(name).Text ?? "";

    public void Tap(string name) => Tap(Find<Control>(name));

    /// <summary>A click at the control's centre once it is scrolled into view; it must land on the control itself.</summary>
    public void Tap(Control control)
    {
        control.BringIntoView();
        UiHarness.Settle();
        var at = Window.Centre(control);
        var hit = Window.InputHitTest(at) as Visual;
        Assert.True(hit is not null && (hit == control || hit.GetVisualAncestors().Contains(control)),
            $"{control.Name} would not take the tap: {(hit as Control)?.GetType().Name} {(hit as Control)?.Name} is there.");
        Assert.True(control.IsEffectivelyEnabled, $"{control.Name} is disabled.");
        Window.Click(at);
        Settle();
    }

    /// <summary>Taps the text box, empties it and types <paramref name="text"/>.</summary>
    public void Type(string name, string text)
    {
        var box = Find<TextBox>(name);
        Tap(box);
        box.Text = "";
        Window.KeyTextInput(text);
        UiHarness.Settle();
    }

    public IReadOnlyList<string> VisibleTexts() =>
        [.. Window.GetVisualDescendants().OfType<TextBlock>().Where(t => t.IsEffectivelyVisible && !string.IsNullOrEmpty(t.Text)).Select(t => t.Text!)];

    /// <summary>Saves the window as artifacts/screens/(es|eu)/(feature)-(view).png.</summary>
    public string Screenshot(string view) => ScreenPictures.Save(Window, Language, feature + "-" + view);
}
