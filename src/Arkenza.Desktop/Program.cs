using System.Runtime.InteropServices;
using Avalonia;

namespace Arkenza.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.Out.Write(Settings.Help());
            return 0;
        }
        AppSettings settings;
        try
        {
            settings = Settings.Read(args);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IOException)
        {
            Console.Error.WriteLine($"arkenza: the settings cannot be read: {e.Message}");
            return 2;
        }
        if (settings.Problems() is { Count: > 0 } problems)
        {
            Console.Error.WriteLine("arkenza: " + problems[0]);
            return 2;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("arkenza: no display: set DISPLAY to open the window.");
            return 3;
        }

        // Closing the window, Ctrl+C and SIGTERM all end the process at once.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => Environment.Exit(0));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => Environment.Exit(0));

        using var composition = Composition.Start(settings);
        var code = AppBuilder.Configure<App>()
            .UsePlatformDetect()
            .WithInterFont()
            .AfterSetup(b => composition.Attach((App)b.Instance!))
            .StartWithClassicDesktopLifetime(args);
        return code;
    }
}
