namespace Arkenza.DemoTown.News;

/// <summary>A news item as the town keeps it, in both languages.</summary>
public sealed class StoredNews
{
    public int Code;
    /// <summary>The publishing agent's code; "" for the town hall.</summary>
    public string Agent = "";
    public string Author = "";
    public string TitleEs = "", TitleEu = "";
    /// <summary>Line breaks stored as the backend keeps them: "rnrn", blanks around it as they came.</summary>
    public string TextEs = "", TextEu = "";
    public string LinkEs = "", LinkEu = "";
    public string Photo = "";
    public int Category;
    public List<int> Groups = [];
    /// <summary>1: census residents (town hall) or subscribers (agents); any other value everyone.</summary>
    public int Scope = 2;
    public bool Published = true;
    public DateTimeOffset Date;
    public DateTimeOffset? ScheduledAt;
    public DateTimeOffset? NotifyAt;
}

public sealed class NewsCategory
{
    public int Code;
    public string NameEs = "", NameEu = "";
    public string Colour = "";
    /// <summary>"" for the town hall's, else the agent that uses it.</summary>
    public string Owner = "";
}

public sealed class NewsGroup
{
    public int Code;
    public string NameEs = "", NameEu = "";
    public string Owner = "";
}

public sealed class StoredFeed
{
    public int Code;
    public string Name = "";
    /// <summary>The path under the town's root; the address is made when answering.</summary>
    public string Path = "";
    public string Agent = "";
}

/// <summary>One town's news.</summary>
public sealed class SiteNews
{
    public List<StoredNews> Items = [];
    public List<NewsCategory> Categories = [];
    public List<NewsGroup> Groups = [];
    public List<StoredFeed> Feeds = [];
    public int NextCode = 100;
}

public sealed class NewsSection
{
    public Dictionary<string, SiteNews> Sites = [];

    public SiteNews For(Site site) => Sites.TryGetValue(site.Key, out var news) ? news : Sites[site.Key] = new SiteNews();
}
