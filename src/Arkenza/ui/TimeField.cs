using System.Globalization;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.Media;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Ui;

/// <summary>
/// A 24-hour time field: shows "HH:mm" and, when pressed, opens a picker at the time it shows (or at
/// <see cref="DefaultTime"/> when empty). Hours and minutes step with their buttons, the wheel or Up/Down; Enter or
/// "Aceptar" picks, Escape or "Cancelar" leaves the field as it was.
/// </summary>
public sealed class TimeField : PickerField
{
    public static readonly StyledProperty<TimeSpan?> TimeProperty =
        AvaloniaProperty.Register<TimeField, TimeSpan?>(nameof(Time), defaultBindingMode: Avalonia.Data.BindingMode.TwoWay);

    private readonly TextBlock hourText = Big(), minuteText = Big();
    private int hour, minute;

    static TimeField()
    {
        TimeProperty.Changed.AddClassHandler<TimeField>((field, _) => field.ShowTime());
    }

    public TimeField() : base(MaterialIconKind.ClockOutline)
    {
        var accept = new Button { Name = "bAceptar", Classes = { "primary" } }.Caption(ContentProperty, "bAceptar");
        var cancel = new Button { Name = "bCancelar", Classes = { "text" } }.Caption(ContentProperty, "bCancelar");
        accept.Click += (_, _) => Accept();
        cancel.Click += (_, _) => Close();
        var body = new Border
        {
            Classes = { "dialog" },
            Margin = new Thickness(0, 4, 16, 16), // room for the card's shadow inside the pop-up
            Styles = { Widgets.OwnStyles("DialogStyles.axaml") },
            Child = new StackPanel
            {
                Spacing = 12,
                Children =
                {
                    Widgets.Text("ElegirHora", "label"),
                    new StackPanel
                    {
                        Orientation = Orientation.Horizontal,
                        HorizontalAlignment = HorizontalAlignment.Center,
                        Spacing = 8,
                        Children =
                        {
                            Column("Hour", hourText, "bHoraMas", "bHoraMenos", d => Step(d, 0)),
                            new TextBlock { Text = ":", FontSize = 32, VerticalAlignment = VerticalAlignment.Center },
                            Column("Minute", minuteText, "bMinutoMas", "bMinutoMenos", d => Step(0, d)),
                        },
                    },
                    new StackPanel { Orientation = Orientation.Horizontal, HorizontalAlignment = HorizontalAlignment.Right, Spacing = 8, Children = { cancel, accept } },
                },
            },
        };
        SetBody(body, key =>
        {
            switch (key)
            {
                case Key.Enter: Accept(); return true;
                case Key.Escape: Close(); return true;
                default: return false;
            }
        });
        ShowTime();
    }

    /// <summary>The time shown; null shows "--:--".</summary>
    public TimeSpan? Time
    {
        get => GetValue(TimeProperty);
        set => SetValue(TimeProperty, value);
    }

    /// <summary>Where the picker opens when the field is empty.</summary>
    public TimeSpan DefaultTime { get; set; } = new(12, 0, 0);

    /// <summary>
    /// Where the picker opens, when set, in place of the time the field shows: a form whose time fields share
    /// one remembered time.
    /// </summary>
    public Func<TimeSpan>? OpensAt { get; set; }

    /// <summary>Minutes step by this much.</summary>
    public int MinuteStep { get; set; } = 1;

    /// <summary>The time on the picker's dials while it is open.</summary>
    public TimeSpan Dialled => new(hour, minute, 0);

    /// <summary>A time was picked (the field already shows it).</summary>
    public event EventHandler<TimeSpan>? TimePicked;

    protected override void Prepare()
    {
        var start = OpensAt?.Invoke() ?? Time ?? DefaultTime;
        hour = start.Hours;
        minute = start.Minutes;
        Dial();
    }

    protected override void FocusInside() => (hourText.Parent as InputElement)?.Focus(NavigationMethod.Tab);

    private void Accept()
    {
        var picked = Dialled;
        Close();
        Time = picked;
        TimePicked?.Invoke(this, picked);
    }

    private void Step(int hours, int minutes)
    {
        hour = ((hour + hours) % 24 + 24) % 24;
        minute = ((minute + minutes * Math.Max(1, MinuteStep)) % 60 + 60) % 60;
        Dial();
    }

    private void Dial()
    {
        hourText.Text = hour.ToString("00", CultureInfo.InvariantCulture);
        minuteText.Text = minute.ToString("00", CultureInfo.InvariantCulture);
    }

    private void ShowTime() => Shown.Text = Time is { } t ? $"{t.Hours:00}:{t.Minutes:00}" : "--:--";

    private static TextBlock Big() => new() { FontSize = 32, FontWeight = FontWeight.SemiBold, HorizontalAlignment = HorizontalAlignment.Center };

    private static Control Column(string name, TextBlock value, string upKey, string downKey, Action<int> step)
    {
        var up = Widgets.IconButton($"b{name}Up", MaterialIconKind.ChevronUp, upKey);
        var down = Widgets.IconButton($"b{name}Down", MaterialIconKind.ChevronDown, downKey);
        up.Click += (_, _) => step(1);
        down.Click += (_, _) => step(-1);
        var dial = new Border
        {
            Name = name,
            Focusable = true,
            Padding = new Thickness(12, 4),
            CornerRadius = new CornerRadius(8),
            Child = value,
        };
        dial.Bind(Border.BackgroundProperty, dial.GetResourceObservable("PrimaryTint"));
        dial.Bind(FocusAdornerProperty, dial.GetResourceObservable("FocusRing"));
        dial.PointerWheelChanged += (_, e) => { step(e.Delta.Y > 0 ? 1 : -1); e.Handled = true; };
        dial.KeyDown += (_, e) =>
        {
            if (e.Key is not (Key.Up or Key.Down)) return;
            step(e.Key == Key.Up ? 1 : -1);
            e.Handled = true;
        };
        return new StackPanel { Spacing = 4, Children = { up, dial, down } };
    }
}
