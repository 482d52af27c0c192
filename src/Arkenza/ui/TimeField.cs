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
/// <see cref="DefaultTime"/> when empty). Hours and minutes step with their buttons, the wheel or Up/Down, round the
/// clock: a minute past 59 carries into the hour, and the day wraps at midnight. A time can be typed too ("0930",
/// "9:30"), into the picker's entry or straight onto the field, which opens the picker with it. Enter or "Aceptar"
/// picks; an entry that is no time of day is put back to the dials and nothing is picked. Escape or "Cancelar" leaves
/// the field as it was.
/// </summary>
public sealed class TimeField : PickerField
{
    public static readonly StyledProperty<TimeSpan?> TimeProperty =
        AvaloniaProperty.Register<TimeField, TimeSpan?>(nameof(Time), defaultBindingMode: Avalonia.Data.BindingMode.TwoWay);

    private readonly TextBlock hourText = Big(), minuteText = Big();
    private readonly TextBox entry = new()
    {
        Name = "entradaHora",
        MaxLength = 5,
        HorizontalContentAlignment = HorizontalAlignment.Center,
        FontSize = 18,
    };
    private int hour, minute;
    // The dials' time before the entry was typed in: what an entry that is no time is put back to.
    private (int Hour, int Minute) untyped;
    private string? typedFirst;

    static TimeField()
    {
        TimeProperty.Changed.AddClassHandler<TimeField>((field, _) => field.ShowTime());
    }

    public TimeField() : base(MaterialIconKind.ClockOutline)
    {
        entry.Caption(TextBox.PlaceholderTextProperty, "FormatoHora");
        entry.Caption(Avalonia.Automation.AutomationProperties.NameProperty, "EntradaHora");
        // Only digits and a separator get in; what they spell is judged when it is taken.
        entry.AddHandler(TextInputEvent, (_, e) =>
        {
            if (!Typable(e.Text)) e.Handled = true;
        }, Avalonia.Interactivity.RoutingStrategies.Tunnel);
        entry.TextChanged += (_, _) =>
        {
            if (Read(entry.Text) is not { } t) return;
            (hour, minute) = (t.Hours, t.Minutes);
            DialOnly();
        };
        entry.GotFocus += (_, _) =>
        {
            if (typedFirst is null) entry.SelectAll();
        };
        SetBody(Picker, key =>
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

    /// <summary>The picker's body: the entry, the two dials and the buttons.</summary>
    private Control Picker()
    {
        var accept = new Button { Name = "bAceptar", Classes = { "primary" } }.Caption(ContentProperty, "bAceptar");
        var cancel = new Button { Name = "bCancelar", Classes = { "text" } }.Caption(ContentProperty, "bCancelar");
        accept.Click += (_, _) => Accept();
        cancel.Click += (_, _) => Close();
        var body = new Border
        {
            Classes = { "dialog" },
            Margin = new Thickness(0, 4, 16, 16), // room for the card's shadow inside the pop-up
            Styles = { new DialogStyles() },
            Child = new StackPanel
            {
                Spacing = 12,
                Children =
                {
                    Widgets.Text("ElegirHora", "label"),
                    entry,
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
        // A digit or separator typed anywhere on the pop-up starts the entry with it.
        body.AddHandler(TextInputEvent, (_, e) =>
        {
            if (e.Source == entry || !Typable(e.Text)) return;
            e.Handled = true;
            StartTyping(e.Text!);
        }, Avalonia.Interactivity.RoutingStrategies.Tunnel);
        return body;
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

    /// <summary>
    /// A typed time of day: "H", "HH" (on the hour), "HMM", "HHMM", or "H:MM" / "HH:MM" (also with "."); null for
    /// anything else, and for hours past 23 or minutes past 59.
    /// </summary>
    public static TimeSpan? Read(string? text)
    {
        var t = (text ?? "").Trim();
        var at = t.IndexOfAny([':', '.']);
        string hours, minutes;
        if (at >= 0)
        {
            (hours, minutes) = (t[..at], t[(at + 1)..]);
            if (hours.Length is < 1 or > 2 || minutes.Length != 2) return null;
        }
        else
        {
            (hours, minutes) = t.Length switch
            {
                1 or 2 => (t, "00"),
                3 => (t[..1], t[1..]),
                4 => (t[..2], t[2..]),
                _ => ("", ""),
            };
        }
        if (!hours.All(char.IsAsciiDigit) || !minutes.All(char.IsAsciiDigit)
            || !int.TryParse(hours, NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || !int.TryParse(minutes, NumberStyles.None, CultureInfo.InvariantCulture, out var m))
            return null;
        return h is >= 0 and < 24 && m is >= 0 and < 60 ? new TimeSpan(h, m, 0) : null;
    }

    private static bool Typable(string? text) => text is { Length: > 0 } && text.All(c => char.IsAsciiDigit(c) || c is ':' or '.');

    /// <summary>A digit or separator typed on the closed field opens the picker with the entry started.</summary>
    protected override void OnTextInput(TextInputEventArgs e)
    {
        base.OnTextInput(e);
        if (e.Handled || IsOpen || !IsEffectivelyEnabled || !Typable(e.Text)) return;
        e.Handled = true;
        OpenTyped(e.Text!).Forget();
    }

    private async Task OpenTyped(string typed)
    {
        typedFirst = typed;
        if (!await OpenAsked()) typedFirst = null;
    }

    protected override void Prepare()
    {
        var start = OpensAt?.Invoke() ?? Time ?? DefaultTime;
        hour = start.Hours;
        minute = start.Minutes;
        Dial();
    }

    protected override void FocusInside()
    {
        if (typedFirst is { } typed) StartTyping(typed);
        else (hourText.Parent as InputElement)?.Focus(NavigationMethod.Tab);
    }

    private void StartTyping(string typed)
    {
        typedFirst = typed;
        entry.Text = typed;
        entry.Focus(NavigationMethod.Tab);
        entry.ClearSelection();
        entry.CaretIndex = entry.Text?.Length ?? 0;
        typedFirst = null;
    }

    private void Accept()
    {
        if (!TakeTyped()) return;
        var picked = Dialled;
        Close();
        Time = picked;
        TimePicked?.Invoke(this, picked);
    }

    /// <summary>
    /// The entry, when it was typed in, becomes the dials' time; one that is no time of day is put back, with the
    /// dials, to the time they had before the typing (false).
    /// </summary>
    private bool TakeTyped()
    {
        if (entry.Text == Clock(hour, minute)) return true;
        if (Read(entry.Text) is not { } t)
        {
            (hour, minute) = untyped;
            Dial();
            entry.SelectAll();
            return false;
        }
        (hour, minute) = (t.Hours, t.Minutes);
        Dial();
        return true;
    }

    private void Step(int hours, int minutes)
    {
        TakeTyped();
        const int Day = 24 * 60;
        var at = hour * 60 + minute + hours * 60 + minutes * Math.Max(1, MinuteStep);
        at = (at % Day + Day) % Day;
        (hour, minute) = (at / 60, at % 60);
        Dial();
    }

    private void Dial()
    {
        untyped = (hour, minute);
        DialOnly();
        entry.Text = Clock(hour, minute);
    }

    private void DialOnly()
    {
        hourText.Text = hour.ToString("00", CultureInfo.InvariantCulture);
        minuteText.Text = minute.ToString("00", CultureInfo.InvariantCulture);
    }

    private static string Clock(int h, int m) => h.ToString("00", CultureInfo.InvariantCulture) + ":" + m.ToString("00", CultureInfo.InvariantCulture);

    private void ShowTime() => Shown.Text = Time is { } t ? Clock(t.Hours, t.Minutes) : "--:--";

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
