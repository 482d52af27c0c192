using System.Text.Json;
using System.Text.Json.Nodes;

namespace Arkenza.DemoTown;

/// <summary>
/// The town's data: one typed section per feature and site, kept in one JSON file so that what is written
/// survives a restart. A damaged file counts as absent.
/// </summary>
public sealed class State
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = true };

    private readonly string? file;
    private readonly JsonObject stored;
    private readonly Dictionary<string, object> live = [];
    private readonly Lock gate = new();

    public State(string? file)
    {
        this.file = file;
        stored = Load(file);
    }

    /// <summary>Runs <paramref name="work"/> under the state's lock; sections are not thread-safe on their own.</summary>
    public T Locked<T>(Func<T> work)
    {
        lock (gate) return work();
    }

    /// <summary>The section <paramref name="key"/>, read from the file or made by <paramref name="seed"/>.</summary>
    public T Section<T>(string key, Func<T> seed) where T : class
    {
        lock (gate)
        {
            if (live.TryGetValue(key, out var existing)) return (T)existing;
            T? value = null;
            if (stored[key] is { } node)
            {
                try { value = node.Deserialize<T>(Options); }
                catch (JsonException) { value = null; }
            }
            value ??= seed();
            live[key] = value;
            return value;
        }
    }

    public void Save()
    {
        if (file is null) return;
        string json;
        lock (gate)
        {
            foreach (var (key, value) in live)
                stored[key] = JsonSerializer.SerializeToNode(value, value.GetType(), Options);
            json = stored.ToJsonString(Options);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temp = file + ".tmp";
        File.WriteAllText(temp, json);
        File.Move(temp, file, overwrite: true);
    }

    private static JsonObject Load(string? file)
    {
        try
        {
            return file is not null && File.Exists(file) && JsonNode.Parse(File.ReadAllText(file)) is JsonObject o ? o : [];
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return [];
        }
    }
}
