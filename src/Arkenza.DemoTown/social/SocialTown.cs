namespace Arkenza.DemoTown.Social;

/// <summary>One configured network account, as the login answer lists it.</summary>
public sealed record NetworkAccount(string Network, string Link, string Agent, string Label);

/// <summary>
/// The town's Facebook pages and Instagram accounts (read as feeds), its stand-in for the Twitter API and its login,
/// and the backend's token upload. The login answer lists the accounts this class gives.
/// </summary>
public sealed class SocialTown : ITownFeature
{
    private Town town = null!;

    public void Register(Town town)
    {
        this.town = town;
        var feeds = new SocialFeeds(town);
        town.MapPath(SocialFeeds.Prefix, feeds.Serve);
        var twitter = TwitterHost.Of(town);
        town.MapPath(TwitterHost.Prefix, twitter.Serve);
        town.Map("UpdateTwitterTokens", UpdateTwitterTokens);
        foreach (var site in town.Sites)
        {
            var switches = Switches.Of(town, site);
            switches.countFacebookUdala = SocialFeeds.FacebookPosts(site);
            switches.countInstagramUdala = SocialFeeds.InstagramPosts(site);
            switches.countTwitterUdala = TwitterHost.TownHallTweets(site);
        }
        town.Save();
    }

    /// <summary>
    /// The accounts of a town in the backend's order. An agent's Instagram entry comes before the town hall's, and
    /// the traders have a Facebook page without the right to show it.
    /// </summary>
    public static IReadOnlyList<NetworkAccount> Accounts(Town town, Site site)
    {
        var feeds = town.Root + SocialFeeds.Prefix.TrimStart('/');
        if (site == town.Other)
            return
            [
                new("Facebook", feeds + site.Key + "/facebook", "", site.Name),
                new("Twitter", "BeriainUdala", "", site.Name),
                new("Instagram", feeds + site.Key + "/instagram", "", site.Name),
            ];
        return
        [
            new("Facebook", feeds + site.Key + "/facebook", "", site.Name),
            new("Twitter", TwitterHost.TownHall, "", site.Name),
            new("INSTAGRAM", feeds + Seed.Rowing + "/instagram", Seed.Rowing, "Arraun taldea"),
            new("Instagram", feeds + site.Key + "/instagram", "", site.Name),
            new("facebook", "", Seed.Rowing, "Arraun taldea"),
            new("Facebook", feeds + Seed.Rowing + "/facebook", Seed.Rowing, "Arraun taldea"),
            new("Twitter", TwitterHost.Rowing, Seed.Rowing, "Arraun taldea"),
            new("Instagram", feeds + Seed.Choir + "/instagram", Seed.Choir, "Itsasoa abesbatza"),
            new("Facebook", feeds + Seed.Traders + "/facebook", Seed.Traders, "Merkatari elkartea"),
        ];
    }

    // The backend keeps the user's Twitter tokens; the app sends the Twitter token again under "oauth".
    private Answer UpdateTwitterTokens(Call call)
    {
        var twitter = TwitterHost.Of(town);
        var token = call["oauthtoken"];
        var known = town.People.Accounts.Any(p => p.Id == call["userid"] && !p.Guest);
        if (!known || token.Length == 0 || call["oauth"] != token || !twitter.Issued(token, call["oauthtokensecret"]))
            return Answer.Json(Envelope.D("-1"));
        twitter.Keep(call["userid"], token);
        return Answer.Json(Envelope.D("1"));
    }
}
