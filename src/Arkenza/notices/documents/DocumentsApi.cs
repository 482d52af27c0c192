using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Documents;

public sealed class DocumentsApi(Backend backend, UserData user)
{
    // The backend's escaped line breaks go the way of its "%0A" markers: the list shows names on one line.
    private static readonly Cleaning DocumentCleaning = new("documents", [CleaningSteps.Replace("\n", "%0A"), .. Cleaning.EscapedNewline.Steps]);

    public Task<Result<DocumentosData>> Documents(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "CargarDocumentosOficiales")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<DocumentosData>(DocumentCleaning, cancel);
}
