namespace Arkenza.Social;

/// <summary>A Twitter profile as the tab shows it.</summary>
public sealed class UserTwitterData
{
    public int agente;
    public string name = "";
    public string profileImageUrl = "";
    public string? profileBannerUrl;
    public long followersCount;
}

/// <summary>One tweet of a timeline; a retweet carries the retweeted author.</summary>
public sealed class HomeTimelineTwitterData
{
    public int agente;
    public string tweetText = "";
    public string screenName = "";
    public string profileImageUrl = "";
    public long retweetCount;
    public string id = "";
}

/// <summary>What the Twitter login yields: the user's access token and its secret.</summary>
public sealed record TwitterSession(string Token, string TokenSecret);
