/*
 * Answers a photo service's JSON calls, serves channel feeds and watch pages, and starts the mail
 * server. Register must run first: it loads the accounts and channels that the request handlers
 * read, maps the paths, registers picture files and publishes accounts and counts. Service checks
 * key and format, then hands the call to one method per API name. Feed and WatchPage work from the
 * channel list. The mail part waits for the start callback, as its port is known only once the
 * server listens.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security;
using System.Text;
using System.Text.Json.Nodes;

namespace Arkenza.DemoTown.Media;

/// <summary>
/// The media part of the town: the photo-sharing service with its albums and pictures, the video channels'
/// feeds and pages, and the outgoing mail server that takes the residents' photos and videos.
/// </summary>
public sealed class MediaTown : ITownFeature
{
    /// <summary>The photo service's key; the app has it as the setting photoServiceKey.</summary>
    public const string Key = "4f1d9a7c2b8e6035d1c4a9e7b2f08d63";

    /// <summary>Where the photo service answers, below the town's root.</summary>
    public const string ServicePath = "services/rest/";

    /// <summary>
    /// Lets the static MailOf find the server of a given town. The weak keys mean this table
    /// doesn't keep a town alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Town, MailServer> Servers = new();

    /// <summary>
    /// Set at the top of Register; nearly everything else here reads it, so nothing may be called
    /// before that.
    /// </summary>
    private Town town = null!;
    private List<SharedAccount> accounts = [];
    private List<Channel> channels = [];

    /// <summary>The mail server of a running town.</summary>
    public static MailServer MailOf(Town town) => Servers.TryGetValue(town, out var server) ? server : throw new InvalidOperationException("No media part in this town.");

    /// <summary>
    /// The two sections are loaded first because the picture, count and request code reads their
    /// lists.
    /// </summary>
    public void Register(Town town)
    {
        this.town = town;
        accounts = town.State.Section("media-photos", () => MediaSeed.Accounts(town.Epoch));
        channels = town.State.Section("media-channels", () => MediaSeed.Channels(town.Epoch));
        // ServicePath ends in a slash, which is taken off here, so the mapped path is
        // /services/rest.
        town.MapPath("/" + ServicePath.TrimEnd('/'), call => Task.FromResult(Service(call)));
        town.MapPath("/channels/", call => Task.FromResult(Feed(call)));
        town.MapPath("/watch", call => Task.FromResult(WatchPage(call)));
        RegisterPictures();
        RegisterAccounts();
        Count();
        WriteSamples();

        // The mail server listens on port 0, so the system picks a free one. Start returns once
        // that port is known, and only then can it go into each site's session. Until this has
        // run, MailOf throws for the town.
        town.AtStart(async () =>
        {
            var mail = await MailServer.Start(town).ConfigureAwait(false);
            // Replaces an entry left by an earlier start of the same town, where Add would throw.
            Servers.AddOrUpdate(town, mail);
            foreach (var site in town.Sites)
            {
                var session = SessionTown.Of(town, site);
                session.SmtpHost = "127.0.0.1";
                session.SmtpPort = mail.Port.ToString(CultureInfo.InvariantCulture);
            }
        });
    }

    /// <summary>
    /// A few files to send from the demo: pictures, and a video whose header is an MP4's. They land in the
    /// town's data folder, which the console names; nothing is written for a town held in memory.
    /// </summary>
    private void WriteSamples()
    {
        if (town.Options.DataFolder is not { } data) return;
        var folder = Path.Combine(data, "samples");
        // An existing folder is left as it is, even if files in it were changed or removed.
        // Deleting the whole folder brings the samples back at the next registration.
        if (Directory.Exists(folder)) return;
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { "plaza.jpg", "portua.jpg", "hondartza.jpg" })
            File.WriteAllBytes(Path.Combine(folder, name), Pictures.Landscape(name, 1280, 800));
        byte[] header = [0, 0, 0, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'i', (byte)'s', (byte)'o', (byte)'m', 0, 0, 2, 0, (byte)'i', (byte)'s', (byte)'o', (byte)'m', (byte)'m', (byte)'p', (byte)'4', (byte)'1'];
        // Behind the 24 header bytes come 256 KiB of zeros, 262,168 bytes in all, which gives the
        // upload a size but no footage.
        File.WriteAllBytes(Path.Combine(folder, "estropada.mp4"), [.. header, .. new byte[256 * 1024]]);
        town.Options.Console?.Invoke("demo town: sample photos and a video to send are in " + folder);
    }

    // ---- Who publishes where ------------------------------------------------------------------------------

    private void RegisterAccounts()
    {
        var home = town.Home;
        var list = NetworkAccounts.Of(town);
        // The list belongs to the town and not to this class, so it is locked while the entries go
        // in together.
        lock (list)
        {
            // The arraun channel stands here twice, once under the town's name and once under the
            // rowing group's, so its key must be changed in both.
            list.AddRange(
            [
                // An older address first: the app takes the town hall's last photo entry, and its first video one.
                new NetworkAccount(home, "Flicker", "argazkiak.zaharrak@arkenza.eus", "", home.Name),
                new NetworkAccount(home, "Flicker", MediaSeed.TownHallPhotos, "", home.Name),
                new NetworkAccount(home, "Youtube", "/channels/udala", "", home.Name),
                new NetworkAccount(home, "Youtube", "/channels/arraun", "", home.Name),
                new NetworkAccount(home, "Flicker", MediaSeed.RowingPhotos, Seed.Rowing, "Arraun taldea"),
                new NetworkAccount(home, "Youtube", "/channels/arraun", Seed.Rowing, "Arraun taldea"),
                new NetworkAccount(home, "Youtube", "/channels/abesbatza", Seed.Choir, "Itsasoa abesbatza"),
            ]);
        }
    }

    /// <summary>
    /// Copies list sizes into the switches, then saves the town. With the seed data these are 23
    /// albums and 6 videos for the town hall, 4 and 3 for rowing, and 2 videos for the choir. First
    /// throws if an address or key is no longer in the lists.
    /// </summary>
    private void Count()
    {
        var switches = Switches.Of(town, town.Home);
        switches.countFlickrUdala = accounts.First(a => a.Email == MediaSeed.TownHallPhotos).Albums.Count;
        switches.countYoutubeUdala = channels.First(c => c.Key == "udala").Videos.Count;
        switches.Of(Seed.Rowing).countFlickr = accounts.First(a => a.Email == MediaSeed.RowingPhotos).Albums.Count;
        switches.Of(Seed.Rowing).countYoutube = channels.First(c => c.Key == "arraun").Videos.Count;
        switches.Of(Seed.Choir).countYoutube = channels.First(c => c.Key == "abesbatza").Videos.Count;
        town.Save();
    }

    // ---- The photo-sharing service ----------------------------------------------------------------------------

    private static readonly (string Label, string Suffix, int Width)[] Sizes =
    [
        ("Square", "s", 75), ("Large Square", "q", 150), ("Thumbnail", "t", 100), ("Small", "m", 240), ("Medium", "", 500), ("Medium 640", "z", 640),
    ];

    /// <summary>
    /// Must build the same path as RegisterPictures, or the address leads to no file. An empty
    /// suffix, the medium size, adds no underscore.
    /// </summary>
    private string Picture(SharedPhoto photo, string suffix) =>
        Files.Address(town.Home, $"fotos/65535/{photo.Id}_{photo.Secret}{(suffix.Length > 0 ? "_" + suffix : "")}.jpg");

    private void RegisterPictures()
    {
        // Covers every photo in every size: the seed data has 161 photos, and six sizes make 966
        // files. A photo with Medium off still gets its medium file here.
        foreach (var photo in accounts.SelectMany(a => a.Albums).SelectMany(a => a.Photos))
            foreach (var (_, suffix, width) in Sizes)
            {
                // The same name goes to the drawing call for all six sizes of a photo.
                var name = photo.Id + photo.Secret;
                var path = $"fotos/65535/{photo.Id}_{photo.Secret}{(suffix.Length > 0 ? "_" + suffix : "")}.jpg";
                // Suffixes s and q are square, the others three to two in whole numbers: 500 gives
                // 333 and 100 gives 66. SizesOf repeats this rule, so change both together, or the
                // stated height will differ from the picture's.
                var height = suffix is "s" or "q" ? width : width * 2 / 3;
                // Only a delegate is handed over, so no picture is drawn at this point.
                town.Files.Register(town.Home, path, () => Pictures.Landscape(name, width, height));
            }
    }

    /// <summary>
    /// Checks run in a fixed order, key, then format, then method, so a call with several mistakes
    /// gets the error of the first. For nojsoncallback only its presence counts, not its value.
    /// </summary>
    private Answer Service(Call call)
    {
        if (call["api_key"] != Key) return Fail(100, "Invalid API Key (Key has invalid format)");
        if (call["format"] != "json" || !call.Has("nojsoncallback")) return Fail(111, "Format \"" + call["format"] + "\" not found");
        return call["method"] switch
        {
            "flickr.people.findByEmail" => FindByEmail(call["find_email"]),
            "flickr.photosets.getList" => Albums(call["user_id"], Number(call["per_page"], 500), Number(call["page"], 1)),
            "flickr.photos.getSizes" => SizesOf(call["photo_id"]),
            "flickr.photosets.getPhotos" => Photos(call["photoset_id"], Number(call["per_page"], 500), Number(call["page"], 1), call["extras"]),
            _ => Fail(112, "Method \"" + call["method"] + "\" not found"),
        };
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "-1", " 5", "0", an empty text and a number too
    /// large for an int all give the fallback. The result is therefore at least 1, which the page
    /// divisions below rely on.
    /// </summary>
    private static int Number(string text, int fallback) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    private static Answer Fail(int code, string message) =>
        Answer.Json(new JsonObject { ["stat"] = "fail", ["code"] = code, ["message"] = message }.ToJsonString());

    /// <summary>
    /// The payload goes under the name the method calls for, such as "photosets", beside the "ok"
    /// status; Fail writes the same status field as "fail".
    /// </summary>
    private static Answer Ok(string key, JsonNode value) => Answer.Json(new JsonObject { [key] = value, ["stat"] = "ok" }.ToJsonString());

    /// <summary>
    /// The first step for a client that knows only an address: the id returned here is the user_id
    /// that the album list needs.
    /// </summary>
    private Answer FindByEmail(string email)
    {
        var account = accounts.FirstOrDefault(a => string.Equals(a.Email, email, StringComparison.OrdinalIgnoreCase));
        if (account is null) return Fail(1, "User not found");
        return Ok("user", new JsonObject { ["id"] = account.Nsid, ["nsid"] = account.Nsid, ["username"] = new JsonObject { ["_content"] = account.UserName } });
    }

    private Answer Albums(string nsid, int perPage, int page)
    {
        var account = accounts.FirstOrDefault(a => a.Nsid == nsid);
        if (account is null) return Fail(1, "User not found");
        var total = account.Albums.Count;
        var list = new JsonArray();
        // Pages count from 1: page 3 at 10 per page skips 20 and takes the last 3 of 23. A page
        // past the end gives an empty list with an "ok" status, not an error.
        foreach (var album in account.Albums.Skip((page - 1) * perPage).Take(perPage))
        {
            // Albums carry one date, so creation and update get the same value, in Unix seconds
            // written as text.
            var created = album.Created.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            list.Add(new JsonObject
            {
                ["id"] = album.Id,
                ["owner"] = account.Nsid,
                ["username"] = account.UserName,
                ["primary"] = album.Photos[0].Id,
                ["secret"] = album.Photos[0].Secret,
                ["server"] = "65535",
                ["farm"] = 66,
                ["count_views"] = (album.Photos.Count * 37).ToString(CultureInfo.InvariantCulture),
                ["count_comments"] = "0",
                ["count_photos"] = album.Photos.Count,
                ["count_videos"] = 0,
                ["title"] = new JsonObject { ["_content"] = album.Title },
                ["description"] = new JsonObject { ["_content"] = album.Description },
                ["can_comment"] = 0,
                ["date_create"] = created,
                ["date_update"] = created,
                ["photos"] = album.Photos.Count,
                ["videos"] = 0,
                ["visibility_can_see_set"] = 1,
                ["needs_interstitial"] = 0,
            });
        }
        // The page count rounds up: 23 albums at 10 per page give (23 + 9) / 10 = 3. An account
        // without albums still reports one page.
        return Ok("photosets", new JsonObject
        {
            ["page"] = page,
            ["pages"] = Math.Max(1, (total + perPage - 1) / perPage),
            ["perpage"] = perPage,
            ["total"] = total,
            ["photoset"] = list,
        });
    }

    /// <summary>
    /// Searches all accounts by photo id alone and lists all six sizes, whatever the photo's Medium
    /// flag says.
    /// </summary>
    private Answer SizesOf(string photoId)
    {
        var photo = accounts.SelectMany(a => a.Albums).SelectMany(a => a.Photos).FirstOrDefault(p => p.Id == photoId);
        if (photo is null) return Fail(1, "Photo not found");
        var list = new JsonArray();
        foreach (var (label, suffix, width) in Sizes)
        {
            var height = suffix is "s" or "q" ? width : width * 2 / 3;
            list.Add(new JsonObject
            {
                ["label"] = label,
                ["width"] = width,
                ["height"] = height,
                ["source"] = Picture(photo, suffix),
                ["url"] = town.Root + "photos/" + photoId + "/sizes/" + (suffix.Length > 0 ? suffix : "m") + "/",
                ["media"] = "photo",
            });
        }
        return Ok("sizes", new JsonObject { ["canblog"] = 0, ["canprint"] = 0, ["candownload"] = 1, ["size"] = list });
    }

    private Answer Photos(string albumId, int perPage, int page, string extras)
    {
        // When nothing matches, FirstOrDefault gives a tuple of two nulls, so testing album is
        // enough; past that test account is set too.
        var (account, album) = accounts.SelectMany(a => a.Albums.Select(al => (a, al))).FirstOrDefault(p => p.al.Id == albumId);
        if (album is null) return Fail(1, "Photoset not found");
        // Spaces and empty parts are dropped, so "url_t, url_m" gives two names and an empty text
        // none. Names are compared with case, and unknown ones have no effect.
        var sizes = extras.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        var list = new JsonArray();
        foreach (var photo in album.Photos.Skip((page - 1) * perPage).Take(perPage))
        {
            var item = new JsonObject
            {
                ["id"] = photo.Id,
                ["secret"] = photo.Secret,
                ["server"] = "65535",
                ["farm"] = 66,
                ["title"] = photo.Title,
                ["isprimary"] = photo == album.Photos[0] ? "1" : "0",
                ["ispublic"] = 1,
                ["isfriend"] = 0,
                ["isfamily"] = 0,
            };
            if (sizes.Contains("url_t")) item["url_t"] = Picture(photo, "t");
            // For a photo without its medium size the field is left out altogether, not set to
            // null: in the seed data that is the fifth photo of the first album.
            if (sizes.Contains("url_m") && photo.Medium) item["url_m"] = Picture(photo, "");
            list.Add(item);
        }
        var total = album.Photos.Count;
        // The page size is written under both per_page and perpage; the album list has only
        // perpage.
        return Ok("photoset", new JsonObject
        {
            ["id"] = album.Id,
            ["primary"] = album.Photos[0].Id,
            ["owner"] = account.Nsid,
            ["ownername"] = account.UserName,
            ["photo"] = list,
            ["page"] = page,
            ["per_page"] = perPage,
            ["perpage"] = perPage,
            ["pages"] = Math.Max(1, (total + perPage - 1) / perPage),
            ["title"] = album.Title,
            ["total"] = total,
        });
    }

    // ---- Video channels -----------------------------------------------------------------------------------

    private string Thumbnail(ChannelVideo video) =>
        Files.Address(town.Home, "videos/" + video.Id + (video.BrokenThumbnail ? ".gif" : ".jpg"));

    /// <summary>
    /// The leading slash comes off because the root already ends in one: "/watch?v=ch0ir*Spring"
    /// becomes the root followed by "watch?v=ch0ir*Spring". Without an odd link the address is
    /// built from the id.
    /// </summary>
    private string WatchLink(ChannelVideo video) => video.Link is { } odd ? town.Root + odd.TrimStart('/') : town.Root + "watch?v=" + video.Id;

    private Answer Feed(Call call)
    {
        // Leaves what follows the prefix, without a closing slash: both /channels/udala and
        // /channels/udala/ give "udala". An unknown key ends in not found.
        var key = call.Endpoint["/channels/".Length..].Trim('/');
        var channel = channels.FirstOrDefault(c => c.Key == key);
        if (channel is null) return Answer.NotFound;
        // Thumbnails are registered when a feed is asked for, not in Register. A broken one is
        // skipped, and Thumbnail gives it a .gif address, so its link points to a file not
        // registered here.
        foreach (var video in channel.Videos.Where(v => !v.BrokenThumbnail))
        {
            var name = video.Id;
            town.Files.Register(town.Home, "videos/" + video.Id + ".jpg", () => Pictures.Landscape(name, 480, 270));
        }
        var feed = channel.Atom ? Atom(channel) : Rss(channel);
        return Answer.Text(feed, channel.Atom ? "application/atom+xml; charset=utf-8" : "application/rss+xml; charset=utf-8");
    }

    /// <summary>
    /// Escapes the five XML special characters, quotes included, so the result fits both element
    /// text and quoted attributes. The feeds put channel keys in without it, so a key must hold
    /// only plain characters.
    /// </summary>
    private static string X(string text) => SecurityElement.Escape(text);

    /// <summary>
    /// Keeps the value's own offset, written like +01:00, and the invariant culture fixes the
    /// separators.
    /// </summary>
    private static string Stamp(DateTimeOffset at) => at.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);

    // The video service's channel feed: each entry's thumbnail is the third element of its media group.
    private string Atom(Channel channel)
    {
        var xml = new StringBuilder();
        xml.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<feed xmlns:yt=\"http://www.youtube.com/xml/schemas/2015\" xmlns:media=\"http://search.yahoo.com/mrss/\" xmlns=\"http://www.w3.org/2005/Atom\">\n");
        xml.Append($" <link rel=\"self\" href=\"{X(town.Root)}channels/{channel.Key}\"/>\n <id>yt:channel:{channel.Key}</id>\n <title>{X(channel.Title)}</title>\n");
        xml.Append($" <link rel=\"alternate\" href=\"{X(town.Root)}channel/{channel.Key}\"/>\n <published>{Stamp(town.Epoch.AddYears(-3))}</published>\n");
        foreach (var v in channel.Videos)
        {
            xml.Append($" <entry>\n  <id>yt:video:{X(v.Id)}</id>\n  <yt:videoId>{X(v.Id)}</yt:videoId>\n  <title>{X(v.Title)}</title>\n");
            xml.Append($"  <link rel=\"alternate\" href=\"{X(WatchLink(v))}\"/>\n  <published>{Stamp(v.Published)}</published>\n  <updated>{Stamp(v.Published)}</updated>\n");
            // Title and content have to stay ahead of the thumbnail, since its place in the group
            // counts for the reader.
            xml.Append($"  <media:group>\n   <media:title>{X(v.Title)}</media:title>\n   <media:content url=\"{X(town.Root)}embed/{X(v.Id)}\" type=\"application/x-shockwave-flash\" width=\"640\" height=\"390\"/>\n");
            xml.Append($"   <media:thumbnail url=\"{X(Thumbnail(v))}\" width=\"480\" height=\"360\"/>\n   <media:description>{X(v.Description)}</media:description>\n  </media:group>\n </entry>\n");
        }
        return xml.Append("</feed>\n").ToString();
    }

    /// <summary>
    /// Differs from the Atom form in more than names: the guid is the bare video id, and title and
    /// thumbnail sit directly in the item, without a media group.
    /// </summary>
    private string Rss(Channel channel)
    {
        var xml = new StringBuilder();
        xml.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<rss version=\"2.0\" xmlns:media=\"http://search.yahoo.com/mrss/\">\n <channel>\n");
        xml.Append($"  <title>{X(channel.Title)}</title>\n  <link>{X(town.Root)}channel/{channel.Key}</link>\n  <description>{X(channel.Title)}</description>\n");
        foreach (var v in channel.Videos)
        {
            xml.Append($"  <item>\n   <title>{X(v.Title)}</title>\n   <link>{X(WatchLink(v))}</link>\n   <guid>{X(v.Id)}</guid>\n");
            // The "r" format converts to UTC and writes the GMT form with English day and month
            // names that RSS dates use.
            xml.Append($"   <pubDate>{v.Published.ToString("r", CultureInfo.InvariantCulture)}</pubDate>\n   <description>{X(v.Description)}</description>\n");
            // One caption comes with a plain-text title attribute, as some channels write it.
            xml.Append($"   <media:title type=\"plain\">{X(v.Title)}</media:title>\n   <media:thumbnail url=\"{X(Thumbnail(v))}\" width=\"480\" height=\"270\"/>\n  </item>\n");
        }
        return xml.Append(" </channel>\n</rss>\n").ToString();
    }

    private Answer WatchPage(Call call)
    {
        var id = call["v"];
        // An odd link may carry another id than the video's own, so both are tried: "ch0irSpring"
        // matches the id and "ch0ir*Spring" the end of the link. Videos without a link give null
        // here, which is not true, and are passed over.
        var video = channels.SelectMany(c => c.Videos).FirstOrDefault(v => v.Id == id || v.Link?.EndsWith("=" + id, StringComparison.Ordinal) == true);
        if (video is null) return Answer.NotFound;
        // Title, address and description pass through X, so an ampersand or quote in them can't
        // break the markup.
        var html = $"<!doctype html><html lang=\"eu\"><head><meta charset=\"utf-8\"><title>{X(video.Title)}</title></head>" +
            $"<body style=\"font-family:sans-serif;margin:2em\"><h1>{X(video.Title)}</h1><img src=\"{X(Thumbnail(video))}\" alt=\"\" width=\"480\">" +
            $"<p>{X(video.Description)}</p><p><small>{Stamp(video.Published)}</small></p></body></html>";
        return Answer.Text(html, "text/html; charset=utf-8");
    }
}
