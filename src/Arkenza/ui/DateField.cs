using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Material.Icons;

namespace Arkenza.Ui;

/// <summary>
/// A date field: shows the date in the order of the session's language ("dd-MM-yyyy" in Spanish, "yyyy-MM-dd" in
/// Basque) and, when pressed, opens the month grid at that date's month. A pick sets the date and closes it;
/// Escape or a tap outside leaves the field as it was.
/// </summary>
public sealed class DateField : PickerField
{
    public static readonly StyledProperty<DateOnly?> DateProperty =
        AvaloniaProperty.Register<DateField, DateOnly?>(nameof(Date), defaultBindingMode: Avalonia.Data.BindingMode.TwoWay);

    public static readonly StyledProperty<bool> PaddedProperty = AvaloniaProperty.Register<DateField, bool>(nameof(Padded), true);

    public static readonly StyledProperty<string> PlaceholderProperty = AvaloniaProperty.Register<DateField, string>(nameof(Placeholder), "");

    private readonly MonthGrid grid = new() { Width = 320 };
    private DateOnly? defaultDate;

    static DateField()
    {
        DateProperty.Changed.AddClassHandler<DateField>((field, _) => field.ShowDate());
        PaddedProperty.Changed.AddClassHandler<DateField>((field, _) => field.ShowDate());
        PlaceholderProperty.Changed.AddClassHandler<DateField>((field, _) => field.ShowDate());
    }

    public DateField() : base(MaterialIconKind.CalendarMonthOutline)
    {
        grid.DateSelected += (_, day) =>
        {
            Close();
            SetCurrentValue(PaddedProperty, true);
            SetCurrentValue(DateProperty, day);
            DatePicked?.Invoke(this, day);
        };
        SetBody(() => new Border { Margin = new Thickness(0, 4, 16, 16), Child = grid }, key =>
        {
            if (key != Key.Escape) return false;
            Close();
            return true;
        });
        ShowDate();
    }

    /// <summary>The date shown; null shows nothing.</summary>
    public DateOnly? Date
    {
        get => GetValue(DateProperty);
        set => SetValue(DateProperty, value);
    }

    /// <summary>The session's language code: "1" Spanish, anything else Basque.</summary>
    public string Idioma
    {
        get;
        set { field = value; ShowDate(); }
    } = "2";

    /// <summary>Where today comes from: the grid marks it, and opens at it when the field is empty.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Where the grid opens when the field is empty; today unless set.</summary>
    public DateOnly DefaultDate
    {
        get => defaultDate ?? Today;
        set => defaultDate = value;
    }

    private DateOnly Today => DateOnly.FromDateTime(Time.GetLocalNow().DateTime);

    /// <summary>
    /// Whether day and month show with leading zeros, as a pick writes them; a date loaded without them shows as
    /// loaded ("5-3-2030", "2030-3-5") until a pick.
    /// </summary>
    public bool Padded
    {
        get => GetValue(PaddedProperty);
        set => SetValue(PaddedProperty, value);
    }

    /// <summary>The date as the field shows it; "" for none.</summary>
    public string Text => Date is null ? "" : Shown.Text ?? "";

    /// <summary>What the empty field shows, dimmed: a hint, not a value; "" shows nothing.</summary>
    public string Placeholder
    {
        get => GetValue(PlaceholderProperty);
        set => SetValue(PlaceholderProperty, value);
    }

    /// <summary>
    /// Shared by the date fields of one form that pick on one grid: each then opens on the month the grid showed
    /// last, with the day picked last marked, rather than on its own date.
    /// </summary>
    public MonthMemory? Memory
    {
        get;
        set
        {
            if (field == value || value is null)
            {
                field = value;
                return;
            }
            field = value;
            value.Follow(grid, () => IsOpen && Memory == value);
        }
    }

    /// <summary>The grid the field opens, for whoever drives it.</summary>
    public MonthGrid Month => grid;

    public event EventHandler<DateOnly>? DatePicked;

    protected override void Prepare()
    {
        grid.SelectedDate = Date;
        grid.Today = Today;
        grid.ShowMonth(Date ?? DefaultDate);
        if (Memory is { } memory && grid.Today is { } today) memory.Recall(grid, today);
    }

    // The shown day takes the focus, so that the arrows and Enter pick a day without the pointer.
    protected override void FocusInside()
    {
        var focus = grid.SelectedDate ?? Date ?? DefaultDate;
        if (grid.Month != new DateOnly(focus.Year, focus.Month, 1)) focus = grid.Month;
        grid.CellOf(focus).Focus(NavigationMethod.Directional);
    }

    private void ShowDate()
    {
        Shown.Text = Date is not { } date ? Placeholder
            : Padded ? Dates.cambiarFechaIdioma(date.ToDateTime(TimeOnly.MinValue), Idioma)
            : date.ToString(Idioma == "1" ? "d-M-yyyy" : "yyyy-M-d", System.Globalization.CultureInfo.InvariantCulture);
        Shown.Classes.Set("secondary", Date is null);
    }

    /// <summary>The text the field shows: its date, or the placeholder when empty.</summary>
    public string ShownText => Shown.Text ?? "";
}
