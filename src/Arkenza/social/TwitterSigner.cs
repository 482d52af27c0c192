using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Arkenza.Social;

/// <summary>
/// The OAuth 1.0a state of the Twitter page: the app's consumer credentials (settings, never built in) and the
/// user's access token and secret (empty when requests go without a login).
/// </summary>
public sealed class TwitterCredentials
{
    public string oauthConsumerKeyTwitter = "";
    public string oauthConsumerSecretTwitter = "";
    public string oAuthTokenTwitter = "";
    public string oAuthTokenSecretTwitter = "";
}

/// <summary>A signed GET: the address with its query and the value of its Authorization header.</summary>
public sealed record SignedRequest(string Address, IReadOnlyList<KeyValuePair<string, string>> Query, string Authorization);

/// <summary>
/// Signs Twitter GETs with OAuth 1.0a HMAC-SHA1. Each request gets a fresh nonce and timestamp right before it is
/// signed. Without a login the <c>oauth_token</c> pair still goes, empty, and the key ends in "&amp;".
/// </summary>
public sealed class TwitterSigner(TwitterCredentials credentials, TimeProvider time)
{
    private long lastTicks;

    public TwitterCredentials Credentials => credentials;

    public TimeProvider Time => time;

    public string oauthNonceTwitter { get; private set; } = "";

    public string oauthTimeStampTwitter { get; private set; } = "";

    /// <summary>A fresh nonce (the local time's ticks, Base64) and timestamp (Unix seconds, rounded).</summary>
    public void PrepareOAuthData()
    {
        var now = time.GetUtcNow();
        var ticks = now.ToOffset(time.LocalTimeZone.GetUtcOffset(now)).Ticks;
        // Two requests signed within one tick would share a nonce, which the service refuses as a replay.
        ticks = lastTicks = Math.Max(ticks, lastTicks + 1);
        oauthNonceTwitter = Convert.ToBase64String(Encoding.ASCII.GetBytes(ticks.ToString(CultureInfo.InvariantCulture)));
        var seconds = Math.Round((now - DateTimeOffset.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);
        oauthTimeStampTwitter = ((long)seconds).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Signs a GET of <paramref name="twitterUrl"/> with its own query parameters, after a fresh nonce and timestamp.</summary>
    public SignedRequest CreateTwitterAPIQuery(string twitterUrl, IReadOnlyDictionary<string, string> twitterParamsDictionary)
    {
        PrepareOAuthData();
        var signature = CreateSignature(twitterUrl, twitterParamsDictionary);
        var header = CreateAuthorizationHeaderParameter(signature, oauthTimeStampTwitter);
        var query = twitterParamsDictionary.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        return new SignedRequest(twitterUrl, query, header);
    }

    /// <summary>The Base64 HMAC-SHA1 signature of a GET of <paramref name="url"/> with <paramref name="searchParamsDictionary"/>.</summary>
    public string CreateSignature(string url, IReadOnlyDictionary<string, string> searchParamsDictionary)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["oauth_version"] = "1.0",
            ["oauth_consumer_key"] = credentials.oauthConsumerKeyTwitter,
            ["oauth_nonce"] = oauthNonceTwitter,
            ["oauth_signature_method"] = "HMAC-SHA1",
            ["oauth_timestamp"] = oauthTimeStampTwitter,
            ["oauth_token"] = credentials.oAuthTokenTwitter,
        };
        foreach (var (key, value) in searchParamsDictionary) all[key] = value;
        var baseString = "GET&" + PercentEncode(url) + "&" + PercentEncode(ParamDictionaryToString(all));
        var key2 = PercentEncode(credentials.oauthConsumerSecretTwitter) + "&" + PercentEncode(credentials.oAuthTokenSecretTwitter);
        using var hmac = new HMACSHA1(Encoding.ASCII.GetBytes(key2));
        return Convert.ToBase64String(hmac.ComputeHash(Encoding.ASCII.GetBytes(baseString)));
    }

    /// <summary>"OAuth " and the seven pairs, values encoded and quoted, no realm.</summary>
    public string CreateAuthorizationHeaderParameter(string signature, string timeStamp)
    {
        (string Name, string Value)[] pairs =
        [
            ("oauth_consumer_key", credentials.oauthConsumerKeyTwitter),
            ("oauth_nonce", oauthNonceTwitter),
            ("oauth_signature", signature),
            ("oauth_signature_method", "HMAC-SHA1"),
            ("oauth_timestamp", timeStamp),
            ("oauth_token", credentials.oAuthTokenTwitter),
            ("oauth_version", "1.0"),
        ];
        return "OAuth " + string.Join(", ", pairs.Select(p => p.Name + "=\"" + PercentEncode(p.Value) + "\""));
    }

    /// <summary>The normalised parameter string: "k=v" pairs in key order, each key and value encoded once, joined by "&amp;".</summary>
    public static string ParamDictionaryToString(IEnumerable<KeyValuePair<string, string>> paramsDictionary) =>
        string.Join("&", paramsDictionary.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => PercentEncode(p.Key) + "=" + PercentEncode(p.Value)));

    /// <summary>RFC 3986 encoding: unreserved characters stay, every other UTF-8 byte becomes "%XX" in upper case.</summary>
    public static string PercentEncode(string value)
    {
        var text = new StringBuilder(value.Length);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~') text.Append(c);
            else text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
