using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Messaging;

/// <summary>A new message or a reply as the backend takes it: texts as typed, codes joined by commas.</summary>
public sealed record OutgoingMessage(string asunto, string mensaje, string codreceptor, string codemisordepartamento, string codreceptordepartamento, string tipoReceptor);

/// <summary>The backend's message endpoints: both boxes, read marks, attachments, deletion, recipients and sending.</summary>
public sealed class MessagingApi(Backend backend, UserData user)
{
    /// <summary>Folder of message attachments on the file host.</summary>
    public const string AttachmentFolder = "idcontent/1/mensajes/";

    /// <summary>
    /// Both boxes: every line break (LF or CR LF) is kept as one line feed through the HTML converter, which would
    /// flatten it; it is not turned into the backend's "rnrn", which would eat the "rn" ending a word before it. The
    /// converter runs three times, so markup the backend stored escaped ("&amp;lt;b&amp;gt;") ends as text too.
    /// </summary>
    public static readonly Cleaning ListCleaning = new("messages",
        CleaningSteps.BreaksTo(KeptBreak), HtmlText.DecodeEncodedNonAsciiCharacters, HtmlText.StripHTML,
        CleaningSteps.LineMarkers, CleaningSteps.LatinEscapeWords,
        HtmlText.StripHTML, CleaningSteps.LineMarkers, CleaningSteps.Apostrophe039,
        HtmlText.StripHTML, CleaningSteps.LineMarkers, CleaningSteps.ComIlla,
        CleaningSteps.Replace(KeptBreak, "\n"));

    // A private-use character stands in for a line break while the converter runs.
    private const string KeptBreak = "\uE000";

    // Commas between codes travel as they are.
    private const string Codes = ",";

    /// <summary>
    /// Marks of typed text that travel as written: only what would end or change a query value ("%", "&amp;", "=",
    /// "?", "#", "+"), blanks and letters outside ASCII are encoded.
    /// </summary>
    public const string TypedLiterals = "!$'()*,;:@/";

    public UserData User => user;

    public Task<Result<RecibidosData>> Recibidos(CancellationToken cancel) =>
        backend.Get(user.mainPath, "GetMensajesUsuarioIdioma_Recibidos")
            .With("codusuario", user.id).With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<RecibidosData>(ListCleaning, cancel);

    public Task<Result<EnviadosData>> Enviados(CancellationToken cancel) =>
        backend.Get(user.mainPath, "GetMensajesUsuarioIdioma_Enviados")
            .With("codusuario", user.id).With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<EnviadosData>(ListCleaning, cancel);

    /// <summary>The read mark; the backend keys it by <c>codmensaje</c> under the name <c>codigo</c>. Its answer is not examined.</summary>
    public Task<Result<string>> UpdateMensaje(ItemMezua message, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "UpdateMensaje")
            .With("codigo", message.codmensaje).With("idusuario", user.id).With("oauth", user.oAuthToken)
            .Text(cancel);

    public Task<Result<adjuntoData>> Adjuntos(ItemMezua message, CancellationToken cancel) =>
        backend.Get(user.mainPath, "get_adjuntos")
            .With("codMensaje", message.codmensaje).With("oauth", user.oAuthToken)
            .Read<adjuntoData>(Cleaning.MessageDetail, cancel);

    /// <summary>Deletes the user's copy: <c>codigo</c>, not <c>codmensaje</c>.</summary>
    public Task<Result<string>> Eliminar(ItemMezua message, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "EliminarMensajeByCod")
            .With("codigo", message.codigo).With("oauth", user.oAuthToken)
            .Write(Refused, cancel);

    public Task<Result<tipoReceptor>> TipoReceptores(CancellationToken cancel) =>
        backend.Get(user.mainPath, "CargarTipoReceptores")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken).With("normal", MessagingRules.Normal(user.permisos))
            .Read<tipoReceptor>(Cleaning.List, cancel);

    public Task<Result<comboData>> Receptores(string kind, CancellationToken cancel) =>
        backend.Get(user.mainPath, "CargarComboAgentesDepartamentos")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken).With("tipoReceptor", kind)
            .With("idUsuario", user.id).With("agente", user.agente)
            .Read<comboData>(Cleaning.List, cancel);

    /// <summary>A new message: texts escaped once, codes comma-joined.</summary>
    public Task<Result<string>> Insertar(OutgoingMessage m, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "InsertarMensaje")
            .With("asunto", m.asunto, TypedLiterals).With("mensaje", m.mensaje, TypedLiterals).With("codemisor", user.id)
            .With("codreceptor", m.codreceptor, Codes).With("codemisordepartamento", m.codemisordepartamento)
            .With("codreceptordepartamento", m.codreceptordepartamento, Codes).With("oauth", user.oAuthToken)
            .With("tipoReceptor", m.tipoReceptor)
            .Write(NotSent, cancel);

    /// <summary>A reply: the two department keys in the other order, and no kind.</summary>
    public Task<Result<string>> Responder(OutgoingMessage m, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "InsertarMensaje")
            .With("asunto", m.asunto, TypedLiterals).With("mensaje", m.mensaje, TypedLiterals).With("codemisor", user.id)
            .With("codreceptor", m.codreceptor, Codes).With("codreceptordepartamento", m.codreceptordepartamento, Codes)
            .With("codemisordepartamento", m.codemisordepartamento).With("oauth", user.oAuthToken)
            .Write(NotSent, cancel);

    /// <summary>The attachment's address on the file host.</summary>
    public string AttachmentAddress(string fileName) => user.mainPathImagenes + AttachmentFolder + Uri.EscapeDataString(fileName);

    private static bool Refused(string d) => d.Trim() == "-1";

    // A message or a reply failed when its answer holds "-1" anywhere.
    private static bool NotSent(string d) => d.Contains("-1", StringComparison.Ordinal);
}
