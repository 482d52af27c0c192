using System.Globalization;
using Arkenza.Wire;

namespace Arkenza.Messaging;

/// <summary>Which parts of the report form are missing.</summary>
public sealed record FormMarks(bool Subject, bool Text, bool Department)
{
    public bool Complete => !Subject && !Text && !Department;
}

/// <summary>How the department mail of a report ended, or that the report was not stored at all.</summary>
public enum ReportOutcome { Sent, NotCreated, NoTownHallEmail, EmailFailed }

/// <summary>A sent report: its code once stored, the mail's outcome, and whether any photo failed to attach.</summary>
public sealed record ReportResult(ReportOutcome Outcome, int? Code, bool PhotosMissing)
{
    public bool Stored => Code is not null;
}

/// <summary>The incident screen's decisions, as plain functions.</summary>
public static class IncidentRules
{
    public const int MaxPhotos = 5;

    /// <summary>The date of a report in the session's order with "/"; "" when it cannot be read.</summary>
    public static string Date(string fecha, string idioma) =>
        Dates.DateTimeParse(fecha) is { } at ? Dates.cambiarFechaIdioma2(at.DateTime, idioma) : "";

    /// <summary>The row's second line: the reporter in a town with one incident department, else the department.</summary>
    public static string RowLabel(ItemIncidencia item, int departunicoincid) => departunicoincid != 0 ? item.nombre : item.departamento;

    /// <summary>The fixed department of a single-department town, else null.</summary>
    public static string? FixedDepartment(int departunicoincid) =>
        departunicoincid > 0 ? departunicoincid.ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>Every check runs; a text of blanks counts as filled.</summary>
    /// <remarks>The department is missing only when the town has no single department (0); below 0 a report goes without one, as "-1".</remarks>
    public static FormMarks Check(string asunto, string mensaje, string receptorSeleccionado, int departunicoincid) =>
        new(asunto.Length == 0, mensaje.Length == 0, departunicoincid == 0 && receptorSeleccionado == "-1");

    /// <summary>Every line break, whichever kind, as the backend's "rnrn".</summary>
    public static string Breaks(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n')
        .Replace("\n", CleaningSteps.LineToken, StringComparison.Ordinal);

    /// <summary>A stored text as it reads: the break token to a line break.</summary>
    public static string Text(string stored) => stored.Replace(CleaningSteps.LineToken, "\n", StringComparison.Ordinal);

    /// <summary>The report's date on the wire: one fixed, day-first form, whatever the machine's culture.</summary>
    public static string Fecha(DateTime at) => at.ToString("dd'/'MM'/'yyyy H':'mm':'ss", CultureInfo.InvariantCulture);

    /// <summary>The insert's answer as a report code: a whole number of 0 or more, else null.</summary>
    public static int? Code(string d) =>
        int.TryParse(d.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code) && code >= 0 ? code : null;

    /// <summary>A coordinate written with a decimal point; stored ones may have a comma.</summary>
    public static double? Coordinate(string stored) =>
        double.TryParse(stored.Trim().Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;

    /// <summary>An accepted coordinate as the point row shows it: at most four digits after the point.</summary>
    public static string Short(double value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? text : text[..Math.Min(text.Length, dot + 5)];
    }

    /// <summary>The stored photo names of a report, by slot (1 to 5), without the empty slots.</summary>
    public static IReadOnlyList<(int Slot, string Name)> Photos(ItemIncidencia item) =>
        [.. item.Adjuntos.Select((name, i) => (Slot: i + 1, Name: name.Trim())).Where(p => p.Name.Length > 0)];

    /// <summary>The notice of a report stored whole and mailed.</summary>
    public const string SentKey = "txtIncidenciaEnviada";

    /// <summary>How long a report's failure notice stays.</summary>
    public static readonly TimeSpan FailureTime = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The text keys of a report's one notice: missing photos and a failed mail are both told, since neither
    /// may pass for success; only a report stored whole and mailed says it was sent.
    /// </summary>
    public static IReadOnlyList<string> Notice(ReportResult result)
    {
        if (result.Outcome == ReportOutcome.NotCreated) return ["txtIncidenciaNoCreada"];
        var keys = new List<string>();
        if (result.PhotosMissing) keys.Add("txtIncidenciaSinFotos");
        switch (result.Outcome)
        {
            case ReportOutcome.NoTownHallEmail: keys.Add("txtIncidenciaSinEmailUsuario"); break;
            case ReportOutcome.EmailFailed: keys.Add("txtIncidenciaErrorEmail"); break;
            default: if (keys.Count == 0) keys.Add(SentKey); break;
        }
        return keys;
    }
}
