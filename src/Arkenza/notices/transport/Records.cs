namespace Arkenza.Notices.Transport;

/// <summary>Answer of "Get_transportes" (the backend names it as the contacts' answer).</summary>
public sealed class ContactosData
{
    public List<ItemContacto> d = [];
}

public sealed class ItemContacto
{
    public int codigo;
    public string nombre = "";
    /// <summary>The logo's file (PNG or JPEG) as numbers 0-255; empty when there is none.</summary>
    public List<int> foto = [];
    public string link = "";
}
