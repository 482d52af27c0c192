/*
 * Checks that Links finds web and mail addresses in plain text and that RichText reads the
 * resulting markup back. Links.Find gives the addresses in text order, and Links.TextMeshLink
 * wraps them in link and colour tags while escaping what lies around them. RichText.Parse then
 * splits such markup into paragraphs of styled runs. Some tests chain the two, because text from
 * outside must come through unchanged and without gaining links or formatting of its own.
 */
using System.Diagnostics;
using Arkenza.Wire;
using Avalonia.Media;

namespace Arkenza.Tests.Wire;

public sealed class LinksTests
{
    private static readonly string Long = "https://www.arkenza.eus/es/noticias/" + new string('x', 84); // 120 characters

    public static TheoryData<string, string[]> Texts() => new()
    {
        { "Mira http://arkenza.eus/x y más", ["http://arkenza.eus/x"] },
        { "https://a.eus y también http://b.eus", ["https://a.eus", "http://b.eus"] },
        { "Visita www.arkenza.eus.", ["www.arkenza.eus"] },
        { "Escribe a mailto:udala@arkenza.eus o llama", ["mailto:udala@arkenza.eus"] },
        { "awww.x.eus, swww y correo@www.x.eus no son enlaces", [] },
        { "Sin enlaces, ni HTTP sin barra", [] },
        { "(ver https://es.wikipedia.org/wiki/Arkenza_(villa)) y (http://a.eus/b)", ["https://es.wikipedia.org/wiki/Arkenza_(villa)", "http://a.eus/b"] },
        { "Línea\nhttp://a.eus\notra", ["http://a.eus"] },
        { Long + " fin", [Long] },
        { "¿http://a.eus?", ["http://a.eus"] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_address_is_found_whole(string text, string[] targets) =>
        Assert.Equal(targets, Links.Find(text).Select(l => l.Target));

    [Fact]
    public void Mail_addresses_are_shown_without_their_scheme() =>
        Assert.Equal("udala@arkenza.eus", Links.Find("mailto:udala@arkenza.eus").Single().Shown);

    /// <summary>
    /// The address appears twice in the markup, as the link's target and as its visible text, and
    /// the line break after it stays outside the link.
    /// </summary>
    [Theory]
    [InlineData("Ver http://a.eus ahora", "Ver <link=\"http://a.eus\"><#40A0FF>http://a.eus</color></link> ahora")]
    [InlineData("Fin:\nwww.a.eus\n", "Fin:\n<link=\"www.a.eus\"><#40A0FF>www.a.eus</color></link>\n")]
    [InlineData("a <b> & c", "a &lt;b&gt; &amp; c")]
    public void Markup_wraps_links_once_and_escapes_the_rest(string text, string markup) =>
        Assert.Equal(markup, Links.TextMeshLink(text));

    [Fact]
    public void Each_link_of_a_label_opens_itself_and_plain_text_opens_nothing()
    {
        // The second address runs straight into "<link=", so it must end at the "<", and the
        // imitation tag must come back as plain text with no link.
        var text = "Uno " + Long + " y dos http://b.eus/<link=\"javascript:x\">";
        var runs = RichText.Parse(Links.TextMeshLink(text)).Single().Runs;
        Assert.Equal(text, string.Concat(runs.Select(r => r.Text)));
        Assert.Equal([null, Long, null, "http://b.eus/", null], runs.Select(r => r.Link));
        Assert.Equal(Color.Parse(Links.Colour), runs[1].Colour);
    }

    [Theory]
    [InlineData("www.")]
    [InlineData("http://")]
    [InlineData("(")]
    [InlineData("http://a.eus/))")]
    [InlineData("<link=")]
    public void Hostile_text_takes_linear_time(string piece)
    {
        var text = string.Concat(Enumerable.Repeat(piece, 200_000 / piece.Length));
        var clock = Stopwatch.StartNew();
        RichText.Parse(Links.TextMeshLink(text));
        Links.Find(text.Replace(" ", "", StringComparison.Ordinal));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"took {clock.Elapsed}");
    }
}

/// <summary>
/// Covers the parser alone: which tags it honours, what it leaves as text, and how paragraphs get
/// their alignment.
/// </summary>
public sealed class RichTextTests
{
    [Fact]
    public void Formatting_becomes_runs()
    {
        // A new run starts where the style changes, and nested styles add up: "rojo" is red and
        // still italic, as the colour opens inside the i tag.
        var runs = RichText.Parse("Hola <b>gente</b> <i>y <#FF0000>rojo</color></i><link=\"http://a.eus\">a</link>").Single().Runs;
        Assert.Equal(
            [("Hola ", false, false, (Color?)null, (string?)null), ("gente", true, false, null, null), (" ", false, false, null, null),
             ("y ", false, true, null, null), ("rojo", false, true, Color.FromRgb(255, 0, 0), null), ("a", false, false, null, "http://a.eus")],
            runs.Select(r => (r.Text, r.Bold, r.Italic, r.Colour, r.Link)));
    }

    [Fact]
    public void Alignment_holds_for_its_paragraphs()
    {
        // Both a newline and br start a paragraph. An align tag opened after a paragraph has text
        // does not change it, so "fin firma" stays left.
        var paragraphs = RichText.Parse("<align=center>Título\nsub</align>\ntexto<br>fin <align=\"right\">firma</align>");
        Assert.Equal(
            [(TextAlignment.Center, "Título"), (TextAlignment.Center, "sub"), (TextAlignment.Left, "texto"), (TextAlignment.Left, "fin firma")],
            paragraphs.Select(p => (p.Alignment, p.PlainText)));
    }

    /// <summary>
    /// Escapes are undone once only, so &amp;amp;amp; gives &amp;amp; and not a bare ampersand. A
    /// known tag left open is still removed, but an invalid colour remains text.
    /// </summary>
    [Theory]
    [InlineData("a <foo> b", "a <foo> b")]
    [InlineData("3 < 5 > 2", "3 < 5 > 2")]
    [InlineData("&lt;b&gt; &amp;amp; & sola", "<b> &amp; & sola")]
    [InlineData("<b>sin cerrar", "sin cerrar")]
    [InlineData("<#zzzzzz>x", "<#zzzzzz>x")]
    public void Unknown_tags_and_escapes_are_text(string markup, string text) =>
        Assert.Equal(text, RichText.Parse(markup).Single().PlainText);

    [Fact]
    public void Escaped_outside_text_reads_back_exactly()
    {
        const string outside = "<b>no</b> <link=\"x\">&amp; <#FF0000>";
        var paragraph = RichText.Parse(RichText.Escape(outside)).Single();
        Assert.Equal(outside, paragraph.PlainText);
        // Equal text alone would not show that no tag took effect, so the runs are checked for
        // styles as well.
        Assert.All(paragraph.Runs, r => Assert.False(r.Bold || r.Link is not null || r.Colour is not null));
    }
}
