using Arkenza.DemoTown;
using Arkenza.DemoTown.Media;
using Arkenza.Desktop;
using Arkenza.Media;
using Arkenza.Session;
using Arkenza.Wire;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Media;

/// <summary>The demo town and a session record filled by the real login answer for one of its people.</summary>
public sealed class MediaFixture : IAsyncDisposable
{
    private readonly HttpClient http = new();

    private MediaFixture(Town town, string folder)
    {
        Town = town;
        Folder = folder;
        Backend = new Backend(http, NullLogger<Backend>.Instance);
    }

    public Town Town { get; }

    public string Folder { get; }

    public Backend Backend { get; }

    public IReadOnlyDictionary<string, string> Settings => Launch.Settings(Town);

    public MailServer Mail => MediaTown.MailOf(Town);

    public static async Task<MediaFixture> Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "arkenza-media-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        return new MediaFixture(await Town.Start(new TownOptions(), Features.All()), folder);
    }

    /// <summary>Signs <paramref name="login"/> in at the per-agent town and keeps the answer as the login screen does.</summary>
    public async Task<UserData> User(string login, string idioma = "1")
    {
        var settings = new AppSettings();
        Composition.UseDemoTown(settings, Town);
        var user = new UserData { mainPath = Town.Home.MainPath, mainPathImagenes = Town.Home.FilesPath };
        var store = new SessionStore(new FilePreferences(Path.Combine(Folder, login + "-preferences.json")), new ProtectedSecrets(Path.Combine(Folder, "keys")));
        var service = new LoginService(new SessionApi(Backend, user), user, SessionConfig.From(settings), store, NullLogger<LoginService>.Instance);
        var person = Town.People.ByLogin(login)!;
        var outcome = await service.SignIn(user.mainPath, login, person.Password, fromLoginScreen: true);
        Assert.Equal(LoginResult.SignedIn, outcome.Result);
        service.Take(outcome, fromLoginScreen: true);
        // As the home screen builder leaves it.
        user.correomultimediadestino = user.Botones.email;
        user.idioma = idioma;
        return user;
    }

    public MediaApi Api() => new(Backend, Settings["photoService"], Settings["photoServiceKey"]);

    /// <summary>What the mail clients of <see cref="Sender"/> logged, for the test to read.</summary>
    public IReadOnlyList<string> MailLog => [.. mailLog.Lines];

    private readonly QuietLog mailLog = new();

    /// <summary>A mail client that trusts the demo town's authority, as the app is configured to.</summary>
    public MailSender Sender() => new(MailSender.Authority(Settings["mailTrust"]), mailLog);

    // Keeps the lines instead of writing them out.
    private sealed class QuietLog : Microsoft.Extensions.Logging.ILogger<MailSender>
    {
        public System.Collections.Concurrent.ConcurrentQueue<string> Lines { get; } = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;
        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Enqueue(logLevel + " " + formatter(state, exception));
    }

    /// <summary>The photo service's calls, in order.</summary>
    public IReadOnlyList<Call> ServiceCalls() => Town.Requests.All.Where(c => c.Endpoint.StartsWith("/services/rest", StringComparison.Ordinal)).ToList();

    /// <summary>A file of <paramref name="bytes"/> random bytes (or a small JPEG) in the fixture's folder.</summary>
    public string File(string name, int bytes = 0)
    {
        var path = Path.Combine(Folder, name);
        System.IO.File.WriteAllBytes(path, bytes > 0 ? System.Security.Cryptography.RandomNumberGenerator.GetBytes(bytes) : Pictures.Landscape(name, 320, 200));
        return path;
    }

    public async ValueTask DisposeAsync()
    {
        await Town.DisposeAsync();
        http.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
