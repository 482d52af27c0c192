using System.Diagnostics;
using System.Text;

namespace Arkenza.Tests.Desktop;

/// <summary>The built desktop program run as a process of its own, with its output collected.</summary>
public sealed class DesktopProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();

    private DesktopProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The program built beside these tests, in the same configuration.</summary>
    public static string Program { get; } = Path.Combine(Repo.Root, "src", "Arkenza.Desktop", "bin",
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug",
        "net10.0", "Arkenza.Desktop.dll");

    public int Id => process.Id;

    public string Output { get { lock (output) return output.ToString(); } }

    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>
    /// Starts the program with <paramref name="args"/>. The environment is this one without DISPLAY and ARKENZA_
    /// variables, plus <paramref name="environment"/>.
    /// </summary>
    public static DesktopProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(Program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("ARKENZA_", StringComparison.Ordinal) || k is "DISPLAY" or "WAYLAND_DISPLAY").ToList())
            start.Environment.Remove(name);
        start.Environment["AVALONIA_TELEMETRY_OPTOUT"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return new DesktopProcess(Process.Start(start)!);
    }

    /// <summary>The exit code, or a failure naming what the program printed when it does not end in time.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            Assert.Fail($"The program did not end within {timeout.TotalSeconds:0.#} s.\n{Output}\n{Errors}");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until a line of the output matches, failing with the output when the program ends first.</summary>
    public string WaitForOutput(Func<string, bool> match, TimeSpan timeout)
    {
        string? Line() => Output.Split('\n').FirstOrDefault(match);
        // The program's output comes on its own threads: nothing of the UI thread is pumped meanwhile.
        Wait.Hold(() => Line() is not null || process.HasExited, () => $"a line of the program's output\n{Output}\n{Errors}", timeout, pump: () => { });
        if (Line() is { } line) return line.TrimEnd('\r');
        Assert.Fail($"The program ended with {process.ExitCode} first.\n{Output}\n{Errors}");
        return "";
    }

    public void Signal(int signal) => Assert.Equal(0, Kill(process.Id, signal));

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

/// <summary>A private X server for tests that need a real window; skips the test when Xvfb or xdotool is missing.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        if (!OperatingSystem.IsLinux() || !OnPath("Xvfb") || !OnPath("xdotool"))
            Assert.Skip("Xvfb and xdotool are needed to open a real window.");
        // Xvfb picks a free display itself and writes its number to the descriptor given.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1024x900x24" }) start.ArgumentList.Add(arg);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        return new VirtualDisplay(server, ":" + number?.Trim());
    }

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["DISPLAY"] = Name };

    /// <summary>Runs xdotool on this display and returns what it printed; <c>--sync</c> searches wait for the window.</summary>
    public string Xdotool(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = Name;
        using var tool = Process.Start(start)!;
        var text = tool.StandardOutput.ReadToEndAsync();
        if (!tool.WaitForExit(timeout))
        {
            tool.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within {timeout.TotalSeconds:0.#} s.");
        }
        return text.GetAwaiter().GetResult().Trim();
    }

    /// <summary>The id of the app's window, once it is mapped.</summary>
    public string AppWindow(TimeSpan timeout) =>
        Xdotool(timeout, "search", "--sync", "--onlyvisible", "--name", "^Arkenza").Split('\n')[0];

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}
