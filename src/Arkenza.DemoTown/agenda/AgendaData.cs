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

    /// <summary>The events a source has at a site, for the counts of the login answer ("" is the town hall).</summary>
    public int Count(string site, string agent) => Events.Count(e => e.Site == site && e.Agent == agent && e.Active);
}
