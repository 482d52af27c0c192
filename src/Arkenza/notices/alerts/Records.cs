/*
 * Holds the answers for notices and their target groups; lists and texts start empty, not null.
 */
namespace Arkenza.Notices.Alerts;

/// <summary>Answer of "CargarAvisos2" and "CargarAvisosByCodigo".</summary>
public sealed class avisoData
{
    public List<ItemAviso> d = [];
}

public sealed class ItemAviso
{
    /// <summary>
    /// Text here but a number in ItemCat, so the two don't compare without conversion.
    /// </summary>
    public string codigo = "";
    public string nombre1 = "";
    public string nombre2 = "";
    public string titulo = "";
    public string fecha = "";
    public string taldeak = "";
    public string idTaldeak = "";
}

/// <summary>Answer of "ComboGruposAvisos": the target groups.</summary>
public sealed class groupData
{
    public List<ItemCat> d = [];
}

public sealed class ItemCat
{
    public int codigo;
    public string nombre = "";
}
