namespace Arkenza.Agenda;

/// <summary>The events of a range, as <c>CargarEventoByCodagenteFechaNew</c> answers them.</summary>
public sealed class listaEventos
{
    public List<itemEvento> d = [];
}

/// <summary>One event of a month or day list. Dates are "yyyy-MM-dd".</summary>
public sealed class itemEvento
{
    public string codigo = "";
    public string color = "";
    public string nombre = "";
    public string fechaini = "";
    public string fechafin = "";
    public string descripcion = "";
    /// <summary>False for the town hall's events, true for an agent's.</summary>
    public bool udalaNotAgente;
    public bool activo;
    public string agenteIzena = "";
    public string agente = "";
}

/// <summary>One event in full, as <c>CargarEventoByCod</c> answers it: a one-item list.</summary>
public sealed class listaDetalleEvento
{
    public List<itemDetalleEvento> d = [];
}

/// <summary>
/// The detail of an event. Counts travel as decimal texts; <c>apuntado</c> is "-1" when the user holds no
/// places, <c>registro</c> the text "true" when the event takes sign-ups, and dates are "/Date(ms)/".
/// </summary>
public sealed class itemDetalleEvento
{
    public string codcategoria = "";
    public string codagente = "";
    public string foto = "";
    public string asunto = "";
    public string descripcion = "";
    public string fecha = "";
    public string inicio = "";
    public string fin = "";
    public string lugar = "";
    public string longitud = "";
    public string latitud = "";
    public string aforo = "";
    public string maximoporpersona = "";
    public string linktexto = "";
    public string link = "";
    public string precio = "";
    public string telefono = "";
    public string email = "";
    public string categoria = "";
    public string apuntado = "";
    public string totalApuntados = "";
    public string registro = "";
    public string agenteIzena = "";
    public string asunto1 = "";
    public string asunto2 = "";
    public bool activo;
    public string descripcion1 = "";
    public string descripcion2 = "";
    public bool programada;
    public string fechapro = "";
    public bool notificado;
    public string fechaNotificacion = "";
    public int publico;
    public int codEventoPrincipal;
    public int codigo;

    public itemDetalleEvento Copy() => (itemDetalleEvento)MemberwiseClone();
}

/// <summary>The administrators who hear of every sign-up.</summary>
public sealed class AdminList
{
    public List<Admin> d = [];
}

public sealed class Admin
{
    /// <summary>The administrator's user code, as messages address it.</summary>
    public string codusu = "";
}
