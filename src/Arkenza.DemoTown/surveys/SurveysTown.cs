/*
 * Answers the survey calls of the demo town from state kept per site. Register maps endpoint names
 * to handlers: questions about one survey go through Read, changes go through Write, and both
 * resolve the caller before running the handler under the town's state lock. A change reports
 * true, false or null, which Write turns into saved success, "-1" or "-2". Voting takes two steps:
 * RegisterVote first adds the caller to a survey's Voters, and the calls that add points, stars,
 * answers, options or backings are refused until that entry exists.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Arkenza.DemoTown;

/// <summary>
/// Surveys of the town hall and the agents: the lists, the options with their counts, the registration of one
/// vote per user and device, the answers, and written proposals that become options.
/// </summary>
public sealed class SurveysTown : ITownFeature
{
    /// <summary>
    /// Keys are held weakly, so an entry goes once its town is unreachable, even though the feature
    /// itself points back at that town.
    /// </summary>
    private static readonly ConditionalWeakTable<Town, SurveysTown> Registered = new();

    private Town town = null!;
    /// <summary>
    /// Counts the writes of recognised callers since the last FailWrite; guarded by the lock on
    /// this, together with failAt.
    /// </summary>
    private int writes;
    /// <summary>
    /// Zero switches the forced failure off. Once writes has passed this number, later writes go
    /// through again.
    /// </summary>
    private int failAt;

    /// <summary>The surveys feature of a running town.</summary>
    public static SurveysTown Of(Town town) => Registered.TryGetValue(town, out var feature) ? feature : throw new InvalidOperationException("Surveys are not part of this town.");

    /// <summary>
    /// The section name carries the site key, so votes and option codes of one site stay apart from
    /// those of another.
    /// </summary>
    public SurveysSite Data(Site site) => town.State.Section("surveys-" + site.Key, () => SurveysSeed.For(town, site));

    /// <summary>The <paramref name="n"/>-th write from now (1 = the next) answers "-1" and changes nothing.</summary>
    public void FailWrite(int n)
    {
        lock (this)
        {
            // Restarting the count makes n relative to this moment: after FailWrite(2) the next
            // write passes and the one after it fails.
            writes = 0;
            failAt = n;
        }
    }

    public void Register(Town town)
    {
        // Must come before the counting below, because Data and Count reach the state through this
        // field.
        this.town = town;
        Registered.AddOrUpdate(town, this);
        foreach (var site in town.Sites) Count(site);

        town.Map("CargarTablaEncuestas", List);
        town.Map("CargarOpcionesEncuestas", Options);
        // Counts people, not entries: in a survey of kind 4 one user may register several times
        // and so stand in Voters more than once.
        town.Map("zenbatErabiltzaileakBotatuta", call => Read(call, (_, s) => Count(s.Voters.Select(v => v.User).Distinct().Count())));
        // An entry matches by user or by device, and one that matches both counts once. An empty
        // mac is left out, or it would match voters stored without a device.
        town.Map("erabiltzaileakBotatutaMac", call => Read(call, (p, s) =>
            Count(s.Voters.Count(v => v.User == p.Id || (call["mac"].Length > 0 && v.Device == call["mac"])))));
        // Tells how much of the proposal quota the caller has used; asking about another user's id
        // answers "-1".
        town.Map("erabiltzaileakBotatutaProposamenak", call => Read(call, (p, s) =>
            call["idusuario"] == p.Id ? Count(s.Backings.Count(b => b.User == p.Id)) : Failed));
        town.Map("InsertarUsuarioEncuesta", call => Write(call, RegisterVote));
        town.Map("UpdatePuntuacion", call => Write(call, AddPoints));
        town.Map("UpdateEstrellas", call => Write(call, AddStars));
        town.Map("UpdateRaddio", call => Write(call, AddAnswer));
        town.Map("Insert_Opcion", call => Write(call, AddOption));
        town.Map("insertar_opcionPropuestas", call => Write(call, AddBacking));
    }

    /// <summary>The login's survey counts follow the data: active surveys of the town hall and of each agent.</summary>
    private void Count(Site site)
    {
        // The writes of this class change neither Agent nor Active, so they need no recount.
        var surveys = Data(site).Surveys;
        var switches = Switches.Of(town, site);
        switches.countEncuestasUdala = surveys.Count(s => s.Agent.Length == 0 && s.Active);
        foreach (var organisation in town.People.OrganisationsOf(site))
            switches.Of(organisation.Code).countEncuestas = surveys.Count(s => s.Agent == organisation.Code && s.Active);
    }

    private static readonly Answer Failed = Answer.Json(Envelope.D("-1"));

    private static Answer Done => Answer.Json(Envelope.D("1"));

    // Counts travel as quoted texts.
    private static Answer Count(int n) => Answer.Json(Envelope.D(n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Missing or unreadable numbers become int.MinValue, which the "below zero" and range checks
    /// of the callers then refuse without a separate test.
    /// </summary>
    private static int Number(Call call, string key) =>
        int.TryParse(call[key], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : int.MinValue;

    /// <summary>
    /// Both age limits are inclusive, and a binding survey also needs the person to be in the
    /// census. RegisterVote applies this; List does not filter by it.
    /// </summary>
    private static bool Listed(StoredSurvey s, Person p) =>
        s.Active && s.AgeMin <= p.Age && p.Age <= s.AgeMax && (!s.Binding || p.Census);

    /// <summary>
    /// The clock is read once, so both limits see the same instant. The end has a minute's grace: a
    /// survey ending at 20:00:00 still takes a vote at 20:01:00.
    /// </summary>
    private bool Open(StoredSurvey s) => town.Time.GetUtcNow() is var now && s.Start <= now && now <= s.End.AddMinutes(1);

    private Answer List(Call call)
    {
        if (town.Caller(call) is null) return Answer.Forbidden;
        var spanish = call["idioma"] == "1";
        var agent = call["codagente"];
        var organisations = town.People.OrganisationsOf(call.Site);
        // An empty codagente selects the town hall's surveys. Inactive ones are sent too, marked
        // by activo. ToList builds the rows before the lock is released; a lazy query would read
        // live data after it.
        var rows = town.State.Locked(() => Data(call.Site).Surveys.Where(s => s.Agent == agent).Select(s =>
        {
            var organisation = organisations.FirstOrDefault(o => o.Code == s.Agent);
            return new
            {
                verresultado = s.ShowResults,
                codigo = s.Code,
                nombre = spanish ? s.NameEs : s.NameEu,
                pregunta = spanish ? s.QuestionEs : s.QuestionEu,
                inicio = Envelope.Date(s.Start),
                fin = Envelope.Date(s.End),
                activo = s.Active,
                color = s.Colour,
                tipo = s.Kind,
                botatuta = false,
                edadmin = s.AgeMin,
                edadmax = s.AgeMax,
                vinculante = s.Binding,
                sistemapuntuacion = s.Ranked,
                cantidad = s.Amount,
                cantidadMaximaEleccion = s.Budget,
                codagente = s.Agent,
                nombreAgente = organisation is null ? "" : spanish ? organisation.Name : organisation.NameEu,
            };
        }).ToList());
        return Answer.Json(Envelope.List(rows));
    }

    private Answer Options(Call call)
    {
        if (town.Caller(call) is null) return Answer.Forbidden;
        var spanish = call["idioma"] == "1";
        return town.State.Locked(() =>
        {
            var survey = Data(call.Site).Surveys.FirstOrDefault(s => s.Code == Number(call, "codencuesta"));
            // An unknown survey gives an empty list, not an error.
            if (survey is null) return Answer.Json(Envelope.List(Array.Empty<object>()));
            var options = survey.Options.Select(o => new
            {
                codigo = o.Code,
                texto = spanish ? o.TextEs : o.TextEu,
                color = o.Colour,
                puntos = o.Points,
                si = o.Yes,
                no = o.No,
                blanco = o.Blank,
                cantidadOpcion = o.Cost,
            });
            // Position becomes rank: stored points 5, 3, 1 give numero 1 with 5, numero 2 with 3
            // and numero 3 with 1. The result travels as JSON text inside the answer's puntuacion
            // field.
            var ranks = survey.Ranks.Select((points, i) => new { numero = i + 1, puntuacion = points });
            return Answer.Json(Envelope.List(options, ("puntuacion", JsonSerializer.Serialize(ranks))));
        });
    }

    /// <summary>A read about one survey by its caller.</summary>
    private Answer Read(Call call, Func<Person, StoredSurvey, Answer> answer)
    {
        if (town.Caller(call) is not { } person) return Answer.Forbidden;
        // An unknown survey reads as a count of "0".
        return town.State.Locked(() =>
            Data(call.Site).Surveys.FirstOrDefault(s => s.Code == Number(call, "codencuesta")) is { } survey ? answer(person, survey) : Count(0));
    }

    /// <summary>A write by its caller; the switched n-th write answers "-1" without effect.</summary>
    private Answer Write(Call call, Func<Call, Person, SurveysSite, bool?> change)
    {
        if (town.Caller(call) is not { } person) return Failed;
        lock (this)
        {
            // Counted after the caller check, so a refused caller does not use up the n-th write.
            writes++;
            if (failAt > 0 && writes == failAt) return Failed;
        }
        // The change checks everything before it touches data, so a null or false result leaves
        // nothing to undo or save.
        var result = town.State.Locked(() => change(call, person, Data(call.Site)));
        if (result is null) return Answer.Json(Envelope.D("-2"));
        if (result == false) return Failed;
        town.Save();
        return call.Endpoint == "Insert_Opcion" ? Answer.Json(Envelope.D(Data(call.Site).NextOption.ToString(CultureInfo.InvariantCulture))) : Done;
    }

    /// <summary>Null: already voted ("-2"); a proposal survey says so only once the quota is used.</summary>
    private bool? RegisterVote(Call call, Person person, SurveysSite data)
    {
        var survey = data.Surveys.FirstOrDefault(s => s.Code == Number(call, "codEncuesta"));
        if (survey is null || call["idusuario"] != person.Id || !Listed(survey, person) || !Open(survey)) return false;
        var device = call["mac"];
        // Kind 4 measures the quota by backings, not by registrations: with Amount 3, a user with
        // two backings may register again, and one with three gets "-2". Other kinds allow one
        // entry per user and per non-empty device.
        var voted = survey.Kind == 4
            ? survey.Backings.Count(b => b.User == person.Id) >= survey.Amount
            : survey.Voters.Any(v => v.User == person.Id || (device.Length > 0 && v.Device == device));
        if (voted) return null;
        survey.Voters.Add(new Voter { User = person.Id, Device = device });
        return true;
    }

    /// <summary>The survey holding an option, when the caller has registered a vote in it.</summary>
    private static (StoredSurvey Survey, StoredOption Option)? Voting(SurveysSite data, Person person, int option)
    {
        // The first survey holding the code decides, even when the caller has no vote there, so
        // option codes must be unique across a site's surveys.
        foreach (var survey in data.Surveys)
            if (survey.Options.FirstOrDefault(o => o.Code == option) is { } found)
                return survey.Voters.Any(v => v.User == person.Id) ? (survey, found) : null;
        return null;
    }

    private bool? AddPoints(Call call, Person person, SurveysSite data)
    {
        if (Voting(data, person, Number(call, "codigo")) is not { } found || found.Survey.Kind is not (1 or 4 or 5)) return false;
        // Ranked points come after the token; without them an option gets one vote.
        var points = call.Has("puntos") ? Number(call, "puntos") : 1;
        // Unreadable points arrive as int.MinValue and are refused here; zero is accepted.
        if (points < 0) return false;
        found.Option.Points += points;
        return true;
    }

    private bool? AddStars(Call call, Person person, SurveysSite data)
    {
        var stars = Number(call, "puntuacion");
        if (Voting(data, person, Number(call, "codigo")) is not { } found || found.Survey.Kind != 2 || stars is < 1 or > 10) return false;
        // Points keeps the sum of the stars, not an average: votes of 7 and 9 add 16.
        found.Option.Points += stars;
        return true;
    }

    private bool? AddAnswer(Call call, Person person, SurveysSite data)
    {
        if (Voting(data, person, Number(call, "codigo")) is not { } found || found.Survey.Kind != 3) return false;
        // The value must match exactly, in lower case; anything else answers "-1" and changes no
        // counter.
        switch (call["value"])
        {
            case "si": found.Option.Yes++; return true;
            case "no": found.Option.No++; return true;
            case "blanco": found.Option.Blank++; return true;
            default: return false;
        }
    }

    private bool? AddOption(Call call, Person person, SurveysSite data)
    {
        var survey = data.Surveys.FirstOrDefault(s => s.Code == Number(call, "codencuesta"));
        var colour = call["color"];
        if (survey is null || survey.Kind != 4 || !survey.Voters.Any(v => v.User == person.Id)) return false;
        // The length is checked apart because parsing alone would also take shorter numbers; the
        // "#" is added on storing.
        if (call["texto1"].Trim().Length == 0 || colour.Length != 6 || !int.TryParse(colour, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)) return false;
        // Raised before use: from 40, the new option gets 41 and NextOption stays at 41.
        data.NextOption++;
        survey.Options.Add(new StoredOption { Code = data.NextOption, TextEs = call["texto1"], TextEu = call["texto2"], Colour = "#" + colour });
        return true;
    }

    private bool? AddBacking(Call call, Person person, SurveysSite data)
    {
        var survey = data.Surveys.FirstOrDefault(s => s.Code == Number(call, "codencuesta"));
        // Despite its key, this field carries the option's code.
        var option = Number(call, "nombre");
        if (survey is null || survey.Kind is not (4 or 5) || call["codusuario"] != person.Id || !survey.Voters.Any(v => v.User == person.Id)) return false;
        // Points are required here: a missing value is refused, whereas AddPoints takes it as 1.
        if (survey.Options.All(o => o.Code != option) || Number(call, "puntos") < 0) return false;
        // This entry is what uses up the quota in RegisterVote. It leaves the option's own Points
        // alone; those grow through AddPoints.
        survey.Backings.Add(new Backing { User = person.Id, Option = option, Points = Number(call, "puntos") });
        return true;
    }
}
