using System.Diagnostics;
using System.Runtime.InteropServices;
using Arkenza.Shell;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Desktop;

/// <summary>
/// The measuring hook of the "probe" setting, for the benchmark. On standard output it writes "probe home" once the
/// signed-in home is drawn with its first loads ended ("probe frame" after the window's first frame, "probe main"
/// once the main scene is drawn); on standard input it takes one command a line and answers with one "probe ..." line:
/// <c>open &lt;button&gt;</c> (as a tap; answers the milliseconds to drawn content and the time spent waiting for
/// the backend), <c>rows &lt;button&gt;</c> (as a tap; answers the milliseconds until the screen's first list is
/// drawn with its rows and no wait panel over it, and the UI thread's own busy time in between), <c>home</c>, <c>wait</c> (a wait panel for a second), <c>heap</c> (managed bytes after a full
/// collection), <c>stall-start</c> and <c>stall-stop</c> (the longest block of the UI thread in between, then a note of
/// each block over 30 ms).
/// Without the setting none of this exists.
/// </summary>
internal sealed class Probe
{
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(15);
    private readonly AppWindow window;
    private readonly AppServices services;
    private readonly Lock output = new();
    private volatile bool watching;
    private double longest;
    private readonly List<string> stalls = [];

    private Probe(AppWindow window, AppServices services)
    {
        this.window = window;
        this.services = services;
    }

    public static void Attach(AppWindow window, AppServices services)
    {
        var probe = new Probe(window, services);
        window.Opened += (_, _) => _ = probe.Report(async () =>
        {
            await probe.Drawn();
            return "frame";
        });
        window.LayoutUpdated += probe.WatchForHome;
        new Thread(probe.ReadCommands) { IsBackground = true, Name = "probe" }.Start();
    }

    private void WatchForHome(object? sender, EventArgs e)
    {
        if (window.CurrentScene is not Menu menu) return;
        window.LayoutUpdated -= WatchForHome;
        _ = Report(async () =>
        {
            await Drawn();
            return "main";
        });
        _ = Report(async () =>
        {
            await menu.Ready;
            await Settled();
            await Drawn();
            return "home";
        });
    }

    private void ReadCommands()
    {
        while (Console.In.ReadLine() is { } line)
        {
            var words = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length == 0) continue;
            var argument = words.Length > 1 ? words[1] : "";
            Dispatcher.UIThread.Post(() => _ = Report(() => Run(words[0], argument)));
        }
    }

    private async Task<string> Run(string command, string argument)
    {
        var menu = window.CurrentScene as Menu;
        switch (command)
        {
            case "open" when menu is not null:
                var busy = services.Backend.Busy;
                var start = Stopwatch.GetTimestamp();
                menu.OnClick(argument);
                await Settled();
                await Drawn();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var waited = (services.Backend.Busy - busy).TotalMilliseconds;
                return FormattableString.Invariant($"opened {argument} {ms:0.0} {waited:0.0} {(menu.CurrentScreen is null ? "home" : "screen")}");
            case "rows" when menu is not null:
                return await FirstRows(menu, argument);
            case "home" when menu is not null:
                menu.GoHome();
                await Drawn();
                return "at-home";
            case "wait" when menu is not null:
                await menu.WhileWaiting(Task.Delay(1000).ContinueWith(_ => 0, TaskScheduler.Default));
                await Drawn();
                return "waited";
            case "heap":
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                return FormattableString.Invariant($"heap {GC.GetTotalMemory(forceFullCollection: true)}");
            case "stall-start":
                longest = 0;
                lock (stalls) stalls.Clear();
                watching = true;
                new Thread(WatchStalls) { IsBackground = true, Name = "probe stalls" }.Start();
                return "stall-started";
            case "stall-stop":
                watching = false;
                lock (stalls) return FormattableString.Invariant($"stall {longest:0.0} {string.Join(' ', stalls)}").TrimEnd();
            default:
                return "unknown " + command;
        }
    }

    /// <summary>
    /// Tap to the first drawn rows. Reading the answers happens off the UI thread, so the UI thread's busy time
    /// over that span is the app's own work with the reading aside; the wall time goes beside it.
    /// </summary>
    private async Task<string> FirstRows(Menu menu, string button)
    {
        var start = Stopwatch.GetTimestamp();
        var cpu = ThreadClock.Now();
        var shown = new TaskCompletionSource<ListLook>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Check(object? sender, EventArgs e)
        {
            if (menu.IsWaiting || menu.CurrentScreen is not { } screen) return;
            var list = screen.GetVisualDescendants().OfType<PagedList>().FirstOrDefault(l => l.IsEffectivelyVisible);
            if (list is { Look: not ListLook.Loading, IsDrawing: false }) shown.TrySetResult(list.Look);
        }
        window.LayoutUpdated += Check;
        ListLook look;
        try
        {
            menu.OnClick(button);
            Check(null, EventArgs.Empty);
            look = await shown.Task.WaitAsync(SettleLimit);
        }
        finally
        {
            window.LayoutUpdated -= Check;
        }
        await Drawn();
        var own = (ThreadClock.Now() - cpu).TotalMilliseconds;
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return FormattableString.Invariant($"rows {button} {ms:0.0} {own:0.0} {look}");
    }

    /// <summary>
    /// Asks the UI thread for a moment every few milliseconds; the longest wait is the longest block. Each wait over
    /// 30 ms is noted as "+start/wait/pauses/g0,g1,g2": milliseconds from the start of watching, of the wait and of
    /// the collector's pauses within it, then the collections of each generation within it (a collection of a
    /// generation counts for the younger ones too), to tell the app's own work from the collector's.
    /// </summary>
    private void WatchStalls()
    {
        var began = Stopwatch.GetTimestamp();
        while (watching)
        {
            var asked = Stopwatch.GetTimestamp();
            var paused = GC.GetTotalPauseDuration();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            Dispatcher.UIThread.Invoke(() => { }, DispatcherPriority.Send);
            var waited = Stopwatch.GetElapsedTime(asked).TotalMilliseconds;
            if (waited > longest) longest = waited;
            if (waited > 30)
            {
                var at = Stopwatch.GetElapsedTime(began, asked).TotalMilliseconds;
                var collector = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                lock (stalls) stalls.Add(FormattableString.Invariant($"+{at:0}/{waited:0}/{collector:0}/{GC.CollectionCount(0) - g0},{GC.CollectionCount(1) - g1},{GC.CollectionCount(2) - g2}"));
            }
            Thread.Sleep(2);
        }
    }

    /// <summary>A list in the window is still making the rows it shows.</summary>
    private bool RowsDrawing() => window.GetVisualDescendants().OfType<PagedList>().Any(l => l.IsDrawing);

    /// <summary>
    /// Until no request is in flight, no list is still making its rows and the UI thread has nothing left above
    /// background work, twice running.
    /// </summary>
    private async Task Settled()
    {
        var limit = Stopwatch.GetTimestamp();
        var quiet = 0;
        while (quiet < 2 && Stopwatch.GetElapsedTime(limit) < SettleLimit)
        {
            await Dispatcher.UIThread.InvokeAsync(() => { }, DispatcherPriority.Background);
            if (services.Backend.InFlight == 0 && !RowsDrawing()) quiet++;
            else
            {
                quiet = 0;
                await Task.Delay(1);
            }
        }
    }

    /// <summary>Completes once a frame with everything laid out so far has gone to the screen.</summary>
    private Task Drawn()
    {
        var drawn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        TopLevel.GetTopLevel(window)!.RequestAnimationFrame(_ => window.RequestAnimationFrame(_ => drawn.TrySetResult()));
        return drawn.Task;
    }

    private async Task Report(Func<Task<string>> work)
    {
        string line;
        try
        {
            line = await work();
        }
        catch (Exception e)
        {
            line = "failed " + e.GetType().Name;
        }
        lock (output)
        {
            Console.Out.WriteLine("probe " + line);
            Console.Out.Flush();
        }
    }
}

/// <summary>The CPU time the calling thread has used, from the system's per-thread clock (zero where there is none).</summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3;

    public static TimeSpan Now()
    {
        if (!OperatingSystem.IsLinux() || clock_gettime(ThreadCpuTime, out var at) != 0) return TimeSpan.Zero;
        return TimeSpan.FromTicks(at.Seconds * TimeSpan.TicksPerSecond + at.Nanoseconds / 100);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Time
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out Time at);
}
