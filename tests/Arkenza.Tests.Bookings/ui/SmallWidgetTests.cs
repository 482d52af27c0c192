using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Layout;
using Avalonia.Media;

namespace Arkenza.Tests.Ui;

public sealed class SmallWidgetTests
{
    [Theory]
    [InlineData(10, 15, 30, 307.75, 93, 180)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(23, 59, 59.9, 359.99, 359.99, 354)] // the second hand ticks on whole seconds
    [InlineData(15, 0, 0, 90, 0, 0)]
    public void Clock_hands_point_at_the_time(int hours, int minutes, double seconds, double hour, double minute, double second)
    {
        var (h, m, s) = Clock.Angles(new TimeSpan(hours, minutes, 0) + TimeSpan.FromSeconds(seconds));
        Assert.Equal(hour, h, 1);
        Assert.Equal(minute, m, 1);
        Assert.Equal(second, s, 6);
    }

    [AvaloniaFact]
    public void The_loading_bars_move_and_the_colour_switcher_ignores_unknown_numbers()
    {
        var preloader = new Preloader();
        var spinner = new Border { Width = 24, Height = 24, Background = Brushes.Orange, Classes = { "spin" } };
        var switcher = new ColourSwitcher { Colours = { Color.Parse("#0B6B53"), Color.Parse("#B4531A") } };
        var swatch = new Border { Width = 40, Height = 40, CornerRadius = new CornerRadius(20) };
        swatch.Bind(Border.BackgroundProperty, switcher.GetObservable(ColourSwitcher.BrushProperty));
        var window = UiHarness.Show(new StackPanel
        {
            Spacing = 24,
            Margin = new Thickness(32),
            HorizontalAlignment = HorizontalAlignment.Center,
            Children = { new Clock(), preloader, spinner, swatch },
        });

        double[] Heights() => preloader.Children.Select(b => ((ScaleTransform)b.RenderTransform!).ScaleY).ToArray();
        var start = Heights();
        UiHarness.WaitUntil(() => !Heights().SequenceEqual(start));

        switcher.SetColor(1);
        switcher.SetColor(7);
        Assert.Equal(Color.Parse("#B4531A"), ((ISolidColorBrush)switcher.Brush).Color);
        UiHarness.Save(window, "smallwidgets");
    }
}
