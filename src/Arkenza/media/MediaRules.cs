using Arkenza.Session;

namespace Arkenza.Media;

/// <summary>One tab of the photo or video mode: whose it is, and the account entry it loads (none: it stays empty).</summary>
public sealed record MediaTab(AgentSource Owner, string? Link);

/// <summary>The decisions of the media screen, as plain functions of the session record and the answers.</summary>
public static class MediaRules
{
    // The backend spells the photo network this way; both names match case-sensitively.
    public const string Photos = "Flicker";
    public const string Videos = "Youtube";

    /// <summary>The file types the video picker offers.</summary>
    public static readonly IReadOnlyList<string> extensions = ["mp4", "ogg", "mov", "avi"];

    /// <summary>Pictures and videos a form may carry at most.</summary>
    public const int MaxItems = 5;

    /// <summary>
    /// The photo tabs: the town hall when it publishes photos and counts some, then each subscribed agent with
    /// rights that has an entry naming the network with a link. Each tab loads its own owner's last entry named
    /// exactly "Flicker"; the town hall's only while its switch is on.
    /// </summary>
    public static IReadOnlyList<MediaTab> PhotoTabs(UserData user) =>
        Tabs(user, Photos, user.Botones.flickerUdala && user.Botones.countFlickrUdala > 0,
            code => code.Length == 0 && !user.Botones.flickerUdala ? null
                : user.lRedesSociales.LastOrDefault(e => e.nombre == Photos && e.link.Length > 0 && SameOwner(e.agente, code))?.link);

    /// <summary>
    /// The video tabs, built as the photo tabs are. Each loads its owner's first entry whose name holds
    /// "Youtube"; the town's video switch gates every channel, the agents' too.
    /// </summary>
    public static IReadOnlyList<MediaTab> VideoTabs(UserData user) =>
        Tabs(user, Videos, user.Botones.youtubeUdala && user.Botones.countYoutubeUdala > 0,
            code => !user.Botones.youtubeUdala ? null
                : user.lRedesSociales.FirstOrDefault(e => e.nombre.Contains(Videos, StringComparison.Ordinal) && e.link.Length > 0 && SameOwner(e.agente, code))?.link);

    private static List<MediaTab> Tabs(UserData user, string network, bool townHall, Func<string, string?> entry)
    {
        var tabs = new List<MediaTab>();
        if (townHall) tabs.Add(new MediaTab(new AgentSource("", AgentSources.TownHallTitle(user.idioma)), entry("")));
        for (var k = 0; k < user.codAgentes.Count; k++)
        {
            var code = user.codAgentes[k];
            if (code.Length == 0 || tabs.Any(t => SameOwner(t.Owner.Code, code)) || user.AgentRights(code) is null) continue;
            var listed = user.lRedesSociales.Any(e => e.nombre.Contains(network, StringComparison.Ordinal) && e.link.Length > 0 && SameOwner(e.agente, code));
            if (!listed) continue;
            var title = k < user.codAgentesNombres.Count && user.codAgentesNombres[k].Length > 0 ? user.codAgentesNombres[k] : code;
            tabs.Add(new MediaTab(new AgentSource(code, title), entry(code)));
        }
        return tabs;
    }

    private static bool SameOwner(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>How many albums of page <paramref name="page"/> get a tile: up to 20, fewer on the last page, none past it.</summary>
    public static int TilesOnPage(int total, int page) => Math.Max(0, Math.Min(MediaApi.itemPorPag, total - MediaApi.itemPorPag * (page - 1)));

    /// <summary>"More" is offered exactly while the page shown is below the page count.</summary>
    public static bool HasMore(int page, int pages) => page < pages;

    /// <summary>An album's cover: the first size labelled "thumbnail" in any case, else the first; null without an address.</summary>
    public static string? Cover(tamanyos? answer)
    {
        var list = answer?.sizes?.size;
        if (list is null || list.Count == 0) return null;
        var size = list.FirstOrDefault(s => s.label.ToLowerInvariant() == "thumbnail") ?? list[0];
        return size.source.Length > 0 ? size.source : null;
    }

    /// <summary>The size a photo shows in the grid and the viewer: medium, else the small thumbnail; null for neither.</summary>
    public static string? PhotoAddress(itemPhoto photo) =>
        !string.IsNullOrEmpty(photo.url_m) ? photo.url_m : !string.IsNullOrEmpty(photo.url_t) ? photo.url_t : null;

    /// <summary>
    /// The videos of a channel in feed order, the first one being the one that may be featured. A feed without
    /// its own title or link is not a channel's, and shows nothing.
    /// </summary>
    public static IReadOnlyList<Wire.items> ChannelVideos(Wire.channel feed) =>
        feed.title.Length == 0 || feed.link.Length == 0 ? [] : feed.item;

    /// <summary>A video may be shown once its thumbnail comes: it needs its link and a thumbnail on the web.</summary>
    public static bool Playable(Wire.items video) => video.link.Length > 0 && Wire.PictureCache.IsWeb(video.media);

    /// <summary>The cache name of a picture: the last segment of its address, in the photo folder.</summary>
    public static string CacheName(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;
        return "fotos/" + path.Split('/', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
    }

    /// <summary>The recipients of the form, the town hall first, then every subscribed agent in order, with or without an address.</summary>
    public static IReadOnlyList<string> Recipients(UserData user) =>
        [AgentSources.TownHallTitle(user.idioma), .. user.codAgentesNombres];

    /// <summary>
    /// Where a submission goes: choice 0 the town hall's media address when set, else the town hall's; choice k
    /// the address of agent k−1, or the town hall's when the agent has none.
    /// </summary>
    public static string Destination(UserData user, int choice)
    {
        if (choice >= 1 && choice - 1 < user.codAgentesEmail.Count && user.codAgentesEmail[choice - 1].Length > 0)
            return user.codAgentesEmail[choice - 1];
        if (choice >= 1 && choice - 1 >= user.codAgentesEmail.Count) return user.emailAyuntamiento;
        return user.correomultimediadestino.Trim().Length > 0 ? user.correomultimediadestino : user.emailAyuntamiento;
    }

    /// <summary>The mail of a submission: from the town hall, subject "Multimedia", the message alone, photos then videos.</summary>
    public static Wire.OutgoingMail Mail(UserData user, int choice, string message, IEnumerable<MediaItem> items)
    {
        var list = items.ToList();
        return new Wire.OutgoingMail(user.emailAyuntamiento, Destination(user, choice), "Multimedia", message,
            [.. list.Where(i => !i.IsVideo).Select(i => i.Path), .. list.Where(i => i.IsVideo).Select(i => i.Path)]);
    }

    /// <summary>The outgoing mail account of the session.</summary>
    public static Wire.MailAccount Account(UserData user) => new(user.smtp, user.puerto, user.usuario, user.contrasena);

    /// <summary>A picked photo is added only from the device, never from a web address, and only below the limit.</summary>
    public static bool MayAddPhoto(string path, int count) =>
        count < MaxItems && !path.Contains("http://", StringComparison.Ordinal) && !path.Contains("https://", StringComparison.Ordinal);

    /// <summary>A video file the picker offers: one of the four extensions, in any case.</summary>
    public static bool IsVideoFile(string path) =>
        extensions.Any(e => path.EndsWith("." + e, StringComparison.OrdinalIgnoreCase));
}

/// <summary>One picked item of the form: a photo or a video file.</summary>
public sealed record MediaItem(string Path, bool IsVideo);
