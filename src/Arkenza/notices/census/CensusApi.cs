using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Census;

/// <summary>What the census form sends; <see cref="Document"/> is "dni" or "pasaporte" glued to the number.</summary>
public sealed record CensusRequest(string Nombre, string Apellido, string Document, string Direccion, string Mensaje);

public sealed class CensusApi(Backend backend, UserData user)
{
    /// <summary>
    /// Sends the request to the town hall's census mail. The query holds an identity number: only the endpoint's
    /// name ever reaches the log.
    /// </summary>
    public Task<Result<string>> Send(CensusRequest form, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "EnviarEmailCenso")
            .With("codID", 1).With("nombre", form.Nombre).With("apellido", form.Apellido).With("dni", form.Document)
            .With("direccion", form.Direccion).With("mensaje", form.Mensaje).With("asunto", CensusRules.Subject(user.idioma))
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Write(d => d.Trim() is "" or "-1" || d.Contains("-1", StringComparison.Ordinal), cancel);
}
