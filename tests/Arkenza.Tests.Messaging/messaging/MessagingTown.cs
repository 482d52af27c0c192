using Arkenza.DemoTown;
using Arkenza.Desktop;
using Arkenza.Maps;
using Arkenza.Messaging;
using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Arkenza.Tests.Messaging;

/// <summary>The shared test hub, answering confirmations as the test says and counting the waits in progress.</summary>
public sealed class MessagingHub(Texts texts) : TestHub(texts, new OverlayHost())
{
    public Queue<bool> Answers { get; } = new();

    public int Waits { get; private set; }

    public override async Task<T> WhileWaiting<T>(Task<T> work, bool small = false)
    {
        Waits++;
        try { return await base.WhileWaiting(work, small); }
        finally { Waits--; }
    }

    public override Task<bool> Confirm(string text) => Task.FromResult(Answers.Count > 0 && Answers.Dequeue());
}

/// <summary>Pictures the "device" offers to the pickers, in order; null when the user cancels.</summary>
public sealed class QueuedPickers : IPickers
{
    public Queue<string?> Images { get; } = new();
    public List<bool> Asked { get; } = [];

    public Task<string?> PickImage(bool camera, CancellationToken cancel = default)
    {
        Asked.Add(camera);
        return Task.FromResult(Images.Count > 0 ? Images.Dequeue() : null);
    }

    public Task<string?> PickFile(string title, IReadOnlyList<string> extensions, CancellationToken cancel = default) => Task.FromResult<string?>(null);
}

/// <summary>The demo town in memory with one signed-in account, and the messaging share of the app pointed at it.</summary>
public sealed class MessagingTown : IAsyncDisposable
{
    private static readonly (int Code, string Es, string Eu)[] Departments =
        [(1, "Urbanismo", "Hirigintza"), (2, "Cultura", "Kultura"), (3, "Servicios sociales", "Gizarte zerbitzuak"), (4, "Medio ambiente", "Ingurumena")];

    private MapsContext? maps;

    private MessagingTown(Town town, string folder)
    {
        Town = town;
        Folder = folder;
    }

    public Town Town { get; }
    public string Folder { get; }
    public MessagingHub Hub { get; private set; } = null!;
    public UserData User { get; private set; } = null!;
    public MessagingContext Ctx { get; private set; } = null!;
    public IncidentsContext Incidents { get; private set; } = null!;
    public QueuedPickers Pickers { get; } = new();
    public Site Site { get; private set; } = null!;

    public static async Task<MessagingTown> Start(string login = "ane", string idioma = "1", bool otherTown = false, bool withMap = false)
    {
        var town = await Town.Start(new TownOptions { Time = Clocks.Running() }, Features.All());
        var folder = Path.Combine(Path.GetTempPath(), "arkenza-messaging-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var t = new MessagingTown(town, folder);
        t.SignIn(login, idioma, otherTown ? town.Other : town.Home, withMap);
        return t;
    }

    /// <summary>Signs <paramref name="login"/> in afresh: a new session record, hub and screens' share.</summary>
    public void SignIn(string login, string idioma = "1", Site? site = null, bool withMap = false)
    {
        Site = site ?? Town.Home;
        var person = Town.People.ByLogin(login)!;
        var switches = Switches.Of(Town, Site);
        User = new UserData
        {
            id = person.Id,
            nombre = person.Name,
            idioma = idioma,
            codigo = person.Code,
            email = person.Email,
            agente = person.Agent ? "True" : "False",
            mainPath = Site.MainPath,
            mainPathImagenes = Site.FilesPath,
            oAuthToken = Town.People.Issue(person, Site),
            emailAyuntamiento = "udala@" + Site.Key + ".eus",
            permisos = new ItemPermisos { admin = person.Admin, trabajador = person.Worker, agente = person.Agent },
            departamentos = [.. Departments.Where(d => person.Departments.Contains(d.Code)).Select(d => new Arkenza.Session.ItemDepartamento { codigo = d.Code, nombre1 = d.Es, nombre2 = d.Eu })],
            departunicoincid = switches.departunicoincid,
        };
        var texts = Texts.FromAssembly(typeof(App).Assembly);
        texts.Apply(idioma);
        if (Avalonia.Application.Current is App app && Dispatcher.UIThread.CheckAccess()) app.Bind(texts);
        Hub = new MessagingHub(texts);
        var backend = new Backend(new HttpClient(), NullLogger<Backend>.Instance);
        Ctx = new MessagingContext(Hub, new MessagingApi(backend, User), new IncidentsApi(backend, User, new PhotoUpload(backend)), User, Town.Time);
        Func<MapInput>? pick = null;
        if (withMap)
        {
            var demo = Launch.Settings(Town);
            var settings = MapsSettings.From(new AppSettings { tilesStreet = demo["tilesStreet"], tilesSatellite = demo["tilesSatellite"], mapLinks = demo["mapLinks"] });
            var api = new MapsApi(backend, User, settings);
            maps?.Map.Dispose();
            maps = new MapsContext(Hub, api, new PlacePhotos(api, Folder), new MapSurface(settings, MapsContext.UserAgent, Path.Combine(Folder, "tiles")), new FilePreferences(Path.Combine(Folder, "preferences.json")), new PositionSetting(null), User);
            pick = () => new MapInput(maps);
        }
        Incidents = new IncidentsContext(Ctx, Pickers, Permissions, new PictureCache(backend, Path.Combine(Folder, "cache")), new DraftStore(Path.Combine(Folder, "data"), () => User.mainPath + " " + User.id), pick, "https://maps.example.org/");
    }

    public MapsContext? Maps => maps;

    /// <summary>The permissions asked, in order; granted unless <see cref="RecordedPermissions.Grant"/> says no.</summary>
    public RecordedPermissions Permissions { get; } = new();

    public sealed class RecordedPermissions : IPermissions
    {
        public List<string> Asked { get; } = [];

        public bool Grant { get; set; } = true;

        public Task<bool> Request(string permission)
        {
            Asked.Add(permission);
            return Task.FromResult(Grant);
        }
    }

    /// <summary>Calls to an endpoint, in order.</summary>
    public IReadOnlyList<Call> Calls(string endpoint) => Town.Requests.To(endpoint);

    /// <summary>A JPEG photo on the "device", drawn by code (a landscape chosen by the name).</summary>
    public string DevicePhoto(string name, int width = 640, int height = 480)
    {
        var path = Path.Combine(Folder, "device", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Pictures.Landscape(name, width, height));
        return path;
    }

    public static Window Show(Control content, string idioma) => UiHarness.Show(content, idioma);

    /// <summary>Pumps the UI thread until <paramref name="done"/> holds, or fails.</summary>
    /// <summary>
    /// Waits for <paramref name="text"/> on the hub's notice, then moves <paramref name="clock"/> (the notice's): the
    /// text is still shown 0.1 s before <paramref name="milliseconds"/> and gone 0.1 s after.
    /// </summary>
    public async Task NoticeLasts(FakeTimeProvider clock, string text, int milliseconds)
    {
        await Until(() => Hub.Overlay.NoticeText == text && Hub.Waits == 0);
        clock.Advance(TimeSpan.FromMilliseconds(milliseconds - 100));
        await Until(() => true);
        Assert.Equal(text, Hub.Overlay.NoticeText);
        clock.Advance(TimeSpan.FromMilliseconds(200));
        await Until(() => Hub.Overlay.NoticeText is null);
    }

    public static async Task Until(Func<bool> done, int seconds = 10)
    {
        await Wait.Until(done, "the screen to settle", TimeSpan.FromSeconds(seconds), UiHarness.Settle);
        UiHarness.Settle();
    }

    /// <summary>The control whose automation id (or name) is <paramref name="id"/>.</summary>
    public static T ById<T>(Control root, string id) where T : Control =>
        TryById<T>(root, id) ?? throw new InvalidOperationException("No control " + id);

    public static T? TryById<T>(Control root, string id) where T : Control =>
        root.GetVisualDescendantsAndSelf().OfType<T>().FirstOrDefault(c => AutomationProperties.GetAutomationId(c) == id || c.Name == id);

    /// <summary>A real click at the control's centre, scrolled into view; it must be shown.</summary>
    public static void Tap(Window window, Control control)
    {
        Assert.True(control.IsEffectivelyVisible, (control.Name ?? AutomationProperties.GetAutomationId(control)) + " is hidden");
        control.BringIntoView();
        UiHarness.Settle();
        window.Click(control);
    }

    /// <summary>A list the backend gives whole: every row at once, no "more", and only the rows near the view drawn.</summary>
    public static void ShownWhole<TRow>(PagedList list, int atLeast) where TRow : Control
    {
        Assert.True(list.Items.Count >= atLeast, $"{list.Items.Count} rows");
        Assert.Equal(list.Items.Count, list.Shown.Count);
        Assert.False(list.Find<Button>("bMas").IsVisible);
        Assert.InRange(list.GetVisualDescendants().OfType<TRow>().Count(), 1, list.Items.Count / 2);
        // Scrolled to its end, the last row is drawn.
        list.Scroll.Offset = new Avalonia.Vector(0, list.Scroll.Extent.Height);
        UiHarness.Settle();
        list.Scroll.Offset = new Avalonia.Vector(0, list.Scroll.Extent.Height);
        UiHarness.Settle();
        Assert.Contains(list.GetVisualDescendants().OfType<TRow>(), r => ReferenceEquals(r.DataContext, list.Items[^1]));
        list.Scroll.Offset = default;
        UiHarness.Settle();
    }

    /// <summary>Saves what the window shows as artifacts/screens/{es|eu}/messaging-{view}.png.</summary>
    public static void Screenshot(Window window, string idioma, string view)
    {
        UiHarness.Settle();
        var folder = Path.Combine(Repo.Root, "artifacts", "screens", idioma == "1" ? "es" : "eu");
        Directory.CreateDirectory(folder);
        window.CaptureRenderedFrame()?.Save(Path.Combine(folder, $"messaging-{view}.png"), new Avalonia.Media.Imaging.PngBitmapEncoderOptions());
    }

    public async ValueTask DisposeAsync()
    {
        maps?.Map.Dispose();
        await Town.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
