// AppDriver: the whole app, headless, with real rendering, driven as a person would drive it.
//
//   [AvaloniaFact]
//   public async Task Guest_opens_the_news()
//   {
//       await using var app = await AppDriver.Start();             // demo town in memory, Basque ("2")
//       await app.Tap("bInvitado");                                 // real pointer input at the control's centre
//       await app.Type("inputUsuario", "ane@example.org");          // focus by a tap, replace the text, type it
//       await app.Press(Key.Enter);                                 // Escape, Enter, Tab, ... to the focused control
//       await app.Scroll("listaNoticias", 3);                       // wheel notches; positive scrolls down
//       Assert.Contains("Albisteak", app.VisibleTexts());           // texts on screen, in tree order
//       Assert.Single(app.Requests.To("LoginAppBateratua"));        // what the demo town received
//       Assert.Equal(["https://example.org/"], app.OpenedLinks);    // links the app opened (nothing is launched)
//       app.Screenshot("news");                                     // artifacts/screens/eu/news.png
//   }
//
// Start(new DriverOptions { ... }):
//   Language      "1" Spanish, "2" Basque (default); also stored as the "idioma" preference before the window opens.
//   Settings      any AppSettings: with mainPath set no demo town starts and the app talks only to that address;
//                 without picturesFolder the photo pickers open at an empty "Pictures" folder of the run.
//   TownOptions   options of the demo town (default: in memory; DataFolder set keeps its state in that folder).
//   BeforeStart   runs on the data folder before anything reads it (a damaged store, a folder whose writes fail).
//   Prepare       runs on the services before the window is made (seed preferences, swap Pickers, ...) and may
//                 return replaced services (`s => s with { Pickers = ... }`).
//   AnsweredFirst start-up's version check and stored login are sent and answered before the window is made, as
//                 when the desktop's display opens slowly.
//   Size          the window's client size (default 412 × 846); (360, 600) is the smallest the app allows.
//   Time          the clock of the town and the app (default Clocks.Running(): a fixed morning that goes on).
//
// Members:
//   Town, Requests, Services, Window, DataFolder, OpenedLinks, Log (formatted log lines of the run)
//   Tap(name), TapAt(name, point), Drag(name, dx, dy), Type(name, text), TypeMore(name, text), Press(key, modifiers),
//   TabTo(name) (Tab until that control has the focus), Scroll(name, notches)
//   Find<T>(name), TryFind<T>(name), IsShown(name), VisibleTexts(), SetLanguage(code)
//   SignIn(login, pass, before)  types the credentials on the login screen, taps "bEntrar" and waits for a main scene
//                    other than `before` to be ready; NextScene(before) only waits (after a logout, a town switch).
//   Settle(timeout)  pumps the dispatcher until no request is in flight, no job is queued and no pager slides (every action
//                    above settles by itself); fails with what is still pending after the timeout (default 10 s).
//   Screenshot(name) renders the window and saves artifacts/screens/<es|eu>/<name>.png; returns the path.
//
// A name is a control's Name or its AutomationProperties.AutomationId. Tap fails with a clear message when the
// control is missing, hidden, scrolled out of view, disabled or covered (naming what is on top).
using System.Collections.Concurrent;
using Arkenza.DemoTown;
using Arkenza.Desktop;
using Arkenza.Shell;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Controls.Presenters;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Mapsui.UI.Avalonia;
using Microsoft.Extensions.Logging;

namespace Arkenza.Tests.Support;

public sealed record DriverOptions
{
    public string Language { get; init; } = "2";
    public AppSettings? Settings { get; init; }
    public TownOptions TownOptions { get; init; } = new();
    public Func<AppServices, AppServices>? Prepare { get; init; }
    public Action<string>? BeforeStart { get; init; }
    public (double Width, double Height)? Size { get; init; }
    public bool AnsweredFirst { get; init; }

    /// <summary>The clock of the town and the app: by default one running from <see cref="Clocks.Morning"/>.</summary>
    public TimeProvider? Time { get; init; }

    /// <summary>
    /// The app tells of an exception that reaches the dispatcher and goes on; unless a test means to cause one,
    /// the driver fails on it as it would have failed had the exception come through.
    /// </summary>
    public bool FailuresExpected { get; init; }
}

public sealed class AppDriver : IAsyncDisposable
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    private readonly ConcurrentQueue<string> links = new();
    private readonly MemoryLog log = new();
    private readonly string dataFolder;
    private bool disposed;

    private readonly bool failuresExpected;

    private AppDriver(string dataFolder, Town? town, bool failuresExpected)
    {
        this.dataFolder = dataFolder;
        Town = town;
        this.failuresExpected = failuresExpected;
    }

    /// <summary>The demo town the app talks to; null when the driver was given settings of its own.</summary>
    public Town? Town { get; }

    /// <summary>What the demo town received.</summary>
    public RequestLog Requests => Town?.Requests ?? throw new InvalidOperationException("This run has no demo town.");

    public AppServices Services { get; private set; } = null!;

    public AppWindow Window { get; private set; } = null!;

    /// <summary>The app's data folder for this run, removed when the driver is disposed.</summary>
    public string DataFolder => dataFolder;

    /// <summary>Addresses the app opened, as the opener got them.</summary>
    public IReadOnlyList<string> OpenedLinks => links.ToArray();

    /// <summary>Every log line of the run, "Level Category: message".</summary>
    public IReadOnlyList<string> Log => log.Lines;

    public static async Task<AppDriver> Start(DriverOptions? options = null)
    {
        options ??= new DriverOptions();
        Dispatcher.UIThread.VerifyAccess();
        var folder = Directory.CreateTempSubdirectory("arkenza-app-").FullName;
        var settings = options.Settings ?? new AppSettings();
        var time = options.Time ?? Clocks.Running();
        Town? town = null;
        if (settings.mainPath.Length == 0)
        {
            town = await Town.Start(options.TownOptions with { Time = time }, Features.All());
            Composition.UseDemoTown(settings, town);
        }
        // The photo pickers browse a folder of the run, never the machine's own pictures.
        if (settings.picturesFolder.Length == 0) settings.picturesFolder = Directory.CreateDirectory(Path.Combine(folder, "Pictures")).FullName;
        options.BeforeStart?.Invoke(folder);
        var driver = new AppDriver(folder, town, options.FailuresExpected);
        var logs = LoggerFactory.Create(b => b.AddProvider(driver.log).SetMinimumLevel(LogLevel.Debug));
        var services = Composition.Build(settings, folder, logs, town is null ? null : "demo town", () => driver.Window, driver.Record) with { Time = time };
        services.Preferences.Set("idioma", options.Language);
        services.User.idioma = options.Language;
        services.Texts.Apply(options.Language);
        if (options.Prepare is not null) services = options.Prepare(services);
        driver.Services = services;
        ((App)Application.Current!).Bind(services.Texts);
        var starting = Startup.Begin(services);
        if (options.AnsweredFirst) await starting.Answered;
        driver.Window = Startup.CreateWindow(starting);
        if (options.Size is { } size) (driver.Window.Width, driver.Window.Height) = size;
        driver.Window.Show();
        await driver.Settle();
        return driver;
    }

    /// <summary>Switches the texts and the session's language, as the language buttons do.</summary>
    public async Task SetLanguage(string code)
    {
        Services.User.idioma = code;
        Services.Texts.Apply(code);
        await Settle();
    }

    public T Find<T>(string name) where T : Control =>
        TryFind<T>(name) ?? throw new DriverException($"No {typeof(T).Name} named \"{name}\" is in the window.{Around()}");

    /// <summary>The one control of that name that is shown, else the only one there is, else null.</summary>
    public T? TryFind<T>(string name) where T : Control
    {
        var all = Named(name).OfType<T>().ToList();
        var shown = all.Where(c => VisibleRect(c) is not null).ToList();
        if (shown.Count > 1)
            throw new DriverException($"{shown.Count} controls named \"{name}\" are shown; give them distinct names.");
        return shown.Count == 1 ? shown[0] : all.FirstOrDefault();
    }

    /// <summary>True when a control of that name is on screen (visible and not clipped away).</summary>
    public bool IsShown(string name) => Named(name).Any(c => VisibleRect(c) is not null);

    /// <summary>Where the shown control of that name lies on screen, in window coordinates; null when none is shown.</summary>
    public Rect? ShownBounds(string name) => Named(name).Select(VisibleRect).FirstOrDefault(r => r is not null);

    /// <summary>Presses and releases the left button at the centre of the control's visible part.</summary>
    public async Task Tap(string name)
    {
        // What the last step queued (a load's end, a look that hides) is drawn before the target is looked for.
        await Settle();
        var (control, point) = Target(name);
        if (!control.IsEffectivelyEnabled) throw new DriverException($"\"{name}\" is disabled.");
        await Press(name, control, point);
    }

    /// <summary>
    /// Taps as the window's event loop delivers a tap: what the handler throws reaches the app's dispatcher hook, as
    /// on the desktop, instead of coming back to the test through the driver's own pumping.
    /// </summary>
    public async Task TapFromLoop(string name)
    {
        await Settle();
        var (control, point) = Target(name);
        var pressed = new TaskCompletionSource();
        Dispatcher.UIThread.Post(() =>
        {
            try
            {
                Window.MouseMove(point);
                Window.MouseDown(point, MouseButton.Left);
                Window.MouseUp(point, MouseButton.Left);
            }
            finally
            {
                pressed.SetResult();
            }
        });
        // Awaited, not pumped: the loop runs the press and meets whatever it throws.
        await pressed.Task;
        await Task.Delay(20);
        await Settle();
    }

    /// <summary>
    /// Presses and releases the left button at <paramref name="at"/>, in the control's own coordinates: for what is
    /// drawn rather than made of controls, such as a marker on a map.
    /// </summary>
    public async Task TapAt(string name, Point at)
    {
        await Settle();
        var (control, _) = Target(name);
        var point = control.TranslatePoint(at, Window) ?? throw new DriverException($"\"{name}\" is not in the window.");
        await Press(name, control, point);
    }

    /// <summary>Presses and releases the left button at <paramref name="point"/>, which must hit the control itself.</summary>
    private async Task Press(string name, Control control, Point point)
    {
        var hit = Window.InputHitTest(point) as Visual;
        if (hit is null || !(hit == control || control.IsVisualAncestorOf(hit)))
            throw new DriverException($"\"{name}\" is covered at ({point.X:0},{point.Y:0}) by {Describe(hit)}.");
        // The map tells a tap on its own clock: its hand presses until the map has seen one.
        if (hit.GetSelfAndVisualAncestors().OfType<MapControl>().FirstOrDefault() is { } map)
        {
            await MapHand.TapInWindow(Window, map, point);
        }
        else
        {
            Window.MouseMove(point);
            Window.MouseDown(point, MouseButton.Left);
            Window.MouseUp(point, MouseButton.Left);
        }
        await Settle();
    }

    /// <summary>A real tap on the first letter of <paramref name="address"/> in a rich-text label, failing when it is not shown or is covered.</summary>
    public async Task TapLink(Arkenza.Ui.RichLabel label, string address)
    {
        var index = label.PlainText.IndexOf(address, StringComparison.Ordinal);
        if (index < 0) throw new DriverException("No link to " + address + " on screen.");
        var at = label.TranslatePoint(label.CharacterBounds(index + 1).Center, Window)!.Value;
        var hit = Window.InputHitTest(at) as Visual;
        if (hit is null || !(hit == label || label.IsVisualAncestorOf(hit))) throw new DriverException("The link is covered by " + Describe(hit) + ".");
        Window.MouseMove(at);
        Window.MouseDown(at, MouseButton.Left);
        Window.MouseUp(at, MouseButton.Left);
        await Settle();
    }

    /// <summary>
    /// Drags with the left button held by (<paramref name="dx"/>, <paramref name="dy"/>) from <paramref name="at"/>
    /// in the control's own coordinates (default: the centre of its visible part), in small steps, as a hand pans or
    /// swipes. A pager's swipe takes <paramref name="milliseconds"/> on a clock the drag moves, whatever the machine's
    /// pace; a map is dragged by its hand, so that its view rests where the drag ends.
    /// </summary>
    public async Task Drag(string name, double dx, double dy, Point? at = null, int steps = 12, int milliseconds = 120)
    {
        var (control, centre) = Target(name);
        var from = at is { } p ? control.TranslatePoint(p, Window) ?? centre : centre;
        if (control.GetSelfAndVisualAncestors().OfType<MapControl>().FirstOrDefault() is { } map)
        {
            MapHand.Drag(Window, map, Window.TranslatePoint(from, map)!.Value, new Vector(dx, dy), steps);
            await Settle();
            return;
        }
        var pager = control.GetSelfAndVisualAncestors().OfType<Arkenza.Ui.ScrollSnapRect2>().FirstOrDefault();
        var pagerTime = pager?.Time;
        var clock = Clocks.Stopped();
        if (pager is not null) pager.Time = clock;
        try
        {
            Window.MouseMove(from);
            Window.MouseDown(from, MouseButton.Left);
            for (var i = 1; i <= steps; i++)
            {
                clock.Advance(TimeSpan.FromMilliseconds((double)milliseconds / steps));
                Window.MouseMove(from + new Vector(dx * i / steps, dy * i / steps), RawInputModifiers.LeftMouseButton);
                Dispatcher.UIThread.RunJobs();
            }
            Window.MouseUp(from + new Vector(dx, dy), MouseButton.Left);
        }
        finally
        {
            if (pager is not null) pager.Time = pagerTime!;
        }
        await Settle();
    }

    /// <summary>Taps the text box, replaces its text with <paramref name="text"/> by typing it.</summary>
    public async Task Type(string name, string text)
    {
        await Focus(name);
        Window.KeyPress(Key.A, RawInputModifiers.Control, PhysicalKey.A, "a");
        Window.KeyRelease(Key.A, RawInputModifiers.Control, PhysicalKey.A, "a");
        if (Find<TextBox>(name).SelectedText.Length > 0 || text.Length == 0)
        {
            Window.KeyPress(Key.Back, RawInputModifiers.None, PhysicalKey.Backspace, null);
            Window.KeyRelease(Key.Back, RawInputModifiers.None, PhysicalKey.Backspace, null);
        }
        if (text.Length > 0) Window.KeyTextInput(text);
        await Settle();
    }

    /// <summary>Taps the text box and types <paramref name="text"/> where its caret is.</summary>
    public async Task TypeMore(string name, string text)
    {
        await Focus(name);
        Window.KeyTextInput(text);
        await Settle();
    }

    /// <summary>Presses and releases a key on whatever has the focus.</summary>
    public async Task Press(Key key, RawInputModifiers modifiers = RawInputModifiers.None)
    {
        var physical = key switch
        {
            Key.Escape => PhysicalKey.Escape,
            Key.Enter => PhysicalKey.Enter,
            Key.Tab => PhysicalKey.Tab,
            Key.Back => PhysicalKey.Backspace,
            Key.Space => PhysicalKey.Space,
            Key.Up => PhysicalKey.ArrowUp,
            Key.Down => PhysicalKey.ArrowDown,
            Key.Left => PhysicalKey.ArrowLeft,
            Key.Right => PhysicalKey.ArrowRight,
            _ => PhysicalKey.None,
        };
        Window.KeyPress(key, modifiers, physical, null);
        Window.KeyRelease(key, modifiers, physical, null);
        await Settle();
    }

    /// <summary>Presses Tab until the control named <paramref name="name"/> has the focus; fails after 60 presses.</summary>
    public async Task TabTo(string name)
    {
        for (var i = 0; i < 60; i++)
        {
            if (Window.FocusManager?.GetFocusedElement() is Control c && (c.Name == name || AutomationProperties.GetAutomationId(c) == name)) return;
            await Press(Key.Tab);
        }
        throw new DriverException($"Tab never reached \"{name}\"; {Describe(Window.FocusManager?.GetFocusedElement() as Visual)} has the focus.");
    }

    /// <summary>Turns the wheel over the control's centre; positive notches scroll down.</summary>
    public async Task Scroll(string name, double notches)
    {
        var (_, point) = Target(name);
        Window.MouseMove(point);
        Window.MouseWheel(point, new Vector(0, -notches));
        await Settle();
    }

    /// <summary>The texts on screen in tree order: text blocks and text boxes that are visible and not clipped away.</summary>
    public IReadOnlyList<string> VisibleTexts()
    {
        Layout();
        var texts = new List<string>();
        foreach (var visual in Window.GetVisualDescendants())
        {
            var text = visual switch
            {
                TextBlock block => block.Inlines is { Count: > 0 } inlines ? inlines.Text : block.Text,
                TextPresenter presenter => presenter.Text,
                _ => null,
            };
            if (!string.IsNullOrWhiteSpace(text) && VisibleRect(visual) is not null) texts.Add(text);
        }
        return texts;
    }

    /// <summary>
    /// Pumps the dispatcher until no request is in flight and no job is queued. A request's count drops on the
    /// UI thread just before its caller resumes, so "none in flight, queue empty" means the app has taken in every answer.
    /// </summary>
    public Task Settle(TimeSpan? timeout = null)
    {
        var quiet = 0;
        var sliding = false;
        var limit = timeout ?? DefaultTimeout;
        return Within(() =>
        {
            NothingReachedTheDispatcher();
            sliding = Sliding();
            // Twice in a row: a job run on the first pass may have started a request or queued another job.
            quiet = Services.Backend.InFlight == 0 && !sliding ? quiet + 1 : 0;
            return quiet == 2;
        }, () => sliding
            ? $"The app did not settle: a pager was still sliding after {limit.TotalSeconds:0.#} s."
            : $"The app did not settle: {Services.Backend.InFlight} request(s) still in flight after {limit.TotalSeconds:0.#} s.", limit);
    }

    /// <summary>
    /// Pumps the dispatcher until <paramref name="done"/> holds, then settles: for what the app does off the UI
    /// thread without a request (decoding, protecting a password), which <see cref="Settle"/> cannot see.
    /// </summary>
    public async Task Until(Func<bool> done, TimeSpan? timeout = null)
    {
        await Within(done, () => "The app did not get there in time.", timeout ?? DefaultTimeout);
        await Settle(timeout);
    }

    /// <summary>Fails on an exception the app's hook took in, unless the test meant to cause one.</summary>
    private void NothingReachedTheDispatcher()
    {
        if (failuresExpected) return;
        if (log.DispatcherFailure is { } line) throw new DriverException(line);
    }

    /// <summary>The shared wait, laying out between looks, failing as the driver fails.</summary>
    private async Task Within(Func<bool> done, Func<string> failure, TimeSpan timeout)
    {
        try
        {
            await Wait.Until(done, failure, timeout, Pump);
        }
        catch (WaitTimeoutException)
        {
            throw new DriverException(failure());
        }
    }

    /// <summary>Signs in on the login screen as a person would, and waits for the main scene that follows.</summary>
    public async Task<Arkenza.Shell.Menu> SignIn(string login, string pass, Arkenza.Shell.Menu? before = null)
    {
        await Type("inputUsuario", login);
        await Type("inputPass", pass);
        await Tap("bEntrar");
        return await NextScene(before);
    }

    /// <summary>Waits for a main scene other than <paramref name="before"/> and for its first loads.</summary>
    public async Task<Arkenza.Shell.Menu> NextScene(Arkenza.Shell.Menu? before = null)
    {
        await Within(() => Window.CurrentScene is Arkenza.Shell.Menu m && m != before,
            () => "No new main scene came. On screen: " + string.Join(" | ", VisibleTexts()), DefaultTimeout);
        var menu = (Arkenza.Shell.Menu)Window.CurrentScene!;
        await Until(() => menu.Ready.IsCompleted);
        return menu;
    }

    /// <summary>Renders the window and saves it as artifacts/screens/&lt;lang&gt;/&lt;name&gt;.png.</summary>
    public string Screenshot(string name)
    {
        var folder = Path.Combine(Repo.Root, "artifacts", "screens", Services.Texts.Language == "1" ? "es" : "eu");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        var frame = Window.CaptureRenderedFrame() ?? throw new DriverException("The window rendered no frame.");
        frame.Save(path, Avalonia.Media.Imaging.PngBitmapEncoderOptions.Default);
        return path;
    }

    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        Window?.Close();
        Dispatcher.UIThread.RunJobs();
        if (Town is not null) await Town.DisposeAsync();
        Services?.Logs.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        NothingReachedTheDispatcher();
    }

    private bool Record(string uri)
    {
        links.Enqueue(uri);
        return true;
    }

    private async Task Focus(string name)
    {
        var box = Find<TextBox>(name);
        // A second tap on the box that has the focus would be a double click, which selects a word.
        if (box.IsFocused) return;
        await Tap(name);
        if (!box.IsFocused && !box.IsKeyboardFocusWithin)
            throw new DriverException($"\"{name}\" did not take the focus when tapped; {Describe(Window.FocusManager?.GetFocusedElement() as Visual)} has it.");
    }

    private (Control Control, Point Centre) Target(string name)
    {
        Layout();
        var all = Named(name).ToList();
        if (all.Count == 0) throw new DriverException($"No control named \"{name}\" is in the window.{Around()}");
        var shown = all.Select(c => (Control: c, Rect: VisibleRect(c))).Where(x => x.Rect is not null).ToList();
        if (shown.Count == 0)
        {
            var c = all[0];
            var why = !c.IsEffectivelyVisible ? "hidden" : "outside the visible area (scrolled away or clipped)";
            throw new DriverException($"\"{name}\" is {why}.");
        }
        if (shown.Count > 1) throw new DriverException($"{shown.Count} controls named \"{name}\" are shown; give them distinct names.");
        return (shown[0].Control, shown[0].Rect!.Value.Center);
    }

    private IEnumerable<Control> Named(string name) =>
        Window.GetVisualDescendants().OfType<Control>()
            .Where(c => c.Name == name || AutomationProperties.GetAutomationId(c) == name);

    /// <summary>The part of the visual on screen, in window coordinates, or null when none is.</summary>
    private Rect? VisibleRect(Visual visual)
    {
        if (!visual.IsEffectivelyVisible || !ReferenceEquals(TopLevel.GetTopLevel(visual), Window)) return null;
        if (visual.TransformToVisual(Window) is not { } toWindow) return null;
        var rect = new Rect(visual.Bounds.Size).TransformToAABB(toWindow).Intersect(new Rect(Window.ClientSize));
        for (var a = visual.GetVisualParent(); a is not null && rect.Width > 0 && rect.Height > 0; a = a.GetVisualParent())
        {
            if (a.Opacity <= 0) return null;
            if (a.ClipToBounds && a.TransformToVisual(Window) is { } clip)
                rect = rect.Intersect(new Rect(a.Bounds.Size).TransformToAABB(clip));
        }
        return visual.Opacity > 0 && rect.Width >= 1 && rect.Height >= 1 ? rect : null;
    }

    /// <summary>Lays out and renders a frame, so hit tests see the window as it is drawn now.</summary>
    /// <summary>True while a pager slides towards a page: until it rests, its rows are half in view.</summary>
    private bool Sliding() => Window.GetVisualDescendants().OfType<Arkenza.Ui.ScrollSnapRect2>().Any(p => p.IsSnapping);

    private void Pump()
    {
        Dispatcher.UIThread.RunJobs();
        Layout();
    }

    private void Layout()
    {
        Window.UpdateLayout();
        AvaloniaHeadlessPlatform.ForceRenderTimerTick();
        Dispatcher.UIThread.RunJobs();
    }

    private static string Describe(Visual? visual)
    {
        if (visual is null) return "nothing";
        var named = visual.GetSelfAndVisualAncestors().OfType<Control>().FirstOrDefault(c => NameOf(c) is not null);
        if (named is null) return visual.GetType().Name;
        return named == visual ? $"{visual.GetType().Name} \"{NameOf(named)}\"" : $"{visual.GetType().Name} inside \"{NameOf(named)}\" ({named.GetType().Name})";
    }

    private string Around()
    {
        var names = Window.GetVisualDescendants().OfType<Control>().Where(c => VisibleRect(c) is not null)
            .Select(NameOf).OfType<string>().Distinct().Take(40).ToList();
        return names.Count == 0 ? " No named control is shown." : " Shown: " + string.Join(", ", names) + ".";
    }

    private static string? NameOf(Control c) =>
        !string.IsNullOrEmpty(c.Name) ? c.Name : AutomationProperties.GetAutomationId(c) is { Length: > 0 } id ? id : null;

    /// <summary>Keeps the run's log lines in memory, so tests can see what was logged (and that no secret was).</summary>
    private sealed class MemoryLog : ILoggerProvider
    {
        private readonly ConcurrentQueue<string> lines = new();

        public IReadOnlyList<string> Lines => lines.ToArray();

        /// <summary>The first line that told of an exception reaching the dispatcher, or null.</summary>
        public string? DispatcherFailure { get; private set; }

        public ILogger CreateLogger(string categoryName) => new Writer(categoryName, this);

        public void Dispose() { }

        private sealed class Writer(string category, MemoryLog log) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                var line = $"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : " " + exception.GetType().Name)}";
                log.lines.Enqueue(line);
                if (category == "Arkenza.Failures" && line.Contains("reached the dispatcher", StringComparison.Ordinal)) log.DispatcherFailure ??= line;
            }
        }
    }
}

public sealed class DriverException(string message) : Exception(message);
