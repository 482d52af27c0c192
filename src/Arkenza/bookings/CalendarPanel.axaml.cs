using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Media;
using Avalonia.VisualTree;

namespace Arkenza.Bookings;

/// <summary>
/// The room's month in a pop-up: the grid opens where the calendar was left, paints each day as the room's calendar
/// says, and hands the day tapped and the month moved to to the screen's state.
/// </summary>
public sealed partial class CalendarPanel : UserControl
{
    private RoomCalendar? shown;

    public CalendarPanel()
    {
        InitializeComponent();
        DataContextChanged += (_, _) => Show(DataContext as RoomCalendar);
        calendario.DateSelected += (_, tapped) => shown?.Model.DayPicked(tapped).Forget();
        calendario.MonthChanged += (_, month) => shown?.Model.MonthShown(month);
    }

    private void Show(RoomCalendar? calendar)
    {
        if (shown is not null) shown.Model.CalendarChanged -= Paint;
        // Set before listening, so placing the grid on its month asks for nothing.
        shown = null;
        if (calendar is null) return;
        calendario.Today = calendar.Today;
        calendario.SelectedDate = calendar.Selected;
        calendario.ShowMonth(calendar.Month);
        shown = calendar;
        if (this.IsAttachedToVisualTree()) Listen();
        Paint();
    }

    protected override void OnAttachedToVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnAttachedToVisualTree(e);
        Listen();
        Paint();
    }

    protected override void OnDetachedFromVisualTree(VisualTreeAttachmentEventArgs e)
    {
        if (shown is not null) shown.Model.CalendarChanged -= Paint;
        base.OnDetachedFromVisualTree(e);
    }

    private void Listen()
    {
        if (shown is null) return;
        shown.Model.CalendarChanged -= Paint;
        shown.Model.CalendarChanged += Paint;
    }

    private void Paint()
    {
        if (shown is null) return;
        var tint = this.FindResource("PrimaryTint") as IBrush;
        var plain = this.FindResource("Text") as IBrush;
        var grey = this.FindResource("Disabled") as IBrush;
        foreach (var day in MonthGrid.Cells(calendario.Month))
        {
            var (tinted, bookable, enabled) = shown.Model.LookOf(day, calendario.Month);
            // A day's number tells its state alone: a past day that could be booked is not greyed (on the tint the
            // grid's own white stays), a closed one is grey even on the tint, and struck through, as the legend shows,
            // so that it reads without telling grey from black.
            var label = bookable switch { true => tinted ? null : plain, false => grey, null => null };
            calendario.SetLook(day, new DayLook(Colour: tinted ? tint : null, Enabled: enabled, Label: label, Struck: bookable == false));
        }
    }
}
