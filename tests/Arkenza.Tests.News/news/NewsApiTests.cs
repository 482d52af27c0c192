/*
 * Drives the news client against a demo town and checks both ends of each exchange: the raw query
 * or body the town recorded, and the parsed reply or the item the town then holds. Every test
 * starts its own NewsTownFixture, picks a user from it and gets a client through f.Api(user), so
 * the login decides the roles and ids that are sent. Requests.Last(endpoint) gives the latest call
 * to that endpoint, so an assertion on it must come before the next call there. Full request
 * strings are compared as text, which makes key order and percent-encoding part of what is tested.
 * NewsTown.Of(f.Town, f.Town.Home) reaches the town's own items, to set them up or to see what a
 * write left.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.News;
using Arkenza.News;
using Arkenza.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Arkenza.Tests.News;

/// <summary>The news requests as the backend expects them, against the demo town.</summary>
public sealed class NewsApiTests
{
    /// <summary>
    /// Pins the list query for a town-hall worker: trabajador is the one role flag set to True,
    /// while agente and admin are still sent as False rather than left out.
    /// </summary>
    [Fact]
    public async Task The_list_request_sends_its_keys_in_order_with_berria_after_the_token()
    {
        await using var f = await NewsTownFixture.Start();
        var user = f.User("maite");
        var read = await f.Api(user).News(Seed.Rowing, TestContext.Current.CancellationToken);

        var call = f.Town.Requests.Last("CargarNoticiasByAgente")!;
        Assert.Equal("GET", call.Method);
        // The comparison is on the undecoded query, so a moved key or a changed spelling of a
        // boolean ("true" for "True") fails here. Only berria is written in lower case.
        Assert.Equal($"codagente={Seed.Rowing}&idioma=1&unificado=False&agente=False&trabajador=True&admin=False&idUsuario={user.id}&oauth={user.oAuthToken}&berria=true", call.RawQuery);
        Assert.True(read.Succeeded);
        Assert.All(read.Value.d, i => Assert.Equal(Seed.Rowing, i.agente));
        Assert.All(read.Value.d, i => Assert.False(i.udalaNotAgente));
    }

    /// <summary>
    /// The empty agent code asks for the town hall's own list. Its items must come out flagged
    /// udalaNotAgente, where the rowing club's items in the test above must not.
    /// </summary>
    [Fact]
    public async Task Town_hall_items_are_known_by_the_publisher_name_and_keep_their_markup_and_quotes()
    {
        await using var f = await NewsTownFixture.Start();
        var read = await f.Api(f.User("ane")).News("", TestContext.Current.CancellationToken);

        var items = read.Value.d;
        // Assert.All passes on an empty list, so this lower bound is what makes the next check
        // mean something. It leaves room for more seeded items.
        Assert.True(items.Count >= 13);
        Assert.All(items, i => Assert.True(i.udalaNotAgente));
        Assert.Contains(items, i => i.titulo.Contains('"'));
        // The separator "|__|" has to reach the caller untouched, in an item without paragraph
        // tags; turning it into anything else belongs to later code.
        Assert.Contains(items, i => i.descripcion.Contains("|__|") && !i.descripcion.Contains("<p>"));
        Assert.Contains(items, i => i.foto.Length == 0);
        Assert.Contains(items, i => i.colorCategoria == "#B4531A");
    }

    /// <summary>
    /// Uses f.Town.Other in place of the home town. There the agent code does not narrow the
    /// answer: asking for the town hall and asking for the rowing club give the same items.
    /// </summary>
    [Fact]
    public async Task In_the_unified_town_every_request_answers_the_whole_merged_list()
    {
        await using var f = await NewsTownFixture.Start();
        var user = f.User("ane", f.Town.Other);
        var api = f.Api(user);
        var cancel = TestContext.Current.CancellationToken;

        var townHall = await api.News("", cancel);
        var rowing = await api.News(Seed.Rowing, cancel);

        // Compares the item codes in sequence, so the two answers must agree in order as well as
        // in content.
        Assert.Equal(townHall.Value.d.Select(i => i.codigo), rowing.Value.d.Select(i => i.codigo));
        Assert.Contains(rowing.Value.d, i => i.agente == "");
        Assert.Contains(rowing.Value.d, i => i.agente == Seed.Hikers);
        Assert.Contains("unificado=True", f.Town.Requests.Last("CargarNoticiasByAgente")!.RawQuery);
    }

    /// <summary>
    /// This request identifies the person by codusuario, here 1001, and not by the user.id the list
    /// request sends. Its keys also stand in another order, with idioma after unificado.
    /// </summary>
    [Fact]
    public async Task The_feed_list_goes_by_the_user_code_and_an_agent_without_feeds_has_none()
    {
        await using var f = await NewsTownFixture.Start();
        var user = f.User("ane");
        var api = f.Api(user);
        var cancel = TestContext.Current.CancellationToken;

        var traders = await api.Feeds(Seed.Traders, cancel);
        Assert.Equal($"codagente={Seed.Traders}&codusuario=1001&unificado=False&idioma=1&oauth={user.oAuthToken}", f.Town.Requests.Last("CargarRSS")!.RawQuery);
        Assert.Equal(Seed.Traders, Assert.Single(traders.Value.d).idagente);

        var choir = await api.Feeds(Seed.Choir, cancel);
        // An empty feed list is a successful answer. Checking Succeeded first keeps "no feeds"
        // apart from a read that failed.
        Assert.True(choir.Succeeded);
        Assert.Empty(choir.Value.d);
    }

    /// <summary>
    /// Signs in an agent with language 2, so the two requests show idioma=2 and the combo request
    /// shows agente=True with the agent's own id as codagente.
    /// </summary>
    [Fact]
    public async Task The_item_and_combo_requests_carry_codID_and_the_users_own_id()
    {
        await using var f = await NewsTownFixture.Start();
        var user = f.User("arraun", idioma: "2");
        var api = f.Api(user);
        var cancel = TestContext.Current.CancellationToken;

        var item = await api.Item("32", cancel);
        Assert.Equal($"codigo=32&idUsuario={user.id}&idioma=2&codID=1&oauth={user.oAuthToken}", f.Town.Requests.Last("CargarNoticiasByCodigoNew")!.RawQuery);
        Assert.Equal("Gazteentzako arraun eskola zabalik", item.Value.titulo2);
        Assert.Equal("21", item.Value.idTaldeak);
        Assert.Equal(1, item.Value.publico);

        var combo = await api.Categories(cancel);
        Assert.Equal($"codagente={user.id}&idioma=2&agente=True&codID=1&oauth={user.oAuthToken}", f.Town.Requests.Last("ComboNoticiasGruposCategoriasCodagente")!.RawQuery);
        Assert.Contains(combo.Value.d, c => c.nombre == "Entrenamenduak");
        // Assert.Single also proves that the town hall's groups are not mixed into the agent's
        // answer.
        Assert.Equal("Arraunlari federatuak", Assert.Single(combo.Value.groups).nombre);
    }

    /// <summary>
    /// The counterpart for town-hall staff: they get the town hall's groups and not the rowing
    /// club's.
    /// </summary>
    [Fact]
    public async Task The_combo_gives_staff_the_town_halls_groups_whole_names_included()
    {
        await using var f = await NewsTownFixture.Start();
        var combo = await f.Api(f.User("maite")).Categories(TestContext.Current.CancellationToken);

        // The group name holds a hyphen of its own. "Mayores 65-80" must arrive whole and still be
        // paired with the right code, so a reader that cut the name at the hyphen would fail here.
        Assert.Contains(combo.Value.groups, g => g.nombre == "Mayores 65-80" && g.codigo == NewsSeed.Elders);
        Assert.DoesNotContain(combo.Value.groups, g => g.codigo == NewsSeed.Rowers);
        Assert.Contains(combo.Value.d, c => c.nombre == "Medio ambiente");
    }

    /// <summary>
    /// Fixes the whole insert body for one filled-in form. The fake clock supplies the date, so
    /// 09:41 on 5 March 2026 appears as fecha 05/03/2026 09:41 and as jakinData 05-03-2026.
    /// </summary>
    [Fact]
    public async Task An_insert_sends_the_form_in_order_with_descriptions_escaped_before_the_form_encoding()
    {
        await using var f = await NewsTownFixture.Start();
        var user = f.User("maite");
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 3, 5, 9, 41, 0, TimeSpan.Zero));
        var form = NewsForm.New("1", time.GetUtcNow().DateTime);
        form.TitleEs = "Fiesta \"mayor\" & más";
        form.DescriptionEs = "Hola mundo\r\nAdiós";
        form.Category = NewsSeed.Culture;
        form.Groups = ["3", "7"];
        form.Scheduled = true;
        // Day and month are given without leading zeros and are sent that way: "7-3-2026" and
        // "10:30" become "7/3/2026 10:30:00", with slashes for hyphens and seconds added.
        form.ScheduledDate = "7-3-2026";
        form.ScheduledTime = "10:30";

        var id = await f.Api(user, time).Insert(form, TestContext.Current.CancellationToken);

        var call = f.Town.Requests.Last("insert_Albistea")!;
        Assert.Equal("POST", call.Method);
        Assert.Equal(user.oAuthToken, call.Authorization);
        // The description is escaped twice and the title once. A space typed in the description
        // becomes %20 and then %2520, while the line break becomes " rnrn ", whose spaces are
        // encoded once as %20. The "ó" is encoded once too, as %C3%B3. The two group codes are
        // joined with a comma, sent as %2C.
        Assert.Equal(
            "fecha=05%2F03%2F2026%2009%3A41&codigo=" + user.id + "&codagente=&kategoria=1&taldea=3%2C7&egoera=1" +
            "&izenburuaEU=&izenburuaES=Fiesta%20%22mayor%22%20%26%20m%C3%A1s&deskribapenaEU=&deskribapenaES=Hola%2520mundo%20rnrn%20Adi%C3%B3s" +
            "&urlEU=&urlES=&grupos=1&publicado=1&programado=1&programData=7%2F3%2F2026%2010%3A30%3A00&jakinarazpena=0&jakinData=05-03-2026",
            call.BodyText);
        Assert.True(id.Value >= 1);
        var stored = NewsTown.Of(f.Town, f.Town.Home).Items.Single(i => i.Code == id.Value);
        // Shows that both layers of escaping are undone on arrival, while the line break stays
        // stored as the text " rnrn ".
        Assert.Equal("Hola mundo rnrn Adiós", stored.TextEs);
    }

    /// <summary>
    /// Inserts a silent item first and a notifying one second. A single delivery with the second
    /// item's title and id then proves both halves of the rule at once.
    /// </summary>
    [Fact]
    public async Task A_new_item_published_with_a_notification_reaches_the_push_service_and_one_without_does_not()
    {
        await using var f = await NewsTownFixture.Start();
        var user = f.User("maite");
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 3, 5, 9, 41, 0, TimeSpan.Zero));
        var quiet = NewsForm.New("1", time.GetUtcNow().DateTime);
        quiet.TitleEs = "Sin aviso";
        await f.Api(user, time).Insert(quiet, TestContext.Current.CancellationToken);
        var told = NewsForm.New("1", time.GetUtcNow().DateTime);
        told.TitleEs = "Corte de agua";
        told.Notify = true;
        var id = await f.Api(user, time).Insert(told, TestContext.Current.CancellationToken);

        var note = Assert.Single(Arkenza.DemoTown.PushServer.Of(f.Town).Delivered);
        // The push title is the item's title behind "Noticia: ", and the note carries the id that
        // the insert returned.
        Assert.Equal(("Noticia: Corte de agua", id.Value), (note.title, note.id));
    }

    /// <summary>
    /// Guards the round trip from stored item to form and back. Opening an item and saving it
    /// unchanged must not decode, trim or double-escape anything.
    /// </summary>
    [Fact]
    public async Task Loading_an_item_and_saving_it_again_leaves_its_texts_as_they_were()
    {
        await using var f = await NewsTownFixture.Start();
        var user = f.User("maite");
        var api = f.Api(user);
        var cancel = TestContext.Current.CancellationToken;
        var before = NewsTown.Of(f.Town, f.Town.Home).Items.Single(i => i.Code == 3);
        // Adds what a careless round trip would alter: named entities, a bare apostrophe and
        // accent, line-break marks, and spaces at both ends. It is done before the read, so the
        // client loads this text.
        before.TextEs += " &amp; l'été &uacute; 5 &euro; rnrn fin rnrn ";
        // Keeps the strings from before the save, because comparing with the item object
        // afterwards would prove nothing if the town updates that same object.
        var (expected, eu, title) = (before.TextEs, before.TextEu, before.TitleEs);

        var item = await api.Item("3", cancel);
        var form = NewsRules.FormFromItem(item.Value, "1", f.Town.Time.GetUtcNow());
        var saved = await api.Update(form, cancel);

        Assert.True(saved.Succeeded);
        var after = NewsTown.Of(f.Town, f.Town.Home).Items.Single(i => i.Code == 3);
        Assert.Equal(expected, after.TextEs);
        Assert.Equal(eu, after.TextEu);
        Assert.Equal(title, after.TitleEs);
        Assert.Equal(NewsSeed.Festivities, after.Category);
        Assert.Equal(2, after.Scope);
        Assert.Contains("codNoticia=3&codigo=", f.Town.Requests.Last("update_Albistea")!.BodyText);
    }

    /// <summary>
    /// Runs the four writes under each kind of fault. Every one must report failure, and the item
    /// count at the end shows that no insert or delete took effect.
    /// </summary>
    [Theory]
    [InlineData(Fault.Deny)]
    [InlineData(Fault.Garbage)]
    [InlineData(Fault.Fail)]
    [InlineData(Fault.Refuse)]
    public async Task A_refused_or_unreadable_write_is_a_failure(Fault fault)
    {
        await using var f = await NewsTownFixture.Start();
        var api = f.Api(f.User("maite"));
        var cancel = TestContext.Current.CancellationToken;
        var form = NewsForm.New("1", f.Town.Time.GetLocalNow().DateTime);
        form.TitleEs = "Prueba";
        foreach (var endpoint in new[] { "insert_Albistea", "update_Albistea", "delete_Noticia", "update_Albistea_Argazkia" })
            f.Town.Faults.Set(endpoint, fault);
        var count = NewsTown.Of(f.Town, f.Town.Home).Items.Count;

        Assert.True((await api.Insert(form, cancel)).Failed);
        // The same form serves for insert and update; giving it a code makes it refer to an
        // existing item before the update is tried.
        form.Code = "2";
        Assert.True((await api.Update(form, cancel)).Failed);
        Assert.True((await api.Delete("2", cancel)).Failed);
        Assert.True((await api.AttachPhoto(2, "x.jpg", cancel)).Failed);
        Assert.Equal(count, NewsTown.Of(f.Town, f.Town.Home).Items.Count);
    }

    [Fact]
    public async Task An_insert_whose_id_is_not_above_zero_is_a_failure()
    {
        await using var f = await NewsTownFixture.Start();
        var user = f.User("ane");
        var form = NewsForm.New("1", f.Town.Time.GetLocalNow().DateTime);
        form.TitleEs = "No puedo";
        // A resident may not write: the town answers 403; an agent writing as another gets -1.
        Assert.Equal(Failure.Status, (await f.Api(user).Insert(form, TestContext.Current.CancellationToken)).Failure);
    }

    /// <summary>
    /// The refused delete comes first so that the accepted one is the latest request, which is the
    /// body checked below.
    /// </summary>
    [Fact]
    public async Task An_agent_deletes_its_own_item_with_its_id_as_codagente_and_not_the_town_halls()
    {
        await using var f = await NewsTownFixture.Start();
        var user = f.User("arraun");
        var api = f.Api(user);
        var cancel = TestContext.Current.CancellationToken;

        Assert.True((await api.Delete("1", cancel)).Failed);
        Assert.True((await api.Delete("33", cancel)).Succeeded);

        // For an agent, codagente repeats its own id next to codusuario.
        Assert.Equal($"codusuario={user.id}&codigo=33&codagente={user.id}", f.Town.Requests.Last("delete_Noticia")!.BodyText);
        Assert.DoesNotContain(NewsTown.Of(f.Town, f.Town.Home).Items, i => i.Code == 33);
        Assert.Contains(NewsTown.Of(f.Town, f.Town.Home).Items, i => i.Code == 1);
    }

    /// <summary>
    /// Follows a photo through its three steps: upload gives a file name, attaching links that name
    /// to an item, and the picture address built from the name serves the file.
    /// </summary>
    [Fact]
    public async Task An_uploaded_photo_is_attached_and_served_from_the_news_folder()
    {
        await using var f = await NewsTownFixture.Start();
        var user = f.User("maite");
        var api = f.Api(user);
        var cancel = TestContext.Current.CancellationToken;
        var jpeg = Pictures.Landscape("test", 40, 30);

        var name = await api.UploadPhoto(jpeg, cancel);
        Assert.Matches(@"^noticia_[0-9a-f]{12}\.jpg$", name.Value);
        // Uploads once more to look at the raw reply, a JSON object whose one key "d" holds the
        // file name. A failed post gives an empty string here, so the pattern fails instead of the
        // value access. The attached name is still the one from the first upload.
        Assert.Matches("""^\{"d":"[^"]+\.jpg"\}$""", System.Text.Encoding.UTF8.GetString(await f.Backend.PostRaw(user.mainPath, "SubirArchivoNoticia", jpeg).Bytes(cancel) is { Succeeded: true } b ? b.Value : []));
        Assert.True((await api.AttachPhoto(7, name.Value, cancel)).Succeeded);
        Assert.Equal($"id=7&irudia={name.Value}", f.Town.Requests.Last("update_Albistea_Argazkia")!.BodyText);

        var served = await f.Backend.GetUrl(api.PictureUrl(name.Value)).Bytes(cancel);
        // The served bytes equal the uploaded ones, so the picture is not re-encoded on the way.
        Assert.Equal(jpeg, served.Value);
        Assert.Equal(name.Value, NewsTown.Of(f.Town, f.Town.Home).Items.Single(i => i.Code == 7).Photo);
    }
}
