namespace Arkenza.Notices.Pharmacies;

/// <summary>Answer of "get_guardias_New"; the screen reads only <c>d</c>.</summary>
public sealed class FarmaciaDiaInfoTData
{
    public List<FarmaciaDiaInfoItem> d = [];
    public List<FarmaciaDiaInfoItem> noche = [];
}

public sealed class FarmaciaDiaInfoItem
{
    /// <summary>On duty that day: its whole schedule shows.</summary>
    public bool guardia;
    /// <summary>True for the day list, false for the night list.</summary>
    public bool dia;
    public string nombre = "";
    public string direccion = "";
    public string poblacion = "";
    public string telefono = "";
    public string horario = "";
}
