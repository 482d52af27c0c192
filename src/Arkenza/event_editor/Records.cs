namespace Arkenza.EventEditor;

/// <summary>The form's choices, as <c>ComboEventosCategoriasByAgenteNew</c> answers them: categories and target groups.</summary>
public sealed class catData
{
    public List<ItemCat> d = [];
    public List<ItemCat> groups = [];
}

/// <summary>A category or a group: its code and its name in the session's language.</summary>
public sealed class ItemCat
{
    public int codigo;
    public string nombre = "";
}

/// <summary>One event to edit, as <c>CargarAgendaByCodigoNew</c> answers it: a one-item list.</summary>
public sealed class listaDetalleEvento
{
    public List<itemDetalleEvento> d = [];
}

/// <summary>
/// The event as the editor reads it. Dates are "/Date(ms)/"; counts are whole numbers written as text ("" is 0);
/// descriptions carry their line breaks; <c>idTaldeak</c> holds the group codes, comma-separated, blanks allowed.
/// </summary>
public sealed class itemDetalleEvento
{
    public string codigo = "";
    public int codcategoria = -1;
    public string nombreCat1 = "";
    public string nombreCat2 = "";
    public string foto = "";
    public string inicio = "";
    public string fin = "";
    public string asunto1 = "";
    public string asunto2 = "";
    public string descripcion1 = "";
    public string descripcion2 = "";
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
    public bool activo = true;
    public bool registro;
    public bool programada;
    public string fechapro = "";
    public string fechaNotificacion = "";
    public int codEventoPrincipal = -1;
    /// <summary>1 restricted, 2 everyone; 0 when the answer does not say.</summary>
    public int publico;
    public string taldeak = "";
    public string idTaldeak = "";
}
