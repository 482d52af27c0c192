/*
 * Checks how Feeds.Parse turns the raw bytes of an RSS or Atom document into a channel with its
 * items. Rss wraps items in a channel, and Read encodes the text, parses it under the news rules
 * unless told otherwise, and hands back the channel. Tests that expect null call Feeds.Parse
 * directly, because Read suppresses the null warning and a null would only surface later as a
 * NullReferenceException.
 */
using System.Text;
using Arkenza.Wire;

namespace Arkenza.Tests.Wire;

public sealed class FeedsTests
{
    private static channel Read(string xml, FeedRules? rules = null, Encoding? encoding = null) =>
        Feeds.Parse((encoding ?? Encoding.UTF8).GetBytes(xml), "short", rules ?? FeedRules.News)!;

    /// <summary>
    /// Kept on one line with the declaration first, since XML allows nothing before it. The closing
    /// tags are 16 characters long, a length the half-broken feed test cuts off, so changing this
    /// tail means changing that cut.
    /// </summary>
    private static string Rss(string items) =>
        $"""<?xml version="1.0"?><rss version="2.0" xmlns:media="http://search.yahoo.com/mrss/"><channel><title>T</title><link>https://t.eus</link>{items}</channel></rss>""";

    /// <summary>
    /// An img in the description wins over the enclosure, and its src has &amp;amp; decoded; the
    /// bare words "src=" do not count as a picture, so that case falls back to the enclosure. A
    /// thumbnail wins over imagen, also from inside a media:group.
    /// </summary>
    [Theory]
    [InlineData("<enclosure url='pics/a.jpg' length='1' type='image/jpeg'/><description>no picture</description>", "pics/a.jpg")]
    [InlineData("<enclosure url='pics/a.jpg' length='1' type='image/jpeg'/><description><![CDATA[<img alt='' src='pics/b.png?a=1&amp;b=2'>]]></description>", "pics/b.png?a=1&b=2")]
    [InlineData("<enclosure url='pics/a.jpg'/><description>see src= here</description>", "pics/a.jpg")]
    [InlineData("<enclosure type='image/jpeg' url='pics/by-name.jpg'/>", "pics/by-name.jpg")]
    [InlineData("<media:thumbnail url='pics/t.jpg'/><imagen>pics/i.jpg</imagen>", "pics/t.jpg")]
    [InlineData("<media:group><media:title>x</media:title><media:description>y</media:description><media:thumbnail url='pics/g.jpg'/></media:group>", "pics/g.jpg")]
    [InlineData("<media:group><media:title>x</media:title></media:group><enclosure url='pics/e.jpg'/>", "pics/e.jpg")]
    [InlineData("<description>plain</description>", null)]
    public void The_news_rules_take_the_picture_by_precedence_and_by_name(string body, string? media)
    {
        var entry = Assert.Single(Read(Rss($"<item><title>A</title><link>https://t.eus/a</link>{body}</item>")).item);
        Assert.Equal(media, entry.media);
    }

    [Fact]
    public void A_screen_gives_its_own_picture_rules()
    {
        // The description image stands first in the item, yet c.jpg must win: the order of the
        // rules decides, not the order in the document.
        var xml = Rss("<item><title>A</title><link>l</link><description><![CDATA[<img src='d.jpg'>]]></description><media:content url='c.jpg'/></item>");
        Assert.Equal("c.jpg", Read(xml, new FeedRules([FeedPicture.MediaContent, FeedPicture.DescriptionImage])).item[0].media);
        Assert.Empty(Read(Rss("<item><title>A</title><link>l</link></item>"), new FeedRules([], RequireDescription: true)).item);
    }

    [Fact]
    public void Atom_links_are_read_by_href_and_titles_keep_their_text()
    {
        var atom = """
            <feed xmlns="http://www.w3.org/2005/Atom" xmlns:media="http://search.yahoo.com/mrss/"><title>F</title><link href="https://f.eus"/>
              <entry><title>One</title><link rel="self" href="https://f.eus/self"/><link rel="alternate" type="text/html" href="entries/e"/><media:title type="plain">Clip</media:title></entry>
              <entry><link href="x"/></entry>
              <entry><title>Three</title><link href="entries/3"/></entry>
            </feed>
            """;
        var read = Read(atom);
        Assert.Equal("F", read.title);
        Assert.Equal(["One", "Three"], read.item.Select(i => i.title));
        // The rel="self" link comes first and must be passed over for the alternate one. The
        // relative href stays as written, and the entry without a title is dropped.
        Assert.Equal("entries/e", read.item[0].link);
        Assert.Null(read.item[0].pubDate);
        Assert.Null(read.item[0].guid);
    }

    [Fact]
    public void A_doctype_is_skipped_and_its_entities_are_never_expanded_or_fetched()
    {
        var xml = """
            <?xml version="1.0"?>
            <!DOCTYPE rss [ <!ENTITY e "EXPANDED"> <!ENTITY x SYSTEM "file:///etc/passwd"> ]>
            <rss version="2.0"><channel><title>T</title><link>l</link>
              <item><title>Before</title><link>l1</link></item>
              <item><title>&e;&x;</title><link>l2</link></item>
            </channel></rss>
            """;
        var read = Read(xml);
        // An expanded entity would give a second item titled "EXPANDED"; only the item before the
        // references may remain.
        Assert.Equal(["Before"], read.item.Select(i => i.title));
    }

    [Fact]
    public void Declared_encodings_a_byte_order_mark_and_cdata_are_read()
    {
        // In Latin-1 ñ is the single byte F1, which is not valid UTF-8 here, so the names come out
        // right only if the declared encoding is followed.
        var latin = Read("""<?xml version="1.0" encoding="ISO-8859-1"?><rss><channel><title>Año</title><link>l</link><item><title>Güeña ñ</title><link>l</link></item></channel></rss>""", encoding: Encoding.Latin1);
        Assert.Equal("Año", latin.title);
        Assert.Equal("Güeña ñ", latin.item[0].title);

        var bom = Feeds.Parse([.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(Rss("<item><title><![CDATA[<b>Kaixo</b> & agur]]></title><link>l</link></item>"))], "s", FeedRules.News)!;
        Assert.Equal("<b>Kaixo</b> & agur", bom.item[0].title);
        Assert.Equal("s", bom.item[0].izena);
    }

    [Fact]
    public void A_feed_broken_half_way_keeps_the_entries_before_the_break_and_other_roots_give_nothing()
    {
        // Cutting 16 characters removes the closing channel and rss tags, leaving two whole items;
        // the third then breaks on &nbsp;, which XML does not define.
        var broken = Read(Rss("<item><title>A</title><link>a</link></item><item><title>B</title><link>b</link></item>")[..^16] + "<item><title>C &nbsp;");
        Assert.Equal(["A", "B"], broken.item.Select(i => i.title));
        Assert.Null(Feeds.Parse(Encoding.UTF8.GetBytes("<rdf:RDF xmlns:rdf='http://www.w3.org/1999/02/22-rdf-syntax-ns#'><item/></rdf:RDF>"), "s", FeedRules.News));
        Assert.Null(Feeds.Parse(Encoding.UTF8.GetBytes("not xml at all"), "s", FeedRules.News));
        // Broken before its first entry: unreadable, not empty.
        Assert.Null(Feeds.Parse(Encoding.UTF8.GetBytes("<rss><channel><title>T</title><link>l</link><item><title>A</ti"), "s", FeedRules.News));
        // A readable feed without items gives a channel with an empty list, so callers can tell it
        // from the null of an unreadable one.
        Assert.Empty(Read(Rss("")).item);
    }
}
