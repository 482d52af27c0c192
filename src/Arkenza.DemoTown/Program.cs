/*
 * Starts the demo town as a console program and keeps it running until Ctrl+C or SIGTERM. Main
 * reads the data folder and port from the arguments, starts a Town with the list from
 * Features.All, prints the settings an app needs and then waits on a task that either signal
 * completes. Launch derives those settings from a town that has already started, once as
 * command-line arguments and once as a dictionary; the two lists are written out separately, so a
 * setting they share has to be changed in both.
 */
namespace Arkenza.DemoTown;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Takes the argument right after the flag: "--dataFolder /tmp/town" gives "/tmp/town". A
        // missing flag, or one with nothing after it, leaves null and the folder under local
        // application data is used.
        var folder = args.SkipWhile(a => a != "--dataFolder").Skip(1).FirstOrDefault()
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Arkenza", "demo-town");
        // TryParse also returns false for null, so a missing flag and an unreadable number both
        // give port 0.
        var port = int.TryParse(args.SkipWhile(a => a != "--port").Skip(1).FirstOrDefault(), out var p) ? p : 0;
        // Disposed when Main returns, which is why the signals below complete a task instead of
        // ending the process.
        await using var town = await Town.Start(new TownOptions { DataFolder = folder, Port = port, Console = Console.WriteLine }, Features.All());
        Console.WriteLine("The demo town is listening. Point the app at it with:");
        foreach (var line in Launch.Arguments(town)) Console.WriteLine("  " + line);
        var stop = new TaskCompletionSource();
        // Cancelling the event stops the runtime from killing the process at once, so Main can run
        // on and dispose the town. TrySetResult lets a second Ctrl+C pass without an exception.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        // SIGTERM is handled the same way. The registration stays in a variable until Main ends,
        // because disposing it would remove the handler.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
        await stop.Task;
        return 0;
    }
}

/// <summary>The settings that point an app at a running town.</summary>
public static class Launch
{
    /// <summary>
    /// Doubled braces give literal ones, so the app receives {z}/{x}/{y} as placeholders to fill
    /// in. Paths are appended straight to town.Root, which therefore has to end in a slash. The
    /// attributions are quoted because they contain spaces.
    /// </summary>
    public static IReadOnlyList<string> Arguments(Town town) =>
    [
        $"--mainPath {town.Home.MainPath}",
        $"--mainPathImagenes {town.Home.FilesPath}",
        $"--passwordSalt {People.Salt}",
        $"--guestUser {People.GuestLogin}",
        $"--guestPassword {People.GuestPassword}",
        $"--guestId {People.GuestId}",
        $"--m_webServerAddress {PushServer.Address(town)}",
        $"--tilesStreet {town.Root}tiles/street/{{z}}/{{x}}/{{y}}.png",
        $"--tilesSatellite {town.Root}tiles/satellite/{{z}}/{{x}}/{{y}}.jpg",
        $"--mapLinks {town.Root}",
        "--tilesStreetAttribution \"© Arkenza demo town\"",
        "--tilesSatelliteAttribution \"© Arkenza demo town\"",
        $"--weatherService {town.Root.TrimEnd('/')}",
        $"--apiTiempoKey {Maps.Forecast.Key}",
        $"--apiTiempoPueblo {Maps.Forecast.CityId}",
        $"--weatherLegacyKey {Maps.Forecast.LegacyKey}",
        $"--photoService {town.Root}{Media.MediaTown.ServicePath}",
        $"--photoServiceKey {Media.MediaTown.Key}",
        $"--mailTrust {Media.MediaTown.MailOf(town).AuthorityFile}",
        $"--twitterApi {Social.TwitterHost.Address(town)}",
        $"--twitterWeb {Social.TwitterHost.Web(town)}",
        $"--twitterConsumerKey {Social.TwitterHost.ConsumerKey}",
        $"--twitterConsumerSecret {Social.TwitterHost.ConsumerSecret}",
    ];

    /// <summary>The same settings as pairs, for an app started in the same process.</summary>
    public static IReadOnlyDictionary<string, string> Settings(Town town) => new Dictionary<string, string>
    {
        ["mainPath"] = town.Home.MainPath,
        ["mainPathImagenes"] = town.Home.FilesPath,
        ["passwordSalt"] = People.Salt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["guestUser"] = People.GuestLogin,
        ["guestPassword"] = People.GuestPassword,
        ["guestId"] = People.GuestId,
        ["m_webServerAddress"] = PushServer.Address(town),
        ["tilesStreet"] = town.Root + "tiles/street/{z}/{x}/{y}.png",
        ["tilesSatellite"] = town.Root + "tiles/satellite/{z}/{x}/{y}.jpg",
        ["mapLinks"] = town.Root,
        ["tilesStreetAttribution"] = "© Arkenza demo town",
        ["tilesSatelliteAttribution"] = "© Arkenza demo town",
        ["weatherService"] = town.Root.TrimEnd('/'),
        ["apiTiempoKey"] = Maps.Forecast.Key,
        ["apiTiempoPueblo"] = Maps.Forecast.CityId,
        ["weatherLegacyKey"] = Maps.Forecast.LegacyKey,
        ["photoService"] = town.Root + Media.MediaTown.ServicePath,
        ["photoServiceKey"] = Media.MediaTown.Key,
        ["mailTrust"] = Media.MediaTown.MailOf(town).AuthorityFile,
        ["twitterApi"] = Social.TwitterHost.Address(town),
        ["twitterWeb"] = Social.TwitterHost.Web(town),
        ["twitterConsumerKey"] = Social.TwitterHost.ConsumerKey,
        ["twitterConsumerSecret"] = Social.TwitterHost.ConsumerSecret,
        ["urlContactoES"] = $"https://www.{town.Home.Key}.eus/es",
        ["urlContactoEU"] = $"https://www.{town.Home.Key}.eus/eu",
        ["emailContacto"] = $"udala@{town.Home.Key}.eus",
        ["makerUrlES"] = $"https://app.{town.Home.Key}.eus/es",
        ["makerUrlEU"] = $"https://app.{town.Home.Key}.eus/eu",
        ["makerEmail"] = $"app@{town.Home.Key}.eus",
        ["tutorialLinksES"] = Tutorials(town, "es"),
        ["tutorialLinksEU"] = Tutorials(town, "eu"),
    };

    /// <summary>The eleven tutorial videos of a language, one per topic, on the demo town's video pages.</summary>
    private static string Tutorials(Town town, string language) =>
        string.Join(' ', Enumerable.Range(1, 11).Select(topic => $"{town.Root}watch?v=tutorial-{language}-{topic}"));
}
