using System.Diagnostics;
using Avalonia.Threading;

namespace Arkenza.Tests.Support;

/// <summary>
/// The one way the tests wait: for a condition to hold, never for a span of time. Between two looks the headless
/// dispatcher is pumped (on the UI thread), so the app's own work goes on; after the timeout the test fails with
/// what it was waiting for.
/// </summary>
public static class Wait
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    // How long to wait before the next look: 5 ms at first, as the drivers always gave the answers' threads, then
    // less often (at most every 10 ms), so that a long wait does not lay out and draw the window hundreds of times
    // a second beside the other test processes.
    private static TimeSpan Poll(int looks) => TimeSpan.FromMilliseconds(Math.Min(5 + looks, 10));

    /// <summary>
    /// Pumps until <paramref name="done"/> holds. <paramref name="pump"/> replaces the plain run of the dispatcher's
    /// jobs (a harness that also lays out and renders); <paramref name="what"/> names the awaited state on a timeout.
    /// </summary>
    public static Task Until(Func<bool> done, string what, TimeSpan? timeout = null, Action? pump = null) =>
        Until(done, () => what, timeout, pump);

    /// <summary>As above, with the failure's words made when it fails (what is on screen then, what is still pending).</summary>
    public static async Task Until(Func<bool> done, Func<string> what, TimeSpan? timeout = null, Action? pump = null)
    {
        var deadline = Deadline(timeout);
        for (var looks = 0; !Holds(done, pump); looks++)
        {
            Check(deadline, timeout, what);
            await Task.Delay(Poll(looks));
        }
    }

    /// <summary>
    /// Pumps until <paramref name="idle"/> has held for <paramref name="span"/> on end: for a harness whose answers
    /// may hop through the thread pool and start the next request after the count has dropped.
    /// </summary>
    public static Task Calm(Func<bool> idle, TimeSpan span, Func<string> what, TimeSpan? timeout = null, Action? pump = null)
    {
        long? since = null;
        return Until(() =>
        {
            if (!idle()) since = null;
            else since ??= Stopwatch.GetTimestamp();
            return since is { } start && Stopwatch.GetElapsedTime(start) >= span;
        }, what, timeout, pump);
    }

    /// <summary>Waits for <paramref name="work"/> to end, pumping meanwhile, and passes on its failure.</summary>
    public static async Task For(Task work, string what, TimeSpan? timeout = null, Action? pump = null)
    {
        await Until(() => work.IsCompleted, what, timeout, pump);
        await work;
    }

    /// <summary>The same as <see cref="Until"/>, blocking, for harnesses whose steps are not async.</summary>
    public static void Hold(Func<bool> done, string what, TimeSpan? timeout = null, Action? pump = null) =>
        Hold(done, () => what, timeout, pump);

    /// <summary>As above, with the failure's words made when it fails.</summary>
    public static void Hold(Func<bool> done, Func<string> what, TimeSpan? timeout = null, Action? pump = null)
    {
        var deadline = Deadline(timeout);
        for (var looks = 0; !Holds(done, pump); looks++)
        {
            Check(deadline, timeout, what);
            Thread.Sleep(Poll(looks));
        }
    }

    /// <summary>Blocks until <paramref name="work"/> ends, pumping meanwhile, and passes on its failure.</summary>
    public static void HoldFor(Task work, string what, TimeSpan? timeout = null, Action? pump = null)
    {
        Hold(() => work.IsCompleted, what, timeout, pump);
        work.GetAwaiter().GetResult();
    }

    private static long Deadline(TimeSpan? timeout) =>
        Stopwatch.GetTimestamp() + (long)((timeout ?? DefaultTimeout).TotalSeconds * Stopwatch.Frequency);

    private static bool Holds(Func<bool> done, Action? pump)
    {
        if (pump is not null) pump();
        else if (Dispatcher.UIThread.CheckAccess()) Dispatcher.UIThread.RunJobs();
        return done();
    }

    private static void Check(long deadline, TimeSpan? timeout, Func<string> what)
    {
        if (Stopwatch.GetTimestamp() > deadline)
            throw new WaitTimeoutException($"Waited {(timeout ?? DefaultTimeout).TotalSeconds:0.#} s for {what()}; it never came.");
    }
}

public sealed class WaitTimeoutException(string message) : Xunit.Sdk.XunitException(message);
