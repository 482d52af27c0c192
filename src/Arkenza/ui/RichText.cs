using System.Globalization;
using Avalonia.Media;

namespace Arkenza.Ui;

/// <summary>One stretch of text with one look.</summary>
public sealed record RichSpan(string Text, bool Bold = false, bool Italic = false, Color? Colour = null, string? Link = null);

/// <summary>A parsed label: its spans and the alignment its markup asked for, if any.</summary>
public sealed record RichDocument(IReadOnlyList<RichSpan> Spans, TextAlignment? Alignment)
{
    public string PlainText => string.Concat(Spans.Select(s => s.Text));
}

/// <summary>
/// Reads the label markup: &lt;b&gt;, &lt;i&gt;, &lt;align=…&gt;, &lt;link=…&gt;, &lt;#RRGGBB&gt; (or &lt;color=#…&gt;) and their
/// closings, and &lt;br&gt;. Outside text is data: any other tag, or a closing without its opening, stays as text. One
/// pass over the text, so hostile input costs linear time.
/// </summary>
public static class RichText
{
    private const int LongestTag = 2100;

    public static RichDocument Parse(string? markup)
    {
        var text = markup ?? "";
        var spans = new List<RichSpan>();
        var run = new System.Text.StringBuilder();
        int bold = 0, italic = 0;
        var colours = new Stack<Color>();
        string? link = null;
        TextAlignment? alignment = null;
        var nextClose = -1; // the first '>' at or after the scan position; -2 when there is none

        void Flush()
        {
            if (run.Length == 0) return;
            // A link's trailing blank or line break is shown after it, not underlined as part of it.
            var tail = 0;
            while (link is not null && tail < run.Length && char.IsWhiteSpace(run[run.Length - 1 - tail])) tail++;
            if (tail > 0 && tail < run.Length)
            {
                var blank = run.ToString(run.Length - tail, tail);
                run.Length -= tail;
                var held = link;
                Flush();
                link = null;
                run.Append(blank);
                Flush();
                link = held;
                return;
            }
            var colour = colours.Count > 0 ? colours.Peek() : (Color?)null;
            var span = new RichSpan(run.ToString(), bold > 0, italic > 0, colour, link);
            // Neighbours with the same look merge, so a link stays one span.
            if (spans.Count > 0 && spans[^1] with { Text = "" } == span with { Text = "" })
                spans[^1] = spans[^1] with { Text = spans[^1].Text + span.Text };
            else
                spans.Add(span);
            run.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('<', i);
            if (open < 0) { run.Append(text, i, text.Length - i); break; }
            run.Append(text, i, open - i);
            if (nextClose != -2 && nextClose < open) nextClose = text.IndexOf('>', open);
            if (nextClose < 0) { nextClose = -2; run.Append(text, open, text.Length - open); break; }
            var close = nextClose;
            var inner = text.AsSpan(open + 1, close - open - 1);
            if (inner.Length > LongestTag || inner.Contains('<') || !Apply(inner.ToString()))
            {
                run.Append('<');
                i = open + 1;
                continue;
            }
            i = close + 1;
        }
        Flush();
        return new RichDocument(spans, alignment);

        bool Apply(string tag)
        {
            var lower = tag.Trim().ToLowerInvariant();
            switch (lower)
            {
                case "b": Flush(); bold++; return true;
                case "/b" when bold > 0: Flush(); bold--; return true;
                case "i": Flush(); italic++; return true;
                case "/i" when italic > 0: Flush(); italic--; return true;
                case "/color" when colours.Count > 0: Flush(); colours.Pop(); return true;
                case "/link" when link is not null: Flush(); link = null; return true;
                case "/align": return true;
                case "br" or "br/" or "br /": run.Append('\n'); return true;
            }
            if (lower.StartsWith('#') && TryColour(lower, out var colour)
                || lower.StartsWith("color=", StringComparison.Ordinal) && TryColour(Unquote(lower[6..]), out colour))
            {
                Flush();
                colours.Push(colour);
                return true;
            }
            if (lower.StartsWith("align=", StringComparison.Ordinal))
            {
                TextAlignment? asked = Unquote(lower[6..]) switch
                {
                    "left" => TextAlignment.Left,
                    "center" => TextAlignment.Center,
                    "right" => TextAlignment.Right,
                    "justified" or "justify" => TextAlignment.Justify,
                    _ => null,
                };
                if (asked is null) return false;
                alignment ??= asked;
                return true;
            }
            if (lower.StartsWith("link=", StringComparison.Ordinal) && link is null)
            {
                // The address keeps its case; the trailing blank or line break that the markup may carry is not part of it.
                var address = Unquote(tag.Trim()[5..]).Trim();
                if (address.Length == 0) return false;
                Flush();
                link = address;
                return true;
            }
            return false;
        }
    }

    private static string Unquote(string value)
    {
        var v = value.Trim();
        return v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;
    }

    private static bool TryColour(string value, out Color colour)
    {
        colour = default;
        var hex = value.TrimStart('#');
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n))
            return false;
        colour = hex.Length == 6
            ? Color.FromRgb((byte)(n >> 16), (byte)(n >> 8), (byte)n)
            : Color.FromArgb((byte)n, (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8));
        return true;
    }
}
