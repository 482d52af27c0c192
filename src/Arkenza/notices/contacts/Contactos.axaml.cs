using Arkenza.Ui;
using Avalonia.Controls;
using Material.Icons;

namespace Arkenza.Notices.Contacts;

/// <summary>The town's contacts: a name, and a number to dial and an address to write to when it has them.</summary>
public sealed partial class Contactos : UserControl, IHubScreen
{
    private readonly NoticesContext context = null!;
    private readonly ContactsApi api = null!;

    public Contactos() => InitializeComponent();

    public Contactos(NoticesContext context) : this()
    {
        this.context = context;
        api = new ContactsApi(context.Backend, context.User);
        // A row is made from its contact alone: an unchanged contact keeps its drawn row.
        ContainerContactos.KeepRows((a, b) => a.Item is ItemContacto x && b.Item is ItemContacto y && KeptRows.SameFields(x, y));
    }

    public LinkList List => ContainerContactos;

    /// <summary>Loads the list afresh; the old rows go first.</summary>
    public Task Open() => ContainerContactos.Load(async cancel => LinkList.RowsOf(await api.Contacts(cancel), data => data.d.Select(Row)));

    private LinkRowData Row(ItemContacto contact)
    {
        var actions = new List<LinkAction>();
        // The whole number and the whole address, whatever they hold.
        if (ContactRules.Dial(contact.telefono) is { } tel)
            actions.Add(new LinkAction("bTelefono-" + contact.codigo, contact.telefono, MaterialIconKind.PhoneOutline, () => context.Hub.OpenLink(tel)));
        if (ContactRules.Mail(contact.email) is { } mail)
            actions.Add(new LinkAction("bEmail-" + contact.codigo, contact.email.Trim(), MaterialIconKind.EmailOutline, () => context.Hub.OpenLink(mail)));
        return new LinkRowData
        {
            Item = contact,
            AutomationId = "contacto-" + contact.codigo,
            Title = ContactRules.Shown(contact.nombre),
            Icon = MaterialIconKind.CardAccountPhoneOutline,
            Actions = actions,
        };
    }

    /// <summary>Each opening from the hub starts afresh.</summary>
    public void Opened(Opening opening) => Open().Forget();
}
