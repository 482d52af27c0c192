using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Arkenza.Bench;

/// <summary>The virtual screen, the processes the benchmark runs, and what /proc says of them.</summary>
public static class Machine
{
    public static string Repo { get; } = FindRepo();

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Arkenza.slnx"))) return dir.FullName;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Arkenza.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Run the benchmark from the repository.");
    }

    /// <summary>Runs a command to its end; its output goes to the benchmark's error stream.</summary>
    public static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = Repo, RedirectStandardOutput = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        Console.Error.Write(process.StandardOutput.ReadToEnd());
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} ended with {process.ExitCode}");
    }

    private static readonly ConcurrentBag<Process> Started = [];

    /// <summary>Ends every process the benchmark started that still runs, its screen too.</summary>
    public static void StopAll()
    {
        foreach (var process in Started)
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
        }
    }

    internal static void Track(Process process) => Started.Add(process);

    /// <summary>The full path of a program on PATH, or null where there is none.</summary>
    public static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    /// <summary>The system's load average over 1, 5 and 15 minutes, and its runnable and all threads.</summary>
    public static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    /// <summary>Starts Xvfb on a free display and returns it with its number.</summary>
    public static (Process Xvfb, string Display) StartScreen()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1024x900x24" }) start.ArgumentList.Add(arg);
        var xvfb = Process.Start(start)!;
        Track(xvfb);
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start");
        return (xvfb, ":" + number.Trim());
    }

    /// <summary>
    /// Resident memory of a process in bytes; "RssAnon" gives its anonymous part alone (heaps and the like, no mapped
    /// files), where the app's own growth shows.
    /// </summary>
    public static long Resident(int pid, string field = "VmRSS")
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        throw new InvalidOperationException("no " + field);
    }

    /// <summary>User and system time of a process and all its threads, in seconds.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Fields 14 and 15 of the line (utime, stime), counted after the name: 12 and 13 here.
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The value below which <paramref name="share"/> of the values lie (nearest rank).</summary>
    public static double Percentile(IEnumerable<double> values, double share)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}

/// <summary>A process whose lines are collected as they come; "probe ..." lines can be awaited one by one.</summary>
public sealed class Watched : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly BlockingCollection<string> probes = [];
    private readonly ConcurrentQueue<string> tail = new();

    public Watched(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        Started = Stopwatch.GetTimestamp();
        Process = Process.Start(start)!;
        Machine.Track(Process);
        Process.OutputDataReceived += (_, e) => Take(e.Data);
        Process.ErrorDataReceived += (_, e) => Take(e.Data);
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public long Started { get; }

    public ConcurrentQueue<string> Lines { get; } = new();

    private void Take(string? line)
    {
        if (line is null) return;
        Lines.Enqueue(line);
        tail.Enqueue(line);
        while (tail.Count > 40) tail.TryDequeue(out _);
        if (line.StartsWith("probe ", StringComparison.Ordinal)) probes.Add(line[6..]);
    }

    /// <summary>The next probe line that starts with <paramref name="prefix"/>, and when it came.</summary>
    public (string Line, long At) Next(string prefix)
    {
        var until = Stopwatch.GetTimestamp();
        while (true)
        {
            var left = Limit - Stopwatch.GetElapsedTime(until);
            if (left <= TimeSpan.Zero || !probes.TryTake(out var line, left))
                throw new InvalidOperationException($"no \"probe {prefix}\" within {Limit.TotalSeconds} s; last lines:\n  " + string.Join("\n  ", tail));
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return (line, Stopwatch.GetTimestamp());
            // Every start reports its first frame and its main scene; only a line of another kind is worth a word.
            if (line is not ("frame" or "main")) Console.Error.WriteLine("bench: skipped probe line " + line);
        }
    }

    /// <summary>Sends a command and waits for its answer.</summary>
    public string Ask(string command, string answer)
    {
        Process.StandardInput.WriteLine(command);
        Process.StandardInput.Flush();
        return Next(answer).Line;
    }

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        Process.Dispose();
        probes.Dispose();
    }
}
