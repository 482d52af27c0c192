using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;

namespace Arkenza.Ui;

/// <summary>
/// A switch with a day and a time under it, shown while it is on: a scheduled publication, a notification.
/// The parts carry the ids <see cref="SwitchId"/>, <see cref="DateId"/> and <see cref="TimeId"/>.
/// </summary>
public sealed class ScheduleField : UserControl
{
    public static readonly StyledProperty<object?> CaptionProperty = AvaloniaProperty.Register<ScheduleField, object?>(nameof(Caption));

    private readonly ToggleSwitch toggle = new() { Classes = { "inline" } };
    private readonly Grid moment = new() { ColumnDefinitions = new ColumnDefinitions("*,8,Auto"), IsVisible = false, Margin = new Thickness(0, 0, 0, 8) };
    private bool momentShown = true;

    public ScheduleField()
    {
        Day = new DateField { HorizontalAlignment = Avalonia.Layout.HorizontalAlignment.Stretch };
        Clock = new TimeField { MinWidth = 110, [Grid.ColumnProperty] = 2 };
        moment.Children.Add(Day);
        moment.Children.Add(Clock);
        Content = new StackPanel { Children = { toggle, moment } };
        toggle.IsCheckedChanged += (_, _) =>
        {
            Lay();
            Toggled?.Invoke(IsOn);
        };
    }

    /// <summary>The switch's caption.</summary>
    public object? Caption
    {
        get => GetValue(CaptionProperty);
        set => SetValue(CaptionProperty, value);
    }

    public string SwitchId { set => AutomationProperties.SetAutomationId(toggle, value); }

    public string DateId { set => AutomationProperties.SetAutomationId(Day, value); }

    public string TimeId { set => AutomationProperties.SetAutomationId(Clock, value); }

    public DateField Day { get; }

    public TimeField Clock { get; }

    public bool IsOn
    {
        get => toggle.IsChecked == true;
        set => toggle.IsChecked = value;
    }

    /// <summary>Whether the day and time show while the switch is on (a series' notice has hours instead).</summary>
    public bool MomentShown
    {
        get => momentShown;
        set
        {
            momentShown = value;
            Lay();
        }
    }

    /// <summary>The switch was turned (true: on).</summary>
    public event Action<bool>? Toggled;

    /// <summary>The day and the time, with the session's language and Back stack.</summary>
    public void Setup(string idioma, BackStack back)
    {
        Day.Idioma = idioma;
        Day.Back = back;
        Clock.Back = back;
    }

    protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        if (change.Property == CaptionProperty) toggle.Content = change.NewValue;
    }

    private void Lay() => moment.IsVisible = IsOn && momentShown;
}
