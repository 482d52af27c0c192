namespace Arkenza.Notices.Board;

/// <summary>Answer of "CargarTablones".</summary>
public sealed class TablonData
{
    public List<ItemTablon> d = [];
}

public sealed class ItemTablon
{
    public int codigo;
    public string asunto = "";
    /// <summary>The body, with the formatting markers of the cleaning.</summary>
    public string descripcion = "";
    public string fecha = "";
    public string codagente = "";
    public string codusuario = "";
}
