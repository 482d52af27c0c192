using System.Text;
using Arkenza.Wire;

namespace Arkenza.News;

/// <summary>How the news texts, cleaned with their layout markers, are shown.</summary>
public static class NewsText
{
    private static readonly (string Marker, string Tag)[] Markers =
    [
        ("|__|", "<b>"), ("|--|", "<i>"), ("|/__|", "</b>"), ("|/--|", "</i>"),
        ("|center|", "<align=center>"), ("|left|", "<align=left>"), ("|right|", "<align=right>"), ("|p|", "</align>\n"),
    ];

    /// <summary>A list row's short text: markers gone, line breaks kept, blank lines dropped.</summary>
    public static string Summary(string text)
    {
        foreach (var (marker, _) in Markers) text = text.Replace(marker, marker == "|p|" ? "\n" : "", StringComparison.Ordinal);
        return Lines(text);
    }

    /// <summary>A title: the line token as a break, no markers.</summary>
    public static string Title(string text) => Summary(text);

    /// <summary>
    /// The article's body as rich-text markup: line breaks first, then the addresses made links, each stretch
    /// between two markers on its own so that a link ends where formatting starts; the markers become tags.
    /// Everything else is escaped, so the body can hold no markup of its own.
    /// </summary>
    public static string Article(string text) => Markup(text, Links.TextMeshLink);

    /// <summary>A list row's text as rich-text markup: the markers' formatting kept, no links, the rest escaped.</summary>
    public static string Row(string text) => Markup(text, RichText.Escape);

    /// <summary>The article's body as plain text with its addresses made links: the markers' formatting dropped.</summary>
    public static string PlainArticle(string text) => Links.TextMeshLink(Summary(text));

    // Each stretch between two markers goes through stretch on its own; the markers become tags.
    private static string Markup(string text, Func<string, string> stretch)
    {
        text = Lines(text);
        var markup = new StringBuilder(text.Length + 64);
        var from = 0;
        while (from < text.Length)
        {
            var (at, marker, tag) = NextMarker(text, from);
            markup.Append(stretch(text[from..at]));
            if (marker.Length == 0) break;
            markup.Append(tag);
            from = at + marker.Length;
        }
        return markup.ToString().TrimEnd('\n');
    }

    private static (int At, string Marker, string Tag) NextMarker(string text, int from)
    {
        var best = (At: text.Length, Marker: "", Tag: "");
        foreach (var (marker, tag) in Markers)
        {
            var at = text.IndexOf(marker, from, StringComparison.Ordinal);
            if (at >= 0 && at < best.At) best = (at, marker, tag);
        }
        return best;
    }

    // The backend's line token, with the blanks put around it, becomes a line break; runs of empty lines go.
    private static string Lines(string text)
    {
        text = NewsRules.UnescapeDescription(text).Replace("\r\n", "\n", StringComparison.Ordinal);
        var lines = text.Split('\n').Select(l => l.Trim()).ToList();
        var kept = new List<string>();
        foreach (var line in lines)
            if (line.Length > 0 || (kept.Count > 0 && kept[^1].Length > 0)) kept.Add(line);
        return string.Join('\n', kept).Trim('\n');
    }
}
