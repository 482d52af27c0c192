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
    private Window? window;

    private Composition(AppServices services, Town? town)
    {
        Services = services;
        this.town = town;
    }

    public AppServices Services { get; }

    public Town? Town => town;

    public static Composition Start(AppSettings settings, ILoggerFactory? logs = null, Action<string>? linkSeen = null)
    {
        logs ??= LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
        var dataRoot = settings.dataFolder.Length > 0
            ? settings.dataFolder
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Arkenza");
        Town? town = null;
        string? demoNote = null;
        if (settings.mainPath.Length == 0)
        {
            // No backend configured: the demo town plays it, with data apart from a real backend's.
            town = Town.Start(new TownOptions { DataFolder = Path.Combine(dataRoot, "demo-town"), Console = Console.WriteLine }, Features.All())
                .GetAwaiter().GetResult();
            var demo = Launch.Settings(town);
            settings.mainPath = demo["mainPath"];
            settings.mainPathImagenes = demo["mainPathImagenes"];
            settings.passwordSalt = demo["passwordSalt"];
            settings.guestUser = demo["guestUser"];
            settings.guestPassword = demo["guestPassword"];
            settings.guestId = demo["guestId"];
            if (settings.m_webServerAddress.Length == 0) settings.m_webServerAddress = demo["m_webServerAddress"];
            dataRoot = Path.Combine(dataRoot, "demo");
            demoNote = "demo town";
        }
        var services = Build(settings, dataRoot, logs, demoNote, linkSeen, () => null);
        return new Composition(services, town);
    }

    public static AppServices Build(AppSettings settings, string dataRoot, ILoggerFactory logs, string? demoNote, Action<string>? linkSeen, Func<TopLevel?> top)
    {
        Directory.CreateDirectory(dataRoot);
        var folders = new AppFolders(dataRoot, Path.Combine(dataRoot, "cache"));
        Directory.CreateDirectory(folders.Cache);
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
        return new AppServices(
            settings,
            new Backend(http, logs.CreateLogger<Backend>()),
            user,
            Texts.FromAssembly(),
            new FilePreferences(Path.Combine(dataRoot, "preferences.json")),
            new ProtectedSecrets(Path.Combine(dataRoot, "keys")),
            new DesktopLinks(linkSeen),
            new DesktopPickers(top),
            new GrantedPermissions(),
            new PositionSetting(PositionSetting.Parse(settings.position)),
            new FileDeviceId(Path.Combine(dataRoot, "device-id")),
            folders,
            TimeProvider.System,
            logs,
            demoNote)
        {
            Push = new DesktopPush(http),
        };
    }

    public void Attach(App app)
    {
        app.Bind(Services.Texts);
        if (app.ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop)
        {
            window = Startup.CreateWindow(Services);
            desktop.MainWindow = window;
            desktop.ShutdownMode = ShutdownMode.OnMainWindowClose;
        }
    }

    public void Dispose()
    {
        town?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
