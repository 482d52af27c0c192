/*
 * Drives the month grid, the date field and the time field in headless windows. A test shows a
 * control through UiHarness, acts on it with clicks, keys or typed text, and then reads its state,
 * its events or its rendered pixels. December and TimeFieldAt build the common starting points.
 * Language "1" gives Spanish month names and "2" Basque ones, and the two also order month and
 * year differently in the title.
 */
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Media;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Ui;

public sealed class CalendarTests
{
    /// <summary>
    /// The third number is the count of cells before the 1st, so the last day stands at that count
    /// plus the length minus one. August 2026 gives 5 + 31 - 1 = 35, the first cell of the sixth
    /// week, whose cells are 35 to 41.
    /// </summary>
    [Theory]
    [InlineData(2026, 2, 6, 28)] // starts on a Sunday
    [InlineData(2024, 4, 0, 30)] // on a Monday
    [InlineData(2024, 2, 3, 29)] // leap February, on a Thursday
    [InlineData(2026, 8, 5, 31)] // a 31-day month from Saturday reaches the sixth week
    public void The_grid_holds_six_Monday_first_weeks(int year, int month, int firstCell, int days)
    {
        // A day in the middle of the month is passed, so the cells must be worked out from its
        // month and not from the day itself.
        var cells = MonthGrid.Cells(new DateOnly(year, month, 15));
        Assert.Equal(42, cells.Length);
        Assert.Equal(new DateOnly(year, month, 1), cells[firstCell]);
        Assert.Equal(DayOfWeek.Monday, cells[0].DayOfWeek);
        // Comparing the month number alone is enough, as 42 days in a row cannot reach the same
        // month of another year.
        Assert.Equal(days, cells.Count(d => d.Month == month));
        Assert.Equal(new DateOnly(year, month, days), cells[firstCell + days - 1]);
    }

    // The grid is given its month, looks and pick on screen, or (shownFirst false) before it joins a window.
    private static MonthGrid December(out Window window, string language = "2", bool shownFirst = true)
    {
        var grid = new MonthGrid { Margin = new Thickness(16), VerticalAlignment = Avalonia.Layout.VerticalAlignment.Top };
        // While shownFirst is false the window stays null until the grid is complete, so nothing
        // before the later Show may use it.
        window = shownFirst ? UiHarness.Show(grid, language) : null!;
        grid.ShowMonth(new DateOnly(2026, 12, 1));
        var orange = new SolidColorBrush(Color.Parse("#B4531A"));
        var green = new SolidColorBrush(Color.Parse("#0B6B53"));
        var blue = new SolidColorBrush(Color.Parse("#1F5FA8"));
        var purple = new SolidColorBrush(Color.Parse("#6B4AA0"));
        // The looks cover one, two and three brushes, the same brush twice, a Colour without a
        // list, and a disabled day, so a picture of this month exercises them together.
        grid.SetLook(new DateOnly(2026, 12, 5), new DayLook([orange]));
        grid.SetLook(new DateOnly(2026, 12, 12), new DayLook([green, green]));
        grid.SetLook(new DateOnly(2026, 12, 19), new DayLook([purple]));
        grid.SetLook(new DateOnly(2026, 12, 24), new DayLook([orange, blue, green]));
        grid.SetLook(new DateOnly(2026, 12, 26), new DayLook([green, orange]));
        grid.SetLook(new DateOnly(2026, 12, 31), new DayLook([blue, blue]));
        grid.SetLook(new DateOnly(2026, 12, 8), new DayLook(Colour: orange));
        grid.SetLook(new DateOnly(2026, 12, 25), new DayLook(Enabled: false));
        // The picked day also has a look of its own, so selection and look must be drawn on the
        // same cell.
        grid.SelectedDate = new DateOnly(2026, 12, 26);
        if (!shownFirst) window = UiHarness.Show(grid, language);
        UiHarness.Settle();
        return grid;
    }

    [AvaloniaFact]
    public void A_grid_given_its_month_and_looks_before_it_is_shown_draws_them_as_one_given_them_on_screen()
    {
        December(out var onScreen);
        var before = December(out var offScreen, shownFirst: false);
        // The frames must agree byte for byte, so a look, pick or title lost by setting it before
        // the grid was shown makes the test fail. The two checks below name the likeliest losses,
        // which a pixel difference would not.
        Assert.Equal(Pixels(onScreen), Pixels(offScreen));
        Assert.Contains("selected", before.CellOf(new DateOnly(2026, 12, 26)).Classes);
        Assert.False(before.CellOf(new DateOnly(2026, 12, 25)).IsEnabled);
    }

    private static byte[] Pixels(Window window)
    {
        // The pixels are copied while the frame is locked, because the address is only valid until
        // the lock is released. RowBytes may be more than the width needs, so the array holds
        // whole rows with any padding.
        using var frame = window.CaptureRenderedFrame();
        Assert.NotNull(frame);
        using var locked = frame!.Lock();
        var bytes = new byte[locked.RowBytes * locked.Size.Height];
        System.Runtime.InteropServices.Marshal.Copy(locked.Address, bytes, 0, bytes.Length);
        return bytes;
    }

    [AvaloniaFact]
    public void Days_are_picked_by_tap_and_keys_but_not_outside_the_month_or_when_disabled()
    {
        var grid = December(out var window);
        Assert.Equal("2026 ABENDUA", grid.Find<TextBlock>("MonthTitle").Text);
        UiHarness.Save(window, "monthgrid");
        var picked = new List<DateOnly>();
        // Subscribed after December has set SelectedDate, so the list holds only what the user
        // picks.
        grid.DateSelected += (_, day) => picked.Add(day);

        window.Click(grid.CellOf(new DateOnly(2026, 12, 12)));
        window.Click(grid.CellOf(new DateOnly(2026, 11, 30))); // the neighbour month's day
        window.Click(grid.CellOf(new DateOnly(2026, 12, 25))); // disabled
        // Three clicks give one pick: the November day and the disabled 25th raise no event and
        // leave the selection alone.
        Assert.Equal([new DateOnly(2026, 12, 12)], picked);
        Assert.Equal(new DateOnly(2026, 12, 12), grid.SelectedDate);

        // Focus is set directly on the last day, so that one press of Right has to leave the
        // month. The arrow turns the grid to January and Enter then picks the day it landed on.
        grid.CellOf(new DateOnly(2026, 12, 31)).Focus(NavigationMethod.Tab);
        window.Key(Key.Right); // into January 2027
        Assert.Equal(new DateOnly(2027, 1, 1), grid.Month);
        window.Key(Key.Enter);
        Assert.Equal(new DateOnly(2027, 1, 1), picked[^1]);
        Assert.Equal("2027 URTARRILA", grid.Find<TextBlock>("MonthTitle").Text);
    }

    [AvaloniaTheory]
    [InlineData(2026, 2, 6, 28)] // from a Sunday: six cells empty before the 1st
    [InlineData(2024, 4, 0, 30)] // from a Monday
    [InlineData(2026, 8, 5, 31)] // into the sixth week
    public void Only_the_months_days_show_each_in_its_weekday_and_the_other_cells_stay_empty_in_their_places(int year, int month, int firstCell, int length)
    {
        var grid = new MonthGrid { Margin = new Thickness(16), VerticalAlignment = Avalonia.Layout.VerticalAlignment.Top };
        var window = UiHarness.Show(grid, "1");
        var first = new DateOnly(year, month, 1);
        grid.ShowMonth(first);
        UiHarness.Settle();
        // These are the dates the grid's cells stand for, in order, so the index gives both the
        // date and the place on screen.
        var dates = MonthGrid.Cells(first);
        for (var i = 0; i < 42; i++)
        {
            var cell = grid.CellOf(dates[i]);
            var inMonth = i >= firstCell && i < firstCell + length;
            // The index is in both tuples only so that a failure tells which cell was wrong.
            Assert.Equal((i, inMonth), (i, cell.IsEffectivelyVisible));
            if (!inMonth) continue;
            Assert.Equal((i - firstCell + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), cell.FindDescendantOfType<TextBlock>()!.Text);
        }
        // A hidden cell keeps its place: the 1st stands in its weekday's column, under the Monday-first heading.
        var one = grid.CellOf(first);
        // Takes the Monday of the second week, which is always a day of the month and so visible.
        // For firstCell 6 the index is 6 - 6 + 7 = 7, and for 0 it is also 7. The distance from it
        // to the 1st, counted in cell widths, is the column: 6 for a Sunday, 0 for a Monday.
        // Rounding absorbs fractions from the layout.
        var monday = grid.CellOf(dates[firstCell - firstCell % 7 + 7]);
        Assert.Equal(firstCell, (int)Math.Round((one.TranslatePoint(default, grid)!.Value.X - monday.TranslatePoint(default, grid)!.Value.X) / one.Bounds.Width));
        // Leaving the month by the keys shows the next month's day, not a hidden one.
        var last = new DateOnly(year, month, length);
        // The day after the last one has a hidden cell until the grid turns, so the key must
        // change the month and not just move the focus.
        grid.CellOf(last).Focus(NavigationMethod.Tab);
        window.Key(Key.Right);
        Assert.Equal(first.AddMonths(1), grid.Month);
        Assert.True(grid.CellOf(last.AddDays(1)).IsEffectivelyVisible);
        UiHarness.Save(window, $"monthgrid-{year}-{month:00}");
    }

    [AvaloniaFact]
    public void Months_and_years_step_and_names_follow_the_language()
    {
        var grid = December(out var window, "1");
        // Subscribed after December has shown its month, so each entry comes from one of the four
        // clicks.
        var shown = new List<DateOnly>();
        grid.MonthChanged += (_, month) => shown.Add(month);
        Assert.Equal("DICIEMBRE 2026", grid.Find<TextBlock>("MonthTitle").Text);
        window.Click(grid.Find<Button>("bMesSiguiente"));
        window.Click(grid.Find<Button>("bMesAnterior"));
        window.Click(grid.Find<Button>("bMesAnterior"));
        window.Click(grid.Find<Button>("bAnoAnterior"));
        // Next crosses into 2027 and the first step back returns over the year's end. The year
        // button then keeps the month, from November 2026 to November 2025.
        Assert.Equal([new(2027, 1, 1), new(2026, 12, 1), new(2026, 11, 1), new(2025, 11, 1)], shown);
        Assert.Equal(new DateOnly(2025, 11, 1), grid.DateOf(5)); // 1 November 2025 is a Saturday
        // The title must follow the language of a grid already on screen, without another
        // ShowMonth and without leaving November 2025.
        UiHarness.Language("2");
        Assert.Equal("2025 AZAROA", grid.Find<TextBlock>("MonthTitle").Text);
        UiHarness.Language("1");
        UiHarness.Save(window, "monthgrid-es");
    }

    [AvaloniaTheory]
    [InlineData(2031, 2, 10)] // far from the machine's own date, so that only the given clock can put it there
    [InlineData(2026, 12, 31)] // the last day of a year
    public void An_empty_date_field_opens_at_today_of_its_clock_and_marks_it(int year, int month, int day)
    {
        var today = new DateOnly(year, month, day);
        // The clock stands at 23:30 local time, so reading it in a zone even one hour ahead would
        // give the next day, and for 31 December the next year.
        var field = new DateField { Back = new BackStack(), Time = Clocks.Stopped(Clocks.Local(today.ToDateTime(new TimeOnly(23, 30)))), Margin = new Thickness(16), VerticalAlignment = Avalonia.Layout.VerticalAlignment.Top };
        var window = UiHarness.Show(field);
        Assert.Equal(today, field.DefaultDate);
        // A grid made with the same clock starts at the first of that clock's month without a call
        // to ShowMonth.
        Assert.Equal(new DateOnly(year, month, 1), new MonthGrid(field.Time).Month);

        window.Click(field);
        Assert.True(field.IsOpen);
        Assert.Equal(new DateOnly(year, month, 1), field.Month.Month);
        Assert.Equal(today, field.Month.Today);
        // Opening only shows today; nothing is picked until the user chooses a day.
        Assert.Null(field.Date);
    }

    [AvaloniaFact]
    public void The_time_picker_opens_at_the_time_shown_and_cancelling_keeps_it()
    {
        // The test keeps the stack it gives the field, so that it can go back as the Back key
        // would.
        var back = new BackStack();
        var field = new TimeField { Time = new TimeSpan(19, 30, 0), Back = back, Margin = new Thickness(16), VerticalAlignment = Avalonia.Layout.VerticalAlignment.Top };
        var window = UiHarness.Show(field);
        TimeSpan? picked = null;
        field.TimePicked += (_, t) => picked = t;

        window.Click(field);
        Assert.True(field.IsOpen);
        Assert.Equal(new TimeSpan(19, 30, 0), field.Dialled);
        UiHarness.Save(window, "timefield");
        // Five hours up from 19:30 pass midnight to 00:30, and one minute down gives 00:29.
        for (var i = 0; i < 5; i++) window.Click(field.Find<Button>("bHourUp"));
        window.Click(field.Find<Button>("bMinuteDown"));
        Assert.Equal(new TimeSpan(0, 29, 0), field.Dialled); // 24-hour dials wrap
        window.Click(field.Find<Button>("bAceptar"));
        // Accepting must both store the time and raise the event with it.
        Assert.Equal((new TimeSpan(0, 29, 0), new TimeSpan(0, 29, 0)), (field.Time, picked));
        Assert.False(field.IsOpen);

        window.Click(field);
        // Opened again, the dials start from the time just accepted, not from the first one.
        Assert.Equal(new TimeSpan(0, 29, 0), field.Dialled);
        // This moves the dials to 23:29, so the unchanged 00:29 below proves that going back drops
        // what was dialled.
        window.Click(field.Find<Button>("bHourDown"));
        Assert.True(back.Pop()); // Escape through the Back stack
        UiHarness.Settle();
        Assert.False(field.IsOpen);
        Assert.Equal(new TimeSpan(0, 29, 0), field.Time);

        // Without a time the dials need another start, which is DefaultTime.
        field.Time = null;
        window.Click(field);
        Assert.Equal(field.DefaultTime, field.Dialled);
    }

    /// <summary>
    /// Shows a closed field with a known time. The caller opens it, by a click or by typing, as its
    /// case needs.
    /// </summary>
    private static (TimeField Field, Window Window) TimeFieldAt(TimeSpan at)
    {
        var field = new TimeField { Time = at, Back = new BackStack(), Margin = new Thickness(16), VerticalAlignment = Avalonia.Layout.VerticalAlignment.Top };
        return (field, UiHarness.Show(field));
    }

    /// <summary>
    /// Typed on the open picker (where the keyboard sits on the hour dial) and taken with Enter: a time of day is picked,
    /// anything else is put back to the dials, picks nothing and leaves the picker open.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("0930", "09:30")]
    [InlineData("9:30", "09:30")]
    [InlineData("930", "09:30")]
    [InlineData("9.30", "09:30")]
    [InlineData("9", "09:00")]
    [InlineData("23:59", "23:59")]
    [InlineData("0000", "00:00")]
    [InlineData("2400", null)]
    [InlineData("1260", null)]
    [InlineData("9:3", null)]
    [InlineData("12345", null)]
    [InlineData(":30", null)]
    [InlineData("9h30", "09:30")] // a letter does not get in
    public void A_typed_time_is_picked_and_anything_else_is_put_back(string typed, string? picked)
    {
        // The start, 19:30, differs from every time the cases pick, so an unchanged field cannot
        // pass for a picked one. Without a separator the last two digits are the minutes, so "930"
        // is 09:30, while "9" alone is a full hour. "2400" and "1260" are refused for hour 24 and
        // minute 60, and "9:3" for its single minute digit.
        var (field, window) = TimeFieldAt(new TimeSpan(19, 30, 0));
        var taken = new List<TimeSpan>();
        field.TimePicked += (_, t) => taken.Add(t);
        window.Click(field);
        // One key at a time, as a keyboard sends them.
        foreach (var key in typed) window.KeyTextInput(key.ToString());
        UiHarness.Settle();
        window.Key(Key.Enter);
        UiHarness.Settle();

        // A refusal must leave no trace: the picker stays open, text and dials show 19:30 again,
        // and no event is raised.
        if (picked is null)
        {
            Assert.True(field.IsOpen);
            Assert.Equal("19:30", field.Find<TextBox>("entradaHora").Text);
            Assert.Equal(new TimeSpan(19, 30, 0), field.Dialled);
            Assert.Equal(new TimeSpan(19, 30, 0), field.Time);
            Assert.Empty(taken);
        }
        else
        {
            var at = TimeSpan.Parse(picked, System.Globalization.CultureInfo.InvariantCulture);
            Assert.False(field.IsOpen);
            Assert.Equal(at, field.Time);
            // The list is compared whole, so a time reported twice fails as well.
            Assert.Equal([at], taken);
        }
    }

    [AvaloniaFact]
    public void Digits_typed_on_the_closed_field_open_its_picker_with_them()
    {
        var (field, window) = TimeFieldAt(new TimeSpan(19, 30, 0));
        // Focused rather than clicked, because a click would open the picker before the first
        // digit.
        field.Focus(NavigationMethod.Tab);
        window.KeyTextInput("7");
        UiHarness.Settle();
        // The first digit both opens the picker and stays in its text; with 4 and 5 after it the
        // text reads 745, which is 07:45.
        Assert.True(field.IsOpen);
        window.KeyTextInput("4");
        window.KeyTextInput("5");
        UiHarness.Settle();
        // The dials follow a typed time as soon as it reads as one.
        Assert.Equal(new TimeSpan(7, 45, 0), field.Dialled);
        // Enter takes the typed time into the field and needs no click on the accept button.
        window.Key(Key.Enter);
        UiHarness.Settle();
        Assert.Equal(new TimeSpan(7, 45, 0), field.Time);
    }

    /// <summary>The dials run round the clock: minutes carry into the hour, and midnight wraps either way.</summary>
    [AvaloniaTheory]
    [InlineData(23, 59, "bMinuteUp", 1, 0, 0)]
    [InlineData(0, 0, "bMinuteDown", 1, 23, 59)]
    [InlineData(9, 59, "bMinuteUp", 2, 10, 1)]
    [InlineData(10, 0, "bMinuteDown", 1, 9, 59)]
    [InlineData(23, 15, "bHourUp", 1, 0, 15)]
    [InlineData(0, 15, "bHourDown", 1, 23, 15)]
    public void The_dials_step_round_the_clock(int h, int m, string button, int presses, int toH, int toM)
    {
        var (field, window) = TimeFieldAt(new TimeSpan(h, m, 0));
        window.Click(field);
        // Two presses from 9:59 pass through 10:00 to 10:01, so the carry happens once and
        // counting goes on from there. The hour buttons leave the minutes alone: 23:15 goes to
        // 0:15.
        for (var i = 0; i < presses; i++) window.Click(field.Find<Button>(button));
        Assert.Equal(new TimeSpan(toH, toM, 0), field.Dialled);
        // The text box has to follow the dials, just as the dials follow typed text.
        Assert.Equal(ClockText(toH, toM), field.Find<TextBox>("entradaHora").Text);
    }

    /// <summary>
    /// Pads both parts to two digits, as the picker's text does: 0 and 15 give "00:15".
    /// </summary>
    private static string ClockText(int h, int m) => $"{h:00}:{m:00}";
}
