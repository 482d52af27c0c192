using Arkenza.Wire;

namespace Arkenza.Messaging;

/// <summary>
/// Sends one report: the insert, each photo uploaded in order, one update with every stored name, and one
/// request to mail the department. Only a stored report closes the form; the outcome chooses the one notice.
/// </summary>
public sealed class IncidentSubmission(IncidentsApi api)
{
    /// <summary>The outcome and, once stored, the report's code.</summary>
    public async Task<ReportResult> SubirIncidencia(IncidentReport report, IReadOnlyList<string> nombreFotos, CancellationToken cancel = default)
    {
        var stored = await api.InsertarIncidencia(report, cancel);
        if (!stored.TryGet(out var codIncidencia)) return new ReportResult(ReportOutcome.NotCreated, null, false);

        var names = new List<(int Slot, string Name)>();
        var missing = false;
        for (var pos = 0; pos < nombreFotos.Count; pos++)
        {
            var jpeg = await Task.Run(() => Jpeg(nombreFotos[pos]), CancellationToken.None);
            if (jpeg is null)
            {
                missing = true;
                continue;
            }
            var upload = await api.SubirArchivo(jpeg, cancel);
            // Each photo keeps its own number, whatever became of the ones before it.
            if (upload.TryGet(out var name)) names.Add((pos + 1, name));
            else missing = true;
        }
        if (names.Count > 0 && (await api.UpdateFotosIncidencia(codIncidencia, names, cancel)).Failed) missing = true;

        ReportOutcome mail;
        if (api.User.emailAyuntamiento.Trim().Length == 0) mail = ReportOutcome.NoTownHallEmail;
        else mail = (await api.EnviarEmail(report, codIncidencia, cancel)).Succeeded ? ReportOutcome.Sent : ReportOutcome.EmailFailed;
        return new ReportResult(mail, codIncidencia, missing);
    }

    /// <summary>The copy as JPEG, upright as the camera meant it; null when it is gone or not a picture.</summary>
    private static byte[]? Jpeg(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? bytes : Photos.Upright(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
