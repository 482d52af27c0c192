using Arkenza.DemoTown;
using Arkenza.Desktop;
using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Tests.Support;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Automation.Peers;
using Avalonia.Automation.Provider;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Interactivity;
using Avalonia.LogicalTree;
using Avalonia.Threading;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Session;

/// <summary>Counts the requests on their way, so a test can wait until every answer has come back.</summary>
public sealed class InFlight() : DelegatingHandler(new SocketsHttpHandler())
{
    private int count;

    public int Count => Volatile.Read(ref count);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref count);
        try
        {
            var answer = await base.SendAsync(request, cancellationToken);
            await answer.Content.LoadIntoBufferAsync(cancellationToken);
            return answer;
        }
        finally
        {
            Interlocked.Decrement(ref count);
        }
    }
}

/// <summary>Links the app asked to open; nothing is launched.</summary>
public sealed class SeenLinks : ILinks
{
    public List<string> Opened { get; } = [];

    public bool Open(string address)
    {
        if (!LinkRules.TryNormalise(address, out var uri)) return false;
        Opened.Add(uri);
        return true;
    }
}

/// <summary>The hub as the settings and the survey gate see it, recording what they ask of it.</summary>
public sealed class RecordingHub(Texts texts) : TestHub(texts, new OverlayHost())
{
    public int HomeVisits => HomeCount;
    public int Prompts => PromptCount;
    public int Waits { get; private set; }

    public override Task<T> WhileWaiting<T>(Task<T> work, bool small = false)
    {
        Waits++;
        return base.WhileWaiting(work, small);
    }
}

/// <summary>
/// A run of the app's session against the demo town: the services as the desktop wires them, in a data folder of
/// the test's own, and a window that shows one view at a time. A second harness on the same folder is a restart.
/// </summary>
public sealed class SessionHarness : IAsyncDisposable
{
    private readonly bool ownsTown;

    private SessionHarness(Town town, string folder, bool ownsTown, TimeProvider? time = null)
    {
        Town = town;
        Folder = folder;
        this.ownsTown = ownsTown;
        var settings = new AppSettings
        {
            mainPath = town.Home.MainPath,
            mainPathImagenes = town.Home.FilesPath,
            passwordSalt = People.Salt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            guestUser = People.GuestLogin,
            guestPassword = People.GuestPassword,
            guestId = People.GuestId,
            telefonoContacto = "943000000",
        };
        var built = Composition.Build(settings, folder, NullLoggerFactory.Instance, null, () => null, _ => true);
        Services = built with
        {
            Links = Links,
            Backend = new Backend(new HttpClient(counter) { Timeout = Timeout.InfiniteTimeSpan }, NullLogger<Backend>.Instance),
            Time = time ?? built.Time,
        };
        ((App)Application.Current!).Bind(Services.Texts);
        Kit = SessionKit.From(Services);
        Window = new Window { Width = 412, Height = 846 };
        Window.Show();
    }

    private readonly InFlight counter = new();

    public Town Town { get; }
    public string Folder { get; }
    public AppServices Services { get; }
    public SessionKit Kit { get; }
    public UserData User => Services.User;
    public SeenLinks Links { get; } = new();
    public Window Window { get; }
    public BackStack Back { get; } = new();
    public int SignedIn { get; private set; }
    public LoginScene? Scene { get; private set; }

    /// <param name="time">The app's clock (the machine's by default); a stopped one times the messages.</param>
    public static async Task<SessionHarness> Start(Action<Town>? prepare = null, TimeProvider? time = null)
    {
        var town = await Town.Start(new TownOptions(), Features.All());
        prepare?.Invoke(town);
        var folder = Path.Combine(Path.GetTempPath(), "arkenza-session-" + Guid.NewGuid().ToString("N"));
        return new SessionHarness(town, folder, ownsTown: true, time);
    }

    /// <summary>The app started again on the same data folder and town.</summary>
    public SessionHarness Restart()
    {
        Window.Close();
        return new SessionHarness(Town, Folder, ownsTown: false, Services.Time);
    }

    /// <summary>Shows the login scene and waits for its start-up.</summary>
    public async Task<LoginScene> ShowLogin(string version = LoginScene.InstalledVersion)
    {
        Scene = new LoginScene(Services, Kit, Back, () => SignedIn++, () => { }, version);
        Window.Content = Scene;
        await Settle();
        await Scene.Started;
        await Settle();
        return Scene;
    }

    public void Show(Control view) => Window.Content = view;

    public async Task<T> Find<T>(string name) where T : Control
    {
        await Settle();
        return Window.GetLogicalDescendants().OfType<T>().FirstOrDefault(c => c.Name == name || AutomationProperties.GetAutomationId(c) == name)
            ?? throw new Xunit.Sdk.XunitException($"No {typeof(T).Name} named {name}.");
    }

    public async Task<bool> Shown(string name) => (await Find<Control>(name)).IsEffectivelyVisible;

    /// <summary>Presses a button as a user can: it must be on screen and enabled.</summary>
    public async Task Tap(string name)
    {
        var button = await Find<Button>(name);
        Assert.True(button.IsEffectivelyVisible, $"{name} is hidden");
        Assert.True(button.IsEffectivelyEnabled, $"{name} is disabled");
        // Through the button's automation peer, as assistive technology presses it: its click and its command run.
        var press = ControlAutomationPeer.CreatePeerForElement(button).GetProvider<IInvokeProvider>()
            ?? throw new Xunit.Sdk.XunitException($"{name} cannot be pressed.");
        press.Invoke();
        await Settle();
    }

    public async Task Type(string name, string text)
    {
        var box = await Find<TextBox>(name);
        Assert.True(box.IsEffectivelyVisible, $"{name} is hidden");
        box.Text = text;
    }

    public async Task<string> TextOf(string name) => (await Find<TextBlock>(name)).Text ?? "";

    /// <summary>Pumps the window until nothing is in flight: requests answered and their continuations run.</summary>
    public Task Settle()
    {
        // Quiet for 40 ms on end, on the wire and in the app (whose count drops as a screen takes its answer in): an
        // answer's continuation may hop through the thread pool and start the next request.
        return Wait.Calm(() => counter.Count == 0 && Services.Backend.InFlight == 0, TimeSpan.FromMilliseconds(40),
            () => $"the screen to settle, but {Math.Max(counter.Count, Services.Backend.InFlight)} request(s) were still in flight");
    }

    public Task Until(Func<bool> condition, string what) => Wait.Until(condition, what, TimeSpan.FromSeconds(5));

    /// <summary>Signs in without the screens, as a test set-up.</summary>
    public async Task SignIn(string usuario, string pass)
    {
        var outcome = await Kit.Login.SignIn(User.mainPath, usuario, pass, fromLoginScreen: true);
        Assert.Equal(LoginResult.SignedIn, outcome.Result);
        Kit.Login.Take(outcome, fromLoginScreen: true);
        Services.Texts.Apply(User.idioma);
    }

    /// <summary>Saves what the window shows as artifacts/screens/(es|eu)/session-(view).png.</summary>
    public async Task Screenshot(string view, bool settle = true)
    {
        if (settle) await Settle();
        Dispatcher.UIThread.RunJobs();
        AvaloniaHeadlessPlatform.ForceRenderTimerTick();
        var frame = Window.CaptureRenderedFrame() ?? throw new Xunit.Sdk.XunitException("Nothing was rendered.");
        var folder = Path.Combine(Repo.Root, "artifacts", "screens", Services.Texts.Language == "1" ? "es" : "eu");
        Directory.CreateDirectory(folder);
        frame.Save(Path.Combine(folder, "session-" + view + ".png"), new Avalonia.Media.Imaging.PngBitmapEncoderOptions());
    }

    public async ValueTask DisposeAsync()
    {
        Window.Close();
        if (!ownsTown) return;
        await Town.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
