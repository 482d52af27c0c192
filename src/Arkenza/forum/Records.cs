#pragma warning disable CS8981 // the backend's own record and key names
namespace Arkenza.Forum;

/// <summary>Topics of a list: one element per topic and tag, the elements of one topic side by side.</summary>
public sealed class DataForoTemas
{
    public List<ForoAzkenakInfoItem> d = [];
}

public sealed class ForoAzkenakInfoItem
{
    public string codigo = "";
    public string vinculante = "";
    /// <summary>The opening post: the topic's votes are votes on it.</summary>
    public string codPost1 = "";
    public string tema = "";
    public string fecha = "";
    public string imagen = "";
    public string nomcategoria = "";
    public string votop = "";
    /// <summary>Down votes, possibly with a leading "-".</summary>
    public string voton = "";
    public string nombre = "";
    public string comentario = "";
    /// <summary>"Spanish/Basque"; "" for none.</summary>
    public string tag = "";
    public string colorcategoria = "";
    public string leidopor = "";
    /// <summary>"1" up, "-1" down, "-2" voting closed to the user, anything else none.</summary>
    public string votado = "";
    /// <summary>Posts of the topic, the opening one included.</summary>
    public string countPosts = "";
    public string comentarioOriginal = "";
    public string comentarioOriginalDe = "";
}

/// <summary>The one category asked for by its code.</summary>
public sealed class ForoKategoriaData
{
    public List<KategoriaItem> d = [];
}

public sealed class KategoriaItem
{
    public string codigo = "";
    public string nombre = "";
    public string color = "";
}

/// <summary>The categories of one source.</summary>
public sealed class ForoKategoriakInfoTData
{
    public List<ForoKategoriakInfoItem> d = [];
}

public sealed class ForoKategoriakInfoItem
{
    public string codigo = "";
    public string nombre = "";
    public string color = "";
    public string temas = "";
    public string mensajes = "";
}

/// <summary>The tags of one source.</summary>
public sealed class ForoEstekakInfoTData
{
    public List<ForoEstekakInfoItem> d = [];
}

public sealed class ForoEstekakInfoItem
{
    public string codigo = "";
    /// <summary>"Spanish/Basque".</summary>
    public string nombre = "";
    public string kop = "";
}

/// <summary>The codes of the topics a search found.</summary>
public sealed class ForoBusquedaData
{
    public List<ForoBusquedaItem> d = [];
}

public sealed class ForoBusquedaItem
{
    public string codigo = "";
}

/// <summary>One topic: one row per tag, all with the same code.</summary>
public sealed class ForoAzkenak2InfoTData
{
    public List<ForoAzkenakInfoItem> d = [];
}

/// <summary>The replies of a topic, without its opening post.</summary>
public sealed class ForoAzkenakInfoInfoTData
{
    public List<ForoAzkenakInfoInfoItem> d = [];
}

public sealed class ForoAzkenakInfoInfoItem
{
    public string codigo = "";
    public string codtema = "";
    public string nombre = "";
    public string imagen = "";
    public string comentario = "";
    public string votop = "";
    public string voton = "";
    public string votado = "";
    public string fechacreacion = "";
    /// <summary>The comment this reply answers; above 0 for a reply to a comment.</summary>
    public string codComentarioOriginal = "";
    public string comentarioOriginal = "";
    public string comentarioOriginalDe = "";
    public string respuestas = "";
}
