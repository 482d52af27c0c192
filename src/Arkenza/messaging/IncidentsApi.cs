using System.Globalization;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Messaging;

/// <summary>
/// A report as the form hands it over: the texts as typed, the department, and the point it carries (the one
/// picked on the map, or the town's default; none when not even that could be read).
/// </summary>
public sealed record IncidentReport(string asunto, string mensaje, string coddepartamento, double? latitud, double? longitud, bool picked, DateTime fecha);

/// <summary>The backend's incident endpoints, the raw photo upload and the file host's incident photos.</summary>
public sealed class IncidentsApi(Backend backend, UserData user, PhotoUpload uploads, TownPoint? townPoint = null)
{
    /// <summary>Folder of incident photos on the file host.</summary>
    public const string PhotoFolder = "idcontent/1/incidencias/";

    // The at sign of addresses travels as it is; so do the marks of typed text, save the apostrophes of the insert.
    private const string Address = "@";
    private const string MailLiterals = MessagingApi.TypedLiterals;
    private static readonly string InsertLiterals = MessagingApi.TypedLiterals.Replace("'", "", StringComparison.Ordinal);

    public UserData User => user;

    /// <summary>The town's default point, held from the main scene's start.</summary>
    public TownPoint TownPoint { get; } = townPoint ?? new TownPoint(backend, user);

    public Task<Result<IncidenciasData>> Incidencias(CancellationToken cancel) =>
        backend.Get(user.mainPath, "CargarIncidencias")
            .With("idioma", user.idioma).With("email", user.email, Address).With("codID", 1).With("codusuario", user.id).With("oauth", user.oAuthToken)
            .Read<IncidenciasData>(Cleaning.Full, cancel);

    /// <summary>The town's departments; this one endpoint spells its key <c>CodID</c>.</summary>
    public Task<Result<DepartamentosData>> Departamentos(CancellationToken cancel) =>
        backend.Get(user.mainPath, "ComboDepartamentos")
            .With("CodID", 1).With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<DepartamentosData>(Cleaning.Full, cancel);

    public Task<Result<IncidenciasData>> Incidencia(int codigo, CancellationToken cancel) =>
        backend.Get(user.mainPath, "CargarIncidenciaByCod")
            .With("codigo", codigo).With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<IncidenciasData>(Cleaning.Full, cancel);

    /// <summary>
    /// Stores a report; its code, which must be a number of 0 or more. The default point goes latitude first,
    /// a picked one longitude first, an unknown one not at all; <c>email</c> is two apostrophes, encoded.
    /// </summary>
    public async Task<Result<int>> InsertarIncidencia(IncidentReport r, CancellationToken cancel = default)
    {
        var request = backend.Get(user.mainPath, "InsertarIncidencia")
            .With("asunto", r.asunto, InsertLiterals).With("mensaje", IncidentRules.Breaks(r.mensaje), InsertLiterals).With("coddepartamento", r.coddepartamento)
            .With("codID", 1).With("nombre", user.nombre, InsertLiterals).With("emailpersonal", user.email, Address).With("leido", 0)
            .With("email", "''").With("codusuario", user.id).With("situacion", 1);
        if (r.picked) request = request.With("longitud", r.longitud).With("latitud", r.latitud);
        else if (r.latitud is not null && r.longitud is not null) request = request.With("latitud", r.latitud).With("longitud", r.longitud);
        var d = await request.With("fecha", IncidentRules.Fecha(r.fecha), "/:").With("oauth", user.oAuthToken)
            .Write(d => IncidentRules.Code(d) is null, cancel).ConfigureAwait(false);
        return d.Map(text => IncidentRules.Code(text)!.Value);
    }

    /// <summary>One JPEG, raw and without a token; the name the backend stored it under.</summary>
    public Task<Result<string>> SubirArchivo(byte[] jpeg, CancellationToken cancel = default) =>
        uploads.PostImageHTTPS(user.mainPath, jpeg, cancel);

    /// <summary>
    /// Attaches the stored names in upload order, each as <c>adjunto</c> and its photo's own number (1 to 5): a photo
    /// that did not upload leaves its number out, and the later ones keep theirs.
    /// </summary>
    public Task<Result<string>> UpdateFotosIncidencia(int codigo, IReadOnlyList<(int Slot, string Name)> photos, CancellationToken cancel = default)
    {
        var request = backend.Get(user.mainPath, "UpdateFotosIncidencia").With("codigo", codigo);
        foreach (var (slot, name) in photos) request = request.With("adjunto" + slot.ToString(CultureInfo.InvariantCulture), name);
        return request.With("oauth", user.oAuthToken).Write(d => d.Trim() == "-1", cancel);
    }

    /// <summary>
    /// Asks the backend to mail the department: <c>userId</c> is the user's code, <c>email</c> the town hall's
    /// address; apostrophes stay as typed here. An empty answer or one holding "-1" is a failure.
    /// </summary>
    public Task<Result<string>> EnviarEmail(IncidentReport r, int codigo, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "EnviarEmailDepartamentosIncidencia")
            .With("codID", 1).With("nombre", user.nombre, MailLiterals).With("userId", user.codigo)
            .With("mensaje", IncidentRules.Breaks(r.mensaje), MailLiterals).With("asunto", r.asunto, MailLiterals)
            .With("idioma", user.idioma).With("email", user.emailAyuntamiento, MailLiterals).With("codigo", codigo)
            .With("coddepartamento", r.coddepartamento).With("latitud", r.latitud).With("longitud", r.longitud)
            .With("oauth", user.oAuthToken)
            .Write(d => d.Trim().Length == 0 || d.Contains("-1", StringComparison.Ordinal), cancel);

    /// <summary>The address of a stored photo on the file host.</summary>
    public string PhotoAddress(string name) => user.mainPathImagenes + PhotoFolder + Uri.EscapeDataString(name);
}
