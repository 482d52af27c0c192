namespace Arkenza.DemoTown;

/// <summary>One town of the demo: its own base path, switches and data; both share the guest account.</summary>
public sealed class Site(string key, string name, bool unified)
{
    /// <summary>The path segment, "arkenza" or "beriain".</summary>
    public string Key { get; } = key;

    public string Name { get; } = name;

    /// <summary>The town runs in unified mode with the tourist home.</summary>
    public bool Unified { get; } = unified;

    /// <summary>Set by the town when it starts listening.</summary>
    public string Root { get; internal set; } = "";

    /// <summary>The REST base address, as the app's <c>mainPath</c>.</summary>
    public string MainPath => Root + Key + "/MyServiceSampe.svc/";

    /// <summary>The file host's base address, as the app's <c>mainPathImagenes</c>.</summary>
    public string FilesPath => Root + Key + "/";

    public override string ToString() => Key;
}
