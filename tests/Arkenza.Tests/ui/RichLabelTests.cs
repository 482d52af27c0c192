/*
 * Checks the markup reader on its own and then the label that draws its result. The parsing tests
 * compare plain text, spans and alignment, and put a time limit on malformed input. The window
 * test lays out a real label, turns character positions into screen points, and clicks and hovers
 * there to see which links respond.
 */
using System.Diagnostics;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Media;

namespace Arkenza.Tests.Ui;

public sealed class RichLabelTests
{
    /// <summary>
    /// Expected values list the spans parted by "|", each with its style before a colon: b bold, i
    /// italic, c# a colour with alpha first, L(...) a link. Rejected input stays as typed, such as
    /// a colour of five digits or a closing tag that nothing opened.
    /// </summary>
    [Theory]
    [InlineData("<b>Kaixo</b> herria", "Kaixo herria", "b:Kaixo| herria")]
    [InlineData("<i>Ojo</i>: <b><i>ya</i></b>", "Ojo: ya", "i:Ojo|: |bi:ya")]
    [InlineData("<#B4531A>Obras</color> hoy", "Obras hoy", "c#FFB4531A:Obras| hoy")]
    [InlineData("<color=\"#1F5FA8\">azul</color>", "azul", "c#FF1F5FA8:azul")]
    [InlineData("<script>alert(1)</script>", "<script>alert(1)</script>", "<script>alert(1)</script>")]
    [InlineData("2 < 3 y 5 > 4", "2 < 3 y 5 > 4", "2 < 3 y 5 > 4")]
    [InlineData("</b>suelto<b", "</b>suelto<b", "</b>suelto<b")]
    [InlineData("<<b>x</b>", "<x", "<|b:x")]
    [InlineData("<#12345>no", "<#12345>no", "<#12345>no")]
    [InlineData("línea<br>otra", "línea\notra", "línea\notra")]
    [InlineData("Ver <link=\"https://arkenza.eus/a b\"><#40A0FF>la web </color></link>ya", "Ver la web ya", "Ver |L(https://arkenza.eus/a b):la web|c#FF40A0FF: |ya")]
    public void Markup_becomes_spans_and_anything_else_stays_text(string markup, string plain, string expected)
    {
        var document = RichText.Parse(markup);
        Assert.Equal(plain, document.PlainText);
        // A link's colour is left out of the notation. In the last case "la web " is coloured
        // throughout, yet shows as L(...):la web followed by c#FF40A0FF and a space, because the
        // trailing space is cut from the link but keeps its colour.
        var shown = string.Join("|", document.Spans.Select(s =>
            (s.Link is not null ? $"L({s.Link}):" : "") + (s.Bold ? "b" : "") + (s.Italic ? "i" : "")
            + (s.Colour is { } c && s.Link is null ? $"c#{c.ToUInt32():X8}" : "") + (s.Bold || s.Italic || s.Colour is not null && s.Link is null ? ":" : "") + s.Text));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Alignment_is_read_and_hostile_text_parses_in_linear_time()
    {
        Assert.Equal(TextAlignment.Center, RichText.Parse("<align=\"center\">Udala</align>").Alignment);
        Assert.Null(RichText.Parse("<align=sideways>x").Alignment);

        // About 600,000 characters with 320,000 opening brackets and a single ">" at the very end.
        // A parser that searched ahead for the close from every bracket would take quadratic time
        // and miss the one second limit.
        var hostile = string.Concat(Enumerable.Repeat("<b<i<link=", 40_000)) + string.Concat(Enumerable.Repeat("<", 200_000)) + ">";
        var clock = Stopwatch.StartNew();
        var document = RichText.Parse(hostile);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");
        // Nothing in the input forms a valid tag, so every character must survive as text.
        Assert.Equal(hostile, document.PlainText);
    }

    [AvaloniaFact]
    public void A_tap_on_a_link_opens_it_and_a_tap_on_plain_text_opens_nothing()
    {
        var opened = new List<string>();
        var label = new RichLabel
        {
            Margin = new Thickness(16),
            OpenLink = address => { opened.Add(address); return true; },
            Markup = "<b>Neguko azoka</b> larunbatean, Merkatu plazan. Informazio gehiago: "
                + "<link=\"https://arkenza.eus/agenda \"><#40A0FF>https://arkenza.eus/agenda </color></link>edo deitu "
                + "<link=\"tel:943000000\">943 000 000</link>. <i>Sarrera doan.</i>",
        };
        var window = UiHarness.Show(new Border { Classes = { "card" }, Margin = new Thickness(16), Padding = new Thickness(4), Child = label });

        // Gives the window point at the middle of a character. The layout's rectangle is relative
        // to the label, so it is translated past the margins and padding; this needs the label to
        // be in the shown window already.
        Point At(int index)
        {
            var rect = label.TextLayout.HitTestTextPosition(index);
            return label.TranslatePoint(rect.Center, window)!.Value;
        }
        // Positions count in the plain text, not the markup: "Neguko" starts at 0 here but at 3 in
        // the markup, after the bold tag.
        var text = RichText.Parse(label.Markup).PlainText;

        window.Click(At(text.IndexOf("arkenza", StringComparison.Ordinal)));
        window.Click(At(text.IndexOf("000 000", StringComparison.Ordinal)));
        window.Click(At(text.IndexOf("Merkatu", StringComparison.Ordinal)));
        window.Click(At(text.IndexOf("doan", StringComparison.Ordinal)));
        // Only the first two clicks hit links, in this order. The first address was written with a
        // trailing space and must arrive without it.
        Assert.Equal(["https://arkenza.eus/agenda", "tel:943000000"], opened);

        // Hover shows where a link goes.
        window.MouseMove(At(text.IndexOf("arkenza", StringComparison.Ordinal)));
        UiHarness.Settle();
        Assert.Equal("https://arkenza.eus/agenda", ToolTip.GetTip(label));
        UiHarness.Save(window, "richlabel");
        // Moving on to plain text must clear the tip, or it would go on naming a link no longer
        // under the pointer.
        window.MouseMove(At(text.IndexOf("larunbatean", StringComparison.Ordinal)));
        UiHarness.Settle();
        Assert.Null(ToolTip.GetTip(label));
    }
}
