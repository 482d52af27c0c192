using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Documents;

public sealed class DocumentsApi(Backend backend, UserData user)
{
    public Task<Result<DocumentosData>> Documents(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "CargarDocumentosOficiales")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<DocumentosData>(Cleaning.EscapedNewline, cancel);
}
