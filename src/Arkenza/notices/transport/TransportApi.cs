using Arkenza.Notices.Contacts;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Transport;

public sealed class TransportApi(Backend backend, UserData user)
{
    private static readonly Cleaning TransportCleaning = new("transports",
        [HtmlText.DecodeEncodedNonAsciiCharacters, CleaningSteps.Replace("\r\n", ContactRules.LineToken), CleaningSteps.Replace("\n", ContactRules.LineToken),
         .. Cleaning.Numbered("", 18, 19, 20).Steps]);

    /// <summary>The operators; this endpoint takes no language.</summary>
    public Task<Result<ContactosData>> Transports(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_transportes").With("oauth", user.oAuthToken)
            .Read<ContactosData>(TransportCleaning, cancel);
}
