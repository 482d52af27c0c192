namespace Arkenza.Wire;

/// <summary>
/// Sends one JPEG as the raw body of a POST, with no token, and gives back the name under which the backend
/// stored it. The caller records that name with its own update call and shows its notice when this fails.
/// </summary>
public sealed class PhotoUpload(Backend backend)
{
    public const string Incident = "SubirArchivo";
    public const string Event = "SubirArchivoAgenda";
    public const string News = "SubirArchivoNoticia";

    /// <summary>The stored file name, read from <c>d</c>; a failure unless <c>d</c> is a ".jpg" name.</summary>
    public Task<Result<string>> Send(string mainPath, string endpoint, byte[] jpeg, CancellationToken cancel = default) =>
        backend.PostRaw(mainPath, endpoint, jpeg, "image/jpeg").Write(d => !IsStoredName(d), cancel);

    /// <summary>An incident photo; the incident form collects the names for its own update.</summary>
    public Task<Result<string>> PostImageHTTPS(string mainPath, byte[] jpeg, CancellationToken cancel = default) =>
        Send(mainPath, Incident, jpeg, cancel);

    /// <summary>An event photo; the event editor records the name with its update.</summary>
    public Task<Result<string>> PostAgendaImageHTTPS(string mainPath, byte[] jpeg, CancellationToken cancel = default) =>
        Send(mainPath, Event, jpeg, cancel);

    /// <summary>A news photo; the news editor records the name with its update.</summary>
    public Task<Result<string>> PostAlbisteaImageHTTPS(string mainPath, byte[] jpeg, CancellationToken cancel = default) =>
        Send(mainPath, News, jpeg, cancel);

    /// <summary>A plain file name ending in ".jpg": no path, no blank, nothing the backend answers on failure.</summary>
    public static bool IsStoredName(string d) =>
        d.Length > 4 && d.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
        && !d.Any(c => c is '/' or '\\' || char.IsWhiteSpace(c) || char.IsControl(c));
}
