namespace Arkenza.Surveys;

/// <summary>The answer of <c>CargarTablaEncuestas</c>: one source's surveys, in the backend's order.</summary>
public sealed class EncuestaData
{
    public List<ItemEncuesta> d = [];
}

/// <summary>One survey as the list reads it.</summary>
public sealed class ItemEncuesta
{
    /// <summary>The user may see the results (once voted).</summary>
    public bool verresultado;
    public int codigo;
    public string nombre = "";
    public string pregunta = "";
    /// <summary>Start of the voting window, a server date text.</summary>
    public string inicio = "";
    /// <summary>End of the voting window, a server date text.</summary>
    public string fin = "";
    public bool activo;
    /// <summary>"#" and six hexadecimal digits.</summary>
    public string color = "";
    /// <summary>The survey's kind, 1 to 5.</summary>
    public int tipo;
    public bool botatuta;
    public int edadmin;
    public int edadmax;
    /// <summary>A binding survey: only for users in the town census.</summary>
    public bool vinculante;
    /// <summary>Kind 5 gives ranked points from the points table.</summary>
    public bool sistemapuntuacion;
    /// <summary>Kind 1: options to choose; kind 4: proposals a user may back.</summary>
    public int cantidad;
    /// <summary>Kind 5: the budget.</summary>
    public int cantidadMaximaEleccion;
    /// <summary>The publishing agent's code; empty for the town hall.</summary>
    public string codagente = "";
    public string nombreAgente = "";
}

/// <summary>The answer of <c>CargarOpcionesEncuestas</c>: the options of one survey and, for ranked points, the table.</summary>
public sealed class OpcionesData
{
    public List<ItemOpciones> d = [];
    public List<ItemPuntuacion> puntuacion = [];
}

/// <summary>One option, item or question of a survey, with its counts so far.</summary>
public sealed class ItemOpciones
{
    public int codigo;
    public string texto = "";
    public string color = "";
    public int puntos;
    public int si;
    public int no;
    public int blanco;
    /// <summary>Kind 5: what the option costs against the budget.</summary>
    public int cantidadOpcion;
}

/// <summary>One rank of the points table: the option chosen at this position gets <see cref="puntuacion"/>.</summary>
public sealed class ItemPuntuacion
{
    public int numero;
    public int puntuacion;
}
