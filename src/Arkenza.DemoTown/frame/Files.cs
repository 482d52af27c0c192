using System.Collections.Concurrent;

namespace Arkenza.DemoTown;

/// <summary>
/// The town's file host: "/{site}/idcontent/..." serves stored files (uploads, pictures a feature keeps) and
/// draws any other picture from its name. Stored files survive a restart when the town has a data folder.
/// </summary>
public sealed class Files
{
    public const string Root = "idcontent/";

    private readonly string? folder;
    private readonly ConcurrentDictionary<string, byte[]> stored = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Func<byte[]>> drawn = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]> drawings = new(StringComparer.Ordinal);

    internal Files(string? folder) => this.folder = folder;

    /// <summary>When false, a picture nobody stored or registered is not found, as on a real host.</summary>
    public bool DrawUnknown { get; set; } = true;

    /// <summary>The address of a file under the site's file host, as the app builds it.</summary>
    public static string Address(Site site, string path) => site.FilesPath + Root + path.TrimStart('/');

    /// <summary>Keeps <paramref name="bytes"/> at <paramref name="path"/> below "idcontent/", e.g. "1/noticias/plaza.jpg".</summary>
    public void Store(Site site, string path, byte[] bytes)
    {
        var key = Key(site, path) ?? throw new ArgumentException("Not a file path: " + path, nameof(path));
        stored[key] = bytes;
        if (folder is null) return;
        var file = Path.Combine(folder, key);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>The bytes at <paramref name="path"/>: stored, registered or drawn; null when there is no such file.</summary>
    public byte[]? Read(Site site, string path)
    {
        var key = Key(site, path);
        if (key is null) return null;
        if (stored.TryGetValue(key, out var bytes)) return bytes;
        if (folder is not null && File.Exists(Path.Combine(folder, key)))
            return stored[key] = File.ReadAllBytes(Path.Combine(folder, key));
        if (drawn.TryGetValue(key, out var draw)) return drawings.GetOrAdd(key, _ => draw());
        if (DrawUnknown && IsPicture(key)) return drawings.GetOrAdd(key, k => Pictures.Landscape(Path.GetFileName(k)));
        return null;
    }

    /// <summary>Draws the picture at <paramref name="path"/> with <paramref name="draw"/> when it is first asked for.</summary>
    public void Register(Site site, string path, Func<byte[]> draw)
    {
        var key = Key(site, path) ?? throw new ArgumentException("Not a file path: " + path, nameof(path));
        drawn[key] = draw;
        drawings.TryRemove(key, out _);
    }

    /// <summary>An avatar with <paramref name="initials"/> at <paramref name="path"/>.</summary>
    public void RegisterAvatar(Site site, string path, string initials) => Register(site, path, () => Pictures.Avatar(initials, path));

    /// <summary>
    /// What an upload endpoint answers: the raw JPEG body kept under a fresh name in <paramref name="folder"/>,
    /// answered exactly <c>{"d":"name.jpg"}</c>; a body that is not a JPEG gets "-1".
    /// </summary>
    public Answer Upload(Call call, string folder, string prefix = "foto")
    {
        var body = call.Body;
        if (body.Length < 4 || body[0] != 0xFF || body[1] != 0xD8) return Answer.Json(Envelope.D("-1"));
        var name = prefix + "_" + Guid.NewGuid().ToString("N")[..12] + ".jpg";
        Store(call.Site, folder.Trim('/') + "/" + name, body);
        return Answer.Json("{\"d\":\"" + name + "\"}");
    }

    internal void Register(Town town)
    {
        foreach (var site in town.Sites)
            town.MapPath("/" + site.Key + "/" + Root, call =>
            {
                var path = call.Endpoint[("/" + site.Key + "/" + Root).Length..];
                var bytes = Read(site, path); // the path arrives decoded once
                return Task.FromResult(bytes is null ? Answer.NotFound : Answer.Bytes(bytes, TypeOf(path)));
            });
    }

    /// <summary>"site/part/part", each part a plain name: nothing can leave the host's folder.</summary>
    private static string? Key(Site site, string path)
    {
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(p => p is "." or ".." || p.Any(c => char.IsControl(c) || c == ':'))) return null;
        return site.Key + "/" + string.Join('/', parts);
    }

    private static bool IsPicture(string key) =>
        key.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || key.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase)
        || key.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    private static string TypeOf(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png"
        : IsPicture(path) ? "image/jpeg" : "application/octet-stream";
}
