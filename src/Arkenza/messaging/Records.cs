namespace Arkenza.Messaging;

/// <summary>The user's sent messages, in the backend's order.</summary>
public sealed class EnviadosData
{
    public List<ItemMezua> d = [];
}

/// <summary>The user's received messages, in the backend's order.</summary>
public sealed class RecibidosData
{
    public List<ItemMezua> d = [];
}

/// <summary>
/// One message as one recipient has it: <c>codigo</c> is that recipient's row (deletion), <c>codmensaje</c>
/// the message itself (read mark, attachments).
/// </summary>
public sealed class ItemMezua
{
    public int codigo;
    public int codmensaje;
    public string codemisor = "";
    public string codreceptor = "";
    public string asunto = "";
    public string mensaje = "";
    public bool leido;
    public string fecha = "";
    public string nombre = "";
    public string email = "";
    public string nomemisor = "";
    public string nomreceptor = "";
    public string departamentode = "";
    public string departamentopara = "";
    public int codemisordepartamento;
    public int codreceptordepartamento;
}

/// <summary>The attachments of one message.</summary>
public sealed class adjuntoData
{
    public List<itemAdjunto> d = [];
}

public sealed class itemAdjunto
{
    public string codigo = "";
    /// <summary>The stored path; its last segment is the file name.</summary>
    public string direccion = "";
}

/// <summary>Which kinds of recipient the user may write to; only the first entry counts.</summary>
public sealed class tipoReceptor
{
    public List<itemtipoReceptor> d = [];
}

/// <summary>"1" where the user may write to that kind.</summary>
public sealed class itemtipoReceptor
{
    public string agentes = "";
    public string departamentos = "";
    public string usuarios = "";
    public string grupos = "";
}

/// <summary>The recipients of one kind.</summary>
public sealed class comboData
{
    public List<itemCombo> d = [];
}

public sealed class itemCombo
{
    public string codigo = "";
    public string nombre = "";
}

/// <summary>The user's incident reports, or one report as item 0.</summary>
public sealed class IncidenciasData
{
    public List<ItemIncidencia> d = [];
}

/// <summary>One incident report. Coordinates are text as stored, sometimes with decimal commas.</summary>
public sealed class ItemIncidencia
{
    public int codigo;
    public string asunto = "";
    public string mensaje = "";
    public string adjunto1 = "";
    public string adjunto2 = "";
    public string adjunto3 = "";
    public string adjunto4 = "";
    public string adjunto5 = "";
    public string longitud = "";
    public string latitud = "";
    public string fecha = "";
    public string leido = "";
    public string nombre = "";
    public string emailpersonal = "";
    public string telefono = "";
    public string coddepartamento = "";
    public string observaciones = "";
    public string departamento = "";

    /// <summary>The five photo slots in order; "" for an empty one.</summary>
    public IReadOnlyList<string> Adjuntos => [adjunto1, adjunto2, adjunto3, adjunto4, adjunto5];
}

/// <summary>The town hall's incident departments, named in the language asked for.</summary>
public sealed class DepartamentosData
{
    public List<ItemDepartamento> d = [];
}

public sealed class ItemDepartamento
{
    public string codigo = "";
    public string nombre = "";
    public string color = "";
}

/// <summary>The insert's answer: the stored report's code, below 0 when it was not stored.</summary>
public sealed class NumIncidencia
{
    public int d;
}
