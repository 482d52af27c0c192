/*
 * Builds the hub's GET requests against the town address, language and token that the shared user
 * data holds at the moment of each call, so a request made after the session changes carries the
 * new values. Picture file names are escaped, so a space or slash stays within the last path
 * segment.
 */
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Shell;

/// <summary>The hub's own requests.</summary>
public sealed class ShellApi(Backend backend, UserData user)
{
    public Task<Result<listaDestacados>> Featured(CancellationToken cancel) =>
        backend.Get(user.mainPath, "CargarDestacados")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<listaDestacados>(Cleaning.Hub, cancel);

    public Task<Result<listaSitios>> PlaceCategories(CancellationToken cancel) =>
        backend.Get(user.mainPath, "CargarSitiosInicio")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<listaSitios>(Cleaning.Hub, cancel);

    /// <summary>
    /// Asks for one agent by code, yet the answer still arrives as a list.
    /// </summary>
    public Task<Result<AgentesDataActivo>> AgentCard(string code, CancellationToken cancel) =>
        backend.Get(user.mainPath, "get_Agente_datos")
            .With("codusuario", user.id).With("codagente", code).With("oauth", user.oAuthToken)
            .Read<AgentesDataActivo>(Cleaning.Filter, cancel);

    /// <summary>Where an agent's picture lives on the file host.</summary>
    public string AgentPictureAddress(string file) => user.mainPathImagenes + "idcontent/1/avatar/" + Uri.EscapeDataString(file);
}
