using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Arkenza.Desktop;
using Arkenza.Session;

namespace Arkenza.Bench;

/// <summary>
/// Measures the published app against an empty window of the same toolkit under Xvfb, with the demo town as a
/// process of its own, and prints one "name value" line per figure. Notes go to the error stream.
/// </summary>
public static class Program
{
    /// <summary>One button of every screen the home opens; the place types share one screen.</summary>
    private static readonly string[] Screens =
    [
        "bNoticias", "bRSS", "bAgenda", "bEncuestas", "bForo", "bMensajeria", "bIncidencias", "bRecintos", "bSitios",
        "bRecorridos", "bTiempo", "bAvisos", "bTablon", "bDocumentacion", "bContactos", "bTransporte", "bAgentes",
        "bCenso", "bFarmacias", "bConfiguracion",
    ];

    private static readonly List<(string Name, string Value)> Figures = [];
    private static string display = "";
    private static string appExe = "";
    private static string townExe = "";

    public static async Task<int> Main(string[] args)
    {
        // "--only read,start,laps,first,photos,forum" runs some parts alone, while a figure is being worked on.
        var only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault()?.Split(',') ?? ["read", "start", "laps", "first", "photos", "forum"];
        if (only.Any(part => part != "read") && Machine.OnPath("Xvfb") is null)
        {
            Console.Error.WriteLine("bench: Xvfb is missing: the windows are drawn on its virtual screen (Debian's package xvfb)");
            return 2;
        }
        Note("load average at the start: " + Machine.LoadAverage());
        var work = Path.Combine(Machine.Repo, "artifacts", "bench");
        var app = Path.Combine(work, "app");
        var floor = Path.Combine(work, "floor");
        if (!args.Contains("--no-publish"))
        {
            Note("publishing the app and the floor (ReadyToRun, self-contained)");
            Machine.Run("bash", "scripts/publish.sh", "linux-x64", app);
            Machine.Run("bash", "scripts/publish.sh", "linux-x64", floor, "bench/Arkenza.Floor");
        }
        appExe = Path.Combine(app, "Arkenza.Desktop");
        townExe = Path.Combine(app, "Arkenza.DemoTown");

        if (only.Contains("read")) Reads();

        var (xvfb, screen) = Machine.StartScreen();
        display = screen;
        using var end = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => Machine.StopAll());
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => Machine.StopAll());
        try
        {
            if (only.Contains("start") || only.Contains("laps") || only.Contains("first"))
            {
                var plain = await Towns.Plain();
                var (town, pointing) = Towns.Start(townExe, plain);
                using (town)
                {
                    if (only.Contains("start") || only.Contains("laps"))
                    {
                        var floorResident = Starts(pointing, Path.Combine(floor, "Arkenza.Floor"));
                        if (only.Contains("laps")) Laps(pointing, floorResident);
                    }
                    if (only.Contains("first")) FirstOpenings(pointing);
                }
            }
            if (only.Contains("photos")) Stalls(await Towns.Photos());
            if (only.Contains("forum")) LongList(await Towns.Forum(5000), await Towns.Forum(50));
        }
        finally
        {
            Machine.StopAll();
        }
        Note("load average at the end: " + Machine.LoadAverage());
        foreach (var (name, value) in Figures) Console.WriteLine(name + " " + value);
        return 0;
    }

    private static void Figure(string name, double value, string format = "0.00") =>
        Figures.Add((name, value.ToString(format, CultureInfo.InvariantCulture)));

    private static void Note(string text) => Console.Error.WriteLine("bench: " + text);

    private static void Reads()
    {
        var (app10k, plain10k) = Reading.Time(10_000);
        var (app1k, _) = Reading.Time(1_000);
        Note(FormattableString.Invariant($"news answer read: 10,000 items {app10k:0.0} ms (plain {plain10k:0.0} ms), 1,000 items {app1k:0.0} ms"));
        Figure("read_ratio", app10k / plain10k);
        Figure("read_scaling", app10k / app1k);
    }

    /// <summary>
    /// Five starts of the empty window and five of the app signed in automatically, taken in turns (floor, app, floor,
    /// app, ...) so that a change of load on the machine falls on both alike: the app's median drawn home against the
    /// floor's median first frame. Answers the floor's median resident memory, taken a moment after its first frame.
    /// </summary>
    private static double Starts(List<string> pointing, string floorExe)
    {
        var data = SignedIn("starts");
        var frames = new List<double>();
        var memory = new List<double>();
        var anonymous = new List<double>();
        var homes = new List<double>();
        var appFrames = new List<double>();
        var mains = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            using (var floor = new Watched(floorExe, [], Environment()))
            {
                var (_, at) = floor.Next("frame");
                frames.Add(Stopwatch.GetElapsedTime(floor.Started, at).TotalMilliseconds);
                Thread.Sleep(1500);
                memory.Add(Machine.Resident(floor.Process.Id));
                anonymous.Add(Machine.Resident(floor.Process.Id, "RssAnon"));
            }
            using (var app = App(data, pointing))
            {
                var (_, frame) = app.Next("frame");
                var (_, main) = app.Next("main");
                var (_, at) = app.Next("home");
                appFrames.Add(Stopwatch.GetElapsedTime(app.Started, frame).TotalMilliseconds);
                mains.Add(Stopwatch.GetElapsedTime(app.Started, main).TotalMilliseconds);
                homes.Add(Stopwatch.GetElapsedTime(app.Started, at).TotalMilliseconds);
            }
        }
        var resident = Machine.Median(memory);
        var floorFrame = Machine.Median(frames);
        Note(FormattableString.Invariant($"floor: first frame {Joined(frames)} ms; resident {resident / 1e6:0} MB (anonymous {Machine.Median(anonymous) / 1e6:0} MB)"));
        Note(FormattableString.Invariant($"app: first frame {Joined(appFrames)} ms, main scene drawn {Joined(mains)} ms, drawn home {Joined(homes)} ms; floor {floorFrame:0} ms"));
        Figure("start_ratio", Machine.Median(homes) / floorFrame);
        return resident;
    }

    private static string Joined(IEnumerable<double> values) =>
        string.Join(", ", values.Select(v => v.ToString("0", CultureInfo.InvariantCulture)));

    /// <summary>Every screen, again and again: memory after the first lap, heap growth, the openings, then the idle home.</summary>
    private static void Laps(List<string> pointing, double floorResident)
    {
        using var app = App(SignedIn("laps"), pointing);
        app.Next("home");
        var openings = new Dictionary<string, List<double>>();
        double heapSecond = 0, heapLast = 0;
        for (var lap = 1; lap <= 22; lap++)
        {
            foreach (var button in Screens)
            {
                var words = app.Ask("open " + button, "opened").Split(' ');
                if (words[4] != "screen") Note($"{button} opened no screen");
                if (lap > 1) (openings.TryGetValue(button, out var list) ? list : openings[button] = []).Add(double.Parse(words[2], CultureInfo.InvariantCulture));
                app.Ask("home", "at-home");
            }
            if (lap == 1)
            {
                Thread.Sleep(1000);
                var resident = Machine.Resident(app.Process.Id);
                var anonymous = Machine.Resident(app.Process.Id, "RssAnon");
                Note(FormattableString.Invariant($"app: resident after every screen {resident / 1e6:0} MB (anonymous {anonymous / 1e6:0} MB), floor {floorResident / 1e6:0} MB"));
                Figure("memory_ratio", resident / floorResident);
            }
            if (lap == 2) heapSecond = Heap(app);
            if (lap == 22) heapLast = Heap(app);
        }
        Note(FormattableString.Invariant($"app: managed heap after lap 2 {heapSecond / 1e6:0.0} MB, after lap 22 {heapLast / 1e6:0.0} MB"));
        Figure("memory_growth", heapLast / heapSecond, "0.000");

        var all = openings.Values.SelectMany(v => v).ToList();
        foreach (var (button, times) in openings.OrderByDescending(o => Machine.Percentile(o.Value, 0.95)).Take(6))
            Note(FormattableString.Invariant($"opening {button}: median {Machine.Median(times):0} ms, p95 {Machine.Percentile(times, 0.95):0} ms"));
        Figure("open_ms_p95", Machine.Percentile(all, 0.95), "0");

        app.Ask("open bSitios", "opened");
        app.Ask("wait", "waited");
        app.Ask("home", "at-home");
        Thread.Sleep(3000);
        var before = Machine.CpuSeconds(app.Process.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(10_000);
        var used = Machine.CpuSeconds(app.Process.Id) - before;
        Figure("idle_cpu_percent", 100 * used / clock.Elapsed.TotalSeconds, "0.0");
    }

    /// <summary>
    /// Each door's first opening, in a fresh start of its own, over three rounds of every door: tap to drawn content,
    /// and the longest block of the UI thread in between. The p95 goes across doors and starts.
    /// </summary>
    private static void FirstOpenings(List<string> pointing)
    {
        const int rounds = 3;
        var data = SignedIn("first");
        var times = new Dictionary<string, List<double>>();
        var blocks = new Dictionary<string, List<double>>();
        for (var round = 0; round < rounds; round++)
        {
            // Each round takes the doors in another order, so that no door is always the one after the same other.
            foreach (var button in Screens.Skip(round * 7 % Screens.Length).Concat(Screens.Take(round * 7 % Screens.Length)))
            {
                using var app = App(data, pointing);
                app.Next("home");
                app.Ask("stall-start", "stall-started");
                var words = app.Ask("open " + button, "opened").Split(' ');
                var block = double.Parse(app.Ask("stall-stop", "stall").Split(' ')[1], CultureInfo.InvariantCulture);
                if (words[4] != "screen") Note($"{button} opened no screen");
                (times.TryGetValue(button, out var list) ? list : times[button] = []).Add(double.Parse(words[2], CultureInfo.InvariantCulture));
                (blocks.TryGetValue(button, out var longest) ? longest : blocks[button] = []).Add(block);
            }
        }
        var slowest = times.OrderByDescending(t => Machine.Median(t.Value)).Take(5)
            .Select(t => FormattableString.Invariant($"{t.Key} {Machine.Median(t.Value):0}/{t.Value.Max():0}/{blocks[t.Key].Max():0}"));
        Note($"first openings, the five slowest doors (median/longest ms over {rounds} starts/longest block ms): " + string.Join(", ", slowest));
        Note("first openings, every door (median/longest ms/longest block ms): " + string.Join(", ", Screens.Select(b =>
            FormattableString.Invariant($"{b} {Machine.Median(times[b]):0}/{times[b].Max():0}/{blocks[b].Max():0}"))));
        Figure("first_open_ms_p95", Machine.Percentile(times.Values.SelectMany(v => v), 0.95), "0");
        Figure("first_open_block_ms_max", blocks.Values.SelectMany(v => v).Max(), "0");
    }

    private static double Heap(Watched app) =>
        double.Parse(app.Ask("heap", "heap").Split(' ')[1], CultureInfo.InvariantCulture);

    /// <summary>The longest block of the UI thread while the news list loads its 12-megapixel photos.</summary>
    private static void Stalls(string townFolder)
    {
        var (town, pointing) = Towns.Start(townExe, townFolder);
        using (town)
        {
            using var app = App(SignedIn("photos"), pointing);
            app.Next("home");
            app.Ask("stall-start", "stall-started");
            var opened = app.Ask("open bNoticias", "opened");
            // The pictures arrive and are decoded after the rows are drawn.
            Thread.Sleep(8000);
            var answer = app.Ask("stall-stop", "stall").Split(' ');
            var stall = double.Parse(answer[1], CultureInfo.InvariantCulture);
            Note($"news with 12-megapixel photos: {opened}");
            if (answer.Length > 2) Note("stalls over 30 ms (+at/ms/collector ms/collections g0,g1,g2): " + string.Join(' ', answer[2..]));
            Figure("stall_ms_max", stall, "0");
        }
    }

    /// <summary>
    /// The forum's first drawn rows with many topics against few, the reading aside: the UI thread's busy time from
    /// the tap until its first list is drawn with rows and no wait panel over it (the answers are read elsewhere).
    /// </summary>
    private static void LongList(string manyFolder, string fewFolder)
    {
        double Opening(string folder, string label)
        {
            var (town, pointing) = Towns.Start(townExe, folder);
            using (town)
            {
                using var app = App(SignedIn("forum-" + label), pointing);
                app.Next("home");
                var times = new List<double>();
                for (var i = 0; i < 4; i++)
                {
                    var words = app.Ask("rows bForo", "rows").Split(' ');
                    if (words[4] != "Items") Note($"forum with {label} topics showed {words[4]}, not rows");
                    if (i > 0) times.Add(double.Parse(words[3], CultureInfo.InvariantCulture));
                    Note($"forum with {label} topics: {string.Join(' ', words[2..4])} ms (to drawn rows, of which the UI thread's own work)");
                    app.Ask("home", "at-home");
                }
                return Machine.Median(times);
            }
        }
        var many = Opening(manyFolder, "5000");
        var few = Opening(fewFolder, "50");
        Figure("long_list_ratio", many / few);
    }

    private static Dictionary<string, string> Environment() => new()
    {
        ["DISPLAY"] = display,
        ["AVALONIA_TELEMETRY_OPTOUT"] = "1",
    };

    private static Watched App(string data, List<string> pointing)
    {
        var environment = Environment();
        environment["ARKENZA_probe"] = "true";
        return new Watched(appExe, ["--dataFolder", data, .. pointing], environment);
    }

    /// <summary>A data folder whose stored login signs "ane" in at start, as a second start after a login does.</summary>
    private static string SignedIn(string name)
    {
        var folder = Path.Combine(Machine.Repo, "artifacts", "bench", "data", name);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var store = new SessionStore(new FilePreferences(Path.Combine(folder, "preferences.json")), new ProtectedSecrets(Path.Combine(folder, "keys")));
        store.Store("ane", "ane2026", new UserData { idioma = "1", nombre = "Ane" });
        return folder;
    }
}
