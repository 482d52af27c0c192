using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Contacts;

public sealed class ContactsApi(Backend backend, UserData user)
{
    // Line breaks and tabs travel as the backend's own tokens, which the rows turn back.
    internal static readonly Cleaning ContactCleaning = new("contacts",
        [.. Cleaning.Numbered("", 10, 11, 12, 1, 2, 3, 4).Steps, CleaningSteps.Replace("\r\n", ContactRules.LineToken), CleaningSteps.Replace("\n", ContactRules.LineToken),
         .. Cleaning.Numbered("", 18, 19, 20).Steps]);

    public Task<Result<ContactosData>> Contacts(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_contactos")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<ContactosData>(ContactCleaning, cancel);
}
