/*
 * Carries the contacts from ContactsApi to the rows of Contactos.
 */
namespace Arkenza.Notices.Contacts;

/// <summary>Answer of "Get_contactos".</summary>
public sealed class ContactosData
{
    public List<ItemContacto> d = [];
}

public sealed class ItemContacto
{
    public int codigo;
    public string nombre = "";
    public string email = "";
    /// <summary>
    /// Blank or only whitespace gives no dial button.
    /// </summary>
    public string telefono = "";
}
