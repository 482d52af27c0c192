/*
 * Checks how Settings.Read merges its sources and which mainPath values AppSettings.Problems
 * accepts. The reading tests write appsettings.json to a temporary folder that they pass to Read,
 * while variables are set on the test process itself and cleared in Dispose.
 */
using Arkenza.Desktop;

namespace Arkenza.Tests.Desktop;

/// <summary>appsettings.json, then ARKENZA_ variables, then "--name value": each later source wins.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("arkenza-settings-").FullName;

    public void Dispose()
    {
        // Variables belong to the whole process, so one left behind would reach later reads. Null
        // removes it.
        Environment.SetEnvironmentVariable("ARKENZA_guestUser", null);
        Environment.SetEnvironmentVariable("ARKENZA_guestId", null);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Each_source_overrides_the_one_before()
    {
        // guestUser comes from all three sources, guestId from two and guestPassword from the file
        // alone, so each value tells which source won.
        File.WriteAllText(Path.Combine(folder, "appsettings.json"), """
            { "guestUser": "from-json", "guestId": "json-id", "guestPassword": "json-pass", "apiTiempoPueblo": "31" }
            """);
        Environment.SetEnvironmentVariable("ARKENZA_guestUser", "from-env");
        Environment.SetEnvironmentVariable("ARKENZA_guestId", "env-id");

        // Both spellings are read, "--name value" and "--name=value".
        var settings = Settings.Read(["--guestUser", "from-args", "--position=43.1,-2.5"], folder);

        Assert.Equal("from-args", settings.guestUser);
        Assert.Equal("env-id", settings.guestId);
        Assert.Equal("json-pass", settings.guestPassword);
        Assert.Equal("31", settings.apiTiempoPueblo);
        Assert.Equal("43.1,-2.5", settings.position);
    }

    [Fact]
    public void An_unknown_name_in_the_json_is_refused()
    {
        File.WriteAllText(Path.Combine(folder, "appsettings.json"), """{ "mainpath2": "https://x.example/" }""");
        var e = Assert.Throws<FormatException>(() => Settings.Read([], folder));
        Assert.Contains("mainpath2", e.Message);
    }

    [Theory]
    [InlineData("https://town.example/svc/", true)]
    [InlineData("http://127.0.0.1:5000/svc/", true)]
    [InlineData("http://[::1]:5000/svc/", true)]
    [InlineData("http://localhost:5000/svc/", true)]
    [InlineData("http://town.example/svc/", false)]
    [InlineData("http://10.0.0.2/svc/", false)]
    [InlineData("ftp://town.example/svc/", false)]
    [InlineData("town.example/svc/", false)]
    [InlineData("https://town.example/svc", false)]
    public void MainPath_is_https_unless_loopback(string mainPath, bool usable)
    {
        // Everything but mainPath is valid, so any problem counted comes from mainPath. The last
        // row fails only for its missing final slash.
        var settings = new AppSettings
        {
            mainPath = mainPath,
            mainPathImagenes = "https://town.example/",
            passwordSalt = "7",
            guestUser = "g",
            guestPassword = "p",
            guestId = "0",
        };
        Assert.Equal(usable, settings.Problems().Count == 0);
    }
}
