using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Agenda;

/// <summary>The agenda's exchanges with the backend: one method per endpoint, keys in the order it expects.</summary>
public sealed class AgendaApi(Backend backend, UserData user)
{
    /// <summary>Month and day lists.</summary>
    public static readonly Cleaning Lists = Cleaning.ListWithoutApostrophe;

    /// <summary>The list of a tapped day: its line breaks are kept as the "rnrn" token, which the row labels turn back.</summary>
    public static readonly Cleaning TappedDay = new("tapped day", [CleaningSteps.BreaksTo(CleaningSteps.LineToken), .. Lists.Steps]);

    /// <summary>The event detail: its line breaks travel on as the "rnrn" token that the description turns back.</summary>
    public static readonly Cleaning Detail = new("event detail", [CleaningSteps.BreaksTo(CleaningSteps.LineToken), .. Cleaning.Detail.Steps]);

    /// <summary>
    /// The events of one source between two days. The rest-of-month list of a page being built sends
    /// <c>codusuario</c> before <c>admin</c>; every other list sends them the other way round.
    /// </summary>
    public Task<Result<listaEventos>> Events(string codAgente, string fechaini, string fechafin, bool userBeforeAdmin, CancellationToken cancel, Cleaning? cleaning = null)
    {
        var request = backend.Get(user.mainPath, "CargarEventoByCodagenteFechaNew")
            .With("codAgente", codAgente)
            .With("unificado", user.Botones.agentesUnificados)
            .With("idioma", user.idioma)
            .With("fechaini", fechaini)
            .With("fechafin", fechafin)
            .With("trabajador", user.trabajador)
            .With("agente", user.agente);
        request = userBeforeAdmin
            ? request.With("codusuario", user.id).With("admin", user.permisos.admin)
            : request.With("admin", user.permisos.admin).With("codusuario", user.id);
        return request.With("oauth", user.oAuthToken).Read<listaEventos>(cleaning ?? Lists, cancel);
    }

    /// <summary>One event in full, with the user's own places and everybody's.</summary>
    public Task<Result<listaDetalleEvento>> Event(string codevento, CancellationToken cancel) =>
        backend.Get(user.mainPath, "CargarEventoByCod")
            .With("idioma", user.idioma)
            .With("codevento", codevento)
            .With("codUsuario", user.id)
            .With("oauth", user.oAuthToken)
            .Read<listaDetalleEvento>(Detail, cancel);

    /// <summary>Signs the user up for <paramref name="cantidad"/> places, or changes the places held.</summary>
    public Task<Result<string>> SignUp(string codevento, int cantidad, CancellationToken cancel) =>
        backend.Get(user.mainPath, "InsertUpdate_agendaregistro")
            .With("codevento", codevento)
            .With("nombre", user.nombre)
            .With("email", user.email)
            .With("telefono", user.telefono)
            .With("cantidad", cantidad)
            .With("codUsuario", user.id)
            .With("oauth", user.oAuthToken)
            .Write(d => d.Trim() == "-1", cancel);

    public Task<Result<string>> CancelSignUp(string codevento, CancellationToken cancel) =>
        backend.Get(user.mainPath, "Delete_agendaregistro")
            .With("codevento", codevento)
            .With("codUsuario", user.id)
            .With("oauth", user.oAuthToken)
            .Write(d => d.Trim() == "-1", cancel);

    public Task<Result<AdminList>> Administrators(CancellationToken cancel) =>
        backend.Get(user.mainPath, "ObtenerAdministradores")
            .With("oauth", user.oAuthToken)
            .Read<AdminList>(Cleaning.Detail, cancel);

    /// <summary>
    /// The sign-up message. The backend takes line breaks as "rnrn"; the blanks leave as "%20" through the
    /// one encoding of the query. The sender 1 is the town's own mailbox, and <c>tipoReceptor</c> follows the token.
    /// </summary>
    public Task<Result<string>> SendMessage(string asunto, string mensaje, string codreceptor, CancellationToken cancel) =>
        backend.Get(user.mainPath, "InsertarMensaje")
            .With("asunto", asunto)
            .With("mensaje", mensaje.Replace("\n", "rnrn"))
            .With("codemisor", 1)
            .With("codreceptor", codreceptor)
            .With("codemisordepartamento", 0)
            .With("codreceptordepartamento", -1)
            .With("oauth", user.oAuthToken)
            .With("tipoReceptor", 1)
            .Write(d => d.Contains("-1", StringComparison.Ordinal), cancel);

    /// <summary>The event photo's address: the stored name with its blanks written "%20".</summary>
    public string PhotoAddress(string foto) => user.mainPathImagenes + "idcontent/1/eventos/" + AgendaRules.PhotoName(foto);

    public Task<Result<byte[]>> Photo(string foto, CancellationToken cancel) => backend.GetUrl(PhotoAddress(foto)).Bytes(cancel);
}
