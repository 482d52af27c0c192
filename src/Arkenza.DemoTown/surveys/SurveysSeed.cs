/*
 * Builds the starting surveys of a town as a new object graph on each call to For, which picks one
 * of two fixed lists by site. Each list entry goes through Survey, with its answers made by Opt,
 * Cost or Yn according to the kind of survey. Survey fills in the common values, numbers the
 * options from the survey's code, and finally runs the entry's own adjustments, so these win over
 * the defaults. Dates are offsets from the town's epoch, and the starting votes are written in as
 * totals on the options.
 */
namespace Arkenza.DemoTown;

/// <summary>The surveys both towns start with, dated around the first start.</summary>
public static class SurveysSeed
{
    // Option codes are unique in a town; each survey numbers its own from its code.
    public static SurveysSite For(Town town, Site site)
    {
        // One reference time for the whole list, so the survey windows keep their distance from
        // each other whatever the day of the first start.
        var at = town.Epoch;
        // Any site other than Home gets the Beriain list.
        return site == town.Home ? Arkenza(at) : Beriain(at);
    }

    /// <summary>
    /// Most entries keep the default window and are open at the epoch. The exceptions give other
    /// states: 107 starts ten days later, 108 ended twenty days before, and 109 is inactive. Survey
    /// 110 is binding, 111 is limited to ages 14 to 30, and 112 hides its results. In the kind 2
    /// surveys, points fit a sum of marks over the listed voters: 87 points from 12 voters in 102
    /// is an average of 7.25, so change the two together. Project costs exceed the budget, as in
    /// 105 with 255,000 against 150,000, so voters have to choose.
    /// </summary>
    private static SurveysSite Arkenza(DateTimeOffset at) => new()
    {
        Surveys =
        [
            Survey(101, "", 1, at, "#B4531A", "Fiestas patronales", "Herriko jaiak",
                "¿Qué dos actividades no deberían faltar en las fiestas?", "Zein bi jarduera ez lirateke jaietan falta behar?",
                s => s.Amount = 2,
                Opt("Concierto en la plaza", "Kontzertua plazan", "#B4531A", 14),
                Opt("Deporte rural", "Herri kirolak", "#0B6B53", 9),
                Opt("Feria de artesanía", "Artisau azoka", "#1F5FA8", 6),
                Opt("Cine al aire libre", "Zinema aire zabalean", "#6B4AA0", 11),
                Opt("Comida popular", "Herri bazkaria", "#C9A227", 8)),
            Survey(102, "", 2, at, "#1F5FA8", "Servicios municipales", "Udal zerbitzuak",
                "Valora de 1 a 10 estos servicios municipales", "Baloratu 1etik 10era udal zerbitzu hauek",
                s => s.Voters.AddRange(Voters(12)),
                Opt("Limpieza de calles", "Kaleen garbiketa", "", 87),
                Opt("Biblioteca municipal", "Udal liburutegia", "", 104),
                Opt("Polideportivo", "Kiroldegia", "", 79),
                Opt("Autobús urbano", "Hiri autobusa", "", 61)),
            Survey(103, "", 3, at, "#0B6B53", "Casco antiguo", "Alde zaharra",
                "Consulta sobre el casco antiguo", "Alde zaharrari buruzko kontsulta",
                null,
                Yn("¿Peatonalizar la calle Mayor los fines de semana?", "Kale Nagusia asteburuetan oinezkoentzat izatea nahi duzu?", 31, 12, 4),
                Yn("¿Ampliar el horario del aparcamiento de la plaza?", "Plazako aparkalekuaren ordutegia luzatzea nahi duzu?", 18, 24, 5),
                Yn("¿Instalar más bancos y fuentes?", "Eserleku eta iturri gehiago jartzea nahi duzu?", 40, 3, 2)),
            Survey(104, "", 4, at, "#6B4AA0", "Ideas para el parque del río", "Ibaiko parkerako ideiak",
                "Apoya hasta tres propuestas o escribe la tuya", "Babestu gehienez hiru proposamen edo idatzi zurea",
                s => s.Amount = 3,
                Opt("Zona de juegos con sombra", "Itzala duen jolas gunea", "#6B4AA0", 23),
                Opt("Circuito para correr", "Korrika egiteko zirkuitua", "#0B6B53", 17),
                Opt("Huerto comunitario", "Auzo baratzea", "#B4531A", 12)),
            Survey(105, "", 5, at, "#0B6B53", "Presupuesto participativo 2027", "Aurrekontu parte-hartzaileak 2027",
                "Reparte 150.000 € entre los proyectos que prefieras", "Banatu 150.000 € nahiago dituzun proiektuen artean",
                s => s.Budget = 150_000,
                Cost("Parque infantil cubierto", "Haur parke estalia", "#0B6B53", 60_000, 21),
                Cost("Carril bici al polígono", "Bidegorria industrialdera", "#1F5FA8", 90_000, 15),
                Cost("Iluminación LED en los barrios", "LED argiztapena auzoetan", "#C9A227", 35_000, 27),
                Cost("Huertos urbanos", "Hiri baratzeak", "#B4531A", 25_000, 12),
                Cost("Rocódromo en el polideportivo", "Rokodromoa kiroldegian", "#6B4AA0", 45_000, 9)),
            Survey(106, "", 5, at, "#B4531A", "Inversiones en los barrios", "Auzoetako inbertsioak",
                "Ordena hasta tres inversiones: la primera recibe 5 puntos, la segunda 3 y la tercera 1",
                "Ordenatu gehienez hiru inbertsio: lehenak 5 puntu jasotzen ditu, bigarrenak 3 eta hirugarrenak 1",
                s => { s.Budget = 1_500_000; s.Ranked = true; s.Ranks.AddRange([5, 3, 1]); },
                Cost("Reforma del frontón", "Frontoiaren berritzea", "#B4531A", 600_000, 38),
                Cost("Nueva pasarela sobre el río", "Ibaiaren gaineko pasabide berria", "#1F5FA8", 750_000, 29),
                Cost("Plaza de San Juan accesible", "Done Joane plaza irisgarria", "#0B6B53", 400_000, 44),
                Cost("Aparcamiento disuasorio", "Aparkaleku disuasioa", "#6B4AA0", 300_000, 12)),
            Survey(107, "", 1, at, "#1F5FA8", "Nombre del centro cívico", "Gizarte etxearen izena",
                "Elige un nombre para el nuevo centro cívico", "Aukeratu izen bat gizarte etxe berriarentzat",
                s => { s.Amount = 1; s.Start = at.AddDays(10); s.End = at.AddDays(40); },
                Opt("Kultur Etxea", "Kultur Etxea", "#1F5FA8", 0), Opt("Ola", "Ola", "#0B6B53", 0)),
            Survey(108, "", 3, at, "#C9A227", "Piscina de verano", "Udako igerilekua",
                "¿Abrir la piscina de verano hasta las 21:00?", "Udako igerilekua 21:00ak arte irekitzea nahi duzu?",
                s => { s.Start = at.AddDays(-60); s.End = at.AddDays(-20); },
                Yn("¿Abrir hasta las 21:00 en julio y agosto?", "Uztailean eta abuztuan 21:00ak arte irekita?", 64, 21, 7)),
            Survey(109, "", 1, at, "#5C6663", "Borrador: mercado de Navidad", "Zirriborroa: Gabonetako azoka",
                "¿Dónde instalamos el mercado?", "Non jarriko dugu azoka?",
                s => { s.Active = false; s.Amount = 1; },
                Opt("Plaza", "Plaza", "", 0), Opt("Frontón", "Frontoia", "", 0)),
            Survey(110, "", 3, at, "#B3261E", "Consulta vinculante: el nuevo puente", "Kontsulta loteslea: zubi berria",
                "Solo para personas empadronadas", "Erroldatutako pertsonentzat bakarrik",
                s => s.Binding = true,
                Yn("¿Construir el nuevo puente peatonal?", "Oinezkoentzako zubi berria eraiki?", 120, 88, 9)),
            Survey(111, "", 1, at, "#6B4AA0", "Gazte txokoa", "Gazte txokoa",
                "¿Qué quieres en el nuevo local joven?", "Zer nahi duzu gazte lokal berrian?",
                s => { s.AgeMin = 14; s.AgeMax = 30; s.Amount = 1; },
                Opt("Sala de ensayo", "Entsegu gela", "#6B4AA0", 7), Opt("Videojuegos", "Bideojokoak", "#1F5FA8", 5), Opt("Biblioteca de cómics", "Komiki liburutegia", "#0B6B53", 3)),
            Survey(112, "", 2, at, "#C9A227", "Semana cultural", "Kultur astea",
                "¿Qué te parecieron las actividades?", "Zer iruditu zitzaizkizun jarduerak?",
                s => { s.ShowResults = false; s.Voters.AddRange(Voters(5)); },
                Opt("Teatro en euskera", "Antzerkia euskaraz", "", 38), Opt("Exposición de fotografía", "Argazki erakusketa", "", 41)),
            Survey(201, Seed.Rowing, 1, at, "#1F5FA8", "Regata de otoño", "Udazkeneko estropada",
                "¿Qué recorrido prefieres para la regata?", "Zein ibilbide nahiago duzu estropadarako?",
                s => s.Amount = 1,
                Opt("Puerto – faro", "Portua – itsasargia", "#1F5FA8", 9), Opt("Vuelta a la isla", "Uhartearen itzulia", "#0B6B53", 13)),
            Survey(202, Seed.Rowing, 3, at, "#0B6B53", "Horario de entrenamientos", "Entrenamenduen ordutegia",
                "Entrenamientos del club", "Klubeko entrenamenduak",
                null,
                Yn("¿Entrenar también los domingos por la mañana?", "Igande goizetan ere entrenatu?", 6, 9, 1)),
            Survey(301, Seed.Choir, 2, at, "#6B4AA0", "Concierto de Navidad", "Gabonetako kontzertua",
                "Valora el concierto de Navidad", "Baloratu Gabonetako kontzertua",
                s => s.Voters.AddRange(Voters(8)),
                Opt("Repertorio", "Errepertorioa", "", 66), Opt("Sonido de la iglesia", "Elizako soinua", "", 52)),
        ],
    };

    /// <summary>
    /// A shorter list with codes from 501, apart from those of the other town. Its entries keep the
    /// default window, so all are open at the epoch. In 503 the two ranks, 3 and 1, must match the
    /// question's wording, which promises those points for two choices; its projects cost 630,000
    /// together against a budget of 500,000. Survey 602 belongs to the rowing club, which also
    /// publishes in the other list, so an agent's code alone does not tell the town.
    /// </summary>
    private static SurveysSite Beriain(DateTimeOffset at) => new()
    {
        Surveys =
        [
            Survey(501, "", 1, at, "#0B6B53", "Mercado de los sábados", "Larunbateko azoka",
                "¿Qué dos puestos quieres en el mercado?", "Zein bi postu nahi dituzu azokan?",
                s => s.Amount = 2,
                Opt("Quesos del valle", "Ibarreko gaztak", "#C9A227", 12), Opt("Pan artesano", "Ogi artisaua", "#B4531A", 15),
                Opt("Flores y plantas", "Loreak eta landareak", "#0B6B53", 8), Opt("Miel", "Eztia", "#6B4AA0", 4)),
            Survey(502, "", 4, at, "#6B4AA0", "Ideas para el camino de Santiago", "Donejakue biderako ideiak",
                "Apoya hasta dos propuestas o escribe la tuya", "Babestu gehienez bi proposamen edo idatzi zurea",
                s => s.Amount = 2,
                Opt("Fuente junto a la ermita", "Iturria ermitaren ondoan", "#1F5FA8", 19), Opt("Señales en euskera", "Seinaleak euskaraz", "#0B6B53", 25)),
            Survey(503, "", 5, at, "#B4531A", "Prioridades del valle", "Haranaren lehentasunak",
                "Ordena dos inversiones: 3 puntos a la primera y 1 a la segunda", "Ordenatu bi inbertsio: 3 puntu lehenari eta 1 bigarrenari",
                s => { s.Budget = 500_000; s.Ranked = true; s.Ranks.AddRange([3, 1]); },
                Cost("Centro de salud ampliado", "Osasun etxe handitua", "#1F5FA8", 300_000, 30),
                Cost("Frontón cubierto", "Frontoi estalia", "#B4531A", 250_000, 22),
                Cost("Parque de calistenia", "Kalistenia parkea", "#0B6B53", 80_000, 9)),
            Survey(601, Seed.Hikers, 1, at, "#0B6B53", "Salida de primavera", "Udaberriko irteera",
                "¿A qué monte subimos en primavera?", "Zein mendira igoko gara udaberrian?",
                s => s.Amount = 1,
                Opt("Txindoki", "Txindoki", "#0B6B53", 10), Opt("Anboto", "Anboto", "#1F5FA8", 14), Opt("Gorbeia", "Gorbeia", "#B4531A", 7)),
            Survey(602, Seed.Rowing, 3, at, "#1F5FA8", "Bajada en trainera", "Traineru jaitsiera",
                "Actividad abierta a los vecinos del valle", "Haraneko bizilagunei irekitako jarduera",
                null,
                Yn("¿Organizar una bajada popular en junio?", "Ekainean herri jaitsiera bat antolatu?", 21, 4, 2)),
        ],
    };

    /// <summary>
    /// Assembles one survey from the values that each entry must give; the rarer ones (amount,
    /// budget, ranks, voters, ages, flags) are left to the more callback, which may be null, as for
    /// the yes/no surveys 103, 202 and 602. Whatever neither sets keeps the defaults of
    /// StoredSurvey, such as active, results shown and an upper age of 120.
    /// </summary>
    private static StoredSurvey Survey(int code, string agent, int kind, DateTimeOffset at, string colour, string nameEs, string nameEu,
        string questionEs, string questionEu, Action<StoredSurvey>? more, params StoredOption[] options)
    {
        // The window runs from 12 days before the epoch to 45 days after it, 57 days in all, so a
        // survey is already open at the first start unless its callback moves the dates.
        var survey = new StoredSurvey
        {
            Code = code,
            Agent = agent,
            Kind = kind,
            Colour = colour,
            NameEs = nameEs,
            NameEu = nameEu,
            QuestionEs = questionEs,
            QuestionEu = questionEu,
            Start = at.AddDays(-12),
            End = at.AddDays(45),
        };
        // Options keep the order in which the entry lists them, and that order also decides their
        // codes, so inserting one in the middle renumbers those after it.
        for (var i = 0; i < options.Length; i++)
        {
            // Survey 101 gives its five options 1011 to 1015. This leaves room for nine: an
            // eleventh option of 101 would get 1021, the code of the first option of 102. Survey
            // codes must also stay below 900 for the option codes to remain under 9000, where the
            // site's NextOption starts.
            options[i].Code = code * 10 + i + 1;
            survey.Options.Add(options[i]);
        }
        // Runs last, once the defaults and options are in place, so that a callback can replace
        // them. Survey 107 moves its start from day -12 to day 10 this way; run before the
        // initialiser's values, the change would be lost.
        more?.Invoke(survey);
        return survey;
    }

    /// <summary>
    /// For kinds 1, 2 and 4, where an option carries a running total of points. The code stays 0
    /// until Survey numbers it, so an option must go through Survey before use.
    /// </summary>
    private static StoredOption Opt(string es, string eu, string colour, int points) => new() { TextEs = es, TextEu = eu, Colour = colour, Points = points };

    /// <summary>
    /// For the budget surveys of kind 5: cost is the project's price in the same unit as the
    /// survey's Budget, while points is the support it starts with. The two numbers stand side by
    /// side and are both plain integers, so a swap would still compile.
    /// </summary>
    private static StoredOption Cost(string es, string eu, string colour, int cost, int points) =>
        new() { TextEs = es, TextEu = eu, Colour = colour, Cost = cost, Points = points };

    /// <summary>
    /// For kind 3, where each option is a question of its own with three separate counts. Points
    /// and Cost stay 0 and the colour stays at StoredOption's default, since no colour is passed
    /// in.
    /// </summary>
    private static StoredOption Yn(string es, string eu, int yes, int no, int blank) => new() { TextEs = es, TextEu = eu, Yes = yes, No = no, Blank = blank };

    /// <summary>Earlier voters, neighbours without an account in the demo.</summary>
    private static IEnumerable<Voter> Voters(int n) =>
        Enumerable.Range(1, n).Select(i => new Voter { User = $"vecino-{i:000}", Device = $"dispositivo-{i:000}" });
}
