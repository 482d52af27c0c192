namespace Arkenza.DemoTown;

/// <summary>The surveys of one town, with every vote cast in them.</summary>
public sealed class SurveysSite
{
    public List<StoredSurvey> Surveys = [];
    public int NextOption = 9000;
}

public sealed class StoredSurvey
{
    public int Code;
    /// <summary>The publishing agent's code; "" for the town hall.</summary>
    public string Agent = "";
    public string NameEs = "", NameEu = "";
    public string QuestionEs = "", QuestionEu = "";
    public DateTimeOffset Start, End;
    public bool Active = true;
    public string Colour = "#0B6B53";
    public int Kind;
    public int AgeMin;
    public int AgeMax = 120;
    public bool Binding;
    public bool Ranked;
    /// <summary>Kind 1: options to choose; kind 4: the quota of proposals.</summary>
    public int Amount;
    /// <summary>Kind 5: the budget.</summary>
    public int Budget;
    public bool ShowResults = true;
    public List<StoredOption> Options = [];
    /// <summary>Points of each rank of a ranked survey.</summary>
    public List<int> Ranks = [];
    public List<Voter> Voters = [];
    public List<Backing> Backings = [];
}

public sealed class StoredOption
{
    public int Code;
    public string TextEs = "", TextEu = "";
    public string Colour = "#0B6B53";
    public int Points;
    public int Yes, No, Blank;
    public int Cost;
}

/// <summary>A registered vote: the user and the device it came from.</summary>
public sealed class Voter
{
    public string User = "";
    public string Device = "";
}

/// <summary>A user backed an option (a proposal, or an amount).</summary>
public sealed class Backing
{
    public string User = "";
    public int Option;
    public int Points;
}
