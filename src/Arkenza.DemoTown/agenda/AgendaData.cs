namespace Arkenza.DemoTown.Agenda;

/// <summary>An event of a town's agenda, as the event editor also writes it. An empty agent is the town hall.</summary>
public sealed class TownEvent
{
    public int Code;
    /// <summary>The series the event belongs to; its own code when it stands alone.</summary>
    public int Series;
    public string Site = "";
    public string Agent = "";
    public string Title1 = "", Title2 = "";
    public string Description1 = "", Description2 = "";
    public int Category;
    public DateTimeOffset Start, End;
    public string Place = "";
    public string Latitude = "0", Longitude = "0";
    /// <summary>0 for no limit.</summary>
    public int Capacity;
    /// <summary>0 for no limit.</summary>
    public int MaxPerPerson;
    public string Link = "";
    public decimal Price;
    public string Phone = "", Email = "";
    public string Photo = "";
    public bool Registration;
    public bool Active = true;
    public bool Public = true;
    /// <summary>The event editor's scope: 1 the census (staff) or the subscribers (agents), 2 everyone.</summary>
    public int Scope = 2;
    public string LinkText = "";
    /// <summary>Codes of the groups the event is meant for.</summary>
    public List<int> Groups = [];
    /// <summary>When a scheduled event becomes public; null when it is published at once.</summary>
    public DateTimeOffset? PublishAt;
    /// <summary>When its notification goes out; null for none.</summary>
    public DateTimeOffset? NotifyAt;
    /// <summary>For a series member: how many hours before each occurrence its notification goes out.</summary>
    public int NotifyHoursBefore;
    /// <summary>The account that wrote it.</summary>
    public string Creator = "";
}

/// <summary>A choice of the event editor (a category or a target group), published by the town hall or an agent.</summary>
public sealed class EditorChoice
{
    public int Code;
    public string Site = "";
    /// <summary>"" for the town hall's.</summary>
    public string Agent = "";
    public string Name1 = "", Name2 = "";
}

public sealed class EventCategory
{
    public int Code;
    public string Name1 = "", Name2 = "";
    public string Color = "";
}

/// <summary>The places one user holds at one event.</summary>
public sealed class EventSignUp
{
    public int Event;
    public string User = "";
    public string Name = "", Email = "", Phone = "";
    public int Places;
}

/// <summary>Everything the agenda keeps, shared with the event editor.</summary>
public sealed class AgendaData
{
    public List<TownEvent> Events = [];
    public List<EventCategory> Categories = [];
    public List<EventSignUp> SignUps = [];
    /// <summary>User codes of the people told of every sign-up.</summary>
    public List<string> Administrators = [];
    public int NextCode = 1;
    /// <summary>The categories each source may give its events; the town hall's are <see cref="Categories"/>.</summary>
    public List<EditorChoice> AgentCategories = [];
    /// <summary>The target groups each source may address.</summary>
    public List<EditorChoice> Groups = [];
    /// <summary>A demo switch: every write of the event editor is refused with "-1".</summary>
    public bool RefuseWrites;

    /// <summary>Events sharing <paramref name="e"/>'s series code; a lone event is its own series of one.</summary>
    public bool InSeries(TownEvent e) => Events.Count(x => x.Site == e.Site && x.Series == e.Series) > 1;

    /// <summary>The series code as the detail and the editor answer it: -1 for an event that belongs to none.</summary>
    public int SeriesCode(TownEvent e) => InSeries(e) ? e.Series : -1;

    /// <summary>The events a source has at a site, for the counts of the login answer ("" is the town hall).</summary>
    public int Count(string site, string agent) => Events.Count(e => e.Site == site && e.Agent == agent && e.Active);
}
