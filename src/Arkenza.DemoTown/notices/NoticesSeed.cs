/*
 * Builds the notices data a site begins with. For picks one of two builders, and each fills a new
 * NoticesData with alerts, board notices, documents, contacts, transport links, pharmacies and
 * descriptions in Spanish and Basque. Both share the group and pharmacy lists, and all dates come
 * from Day, which counts from the given epoch so that the content keeps its distance from that
 * moment. NoticesTown.Of hands For to the town's state as the factory of the site's section.
 * Nothing is kept here: each call makes new objects, so changes at one site cannot reach another's
 * lists.
 */
namespace Arkenza.DemoTown.Notices;

/// <summary>The content both towns start with, dated from the town's first start.</summary>
internal static class NoticesSeed
{
    /// <summary>
    /// The choice rests on Unified alone, not on the site's name or key: any unified site gets the
    /// Beriain content and any other the Arkenza content. A third kind of content would need
    /// another condition here.
    /// </summary>
    public static NoticesData For(Site site, DateTimeOffset epoch) => site.Unified ? Beriain(epoch) : Arkenza(epoch);

    /// <summary>
    /// Drops the epoch's time of day and counts from midnight UTC: with an epoch at 15:40 UTC,
    /// Day(epoch, -1, 17, 30) is 17:30 UTC of the day before. The hours are thus UTC, not the
    /// town's wall clock. Day 0 can lie ahead of the epoch: after a start at 6:00 UTC, Day(epoch,
    /// 0, 8, 15) is still 2 hours and 15 minutes away. The offset must stay zero, because the date
    /// keeps its UTC kind and the constructor throws on any other offset.
    /// </summary>
    private static DateTimeOffset Day(DateTimeOffset epoch, int days, int hour = 9, int minute = 0) =>
        new DateTimeOffset(epoch.UtcDateTime.Date, TimeSpan.Zero).AddDays(days).AddHours(hour).AddMinutes(minute);

    /// <summary>
    /// The codes are keys, not positions. The alerts below name groups by them, AlertRecord leaves
    /// out a code that is not in this list, and ReadGroups accepts no other from the editor. When a
    /// group is removed or renumbered, the alerts' Groups must follow: alert 102 names 3 and 12,
    /// alert 104 names 7. An alert that names none has an empty list.
    /// </summary>
    private static List<AlertGroup> Groups() =>
    [
        new() { Code = 3, Es = "Mayores", Eu = "Adinekoak" },
        new() { Code = 7, Es = "Club Mayores", Eu = "Adinekoen kluba" },
        new() { Code = 9, Es = "Comercio - hostelería", Eu = "Merkataritza - ostalaritza" },
        new() { Code = 12, Es = "Familias", Eu = "Familiak" },
    ];

    /// <summary>
    /// An entry without Agent belongs to the town hall, so a request for "" finds alerts 101 to
    /// 104, one for Seed.Rowing 201 and 202, and one for Seed.Choir 301. Alerts are looked up by
    /// code and the first match wins, so codes must be unique in the list and stay below 500, where
    /// NextCode starts for inserted ones. Some rows are there for edge cases: document 4 has no
    /// date and is sent with an empty one, the third transport has no logo and gets an empty
    /// picture, and two contact names hold a tab or a line break.
    /// </summary>
    private static NoticesData Arkenza(DateTimeOffset epoch) => new()
    {
        Groups = Groups(),
        Alerts =
        [
            new() { Code = 101, Es = "Corte de agua en la calle Nagusia mañana de 8:00 a 12:00.", Eu = "Bihar ur-mozketa Nagusia kalean, 8:00etatik 12:00etara.", At = Day(epoch, -1, 17, 30) },
            new() { Code = 102, Es = "Aviso amarillo por viento: aseguren macetas y toldos.", Eu = "Abisu horia haizeagatik: lotu loreontziak eta toldoak.", At = Day(epoch, 0, 8, 15), Groups = [3, 12] },
            new() { Code = 103, Es = "La biblioteca abre el sábado por la tarde.\nHorario de 16:00 a 20:00.", Eu = "Liburutegia larunbat arratsaldean irekiko da.\nOrdutegia: 16:00-20:00.", At = Day(epoch, -6, 12) },
            new() { Code = 104, Es = "Recogida de enseres el jueves: déjenlos junto al contenedor.", Eu = "Altzari zaharren bilketa ostegunean: utzi edukiontziaren ondoan.", At = Day(epoch, -12, 10), Groups = [7] },
            new() { Code = 201, Agent = Seed.Rowing, Es = "Entrenamiento suspendido hoy por mala mar.", Eu = "Gaurko entrenamendua bertan behera, itsaso txarragatik.", At = Day(epoch, 0, 7, 45) },
            new() { Code = 202, Agent = Seed.Rowing, Es = "Regata del domingo: salida a las 11:00 desde el muelle.", Eu = "Igandeko estropada: irteera 11:00etan kaitik.", At = Day(epoch, -3, 19) },
            new() { Code = 301, Agent = Seed.Choir, Es = "Ensayo general el viernes a las 20:00 en la iglesia.", Eu = "Entsegu orokorra ostiralean 20:00etan elizan.", At = Day(epoch, -2, 18) },
        ],
        Notices =
        [
            new()
            {
                // The bodies are HTML and LoadBoard sends them as they stand, with the web and
                // mail addresses as plain text rather than as links. Attributes are in single
                // quotes so that the C# strings need no escapes. Nothing sorts the notices when
                // they are sent, so the order here is the order the app receives; the town hall's
                // three run from the newest, one day before the epoch, to the oldest, twenty days
                // before. 21 belongs to Seed.Rowing and 31 to Seed.Choir, so Recount starts with
                // 3, 1 and 1.
                Code = 11, SubjectEs = "Fiestas de San Juan", SubjectEu = "San Joan jaiak", At = Day(epoch, -1, 11),
                BodyEs = "<p style='text-align: center;'><strong>Programa de fiestas</strong></p><p>El viernes habrá <em>txistorrada</em> en la plaza y el sábado, hoguera a las 22:00.</p><p style='text-align: right;'>Más información: https://arkenza.eus/jaiak</p>",
                BodyEu = "<p style='text-align: center;'><strong>Jaien egitaraua</strong></p><p>Ostiralean <em>txistorrada</em> plazan, eta larunbatean sua 22:00etan.</p><p style='text-align: right;'>Informazio gehiago: https://arkenza.eus/jaiak</p>",
            },
            new()
            {
                Code = 12, SubjectEs = "Obras en el frontón", SubjectEu = "Frontoiko obrak", At = Day(epoch, -9, 9),
                BodyEs = "<p>El frontón permanecerá <strong>cerrado</strong> hasta final de mes por la renovación de la cubierta.</p><ul><li>Entrada por la calle Elizalde</li><li>Horario de obras de 8:00 a 18:00</li></ul>",
                BodyEu = "<p>Frontoia <strong>itxita</strong> egongo da hilabete amaierara arte, teilatua berritzen ari direlako.</p><ul><li>Sarrera Elizalde kaletik</li><li>Obren ordutegia: 8:00-18:00</li></ul>",
            },
            new()
            {
                Code = 13, SubjectEs = "Convocatoria de ayudas al alquiler", SubjectEu = "Alokairurako laguntzen deialdia", At = Day(epoch, -20, 13),
                BodyEs = "<p style='text-align: justify;'>Las solicitudes pueden presentarse hasta el día 30 en el registro municipal o en www.arkenza.eus.</p>",
                BodyEu = "<p style='text-align: justify;'>Eskaerak hilaren 30era arte aurkez daitezke udal erregistroan edo www.arkenza.eus helbidean.</p>",
            },
            new()
            {
                Code = 21, Agent = Seed.Rowing, SubjectEs = "Inscripciones escuela de remo", SubjectEu = "Arraun eskolan izena ematea", At = Day(epoch, -4, 10),
                BodyEs = "<p>Abiertas las inscripciones para chicos y chicas de <strong>10 a 16 años</strong>.</p><p>Escríbenos a mailto:arraun@arkenza.eus</p>",
                BodyEu = "<p>Zabalik dago izen-ematea <strong>10 eta 16 urte</strong> bitarteko neska-mutilentzat.</p><p>Idatzi mailto:arraun@arkenza.eus helbidera</p>",
            },
            new()
            {
                Code = 31, Agent = Seed.Choir, SubjectEs = "Buscamos voces", SubjectEu = "Ahotsen bila", At = Day(epoch, -15, 17),
                BodyEs = "<p>El coro busca <em>tenores</em> y <em>bajos</em>. Ensayos los martes.</p>",
                BodyEu = "<p>Abesbatzak <em>tenorrak</em> eta <em>baxuak</em> behar ditu. Entseguak asteartean.</p>",
            },
        ],
        Documents =
        [
            new() { Code = 1, NameEs = "Ordenanza fiscal 2027", NameEu = "2027ko zerga-ordenantza", CategoryEs = "Ordenanzas", CategoryEu = "Ordenantzak", File = "idcontent/docs/ordenanza-fiscal.pdf", At = Day(epoch, -30) },
            new() { Code = 2, NameEs = "Presupuesto municipal", NameEu = "Udal aurrekontua", CategoryEs = "Economía", CategoryEu = "Ekonomia", File = "idcontent/docs/presupuesto.pdf", At = Day(epoch, -45) },
            new() { Code = 3, NameEs = "Ordenanza de terrazas", NameEu = "Terrazen ordenantza", CategoryEs = "Ordenanzas", CategoryEu = "Ordenantzak", File = "idcontent/docs/terrazas.pdf", At = Day(epoch, -60) },
            new() { Code = 4, NameEs = "Licencia de obra menor", NameEu = "Obra txikien lizentzia", CategoryEs = "Urbanismo - obras", CategoryEu = "Hirigintza - obrak", File = "idcontent/docs/obra-menor.pdf", At = null },
            new() { Code = 5, NameEs = "Plan general de ordenación", NameEu = "Antolamendu plan orokorra", CategoryEs = "Urbanismo - obras", CategoryEu = "Hirigintza - obrak", File = "idcontent/docs/plan-general.pdf", At = Day(epoch, -400) },
        ],
        Contacts =
        [
            new() { Code = 1, NameEs = "Ayuntamiento\tAtención ciudadana", NameEu = "Udala\tHerritarren arreta", Phone = "943 000 100", Email = "info-udala@arkenza.eus" },
            new() { Code = 2, NameEs = "Policía municipal", NameEu = "Udaltzaingoa", Phone = "943-000-112", Email = "" },
            new() { Code = 3, NameEs = "Polideportivo\nRecepción", NameEu = "Kiroldegia\nHarrera", Phone = "943 000 150", Email = "kiroldegia@arkenza.eus" },
            new() { Code = 4, NameEs = "Biblioteca", NameEu = "Liburutegia", Phone = "", Email = "liburutegia@arkenza.eus" },
        ],
        Transports =
        [
            new() { Code = 1, Name = "Autobuses de la costa", Link = "https://bus.arkenza.eus/lineas", Logo = "AC", Colour = 0xFF1F5FA8 },
            new() { Code = 2, Name = "Tren del valle", Link = "www.tren-del-valle.eus", Logo = "TV", Colour = 0xFFB4531A },
            new() { Code = 3, Name = "Radio taxi Arkenza", Link = "http://taxi.arkenza.eus", Logo = "" },
        ],
        Pharmacies = Pharmacies("Arkenza"),
        Descriptions = new()
        {
            [Seed.Rowing] = ["Club de remo fundado en 1921. Traineras, escuela y regatas.", "1921ean sortutako arraun taldea. Traineruak, eskola eta estropadak."],
            [Seed.Choir] = ["Coro mixto del pueblo, con conciertos en verano y Navidad.", "Herriko abesbatza mistoa, udan eta Gabonetan kontzertuekin."],
            [Seed.Traders] = ["Comercios y hostelería de Arkenza: campañas y descuentos.", "Arkenzako dendak eta ostalaritza: kanpainak eta deskontuak."],
        },
    };

    /// <summary>
    /// Document and contact codes start at 1 here as well, which does not clash because each site
    /// keeps its own section. Seed.Rowing appears at both sites with its own alerts and
    /// description, so an organisation's content depends on the site as well as on its code.
    /// Recount starts with two alerts for the town hall and one each for Seed.Hikers and
    /// Seed.Rowing. The pharmacies matter by position: the duty rota goes by row number, so moving
    /// or adding a row changes who is on duty on a given date. The town's name goes on three of the
    /// four rows, and the last keeps its own district.
    /// </summary>
    private static NoticesData Beriain(DateTimeOffset epoch) => new()
    {
        Groups = Groups(),
        Alerts =
        [
            new() { Code = 111, Es = "Cerrada la carretera al monte por desprendimientos.", Eu = "Mendirako errepidea itxita, lur-jausiengatik.", At = Day(epoch, 0, 9, 10) },
            new() { Code = 112, Es = "Mercado de productores el sábado en la plaza.", Eu = "Ekoizleen azoka larunbatean plazan.", At = Day(epoch, -5, 12) },
            new() { Code = 211, Agent = Seed.Hikers, Es = "Salida a la cumbre aplazada al domingo.", Eu = "Gailurrerako irteera igandera atzeratu da.", At = Day(epoch, -1, 20) },
            new() { Code = 212, Agent = Seed.Rowing, Es = "Trainera abierta al público el sábado.", Eu = "Trainerua irekita jendearentzat larunbatean.", At = Day(epoch, -2, 10) },
        ],
        Notices =
        [
            new()
            {
                // The town hall's only notice here, since Agent is left empty; 51 belongs to
                // Seed.Hikers, so each of them starts with a board count of 1. Both texts are
                // filled in both languages, so Pick has no need to fall back to the other one.
                Code = 41, SubjectEs = "Ruta de los molinos", SubjectEu = "Errotetako ibilbidea", At = Day(epoch, -2, 10),
                BodyEs = "<p style='text-align: center;'><strong>Visita guiada</strong></p><p>Cada domingo a las 11:00 desde la oficina de turismo. Reservas en https://beriain.eus/turismo</p>",
                BodyEu = "<p style='text-align: center;'><strong>Bisita gidatua</strong></p><p>Igandero 11:00etan turismo bulegotik. Erreserbak: https://beriain.eus/turismo</p>",
            },
            new()
            {
                Code = 51, Agent = Seed.Hikers, SubjectEs = "Calendario de salidas", SubjectEu = "Irteeren egutegia", At = Day(epoch, -7, 18),
                BodyEs = "<p>Consulta el <em>calendario de salidas</em> del trimestre en el local del grupo.</p>",
                BodyEu = "<p>Kontsultatu hiruhilekoko <em>irteeren egutegia</em> taldearen lokalean.</p>",
            },
        ],
        Documents =
        [
            new() { Code = 1, NameEs = "Guía turística", NameEu = "Turismo gida", CategoryEs = "Turismo", CategoryEu = "Turismoa", File = "idcontent/docs/guia.pdf", At = Day(epoch, -10) },
            new() { Code = 2, NameEs = "Ordenanza de caminos", NameEu = "Bideen ordenantza", CategoryEs = "Ordenanzas", CategoryEu = "Ordenantzak", File = "idcontent/docs/caminos.pdf", At = Day(epoch, -90) },
        ],
        Contacts =
        [
            new() { Code = 1, NameEs = "Oficina de turismo", NameEu = "Turismo bulegoa", Phone = "948 000 200", Email = "turismo@beriain.eus" },
            new() { Code = 2, NameEs = "Ayuntamiento", NameEu = "Udala", Phone = "948 000 201", Email = "udala@beriain.eus" },
        ],
        Transports =
        [
            new() { Code = 1, Name = "Autobús comarcal", Link = "https://bus.beriain.eus", Logo = "BC", Colour = 0xFF0B6B53 },
        ],
        Pharmacies = Pharmacies("Beriain"),
        Descriptions = new()
        {
            [Seed.Hikers] = ["Grupo de montaña: salidas mensuales y cursos de orientación.", "Mendi taldea: hileroko irteerak eta orientazio ikastaroak."],
            [Seed.Rowing] = ["Club de remo de la costa.", "Kostaldeko arraun taldea."],
        },
    };

    // The backend keeps some names with their "Ñ" mis-decoded and ordinals as "&ordf;".
    private static List<Pharmacy> Pharmacies(string town) =>
    [
        new() { Name = "Farmacia PEÃ?A", Address = "Kale Nagusia 12", Town = town, Phone = "943 000 301", Hours = "L-V:9:00-13:30 L-V:16:30-20:00 S:9:30-13:30" },
        new() { Name = "Farmacia M&ordf; Jesús Etxeberria", Address = "Plaza Berria 3", Town = town, Phone = "943 000 302", Hours = "L-V:9:00-14:00 S:10:00-13:00 D:11:00-13:00" },
        new() { Name = "Farmacia Zubiri", Address = "Elizalde 5", Town = town, Phone = "943 000 303", Hours = "L-V:8:30-20:30" },
        new() { Name = "Farmacia Goikoa", Address = "Errota bidea 22", Town = "Goiko auzoa", Phone = "943 000 304", Hours = "L-V:9:00-13:00 L-V:17:00-20:00 S:9:00-14:00" },
    ];
}
