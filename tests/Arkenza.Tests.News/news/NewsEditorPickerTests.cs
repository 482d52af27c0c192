using Arkenza.News;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.News;

/// <summary>The news editor's one date picker, which its three date fields share, against the demo town.</summary>
public sealed class NewsEditorPickerTests
{
    private static void Press(Control button) => NewsEditorJourneyTests.Press(button);

    private static T Part<T>(Control root, string id) where T : Control => NewsEditorJourneyTests.Part<T>(root, id);

    private static string? Title(DateField field) => Part<TextBlock>(field.Month, "MonthTitle").Text;

    private static void Open(NewsScreens screens, DateField field)
    {
        Press(field);
        screens.Settle();
        Assert.True(field.IsOpen);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void The_grid_reopens_on_the_month_last_shown_with_the_last_pick_marked_whichever_field_opens_it(string idioma)
    {
        using var f = Task.Run(NewsTownFixture.Start).GetAwaiter().GetResult();
        using var screens = new NewsScreens(f, f.User("maite", idioma: idioma));
        var view = screens.Show(new Albisteak(screens.Context), idioma == "1" ? "Noticias" : "Albisteak");
        screens.Wait(view.Open());
        var editor = NewsEditorJourneyTests.OpenCreate(screens, view);

        // The first opening: today's month, today marked, the month named in capitals.
        Part<ToggleSwitch>(editor, "bProgramado").IsChecked = true;
        var program = Part<DateField>(editor, "ProgramDate");
        Open(screens, program);
        var today = program.Month.Today!.Value;
        Assert.Equal(new DateOnly(today.Year, today.Month, 1), program.Month.Month);
        Assert.Equal(today, program.Month.SelectedDate);
        var march = new DateOnly(today.Year + 1, 3, 5);
        program.Month.ShowMonth(march);
        Press(program.Month.CellOf(march));
        Assert.Equal(march, program.Date);

        // The item's own date opens where the scheduled one left the grid, on March with the 5th marked.
        var date = Part<DateField>(editor, "panelFechaData");
        Assert.Equal(today, date.Date);
        Open(screens, date);
        Assert.Equal(new DateOnly(march.Year, 3, 1), date.Month.Month);
        Assert.Equal(march, date.Month.SelectedDate);
        Assert.Equal(idioma == "1" ? $"MARZO {march.Year}" : $"{march.Year} MARTXOA", Title(date));
        // The neighbouring months' days are not shown and cannot be picked.
        var neighbour = date.Month.CellOf(MonthGrid.Cells(march).First(d => d.Month != 3));
        Assert.False(neighbour.IsVisible);
        Assert.False(neighbour.IsEnabled);
        screens.Capture("editor-date-picker");

        // A month paged to and left with Escape is where the grid opens next, also in the next editor.
        Press(Part<Button>(date.Month, "bMesSiguiente"));
        Assert.True(screens.Hub.Back.Pop());
        screens.Settle();
        Assert.False(date.IsOpen);
        Assert.Equal(today, date.Date);
        Assert.True(screens.Hub.Back.Pop());
        screens.Settle();
        var again = NewsEditorJourneyTests.OpenCreate(screens, view);
        Part<ToggleSwitch>(again, "bJakinarazpena").IsChecked = true;
        var notify = Part<DateField>(again, "NotifyDate");
        Open(screens, notify);
        Assert.Equal(new DateOnly(march.Year, 4, 1), notify.Month.Month);
        Assert.Equal(march, notify.Month.SelectedDate);
        Assert.Equal(idioma == "1" ? $"ABRIL {march.Year}" : $"{march.Year} APIRILA", Title(notify));
    }
}
