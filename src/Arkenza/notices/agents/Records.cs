namespace Arkenza.Notices.Agents;

/// <summary>Answer of "get_Agentes".</summary>
public sealed class AgentesData
{
    public List<ItemAgente> d = [];
}

public sealed class ItemAgente
{
    public string codagente = "";
    public string nombre = "";
    /// <summary>The avatar's file name in the image folder; "" for none.</summary>
    public string imagen = "";
    public string descripcion1 = "";
    public string descripcion2 = "";
}
