/*
 * Builds the starting agenda of both towns as one AgendaData, with each event placed a number of
 * days from the day of the epoch it is given. The local function Add creates an event from the
 * fields every event needs, numbers it and puts it in the list; the lines after a call then fill
 * in place, capacity, price or contact on the returned object. AgendaTown calls Make from the
 * factory it gives to the town's state. Codes follow the order of the Add calls, so a call
 * inserted in the middle renumbers the events after it.
 */
namespace Arkenza.DemoTown.Agenda;

/// <summary>The agenda both towns start with, dated from the first start.</summary>
public static class AgendaSeed
{
    public const string Organiser = "kultura@arkenza.eus";

    public static AgendaData Make(DateTimeOffset epoch, TimeZoneInfo zone)
    {
        // The day is taken in the town's zone, not in UTC: an epoch of 23:30 UTC in a zone two
        // hours ahead makes the next day "today". The result has no kind, so it can be paired with
        // any offset below.
        var today = TimeZoneInfo.ConvertTime(epoch, zone).Date;
        var data = new AgendaData
        {
            Categories =
            [
                new EventCategory { Code = 1, Name1 = "Cultura", Name2 = "Kultura", Color = "#B4531A" },
                new EventCategory { Code = 2, Name1 = "Deporte", Name2 = "Kirola", Color = "#1F5FA8" },
                new EventCategory { Code = 3, Name1 = "Fiestas", Name2 = "Jaiak", Color = "#6B4AA0" },
                new EventCategory { Code = 4, Name1 = "Naturaleza", Name2 = "Natura", Color = "#0B6B53" },
                new EventCategory { Code = 5, Name1 = "Formación", Name2 = "Prestakuntza", Color = "#A8326E" },
            ],
            // Iker administers the town; Maite runs the culture desk that takes the sign-ups.
            Administrators = ["1005", "1004"],
        };

        // Days count from today and may be negative for past events; hours are local clock hours.
        // A lastDay below zero means the event ends on the day it starts, so a multi-day event
        // that ends in the past cannot be given this way.
        TownEvent Add(string site, string agent, int day, int fromHour, int toHour, int category, string es, string eu, string descEs, string descEu, int lastDay = -1)
        {
            // The offset is looked up for the event's own date and hour, not for today. An event
            // at 20:00, 35 days ahead, therefore stays at 20:00 local time even when the clocks
            // change in between.
            var start = new DateTimeOffset(today.AddDays(day).AddHours(fromHour), zone.GetUtcOffset(today.AddDays(day).AddHours(fromHour)));
            // lastDay is counted from today, like day, and is not a length: day 3 with lastDay 5
            // covers days 3, 4 and 5.
            var endDay = today.AddDays(lastDay < 0 ? day : lastDay).AddHours(toHour);
            var e = new TownEvent
            {
                Code = data.NextCode++,
                Site = site,
                Agent = agent,
                Category = category,
                Title1 = es,
                Title2 = eu,
                Description1 = descEs,
                Description2 = descEu,
                Start = start,
                End = new DateTimeOffset(endDay, zone.GetUtcOffset(endDay)),
            };
            // The series is the event's own code, so no seeded event is part of a longer series.
            e.Series = e.Code;
            data.Events.Add(e);
            // The caller gets the same object that is already in the list, so fields set
            // afterwards reach the stored event.
            return e;
        }

        // These must equal the Site.Key of the two towns, since AgendaTown matches events to a
        // site by this text.
        const string A = "arkenza", B = "beriain";
        var market = Add(A, "", 0, 9, 14, 4, "Mercado de productores", "Ekoizleen azoka",
            "Fruta, verdura, queso y pan de los caseríos del valle en la plaza.\nTrae tu propia bolsa.",
            "Ibarreko baserrietako fruta, barazkiak, gazta eta ogia plazan.\nEkarri zure poltsa.");
        market.Place = "Plaza Nagusia"; market.Latitude = "43.3247"; market.Longitude = "-1.9822"; market.Photo = "azoka.png";
        market.Phone = "943-000-100"; market.Email = Organiser;

        var concert = Add(A, Seed.Choir, 0, 20, 22, 1, "Concierto de otoño", "Udazkeneko kontzertua",
            "El coro Itsasoa canta habaneras y canciones populares. Entradas en www.itsasoa.eus",
            "Itsasoa abesbatzak habanerak eta herri kantak abestuko ditu. Sarrerak www.itsasoa.eus webgunean");
        // Price is a decimal and goes out with six places, so 8.5 becomes "8.500000" in the
        // detail.
        concert.Place = "Iglesia de San Pedro / San Pedro eliza"; concert.Price = 8.5m; concert.Registration = true;
        concert.Capacity = 60; concert.MaxPerPerson = 4; concert.Photo = "abesbatza kontzertua.jpg"; concert.Link = "https://itsasoa.eus/kontzertuak";
        concert.Latitude = "43.3259"; concert.Longitude = "-1.9801";

        var pottery = Add(A, "", 2, 17, 19, 5, "Taller de cerámica", "Zeramika tailerra",
            "Aprende a modelar tu primera taza de barro con la ceramista Edurne Arana. Material incluido.",
            "Ikasi zure lehen buztinezko katilua moldatzen Edurne Arana zeramikagilearekin. Materiala barne.");
        pottery.Place = "Casa de cultura / Kultur etxea"; pottery.Price = 15m; pottery.Registration = true;
        pottery.Capacity = 10; pottery.MaxPerPerson = 2; pottery.Email = Organiser; pottery.Photo = "zeramika.png";
        // The five sign-ups hold 2 + 2 + 2 + 2 + 1 = 9 of the 10 places. A newcomer can take one
        // place but not two, while the holder of a single place can still go up to two.
        data.SignUps.Add(new EventSignUp { Event = pottery.Code, User = "a1b2c3d4-0003-4000-8000-000000000003", Name = "Miren Agirre", Places = 2 });
        data.SignUps.Add(new EventSignUp { Event = pottery.Code, User = "a1b2c3d4-0004-4000-8000-000000000004", Name = "Maite Urrutia", Places = 2 });
        data.SignUps.Add(new EventSignUp { Event = pottery.Code, User = "a1b2c3d4-0005-4000-8000-000000000005", Name = "Iker Lasa", Places = 2 });
        data.SignUps.Add(new EventSignUp { Event = pottery.Code, User = Seed.Rowing, Name = "Club de remo", Places = 2 });
        data.SignUps.Add(new EventSignUp { Event = pottery.Code, User = "a1b2c3d4-0007-4000-8000-000000000007", Name = "Nerea Gil", Places = 1 });

        var fiestas = Add(A, "", 3, 11, 23, 3, "Fiestas del barrio de la Marina", "Itsasaurre auzoko jaiak",
            "Tres días de música, deporte rural y comidas populares. Programa completo en el ayuntamiento.",
            "Hiru egun musika, herri kirol eta herri bazkariekin. Egitarau osoa udaletxean.", lastDay: 5);
        fiestas.Place = "Itsasaurre"; fiestas.Latitude = "43.3231"; fiestas.Longitude = "-1.9866"; fiestas.Photo = "jaiak.png";

        var regatta = Add(A, Seed.Rowing, 4, 11, 13, 2, "Regata de traineras", "Trainerun estropada",
            "La trainera del club compite en casa. Mejor sitio para verla: el muelle.",
            "Klubeko trainerua etxean lehiatuko da. Ikusteko lekurik onena: kaia.");
        regatta.Place = "Muelle / Kaia"; regatta.Latitude = "43.3270"; regatta.Longitude = "-1.9790";
        regatta.Phone = "943-000-111"; regatta.Email = "arraun@arkenza.eus"; regatta.Link = "www.arkenzaarraun.eus/estropadak";

        // A busy day: more events than the grid has dots.
        var busy = new[]
        {
            ("", 10, 1, "Cuentacuentos en la biblioteca", "Ipuin kontalaria liburutegian"),
            ("", 12, 4, "Plantación de árboles en el parque", "Zuhaitz landaketa parkean"),
            ("", 18, 5, "Charla: ahorrar energía en casa", "Hitzaldia: etxean energia aurreztu"),
            (Seed.Rowing, 9, 2, "Jornada de puertas abiertas del club", "Klubeko ate irekiak"),
            (Seed.Choir, 19, 1, "Ensayo abierto del coro", "Abesbatzaren entsegu irekia"),
        };
        // Every tuple becomes a two-hour event on day 6, so 18 gives 18:00 to 20:00. The hours
        // overlap on purpose of the data alone: 9 to 11 and 10 to 12 share an hour.
        foreach (var (agent, hour, category, es, eu) in busy)
            Add(A, agent, 6, hour, hour + 2, category, es, eu, es + ". Entrada libre.", eu + ". Sarrera librea.").Place = "Arkenza";

        var walk = Add(A, "", 9, 10, 13, 4, "Paseo guiado por la ría", "Itsadarretik ibilaldi gidatua",
            "Recorrido de 6 km con una bióloga para conocer las aves de la ría. Gratis, apúntate.",
            "6 km-ko ibilbidea biologo batekin itsadarreko hegaztiak ezagutzeko. Doan, eman izena.");
        // Capacity and MaxPerPerson keep their 0, so sign-up is open here without a limit on
        // places.
        walk.Registration = true; walk.Place = "Puente viejo / Zubi zaharra"; walk.Latitude = "43.3205"; walk.Longitude = "-1.9740";

        var postponed = Add(A, "", 8, 19, 20, 5, "Charla sobre el plan de movilidad (aplazada)", "Mugikortasun planari buruzko hitzaldia (atzeratua)",
            "La charla se aplaza; pronto daremos la nueva fecha.", "Hitzaldia atzeratu egin da; laster emango dugu data berria.");
        // An inactive event is left out of the counts, takes no sign-ups and is listed just for
        // those Sees lets through, here the town's staff.
        postponed.Active = false;

        Add(A, "", 20, 18, 20, 1, "Cine de verano: ComIllaLa vida es sueñoComIlla", "Udako zinema: ComIllaBizitza amets daComIlla",
            "Proyección al aire libre en el frontón.", "Proiekzioa aire zabalean frontoian.").Place = "Frontón / Pilotalekua";
        // Day 35 lies in a later month than today whatever the date, since no month is longer than
        // 31 days.
        Add(A, Seed.Choir, 35, 20, 22, 1, "Concierto de Navidad", "Gabonetako kontzertua", "Villancicos de aquí y de allá.", "Hemengo eta hango Gabon kantak.");
        // Past events stay in the data and are returned when a list asks for a range that reaches
        // back to them.
        Add(A, "", -5, 10, 12, 4, "Limpieza de la playa", "Hondartzaren garbiketa", "Gracias a las 40 personas que vinieron.", "Eskerrik asko etorri zineten 40 lagunei.");
        Add(A, Seed.Rowing, -12, 9, 12, 2, "Travesía a nado", "Igeriketa zeharkaldia", "Travesía popular de 2 km.", "2 km-ko herri zeharkaldia.");

        // The second town's events share the list and the code counter with the first, so a code
        // is unique across both and Site alone tells them apart.
        var hike = Add(B, Seed.Hikers, 1, 8, 16, 4, "Subida al monte Beriain", "Beriain mendira igoera",
            "Salida desde la plaza a las 8:00. Lleva agua y comida.", "Irteera plazatik 8:00etan. Eraman ura eta janaria.");
        hike.Registration = true; hike.Capacity = 25; hike.MaxPerPerson = 3; hike.Latitude = "42.8470"; hike.Longitude = "-1.6330";
        Add(B, "", 0, 18, 20, 1, "Teatro en la plaza", "Antzerkia plazan", "Compañía local, todos los públicos.", "Tokiko konpainia, publiko guztientzat.").Place = "Plaza";
        // The rowing club has events in both towns, so its count has to be taken per site as well
        // as per organisation.
        Add(B, Seed.Rowing, 0, 10, 12, 2, "Remo en el pantano", "Arraunean urtegian", "Prueba de remo para principiantes.", "Hasiberrientzako arraun saioa.");
        Add(B, "", 4, 11, 14, 3, "Día del pueblo", "Herriko eguna", "Comida popular y baile.", "Herri bazkaria eta dantza.", lastDay: 5);
        return data;
    }
}
