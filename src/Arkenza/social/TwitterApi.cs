using System.Text.Json;
using System.Text.Json.Nodes;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Social;

/// <summary>
/// The Twitter REST API as the Twitter page reads it (every GET signed), its login, and the token upload to the
/// town's backend.
/// </summary>
public sealed class TwitterApi(Backend backend, UserData user, TwitterSigner signer, string apiBase)
{
    private string Resource(string path) => apiBase.TrimEnd('/') + path;

    public TwitterSigner Signer => signer;

    /// <summary>The profile of <paramref name="username"/>.</summary>
    public async Task<Result<UserTwitterData>> GetUser(string username, CancellationToken cancel = default)
    {
        var text = await Signed("/1.1/users/show.json", new Dictionary<string, string> { ["screen_name"] = username }, cancel).ConfigureAwait(false);
        if (text.Failed) return text.As<UserTwitterData>();
        try
        {
            if (JsonNode.Parse(text.Value) is not JsonObject o || o["followers_count"] is not JsonValue followers)
                return Result<UserTwitterData>.Fail(Failure.Unreadable, "not a profile");
            return Result<UserTwitterData>.Ok(new UserTwitterData
            {
                name = (string?)o["name"] ?? "",
                followersCount = followers.GetValue<long>(),
                profileImageUrl = (string?)o["profile_image_url"] ?? "",
                profileBannerUrl = (string?)o["profile_banner_url"],
            });
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Result<UserTwitterData>.Fail(Failure.Unreadable, "not a profile");
        }
    }

    /// <summary>One page of the account's tweets, newest first; older than <paramref name="maxId"/> (inclusive) when given.</summary>
    public async Task<Result<List<HomeTimelineTwitterData>>> GetHomeTimeline(string username, string? maxId, CancellationToken cancel = default)
    {
        var query = new Dictionary<string, string> { ["screen_name"] = username };
        if (maxId is not null) query["max_id"] = maxId;
        var text = await Signed("/1.1/statuses/user_timeline.json", query, cancel).ConfigureAwait(false);
        if (text.Failed) return text.As<List<HomeTimelineTwitterData>>();
        try
        {
            if (JsonNode.Parse(text.Value) is not JsonArray tweets) return Result<List<HomeTimelineTwitterData>>.Fail(Failure.Unreadable, "not a timeline");
            var list = new List<HomeTimelineTwitterData>();
            foreach (var tweet in tweets.OfType<JsonObject>())
            {
                // A retweet shows the retweeted author's picture and opens under that author's name.
                var author = (tweet["retweeted_status"] as JsonObject)?["user"] as JsonObject ?? tweet["user"] as JsonObject;
                list.Add(new HomeTimelineTwitterData
                {
                    tweetText = (string?)tweet["text"] ?? "",
                    screenName = (string?)author?["screen_name"] ?? "",
                    profileImageUrl = (string?)author?["profile_image_url"] ?? "",
                    retweetCount = tweet["retweet_count"] is JsonValue count ? count.GetValue<long>() : 0,
                    id = (string?)tweet["id_str"] ?? "",
                });
            }
            return Result<List<HomeTimelineTwitterData>>.Ok(list);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Result<List<HomeTimelineTwitterData>>.Fail(Failure.Unreadable, "not a timeline");
        }
    }

    private Task<Result<string>> Signed(string path, IReadOnlyDictionary<string, string> query, CancellationToken cancel) =>
        SignedWith(signer, path, query, cancel);

    /// <summary>
    /// Hands the user's Twitter tokens to the backend. The backend takes the Twitter token again under
    /// <c>oauth</c>, not the session token. The answer is not used.
    /// </summary>
    public Task<Result<string>> UpdateTwitterTokens(string oAuthToken, string oAuthTokenSecret, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "UpdateTwitterTokens")
            .With("userid", user.id).With("oauthtoken", oAuthToken).With("oauthtokensecret", oAuthTokenSecret).With("oauth", oAuthToken)
            .Text(cancel);

    // ---- Login: request token, the user's consent, access token ----

    /// <summary>A request token for the login, signed with the app's credentials alone.</summary>
    public async Task<Result<TwitterSession>> RequestToken(CancellationToken cancel = default)
    {
        var text = await SignedWith(Holding("", ""), "/oauth/request_token", new Dictionary<string, string> { ["oauth_callback"] = "oob" }, cancel).ConfigureAwait(false);
        return TokenPair(text);
    }

    /// <summary>The user's consent to <paramref name="requestToken"/>: the verifier that the access token needs.</summary>
    public async Task<Result<string>> Authorize(string requestToken, CancellationToken cancel = default)
    {
        var text = await backend.GetUrl(Resource("/oauth/authorize")).With("oauth_token", requestToken).Text(cancel).ConfigureAwait(false);
        if (text.Failed) return text;
        return Pairs(text.Value).TryGetValue("oauth_verifier", out var verifier) && verifier.Length > 0
            ? Result<string>.Ok(verifier) : Result<string>.Fail(Failure.Refused, "no verifier");
    }

    /// <summary>The user's access token and secret for a consented request token.</summary>
    public async Task<Result<TwitterSession>> AccessToken(TwitterSession requestToken, string verifier, CancellationToken cancel = default)
    {
        var text = await SignedWith(Holding(requestToken.Token, requestToken.TokenSecret), "/oauth/access_token", new Dictionary<string, string> { ["oauth_verifier"] = verifier }, cancel).ConfigureAwait(false);
        return TokenPair(text);
    }

    // The login's own steps sign with the app's credentials and the request token, whatever the page holds.
    private TwitterSigner Holding(string token, string tokenSecret) => new(new TwitterCredentials
    {
        oauthConsumerKeyTwitter = signer.Credentials.oauthConsumerKeyTwitter,
        oauthConsumerSecretTwitter = signer.Credentials.oauthConsumerSecretTwitter,
        oAuthTokenTwitter = token,
        oAuthTokenSecretTwitter = tokenSecret,
    }, signer.Time);

    private Task<Result<string>> SignedWith(TwitterSigner with, string path, IReadOnlyDictionary<string, string> query, CancellationToken cancel)
    {
        var signed = with.CreateTwitterAPIQuery(Resource(path), query);
        var request = backend.GetUrl(signed.Address);
        foreach (var (key, value) in signed.Query) request.With(key, value);
        return request.Header("Authorization", signed.Authorization).Text(cancel);
    }

    private static Result<TwitterSession> TokenPair(Result<string> text)
    {
        if (text.Failed) return text.As<TwitterSession>();
        var pairs = Pairs(text.Value);
        return pairs.TryGetValue("oauth_token", out var token) && token.Length > 0 && pairs.TryGetValue("oauth_token_secret", out var secret) && secret.Length > 0
            ? Result<TwitterSession>.Ok(new TwitterSession(token, secret))
            : Result<TwitterSession>.Fail(Failure.Refused, "no token");
    }

    private static Dictionary<string, string> Pairs(string text) =>
        text.Trim().Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .Where(p => p.Length == 2)
            .GroupBy(p => Uri.UnescapeDataString(p[0]), StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => Uri.UnescapeDataString(g.First()[1]), StringComparer.Ordinal);
}
