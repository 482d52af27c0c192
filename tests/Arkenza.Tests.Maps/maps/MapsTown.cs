/*
 * Builds the world the maps tests run in: a demo town, a signed-in user, and a maps context whose
 * addresses come from that town. Start wires these in order, the static helpers show a window and
 * let the UI thread catch up, and Calls reads back what the town was asked. Disposing takes the
 * map, the town and the folder down in turn, so a test holds the instance with await using.
 */
using Arkenza.DemoTown;
using Arkenza.Desktop;
using Arkenza.Maps;
using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Tests.Support;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Threading;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Maps;

/// <summary>The demo town in memory with a signed-in resident, and the maps share of the app pointed at it.</summary>
public sealed class MapsTown : IAsyncDisposable
{
    /// <summary>
    /// Private because the town starts asynchronously; Start is the way to get an instance.
    /// </summary>
    private MapsTown(Town town, MapsContext ctx, TestHub hub, string folder, UserData user)
    {
        Town = town;
        Ctx = ctx;
        Hub = hub;
        Folder = folder;
        User = user;
    }

    public Town Town { get; }
    public MapsContext Ctx { get; }
    public TestHub Hub { get; }
    /// <summary>
    /// Holds the kept photos, the tiles and preferences.json, so a test can plant a photo file here
    /// before a screen opens.
    /// </summary>
    public string Folder { get; }
    public UserData User { get; }

    /// <summary>
    /// A null position is handed on as no position, and a null time means the system clock.
    /// </summary>
    public static async Task<MapsTown> Start(string idioma = "1", GeoPoint? position = null, Action<Town, AppSettings>? configure = null, TimeProvider? time = null)
    {
        var town = await Town.Start(new TownOptions { Time = time ?? TimeProvider.System }, Features.All());
        var person = town.People.ByLogin("ane")!;
        // The random name keeps tests that run side by side out of each other's photos and
        // preferences.
        var folder = Path.Combine(Path.GetTempPath(), "arkenza-maps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var demo = Launch.Settings(town);
        var settings = new AppSettings
        {
            tilesStreet = demo["tilesStreet"],
            tilesSatellite = demo["tilesSatellite"],
            tilesStreetAttribution = demo["tilesStreetAttribution"],
            tilesSatelliteAttribution = demo["tilesSatelliteAttribution"],
            mapLinks = demo["mapLinks"],
            weatherService = demo["weatherService"],
            weatherLegacyKey = demo["weatherLegacyKey"],
        };
        // Runs before MapsSettings.From reads the settings, so that a test's changes reach the API
        // and the map.
        configure?.Invoke(town, settings);
        var user = new UserData
        {
            mainPath = town.Home.MainPath,
            mainPathImagenes = town.Home.FilesPath,
            oAuthToken = town.People.Issue(person, town.Home),
            idioma = idioma,
            apiTiempoKey = demo["apiTiempoKey"],
            apiTiempoPueblo = demo["apiTiempoPueblo"],
            apiTiempoNombre = "Arkenza",
        };
        var texts = Texts.FromAssembly(typeof(App).Assembly);
        texts.Apply(idioma);
        // Binding touches the running app, so it is skipped without one or when called off the UI
        // thread.
        if (Application.Current is App app && Dispatcher.UIThread.CheckAccess()) app.Bind(texts);
        var hub = new TestHub(texts, new OverlayHost());
        var mapsSettings = MapsSettings.From(settings);
        var api = new MapsApi(new Backend(new HttpClient(), NullLogger<Backend>.Instance), user, mapsSettings);
        var ctx = new MapsContext(hub, api, new PlacePhotos(api, folder), new MapSurface(mapsSettings, MapsContext.UserAgent, Path.Combine(folder, "tiles")), new FilePreferences(Path.Combine(folder, "preferences.json")), new PositionSetting(position), user);
        return new MapsTown(town, ctx, hub, folder, user);
    }

    /// <summary>Calls to an endpoint or path, in order.</summary>
    public IReadOnlyList<Call> Calls(string endpoint) => Town.Requests.All.Where(c => c.Endpoint == endpoint || c.Endpoint.EndsWith(endpoint, StringComparison.Ordinal)).ToList();

    /// <summary>A window of the app's size holding <paramref name="content"/>.</summary>
    public static Window Show(Control content)
    {
        var window = new Window { Width = 412, Height = 846, Content = content };
        window.Show();
        // Runs the queued layout work, so that controls have their bounds when the caller reads
        // them.
        Dispatcher.UIThread.RunJobs();
        return window;
    }

    /// <summary>Lets the UI thread run until <paramref name="done"/> holds or the time runs out.</summary>
    public static async Task Until(Func<bool> done, int seconds = 10)
    {
        // The condition can hold while UI work is still queued; the jobs run afterwards finish it
        // before the caller asserts.
        await Wait.Until(done, "the screen to settle", TimeSpan.FromSeconds(seconds));
        Dispatcher.UIThread.RunJobs();
    }

    /// <summary>Saves what the window shows as artifacts/screens/(es|eu)/maps-(view).png.</summary>
    public static void Screenshot(Window window, string idioma, string view) => ScreenPictures.Save(window, idioma, "maps-" + view);

    public async ValueTask DisposeAsync()
    {
        // The map goes first, while the town and the tile folder it uses still exist.
        Ctx.Map.Dispose();
        await Town.DisposeAsync();
        // A file still in use leaves the folder behind instead of failing a test that passed;
        // errors other than IOException still surface.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
