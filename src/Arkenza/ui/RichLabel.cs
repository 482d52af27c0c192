using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Documents;
using Avalonia.Input;
using Avalonia.Media;
using Avalonia.Media.TextFormatting;

namespace Arkenza.Ui;

/// <summary>
/// A label that shows rich-text markup (read by <see cref="RichText"/>; outside text comes through
/// <see cref="Links.TextMeshLink"/> or <see cref="RichText.Escape"/>, so it stays text). Each paragraph keeps the
/// alignment its markup gives it (the label's own otherwise). Links are underlined; hovering one shows its address
/// and the hand cursor; a tap on a link hands its address to <see cref="OpenLink"/> (the hub's, or the platform's
/// link opener, which decide what may open). A tap on plain text opens nothing. Tab reaches each link in reading
/// order, drawn with a focus ring, and Enter or Space opens it as a tap would.
/// </summary>
public sealed class RichLabel : TextBlock
{
    public static readonly StyledProperty<string?> MarkupProperty =
        AvaloniaProperty.Register<RichLabel, string?>(nameof(Markup));

    private readonly List<(int Start, int End, string Link, List<Run> Runs)> links = [];
    // Where each paragraph starts in the shown text, and the alignment its markup gives it (null: the label's).
    private readonly List<(int Start, TextAlignment? Alignment)> paragraphStarts = [];
    private int hovered = -1;
    private int pressed = -1;
    private int focusedLink = -1;

    static RichLabel()
    {
        MarkupProperty.Changed.AddClassHandler<RichLabel>((label, _) => label.Build());
    }

    public RichLabel()
    {
        TextWrapping = TextWrapping.Wrap;
        // The label draws the ring around the link that has the keyboard, not around itself.
        FocusAdorner = null;
    }

    protected override Type StyleKeyOverride => typeof(TextBlock);

    public string? Markup
    {
        get => GetValue(MarkupProperty);
        set => SetValue(MarkupProperty, value);
    }

    /// <summary>Opens a tapped link, e.g. <c>label.OpenLink = hub.OpenLink</c>; without it, links show but open nothing.</summary>
    public Func<string, bool>? OpenLink { get; set; }

    /// <summary>The addresses of the label's links, in reading order.</summary>
    public IReadOnlyList<string> LinkAddresses => links.Select(l => l.Link).ToList();

    /// <summary>The address of the link under a point of this label, or null over plain text.</summary>
    public string? LinkAt(Point point) => IndexAt(point) is var i and >= 0 ? links[i].Link : null;

    /// <summary>The address of the link that has the keyboard, or null.</summary>
    public string? FocusedLink => IsFocused && focusedLink >= 0 && focusedLink < links.Count ? links[focusedLink].Link : null;

    /// <summary>Where the character at <paramref name="index"/> of <see cref="PlainText"/> is drawn, in the label's own coordinates.</summary>
    public Rect CharacterBounds(int index)
    {
        var rect = TextLayout.HitTestTextPosition(index);
        return rect.Translate(new Vector(Padding.Left + ShiftAt(rect.Center.Y), Padding.Top));
    }

    /// <summary>The alignment the paragraph holding <paramref name="index"/> of <see cref="PlainText"/> is drawn with.</summary>
    public TextAlignment AlignmentAt(int index) => ParagraphAlignment(index) ?? TextAlignment;

    /// <summary>The text shown, paragraphs joined by line breaks.</summary>
    public string PlainText { get; private set; } = "";

    private void Build()
    {
        var paragraphs = RichText.Parse(Markup ?? "");
        links.Clear();
        paragraphStarts.Clear();
        hovered = pressed = focusedLink = -1;
        var inlines = new InlineCollection();
        var plain = new System.Text.StringBuilder();
        foreach (var paragraph in paragraphs)
        {
            if (plain.Length > 0 || inlines.Count > 0)
            {
                inlines.Add(new Run("\n"));
                plain.Append('\n');
            }
            paragraphStarts.Add((plain.Length, paragraph.Aligned ? paragraph.Alignment : null));
            foreach (var span in paragraph.Runs) inlines.Add(Show(span, plain));
        }
        Inlines = inlines;
        PlainText = plain.ToString();
        Focusable = links.Count > 0;
        ToolTip.SetTip(this, null);
        Cursor = null;
    }

    private Run Show(RichRun span, System.Text.StringBuilder plain)
    {
        var offset = plain.Length;
        plain.Append(span.Text);
        var run = new Run(span.Text);
        if (span.Bold) run.FontWeight = FontWeight.Bold;
        if (span.Italic) run.FontStyle = FontStyle.Italic;
        if (span.Link is not null)
        {
            // Links take the theme's link colour whatever colour the markup gives them.
            run.Foreground = this.Brush("Link", Brushes.RoyalBlue);
            run.TextDecorations = Avalonia.Media.TextDecorations.Underline;
            if (links.Count > 0 && links[^1].End == offset && links[^1].Link == span.Link)
            {
                var last = links[^1];
                last.Runs.Add(run);
                links[^1] = (last.Start, offset + span.Text.Length, last.Link, last.Runs);
            }
            else
            {
                links.Add((offset, offset + span.Text.Length, span.Link, [run]));
            }
        }
        else if (span.Colour is { } colour)
        {
            run.Foreground = new SolidColorBrush(colour);
        }
        return run;
    }

    private int IndexAt(Point point)
    {
        if (links.Count == 0 || TextLayout is not { } layout) return -1;
        var inLayout = point - new Point(Padding.Left, Padding.Top);
        var hit = layout.HitTestPoint(inLayout.WithX(inLayout.X - ShiftAt(inLayout.Y)));
        if (!hit.IsInside) return -1;
        var at = hit.TextPosition;
        return links.FindIndex(l => at >= l.Start && at < l.End);
    }

    // ---- Paragraph alignment ----
    // The text is laid out once with the label's alignment; a line of a paragraph that asks for another one is
    // drawn (and hit) that much to the side.

    private TextAlignment? ParagraphAlignment(int index)
    {
        TextAlignment? alignment = null;
        foreach (var (start, aligned) in paragraphStarts)
        {
            if (start > index) break;
            alignment = aligned;
        }
        return alignment;
    }

    private double Shift(TextLine line)
    {
        if (ParagraphAlignment(line.FirstTextSourceIndex) is not { } wanted || wanted == TextAlignment) return 0;
        var width = double.IsFinite(TextLayout.MaxWidth) ? TextLayout.MaxWidth : TextLayout.WidthIncludingTrailingWhitespace;
        var start = wanted switch
        {
            TextAlignment.Center => (width - line.Width) / 2,
            TextAlignment.Right or TextAlignment.End => width - line.Width,
            _ => 0,
        };
        return Math.Max(0, start) - line.Start;
    }

    // The shift of the line at height y of the layout.
    private double ShiftAt(double y)
    {
        var top = 0.0;
        foreach (var line in TextLayout.TextLines)
        {
            if (y < top + line.Height) return Shift(line);
            top += line.Height;
        }
        return 0;
    }

    protected override void RenderTextLayout(DrawingContext context, Point origin)
    {
        if (paragraphStarts.All(p => p.Alignment is null)) base.RenderTextLayout(context, origin);
        else
        {
            var top = origin.Y;
            foreach (var line in TextLayout.TextLines)
            {
                line.Draw(context, new Point(origin.X + Shift(line), top));
                top += line.Height;
            }
        }
        if (FocusedLink is null) return;
        // The ring of the link that has the keyboard, around each of its pieces when it wraps.
        var pen = new Pen(this.Brush("Primary", Brushes.SeaGreen), 2);
        var link = links[focusedLink];
        foreach (var rect in TextLayout.HitTestTextRange(link.Start, link.End - link.Start))
        {
            var drawn = rect.Translate(new Vector(origin.X + ShiftAt(rect.Center.Y), origin.Y)).Inflate(new Thickness(2, 1));
            context.DrawRectangle(null, pen, drawn, 3, 3);
        }
    }

    // ---- The keyboard ----

    protected override void OnGotFocus(FocusChangedEventArgs e)
    {
        base.OnGotFocus(e);
        // Only the keyboard walks the links: a tap opens one by itself and leaves no ring behind.
        if (links.Count == 0 || e.NavigationMethod is not (NavigationMethod.Tab or NavigationMethod.Directional))
        {
            focusedLink = -1;
            return;
        }
        // Tab enters at the first link, Shift+Tab at the last.
        FocusLink(e.KeyModifiers.HasFlag(KeyModifiers.Shift) ? links.Count - 1 : 0);
    }

    protected override void OnLostFocus(FocusChangedEventArgs e)
    {
        base.OnLostFocus(e);
        InvalidateVisual();
    }

    protected override void OnKeyDown(KeyEventArgs e)
    {
        base.OnKeyDown(e);
        if (e.Handled || FocusedLink is not { } link) return;
        if (e.Key == Key.Tab)
        {
            // Tab walks the links; past the last (or before the first) it goes on to the next control.
            var next = focusedLink + (e.KeyModifiers.HasFlag(KeyModifiers.Shift) ? -1 : 1);
            if (next < 0 || next >= links.Count) return;
            FocusLink(next);
            e.Handled = true;
        }
        else if (e.Key is Key.Enter or Key.Space)
        {
            e.Handled = true;
            OpenLink?.Invoke(link);
        }
    }

    private void FocusLink(int index)
    {
        focusedLink = index;
        InvalidateVisual();
        var first = TextLayout.HitTestTextRange(links[index].Start, links[index].End - links[index].Start).FirstOrDefault();
        this.BringIntoView(first.Translate(new Vector(Padding.Left + ShiftAt(first.Center.Y), Padding.Top)).Inflate(8));
    }

    protected override void OnPointerMoved(PointerEventArgs e)
    {
        base.OnPointerMoved(e);
        Hover(IndexAt(e.GetPosition(this)));
    }

    protected override void OnPointerExited(PointerEventArgs e)
    {
        base.OnPointerExited(e);
        Hover(-1);
    }

    protected override void OnPointerPressed(PointerPressedEventArgs e)
    {
        base.OnPointerPressed(e);
        pressed = IndexAt(e.GetPosition(this));
        if (pressed >= 0) e.Handled = true;
    }

    protected override void OnPointerReleased(PointerReleasedEventArgs e)
    {
        base.OnPointerReleased(e);
        var at = IndexAt(e.GetPosition(this));
        var link = at >= 0 && at == pressed ? links[at].Link : null;
        pressed = -1;
        if (link is null) return;
        e.Handled = true;
        OpenLink?.Invoke(link);
    }

    private void Hover(int index)
    {
        if (index == hovered) return;
        if (hovered >= 0 && hovered < links.Count)
            foreach (var run in links[hovered].Runs) run.Foreground = this.Brush("Link", Brushes.RoyalBlue);
        hovered = index;
        if (index >= 0)
            foreach (var run in links[index].Runs) run.Foreground = this.Brush("LinkHover", Brushes.Blue);
        Cursor = index >= 0 ? new Cursor(StandardCursorType.Hand) : null;
        ToolTip.SetTip(this, index >= 0 ? links[index].Link : null);
        ToolTip.SetIsOpen(this, index >= 0);
    }
}
