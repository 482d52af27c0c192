/*
 * Follows the date grid and the time field of the alert form as they are opened, used, dismissed
 * and opened again, and checks what each one remembers. Both tests reach the form by opening the
 * board and tapping bCrearAvisos. The value shown by the form and the one held by its picker are
 * checked separately, because they may differ. The grid is looked up once and read to the end, so
 * the test counts on the form keeping that same control.
 */
using Arkenza.Notices.Alerts;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Notices;

/// <summary>The alert form's month grid, through the board's real form against the demo town.</summary>
public sealed class AlertDatePickerTests
{
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_grid_reopens_on_the_month_last_shown_with_the_last_pick_marked_while_the_form_shows_today(string language)
    {
        await using var h = await NoticesHarness.Start("maite", language: language);
        var screen = new Avisos(h.Context, h.Sources(alerts: true));
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        await h.Tap("bCrearAvisos");
        await h.Tap("panelProgramatuData");
        var grid = h.Find<MonthGrid>("Grid");
        var today = grid.Today!.Value;
        // The starting point: on first opening, the grid shows the current month with today
        // selected.
        Assert.Equal((new DateOnly(today.Year, today.Month, 1), today), (grid.Month, grid.SelectedDate));
        // The 5th of the month two ahead: any day in March gives 5 May, which the two taps below
        // bring into view.
        var picked = new DateOnly(today.Year, today.Month, 1).AddMonths(2).AddDays(4);
        await h.Tap("bMesSiguiente");
        await h.Tap("bMesSiguiente");
        await h.Tap(grid.CellOf(picked).Name!);
        var shown = AlertRules.ShowDate(picked, language);
        Assert.Contains(shown, h.VisibleTexts());

        // Paged on and left with Escape, then the form closed and opened afresh: the label is today's again,
        // the grid opens on the month it showed last with the picked day marked.
        await h.Tap("panelProgramatuData");
        await h.Tap("bMesSiguiente");
        // The first Escape closes only the grid, and the second closes the form.
        await h.Press(Key.Escape);
        await h.Press(Key.Escape);
        Assert.False(screen.FormOpen);
        await h.Tap("bCrearAvisos");
        Assert.Contains(AlertRules.ShowDate(today, language), h.VisibleTexts());
        await h.Tap("panelProgramatuData");
        // Paging counts as showing a month even when no day is picked there: with 5 May picked,
        // the grid reopens on June.
        Assert.Equal(new DateOnly(picked.Year, picked.Month, 1).AddMonths(1), grid.Month);
        Assert.Equal(picked, grid.SelectedDate);
        var month = new DateOnly(picked.Year, picked.Month, 1).AddMonths(1);
        var names = language == "1"
            ? new[] { "ENERO", "FEBRERO", "MARZO", "ABRIL", "MAYO", "JUNIO", "JULIO", "AGOSTO", "SEPTIEMBRE", "OCTUBRE", "NOVIEMBRE", "DICIEMBRE" }
            : ["URTARRILA", "OTSAILA", "MARTXOA", "APIRILA", "MAIATZA", "EKAINA", "UZTAILA", "ABUZTUA", "IRAILA", "URRIA", "AZAROA", "ABENDUA"];
        // Spanish puts the month before the year, Basque the year before the month.
        Assert.Equal(language == "1" ? $"{names[month.Month - 1]} {month.Year}" : $"{month.Year} {names[month.Month - 1]}", h.Find<TextBlock>("MonthTitle").Text);
        // The picked day lies one month back from the page the grid reopened on.
        await h.Tap("bMesAnterior");
        Assert.Contains("selected", grid.CellOf(picked).Classes);
        await h.Screenshot("alert-date-picker");
    }

    /// <summary>The time picker always opens at midnight, whatever time the form shows or was picked last.</summary>
    [AvaloniaFact]
    public async Task The_time_picker_opens_at_midnight_while_the_form_shows_the_time_it_keeps()
    {
        await using var h = await NoticesHarness.Start("maite");
        var screen = new Avisos(h.Context, h.Sources(alerts: true));
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        await h.Tap("bCrearAvisos");
        var field = h.Find<TimeField>("panelProgramatuOrdua");
        var now = h.Context.Now.TimeOfDay;
        // The field drops the seconds: 14:07:45 is shown as 14:07.
        var shown = new TimeSpan(now.Hours, now.Minutes, 0);
        Assert.Equal(shown, field.Time);
        await h.Tap("panelProgramatuOrdua");
        Assert.Equal(TimeSpan.Zero, field.Dialled);
        // From midnight, Up adds one hour and Enter accepts it, giving 01:00.
        await h.Press(Key.Up);
        await h.Press(Key.Enter);
        Assert.Equal(new TimeSpan(1, 0, 0), field.Time);
        await h.Tap("panelProgramatuOrdua");
        Assert.Equal(TimeSpan.Zero, field.Dialled);
        // Escape drops the picker's midnight without touching the form's 01:00.
        await h.Press(Key.Escape);
        Assert.Equal(new TimeSpan(1, 0, 0), field.Time);
        Assert.True(screen.FormOpen);
    }
}
