using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Documents;
using Avalonia.Input;
using Avalonia.Media;

namespace Arkenza.Ui;

/// <summary>
/// A label that shows rich-text markup (read by <see cref="RichText"/>; outside text comes through
/// <see cref="Links.TextMeshLink"/> or <see cref="RichText.Escape"/>, so it stays text). Links are underlined; hovering one shows its address
/// and the hand cursor; a tap on a link hands its address to <see cref="OpenLink"/> (the hub's, or the platform's
/// link opener, which decide what may open). A tap on plain text opens nothing.
/// </summary>
public sealed class RichLabel : TextBlock
{
    public static readonly StyledProperty<string?> MarkupProperty =
        AvaloniaProperty.Register<RichLabel, string?>(nameof(Markup));

    private readonly List<(int Start, int End, string Link, List<Run> Runs)> links = [];
    private int hovered = -1;
    private int pressed = -1;

    static RichLabel()
    {
        MarkupProperty.Changed.AddClassHandler<RichLabel>((label, _) => label.Build());
    }

    public RichLabel()
    {
        TextWrapping = TextWrapping.Wrap;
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

    /// <summary>The text shown, paragraphs joined by line breaks.</summary>
    public string PlainText { get; private set; } = "";

    private void Build()
    {
        var paragraphs = RichText.Parse(Markup ?? "");
        links.Clear();
        hovered = pressed = -1;
        var inlines = new InlineCollection();
        var plain = new System.Text.StringBuilder();
        foreach (var paragraph in paragraphs)
        {
            if (plain.Length > 0 || inlines.Count > 0)
            {
                inlines.Add(new Run("\n"));
                plain.Append('\n');
            }
            foreach (var span in paragraph.Runs) inlines.Add(Show(span, plain));
        }
        Inlines = inlines;
        PlainText = plain.ToString();
        // One label has one alignment: the first paragraph's, when the markup asks for one.
        if (paragraphs.Count > 0 && paragraphs[0].Alignment != TextAlignment.Left) TextAlignment = paragraphs[0].Alignment;
        ToolTip.SetTip(this, null);
        Cursor = null;
    }

    private Run Show(RichRun span, System.Text.StringBuilder plain)
    {
        var offset = plain.Length;
        plain.Append(span.Text);
        var run = new Run(span.Text);
        if (span.Bold) run.FontWeight = FontWeight.SemiBold;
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
        var hit = layout.HitTestPoint(point - new Point(Padding.Left, Padding.Top));
        if (!hit.IsInside) return -1;
        var at = hit.TextPosition;
        return links.FindIndex(l => at >= l.Start && at < l.End);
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
