namespace Arkenza.Shell;

/// <summary>Answer of CargarSitiosInicio: which place categories have entries.</summary>
public sealed class listaSitios
{
    public List<ItemSitioCount> d = [];
}

public sealed class ItemSitioCount
{
    public int codtipositio;
    /// <summary>Above 0 when the category has entries.</summary>
    public int badago;
}

/// <summary>Answer of get_Agente_datos: an agent's card; only item 0 is used.</summary>
public sealed class AgentesDataActivo
{
    public List<ItemAgenteActivo> d = [];
}

public sealed class ItemAgenteActivo
{
    public string activo = "";
    public string nombre = "";
    /// <summary>File name of the agent's picture on the file host; empty when it has none.</summary>
    public string imagen = "";
}

/// <summary>Answer of CargarDestacados: the featured links of the home.</summary>
public sealed class listaDestacados
{
    public List<Session.ItemDestacado> d = [];
}
