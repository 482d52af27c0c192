/*
 * Runs the built desktop program as a child process and judges it from outside, by its exit code,
 * its two output streams, its window title and the files it leaves. The refusal tests start it,
 * wait for the end and read the streams. The window tests first start a VirtualDisplay, hand its
 * DISPLAY to the program, wait for the window, and then end the program by a signal or by closing
 * that window. Tests that let it write pass a temporary data folder and delete it afterwards.
 */
using Arkenza.Desktop;

namespace Arkenza.Tests.Desktop;

/// <summary>The built program as a process: its settings, its refusals and how it ends.</summary>
public sealed class ProgramTests
{
    /// <summary>
    /// An upper limit, not a delay: the waits return as soon as the program or xdotool is done.
    /// </summary>
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(30);

    // Long enough for a busy machine, far shorter than any shutdown that waits for connections to drain.
    private static readonly TimeSpan AtOnce = TimeSpan.FromSeconds(3);

    [Fact]
    public void Help_lists_every_setting()
    {
        using var app = DesktopProcess.Start(["--help"]);
        Assert.Equal(0, app.WaitForExit(Start));
        // The trailing space stops a longer name from standing in for a shorter one:
        // "--mainPathImagenes" does not satisfy "--mainPath ".
        foreach (var (name, _) in AppSettings.Described)
            Assert.Contains("--" + name + " ", app.Output);
        // The salt's two forms are both told.
        Assert.Contains("a whole number (lowest byte first), or its four bytes in order, bytes:04 03 02 01", app.Output);
    }

    /// <summary>
    /// The https row is a valid address by itself and is refused because mainPathImagenes must come
    /// with it. In the last row 91 is past the highest latitude, 90.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--mainPaht", "https://x.example/" }, "unknown setting \"--mainPaht\"")]
    [InlineData(new[] { "--dataFolder" }, "--dataFolder needs a value")]
    [InlineData(new[] { "stray" }, "\"stray\" is not a setting")]
    [InlineData(new[] { "--mainPath", "http://town.example/svc/" }, "mainPath must be an https address")]
    [InlineData(new[] { "--mainPath", "https://town.example/svc/" }, "mainPathImagenes must be set")]
    [InlineData(new[] { "--passwordSalt", "salty" }, "passwordSalt must be a whole number")]
    [InlineData(new[] { "--passwordSalt", "bytes:04 03 02" }, "passwordSalt must be a whole number (its lowest byte goes first) or the four bytes in order, such as bytes:04 03 02 01.")]
    [InlineData(new[] { "--position", "91,0" }, "position must be latitude,longitude")]
    public void A_bad_setting_gets_one_line_and_code_2(string[] args, string message)
    {
        using var app = DesktopProcess.Start(args);
        Assert.Equal(2, app.WaitForExit(Start));
        // Empty entries are dropped, so the newline that ends the message does not count as a
        // second line.
        var line = Assert.Single(app.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("arkenza: ", line);
        Assert.Contains(message, line);
        Assert.Empty(app.Output);
    }

    [Fact]
    public void An_unknown_environment_setting_is_refused_too()
    {
        // DesktopProcess.Start removes inherited ARKENZA_ variables before adding this one, so the
        // refusal can only come from it. The message names the setting without the prefix.
        using var app = DesktopProcess.Start([], new Dictionary<string, string> { ["ARKENZA_mainPaht"] = "https://x.example/" });
        Assert.Equal(2, app.WaitForExit(Start));
        Assert.Contains("unknown setting \"mainPaht\"", app.Errors);
    }

    /// <summary>
    /// With null, DISPLAY is not set at all, since DesktopProcess.Start removes it; the other row
    /// names a display that is expected to have no server.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4093")]
    public void A_missing_display_gets_one_line_and_code_3(string? display)
    {
        var data = Directory.CreateTempSubdirectory("arkenza-run-").FullName;
        try
        {
            var environment = display is null ? null : new Dictionary<string, string> { ["DISPLAY"] = display };
            // Declared inside the try, so the process is disposed, and killed if still running,
            // before the finally block deletes its folder.
            using var app = DesktopProcess.Start(["--dataFolder", data], environment);
            Assert.Equal(3, app.WaitForExit(Start));
            var line = Assert.Single(app.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("display", line);
            Assert.False(Directory.Exists(Path.Combine(data, "demo-town")), "the demo town started before the display was known to work");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// A program ended by a signal reports 128 plus its number: 128 + 15 = 143 and 128 + 2 = 130.
    /// Signal 0 marks the row that closes the window instead, which is a normal end with code 0.
    /// </summary>
    [Theory]
    [InlineData("SIGTERM", 15, 143)]
    [InlineData("SIGINT", 2, 130)]
    [InlineData("close", 0, 0)]
    public async Task The_demo_town_answers_and_the_process_ends_at_once(string how, int signal, int code)
    {
        // Outside the try, so the X server outlives the program that draws on it.
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("arkenza-run-").FullName;
        try
        {
            using var app = DesktopProcess.Start(["--dataFolder", data], display.Environment);
            var line = app.WaitForOutput(l => l.Contains("the demo town answers at"), Start);
            var window = display.AppWindow(Start);
            Assert.Contains("demo town", display.Xdotool(Start, "getwindowname", window));

            // The embedded web host is serving, so a slow stop of it would show below.
            using var http = new HttpClient();
            var town = line[(line.IndexOf("http://", StringComparison.Ordinal))..].Trim();
            Assert.StartsWith("http://127.0.0.1:", town);
            using var _ = await http.GetAsync(town, TestContext.Current.CancellationToken);

            // Started before the request to end, so the time xdotool takes to close the window
            // counts towards the limit too.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            if (signal == 0) display.Xdotool(Start, "windowclose", window);
            else app.Signal(signal);
            Assert.Equal(code, app.WaitForExit(AtOnce));
            Assert.True(clock.Elapsed < AtOnce, $"{how} took {clock.Elapsed}");

            // Demo data stays apart from a real backend's.
            Assert.True(File.Exists(Path.Combine(data, "demo-town", "town.json")));
            Assert.True(File.Exists(Path.Combine(data, "demo", "device-id")));
            Assert.False(File.Exists(Path.Combine(data, "device-id")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void With_mainPath_set_no_demo_town_starts()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("arkenza-run-").FullName;
        try
        {
            // The whole set of backend settings is given, because mainPath alone is refused with
            // code 2 before any window opens.
            using var app = DesktopProcess.Start(
            [
                "--dataFolder", data, "--mainPath", "https://127.0.0.1:9/svc/", "--mainPathImagenes", "https://127.0.0.1:9/",
                "--passwordSalt", "7", "--guestUser", "guest", "--guestPassword", "guest", "--guestId", "0",
            ], display.Environment);
            var window = display.AppWindow(Start);
            Assert.DoesNotContain("demo", display.Xdotool(Start, "getwindowname", window));
            app.Signal(15);
            Assert.Equal(143, app.WaitForExit(AtOnce));
            // WaitForExit has also waited for the redirected output to end, so text missing here
            // was never printed.
            Assert.DoesNotContain("demo town", app.Output);
            Assert.False(Directory.Exists(Path.Combine(data, "demo-town")));
            Assert.False(Directory.Exists(Path.Combine(data, "demo")));
            // With a real backend the device id lies directly in the data folder, not under
            // "demo".
            Assert.True(File.Exists(Path.Combine(data, "device-id")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
