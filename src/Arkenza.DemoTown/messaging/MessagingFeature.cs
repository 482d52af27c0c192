/*
 * Runs the internal mail between residents, staff, departments and groups. A message is stored
 * once as a StoredMessage, and the sender and each recipient hold a BoxRow that points to it by
 * code, so reading and deleting affect one person's copy. Kinds and Recipients tell a client whom
 * it may write to, Insert resolves the chosen codes to people and creates the rows, and Box joins
 * rows and messages again for display. Shared data is read and changed under the state lock, and
 * handlers that change it call Save before answering.
 */
using System.Globalization;
using System.Text;

namespace Arkenza.DemoTown.Messaging;

/// <summary>
/// Both boxes of every user, recipients by kind, sending (as a person or as one of the sender's departments),
/// read marks, deletions and the attachments on the file host. Each recipient gets a row of their own, so the row's
/// <c>codigo</c> differs from the message's <c>codmensaje</c>.
/// </summary>
public sealed class MessagingFeature : ITownFeature
{
    /// <summary>Below the file host's "idcontent/".</summary>
    public const string Folder = "1/mensajes/";

    /// <summary>The town's own mailbox, the sender of the agenda's sign-up messages.</summary>
    public const string TownMailbox = "1";

    /// <summary>
    /// Null until Register has run; the handlers and Row depend on it.
    /// </summary>
    private Town town = null!;

    public static MessagingData Data(Town town, Site site) =>
        town.State.Section("messaging-" + site.Key, () => MessagingSeed.Create(town.Epoch));

    public void Register(Town town)
    {
        this.town = town;
        // Each site starts from the same seeded messages, so both attachment files are registered
        // for each one.
        foreach (var site in town.Sites)
        {
            town.Files.Register(site, Folder + MessagingSeed.Plan, () => Pictures.Landscape(MessagingSeed.Plan));
            town.Files.Register(site, Folder + MessagingSeed.Programme, () => Pdf("San Juan 2026"));
        }

        town.Map("GetMensajesUsuarioIdioma_Recibidos", call => Box(call, received: true));
        town.Map("GetMensajesUsuarioIdioma_Enviados", call => Box(call, received: false));
        town.Map("UpdateMensaje", MarkRead);
        town.Map("get_adjuntos", Attachments);
        town.Map("EliminarMensajeByCod", Delete);
        town.Map("CargarTipoReceptores", Kinds);
        town.Map("CargarComboAgentesDepartamentos", Recipients);
        town.Map("InsertarMensaje", Insert);
    }

    /// <summary>
    /// Lists one side of the caller's mail, newest first, leaving out deleted copies. The caller
    /// must name itself in codusuario.
    /// </summary>
    private Answer Box(Call call, bool received)
    {
        if (town.Caller(call) is not { Guest: false } me || call["codusuario"] != me.Id) return Answer.Forbidden;
        var spanish = call["idioma"] == "1";
        var data = Data(town, call.Site);
        // First throws when a row's message is missing, so a message must be added before its rows
        // and must not be removed while rows point to it. ToList keeps the work inside the lock,
        // which Row needs because it searches data.Rows itself.
        var rows = town.State.Locked(() => data.Rows
            .Where(r => r.Owner == me.Id && r.Received == received && !r.Deleted)
            .Select(r => (Row: r, Message: data.Messages.First(m => m.Code == r.Message)))
            .OrderByDescending(p => p.Message.At)
            .Select(p => Row(p.Row, p.Message, me, spanish, data, call.Site))
            .ToList());
        return Answer.Json(Envelope.List(rows));
    }

    /// <summary>
    /// Joins a copy and its message into one answer row. Seeded sent copies have no ToNames, so for
    /// those sent to people the names are gathered from the received rows, including rows their
    /// owners have deleted.
    /// </summary>
    private object Row(BoxRow row, StoredMessage m, Person me, bool spanish, MessagingData data, Site site)
    {
        // A sent copy names the people it reached; one sent to a single department or group names that instead.
        var toNames = row.Received || row.ToNames.Length > 0 || (m.Kind is "2" or "3" && m.ToDepartment > 0)
            ? row.ToNames
            : string.Join(", ", data.Rows.Where(r => r.Message == m.Code && r.Received).Select(r => town.People.ById(r.Owner)?.Name).OfType<string>());
        var sender = town.People.ById(m.From);
        // The town's mailbox may have no account, in which case the name is made from the site's
        // name; any other unknown sender shows as empty.
        var senderName = sender?.Name ?? (m.From == TownMailbox ? (spanish ? "Ayuntamiento de " + site.Name : site.Name + " Udala") : "");
        // FromDepartment is 0 for a personal message, which matches no department, so the answer
        // has an empty name and the code -1.
        var fromDept = MessagingSeed.Departments.FirstOrDefault(d => d.Code == m.FromDepartment);
        // ToDepartment holds a department code or a group code, and only Kind tells which: 2 is a
        // department and 3 a group.
        var toDept = m.Kind == "2" ? MessagingSeed.Departments.FirstOrDefault(d => d.Code == m.ToDepartment) : null;
        var toGroup = m.Kind == "3" ? MessagingSeed.Groups.FirstOrDefault(g => g.Code == m.ToDepartment) : null;
        return new
        {
            codigo = row.Code,
            codmensaje = m.Code,
            codemisor = m.From,
            codreceptor = row.Received ? me.Id : "",
            asunto = m.Subject,
            mensaje = m.Body,
            leido = row.Read,
            fecha = Envelope.Date(m.At),
            nombre = senderName,
            email = sender?.Email ?? "",
            nomemisor = senderName,
            nomreceptor = row.Received ? me.Name : toNames,
            departamentode = fromDept?.Name(spanish) ?? "",
            departamentopara = toDept?.Name(spanish) ?? toGroup?.Name(spanish) ?? "",
            codemisordepartamento = fromDept?.Code ?? -1,
            // Members of a group get it as people: only a department can be answered as one.
            codreceptordepartamento = toDept?.Code ?? -1,
        };
    }

    /// <summary>
    /// Here codigo is the message's code, not the row's as in Delete. Only the caller's received
    /// copy is marked, and marking one that is already read still answers 1.
    /// </summary>
    private Answer MarkRead(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me || call["idusuario"] != me.Id) return Answer.Forbidden;
        if (!int.TryParse(call["codigo"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var message)) return Answer.Json(Envelope.D("-1"));
        var data = Data(town, call.Site);
        var marked = town.State.Locked(() =>
        {
            var mine = data.Rows.Where(r => r.Message == message && r.Owner == me.Id && r.Received).ToList();
            foreach (var r in mine) r.Read = true;
            return mine.Count;
        });
        town.Save();
        return Answer.Json(Envelope.D(marked > 0 ? "1" : "-1"));
    }

    /// <summary>
    /// Anyone holding a copy, sent or received, may see the files; others get an empty list, as
    /// does an unreadable code.
    /// </summary>
    private Answer Attachments(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me) return Answer.Forbidden;
        if (!int.TryParse(call["codMensaje"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)) return Answer.Json(Envelope.List(Array.Empty<object>()));
        var data = Data(town, call.Site);
        var files = town.State.Locked(() =>
            data.Rows.Any(r => r.Message == code && r.Owner == me.Id) ? data.Messages.First(m => m.Code == code).Attachments.ToList() : []);
        // File codes are built from message code and position: the two files of message 502 get
        // 5020 and 5021. They stay distinct for up to ten files a message, since an eleventh would
        // run into the next message's range.
        return Answer.Json(Envelope.List(files.Select((f, i) => new { codigo = (code * 10 + i).ToString(CultureInfo.InvariantCulture), direccion = "/idcontent/" + Folder + f })));
    }

    /// <summary>
    /// Takes the row's own code and only sets a flag, so the message and other people's copies
    /// remain. Deleting the same copy twice answers -1 the second time.
    /// </summary>
    private Answer Delete(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me) return Answer.Forbidden;
        if (!int.TryParse(call["codigo"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)) return Answer.Json(Envelope.D("-1"));
        var data = Data(town, call.Site);
        var done = town.State.Locked(() =>
        {
            if (data.Rows.FirstOrDefault(r => r.Code == code && r.Owner == me.Id && !r.Deleted) is not { } row) return false;
            row.Deleted = true;
            return true;
        });
        town.Save();
        return Answer.Json(Envelope.D(done ? "1" : "-1"));
    }

    /// <summary>
    /// Tells which recipient kinds to offer. Staff get all four, agents all but groups, and
    /// residents only agents and departments; staff asking with normal set to True get the
    /// resident's answer.
    /// </summary>
    private Answer Kinds(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me) return Answer.Forbidden;
        // A resident (or anyone asking as one) writes to agents and departments; staff and agents to more.
        var normal = call["normal"] == "True" || !(me.Staff || me.Agent);
        var all = !normal && me.Staff;
        return Answer.Json(Envelope.List([new
        {
            agentes = "1",
            departamentos = "1",
            usuarios = normal ? "0" : "1",
            grupos = all ? "1" : "0",
        }]));
    }

    /// <summary>
    /// Lists the choices for one kind: 1 organisations, 2 departments, 3 groups, 4 people. When a
    /// guard on 3 or 4 fails, the call falls through to the last case and gets an empty list, not a
    /// refusal.
    /// </summary>
    private Answer Recipients(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me || call["idUsuario"] != me.Id) return Answer.Forbidden;
        var spanish = call["idioma"] == "1";
        IEnumerable<object> rows = call["tipoReceptor"] switch
        {
            "1" => town.People.OrganisationsOf(call.Site).Where(o => o.Messaging).Select(o => new { codigo = o.Code, nombre = spanish ? o.Name : o.NameEu }),
            "2" => MessagingSeed.Departments.Select(d => new { codigo = d.Code.ToString(CultureInfo.InvariantCulture), nombre = d.Name(spanish) }),
            "3" when me.Staff => MessagingSeed.Groups.Select(g => new { codigo = g.Code.ToString(CultureInfo.InvariantCulture), nombre = g.Name(spanish) }),
            "4" when me.Staff || me.Agent => town.People.Accounts
                .Where(p => !p.Guest && !p.Agent && p.Status.Length == 0 && p.Id != me.Id)
                .OrderBy(p => p.Name, StringComparer.Ordinal)
                .Select(p => new { codigo = p.Id, nombre = p.Name }),
            _ => [],
        };
        return Answer.Json(Envelope.List(rows.ToList()));
    }

    /// <summary>
    /// Validates the sender, resolves all recipients, then stores the message and its rows
    /// together. A refusal at any step answers -1 before anything has been stored.
    /// </summary>
    private Answer Insert(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me) return Answer.Forbidden;
        // A user writes as themselves; the agenda's sign-up writes from the town's mailbox to its organisers.
        var sender = call["codemisor"];
        if (sender != me.Id && sender != TownMailbox) return Answer.Json(Envelope.D("-1"));
        var subject = call["asunto"];
        if (subject.Length == 0 || !call.Has("mensaje")) return Answer.Json(Envelope.D("-1"));
        // The field must hold a number even for a personal message; 0 or a negative value such as
        // -1 means writing as oneself.
        if (!int.TryParse(call["codemisordepartamento"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var asDept)) return Answer.Json(Envelope.D("-1"));
        // Only staff write as a department, and only as one of their own.
        if (asDept > 0 && !(me.Staff && me.Departments.Contains(asDept))) return Answer.Json(Envelope.D("-1"));
        var people = Codes(call["codreceptor"]);
        var units = Codes(call["codreceptordepartamento"]);
        // A reply carries no kind: it goes to a department when it names one, else to a person. The event
        // sign-up sends kind 1 with users' codes rather than their ids; both reach them, and an unknown one refuses all.
        var kind = call.Has("tipoReceptor") ? call["tipoReceptor"] : units.Count > 0 ? "2" : "4";
        var to = new List<Person>();
        var toUnit = 0;
        // Departments and groups are expanded into their present members, so later changes in
        // membership do not alter who holds a copy.
        if (kind is "2" or "3")
        {
            foreach (var unit in units)
            {
                if (!int.TryParse(unit, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return Answer.Json(Envelope.D("-1"));
                // Null means an unknown unit, or a group addressed by someone who is not staff,
                // and refuses the whole message. An empty list is different: the unit exists but
                // has nobody in it.
                var members = kind == "2"
                    ? MessagingSeed.Departments.Any(d => d.Code == n) ? town.People.Accounts.Where(p => p.Staff && p.Departments.Contains(n)).ToList() : null
                    : MessagingSeed.Groups.FirstOrDefault(g => g.Code == n) is { } g && me.Staff ? g.Members.Select(town.People.ById).OfType<Person>().ToList() : null;
                if (members is null) return Answer.Json(Envelope.D("-1"));
                to.AddRange(members);
                // Keeps only the last unit, which is enough because it is used just when there is
                // exactly one.
                toUnit = n;
            }
        }
        else
        {
            // Kinds 1 and 4 resolve alike: first by id, then by user code. One unknown code or one
            // guest refuses the message for everybody.
            foreach (var who in people)
            {
                if ((town.People.ById(who) ?? town.People.Accounts.FirstOrDefault(p => p.Code == who)) is not { Guest: false } p) return Answer.Json(Envelope.D("-1"));
                to.Add(p);
            }
        }
        // Someone in two addressed units gets a single copy. The sender is left out, except for
        // kind 2, where staff writing to their own department receive a copy like their
        // colleagues.
        to = [.. to.Where(p => p.Id != me.Id || kind is "2").DistinctBy(p => p.Id)];
        // A message to a department without staff is still accepted and leaves only the sent copy;
        // with neither people nor units there is nothing to send.
        if (to.Count == 0 && units.Count == 0) return Answer.Json(Envelope.D("-1"));

        var data = Data(town, call.Site);
        // Message and row numbers are taken under one lock, so they stay unique. On fresh data the
        // first message is 507, and sent to two people it takes rows 9018 for the sender and 9019
        // and 9020 for them.
        var code = town.State.Locked(() =>
        {
            var m = new StoredMessage
            {
                Code = data.NextMessage++,
                From = sender,
                Recipients = people,
                FromDepartment = Math.Max(asDept, 0),
                ToDepartment = units.Count == 1 ? toUnit : 0,
                Kind = kind,
                Subject = subject,
                Body = call["mensaje"],
                At = town.Time.GetUtcNow(),
            };
            data.Messages.Add(m);
            // Unit codes were already parsed above, so each gives a name here. These joined names
            // are the Spanish ones, whatever language the reader later asks for.
            var names = kind is "2" or "3"
                ? string.Join(", ", units.Select(u => int.TryParse(u, CultureInfo.InvariantCulture, out var n)
                    ? (MessagingSeed.Departments.FirstOrDefault(d => d.Code == n)?.Es ?? MessagingSeed.Groups.FirstOrDefault(g => g.Code == n)?.Es) : null).OfType<string>())
                : string.Join(", ", to.Select(p => p.Name));
            // With a single unit ToNames stays empty, because Row names it from ToDepartment in
            // the reader's language. With several, ToDepartment is 0 and the joined names are the
            // only trace of them. The owner is the sender, so a message from the town's mailbox is
            // not in the caller's sent box.
            data.Rows.Add(new BoxRow { Code = data.NextRow++, Message = m.Code, Owner = sender, Received = false, Read = true, ToNames = kind is "2" or "3" && units.Count == 1 ? "" : names });
            foreach (var p in to)
                data.Rows.Add(new BoxRow { Code = data.NextRow++, Message = m.Code, Owner = p.Id, Received = true });
            return m.Code;
        });
        town.Save();
        return Answer.Json(Envelope.D(code.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Splits a comma list, trims it and drops empty parts and the -1 that stands for no choice:
    /// "7, -1,,9" gives 7 and 9.
    /// </summary>
    private static List<string> Codes(string text) =>
        [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(c => c != "-1")];

    /// <summary>A one-page PDF with a title, enough for a viewer to open.</summary>
    private static byte[] Pdf(string title)
    {
        // The title goes in unescaped, so it must be plain ASCII without backslashes or unbalanced
        // parentheses.
        var text = $"BT /F1 28 Tf 72 720 Td ({title}) Tj ET";
        var objects = new[]
        {
            "<< /Type /Catalog /Pages 2 0 R >>",
            "<< /Type /Pages /Kids [3 0 R] /Count 1 >>",
            "<< /Type /Page /Parent 2 0 R /MediaBox [0 0 612 792] /Contents 4 0 R /Resources << /Font << /F1 5 0 R >> >> >>",
            $"<< /Length {text.Length} >>\nstream\n{text}\nendstream",
            "<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica >>",
        };
        // Every character becomes one ASCII byte, so string lengths can serve as the byte offsets
        // and the stream length the format asks for.
        var pdf = new StringBuilder("%PDF-1.4\n");
        var offsets = new List<int>();
        for (var i = 0; i < objects.Length; i++)
        {
            // The offset must be noted before the object is appended. The header has 9 characters,
            // so the first object starts at 9. Object numbers are the index plus one, and the
            // references in the texts above rely on that order.
            offsets.Add(pdf.Length);
            pdf.Append(CultureInfo.InvariantCulture, $"{i + 1} 0 obj\n{objects[i]}\nendobj\n");
        }
        var xref = pdf.Length;
        // The table counts six entries for five objects, because entry 0 is the head of the free
        // list.
        pdf.Append(CultureInfo.InvariantCulture, $"xref\n0 {objects.Length + 1}\n0000000000 65535 f \n");
        // Each entry must be exactly 20 bytes, which is why the offset is padded to ten digits and
        // a space precedes the line break.
        foreach (var o in offsets) pdf.Append(CultureInfo.InvariantCulture, $"{o:D10} 00000 n \n");
        pdf.Append(CultureInfo.InvariantCulture, $"trailer\n<< /Size {objects.Length + 1} /Root 1 0 R >>\nstartxref\n{xref}\n%%EOF\n");
        return Encoding.ASCII.GetBytes(pdf.ToString());
    }
}
