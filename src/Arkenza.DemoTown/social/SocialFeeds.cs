/*
 * Answers paths under "/social/" with feeds written afresh for each request from fixed texts, and
 * with pictures. Serve cuts off the prefix, tries the two picture forms, then reads the rest as
 * owner and network to choose a feed builder. The builders put XML together by hand: X escapes
 * text, Ago and Rfc822 give dates counted back from the town's epoch, and Pic gives addresses that
 * lead back to Serve. FacebookPosts and InstagramPosts tell callers how many posts a site's own
 * feeds hold, so they must change together with the builders.
 */
using System.Globalization;
using System.Security;
using System.Text;

namespace Arkenza.DemoTown.Social;

/// <summary>
/// The page feeds: the town hall's Facebook page as RSS with pictures in its HTML, the rowing club's as plain
/// Atom, Instagram accounts with media elements and post pages whose "/media/" answers the picture, and the
/// choir's Instagram feed, which is broken.
/// </summary>
public sealed class SocialFeeds(Town town)
{
    public const string Prefix = "/social/";

    /// <summary>
    /// Days is the post's age at the town's epoch, and an empty Picture means no image. Positions
    /// matter: TownHallFacebook leaves the date out at index 3 and drops the weekday at index 4, so
    /// a row put in before those moves the odd dates to other posts.
    /// </summary>
    private static readonly (double Days, string Es, string Eu, string Picture)[] ArkenzaPosts =
    [
        (0.3, "¡Ya está aquí la feria de otoño! Puestos de artesanía, música y talleres para todas las edades en la plaza.", "Udazkeneko azoka iritsi da! Artisau postuak, musika eta tailerrak adin guztientzat plazan.", "azoka"),
        (1.2, "Mañana se corta el tráfico en la calle Mayor de 9:00 a 14:00 por obras de asfaltado.", "Bihar Kale Nagusian trafikoa moztuko da 9:00etatik 14:00etara, asfaltatze lanengatik.", "kalea"),
        (2.7, "Abiertas las inscripciones para los cursos de euskera para adultos. Plazas limitadas.", "Helduentzako euskara ikastaroetarako izen-ematea zabalik. Plaza mugatuak.", ""),
        (4.1, "Gracias a todas las personas voluntarias que participaron en la limpieza del río.", "Eskerrik asko errekaren garbiketan parte hartu zuten boluntario guztiei.", "erreka"),
        (6.5, "Nuevo horario de la biblioteca: de lunes a viernes, de 9:00 a 20:00.", "Liburutegiaren ordutegi berria: astelehenetik ostiralera, 9:00etatik 20:00etara.", "liburutegia"),
        (9.0, "Resultados de los presupuestos participativos: ¡gracias por votar!", "Aurrekontu parte-hartzaileen emaitzak: eskerrik asko bozkatzeagatik!", "bilera"),
    ];

    /// <summary>
    /// The 2 repeats the fixed loop count in SmallFacebook, which serves the other town hall.
    /// </summary>
    public static int FacebookPosts(Site site) => site.Key == "arkenza" ? ArkenzaPosts.Length : 2;

    /// <summary>
    /// The 3 repeats the count that Serve passes for "beriain"; change both together.
    /// </summary>
    public static int InstagramPosts(Site site) => site.Key == "arkenza" ? InstagramTownHall : 3;

    /// <summary>How many posts the town hall's Instagram feed holds: three pages of cards.</summary>
    public const int InstagramTownHall = 14;

    /// <summary>
    /// The endpoint must start with Prefix, as the slice goes by length alone. The picture tests
    /// have to come before the split: "pics/fb-azoka.jpg" also has two parts and would otherwise
    /// end as NotFound.
    /// </summary>
    public Task<Answer> Serve(Call call)
    {
        var path = call.Endpoint[Prefix.Length..];
        if (path.StartsWith("pics/", StringComparison.Ordinal))
            return Task.FromResult(Answer.Bytes(Pictures.Landscape(path, 640, 480), "image/jpeg"));
        // An Instagram post page: its "/media/" is the picture itself.
        if (path.Contains("/p/", StringComparison.Ordinal) && path.EndsWith("/media/", StringComparison.Ordinal))
            return Task.FromResult(Answer.Bytes(Pictures.Landscape(path, 640, 640), "image/jpeg"));
        // "arkenza/facebook" gives exactly two parts. A trailing slash adds an empty third one, so
        // "arkenza/facebook/" is not found. The owner and network are then matched with case.
        var parts = path.Split('/');
        if (parts.Length != 2) return Task.FromResult(Answer.NotFound);
        var (owner, network) = (parts[0], parts[1]);
        return Task.FromResult((owner, network) switch
        {
            ("arkenza", "facebook") => Xml(TownHallFacebook()),
            ("beriain", "facebook") => Xml(SmallFacebook("Beriaingo Udala", "Beriain")),
            (Seed.Rowing, "facebook") => Xml(RowingAtom()),
            (Seed.Traders, "facebook") => Xml(SmallFacebook("Merkatari elkartea", "merkatariak")),
            ("arkenza", "instagram") => Xml(Instagram("arkenza_udala", "Arkenzako Udala", InstagramTownHall)),
            ("beriain", "instagram") => Xml(Instagram("beriain_udala", "Beriaingo Udala", 3)),
            (Seed.Rowing, "instagram") => Xml(Instagram("arraun_arkenza", "Arraun taldea", 5)),
            (Seed.Choir, "instagram") => Xml(Broken()),
            _ => Answer.NotFound,
        });
    }

    /// <summary>
    /// GetBytes writes no byte order mark, so the XML declaration is the very first thing in the
    /// body.
    /// </summary>
    private static Answer Xml(string text) => Answer.Bytes(Encoding.UTF8.GetBytes(text), "application/xml; charset=utf-8");

    /// <summary>
    /// Only the leading slash is trimmed, because town.Root is joined directly in front; the
    /// trailing one stays for the names that follow.
    /// </summary>
    private string Root => town.Root + Prefix.TrimStart('/');

    /// <summary>
    /// The name goes into the address unescaped, so it must hold only characters that are plain in
    /// a URL and in XML.
    /// </summary>
    private string Pic(string name) => Root + "pics/" + name + ".jpg";

    /// <summary>
    /// Fractions count as hours: 0.3 days is 7 hours 12 minutes before the epoch. The change to
    /// universal time is what makes the literal GMT and Z in the formats true.
    /// </summary>
    private DateTimeOffset Ago(double days) => town.Epoch.AddDays(-days).ToUniversalTime();

    /// <summary>
    /// GMT is quoted because it is fixed text, not a format code. The invariant culture keeps day
    /// and month names in English on any machine.
    /// </summary>
    private string Rfc822(double days) => Ago(days).ToString("ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Escapes the five XML special characters. Whatever is appended without it must already be
    /// valid XML.
    /// </summary>
    private static string X(string text) => SecurityElement.Escape(text);

    // Pictures come inside the HTML; one post has none, one carries no date, one writes its date without a weekday.
    private string TownHallFacebook()
    {
        var text = new StringBuilder("""<?xml version="1.0" encoding="UTF-8"?><rss version="2.0"><channel>""")
            .Append("<title>Arkenzako Udala</title><link>https://www.facebook.com/arkenza-udala</link><description>Facebook</description>\n");
        for (var i = 0; i < ArkenzaPosts.Length; i++)
        {
            var (days, es, eu, picture) = ArkenzaPosts[i];
            var html = new StringBuilder();
            // This ampersand is escaped twice, here for HTML and again by X when the whole HTML
            // goes into the description. Reading the XML undoes one layer and reading the HTML the
            // other.
            if (picture.Length > 0) html.Append("<p><img src=\"").Append(Pic("fb-" + picture)).Append("?w=640&amp;h=480\" alt=\"\"/></p>");
            html.Append("<p>").Append(eu).Append("</p>rnrn<p>").Append(es).Append("</p>");
            // The title holds the Basque text alone, while the description holds both languages.
            // The link ends in 1000-0, 1001-1 and so on, so each post has its own.
            text.Append("<item><title>").Append(X(eu)).Append("</title><link>https://www.facebook.com/arkenza-udala/posts/").Append(1000 + i).Append("-").Append(i).Append("</link>");
            if (i != 3) text.Append("<pubDate>").Append(i == 4 ? Ago(days).ToString("dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture) : Rfc822(days)).Append("</pubDate>");
            text.Append("<description>").Append(X(html.ToString())).Append("</description></item>\n");
        }
        return text.Append("</channel></rss>").ToString();
    }

    /// <summary>
    /// Two posts, 1.5 and 4.5 days old, each with its picture in an enclosure rather than inside
    /// the HTML. The slug goes unescaped into links and picture names, so it must be plain text for
    /// a URL.
    /// </summary>
    private string SmallFacebook(string title, string slug)
    {
        var text = new StringBuilder("""<?xml version="1.0" encoding="UTF-8"?><rss version="2.0"><channel>""")
            .Append("<title>").Append(X(title)).Append("</title><link>https://www.facebook.com/").Append(slug).Append("</link>\n");
        for (var i = 0; i < 2; i++)
            text.Append("<item><title>").Append(X(title)).Append("</title><link>https://www.facebook.com/").Append(slug).Append("/posts/").Append(i + 1)
                .Append("</link><pubDate>").Append(Rfc822(1.5 + i * 3)).Append("</pubDate><description>")
                .Append(X(i == 0 ? "Gaur plazan zaude? Etorri eta ezagutu gure berrikuntzak." : "Eskerrik asko etorri zareten guztiei!")).Append("</description>")
                .Append("<enclosure url=\"").Append(Pic(slug + "-" + i)).Append("\" type=\"image/jpeg\"/></item>\n");
        return text.Append("</channel></rss>").ToString();
    }

    // A standard Atom feed: links as attributes with "rel" first, and no "description" at all.
    private string RowingAtom()
    {
        (double Days, string Title, string Picture)[] posts =
        [
            (0.8, "Entrenamiento abierto el sábado en el puerto: ¡ven a probar el remo! / Larunbatean entrenamendu irekia portuan.", "trainera"),
            (3.4, "Nuestra trainera, segunda en la regata de Donostia. / Gure trainerua bigarren Donostiako estropadan.", "estropada"),
            (8.2, "Buscamos voluntariado para la regata del pueblo. / Herriko estropadarako boluntarioak behar ditugu.", ""),
        ];
        // The media namespace is declared on the root because the entries use media:thumbnail;
        // without it the feed would not be well-formed.
        var text = new StringBuilder("""<?xml version="1.0" encoding="utf-8"?><feed xmlns="http://www.w3.org/2005/Atom" xmlns:media="http://search.yahoo.com/mrss/">""")
            .Append("<title>Arraun taldea</title><link rel=\"alternate\" href=\"https://www.facebook.com/arraun-arkenza\"/><id>urn:arraun</id>\n");
        for (var i = 0; i < posts.Length; i++)
        {
            var (days, title, picture) = posts[i];
            // With no description, the title carries the whole post, both languages divided by a
            // slash.
            text.Append("<entry><title>").Append(X(title)).Append("</title><link rel=\"alternate\" href=\"https://www.facebook.com/arraun-arkenza/posts/").Append(i + 1).Append("\"/>")
                .Append("<id>urn:arraun:").Append(i + 1).Append("</id><updated>").Append(Ago(days).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append("</updated>");
            if (picture.Length > 0) text.Append("<media:thumbnail url=\"").Append(Pic("fb-" + picture)).Append("\"/>");
            text.Append("</entry>\n");
        }
        return text.Append("</feed>").ToString();
    }

    /// <summary>
    /// There are as many captions as InstagramTownHall has posts, so that feed shows each one once,
    /// ending with the long one and the empty one. The smaller accounts reach only the first few.
    /// </summary>
    private static readonly string[] Captions =
    [
        "Udazkena Arkenzan #arkenza", "Plaza nagusia goizean", "Haur parkea berritu dugu", "Errekaren ertza, garbi-garbi",
        "Liburutegiko irakurketa txokoa", "Azoka: artisauak eta musika", "Bidegorri berria Beriainera", "Kultur etxeko kontzertua",
        "Arratsaldeko argia mendian", "Herriko jaiak: buruhandiak!", "Udal igerilekua, prest udarako", "Auzo-bilera: eskerrik asko etortzeagatik",
        "Zuhaitz berriak landatu ditugu eskolako haurrekin; hurrengo urteetan itzala emango digute denoi. Eskerrik asko parte hartu duzuen guztioi!", "",
    ];

    // Pictures named by media:content; the app fetches each from the post's page, as the service serves them.
    private string Instagram(string account, string title, int count)
    {
        var text = new StringBuilder("""<?xml version="1.0" encoding="UTF-8"?><rss version="2.0" xmlns:media="http://search.yahoo.com/mrss/"><channel>""")
            .Append("<title>").Append(X(title)).Append("</title><link>").Append(Root).Append(account).Append("</link>\n");
        for (var i = 0; i < count; i++)
        {
            // The remainder lets count exceed the list: a fifteenth post would start again at the
            // first caption.
            var caption = Captions[i % Captions.Length];
            // The service's own post links end in "/"; the second post's does here too.
            var post = Root + "instagram/p/" + account + "-" + (i + 1) + (i == 1 ? "/" : "");
            // The link is the base for the picture: with "/media/" added it holds "/p/" and meets
            // the picture test in Serve, also when the post's own slash doubles up. Without
            // "/media/" the path has three or more parts and is not found.
            text.Append("<item><title>").Append(X(title)).Append("</title><link>").Append(post).Append("</link>");
            // Only the town hall's feed is long enough to reach index 5, which has no date, and
            // index 7, which has no picture. Ages grow by 1.7 days a post, from 0.4 to 22.5 for
            // its fourteenth.
            if (i != 5) text.Append("<pubDate>").Append(Rfc822(0.4 + i * 1.7)).Append("</pubDate>");
            text.Append("<description>").Append(X(caption)).Append("</description>");
            // One post names no picture at all.
            if (i != 7) text.Append("<media:content url=\"https://scontent.cdninstagram.example/v/t51/").Append(account).Append("_").Append(i + 1).Append(".jpg?stp=dst-jpg&amp;_nc=").Append(i).Append("\" medium=\"image\"/>");
            text.Append("</item>\n");
        }
        return text.Append("</channel></rss>").ToString();
    }

    /// <summary>
    /// The text stops inside the closing title tag, so an XML parser fails on it. Serve still sends
    /// it as a normal XML answer, which means the failure shows up in parsing and not in the
    /// request.
    /// </summary>
    private static string Broken() => """<?xml version="1.0" encoding="UTF-8"?><rss version="2.0"><channel><title>Itsasoa</title><link>https://x</link><item><title>Kontzertua</ti""";
}
