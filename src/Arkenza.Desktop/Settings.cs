using Microsoft.Extensions.Configuration;

namespace Arkenza.Desktop;

public static class Settings
{
    /// <summary>appsettings.json, then ARKENZA_ variables, then "--name value" (also "--name=value").</summary>
    public static AppSettings Read(string[] args, string? jsonFolder = null)
    {
        var config = new ConfigurationBuilder()
            .SetBasePath(jsonFolder ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("ARKENZA_")
            .AddCommandLine(args)
            .Build();
        var settings = new AppSettings();
        config.Bind(settings);
        return settings;
    }

    public static string Help() =>
        "Arkenza, the town's app.\n\nSettings (appsettings.json, ARKENZA_<name> or --<name> value):\n" +
        string.Join("\n", AppSettings.Described.Select(s => $"  --{s.Name,-20} {s.Help}")) + "\n  --help                 this text\n";
}
