/*
 * Answers requests for outside feeds with XML built in memory, and for the pictures those feeds
 * point at. Serve is the way in: it strips the prefix and picks a builder by the rest of the path.
 * Relative dates count back from town.Epoch, and picture addresses come from Pic, whose result
 * leads back into Serve on a later request. The feeds differ in encoding, date form and where the
 * picture sits, so tidying one into the shape of another removes a case that a feed reader has to
 * cope with.
 */
using System.Globalization;
using System.Security;
using System.Text;

namespace Arkenza.DemoTown.News;

/// <summary>
/// The outside feeds the towns list, written as feeds are in the wild: RSS 2.0 with enclosures and pictures in
/// the HTML, Atom, a Latin-1 feed, one with a DOCTYPE and CDATA, and one cut off half-way.
/// </summary>
public sealed class NewsFeedHost(Town town)
{
    /// <summary>
    /// Serve cuts off exactly this many characters, so an endpoint has to start with it:
    /// "/feeds/pics/kalea.jpg" leaves "pics/kalea.jpg". Pic and the feed paths in NewsSeed spell
    /// the same folder out by hand, without the leading slash, and must change along with it.
    /// </summary>
    public const string Prefix = "/feeds/";

    public Task<Answer> Serve(Call call)
    {
        var path = call.Endpoint[Prefix.Length..];
        // Pictures are tested first and by prefix only, so a new picture name in an entry needs no
        // entry here; the name itself goes to the drawing code.
        if (path.StartsWith("pics/", StringComparison.Ordinal))
            return Task.FromResult(Answer.Bytes(Pictures.Landscape(path, 640, 400), "image/jpeg"));
        // Paths match whole and case-sensitively. Each one is the Path of a StoredFeed in NewsSeed
        // without "feeds/", so renaming one side alone turns that feed into NotFound.
        return Task.FromResult(path switch
        {
            "arkenza.eus/udala.xml" => Xml(TownHallRss("Arkenzako Udala", "https://www.arkenza.eus", ArkenzaEntries)),
            "liburutegia.arkenza.eus/atom.xml" => Xml(LibraryAtom()),
            "agenda.arkenza.eus/broken.xml" => Xml(Broken()),
            "arraun-arkenza.com/feed.xml" => Xml(RowingWithDoctype()),
            "merkatariak.eus/rss.xml" => Answer.Bytes(Encoding.Latin1.GetBytes(TradersLatin1()), "application/rss+xml"),
            "beriain.eus/udala.xml" => Xml(TownHallRss("Beriaingo Udala", "https://www.beriain.eus", BeriainEntries)),
            "mendi-beriain.eus/atom.xml" => Xml(HikersAtom()),
            _ => Answer.NotFound,
        });
    }

    /// <summary>
    /// GetBytes writes no byte order mark, so the preamble is put in front by hand. A reader that
    /// turns the bytes into a string without dropping the mark meets one extra character before the
    /// XML declaration.
    /// </summary>
    private static Answer Xml(string text) => Answer.Bytes([.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(text)], "application/xml; charset=utf-8");

    private string Pic(string name) => town.Root + "feeds/pics/" + name + ".jpg";

    /// <summary>
    /// Converts to UTC before writing the literal GMT, since the label would otherwise be untrue
    /// for an epoch with another offset. The invariant culture keeps day and month names English on
    /// any machine. Fractions count: 0.5 is twelve hours before the epoch.
    /// </summary>
    private string Rfc822(double daysAgo) => town.Epoch.AddDays(-daysAgo).ToUniversalTime().ToString("ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture);

    private static string X(string text) => SecurityElement.Escape(text);

    /// <summary>
    /// Position matters as well as content: TownHallRss takes the link number and the picture's
    /// form from the index. Here "sarea" (index 0) becomes an enclosure and "kalea" (index 1) goes
    /// into the HTML, while the pool entry has no picture at all. Inserting an entry at the top
    /// renumbers those below it.
    /// </summary>
    private static readonly (double Days, string Title, string Text, string Picture)[] ArkenzaEntries =
    [
        (0.5, "Arkenza, Europako herri jasangarrien sarean", "Udalak Europako herri jasangarrien sarean sartzeko hitzarmena sinatu du.", "sarea"),
        (2.2, "Kale Nagusia oinezkoentzat asteburuetan", "Larunbat eta igandeetan autoek ezingo dute kale nagusitik igaro.", "kalea"),
        (4.8, "Haur parkea berritu da", "Jolasgune berriak, itzalpeak eta iturri bat jarri dira.", "parkea"),
        (7.5, "Udal igerilekuko denboraldia hasi da", "Igerilekua irekita dago 10:00etatik 20:00etara.", ""),
        (11, "Auzo-bilera kultur etxean", "Auzotarrekin bilera irekia egingo da aurrekontu parte-hartzaileei buruz.", "bilera"),
        (14, "Bidegorri berria Arkenza eta Beriain artean", "Bizikletentzako bide berria 6 kilometro luze da.", "bidegorria"),
        (19, "Errekaren garbiketa-lanak", "Uholdeak saihesteko errekaren ertzak garbitu dira.", "erreka"),
    ];

    private static readonly (double Days, string Title, string Text, string Picture)[] BeriainEntries =
    [
        (1.3, "Haraneko ibilbide berriak", "Hiru ibilbide berri seinaleztatu dira haranean.", "ibilbideak"),
        (6, "Turismo bulegoa udan", "Turismo bulegoa egunero irekiko da udan.", "bulegoa"),
    ];

    /// <summary>
    /// Escapes titles and bodies but writes link as it is, so link must already be valid XML text
    /// and have no slash at its end.
    /// </summary>
    private string TownHallRss(string title, string link, (double Days, string Title, string Text, string Picture)[] entries)
    {
        var text = new StringBuilder();
        text.Append("""<?xml version="1.0" encoding="UTF-8"?>""").Append('\n')
            .Append("""<rss version="2.0" xmlns:media="http://search.yahoo.com/mrss/"><channel>""")
            .Append("<title>").Append(X(title)).Append("</title><link>").Append(link).Append("</link><description>Albisteak</description>\n");
        for (var i = 0; i < entries.Length; i++)
        {
            var (days, entryTitle, body, picture) = entries[i];
            // Numbers start at 1 and serve link and guid alike, so the guid stays the same between
            // requests only while the entries keep their order. In the HTML form below, the
            // ampersand in the picture's query is escaped twice: the XML reader undoes one layer,
            // the HTML reader the other.
            text.Append("  <item><title>").Append(X(entryTitle)).Append("</title><link>").Append(link).Append("/albisteak/").Append(i + 1).Append("</link>")
                .Append("<guid>").Append(link).Append("/albisteak/").Append(i + 1).Append("</guid><pubDate>").Append(Rfc822(days)).Append("</pubDate>");
            // Some pictures come as enclosures, some inside the HTML of the description.
            if (picture.Length > 0 && i % 2 == 0)
                text.Append("<description>").Append(X(body)).Append("</description><enclosure url=\"").Append(Pic(picture)).Append("\" length=\"1\" type=\"image/jpeg\"/>");
            else if (picture.Length > 0)
                text.Append("<description>").Append(X("<p><img src='" + Pic(picture) + "?w=640&amp;h=400' alt=''/></p><p>" + body + "</p>")).Append("</description>");
            else
                text.Append("<description>").Append(X(body)).Append("</description>");
            text.Append("</item>\n");
        }
        return text.Append("</channel></rss>").ToString();
    }

    /// <summary>
    /// Four entries, each lacking something different: the first is complete, the second has only
    /// an updated date and a link without rel, the third has no title or date, and the fourth hides
    /// its thumbnail in a media group whose own title must not be taken for the entry's. The self
    /// link comes before the alternate one, so taking the first link gives the feed's address
    /// instead of the site's.
    /// </summary>
    private string LibraryAtom() => $"""
        <?xml version="1.0" encoding="utf-8"?>
        <feed xmlns="http://www.w3.org/2005/Atom" xmlns:media="http://search.yahoo.com/mrss/">
          <title>Arkenzako liburutegia</title>
          <link rel="self" href="https://liburutegia.arkenza.eus/atom.xml"/>
          <link rel="alternate" href="https://liburutegia.arkenza.eus"/>
          <entry>
            <title>Irakurle taldea: hileko liburua</title>
            <link rel="alternate" type="text/html" href="https://liburutegia.arkenza.eus/irakurle-taldea"/>
            <id>tag:liburutegia.arkenza.eus,2026:1</id>
            <published>{town.Epoch.AddDays(-1.5):yyyy-MM-ddTHH:mm:ssZ}</published>
            <media:thumbnail url="{Pic("irakurle-taldea")}" width="640" height="400"/>
            <summary>Hilabete honetan Bernardo Atxagaren eleberri bat irakurriko dugu.</summary>
          </entry>
          <entry>
            <title>Ipuin kontalaria haurrentzat</title>
            <link href="https://liburutegia.arkenza.eus/ipuinak"/>
            <id>tag:liburutegia.arkenza.eus,2026:2</id>
            <updated>{town.Epoch.AddDays(-5):yyyy-MM-ddTHH:mm:ssZ}</updated>
          </entry>
          <entry>
            <link rel="alternate" href="https://liburutegia.arkenza.eus/hutsik"/>
            <id>tag:liburutegia.arkenza.eus,2026:3</id>
          </entry>
          <entry>
            <title>Liburu berriak apaletan</title>
            <link rel="alternate" href="https://liburutegia.arkenza.eus/berriak"/>
            <id>tag:liburutegia.arkenza.eus,2026:4</id>
            <media:group><media:title>Apalak</media:title><media:description>Liburuak</media:description><media:thumbnail url="{Pic("apalak")}"/></media:group>
          </entry>
        </feed>
        """;

    /// <summary>
    /// Two whole items come before the damage, so a reader that goes item by item can still keep
    /// them. The third uses an entity that XML does not define and stops inside an address with its
    /// tags open; a strict parser fails on the document as a whole.
    /// </summary>
    private string Broken() => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <rss version="2.0"><channel><title>Agenda</title><link>https://agenda.arkenza.eus</link>
          <item><title>Antzerkia plazan</title><link>https://agenda.arkenza.eus/antzerkia</link><pubDate>{Rfc822(3.1)}</pubDate><description>Kale antzerkia larunbat arratsaldean.</description></item>
          <item><title>Zinema &amp; solasaldia</title><link>https://agenda.arkenza.eus/zinema</link><pubDate>{Rfc822(8.4)}</pubDate><description>Euskal zinema eta ondoren solasaldia.</description></item>
          <item><title>Dantza emanaldia &nbsp; gaur<link>https://agenda.arkenza.eus/dan
        """;

    /// <summary>
    /// Neither declared entity is used in the body, so the items can be read without resolving
    /// them, but XmlReader refuses a DOCTYPE under its default settings. The second description
    /// contains "src=" as plain words; its real picture is the thumbnail, which declares its own
    /// namespace.
    /// </summary>
    private string RowingWithDoctype() => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE rss [ <!ENTITY club "Arraun taldea"> <!ENTITY remote SYSTEM "http://127.0.0.1:9/secret"> ]>
        <rss version="2.0"><channel><title>Arraun taldea</title><link>https://arraun-arkenza.com</link>
          <item><title><![CDATA[Entrenamendu berriak: "goiz" eta 'arratsalde']]></title>
            <link>https://arraun-arkenza.com/entrenamenduak</link><pubDate>{Rfc822(1)}</pubDate>
            <description><![CDATA[<p>Ordutegi berriak <b>asteartetik</b> aurrera.</p><img src="{Pic("entrenamendua")}" />]]></description></item>
          <item><title>Txapelketako argazkiak</title><link>https://arraun-arkenza.com/argazkiak</link><pubDate>{Rfc822(6)}</pubDate>
            <description>Ikusi argazki guztiak webgunean (src= esteka ez da irudia).</description>
            <media:thumbnail xmlns:media="http://search.yahoo.com/mrss/" url="{Pic("txapelketa")}"/></item>
        </channel></rss>
        """;

    /// <summary>
    /// Serve encodes this as Latin-1 to match the declaration, so characters outside that set, such
    /// as the euro sign, would be lost. The dates take several forms, one of them unreadable. The
    /// last two are fixed and sort by instant, not by clock: 23:30 at -0500 is 04:30 UTC the next
    /// day, five and a half hours after 01:00 at +0200, which is 23:00 UTC the day before.
    /// </summary>
    private string TradersLatin1() => $"""
        <?xml version="1.0" encoding="ISO-8859-1"?>
        <rss version="2.0" xmlns:media="http://search.yahoo.com/mrss/"><channel><title>Merkatari elkartea</title><link>https://merkatariak.eus</link>
          <item><title>Gabonetako kanpaina: erosi herrian</title><link>https://merkatariak.eus/gabonak</link><pubDate>{Rfc822(0.8)}</pubDate>
            <description>Zozketa: 500 euroko txartelak dendetan. Año nuevo, ¡compra aquí!</description>
            <media:group><media:title>Kanpaina</media:title><media:description>Dendak</media:description><media:thumbnail url="{Pic("gabonak")}"/></media:group></item>
          <item><title>Azoka berezia larunbatean</title><link>https://merkatariak.eus/azoka</link><pubDate>{town.Epoch.AddDays(-4):yyyy-MM-ddTHH:mm:sszzz}</pubDate>
            <description>Denda guztiak kalera aterako dira: jaitsierak eta dastaketak.</description>
            <enclosure url="{Pic("azoka-berezia")}" length="1" type="image/jpeg"/></item>
          <item><title>Data gabeko albistea</title><link>https://merkatariak.eus/data-gabe</link><pubDate>atzo goizean</pubDate>
            <description>Data irakurri ezin den sarrera.</description></item>
          <item><title>Udaberriko azoka: argazkiak</title><link>https://merkatariak.eus/udaberria</link><pubDate>Fri, 07 Jun 2024 23:30:00 -0500</pubDate>
            <description>Iazko udaberriko azokaren argazkiak.</description></item>
          <item><title>Udako salmentak hasi dira</title><link>https://merkatariak.eus/uda</link><pubDate>Sat, 08 Jun 2024 01:00:00 +0200</pubDate>
            <description>Iazko udako salmenten laburpena.</description></item>
        </channel></rss>
        """;

    /// <summary>
    /// No entry has a date, summary or picture, so a reader has to manage with title and link
    /// alone. The ids are bare numbers, distinct only within this feed.
    /// </summary>
    private string HikersAtom() => $"""
        <?xml version="1.0" encoding="utf-8"?>
        <feed xmlns="http://www.w3.org/2005/Atom"><title>Mendi taldea</title><link href="https://mendi-beriain.eus"/>
          <entry><title>Elurretako irteera</title><link rel="alternate" href="https://mendi-beriain.eus/elurra"/><id>1</id></entry>
          <entry><title>Bazkide berriak</title><link href="https://mendi-beriain.eus/bazkideak"/><id>2</id></entry>
        </feed>
        """;
}
