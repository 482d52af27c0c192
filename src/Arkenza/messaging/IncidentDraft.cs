using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Arkenza.Messaging;

/// <summary>
/// The report being written, kept in the app's own folder from the first keystroke until it is stored, so that a
/// closed screen, a failed send or a restart loses neither its texts, its photo copies nor its point.
/// </summary>
public sealed class IncidentDraft
{
    public string asunto = "";
    public string mensaje = "";
    public string receptorSeleccionado = "-1";
    public string receptorNombre = "";
    /// <summary>The photo copies, in picking order (at most five).</summary>
    public List<string> nombreFotos = [];
    public bool seleccionmapa;
    public double dLon;
    public double dLat;

    public bool IsEmpty => asunto.Length == 0 && mensaje.Length == 0 && nombreFotos.Count == 0 && !seleccionmapa;
}

/// <summary>
/// Where the drafts and the photo copies live: one folder below the app's data folder, one draft per account and
/// town (<paramref name="owner"/>), so that nobody signing in on the same device meets another's report.
/// </summary>
public sealed class DraftStore(string dataFolder, Func<string> owner)
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public string Folder { get; } = Path.Combine(dataFolder, "incidencias");

    // The account's code stays out of the file name.
    private string File => Path.Combine(Folder, "borrador-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(owner())))[..16] + ".json");

    /// <summary>The kept draft; a damaged or missing file counts as none.</summary>
    public IncidentDraft Load()
    {
        try
        {
            if (!System.IO.File.Exists(File)) return new IncidentDraft();
            var draft = JsonSerializer.Deserialize<IncidentDraft>(System.IO.File.ReadAllText(File), Options) ?? new IncidentDraft();
            draft.nombreFotos = [.. draft.nombreFotos.Where(System.IO.File.Exists).Take(IncidentRules.MaxPhotos)];
            return draft;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return new IncidentDraft();
        }
    }

    /// <summary>Replaces the kept draft at once (written beside, then moved over).</summary>
    public bool Save(IncidentDraft draft)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var temp = File + ".tmp";
            System.IO.File.WriteAllText(temp, JsonSerializer.Serialize(draft, Options));
            System.IO.File.Move(temp, File, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Forgets the draft once its report is stored, with the photo copies it held.</summary>
    public void Clear(IncidentDraft sent)
    {
        foreach (var photo in sent.nombreFotos) Delete(photo);
        Delete(File);
    }

    /// <summary>Removes a photo copy that left the draft; only files of this folder are touched.</summary>
    public void Delete(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (full.StartsWith(Path.GetFullPath(Folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal) && System.IO.File.Exists(full))
                System.IO.File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy that cannot be removed now is harmless.
        }
    }
}
