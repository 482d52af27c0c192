/*
 * Answers a small Twitter-like API for one town from fixed account tables and a token store in the
 * town's state. Serve is the entry: pictures and the consent step pass without a signature, while
 * other paths go through SecretOf and Verify before a profile, timeline or token method answers.
 * Login runs in order: RequestToken stores a token and its secret, Authorize ties a verifier to
 * that token, and AccessToken trades both for an access token, which Issued and Keep later check
 * and link to a user. The token tables are read and changed inside town.State.Locked. Tweets are
 * computed anew for each request.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Arkenza.DemoTown.Social;

/// <summary>
/// The stand-in for the Twitter API: profiles, timelines twenty tweets a page, avatars and banners, and its login
/// (request token, the user's consent, access token). Every API request must carry a valid OAuth 1.0a HMAC-SHA1
/// signature, checked here with code of its own; an unsigned or badly signed one gets the service's 401.
/// </summary>
public sealed class TwitterHost
{
    public const string Prefix = "/twitter/";
    public const string ConsumerKey = "dK7wQ2mXp9LrT4vB8nY3cZ6hJ";
    /// <summary>
    /// First half of the HMAC key in Verify, so a client must sign with this same value;
    /// ConsumerKey is the half that travels in the header.
    /// </summary>
    public const string ConsumerSecret = "Vn9Vn4Pq1Oi0Ql6Qc7Hp1If8Af1Am2Lm3Pf2Nc5Cm4Uj0Gl4Rr";
    public const string TownHall = "ArkenzaUdala";
    public const string Rowing = "ArraunArkenza";
    public const int PageSize = 20;

    private readonly Town town;
    /// <summary>
    /// Lives in the town's state, not in this object. Changes to Access and KeptFor are followed by
    /// town.Save(); request tokens and verifiers change without a save of their own.
    /// </summary>
    private readonly Tokens tokens;

    private TwitterHost(Town town)
    {
        this.town = town;
        tokens = town.State.Section("twitter-tokens", () => new Tokens());
    }

    /// <summary>
    /// Gives one host per Town instance, so Register and UpdateTwitterTokens see the same one. The
    /// weak table lets a dropped town be collected although its host refers back to it.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Town, TwitterHost> Hosts = [];

    public static TwitterHost Of(Town town) => Hosts.GetValue(town, t => new TwitterHost(t));

    public static string Address(Town town) => town.Root + Prefix.Trim('/');

    public static string Web(Town town) => town.Root + "twitter-web/";

    /// <summary>
    /// Must agree with what Tweets yields: 45 for TownHall, and one per text, so four, for
    /// BeriainUdala.
    /// </summary>
    public static int TownHallTweets(Site site) => site.Key == "arkenza" ? 45 : 4;

    /// <summary>How many requests were refused for a bad signature.</summary>
    public int BadSignatures { get; private set; }

    /// <summary>The access tokens handed out, with their secrets and the account they were given to.</summary>
    public sealed class Tokens
    {
        /// <summary>
        /// Request token to its secret; the entry goes when AccessToken trades it.
        /// </summary>
        public Dictionary<string, string> Request = [];
        /// <summary>
        /// Request token to the newest verifier that Authorize gave for it.
        /// </summary>
        public Dictionary<string, string> Verifiers = [];
        /// <summary>
        /// Access token to its secret, read by SecretOf to check signatures and by Issued.
        /// </summary>
        public Dictionary<string, string> Access = [];
        /// <summary>
        /// User id to the access token last kept for that user.
        /// </summary>
        public Dictionary<string, string> KeptFor = [];
    }

    public bool Issued(string token, string secret) => town.State.Locked(() => tokens.Access.TryGetValue(token, out var s) && s == secret);

    public void Keep(string userId, string token)
    {
        town.State.Locked(() => tokens.KeptFor[userId] = token);
        town.Save();
    }

    /// <summary>The token the backend keeps for a user, for tests.</summary>
    public string? KeptFor(string userId) => town.State.Locked(() => tokens.KeptFor.GetValueOrDefault(userId));

    public Task<Answer> Serve(Call call)
    {
        // Cuts one character less than the prefix so the leading slash stays:
        // "/twitter/oauth/authorize" becomes "/oauth/authorize".
        var path = call.Endpoint[(Prefix.Length - 1)..];
        // Pictures and the consent step come before the signature check, since an image load or a
        // consent page carries no OAuth header.
        if (path.StartsWith("/pics/", StringComparison.Ordinal)) return Task.FromResult(Picture(path));
        if (path == "/oauth/authorize") return Task.FromResult(Authorize(call));
        var secret = SecretOf(call, out var token);
        if (secret is null || !Verify(call, secret))
        {
            // Counts every refusal at this point, so a wrong consumer key, an unknown token or a
            // stale timestamp counts as well as a signature that differs.
            BadSignatures++;
            return Task.FromResult(Unauthorized());
        }
        return Task.FromResult(path switch
        {
            "/1.1/users/show.json" => Profile(call["screen_name"]),
            "/1.1/statuses/user_timeline.json" => Timeline(call["screen_name"], call["max_id"]),
            "/oauth/request_token" => RequestToken(),
            "/oauth/access_token" => AccessToken(call, token),
            _ => Answer.NotFound,
        });
    }

    private static Answer Unauthorized() =>
        new(401, "application/json; charset=utf-8", Encoding.UTF8.GetBytes("""{"errors":[{"code":32,"message":"Could not authenticate you."}]}"""));

    // ---- OAuth ----

    // The token secret that signs this request: none without a token, else the one handed out with it.
    private string? SecretOf(Call call, out string token)
    {
        var header = Header(call.Authorization);
        token = header.GetValueOrDefault("oauth_token") ?? "";
        if (header.GetValueOrDefault("oauth_consumer_key") != ConsumerKey) return null;
        if (token.Length == 0) return "";
        // A lambda cannot capture an out parameter, hence the copy. An unknown token yields null,
        // which Serve turns into a 401.
        var t = token;
        return town.State.Locked(() => tokens.Access.TryGetValue(t, out var a) ? a : tokens.Request.GetValueOrDefault(t));
    }

    /// <summary>
    /// Splitting on commas works because a comma inside a value arrives as %2C. Malformed parts are
    /// skipped, a repeated name keeps its last value, and another scheme gives an empty result,
    /// which SecretOf then refuses for want of the consumer key.
    /// </summary>
    private static Dictionary<string, string> Header(string authorization)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!authorization.StartsWith("OAuth ", StringComparison.Ordinal)) return pairs;
        foreach (var part in authorization["OAuth ".Length..].Split(','))
        {
            // The limit of 2 keeps any further "=" in the value, such as the padding of a Base64
            // signature sent unescaped.
            var kv = part.Trim().Split('=', 2);
            if (kv.Length == 2 && kv[1].Length >= 2 && kv[1][0] == '"' && kv[1][^1] == '"')
                pairs[Uri.UnescapeDataString(kv[0])] = Uri.UnescapeDataString(kv[1][1..^1]);
        }
        return pairs;
    }

    /// <summary>Rebuilds the base string from what arrived and compares the HMAC-SHA1 signature.</summary>
    private bool Verify(Call call, string tokenSecret)
    {
        var header = Header(call.Authorization);
        if (header.GetValueOrDefault("oauth_signature_method") != "HMAC-SHA1" || header.GetValueOrDefault("oauth_version") != "1.0") return false;
        if (!header.TryGetValue("oauth_signature", out var signature) || !header.ContainsKey("oauth_nonce")) return false;
        // NumberStyles.None takes digits alone, so a missing, signed or spaced timestamp fails
        // here.
        if (!long.TryParse(header.GetValueOrDefault("oauth_timestamp"), NumberStyles.None, CultureInfo.InvariantCulture, out var stamp)) return false;
        // A stale timestamp is a replayed request.
        if (Math.Abs(town.Time.GetUtcNow().ToUnixTimeSeconds() - stamp) > 300) return false;
        var parameters = new List<(string Key, string Value)>();
        foreach (var (key, value) in header)
            if (key != "oauth_signature") parameters.Add((key, value));
        foreach (var (key, value) in call.Query) parameters.Add((key, value));
        // Pairs are encoded before they are sorted, by ordinal order of name and then value,
        // because client and server must reach the same text byte for byte.
        var normalised = string.Join("&", parameters
            .Select(p => (Key: Rfc3986(p.Key), Value: Rfc3986(p.Value)))
            .OrderBy(p => p.Key, StringComparer.Ordinal).ThenBy(p => p.Value, StringComparer.Ordinal)
            .Select(p => p.Key + "=" + p.Value));
        // Built from the town's configured root, so a client that signs for another host name or
        // scheme gets a 401.
        var url = town.Root.TrimEnd('/') + call.Endpoint;
        // Parameter values end up encoded twice: "a b" is "a%20b" in the normalised string and
        // "a%2520b" here.
        var baseString = call.Method.ToUpperInvariant() + "&" + Rfc3986(url) + "&" + Rfc3986(normalised);
        // The "&" stays even without a token secret, as when a request token is asked for.
        var key2 = Rfc3986(ConsumerSecret) + "&" + Rfc3986(tokenSecret);
        var expected = Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(key2), Encoding.UTF8.GetBytes(baseString)));
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(signature));
    }

    /// <summary>
    /// Works on UTF-8 bytes with upper-case hex, so "ñ" gives "%C3%B1" and a space "%20", not "+".
    /// Any other spelling would change the signature.
    /// </summary>
    private static string Rfc3986(string value)
    {
        var text = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(value))
            text.Append(b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~'
                ? ((char)b).ToString() : "%" + b.ToString("X2", CultureInfo.InvariantCulture));
        return text.ToString();
    }

    private Answer RequestToken()
    {
        var (token, secret) = (Random("rq"), Random("rs"));
        // Stored because the client signs the later access_token call with this secret.
        town.State.Locked(() => tokens.Request[token] = secret);
        return Answer.Text($"oauth_token={token}&oauth_token_secret={secret}&oauth_callback_confirmed=true");
    }

    // The page where the user lets the app in; the app's dialog stands for it, and this answers its verifier.
    private Answer Authorize(Call call)
    {
        var token = call["oauth_token"];
        var verifier = Random("v");
        var known = town.State.Locked(() =>
        {
            if (!tokens.Request.ContainsKey(token)) return false;
            // A second consent replaces the verifier, so just the newest one can be traded.
            tokens.Verifiers[token] = verifier;
            return true;
        });
        return known ? Answer.Text("oauth_verifier=" + verifier) : Answer.Code(401);
    }

    private Answer AccessToken(Call call, string requestToken)
    {
        var ok = town.State.Locked(() =>
        {
            // Check and removal share one lock, so a request token can be traded once. A wrong
            // verifier removes nothing, and the client may try again.
            if (!tokens.Verifiers.TryGetValue(requestToken, out var v) || v != call["oauth_verifier"]) return false;
            tokens.Verifiers.Remove(requestToken);
            tokens.Request.Remove(requestToken);
            return true;
        });
        if (!ok) return Answer.Code(401);
        // The leading 1458 repeats the user_id in the answer; each login is given the same user
        // and screen name.
        var (token, secret) = ("1458" + Random("") + "-" + Random("at"), Random("as"));
        town.State.Locked(() => tokens.Access[token] = secret);
        town.Save();
        return Answer.Text($"oauth_token={token}&oauth_token_secret={secret}&user_id=1458&screen_name=ane_arkenza");
    }

    /// <summary>
    /// Twelve random bytes become 24 hex digits after the prefix, which need no escaping in the
    /// form-style answers.
    /// </summary>
    private static string Random(string prefix) => prefix + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    // ---- API ----

    private sealed record Account(string ScreenName, string Name, long Followers, bool Banner, string AvatarFolder, string[] Texts);

    private static readonly string[] TownHallTexts =
    [
        "Udazkeneko azoka larunbatean plazan: artisauak, musika eta tailerrak. #Arkenza",
        "Bihar Kale Nagusian trafikoa moztuta 9:00-14:00. Barkatu eragozpenak!",
        "Liburutegiaren ordutegi berria: astelehenetik ostiralera 9:00-20:00",
        "Aurrekontu parte-hartzaileak: 1.240 boto. Eskerrik asko! https://arkenza.eus/aurrekontuak",
        "Izen-ematea zabalik helduentzako euskara ikastaroetan & tailerretan.",
        "Gogoratu: ostegunean auzo-bilera kultur etxean, 19:00etan.",
        "Errekaren garbiketa: 60 boluntario. Zuek gabe ez litzateke posible izango",
        "Igerilekuko denboraldia amaitu da. Ikusi arte datorren urtean!",
        "Bidegorri berria zabalik Arkenza eta Beriain artean (6 km).",
    ];

    /// <summary>
    /// Order matters: Tweets derives each account's id range from its index and takes Accounts[1]
    /// as the retweeted club. AvatarFolder also serves as the user id and must be unique, as
    /// Picture finds the account by it.
    /// </summary>
    private static readonly Account[] Accounts =
    [
        new(TownHall, "Arkenzako Udala", 3482, true, "1602938475", TownHallTexts),
        new(Rowing, "Arraun taldea", 812, false, "1602938476",
        [
            "Larunbatean entrenamendu irekia portuan. Etorri!",
            "Bigarren Donostiako estropadan. Zorionak, neskak!",
            "Boluntarioak behar ditugu herriko estropadarako.",
        ]),
        new("BeriainUdala", "Beriaingo Udala", 1204, true, "1602938477",
        [
            "Haraneko hiru ibilbide berri seinaleztatu ditugu.",
            "Turismo bulegoa egunero zabalik udan.",
            "Mendi astea: irteerak eta hitzaldiak.",
            "Eskerrik asko jaietan parte hartu duzuen guztioi!",
        ]),
    ];

    /// <summary>
    /// Too large for a double to hold exactly, so clients that read numbers as doubles need id_str.
    /// </summary>
    private const long FirstId = 1_872_345_678_901_234_567;

    // Tweets newest first: 19-digit ids a few thousand apart; the town hall's fourth one is a retweet of the rowing club.
    private IEnumerable<JsonObject> Tweets(Account account)
    {
        var count = account.ScreenName == TownHall ? 45 : account.Texts.Length;
        // Gives each account its own block of 100 id steps (0, 100, 200), so ids do not collide
        // while an account has at most 100 tweets.
        var seed = Array.IndexOf(Accounts, account) * 100;
        for (var i = 0; i < count; i++)
        {
            // Ids fall as i rises, in step with the dates, which max_id paging relies on. The
            // club's first tweet is 100 * 7919 = 791,900 below FirstId.
            var id = FirstId - (seed + i) * 7919L;
            // Tweets lie nine hours apart, the first two hours before the epoch and the next
            // eleven. The time is turned to UTC because the format writes a literal +0000. Texts
            // repeat by modulo when there are more tweets than texts.
            var tweet = new JsonObject
            {
                ["created_at"] = town.Epoch.AddHours(-(i * 9 + 2)).ToUniversalTime().ToString("ddd MMM dd HH:mm:ss +0000 yyyy", CultureInfo.InvariantCulture),
                ["id"] = id,
                ["id_str"] = id.ToString(CultureInfo.InvariantCulture),
                ["text"] = account.Texts[i % account.Texts.Length],
                ["retweet_count"] = (i * 3) % 17,
                ["user"] = User(account),
            };
            if (account.ScreenName == TownHall && i == 3)
            {
                var rowing = Accounts[1];
                tweet["text"] = "RT @" + rowing.ScreenName + ": " + rowing.Texts[0];
                tweet["retweeted_status"] = new JsonObject
                {
                    ["id_str"] = (FirstId - 99_000).ToString(CultureInfo.InvariantCulture),
                    ["text"] = rowing.Texts[0],
                    ["user"] = User(rowing),
                };
            }
            yield return tweet;
        }
    }

    /// <summary>
    /// Builds a new object per call, because a JsonNode can have one parent and each tweet needs
    /// its own copy.
    /// </summary>
    private JsonObject User(Account account)
    {
        var user = new JsonObject
        {
            ["id_str"] = account.AvatarFolder,
            ["screen_name"] = account.ScreenName,
            ["name"] = account.Name,
            ["followers_count"] = account.Followers,
            // Every account's avatar has the same file name, in a folder of its own.
            ["profile_image_url"] = town.Root + "twitter/pics/profile_images/" + account.AvatarFolder + "/avatar_normal.png",
        };
        if (account.Banner) user["profile_banner_url"] = town.Root + "twitter/pics/profile_banners/" + account.AvatarFolder + "/1698765432";
        return user;
    }

    private Answer Profile(string screenName)
    {
        var account = Accounts.FirstOrDefault(a => string.Equals(a.ScreenName, screenName, StringComparison.OrdinalIgnoreCase));
        if (account is null)
            return new Answer(404, "application/json; charset=utf-8", Encoding.UTF8.GetBytes("""{"errors":[{"code":50,"message":"User not found."}]}"""));
        return Answer.Json(User(account).ToJsonString());
    }

    // The newest page, or the page of tweets up to max_id inclusive.
    private Answer Timeline(string screenName, string maxId)
    {
        var account = Accounts.FirstOrDefault(a => string.Equals(a.ScreenName, screenName, StringComparison.OrdinalIgnoreCase));
        if (account is null) return Answer.Code(404);
        // No max_id means the newest page. One that is not all digits or overflows a long becomes
        // -1, below every id, and gives an empty array.
        long? max = maxId.Length == 0 ? null : long.TryParse(maxId, NumberStyles.None, CultureInfo.InvariantCulture, out var m) ? m : -1;
        // As max_id is inclusive, passing the last id seen repeats that tweet: the town hall's 45
        // come as tweets 1-20, 20-39 and 39-45. Passing that id minus one gives 20, 20 and 5.
        var page = Tweets(account).Where(t => max is null || (long)t["id"]! <= max).Take(PageSize);
        return Answer.Json(new JsonArray([.. page]).ToJsonString());
    }

    private static Answer Picture(string path)
    {
        // A picture path has four parts: "pics", the kind, the folder and a file name, which is
        // not checked.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 4 && parts[1] == "profile_images")
        {
            var account = Accounts.FirstOrDefault(a => a.AvatarFolder == parts[2]);
            return account is null ? Answer.NotFound : Answer.Bytes(Pictures.Avatar(Pictures.Initials(account.Name), account.ScreenName, 200), "image/png");
        }
        if (parts.Length == 4 && parts[1] == "profile_banners")
            return Answer.Bytes(Pictures.Landscape("banner-" + parts[2], 1500, 500), "image/jpeg");
        return Answer.NotFound;
    }
}
