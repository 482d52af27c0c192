using System.Text;

namespace Arkenza.Wire;

/// <summary>
/// The text repairs the cleanings are made of, each acting on one string value. Numbers are the backend's
/// own names for them, which the readers use.
/// </summary>
public static class CleaningSteps
{
    /// <summary>The line-break token the backend writes and reads inside texts.</summary>
    public const string LineToken = "rnrn";

    /// <summary>The backend's token for an apostrophe inside values.</summary>
    public const string ApostropheToken = "ComIlla";

    public static Func<string, string> Replace(string find, string replace) =>
        text => text.Replace(find, replace, StringComparison.Ordinal);

    /// <summary>The step of that number; null for 5 to 9, which reading the envelope already does.</summary>
    public static Func<string, string>? Numbered(int number) => number switch
    {
        1 => EscapedBreakAfterE,
        2 => EscapedBreakBeforeBlank,
        3 => BreaksToBlank,
        4 => DoubleBlanks,
        >= 5 and <= 9 => null,
        10 => HtmlText.DecodeEncodedNonAsciiCharacters,
        11 => HtmlText.StripHTML,
        12 => LineMarkers,
        13 => EscapedParagraphOpen,
        14 => EscapedParagraphClose,
        15 => ComIlla,
        16 => DoubleReturns,
        17 => Replace("\n", "saltoLinea"),
        18 => Returns,
        19 => Replace("\t", "tabulaZioa"),
        // Only the token itself: "rn " and " rn" would eat the ends of words such as "Bern".
        20 => Replace(LineToken, "saltoLinea"),
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, "no such cleaning step"),
    };

    /// <summary>1: a line break after a word ending in "e" and before an escaped letter becomes "rnrn".</summary>
    public static string EscapedBreakAfterE(string text) => BreakBefore(text, "e\r\n", keep: "e", c => Escaped(c));

    /// <summary>2: a line break, a blank and an escaped letter become "rnrn" and the letter.</summary>
    public static string EscapedBreakBeforeBlank(string text) => BreakBefore(text, "\r\n ", keep: "", c => Escaped(c) && c < '\u1000');

    /// <summary>
    /// Step 1 where the escape decoder ran first: markup and the apostrophe are plain by then, so only letters
    /// beyond ASCII still count as escaped.
    /// </summary>
    public static string EscapedBreakAfterEOnceDecoded(string text) => BreakBefore(text, "e\r\n", keep: "e", StillEscaped);

    /// <summary>Step 2 where the escape decoder ran first.</summary>
    public static string EscapedBreakBeforeBlankOnceDecoded(string text) =>
        BreakBefore(text, "\r\n ", keep: "", c => StillEscaped(c) && c < '\u1000');

    /// <summary>3: every other line break becomes a blank.</summary>
    public static string BreaksToBlank(string text) => BreaksTo(" ")(text);

    /// <summary>The rich cleaning's 3: every line break, and two line feeds together, become "rnrn".</summary>
    public static string BreaksToToken(string text) =>
        BreaksTo(LineToken)(text.Replace("\r\n", LineToken, StringComparison.Ordinal).Replace("\n\n", LineToken, StringComparison.Ordinal));

    /// <summary>Every line break (CR LF or a lone LF) becomes <paramref name="token"/>; lone carriage returns stay.</summary>
    public static Func<string, string> BreaksTo(string token) => text =>
        text.Contains('\n') ? text.Replace("\r\n", token, StringComparison.Ordinal).Replace("\n", token, StringComparison.Ordinal) : text;

    /// <summary>4: one pass over double blanks.</summary>
    public static string DoubleBlanks(string text) => text.Replace("  ", " ", StringComparison.Ordinal);

    /// <summary>12: the converter's line markers go.</summary>
    public static string LineMarkers(string text) => text.Replace(HtmlText.LineMarker, "", StringComparison.Ordinal);

    /// <summary>13: an opening paragraph tag left over goes, escaped or not.</summary>
    public static string EscapedParagraphOpen(string text) =>
        text.Replace("u003cpu003e", "", StringComparison.Ordinal).Replace("<p>", "", StringComparison.Ordinal);

    /// <summary>14: a closing paragraph tag left over goes, escaped or not.</summary>
    public static string EscapedParagraphClose(string text) =>
        text.Replace("u003c/pu003e", "", StringComparison.Ordinal).Replace("</p>", "", StringComparison.Ordinal);

    /// <summary>15: the apostrophe token becomes an apostrophe.</summary>
    public static string ComIlla(string text) => text.Replace(ApostropheToken, "'", StringComparison.Ordinal);

    /// <summary>16: two carriage returns in a row become "rnrn".</summary>
    public static string DoubleReturns(string text) => text.Replace("\r\r", LineToken, StringComparison.Ordinal);

    /// <summary>18: carriage returns go.</summary>
    public static string Returns(string text) => text.Replace("\r", "", StringComparison.Ordinal);

    /// <summary>"&amp;#039;" is an apostrophe.</summary>
    public static string Apostrophe039(string text) => text.Replace("&#039;", "'", StringComparison.Ordinal);

    /// <summary>
    /// The rich cleaning's formatting tags become the markers the news and notice screens read:
    /// "|__|" bold, "|--|" italic, "|right|", "|left|", "|center|" and "|p|" for paragraphs, "-" for list items.
    /// </summary>
    public static string TagsToMarkers(string text)
    {
        if (!text.Contains('<')) return text;
        text = text.Replace("<strong>", "|__|", StringComparison.Ordinal).Replace("</strong>", "|/__|", StringComparison.Ordinal)
            .Replace("<em>", "|--|", StringComparison.Ordinal).Replace("</em>", "|/--|", StringComparison.Ordinal);
        text = AlignedParagraphs(ListItems(text));
        return text.Replace("<p>", "|left|", StringComparison.Ordinal).Replace("</p>", "|p|", StringComparison.Ordinal)
            .Replace("</li>", "", StringComparison.Ordinal);
    }

    // The two tag scans below are single passes without patterns: the news answers they run on come at the first
    // opening of a screen, and a pattern engine made for them costs megabytes of its own set-up there.

    /// <summary>Every "&lt;li" tag, whatever its case and attributes, up to its "&gt;", becomes "-".</summary>
    private static string ListItems(string text)
    {
        StringBuilder? built = null;
        var from = 0;
        for (var at = text.IndexOf('<'); at >= 0 && at + 2 < text.Length; at = text.IndexOf('<', at))
        {
            if (text[at + 1] is not ('l' or 'L') || text[at + 2] is not ('i' or 'I'))
            {
                at++;
                continue;
            }
            var end = text.IndexOf('>', at + 3);
            if (end < 0) break; // no later tag is closed either
            (built ??= new StringBuilder(text.Length)).Append(text, from, at - from).Append('-');
            from = at = end + 1;
        }
        return built is null ? text : built.Append(text, from, text.Length - from).ToString();
    }

    private const string StyledParagraph = "<p style=";
    private const string TextAlign = "text-align:";

    /// <summary>
    /// "&lt;p style='text-align: right;'&gt;" (the quotes single, doubled or double, the space and the ";" optional)
    /// becomes "|right|", "|center|" or, for left and justified text, "|left|".
    /// </summary>
    private static string AlignedParagraphs(string text)
    {
        StringBuilder? built = null;
        var from = 0;
        for (var at = text.IndexOf(StyledParagraph, StringComparison.Ordinal); at >= 0; at = text.IndexOf(StyledParagraph, at, StringComparison.Ordinal))
        {
            if (AlignmentAt(text, at + StyledParagraph.Length) is not var (marker, end))
            {
                at++;
                continue;
            }
            (built ??= new StringBuilder(text.Length)).Append(text, from, at - from).Append(marker);
            from = at = end;
        }
        return built is null ? text : built.Append(text, from, text.Length - from).ToString();
    }

    /// <summary>The marker of the style that starts at <paramref name="i"/> and the place after its "&gt;"; null when it is none.</summary>
    private static (string Marker, int End)? AlignmentAt(string text, int i)
    {
        bool At(string word) => text.AsSpan(i).StartsWith(word, StringComparison.Ordinal);
        if (At("''")) i += 2;
        else if (At("'") || At("\"")) i++;
        else return null;
        if (!At(TextAlign)) return null;
        i += TextAlign.Length;
        if (At(" ")) i++;
        string? marker = null;
        foreach (var (word, shown) in Alignments)
        {
            if (!At(word)) continue;
            (marker, i) = (shown, i + word.Length);
            break;
        }
        if (marker is null) return null;
        if (At(";")) i++;
        if (At("''>")) return (marker, i + 3);
        if (At("'>") || At("\">")) return (marker, i + 2);
        return null;
    }

    // Justified text reads as left-aligned.
    private static readonly (string Word, string Marker)[] Alignments =
        [("right", "|right|"), ("left", "|left|"), ("center", "|center|"), ("justify", "|left|")];

    /// <summary>Escape words of Latin-1 letters ("u00e1" to "á"); those of ÷ and þ stay.</summary>
    public static string LatinEscapeWords(string text)
    {
        if (!text.Contains("u00", StringComparison.Ordinal)) return text;
        text = text.Replace("u00ed", "í", StringComparison.Ordinal).Replace("u00df", "ß", StringComparison.Ordinal);
        for (var c = 'à'; c <= 'ÿ'; c++)
        {
            if (c is '÷' or 'þ') continue;
            text = text.Replace("u00" + ((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture), c.ToString(), StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>The photo service's letters written "u00e1;".</summary>
    public static string SemicolonLetters(string text)
    {
        if (!text.Contains("u00", StringComparison.Ordinal)) return text;
        foreach (var c in "áéíóúñÁÉÍÓÚÑ")
            text = text.Replace("u00" + ((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture) + ";", c.ToString(), StringComparison.Ordinal);
        return text;
    }

    /// <summary>Characters the backend writes as "\u" escapes: markup, the apostrophe and anything beyond ASCII.</summary>
    private static bool Escaped(char c) => c is '<' or '>' or '&' or '\'' || StillEscaped(c);

    /// <summary>What is still written as a "\u" escape once the escape decoder has turned markup and apostrophes back.</summary>
    private static bool StillEscaped(char c) => c > '~';

    private static string BreakBefore(string text, string find, string keep, Func<char, bool> next)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        if (at < 0) return text;
        var result = new StringBuilder(text.Length);
        var from = 0;
        while (at >= 0)
        {
            var after = at + find.Length;
            if (after < text.Length && next(text[after]))
            {
                result.Append(text, from, at - from).Append(keep).Append(LineToken);
                from = after;
            }
            at = text.IndexOf(find, after, StringComparison.Ordinal);
        }
        return result.Append(text, from, text.Length - from).ToString();
    }
}
