/*
 * Builds the news that a fresh NewsSection holds, one SiteNews for each of the two towns. Create
 * hands one epoch to the two town builders, and they hand it on to Item, which turns an age in
 * days into a date; the whole set therefore moves together when the epoch moves. The constants tie
 * the parts together: a category or group is declared under a constant, and items refer to it by
 * the same one. Nothing checks these references, so a code used in an item has to be declared in
 * that town's own lists. Each call makes new objects, so sections share no lists.
 */
namespace Arkenza.DemoTown.News;

/// <summary>The news both towns start with, dated back from the first start.</summary>
public static class NewsSeed
{
    /// <summary>
    /// Category codes, stored in StoredNews.Category; 0, the default in Item, stands for no
    /// category. A code has meaning only together with its town: Environment is "Medio ambiente" in
    /// Arkenza and "Naturaleza" in Beriain, which declares only Culture and Environment, so an item
    /// there can use no other code without adding the category first. Training belongs to the
    /// rowing club through its Owner and is used by that club's items 31 and 34. Inside this class
    /// the plain name Environment means this number, so the system class of that name has to be
    /// written as System.Environment.
    /// </summary>
    public const int Culture = 1, Sport = 2, Environment = 3, Works = 4, Festivities = 5, Training = 6;
    /// <summary>
    /// Group codes, stored in StoredNews.Groups. They form a series of their own beside the
    /// categories: 3 is Neighbours here and Environment above, so the two kinds must not be mixed,
    /// and the compiler cannot help because both are plain int. The numbers have gaps, so code
    /// should look a group up by its Code and not by its place in the list. Rowers and Singers have
    /// an agent as Owner and appear only on that agent's items, 32 and 43; the others belong to the
    /// town hall and appear on town hall items.
    /// </summary>
    public const int Neighbours = 3, Elders = 7, Families = 9, Youth = 11, Rowers = 21, Singers = 22;

    /// <summary>
    /// The indexers add to the dictionary that NewsSection creates for itself, rather than
    /// replacing it. The keys have to equal Site.Key exactly, upper and lower case included,
    /// because NewsSection.For looks them up with the default comparer. A town whose key is missing
    /// here causes no error: For gives it an empty SiteNews and keeps that, so a misspelt key shows
    /// up as a town without news. Both towns get the same epoch, which makes ages comparable
    /// between them: Beriain's first item, at 0.4 days, is 4.8 hours older than Arkenza's, at 0.2.
    /// </summary>
    public static NewsSection Create(DateTimeOffset epoch) => new()
    {
        Sites =
        {
            ["arkenza"] = Arkenza(epoch),
            ["beriain"] = Beriain(epoch),
        },
    };

    /// <summary>
    /// Keeps the seed lists short by filling in what the items have in common. The agent is also
    /// the author, and one link serves both languages. Published, ScheduledAt and NotifyAt are left
    /// at their defaults, so a seeded item counts as published, with no schedule or notification
    /// time. The age may be a fraction: 1.1 days is 26 hours and 24 minutes before the epoch. Photo
    /// is a bare file name, or "" for none. Groups are copied into a new list, which is empty when
    /// the argument is left out. The optional arguments are best named, since several share a type.
    /// </summary>
    private static StoredNews Item(int code, string agent, double daysAgo, string titleEs, string titleEu, string textEs, string textEu,
        DateTimeOffset epoch, string photo = "", int category = 0, string link = "", int scope = 2, params int[] groups) => new()
        {
            Code = code,
            Agent = agent,
            Author = agent,
            TitleEs = titleEs,
            TitleEu = titleEu,
            TextEs = textEs,
            TextEu = textEu,
            LinkEs = link,
            LinkEu = link,
            Photo = photo,
            Category = category,
            Scope = scope,
            Groups = [.. groups],
            Date = epoch.AddDays(-daysAgo),
        };

    /// <summary>
    /// Item codes go by owner: 1 to 14 for the town hall, 31 to 34 for the rowing club, 41 to 43
    /// for the choir. Within an owner the newest comes first, but the list as a whole is not in
    /// date order: item 31, 0.6 days old, follows item 14, 30 days old, so a reader that needs
    /// dates in order must sort. Scope and groups vary independently: items 8 and 10 name a group
    /// yet keep scope 2, while 2, 9, 32 and 43 combine groups with scope 1. Texts mix HTML with
    /// plain text, and item 2 carries the stored "rnrn" break.
    /// </summary>
    private static SiteNews Arkenza(DateTimeOffset e) => new()
    {
        Categories =
        [
            new NewsCategory { Code = Culture, NameEs = "Cultura", NameEu = "Kultura", Colour = "#B4531A" },
            new NewsCategory { Code = Sport, NameEs = "Deportes", NameEu = "Kirolak", Colour = "#1F5FA8" },
            new NewsCategory { Code = Environment, NameEs = "Medio ambiente", NameEu = "Ingurumena", Colour = "#0B6B53" },
            new NewsCategory { Code = Works, NameEs = "Obras y servicios", NameEu = "Obrak eta zerbitzuak", Colour = "#6B4AA0" },
            new NewsCategory { Code = Festivities, NameEs = "Fiestas", NameEu = "Jaiak", Colour = "#D0342C" },
            new NewsCategory { Code = Training, NameEs = "Entrenamientos", NameEu = "Entrenamenduak", Colour = "#1F5FA8", Owner = Seed.Rowing },
        ],
        Groups =
        [
            new NewsGroup { Code = Neighbours, NameEs = "Vecinos del casco viejo", NameEu = "Alde zaharreko bizilagunak" },
            new NewsGroup { Code = Elders, NameEs = "Mayores 65-80", NameEu = "Adinekoak 65-80" },
            new NewsGroup { Code = Families, NameEs = "Familias con niños", NameEu = "Haurrak dituzten familiak" },
            new NewsGroup { Code = Youth, NameEs = "Juventud", NameEu = "Gazteria" },
            new NewsGroup { Code = Rowers, NameEs = "Remeros federados", NameEu = "Arraunlari federatuak", Owner = Seed.Rowing },
            new NewsGroup { Code = Singers, NameEs = "Voces del coro", NameEu = "Abesbatzako ahotsak", Owner = Seed.Choir },
        ],
        Feeds =
        [
            new StoredFeed { Code = 1, Name = "Udala", Path = "feeds/arkenza.eus/udala.xml" },
            new StoredFeed { Code = 2, Name = "Liburutegia", Path = "feeds/liburutegia.arkenza.eus/atom.xml" },
            new StoredFeed { Code = 3, Name = "Broken", Path = "feeds/agenda.arkenza.eus/broken.xml" },
            new StoredFeed { Code = 4, Name = "Arraun", Path = "feeds/arraun-arkenza.com/feed.xml", Agent = Seed.Rowing },
            new StoredFeed { Code = 5, Name = "Merkatariak", Path = "feeds/merkatariak.eus/rss.xml", Agent = Seed.Traders },
        ],
        Items =
        [
            Item(1, "", 0.2, "Abierto el plazo de inscripción de los cursos de euskera",
                "Zabalik dago euskara ikastaroetan izena emateko epea",
                "<p>El Ayuntamiento abre el plazo de inscripción para los cursos de <strong>euskera para adultos</strong> del próximo trimestre.</p><p>Las inscripciones se hacen en la casa de cultura o en www.arkenza.eus/euskara hasta el viernes.</p>",
                "<p>Udalak helduentzako <strong>euskara ikastaroetan</strong> izena emateko epea ireki du datorren hiruhilekorako.</p><p>Izen-ematea kultur etxean edo www.arkenza.eus/euskara helbidean egin daiteke ostiralera arte.</p>",
                e, photo: "euskara-ikastaroak.jpg", category: Culture, link: "https://www.arkenza.eus/euskara"),
            Item(2, "", 1.1, "Corte de agua en la calle Nagusia el martes", "Ur-etena Nagusia kalean asteartean",
                "Por obras de renovación de la red, el martes de 8:00 a 13:00 no habrá suministro de agua en los números 1 al 40 de la calle Nagusia. rnrn Disculpen las molestias.",
                "Sarea berritzeko lanak direla eta, asteartean 8:00etatik 13:00etara ez da urik izango Nagusia kaleko 1etik 40ra bitarteko zenbakietan. rnrn Barkatu eragozpenak.",
                e, category: Works, scope: 1, groups: [Neighbours]),
            Item(3, "", 2.3, "«Arkenza en fiestas»: el programa de este año", "«Arkenza jaietan»: aurtengo egitaraua",
                "<p>Ya está disponible el programa de las fiestas patronales. Este año habrá <em>bertsolaris</em>, conciertos y la tradicional comida popular.</p><p>· Viernes: txupinazo</p><p>· Sábado: conciertos</p><p>· Domingo: comida popular</p>",
                "<p>Herriko jaien egitaraua eskuragarri dago. Aurten <em>bertsolariak</em>, kontzertuak eta ohiko herri-bazkaria izango dira.</p><p>· Ostirala: txupinazoa</p><p>· Larunbata: kontzertuak</p><p>· Igandea: herri-bazkaria</p>",
                e, photo: "jaiak-egitaraua.jpg", category: Festivities, link: "https://www.arkenza.eus/jaiak"),
            Item(4, "", 3.6, "Nuevo horario de la biblioteca municipal", "Udal liburutegiaren ordutegi berria",
                "A partir del lunes la biblioteca abrirá de lunes a viernes de 9:00 a 20:00 y los sábados por la mañana.",
                "Astelehenetik aurrera liburutegia astelehenetik ostiralera irekiko da, 9:00etatik 20:00etara, eta larunbat goizetan.",
                e, photo: "liburutegia.jpg", category: Culture),
            Item(5, "", 5, "Recogida de enseres voluminosos", "Tramankulu handien bilketa",
                "El primer jueves de cada mes se recogen muebles y electrodomésticos. Llama al 943 000 100 el día anterior. Más información: https://www.arkenza.eus/hondakinak.",
                "Hilabete bakoitzeko lehen ostegunean altzariak eta etxetresna elektrikoak jasotzen dira. Deitu 943 000 100 zenbakira aurreko egunean. Informazio gehiago: https://www.arkenza.eus/hondakinak.",
                e, category: Environment),
            Item(6, "", 6.5, "El frontón cubierto reabre tras la reforma", "Pilotaleku estalia berriro ireki da berritu ondoren",
                "<p>Tras tres meses de obras, el frontón estrena iluminación LED y un nuevo suelo.</p>",
                "<p>Hiru hilabeteko lanen ondoren, pilotalekuak LED argiak eta zoru berria estreinatu ditu.</p>",
                e, photo: "pilotalekua.jpg", category: Sport),
            Item(7, "", 8, "Pleno municipal ordinario del jueves", "Osoko bilkura arrunta ostegunean",
                "El pleno se celebrará el jueves a las 19:00 en el salón de plenos. El orden del día puede consultarse en el tablón de anuncios.",
                "Osoko bilkura ostegunean izango da, 19:00etan, bilkura-aretoan. Gai-zerrenda iragarki-taulan kontsulta daiteke.", e),
            Item(8, "", 10, "Taller de compostaje doméstico", "Etxeko konpostaje tailerra",
                "<p>¿Quieres aprender a hacer <strong>compost</strong> en casa? Apúntate al taller gratuito del sábado en la huerta municipal.</p>",
                "<p>Etxean <strong>konposta</strong> egiten ikasi nahi duzu? Eman izena larunbateko doako tailerrean, udal baratzean.</p>",
                e, photo: "konposta.jpg", category: Environment, groups: [Families]),
            Item(9, "", 12, "Ayudas para la rehabilitación de fachadas", "Fatxadak birgaitzeko laguntzak",
                "Los propietarios del casco viejo pueden solicitar ayudas de hasta el 40% del coste. Plazo: un mes desde hoy.",
                "Alde zaharreko jabeek kostuaren % 40ra arteko laguntzak eska ditzakete. Epea: hilabete gaurtik aurrera.",
                e, category: Works, scope: 1, groups: [Neighbours, Elders]),
            Item(10, "", 15, "Excursión de mayores a Donostia", "Adinekoen txangoa Donostiara",
                "El hogar del jubilado organiza una excursión a Donostia el día 20. Plazas limitadas; inscripciones en el hogar.",
                "Erretiratuen etxeak txangoa antolatu du Donostiara hilaren 20an. Plaza mugatuak; izena erretiratuen etxean eman.",
                e, photo: "donostia.jpg", groups: [Elders]),
            Item(11, "", 18, "Concurso de fotografía \"Arkenza en otoño\"", "\"Arkenza udazkenean\" argazki lehiaketa",
                "<p>Envía hasta tres fotos antes de fin de mes a kultura@arkenza.eus. El jurado elegirá las mejores y se expondrán en la casa de cultura.</p>",
                "<p>Bidali gehienez hiru argazki hilabete amaitu baino lehen kultura@arkenza.eus helbidera. Epaimahaiak onenak aukeratuko ditu eta kultur etxean erakutsiko dira.</p>",
                e, photo: "argazki-lehiaketa.jpg", category: Culture),
            Item(12, "", 21, "Campaña de vacunación de la gripe", "Gripearen aurkako txertaketa kanpaina",
                "El centro de salud empieza la campaña de vacunación. Pide cita por teléfono o en la web de Osakidetza.",
                "Osasun zentroak txertaketa kanpaina hasi du. Eskatu hitzordua telefonoz edo Osakidetzaren webgunean.", e),
            Item(13, "", 25, "Nuevo punto de recarga para coches eléctricos", "Auto elektrikoentzako karga-gune berria",
                "Junto al aparcamiento de la plaza se ha instalado un punto de recarga con dos tomas rápidas.",
                "Plazako aparkalekuaren ondoan bi hartune azkarreko karga-gune bat jarri da.",
                e, photo: "karga-gunea.jpg", category: Environment),
            Item(14, "", 30, "Gracias a todas las personas voluntarias de 'Auzolana'", "Eskerrik asko 'Auzolana'-ko boluntario guztiei",
                "<p>Más de 120 vecinos y vecinas participaron en la limpieza del río. ¡Eskerrik asko!</p>",
                "<p>120 bizilagun baino gehiagok hartu zuten parte ibaiaren garbiketan. Eskerrik asko!</p>",
                e, photo: "auzolana.jpg"),
            Item(31, Seed.Rowing, 0.6, "Regata de traineras este domingo", "Trainerilen estropada igande honetan",
                "<p>Nuestra trainera compite en la bahía el domingo a las 12:00. ¡Ven a animarnos!</p>",
                "<p>Gure trainerilak badian lehiatuko du igandean, 12:00etan. Etorri animatzera!</p>",
                e, photo: "estropada.jpg", category: Training),
            Item(32, Seed.Rowing, 4, "Abierta la escuela de remo para jóvenes", "Gazteentzako arraun eskola zabalik",
                "Entrenamientos martes y jueves de 17:30 a 19:00 en el pantalán. Inscripciones en arraun@arkenza.eus.",
                "Entrenamenduak astearte eta ostegunetan, 17:30etik 19:00etara, pantalanean. Izena eman arraun@arkenza.eus helbidean.",
                e, photo: "arraun-eskola.jpg", scope: 1, groups: [Rowers]),
            Item(33, Seed.Rowing, 9, "Asamblea general de socios", "Bazkideen batzar nagusia",
                "La asamblea anual será el viernes a las 20:00 en el local del club.",
                "Urteko batzarra ostiralean izango da, 20:00etan, klubaren egoitzan.", e),
            Item(34, Seed.Rowing, 16, "Resultados de la liga", "Ligako emaitzak",
                "Segundo puesto en la última jornada: seguimos en la pelea por el ascenso.",
                "Bigarren postua azken jardunaldian: igoeraren lehian jarraitzen dugu.", e, photo: "liga.jpg", category: Training),
            Item(41, Seed.Choir, 1.8, "Concierto de Navidad en la iglesia", "Gabonetako kontzertua elizan",
                "<p>El coro Itsasoa ofrecerá su concierto de Navidad con obras de <em>Sorozábal</em> y canciones populares.</p>",
                "<p>Itsasoa abesbatzak Gabonetako kontzertua eskainiko du, <em>Sorozabalen</em> lanekin eta herri-kantekin.</p>",
                e, photo: "kontzertua.jpg"),
            Item(42, Seed.Choir, 7, "Buscamos tenores", "Tenorren bila gabiltza",
                "¿Te gusta cantar? Ensayamos los miércoles a las 20:00. Escríbenos a abesbatza@arkenza.eus.",
                "Abestea gustatzen zaizu? Asteazkenetan entseatzen dugu, 20:00etan. Idatzi abesbatza@arkenza.eus helbidera.", e),
            Item(43, Seed.Choir, 20, "Viaje del coro a Iruñea", "Abesbatzaren bidaia Iruñera",
                "El coro participará en el encuentro de coros de Iruñea el próximo mes.",
                "Abesbatzak Iruñeko abesbatzen topaketan parte hartuko du datorren hilean.", e, scope: 1, groups: [Singers]),
        ],
    };

    /// <summary>
    /// Codes start again at 1, so a news, feed or category code identifies something only together
    /// with its town. Town hall items are 1 to 3, the hikers have 51 and 52, and the rowing club
    /// has 61, which makes it an agent with news in both towns; a search by agent has to stay
    /// within one SiteNews to keep them apart. Items of agents carry no category or group, as those
    /// declared here belong to the town hall. NextCode is not set in either town and keeps its 100,
    /// above the highest seeded codes, 43 and 61; new seed items should stay below it.
    /// </summary>
    private static SiteNews Beriain(DateTimeOffset e) => new()
    {
        Categories =
        [
            new NewsCategory { Code = Culture, NameEs = "Cultura", NameEu = "Kultura", Colour = "#B4531A" },
            new NewsCategory { Code = Environment, NameEs = "Naturaleza", NameEu = "Natura", Colour = "#0B6B53" },
        ],
        Groups = [new NewsGroup { Code = Neighbours, NameEs = "Vecinos", NameEu = "Bizilagunak" }],
        Feeds =
        [
            new StoredFeed { Code = 1, Name = "Udala", Path = "feeds/beriain.eus/udala.xml" },
            new StoredFeed { Code = 2, Name = "Mendi", Path = "feeds/mendi-beriain.eus/atom.xml", Agent = Seed.Hikers },
        ],
        Items =
        [
            Item(1, "", 0.4, "Bienvenidos a Beriain", "Ongi etorri Beriainera",
                "<p>Descubre los rincones del valle, sus rutas y su gastronomía.</p>", "<p>Ezagutu haranaren txokoak, ibilbideak eta gastronomia.</p>",
                e, photo: "beriain-harana.jpg", category: Culture, link: "https://www.beriain.eus"),
            Item(2, "", 3, "Mercado de productores locales el sábado", "Tokiko ekoizleen azoka larunbatean",
                "Queso, miel y verduras de temporada en la plaza, de 10:00 a 14:00.", "Gazta, eztia eta sasoiko barazkiak plazan, 10:00etatik 14:00etara.",
                e, photo: "azoka.jpg", category: Culture),
            Item(3, "", 9, "Limpieza del sendero del río", "Ibaiko bidexkaren garbiketa",
                "Gracias a los voluntarios el sendero vuelve a estar practicable.", "Boluntarioei esker bidexka berriz ibiltzeko moduan dago.",
                e, category: Environment),
            Item(51, Seed.Hikers, 1, "Salida al monte Erga", "Irteera Erga mendira",
                "<p>Salimos a las 8:00 desde la plaza. Ruta de dificultad media, 5 horas.</p>", "<p>8:00etan aterako gara plazatik. Zailtasun ertaineko ibilbidea, 5 ordu.</p>",
                e, photo: "erga.jpg"),
            Item(52, Seed.Hikers, 12, "Curso de orientación", "Orientazio ikastaroa",
                "Aprende a usar mapa y brújula en el curso del próximo fin de semana.", "Ikasi mapa eta iparrorratza erabiltzen datorren asteburuko ikastaroan.", e),
            Item(61, Seed.Rowing, 2.5, "Jornada de puertas abiertas", "Ate irekien jardunaldia",
                "Ven a probar el remo en el embalse este domingo.", "Etorri arrauna probatzera urtegira igande honetan.", e, photo: "ate-irekiak.jpg"),
        ],
    };
}
