/*
 * Checks the small moving widgets on a headless Avalonia window: the clock's angles by plain
 * arithmetic, the colour switcher by its brush, and the loading bars by what is drawn. The bar
 * tests that measure height go through Drawn, which settles the window, captures a frame and
 * counts coloured rows, with Closer telling bar from background. Because the bars move, those
 * tests poll through UiHarness.WaitUntil instead of reading one frame. The visibility test reads
 * the preloader's Waving flag instead, and gathers reported failures in a Lines log.
 */
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Layout;
using Avalonia.Media;

namespace Arkenza.Tests.Ui;

public sealed class SmallWidgetTests
{
    /// <summary>
    /// At 10:15:30 the hour hand stands at 10×30 + 15×0.5 + 30/120 = 307.75 degrees, the minute
    /// hand at 15×6 + 30×0.1 = 93 and the second hand at 30×6 = 180. Hours wrap at twelve, so 15:00
    /// gives 90.
    /// </summary>
    [Theory]
    [InlineData(10, 15, 30, 307.75, 93, 180)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(23, 59, 59.9, 359.99, 359.99, 354)] // the second hand ticks on whole seconds
    [InlineData(15, 0, 0, 90, 0, 0)]
    public void Clock_hands_point_at_the_time(int hours, int minutes, double seconds, double hour, double minute, double second)
    {
        // The fractional seconds are added separately because this TimeSpan constructor takes
        // whole numbers only.
        var (h, m, s) = Clock.Angles(new TimeSpan(hours, minutes, 0) + TimeSpan.FromSeconds(seconds));
        Assert.Equal(hour, h, 1);
        Assert.Equal(minute, m, 1);
        // Six decimals tell a ticking hand from a sweeping one: 59.9 seconds must give 59×6 = 354,
        // not 359.4.
        Assert.Equal(second, s, 6);
    }

    [AvaloniaFact]
    public void The_loading_bars_move_and_the_colour_switcher_ignores_unknown_numbers()
    {
        var preloader = new Preloader();
        var spinner = new Border { Width = 24, Height = 24, Background = Brushes.Orange, Classes = { "spin" } };
        var switcher = new ColourSwitcher { Colours = { Color.Parse("#0B6B53"), Color.Parse("#B4531A") } };
        var swatch = new Border { Width = 40, Height = 40, CornerRadius = new CornerRadius(20) };
        // The switcher itself is never put in the window, so its brush reaches the picture only
        // through this binding.
        swatch.Bind(Border.BackgroundProperty, switcher.GetObservable(ColourSwitcher.BrushProperty));
        var window = UiHarness.Show(new StackPanel
        {
            Spacing = 24,
            Margin = new Thickness(32),
            HorizontalAlignment = HorizontalAlignment.Center,
            Children = { new Clock(), preloader, spinner, swatch },
        });

        int[] Heights() => Drawn(window, preloader).Select(b => b.Height).ToArray();
        var start = Heights();
        // The start heights come from an earlier frame; one bar differing from them is enough to
        // end the wait.
        UiHarness.WaitUntil(() => !Heights().SequenceEqual(start));

        switcher.SetColor(1);
        // Only two colours exist, so index 7 must leave the brush at the one chosen by index 1.
        switcher.SetColor(7);
        Assert.Equal(Color.Parse("#B4531A"), ((ISolidColorBrush)switcher.Brush).Color);
        UiHarness.Save(window, "smallwidgets");
    }

    [AvaloniaFact]
    public void The_loading_bars_wave_from_a_third_of_their_height_to_all_of_it_about_their_middle()
    {
        var preloader = new Preloader();
        var window = UiHarness.Show(new Border { Padding = new Thickness(16), Child = preloader }, width: 120, height: 80);

        // Each bar is 30 px tall: it rests at a third and, in its turn, grows to all of it, up and down alike.
        var tallest = new int[5];
        // Starting from the largest int lets the first frame replace it, while tallest starts at
        // zero; both then gather extremes over the polled frames.
        var shortest = Enumerable.Repeat(int.MaxValue, 5).ToArray();
        var apart = false;
        UiHarness.WaitUntil(() =>
        {
            var bars = Drawn(window, preloader);
            for (var i = 0; i < bars.Length; i++)
            {
                var (height, above, below) = bars[i];
                // The asserts run inside the polled condition, so a single bad frame fails the
                // test. The range is 10 to 30 with one pixel of rounding either way.
                Assert.InRange(height, 9, 31);
                Assert.InRange(above - below, -1, 1);
                tallest[i] = Math.Max(tallest[i], height);
                shortest[i] = Math.Min(shortest[i], height);
            }
            // More than two different heights within one frame show that the bars are out of step
            // with each other.
            apart |= bars.Select(b => b.Height).Distinct().Count() > 2;
            // The limits stop short of 30 and 10 because the sampled frames may miss the exact
            // peak and rest.
            return apart && tallest.All(h => h >= 26) && shortest.All(h => h <= 12);
        }, milliseconds: 8000);
    }

    [AvaloniaFact]
    public void The_loading_bars_wave_only_while_seen_and_fail_nothing()
    {
        var log = new Lines();
        // Both the watcher's log lines and its callback end up in the same list, which the last
        // assert reads.
        using var watch = Failures.Watch(log, () => log.Add("told"));
        var preloader = new Preloader();
        var panel = new Border { IsVisible = false, Child = preloader };
        var window = UiHarness.Show(new StackPanel { Children = { panel } });
        var host = (StackPanel)window.Content!;

        // Each step, and whether the bars wave after it: hidden wait panels stay in the tree and must not draw.
        (string Step, Action Do, bool Waving)[] steps =
        [
            ("in a window but hidden", () => { }, false),
            ("shown", () => panel.IsVisible = true, true),
            ("the window's content hidden", () => host.IsVisible = false, false),
            ("the window's content shown", () => host.IsVisible = true, true),
            ("taken out of the window", () => host.Children.Remove(panel), false),
            ("put back", () => host.Children.Add(panel), true),
            ("hidden again", () => panel.IsVisible = false, false),
            ("shown and hidden before a frame is drawn", () =>
            {
                panel.IsVisible = true;
                // Running the queued jobs lets the showing take effect before the hiding, without
                // capturing a frame in between.
                Avalonia.Threading.Dispatcher.UIThread.RunJobs();
                panel.IsVisible = false;
            }, false),
            ("shown once more", () => panel.IsVisible = true, true),
        ];
        // The steps build on each other: each starts from the state the one before left, so their
        // order matters.
        foreach (var (step, act, waving) in steps)
        {
            act();
            UiHarness.Settle();
            Assert.True(preloader.Waving == waving, $"{step}: waving {preloader.Waving}");
        }
        // A faulted task that the collector finds is reported by whichever test runs then, so only what this test
        // started counts: a wave's failure would be a task nobody awaited, or reach the dispatcher and be told.
        Assert.DoesNotContain(log, line => !line.StartsWith("A task failed and nobody looked", StringComparison.Ordinal));
    }

    // Each bar's drawn height and the rows left clear above and below it, read down its middle column of the frame.
    private static (int Height, int Above, int Below)[] Drawn(Window window, Preloader preloader)
    {
        UiHarness.Settle();
        using var frame = window.CaptureRenderedFrame()!;
        var size = frame.PixelSize;
        var pixels = new uint[size.Width * size.Height];
        // Pinning keeps the collector from moving the array while the frame is copied to its raw
        // address; the handle is freed even if the copy throws.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            frame.CopyPixels(new PixelRect(size), handle.AddrOfPinnedObject(), pixels.Length * 4, size.Width * 4);
        }
        finally
        {
            handle.Free();
        }
        return preloader.Children.Select(bar =>
        {
            // The bar must be in this window's tree, or the translation is null and Value throws.
            var top = bar.TranslatePoint(new Point(bar.Bounds.Width / 2, 0), window)!.Value;
            int x = (int)top.X, y0 = (int)top.Y, rows = (int)bar.Bounds.Height;
            uint At(int y) => pixels[(y0 + y) * size.Width + x];
            // The middle row is always covered, a row just outside the bar never is.
            var ink = At(rows / 2);
            // Two rows above the bar must still lie inside the frame, so the window needs some
            // margin over the bars.
            var paper = At(-2);
            var inked = Enumerable.Range(0, rows).Where(y => Closer(At(y), ink, paper)).ToArray();
            // With 30 rows inked from 10 to 19 this gives height 10, above 10 and below 30 - 1 -
            // 19 = 10. No inked row counts as wholly clear.
            return inked.Length == 0 ? (0, rows, rows) : (inked.Length, inked[0], rows - 1 - inked[^1]);
        }).ToArray();
    }

    private static bool Closer(uint pixel, uint ink, uint paper)
    {
        // Sums the differences of the three low bytes and leaves out the top one. A tie counts as
        // background, so a bar drawn in the background's own colour has no inked rows.
        static int Distance(uint a, uint b) =>
            Enumerable.Range(0, 3).Sum(c => Math.Abs((int)((a >> (8 * c)) & 0xFF) - (int)((b >> (8 * c)) & 0xFF)));
        return Distance(pixel, ink) < Distance(pixel, paper);
    }

    private sealed class Lines : List<string>, Microsoft.Extensions.Logging.ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

        /// <summary>
        /// Keeps only the formatted text, whatever the level, so the test can filter by how a line
        /// starts.
        /// </summary>
        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Add(formatter(state, exception));
    }
}
