namespace Arkenza.Ui;

/// <summary>
/// What one screen's date picker keeps between openings: the month it showed last and the day picked last, by
/// whichever of its date fields. Until the first pick the picker opens on today's month with today marked.
/// </summary>
public sealed class MonthMemory
{
    /// <summary>The first day of the month shown last; null until the grid was first opened.</summary>
    public DateOnly? Month { get; set; }

    /// <summary>The day picked last; null until the first pick.</summary>
    public DateOnly? Picked { get; set; }

    /// <summary>Opens <paramref name="grid"/> where this memory left it, with the last pick (or today) marked.</summary>
    public void Recall(MonthGrid grid, DateOnly today)
    {
        grid.SelectedDate = Picked ?? today;
        grid.ShowMonth(Month ?? today);
    }

    /// <summary>Follows <paramref name="grid"/>: the months it shows while <paramref name="open"/>, and every day picked on it.</summary>
    public void Follow(MonthGrid grid, Func<bool> open)
    {
        grid.MonthChanged += (_, month) =>
        {
            if (open()) Month = month;
        };
        grid.DateSelected += (_, day) =>
        {
            Picked = day;
            Month = new DateOnly(day.Year, day.Month, 1);
        };
    }
}
