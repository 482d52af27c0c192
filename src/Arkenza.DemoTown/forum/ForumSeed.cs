/*
 * Builds the starting ForumData of two towns, one method per town, with post times counted back
 * from an epoch passed in. Both methods drive the private Builder, which appends to a single
 * ForumData and hands it back through Data. Call order matters: a topic must be added before votes
 * are cast on it, and a reply before another reply can name its code. Post codes come from
 * NextPost in the order of the calls. Category, tag and topic codes are written by hand and must
 * stay unique within a town, whatever the source, because ForumTown looks them up by code alone.
 */
namespace Arkenza.DemoTown.Forum;

/// <summary>
/// What each town's forum starts with. Residents write in their own language, so topics and posts are in one
/// language; categories and tags are bilingual. The app cannot create topics, so they come from here.
/// </summary>
public static class ForumSeed
{
    /// <summary>
    /// These ids are stored as a post's AuthorId and as the User of a vote. ForumTown compares User
    /// with the caller's Id, so a seeded vote shows as someone's own just when the two strings are
    /// equal.
    /// </summary>
    public const string Ane = "a1b2c3d4-0001-4000-8000-000000000001";
    public const string Jon = "a1b2c3d4-0002-4000-8000-000000000002";
    public const string Miren = "a1b2c3d4-0003-4000-8000-000000000003";
    public const string Maite = "a1b2c3d4-0004-4000-8000-000000000004";
    public const string Iker = "a1b2c3d4-0005-4000-8000-000000000005";

    /// <summary>The closed topic: voting is over for everybody.</summary>
    public const int ClosedTopic = 103;

    /// <summary>
    /// The sources share the same lists and are kept apart by number: the town hall has categories
    /// from 1 and topics from 101, Seed.Choir from 11 and 201, Seed.Traders from 21 and 301.
    /// </summary>
    public static ForumData Arkenza(DateTimeOffset epoch)
    {
        var f = new Builder(epoch);
        f.Category(1, "", "Movilidad", "Mugikortasuna", "#1F5FA8");
        f.Category(2, "", "Cultura y fiestas", "Kultura eta jaiak", "#6B4AA0");
        f.Category(3, "", "Medio ambiente", "Ingurumena", "#0B6B53");
        f.Category(4, "", "Obras y urbanismo", "Obrak eta hirigintza", "#B4531A");
        f.Tag(1, "", "Bicicleta/Bizikleta");
        f.Tag(2, "", "Niños/Haurrak");
        f.Tag(3, "", "Parque/Parkea");
        f.Tag(4, "", "Fiestas/Jaiak");
        // No topic carries this tag, so CargarTags lists it with the count "0".
        f.Tag(5, "", "Reciclaje");

        // First post of a fresh ForumData, so the opening post gets code 1000 and the three
        // replies below get 1001 to 1003. With hours: 30 it is dated 30 hours before the epoch.
        f.Topic(101, "", 1, "¿Carril bici hasta el polideportivo?", [1, 2, 3], hours: 30, readers: 41,
            Jon, "Jon Zubiri", "jon.png",
            "Cada mañana vamos en bici con los críos al polideportivo y el último tramo, el de la rotonda, da miedo.rnrn" +
            "El ayuntamiento presentó un plan \"Arkenza pedaleando\": https://arkenza.eus/mugikortasuna. ¿Alguien sabe si incluye ese tramo?");
        // The returned code, 1001, is kept because the next reply answers this one.
        var ane = f.Reply(101, Ane, "Ane Etxeberria", "ane.png", "Bai, planean agertzen da, baina 2027rako.rnrnBitartean, goizeko 8:00etan udaltzain bat jartzea eskatu dugu.", hours: 26);
        f.Reply(101, Maite, "Maite Urrutia", "maite.png", "Lo confirmo desde el área de movilidad: el tramo de la rotonda va en la primera fase.", hours: 20, replyTo: ane);
        // At 8 hours before the epoch this is the newest seeded post of category 1, so
        // CargarCategorias1 starts with an empty usuario there.
        f.Reply(101, "", "", "", "Yo también lo uso a diario 🚲 y estoy de acuerdo.", hours: 8);
        // Comes on top of the votes on the next line, so the topic starts with 13 up and 2 down.
        f.Vote(101, Ane, up: true);
        f.Votes(101, ups: 12, downs: 2);

        f.Topic(102, "", 2, "Jaietako egitaraua: zer gehitu?", [4], hours: 75, readers: 63,
            Miren, "Miren Agirre", "miren.png",
            "Aurten «txupinazoa» 12:00etan izango da & kontzertuak plazan.rnrnZer gehituko zenukete? 🎉 Haurrentzako jardueren ordutegia < 20:00 izatea eskatzen dut.");
        var iker = f.Reply(102, Iker, "Iker Lasa", "iker.png", "Herri-bazkaria berreskuratuko nuke, lehen bezala.", hours: 70);
        f.Reply(102, Ane, "Ane Etxeberria", "ane.png", "Ados! Eta bazkariaren ondoren, bertso saioa.", hours: 60, replyTo: iker);
        f.Votes(102, ups: 25, downs: 1);

        // Builder.Topic sets Closed by comparing the code with ClosedTopic, so the constant is
        // what closes this topic. Its votes still count in the totals.
        f.Topic(ClosedTopic, "", 3, "Horario de verano del punto limpio", [], hours: 24 * 12, readers: 88,
            "", "", "",
            "Este verano el punto limpio abre de 8:00 a 14:00, de lunes a sábado. El debate queda cerrado: gracias por vuestras propuestas.");
        f.Votes(ClosedTopic, ups: 9, downs: 4);

        f.Topic(104, "", 4, "Farolas del paseo del río", [3], hours: 24 * 4 + 3, readers: 17,
            Iker, "Iker Lasa", "iker.png",
            "Desde la obra del paseo, tres farolas junto al puente viejo no se encienden.rnrnLo he comunicado por la web del ayuntamiento, sin respuesta.");
        // The entities belong to the stored text: ForumTown passes them on undecoded.
        f.Reply(104, Jon, "Jon Zubiri", "jon.png",
            "En el aviso ponía &lt;link=\"https://ejemplo.org\"&gt;pulsa aquí&lt;/link&gt; y no se abría nada. Más info en www.arkenza.eus/obras", hours: 50);
        f.Vote(104, Ane, up: false);
        f.Votes(104, ups: 3, downs: 1);

        f.Category(11, Seed.Choir, "Ensayos", "Entseguak", "#1F5FA8");
        f.Category(12, Seed.Choir, "Conciertos", "Kontzertuak", "#B4531A");
        f.Tag(11, Seed.Choir, "Voces/Ahotsak");
        f.Tag(12, Seed.Choir, "Partituras/Partiturak");
        f.Topic(201, Seed.Choir, 11, "Entsegu gehigarria larunbatean?", [11, 12], hours: 14, readers: 9,
            Miren, "Miren Agirre", "miren.png", "Gabonetako kontzerturako bi abesti falta zaizkigu.rnrnLarunbatean 11:00etan elkartuko gara?");
        f.Reply(201, Ane, "Ane Etxeberria", "ane.png", "Ni bai! Partiturak ekarriko ditut.", hours: 10);
        f.Votes(201, ups: 5, downs: 0);
        f.Topic(202, Seed.Choir, 12, "Repertorio del concierto de Navidad", [11], hours: 24 * 6, readers: 22,
            Maite, "Maite Urrutia", "maite.png", "Propongo abrir con «Olentzero» y cerrar con el Aleluya.");
        f.Votes(202, ups: 7, downs: 2);

        f.Category(21, Seed.Traders, "Comercio local", "Tokiko merkataritza", "#0B6B53");
        f.Tag(21, Seed.Traders, "Rebajas/Beherapenak");
        f.Topic(301, Seed.Traders, 21, "Feria de otoño: ¿quién se apunta?", [21], hours: 24 * 3, readers: 14,
            Iker, "Iker Lasa", "iker.png", "Montaremos puestos en la plaza el último sábado del mes. Apuntaos antes del viernes.");
        f.Votes(301, ups: 4, downs: 0);
        return f.Data;
    }

    public static ForumData Beriain(DateTimeOffset epoch)
    {
        // A separate ForumData with its own NextPost, so the codes may repeat those of the other
        // town. No topic here has the code ClosedTopic, so none is closed.
        var f = new Builder(epoch);
        f.Category(1, "", "Vida en el pueblo", "Herriko bizitza", "#0B6B53");
        f.Tag(1, "", "Turismo/Turismoa");
        f.Topic(101, "", 1, "Ideas para la oficina de turismo", [1], hours: 40, readers: 12,
            "", "Lucía Pérez", "", "¿Y si abrimos también los domingos por la mañana en verano?");
        f.Votes(101, ups: 3, downs: 0);
        f.Category(11, Seed.Hikers, "Salidas", "Irteerak", "#B4531A");
        f.Topic(201, Seed.Hikers, 11, "Irteera: Beriain mendia", [], hours: 20, readers: 6,
            "", "Koldo Arana", "", "Igandean 8:00etan elizaren aurrean.");
        return f.Data;
    }

    private sealed class Builder(DateTimeOffset epoch)
    {
        public ForumData Data { get; } = new();

        public void Category(int code, string source, string es, string eu, string colour) =>
            Data.Categories.Add(new ForumCategory { Code = code, Source = source, NameEs = es, NameEu = eu, Colour = colour });

        public void Tag(int code, string source, string name) => Data.Tags.Add(new ForumTag { Code = code, Source = source, Name = name });

        /// <summary>
        /// Creates the opening post, then the topic that points to it through FirstPost. That link
        /// is what tells the opening post from a direct reply, since both have ReplyTo 0.
        /// </summary>
        public void Topic(int code, string source, int category, string title, int[] tags, int hours, int readers,
            string authorId, string author, string avatar, string text)
        {
            var first = Post(code, authorId, author, avatar, text, hours, 0);
            Data.Topics.Add(new ForumTopic
            {
                Code = code,
                Source = source,
                Category = category,
                Title = title,
                FirstPost = first,
                Tags = [.. tags],
                Closed = code == ClosedTopic,
                EarlierReaders = readers,
            });
        }

        /// <summary>
        /// Neither code is checked here: topic must be one added with Topic, and replyTo a code
        /// returned by an earlier Reply, or 0 to answer the topic itself.
        /// </summary>
        public int Reply(int topic, string authorId, string author, string avatar, string text, int hours, int replyTo = 0) =>
            Post(topic, authorId, author, avatar, text, hours, replyTo);

        /// <summary>
        /// A topic's votes hang on its opening post, hence the lookup. If the topic has not been
        /// added yet, the lookup gives null and this throws.
        /// </summary>
        public void Vote(int topic, string user, bool up) => Data.Votes.Add(new ForumVote { Post = Data.Topic(topic)!.FirstPost, User = user, Up = up });

        /// <summary>Votes of neighbours who are not demo accounts.</summary>
        public void Votes(int topic, int ups, int downs)
        {
            // The index gives each voter a different name, such as vecino-101-up-0 to
            // vecino-101-up-11, which keeps to one vote per user and post. A second call for the
            // same topic would repeat the names.
            for (var i = 0; i < ups; i++) Data.Votes.Add(new ForumVote { Post = Data.Topic(topic)!.FirstPost, User = $"vecino-{topic}-up-{i}", Up = true });
            for (var i = 0; i < downs; i++) Data.Votes.Add(new ForumVote { Post = Data.Topic(topic)!.FirstPost, User = $"vecino-{topic}-down-{i}", Up = false });
        }

        private int Post(int topic, string authorId, string author, string avatar, string text, int hours, int replyTo)
        {
            // Takes the current number and leaves the next free one, so InsertarPost continues
            // where the seed stops, at 1014 for Arkenza.
            var code = Data.NextPost++;
            Data.Posts.Add(new ForumPost
            {
                Code = code,
                Topic = topic,
                AuthorId = authorId,
                Author = author,
                Avatar = avatar,
                Text = text,
                At = epoch.AddHours(-hours),
                ReplyTo = replyTo,
            });
            return code;
        }
    }
}
