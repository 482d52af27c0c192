using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Markup.Xaml.Styling;
using Avalonia.Media;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Ui;

/// <summary>Small builders shared by the widgets made in code: captions that follow the language, icon buttons.</summary>
public static class Widgets
{
    /// <summary>Binds a text property to the caption resource <paramref name="key"/>, so it follows a language change.</summary>
    public static T Caption<T>(this T control, AvaloniaProperty property, string key) where T : Control
    {
        control.Bind(property, control.GetResourceObservable(key));
        return control;
    }

    /// <summary>
    /// The style file <paramref name="file"/> of this folder, for a widget's own <c>Styles</c>: a class that only the
    /// widget wears is styled there rather than app-wide, where every element of its type would carry it.
    /// </summary>
    public static StyleInclude OwnStyles(string file) => new((Uri?)null) { Source = new Uri("avares://Arkenza/ui/" + file) };

    /// <summary>A caption text block of the given style classes.</summary>
    public static TextBlock Text(string key, params string[] classes)
    {
        var block = new TextBlock().Caption(TextBlock.TextProperty, key);
        block.Classes.AddRange(classes);
        return block;
    }

    /// <summary>An icon-only round button whose accessible name and tooltip are the caption <paramref name="captionKey"/>.</summary>
    public static Button IconButton(string name, MaterialIconKind kind, string captionKey)
    {
        var button = new Button
        {
            Name = name,
            Content = new MaterialIcon { Kind = kind, Width = 24, Height = 24 },
        };
        button.Classes.Add("icon");
        AutomationProperties.SetAutomationId(button, name);
        button.Caption(AutomationProperties.NameProperty, captionKey);
        button.Caption(ToolTip.TipProperty, captionKey);
        return button;
    }

    /// <summary>
    /// Gives the icons a provider that reads each path alone, and reads its table off the UI thread while the
    /// platform starts.
    /// </summary>
    public static Task WarmIcons() => IconData.Install();

    /// <summary>A caption resource looked up now, for texts composed in code; the key itself when missing.</summary>
    public static string Resource(this Control control, string key) =>
        control.TryFindResource(key, out var value) && value is string text ? text : key;

    internal static IBrush Brush(this Control control, string key, IBrush fallback) =>
        control.TryFindResource(key, out var value) && value is IBrush brush ? brush : fallback;
}

/// <summary>Runs an action with each value of an observable (no reactive library needed for that).</summary>
internal sealed class Watch<T>(Action<T> next) : IObserver<T>
{
    public void OnCompleted() { }

    public void OnError(Exception error) { }

    public void OnNext(T value) => next(value);
}
