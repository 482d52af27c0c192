/*
 * Pins down the decisions of MediaRules and FilePickerRules on values built in memory, with no
 * town, window or network. In the first class, User makes a session record with three agents and
 * adjustable town-hall switches, and Entry makes the network entries it carries; the tests pass
 * that record to the rules for tabs, recipients and destinations. Covers, album pages, feeds and
 * cache names are checked on small literals. The second class hands FilePickerRules its forbidden
 * characters, so the results do not depend on the system running the tests.
 */
using Arkenza.Media;
using Arkenza.Session;
using Arkenza.Ui;

namespace Arkenza.Tests.Media;

/// <summary>Which tabs the galleries and channels get, whose entry each loads, and the other decisions of the screen.</summary>
public sealed class MediaRulesTests
{
    private const string A = "agent-a", B = "agent-b", C = "agent-c";

    /// <summary>
    /// The defaults give the town hall both switches and a count for each, so a test names only
    /// what it changes.
    /// </summary>
    private static UserData User(bool photos = true, int photoCount = 3, bool videos = true, int videoCount = 2, params redesSociales[] entries)
    {
        // The three codAgentes lists run in parallel: index 1 is agent-b, Abesbatza, with an empty
        // address. A recipient choice counts the town hall as 0, so choice 2 means index 1.
        var user = new UserData
        {
            idioma = "1",
            listPrincipalData = new BotonesData { d = [new ItemBotones { flickerUdala = photos, countFlickrUdala = photoCount, youtubeUdala = videos, countYoutubeUdala = videoCount }] },
            codAgentes = [A, B, C],
            codAgentesNombres = ["Arraun taldea", "Abesbatza", "Merkatariak"],
            codAgentesEmail = ["arraun@x.eus", "", "merkatari@x.eus"],
        };
        // The third agent is listed without rights of its own: it never gets a tab.
        user.agentesPermisos.AddRange([new ItemAgentesPermisos { codagente = A }, new ItemAgentesPermisos { codagente = B.ToUpperInvariant() }]);
        // The order given by the test is kept, and it matters: where an owner has several entries,
        // the rules pick by position.
        user.lRedesSociales.AddRange(entries);
        return user;
    }

    /// <summary>
    /// An empty agente marks an entry of the town hall, whose tab then has an empty owner code.
    /// </summary>
    private static redesSociales Entry(string nombre, string link, string agente = "") => new() { nombre = nombre, link = link, agente = agente };

    [Fact]
    public void Tabs_keep_their_owners_and_each_loads_its_own_entry()
    {
        var user = User(entries:
        [
            Entry("Flicker", "old@udala.eus"), Entry("Flicker", "new@udala.eus"),
            Entry("Youtube", "https://v/udala"), Entry("Youtube", "https://v/udala-2"),
            Entry("Youtube", "https://v/b", B), Entry("Flicker", "", B),
            Entry("Flicker", "a@x.eus", A), Entry("Youtube canal", "https://v/a", A), Entry("Youtube", "https://v/a-2", A),
            Entry("Flicker", "c@x.eus", C), Entry("Youtube", "https://v/c", C),
        ]);

        // B's photo entry has an empty link and brings no tab, though its video entry does. C has
        // good entries for both networks but no permission, so it appears in neither list.
        var photos = MediaRules.PhotoTabs(user);
        var videos = MediaRules.VideoTabs(user);

        // Photos take an owner's last entry, videos the first whose name holds the network.
        Assert.Equal([("", "Ayuntamiento", "new@udala.eus"), (A, "Arraun taldea", "a@x.eus")], photos.Select(t => (t.Owner.Code, t.Owner.Title, t.Link)));
        Assert.Equal([("", "https://v/udala"), (A, "https://v/a"), (B, "https://v/b")], videos.Select(t => (t.Owner.Code, t.Link)));
    }

    [Theory]
    [InlineData(false, 3, false)] // the switch off: no town-hall tab
    [InlineData(true, 0, false)]  // no albums counted: no town-hall tab
    [InlineData(true, 1, true)]
    public void The_town_halls_tab_needs_its_switch_and_a_count(bool on, int count, bool tab)
    {
        // The town hall has a usable entry in all three rows, leaving only the switch and the
        // count to decide.
        var user = User(photos: on, photoCount: count, entries: [Entry("Flicker", "u@udala.eus")]);

        Assert.Equal(tab, MediaRules.PhotoTabs(user).Any(t => t.Owner.IsTownHall));
    }

    [Fact]
    public void Names_match_by_letter_case_and_a_tab_built_on_a_longer_name_stays_empty_for_photos()
    {
        var user = User(photos: false, entries: [Entry("flicker", "a@x.eus", A), Entry("Flicker fotos", "b@x.eus", B), Entry("youtube", "https://v/a", A)]);

        var photos = MediaRules.PhotoTabs(user);

        // Two matches are at work: a name containing "Flicker" earns the tab, but only the exact
        // name supplies its link. "Flicker fotos" passes the first alone, so B gets a tab with a
        // null link; lower-case "flicker" passes neither, so A gets none.
        Assert.Equal([(B, (string?)null)], photos.Select(t => (t.Owner.Code, t.Link)));
        // The town hall's video tab needs no entry, only its switch and count; without one it stays empty.
        Assert.Equal([("", (string?)null)], MediaRules.VideoTabs(user).Select(t => (t.Owner.Code, t.Link)));
    }

    [Fact]
    public void With_the_video_switch_off_the_agents_tabs_stand_but_read_nothing()
    {
        var user = User(videos: false, entries: [Entry("Youtube", "https://v/udala"), Entry("Youtube", "https://v/a", A)]);

        // The town hall's switch reaches further than its own tab: that tab goes, and A's stays
        // but loses its link, although A's entry has one.
        Assert.Equal([(A, (string?)null)], MediaRules.VideoTabs(user).Select(t => (t.Owner.Code, t.Link)));
    }

    /// <summary>
    /// With 45 photos, pages one and two are full and page three has 45 - 40 = 5. Page four would
    /// come to 45 - 60 = -15 and has to be 0, not negative.
    /// </summary>
    [Theory]
    [InlineData(45, 1, 20)]
    [InlineData(45, 2, 20)]
    [InlineData(45, 3, 5)]
    [InlineData(45, 4, 0)]
    [InlineData(0, 1, 0)]
    public void An_album_page_makes_twenty_tiles_at_most_and_none_past_the_end(int total, int page, int tiles) =>
        Assert.Equal(tiles, MediaRules.TilesOnPage(total, page));

    [Fact]
    public void The_cover_is_the_thumbnail_in_any_letter_case_or_the_first_size()
    {
        static tamanyos Sizes(params (string Label, string Source)[] s) => new() { sizes = new sizes { size = [.. s.Select(x => new itemSize { label = x.Label, source = x.Source })] } };

        // The thumbnail is second in the list, so this result comes from its label and not from
        // its position.
        Assert.Equal("t.jpg", MediaRules.Cover(Sizes(("Square", "s.jpg"), ("ThumbNail", "t.jpg"))));
        Assert.Equal("s.jpg", MediaRules.Cover(Sizes(("Square", "s.jpg"), ("Small", "m.jpg"))));
        // An empty source and an answer without sizes both give null, so a caller has to be ready
        // for no cover at all.
        Assert.Null(MediaRules.Cover(Sizes(("Thumbnail", ""))));
        Assert.Null(MediaRules.Cover(new tamanyos()));
    }

    /// <summary>
    /// Choice 2 is an agent without an address and falls back to the media address, then to the
    /// town hall's own if that is blank. Choice 9 matches no agent and goes straight to the town
    /// hall's own, even though a media address is set.
    /// </summary>
    [Theory]
    [InlineData(0, "media@udala.eus", "media@udala.eus")]
    [InlineData(0, "  ", "udala@udala.eus")]
    [InlineData(1, "media@udala.eus", "arraun@x.eus")]
    [InlineData(2, "media@udala.eus", "media@udala.eus")] // the choir has no address
    [InlineData(2, "", "udala@udala.eus")]
    [InlineData(9, "media@udala.eus", "udala@udala.eus")] // past the list
    public void A_choice_sends_to_its_agent_or_to_the_town_hall(int choice, string media, string to)
    {
        var user = User();
        user.emailAyuntamiento = "udala@udala.eus";
        user.correomultimediadestino = media;

        Assert.Equal(to, MediaRules.Destination(user, choice));
    }

    [Fact]
    public void The_recipients_list_every_agent_after_the_town_hall()
    {
        var user = User();
        user.idioma = "2";

        // Merkatariak is listed although it has no permission, unlike in the tabs. The town hall's
        // name follows idioma: "Udala" for 2, "Ayuntamiento" for 1.
        Assert.Equal(["Udala", "Arraun taldea", "Abesbatza", "Merkatariak"], MediaRules.Recipients(user));
    }

    /// <summary>
    /// The count is of photos already added, so with 4 a fifth is accepted and with 5 the form is
    /// full. A web address is refused even on an empty form.
    /// </summary>
    [Theory]
    [InlineData("/home/ane/plaza.jpg", 4, true)]
    [InlineData("/home/ane/plaza.jpg", 5, false)]
    [InlineData("https://x.eus/plaza.jpg", 0, false)]
    public void A_photo_is_added_from_the_device_below_the_limit(string path, int count, bool added) =>
        Assert.Equal(added, MediaRules.MayAddPhoto(path, count));

    [Fact]
    public void A_channel_shows_the_entries_with_a_link_and_a_web_thumbnail_and_a_feed_without_its_header_shows_none()
    {
        // A is complete, B lacks a link, and C's thumbnail is a local file address. D offers three
        // pictures, an old imagen, a media:content and a media:thumbnail, and the last must be the
        // one taken, even inside a group.
        const string Entries = """
            <item><title>A</title><link>https://v.eus/watch?v=a-1</link><media:title type="plain">A</media:title><media:thumbnail url="https://v.eus/a.jpg"/></item>
            <item><title>B</title><media:thumbnail url="https://v.eus/b.jpg"/></item>
            <item><title>C</title><link>https://v.eus/c</link><media:thumbnail url="file:///etc/c.jpg"/></item>
            <item><title>D</title><link>https://v.eus/d</link><imagen>https://v.eus/old.jpg</imagen><media:group><media:title>D</media:title><media:content url="https://v.eus/d.swf"/><media:thumbnail url="https://v.eus/d.jpg"/></media:group></item>
            """;
        // The media prefix has to be declared on the root or the XML would not parse. Entries is a
        // constant, which is why a static local function may use it.
        static Arkenza.Wire.channel Feed(string header) => Arkenza.Wire.Feeds.Parse(System.Text.Encoding.UTF8.GetBytes(
            "<rss xmlns:media='http://search.yahoo.com/mrss/'><channel>" + header + Entries + "</channel></rss>"), "", Multimedia.VideoFeeds)!;

        var videos = MediaRules.ChannelVideos(Feed("<title>Canal</title><link>https://v.eus/canal</link>"));
        var shown = videos.Where(MediaRules.Playable);

        // Every entry stays in its place, so the first one alone may be featured.
        Assert.Equal(["A", "B", "C", "D"], videos.Select(v => v.title));
        Assert.Equal([("A", "https://v.eus/watch?v=a-1", "https://v.eus/a.jpg"), ("D", "https://v.eus/d", "https://v.eus/d.jpg")],
            shown.Select(v => (v.title, v.link, v.media)));
        // The same four entries vanish when the channel's own link or title is missing, so both
        // are required.
        Assert.Empty(MediaRules.ChannelVideos(Feed("<title>Canal</title>")));
        Assert.Empty(MediaRules.ChannelVideos(Feed("<link>https://v.eus/canal</link>")));
    }

    [Fact]
    public void Two_addresses_ending_alike_share_one_cache_file_inside_the_photo_folder()
    {
        Assert.Equal("fotos/1_a.jpg", MediaRules.CacheName("https://a.eus/x/1_a.jpg"));
        // Host, folders and query are dropped and only the last segment counts, so different
        // pictures with the same file name would share one cache file.
        Assert.Equal(MediaRules.CacheName("https://a.eus/x/1_a.jpg?s=1"), MediaRules.CacheName("https://b.eus/y/1_a.jpg"));
    }
}

/// <summary>The file browser's fields: what they refuse and the warnings they show.</summary>
public sealed class FilePickerRulesTests
{
    /// <summary>
    /// Passed in place of the running system's own list; the tests rely on the slash being in it.
    /// </summary>
    private static readonly char[] Posix = ['\0', '/'];

    /// <summary>
    /// The slash is on the forbidden list, yet a path may contain it as a separator while a folder
    /// name may not. The null character is refused in paths and file names alike.
    /// </summary>
    [Theory]
    [InlineData(FilePickerInputFieldType.Path, "/home/ane/Bideoak", true)]
    [InlineData(FilePickerInputFieldType.Path, "C:/Users/ane", true)]
    [InlineData(FilePickerInputFieldType.Path, "/home/a\0ne", false)]
    [InlineData(FilePickerInputFieldType.NewFolder, "Bideoak", true)]
    [InlineData(FilePickerInputFieldType.NewFolder, "uno/dos", false)]
    [InlineData(FilePickerInputFieldType.FileName, "a\0", false)]
    public void Input_is_checked_against_the_platforms_characters(FilePickerInputFieldType type, string text, bool valid) =>
        Assert.Equal(valid, FilePickerRules.IsValidInput(type, text, Posix));

    [Fact]
    public void A_drive_prefix_is_left_out_of_the_path_check()
    {
        char[] windows = ['\0', ':', '*', '/', '\\'];

        // The colon is forbidden here, but the one in "D:" is skipped and the backslashes count as
        // separators. In the next path the colon of "a:b" lies beyond the prefix and is caught.
        Assert.True(FilePickerRules.IsValidInput(FilePickerInputFieldType.Path, "D:\\Bideoak\\uda", windows));
        Assert.False(FilePickerRules.IsValidInput(FilePickerInputFieldType.Path, "D:\\Bideoak\\a:b", windows));
    }

    [Fact]
    public void The_warnings_list_what_can_be_seen_and_the_path_one_is_spanish_only_for_spanish_users()
    {
        // The null character cannot be shown and the slash is allowed in paths, so nothing is left
        // to list and the text ends after the colon and blank.
        Assert.Equal("La ruta no puede contener los siguientes caracteres: ", FilePickerRules.Warning(FilePickerInputFieldType.Path, "1", Posix));
        Assert.Equal("Path cannot include the following characters: ", FilePickerRules.Warning(FilePickerInputFieldType.Path, "2", Posix));
        // The folder warning stays English even for user language 1, and it lists the slash, which
        // a folder name may not hold.
        Assert.Equal("Input cannot include the following characters: /", FilePickerRules.Warning(FilePickerInputFieldType.NewFolder, "1", Posix));
        Assert.Equal(("Nueva Carpeta", "Karpeta berria"), (FilePickerRules.NewFolderName("1"), FilePickerRules.NewFolderName("2")));
    }
}
