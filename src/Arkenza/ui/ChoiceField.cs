using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Ui;

/// <summary>
/// A field that opens a choice (a category, a scope): it shows the chosen text and a chevron, and looks like a
/// text box. A disabled one has nothing to choose from.
/// </summary>
public sealed class ChoiceField : Button
{
    public static readonly Avalonia.StyledProperty<string> TextProperty = Avalonia.AvaloniaProperty.Register<ChoiceField, string>(nameof(Text), "");

    private readonly TextBlock shown = new() { VerticalAlignment = VerticalAlignment.Center, TextTrimming = TextTrimming.CharacterEllipsis };

    public ChoiceField()
    {
        Classes.Add("field");
        Content = new Grid
        {
            ColumnDefinitions = new ColumnDefinitions("*,Auto"),
            Children = { shown, new MaterialIcon { Kind = MaterialIconKind.ChevronDown, Width = 20, Height = 20, [Grid.ColumnProperty] = 1 } },
        };
    }

    protected override Type StyleKeyOverride => typeof(Button);

    /// <summary>What the field shows.</summary>
    public string Text
    {
        get => GetValue(TextProperty);
        set => SetValue(TextProperty, value);
    }

    protected override void OnPropertyChanged(Avalonia.AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        if (change.Property == TextProperty) shown.Text = Text;
    }
}
