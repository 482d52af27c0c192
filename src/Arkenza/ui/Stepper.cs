using System.Globalization;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Layout;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Ui;

/// <summary>
/// A whole number with a minus and a plus button on either side of a box that can also be typed in. The
/// buttons step within <see cref="Minimum"/> and <see cref="Maximum"/> from what the box shows;
/// <see cref="Value"/> is what it shows, or null when that is not a whole number. The buttons are named after
/// the control with "Gutxiago" and "Gehiago" appended, for whoever drives it by name.
/// </summary>
public sealed class Stepper : UserControl
{
    public static readonly StyledProperty<int?> ValueProperty =
        AvaloniaProperty.Register<Stepper, int?>(nameof(Value), 1, defaultBindingMode: Avalonia.Data.BindingMode.TwoWay);

    public static readonly StyledProperty<int> MinimumProperty = AvaloniaProperty.Register<Stepper, int>(nameof(Minimum), 1);

    public static readonly StyledProperty<int?> MaximumProperty = AvaloniaProperty.Register<Stepper, int?>(nameof(Maximum));

    private readonly TextBox box = new() { HorizontalContentAlignment = HorizontalAlignment.Center, MinWidth = 64 };
    private readonly Button less = Round(MaterialIconKind.Minus);
    private readonly Button more = Round(MaterialIconKind.Plus);

    public Stepper()
    {
        Content = new Grid
        {
            ColumnDefinitions = new ColumnDefinitions("Auto,8,*,8,Auto"),
            Children = { less, box.With(2), more.With(4) },
            HorizontalAlignment = HorizontalAlignment.Left,
        };
        less.Click += (_, _) => Step(-1);
        more.Click += (_, _) => Step(+1);
        // What is typed is the value: a box without a whole number holds null.
        box.TextChanged += (_, _) =>
        {
            SetCurrentValue(ValueProperty, Typed);
            Changed?.Invoke(this, EventArgs.Empty);
        };
        Show(1);
    }

    public int Minimum
    {
        get => GetValue(MinimumProperty);
        set => SetValue(MinimumProperty, value);
    }

    /// <summary>The highest value the plus button reaches; null for none.</summary>
    public int? Maximum
    {
        get => GetValue(MaximumProperty);
        set => SetValue(MaximumProperty, value);
    }

    /// <summary>The box's number; null when it holds no whole number.</summary>
    public int? Value
    {
        get => GetValue(ValueProperty);
        set => SetValue(ValueProperty, value);
    }

    private int? Typed => int.TryParse((box.Text ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        // A value from outside shows in the box, unless the box already reads so ("07" stays as typed).
        if (change.Property == ValueProperty && Typed != Value) Show(Value);
    }

    public TextBox Field => box;

    public event EventHandler? Changed;

    /// <summary>The caption resources the two buttons are announced with; they follow a language change.</summary>
    public void Caption(string lessKey, string moreKey)
    {
        less.Caption(AutomationProperties.NameProperty, lessKey).Caption(ToolTip.TipProperty, lessKey);
        more.Caption(AutomationProperties.NameProperty, moreKey).Caption(ToolTip.TipProperty, moreKey);
    }

    // A name set in markup raises no property change and the parts are styled by then: they take ids once it is known.
    protected override void OnInitialized()
    {
        base.OnInitialized();
        if (string.IsNullOrEmpty(Name)) return;
        AutomationProperties.SetAutomationId(less, Name + "Gutxiago");
        AutomationProperties.SetAutomationId(more, Name + "Gehiago");
        AutomationProperties.SetAutomationId(box, Name + "Field");
    }

    /// <summary>
    /// One step from what the box shows; at a bound, or with no number in the box, nothing changes. Each button
    /// minds only its own bound: minus steps down from a typed number above the maximum, plus up from one below
    /// the minimum.
    /// </summary>
    public void Step(int by)
    {
        if (Value is not { } n) return;
        var next = n + by;
        if (by < 0 ? next < Minimum : Maximum is { } max && next > max) return;
        Show(next);
    }

    private void Show(int? value) => box.Text = value?.ToString(CultureInfo.InvariantCulture) ?? "";

    private static Button Round(MaterialIconKind kind) => new()
    {
        Classes = { "tonal" },
        Width = 44,
        Height = 44,
        CornerRadius = new CornerRadius(22),
        Padding = new Thickness(0),
        HorizontalContentAlignment = HorizontalAlignment.Center,
        VerticalContentAlignment = VerticalAlignment.Center,
        Content = new MaterialIcon { Kind = kind, Width = 20, Height = 20 },
    };
}

internal static class GridPlacing
{
    public static T With<T>(this T control, int column) where T : Control
    {
        Grid.SetColumn(control, column);
        return control;
    }
}
