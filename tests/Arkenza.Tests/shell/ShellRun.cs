using System.Collections.Concurrent;
using System.Text.Json;
using Arkenza.DemoTown;
using Arkenza.Desktop;
using Arkenza.Session;
using Arkenza.Shell;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Microsoft.Extensions.Logging.Abstractions;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Shell;

/// <summary>A screen of the tests that records how the hub opened it.</summary>
public sealed class RecordingScreen : UserControl, IHubScreen
{
    public List<Opening> Openings { get; } = [];

    public RecordingScreen(string name) => Content = new TextBlock { Text = name, Margin = new Thickness(16) };

    public void Opened(Opening opening) => Openings.Add(opening);
}

/// <summary>
/// The main scene in a headless window, signed in at the demo town as one of its people, with the session
/// record filled as the login fills it.
/// </summary>
public sealed class ShellRun : IAsyncDisposable
{
    private readonly string folder;

    private ShellRun(Town town, string folder)
    {
        Town = town;
        this.folder = folder;
    }

    public Town Town { get; }

    public AppServices Services { get; private set; } = null!;

    public UserData User => Services.User;

    public Window Window { get; private set; } = null!;

    public Menu Menu { get; private set; } = null!;

    public ConcurrentQueue<string> Links { get; } = new();

    public static IReadOnlyList<ScreenRow> Rows(Dictionary<string, RecordingScreen> made) =>
    [
        Row("bNoticias", "news", GuestRule.Open, "lblNoticias", made),
        Row("bAvisos", "alerts", GuestRule.Open, "lblAvisos", made),
        Row("bAgenda", "agenda", GuestRule.Open, "lblAgenda", made),
        Row("bMensajeria", "messages", GuestRule.Prompt, "lblMensajes", made),
        Row("bForo", "forum", GuestRule.Prompt, "lblForo", made),
    ];

    private static ScreenRow Row(string button, string screen, GuestRule guest, string title, Dictionary<string, RecordingScreen> made) =>
        new(button, screen, guest, title, _ => made[screen] = new RecordingScreen(screen));

    public static async Task<ShellRun> Start(string login = "ane", string language = "2", bool otherTown = false,
        Action<TownSwitches>? switches = null, IEnumerable<ScreenRow>? rows = null, bool push = false, Action<Town>? before = null)
    {
        var town = await Town.Start(new TownOptions(), Features.All());
        var run = new ShellRun(town, Directory.CreateTempSubdirectory("arkenza-shell-").FullName);
        var site = otherTown ? town.Other : town.Home;
        var s = TownSwitches.Of(town, site);
        switches?.Invoke(s);
        // Short polls, so that closing the town does not wait for one.
        PushServer.Of(town).PollWait = TimeSpan.FromMilliseconds(300);
        before?.Invoke(town);
        var settings = new AppSettings
        {
            mainPath = site.MainPath,
            mainPathImagenes = site.FilesPath,
            guestId = People.GuestId,
            m_webServerAddress = push ? PushServer.Address(town) : "",
            urlContactoES = "https://www.arkenza.eus/es",
            urlContactoEU = "https://www.arkenza.eus/eu",
            emailContacto = "udala@arkenza.eus",
            makerUrlES = "https://egilea.example/es",
            makerUrlEU = "https://egilea.example/eu",
            makerEmail = "kaixo@egilea.example",
            tutorialLinksES = string.Join(' ', Enumerable.Range(0, 11).Select(i => "https://bideo.example/es" + i)),
            tutorialLinksEU = string.Join(' ', Enumerable.Range(0, 11).Select(i => "https://bideo.example/eu" + i)),
        };
        var services = Composition.Build(settings, run.folder, NullLoggerFactory.Instance, "demo town", () => run.Window, link =>
        {
            run.Links.Enqueue(link);
            return true;
        });
        run.Services = services;
        SignIn(town, site, services.User, town.People.ByLogin(login)!, s, language);
        services.Texts.Apply(language);
        ((App)Application.Current!).Bind(services.Texts);
        var back = new BackStack();
        run.Window = new AppWindow(back, null);
        run.Menu = new Menu(services, back, rows ?? [], services.Push);
        ((AppWindow)run.Window).ShowScene(run.Menu);
        run.Window.Show();
        await run.Until(() => run.Menu.Ready.IsCompleted);
        return run;
    }

    /// <summary>Fills the session as a login answer of the demo town would: account, rights, agents and switches.</summary>
    private static void SignIn(Town town, Site site, UserData user, Person person, TownSwitches switches, string language)
    {
        user.id = user.idOrig = person.Id;
        user.nombre = user.nombreOrig = person.Guest ? (language == "1" ? switches.textoTuristaES : switches.textoTuristaEU) : person.Name;
        user.idioma = language;
        user.codigo = person.Code;
        user.censado = person.Census;
        user.agente = person.Agent ? "True" : "False";
        user.trabajador = person.Worker ? "True" : "False";
        user.permisos = new ItemPermisos { admin = person.Admin, trabajador = person.Worker, agente = person.Agent };
        user.oAuthToken = town.People.Issue(person, site);
        user.notificaciones = person.Notifications ? "1" : "0";
        var item = JsonSerializer.Deserialize<ItemBotones>(JsonSerializer.Serialize(switches, new JsonSerializerOptions { IncludeFields = true }), new JsonSerializerOptions { IncludeFields = true })!;
        // The login leaves the tourist switch on for the guest only.
        if (!person.Guest) item.menuTurista = false;
        user.listPrincipalData = new BotonesData { d = [item] };
        foreach (var org in town.People.OrganisationsOf(site).Where(o => person.Subscriptions.Contains(o.Code)))
        {
            user.codAgentes.Add(org.Code);
            user.codAgentesNombres.Add(language == "1" ? org.Name : org.NameEu);
            user.agentesPermisos.Add(new ItemAgentesPermisos { codagente = org.Code, noticias = org.News, countNoticias = org.News ? 2 : 0, avisos = org.Alerts, countAvisos = org.Alerts ? 1 : 0 });
        }
    }

    /// <summary>Pumps the dispatcher until <paramref name="done"/> holds; fails after a while.</summary>
    public async Task Until(Func<bool> done, int seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("The main scene did not get there in time.");
            Dispatcher.UIThread.RunJobs();
            await Task.Delay(15);
        }
        Dispatcher.UIThread.RunJobs();
    }

    public T? Find<T>(string name) where T : Control =>
        Window.GetVisualDescendants().OfType<T>().LastOrDefault(c => (c.Name == name || AutomationProperties.GetAutomationId(c) == name) && c.IsEffectivelyVisible);

    /// <summary>A real click at the centre of the named control.</summary>
    public void Tap(string name)
    {
        Window.UpdateLayout();
        Dispatcher.UIThread.RunJobs();
        var control = Find<Control>(name) ?? throw new InvalidOperationException($"{name} is not shown.");
        control.BringIntoView();
        Window.UpdateLayout();
        Dispatcher.UIThread.RunJobs();
        var centre = control.TranslatePoint(new Point(control.Bounds.Width / 2, control.Bounds.Height / 2), Window) ?? throw new InvalidOperationException(name);
        Window.MouseMove(centre);
        Window.MouseDown(centre, MouseButton.Left);
        Window.MouseUp(centre, MouseButton.Left);
        Dispatcher.UIThread.RunJobs();
    }

    public void Escape()
    {
        Window.KeyPress(Key.Escape, RawInputModifiers.None, PhysicalKey.Escape, null);
        Window.KeyRelease(Key.Escape, RawInputModifiers.None, PhysicalKey.Escape, null);
        Dispatcher.UIThread.RunJobs();
    }

    public bool Shown(string name) => Find<Control>(name) is not null;

    public string Title => Find<TextBlock>("txtWindowName")?.Text ?? "";

    /// <summary>Renders the window into artifacts/screens/(es|eu)/shell-(view).png.</summary>
    public void Screenshot(string view)
    {
        Window.UpdateLayout();
        Dispatcher.UIThread.RunJobs();
        var frame = Window.CaptureRenderedFrame() ?? throw new InvalidOperationException("Nothing was rendered.");
        var dir = Path.Combine(Repo.Root, "artifacts", "screens", User.idioma == "1" ? "es" : "eu");
        Directory.CreateDirectory(dir);
        frame.Save(Path.Combine(dir, "shell-" + view + ".png"), new Avalonia.Media.Imaging.PngBitmapEncoderOptions());
    }

    public async ValueTask DisposeAsync()
    {
        Window.Close();
        await Town.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
