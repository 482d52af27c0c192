/*
 * Brings the whole app to its main scene for a test: Start launches the driver with a demo town,
 * fills the town's counters, signs a person in through the session kit, then shows a Menu and
 * waits until it is ready. The order matters, because the town must hold its content before the
 * sign-in and the Menu is built from services that already carry the session. The resulting run
 * owns the driver, and most of its members simply forward to it. RecordingScreen stands in for
 * real screens, so a test can see what the hub passed to them.
 */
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
    /// <summary>
    /// Grows by one entry per call, in call order, so a screen that is opened again keeps its
    /// earlier openings too.
    /// </summary>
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

    /// <summary>
    /// Holds only for a driver that started a demo town; with a driver pointed at another server
    /// this would be null.
    /// </summary>
    public Town Town => Driver.Town!;

    public AppServices Services => Driver.Services;

    public UserData User => Services.User;

    /// <summary>
    /// Set by Start just before it shows the scene. The constructor is private, so callers only
    /// receive a run whose Menu is in place.
    /// </summary>
    public Menu Menu { get; private set; } = null!;

    public IReadOnlyList<string> Links => Driver.OpenedLinks;

    /// <summary>
    /// The dictionary starts as the caller left it and gains a screen only when its row's factory
    /// runs, so a missing key means that the hub has not created that screen.
    /// </summary>
    public static IReadOnlyList<ScreenRow> Rows(Dictionary<string, RecordingScreen> made) =>
    [
        Row("bNoticias", "news", GuestRule.Open, "burbujaNoticias", made),
        Row("bAvisos", "alerts", GuestRule.Open, "burbujaAvisos", made),
        Row("bAgenda", "agenda", GuestRule.Open, "burbujaAgenda", made),
        Row("bMensajeria", "messages", GuestRule.Prompt, "burbujaMensajes", made),
        Row("bForo", "forum", GuestRule.Prompt, "burbujaForo", made) with { PromptOverFirstOpening = true },
    ];

    /// <summary>
    /// The assignment's value is the new screen, so one expression both hands it to the hub and
    /// keeps it for the test; a second creation replaces the first under the same key.
    /// </summary>
    private static ScreenRow Row(string button, string screen, GuestRule guest, string title, Dictionary<string, RecordingScreen> made) =>
        new(button, screen, guest, title, _ => made[screen] = new RecordingScreen(screen));

    /// <summary>
    /// Both hooks run before the sign-in: switches first, on the chosen site's counters, then
    /// before, on the town as a whole. With realTable the app's own table is used and rows is
    /// ignored; with neither, the table is empty. Unless push is set, the web server address is
    /// blanked ahead of the sign-in.
    /// </summary>
    public static async Task<ShellRun> Start(string login = "ane", string language = "2", bool otherTown = false,
        Action<Switches>? switches = null, IEnumerable<ScreenRow>? rows = null, bool push = false, Action<Town>? before = null, bool realTable = false,
        Func<AppServices, AppServices>? prepare = null, (double, double)? size = null)
    {
        // Each tutorial setting is a single string of 11 links separated by spaces, ending in es0
        // to es10 and eu0 to eu10.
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
        var driver = await AppDriver.Start(new DriverOptions { Language = language, Settings = settings, Prepare = prepare, Size = size });
        var run = new ShellRun(driver);
        var town = run.Town;
        var site = otherTown ? town.Other : town.Home;
        var s = Switches.Of(town, site);
        WithContent(s);
        // Comes after the default content, so a test can override single counts, for example set
        // one to 0, and keep the rest.
        switches?.Invoke(s);
        // Short polls, so that closing the town does not wait for one.
        PushServer.Of(town).PollWait = TimeSpan.FromMilliseconds(300);
        before?.Invoke(town);
        if (!push) run.User.m_webServerAddress = "";
        await SignIn(run, site, login, language);
        var table = realTable ? Arkenza.Shell.Screens.All(SessionKit.From(run.Services)) : rows ?? [];
        run.Menu = new Menu(run.Services, driver.Window.Back, table, run.Services.Push, register: () => { });
        driver.Window.ShowScene(run.Menu);
        // Ready completes once the Menu has finished its start; Until then also settles the
        // driver, so the caller gets a quiet scene.
        await run.Until(() => run.Menu.Ready.IsCompleted);
        return run;
    }

    /// <summary>A town with items in every feature, as the features' own data will make it.</summary>
    public static void WithContent(Switches s)
    {
        s.countNoticiasudala = 6;
        s.countRSSudala = 2;
        s.countAvisosUdala = 3;
        s.countTablonUdala = 4;
        s.countAgendaUdala = 8;
        s.countEncuestasUdala = 2;
        s.countForoUdala = 3;
        s.countTwitterUdala = 5;
        s.countFacebookUdala = 4;
        s.countFlickrUdala = 3;
        s.countYoutubeUdala = 4;
        foreach (var agent in new[] { Seed.Rowing, Seed.Choir })
        {
            // The agents have counters of their own, separate from the town's, and both get the
            // same small numbers.
            var c = s.Of(agent);
            c.countNoticias = 2;
            c.countAgenda = 3;
            c.countAvisos = 1;
        }
    }

    /// <summary>The person follows every agent of the valley town, which merges its sources into one list.</summary>
    public static void FollowsTheValley(Town town, string login)
    {
        // The login must exist in the town. Codes already subscribed to are filtered out, so
        // calling this twice adds no duplicates.
        var person = town.People.ByLogin(login)!;
        foreach (var o in town.People.OrganisationsOf(town.Other).Where(o => !person.Subscriptions.Contains(o.Code))) person.Subscriptions.Add(o.Code);
    }

    /// <summary>Signs in with the login's own request and answer, as the login screen does, in the test's language.</summary>
    private static async Task SignIn(ShellRun run, Site site, string login, string language)
    {
        var user = run.User;
        // The paths are set before the request because the sign-in is sent to mainPath; this is
        // what directs the run to the other town when it was asked for.
        user.mainPath = site.MainPath;
        user.mainPathImagenes = site.FilesPath;
        var kit = SessionKit.From(run.Services);
        var person = run.Town.People.ByLogin(login)!;
        var pass = person.Guest ? run.Services.Settings.guestPassword : person.Password;
        // The login "invitado" is exchanged for the guest user of the settings, and a guest's
        // password comes from there too; everyone else signs in with their own.
        var outcome = await kit.Login.SignIn(user.mainPath, login == "invitado" ? run.Services.Settings.guestUser : login, pass, fromLoginScreen: true);
        Assert.Equal(LoginResult.SignedIn, outcome.Result);
        kit.Login.Take(outcome, fromLoginScreen: true);
        if (person.Guest) user.nombre = SessionRules.TouristText(user.Botones, language);
        // Written after Take has filled the session record, so the test's language wins over what
        // the record held; SetLanguage then carries it to the app.
        user.idioma = language;
        await run.Driver.SetLanguage(language);
    }

    /// <summary>Pumps the dispatcher until <paramref name="done"/> holds; fails after a while.</summary>
    public async Task Until(Func<bool> done, int seconds = 10)
    {
        // The condition comes first and the settling second, since a condition may hold while
        // requests it does not cover are still on their way.
        await Wait.Until(done, "the main scene to get there", TimeSpan.FromSeconds(seconds));
        await Driver.Settle();
    }

    public Task Tap(string name) => Driver.Tap(name);

    public Task Escape() => Driver.Press(Key.Escape);

    public bool Shown(string name) => Driver.IsShown(name);

    /// <summary>
    /// Empty both when there is no such text block and when it has no text, so an empty title alone
    /// does not show which.
    /// </summary>
    public string Title => Driver.TryFind<TextBlock>("txtWindowName")?.Text ?? "";

    /// <summary>Renders the window into artifacts/screens/(es|eu)/shell-(view).png.</summary>
    public void Screenshot(string view) => Driver.Screenshot("shell-" + view);

    public ValueTask DisposeAsync() => Driver.DisposeAsync();
}
