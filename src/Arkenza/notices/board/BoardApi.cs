using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Board;

public sealed class BoardApi(Backend backend, UserData user)
{
    /// <summary>The notices of one source ("" is the town hall), their formatting turned into markers.</summary>
    public Task<Result<TablonData>> Notices(string agentCode, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "CargarTablones")
            .With("codagente", agentCode).With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<TablonData>(Cleaning.Rich, cancel);
}
