namespace Arkenza.Session;

// Answer records of the session endpoints; fields are named exactly as the backend's keys.

public sealed class versionApp
{
    public List<itemVersion> d = [];
}

public sealed class itemVersion
{
    public string ultimaVersion = "";
    public string rutaAndroid = "";
    public string rutaiOS = "";
}

/// <summary>The login answer: the account text in <c>d</c> and the lists of the session beside it.</summary>
public sealed class respuestaLogin
{
    public string d = "";
    public List<ItemAgente> de = [];
    public List<ItemAgentesPermisos> e = [];
    public int g;
    public List<ItemCodDepartamento> h = [];
    public List<ItemNombre1> m = [];
    public List<ItemNombre2> n = [];
    public List<redesSociales> i = [];
    public List<ItemNoticiasRss> j = [];
    public List<ItemNoticiasRss> k = [];
    public List<ItemPermisos> o = [];
    public List<ItemBotones> permisos = [];
}

public sealed class ItemAgente
{
    public string ID = "";
    public string codigo = "";
    public string nombre = "";
    public string imagen = "";
    public string email = "";
}

public sealed class ItemCodDepartamento
{
    public int coddepartamento;
}

public sealed class ItemNombre1
{
    public string nombre1 = "";
}

public sealed class ItemNombre2
{
    public string nombre2 = "";
}

public sealed class dataPueblos
{
    public List<itemPueblo> d = [];
}

public sealed class itemPueblo
{
    public string codigo = "";
    public string nombre1 = "";
    public string nombre2 = "";
    public string webServiceString = "";
    public string webServiceImagePath = "";
    public string generalUser = "";
    public string facebook = "";
    public string facebookURL = "";
    public string twitter = "";
    public string flicker = "";
    public string instagram = "";
    public string youtube = "";
}
