/*
 * Turns marked-up text into paragraphs of styled runs. RichText.Parse walks the string from left
 * to right and feeds text, breaks and possible tags to a private Parser, which keeps the current
 * look and alignment and collects the output. Buffered text becomes a run with the look in force
 * when it is flushed, so a tag that changes the look must flush first. Finish comes last, since it
 * writes out the text still buffered. Each Parse call has its own Parser, so no state carries
 * over.
 */
using System.Text;
using Avalonia.Media;

namespace Arkenza.Wire;

/// <summary>One stretch of text with one look.</summary>
public sealed record RichRun(string Text, bool Bold = false, bool Italic = false, Color? Colour = null, string? Link = null);

/// <summary>A paragraph: its alignment, its runs, and whether the markup set that alignment (else the label's own holds).</summary>
public sealed record RichParagraph(TextAlignment Alignment, IReadOnlyList<RichRun> Runs, bool Aligned = false)
{
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>
/// The rich-text label's markup: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;align=center&gt;</c>,
/// <c>&lt;link="address"&gt;</c>, <c>&lt;#RRGGBB&gt;</c> (closed by <c>&lt;/color&gt;</c>) and <c>&lt;br&gt;</c>;
/// "&amp;lt;", "&amp;gt;" and "&amp;amp;" stand for the characters. Outside text goes through
/// <see cref="Escape"/> first, so it can never become markup.
/// </summary>
public static class RichText
{
    /// <summary>Text that the parser reads back exactly as it stands.</summary>
    public static string Escape(string text) =>
        text.Contains('<') || text.Contains('&') || text.Contains('>')
            ? text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal)
            : text;

    /// <summary>Paragraphs split at line breaks; an unknown or unclosed tag stays as text.</summary>
    public static IReadOnlyList<RichParagraph> Parse(string markup)
    {
        var parser = new Parser();
        var i = 0;
        var close = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            if (c == '<')
            {
                // The next ">" is found once for a run of "<": hostile text stays linear.
                if (close >= 0 && close <= i) close = markup.IndexOf('>', i + 1);
                var next = markup.IndexOf('<', i + 1);
                // A tag must close before the next "<". In "a < b <b>x" the first "<" finds its
                // ">" beyond the second "<", so it stays text; the second reuses the same close
                // position and becomes a tag. With no ">" left, close is -1 and the search is not
                // repeated.
                if (close > 0 && (next < 0 || close < next) && parser.Tag(markup[(i + 1)..close]))
                {
                    i = close + 1;
                    continue;
                }
                // Only the "<" is written; the rest of a rejected tag goes through the loop as
                // ordinary text, so entities and line breaks inside it still count.
                parser.Text("<");
                i++;
            }
            else if (c == '&')
            {
                // No match yields a default tuple whose Name is null, and the "&" then stands for
                // itself. The replacement is not scanned again, so "&amp;lt;" shows as "&lt;" and
                // cannot open a tag.
                var entity = Entities.FirstOrDefault(e => string.CompareOrdinal(markup, i, e.Name, 0, e.Name.Length) == 0);
                parser.Text(entity.Name is null ? "&" : entity.Value);
                i += entity.Name?.Length ?? 1;
            }
            else if (c == '\r' || c == '\n')
            {
                parser.Break();
                // "\r\n" counts as one break, while "\n\n" makes two and leaves an empty paragraph
                // between.
                i += c == '\r' && i + 1 < markup.Length && markup[i + 1] == '\n' ? 2 : 1;
            }
            else
            {
                var end = i;
                while (end < markup.Length && markup[end] is not ('<' or '&' or '\r' or '\n')) end++;
                parser.Text(markup[i..end]);
                i = end;
            }
        }
        return parser.Finish();
    }

    private static readonly (string Name, string Value)[] Entities = [("&lt;", "<"), ("&gt;", ">"), ("&amp;", "&")];

    private sealed class Parser
    {
        private readonly List<RichParagraph> paragraphs = [];
        private readonly List<RichRun> runs = [];
        private readonly StringBuilder text = new();
        private readonly Stack<Color> colours = new();
        private readonly Stack<TextAlignment> alignments = new();
        /// <summary>
        /// Counters, so that nested tags need as many closings: in
        /// "&lt;b&gt;a&lt;b&gt;b&lt;/b&gt;c&lt;/b&gt;" the c is still bold.
        /// </summary>
        private int bold, italic;
        /// <summary>
        /// A single slot, not a stack: a second link replaces the first, and one closing tag ends
        /// linking altogether.
        /// </summary>
        private string? link;
        private TextAlignment paragraphAlignment = TextAlignment.Left;
        private bool paragraphAligned;
        private bool paragraphStarted;

        private TextAlignment Alignment => alignments.Count > 0 ? alignments.Peek() : TextAlignment.Left;

        public void Text(string piece)
        {
            if (piece.Length == 0) return;
            // The first text fixes the paragraph's alignment. In "a<align=center>b\nc" the first
            // paragraph stays left and unaligned, and only c is centred.
            if (!paragraphStarted)
            {
                paragraphAlignment = Alignment;
                paragraphAligned = alignments.Count > 0;
                paragraphStarted = true;
            }
            // Pieces gather here until a flush, so "a &amp; b" arrives in three pieces but makes
            // one run.
            text.Append(piece);
        }

        /// <summary>
        /// Ends the paragraph, even an empty one. Bold, italic, colour, link and alignment stay in
        /// force for the next.
        /// </summary>
        public void Break()
        {
            Flush();
            paragraphs.Add(Paragraph());
            runs.Clear();
            paragraphStarted = false;
        }

        /// <summary>
        /// Returns true when the tag was understood and applied. False leaves the state untouched,
        /// and the caller then shows the tag as text, as with an unknown name, colour or alignment.
        /// </summary>
        public bool Tag(string tag)
        {
            var name = tag.Trim();
            switch (name.ToLowerInvariant())
            {
                case "b": Flush(); bold++; return true;
                case "/b": Flush(); bold = Math.Max(0, bold - 1); return true;
                case "i": Flush(); italic++; return true;
                // Clamped at zero, so a stray closing tag cannot cancel a later opening one.
                case "/i": Flush(); italic = Math.Max(0, italic - 1); return true;
                case "br": case "br/": case "br /": Break(); return true;
                case "/color": Flush(); if (colours.Count > 0) colours.Pop(); return true;
                case "/link": Flush(); link = null; return true;
                case "/align":
                    // No flush is needed, because alignment belongs to the paragraph and not to
                    // its runs.
                    if (alignments.Count > 0) alignments.Pop();
                    return true;
            }
            if (name.StartsWith('#') && Colours.TryParse(name, out var colour))
            {
                Flush();
                colours.Push(colour);
                return true;
            }
            var value = Value(name, "color=");
            if (value is not null && Colours.TryParse(value, out colour))
            {
                Flush();
                colours.Push(colour);
                return true;
            }
            value = Value(name, "link=");
            if (value is not null)
            {
                Flush();
                link = Decode(value);
                return true;
            }
            value = Value(name, "align=");
            if (value is not null && AlignmentOf(value) is { } alignment)
            {
                alignments.Push(alignment);
                if (!paragraphStarted) (paragraphAlignment, paragraphAligned) = (alignment, true);
                return true;
            }
            return false;
        }

        public IReadOnlyList<RichParagraph> Finish()
        {
            Flush();
            // A break at the very end adds no empty paragraph: "a\n" gives one. Empty markup also
            // gives one, without runs, so the result is never an empty list.
            if (runs.Count > 0 || paragraphs.Count == 0) paragraphs.Add(Paragraph());
            return paragraphs;
        }

        /// <summary>
        /// The runs are copied, since Break clears the shared list afterwards. A paragraph without
        /// text takes the alignment in force when it ends.
        /// </summary>
        private RichParagraph Paragraph() => paragraphStarted
            ? new(paragraphAlignment, [.. runs], paragraphAligned)
            : new(Alignment, [.. runs], alignments.Count > 0);

        private void Flush()
        {
            // Adjacent tags such as "<b><i>" therefore leave no empty runs.
            if (text.Length == 0) return;
            runs.Add(new(text.ToString(), bold > 0, italic > 0, colours.Count > 0 ? colours.Peek() : null, link));
            text.Clear();
        }

        /// <summary>
        /// Null means another tag, while "link=" gives an empty value. One pair of matching quotes
        /// is removed; unmatched quotes stay in the value.
        /// </summary>
        private static string? Value(string tag, string key)
        {
            if (!tag.StartsWith(key, StringComparison.OrdinalIgnoreCase)) return null;
            var value = tag[key.Length..].Trim();
            if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0]) value = value[1..^1];
            return value;
        }

        /// <summary>
        /// A tag's content bypasses the entity step in Parse, so a link is decoded here.
        /// "&amp;amp;" goes last: "&amp;amp;lt;" must become "&amp;lt;", not "&lt;".
        /// </summary>
        private static string Decode(string value) =>
            value.Replace("&lt;", "<", StringComparison.Ordinal).Replace("&gt;", ">", StringComparison.Ordinal).Replace("&amp;", "&", StringComparison.Ordinal);

        private static TextAlignment? AlignmentOf(string value) => value.ToLowerInvariant() switch
        {
            "left" => TextAlignment.Left,
            "center" => TextAlignment.Center,
            "right" => TextAlignment.Right,
            "justified" or "justify" => TextAlignment.Justify,
            _ => null,
        };
    }
}
