using Microsoft.Extensions.Configuration;

namespace Arkenza.Desktop;

public static class Settings
{
    /// <summary>
    /// appsettings.json, then ARKENZA_ variables, then "--name value" (also "--name=value"); later sources win.
    /// A name that is not a setting is an error, so a misspelt one is not silently ignored.
    /// </summary>
    /// <exception cref="FormatException">An argument is not part of a "--name value" pair, or a name is unknown.</exception>
    public static AppSettings Read(string[] args, string? jsonFolder = null)
    {
        var config = new ConfigurationBuilder()
            .SetBasePath(jsonFolder ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("ARKENZA_")
            .AddInMemoryCollection(Pairs(args))
            .Build();
        foreach (var entry in config.GetChildren())
            if (Known(entry.Key) is null) throw new FormatException($"unknown setting \"{entry.Key}\" (--help lists them)");
        var settings = new AppSettings();
        config.Bind(settings);
        return settings;
    }

    public static string Help() =>
        "Arkenza, the town's app.\n\nSettings (appsettings.json, ARKENZA_<name> or --<name> value):\n" +
        string.Join("\n", AppSettings.Described.Select(s => $"  --{s.Name,-20} {s.Help}")) + "\n  --help                 this text\n";

    private static List<KeyValuePair<string, string?>> Pairs(string[] args)
    {
        var pairs = new List<KeyValuePair<string, string?>>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new FormatException($"\"{arg}\" is not a setting: write --name value (--help lists them)");
            var eq = arg.IndexOf('=');
            var name = eq < 0 ? arg[2..] : arg[2..eq];
            if (Known(name) is not { } known) throw new FormatException($"unknown setting \"--{name}\" (--help lists them)");
            if (eq >= 0) pairs.Add(new(known, arg[(eq + 1)..]));
            else if (i + 1 < args.Length) pairs.Add(new(known, args[++i]));
            else throw new FormatException($"--{name} needs a value");
        }
        return pairs;
    }

    private static string? Known(string name) =>
        AppSettings.Described.Select(s => s.Name).FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
