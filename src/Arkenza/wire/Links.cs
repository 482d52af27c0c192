using System.Text;

namespace Arkenza.Wire;

/// <summary>One address found in a text: where it stands and what a tap opens.</summary>
public readonly record struct FoundLink(int Start, int Length, string Target, string Shown);

/// <summary>
/// Finds the web and mail addresses in a text and marks each one as a link to itself, for the rich-text label.
/// </summary>
public static class Links
{
    /// <summary>The colour links are drawn in.</summary>
    public const string Colour = "#40A0FF";

    private static readonly string[] Starts = ["https://", "http://", "www.", "mailto:"];

    /// <summary>
    /// Every "http://", "https://", "www." and "mailto:" address that starts a word, up to the next blank or
    /// line break, without trailing punctuation. "mailto:" is not shown.
    /// </summary>
    public static IReadOnlyList<FoundLink> Find(string text)
    {
        var found = new List<FoundLink>();
        var i = 0;
        while (i < text.Length)
        {
            var start = NextStart(text, i, out var scheme);
            if (start < 0) break;
            var end = start + scheme.Length;
            while (end < text.Length && !Ends(text[end])) end++;
            var trimmed = TrimEnd(text, start + scheme.Length, end);
            if (trimmed > start + scheme.Length)
            {
                var target = text[start..trimmed];
                var shown = scheme.Equals("mailto:", StringComparison.OrdinalIgnoreCase) ? target[scheme.Length..] : target;
                found.Add(new(start, trimmed - start, target, shown));
            }
            i = Math.Max(end, start + 1);
        }
        return found;
    }

    /// <summary>The text as rich-text markup with every address a link; the rest is escaped so it stays text.</summary>
    public static string TextMeshLink(string text)
    {
        var markup = new StringBuilder(text.Length + 32);
        var from = 0;
        foreach (var link in Find(text))
        {
            markup.Append(RichText.Escape(text[from..link.Start]))
                .Append("<link=\"").Append(RichText.Escape(link.Target)).Append("\"><").Append(Colour).Append('>')
                .Append(RichText.Escape(link.Shown)).Append("</color></link>");
            from = link.Start + link.Length;
        }
        return markup.Append(RichText.Escape(text[from..])).ToString();
    }

    private static int NextStart(string text, int from, out string scheme)
    {
        scheme = "";
        for (var i = from; i < text.Length; i++)
        {
            var c = text[i];
            if (c is not ('h' or 'H' or 'w' or 'W' or 'm' or 'M')) continue;
            // An address starts a word: "awww.x" and "xhttp://" are not addresses.
            if (i > 0 && (char.IsLetterOrDigit(text[i - 1]) || text[i - 1] is '.' or '@' or '/' or '-' or '_')) continue;
            foreach (var s in Starts)
            {
                if (string.Compare(text, i, s, 0, s.Length, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    scheme = s;
                    return i;
                }
            }
        }
        return -1;
    }

    private static bool Ends(char c) => char.IsWhiteSpace(c) || c is '<' or '>' or '"' or '\u00A8';

    // Punctuation that closes a sentence is not part of the address; a ")" is, when the address opened one.
    private static int TrimEnd(string text, int from, int end)
    {
        var balance = 0;
        for (var i = from; i < end; i++) balance += text[i] == '(' ? 1 : text[i] == ')' ? -1 : 0;
        while (end > from)
        {
            var c = text[end - 1];
            if (c == ')' && balance < 0) balance++;
            else if (c is not ('.' or ',' or ';' or ':' or '!' or '?' or '\'' or ']' or '}')) break;
            end--;
        }
        return end;
    }
}
