using System.Diagnostics;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Threading;
using Mapsui;
using Mapsui.Manipulations;
using Mapsui.UI.Avalonia;

namespace Arkenza.Tests.Support;

/// <summary>
/// Real taps and drags on the map whose outcome does not hang on the machine's pace. The map tells its gestures
/// apart on its own clock, which no test clock reaches: a press is a tap only when released within half a second,
/// a tap soon after another is the second half of a double tap, and a drag that ends fast enough flings the view on
/// after the hand lifts. The hand waits on what the map says it saw, never on a span of time.
/// </summary>
public static class MapHand
{
    // The map takes a press held longer as no tap or a long press, which no screen acts on.
    private static readonly TimeSpan TapWindow = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// Taps the map at <paramref name="at"/>, in the map's own coordinates, and returns once the map has told a
    /// single tap there. A press that a stalled machine held past the map's tap window is pressed again; a quick press
    /// the map took for anything but a tap fails the test.
    /// </summary>
    public static Task Tap(Window window, MapControl map, Point at) =>
        TapInWindow(window, map, map.TranslatePoint(at, window) ?? throw new InvalidOperationException("The map is not in the window."));

    /// <summary>As <see cref="Tap"/>, at a point in the window's coordinates that lies on the map.</summary>
    public static async Task TapInWindow(Window window, MapControl map, Point point)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(Wait.DefaultTimeout.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            // Until the map has told the last tap from a double tap, a new press would be its second half.
            await MapWaits.AfterTap(map);
            GestureType? told = null;
            void Told(object? sender, MapEventArgs e) => told ??= e.GestureType;
            map.MapTapped += Told;
            var held = TimeSpan.Zero;
            try
            {
                window.MouseMove(point);
                var pressed = Stopwatch.GetTimestamp();
                window.MouseDown(point, MouseButton.Left);
                window.MouseUp(point, MouseButton.Left);
                held = Stopwatch.GetElapsedTime(pressed);
            }
            finally
            {
                map.MapTapped -= Told;
            }
            if (told == GestureType.SingleTap) return;
            if (held < TapWindow)
                throw new Xunit.Sdk.XunitException($"The map took a press of {held.TotalMilliseconds:0} ms at ({point.X:0},{point.Y:0}) for {told?.ToString() ?? "no gesture"}, not for a tap.");
            if (Stopwatch.GetTimestamp() > deadline)
                throw new Xunit.Sdk.XunitException($"For {Wait.DefaultTimeout.TotalSeconds:0} s every press on the map was held past its tap window (the last {held.TotalMilliseconds:0} ms).");
        }
    }

    /// <summary>
    /// Drags the map with the left button held from <paramref name="from"/> (the map's own coordinates) by
    /// <paramref name="by"/>, in <paramref name="steps"/> moves. The view follows each move and rests where the hand
    /// lifts: the fling that a fast drag would start, at a speed measured on the map's clock, is held off meanwhile.
    /// </summary>
    public static void Drag(Window window, MapControl map, Point from, Vector by, int steps = 12)
    {
        var start = map.TranslatePoint(from, window) ?? throw new InvalidOperationException("The map is not in the window.");
        var fling = map.UseFling;
        map.UseFling = false;
        try
        {
            window.MouseMove(start);
            window.MouseDown(start, MouseButton.Left);
            for (var i = 1; i <= steps; i++)
            {
                window.MouseMove(start + (by * i / steps), RawInputModifiers.LeftMouseButton);
                Dispatcher.UIThread.RunJobs();
            }
            window.MouseUp(start + by, MouseButton.Left);
        }
        finally
        {
            map.UseFling = fling;
        }
    }
}
