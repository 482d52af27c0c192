using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Shell;

/// <summary>The hub's own requests.</summary>
public sealed class ShellApi(Backend backend, UserData user)
{
    public Task<Result<listaDestacados>> Featured(CancellationToken cancel) =>
        backend.Get(user.mainPath, "CargarDestacados")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<listaDestacados>(Cleaning.None, cancel);

    public Task<Result<listaSitios>> PlaceCategories(CancellationToken cancel) =>
        backend.Get(user.mainPath, "CargarSitiosInicio")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<listaSitios>(Cleaning.None, cancel);

    public Task<Result<AgentesDataActivo>> AgentCard(string code, CancellationToken cancel) =>
        backend.Get(user.mainPath, "get_Agente_datos")
            .With("codusuario", user.id).With("codagente", code).With("oauth", user.oAuthToken)
            .Read<AgentesDataActivo>(Cleaning.None, cancel);

    /// <summary>An agent's picture from the file host.</summary>
    public Task<Result<byte[]>> AgentPicture(string file, CancellationToken cancel) =>
        backend.GetUrl(user.mainPathImagenes + "idcontent/1/avatar/" + Uri.EscapeDataString(file)).Bytes(cancel);
}
