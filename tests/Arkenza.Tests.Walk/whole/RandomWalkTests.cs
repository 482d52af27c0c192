using System.Diagnostics;
using Arkenza.DemoTown;
using Arkenza.Tests.Shell;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Threading;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Whole;

/// <summary>
/// A seeded walk of taps, keys and Escapes through the whole app for each role, against a town that lags a few
/// milliseconds on every answer. It must throw nothing, leave no wait panel up once the answers are in, and end at a
/// home whose bubbles still open screens. The answers arrive in real time, so a seed fixes the walk's choices, not
/// what they meet: a failure names the seed and the last steps.
/// ARKENZA_WALK_STEPS lengthens the walk, ARKENZA_WALK_SEED moves every seed and ARKENZA_WALK_LAG_MS sets the lag,
/// for a longer hunt by hand.
/// </summary>
public sealed class RandomWalkTests(ITestOutputHelper output)
{
    private static readonly int Steps = Setting("ARKENZA_WALK_STEPS", 4000);

    /// <summary>Buttons the walk leaves alone: leaving the session or the town ends the walk, not the app's fault.</summary>
    private static readonly string[] Avoided = ["bCerrarSesion", "bPopUpPueblos", "bSalir"];

    private static readonly Key[] Keys = [Key.Escape, Key.Escape, Key.Escape, Key.Tab, Key.Enter, Key.Space, Key.Down, Key.Up];

    /// <summary>Each role with its seed; the walks are shared out among the walk projects, to run side by side.</summary>
    public static TheoryData<string, int> Walkers()
    {
        var walkers = new TheoryData<string, int>();
        foreach (var (login, seed) in Shards.Of(typeof(RandomWalkTests).Assembly, [("ane", 1601), ("maite", 1602), ("iker", 1603), ("arraun", 1604), ("invitado", 1605)]))
            walkers.Add(login, seed);
        return walkers;
    }

    [AvaloniaTheory]
    [MemberData(nameof(Walkers))]
    public async Task A_random_walk_ends_at_a_working_home(string login, int seed)
    {
        seed += Setting("ARKENZA_WALK_SEED", 0);
        using var watch = new Watch();
        await using var run = await WholeRun.Start(login, seed % 2 == 0 ? "1" : "2");
        run.Town.Faults.LagTime = TimeSpan.FromMilliseconds(Setting("ARKENZA_WALK_LAG_MS", 4));
        run.Town.Faults.Set("*", Fault.Lag);
        var random = new Random(seed);
        var input = new WalkInput(run.Driver.Window);
        var clock = Stopwatch.StartNew();
        var trail = new Queue<string>();
        // What the walk reached: a walk caught on one screen would prove little.
        var seen = new HashSet<string>();
        var done = new HashSet<string>();
        try
        {
            for (var step = 0; step < Steps; step++)
            {
                var act = Act(run, input, random);
                trail.Enqueue($"{step}: {act}");
                if (trail.Count > 16) trail.Dequeue();
                done.Add(act);
                if (run.Menu.CurrentScreen is { } screen) seen.Add(screen.GetType().Name);
                if (run.Menu.TopPopup is { } popup) seen.Add(popup);
                Dispatcher.UIThread.RunJobs();
                // Now and then the walk waits for the answers, so that it also meets loaded screens; once they
                // are in, no wait panel may stay up.
                if (step % 50 == 49) await Answered(run, $"step {step}");
            }
            await Answered(run, "the walk");
            watch.NothingThrown("the walk");
            Assert.True(seen.Count >= 4, $"The walk saw only {string.Join(", ", seen)}.");
            await WholeRun.BackHome(run, "after the walk");
            var bubble = HomeBubbles(run).FirstOrDefault();
            Assert.NotNull(bubble);
            run.Town.Faults.ClearAll();
            await run.Tap(bubble);
            Assert.True(run.Menu.CurrentScreen is not null || run.Menu.TopPopup is not null, $"{bubble} opened nothing after the walk.");
            watch.NothingThrown("after the walk");
            NoSecretKept(run, login);
        }
        catch (Exception e)
        {
            var picture = "";
            try { picture = "\nThe window as it was: " + run.Driver.Screenshot($"walk-{login}-failed"); }
            catch (Exception) { }
            throw new Xunit.Sdk.XunitException(
                $"Random walk of {login} with seed {seed} failed; last steps: {string.Join(", ", trail)}{picture}\n{e}");
        }
        output.WriteLine($"{login}: {Steps} steps in {clock.Elapsed.TotalSeconds:0.0} s; {seen.Count} screens and pop-ups seen, "
            + $"{done.Count} different taps and keys");
        output.WriteLine("  " + string.Join(", ", seen.Order(StringComparer.Ordinal)));
    }

    /// <summary>Waits for every answer, then for the wait panels to go: one still up with nothing in flight is stuck.</summary>
    private static async Task Answered(ShellRun run, string when)
    {
        await run.Driver.Settle(TimeSpan.FromSeconds(20));
        if (WholeRun.Waiting(run))
            await WholeRun.Holds(run, () => !WholeRun.Waiting(run), $"After {when} a wait panel stayed up with no request in flight.");
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) ? value : fallback;

    private static string Act(ShellRun run, WalkInput input, Random random)
    {
        var window = run.Driver.Window;
        var roll = random.Next(100);
        if (roll < 18)
        {
            var key = Keys[random.Next(Keys.Length)];
            input.Key(key);
            return key.ToString();
        }
        if (roll < 24 && window.FocusManager?.GetFocusedElement() is TextBox)
        {
            input.Text("Kaixo \"ñ\" & <b>% + # \\ 🎉");
            return "typing";
        }
        if (roll is >= 24 and < 30)
        {
            // The wheel somewhere in the window, so that the walk also reaches rows below the fold and further pages.
            var size = window.ClientSize;
            var notches = random.Next(2) == 0 ? -3 : 2;
            input.Wheel(new Point(random.NextDouble() * size.Width, random.NextDouble() * size.Height), notches);
            return notches < 0 ? "wheel down" : "wheel up";
        }
        // Hit-testing reads the window as last drawn: lay out and draw what the last steps changed.
        window.UpdateLayout();
        AvaloniaHeadlessPlatform.ForceRenderTimerTick();
        Dispatcher.UIThread.RunJobs();
        var candidates = new List<Control>();
        Collect(window, candidates);
        // A few draws among the candidates: hit-testing every one of them would cost more than the walk itself.
        for (var draw = 0; draw < 6 && candidates.Count > 0; draw++)
        {
            var control = candidates[random.Next(candidates.Count)];
            if (Centre(window, control) is not { } point) continue;
            input.Tap(point);
            return Avalonia.Automation.AutomationProperties.GetAutomationId(control) ?? control.Name ?? control.GetType().Name;
        }
        input.Key(Key.Escape);
        return "Escape (nothing to tap)";
    }

    /// <summary>
    /// The buttons, boxes and switches a hand could reach, found without entering what is hidden, see-through or
    /// disabled: on a full screen that skips most of the tree.
    /// </summary>
    private static void Collect(Visual visual, List<Control> found)
    {
        foreach (var child in visual.GetVisualChildren())
        {
            if (!child.IsVisible || child.Opacity <= 0) continue;
            if (child is InputElement { IsEnabled: false }) continue;
            if (child is Button or TextBox or ToggleSwitch or CheckBox && child is Control c && !Avoided.Contains(c.Name))
                found.Add(c);
            Collect(child, found);
        }
    }

    /// <summary>The centre of the control when it is on screen and what a tap there would hit.</summary>
    private static Point? Centre(Window window, Control control)
    {
        if (control.TransformToVisual(window) is not { } toWindow) return null;
        var rect = new Rect(control.Bounds.Size).TransformToAABB(toWindow).Intersect(new Rect(window.ClientSize));
        if (rect.Width < 1 || rect.Height < 1) return null;
        var hit = window.InputHitTest(rect.Center) as Visual;
        return hit is not null && (hit == control || control.IsVisualAncestorOf(hit)) ? rect.Center : null;
    }

    /// <summary>Neither the run's log nor any file the app wrote holds the password or the token in the clear.</summary>
    private static void NoSecretKept(ShellRun run, string login)
    {
        var person = run.Town.People.ByLogin(login)!;
        var password = person.Guest ? run.Services.Settings.guestPassword : person.Password;
        string[] secrets = [password, run.User.oAuthToken];
        Assert.All(secrets, s => Assert.True(s.Length >= 6, "a secret too short to look for"));
        foreach (var line in run.Driver.Log)
            Assert.DoesNotContain(secrets, s => line.Contains(s, StringComparison.Ordinal));
        foreach (var file in Directory.EnumerateFiles(run.Driver.DataFolder, "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var secret in secrets)
                Assert.False(Contains(bytes, System.Text.Encoding.UTF8.GetBytes(secret)), $"{Path.GetFileName(file)} holds a secret in the clear.");
        }
    }

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;

    private static IEnumerable<string> HomeBubbles(ShellRun run) =>
        new[] { "bNoticias", "bAgenda", "bAvisos", "bSitios", "bContactos", "bFarmacias" }.Where(run.Shown);
}
