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
    /// <summary>Spanish lit (true) or Basque.</summary>
    public static readonly Avalonia.StyledProperty<bool> SpanishProperty =
        Avalonia.AvaloniaProperty.Register<LanguageTabs, bool>(nameof(Spanish), true, defaultBindingMode: Avalonia.Data.BindingMode.TwoWay);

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

    public bool Spanish
    {
        get => GetValue(SpanishProperty);
        set => SetValue(SpanishProperty, value);
    }

    /// <summary>The lit language changed (true: Spanish).</summary>
    public event Action<bool>? Changed;

    public void Choose(bool spanishShown)
    {
        SetCurrentValue(SpanishProperty, spanishShown);
        Light();
        Changed?.Invoke(spanishShown);
    }

    protected override void OnPropertyChanged(Avalonia.AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        if (change.Property == SpanishProperty) Light();
    }

    // A press on the lit chip unlights it: both are set again whatever changed.
    private void Light()
    {
        spanish.IsChecked = Spanish;
        basque.IsChecked = !Spanish;
    }
}
