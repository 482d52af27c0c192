using System.Globalization;

namespace Arkenza.EventEditor;

/// <summary>
/// The two times the form's time pickers open at, kept for as long as the agenda lives, across the form's resets
/// and openings. The start, the scheduled publication and the notification share the first: each opens at the
/// time last picked with any of them. The end opens at the second, which a start sets to its hour plus one.
/// </summary>
public sealed class PickerTimes
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>"HH:mm"; empty text stores "00:00".</summary>
    public string SelectedTimeString1
    {
        get;
        set => field = string.IsNullOrEmpty(value) ? "00:00" : value;
    } = "00:00";

    /// <summary>The end picker's time; a start at 08:30 makes it "9:30". Empty text stores "00:00".</summary>
    public string SelectedTimeString2
    {
        get;
        set => field = string.IsNullOrEmpty(value) ? "00:00" : value;
    } = "00:00";

    /// <summary>Where the start, scheduled and notification pickers open.</summary>
    public TimeSpan Shared => Read(SelectedTimeString1);

    /// <summary>Where the end picker opens.</summary>
    public TimeSpan End => Read(SelectedTimeString2);

    /// <summary>A start was picked: the shared time takes it, and the end opens an hour after it.</summary>
    public void StartPicked(TimeSpan start)
    {
        SelectedTimeString1 = Text(start);
        SelectedTimeString2 = (start.Hours + 1).ToString(Invariant) + ":" + start.Minutes.ToString("00", Invariant);
    }

    /// <summary>A scheduled or notification time was picked.</summary>
    public void SharedPicked(TimeSpan time) => SelectedTimeString1 = Text(time);

    public void EndPicked(TimeSpan end) => SelectedTimeString2 = Text(end);

    private static string Text(TimeSpan t) => t.Hours.ToString("00", Invariant) + ":" + t.Minutes.ToString("00", Invariant);

    /// <summary>
    /// A stored time as the picker's preset. A start in hour 23 stores hour 24, which no dial shows: the end then
    /// opens at 23:59, the day's last minute.
    /// </summary>
    private static TimeSpan Read(string stored)
    {
        var parts = stored.Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, Invariant, out var h) || !int.TryParse(parts[1], NumberStyles.None, Invariant, out var m)
            || m > 59)
            return TimeSpan.Zero;
        return h > 23 ? new TimeSpan(23, 59, 0) : new TimeSpan(h, m, 0);
    }
}
