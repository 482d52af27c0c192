using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Avalonia.Layout;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Ui;

/// <summary>
/// A date field: shows the date in the order of the session's language ("dd-MM-yyyy" in Spanish, "yyyy-MM-dd" in
/// Basque) and, when pressed, opens the month grid at that date's month. A pick sets the date and closes it;
/// Escape or a tap outside leaves the field as it was.
/// </summary>
public sealed class DateField : Button
{
    public static readonly StyledProperty<DateOnly?> DateProperty =
        AvaloniaProperty.Register<DateField, DateOnly?>(nameof(Date), defaultBindingMode: Avalonia.Data.BindingMode.TwoWay);

    private readonly TextBlock shown = new() { VerticalAlignment = VerticalAlignment.Center };
    private readonly Popup popup;
    private readonly MonthGrid grid = new() { Width = 320 };
    private IDisposable? layer;

    static DateField()
    {
        DateProperty.Changed.AddClassHandler<DateField>((field, _) => field.ShowDate());
    }

    public DateField()
    {
        Classes.Add("field");
        Content = new Grid
        {
            ColumnDefinitions = new ColumnDefinitions("*,Auto"),
            Children = { shown, new MaterialIcon { Kind = MaterialIconKind.CalendarMonthOutline, Width = 20, Height = 20, [Grid.ColumnProperty] = 1 } },
        };
        grid.DateSelected += (_, day) =>
        {
            Close();
            Date = day;
            DatePicked?.Invoke(this, day);
        };
        var body = new Border { Margin = new Thickness(0, 4, 16, 16), Child = grid };
        body.KeyDown += (_, e) =>
        {
            if (e.Key != Key.Escape) return;
            Close();
            e.Handled = true;
        };
        popup = new Popup
        {
            Child = body,
            PlacementTarget = this,
            Placement = PlacementMode.BottomEdgeAlignedLeft,
            IsLightDismissEnabled = true,
            ShouldUseOverlayLayer = true,
        };
        popup.Closed += (_, _) => { layer?.Dispose(); layer = null; };
        LogicalChildren.Add(popup);
        Click += (_, _) => Open();
        ShowDate();
    }

    protected override Type StyleKeyOverride => typeof(Button);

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

    /// <summary>Where the grid opens when the field is empty.</summary>
    public DateOnly DefaultDate { get; set; } = DateOnly.FromDateTime(DateTime.Today);

    /// <summary>Joins the Back stack while open, so Escape anywhere closes it.</summary>
    public BackStack? Back { get; set; }

    public bool IsOpen => popup.IsOpen;

    /// <summary>The grid the field opens, for whoever drives it.</summary>
    public MonthGrid Month => grid;

    public event EventHandler<DateOnly>? DatePicked;

    public void Open()
    {
        grid.SelectedDate = Date;
        grid.Today = DateOnly.FromDateTime(DateTime.Today);
        grid.ShowMonth(Date ?? DefaultDate);
        popup.IsOpen = true;
        layer ??= Back?.Push("DatePicker", () => popup.IsOpen = false);
        // The shown day takes the focus, so that the arrows and Enter pick a day without the pointer.
        var focus = Date ?? DefaultDate;
        Avalonia.Threading.Dispatcher.UIThread.Post(() =>
        {
            if (popup.IsOpen && grid.Month == new DateOnly(focus.Year, focus.Month, 1)) grid.CellOf(focus).Focus(NavigationMethod.Directional);
        });
    }

    public void Close() => popup.IsOpen = false;

    private void ShowDate() =>
        shown.Text = Date is { } date ? Dates.cambiarFechaIdioma(date.ToDateTime(TimeOnly.MinValue), Idioma) : "";
}
