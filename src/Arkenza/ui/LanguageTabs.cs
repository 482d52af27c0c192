using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Layout;

namespace Arkenza.Ui;

/// <summary>
/// The two language chips above a bilingual form: "bEspañol" and "bEuskara". One is always lit, and it is the
/// language whose fields are shown.
/// </summary>
public sealed class LanguageTabs : UserControl
{
    private readonly ToggleButton spanish = new() { Name = "bEspañol", Classes = { "chip" } };
    private readonly ToggleButton basque = new() { Name = "bEuskara", Classes = { "chip" } };

    public LanguageTabs()
    {
        spanish.Bind(ContentProperty, spanish.GetResourceObservable("bEspañol"));
        basque.Bind(ContentProperty, basque.GetResourceObservable("bEuskara"));
        Content = new StackPanel { Orientation = Orientation.Horizontal, Spacing = 8, Children = { spanish, basque } };
        spanish.Click += (_, _) => Choose(true);
        basque.Click += (_, _) => Choose(false);
        Choose(true);
    }

    public bool Spanish { get; private set; }

    /// <summary>The lit language changed (true: Spanish).</summary>
    public event Action<bool>? Changed;

    public void Choose(bool spanishShown)
    {
        Spanish = spanishShown;
        spanish.IsChecked = spanishShown;
        basque.IsChecked = !spanishShown;
        Changed?.Invoke(spanishShown);
    }
}
