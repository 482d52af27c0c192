using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Contacts;

public sealed class ContactsApi(Backend backend, UserData user)
{
    // The escapes decoded and the HTML converted, a line break in a value is a blank (the converter and step 3 both
    // make it one); what is left of the backend's line tokens turns into the rows' own. A tab is made a token before
    // the converter, which would drop it.
    internal static readonly Cleaning ContactCleaning = Cleaning.Numbered("contacts", 10)
        .Then("contacts", [CleaningSteps.Replace("\t", ContactRules.TabToken), .. Cleaning.Numbered("contacts", 11, 12, 1, 2, 3, 4).Steps,
            CleaningSteps.BreaksTo(ContactRules.LineToken), CleaningSteps.Returns, CleaningSteps.Replace(CleaningSteps.LineToken, ContactRules.LineToken)]);

    public Task<Result<ContactosData>> Contacts(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_contactos")
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Read<ContactosData>(ContactCleaning, cancel);
}
