using System.Reflection;
using Mapsui.UI.Avalonia;

namespace Arkenza.Tests.Support;

/// <summary>
/// What a map test waits for instead of a span of time: the map keeps its own clock for taps and tiles, which no
/// test clock reaches, so the tests look at its state.
/// </summary>
public static class MapWaits
{
    private static readonly FieldInfo? Tracker = typeof(MapControl).GetField("_tapGestureTracker", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? Waiting = Tracker?.FieldType.GetField("_waitingForDoubleTap", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// True once the last tap has been told apart from a double tap: until then a new tap would be its second half,
    /// which zooms and picks nothing.
    /// </summary>
    public static bool TapDone(MapControl map)
    {
        if (Tracker is null || Waiting is null) throw new InvalidOperationException("The map's tap tracker is not where the tests look for it.");
        return Tracker.GetValue(map) is not { } tracker || Waiting.GetValue(tracker) is not true;
    }

    /// <summary>True when no layer of the map is still fetching: the tiles are in for a picture.</summary>
    public static bool Drawn(MapControl map) => !map.Map.Layers.Any(l => l.Enabled && l.Busy);

    /// <summary>Waits until the last tap on the map is over, so that the next one is a tap of its own.</summary>
    public static Task AfterTap(MapControl map) => Wait.Until(() => TapDone(map), "the map to tell the last tap from a double tap");

    /// <summary>Waits until the map's tiles are in.</summary>
    public static Task Loaded(MapControl map) => Wait.Until(() => Drawn(map),
        () => "the map's tiles to come in; still busy: " + string.Join(", ", map.Map.Layers.Where(l => l.Enabled && l.Busy).Select(l => l.Name)), pump: () =>
        {
            Avalonia.Threading.Dispatcher.UIThread.RunJobs();
            Avalonia.Headless.AvaloniaHeadlessPlatform.ForceRenderTimerTick();
        });
}
