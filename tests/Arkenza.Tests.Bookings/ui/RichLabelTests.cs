using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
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
        Assert.Equal("Udala <script>alert(1)</script> & <b>\nbigarrena laranja", label.PlainText);
        var runs = label.Inlines!.OfType<Avalonia.Controls.Documents.Run>().ToList();
        Assert.Equal(FontWeight.SemiBold, runs.Single(r => r.Text == "Udala").FontWeight);
        Assert.Equal(FontStyle.Italic, runs.Single(r => r.Text == "bigarrena").FontStyle);
        Assert.Equal(Color.Parse("#B4531A"), ((ISolidColorBrush)runs.Single(r => r.Text == "laranja").Foreground!).Color);
        Assert.Equal(TextAlignment.Center, label.TextAlignment);
        Assert.Empty(label.LinkAddresses);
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

        Point At(int index)
        {
            var rect = label.TextLayout.HitTestTextPosition(index);
            return label.TranslatePoint(rect.Center, window)!.Value;
        }
        var text = label.PlainText;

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
        Assert.Null(ToolTip.GetTip(label));
    }
}
