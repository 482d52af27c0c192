/*
 * Lets exceptions go uncaught by four routes and checks what the running app makes of them: a
 * button handler, a job posted to the UI dispatcher, a task left to the garbage collector and a
 * task handed to Forget. Each test starts an app through AppDriver, causes the failure, then reads
 * app.Log and, where a scene is involved, the notice shown there. The exception messages carry a
 * token or password, which must not turn up in the log. IncidentForm and FaultyButton prepare the
 * handler case; Drop and Ours serve the collector case.
 */
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Threading;

namespace Arkenza.Tests.Shell;

/// <summary>
/// An exception no screen caught: the whole app logs it without its message, tells the general notice, and goes on
/// with the form as it was typed.
/// </summary>
public sealed class UnseenFailureTests
{
    /// <summary>
    /// Typed before the failure and compared after it, so a form that was cleared or rebuilt shows
    /// up as a difference.
    /// </summary>
    private const string Subject = "Farola apagada en la plaza";
    private const string Body = "Lleva dos noches sin luz, junto al frontón.";

    /// <summary>
    /// Signs in and walks to the new incident form with both fields filled. The caller owns the
    /// returned driver and disposes it.
    /// </summary>
    private static async Task<AppDriver> IncidentForm(string language)
    {
        var app = await AppDriver.Start(new DriverOptions { Language = language, FailuresExpected = true });
        app.Services.User.m_webServerAddress = "";
        await app.SignIn("ane", "ane2026");
        // The sign-in takes the account's language; the notice is looked at in each.
        await app.SetLanguage(language);
        await app.Tap("bMenu");
        await app.Tap("panelLateralIncidencias");
        await app.Tap("bBerria");
        await app.Type("Gaia", Subject);
        await app.Type("MezuaPanela", Body);
        return app;
    }

    /// <summary>A button put into the form whose handler fails, at once or after an await.</summary>
    private static void FaultyButton(AppDriver app, bool afterAwait, string secret)
    {
        var button = new Button { Name = "bFalla", Content = "falla" };
        // The message holds the user's real token inside a query, so a log line that copied the
        // message would contain both the token and "oauth=".
        var message = "GET https://udala.example/api/EnviarIncidencia?oauth=" + secret + " failed";
        if (afterAwait)
            button.Click += async (_, _) =>
            {
                await Task.Yield();
                throw new InvalidOperationException(message);
            };
        else button.Click += (_, _) => throw new InvalidOperationException(message);
        // The Click lambda above is async void: after the yield its exception no longer comes out
        // of the click but is rethrown on the synchronization context, a different route to the
        // same notice.
        app.Find<StackPanel>("gertaeraIdatzi").Children.Insert(0, button);
    }

    [AvaloniaTheory]
    [InlineData("1", false)]
    [InlineData("2", false)]
    [InlineData("1", true)]
    [InlineData("2", true)]
    public async Task A_handler_that_throws_shows_the_general_notice_keeps_the_form_and_the_app_answers(string language, bool afterAwait)
    {
        await using var app = await IncidentForm(language);
        var token = app.Services.User.oAuthToken;
        // An empty token is contained in every string and a very short one could match by chance,
        // so the log check below needs a token of some length.
        Assert.True(token.Length >= 6);
        FaultyButton(app, afterAwait, token);

        await app.TapFromLoop("bFalla");

        var menu = (Arkenza.Shell.Menu)app.Window.CurrentScene!;
        Assert.Equal(app.Services.Texts[Failures.NoticeKey], menu.NoticeShown);
        // Rules out a notice that shows the bare key because no text was found for it.
        Assert.NotEqual(Failures.NoticeKey, menu.NoticeShown);
        Assert.True(app.IsShown("incidenciaBerria"));
        Assert.Equal(Subject, app.Find<TextBox>("Gaia").Text);
        Assert.Equal(Body, app.Find<TextBox>("MezuaPanela").Text);
        app.Screenshot(afterAwait ? "failure-notice-later" : "failure-notice");

        // One failure gives one log line. It names the exception type and this class, so it tells
        // where the throw happened without its message.
        var logged = Assert.Single(app.Log, l => l.Contains("reached the dispatcher", StringComparison.Ordinal));
        Assert.Contains("System.InvalidOperationException", logged);
        Assert.Contains(nameof(UnseenFailureTests), logged);
        Assert.DoesNotContain(app.Log, l => l.Contains(token, StringComparison.Ordinal) || l.Contains("oauth=", StringComparison.Ordinal));

        // Still answering: the form's own Back works, and another tap opens a screen.
        await app.Tap("bAtras");
        await app.Tap("bAtras");
        Assert.True(app.IsShown("MenuBorobillas"));
        await app.Tap("bMensajeria");
        Assert.True(app.IsShown("panelMensajeria"));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task On_the_login_scene_the_notice_is_told_there_and_what_was_typed_stays(string language)
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = language, FailuresExpected = true });
        await app.Type("inputUsuario", "ane");
        var thrown = new TaskCompletionSource();
        Dispatcher.UIThread.Post(() =>
        {
            // Completed before the throw, which ends the job; awaiting it proves that the job ran,
            // and Settle then lets the failure be handled.
            thrown.SetResult();
            throw new InvalidOperationException("pass=ane2026");
        });
        await thrown.Task;
        await app.Settle();

        var login = (Arkenza.Session.LoginScene)app.Window.CurrentScene!;
        Assert.Equal(app.Services.Texts[Failures.NoticeKey], login.MessageShown);
        Assert.Equal("ane", app.Find<TextBox>("inputUsuario").Text);
        app.Screenshot("failure-notice-login");
        Assert.DoesNotContain(app.Log, l => l.Contains("ane2026", StringComparison.Ordinal));
    }

    [AvaloniaFact]
    public async Task A_faulted_task_nobody_awaited_is_logged_without_its_message_and_observed()
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = "2" });
        const string secret = "oauth=5f0c3a9e77d14b2c";
        var observed = false;
        // Handlers run in the order they were added, so this one, added after the app started,
        // sees the Observed flag as earlier handlers left it.
        EventHandler<UnobservedTaskExceptionEventArgs> check = (_, e) => observed |= e.Observed;
        TaskScheduler.UnobservedTaskException += check;
        try
        {
            Drop(secret);
            // The event is raised only when the dropped task is finalized, and the task may still
            // be running at the first pass, hence up to five collections.
            for (var i = 0; i < 5 && !app.Log.Any(Ours); i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            TaskScheduler.UnobservedTaskException -= check;
        }
        var logged = Assert.Single(app.Log, Ours);
        Assert.DoesNotContain(secret, logged);
        Assert.True(observed);
    }

    /// <summary>
    /// Matches on the exception type too, so a forgotten task of another kind does not count as
    /// this one.
    /// </summary>
    private static bool Ours(string line) =>
        line.Contains("nobody looked", StringComparison.Ordinal) && line.Contains("System.FormatException", StringComparison.Ordinal);

    // Made apart, so that no local keeps the task alive for the collector.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Drop(string secret) => _ = Task.Run(() => throw new FormatException(secret));

    [AvaloniaFact]
    public async Task A_forgotten_task_that_fails_is_logged_and_its_wait_panel_ends()
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = "1" });
        var overlay = new OverlayHost();
        var failing = new TaskCompletionSource();
        var cancelled = new TaskCompletionSource();

        failing.Task.Forget(overlay.ShowWait());
        cancelled.Task.Forget(overlay.ShowWait(small: true));
        Assert.True(overlay.IsWaiting && overlay.IsSmallWaiting);

        failing.SetException(new IOException("token=5f0c3a9e77d14b2c"));
        cancelled.SetCanceled();
        await app.Settle();

        Assert.False(overlay.IsWaiting);
        Assert.False(overlay.IsSmallWaiting);
        // Both tasks ended and both wait looks closed, yet only one line was logged: a cancelled
        // task is not reported as a failure.
        var logged = Assert.Single(app.Log, l => l.Contains("nobody awaited", StringComparison.Ordinal));
        Assert.Contains("System.IO.IOException", logged);
        Assert.DoesNotContain("5f0c3a9e77d14b2c", logged);
    }
}
