using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Agents;

public sealed class AgentsApi(Backend backend, UserData user)
{
    // The backend's own spelling of this address starts its query with "?&".
    public Task<Result<AgentesData>> Agents(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "get_Agentes?&oauth=" + Backend.Encode(user.oAuthToken))
            .Read<AgentesData>(Cleaning.ListWithoutApostrophe, cancel);

    /// <summary>The subscription state as the backend writes it, the raw answer text: it holds "true" or "false", or neither.</summary>
    public Task<Result<string>> State(string agentCode, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "get_Agente_suscrito")
            .With("codusuario", user.id).With("codagente", agentCode).With("oauth", user.oAuthToken)
            .Text(cancel);

    /// <summary>A new request always goes inactive: the agent accepts it outside the app.</summary>
    public Task<Result<string>> Subscribe(string agentCode, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "InsertUsuarioAgente")
            .With("codusuario", user.id).With("idioma", user.idioma).With("codagente", agentCode).With("activo", "False").With("oauth", user.oAuthToken)
            .Write(Refused, cancel);

    /// <summary>Ends a subscription or withdraws a request: the backend has one call for both.</summary>
    public Task<Result<string>> Unsubscribe(string agentCode, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "DeleteUsuarioAgente")
            .With("codusuario", user.id).With("codagente", agentCode).With("oauth", user.oAuthToken)
            .Write(Refused, cancel);

    public string AvatarUrl(string imagen) => user.mainPathImagenes + "idcontent/1/avatar/" + Uri.EscapeDataString(imagen);

    // A write fails on any answer that holds "-1".
    private static bool Refused(string d) => d.Contains("-1", StringComparison.Ordinal);
}
