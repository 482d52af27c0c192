/*
 * Joins a switch, a day part and a time part into one control whose state can be bound. Values
 * travel both ways: a handler in the constructor copies a part's change into the matching styled
 * property, and OnPropertyChanged copies a property's change back to its part. The round trip ends
 * because setting an equal value raises no further change. The caption only goes from property to
 * switch. Setting IsOn from code passes through the switch too, and the switch's handler is what
 * shows or hides the row.
 */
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

    public static readonly StyledProperty<bool> IsOnProperty =
        AvaloniaProperty.Register<ScheduleField, bool>(nameof(IsOn), defaultBindingMode: Avalonia.Data.BindingMode.TwoWay);

    /// <summary>The day, as its part shows it.</summary>
    public static readonly StyledProperty<DateOnly?> DateProperty =
        AvaloniaProperty.Register<ScheduleField, DateOnly?>(nameof(Date), defaultBindingMode: Avalonia.Data.BindingMode.TwoWay);

    /// <summary>
    /// The default raises no change, so it is not pushed to Day; the two meet at the first change
    /// on either side.
    /// </summary>
    public static readonly StyledProperty<bool> PaddedProperty = AvaloniaProperty.Register<ScheduleField, bool>(nameof(Padded), true);

    /// <summary>The time, as its part shows it.</summary>
    public static readonly StyledProperty<TimeSpan?> TimeProperty =
        AvaloniaProperty.Register<ScheduleField, TimeSpan?>(nameof(Time), defaultBindingMode: Avalonia.Data.BindingMode.TwoWay);

    private readonly ToggleSwitch toggle = new() { Classes = { "inline" } };
    /// <summary>
    /// Starts hidden to match IsOn, which is false by default. The day fills column 0, column 1 is
    /// an 8 pixel gap, and the time sits in column 2.
    /// </summary>
    private readonly Grid moment = new() { ColumnDefinitions = new ColumnDefinitions("*,8,Auto"), IsVisible = false, Margin = new Thickness(0, 0, 0, 8) };

    public ScheduleField()
    {
        Day = new DateField { HorizontalAlignment = Avalonia.Layout.HorizontalAlignment.Stretch };
        Clock = new TimeField { MinWidth = 110, [Grid.ColumnProperty] = 2 };
        moment.Children.Add(Day);
        moment.Children.Add(Clock);
        Content = new StackPanel { Children = { toggle, moment } };
        toggle.IsCheckedChanged += (_, _) =>
        {
            // SetCurrentValue leaves a binding on the property in place. It must run before Lay
            // and Toggled, which both read IsOn; an undetermined (null) switch counts as off.
            SetCurrentValue(IsOnProperty, toggle.IsChecked == true);
            Lay();
            // Also raised when IsOn is changed by code or a binding, since that turns the switch:
            // IsOn = true sets IsChecked, which leads here with true.
            Toggled?.Invoke(IsOn);
        };
        Day.PropertyChanged += (_, e) =>
        {
            // PropertyChanged fires for the part's other properties as well, hence the filter.
            if (e.Property == DateField.DateProperty) SetCurrentValue(DateProperty, Day.Date);
            else if (e.Property == DateField.PaddedProperty) SetCurrentValue(PaddedProperty, Day.Padded);
        };
        Clock.PropertyChanged += (_, e) =>
        {
            if (e.Property == TimeField.TimeProperty) SetCurrentValue(TimeProperty, Clock.Time);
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
        get => GetValue(IsOnProperty);
        set => SetValue(IsOnProperty, value);
    }

    /// <summary>
    /// Turning the switch off only hides the row and leaves the day and time as they were, so check
    /// IsOn before using them.
    /// </summary>
    public DateOnly? Date
    {
        get => GetValue(DateProperty);
        set => SetValue(DateProperty, value);
    }

    /// <summary>Whether the day shows with leading zeros; see <see cref="DateField.Padded"/>.</summary>
    public bool Padded
    {
        get => GetValue(PaddedProperty);
        set => SetValue(PaddedProperty, value);
    }

    public TimeSpan? Time
    {
        get => GetValue(TimeProperty);
        set => SetValue(TimeProperty, value);
    }

    /// <summary>The switch was turned (true: on).</summary>
    public event Action<bool>? Toggled;

    /// <summary>The day and the time, with the session's language and Back stack.</summary>
    public void Setup(string idioma, BackStack back)
    {
        // Only the day takes the language; the Back stack goes to both parts.
        Day.Idioma = idioma;
        Day.Back = back;
        Clock.Back = back;
    }

    protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        if (change.Property == CaptionProperty) toggle.Content = change.NewValue;
        else if (change.Property == IsOnProperty) toggle.IsChecked = IsOn;
        else if (change.Property == DateProperty) Day.Date = Date;
        else if (change.Property == PaddedProperty) Day.Padded = Padded;
        else if (change.Property == TimeProperty) Clock.Time = Time;
    }

    private void Lay() => moment.IsVisible = IsOn;
}
