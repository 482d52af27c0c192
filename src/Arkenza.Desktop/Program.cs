using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Arkenza.Ui;
using Avalonia;

namespace Arkenza.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 closed, 2 bad settings, 3 no display, 130 Ctrl+C, 143 SIGTERM.</summary>
    [STAThread]
    public static int Main(string[] args)
    {
        NativeHeap.ReturnLargeBlocks();
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.Out.Write(Settings.Help());
            return 0;
        }
        // The settings are read on a worker while this thread, the UI thread to be, loads the toolkit's first types;
        // a bad setting still ends the start before the display is opened.
        var reading = Task.Run(() => Settings.Read(args));
        var builder = AppBuilder.Configure<App>().UsePlatformDetect().With(X11Drawing.Options()).WithInterFont();
        LoadFirstTypes();
        AppSettings settings;
        try
        {
            settings = reading.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IOException)
        {
            return Fail(2, $"the settings cannot be read: {e.Message}");
        }
        if (settings.Problems() is { Count: > 0 } problems) return Fail(2, problems[0]);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return Fail(3, "no display: set DISPLAY to open the window.");

        // Ctrl+C and SIGTERM end the process at once, whatever the window or the demo town is doing.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => Environment.Exit(143));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => Environment.Exit(130));

        // The display is opened first, so a missing one is reported before the demo town starts. With a backend
        // set there is no town to start, and the app's services are made while the display opens.
        Widgets.WarmIcons().Forget();
        var early = settings.mainPath.Length > 0 ? Task.Run(() => Composition.Start(settings)) : null;
        Composition? composition = null;
        int code;
        try
        {
            code = builder
                .AfterSetup(b =>
                {
                    composition = early?.GetAwaiter().GetResult() ?? Composition.Start(settings);
                    composition.Attach((App)b.Instance!);
                })
                .StartWithClassicDesktopLifetime(args);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(2, $"the data folder cannot be used: {e.Message}");
        }
        catch (Exception e) when (composition is null && IsDisplayFailure(e))
        {
            return Fail(3, $"the display cannot be opened: {e.Message}");
        }
        if (composition is null) return code;
        // The window is closed: stop the demo town, but do not let a slow stop keep the process alive.
        if (!Task.Run(composition.Dispose).Wait(TimeSpan.FromSeconds(2)))
            Console.Error.WriteLine("arkenza: the demo town did not stop in time; leaving anyway.");
        return code;
    }

    // The static set-up of the controls every start shows (their properties, class handlers, the automation
    // properties that every bubble sets), run here so that it overlaps the reading of the settings.
    private static void LoadFirstTypes()
    {
        foreach (var type in new[]
        {
            typeof(Avalonia.Automation.AutomationProperties), typeof(Avalonia.Controls.ToolTip), typeof(Avalonia.Controls.Button),
            typeof(Avalonia.Controls.TextBlock), typeof(Avalonia.Controls.ScrollViewer), typeof(Avalonia.Controls.ItemsControl),
            typeof(Avalonia.Controls.ContentControl), typeof(Avalonia.Controls.Border), typeof(Avalonia.Controls.Grid),
            typeof(Avalonia.Controls.Shapes.Path), typeof(Avalonia.Controls.Viewbox), typeof(Avalonia.Controls.Window),
        })
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
    }

    private static int Fail(int code, string message)
    {
        Console.Error.WriteLine("arkenza: " + message);
        return code;
    }

    /// <summary>Avalonia's X11 back end says "XOpenDisplay failed" when DISPLAY names no server.</summary>
    private static bool IsDisplayFailure(Exception e) =>
        e.Message.Contains("display", StringComparison.OrdinalIgnoreCase) || e.InnerException is { } inner && IsDisplayFailure(inner);
}
