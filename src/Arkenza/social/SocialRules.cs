using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Social;

/// <summary>The three networks whose accounts the town hall and the agents configure.</summary>
public enum Network { Facebook, Twitter, Instagram }

/// <summary>One tab of a network: its owner, and the owner's account (null when the town hall has none).</summary>
public sealed record SocialTab(AgentSource Source, redesSociales? Account);

/// <summary>The decisions of the social screens, as plain functions of the session and the answers.</summary>
public static partial class SocialRules
{
    /// <summary>
    /// The tabs of a network: the town hall's when its switch is on and it counts items there, then each subscribed
    /// agent, in subscription order, whose rights (found by its code) allow the network and who has an account
    /// with a link. Each tab carries its own owner's first usable entry. A page always keeps its first tab: with
    /// no account at all it stands empty under the town hall's title.
    /// </summary>
    public static IReadOnlyList<SocialTab> Tabs(UserData user, Network network)
    {
        var tabs = new List<SocialTab>();
        var b = user.Botones;
        var townHall = network switch
        {
            Network.Facebook => b.facebookUdala && b.countFacebookUdala > 0,
            Network.Twitter => b.twitterUdala && b.countTwitterUdala > 0,
            _ => b.instagramUdala && b.countInstagramUdala > 0,
        };
        if (townHall) tabs.Add(new SocialTab(new AgentSource("", AgentSources.TownHallTitle(user.idioma)), Account(user, network, "")));
        for (var k = 0; k < user.codAgentes.Count; k++)
        {
            var code = user.codAgentes[k];
            if (code.Length == 0 || tabs.Any(t => SameCode(t.Source.Code, code))) continue;
            var rights = user.agentesPermisos.FirstOrDefault(a => SameCode(a.codagente, code));
            if (rights is null || !Allows(rights, network) || Account(user, network, code) is not { } account) continue;
            var title = k < user.codAgentesNombres.Count && user.codAgentesNombres[k].Length > 0 ? user.codAgentesNombres[k] : code;
            tabs.Add(new SocialTab(new AgentSource(code, title), account));
        }
        if (tabs.Count == 0) tabs.Add(new SocialTab(new AgentSource("", AgentSources.TownHallTitle(user.idioma)), null));
        return tabs;
    }

    /// <summary>The owner's first entry of the network (any letter case) that has a link.</summary>
    public static redesSociales? Account(UserData user, Network network, string owner) =>
        user.lRedesSociales.FirstOrDefault(r => SameCode(r.agente, owner)
            && string.Equals(r.nombre, network.ToString(), StringComparison.OrdinalIgnoreCase) && r.link.Length > 0);

    private static bool Allows(ItemAgentesPermisos rights, Network network) => network switch
    {
        Network.Facebook => rights.facebook,
        Network.Twitter => rights.twitter,
        _ => rights.instagram,
    };

    private static bool SameCode(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>The label an account's posts go under: its owner's name, else the town hall.</summary>
    public static string FeedLabel(redesSociales account, string idioma) =>
        account.nombreAgente.Length > 0 ? account.nombreAgente : AgentSources.TownHallTitle(idioma);

    // ---- Feeds ----

    /// <summary>
    /// Facebook pages: a later source overrides an earlier one, so media:content wins and the img tag loses. A page's
    /// feed is read whole or not at all.
    /// </summary>
    public static readonly FeedRules Facebook = new([
        FeedPicture.MediaContent, FeedPicture.MediaGroup, FeedPicture.Enclosure, FeedPicture.MediaEnclosure,
        FeedPicture.MediaThumbnail, FeedPicture.DescriptionImage, FeedPicture.Imagen], Strict: true);

    /// <summary>Instagram: as Facebook, but a picture in the description also wins over a media group.</summary>
    public static readonly FeedRules Instagram = new([
        FeedPicture.MediaContent, FeedPicture.DescriptionImage, FeedPicture.MediaGroup, FeedPicture.Enclosure,
        FeedPicture.MediaEnclosure, FeedPicture.MediaThumbnail, FeedPicture.Imagen], Strict: true);

    /// <summary>
    /// A post's text as one paragraph: tags out, the backend's "rnrn" breaks in, escapes decoded, HTML to text, and
    /// the converter's line markers and the "-1¨" marker dropped.
    /// </summary>
    public static string PostText(string? description)
    {
        // A break between two words must not glue them once the tags are gone.
        var text = BlockTag().Replace(description ?? "", " ");
        text = HtmlText.RemoveTags(text).Replace("rnrn", "\n", StringComparison.Ordinal) + "\n";
        text = HtmlText.RemoveTags(HtmlText.StripHTML(HtmlText.DecodeEncodedNonAsciiCharacters(text)));
        text = text.Replace(HtmlText.LineMarker, " ", StringComparison.Ordinal).Replace("-1¨", "", StringComparison.Ordinal);
        return Blanks().Replace(text, " ").Trim();
    }

    [GeneratedRegex(@"<(br|/?p|/?div|/?li|/?tr)\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex BlockTag();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Blanks();

    /// <summary>An Instagram card's text: at most 85 characters and "...", never cutting a character in two.</summary>
    public static string CardText(string text)
    {
        if (text.Length <= 85) return text;
        var cut = char.IsHighSurrogate(text[84]) ? 84 : 85;
        return text[..cut] + "...";
    }

    private static readonly string[] Months = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];

    /// <summary>
    /// A feed date for a post: "d-MM-yyyy" in Spanish, "yyyy-MM-d" in Basque, the day and year as the feed writes them. The
    /// weekday may be missing. A date holding no English month abbreviation (an ISO date) shows unchanged; one whose
    /// month word is none of them exactly ("Mayo") gives an empty month between the two "-".
    /// </summary>
    public static string DateTimeParse2(string? date, string idioma)
    {
        if (string.IsNullOrEmpty(date)) return "";
        if (!Months.Any(m => date.Contains(m, StringComparison.Ordinal))) return date;
        var parts = date.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var p = 1; p + 1 < parts.Length; p++)
        {
            var month = Array.IndexOf(Months, parts[p]);
            if (month < 0) continue;
            // The day and the year are copied as they come.
            var (day, year) = (parts[p - 1], parts[p + 1]);
            var mm = (month + 1).ToString("00", CultureInfo.InvariantCulture);
            return idioma == "2" ? $"{year}-{mm}-{day}" : $"{day}-{mm}-{year}";
        }
        // The weekday, day, month word and year, the month word unknown.
        if (parts.Length >= 4 && !parts.Any(p => Months.Contains(p, StringComparer.Ordinal)))
            return idioma == "2" ? $"{parts[3]}--{parts[1]}" : $"{parts[1]}--{parts[3]}";
        return date;
    }

    // ---- Picture cache names ----

    /// <summary>A Facebook post's picture file: the date without ":", "\" and "/", then the address's file name, made safe, cut to 50 and after ".jpg".</summary>
    public static string FacebookCacheName(string media, string? pubDate)
    {
        var name = BaseCacheName(media, pubDate);
        if (name.Length > 50) name = name[..50];
        var jpg = name.IndexOf(".jpg", StringComparison.Ordinal);
        return jpg >= 0 ? name[..(jpg + 4)] : name;
    }

    /// <summary>An Instagram card's picture file under "instagram/"; a name too long for the file system is shortened with a hash of the whole.</summary>
    public static string InstagramCacheName(string media, string? pubDate)
    {
        var name = BaseCacheName(media, pubDate);
        if (name.Length > 120) name = name[..100] + "-" + Hash(name);
        return "instagram/" + name;
    }

    private static string BaseCacheName(string media, string? pubDate)
    {
        var date = (pubDate ?? "").Trim().Replace(":", "", StringComparison.Ordinal).Replace("\\", "", StringComparison.Ordinal).Replace("/", "", StringComparison.Ordinal);
        var file = media[(media.LastIndexOf('/') + 1)..].Replace('\\', '4').Replace(':', '5').Replace('*', '6').Replace('?', '7');
        return (date + file).Replace('"', '8').Replace('<', '9').Replace('>', '1').Replace('|', '2');
    }

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16].ToLowerInvariant();

    /// <summary>
    /// Where an Instagram card's picture is fetched: the post's link exactly as the feed gives it, a trailing "/"
    /// included, then "/media/?size=l".
    /// </summary>
    public static string InstagramPicture(string link) => link + "/media/?size=l";

    // ---- Twitter ----

    /// <summary>
    /// The full-size avatar: over https (a loopback address stays as it is) and without the "_normal" suffix.
    /// </summary>
    public static string AvatarAddress(string address)
    {
        var loopback = Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsLoopback;
        var text = loopback ? address : address.Replace("http", "https", StringComparison.Ordinal).Replace("httpss", "https", StringComparison.Ordinal);
        return text.Replace("_normal", "", StringComparison.Ordinal);
    }

    /// <summary>A Twitter picture's file: its last segment and a hash of the whole address, so that two accounts never share one.</summary>
    public static string TwitterCacheName(string address)
    {
        var path = address.Split('?', 2)[0];
        var last = path[(path.LastIndexOf('/') + 1)..];
        return "twitter/" + (last.Length > 60 ? last[..60] : last) + "-" + Hash(address);
    }

    /// <summary>The id just below <paramref name="id"/>, for the page of older tweets; null when it is not a tweet id.</summary>
    public static string? Below(string id) =>
        long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? (n - 1).ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>The tweet's page on the web site.</summary>
    public static string TweetAddress(string web, HomeTimelineTwitterData tweet) => web.TrimEnd('/') + "/" + tweet.screenName + "/status/" + tweet.id;
}
