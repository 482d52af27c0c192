/*
 * Defines the stored form of the places and fills it with the demo's data. MapsSeed.Create appends
 * sites, lodgings, bars, associations and routes to one list and returns it in a PlacesSection.
 * Codes come from one running counter, so inserting a place shifts the code of each one after it.
 * The lodgings and bars are computed from the loop index with remainders, which mixes present and
 * absent photos, links and positions in the same way on each run.
 */
namespace Arkenza.DemoTown.Maps;

/// <summary>One place as the town keeps it, in both languages.</summary>
public sealed class Place
{
    /// <summary>
    /// Unique within the seed, which numbers its places from 101 to 169.
    /// </summary>
    public int Code;
    /// <summary>
    /// The seed uses 1 for sites of interest, 2 for lodging, 3 for bars, 5 for associations and 6
    /// for routes; no seeded place has type 4.
    /// </summary>
    public int Type;
    public string NameEs = "", NameEu = "";
    /// <summary>
    /// Many texts hold the literal letters "rnrn" between sentences, and nothing here turns them
    /// into line breaks.
    /// </summary>
    public string TextEs = "", TextEu = "";
    /// <summary>
    /// For a route these hold its length and duration instead of a street.
    /// </summary>
    public string AddressEs = "", AddressEu = "";
    /// <summary>
    /// File name below MapsFeature.PhotoFolder; "" means the place has no photo.
    /// </summary>
    public string Photo = "";
    /// <summary>
    /// Stored as written, with or without a scheme, so a reader must cope with both forms and with
    /// "".
    /// </summary>
    public string Link = "";
    /// <summary>Decimal degrees with a point; "" or "0" when the place has no position.</summary>
    public string Lat = "", Lon = "";
    /// <summary>
    /// File name of the route's track. "No track" may be "" or a single blank, so test it trimmed.
    /// </summary>
    public string Track = "";
}

public sealed class PlacesSection
{
    /// <summary>
    /// These start equal to the MapsSeed constants but are separate literals. The coordinates call
    /// answers from these, while the tiles and the seeded positions use the constants, so change
    /// both together or the map centre and the drawn town drift apart.
    /// </summary>
    public double TownLat = 43.2903;
    public double TownLon = -2.2597;
    /// <summary>
    /// CargarSitios keeps this order in its answer.
    /// </summary>
    public List<Place> Places = [];
}

/// <summary>The places of the demo: forty lodgings, sixteen bars, no shops, a handful of each other type, and the routes.</summary>
public static class MapsSeed
{
    /// <summary>
    /// The origin of the drawn tiles and the centre around which lodgings and bars are spread.
    /// </summary>
    public const double TownLat = 43.2903;
    public const double TownLon = -2.2597;

    private static readonly string[] Streets = ["Kale Nagusia", "Errota kalea", "Itsasadarra", "Plaza Berria", "Zubi kalea", "Portu kalea", "Arrantzale kalea", "Lorategi kalea"];

    private static readonly (string Es, string Eu)[] LodgingKinds =
    [
        ("Hotel", "Hotela"), ("Pensión", "Pentsioa"), ("Casa rural", "Landetxea"), ("Albergue", "Aterpetxea"), ("Apartamentos", "Apartamentuak"),
    ];

    /// <summary>
    /// Twenty names against five kinds means that entries i and i + 20 get the same kind and name.
    /// The " II" suffix tells them apart: 3 is "Albergue Mendiola" and 23 is "Albergue Mendiola
    /// II".
    /// </summary>
    private static readonly string[] LodgingNames =
    [
        "Itsaso", "Arrano", "Lorea", "Mendiola", "Goikoa", "Txoko", "Ibaia", "Urkiola", "Zelai", "Harizti",
        "Basoa", "Errekalde", "Aitzgorri", "Olatu", "Kresala", "Lanbroa", "Ekaitz", "Izarra", "Ilargi", "Elurra",
    ];

    public static PlacesSection Create()
    {
        var places = new List<Place>();
        // Incremented before each use, so the first place gets 101.
        var code = 100;

        // Sites of interest: with, without position; one photo that the file host does not have.
        places.Add(Site(++code, 1, "Iglesia de San Pedro", "San Pedro eliza", "Iglesia gótica del siglo XVI con retablo barroco.rnrnVisitas guiadas los sábados; más información en www.arkenza.eus/ondarea", "XVI. mendeko eliza gotikoa, erretaula barrokoarekin.rnrnGidatutako bisitak larunbatetan; informazio gehiago: www.arkenza.eus/ondarea", "Plaza Berria 1", "elizaa.jpg", "www.arkenza.eus/ondarea", 43.29062, -2.25921));
        places.Add(Site(++code, 1, "Puente medieval", "Erdi Aroko zubia", "Puente de piedra de cinco ojos sobre la ría.rnrnEl paseo del río empieza aquí.", "Itsasadarraren gaineko bost begiko harrizko zubia.rnrnIbai ondoko ibilbidea hemen hasten da.", "Zubi kalea", "zubia.jpg", "", 43.28941, -2.26177));
        // This photo name must stay equal to MapsFeature.MissingPhoto; otherwise the picture would
        // be registered and the case of a missing file would be lost.
        places.Add(Site(++code, 1, "Molino de Errota", "Errotako errota", "Molino harinero restaurado; se puede ver moler el último domingo de cada mes.", "Irin-errota berritua; hilabeteko azken igandean ehotzen ikus daiteke.", "Errota kalea 12", "errota-zaharra.gif", "https://errota.arkenza.eus", 43.29210, -2.25380));
        // The "" arguments select the overload that takes text coordinates, which leaves the
        // position empty.
        places.Add(Site(++code, 1, "Archivo municipal", "Udal artxiboa", "Documentos de la villa desde 1510. Consultas con cita previa.", "Herriko agiriak 1510etik. Kontsultak aurretiko hitzorduarekin.", "Kale Nagusia 3", "", "", "", ""));
        places.Add(Site(++code, 1, "Faro de Arkenza", "Arkenzako itsasargia", "Faro de 1862 sobre el acantilado, con vistas a toda la costa.", "1862ko itsasargia labarraren gainean, kosta osoaren ikuspegiarekin.", "Itsasargiko bidea", "itsasargia.png", "arkenza.eus/itsasargia", 43.30120, -2.24410));

        // Lodging: forty places, a mix of photos, positions and links.
        for (var i = 0; i < 40; i++)
        {
            var (kindEs, kindEu) = LodgingKinds[i % LodgingKinds.Length];
            var name = LodgingNames[i % LodgingNames.Length] + (i >= LodgingNames.Length ? " II" : "");
            var street = Streets[i % Streets.Length];
            // False for 4, 13, 22 and 31. Their latitude is then "" for the even ones and "0" for
            // the odd ones, with "" as longitude, so both spellings of "no position" occur.
            var hasPosition = i % 9 != 4;
            // The first match wins: 24 is a multiple of 3 but has no photo because 24 % 7 is 3.
            // What remains is .jpg when even and "-zutik", drawn upright, when odd, such as 5.
            var photo = i % 7 == 3 ? "" : i % 3 == 0 ? $"ostatua{i}.png" : i % 2 == 0 ? $"ostatua{i}.jpg" : $"ostatua{i}-zutik.jpg";
            // The remainder runs from 0 to 18, so the offset stays within 9 steps, or 0.0081
            // degrees, either way. For i = 1, 37 % 19 = 18 gives +9 steps and latitude 43.29840.
            var lat = TownLat + 0.0009 * ((i * 37 % 19) - 9);
            var lon = TownLon + 0.0012 * ((i * 53 % 23) - 11);
            places.Add(new Place
            {
                Code = ++code,
                Type = 2,
                NameEs = $"{kindEs} {name}",
                NameEu = $"{name} {kindEu}",
                TextEs = $"{kindEs} familiar con {2 + i % 12} habitaciones, desayuno casero y aparcamiento.rnrnA {(i % 5) + 2} minutos andando del puerto. Reservas: reservas{i}@arkenza.eus",
                TextEu = $"{kindEu.ToLowerInvariant()} familiarra, {2 + i % 12} logelarekin, etxeko gosariarekin eta aparkalekuarekin.rnrnPortutik oinez {(i % 5) + 2} minutura. Erreserbak: reservas{i}@arkenza.eus",
                AddressEs = $"{street} {i + 2}",
                AddressEu = $"{street} {i + 2}",
                Photo = photo,
                Link = i % 4 == 1 ? "" : i % 4 == 2 ? $"www.{Host(name)}.eus" : $"https://{Host(name)}{i}.eus",
                Lat = hasPosition ? Number(lat) : i % 2 == 0 ? "" : "0",
                Lon = hasPosition ? Number(lon) : "",
            });
        }

        // Bars and restaurants: exactly one page.
        string[] bars = ["Txokoa", "Kai Alde", "Errota", "Plaza", "Arrantzale", "Goxoa", "Ostarte", "Zubiondo", "Itsasbehera", "Sagardoteka Lizarra", "Pintxo Berri", "Kafe Antzokia", "Udaberri", "Gure Etxea", "Marea", "Haizea"];
        for (var i = 0; i < bars.Length; i++)
        {
            // Each bar has a position, within 0.003 degrees of latitude and 0.0048 of longitude
            // from the centre. Bars 2, 7 and 12 have no photo, and only every third bar, from the
            // first, has a link.
            places.Add(new Place
            {
                Code = ++code,
                Type = 3,
                NameEs = bars[i],
                NameEu = bars[i],
                TextEs = i % 2 == 0 ? "Pintxos de temporada, vermut los domingos y menú del día de lunes a viernes." : "Cocina tradicional con pescado del puerto.rnrnTerraza junto a la ría en verano.",
                TextEu = i % 2 == 0 ? "Sasoiko pintxoak, igandeetan bermuta eta eguneko menua astelehenetik ostiralera." : "Sukaldaritza tradizionala, portuko arrainarekin.rnrnUdan terraza itsasadarraren ondoan.",
                AddressEs = $"{Streets[(i + 3) % Streets.Length]} {i * 3 + 1}",
                AddressEu = $"{Streets[(i + 3) % Streets.Length]} {i * 3 + 1}",
                Photo = i % 5 == 2 ? "" : $"taberna{i}.jpg",
                Link = i % 3 == 0 ? $"www.{bars[i].ToLowerInvariant().Replace(' ', '-')}.eus" : "",
                Lat = Number(TownLat + 0.0006 * ((i * 7 % 11) - 5)),
                Lon = Number(TownLon + 0.0008 * ((i * 5 % 13) - 6)),
            });
        }

        // Associations.
        places.Add(Site(++code, 5, "Club de remo", "Arraun taldea", "Entrenamientos de traineras y escuela de remo para jóvenes.", "Trainerilen entrenamenduak eta gazteentzako arraun eskola.", "Portu kalea 2", "arraun.jpg", "www.arraun-arkenza.eus", 43.28990, -2.26400));
        places.Add(Site(++code, 5, "Coro Itsasoa", "Itsasoa abesbatza", "Ensayos los martes y jueves en la casa de cultura. ¡Se buscan tenores!", "Entseguak astearte eta ostegunetan kultur etxean. Tenoreak behar dira!", "Kultur etxea", "", "", "", ""));
        places.Add(Site(++code, 5, "Asociación de comerciantes", "Merkatari elkartea", "Comercio local de la villa: campañas, ferias y bonos.", "Herriko tokiko merkataritza: kanpainak, azokak eta bonuak.", "Kale Nagusia 20", "merkatari.png", "https://merkatariak.arkenza.eus", 43.29105, -2.25790));

        // Routes: a two-segment track, an escaped track, a broken track, a device track of the older format, none.
        places.Add(Route(++code, "Paseo de la ría", "Itsasadarreko ibilbidea", "Paseo llano de 4 km junto a la ría, en dos tramos.rnrnSalida: puente medieval.", "4 km-ko ibilbide laua itsasadarraren ondoan, bi zatitan.rnrnIrteera: Erdi Aroko zubia.", "4 km · 1 h", "ibaia.jpg", "www.arkenza.eus/ibilbideak", "ria-ibilbidea.xml"));
        places.Add(Route(++code, "Subida al faro", "Itsasargira igoera", "Sube por el camino de la costa hasta el faro. Desnivel: 120 m.", "Kostaldeko bidetik itsasargiraino. Desnibela: 120 m.", "3 km · 50 min", "itsasargia.png", "", "itsasargia-bidea.xml"));
        places.Add(Route(++code, "Vuelta a los molinos", "Erroten itzulia", "Ruta circular por los molinos del valle.", "Haraneko errotetatik zehar ibilbide zirkularra.", "7 km · 2 h", "", "", "errotak-hautsita.xml"));
        // Unlike the other texts, the Spanish one holds a real line break, so readers meet both
        // kinds.
        places.Add(Route(++code, "Bosque de Harizti", "Hariztiko basoa", "Paseo entre robles centenarios,\r\ngrabado con un navegador de montaña.", "Haritz mendetarren arteko ibilbidea, mendiko nabigatzaile batekin grabatua.", "5 km · 1 h 30", "basoa.jpg", "https://harizti.eus", "harizti-gps.xml"));
        // The track is a blank, not "", which is why MapsFeature trims before it tests.
        places.Add(Route(++code, "Casco histórico", "Alde zaharra", "Recorrido a pie por las calles del casco viejo, sin track.", "Alde zaharreko kaleetatik oinezko ibilbidea, trackik gabe.", "1,5 km · 30 min", "elizaa.jpg", "", " "));

        return new PlacesSection { Places = places };
    }

    /// <summary>
    /// Takes numeric coordinates and formats them with Number; null becomes "". The one address
    /// serves both languages.
    /// </summary>
    private static Place Site(int code, int type, string es, string eu, string textEs, string textEu, string address, string photo, string link, double? lat, double? lon) =>
        new()
        {
            Code = code,
            Type = type,
            NameEs = es,
            NameEu = eu,
            TextEs = textEs,
            TextEu = textEu,
            AddressEs = address,
            AddressEu = address,
            Photo = photo,
            Link = link,
            Lat = lat is { } a ? Number(a) : "",
            Lon = lon is { } o ? Number(o) : "",
        };

    /// <summary>
    /// Stores the coordinates as given, unformatted. A call passing a bare null for both would not
    /// compile, since it fits this overload and the numeric one equally well.
    /// </summary>
    private static Place Site(int code, int type, string es, string eu, string textEs, string textEu, string address, string photo, string link, string lat, string lon) =>
        new() { Code = code, Type = type, NameEs = es, NameEu = eu, TextEs = textEs, TextEu = textEu, AddressEs = address, AddressEu = address, Photo = photo, Link = link, Lat = lat, Lon = lon };

    /// <summary>
    /// Sets type 6, puts the summary in both address fields and leaves Lat and Lon at "", since a
    /// route has no single point.
    /// </summary>
    private static Place Route(int code, string es, string eu, string textEs, string textEu, string summary, string photo, string link, string track) =>
        new() { Code = code, Type = 6, NameEs = es, NameEu = eu, TextEs = textEs, TextEu = textEu, AddressEs = summary, AddressEu = summary, Photo = photo, Link = link, Track = track };

    /// <summary>A web host made of a name: lower case, without blanks.</summary>
    private static string Host(string name) => name.ToLowerInvariant().Replace(" ", "-", StringComparison.Ordinal);

    /// <summary>
    /// The invariant culture keeps the decimal point where the machine's culture would write a
    /// comma. Five decimals are always written: -2.2597 becomes "-2.25970".
    /// </summary>
    private static string Number(double value) => value.ToString("0.00000", System.Globalization.CultureInfo.InvariantCulture);
}
