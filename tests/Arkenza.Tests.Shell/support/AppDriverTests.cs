/*
 * Runs the real app under AppDriver in headless Avalonia and checks what the driver promises its
 * callers: which taps are refused and with what message, how typing and keys land, and when a call
 * counts as settled. Every test starts its own driver and disposes it at the end. Three of them
 * then replace the app's view with the nested Scene, whose handlers write to plain counters and
 * strings. A test awaits a driver call first and reads those values afterwards, so a correct value
 * also shows that the call waited for the handler to run.
 */
using Arkenza.DemoTown;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.Media.Imaging;

namespace Arkenza.Tests.Support;

/// <summary>The driver against the app as it stands, and against a small scene that shows each way a tap can fail.</summary>
public sealed class AppDriverTests
{
    [AvaloniaFact]
    public async Task The_app_opens_on_the_demo_town_and_is_photographed()
    {
        await using var app = await AppDriver.Start();

        Assert.Contains("demo town", app.Window.Title);
        Assert.StartsWith(app.Town!.Home.MainPath, app.Services.User.mainPath);
        var path = app.Screenshot("driver-start");
        // Reading the file back from the returned path shows that the picture was really written,
        // and at the window's full size of 412 by 846.
        using var shot = new Bitmap(path);
        Assert.Equal(412, shot.PixelSize.Width);
        Assert.Equal(846, shot.PixelSize.Height);
    }

    [AvaloniaFact]
    public async Task Taps_reach_only_what_a_person_could_press()
    {
        await using var app = await AppDriver.Start();
        var scene = await Scene.Open(app);

        // One tap that works sets the count to 1, the baseline for the refusals that follow.
        await app.Tap("Open");
        Assert.Equal(1, scene.Pressed);

        // The message has to name the control in the way as well as the reason, hence the check
        // for the quoted name of the Border that lies over the button.
        var covered = await Assert.ThrowsAsync<DriverException>(() => app.Tap("Covered"));
        Assert.Contains("covered", covered.Message);
        Assert.Contains("\"Cover\"", covered.Message);
        Assert.Contains("hidden", (await Assert.ThrowsAsync<DriverException>(() => app.Tap("Hidden"))).Message);
        Assert.Contains("disabled", (await Assert.ThrowsAsync<DriverException>(() => app.Tap("Disabled"))).Message);
        // Row29 exists and is visible in itself, but with rows 40 high it starts at 29 × 40 =
        // 1160, below a window 846 high, so it can only be reached by scrolling.
        Assert.Contains("outside the visible area", (await Assert.ThrowsAsync<DriverException>(() => app.Tap("Row29"))).Message);
        Assert.Contains("No control named", (await Assert.ThrowsAsync<DriverException>(() => app.Tap("Nowhere"))).Message);
        // Covered adds to the same counter as Open, so a refused tap that still got through to it
        // would make this 2.
        Assert.Equal(1, scene.Pressed);
    }

    [AvaloniaFact]
    public async Task Typing_keys_wheel_and_visible_texts_work_like_a_person()
    {
        await using var app = await AppDriver.Start();
        var scene = await Scene.Open(app);

        await app.Type("Query", "Kale Nagusia ñ");
        Assert.Equal("Kale Nagusia ñ", scene.Query.Text);
        // Type replaces what the box held, while TypeMore adds to its end: "Plaza" followed by "
        // 3" gives "Plaza 3".
        await app.Type("Query", "Plaza");
        Assert.Equal("Plaza", scene.Query.Text);
        await app.TypeMore("Query", " 3");
        Assert.Equal("Plaza 3", scene.Query.Text);

        // Press names no control, so Enter must arrive at the box that was typed in last; its
        // KeyDown handler then copies the text to Submitted.
        await app.Press(Key.Enter);
        Assert.Equal("Plaza 3", scene.Submitted);
        // Escape is not handled by a control of the scene but by the layer that Scene.Open pushed
        // on the window's back stack.
        await app.Press(Key.Escape);
        Assert.Equal(1, scene.Escaped);

        var texts = app.VisibleTexts();
        Assert.Contains("Row0", texts);
        Assert.DoesNotContain("Row29", texts);
        Assert.DoesNotContain("Hidden text", texts);
        // Query is the first child of the top panel and the rows come after it in the tree, so its
        // text must have the lower index.
        Assert.True(texts.ToList().IndexOf("Plaza 3") < texts.ToList().IndexOf("Row0"), "texts come in tree order");

        await app.Scroll("Rows", 30);
        Assert.True(app.IsShown("Row29"));
        Assert.DoesNotContain("Row0", app.VisibleTexts());
        app.Screenshot("driver-scene");
    }

    [AvaloniaFact]
    public async Task Settling_waits_for_answers_and_links_are_recorded_not_launched()
    {
        await using var app = await AppDriver.Start();
        // The lag is in place before the button is pressed, so Loaded can only be filled when Tap
        // returns if Tap waited out the 300 ms answer.
        app.Town!.Faults.LagTime = TimeSpan.FromMilliseconds(300);
        app.Town.Faults.Set("Slow", Fault.Lag);
        var scene = await Scene.Open(app);

        await app.Tap("Load");
        Assert.Equal("answered", scene.Loaded);
        Assert.Single(app.Requests.To("Slow"));
        Assert.Equal(0, app.Services.Backend.InFlight);

        await app.Tap("Link");
        Assert.Equal(["http://www.arkenza.eus"], app.OpenedLinks);

        app.Town.Faults.LagTime = TimeSpan.FromSeconds(1);
        await app.Tap("Open");
        // The request is started but not awaited, which keeps it in flight: its lag of 1 s
        // outlasts the 200 ms that Settle is given, so Settle must give up and report one request.
        var late = scene.Backend.Get(app.Services.User.mainPath, "Slow").Text();
        var stuck = await Assert.ThrowsAsync<DriverException>(() => app.Settle(TimeSpan.FromMilliseconds(200)));
        Assert.Contains("1 request(s) still in flight", stuck.Message);
        // Awaited so that the request ends before the driver is disposed.
        await late;
    }

    [AvaloniaFact]
    public async Task The_language_reaches_texts_and_screenshot_folders()
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = "1" });
        Assert.Equal("1", app.Services.User.idioma);
        Assert.Equal("1", app.Services.Preferences.Get("idioma"));
        // Language "1" files pictures under es and "2" under eu; the folder follows the language
        // at the moment of the screenshot, as the change below shows.
        Assert.EndsWith(Path.Combine("screens", "es", "driver-es.png"), app.Screenshot("driver-es"));
        await app.SetLanguage("2");
        Assert.Equal("2", app.Services.Texts.Language);
        Assert.EndsWith(Path.Combine("screens", "eu", "driver-eu.png"), app.Screenshot("driver-eu"));
    }

    [AvaloniaFact]
    public async Task Given_settings_no_demo_town_starts()
    {
        // These settings bring their own mainPath. ShellRun also passes settings, but leaves
        // mainPath unset and relies on a town being there. The .invalid domain is reserved and
        // never resolves, so no real server can be reached.
        var settings = new AppSettings { mainPath = "https://backend.invalid/svc/", mainPathImagenes = "https://backend.invalid/" };
        await using var app = await AppDriver.Start(new DriverOptions { Settings = settings });
        Assert.Null(app.Town);
        Assert.Equal("https://backend.invalid/svc/", app.Services.User.mainPath);
        Assert.DoesNotContain("demo", app.Window.Title);
    }

    /// <summary>Buttons in each state a tap can meet, a text box, a long list and a request that takes its time.</summary>
    private sealed class Scene
    {
        public Scene(AppDriver app)
        {
            Backend = app.Services.Backend;
            Query = new TextBox { Name = "Query" };
            Query.KeyDown += (_, e) => { if (e.Key == Key.Enter) Submitted = Query.Text; };
            var open = new Button { Name = "Open", Content = "Open" };
            open.Click += (_, _) => Pressed++;
            // This button goes into a Grid without rows or columns, where children share one cell
            // and the later one lies on top. The Border added after it has a background, which
            // makes it catch the pointer.
            var covered = new Button { Name = "Covered", Content = "Covered" };
            covered.Click += (_, _) => Pressed++;
            var load = new Button { Name = "Load", Content = "Load" };
            load.Click += async (_, _) =>
            {
                var answer = await Backend.Get(app.Services.User.mainPath, "Slow").With("k", 1).Text();
                // A status failure counts as answered, since it means the server replied. Any
                // other outcome is stored under its own name, so a failing assertion shows what
                // happened instead.
                Loaded = answer.Failure == Failure.Status ? "answered" : answer.Failure.ToString();
            };
            // It has an automation id and no Name, so tapping "Link" also covers the driver's
            // lookup by automation id.
            var link = new Button { Content = "Web" };
            Avalonia.Automation.AutomationProperties.SetAutomationId(link, "Link");
            link.Click += (_, _) => app.Services.Links.Open("www.arkenza.eus");
            var rows = new StackPanel();
            for (var i = 0; i < 30; i++) rows.Children.Add(new TextBlock { Name = "Row" + i, Text = "Row" + i, Height = 40 });
            Root = new DockPanel
            {
                Children =
                {
                    new StackPanel
                    {
                        // Docked to the top, the panel takes only the height it needs, and the
                        // ScrollViewer, as last child, fills the rest. The 30 rows need 1200, so
                        // the list always has something to scroll.
                        [DockPanel.DockProperty] = Dock.Top,
                        Children =
                        {
                            Query, open, load, link,
                            new Button { Name = "Hidden", Content = "Hidden text", IsVisible = false },
                            new Button { Name = "Disabled", Content = "Disabled", IsEnabled = false },
                            new Grid { Children = { covered, new Border { Name = "Cover", Background = Avalonia.Media.Brushes.White, HorizontalAlignment = HorizontalAlignment.Stretch } } },
                        },
                    },
                    new ScrollViewer { Name = "Rows", Content = rows },
                },
            };
        }

        /// <summary>
        /// Needs a started driver. The scene is shown before the layer is pushed, and settling
        /// comes last so that a test's first tap meets a finished layout.
        /// </summary>
        public static async Task<Scene> Open(AppDriver app)
        {
            var scene = new Scene(app);
            app.Window.ShowScene(scene.Root);
            app.Window.Back.Push("layer", () => scene.Escaped++);
            await app.Settle();
            return scene;
        }

        public Backend Backend { get; }

        public Control Root { get; }

        public TextBox Query { get; }

        /// <summary>
        /// Shared by Open and Covered, so a test can tell that a tap went through but not which of
        /// the two took it.
        /// </summary>
        public int Pressed { get; private set; }

        public int Escaped { get; private set; }

        public string? Submitted { get; private set; }

        public string? Loaded { get; private set; }
    }
}
