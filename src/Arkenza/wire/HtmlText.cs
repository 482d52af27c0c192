using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Arkenza.Wire;

/// <summary>
/// Turns the HTML fragments, entities and leftover escape words of the backend's texts into plain text.
/// Every pattern runs on the non-backtracking engine or as a single scan, so hostile text costs linear time.
/// </summary>
public static class HtmlText
{
    /// <summary>What block tags become; most cleanings then delete it.</summary>
    public const string LineMarker = "%0A";

    private const RegexOptions Linear = RegexOptions.NonBacktracking | RegexOptions.CultureInvariant;
    private const RegexOptions LinearNoCase = Linear | RegexOptions.IgnoreCase;

    // Letters garbled by a wrong decoding upstream, HTML names of Spanish letters and escape words left by
    // stripped backslashes, in the order they must be replaced ("Â" alone goes after its pairs).
    private static readonly (string Find, string Replace)[] Fixed =
    [
        ("u0026", "&"), ("&Aacute;", "Á"), ("&aacute;", "á"), ("&Eacute;", "É"), ("&eacute;", "é"), ("&Iacute;", "Í"),
        ("&iacute;", "í"), ("&Oacute;", "Ó"), ("&oacute;", "ó"), ("&Uacute;", "Ú"), ("&uacute;", "ú"), ("&Ntilde;", "Ñ"),
        ("&ntilde;", "ñ"), ("Â«", "«"), ("Â»", "»"), ("Ã¡", "á"), ("Ã©", "é"), ("Ã³", "ó"),
        ("Ãº", "ú"), ("Ã±", "ñ"), ("Â", ""), ("Ã\u00AD", "í"), ("&nbsp;", " "), ("u251c", ""),
        ("u2502", "ó"), ("u003c", "<"), ("u003e", ">"), ("u0026", "&"), ("u0027", "'"), ("Ôö£", ""),
        ("Ôöé", "ó"), ("&euro;", "€"),
    ];

    // The lighter converter and the login's converter go without some rows.
    private static readonly (string, string)[] FixedLight =
        [.. Fixed.Where(r => r.Find is not ("&uacute;" or "&euro;"))];

    private static readonly (string, string)[] FixedLogin = LoginRows();

    private static readonly Regex HeadOpen = new("<( )*head([^>])*>", LinearNoCase);
    private static readonly (Regex Open, Regex Close, string Name)[] Blocks =
    [
        (HeadOpen, new("(<( )*(/)( )*head( )*>)", LinearNoCase), "head"),
        (new("<( )*script([^>])*>", LinearNoCase), new("(<( )*(/)( )*script( )*>)", LinearNoCase), "script"),
        (new("<( )*style([^>])*>", LinearNoCase), new("(<( )*(/)( )*style( )*>)", LinearNoCase), "style"),
    ];

    private static readonly Regex Cell = new("<( )*td([^>])*>", LinearNoCase);
    // "<br/>" and "<br />" are line breaks as much as "<br>".
    private static readonly Regex Break = new("<( )*br( )*/?( )*>", LinearNoCase);
    private static readonly Regex Item = new("<( )*li( )*>", LinearNoCase);
    private static readonly Regex Paragraph = new("<( )*div([^>])*>|<( )*tr([^>])*>|<( )*p([^>])*>", LinearNoCase);

    private static readonly (string Find, string Replace)[] Symbols =
    [
        ("&bull;", " * "), ("&lsaquo;", "<"), ("&rsaquo;", ">"), ("&trade;", "(tm)"), ("&frasl;", "/"),
        ("&lt;", "<"), ("&gt;", ">"), ("&copy;", "(c)"), ("&reg;", "(r)"),
    ];

    /// <summary>The escape words left once backslashes are gone: "u003c", "u003e", "u0026", "u0027".</summary>
    public static string DecodeEncodedNonAsciiCharacters(string value) =>
        value.Replace("u003c", "<", StringComparison.Ordinal)
            .Replace("u003e", ">", StringComparison.Ordinal)
            .Replace("u0026", "&", StringComparison.Ordinal)
            .Replace("u0027", "'", StringComparison.Ordinal);

    /// <summary>HTML to plain text: block tags become "%0A", cells a tab, tags go and entities are decoded.</summary>
    public static string StripHTML(string source) => Convert(source, Fixed, ConverterKind.Hub);

    /// <summary>The lighter converter of an item opened for editing: tags and list items stay.</summary>
    public static string StripHTML3(string source) => Convert(source, FixedLight, ConverterKind.Light);

    internal static string StripForLogin(string source) => Convert(source, FixedLogin, ConverterKind.Login);

    /// <summary>The piece after the first <paramref name="first"/> and before the following <paramref name="second"/>, or "".</summary>
    public static string GetStringBetween(string token, string first, string second)
    {
        var start = token.IndexOf(first, StringComparison.Ordinal);
        if (first.Length == 0 || start < 0) return "";
        start += first.Length;
        var next = token.IndexOf(first, start, StringComparison.Ordinal);
        var piece = next < 0 ? token[start..] : token[start..next];
        var end = piece.IndexOf(second, StringComparison.Ordinal);
        return second.Length == 0 || end < 0 ? "" : piece[..end];
    }

    /// <summary>Deletes every tag: a "&lt;" that opens a name, "/" or "!" up to the next "&gt;". "3 &lt; 5" is text.</summary>
    public static string RemoveTags(string text)
    {
        var open = NextTag(text, 0);
        if (open < 0) return text;
        var result = new StringBuilder(text.Length);
        var from = 0;
        while (open >= 0)
        {
            var close = text.IndexOf('>', open + 1);
            if (close < 0) break; // no later tag can close either
            result.Append(text, from, open - from);
            from = close + 1;
            open = NextTag(text, from);
        }
        result.Append(text, from, text.Length - from);
        return result.ToString();
    }

    private static int NextTag(string text, int from)
    {
        for (var i = text.IndexOf('<', from); i >= 0; i = text.IndexOf('<', i + 1))
        {
            var j = i + 1;
            while (j < text.Length && text[j] == ' ') j++;
            if (j < text.Length && (char.IsAsciiLetter(text[j]) || text[j] is '/' or '!' or '?')) return i;
        }
        return -1;
    }

    private enum ConverterKind { Hub, Light, Login }

    private static string Convert(string source, (string Find, string Replace)[] rows, ConverterKind kind)
    {
        var text = source;
        foreach (var (find, replace) in rows)
        {
            text = text.Replace(find, replace, StringComparison.Ordinal);
            if (kind == ConverterKind.Light && find == "Ôö£") text = text.Replace(LineMarker, "", StringComparison.Ordinal);
        }
        // Every pattern below starts with "<": a text without one (most values of a list) skips them all.
        var tagged = text.Contains('<');
        if (tagged && kind != ConverterKind.Login) text = HeadOpen.Replace(text, "<head>");
        text = text.Replace('\r', ' ').Replace('\n', ' ').Replace("\t", "", StringComparison.Ordinal);
        text = Squeeze(text, '\0', ' ', '\0', " ");
        if (!tagged) return Finish(text, kind);
        foreach (var (open, close, name) in Blocks)
        {
            text = open.Replace(text, "<" + name + ">");
            text = close.Replace(text, "</" + name + ">");
            text = CutBlock(text, "<" + name + ">", "</" + name + ">");
        }
        text = Cell.Replace(text, "\t");
        var lineBreak = kind == ConverterKind.Login ? "\r" : LineMarker;
        var paragraph = kind == ConverterKind.Login ? "\n" : LineMarker;
        text = Break.Replace(text, lineBreak);
        if (kind != ConverterKind.Light) text = Item.Replace(text, lineBreak);
        text = Paragraph.Replace(text, paragraph);
        // A text with an anchor loses its line markers, as the backend's own pages expect.
        if (kind == ConverterKind.Hub && (text.Contains("<a href", StringComparison.Ordinal) || text.Contains("< a href", StringComparison.Ordinal)))
            text = text.Replace(LineMarker, "", StringComparison.Ordinal);
        if (kind != ConverterKind.Light) text = RemoveTags(text);
        return Finish(text, kind);
    }

    private static string Finish(string text, ConverterKind kind)
    {
        text = DecodeEntities(text);
        if (kind == ConverterKind.Login) return LoginBreaks(text);
        return Squeeze(text, '\t', ' ', '\t', "\t\t");
    }

    /// <summary>
    /// Every <paramref name="first"/>, run of <paramref name="fill"/> and <paramref name="last"/> becomes
    /// <paramref name="replace"/>, in one scan; '\0' for both ends squeezes each run of the fill alone.
    /// </summary>
    private static string Squeeze(string text, char first, char fill, char last, string replace)
    {
        var alone = first == '\0';
        if (alone ? !text.Contains(new string(fill, 2), StringComparison.Ordinal) : !text.Contains(first)) return text;
        var result = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (alone ? text[i] == fill : text[i] == first)
            {
                var j = alone ? i : i + 1;
                while (j < text.Length && text[j] == fill) j++;
                if (alone)
                {
                    result.Append(replace);
                    i = j;
                    continue;
                }
                if (j > i + 1 && j < text.Length && text[j] == last)
                {
                    result.Append(replace);
                    i = j + 1;
                    continue;
                }
            }
            result.Append(text[i]);
            i++;
        }
        return result.ToString();
    }

    /// <summary>Everything from the first opening to the last closing of a block, as one greedy cut.</summary>
    private static string CutBlock(string text, string open, string close)
    {
        var start = text.IndexOf(open, StringComparison.OrdinalIgnoreCase);
        if (start < 0) return text;
        var end = text.LastIndexOf(close, StringComparison.OrdinalIgnoreCase);
        if (end < start + open.Length) return text;
        return string.Concat(text.AsSpan(0, start), text.AsSpan(end + close.Length));
    }

    /// <summary>
    /// The symbol entities the backend's pages use become their plain forms; every other known entity is
    /// decoded, and text that only looks like one ("&amp; B C;") stays.
    /// </summary>
    private static string DecodeEntities(string text)
    {
        if (!text.Contains('&')) return text;
        foreach (var (find, replace) in Symbols)
            text = text.Replace(find, replace, StringComparison.OrdinalIgnoreCase);
        return WebUtility.HtmlDecode(text);
    }

    private static string LoginBreaks(string text)
    {
        // The login's converter tidies the breaks it wrote, in this order.
        text = text.Replace('\n', '\r');
        text = Squeeze(text, '\r', ' ', '\r', "\n");
        text = Squeeze(text, '\t', ' ', '\t', "\t\t");
        text = Squeeze(text, '\t', ' ', '\r', "\t\r");
        text = Squeeze(text, '\r', ' ', '\t', "\r\t");
        text = Squeeze(text, '\r', '\t', '\r', "\n");
        return TabsAfterReturn(text);
    }

    /// <summary>A carriage return and a run of tabs become a carriage return and one tab.</summary>
    private static string TabsAfterReturn(string text)
    {
        if (!text.Contains("\r\t\t", StringComparison.Ordinal)) return text;
        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            result.Append(text[i]);
            if (text[i] != '\r' || i + 1 >= text.Length || text[i + 1] != '\t') continue;
            result.Append('\t');
            i++;
            while (i + 1 < text.Length && text[i + 1] == '\t') i++;
        }
        return result.ToString();
    }

    private static (string, string)[] LoginRows()
    {
        var rows = new List<(string, string)>();
        var seenAmp = false;
        foreach (var row in Fixed)
        {
            if (row.Find is "&uacute;" or "u003c" or "u003e" or "u0027" or "&euro;") continue;
            if (row.Find == "u0026")
            {
                if (seenAmp) continue;
                seenAmp = true;
            }
            rows.Add(row);
        }
        return [.. rows];
    }
}
