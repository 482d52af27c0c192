/*
 * Answers the app's calls for version check, login, registration, terms, password recovery, SMS
 * phone checks and user settings in a demo town. Register must run first: it stores the town that
 * the handlers read and ties each call name to a handler. A handler reads form values from the
 * call, checks the account, changes state inside town.State.Locked, then saves, and last puts mail
 * or SMS in the outbox. Per-site settings and pending SMS codes live in the state section that Of
 * returns. A new account on a site with phone checks goes from RegisterUser through SendSms to
 * VerifySms.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Arkenza.DemoTown;

/// <summary>What a town keeps for sign-in, registration and phone checks.</summary>
public sealed class SessionSite
{
    public string LatestVersion = "1.0";
    public string StoreLink = "https://play.google.com/store/apps/details?id=eus.arkenza.app";
    /// <summary>New accounts must verify a phone by SMS code before they answer surveys.</summary>
    public bool PhoneCheck;
    /// <summary>
    /// The mail settings here and below travel to the app as text inside the "d" string of the
    /// login answer, so the port is a string too. MailUser is only the part before the "@"; Login
    /// adds the site's domain.
    /// </summary>
    public string SmtpHost = "127.0.0.1";
    public string SmtpPort = "2525";
    public string MailUser = "app";
    public string MailPassword = "demo-smtp";
    public string TownHallEmail = "";
    /// <summary>Codes sent by SMS and not used yet, by user code.</summary>
    public Dictionary<string, PendingCode> Codes = [];
}

/// <summary>
/// One waiting code per account: a newer one replaces it under the same user code, and a successful
/// check removes it.
/// </summary>
public sealed class PendingCode
{
    /// <summary>
    /// Holds the result of Digits, not the number as typed, so it must be compared with another
    /// Digits result.
    /// </summary>
    public string Phone = "";
    public string Code = "";
    /// <summary>
    /// Taken from the town's clock; it starts the one-minute wait before the same number can get
    /// another code.
    /// </summary>
    public DateTimeOffset At;
}

/// <summary>Version check, guest switches, login, registration, terms, password recovery, SMS checks and settings.</summary>
public sealed class SessionTown : ITownFeature
{
    /// <summary>
    /// Accounts hold only the codes. A code missing from this table drops out of the login answer,
    /// and the table's order is the order in which the departments are sent.
    /// </summary>
    private static readonly (int Code, string Es, string Eu)[] Departments =
    [
        (1, "Urbanismo", "Hirigintza"),
        (2, "Cultura", "Kultura"),
        (3, "Servicios sociales", "Gizarte zerbitzuak"),
        (4, "Medio ambiente", "Ingurumena"),
    ];

    /// <summary>
    /// Null until Register sets it, so no handler or helper that reads it may run earlier.
    /// </summary>
    private Town town = null!;

    /// <summary>The password hash the app sends, computed here from the stored password.</summary>
    public static string Hash(string password)
    {
        // An empty password gives an empty hash, which Login turns away before it compares
        // anything.
        if (password.Length == 0) return "";
        var salt = People.Salt;
        // The salt's four bytes follow the password, lowest byte first: 0x01020304 is added as 04
        // 03 02 01. The app must build the same bytes, so neither the order nor the ASCII encoding
        // can change on one side alone.
        var bytes = Encoding.ASCII.GetBytes(password).Concat(new[] { (byte)salt, (byte)(salt >> 8), (byte)(salt >> 16), (byte)(salt >> 24) }).ToArray();
        // Form encoding reads a bare "+" as a blank, so each one is spelled out. Login compares
        // the value in this spelled-out form, and PasswordHash must be stored in it as well.
        return Convert.ToBase64String(SHA512.HashData(bytes)).Replace("+", "1plusplusplus1", StringComparison.Ordinal);
    }

    /// <summary>
    /// The factory supplies a new section's defaults: the phone check is on for the home site
    /// alone, and the town hall address is built from the site's key.
    /// </summary>
    public static SessionSite Of(Town town, Site site) =>
        town.State.Section("session-" + site.Key, () => new SessionSite { PhoneCheck = site == town.Home, TownHallEmail = "udala@" + site.Key + ".eus" });

    public void Register(Town town)
    {
        // The mapped methods read the field, not the parameter, so it is set before the first call
        // is mapped.
        this.town = town;
        town.Map("checkVersion", call =>
        {
            var site = Of(town, call.Site);
            return Answer.Json(Envelope.List([new { ultimaVersion = site.LatestVersion, rutaAndroid = site.StoreLink, rutaiOS = "https://apps.apple.com/app/arkenza/id000000000" }]));
        });
        // Sends the same switches that Login puts under "permisos", but without asking for an
        // account.
        town.Map("turistaEdoInvitado", call => Answer.Json(Envelope.List([SwitchesNode(call.Site)])));
        town.Map("LoginAppBateratua", Login);
        town.Map("getValidarTelefono", call => Answer.Json(Envelope.D(Of(town, call.Site).PhoneCheck ? "1" : "0")));
        // Only "1" selects Spanish; a missing or different value gets the Basque text.
        town.Map("getEULA", call => Answer.Json(Envelope.D(call["idioma"] == "1" ? TermsEs : TermsEu)));
        town.Map("RegistrarUsuario", RegisterUser);
        town.Map("Contrasena", Recover);
        town.Map("enviar_SMS", SendSms);
        town.Map("verificar_Codigo_SMS", VerifySms);
        town.Map("getValidarTelefonoYValidado", call =>
        {
            var person = ByCode(call["codusuario"]);
            // True only if the site checks phones and the code names an account that is still
            // unverified. An unknown or empty code therefore answers "0".
            var must = Of(town, call.Site).PhoneCheck && person is { PhoneVerified: false };
            return Answer.Json(Envelope.D(must ? "1" : "0"));
        });
        // Needs a signed-in caller. The code is the site's place in town.Sites counted from 1, so
        // reordering the sites changes the codes.
        town.Map("get_Pueblos", call => town.Caller(call) is null ? Answer.Forbidden : Answer.Json(Envelope.List(town.Sites.Select((s, i) => new
        {
            codigo = (i + 1).ToString(CultureInfo.InvariantCulture),
            nombre1 = s.Name,
            nombre2 = s.Name,
            webServiceString = s.MainPath,
            webServiceImagePath = s.FilesPath,
            generalUser = People.GuestLogin,
            facebook = "",
            facebookURL = "",
            twitter = "",
            flicker = "",
            instagram = "",
            youtube = "",
        }))));
        // A token of another account is answered with Forbidden here, whereas the setters below
        // answer "-1".
        town.Map("get_Notificaciones", call => Own(call, "userID") is { } person
            ? Answer.Json(Envelope.D(person.Notifications ? "1" : "0"))
            : Answer.Forbidden);
        // Any value other than "1" switches notifications off. Success is "1" here but "0" for
        // set_idioma, which is why Change takes the success text as an argument.
        town.Map("set_Notificaciones", call => Change(call, "userID", p => p.Notifications = call["notificaciones"] == "1", "1"));
        // The language is checked before the account, so "3" gives "-1" and nothing is changed or
        // saved.
        town.Map("set_idioma", call => call["idioma"] is "1" or "2" ? Change(call, "codID", p => p.Language = call["idioma"], "0") : Answer.Json(Envelope.D("-1")));
        town.Map("UpdateLanguage", call =>
        {
            var person = town.Caller(call);
            // This call names the account by its Code and not its Id, so it can't go through Own
            // and Change.
            if (person is null || person.Code != call["Codigo"] || call["LangId"] is not ("1" or "2")) return Answer.Json(Envelope.D("-1"));
            town.State.Locked(() => person.Language = call["LangId"]);
            town.Save();
            return Answer.Json(Envelope.D("1"));
        });
    }

    /// <summary>
    /// The length check keeps a missing form value from matching an account whose own code is
    /// empty.
    /// </summary>
    private Person? ByCode(string code) => code.Length == 0 ? null : town.People.Accounts.FirstOrDefault(p => p.Code == code);

    /// <summary>The caller, when the token belongs to the account the request names.</summary>
    private Person? Own(Call call, string idKey) => town.Caller(call) is { } person && person.Id == call[idKey] ? person : null;

    /// <summary>
    /// Shared path of the setters: confirm the token's owner, apply the change under the state
    /// lock, save, then answer with the text in done.
    /// </summary>
    private Answer Change(Call call, string idKey, Action<Person> change, string done)
    {
        if (Own(call, idKey) is not { } person) return Answer.Json(Envelope.D("-1"));
        // The 0 only gives the lambda a result to return; nothing reads it.
        town.State.Locked(() => { change(person); return 0; });
        town.Save();
        return Answer.Json(Envelope.D(done));
    }

    private Answer Login(Call call)
    {
        var person = town.People.ByLogin(call["usuario"]);
        var hash = call["pass"];
        // A stored PasswordHash wins over Password, which is hashed only when no hash is kept.
        // Registered accounts start with a hash, and Recover empties it so that the new password
        // counts. Unknown login and wrong password share one answer.
        if (person is null || hash.Length == 0 || hash != (person.PasswordHash.Length > 0 ? person.PasswordHash : Hash(person.Password)))
            return Answer.Json("{\"d\":\"error\"}");
        // Comes after the password test, so the status is told only to someone who sent the right
        // hash, and no token is issued for such an account.
        if (person.Status is "sinconfirmar" or "sinactivar") return Answer.Json("{\"d\":\"" + person.Status + "\"}");

        var site = call.Site;
        var session = Of(town, site);
        var switches = Switches.Of(town, site);
        var token = town.People.Issue(person, site);
        static string At(string value) => value.Replace("@", "chararroba", StringComparison.Ordinal);
        var organisations = town.People.OrganisationsOf(site);
        // An agent account is its organisation: it signs in under the organisation's name in the account's language,
        // the name its subscribers' tabs show.
        var name = person.Agent && organisations.FirstOrDefault(o => o.Code == person.Id) is { } own
            ? (person.Language == "1" ? own.Name : own.NameEu)
            : person.Name;
        // The joined string carries no names, so position alone identifies a field: split at "@"
        // and counted from 0, the code is at 3 and the token at 14. The empty text at 4 holds its
        // place. Inserting or removing a field moves the ones after it.
        string[] fields =
        [
            At(name), person.Id, person.Language, person.Code, "", At(person.Email), person.Agent ? "True" : "False",
            person.Worker ? "True" : "False", person.Phone, At(session.MailUser + "@" + site.Key + ".eus"), At(session.MailPassword),
            At(session.SmtpHost), At(session.SmtpPort), At(session.TownHallEmail), At(token), person.Census ? "True" : "False",
            person.Age.ToString(CultureInfo.InvariantCulture),
        ];
        // Codes that match no organisation of this site become null, and OfType drops them. "de"
        // and "e" are both built from this list, so their entries line up.
        var subscribed = person.Subscriptions.Select(code => organisations.FirstOrDefault(o => o.Code == code)).OfType<Organisation>().ToList();
        // Filtering the table, not the person's codes, gives "h", "m" and "n" the same order:
        // entry 0 of each describes the same department.
        var departments = Departments.Where(d => person.Departments.Contains(d.Code)).ToList();
        // The list values are JSON text stored as strings, even the empty "l", so a reader has to
        // parse them a second time. "g" is a plain number.
        var answer = new JsonObject
        {
            ["d"] = string.Join("@", fields),
            ["de"] = Envelope.Object(subscribed.Select(o => new { ID = o.Code, codigo = o.Code, nombre = person.Language == "1" ? o.Name : o.NameEu, imagen = o.Image, email = o.Email })),
            ["e"] = Envelope.Object(subscribed.Select(o => Rights(o, switches.Of(o.Code)))),
            ["g"] = person.Notifications ? 1 : 0,
            ["h"] = Envelope.Object(departments.Select(d => new { coddepartamento = d.Code })),
            ["m"] = Envelope.Object(departments.Select(d => new { nombre1 = d.Es })),
            ["n"] = Envelope.Object(departments.Select(d => new { nombre2 = d.Eu })),
            ["i"] = Envelope.Object(Networks(site, organisations)),
            // An agent's news count covers its feeds as well; the list of agents with news counts items alone.
            ["j"] = Envelope.Object(organisations.Where(o => o.News && NewsItems(switches.Of(o.Code)) > 0).Select(o => new { cantidad = NewsItems(switches.Of(o.Code)), codagente = o.Code })),
            ["k"] = Envelope.Object(organisations.Where(o => switches.Of(o.Code).countRSS > 0).Select(o => new { cantidad = switches.Of(o.Code).countRSS, codagente = o.Code })),
            ["l"] = "[]",
            ["o"] = Envelope.Object(new[] { new { admin = person.Admin, trabajador = person.Worker, agente = person.Agent } }),
            ["permisos"] = new JsonArray(SwitchesNode(site)).ToJsonString(),
        };
        return Answer.Json(answer.ToJsonString());
    }

    /// <summary>
    /// countNoticias includes the feed entries: 5 news with 2 from RSS leaves 3 items.
    /// </summary>
    private static int NewsItems(AgentCounts c) => c.countNoticias - c.countRSS;

    /// <summary>
    /// The property names become the JSON keys, so renaming one changes the answer. Counts are sent
    /// even where the matching right is off.
    /// </summary>
    private static object Rights(Organisation o, AgentCounts c) => new
    {
        codagente = o.Code,
        noticias = o.News,
        countNoticias = c.countNoticias,
        agenda = o.Agenda,
        countAgenda = c.countAgenda,
        encuestas = o.Surveys,
        countEncuestas = c.countEncuestas,
        foro = o.Forum,
        countForo = c.countForo,
        tablon = o.Board,
        countTablon = c.countTablon,
        avisos = o.Alerts,
        countAvisos = c.countAvisos,
        votarforo = o.VoteForum,
        facebook = o.Facebook,
        twitter = o.Twitter,
        instagram = o.Instagram,
        mensajeria = o.Messaging,
        multimediaFotos = true,
        email = o.Email,
    };

    private IEnumerable<object> Networks(Site site, IReadOnlyList<Organisation> organisations)
    {
        // The numbering runs on across both loops: three feeds and two added accounts get 1 to 5.
        var code = 1;
        // Feeds without an agent are kept; those of an agent that isn't among this site's
        // organisations are left out.
        foreach (var a in Social.SocialTown.Accounts(town, site).Where(a => a.Agent.Length == 0 || organisations.Any(o => o.Code == a.Agent)))
            yield return new { codigo = code++, nombre = a.Network, link = a.Link, agente = a.Agent, url = "", nombreAgente = a.Label };
        // At copies the list under its lock before filtering, so an entry added during this loop
        // doesn't disturb it.
        foreach (var a in NetworkAccounts.At(town, site))
            yield return new { codigo = code++, nombre = a.Network, link = a.Link, agente = a.Agent, url = "", nombreAgente = a.OwnerName };
    }

    /// <summary>The switches as the app reads them, with the organisations' counts summed per feature.</summary>
    private JsonObject SwitchesNode(Site site)
    {
        var switches = Switches.Of(town, site);
        // Writing the switches to JSON and parsing them back gives a separate tree, so the edits
        // below leave the town's state untouched. The tree is also new on each call, which matters
        // because a JsonNode can have only one parent and Login places it in an array.
        var node = JsonNode.Parse(Envelope.Object(switches))!.AsObject();
        // The counts per organisation are replaced by the sums below.
        node.Remove("Agents");
        var all = switches.Agents.Values.ToList();
        // Counts of 3 and 2 give 5, and a site without organisations gives 0. This sum already
        // contains the feed entries counted in the next one, so the two must not be added
        // together.
        node["countNoticiasAgentes"] = all.Sum(c => c.countNoticias);
        node["countRSSAgentes"] = all.Sum(c => c.countRSS);
        node["countAvisosAgentes"] = all.Sum(c => c.countAvisos);
        node["countAgendaAgentes"] = all.Sum(c => c.countAgenda);
        node["countEncuestasAgentes"] = all.Sum(c => c.countEncuestas);
        node["countForoAgentes"] = all.Sum(c => c.countForo);
        node["countTablonAgentes"] = all.Sum(c => c.countTablon);
        node["countFlickrAgentes"] = all.Sum(c => c.countFlickr);
        node["countYoutubeAgentes"] = all.Sum(c => c.countYoutube);
        // These keys are sent as a fixed 0, not summed from the organisations.
        foreach (var key in new[] { "countFacebookAgentes", "countTwitterAgentes", "countInstagramAgentes" })
            node[key] = 0;
        return node;
    }

    private Answer RegisterUser(Call call)
    {
        // Names arrive with the app's own escaping inside the form encoding: "%20" for blanks, "rnrn" for breaks.
        static string Unescape(string value) => value.Replace("%20", " ", StringComparison.Ordinal).Replace("rnrn", "\n", StringComparison.Ordinal);
        // Unescaping comes before Trim, so "%20Ana%20" ends as "Ana" and a name made only of "%20"
        // counts as empty.
        var name = Unescape(call["nombre"]).Trim();
        var surname = Unescape(call["apellido1"]).Trim();
        var alias = Unescape(call["alia"]).Trim();
        // Upper case makes "1234z" and "1234Z" the same document in the duplicate check, which
        // compares exactly.
        var document = call["dni"].Trim().ToUpperInvariant();
        var email = call["email"].Trim();
        var hash = call["pass"];
        // Phone, birth year and language are not required here.
        if (name.Length == 0 || surname.Length == 0 || alias.Length == 0 || document.Length == 0 || email.Length == 0 || hash.Length == 0)
            return Answer.Json(Envelope.D("-1"));
        var people = town.People;
        // The first clash decides the answer, in the order login name, document, email.
        if (people.ByLogin(alias) is not null) return Answer.Json(Envelope.D("Ya existe un usuario con ese USERNAME"));
        // "2" marks the document as a passport; it affects only the wording, since both kinds are
        // compared in the same field.
        if (people.Accounts.Any(p => p.Document == document))
            return Answer.Json(Envelope.D(call["identificador"] == "2" ? "Ya existe un usuario con ese PASAPORTE" : "Ya existe un usuario con ese DNI"));
        // The backend writes this one without escaping its accent, and the app looks for it as written.
        if (people.Accounts.Any(p => string.Equals(p.Email, email, StringComparison.OrdinalIgnoreCase)))
            return Answer.Json("{\"d\":\"Ya existe un usuario con ese correo electrónico\"}");

        var session = Of(town, call.Site);
        // Difference of calendar years by the town's clock: born 40 years before gives 40,
        // whatever the month. A missing or unreadable year gives 0.
        var age = int.TryParse(call["ano"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var year) ? town.Time.GetUtcNow().Year - year : 0;
        // Choosing the code and adding the account share one lock, so two registrations at once
        // can't take the same code.
        var person = town.State.Locked(() =>
        {
            // One above the highest numeric code and at least 1101. Codes "1205" and "abc" count
            // as 1205 and 0, so the next is 1206.
            var code = (people.Accounts.Select(p => int.TryParse(p.Code, out var c) ? c : 0).Append(1100).Max() + 1).ToString(CultureInfo.InvariantCulture);
            var created = new Person
            {
                Id = Guid.NewGuid().ToString(),
                Login = alias,
                PasswordHash = hash,
                Name = name + " " + surname,
                Language = call["idioma"] is "1" ? "1" : "2",
                Code = code,
                Email = email,
                Phone = call["telefono"].Trim(),
                Document = document,
                Age = age,
                PhoneVerified = !session.PhoneCheck,
            };
            people.Accounts.Add(created);
            return created;
        });
        town.Save();
        town.Outbox.Add("mail", email, person.Language == "1"
            ? $"Hola {name}: tu cuenta \"{alias}\" de Arkenza ya está creada."
            : $"Kaixo {name}: zure Arkenzako \"{alias}\" kontua sortuta dago.");
        // "validar 1206" tells the app that a phone check must follow and gives it the user code
        // that the SMS calls expect as codusuario.
        return Answer.Json(Envelope.D(session.PhoneCheck ? "validar " + person.Code : "1"));
    }

    private Answer Recover(Call call)
    {
        var email = call["email"].Trim();
        // Guest accounts are passed over, and an empty email matches nobody.
        var person = town.People.Accounts.FirstOrDefault(p => !p.Guest && email.Length > 0 && string.Equals(p.Email, email, StringComparison.OrdinalIgnoreCase));
        if (person is null) return Answer.Json(Envelope.D("-1"));
        // Four random bytes become eight lowercase hex characters.
        var fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        // Both fields change together: if the old PasswordHash stayed, Login would go on
        // preferring it and refuse the mailed password.
        town.State.Locked(() =>
        {
            person.Password = fresh;
            person.PasswordHash = "";
            return 0;
        });
        town.Save();
        // The language comes from the request, not from the account as in the registration mail.
        town.Outbox.Add("mail", person.Email, call["idioma"] == "1"
            ? $"Hola {person.Name}: tu nueva contraseña de Arkenza es {fresh}"
            : $"Kaixo {person.Name}: zure Arkenzako pasahitz berria {fresh} da");
        return Answer.Json(Envelope.D("1"));
    }

    /// <summary>The last nine digits of a number, however it was written ("+34 600...", "34 600...", "600...").</summary>
    private static string Digits(string phone)
    {
        // "+34 600 11 22 33" becomes "34600112233" and then "600112233". Shorter input comes back
        // as it is, so a caller that needs a full number must check the length.
        var digits = new string([.. phone.Where(char.IsAsciiDigit)]);
        return digits.Length > 9 ? digits[^9..] : digits;
    }

    private Answer SendSms(Call call)
    {
        var person = ByCode(call["codusuario"]);
        var phone = Digits(call["telefono"]);
        // Digits drops the country code, so the "+" is tested on the raw value.
        if (person is null || person.Guest || phone.Length < 9 || !call["telefono"].StartsWith('+')) return Answer.Json(Envelope.D("estado:error"));
        // Only the same number stops here; a verified account that names a different one goes on
        // and can change its phone.
        if (person.PhoneVerified && Digits(person.Phone) == phone) return Answer.Json(Envelope.D("estado:verificado"));
        // Unverified accounts with this number don't block it.
        if (town.People.Accounts.Any(p => p != person && p.PhoneVerified && Digits(p.Phone) == phone)) return Answer.Json(Envelope.D("estado:enUso"));
        var session = Of(town, call.Site);
        var now = town.Time.GetUtcNow();
        // The wait applies to the same number: after 59 seconds the answer is still
        // "estado:espera", at 60 a new code goes out. A different number gets its code at once and
        // replaces the pending one.
        if (session.Codes.TryGetValue(person.Code, out var pending) && pending.Phone == phone && now - pending.At < TimeSpan.FromMinutes(1))
            return Answer.Json(Envelope.D("estado:espera"));
        // The upper bound is exclusive, so codes run from 100000 to 999999 and always have six
        // digits.
        var code = RandomNumberGenerator.GetInt32(100000, 1000000).ToString(CultureInfo.InvariantCulture);
        town.State.Locked(() => session.Codes[person.Code] = new PendingCode { Phone = phone, Code = code, At = now });
        town.Save();
        // The message goes to the number as sent, with its country code, while the pending entry
        // keeps only nine digits.
        town.Outbox.Add("sms", call["telefono"], call["idioma"] == "1" ? $"Arkenza: tu código es {code}" : $"Arkenza: zure kodea {code} da");
        return Answer.Json(Envelope.D("estado:enviado"));
    }

    private Answer VerifySms(Call call)
    {
        var person = ByCode(call["codusuario"]);
        if (person is null) return Answer.Json(Envelope.D("error"));
        // Right after registering there is no session yet; otherwise the token must be the account's own.
        var caller = town.Caller(call);
        // With a token, the caller must be the named account; without one, the account must still
        // be unverified. Changing an already verified phone therefore needs a token.
        if (call.Authorization.Length > 0 ? caller != person : person.PhoneVerified) return Answer.Json(Envelope.D("error"));
        var session = Of(town, call.Site);
        var phone = Digits(call["telefono"]);
        // No pending code, another number and a wrong code all give "okerra". Both numbers are in
        // Digits form, so prefix and spacing don't matter.
        if (!session.Codes.TryGetValue(person.Code, out var pending) || pending.Phone != phone || pending.Code != call["codigoSMS"].Trim())
            return Answer.Json(Envelope.D("okerra"));
        // Marking the phone, storing its nine digits and removing the code happen under one lock;
        // the removal makes a code work once.
        town.State.Locked(() =>
        {
            person.PhoneVerified = true;
            person.Phone = phone;
            return session.Codes.Remove(person.Code);
        });
        town.Save();
        return Answer.Json(Envelope.D("zuzena"));
    }

    /// <summary>
    /// Mixes raw accented letters with HTML entities, so whatever displays it must handle both.
    /// </summary>
    private const string TermsEs =
        "<h2>Condiciones de uso de Arkenza</h2><p>Esta aplicación es un servicio del Ayuntamiento de Arkenza para sus vecinas, vecinos y visitantes.</p>" +
        "<p>Al registrarte aceptas que el Ayuntamiento guarde tu nombre, tu documento, tu correo electrónico y tu teléfono para gestionar tu cuenta, " +
        "y que los uses solo de forma respetuosa en el foro, las encuestas y los mensajes.</p>" +
        "<ul><li>Puedes darte de baja cuando quieras desde la oficina de atención ciudadana.</li>" +
        "<li>Las reservas de locales municipales pueden tener una fianza de 20&nbsp;&euro;.</li>" +
        "<li>Para cualquier duda escribe a udala@arkenza.eus; te responderemos en menos de una semana.</li></ul>" +
        "<p>La informaci&oacute;n de esta aplicaci&oacute;n se publica tambi&eacute;n en el tabl&oacute;n del Ayuntamiento. &Uacute;ltima revisi&oacute;n: enero.</p>";

    /// <summary>
    /// Carries the same terms as TermsEs, point by point; a change such as the deposit amount has
    /// to be made in both.
    /// </summary>
    private const string TermsEu =
        "<h2>Arkenzaren erabilera baldintzak</h2><p>Aplikazio hau Arkenzako Udalaren zerbitzua da, herritarrentzat eta bisitarientzat.</p>" +
        "<p>Erregistratzean onartzen duzu Udalak zure izena, agiria, helbide elektronikoa eta telefonoa gordetzea kontua kudeatzeko, " +
        "eta foroan, inkestetan eta mezuetan begirunez jokatuko duzula.</p>" +
        "<ul><li>Nahi duzunean eman dezakezu baja herritarren arretarako bulegoan.</li>" +
        "<li>Udal lokalen erreserbek 20&nbsp;&euro;-ko fidantza izan dezakete.</li>" +
        "<li>Zalantzarik baduzu, idatzi udala@arkenza.eus helbidera; astebete baino lehen erantzungo dizugu.</li></ul>" +
        "<p>Aplikazio honetako informazioa Udalaren iragarki taulan ere argitaratzen da. Azken berrikuspena: urtarrila.</p>";
}
