using Avalonia.Markup.Xaml;
using Avalonia.Styling;

namespace Arkenza.Ui;

// The style files that widgets made in code give to themselves (a class that only the widget wears is styled there
// rather than app-wide). Each is a class of its own, made directly: looked up by its address instead, the first one
// went through the XAML loader's reflective search of every file of the app, on the UI thread at start.

/// <summary>The top bar's own looks.</summary>
public sealed partial class TopBarStyles : Styles
{
    public TopBarStyles() => AvaloniaXamlLoader.Load(this);
}

/// <summary>The month grid's day buttons.</summary>
public sealed partial class MonthGridStyles : Styles
{
    public MonthGridStyles() => AvaloniaXamlLoader.Load(this);
}

/// <summary>The overlay host's dialog cards and notice pill.</summary>
public sealed partial class OverlayStyles : Styles
{
    public OverlayStyles() => AvaloniaXamlLoader.Load(this);
}

/// <summary>The tab titles of a strip.</summary>
public sealed partial class TabStyles : Styles
{
    public TabStyles() => AvaloniaXamlLoader.Load(this);
}

/// <summary>A dialog card.</summary>
public sealed partial class DialogStyles : Styles
{
    public DialogStyles() => AvaloniaXamlLoader.Load(this);
}
