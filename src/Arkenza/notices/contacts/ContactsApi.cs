using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Contacts;

public sealed class ContactsApi(Backend backend, UserData user)
{
    // Line breaks and tabs travel as the backend's own tokens, which the rows turn back; they are made tokens
    // before the HTML converter, which would otherwise flatten them.
    internal static readonly Cleaning ContactCleaning = new("contacts",
        HtmlText.DecodeEncodedNonAsciiCharacters, CleaningSteps.BreaksTo(ContactRules.LineToken), CleaningSteps.Replace("\t", ContactRules.TabToken),
        HtmlText.StripHTML, CleaningSteps.LineMarkers, CleaningSteps.DoubleBlanks, CleaningSteps.Returns, CleaningSteps.Replace(CleaningSteps.LineToken, ContactRules.LineToken));

    public Task<Result<ContactosData>> Contacts(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_contactos")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<ContactosData>(ContactCleaning, cancel);
}
