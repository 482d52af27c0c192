/*
 * Serves residents' incident reports: it lists the departments and a user's own reports, stores a
 * new report, ties photo names to it and writes the mail to a department. Register maps call names
 * to handlers, and the handlers that work on reports get their site's IncidentsData through Data
 * and look reports up under the state lock. Reporting takes several calls in order: Insert returns
 * the new code, and Photos and Mail then need that code from the same owner. Handlers that change
 * data call Save after leaving the lock and before answering.
 */
using System.Globalization;

namespace Arkenza.DemoTown.Messaging;

/// <summary>One report as the town hall keeps it. Coordinates are text, as stored (some with decimal commas).</summary>
public sealed class StoredReport
{
    public int Code;
    public string Owner = "";
    public string Subject = "";
    public string Text = "";
    public int Department;
    public string Latitude = "";
    public string Longitude = "";
    public DateTimeOffset At;
    /// <summary>
    /// Five fixed slots, where an empty string marks a free one. Row reads indexes 0 to 4 directly,
    /// so the array must keep its length.
    /// </summary>
    public string[] Photos = ["", "", "", "", ""];
}

/// <summary>One request to mail a department about a report.</summary>
public sealed record MailRequest(int Report, int Department, string UserId, string TownHallEmail, string Latitude, string Longitude, DateTimeOffset At);

public sealed class IncidentsData
{
    /// <summary>
    /// The next code to hand out. The four seeded reports take 300 to 303, so the first one
    /// inserted on fresh data gets 304.
    /// </summary>
    public int NextCode = 300;
    public List<StoredReport> Reports = [];
    public List<MailRequest> Mails = [];
}

/// <summary>
/// The user's incident reports, the incident departments, storing a report, its raw photo uploads, attaching
/// their names and the department mail. The second town has a single incident department.
/// </summary>
public sealed class IncidentsFeature : ITownFeature
{
    /// <summary>Below the file host's "idcontent/".</summary>
    public const string Folder = "1/incidencias/";

    /// <summary>The incident department of the town that has only one.</summary>
    public const int SingleDepartment = 5;

    /// <summary>
    /// Null until Register has run; the handlers and Row all read it.
    /// </summary>
    private Town town = null!;

    /// <summary>
    /// The section name includes the site's key, so the towns keep separate reports and separate
    /// code counters.
    /// </summary>
    public static IncidentsData Data(Town town, Site site) =>
        town.State.Section("incidents-" + site.Key, () => Seed(town.Epoch));

    public void Register(Town town)
    {
        this.town = town;
        // Only a switch still at 0 is filled in; a department already chosen for the second town
        // stays as it is.
        var single = Switches.Of(town, town.Other);
        if (single.departunicoincid == 0) single.departunicoincid = SingleDepartment;

        // Gives every photo name found in the stored reports a generated picture. Empty slots are
        // skipped, and Distinct registers a name once even when several reports share it.
        foreach (var site in town.Sites)
            foreach (var name in Data(town, site).Reports.SelectMany(r => r.Photos).Where(p => p.Length > 0).Distinct())
                town.Files.Register(site, Folder + name, () => Pictures.Landscape(name));

        town.Map("CargarIncidencias", List);
        town.Map("CargarIncidenciaByCod", One);
        // Refuses only a call without a caller, so guests get the departments too, unlike the
        // handlers below that demand a full account.
        town.Map("ComboDepartamentos", call => town.Caller(call) is null ? Answer.Forbidden
            : Answer.Json(Envelope.List(MessagingSeed.Departments.Select(d => new { codigo = d.Code.ToString(CultureInfo.InvariantCulture), nombre = d.Name(call["idioma"] == "1"), color = "#0B6B53" }))));
        town.Map("InsertarIncidencia", Insert);
        // The raw upload carries no token, as the backend's does.
        town.Map("SubirArchivo", call => call.Method == "POST" ? town.Files.Upload(call, Folder, "incidencia") : Answer.Code(405));
        town.Map("UpdateFotosIncidencia", Photos);
        town.Map("EnviarEmailDepartamentosIncidencia", Mail);
    }

    /// <summary>
    /// The caller must be a full account and must name itself in codusuario; asking for another
    /// user's list is refused, even by staff.
    /// </summary>
    private Answer List(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me || call["codusuario"] != me.Id) return Answer.Forbidden;
        var spanish = call["idioma"] == "1";
        var data = Data(town, call.Site);
        // ToList runs the query while the lock is held; without it the rows would be built later,
        // outside the lock.
        var rows = town.State.Locked(() => data.Reports.Where(r => r.Owner == me.Id).OrderByDescending(r => r.At).Select(r => Row(r, spanish)).ToList());
        return Answer.Json(Envelope.List(rows));
    }

    /// <summary>
    /// Finds one report by code, for its owner or for staff. An unreadable code, an unknown one and
    /// somebody else's report all give the same empty list.
    /// </summary>
    private Answer One(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me) return Answer.Forbidden;
        if (!int.TryParse(call["codigo"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)) return Answer.Json(Envelope.List(Array.Empty<object>()));
        var data = Data(town, call.Site);
        var row = town.State.Locked(() => data.Reports.FirstOrDefault(r => r.Code == code && (r.Owner == me.Id || me.Staff)) is { } r ? Row(r, call["idioma"] == "1") : null);
        return Answer.Json(Envelope.List(row is null ? [] : new[] { row }));
    }

    /// <summary>
    /// Shapes a stored report for the answer. An owner without an account or a department code not
    /// in the seed gives empty texts instead of an error.
    /// </summary>
    private object Row(StoredReport r, bool spanish)
    {
        var owner = town.People.ById(r.Owner);
        return new
        {
            codigo = r.Code,
            asunto = r.Subject,
            mensaje = r.Text,
            adjunto1 = r.Photos[0],
            adjunto2 = r.Photos[1],
            adjunto3 = r.Photos[2],
            adjunto4 = r.Photos[3],
            adjunto5 = r.Photos[4],
            longitud = r.Longitude,
            latitud = r.Latitude,
            fecha = Envelope.Date(r.At),
            leido = "0",
            nombre = owner?.Name ?? "",
            emailpersonal = owner?.Email ?? "",
            telefono = owner?.Phone ?? "",
            coddepartamento = r.Department.ToString(CultureInfo.InvariantCulture),
            observaciones = "",
            departamento = MessagingSeed.Departments.FirstOrDefault(d => d.Code == r.Department)?.Name(spanish) ?? "",
        };
    }

    /// <summary>
    /// Checks the whole form before taking a code, so a refused form answers -1 and uses up no
    /// number. Photos are not read here; they come with the later Photos call.
    /// </summary>
    private Answer Insert(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me || call["codusuario"] != me.Id) return Answer.Forbidden;
        string[] keys = ["asunto", "mensaje", "coddepartamento", "codID", "nombre", "emailpersonal", "leido", "email", "codusuario", "situacion", "fecha"];
        // Every key must be present, but only the subject must also have content. The coordinates
        // are not among the keys, so a report can be stored without them being checked.
        if (keys.Any(k => !call.Has(k)) || call["asunto"].Length == 0) return Answer.Json(Envelope.D(-1));
        if (!int.TryParse(call["coddepartamento"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var dept) || MessagingSeed.Departments.All(d => d.Code != dept))
            return Answer.Json(Envelope.D(-1));
        // The date is checked for its form and then dropped, since At comes from the town's clock.
        // Day and month need two digits, while the hour may have one, as in 9:05:00.
        if (!DateTime.TryParseExact(call["fecha"], "dd/MM/yyyy H:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return Answer.Json(Envelope.D(-1));
        var data = Data(town, call.Site);
        // Taking the number and adding the report happen under one lock, so two simultaneous calls
        // cannot get the same code.
        var code = town.State.Locked(() =>
        {
            var r = new StoredReport
            {
                Code = data.NextCode++,
                Owner = me.Id,
                Subject = call["asunto"],
                Text = call["mensaje"],
                Department = dept,
                Latitude = call["latitud"],
                Longitude = call["longitud"],
                At = town.Time.GetUtcNow(),
            };
            data.Reports.Add(r);
            return r.Code;
        });
        town.Save();
        return Answer.Json(Envelope.D(code));
    }

    /// <summary>
    /// Writes photo names into the caller's own report; unlike One, staff get no access to other
    /// people's here.
    /// </summary>
    private Answer Photos(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me) return Answer.Forbidden;
        if (!int.TryParse(call["codigo"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)) return Answer.Json(Envelope.D("-1"));
        var data = Data(town, call.Site);
        var done = town.State.Locked(() =>
        {
            if (data.Reports.FirstOrDefault(r => r.Code == code && r.Owner == me.Id) is not { } report) return false;
            // The keys count from 1 and the slots from 0, so adjunto2 goes to Photos[1]. A key
            // that is absent keeps the slot's name, while one sent empty clears it.
            for (var i = 0; i < 5; i++)
                if (call.Has("adjunto" + (i + 1).ToString(CultureInfo.InvariantCulture)))
                    report.Photos[i] = call["adjunto" + (i + 1).ToString(CultureInfo.InvariantCulture)];
            return true;
        });
        town.Save();
        return Answer.Json(Envelope.D(done ? "1" : "-1"));
    }

    /// <summary>
    /// Records the request in Mails and puts the message in the outbox. The department is the one
    /// named in the call, which need not be the one stored in the report.
    /// </summary>
    private Answer Mail(Call call)
    {
        if (town.Caller(call) is not { Guest: false } me) return Answer.Forbidden;
        if (!int.TryParse(call["codigo"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)
            || !int.TryParse(call["coddepartamento"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var dept))
            return Answer.Json(Envelope.D("-1"));
        var data = Data(town, call.Site);
        var report = town.State.Locked(() => data.Reports.FirstOrDefault(r => r.Code == code && r.Owner == me.Id));
        var department = MessagingSeed.Departments.FirstOrDefault(d => d.Code == dept);
        // The call's email must not be blank, yet it is only kept in the MailRequest; the outbox
        // message goes to the department's own address.
        if (report is null || department is null || call["email"].Trim().Length == 0) return Answer.Json(Envelope.D("-1"));
        town.State.Locked(() =>
        {
            data.Mails.Add(new MailRequest(code, dept, call["userId"], call["email"], call["latitud"], call["longitud"], town.Time.GetUtcNow()));
            return 0;
        });
        // Texts carry the letters rnrn where a paragraph ends, and each becomes a single line
        // break in the mail.
        town.Outbox.Add("mail", department.Email, $"Gertakaria / Incidencia {code}: {report.Subject}\n{report.Text.Replace("rnrn", "\n", StringComparison.Ordinal)}\n{call["latitud"]}, {call["longitud"]}");
        town.Save();
        return Answer.Json(Envelope.D("1"));
    }

    /// <summary>
    /// Builds the starting reports with times counted back from the epoch, so their ages stay the
    /// same whatever the epoch is.
    /// </summary>
    private static IncidentsData Seed(DateTimeOffset epoch)
    {
        var data = new IncidentsData();
        void Add(string owner, int dept, string subject, string text, double daysAgo, string lat, string lon, params string[] photos)
        {
            var r = new StoredReport { Code = data.NextCode++, Owner = owner, Department = dept, Subject = subject, Text = text, At = epoch.AddDays(-daysAgo), Latitude = lat, Longitude = lon };
            // Slots beyond the given names stay empty. More than five names would run past the
            // array and throw.
            for (var i = 0; i < photos.Length; i++) r.Photos[i] = photos[i];
            data.Reports.Add(r);
        }
        Add(MessagingSeed.Ane, 4, "Contenedor desbordado", "El contenedor de papel de la calle Nagusia está lleno desde el sábado.rnrnGracias.", 9, "43.2908", "-2.2589");
        // Uses decimal commas on purpose of the text format: coordinates are passed on as stored
        // and never parsed here.
        Add(MessagingSeed.Ane, 1, "Baldosa suelta", "Plazako baldosa bat askatuta dago, norbait eror daiteke.", 5, "43,2899", "-2,2611", "baldosa-1.jpg", "baldosa-2.jpg");
        Add(MessagingSeed.Ane, 5, "Coches en la acera / Autoak espaloian", "Cada tarde hay coches aparcados en la acera del colegio.rnrnEgunero autoak espaloian.", 2, "43.2912", "-2.2577",
            "espaloia-1.jpg", "espaloia-2.jpg", "espaloia-3.jpg", "espaloia-4.jpg", "espaloia-5.jpg");
        Add(MessagingSeed.Jon, 2, "Cartel roto", "El cartel del frontón está roto.", 7, "43.2903", "-2.2597");
        return data;
    }
}
