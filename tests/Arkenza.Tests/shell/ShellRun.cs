/*
 * Starts the whole app against a demo town and puts the hub menu on screen without going through
 * the login scene. Start runs the steps in a fixed order: driver, town switches and caller hooks,
 * session data, then the menu, which is shown and waited for. Tests that want to watch navigation
 * pass in the table from Rows, whose screens note each opening and land in a dictionary the test
 * holds. The other members mostly forward to the driver, and disposing the run disposes it.
 */
using System.Text.Json;
using Arkenza.DemoTown;
using Arkenza.Session;
using Arkenza.Shell;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Threading;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Shell;

/// <summary>A screen of the tests that records how the hub opened it.</summary>
public sealed class RecordingScreen : UserControl, IHubScreen
{
    public List<Opening> Openings { get; } = [];

    public RecordingScreen(string name) => Content = new TextBlock { Text = name, Margin = new Avalonia.Thickness(16) };

    public void Opened(Opening opening) => Openings.Add(opening);
}

/// <summary>
/// The main scene in the whole app under the driver, signed in at the demo town as one of its people, with the
/// session record filled as the login fills it.
/// </summary>
public sealed class ShellRun : IAsyncDisposable
{
    private ShellRun(AppDriver driver) => Driver = driver;

    public AppDriver Driver { get; }

    public Town Town => Driver.Town!;

    public AppServices Services => Driver.Services;

    public UserData User => Services.User;

    /// <summary>
    /// Null until Start assigns it near its end; the private constructor means a test only gets a
    /// run whose menu is set.
    /// </summary>
    public Menu Menu { get; private set; } = null!;

    public IReadOnlyList<string> Links => Driver.OpenedLinks;

    /// <summary>
    /// The dictionary stays empty until the hub creates a screen: only then does made["news"], for
    /// example, hold the instance shown. Creating the same screen again replaces the earlier entry.
    /// </summary>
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

    /// <summary>
    /// Language "1" is Spanish and "2" Basque. Leaving rows null gives the menu an empty table, so
    /// a test that opens screens must pass its own.
    /// </summary>
    public static async Task<ShellRun> Start(string login = "ane", string language = "2", bool otherTown = false,
        Action<TownSwitches>? switches = null, IEnumerable<ScreenRow>? rows = null, bool push = false, Action<Town>? before = null)
    {
        // Each address differs by language, so an opened link tells which setting was used. The
        // tutorial settings hold eleven addresses parted by spaces, numbered 0 to 10.
        var settings = new AppSettings
        {
            urlContactoES = "https://www.arkenza.eus/es",
            urlContactoEU = "https://www.arkenza.eus/eu",
            emailContacto = "udala@arkenza.eus",
            makerUrlES = "https://egilea.example/es",
            makerUrlEU = "https://egilea.example/eu",
            makerEmail = "kaixo@egilea.example",
            tutorialLinksES = string.Join(' ', Enumerable.Range(0, 11).Select(i => "https://bideo.example/es" + i)),
            tutorialLinksEU = string.Join(' ', Enumerable.Range(0, 11).Select(i => "https://bideo.example/eu" + i)),
        };
        var driver = await AppDriver.Start(new DriverOptions { Language = language, Settings = settings });
        var run = new ShellRun(driver);
        var town = run.Town;
        var site = otherTown ? town.Other : town.Home;
        var s = TownSwitches.Of(town, site);
        // Must run before SignIn, which copies the switches into the session; a later change to
        // them would not reach the copy.
        switches?.Invoke(s);
        // Short polls, so that closing the town does not wait for one.
        PushServer.Of(town).PollWait = TimeSpan.FromMilliseconds(300);
        // Runs before the token is issued and the menu exists, so what it changes in the town is
        // in place when the menu starts loading.
        before?.Invoke(town);
        if (!push) run.User.m_webServerAddress = "";
        SignIn(town, site, run.User, town.People.ByLogin(login)!, s, language);
        run.Menu = new Menu(run.Services, driver.Window.Back, rows ?? [], run.Services.Push);
        driver.Window.ShowScene(run.Menu);
        // Polled through Until rather than awaited, because loading may need dispatcher jobs that
        // Until runs. IsCompleted is also true for a task that failed.
        await run.Until(() => run.Menu.Ready.IsCompleted);
        return run;
    }

    /// <summary>Fills the session as a login answer of the demo town would: account, rights, agents and switches.</summary>
    private static void SignIn(Town town, Site site, UserData user, Person person, TownSwitches switches, string language)
    {
        user.mainPath = site.MainPath;
        user.mainPathImagenes = site.FilesPath;
        user.id = user.idOrig = person.Id;
        // A guest has no personal name here: the session shows the tourist text of the chosen
        // language instead.
        user.nombre = user.nombreOrig = person.Guest ? (language == "1" ? switches.textoTuristaES : switches.textoTuristaEU) : person.Name;
        user.idioma = language;
        user.codigo = person.Code;
        user.censado = person.Census;
        user.agente = person.Agent ? "True" : "False";
        user.trabajador = person.Worker ? "True" : "False";
        user.permisos = new ItemPermisos { admin = person.Admin, trabajador = person.Worker, agente = person.Agent };
        user.oAuthToken = town.People.Issue(person, site);
        user.notificaciones = person.Notifications ? "1" : "0";
        // The serializer skips public fields unless told otherwise. The round trip through JSON
        // fills ItemBotones by matching member names, and a switch without a counterpart is
        // dropped silently.
        var fields = new JsonSerializerOptions { IncludeFields = true };
        var item = JsonSerializer.Deserialize<ItemBotones>(JsonSerializer.Serialize(switches, fields), fields)!;
        // The login leaves the tourist switch on for the guest only.
        if (!person.Guest) item.menuTurista = false;
        user.listPrincipalData = new BotonesData { d = [item] };
        // The code, name and rights are added in the same pass, so one index means the same
        // organisation in all three lists; keep the additions together.
        foreach (var org in town.People.OrganisationsOf(site).Where(o => person.Subscriptions.Contains(o.Code)))
        {
            user.codAgentes.Add(org.Code);
            user.codAgentesNombres.Add(language == "1" ? org.Name : org.NameEu);
            // The counts are fixed so tests can predict them: 2 for an organisation with news, 1
            // for one with alerts, 0 otherwise.
            user.agentesPermisos.Add(new ItemAgentesPermisos { codagente = org.Code, noticias = org.News, countNoticias = org.News ? 2 : 0, avisos = org.Alerts, countAvisos = org.Alerts ? 1 : 0 });
        }
    }

    /// <summary>Pumps the dispatcher until <paramref name="done"/> holds; fails after a while.</summary>
    public async Task Until(Func<bool> done, int seconds = 10)
    {
        // The condition is tested before the clock, so one that already holds never times out. The
        // limit is only checked between rounds, and a condition that blocks is not interrupted.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("The main scene did not get there in time.");
            Dispatcher.UIThread.RunJobs();
            // Yields between rounds so that work outside the dispatcher can finish and queue its
            // results for the next RunJobs.
            await Task.Delay(15);
        }
        await Driver.Settle();
    }

    public Task Tap(string name) => Driver.Tap(name);

    public Task Escape() => Driver.Press(Key.Escape);

    public bool Shown(string name) => Driver.IsShown(name);

    /// <summary>
    /// Gives an empty string when the title block is missing, so a comparison fails with a readable
    /// value instead of a null reference.
    /// </summary>
    public string Title => Driver.TryFind<TextBlock>("txtWindowName")?.Text ?? "";

    /// <summary>Renders the window into artifacts/screens/(es|eu)/shell-(view).png.</summary>
    public void Screenshot(string view) => Driver.Screenshot("shell-" + view);

    public ValueTask DisposeAsync() => Driver.DisposeAsync();
}
