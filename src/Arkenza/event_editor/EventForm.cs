using CommunityToolkit.Mvvm.ComponentModel;

namespace Arkenza.EventEditor;

/// <summary>How a series ends: after a number of occurrences, or on a day.</summary>
public enum SeriesEnd { Count, Date }

/// <summary>The repetition of a new series. Kind 1 daily, 2 weekly, 3 monthly.</summary>
public sealed partial class Recurrence : ObservableObject
{
    public int Kind { get; set; } = 1;
    /// <summary>Every so many days (daily, 1 to 7) or weeks (weekly).</summary>
    [ObservableProperty] public partial int Interval { get; set; } = 1;
    /// <summary>Monthly: the day of the month, 1 to 31.</summary>
    [ObservableProperty] public partial int MonthDay { get; set; } = 1;
    /// <summary>Monthly: every so many months.</summary>
    [ObservableProperty] public partial int EveryMonths { get; set; } = 1;
    [ObservableProperty] public partial int Count { get; set; } = 1;
    /// <summary>Monday first; at a reset only Monday is on.</summary>
    public bool[] Weekdays { get; set; } = [true, false, false, false, false, false, false];
    [ObservableProperty] public partial SeriesEnd End { get; set; } = SeriesEnd.Count;
    /// <summary>The last day as its field shows it ("dd-MM-yyyy" or "yyyy-MM-dd"); "" when none was picked.</summary>
    [ObservableProperty] public partial string EndDate { get; set; } = "";

    /// <summary>A new kind starts from the reset values, whatever the old kind held.</summary>
    public static Recurrence Of(int kind) => new() { Kind = kind };
}

/// <summary>
/// Everything the event form holds, apart from its view: texts in both languages, dates as their fields show
/// them, the choices and the switches. The editor's fields bind to it, so a refused save finds it as the user
/// left it.
/// </summary>
public sealed partial class EventForm : ObservableObject
{
    /// <summary>The scope "everyone"; 1 is the census (staff) or the subscribers (agents).</summary>
    public const int Everyone = 2;

    [ObservableProperty] public partial string TitleEs { get; set; } = "";
    [ObservableProperty] public partial string TitleEu { get; set; } = "";
    [ObservableProperty] public partial string DescriptionEs { get; set; } = "";
    [ObservableProperty] public partial string DescriptionEu { get; set; } = "";
    /// <summary>Dates in the language's "-" form, as typed, picked or loaded (a load writes no leading zeros).</summary>
    [ObservableProperty] public partial string StartDate { get; set; } = "";
    [ObservableProperty] public partial string EndDate { get; set; } = "";
    /// <summary>"HH:mm".</summary>
    [ObservableProperty] public partial string StartTime { get; set; } = "";
    [ObservableProperty] public partial string EndTime { get; set; } = "";
    [ObservableProperty] public partial string Place { get; set; } = "";
    /// <summary>The map point as its labels show it; "" for none.</summary>
    [ObservableProperty] public partial string Latitude { get; set; } = "";
    [ObservableProperty] public partial string Longitude { get; set; } = "";
    [ObservableProperty] public partial string Price { get; set; } = "";
    [ObservableProperty] public partial string Phone { get; set; } = "";
    [ObservableProperty] public partial string Email { get; set; } = "";
    [ObservableProperty] public partial string LinkTextEs { get; set; } = "";
    [ObservableProperty] public partial string LinkTextEu { get; set; } = "";
    [ObservableProperty] public partial string LinkEs { get; set; } = "";
    [ObservableProperty] public partial string LinkEu { get; set; } = "";
    /// <summary>The category code, -1 for none, and its name as shown.</summary>
    [ObservableProperty] public partial int Category { get; set; } = -1;
    [ObservableProperty] public partial string CategoryName { get; set; } = "";
    /// <summary>Codes of the chosen target groups, as text.</summary>
    [ObservableProperty] public partial List<string> Groups { get; set; } = [];
    [ObservableProperty] public partial int Scope { get; set; } = 1;
    [ObservableProperty] public partial bool Active { get; set; } = true;
    [ObservableProperty] public partial bool SignUp { get; set; }
    [ObservableProperty] public partial int Capacity { get; set; } = 1;
    [ObservableProperty] public partial int PerPerson { get; set; } = 1;
    [ObservableProperty] public partial bool Scheduled { get; set; }
    [ObservableProperty] public partial string ScheduledDate { get; set; } = "";
    [ObservableProperty] public partial string ScheduledTime { get; set; } = "";
    [ObservableProperty] public partial bool Notify { get; set; }
    [ObservableProperty] public partial string NotifyDate { get; set; } = "";
    [ObservableProperty] public partial string NotifyTime { get; set; } = "";
    /// <summary>A series' notification: so many hours before each occurrence.</summary>
    [ObservableProperty] public partial int NotifyHours { get; set; } = 3;
    [ObservableProperty] public partial bool Repeats { get; set; }
    [ObservableProperty] public partial Recurrence Rule { get; set; } = new();
    /// <summary>The JPEG copy of a newly picked photo; null when none.</summary>
    [ObservableProperty] public partial string? NewPhoto { get; set; }
    /// <summary>The stored photo's file name that a save keeps; "" for none.</summary>
    [ObservableProperty] public partial string StoredPhoto { get; set; } = "";

    /// <summary>The stored event this form changes; 0 for a new event or a duplicate.</summary>
    [ObservableProperty] public partial int EventCode { get; set; }
    /// <summary>Its series; -1 for none.</summary>
    [ObservableProperty] public partial int SeriesCode { get; set; } = -1;
    /// <summary>The date-change warning was accepted: a save moves the event.</summary>
    [ObservableProperty] public partial bool DatesChanged { get; set; }

    public bool Editing => EventCode > 0;

    /// <summary>A stored single event turned into a series: the save asks whether the old one is replaced.</summary>
    public bool NewSeries => Editing && Repeats;
}
