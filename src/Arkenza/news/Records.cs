namespace Arkenza.News;

/// <summary>The answer of "CargarNoticiasByAgente".</summary>
public sealed class NoticiasData
{
    public List<ItemNoticia> d = [];
}

public sealed class ItemNoticia
{
    public int codigo;
    /// <summary>Picture file name in the news folder, also its cache name; "" for none.</summary>
    public string foto = "";
    public string titulo = "";
    public string subtitulo = "";
    public string descripcion = "";
    public string url = "";
    /// <summary>"/Date(milliseconds)/".</summary>
    public string fecha = "";
    public string nombreCategoria = "";
    /// <summary>"#" and six hexadecimal digits, or "".</summary>
    public string colorCategoria = "";
    public string agenteIzena = "";
    /// <summary>Set by the app: the publisher's name says it is the town hall.</summary>
    public bool udalaNotAgente;
    public bool activo;
    /// <summary>The publisher's agent code; "" for the town hall.</summary>
    public string agente = "";
}

/// <summary>The answer of "CargarRSS": the feeds configured for a page.</summary>
public sealed class RSSData
{
    public List<ItemRSS> d = [];
}

public sealed class ItemRSS
{
    public int codigo;
    public string nombre = "";
    /// <summary>The feed's address.</summary>
    public string url = "";
    /// <summary>The publishing agent's code; "" for a town-hall feed.</summary>
    public string idagente = "";
}

/// <summary>The answer of "CargarNoticiasByCodigoNew": one item opened for editing.</summary>
public sealed class AlbisteaData
{
    public List<ItemAlbistea> d = [];
}

public sealed class ItemAlbistea
{
    public string codigo = "";
    public string codusurio = "";
    /// <summary>Names of the item's groups, comma-separated.</summary>
    public string taldeak = "";
    /// <summary>Codes of the item's groups, comma-separated, blanks allowed.</summary>
    public string idTaldeak = "";
    /// <summary>0 and -1 mean no category.</summary>
    public int codcategoria;
    public string nombreCat = "";
    public string foto = "";
    public string titulo1 = "";
    public string titulo2 = "";
    public string descripcion1 = "";
    public string descripcion2 = "";
    public string url1 = "";
    public string url2 = "";
    public string fecha = "";
    public bool activo;
    public string codagente = "";
    public bool programada;
    public string fechapro = "";
    public bool notificado;
    /// <summary>"" or absent: no notification.</summary>
    public string fechaNotificacion = "";
    /// <summary>Publication scope: 1 census or subscribers, anything else everyone.</summary>
    public int publico;
}

/// <summary>The answer of "ComboNoticiasGruposCategoriasCodagente": categories in <c>d</c>, groups beside it.</summary>
public sealed class catData
{
    public List<ItemCat> d = [];
    public List<ItemCat> groups = [];
}

public sealed class ItemCat
{
    public int codigo;
    public string nombre = "";
}
