using Arkenza.Notices.Contacts;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Transport;

public sealed class TransportApi(Backend backend, UserData user)
{
    // The converter runs per field later, on the tokens; here only the escapes and the breaks.
    private static readonly Cleaning TransportCleaning = new("transports",
        HtmlText.DecodeEncodedNonAsciiCharacters, CleaningSteps.BreaksTo(ContactRules.LineToken), CleaningSteps.Returns,
        CleaningSteps.Replace("\t", ContactRules.TabToken), CleaningSteps.Replace(CleaningSteps.LineToken, ContactRules.LineToken));

    /// <summary>The operators; this endpoint takes no language.</summary>
    public Task<Result<ContactosData>> Transports(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_transportes").With("oauth", user.oAuthToken)
            .Read<ContactosData>(TransportCleaning, cancel);
}
