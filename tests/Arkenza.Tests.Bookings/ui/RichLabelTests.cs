/*
 * Checks a label that turns markup into styled text with links: what text and styles result, where
 * each paragraph is drawn, and how links open by tap or key. Positions in PlainText tie the tests
 * together: a word is looked up there, its index gives a drawn rectangle, and the centre of that
 * rectangle, moved to window coordinates, is where the pointer acts. OpenLink is replaced by a
 * delegate that records addresses, so nothing leaves the test and the order of openings can be
 * compared.
 */
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Media;

namespace Arkenza.Tests.Ui;

public sealed class RichLabelTests
{
    [AvaloniaFact]
    public void Outside_text_stays_text_and_markup_takes_effect()
    {
        var label = new RichLabel
        {
            Markup = "<align=center><b>Udala</b> " + RichText.Escape("<script>alert(1)</script> & <b>") + "\n<i>bigarrena</i> <#B4531A>laranja</color>",
        };
        UiHarness.Show(label);
        // The escaped part must come back character for character, its inner <b> included, while
        // the real tags vanish from the plain text.
        Assert.Equal("Udala <script>alert(1)</script> & <b>\nbigarrena laranja", label.PlainText);
        var runs = label.Inlines!.OfType<Avalonia.Controls.Documents.Run>().ToList();
        // Single also checks how the text is split: each styled word has to be a run of its own,
        // without the neighbouring space.
        Assert.Equal(FontWeight.Bold, runs.Single(r => r.Text == "Udala").FontWeight);
        Assert.Equal(FontStyle.Italic, runs.Single(r => r.Text == "bigarrena").FontStyle);
        Assert.Equal(Color.Parse("#B4531A"), ((ISolidColorBrush)runs.Single(r => r.Text == "laranja").Foreground!).Color);
        // The alignment the markup opens holds for both paragraphs, as it is never closed.
        Assert.Equal(TextAlignment.Center, label.AlignmentAt(0));
        Assert.Equal(TextAlignment.Center, label.AlignmentAt(label.PlainText.IndexOf("bigarrena", StringComparison.Ordinal)));
        Assert.Empty(label.LinkAddresses);
        // With no links there is nothing to act on by key, so the label takes no focus.
        Assert.False(label.Focusable);
    }

    /// <summary>
    /// The letters in alignments stand for the paragraphs in order: L left, C centre, R right. The
    /// cases also cover a quoted align value and a link inside a centred paragraph.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("Lehenengo lerroa, arrunta.\n<align=center>Erdian</align>\n<align=right>Eskuinean</align>\nBerriz arrunta.", "LCRL")]
    [InlineData("<align=center>Izenburua erdian</align>\nTestu arrunta ondoren.\n<align=\"right\">Sinadura</align>", "CLR")]
    [InlineData("<align=right>Eskuinean</align>\n<align=left>Ezkerrean, esanda.</align>\n<align=center><link=\"https://arkenza.eus/a\">Esteka erdian</link></align>", "RLC")]
    public void Each_paragraph_keeps_its_own_alignment_and_its_links_are_hit_where_they_are_drawn(string markup, string alignments)
    {
        var opened = new List<string>();
        var label = new RichLabel { Width = 320, Markup = markup, OpenLink = a => { opened.Add(a); return true; } };
        var window = UiHarness.Show(new Border { Padding = new Thickness(20), Child = label, HorizontalAlignment = Avalonia.Layout.HorizontalAlignment.Left, VerticalAlignment = Avalonia.Layout.VerticalAlignment.Top });
        var lines = label.PlainText.Split('\n');
        var at = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            // The first and last characters of the paragraph give the free space on either side
            // within the label's width of 320. This needs paragraphs that are not empty and fit on
            // one line.
            var first = label.CharacterBounds(at);
            var last = label.CharacterBounds(at + lines[i].Length - 1);
            var (left, right) = (first.Left, 320 - last.Right);
            // A paragraph without one takes the label's own alignment, which starts at the left.
            var expected = alignments[i] switch { 'C' => TextAlignment.Center, 'R' => TextAlignment.Right, _ => TextAlignment.Left };
            // Start counts as left here, so a paragraph without a tag and one set to left by its
            // tag both pass.
            Assert.Equal(expected, label.AlignmentAt(at) is TextAlignment.Start ? TextAlignment.Left : label.AlignmentAt(at));
            switch (alignments[i])
            {
                case 'L': Assert.True(left < 1, $"line {i} starts at {left}"); break;
                case 'R': Assert.True(right < 1.5, $"line {i} ends {right} short of the right"); break;
                default: Assert.True(left > 20 && Math.Abs(left - right) < 3, $"line {i}: {left} left, {right} right"); break;
            }
            // One more than the length, to step over the line break that Split removed but
            // PlainText still counts.
            at += lines[i].Length + 1;
        }
        UiHarness.Save(window, "richlabel-aligned-" + alignments);
        // Runs only for the markup with a link. The click lands on the third letter of "Esteka",
        // so it hits only if the link's active area moved with the centred text.
        foreach (var address in label.LinkAddresses)
        {
            var index = label.PlainText.IndexOf("Esteka", StringComparison.Ordinal);
            window.Click(label.TranslatePoint(label.CharacterBounds(index + 2).Center, window)!.Value);
            Assert.Equal([address], opened);
        }
    }

    [AvaloniaFact]
    public void Tab_reaches_every_link_in_reading_order_and_Enter_or_Space_opens_it_as_a_tap_would()
    {
        var opened = new List<string>();
        var before = new Button { Name = "Aurretik", Content = "Aurretik" };
        var after = new Button { Name = "Ondoren", Content = "Ondoren" };
        // The delegate answers true for https addresses only. The tel link is therefore recorded
        // but reported as not opened, and the focus must still stay on it.
        var label = new RichLabel
        {
            OpenLink = address => { opened.Add(address); return address.StartsWith("https://", StringComparison.Ordinal); },
            Markup = "<align=center>Informazioa: <link=\"https://arkenza.eus/agenda\">agenda</link></align>\n"
                + "Deitu <link=\"tel:943000000\">943 000 000</link> edo idatzi <link=\"mailto:udala@arkenza.eus\">udala@arkenza.eus</link>.",
        };
        // Stands between the first button and the label with links, so the first Tab proves that a
        // label without links is passed over.
        var plain = new RichLabel { Markup = "Estekarik gabeko testua." };
        var window = UiHarness.Show(new StackPanel { Margin = new Thickness(16), Spacing = 12, Children = { before, plain, label, after } });
        before.Focus(NavigationMethod.Tab);
        UiHarness.Settle();

        window.Key(Key.Tab);
        Assert.True(label.IsFocused);
        Assert.Equal("https://arkenza.eus/agenda", label.FocusedLink);
        UiHarness.Save(window, "richlabel-focus");
        window.Key(Key.Enter);
        window.Key(Key.Tab);
        Assert.Equal("tel:943000000", label.FocusedLink);
        window.Key(Key.Space);
        window.Key(Key.Tab);
        Assert.Equal("mailto:udala@arkenza.eus", label.FocusedLink);
        window.Key(Key.Tab);
        Assert.True(after.IsFocused);
        // Leaving the label clears its focused link, so no ring stays behind.
        Assert.Null(label.FocusedLink);
        // Back in with Shift+Tab lands on the last link, and Shift+Tab walks back through them.
        window.Key(Key.Tab, RawInputModifiers.Shift);
        Assert.Equal("mailto:udala@arkenza.eus", label.FocusedLink);
        window.Key(Key.Tab, RawInputModifiers.Shift);
        Assert.Equal("tel:943000000", label.FocusedLink);
        window.Key(Key.Enter);
        window.Key(Key.Tab, RawInputModifiers.Shift);
        window.Key(Key.Tab, RawInputModifiers.Shift);
        Assert.True(before.IsFocused);
        // A tap on the label's plain text draws no ring and opens nothing.
        window.Click(label.TranslatePoint(label.CharacterBounds(label.PlainText.IndexOf("Deitu", StringComparison.Ordinal)).Center, window)!.Value);
        Assert.Null(label.FocusedLink);
        // The tel link appears twice, once from Space on the way forward and once from Enter on
        // the way back. The mailto link had the focus but was never activated.
        Assert.Equal(["https://arkenza.eus/agenda", "tel:943000000", "tel:943000000"], opened);
        Assert.False(plain.IsFocused);
    }

    [AvaloniaFact]
    public void A_tap_on_a_link_opens_it_and_a_tap_on_plain_text_opens_nothing()
    {
        var opened = new List<string>();
        var label = new RichLabel
        {
            Margin = new Thickness(16),
            OpenLink = address => { opened.Add(address); return true; },
            Markup = "<b>Neguko azoka</b> " + Links.TextMeshLink("larunbatean, Merkatu plazan. Informazio gehiago: https://arkenza.eus/agenda edo deitu ")
                + "<link=\"tel:943000000\">943 000 000</link>. <i>Sarrera doan.</i>",
        };
        var window = UiHarness.Show(new Border { Classes = { "card" }, Margin = new Thickness(16), Padding = new Thickness(12), VerticalAlignment = Avalonia.Layout.VerticalAlignment.Top, Child = label });

        // Turns an index in the plain text into the window point at the middle of that character,
        // which the clicks and pointer moves below expect.
        Point At(int index)
        {
            var rect = label.TextLayout.HitTestTextPosition(index);
            return label.TranslatePoint(rect.Center, window)!.Value;
        }
        var text = label.PlainText;

        // The first two clicks hit a link found in plain text and one written as a tag; the other
        // two hit plain and italic text and must add nothing.
        window.Click(At(text.IndexOf("arkenza", StringComparison.Ordinal)));
        window.Click(At(text.IndexOf("000 000", StringComparison.Ordinal)));
        window.Click(At(text.IndexOf("Merkatu", StringComparison.Ordinal)));
        window.Click(At(text.IndexOf("doan", StringComparison.Ordinal)));
        Assert.Equal(["https://arkenza.eus/agenda", "tel:943000000"], opened);

        // Hover shows where a link goes.
        window.MouseMove(At(text.IndexOf("arkenza", StringComparison.Ordinal)));
        UiHarness.Settle();
        Assert.Equal("https://arkenza.eus/agenda", ToolTip.GetTip(label));
        UiHarness.Save(window, "richlabel");
        window.MouseMove(At(text.IndexOf("larunbatean", StringComparison.Ordinal)));
        UiHarness.Settle();
        // The label has one tip for its whole area, so it must be cleared when the pointer moves
        // from a link to plain text.
        Assert.Null(ToolTip.GetTip(label));
    }
}
