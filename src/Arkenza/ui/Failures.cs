using System.Text;
using Avalonia.Threading;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Ui;

/// <summary>
/// Where the failures nobody awaits end up. An exception that reaches the dispatcher is logged and told to the user
/// as the general notice, and the screens stay as they are, typed text included; a faulted task that nobody looked
/// at is logged. The log gets each exception's type and stack, never its message: a message may quote an address
/// with its query, a token or a password.
/// </summary>
public static class Failures
{
    /// <summary>The key of the general notice.</summary>
    public const string NoticeKey = "ErrorGeneral";

    private static readonly Lock Gate = new();
    private static Watcher? current;
    private static Dispatcher? hooked;
    private static bool hookedTasks;

    /// <summary>
    /// Sends the failures to <paramref name="log"/> and tells the user through <paramref name="tell"/> until the
    /// handle is disposed. The newest watch wins (one window at a time); with none, the dispatcher's own
    /// handling applies.
    /// </summary>
    public static IDisposable Watch(ILogger log, Action tell)
    {
        lock (Gate)
        {
            // Each dispatcher is hooked once (headless test sessions make a new one now and then).
            if (hooked != Dispatcher.UIThread)
            {
                hooked = Dispatcher.UIThread;
                hooked.UnhandledException += OnDispatcher;
            }
            if (!hookedTasks)
            {
                TaskScheduler.UnobservedTaskException += OnUnobserved;
                hookedTasks = true;
            }
            return current = new Watcher(log, tell);
        }
    }

    /// <summary>
    /// Lets a started task run on without being awaited: its failure is logged rather than lost, and
    /// <paramref name="wait"/> (a wait panel) ends whatever the outcome.
    /// </summary>
    public static void Forget(this Task task, IDisposable? wait = null) => _ = Observe(task, wait);

    /// <summary>The exception's type and stack, and those of its inner exceptions, without any message.</summary>
    public static string Describe(Exception exception)
    {
        var text = new StringBuilder();
        void Add(Exception e, int depth)
        {
            if (depth > 8) return;
            if (text.Length > 0) text.Append("\n--- inner: ");
            text.Append(e.GetType().FullName);
            if (e.StackTrace is { } stack) text.Append('\n').Append(stack);
            if (e is AggregateException many)
                foreach (var inner in many.InnerExceptions) Add(inner, depth + 1);
            else if (e.InnerException is { } inner) Add(inner, depth + 1);
        }
        Add(exception, 0);
        return text.ToString();
    }

    private static ILogger Log
    {
        get
        {
            lock (Gate) return current?.Log ?? NullLogger.Instance;
        }
    }

    private static async Task Observe(Task task, IDisposable? wait)
    {
        try
        {
            // Only a wait panel needs the UI thread again; a bare log line can be written from anywhere.
            await task.ConfigureAwait(wait is not null);
        }
        catch (OperationCanceledException)
        {
            // A newer load or a closed screen cancelled it: nothing failed.
        }
        catch (Exception e)
        {
            Log.LogError("A task nobody awaited failed: {Exception}", Describe(e));
        }
        finally
        {
            wait?.Dispose();
        }
    }

    private static void OnDispatcher(object? sender, DispatcherUnhandledExceptionEventArgs e)
    {
        Watcher? watcher;
        lock (Gate) watcher = current;
        if (watcher is null) return;
        try
        {
            watcher.Log.LogError("An exception reached the dispatcher: {Exception}", Describe(e.Exception));
            watcher.Tell();
        }
        catch (Exception)
        {
            // Telling of a failure must not fail in turn; the log line, if any, is what is left.
        }
        e.Handled = true;
    }

    private static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Watcher? watcher;
        lock (Gate) watcher = current;
        if (watcher is null) return;
        // Cancellations that nobody awaited are not failures.
        if (!e.Exception.InnerExceptions.All(i => i is OperationCanceledException))
            watcher.Log.LogWarning("A task failed and nobody looked: {Exception}", Describe(e.Exception));
        e.SetObserved();
    }

    private sealed class Watcher(ILogger log, Action tell) : IDisposable
    {
        public ILogger Log { get; } = log;

        public void Tell() => tell();

        public void Dispose()
        {
            lock (Gate)
            {
                if (current == this) current = null;
            }
        }
    }
}
