/*
 * Serves the forum of each site from a ForumData kept in the town's state and created from
 * ForumSeed. Register first prepares the avatars and topic counts of each site, then maps the
 * endpoints. Their handlers are lambdas run by Read or Write, which refuse callers without an
 * account, run the lambda inside State.Locked and wrap the result; Write also saves the town.
 * Topic lists share TopicRows, and vote totals are counted afresh from the stored votes on each
 * request. Write handlers answer short codes as text, whose meaning differs from one endpoint to
 * another.
 */
using System.Globalization;

namespace Arkenza.DemoTown.Forum;

/// <summary>
/// The forum endpoints: topic lists (one element per topic and tag), categories, tags, search, the topic with
/// its replies, read marks, replies and votes. Nearly every value travels as JSON text, as the backend writes it.
/// </summary>
public sealed class ForumTown : ITownFeature
{
    /// <summary>Below the file host's "idcontent/".</summary>
    public const string AvatarFolder = "1/avatar/";

    /// <summary>
    /// Data creates a site's forum on first use, so the loop also makes sure it exists before the
    /// counts are filled.
    /// </summary>
    public void Register(Town town)
    {
        foreach (var site in town.Sites)
        {
            var data = Data(town, site);
            // ToList runs the query while still inside Locked; a lazy query would read the posts
            // after the lock is released. Authors without an avatar are left out.
            foreach (var avatar in town.State.Locked(() => data.Posts.Select(p => p.Avatar).Where(a => a.Length > 0).Distinct().ToList()))
                town.Files.RegisterAvatar(site, AvatarFolder + avatar, NameOf(data, avatar));
            // Accounts that have not posted need a picture too, because InsertarPost gives a new
            // post the name from AvatarOf.
            foreach (var person in town.People.Accounts.Where(p => !p.Guest))
                town.Files.RegisterAvatar(site, AvatarFolder + AvatarOf(person), person.Name);
            FillCounts(town, site);
        }

        town.Map("cargarTemasForo", call => Read(town, call, (data, who) =>
            Envelope.List(TopicRows(data, who, t => t.Source == Source(call), call["idioma"]))));

        // The category is compared as text, so "1" matches category 1 but "01" matches nothing and
        // gives an empty list.
        town.Map("cargarTemasForoByCategoria", call => Read(town, call, (data, who) =>
            Envelope.List(TopicRows(data, who, t => t.Source == Source(call) && t.Category.ToString(CultureInfo.InvariantCulture) == call["categoria"], call["idioma"]))));

        // Looks up by code alone, without the source. An idioma of "1" picks the Spanish name,
        // anything else the Basque one.
        town.Map("Cargar_soloCategorias", call => Read(town, call, (data, _) =>
            Envelope.List(data.Categories.Where(c => c.Code.ToString(CultureInfo.InvariantCulture) == call["codigo"])
                .Select(c => new { codigo = Text(c.Code), nombre = call["idioma"] == "1" ? c.NameEs : c.NameEu, color = c.Colour }))));

        town.Map("CargarCategorias1", call => Read(town, call, (data, _) =>
            Envelope.List(data.Categories.Where(c => c.Source == Source(call)).Select(c =>
            {
                var topics = data.Topics.Where(t => t.Category == c.Code && t.Source == c.Source).ToList();
                // Opening posts are left out here. For the seeded category 1 of Arkenza, topic 101
                // has three replies, so mensajes becomes "4".
                var replies = topics.Sum(t => data.Posts.Count(p => p.Topic == t.Code && p.Code != t.FirstPost));
                // Opening posts do count here, so latest is null just when the category has no
                // topics; the four fields taken from it are then empty.
                var latest = topics.SelectMany(t => data.Posts.Where(p => p.Topic == t.Code)).OrderByDescending(p => p.At).FirstOrDefault();
                return new
                {
                    codigo = Text(c.Code),
                    nombre = call["idioma"] == "1" ? c.NameEs : c.NameEu,
                    descripcion = "",
                    color = c.Colour,
                    fecha = Envelope.Date(town.Epoch.AddDays(-90)),
                    activo = "True",
                    leidopor = "0",
                    temas = Text(topics.Count),
                    // The backend counts one message more than there are replies; the app shows one less.
                    mensajes = Text(replies + 1),
                    codtema = latest is null ? "" : Text(latest.Topic),
                    usuario = latest?.Author ?? "",
                    nombretema = latest is null ? "" : data.Topic(latest.Topic)!.Title,
                    fechapost = latest is null ? "" : Envelope.Date(latest.At),
                };
            }))));

        // The count goes by tag code over the topics of all sources. In the Arkenza seed, tag 3 is
        // on topics 101 and 104 and gives "2".
        town.Map("CargarTags", call => Read(town, call, (data, _) =>
            Envelope.List(data.Tags.Where(t => t.Source == Source(call)).Select(t => new
            {
                codigo = Text(t.Code),
                nombre = t.Name,
                kop = Text(data.Topics.Count(topic => topic.Tags.Contains(t.Code))),
            }))));

        town.Map("cargarTemasForoByTexto", call => Read(town, call, (data, _) =>
        {
            // Looks in titles, opening posts and replies, ignoring case but not accents. Posts are
            // searched as Shown gives them, so the "rnrn" marker itself is not found.
            var text = call["textobusqueda"].Trim();
            // An empty text matches every topic of the source.
            var found = data.Topics.Where(t => t.Source == Source(call) && (text.Length == 0
                || t.Title.Contains(text, StringComparison.OrdinalIgnoreCase)
                || data.Posts.Any(p => p.Topic == t.Code && Shown(p.Text).Contains(text, StringComparison.OrdinalIgnoreCase))));
            return Envelope.List(found.Select(t => new { codigo = Text(t.Code) }));
        }));

        // Answers "1" when the topic is marked as read, also on a repeat, and "-1" for an unknown
        // topic or a codusuario that is not the caller's own. Each reader is added once, so seeded
        // topic 101 goes from 41 to 42 readers and stays there when the same person returns.
        town.Map("InsertoOrUpdateLeidoPor", call => Write(town, call, (data, who) =>
        {
            if (data.Topic(Number(call["codTema"])) is not { } topic || call["codusuario"] != who.Id) return "-1";
            if (!topic.ReadBy.Contains(who.Id)) topic.ReadBy.Add(who.Id);
            return "1";
        }));

        town.Map("cargarTemaForoByCodTema", call => Read(town, call, (data, who) =>
            Envelope.List(TopicRows(data, who, t => t.Code == Number(call["codTema"]), call["idioma"]))));

        town.Map("cargarPostsTema", call => Read(town, call, (data, who) =>
        {
            if (data.Topic(Number(call["codTema"])) is not { } topic) return Envelope.List(Array.Empty<object>());
            // Oldest first; the code settles the order of posts with the same time.
            var replies = data.Posts.Where(p => p.Topic == topic.Code && p.Code != topic.FirstPost).OrderBy(p => p.At).ThenBy(p => p.Code);
            return Envelope.List(replies.Select(p =>
            {
                // An answer to the topic itself has ReplyTo 0 and leaves original null, giving "0"
                // and empty texts below. Seeded reply 1002 answers 1001 and carries that post's
                // text and author along.
                var original = p.ReplyTo > 0 ? data.Post(p.ReplyTo) : null;
                var (up, down) = Count(data, p.Code);
                return new
                {
                    codigo = Text(p.Code),
                    codtema = Text(topic.Code),
                    nombre = p.Author,
                    imagen = p.Avatar,
                    comentario = p.Text,
                    votop = Text(up),
                    voton = down == 0 ? "0" : "-" + Text(down),
                    votado = Voted(data, who, p.Code, topic.Closed),
                    fechacreacion = Envelope.Date(p.At),
                    codComentarioOriginal = Text(original?.Code ?? 0),
                    comentarioOriginal = original?.Text ?? "",
                    comentarioOriginalDe = original?.Author ?? "",
                    respuestas = Text(data.Posts.Count(r => r.ReplyTo == p.Code)),
                };
            }));
        }));

        town.Map("InsertarPost", call => Write(town, call, (data, who) =>
        {
            var text = call["comentario"];
            // The text is tested after Shown, so a comment made up of spaces and "rnrn" markers
            // counts as empty and is refused.
            if (call["codusuario"] != who.Id || data.Topic(Number(call["codTema"])) is not { } topic || Shown(text).Trim().Length == 0) return "-1";
            var replyTo = Number(call["codComentario"]);
            // A direct answer must send codComentario as "0". An absent or unreadable value
            // becomes -1, finds no post and is refused, as is a post of another topic.
            if (replyTo != 0 && data.Post(replyTo)?.Topic != topic.Code) return "-1";
            // The text is stored as sent, markers included, because cargarPostsTema returns it in
            // that form.
            var post = new ForumPost
            {
                Code = data.NextPost++,
                Topic = topic.Code,
                AuthorId = who.Id,
                Author = who.Name,
                Avatar = AvatarOf(who),
                Text = text,
                At = town.Time.GetUtcNow(),
                ReplyTo = replyTo,
            };
            data.Posts.Add(post);
            return Text(post.Code);
        }));

        // Keeps at most one vote per person and post. Voting up gives "0" and stores it; up again
        // gives "-2" and changes nothing; down then removes the vote and gives "-1"; down once
        // more stores a down vote with "0". An unknown post or foreign codusuario also gives "-1".
        town.Map("InsertoOrDeleteVoto", call => Write(town, call, (data, who) =>
        {
            if (call["codusuario"] != who.Id || data.Post(Number(call["codPost"])) is not { } post) return "-1";
            var topic = data.Topic(post.Topic)!;
            // Checked before the caller's own vote is looked up, so once voting is closed an
            // earlier vote cannot be withdrawn either.
            if (topic.Closed || !VotingOpen(town, call.Site, topic.Source)) return "-2";
            var up = call["positivo"] == "True";
            var mine = data.Votes.FirstOrDefault(v => v.Post == post.Code && v.User == who.Id);
            if (mine is null)
            {
                data.Votes.Add(new ForumVote { Post = post.Code, User = who.Id, Up = up });
                return "0";
            }
            if (mine.Up == up) return "-2";
            // The opposite vote is withdrawn and the new one is not counted.
            data.Votes.Remove(mine);
            return "-1";
        }));
    }

    /// <summary>The forum of a site, kept in the town's state.</summary>
    public static ForumData Data(Town town, Site site) =>
        town.State.Section("forum-" + site.Key, () => site == town.Other ? ForumSeed.Beriain(town.Epoch) : ForumSeed.Arkenza(town.Epoch));

    /// <summary>The town hall's and each organisation's topic counts, from the data.</summary>
    public static void FillCounts(Town town, Site site)
    {
        var data = Data(town, site);
        var switches = Switches.Of(town, site);
        // Counts topics, not posts. The endpoints here add no topics, so a reply or vote leaves
        // these numbers valid. The Arkenza seed gives 4 for the town hall.
        town.State.Locked(() =>
        {
            switches.countForoUdala = data.Topics.Count(t => t.Source.Length == 0);
            foreach (var organisation in town.People.OrganisationsOf(site))
                switches.Of(organisation.Code).countForo = data.Topics.Count(t => t.Source == organisation.Code);
            return 0;
        });
        town.Save();
    }

    /// <summary>
    /// Register and InsertarPost must build the same name, or a new post would point to a picture
    /// that was not registered.
    /// </summary>
    public static string AvatarOf(Person person) => person.Login + ".png";

    /// <summary>
    /// First throws when no post has the avatar; Register passes names taken from the posts
    /// themselves.
    /// </summary>
    private static string NameOf(ForumData data, string avatar) => data.Posts.First(p => p.Avatar == avatar).Author;

    private static Answer Read(Town town, Call call, Func<ForumData, Person, string> answer)
    {
        if (town.Caller(call) is not { } who) return Answer.Forbidden;
        var data = Data(town, call.Site);
        // The lambda returns finished JSON, so its lazy queries are enumerated by Envelope.List
        // before the lock is released.
        return Answer.Json(town.State.Locked(() => answer(data, who)));
    }

    private static Answer Write(Town town, Call call, Func<ForumData, Person, string> write)
    {
        if (town.Caller(call) is not { } who) return Answer.Forbidden;
        var data = Data(town, call.Site);
        var d = town.State.Locked(() => write(data, who));
        // Runs after the lock is released, and also when the handler refused the request.
        town.Save();
        return Answer.Json(Envelope.D(d));
    }

    /// <summary>
    /// The town hall's topics are open to votes. An organisation's are open just when the site has
    /// that organisation and its VoteForum is true; an unknown code gives null, which counts as
    /// closed.
    /// </summary>
    private static bool VotingOpen(Town town, Site site, string source) =>
        source.Length == 0 || town.People.OrganisationsOf(site).FirstOrDefault(o => o.Code == source)?.VoteForum == true;

    /// <summary>One element per topic and tag, newest topic first; a topic without tags gives one element with tag "".</summary>
    private static List<object> TopicRows(ForumData data, Person who, Func<ForumTopic, bool> which, string idioma)
    {
        var rows = new List<object>();
        // Sorted by the time of the opening post, so a new reply does not move a topic up.
        foreach (var topic in data.Topics.Where(which).OrderByDescending(t => data.Post(t.FirstPost)!.At))
        {
            var first = data.Post(topic.FirstPost)!;
            var category = data.Categories.FirstOrDefault(c => c.Code == topic.Category);
            var (up, down) = Count(data, first.Code);
            // Tag codes without a matching tag give null and are dropped by OfType. Seeded topic
            // 101 has three tags and so gives three rows that differ just in tag.
            var tags = topic.Tags.Select(code => data.Tags.FirstOrDefault(t => t.Code == code)?.Name).OfType<string>().ToList();
            if (tags.Count == 0) tags.Add("");
            foreach (var tag in tags)
                rows.Add(new
                {
                    codigo = Text(topic.Code),
                    vinculante = "False",
                    codPost1 = Text(first.Code),
                    tema = topic.Title,
                    fecha = Envelope.Date(first.At),
                    imagen = first.Avatar,
                    nomcategoria = category is null ? "" : idioma == "1" ? category.NameEs : category.NameEu,
                    votop = Text(up),
                    voton = down == 0 ? "0" : "-" + Text(down),
                    nombre = first.Author,
                    comentario = first.Text,
                    tag,
                    colorcategoria = category?.Colour ?? "",
                    leidopor = Text(topic.EarlierReaders + topic.ReadBy.Count),
                    votado = Voted(data, who, first.Code, topic.Closed),
                    countPosts = Text(data.Posts.Count(p => p.Topic == topic.Code)),
                    comentarioOriginal = "",
                    comentarioOriginalDe = "",
                });
        }
        return rows;
    }

    /// <summary>
    /// Both numbers are positive; the callers put the minus sign before the down votes and write a
    /// plain "0" when there are none.
    /// </summary>
    private static (int Up, int Down) Count(ForumData data, int post) =>
        (data.Votes.Count(v => v.Post == post && v.Up), data.Votes.Count(v => v.Post == post && !v.Up));

    /// <summary>
    /// What the caller may see of their own vote: "1" up, "-1" down, "0" none. A closed topic gives
    /// "-2" even to someone who voted.
    /// </summary>
    private static string Voted(ForumData data, Person who, int post, bool closed)
    {
        if (closed) return "-2";
        var mine = data.Votes.FirstOrDefault(v => v.Post == post && v.User == who.Id);
        return mine is null ? "0" : mine.Up ? "1" : "-1";
    }

    /// <summary>
    /// An absent codagente reads as "", which selects the town hall.
    /// </summary>
    private static string Source(Call call) => call["codagente"];

    /// <summary>
    /// Used for searching and for the empty test; the stored text is not changed.
    /// </summary>
    private static string Shown(string text) => text.Replace("rnrn", "\n", StringComparison.Ordinal);

    /// <summary>
    /// Empty, malformed or overflowing text gives -1, which matches no code given out here, so
    /// callers treat it as not found. "0" stays 0, which InsertarPost needs to tell an answer to
    /// the topic.
    /// </summary>
    private static int Number(string text) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
