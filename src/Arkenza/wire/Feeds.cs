using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Arkenza.Wire;

/// <summary>One read of a feed: its header and its entries in document order.</summary>
public sealed class channel
{
    public string title = "";
    public string link = "";
    public string description = "";
    public List<items> item = [];
}

/// <summary>
/// One feed entry. A null text means the element was absent, which screens tell apart from an empty one.
/// <c>udalaNotAgente</c> and <c>agenteId</c> are left to the screen that knows who configured the feed.
/// </summary>
public sealed class items
{
    public string title = "";
    public string? category;
    public string? guid;
    public string link = "";
    public string? pubDate;
    public string? description;
    public string? media;
    public string izena = "";
    public string? id;
    public string udalaNotAgente = "";
    public string agenteId = "";
}

/// <summary>The places a feed entry can name its picture.</summary>
public enum FeedPicture
{
    /// <summary>The text of an "imagen" child.</summary>
    Imagen,
    /// <summary>The first img tag of the description.</summary>
    DescriptionImage,
    /// <summary>"media:thumbnail" url.</summary>
    MediaThumbnail,
    /// <summary>"media:enclosure" url.</summary>
    MediaEnclosure,
    /// <summary>"enclosure" url.</summary>
    Enclosure,
    /// <summary>The thumbnail inside a "media:group" (its third element in the feeds that use it).</summary>
    MediaGroup,
    /// <summary>"media:content" url.</summary>
    MediaContent,
}

/// <summary>
/// How a screen takes an entry's picture: the sources in order of precedence, the first that names one wins.
/// Each screen gives its own; the news screen lets a picture in the description's HTML win over all.
/// <paramref name="Strict"/> reads a feed whole or not at all: a document broken anywhere gives nothing, an RSS
/// channel without its title or link has no entries, and the entries end at the first RSS item that lacks its
/// title, link or description. Atom entries, which never carry a description, are read as usual.
/// </summary>
public sealed record FeedRules(IReadOnlyList<FeedPicture> Pictures, bool RequireDescription = false, bool Strict = false)
{
    public static readonly FeedRules News = new([
        FeedPicture.DescriptionImage, FeedPicture.MediaGroup, FeedPicture.Enclosure, FeedPicture.MediaEnclosure,
        FeedPicture.MediaThumbnail, FeedPicture.Imagen]);
}

/// <summary>
/// Reads RSS 2.0 and Atom feeds as they come: any declared encoding, a byte-order mark, CDATA. A DOCTYPE is
/// skipped and never loaded, and no entity is expanded. A document broken half-way keeps the entries before
/// the break; an entry with nothing to show is skipped alone. A screen that reads strictly (see
/// <see cref="FeedRules.Strict"/>) takes a feed whole or not at all.
/// </summary>
public static partial class Feeds
{
    static Feeds() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreWhitespace = true,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = false,
    };

    /// <summary>Fetches <paramref name="url"/> (http or https only) and reads it; a failure when it cannot be fetched.</summary>
    public static async Task<Result<channel>> Read(Backend backend, string url, string izena, FeedRules rules, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Result<channel>.Fail(Failure.Unreadable, "not a web address");
        var bytes = await backend.GetUrl(url).Bytes(cancel).ConfigureAwait(false);
        if (bytes.Failed) return bytes.As<channel>();
        var read = Parse(bytes.Value, izena, rules);
        return read is null ? Result<channel>.Fail(Failure.Unreadable, "not a feed") : Result<channel>.Ok(read);
    }

    /// <summary>The channel in <paramref name="document"/>; null when it is not an RSS or Atom document, or breaks before its first entry.</summary>
    public static channel? Parse(byte[] document, string izena, FeedRules rules)
    {
        using var stream = new MemoryStream(document, writable: false);
        channel? read = null;
        try
        {
            using var reader = XmlReader.Create(stream, Settings);
            if (reader.MoveToContent() != XmlNodeType.Element) return null;
            if (reader.NodeType != XmlNodeType.Element || (reader.LocalName != "rss" && reader.LocalName != "feed")) return null;
            read = new channel();
            var reading = new Reading(izena, rules);
            reading.Learn(reader);
            var atom = reader.LocalName == "feed";
            if (reader.IsEmptyElement) return read;
            reader.Read();
            if (atom) ReadChannel(reader, read, reading, rss: false);
            else
            {
                while (!reader.EOF && reader.NodeType != XmlNodeType.EndElement)
                {
                    if (reader.NodeType == XmlNodeType.Element && reader.LocalName == "channel" && !reader.IsEmptyElement)
                    {
                        reading.Learn(reader);
                        reader.Read();
                        ReadChannel(reader, read, reading, rss: true);
                    }
                    else reader.Skip();
                }
            }
        }
        catch (Exception e) when (e is XmlException or DecoderFallbackException)
        {
            if (rules.Strict) return null;
            // Broken half-way: what was read before the break stands. Broken before any entry, the feed could not
            // be read at all, which is not the same as a feed with nothing in it.
            if (read is null || read.item.Count == 0) return null;
        }
        return read;
    }

    // Walks the children of a channel (or an Atom feed), reading entries one by one so that a break later on
    // leaves the earlier ones.
    private static void ReadChannel(XmlReader reader, channel into, Reading reading, bool rss)
    {
        var strict = rss && reading.Rules.Strict;
        var (titled, linked, ended) = (false, false, false);
        while (!reader.EOF && reader.NodeType != XmlNodeType.EndElement)
        {
            if (reader.NodeType != XmlNodeType.Element)
            {
                reader.Read();
                continue;
            }
            var node = (XElement)XNode.ReadFrom(reader);
            titled |= reading.Is(node, "title");
            linked |= reading.Is(node, "link");
            switch (node.Name.LocalName)
            {
                case "item" or "entry" when ended:
                    break;
                case "item" or "entry":
                    // An item without its title, link or description ends the entries; those before it stand.
                    if (strict && (reading.Child(node, "title") is null || reading.Child(node, "link") is null || reading.Child(node, "description") is null))
                        ended = true;
                    else if (Entry(node, reading) is { } entry) into.item.Add(entry);
                    break;
                case "title" when into.title.Length == 0:
                    into.title = node.Value.Trim();
                    break;
                case "link" when into.link.Length == 0:
                    into.link = LinkOf(node);
                    break;
                case "description" or "subtitle" when into.description.Length == 0:
                    into.description = node.Value.Trim();
                    break;
            }
        }
        if (strict && !(titled && linked)) into.item.Clear();
    }

    private static items? Entry(XElement node, Reading reading)
    {
        var (izena, rules) = (reading.Izena, reading.Rules);
        var title = reading.Child(node, "title")?.Value.Trim();
        var description = reading.Child(node, "description")?.Value;
        if (rules.RequireDescription && description is null) return null;
        if (string.IsNullOrEmpty(title) && string.IsNullOrWhiteSpace(description)) return null;
        var links = node.Elements().Where(e => e.Name.LocalName == "link").ToList();
        return new items
        {
            title = title ?? "",
            link = Link(links),
            category = reading.Child(node, "category")?.Value.Trim(),
            guid = reading.Child(node, "guid")?.Value.Trim(),
            pubDate = reading.Child(node, "pubDate")?.Value.Trim(),
            description = description,
            id = reading.Child(node, "id")?.Value.Trim(),
            media = Picture(node, description, reading),
            izena = izena,
        };
    }

    // RSS writes the address as text; Atom as an attribute, often several links with the page as "alternate".
    private static string Link(List<XElement> links)
    {
        foreach (var link in links)
            if (link.Value.Trim() is { Length: > 0 } text) return text;
        var page = links.FirstOrDefault(l => (string?)l.Attribute("rel") is null or "alternate") ?? links.FirstOrDefault();
        return page is null ? "" : LinkOf(page);
    }

    private static string LinkOf(XElement link) =>
        link.Value.Trim() is { Length: > 0 } text ? text : Attribute(link, "href", 1);

    private static string? Picture(XElement node, string? description, Reading reading)
    {
        foreach (var source in reading.Rules.Pictures)
        {
            var found = source switch
            {
                FeedPicture.Imagen => reading.Child(node, "imagen")?.Value.Trim(),
                FeedPicture.DescriptionImage => DescriptionImage(description),
                FeedPicture.MediaThumbnail => UrlOf(reading.Child(node, "media:thumbnail")),
                FeedPicture.MediaEnclosure => UrlOf(reading.Child(node, "media:enclosure")),
                FeedPicture.Enclosure => UrlOf(reading.Child(node, "enclosure")),
                FeedPicture.MediaGroup => GroupPicture(reading.Child(node, "media:group"), reading),
                FeedPicture.MediaContent => UrlOf(reading.Child(node, "media:content")),
                _ => null,
            };
            if (!string.IsNullOrEmpty(found)) return found;
        }
        return null;
    }

    /// <summary>The first img tag's address in an HTML text, with "&amp;amp;" read as "&amp;"; null when there is none.</summary>
    public static string? DescriptionImage(string? html)
    {
        if (html is null || !html.Contains("src=", StringComparison.Ordinal)) return null;
        var match = ImageTag().Match(html);
        return match.Success ? match.Groups[1].Value.Replace("&amp;", "&", StringComparison.Ordinal) : null;
    }

    private static string? GroupPicture(XElement? group, Reading reading)
    {
        if (group is null) return null;
        if (UrlOf(reading.Child(group, "media:thumbnail")) is { Length: > 0 } thumbnail) return thumbnail;
        var third = group.Elements().Skip(2).FirstOrDefault();
        return UrlOf(third);
    }

    private static string? UrlOf(XElement? element) => element is null ? null : Attribute(element, "url", 0) is { Length: > 0 } url ? url : null;

    // By name first; feeds that name it otherwise still put it at its usual place.
    private static string Attribute(XElement element, string name, int position)
    {
        if ((string?)element.Attribute(name) is { } byName) return byName.Trim();
        var all = element.Attributes().Where(a => !a.IsNamespaceDeclaration).ToList();
        return all.Count > position ? all[position].Value.Trim() : "";
    }

    // An entry is read on its own, away from the root that declares its prefixes: they are learnt on the way.
    private sealed class Reading(string izena, FeedRules rules)
    {
        private readonly Dictionary<string, string> prefixes = new(StringComparer.Ordinal);

        public string Izena => izena;

        public FeedRules Rules => rules;

        public void Learn(XmlReader reader)
        {
            if (!reader.MoveToFirstAttribute()) return;
            do
            {
                if (reader.Prefix == "xmlns") prefixes[reader.Value] = reader.LocalName;
            }
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }

        /// <summary>The first child whose name, prefix included, is <paramref name="qualified"/>.</summary>
        public XElement? Child(XElement parent, string qualified)
        {
            foreach (var child in parent.Elements())
                if (Is(child, qualified)) return child;
            return null;
        }

        /// <summary>True when the element's name, prefix included, is <paramref name="qualified"/>.</summary>
        public bool Is(XElement element, string qualified) => QualifiedName(element) == qualified;

        private string QualifiedName(XElement element)
        {
            var ns = element.Name.Namespace;
            if (ns == XNamespace.None) return element.Name.LocalName;
            var prefix = element.GetPrefixOfNamespace(ns) ?? prefixes.GetValueOrDefault(ns.NamespaceName);
            return string.IsNullOrEmpty(prefix) ? element.Name.LocalName : prefix + ":" + element.Name.LocalName;
        }
    }

    [GeneratedRegex("""<img.+?src=["'](.+?)["'].*?>""", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex ImageTag();
}
