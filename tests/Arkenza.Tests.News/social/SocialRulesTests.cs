/*
 * Pins the text and selection rules behind the Facebook, Instagram and Twitter screens: how dates,
 * cache file names, picture addresses and post texts are rewritten, how page feeds are parsed, and
 * which account tabs a user sees. Most tests pass one input to a static SocialRules method and
 * compare the exact string. The feed tests build small XML documents in memory and run them
 * through Feeds.Parse with different rule sets, so the same bytes show where the Facebook,
 * Instagram and news readers differ. The tab test builds a user by hand and checks order, titles
 * and accounts. Nothing here touches network or disk.
 */
using System.Globalization;
using System.Text;
using Arkenza.Session;
using Arkenza.Social;
using Arkenza.Wire;

namespace Arkenza.Tests.Social;

public sealed class SocialRulesTests
{
    /// <summary>
    /// The month must match an English abbreviation exactly and with its capital: "Mayo", "Octubre"
    /// and "Decem" leave the month blank ("05--2024"), while lower-case "oct" gives the whole text
    /// back untouched. Day and year are copied as text, not parsed, so "5", "1st" and "24" survive
    /// without padding or checks. The weekday may be missing. ISO dates and a lone "Mar" come back
    /// as they are, and null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("Tue, 05 Mar 2024 10:20:30 GMT", "1", "05-03-2024")]
    [InlineData("Tue, 5 Mar 2024 10:20:30 GMT", "2", "2024-03-5")]
    [InlineData("05 Mar 2024 10:20:30 GMT", "1", "05-03-2024")]
    [InlineData("Sat, 14 Dec 2024", "2", "2024-12-14")]
    [InlineData("2024-03-05T10:20:30Z", "1", "2024-03-05T10:20:30Z")]
    [InlineData("Mon, 05 Mayo 2024 10:00", "1", "05--2024")]
    [InlineData("Thu, 10 Octubre 2024 10:00", "2", "2024--10")]
    [InlineData("Thu, 10 Decem 2024", "1", "10--2024")]
    [InlineData("Thu, 10 oct 2024", "1", "Thu, 10 oct 2024")]
    [InlineData("Tue, 5 May 24 10:00", "1", "5-05-24")]
    [InlineData("Fri, 1st Mar 2024", "2", "2024-03-1st")]
    [InlineData("Mar", "1", "Mar")]
    [InlineData("", "1", "")]
    [InlineData(null, "2", "")]
    public void Post_dates_show_day_month_year_in_spanish_and_the_reverse_in_basque(string? date, string idioma, string shown) =>
        Assert.Equal(shown, SocialRules.DateTimeParse2(date, idioma));

    /// <summary>
    /// The date goes in front of the file name with its colons dropped, while in the file name each
    /// forbidden character becomes its own digit: ':' 5, '*' 6, '?' 7, '"' 8, '&lt;' 9, '&gt;' 1,
    /// '|' 2. A query after ".jpg" is cut off, yet the '?' inside "b:c*d?e.png" is replaced
    /// instead. The long name stops at 50 characters and loses its extension, so callers can't
    /// count on one.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/a/foto.jpg?w=640&h=480", "Tue, 05 Mar 2024 10:20:30 GMT", "Tue, 05 Mar 2024 102030 GMTfoto.jpg")]
    [InlineData("https://cdn.example/a/b:c*d?e.png", "", "b5c6d7e.png")]
    [InlineData("https://cdn.example/a/una_foto_con_un_nombre_muy_pero_que_muy_largo_de_verdad.jpg", null, "una_foto_con_un_nombre_muy_pero_que_muy_largo_de_v")]
    [InlineData("https://cdn.example/\"x\"<y>|z.jpg", null, "8x89y12z.jpg")]
    public void Facebook_picture_names_follow_the_date_and_the_file(string media, string? date, string name) =>
        Assert.Equal(name, SocialRules.FacebookCacheName(media, date));

    /// <summary>
    /// The suffix is appended with no trimming or validation, so a link ending in a slash yields a
    /// double slash and an empty link yields the bare suffix.
    /// </summary>
    [Theory]
    [InlineData("https://www.instagram.com/p/C1a2B3c", "https://www.instagram.com/p/C1a2B3c/media/?size=l")]
    [InlineData("https://www.instagram.com/p/C1a2B3c/", "https://www.instagram.com/p/C1a2B3c//media/?size=l")]
    [InlineData("", "/media/?size=l")]
    public void An_instagram_picture_is_asked_at_the_post_link_as_it_comes_and_then_media(string link, string address) =>
        Assert.Equal(address, SocialRules.InstagramPicture(link));

    [Fact]
    public void Instagram_picture_names_keep_their_query_and_shorten_only_past_the_limit_by_a_hash()
    {
        // Unlike the Facebook name, the query stays, with '?' turned into 7; the colon leaves the
        // date here too, making 10:20 into 1020.
        Assert.Equal("instagram/Tue, 05 Mar 2024 1020 GMTa_1.jpg7stp=x", SocialRules.InstagramCacheName("https://cdn/v/a_1.jpg?stp=x", "Tue, 05 Mar 2024 10:20 GMT"));
        // The file part is 130 letters plus ".jpg?x=1", 138 characters, which is past the limit of
        // 120 that is counted after the "instagram/" prefix.
        var longA = SocialRules.InstagramCacheName("https://cdn/v/" + new string('a', 130) + ".jpg?x=1", null);
        var longB = SocialRules.InstagramCacheName("https://cdn/v/" + new string('a', 130) + ".jpg?x=2", null);
        Assert.True(longA.Length <= "instagram/".Length + 120);
        // The two addresses differ only in their last character, beyond the cut, so plain
        // truncation would give both pictures one name; the hash has to cover the full text.
        Assert.NotEqual(longA, longB);
        // The same address must give the same name again, or a stored picture would not be found.
        Assert.Equal(longA, SocialRules.InstagramCacheName("https://cdn/v/" + new string('a', 130) + ".jpg?x=1", null));
    }

    /// <summary>
    /// Two rewrites happen together: "_normal" is dropped from the file name to get the full-size
    /// picture, and http becomes https. A loopback address gets only the first, keeping its scheme
    /// and port.
    /// </summary>
    [Theory]
    [InlineData("http://pbs.twimg.com/profile_images/1/a_normal.png", "https://pbs.twimg.com/profile_images/1/a.png")]
    [InlineData("https://pbs.twimg.com/profile_images/1/a_normal.png", "https://pbs.twimg.com/profile_images/1/a.png")]
    [InlineData("http://127.0.0.1:5000/twitter/pics/profile_images/1/a_normal.png", "http://127.0.0.1:5000/twitter/pics/profile_images/1/a.png")]
    public void Avatars_are_fetched_full_size_over_https_but_loopback_stays(string address, string fetched) =>
        Assert.Equal(fetched, SocialRules.AvatarAddress(address));

    /// <summary>
    /// Both addresses end in avatar.png and differ only in a folder, so the part after the dash
    /// must depend on more than the file name. Without it one account's avatar would be shown for
    /// the other.
    /// </summary>
    [Fact]
    public void Two_accounts_with_the_same_picture_file_name_never_share_a_cache_file()
    {
        var a = SocialRules.TwitterCacheName("https://pbs.twimg.com/profile_images/1/avatar.png");
        var b = SocialRules.TwitterCacheName("https://pbs.twimg.com/profile_images/2/avatar.png");
        Assert.NotEqual(a, b);
        Assert.StartsWith("twitter/avatar.png-", a);
    }

    /// <summary>
    /// The result is the id minus one, for use as an inclusive upper bound that leaves out the post
    /// already shown. These ids are too large for a double to hold exactly, so integer arithmetic
    /// is needed; the second case also loses a digit. Text that isn't a number gives null, and so
    /// does 0, which has nothing below it.
    /// </summary>
    [Theory]
    [InlineData("1872345678901234567", "1872345678901234566")]
    [InlineData("1000000000000000000", "999999999999999999")]
    [InlineData("x", null)]
    [InlineData("0", null)]
    public void Older_pages_end_just_below_the_last_id(string id, string? below) => Assert.Equal(below, SocialRules.Below(id));

    [Fact]
    public void Card_texts_are_cut_at_85_but_never_inside_a_character()
    {
        // Exactly 85 characters is still within the limit, so no dots are added.
        Assert.Equal(new string('a', 85), SocialRules.CardText(new string('a', 85)));
        Assert.Equal(new string('a', 85) + "...", SocialRules.CardText(new string('a', 90)));
        // The leaf takes two UTF-16 units, at indexes 84 and 85. A cut at 85 would keep only half
        // of the pair, so the text must stop at 84.
        var emoji = new string('a', 84) + "🍂 udazkena";
        Assert.Equal(new string('a', 84) + "...", SocialRules.CardText(emoji));
    }

    /// <summary>
    /// Tags act as word breaks, so "Uno&lt;br/&gt;dos" doesn't run together, and runs of blanks
    /// shrink to one. The feed also carries escapes that lost their backslash: "rnrn" disappears
    /// and "u0026" becomes an ampersand. The "-1¨" marker is removed, "%0A" becomes a space, and
    /// null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("<p>Kaixo <b>herria</b></p>rnrn<p>Hola</p>", "Kaixo herria Hola")]
    [InlineData("Azoka u0026 musika-1¨", "Azoka & musika")]
    [InlineData("Uno<br/>dos<p>tres</p>", "Uno dos tres")]
    [InlineData("bat%0Abi", "bat bi")]
    [InlineData(null, "")]
    public void Post_texts_are_one_plain_paragraph_without_markers(string? description, string text) =>
        Assert.Equal(text, SocialRules.PostText(description));

    /// <summary>
    /// For Facebook a media:content, a media:group or a media:thumbnail each beats the picture in
    /// the description. Instagram ignores group and thumbnail and falls back to the description's
    /// img. In the group, the url sits on the third child.
    /// </summary>
    [Theory]
    [InlineData("<media:group><a/><b/><c url='https://p/group.jpg'/></media:group>", "https://p/group.jpg", "https://p/desc.jpg")]
    [InlineData("<media:content url='https://p/content.jpg'/><media:group><a/><b/><c url='https://p/group.jpg'/></media:group>", "https://p/content.jpg", "https://p/content.jpg")]
    [InlineData("<media:thumbnail url='https://p/thumb.jpg'/>", "https://p/thumb.jpg", "https://p/desc.jpg")]
    [InlineData("", "https://p/desc.jpg", "https://p/desc.jpg")]
    public void Facebook_lets_media_elements_win_over_the_description_and_instagram_only_media_content(string media, string facebook, string instagram)
    {
        // The img tag is escaped, so it reaches the parser as description text and its src has to
        // be found inside that string, after another attribute.
        var feed = Encoding.UTF8.GetBytes(
            "<rss xmlns:media='http://search.yahoo.com/mrss/'><channel><title>T</title><link>https://t</link><item><title>a</title><link>https://t/1</link>" +
            "<description>&lt;img class='x' src='https://p/desc.jpg'&gt;</description>" + media + "</item></channel></rss>");
        Assert.Equal(facebook, Feeds.Parse(feed, "", SocialRules.Facebook)!.item[0].media);
        Assert.Equal(instagram, Feeds.Parse(feed, "", SocialRules.Instagram)!.item[0].media);
    }

    /// <summary>
    /// A complete item whose title, link and description all come from one letter, so the end of
    /// the link tells which items were kept.
    /// </summary>
    private const string Full = "<item><title>{0}</title><link>https://t/{0}</link><description>{0}</description></item>";

    // The page feeds as the social screens read them, beside the news reader that skips what it cannot show.
    [Theory]
    [InlineData("<item><title>b</title><link>https://t/b</link></item>", "a")]
    [InlineData("<item><title>b</title><description>b</description></item>", "a")]
    [InlineData("<item><link>https://t/b</link><description>b</description></item>", "a")]
    [InlineData("<item><title>b</title><link/><description>b</description></item>", "a  c")]
    public void An_rss_item_without_title_link_or_description_ends_the_page_there(string middle, string social)
    {
        var feed = Encoding.UTF8.GetBytes("<rss><channel><title>T</title><link>https://t</link>"
            + string.Format(CultureInfo.InvariantCulture, Full, "a") + middle + string.Format(CultureInfo.InvariantCulture, Full, "c") + "</channel></rss>");
        // Keeps what follows the last slash of each link; for an empty link LastIndexOf gives -1,
        // so the slice starts at 0 and yields an empty string.
        string Links(FeedRules rules) => string.Join(" ", Feeds.Parse(feed, "", rules)!.item.Select(i => i.link[(i.link.LastIndexOf('/') + 1)..]));
        Assert.Equal(social, Links(SocialRules.Facebook));
        Assert.Equal(social, Links(SocialRules.Instagram));
        // The news rules read on past the gap and count all three items, the incomplete one
        // included.
        Assert.Equal(3, Feeds.Parse(feed, "", FeedRules.News)!.item.Count);
    }

    /// <summary>
    /// Callers must tell two outcomes apart: malformed XML gives a null result under the social
    /// rules, while a well-formed channel lacking its title or link gives a result with an empty
    /// item list. An atom:link does not count as the channel's link.
    /// </summary>
    [Fact]
    public void A_page_feed_is_read_whole_or_not_at_all()
    {
        var items = string.Concat(new[] { "a", "b" }.Select(x => string.Format(CultureInfo.InvariantCulture, Full, x)));
        // Cut half-way: nothing of it, where the news reader keeps the items before the break.
        var cut = Encoding.UTF8.GetBytes("<rss><channel><title>T</title><link>https://t</link>" + items + "<item><title>c</ti");
        Assert.Null(Feeds.Parse(cut, "", SocialRules.Facebook));
        Assert.Null(Feeds.Parse(cut, "", SocialRules.Instagram));
        Assert.Equal(2, Feeds.Parse(cut, "", FeedRules.News)!.item.Count);
        // A channel without its title or its link has no posts.
        foreach (var header in new[] { "<title>T</title>", "<link>https://t</link>", "<title>T</title><atom:link xmlns:atom='http://www.w3.org/2005/Atom' href='https://t'/>" })
            Assert.Empty(Feeds.Parse(Encoding.UTF8.GetBytes("<rss><channel>" + header + items + "</channel></rss>"), "", SocialRules.Instagram)!.item);
        // An Atom page writes no description and its links as attributes: every entry is a post.
        var atom = Encoding.UTF8.GetBytes("<feed xmlns='http://www.w3.org/2005/Atom'><title>T</title><link href='https://t'/>"
            + "<entry><title>a</title><link href='https://t/a'/><summary>a</summary></entry><entry><title>b</title><link rel='alternate' href='https://t/b'/></entry></feed>");
        Assert.Equal(["https://t/a", "https://t/b"], Feeds.Parse(atom, "", SocialRules.Facebook)!.item.Select(i => i.link));
    }

    [Fact]
    public void Each_tab_gets_its_own_owners_account_in_subscription_order()
    {
        // Each entry exercises one rule. Agent codes and network names match whatever their case
        // ("REMO", "INSTAGRAM"). An account with a blank agent belongs to the town hall, but the
        // first such entry has no link and is passed over. "nadie" has an account but no
        // permission entry, so it gets no tab.
        var user = new UserData
        {
            idioma = "1",
            codAgentes = ["remo", "coro", "tienda", "nadie"],
            codAgentesNombres = ["Club de remo", "Coro", "Tienda", "Nadie"],
            agentesPermisos =
            [
                new ItemAgentesPermisos { codagente = "REMO", instagram = true, facebook = true },
                new ItemAgentesPermisos { codagente = "coro", instagram = true },
                new ItemAgentesPermisos { codagente = "tienda", facebook = false },
            ],
            lRedesSociales =
            [
                new redesSociales { nombre = "INSTAGRAM", link = "https://f/remo", agente = "remo", nombreAgente = "Remo" },
                new redesSociales { nombre = "instagram", link = "", agente = "", nombreAgente = "" },
                new redesSociales { nombre = "Instagram", link = "https://f/udala", agente = "", nombreAgente = "" },
                new redesSociales { nombre = "Instagram", link = "https://f/coro", agente = "coro", nombreAgente = "Coro" },
                new redesSociales { nombre = "Instagram", link = "https://f/nadie", agente = "nadie", nombreAgente = "" },
                new redesSociales { nombre = "Facebook", link = "https://f/tienda", agente = "tienda", nombreAgente = "" },
            ],
        };
        user.listPrincipalData.d.Add(new ItemBotones { instagramUdala = true, countInstagramUdala = 3, facebookUdala = true, countFacebookUdala = 2 });
        var instagram = SocialRules.Tabs(user, Network.Instagram);
        // The town hall, with an empty code, comes first even though its account is third in the
        // list; agents follow in the order of codAgentes.
        Assert.Equal(["", "remo", "coro"], instagram.Select(t => t.Source.Code));
        // Agent titles come from codAgentesNombres, which runs parallel to codAgentes, and not
        // from the account's nombreAgente: "Club de remo" rather than "Remo".
        Assert.Equal(["Ayuntamiento", "Club de remo", "Coro"], instagram.Select(t => t.Source.Title));
        Assert.Equal(["https://f/udala", "https://f/remo", "https://f/coro"], instagram.Select(t => t.Account!.link));
        // The town hall's tab stands without a page of its own; the shop's page has no right to show.
        var facebook = SocialRules.Tabs(user, Network.Facebook);
        // The rowing club may show Facebook but has no Facebook account listed, so it adds no tab
        // either.
        Assert.Single(facebook);
        Assert.Null(facebook[0].Account);
        // Without the town hall's count and without agents' pages, the page keeps one empty tab.
        user.listPrincipalData.d[0].countFacebookUdala = 0;
        // facebookUdala is still true here, so a zero count alone withdraws the town hall's
        // regular tab; the one left is the fallback that keeps the list from being empty.
        var none = Assert.Single(SocialRules.Tabs(user, Network.Facebook));
        Assert.Null(none.Account);
        Assert.Equal("Ayuntamiento", none.Source.Title);
    }
}
