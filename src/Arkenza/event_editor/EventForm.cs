namespace Arkenza.EventEditor;

/// <summary>How a series ends: after a number of occurrences, or on a day.</summary>
public enum SeriesEnd { Count, Date }

/// <summary>The repetition of a new series. Kind 1 daily, 2 weekly, 3 monthly.</summary>
public sealed class Recurrence
{
    public int Kind = 1;
    /// <summary>Every so many days (daily, 1 to 7) or weeks (weekly).</summary>
    public int Interval = 1;
    /// <summary>Monthly: the day of the month, 1 to 31.</summary>
    public int MonthDay = 1;
    /// <summary>Monthly: every so many months.</summary>
    public int EveryMonths = 1;
    public int Count = 1;
    /// <summary>Monday first; at a reset only Monday is on.</summary>
    public bool[] Weekdays = [true, false, false, false, false, false, false];
    public SeriesEnd End = SeriesEnd.Count;
    /// <summary>The last day as its field shows it ("dd-MM-yyyy" or "yyyy-MM-dd"); "" when none was picked.</summary>
    public string EndDate = "";

    /// <summary>A new kind starts from the reset values, whatever the old kind held.</summary>
    public static Recurrence Of(int kind) => new() { Kind = kind };
}

/// <summary>
/// Everything the event form holds, apart from its view: texts in both languages, dates as their fields show
/// them, the choices and the switches. The editor reads the view into it before every save, so a refused save
/// finds it as the user left it.
/// </summary>
public sealed class EventForm
{
    /// <summary>The scope "everyone"; 1 is the census (staff) or the subscribers (agents).</summary>
    public const int Everyone = 2;

    public string TitleEs = "", TitleEu = "";
    public string DescriptionEs = "", DescriptionEu = "";
    /// <summary>Dates in the language's "-" form, as typed, picked or loaded (a load writes no leading zeros).</summary>
    public string StartDate = "", EndDate = "";
    /// <summary>"HH:mm".</summary>
    public string StartTime = "", EndTime = "";
    public string Place = "";
    /// <summary>The map point as its labels show it; "" for none.</summary>
    public string Latitude = "", Longitude = "";
    public string Price = "", Phone = "", Email = "";
    public string LinkTextEs = "", LinkTextEu = "", LinkEs = "", LinkEu = "";
    /// <summary>The category code, -1 for none, and its name as shown.</summary>
    public int Category = -1;
    public string CategoryName = "";
    /// <summary>Codes of the chosen target groups, as text.</summary>
    public List<string> Groups = [];
    public int Scope = 1;
    public bool Active = true;
    public bool SignUp;
    public int Capacity = 1;
    public int PerPerson = 1;
    public bool Scheduled;
    public string ScheduledDate = "", ScheduledTime = "";
    public bool Notify;
    public string NotifyDate = "", NotifyTime = "";
    /// <summary>A series' notification: so many hours before each occurrence.</summary>
    public int NotifyHours = 3;
    public bool Repeats;
    public Recurrence Rule = new();
    /// <summary>The JPEG copy of a newly picked photo; null when none.</summary>
    public string? NewPhoto;
    /// <summary>The stored photo's file name that a save keeps; "" for none.</summary>
    public string StoredPhoto = "";

    /// <summary>The stored event this form changes; 0 for a new event or a duplicate.</summary>
    public int EventCode;
    /// <summary>Its series; -1 for none.</summary>
    public int SeriesCode = -1;
    /// <summary>The date-change warning was accepted: a save moves the event.</summary>
    public bool DatesChanged;

    public bool Editing => EventCode > 0;

    /// <summary>A stored single event turned into a series: the save asks whether the old one is replaced.</summary>
    public bool NewSeries => Editing && Repeats;
}
