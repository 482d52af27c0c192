namespace Arkenza.DemoTown.Notices;

/// <summary>One alert of a town: the town hall's (agent "") or an organisation's.</summary>
public sealed class Alert
{
    public int Code;
    public string Agent = "";
    public string Es = "";
    public string Eu = "";
    public DateTimeOffset At;
    public List<int> Groups = [];
}

/// <summary>A target group an alert can be sent to.</summary>
public sealed class AlertGroup
{
    public int Code;
    public string Es = "";
    public string Eu = "";
}

/// <summary>A notice of the board; the texts are HTML as the town hall's editor writes them.</summary>
public sealed class BoardNotice
{
    public int Code;
    public string Agent = "";
    public string SubjectEs = "";
    public string SubjectEu = "";
    public string BodyEs = "";
    public string BodyEu = "";
    public DateTimeOffset At;
}

public sealed class Document
{
    public int Code;
    public string NameEs = "";
    public string NameEu = "";
    public string CategoryEs = "";
    public string CategoryEu = "";
    public string File = "";
    /// <summary>Null when the backend has no date for it.</summary>
    public DateTimeOffset? At;
}

public sealed class Contact
{
    public int Code;
    public string NameEs = "";
    public string NameEu = "";
    public string Phone = "";
    public string Email = "";
}

public sealed class TransportLink
{
    public int Code;
    public string Name = "";
    public string Link = "";
    /// <summary>The logo's drawing: its two letters and colour; "" for an operator without logo.</summary>
    public string Logo = "";
    public uint Colour;
}

public sealed class Pharmacy
{
    public string Name = "";
    public string Address = "";
    public string Town = "";
    public string Phone = "";
    /// <summary>Opening hours of a day that is not its duty, as "L-V:", "S:" and "D:" pieces.</summary>
    public string Hours = "";
}

/// <summary>Everything of the notices share for one town, kept in the town's state.</summary>
public sealed class NoticesData
{
    public List<Alert> Alerts = [];
    public List<AlertGroup> Groups = [];
    public List<BoardNotice> Notices = [];
    public List<Document> Documents = [];
    public List<Contact> Contacts = [];
    public List<TransportLink> Transports = [];
    public List<Pharmacy> Pharmacies = [];
    /// <summary>Descriptions of the organisations, Spanish and Basque, by code.</summary>
    public Dictionary<string, string[]> Descriptions = [];
    /// <summary>Subscription requests not yet accepted: person id to organisation codes.</summary>
    public Dictionary<string, List<string>> Pending = [];
    public int NextCode = 500;
}
