#pragma warning disable CS8981 // the backend's record names are lower case
namespace Arkenza.Bookings;

public sealed class listaRecinto
{
    public List<ItemRecinto> d = [];
}

/// <summary>One venue. <c>foto</c> arrives as the bytes of an image file, written as a list of numbers.</summary>
public sealed class ItemRecinto
{
    public string codigo = "";
    public string nombre = "";
    public List<int> foto = [];
    public string nombrenormativa = "";
    public string descripcionnormativa = "";
}

public sealed class listaSala
{
    public List<ItemSala> d = [];
}

/// <summary>One room of a venue with its booking rules.</summary>
public sealed class ItemSala
{
    public string codigo = "";
    public string nombre = "";
    public string atributos = "";
    public List<int> foto = [];
    public string nombrenormativa = "";
    public string descripcionnormativa = "";
    public string descripcion = "";
    public bool confirmacion;
    public int nhorasantelacion;
    public string emails = "";
    public int nhorasmax;
}

public sealed class listaUsuariosSalas
{
    public List<ItemUsuariosSalas> d = [];
}

public sealed class ItemUsuariosSalas
{
    public bool permiso;
    public bool confirmar;
}

public sealed class listaUsuariosAdminsSalas
{
    public List<ItemUsuariosAdminsSalas> d = [];
}

public sealed class ItemUsuariosAdminsSalas
{
    public int codigo;
    public bool confirmar;
}

public sealed class listaCalendario
{
    public List<ItemCalendario> d = [];
}

/// <summary>A room's booking calendar record: the weekday flags (first record only) and a period that opens or closes days.</summary>
public sealed class ItemCalendario
{
    public int codigo;
    public int ano;
    public bool dia1, dia2, dia3, dia4, dia5, dia6, dia7;
    public string fechainicio = "";
    public string fechafin = "";
    public bool activo;
}

public sealed class calendarioLaboral
{
    public List<ItemDias> d = [];
    public List<ItemFestivos> e = [];
}

public sealed class ItemDias
{
    public int ano;
    public bool dia1, dia2, dia3, dia4, dia5, dia6, dia7;
}

public sealed class ItemFestivos
{
    public int codigo;
    public int ano;
    public string fechainicio = "";
    public string fechafin = "";
    public bool activo;
}

public sealed class listaReservas
{
    public List<ItemReserva> d = [];
}

public sealed class ItemReserva
{
    public string codigo = "";
    public string nombre = "";
    public string inicio = "";
    public string fin = "";
}

public sealed class listaHorarios
{
    public List<ItemHorario> d = [];
}

/// <summary>An opening period of a room on one weekday; only the times of day of <c>inicio</c> and <c>fin</c> count.</summary>
public sealed class ItemHorario
{
    public string codigo = "";
    public string codsala = "";
    public int dia;
    public string inicio = "";
    public string fin = "";
}
