using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Messaging;

/// <summary>Whom a reply goes to and as whom it leaves; "-1" where no code goes.</summary>
public sealed record ReplyContext(string emisorSeleccionado, string receptorSeleccionado, string receptorUsuarioID, string receptorUsuarioNombre)
{
    public static readonly ReplyContext None = new("-1", "-1", "-1", "");
}

/// <summary>What keeps a new message from going out.</summary>
public enum SendCheck { Ok, NoRecipient, NoSubject }

/// <summary>The messaging screen's decisions, as plain functions.</summary>
public static class MessagingRules
{
    /// <summary>How long the result of a send or a reply shows.</summary>
    public static readonly TimeSpan ResultTime = TimeSpan.FromSeconds(3);

    public const string Agents = "1";
    public const string Departments = "2";
    public const string Groups = "3";
    public const string Users = "4";

    /// <summary>Accented letters the backend stores as escaped entities.</summary>
    public static string Entities(string text) => text
        .Replace("u0026aacute;", "á", StringComparison.Ordinal).Replace("u0026eacute;", "é", StringComparison.Ordinal)
        .Replace("u0026iacute;", "í", StringComparison.Ordinal).Replace("u0026oacute;", "ó", StringComparison.Ordinal)
        .Replace("u0026uacute;", "ú", StringComparison.Ordinal).Replace("u0026ntilde;", "ñ", StringComparison.Ordinal);

    /// <summary>A stored body as it reads: the break token to a line break, then the entities.</summary>
    public static string Body(string text) => Entities(text.Replace(CleaningSteps.LineToken, "\n", StringComparison.Ordinal));

    /// <summary>Who a received message is from: its department, else its sender.</summary>
    public static string From(ItemMezua m) => m.departamentode.Length > 0 ? m.departamentode : m.nomemisor;

    /// <summary>Whom a sent message went to in the list: the person, else the department.</summary>
    public static string To(ItemMezua m) => m.nomreceptor.Length > 0 ? m.nomreceptor : m.departamentopara;

    /// <summary>Whom a sent message went to in the message view, by the kind of recipient.</summary>
    public static string ToInView(ItemMezua m) => m.codreceptordepartamento < 1 ? m.nomreceptor : m.departamentopara;

    /// <summary>The date in the session's order; an unreadable one shows <paramref name="now"/>.</summary>
    public static string Date(string fecha, string idioma, DateTimeOffset now) =>
        Dates.cambiarFechaIdioma((Dates.DateTimeParse(fecha) ?? now).DateTime, idioma);

    /// <summary>"True" for a user with none of the staff or agent roles.</summary>
    public static string Normal(ItemPermisos p) => p.admin || p.trabajador || p.agente ? "False" : "True";

    /// <summary>The kinds offered, in the order agents, departments, groups, users; only an exact "1" offers one.</summary>
    public static IReadOnlyList<string> Kinds(tipoReceptor answer)
    {
        if (answer.d.Count == 0) return [];
        var first = answer.d[0];
        var kinds = new List<string>();
        if (first.agentes == "1") kinds.Add(Agents);
        if (first.departamentos == "1") kinds.Add(Departments);
        if (first.grupos == "1") kinds.Add(Groups);
        if (first.usuarios == "1") kinds.Add(Users);
        return kinds;
    }

    /// <summary>The text key of a kind's caption.</summary>
    public static string KindCaption(string kind) => kind switch
    {
        Agents => "lblTipoAgentes",
        Departments => "lblTipoDepartamentos",
        Groups => "lblTipoGrupos",
        _ => "lblTipoUsuarios",
    };

    /// <summary>Recipient codes by kind: departments and groups go as department codes.</summary>
    public static (string codreceptor, string codreceptordepartamento) Recipients(string kind, IReadOnlyList<string> codes)
    {
        var joined = string.Join(",", codes);
        return kind is Departments or Groups ? ("-1", joined) : (joined, "-1");
    }

    /// <summary>The recipients' label: each chosen name followed by ",", from the chosen codes in the order chosen.</summary>
    public static string ChosenNames(IReadOnlyList<string> receptores, IReadOnlyList<itemCombo> offered) =>
        string.Concat(receptores.Select(c => offered.FirstOrDefault(o => o.codigo == c)?.nombre).OfType<string>().Select(n => n + ","));

    /// <summary>Adds or removes one code, keeping the order chosen.</summary>
    public static List<string> Toggle(IReadOnlyList<string> receptores, string codigo) =>
        receptores.Contains(codigo) ? [.. receptores.Where(c => c != codigo)] : [.. receptores, codigo];

    public static SendCheck Check(IReadOnlyList<string> receptores, string asunto) =>
        receptores.Count == 0 ? SendCheck.NoRecipient : asunto.Length == 0 ? SendCheck.NoSubject : SendCheck.Ok;

    /// <summary>A new message's body: line feeds only, and one at the end.</summary>
    public static string NewBody(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";

    /// <summary>A reply's body: one line feed appended, and only CR LF pairs turned into "rnrn".</summary>
    public static string ReplyBody(string text) => (text + "\n").Replace("\r\n", CleaningSteps.LineToken, StringComparison.Ordinal);

    /// <summary>"RV: " in Spanish, "ER: " in Basque, before the opened message's subject.</summary>
    public static string ReplySubject(string asuntoR, string idioma) => (idioma == "1" ? "RV: " : "ER: ") + asuntoR;

    /// <summary>
    /// Whom a reply to <paramref name="m"/> goes to: the sending person, or the sending department; it leaves as
    /// the department the message was addressed to, when it was.
    /// </summary>
    public static ReplyContext Reply(ItemMezua m)
    {
        var emisor = m.codreceptordepartamento >= 1 ? Backend.Format(m.codreceptordepartamento) : "-1";
        return m.codemisordepartamento < 1
            ? new ReplyContext(emisor, "-1", m.codemisor, m.nomemisor)
            : new ReplyContext(emisor, Backend.Format(m.codemisordepartamento), "-1", m.departamentode);
    }

    /// <summary>The reply as the backend takes it.</summary>
    public static OutgoingMessage ReplyMessage(ReplyContext to, string asunto, string body) =>
        new(asunto, ReplyBody(body), to.receptorUsuarioID, to.emisorSeleccionado, to.receptorSeleccionado, "");

    /// <summary>A new message as the backend takes it.</summary>
    public static OutgoingMessage NewMessage(string kind, IReadOnlyList<string> receptores, string emisor, string asunto, string body)
    {
        var (person, department) = Recipients(kind, receptores);
        return new(asunto, NewBody(body), person, emisor, department, kind);
    }

    /// <summary>The file name of an attachment: the last segment of its stored path.</summary>
    public static string FileName(string direccion)
    {
        var slash = direccion.LastIndexOf('/');
        return slash >= 0 ? direccion[(slash + 1)..] : direccion;
    }

    /// <summary>An attachment's caption: its file name cut to 20 characters.</summary>
    public static string AttachmentCaption(string fileName) => fileName.Length > 20 ? fileName[..20] : fileName;
}
