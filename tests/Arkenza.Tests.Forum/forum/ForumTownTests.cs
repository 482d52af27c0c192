/*
 * Runs ForumApi through an HttpClient against a demo town and checks both ends: the query strings
 * the town recorded and the values the client made of its answers. InitializeAsync starts the
 * town, has it issue a token for ane and builds api on that user. Expected codes and counts come
 * from the town's seeded topics, so changing the seed moves them. Votes and replies alter the
 * town's data, but each test starts its own town and sees none of another's changes.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Forum;
using Arkenza.Forum;
using Arkenza.Session;
using Arkenza.Wire;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Forum;

/// <summary>The forum's requests as the demo town receives them, and what it answers.</summary>
public sealed class ForumTownTests : IAsyncLifetime
{
    private Town town = null!;
    private UserData ane = null!;
    private ForumApi api = null!;
    private readonly HttpClient http = new();

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    public async ValueTask InitializeAsync()
    {
        town = await Town.Start(new TownOptions(), Features.All());
        var person = town.People.ByLogin("ane")!;
        // api works on this same object, so a token blanked in ane later on is what its next
        // request carries.
        ane = new UserData
        {
            id = person.Id,
            idioma = "1",
            edad = person.Age,
            oAuthToken = town.People.Issue(person, town.Home),
            mainPath = town.Home.MainPath,
            mainPathImagenes = town.Home.FilesPath,
        };
        api = new ForumApi(new Backend(http, NullLogger<Backend>.Instance), ane);
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await town.DisposeAsync();
    }

    [Fact]
    public async Task Every_read_sends_its_keys_in_the_backends_order()
    {
        // These calls must stay in the order of expected, because the recorded requests are
        // compared with it position by position. The spaces around 101 are gone from the query,
        // while the one inside a b arrives as %20.
        await api.cargarTemasForo(Seed.Choir, Ct);
        await api.cargarTemasForoByCategoria("", 3, Ct);
        await api.Cargar_soloCategorias(3, Ct);
        await api.CargarCategorias1(Seed.Choir, Ct);
        await api.CargarTags("", Ct);
        await api.cargarTemasForoByTexto("", "a b", Ct);
        await api.InsertoOrUpdateLeidoPor("101", Ct);
        await api.cargarTemaForoByCodTema(" 101 ", Ct);
        await api.cargarPostsTema(" 101 ", Ct);
        // RawQuery is compared undecoded, so the token has to be escaped here as the client
        // escapes it.
        var token = Uri.EscapeDataString(ane.oAuthToken);
        string[] expected =
        [
            $"cargarTemasForo?idioma=1&codagente={Seed.Choir}&edad=34&codusuario={ane.id}&oauth={token}&berria=true",
            $"cargarTemasForoByCategoria?idioma=1&codagente=&edad=34&categoria=3&codusuario={ane.id}&oauth={token}&berria=true",
            $"Cargar_soloCategorias?idioma=1&codigo=3&oauth={token}",
            $"CargarCategorias1?idioma=1&codagente={Seed.Choir}&edad=34&oauth={token}",
            $"CargarTags?codagente=&edad=34&oauth={token}",
            $"cargarTemasForoByTexto?idioma=1&codagente=&codusuario={ane.id}&edad=34&textobusqueda=a%20b&oauth={token}&berria=true",
            $"InsertoOrUpdateLeidoPor?codTema=101&codusuario={ane.id}&oauth={token}",
            $"cargarTemaForoByCodTema?codTema=101&idioma=1&codusuario={ane.id}&oauth={token}&berria=true",
            $"cargarPostsTema?codTema=101&codusuario={ane.id}&oauth={token}",
        ];
        Assert.Equal(expected, town.Requests.All.Select(c => c.Endpoint + "?" + c.RawQuery));
    }

    [Fact]
    public async Task A_topic_has_one_element_per_tag_and_its_opening_post_counts_but_is_not_a_reply()
    {
        // These are elements, not topics: 101 comes once for each of its three tags, so six
        // elements make four topics.
        var list = (await api.cargarTemasForo("", Ct)).Value.d;
        Assert.Equal(["101", "101", "101", "102", "104", "103"], list.Select(e => e.codigo));
        Assert.Equal(["Bicicleta/Bizikleta", "Niños/Haurrak", "Parque/Parkea"], list.Take(3).Select(e => e.tag));
        var topic = (await api.cargarTemaForoByCodTema("101", Ct)).Value.d[0];
        // countPosts is 4 because it includes the opening post, which cargarPostsTema leaves out,
        // hence the 3 replies below. ForumRules.MinusOne takes off the same one.
        Assert.Equal(("4", "-2", "1"), (topic.countPosts, list.Single(e => e.codigo == "103").votado, topic.votado));
        Assert.Equal("-2", list.Single(e => e.codigo == "104").voton);
        var replies = (await api.cargarPostsTema("101", Ct)).Value.d;
        Assert.Equal(3, replies.Count);
        Assert.DoesNotContain(replies, r => r.codigo == topic.codPost1);
        // The second reply answers the first, which is why the first one's respuestas is 1.
        Assert.Equal(replies[0].codigo, replies[1].codComentarioOriginal);
        Assert.Equal(("", "1"), (replies[2].nombre, replies[0].respuestas));
    }

    [Fact]
    public async Task A_reply_is_kept_as_sent_and_a_stranger_cannot_post_as_someone_else()
    {
        var sent = await api.InsertarPost(104, "Primera línea\nsegunda & <3", 0, Ct);
        Assert.True(sent.Succeeded);
        // A successful InsertarPost returns the new post's number as text, which leads to the
        // stored copy. The line break is stored as rnrn and comes back from cargarPostsTema as
        // saltoLinea, while & and < pass unchanged.
        var post = ForumTown.Data(town, town.Home).Post(int.Parse(sent.Value, System.Globalization.CultureInfo.InvariantCulture))!;
        Assert.Equal("Primera línearnrnsegunda & <3", post.Text);
        var replies = (await api.cargarPostsTema("104", Ct)).Value.d;
        Assert.Equal("Primera líneasaltoLineasegunda & <3", replies[^1].comentario);

        // The id is Jon's but the token was issued to ane, and the town refuses the mismatch.
        var other = new UserData { id = ForumSeed.Jon, idioma = "1", oAuthToken = ane.oAuthToken, mainPath = ane.mainPath };
        var impostor = await new ForumApi(new Backend(http, NullLogger<Backend>.Instance), other).InsertarPost(104, "hola", 0, Ct);
        Assert.Equal(Failure.Refused, impostor.Failure);
        var unknown = await api.InsertarPost(104, "hola", 99999, Ct);
        Assert.Equal(Failure.Refused, unknown.Failure);
    }

    [Fact]
    public async Task Votes_are_counted_once_the_opposite_one_withdrawn_and_closed_topics_refuse()
    {
        var data = ForumTown.Data(town, town.Home);
        var post = data.Topic(102)!.FirstPost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The four votes build on each other: up is recorded, up again changes nothing, down only
        // takes the up vote back, and the second down is the one that counts. votado therefore
        // ends at -1.
        Assert.Equal(VoteOutcome.Recorded, (await api.InsertoOrDeleteVoto(post, true, Ct)).Value);
        Assert.Equal(VoteOutcome.Unchanged, (await api.InsertoOrDeleteVoto(post, true, Ct)).Value);
        Assert.Equal(VoteOutcome.OppositeWithdrawn, (await api.InsertoOrDeleteVoto(post, false, Ct)).Value);
        Assert.Equal(VoteOutcome.Recorded, (await api.InsertoOrDeleteVoto(post, false, Ct)).Value);
        Assert.Equal("-1", (await api.cargarTemaForoByCodTema("102", Ct)).Value.d[0].votado);
        var closed = data.Topic(ForumSeed.ClosedTopic)!.FirstPost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(VoteOutcome.Unchanged, (await api.InsertoOrDeleteVoto(closed, true, Ct)).Value);
        var traders = data.Topic(301)!.FirstPost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(VoteOutcome.Unchanged, (await api.InsertoOrDeleteVoto(traders, true, Ct)).Value);
        // Set after the real votes, because it spoils the answer that those assertions read.
        town.Faults.Set("InsertoOrDeleteVoto", Fault.Garbage);
        Assert.Equal(Failure.Unreadable, (await api.InsertoOrDeleteVoto(post, true, Ct)).Failure);
    }

    [Fact]
    public async Task The_switches_count_the_forums_topics_and_reads_need_a_token()
    {
        // Topics are counted, not elements: 4 matches the four distinct codes in the town hall's
        // list of six elements.
        var switches = Switches.Of(town, town.Home);
        Assert.Equal(4, switches.countForoUdala);
        Assert.Equal((0, 2, 1), (switches.Of(Seed.Rowing).countForo, switches.Of(Seed.Choir).countForo, switches.Of(Seed.Traders).countForo));
        // A read without a token fails with Status, unlike the Refused that a reply under a
        // foreign id gets.
        ane.oAuthToken = "";
        Assert.Equal(Failure.Status, (await api.cargarTemasForo("", Ct)).Failure);
    }
}
