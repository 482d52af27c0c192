using Arkenza.DemoTown;
using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Shell;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Controls.ApplicationLifetimes;
using Microsoft.Extensions.Logging;

namespace Arkenza.Desktop;

/// <summary>Wires the app: settings, the demo town when no backend is set, the desktop platform and the window.</summary>
public sealed class Composition : IDisposable
{
    private readonly Town? town;
    private readonly Starting starting;
    private Window? window;

    private Composition(AppServices services, Town? town)
    {
        Services = services;
        this.town = town;
        // The version check and the stored login go out now, so their answers are often in before the window is made.
        starting = Startup.Begin(services);
    }

    public AppServices Services { get; }

    public Town? Town => town;

    public static Composition Start(AppSettings settings, ILoggerFactory? logs = null)
    {
        logs ??= LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
        var dataRoot = DataRoot(settings);
        Town? town = null;
        string? demoNote = null;
        if (settings.mainPath.Length == 0)
        {
            // No backend configured: the demo town plays it, with data apart from a real backend's.
            town = Town.Start(new TownOptions { DataFolder = Path.Combine(dataRoot, "demo-town"), Console = Console.WriteLine }, Features.All())
                .GetAwaiter().GetResult();
            UseDemoTown(settings, town);
            dataRoot = Path.Combine(dataRoot, "demo");
            demoNote = "demo town";
            Console.WriteLine($"arkenza: no backend set, the demo town answers at {town.Root}");
        }
        Composition? made = null;
        var services = Build(settings, dataRoot, logs, demoNote, () => made?.window);
        made = new Composition(services, town);
        return made;
    }

    /// <summary>The data folder of the settings, or the user's application-data folder.</summary>
    public static string DataRoot(AppSettings settings) => settings.dataFolder.Length > 0
        ? settings.dataFolder
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Arkenza");

    /// <summary>Points the settings at a running demo town.</summary>
    public static void UseDemoTown(AppSettings settings, Town town)
    {
        var demo = Launch.Settings(town);
        settings.mainPath = demo["mainPath"];
        settings.mainPathImagenes = demo["mainPathImagenes"];
        settings.passwordSalt = demo["passwordSalt"];
        settings.guestUser = demo["guestUser"];
        settings.guestPassword = demo["guestPassword"];
        settings.guestId = demo["guestId"];
        if (settings.m_webServerAddress.Length == 0) settings.m_webServerAddress = demo["m_webServerAddress"];
        settings.tilesStreet = demo["tilesStreet"];
        settings.tilesSatellite = demo["tilesSatellite"];
        settings.tilesStreetAttribution = demo["tilesStreetAttribution"];
        settings.tilesSatelliteAttribution = demo["tilesSatelliteAttribution"];
        settings.mapLinks = demo["mapLinks"];
        settings.weatherService = demo["weatherService"];
        settings.apiTiempoKey = demo["apiTiempoKey"];
        settings.apiTiempoPueblo = demo["apiTiempoPueblo"];
        settings.weatherLegacyKey = demo["weatherLegacyKey"];
        settings.photoService = demo["photoService"];
        settings.photoServiceKey = demo["photoServiceKey"];
        settings.mailTrust = demo["mailTrust"];
        settings.twitterApi = demo["twitterApi"];
        settings.twitterWeb = demo["twitterWeb"];
        settings.twitterConsumerKey = demo["twitterConsumerKey"];
        settings.twitterConsumerSecret = demo["twitterConsumerSecret"];
        // The contact and the tutorials are the town's own: settings given beside the demo town keep theirs.
        static string Kept(string given, string demo) => given.Length > 0 ? given : demo;
        settings.urlContactoES = Kept(settings.urlContactoES, demo["urlContactoES"]);
        settings.urlContactoEU = Kept(settings.urlContactoEU, demo["urlContactoEU"]);
        settings.emailContacto = Kept(settings.emailContacto, demo["emailContacto"]);
        settings.makerUrlES = Kept(settings.makerUrlES, demo["makerUrlES"]);
        settings.makerUrlEU = Kept(settings.makerUrlEU, demo["makerUrlEU"]);
        settings.makerEmail = Kept(settings.makerEmail, demo["makerEmail"]);
        settings.tutorialLinksES = Kept(settings.tutorialLinksES, demo["tutorialLinksES"]);
        settings.tutorialLinksEU = Kept(settings.tutorialLinksEU, demo["tutorialLinksEU"]);
    }

    /// <summary>
    /// The services of one run. <paramref name="top"/> gives the window whose hub shows the file browser;
    /// <paramref name="launch"/> replaces the desktop's link opener (tests record links instead).
    /// </summary>
    public static AppServices Build(AppSettings settings, string dataRoot, ILoggerFactory logs, string? demoNote, Func<TopLevel?> top, Func<string, bool>? launch = null)
    {
        Directory.CreateDirectory(dataRoot);
        var folders = new AppFolders(dataRoot, Path.Combine(dataRoot, "cache"));
        Directory.CreateDirectory(folders.Cache);
        // The texts, the preferences and the mail authority are read on workers of their own while the rest is made:
        // the start's version check and stored login go out once the services exist.
        var reading = Task.Run(() => Texts.FromAssembly());
        var stored = Task.Run(() => new FilePreferences(Path.Combine(dataRoot, "preferences.json")));
        var authority = Task.Run(() => MailSender.Authority(settings.mailTrust));
        var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }) { Timeout = Timeout.InfiniteTimeSpan };
        var user = new UserData
        {
            mainPath = settings.mainPath,
            mainPathOrig = settings.mainPath,
            mainPathImagenes = settings.mainPathImagenes,
            mainPathImagenesOrig = settings.mainPathImagenes,
            apiTiempoKey = settings.apiTiempoKey,
            apiTiempoPueblo = settings.apiTiempoPueblo,
            m_webServerAddress = settings.m_webServerAddress,
            urlContactoES = settings.urlContactoES,
            urlContactoEU = settings.urlContactoEU,
            emailContacto = settings.emailContacto,
            telefonoContacto = settings.telefonoContacto,
        };
        var backend = new Backend(http, logs.CreateLogger<Backend>());
        var secrets = new ProtectedSecrets(Path.Combine(dataRoot, "keys"));
        var preferences = stored.GetAwaiter().GetResult();
        var texts = reading.GetAwaiter().GetResult();
        return new AppServices(
            settings,
            backend,
            user,
            texts,
            preferences,
            secrets,
            new DesktopLinks(launch),
            new BrowserPickers(texts, () => top() is AppWindow { CurrentScene: Shell.Menu menu } ? menu.Popups : null, PictureFolders(settings)),
            new GrantedPermissions(),
            new PositionSetting(PositionSetting.Parse(settings.position)),
            new FileDeviceId(Path.Combine(dataRoot, "device-id")),
            folders,
            TimeProvider.System,
            logs,
            demoNote)
        {
            Pictures = new PictureCache(backend, folders.Cache, logs.CreateLogger<PictureCache>()),
            Uploads = new PhotoUpload(backend),
            Push = new DesktopPush(http),
            Mail = new MailSender(authority.GetAwaiter().GetResult(), logs.CreateLogger<MailSender>()),
        };
    }

    /// <summary>Where the photo pickers open: the folder of the settings, the user's pictures, then home.</summary>
    public static string[] PictureFolders(AppSettings settings) =>
        [settings.picturesFolder, Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)];

    public void Attach(App app)
    {
        app.Bind(Services.Texts);
        if (app.ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop)
        {
            window = Startup.CreateWindow(starting);
            desktop.MainWindow = window;
            desktop.ShutdownMode = ShutdownMode.OnMainWindowClose;
            StartupCollection.After((AppWindow)window);
            if (Services.Settings.probe) Probe.Attach((AppWindow)window, Services);
        }
    }

    public void Dispose()
    {
        town?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
