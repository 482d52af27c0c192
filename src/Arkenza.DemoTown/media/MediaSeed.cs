/*
 * Holds the data classes of the photo accounts and video channels, and builds their starting
 * content in code. MediaTown passes Accounts and Channels as factories for its two state sections,
 * then answers requests from the lists they give. Ids are counted up from fixed bases and dates
 * are counted back from the epoch, so an entry's position in its list decides both. The e-mail
 * constants and channel keys are also how MediaTown finds entries again, so they must stay in step
 * with it.
 */
namespace Arkenza.DemoTown.Media;

/// <summary>A photo on the photo-sharing service.</summary>
public sealed class SharedPhoto
{
    /// <summary>
    /// Decimal digits, counted up within an album. Photos are looked up by this alone across all
    /// accounts, so it must not repeat.
    /// </summary>
    public string Id = "";
    /// <summary>
    /// Ten characters, joined to the id in the picture's file name; a change moves the address of
    /// every size.
    /// </summary>
    public string Secret = "";
    public string Title = "";
    /// <summary>Some photos are offered without their medium size.</summary>
    public bool Medium = true;
}

/// <summary>An album (photo set) of an account.</summary>
public sealed class SharedAlbum
{
    public string Id = "";
    public string Title = "";
    public string Description = "";
    public DateTimeOffset Created;
    /// <summary>
    /// Order matters: the first photo is given out as the album's primary one, so a listed album
    /// needs at least one photo.
    /// </summary>
    public List<SharedPhoto> Photos = [];
}

/// <summary>An account of the photo-sharing service, found by its e-mail address.</summary>
public sealed class SharedAccount
{
    /// <summary>
    /// Compared without regard to case when an account is looked up.
    /// </summary>
    public string Email = "";
    /// <summary>
    /// What the lookup by e-mail hands out and the album list then asks for, compared exactly.
    /// </summary>
    public string Nsid = "";
    public string UserName = "";
    public List<SharedAlbum> Albums = [];
}

/// <summary>A video of a channel feed.</summary>
public sealed class ChannelVideo
{
    public string Id = "";
    public string Title = "";
    public string Description = "";
    public DateTimeOffset Published;
    /// <summary>The thumbnail is missing on the host (the app shows no row for it).</summary>
    public bool BrokenThumbnail;
    /// <summary>An odd link, kept as written (a "*" in it, say).</summary>
    public string? Link;
}

/// <summary>A video channel: an Atom feed in the video service's shape, or an RSS 2.0 feed.</summary>
public sealed class Channel
{
    /// <summary>
    /// The last part of the feed's path, as in /channels/udala, compared with case.
    /// </summary>
    public string Key = "";
    public string Title = "";
    /// <summary>
    /// Chooses both the feed's XML form and its content type: Atom when true, RSS when false.
    /// </summary>
    public bool Atom;
    public List<ChannelVideo> Videos = [];
}

/// <summary>What the media part of the town starts with, dated from the town's first start.</summary>
public static class MediaSeed
{
    public const string TownHallPhotos = "argazkiak@arkenza.eus";
    public const string RowingPhotos = "argazkiak@arraunkluba.eus";

    /// <summary>
    /// Positions carry meaning: index 0 becomes the large album and index 1 the one with markup in
    /// its description. Inserting an entry shifts the ids and dates of those after it; appending
    /// leaves them alone.
    /// </summary>
    private static readonly (string Es, string Eu)[] Topics =
    [
        ("Fiestas de San Juan", "San Joan jaiak"), ("Regata de traineras", "Trainerun estropada"), ("Mercado de Navidad", "Gabonetako azoka"),
        ("Carnaval", "Inauteriak"), ("Día del Euskera", "Euskararen eguna"), ("Llegada de Olentzero", "Olentzeroren etorrera"), ("Feria de artesanía", "Artisau azoka"),
        ("Nueva biblioteca", "Liburutegi berria"), ("Paseo del puerto", "Portuko pasealekua"), ("Concierto de la banda", "Musika bandaren kontzertua"),
        ("Bertsolaris en la plaza", "Bertsolariak plazan"), ("Semana de la ciencia", "Zientzia astea"), ("Limpieza de la playa", "Hondartzaren garbiketa"),
        ("Marcha de montaña", "Mendi ibilaldia"), ("Santa Águeda", "Santa Ageda"), ("Campeonato de pelota", "Pilota txapelketa"),
        ("Huerta escolar", "Eskolako baratzea"), ("Día del árbol", "Zuhaitzaren eguna"), ("Teatro en la calle", "Kaleko antzerkia"),
        ("Cine de verano", "Udako zinema"), ("Jornada de puertas abiertas", "Ate irekien jardunaldia"), ("Fiesta del txakoli", "Txakolinaren festa"),
        ("Inauguración del frontón", "Frontoiaren inaugurazioa"),
    ];

    public static List<SharedAccount> Accounts(DateTimeOffset epoch)
    {
        var townHall = new SharedAccount { Email = TownHallPhotos, Nsid = "152043871@N03", UserName = "Arkenzako Udala" };
        for (var i = 0; i < Topics.Length; i++)
        {
            var (es, eu) = Topics[i];
            // The first album is the large one; the others hold a handful of photos each.
            var count = i == 0 ? 26 : 3 + i % 5;
            // Photo ids start 40 apart, more than the largest album's 26, so ranges don't overlap:
            // album 0 has 53880000 to 53880025 and album 1 starts at 53880040. The second
            // description holds a link and bare ampersands. The last argument takes the medium
            // size from photo 4 of the first album; -1 takes it from none.
            townHall.Albums.Add(Album("72177720" + (301000 + i), eu + " · " + es,
                i == 1 ? "Argazkiak: <a href=\"https://arkenza.eus/estropada\">estropada</a> & giroa · Fotos de la regata & ambiente" : eu + ". " + es + ".",
                epoch.AddDays(-7 * (i + 1)), count, "53" + (880000 + i * 40), i == 0 ? 4 : -1));
        }
        var rowing = new SharedAccount { Email = RowingPhotos, Nsid = "198765432@N07", UserName = "Arraun taldea" };
        (string Es, string Eu)[] rowingTopics = [("Entrenamiento de invierno", "Neguko entrenamendua"), ("Bandera de la Concha", "Kontxako bandera"), ("Botadura de la trainera", "Trainerua uretaratzea"), ("Comida del club", "Taldearen bazkaria")];
        // Album i has 5 + i photos, at most 8, so steps of 20 keep the ids apart; the leading 54
        // keeps them clear of the town hall's 53.
        for (var i = 0; i < rowingTopics.Length; i++)
            rowing.Albums.Add(Album("72177720" + (402000 + i), rowingTopics[i].Eu + " · " + rowingTopics[i].Es, "", epoch.AddDays(-10 * (i + 1)), 5 + i, "54" + (120000 + i * 20), -1));
        return [townHall, rowing];
    }

    /// <summary>
    /// The firstPhoto text must be all digits, since it is parsed and counted up. withoutMedium is
    /// an index within the album: 4 in the first album marks photo 53880004, titled IMG_2404.
    /// </summary>
    private static SharedAlbum Album(string id, string title, string description, DateTimeOffset created, int photos, string firstPhoto, int withoutMedium)
    {
        var album = new SharedAlbum { Id = id, Title = title, Description = description, Created = created };
        var number = long.Parse(firstPhoto, System.Globalization.CultureInfo.InvariantCulture);
        // Titles restart at IMG_2400 in each album. The secret is seeded with album id and index
        // together, so equal positions in different albums get different seed texts.
        for (var p = 0; p < photos; p++)
            album.Photos.Add(new SharedPhoto
            {
                Id = (number + p).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Secret = Convert.ToHexStringLower(BitConverter.GetBytes(Pictures.Seed(id + p)))[..8] + "a1",
                Title = $"IMG_{2400 + p}",
                Medium = p != withoutMedium,
            });
        return album;
    }

    /// <summary>
    /// Videos stand newest first in each channel, and the feeds keep that order.
    /// </summary>
    public static List<Channel> Channels(DateTimeOffset epoch) =>
    [
        new Channel
        {
            // The keys udala, arraun and abesbatza are repeated in MediaTown's account list and
            // counts, where a missing key makes First throw.
            Key = "udala", Title = "Arkenzako Udala", Atom = true,
            Videos =
            [
                Video("Xq3-r8PaLk0", "Udalbatzaren osoko bilkura · Pleno municipal de diciembre", epoch.AddDays(-2)),
                Video("bT7kQ2mW9sE", "Olentzero iristen da · Llega Olentzero", epoch.AddDays(-5)),
                Video("M4nZ-0yHq1c", "Portuko pasealeku berria · El nuevo paseo del puerto", epoch.AddDays(-12)),
                Video("p9Lx2VtR6aY", "Euskararen eguna eskolan · El día del euskera en la escuela", epoch.AddDays(-20)),
                Video("aa1Bb2Cc3Dd", "Zaborren bilketa berria · La nueva recogida de residuos", epoch.AddDays(-31), brokenThumbnail: true),
                Video("K2s-Tq8uV0w", "Udazkeneko kultur egitaraua · Programa cultural de otoño", epoch.AddDays(-45)),
            ],
        },
        new Channel
        {
            Key = "arraun", Title = "Arraun taldea", Atom = false,
            Videos =
            [
                Video("R0w1nG-2026", "Estropada Donostian · Regata en Donostia", epoch.AddDays(-3)),
                Video("tR4in-3ra9x", "Trainerua uretara · Botadura de la trainera", epoch.AddDays(-40)),
                Video("eNtR3n4m1nT", "Neguko entrenamendua · Entrenamiento de invierno", epoch.AddDays(-60)),
            ],
        },
        new Channel
        {
            Key = "abesbatza", Title = "Itsasoa abesbatza", Atom = false,
            Videos =
            [
                Video("Ch0ir-Xmas1", "Gabon kontzertua · Concierto de Navidad", epoch.AddDays(-6)),
                Video("ch0irSpring", "Udaberriko kontzertua · Concierto de primavera", epoch.AddDays(-90), link: "/watch?v=ch0ir*Spring"),
            ],
        },
    ];

    /// <summary>
    /// The description is the title's part before " · " plus a full stop: "Olentzero iristen da ·
    /// Llega Olentzero" gives "Olentzero iristen da." A title without the separator is used whole.
    /// </summary>
    private static ChannelVideo Video(string id, string title, DateTimeOffset at, bool brokenThumbnail = false, string? link = null) => new()
    {
        Id = id,
        Title = title,
        Description = title.Split(" · ")[0] + ".",
        Published = at,
        BrokenThumbnail = brokenThumbnail,
        Link = link,
    };
}
