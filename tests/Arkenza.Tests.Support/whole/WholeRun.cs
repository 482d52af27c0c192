using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Microsoft.Extensions.Time.Testing;

namespace Arkenza.Tests.Whole;

/// <summary>
/// What the whole-app sweeps check after every step: nothing thrown past the app, no wait panel left up, and a way
/// home. Exceptions are caught where they would otherwise vanish: the dispatcher and unobserved tasks.
/// </summary>
public sealed class Watch : IDisposable
{
    private readonly List<string> thrown = [];

    public Watch()
    {
        Dispatcher.UIThread.UnhandledException += OnDispatcher;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    public void NothingThrown(string step)
    {
        // Faulted tasks that nobody awaited are only reported when they are collected.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        lock (thrown)
        {
            Assert.True(thrown.Count == 0, $"{step}: {string.Join("\n", thrown)}");
        }
    }

    public void Dispose()
    {
        Dispatcher.UIThread.UnhandledException -= OnDispatcher;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
    }

    private void OnDispatcher(object? sender, DispatcherUnhandledExceptionEventArgs e)
    {
        lock (thrown) thrown.Add("dispatcher: " + e.Exception);
    }

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        // Other test classes run beside these ones: only the app's own tasks count.
        if (!e.Exception.ToString().Contains("Arkenza.", StringComparison.Ordinal)) return;
        lock (thrown) thrown.Add("unobserved task: " + e.Exception);
    }
}

/// <summary>Looks and steps the sweeps share, on a signed-in run of the whole app.</summary>
public static class WholeRun
{
    /// <summary>
    /// How long a silent server is waited for in these runs (the app's own limit is a minute): short, yet long
    /// enough that a busy machine's answers are not taken for silence.
    /// </summary>
    public static readonly TimeSpan ShortSilence = TimeSpan.FromSeconds(1.5);

    public static async Task<ShellRun> Start(string login, string language = "1")
    {
        var run = await ShellRun.Start(login, language, realTable: true);
        // Signed in with the app's own limit: the sign-in is no part of what these runs let down.
        run.Services.Backend.SilenceAfter = ShortSilence;
        // Notices stay until a step clears them, so that what a step said is not confused with the one before.
        run.Menu.Overlay.Time = Clocks.Stopped();
        return run;
    }

    /// <summary>Takes down the notice on show, as its time running out would.</summary>
    public static void ClearNotices(ShellRun run)
    {
        // Past the longest a notice stays.
        ((FakeTimeProvider)run.Menu.Overlay.Time).Advance(TimeSpan.FromMinutes(1));
        Dispatcher.UIThread.RunJobs();
    }

    public static bool Waiting(ShellRun run) =>
        run.Menu.Overlay.IsWaiting || run.Menu.Overlay.IsSmallWaiting
        || Shown<PagedList>(run).Any(l => l.Look == ListLook.Loading);

    /// <summary>
    /// True when the screen told of a failure: a notice, a list in its failed look, or an error text of the app
    /// on screen.
    /// </summary>
    /// <summary>
    /// As <see cref="FailureSaid(ShellRun)"/>, or a notice shown since <paramref name="noticesBefore"/> were: a
    /// notice lasts two seconds, which a busy machine can spend before the wait panel is seen to go.
    /// </summary>
    public static bool FailureSaid(ShellRun run, int noticesBefore) =>
        run.Menu.Overlay.NoticesShown > noticesBefore || FailureSaid(run);

    public static bool FailureSaid(ShellRun run)
    {
        if (run.Menu.NoticeShown is not null) return true;
        if (Shown<PagedList>(run).Any(l => l.Look == ListLook.Failed)) return true;
        var texts = run.Services.Texts;
        var source = texts.Language == "1" ? texts.SpanishTexts : texts.BasqueTexts;
        var errors = source.Where(t => IsErrorKey(t.Key)).Select(t => t.Value).ToHashSet();
        return run.Driver.VisibleTexts().Any(errors.Contains);
    }

    private static bool IsErrorKey(string key) =>
        key.Contains("Error", StringComparison.OrdinalIgnoreCase) || key.Contains("Fail", StringComparison.OrdinalIgnoreCase)
        || key.Contains("Fallo", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Waits for <paramref name="done"/> a few seconds, pumping the dispatcher: a list's look or a decoded picture
    /// may follow the last answer by a moment on a busy machine.
    /// </summary>
    public static async Task Holds(ShellRun run, Func<bool> done, string failure)
    {
        try
        {
            await run.Driver.Until(done, TimeSpan.FromSeconds(5));
        }
        catch (DriverException)
        {
            Assert.Fail(failure);
        }
    }

    /// <summary>Escape, one layer at a time, until the home shows; fails when it never does.</summary>
    public static async Task BackHome(ShellRun run, string step)
    {
        // Home with nothing over it: no pop-up, ring or side menu left on the Back stack.
        bool Home() => run.Menu.AtHome && run.Menu.Back.Count == 0;
        for (var i = 0; i < 8 && !Home(); i++)
            await run.Driver.Press(Key.Escape);
        var focused = run.Driver.Window.FocusManager?.GetFocusedElement() as Control;
        Assert.True(Home(), $"{step}: Escape did not lead home (still open: {run.Menu.Back.Top}, {run.Menu.Back.Count} layer(s); "
            + $"focus on {focused?.GetType().Name ?? "nothing"} {focused?.Name}).");
    }

    public static IEnumerable<T> Shown<T>(ShellRun run) where T : Control =>
        run.Driver.Window.GetVisualDescendants().OfType<T>().Where(c => c.IsEffectivelyVisible);
}
