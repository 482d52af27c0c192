using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;

namespace Arkenza.Tests.Support;

/// <summary>
/// The tests' time. The town and the app live on a Wednesday morning in the middle of a month, whatever the
/// machine's date, so no test meets a midnight or a month's end halfway through; a test reads "today" from the same
/// clock the app was given, never from the machine.
/// </summary>
public static class Clocks
{
    /// <summary>10:00 local time on Wednesday 13 May 2026.</summary>
    public static DateTimeOffset Morning { get; } = Local(new DateTime(2026, 5, 13, 10, 0, 0));

    /// <summary>
    /// A clock that starts at <see cref="Morning"/> and goes on with the machine's, with the machine's timers: for
    /// whole journeys, whose waits are answers and pictures.
    /// </summary>
    public static TimeProvider Running(DateTimeOffset? from = null) => new RunningClock(from ?? Morning);

    /// <summary>
    /// A clock that stands at <paramref name="at"/> (default <see cref="Morning"/>) until the test moves it with
    /// Advance: its delays and timers end only then, so what is timed is tested without waiting.
    /// </summary>
    public static FakeTimeProvider Stopped(DateTimeOffset? at = null)
    {
        var clock = new FakeTimeProvider(at ?? Morning);
        clock.SetLocalTimeZone(TimeZoneInfo.Local);
        return clock;
    }

    /// <summary>A local wall-clock moment of this machine's time zone.</summary>
    public static DateTimeOffset Local(DateTime local) => new(local, TimeZoneInfo.Local.GetUtcOffset(local));

    /// <summary>Today on <paramref name="time"/>, in its own time zone.</summary>
    public static DateOnly Today(this TimeProvider time) => DateOnly.FromDateTime(time.GetLocalNow().DateTime);

    private sealed class RunningClock(DateTimeOffset from) : TimeProvider
    {
        private readonly long started = Stopwatch.GetTimestamp();

        public override DateTimeOffset GetUtcNow() => from.ToUniversalTime() + Stopwatch.GetElapsedTime(started);
    }
}
