/*
 * Answers the requests about alerts, the board, documents, contacts, transport, organisations, the
 * census mail and pharmacies. Register maps each name through Reader, Member or Staff, which
 * identify the caller and run the handler under the state lock, so the handlers take no lock of
 * their own. Staff also turns a write's text result into the answer, and recounts and saves unless
 * it is "-1". Each site has its own NoticesData, while accepted subscriptions sit on the Person.
 * Subscribe only files a request in Pending; AcceptSubscription moves it to the person.
 */
using System.Globalization;
using System.Text;

namespace Arkenza.DemoTown.Notices;

/// <summary>
/// Alerts, the notice board, official documents, contacts, transport links, the agents directory with its
/// subscriptions, the census certificate request and the pharmacies on duty.
/// </summary>
public sealed class NoticesTown : ITownFeature
{
    /// <summary>
    /// Null until Register runs. The static Of and Recount take the town as an argument and so work
    /// without it.
    /// </summary>
    private Town town = null!;

    /// <summary>The notices data of a town.</summary>
    public NoticesData Of(Site site) => Of(town, site);

    /// <summary>
    /// The site's key is part of the section's name, so every site has its own data, seeded by the
    /// factory passed here.
    /// </summary>
    public static NoticesData Of(Town town, Site site) => town.State.Section("notices-" + site.Key, () => NoticesSeed.For(site, town.Epoch));

    public void Register(Town town)
    {
        this.town = town;
        // Recount reads the site's data through Of, so the section is already in use before the
        // first request. Each document's path is registered without its first Files.Root.Length
        // characters, and its PDF is passed as a function rather than as ready bytes.
        foreach (var site in town.Sites)
        {
            Recount(site);
            // The agents' pictures are the shell's: one file on the host for every screen that shows them.
            foreach (var d in Of(site).Documents)
                town.Files.Register(site, d.File[Files.Root.Length..], () => SamplePdf(d.NameEs));
        }

        // Reader lets a guest session in and Member does not; choose the wrapper by who may see
        // the data. LoadAlert is behind Reader too, but checks MayEdit itself.
        town.Map("CargarAvisos2", Reader(LoadAlerts));
        town.Map("CargarAvisosByCodigo", Reader(LoadAlert));
        town.Map("ComboGruposAvisos", Reader((call, _) => Answer.Json(Envelope.List(Of(call.Site).Groups.Select(g => new { codigo = g.Code, nombre = Pick(call, g.Es, g.Eu) })))));
        // These three return a text instead of an Answer: "-1" for a refusal, anything else for
        // success.
        town.Map("insert_Aviso", call => Staff(call, InsertAlert));
        town.Map("update_Aviso", call => Staff(call, UpdateAlert));
        town.Map("delete_Aviso", call => Staff(call, DeleteAlert));
        town.Map("CargarTablones", Member(LoadBoard));
        town.Map("CargarDocumentosOficiales", Member(LoadDocuments));
        town.Map("Get_contactos", Reader((call, _) => Answer.Json(Envelope.List(Of(call.Site).Contacts.Select(c =>
            new { codigo = c.Code, nombre = Pick(call, c.NameEs, c.NameEu), email = c.Email, telefono = c.Phone })))));
        town.Map("Get_transportes", Reader((call, _) => Answer.Json(Envelope.List(Of(call.Site).Transports.Select(t =>
            new { codigo = t.Code, nombre = t.Name, foto = Logo(t), link = t.Link })))));
        town.Map("get_Agentes", Member(LoadAgents));
        town.Map("get_Agente_suscrito", Member(SubscriptionState));
        town.Map("InsertUsuarioAgente", Member(Subscribe));
        town.Map("DeleteUsuarioAgente", Member(Unsubscribe));
        town.Map("EnviarEmailCenso", Member(Census));
        town.Map("get_guardias_New", Reader(Pharmacies));
    }

    /// <summary>The organisation accepts a pending request: the person is subscribed from the next login on.</summary>
    public bool AcceptSubscription(Site site, string personId, string agentCode) => town.State.Locked(() =>
    {
        var data = Of(site);
        var person = town.People.ById(personId);
        // The last condition does the work: Remove takes the request out and reports whether it
        // was there. It runs only when the person and their list exist, so a false result has
        // changed nothing.
        if (person is null || !data.Pending.TryGetValue(personId, out var pending) || !pending.Remove(agentCode)) return false;
        // Keeps the code from being listed twice when the person is already subscribed.
        if (!person.Subscriptions.Contains(agentCode)) person.Subscriptions.Add(agentCode);
        town.Save();
        return true;
    });

    /// <summary>The login's counts of alerts and notices, the town hall's and each organisation's, from the data.</summary>
    public void Recount(Site site) => Recount(town, site);

    /// <summary>The same, for a town whose switches were set by hand.</summary>
    public static void Recount(Town town, Site site) => town.State.Locked(() =>
    {
        var switches = Switches.Of(town, site);
        var data = Of(town, site);
        switches.countAvisosUdala = data.Alerts.Count(a => a.Agent.Length == 0);
        switches.countTablonUdala = data.Notices.Count(n => n.Agent.Length == 0);
        // Every organisation of the site is set, so one whose last alert was deleted goes back to
        // 0.
        foreach (var o in town.People.OrganisationsOf(site))
        {
            var counts = switches.Of(o.Code);
            counts.countAvisos = data.Alerts.Count(a => a.Agent == o.Code);
            counts.countTablon = data.Notices.Count(n => n.Agent == o.Code);
        }
        return 0;
    });

    /// <summary>Alerts a source publishes at a site: the town hall's with <paramref name="agent"/> "".</summary>
    public int CountAlerts(Site site, string agent) => town.State.Locked(() => Of(site).Alerts.Count(a => a.Agent == agent));

    public int CountNotices(Site site, string agent) => town.State.Locked(() => Of(site).Notices.Count(n => n.Agent == agent));

    // Readers open to every session, the guest's too; members' readers refuse the guest.
    private Func<Call, Answer> Reader(Func<Call, Person, Answer> read) => call =>
        town.Caller(call) is { } person ? town.State.Locked(() => read(call, person)) : Answer.Forbidden;

    /// <summary>
    /// The pattern refuses both a missing person and a guest. The handler runs inside the lock and
    /// can change the data directly, as Subscribe does.
    /// </summary>
    private Func<Call, Answer> Member(Func<Call, Person, Answer> read) => call =>
        town.Caller(call) is { Guest: false } person ? town.State.Locked(() => read(call, person)) : Answer.Forbidden;

    // Staff writes carry the token in the Authorization header only.
    private Answer Staff(Call call, Func<Call, Person, NoticesData, string> write)
    {
        // Two kinds of refusal: without a valid token the answer is Forbidden, while a known
        // person who is neither staff nor agent gets "-1".
        var person = town.People.ByToken(call.Authorization, call.Site);
        if (person is null) return Answer.Forbidden;
        if (!(person.Staff || person.Agent)) return Answer.Json(Envelope.D("-1"));
        // Only the write itself is inside this lock; Recount takes it again afterwards, before the
        // town is saved.
        var d = town.State.Locked(() => write(call, person, Of(call.Site)));
        if (d != "-1")
        {
            Recount(call.Site);
            town.Save();
        }
        return Answer.Json(Envelope.D(d));
    }

    private static string Pick(Call call, string es, string eu)
    {
        // Any language but "1" means Basque. A text of blanks counts as missing and the other
        // language is returned, even if that one is empty too; the chosen text keeps its own
        // blanks.
        var spanish = call["idioma"] == "1";
        var first = spanish ? es : eu;
        return first.Trim().Length > 0 ? first : spanish ? eu : es;
    }

    private Answer LoadAlerts(Call call, Person person)
    {
        // The match is exact, so "" gives the town hall's alerts only, in stored order.
        var agent = call["codagente"];
        var rows = Of(call.Site).Alerts.Where(a => a.Agent == agent).Select(a => AlertRecord(call, a));
        return Answer.Json(Envelope.List(rows));
    }

    private Answer LoadAlert(Call call, Person person)
    {
        // Codes are compared as text, so "0101" does not find alert 101 and unreadable input
        // simply matches nothing.
        var alert = Of(call.Site).Alerts.FirstOrDefault(a => a.Code.ToString(CultureInfo.InvariantCulture) == call["codigo"]);
        // An alert the caller may not edit gives the same empty list as a missing one, because
        // this record carries both languages for the editor.
        var rows = alert is not null && MayEdit(person, alert) ? [AlertRecord(call, alert)] : Array.Empty<object>();
        return Answer.Json(Envelope.List(rows));
    }

    private object AlertRecord(Call call, Alert a)
    {
        // Walks the site's groups, not the alert's codes, so the order is the site's and unknown
        // codes vanish: codes 12, 3 and 99 give "3,12" and, in Spanish, "Mayores,Familias".
        var groups = Of(call.Site).Groups.Where(g => a.Groups.Contains(g.Code)).ToList();
        return new
        {
            codigo = a.Code.ToString(CultureInfo.InvariantCulture),
            nombre1 = a.Es,
            nombre2 = a.Eu,
            titulo = Pick(call, a.Es, a.Eu),
            fecha = Envelope.Date(a.At),
            taldeak = string.Join(",", groups.Select(g => Pick(call, g.Es, g.Eu))),
            idTaldeak = string.Join(",", groups.Select(g => g.Code)),
        };
    }

    /// <summary>
    /// Staff cannot edit an organisation's alert, nor an agent the town hall's or another
    /// organisation's.
    /// </summary>
    private static bool MayEdit(Person person, Alert alert) => alert.Agent.Length > 0 ? person.Agent && person.Id == alert.Agent : person.Staff;

    // An agent account writes as itself; staff write for the town hall with an empty code.
    private static string? Author(Call call, Person person)
    {
        var code = call["codagente"];
        // Null means refused, while "" is a valid author, the town hall. The agent test comes
        // first, so an account with both flags must write under its own id.
        if (person.Agent) return code == person.Id ? code : null;
        return person.Staff && code.Length == 0 ? "" : null;
    }

    private string InsertAlert(Call call, Person person, NoticesData data)
    {
        // The empty author of staff passes, since only null fails the pattern. Both checks come
        // before NextCode is raised, so a refused insert uses up no code.
        if (Author(call, person) is not { } agent || ReadDate(call["fecha"]) is not { } at) return "-1";
        // NextCode begins at 500, so the first alert added to fresh data answers "500".
        var alert = new Alert { Code = data.NextCode++, Agent = agent, Es = call["nombre1"], Eu = call["nombre2"], At = at, Groups = ReadGroups(call, data) };
        data.Alerts.Add(alert);
        return alert.Code.ToString(CultureInfo.InvariantCulture);
    }

    private string UpdateAlert(Call call, Person person, NoticesData data)
    {
        var alert = data.Alerts.FirstOrDefault(a => a.Code.ToString(CultureInfo.InvariantCulture) == call["codigo"]);
        // All checks stand before the first assignment, so a refused update leaves the alert
        // whole. The alert keeps its Agent.
        if (alert is null || !MayEdit(person, alert) || Author(call, person) is null || ReadDate(call["fecha"]) is not { } at) return "-1";
        alert.Es = call["nombre1"];
        alert.Eu = call["nombre2"];
        alert.At = at;
        alert.Groups = ReadGroups(call, data);
        return "1";
    }

    private string DeleteAlert(Call call, Person person, NoticesData data)
    {
        var alert = data.Alerts.FirstOrDefault(a => a.Code.ToString(CultureInfo.InvariantCulture) == call["codigo"]);
        // The request must also name the caller's own id, besides the right to edit.
        if (alert is null || call["codusuario"] != person.Id || !MayEdit(person, alert)) return "-1";
        data.Alerts.Remove(alert);
        return "1";
    }

    /// <summary>
    /// Without the flag "1" the alert has no groups, whatever taldea says. Otherwise "3, 12,3,x,99"
    /// gives 3 and 12: "x" becomes -1, which like 99 is no group's code, and the repeat is dropped.
    /// </summary>
    private static List<int> ReadGroups(Call call, NoticesData data) => call["grupos"] != "1" ? [] :
        [.. call["taldea"].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(t => int.TryParse(t, CultureInfo.InvariantCulture, out var n) ? n : -1).Where(n => data.Groups.Any(g => g.Code == n)).Distinct()];

    // "dd/MM/yyyy HH:mm:ss", the town's wall-clock time.
    private static DateTimeOffset? ReadDate(string text) =>
        DateTime.TryParseExact(text, "dd/MM/yyyy HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var at) ? new DateTimeOffset(at) : null;

    private Answer LoadBoard(Call call, Person person)
    {
        var agent = call["codagente"];
        return Answer.Json(Envelope.List(Of(call.Site).Notices.Where(n => n.Agent == agent).Select(n => new
        {
            codigo = n.Code,
            asunto = Pick(call, n.SubjectEs, n.SubjectEu),
            descripcion = Pick(call, n.BodyEs, n.BodyEu),
            fecha = Envelope.Date(n.At),
            codagente = n.Agent,
            codusuario = "",
        })));
    }

    /// <summary>
    /// A stored path gets the site's FilesPath in front, a whole address goes out as it is, and a
    /// document without a date is sent with "".
    /// </summary>
    private Answer LoadDocuments(Call call, Person person) =>
        Answer.Json(Envelope.List(Of(call.Site).Documents.Select(d => new
        {
            codigo = d.Code,
            nombre = Pick(call, d.NameEs, d.NameEu),
            // A document kept elsewhere is given by its whole address.
            archivo = Uri.TryCreate(d.File, UriKind.Absolute, out _) ? d.File : call.Site.FilesPath + d.File,
            categoria = Pick(call, d.CategoryEs, d.CategoryEu),
            activo = "True",
            fecha = d.At is { } at ? Envelope.Date(at) : "",
        })));

    /// <summary>
    /// The picture is sent as a list of numbers, one for each byte, since JSON serialisers commonly
    /// write a byte array as base64 text. Without a logo the list is empty.
    /// </summary>
    private static List<int> Logo(TransportLink t) =>
        t.Logo.Length == 0 ? [] : [.. Pictures.Avatar(t.Logo, t.Name, 96).Select(b => (int)b)];

    private Answer LoadAgents(Call call, Person person)
    {
        // An organisation without an entry in Descriptions gets two empty texts. The second text
        // reuses the d that the first one looks up, so the two must stay in this order.
        var data = Of(call.Site);
        // The request carries no language: the names come in the one the account chose last.
        return Answer.Json(Envelope.List(town.People.OrganisationsOf(call.Site).Select(o => new
        {
            codagente = o.Code,
            nombre = person.Language == "1" ? o.Name : o.NameEu,
            imagen = o.Image,
            descripcion1 = data.Descriptions.TryGetValue(o.Code, out var d) ? d[0] : "",
            descripcion2 = d is { Length: > 1 } ? d[1] : "",
        })));
    }

    // The state is the text "true" (accepted), "false" (requested) or empty (none).
    private Answer SubscriptionState(Call call, Person person)
    {
        if (call["codusuario"] != person.Id) return Answer.Forbidden;
        var code = call["codagente"];
        // An accepted subscription wins over a request. The state goes from "" to "false" with
        // Subscribe, to "true" with AcceptSubscription and back to "" with Unsubscribe.
        var state = person.Subscriptions.Contains(code) ? "true"
            : Of(call.Site).Pending.TryGetValue(person.Id, out var pending) && pending.Contains(code) ? "false" : "";
        return Answer.Json(Envelope.D(state));
    }

    private Answer Subscribe(Call call, Person person)
    {
        var code = call["codagente"];
        // Only organisations of the caller's site can be asked for.
        if (call["codusuario"] != person.Id || !town.People.OrganisationsOf(call.Site).Any(o => o.Code == code)) return Answer.Json(Envelope.D("-1"));
        var data = Of(call.Site);
        // Asking again, or when already subscribed, adds nothing and still answers "1".
        if (!person.Subscriptions.Contains(code))
        {
            // The list is created and stored in one step on the person's first request, so the Add
            // below reaches the stored one.
            if (!data.Pending.TryGetValue(person.Id, out var pending)) data.Pending[person.Id] = pending = [];
            if (!pending.Contains(code)) pending.Add(code);
        }
        town.Save();
        return Answer.Json(Envelope.D("1"));
    }

    // Ending a subscription and withdrawing a request are the same call.
    private Answer Unsubscribe(Call call, Person person)
    {
        var code = call["codagente"];
        if (call["codusuario"] != person.Id) return Answer.Json(Envelope.D("-1"));
        // Tries both places; |= keeps a removal from the subscriptions even if no request was
        // pending. When neither held the code, the answer is "-1" and nothing is saved.
        var removed = person.Subscriptions.Remove(code);
        if (Of(call.Site).Pending.TryGetValue(person.Id, out var pending)) removed |= pending.Remove(code);
        if (!removed) return Answer.Json(Envelope.D("-1"));
        town.Save();
        return Answer.Json(Envelope.D("1"));
    }

    private Answer Census(Call call, Person person)
    {
        if (call["codID"] != "1") return Answer.Json(Envelope.D("-1"));
        string[] required = ["nombre", "apellido", "dni", "direccion"];
        // A field of blanks counts as missing, and one missing field refuses the whole request
        // before any mail is written.
        if (required.Any(k => call[k].Trim().Length == 0)) return Answer.Json(Envelope.D("-1"));
        // The identity number goes into the mail to the town hall and nowhere else.
        var text = new StringBuilder()
            .AppendLine(call["asunto"])
            .AppendLine($"{call["nombre"]} {call["apellido"]}")
            .AppendLine(call["dni"].StartsWith("pasaporte", StringComparison.Ordinal) ? "Pasaporte: " + call["dni"]["pasaporte".Length..] : "DNI: " + call["dni"].Replace("dni", "", StringComparison.Ordinal))
            .AppendLine(call["direccion"])
            .AppendLine()
            .Append(call["mensaje"]);
        // The number's prefix has become a label by now: "pasaporteAB12" reads "Pasaporte: AB12"
        // and "dni123" reads "DNI: 123". The recipient is built from the site's key.
        town.Outbox.Add("mail", "errolda@" + call.Site.Key + ".eus", text.ToString());
        return Answer.Json(Envelope.D("1"));
    }

    private Answer Pharmacies(Call call, Person person)
    {
        // Unreadable numbers give an empty list rather than a refusal.
        if (!int.TryParse(call["dia"], CultureInfo.InvariantCulture, out var day) || !int.TryParse(call["mes"], CultureInfo.InvariantCulture, out var month)
            || !int.TryParse(call["anno"], CultureInfo.InvariantCulture, out var year)) return Answer.Json(Envelope.List(Array.Empty<object>()));
        DateOnly date;
        // The constructor throws for a day that does not exist, such as the 31st of month 2; that
        // too ends in an empty list.
        try { date = new DateOnly(year, month, day); }
        catch (ArgumentOutOfRangeException) { return Answer.Json(Envelope.List(Array.Empty<object>())); }
        var all = Of(call.Site).Pharmacies;
        // DayNumber grows by one a day, so the duty moves one row on each day and wraps at the
        // end. With 4 pharmacies, day number 10 gives row 2 by day and row 3 by night; on day 11
        // row 3 has the day and row 0 the night. The list must not be empty, or the remainder
        // divides by zero.
        var dayDuty = date.DayNumber % all.Count;
        var nightDuty = (date.DayNumber + 1) % all.Count;
        var items = new List<object>();
        for (var i = 0; i < all.Count; i++)
        {
            var p = all[i];
            // Every pharmacy has one daytime row; the one on duty shows the duty hours in place of
            // its own.
            items.Add(new { guardia = i == dayDuty, dia = true, nombre = p.Name, direccion = p.Address, poblacion = p.Town, telefono = p.Phone, horario = i == dayDuty ? "9:00-22:00" : p.Hours });
        }
        var night = all[nightDuty];
        var nightItem = new { guardia = true, dia = false, nombre = night.Name, direccion = night.Address, poblacion = night.Town, telefono = night.Phone, horario = "22:00-9:00" };
        // The night row goes both at the end of the list and under "noche", so 4 pharmacies make 5
        // rows and one of them appears twice.
        items.Add(nightItem);
        return Answer.Json(Envelope.List(items, ("noche", new[] { nightItem })));
    }

    private static byte[] SamplePdf(string title)
    {
        // Brackets and backslashes have a meaning inside a PDF text string, so they are dropped,
        // as is everything outside ASCII: "Guía turística" becomes "Gua turstica".
        var safe = new string([.. title.Where(c => c < 128 && c != '(' && c != ')' && c != '\\')]);
        var content = $"BT /F1 18 Tf 60 760 Td ({safe}) Tj ET";
        var body = "%PDF-1.4\n1 0 obj<</Type/Catalog/Pages 2 0 R>>endobj\n2 0 obj<</Type/Pages/Kids[3 0 R]/Count 1>>endobj\n" +
                   "3 0 obj<</Type/Page/Parent 2 0 R/MediaBox[0 0 595 842]/Contents 4 0 R/Resources<</Font<</F1 5 0 R>>>>>>endobj\n" +
                   $"4 0 obj<</Length {content.Length}>>stream\n{content}\nendstream endobj\n5 0 obj<</Type/Font/Subtype/Type1/BaseFont/Helvetica>>endobj\ntrailer<</Root 1 0 R>>\n%%EOF\n";
        // ASCII gives one byte for each character, which keeps the /Length written above, a count
        // of characters, equal to the stream's bytes.
        return Encoding.ASCII.GetBytes(body);
    }
}
