/*
 * Plays whole user journeys through the forum screen, headless, against a demo town that stands in
 * for the backend. Each test starts a ForumHarness for one login and language ("1" Spanish, "2"
 * Basque), taps controls by name, and then compares three views of the same action: the models and
 * controls on screen, the requests recorded on the way, and sometimes the town's own data. The
 * request log grows from the start on, so a test clears it just before an action whose calls it
 * counts. Faults and changed town data have to be in place before the step that reads them. Two
 * small helpers turn a topic code into the post codes that the vote and reply buttons carry in
 * their names.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Forum;
using Arkenza.Forum;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Interactivity;
using Avalonia.LogicalTree;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Forum;

public sealed class ForumJourneyTests
{
    /// <summary>
    /// Gives the code of the post that opens a topic. Vote buttons and InsertoOrDeleteVoto go by
    /// post code, so a topic code such as 102 can't be used there. The topic must exist in the
    /// town's data, or this throws.
    /// </summary>
    private static int Post(ForumHarness f, int topic) => f.Data.Topic(topic)!.FirstPost;

    /// <summary>
    /// Finds the author's first reply in the topic, in the order the town holds its posts. The
    /// opening post is left out, so an author who also began the topic is not matched with it.
    /// Throws when the author has no reply there.
    /// </summary>
    private static int ReplyOf(ForumHarness f, int topic, string authorId) => f.Data.Posts.First(p => p.Topic == topic && p.AuthorId == authorId && p.Code != Post(f, topic)).Code;

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_resident_sees_a_page_per_source_on_every_tab(string idioma)
    {
        await using var f = await ForumHarness.Start("ane", idioma);
        // Town hall, the choir and the traders; the rowing club, first of ane's agents, has no forum.
        Assert.Equal(["", Seed.Choir, Seed.Traders], f.Screen.Pages.Select(p => p.Code));
        // The number counts the resident's agents, not the pages: the rowing club holds 1 without
        // having a page, so the choir is page 1 but number 2. Names such as ForoAzkena-201-2 end
        // in this number, while CurrentPage and LatestPages go by the page index.
        Assert.Equal([0, 2, 3], f.Screen.Pages.Select(p => p.AgentNumber));
        // Order is part of the check, and it is not the order of the codes: 103, the closed topic,
        // comes last.
        Assert.Equal(["101", "102", "104", "103"], f.Screen.LatestPages[0].Topics.Select(t => t.Codigo));
        Assert.Equal(["201", "202"], f.Screen.LatestPages[1].Topics.Select(t => t.Codigo));
        // The wait counter is back at zero once the opening is over; a load that began a wait
        // without ending it would show here.
        Assert.Equal(0, f.Hub.Waiting);
        // Every source is asked for its latest topics, the one without a page too; the other loaders ask only the pages.
        Assert.Equal(new[] { "", "", Seed.Rowing, Seed.Choir, Seed.Choir, Seed.Traders, Seed.Traders }, f.Forum("cargarTemasForo").Select(c => c["codagente"]).Order());
        // One request per page, and none for the rowing club, which the latest topics above do ask
        // for.
        Assert.Equal(["", Seed.Choir, Seed.Traders], f.Forum("CargarCategorias1").Select(c => c["codagente"]));
        Assert.Equal(["", Seed.Choir, Seed.Traders], f.Forum("CargarTags").Select(c => c["codagente"]));

        var row = f.Screen.LatestPages[0].Topics[0];
        // Counts are compared as text, the way the row shows them. Only the age depends on the
        // language here.
        Assert.Equal(("Jon Zubiri", idioma == "1" ? "1 Dias" : "1 Egun", "41", "3", "13", "2"), (row.Author, row.Age, row.Read, row.Replies, row.Vote.Up, row.Vote.Down));
        Assert.Equal(idioma == "1" ? ["Bicicleta", "Niños", "Parque"] : ["Bizikleta", "Haurrak", "Parkea"], row.Tags.Select(t => t.Text));
        // Topic 103 has no author name and no tags, so it shows the localized word for an unknown
        // author and an empty tag list.
        var closed = f.Screen.LatestPages[0].Topics.Single(t => t.Codigo == "103");
        Assert.Equal(idioma == "1" ? "Desconocido" : "Ezezaguna", closed.Author);
        Assert.Empty(closed.Tags);
        await f.Tap("bKategoriak");
        string[] names = idioma == "1" ? ["Movilidad", "Cultura y fiestas", "Medio ambiente", "Obras y urbanismo"] : ["Mugikortasuna", "Kultura eta jaiak", "Ingurumena", "Obrak eta hirigintza"];
        Assert.Equal(names, f.Screen.CategoryPages[0].List.Items.OfType<CategoryRowModel>().Select(c => c.Name));
        // The counts follow the order of the names above, so the third category has none and is
        // still listed with "0".
        Assert.Equal(["3", "2", "0", "1"], f.Screen.CategoryPages[0].List.Items.OfType<CategoryRowModel>().Select(c => c.Messages));
        await f.Tap("bEstekak");
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_topic_opens_from_the_latest_list_with_its_replies_and_Back_returns_to_it(string idioma)
    {
        await using var f = await ForumHarness.Start("ane", idioma);
        // Drops the opening's own requests, so that the sequence below is what the tap alone sent.
        f.Requests.Clear();
        await f.Tap("ForoAzkena-101-0");
        Assert.True(f.Shown("PanelForoAzkenakInfo"));
        // Endpoints that start with '/' are picture files and are left out, since only the service
        // calls have an order to keep. The read mark goes before the topic is fetched, so the
        // answer already counts this visit: the list said 41 and the topic says 42.
        Assert.Equal(["InsertoOrUpdateLeidoPor", "cargarTemaForoByCodTema", "cargarPostsTema"], f.Requests.All.Select(c => c.Endpoint).Where(e => !e.StartsWith('/')));
        var mark = f.Forum("InsertoOrUpdateLeidoPor").Single();
        // Compares the parameter names and their order, so a renamed, added or moved parameter
        // fails even when the values are right.
        Assert.Equal(["codTema", "codusuario", "oauth"], mark.Keys);
        Assert.Equal(("101", ForumSeed.Ane), (mark["codTema"], mark["codusuario"]));

        var posts = f.Posts;
        Assert.Equal("42", posts[0].Read); // this visit counts
        // The opening post and its three replies, which agrees with the "3" the list gives for
        // this topic.
        Assert.Equal(4, posts.Count);
        Assert.Contains(idioma == "1" ? "Respuestas:" : "Erantzunak:", f.Texts());
        var quoted = posts.Single(p => p.HasQuote);
        // Spanish puts the name at the end of the heading and Basque at its start, so the heading
        // needs a pattern for each language, not a fixed prefix.
        Assert.Equal(idioma == "1" ? "Respuesta para Ane Etxeberria:" : "Ane Etxeberria-(r)entzat erantzuna:", quoted.QuoteHeading);
        Assert.StartsWith("Bai, planean agertzen da, baina 2027rako.\n", quoted.Quote);
        Assert.Equal(idioma == "1" ? "Desconocido" : "Ezezaguna", posts[3].Author);

        // The body keeps the resident's quotes and line breaks; its address is a link the hub opens.
        var body = f.Screen.Topic.GetLogicalDescendants().OfType<RichLabel>().First(l => l.Name == "Body");
        Assert.Contains("El ayuntamiento presentó un plan \"Arkenza pedaleando\": https://arkenza.eus/mugikortasuna.", body.PlainText);
        Assert.Contains("da miedo.\nEl ayuntamiento", body.PlainText);
        // The full stop that ends the sentence in the text is not part of the address.
        Assert.Equal(["https://arkenza.eus/mugikortasuna"], body.LinkAddresses);
        // Calls the label's handler directly instead of clicking on the text. It must report the
        // link as handled, and the hub must have recorded that same address.
        Assert.True(body.OpenLink?.Invoke(body.LinkAddresses[0]));
        Assert.Equal(["https://arkenza.eus/mugikortasuna"], f.Hub.Links);

        await f.Escape();
        Assert.False(f.Shown("PanelForoAzkenakInfo"));
        Assert.True(f.Shown("snapAzkena"));
        // Opening the topic added a Back level and Escape took it away. A level left over would
        // swallow a later Back.
        Assert.Equal(0, f.Hub.Back.Count);
    }

    [AvaloniaFact]
    public async Task Pages_turn_by_their_titles_and_a_topic_opened_on_the_tags_tab_goes_back_there()
    {
        await using var f = await ForumHarness.Start("ane", "2");
        await f.Tap("Tab1");
        Assert.Equal(1, f.Find<Arkenza.Ui.ScrollSnapRect2>("snapAzkena").CurrentPage);
        await f.Tap("Tab2");
        // Page 2 holds the traders' only topic, so the title turned the pager to that source's
        // list.
        Assert.Equal(["301"], f.Screen.LatestPages[2].List.Items.OfType<TopicRowModel>().Select(r => r.Codigo));
        await f.Tap("bEstekak");
        // The latest pager was left on page 2. The same title name now turns the tags tab's pager,
        // whose page is checked after the return.
        await f.Tap("Tab1");
        f.Requests.Clear();
        await f.Tap("ForoEstekaInfo-201-2");
        Assert.Equal("201", f.Forum("InsertoOrUpdateLeidoPor").Single()["codTema"]);
        Assert.Equal("10", f.Posts[0].Read);
        // The topic was opened from the tags tab, so Back has to show that pager again, still on
        // the page it was opened from.
        await f.Escape();
        Assert.True(f.Shown("snapEstekak"));
        Assert.Equal(1, f.Find<Arkenza.Ui.ScrollSnapRect2>("snapEstekak").CurrentPage);
        // The tags tab's rows follow the read count once the lists reload; the view already showed it.
        await f.Screen.LoadTemasTags();
        await f.Settle();
        Assert.Equal("10", f.Screen.TagPages[1].Topics.Single(t => t.Codigo == "201").Read);
    }

    /// <summary>
    /// The topic view's back button makes the list it returns to the tab the search opens from, while the Back key
    /// leaves the tab chosen last: after the button the search opens on the latest topics' own page, after the key
    /// on the tags pager's page.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public async Task The_topic_views_back_button_makes_its_list_the_tab_the_search_opens_from(bool button, int searchPage)
    {
        await using var f = await ForumHarness.Start("ane", "1");
        var latest = f.Find<Arkenza.Ui.ScrollSnapRect2>("snapAzkena");
        await f.Tap("bEstekak");
        // Moves only the tags pager. The search takes its page from the tab chosen last, so this 1
        // is what the first bLupa carries over to the latest pager.
        f.Find<Arkenza.Ui.ScrollSnapRect2>("snapEstekak").SetPage(1);
        await f.Settle();
        await f.Tap("bLupa");
        Assert.Equal(1, latest.CurrentPage);
        await f.Tap("ForoAzkena-201-2");
        Assert.True(f.Shown("PanelForoAzkenakInfo"));
        // Pop is the view's own button and PopKey the Back key. Both must report that they closed
        // something, and both lead to the same list; what differs is the tab they leave chosen.
        Assert.True(button ? f.Hub.Back.Pop() : f.Hub.Back.PopKey());
        await f.Settle();
        Assert.True(f.Shown("snapAzkena"));
        // The bar has to be hidden here because bLupa toggles it: were it still open, the tap
        // below would close it.
        Assert.False(f.Shown("bilatzailea"));
        // Puts the latest pager back on page 0 so that the two cases can be told apart. It was on
        // page 1 already, where both would give the same result. Now the button's case stays on 0,
        // and the key's case is taken to the tags pager's page 1.
        latest.SetPage(0);
        await f.Settle();
        await f.Tap("bLupa");
        Assert.True(f.Shown("bilatzailea"));
        Assert.Equal(searchPage, latest.CurrentPage);
    }

    /// <summary>A category's list names a topic's author as the backend does, where the other lists say nobody is known.</summary>
    [AvaloniaTheory]
    [InlineData("1", "Desconocido")]
    [InlineData("2", "Ezezaguna")]
    public async Task A_nameless_author_shows_blank_on_a_categorys_list_and_unknown_on_the_others(string idioma, string unknown)
    {
        await using var f = await ForumHarness.Start("ane", idioma);
        Assert.Equal(unknown, f.Screen.LatestPages[0].Topics.Single(t => t.Codigo == "103").Author);
        await f.Tap("bEstekak");
        Assert.Equal(unknown, f.Screen.TagPages[0].Topics.Single(t => t.Codigo == "103").Author);
        await f.Tap("bKategoriak");
        await f.Tap("ForoKategoria-3-0");
        var row = f.Screen.Model.CategoryTopics.Rows.OfType<TopicRowModel>().Single(t => t.Codigo == "103");
        Assert.Equal("", row.Author);
        // The latest list holds the same topic with the word for an unknown author, so this also
        // relies on Texts leaving out the tabs that are not shown.
        Assert.DoesNotContain(unknown, f.Texts());
        await f.Session.Screenshot("forum-category-nameless");
        await f.Tap("ForoCategoriaPost-103-0");
        // The blank name belongs to the category's list alone: the topic opened from that very row
        // names its author as unknown again.
        Assert.Equal(unknown, f.Posts[0].Author);
    }

    [AvaloniaFact]
    public async Task Residents_text_is_shown_as_written_and_only_addresses_are_live()
    {
        await using var f = await ForumHarness.Start("ane", "1");
        await f.Tap("ForoAzkena-104-0");
        var reply = f.Screen.Topic.GetLogicalDescendants().OfType<RichLabel>().Where(l => l.Name == "Body").Last();
        // The link tag stays readable as plain text. If the label took it for markup, the tag
        // would vanish and its address would hide behind "pulsa aquí".
        Assert.Equal("En el aviso ponía <link=\"https://ejemplo.org\">pulsa aquí</link> y no se abría nada. Más info en www.arkenza.eus/obras", reply.PlainText);
        // The first address ends before the closing quote of the tag, and the second counts as a
        // link without having a scheme. Both are kept as they were typed.
        Assert.Equal(["https://ejemplo.org", "www.arkenza.eus/obras"], reply.LinkAddresses);
        await f.Escape();
        await f.Tap("ForoAzkena-102-0");
        // The ampersand, the "<" before a number, the quotation marks and the emoji have to come
        // through unchanged, as does the line break.
        Assert.Equal("Aurten «txupinazoa» 12:00etan izango da & kontzertuak plazan.\nZer gehituko zenukete? 🎉 Haurrentzako jardueren ordutegia < 20:00 izatea eskatzen dut.",
            f.Screen.Topic.GetLogicalDescendants().OfType<RichLabel>().First(l => l.Name == "Body").PlainText);
    }

    [AvaloniaTheory]
    [InlineData("1", "Respuesta para :", "Desconocido")]
    [InlineData("2", "-(r)entzat erantzuna:", "Ezezaguna")]
    public async Task A_reply_to_a_nameless_comment_is_headed_with_the_name_as_it_comes(string idioma, string heading, string author)
    {
        await using var f = await ForumHarness.Start("ane", idioma);
        // Follows ReplyTo from a reply in topic 101 to the comment it answers; a value above 0
        // names a comment. The name is emptied after the start and before the topic is opened, so
        // the tap reads the changed data.
        var original = f.Data.Post(f.Data.Posts.First(p => p.Topic == 101 && p.ReplyTo > 0).ReplyTo)!;
        original.Author = "";
        await f.Tap("ForoAzkena-101-0");
        // The empty name goes into the heading's pattern as it is, which leaves "Respuesta para :"
        // with its space. The word for an unknown author is not put in its place.
        Assert.Equal(heading, f.Posts.Single(p => p.HasQuote).QuoteHeading);
        // The comment's own item still names its author as nobody known.
        Assert.Equal(author, f.Posts.Single(p => p.ItemName.StartsWith("ForoAzkenaInfo-" + original.Code + "-", StringComparison.Ordinal)).Author);
    }

    /// <summary>The lists are paged by source, never by count: every topic of an answer is a row, and only rows in view are drawn.</summary>
    [AvaloniaFact]
    public async Task Every_topic_of_an_answer_is_a_row_at_once_on_every_list()
    {
        // Runs before the harness opens the forum, so the first load already brings the added
        // topics. The data is changed under the town's lock.
        await using var f = await ForumHarness.Start("ane", "1", prepare: t => t.State.Locked(() =>
        {
            var data = ForumTown.Data(t, t.Home);
            var at = data.Posts[0].At;
            for (var i = 0; i < 60; i++)
            {
                // Post codes come from the town's own counter, so they can't clash with seeded
                // posts. The topics take 900 to 959, clear of the seeded codes used in these
                // tests, and all go into category 1.
                var post = data.NextPost++;
                data.Posts.Add(new ForumPost { Code = post, Topic = 900 + i, AuthorId = ForumSeed.Maite, Author = "Maite", Text = "Tema " + i, At = at });
                data.Topics.Add(new Arkenza.DemoTown.Forum.ForumTopic { Code = 900 + i, Category = 1, Title = "Tema " + i, FirstPost = post });
            }
            return data.Topics.Count;
        }));
        // Checks one list in three ways: it has at least the expected rows, all of them are handed
        // over at once with no "bMas" button, and only 1 to 30 row controls are really drawn. The
        // lower bound catches a list that draws nothing, the upper one a list that draws a control
        // for each of its 64 rows.
        void Whole(PagedList list, Control drawnIn, int atLeast)
        {
            Assert.True(list.Items.Count >= atLeast, list.Items.Count + " rows");
            Assert.Equal(list.Items.Count, list.Shown.Count);
            Assert.InRange(drawnIn.GetVisualDescendants().OfType<TopicRow>().Count(), 1, 30);
            Assert.False(f.Shown("bMas"));
        }

        // The 60 added topics and the town hall's own four.
        Whole(f.Screen.LatestPages[0].List, f.Screen.LatestPages[0], 64);
        await f.Tap("bEstekak");
        await f.Settle();
        Whole(f.Screen.TagPages[0].List, f.Screen.TagPages[0], 64);
        await f.Tap("bKategoriak");
        await f.Tap("ForoKategoria-1-0");
        // The category's list is a single PagedList with no page around it, so it is both the list
        // to count and the control to look for rows in. Only the 60 added topics are sure to be in
        // category 1, hence the lower minimum.
        Whole(f.Find<PagedList>("containerKategoriakPostak"), f.Find<PagedList>("containerKategoriakPostak"), 60);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_topic_opened_from_a_category_goes_back_to_the_category_then_to_the_categories(string idioma)
    {
        await using var f = await ForumHarness.Start("ane", idioma);
        await f.Tap("bKategoriak");
        f.Requests.Clear();
        await f.Tap("ForoKategoria-1-0");
        Assert.True(f.Shown("panelForoKategoriakPostak"));
        var topics = f.Forum("cargarTemasForoByCategoria").Single();
        Assert.Equal(["idioma", "codagente", "edad", "categoria", "codusuario", "oauth", "berria"], topics.Keys);
        // An empty codagente stands for the town hall, whose categories are on page 0. The
        // language follows the run, while the age is the resident's.
        Assert.Equal((idioma, "", "34", "1", "true"), (topics["idioma"], topics["codagente"], topics["edad"], topics["categoria"], topics["berria"]));
        Assert.Equal(["idioma", "codigo", "oauth"], f.Forum("Cargar_soloCategorias").Single().Keys);
        Assert.Equal(idioma == "1" ? "Movilidad" : "Mugikortasuna", f.Find<TextBlock>("KategoriaIzena").Text);

        await f.Tap("ForoCategoriaPost-101-0");
        Assert.True(f.Shown("PanelForoAzkenakInfo"));
        await f.Escape();
        Assert.False(f.Shown("PanelForoAzkenakInfo"));
        Assert.True(f.Shown("panelForoKategoriakPostak"));
        // Two levels were opened, the category and the topic over it, so it takes two Escapes to
        // get back to the categories, and the Back count then ends at 0.
        await f.Escape();
        Assert.False(f.Shown("panelForoKategoriakPostak"));
        Assert.True(f.Shown("snapKategoriak"));
        Assert.Equal(0, f.Hub.Back.Count);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_reply_to_the_topic_and_one_to_a_comment_reach_the_backend_and_the_lists_follow(string idioma)
    {
        await using var f = await ForumHarness.Start("ane", idioma);
        await f.Tap("ForoAzkena-102-0");
        await f.Tap("btnErantzun-0");
        Assert.True(f.Shown("PanelErantzun"));
        // Typed with a Windows line break, quotes, an ampersand and a "<", the characters that the
        // query string and the label could each spoil.
        f.Find<TextBox>("erantzuna").Text = "Bertso saioa, mesedez!\r\nEta \"txistorra\" & sagardoa <3";
        await f.Tap("btnerantzun");
        var sent = f.Forum("InsertarPost").Single();
        Assert.Equal(["codTema", "codusuario", "comentario", "codComentario", "oauth"], sent.Keys);
        // Checked on the raw query because decoded values would hide the encoding. Spaces go as
        // %20 and not as "+", and the line break travels as the letters "rnrn". A codComentario of
        // 0 means the reply is to the topic and not to a comment.
        Assert.Contains("&comentario=Bertso%20saioa%2C%20mesedez%21rnrnEta%20%22txistorra%22%20%26%20sagardoa%20%3C3&codComentario=0&", sent.RawQuery);
        Assert.False(f.Shown("PanelErantzun"));
        Assert.Equal("", f.Find<TextBox>("erantzuna").Text);
        var mine = f.Posts.Last();
        Assert.Equal("Ane Etxeberria", mine.Author);
        // The "rnrn" that was sent comes back as one line break, and the quotes, ampersand and
        // "<3" are as typed.
        Assert.Equal("Bertso saioa, mesedez!\nEta \"txistorra\" & sagardoa <3",
            f.Screen.Topic.GetLogicalDescendants().OfType<RichLabel>().Last(l => l.Name == "Body").PlainText);
        // Read from the latest list and not from the open topic, so it shows that sending a reply
        // also reloaded the lists behind the view.
        Assert.Equal("3", f.Screen.LatestPages[0].Topics.Single(t => t.Codigo == "102").Replies);

        // A reply to a comment: an empty send keeps the target, the text typed then still answers the comment.
        var iker = ReplyOf(f, 102, ForumSeed.Iker);
        await f.Tap($"btnErantzunComent-102-0-{iker}");
        // The text box was emptied by the reply before, so this sends nothing: the single
        // InsertarPost in the log is still the first one.
        await f.Tap("btnerantzun");
        Assert.Single(f.Forum("InsertarPost"));
        Assert.Equal(iker, f.Screen.Topic.Target!.Comment);
        // Spaces alone count as empty too.
        f.Find<TextBox>("erantzuna").Text = "   ";
        await f.Tap("btnerantzun");
        Assert.Single(f.Forum("InsertarPost"));
        f.Find<TextBox>("erantzuna").Text = "Ados, Iker.";
        await f.Tap("btnerantzun");
        // Index 1 is the second reply sent in this test. Its target is still Iker's comment after
        // the two empty tries.
        Assert.Equal(iker.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Forum("InsertarPost")[1]["codComentario"]);
        Assert.True(f.Posts.Last().HasQuote);
    }

    [AvaloniaFact]
    public async Task The_town_hall_page_the_app_adds_follows_a_language_change_on_every_tab_without_being_rebuilt()
    {
        // Unified, with no forum of the town hall's own: the app adds the town hall's page under its caption.
        await using var f = await ForumHarness.Start("ane", "1", town =>
        {
            var switches = Switches.Of(town, town.Home);
            switches.agentesUnificados = true;
            switches.foroUdala = false;
        });
        // Reads the pages afresh at each call. The copy kept in the variable below can so be
        // compared with what the screen holds after the change.
        ForumPageView[] Views() => [.. f.Screen.LatestPages, .. f.Screen.CategoryPages, .. f.Screen.TagPages];
        var views = Views();
        var townHall = views.Where(v => v.Page.Source.IsTownHall).ToArray();
        // One town hall page on each of the three tabs.
        Assert.Equal(3, townHall.Length);
        Assert.All(townHall, v => Assert.Equal("Ayuntamiento", ScrollSnapRect2.GetTitle(v)));

        // A language change has two parts here: the user's own setting, then the hub's texts,
        // which the open controls follow.
        f.User.idioma = "2";
        f.Hub.Texts.Apply("2");
        await f.Settle();
        // The views are compared by identity, so a page that had been made again would fail even
        // if it looked the same.
        Assert.Equal(views, Views());
        Assert.All(townHall, v => Assert.Equal(f.Hub.Texts.In("2", "lblAyuntamiento"), ScrollSnapRect2.GetTitle(v)));
        // The other pages are titled by their source, so their captions do not come from the texts
        // and must stay as they were.
        Assert.All(views.Except(townHall), v => Assert.Equal(v.Page.Source.Title, ScrollSnapRect2.GetTitle(v)));
    }

    [AvaloniaFact]
    public async Task An_open_topic_and_its_reply_form_follow_a_language_change_without_being_rebuilt()
    {
        await using var f = await ForumHarness.Start("ane", "1");
        await f.Tap("ForoAzkena-101-0");
        var ane = ReplyOf(f, 101, ForumSeed.Ane);
        await f.Tap($"btnErantzunComent-101-0-{ane}");
        // Makes the send fail, so the form stays open with its error line, which is one more text
        // that has to follow the language.
        f.Town.Faults.Set("InsertarPost", Fault.Fail);
        f.Find<TextBox>("erantzuna").Text = "Ez da galtzen";
        await f.Tap("btnerantzun");
        var heading = f.Find<TextBlock>("lblErantzunGaia");
        var replies = f.Find<TextBlock>("lblRespuestas");
        var error = f.Find<TextBlock>("ErantzunError");
        // The heading is a pattern filled with this name, so the change has to fill the new
        // language's pattern again, not just swap a fixed text.
        var author = f.Screen.Topic.Target!.CommentAuthor;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, f.Hub.Texts.In("1", "lblRespuestaPara"), author), heading.Text);

        f.User.idioma = "2";
        f.Hub.Texts.Apply("2");
        await f.Settle();
        // The same controls now speak Basque: nothing was dropped and made again, and the typed text stays.
        Assert.Same(heading, f.Find<TextBlock>("lblErantzunGaia"));
        Assert.Same(replies, f.Find<TextBlock>("lblRespuestas"));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, f.Hub.Texts.In("2", "lblRespuestaPara"), author), heading.Text);
        Assert.Equal(f.Hub.Texts.In("2", "lblRespuestas"), replies.Text);
        Assert.Equal(f.Hub.Texts.In("2", "lblErrorEnvio"), error.Text);
        // Guards the check above: if both languages had the same error text, it would pass without
        // any change having taken place.
        Assert.NotEqual(f.Hub.Texts.In("1", "lblErrorEnvio"), error.Text);
        Assert.Equal("Ez da galtzen", f.Find<TextBox>("erantzuna").Text);
    }

    [AvaloniaTheory]
    [InlineData(Fault.Fail)]
    [InlineData(Fault.Refuse)]
    [InlineData(Fault.Deny)]
    public async Task A_failed_reply_keeps_the_form_its_text_and_its_target(Fault fault)
    {
        // The refused case runs in Basque and the other two in Spanish, so both error texts are
        // met without doubling the runs.
        await using var f = await ForumHarness.Start("ane", fault == Fault.Refuse ? "2" : "1");
        await f.Tap("ForoAzkena-101-0");
        var ane = ReplyOf(f, 101, ForumSeed.Ane);
        await f.Tap($"btnErantzunComent-101-0-{ane}");
        // Set only after the topic and the form are open, and for this one endpoint, so the
        // reloads that follow the failed send still succeed.
        f.Town.Faults.Set("InsertarPost", fault);
        f.Find<TextBox>("erantzuna").Text = "No se pierde";
        f.Requests.Clear();
        await f.Tap("btnerantzun");
        // Whatever the answer, the topic is rebuilt (read mark first) and the lists follow, as after a success.
        List<string> asked = [.. f.Requests.All.Select(c => c.Endpoint).Where(e => !e.StartsWith('/'))];
        // Compares which endpoints were asked, not their sequence, since several lists reload.
        // Ordinal order puts capitals before small letters, hence "InsertoOrUpdateLeidoPor" ahead
        // of "cargarPostsTema". The two orders that matter are checked by position below.
        Assert.Equal(["CargarCategorias1", "CargarTags", "InsertarPost", "InsertoOrUpdateLeidoPor", "cargarPostsTema", "cargarTemaForoByCodTema", "cargarTemasForo"],
            asked.Distinct().Order(StringComparer.Ordinal));
        Assert.Equal("InsertarPost", asked[0]);
        Assert.True(asked.IndexOf("InsertoOrUpdateLeidoPor") < asked.IndexOf("cargarTemaForoByCodTema"));
        // The latest topics ask four sources, the rowing club included, and the tags tab asks its
        // three pages, which makes seven. Categories and tags ask the three pages only.
        Assert.Equal((4 + 3, 3, 3), (f.Forum("cargarTemasForo").Count, f.Forum("CargarCategorias1").Count, f.Forum("CargarTags").Count));
        Assert.True(f.Shown("PanelErantzun"));
        Assert.True(f.Shown("ErantzunError"));
        Assert.Equal("No se pierde", f.Find<TextBox>("erantzuna").Text);
        Assert.Equal(ane, f.Screen.Topic.Target!.Comment);
        Assert.Equal(f.Hub.Texts["lblErrorEnvio"], f.Find<TextBlock>("ErantzunError").Text);
        // The opening post is taken off the count: still three replies, so the failed one was not
        // added.
        Assert.Equal(3, f.Posts.Count - 1);
        f.Town.Faults.ClearAll();
        // Sends again without typing or choosing anything, which works only because the form kept
        // both its text and its target.
        await f.Tap("btnerantzun");
        Assert.False(f.Shown("PanelErantzun"));
        Assert.Equal(4, f.Posts.Count - 1);
    }

    [AvaloniaFact]
    public async Task Votes_go_up_are_not_repeated_and_withdraw_the_opposite_one()
    {
        await using var f = await ForumHarness.Start("ane", "1");
        var post = Post(f, 102);
        // This same row model is read after each vote. It can be held because a vote cast in the
        // latest list changes the row in place and does not load that list again.
        var row = f.Screen.LatestPages[0].Topics.Single(t => t.Codigo == "102");
        f.Requests.Clear();
        await f.Tap($"eskuGora-{post}-0");
        var vote = f.Forum("InsertoOrDeleteVoto").Single();
        Assert.Equal(["codPost", "positivo", "codusuario", "oauth"], vote.Keys);
        // The vote goes out as "True" with a capital, and with the code of the opening post rather
        // than the topic's 102.
        Assert.Contains($"codPost={post}&positivo=True&codusuario={ForumSeed.Ane}&oauth=", vote.RawQuery);
        Assert.Equal(("26", "1", true, false), (row.Vote.Up, row.Vote.Down, row.Vote.UpMarked, row.Vote.DownMarked));
        // The latest list shows the vote; the tags tab's topics are loaded again, the latest list is not.
        Assert.Equal(3, f.Forum("cargarTemasForo").Count);
        Assert.Equal("26", f.Screen.TagPages[0].Topics.Single(t => t.Codigo == "102").Vote.Up);

        await f.Tap($"eskuGora-{post}-0"); // "-2": the same vote again changes nothing
        Assert.Equal(("26", "1", true), (row.Vote.Up, row.Vote.Down, row.Vote.UpMarked));
        await f.Tap($"eskuBehera-{post}-0"); // "-1": the up vote is withdrawn, the down vote not counted
        Assert.Equal(("25", "1", false, false), (row.Vote.Up, row.Vote.Down, row.Vote.UpMarked, row.Vote.DownMarked));
        // The opposite vote only withdrew the first one, so the town holds no vote of this
        // resident for the post, neither up nor down.
        Assert.DoesNotContain(f.Data.Votes, v => v.Post == post && v.User == ForumSeed.Ane);
        // The "-2" and "-1" answers are regular outcomes and must not be announced as errors.
        Assert.Empty(f.Hub.Notices);
    }

    /// <summary>
    /// A vote the backend does not take (a failed request, or an answer with none of its codes) leaves the row as it
    /// was and says so; the lists not on screen are loaded again all the same.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(Fault.Fail)]
    [InlineData(Fault.Garbage)]
    public async Task A_vote_not_taken_changes_nothing_and_the_hidden_list_still_follows(Fault fault)
    {
        await using var f = await ForumHarness.Start("ane", "1");
        var post = Post(f, 102);
        var row = f.Screen.LatestPages[0].Topics.Single(t => t.Codigo == "102");
        // Copies the four values, since the row model itself may change and could not be compared
        // with its own past.
        var before = (row.Vote.Up, row.Vote.Down, row.Vote.UpMarked, row.Vote.DownMarked);
        f.Town.Faults.Set("InsertoOrDeleteVoto", fault);
        f.Requests.Clear();
        await f.Tap($"eskuGora-{post}-0");
        // The vote is sent once and not tried again by itself after a failure.
        Assert.Single(f.Forum("InsertoOrDeleteVoto"));
        Assert.Equal(before, (row.Vote.Up, row.Vote.Down, row.Vote.UpMarked, row.Vote.DownMarked));
        Assert.Equal([f.Hub.Texts["lblErrorVoto"]], f.Hub.Notices);
        // Voted in the latest list: the tags tab's topics, one request per page.
        Assert.Equal(3, f.Forum("cargarTemasForo").Count);
    }

    [AvaloniaFact]
    public async Task Taps_in_flight_send_one_vote_and_closed_topics_and_agents_without_votes_send_none()
    {
        await using var f = await ForumHarness.Start("ane", "1");
        var closed = f.Screen.LatestPages[0].Topics.Single(t => t.Codigo == "103").Vote;
        Assert.False(closed.Enabled);
        // On the latest list a closed topic shows both marks at once, a state that voting can't
        // produce, as an opposite vote withdraws the first.
        Assert.True(closed.UpMarked && closed.DownMarked);
        Assert.All(f.Screen.LatestPages[2].Topics, t => Assert.False(t.Vote.Enabled)); // the traders take no votes
        Assert.All(f.Screen.LatestPages[1].Topics, t => Assert.True(t.Vote.Enabled));

        // Holds the answer back for 400 ms, so the second click below arrives while the first vote
        // is still on its way.
        f.Town.Faults.Set("InsertoOrDeleteVoto", Fault.Lag);
        f.Town.Faults.LagTime = TimeSpan.FromMilliseconds(400);
        f.Find<Arkenza.Ui.ScrollSnapRect2>("snapAzkena").SetPage(1);
        await f.Settle();
        var up = f.Find<Button>($"eskuGora-{Post(f, 201)}-2");
        // Raised straight on the button, twice with nothing awaited in between. Waiting after the
        // first click could let its answer in, and the second would then be an ordinary repeated
        // vote.
        up.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        up.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        await f.Settle();
        Assert.Single(f.Forum("InsertoOrDeleteVoto"));
        // Counted once, and the row has its answer even though the second click was dropped.
        Assert.Equal("6", f.Screen.LatestPages[1].Topics.Single(t => t.Codigo == "201").Vote.Up);
    }

    [AvaloniaFact]
    public async Task A_closed_topic_on_a_category_list_shows_no_marks_and_its_buttons_send_a_vote()
    {
        await using var f = await ForumHarness.Start("ane", "1");
        await f.Tap("bKategoriak");
        await f.Tap("ForoKategoria-3-0");
        var vote = f.Screen.Model.CategoryTopics.Rows.OfType<TopicRowModel>().Single(t => t.Codigo == "103").Vote;
        // The reverse of the latest list, where this topic's vote is disabled with both marks set.
        // A category's list makes its rows by a rule of its own.
        Assert.Equal((true, false, false), (vote.Enabled, vote.UpMarked, vote.DownMarked));
        f.Requests.Clear();
        await f.Tap($"eskuGora-{Post(f, 103)}-0");
        Assert.Equal(Post(f, 103).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Forum("InsertoOrDeleteVoto").Single()["codPost"]);
        // The same topic on the latest list stays closed.
        Assert.False(f.Screen.LatestPages[0].Topics.Single(t => t.Codigo == "103").Vote.Enabled);
    }

    [AvaloniaFact]
    public async Task A_reply_is_voted_in_the_topic_view_and_both_lists_follow()
    {
        await using var f = await ForumHarness.Start("ane", "2");
        await f.Tap("ForoAzkena-101-0");
        // The vote is for a reply, so its button carries the reply's post code and not that of the
        // post which opens the topic.
        var maite = ReplyOf(f, 101, ForumSeed.Maite);
        f.Requests.Clear();
        await f.Tap($"eskuBehera-{maite}-0");
        Assert.Equal($"{maite}", f.Forum("InsertoOrDeleteVoto").Single()["codPost"]);
        Assert.Equal("False", f.Forum("InsertoOrDeleteVoto").Single()["positivo"]);
        // The mark is read from the post in the open topic, which must show the vote without being
        // left and opened again.
        Assert.True(f.Posts.Single(p => p.PostCode == $"{maite}").Vote.DownMarked);
        Assert.Equal(4 + 3, f.Forum("cargarTemasForo").Count); // the latest topics (every source) and the tags tab's
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Two_tags_narrow_a_page_and_clearing_them_shows_it_whole_also_after_a_reload(string idioma)
    {
        await using var f = await ForumHarness.Start("ane", idioma);
        await f.Tap("bEstekak");
        var page = f.Screen.TagPages[0];
        // The name holds the tag in both languages, so the same tap works in either run.
        await f.Tap("bicicleta/bizikleta/1/0");
        await f.Tap("parque/parkea/3/0");
        // Tags narrow together: only 101 has both, while "parque" alone also fits 104, as shown
        // further down.
        Assert.Equal(["101"], page.List.Items.OfType<TopicRowModel>().Select(r => r.Codigo));
        // The selection is the whole tab's: another page keeps its rows until one of its own tags is tapped.
        var other = f.Screen.TagPages[1];
        Assert.Equal(2, other.List.Items.Count);
        Assert.Equal(2, other.SelectedTags.Count);
        await f.Screen.LoadTags();
        await f.Screen.LoadTemasTags();
        await f.Settle();
        // Made anew, the buttons are unmarked and the page whole; the selection stays.
        Assert.Equal(4, page.List.Items.Count);
        // After the reload the marks and the selection differ on purpose: no button is marked
        // although two tags are still selected. The next taps depend on this.
        Assert.Equal(0, page.TagButtons.Count(t => t.Selected));
        Assert.Equal(2, page.SelectedTags.Count);
        await f.Tap("bicicleta/bizikleta/1/0"); // already selected: its mark comes back, and both tags narrow again
        Assert.Equal(["101"], page.List.Items.OfType<TopicRowModel>().Select(r => r.Codigo));
        // The button is marked again by now, so this tap takes "bicicleta" out of the selection.
        // What remains is "parque", which 101 and 104 have.
        await f.Tap("bicicleta/bizikleta/1/0");
        Assert.Equal(["101", "104"], page.List.Items.OfType<TopicRowModel>().Select(r => r.Codigo));
        // The button for "parque" is still unmarked since the reload, so the first tap only brings
        // its mark back and the second one removes the tag. With nothing selected, all four topics
        // return.
        await f.Tap("parque/parkea/3/0");
        await f.Tap("parque/parkea/3/0");
        Assert.Equal(4, page.List.Items.Count);
        Assert.Empty(page.SelectedTags);

        // A tag tapped on another page narrows it with what this page chose too.
        await f.Tap("bicicleta/bizikleta/1/0");
        f.Find<Arkenza.Ui.ScrollSnapRect2>("snapEstekak").SetPage(1);
        await f.Settle();
        await f.Tap(other.TagButtons[0].ButtonName);
        // One tag chosen on the town hall's page and one tapped here, held in the one selection
        // that the pages share.
        Assert.Equal(2, other.SelectedTags.Count);
        Assert.All(other.List.Items.OfType<TopicRowModel>(), r => Assert.Contains(r.Topic.Tags, t => t.StartsWith("Bicicleta", StringComparison.OrdinalIgnoreCase)));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_search_on_an_agents_page_asks_that_agent_and_the_latest_tab_shows_all_again(string idioma)
    {
        await using var f = await ForumHarness.Start("ane", idioma);
        await f.Tap("bEstekak");
        f.Find<Arkenza.Ui.ScrollSnapRect2>("snapEstekak").SetPage(1);
        await f.Tap("bLupa");
        Assert.True(f.Shown("bilatzailea"));
        Assert.Equal(1, f.Find<Arkenza.Ui.ScrollSnapRect2>("snapAzkena").CurrentPage);
        Assert.Equal(0, f.Hub.Back.Count); // the search bar is no Back level: Back here leaves the forum
        // The same button closes the bar that it opened.
        await f.Tap("bLupa");
        Assert.False(f.Shown("bilatzailea"));
        // The search bar leaves the tab chosen: opened again, it goes to the tags pager's page once more.
        f.Find<Arkenza.Ui.ScrollSnapRect2>("snapAzkena").SetPage(0);
        await f.Settle();
        await f.Tap("bLupa");
        Assert.Equal(1, f.Find<Arkenza.Ui.ScrollSnapRect2>("snapAzkena").CurrentPage);
        f.Find<TextBox>("barra_bilatu").Text = "kontzertu abesti";
        // Replaces the text before anything is sent. Typing alone asks for nothing: Single below
        // finds one search after two changes of text and one tap.
        f.Find<TextBox>("barra_bilatu").Text = "larunbatean";
        await f.Tap("bBilatu");
        var search = f.Forum("cargarTemasForoByTexto").Single();
        Assert.Equal(["idioma", "codagente", "codusuario", "edad", "textobusqueda", "oauth", "berria"], search.Keys);
        // The agent is that of the page on show, here the choir, and the text is the last one
        // typed.
        Assert.Equal((Seed.Choir, "larunbatean"), (search["codagente"], search["textobusqueda"]));
        Assert.Equal(["201"], f.Screen.LatestPages[1].List.Items.OfType<TopicRowModel>().Select(r => r.Codigo));

        f.Find<TextBox>("barra_bilatu").Text = "";
        await f.Tap("bLupa");
        f.Find<TextBox>("barra_bilatu").Text = "Arkenza pedaleando";
        await f.Tap("bBilatu");
        Assert.Contains("textobusqueda=Arkenza%20pedaleando&", f.Forum("cargarTemasForoByTexto").Last().RawQuery);

        await f.Tap("bAzkenak");
        var all = f.Forum("cargarTemasForoByTexto").Last();
        // The tab's button asks by the same search call, with no agent and no text, which brings
        // back the town hall's whole list of four.
        Assert.Equal(("", ""), (all["codagente"], all["textobusqueda"]));
        Assert.Equal(4, f.Screen.LatestPages[0].List.Items.Count);
        Assert.Equal("Arkenza pedaleando", f.Find<TextBox>("barra_bilatu").Text); // the tab's button leaves the text

        // A later opening lists every topic again, whatever a search left: the choir's page is whole.
        await f.Tap("bLupa");
        f.Find<TextBox>("barra_bilatu").Text = "larunbatean";
        // Narrows the choir's page to one row again, so that the reopening below has a search to
        // undo.
        f.Find<Arkenza.Ui.ScrollSnapRect2>("snapAzkena").SetPage(1);
        await f.Settle();
        await f.Tap("bBilatu");
        Assert.Single(f.Screen.LatestPages[1].List.Items);
        await f.Open();
        Assert.Equal(2, f.Screen.LatestPages[1].List.Items.Count);
        // A new opening empties the search box, unlike the tab's button, which left the text in
        // it.
        Assert.Equal("", f.Find<TextBox>("barra_bilatu").Text);
    }

    [AvaloniaFact]
    public async Task An_opening_remakes_only_the_rows_that_changed_and_the_tags_tab_makes_its_rows_when_shown()
    {
        await using var f = await ForumHarness.Start("ane", "1");
        // Finds the drawn row control by its topic's code. Controls are wanted here, not models,
        // because the test is about which of them are made again.
        TopicRow Row(string code) => f.Screen.LatestPages[0].GetVisualDescendants().OfType<TopicRow>()
            .Single(r => r.DataContext is TopicRowModel m && m.Codigo == code);
        var (kept, changed) = (Row("101"), Row("102"));
        // Loaded with the others, but no rows are made for the hidden tab.
        Assert.NotEmpty(f.Screen.TagPages[0].Topics);
        Assert.Empty(f.Screen.TagPages[0].List.Shown);

        // Changed only in the town's data, so the next opening's answer differs from the last in
        // this one topic.
        f.Data.Topic(102)!.Title = "Bancos nuevos en la plaza";
        await f.Open();
        // The same control must still be there for the unchanged topic. Remaking it would be
        // invisible in the texts, so identity is compared.
        Assert.Same(kept, Row("101"));
        Assert.NotSame(changed, Row("102"));
        Assert.Equal("Bancos nuevos en la plaza", Row("102").FindControl<TextBlock>("Title")!.Text);

        await f.Tap("bEstekak");
        // Showing the tab hands its loaded topics over to the list, and only then are there rows.
        Assert.Equal(f.Screen.TagPages[0].Topics, f.Screen.TagPages[0].List.Items);
        Assert.NotEmpty(f.Screen.TagPages[0].List.Shown);
    }

    [AvaloniaTheory]
    [InlineData(Fault.Fail)]
    [InlineData(Fault.Garbage)]
    public async Task A_failed_read_says_so_on_its_page_and_never_shows_another_sources_topics(Fault fault)
    {
        // The fault is in place before the start, so the very first load of the topics fails.
        await using var f = await ForumHarness.Start("ane", fault == Fault.Fail ? "1" : "2", prepare: t => t.Faults.Set("cargarTemasForo", fault));
        Assert.All(f.Screen.LatestPages, p => Assert.Equal(ListLook.Failed, p.List.Look));
        // A failed read has to end its wait as well, or the screen would go on waiting.
        Assert.Equal(0, f.Hub.Waiting);
        // The fault covers one endpoint only, so the categories loaded as usual.
        Assert.Equal(ListLook.Items, f.Screen.CategoryPages[0].List.Look);
        f.Town.Faults.ClearAll();
        await f.Screen.LoadForoTemas();
        await f.Settle();
        // Page 1 gets the choir's own topics once the read works, not those of whichever source
        // answered first.
        Assert.Equal(["201", "202"], f.Screen.LatestPages[1].Topics.Select(t => t.Codigo));

        f.Town.Faults.Set("cargarTemaForoByCodTema", fault);
        await f.Tap("ForoAzkena-101-0");
        Assert.True(f.Shown("bReintentarTema"));
        // Nothing of a topic is shown when its read fails; there is only the button to try again.
        Assert.Empty(f.Posts);
        Assert.Equal(0, f.Hub.Waiting);
        f.Town.Faults.ClearAll();
        await f.Tap("bReintentarTema");
        Assert.Equal(4, f.Posts.Count);
    }

    /// <summary>
    /// A reply rebuilds the topic as an opening does, read mark first, and reloads the latest topics, the categories,
    /// the tags and the tags tab's topics; a vote there reloads the two topic lists. The category the topic was
    /// opened from is not asked again by either.
    /// </summary>
    [AvaloniaFact]
    public async Task A_reply_or_a_vote_in_a_topic_opened_from_a_category_reloads_what_the_forum_lists_and_no_more()
    {
        await using var f = await ForumHarness.Start("ane", "1");
        await f.Tap("bKategoriak");
        await f.Tap("ForoKategoria-1-0");
        await f.Tap("ForoCategoriaPost-101-0");
        await f.Tap("btnErantzun-0");
        f.Find<TextBox>("erantzuna").Text = "Nik ere bai.";
        f.Requests.Clear();
        await f.Tap("btnerantzun");
        List<string> Asked() => [.. f.Requests.All.Select(c => c.Endpoint).Where(e => !e.StartsWith('/'))];
        var asked = Asked();
        Assert.Equal("InsertarPost", asked[0]);
        Assert.Equal(["CargarCategorias1", "CargarTags", "InsertarPost", "InsertoOrUpdateLeidoPor", "cargarPostsTema", "cargarTemaForoByCodTema", "cargarTemasForo"],
            asked.Distinct().Order(StringComparer.Ordinal));
        var mark = f.Forum("InsertoOrUpdateLeidoPor").Single();
        Assert.Equal(["codTema", "codusuario", "oauth"], mark.Keys);
        Assert.Equal(("101", ForumSeed.Ane, f.User.oAuthToken), (mark["codTema"], mark["codusuario"], mark["oauth"]));
        // The mark goes first so that the topic's read count includes it, and the topic is asked
        // for before its posts.
        Assert.True(asked.IndexOf("InsertoOrUpdateLeidoPor") < asked.IndexOf("cargarTemaForoByCodTema"));
        Assert.True(asked.IndexOf("cargarTemaForoByCodTema") < asked.IndexOf("cargarPostsTema"));
        Assert.Equal((4 + 3, 3, 3), (f.Forum("cargarTemasForo").Count, f.Forum("CargarCategorias1").Count, f.Forum("CargarTags").Count));
        Assert.Equal("Nik ere bai.", f.Screen.Topic.GetLogicalDescendants().OfType<RichLabel>().Last(l => l.Name == "Body").PlainText);

        f.Requests.Clear();
        await f.Tap($"eskuGora-{Post(f, 101)}-0");
        Assert.Equal(["InsertoOrDeleteVoto", "cargarTemasForo"], Asked().Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(4 + 3, f.Forum("cargarTemasForo").Count);
        await f.Escape();
        Assert.True(f.Shown("panelForoKategoriakPostak"));
        // The log was cleared just before the vote, so this covers the vote and the return to the
        // category: its list is shown as it was, without a new request.
        Assert.Empty(f.Forum("cargarTemasForoByCategoria"));
    }

    /// <summary>
    /// Avatars are asked for only by the names the answers give: an author without one keeps the placeholder, and
    /// a picture the town lacks is asked for again at the next opening, never replaced by another.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Only_the_avatars_the_answers_name_are_asked_for(string idioma)
    {
        await using var f = await ForumHarness.Start("ane", idioma, prepare: t =>
        {
            // Unknown pictures are not drawn by the town, so a file that it lacks really is
            // missing.
            t.Files.DrawUnknown = false;
            // Gives Maite's post in this topic a picture name for which there is no file, set
            // before the start so that the answer carries it.
            t.State.Locked(() => ForumTown.Data(t, t.Home).Posts.First(p => p.Topic == 101 && p.AuthorId == ForumSeed.Maite).Avatar = "ausente.png");
        });
        async Task<IReadOnlyList<(PostItemModel Item, Arkenza.Ui.CachedPicture Picture)>> Opened()
        {
            await f.Tap("ForoAzkena-101-0");
            var avatars = f.Screen.Topic.GetVisualDescendants().OfType<PostItem>()
                .Select(p => ((PostItemModel)p.DataContext!, p.GetVisualDescendants().OfType<Arkenza.Ui.CachedPicture>().First(c => c.Name == "Avatar"))).ToList();
            // Settles until each avatar has finished loading, found or not. The limit of 300 turns
            // makes a load that never ends fail the checks instead of hanging the test.
            for (var i = 0; i < 300 && avatars.Any(a => !a.Item2.Loading.IsCompleted); i++) await f.Settle();
            return avatars;
        }
        List<string> Files() => [.. f.Requests.All.Select(c => c.Endpoint).Where(e => e.StartsWith('/'))];

        f.Requests.Clear();
        var avatars = await Opened();
        Assert.Equal(4, avatars.Count);
        // The rows of the list may have kept the topic author's already; the replies' are asked for by their names.
        Assert.Contains("/" + f.Town.Home.Key + "/idcontent/1/avatar/ausente.png", Files());
        Assert.All(Files(), e => Assert.StartsWith("/" + f.Town.Home.Key + "/idcontent/1/avatar/", e, StringComparison.Ordinal));
        var unknown = avatars.Single(a => a.Item.Author == (idioma == "1" ? "Desconocido" : "Ezezaguna")).Picture;
        // No picture stands for the placeholder here. The author without a picture name and
        // Maite's missing file both end this way, but only the second was asked for.
        Assert.Null(unknown.Picture);
        Assert.Null(avatars.Single(a => a.Item.Author == "Maite Urrutia").Picture.Picture);
        Assert.NotNull(avatars.Single(a => a.Item.Author == "Ane Etxeberria").Picture.Picture);
        unknown.BringIntoView();
        await f.Session.Screenshot("forum-avatars");

        await f.Escape();
        f.Requests.Clear();
        await Opened();
        // The pictures found the first time are kept and not asked for again. Only the missing one
        // is, since there was nothing to keep.
        Assert.Equal(["/" + f.Town.Home.Key + "/idcontent/1/avatar/ausente.png"], Files());
    }

    /// <summary>
    /// The tags tab's avatars are downloaded afresh at each of its loads and never kept, while the latest topics use
    /// the picture kept at their first download.
    /// </summary>
    [AvaloniaFact]
    public async Task The_tags_tab_downloads_its_avatars_at_every_load_and_the_latest_topics_use_the_kept_ones()
    {
        await using var f = await ForumHarness.Start("ane", "1");
        List<string> Files() => [.. f.Requests.All.Select(c => c.Endpoint).Where(e => e.StartsWith('/')).Distinct().Order(StringComparer.Ordinal)];
        // Waits for the page's avatars to finish, within the same limit. Downloads still running
        // would otherwise be logged after the next Clear and be counted for the wrong tab.
        async Task Drawn(ForumPageView page)
        {
            await f.Settle();
            var pictures = page.GetVisualDescendants().OfType<Arkenza.Ui.CachedPicture>().Where(c => c.Name == "Avatar").ToList();
            for (var i = 0; i < 300 && pictures.Any(p => !p.Loading.IsCompleted); i++) await f.Settle();
        }
        // Builds the paths to expect from the names in the answers: blank names ask for nothing,
        // and authors with several topics count once, just as Files drops repeats.
        var named = f.Screen.TagPages[0].Topics.Select(t => t.Topic.Item.imagen.Trim()).Where(n => n.Length > 0).Distinct()
            .Select(n => "/" + f.Town.Home.Key + "/idcontent/1/avatar/" + n).Order(StringComparer.Ordinal).ToList();
        // With no names at all, the comparisons below would match two empty lists and show
        // nothing.
        Assert.NotEmpty(named);
        await Drawn(f.Screen.LatestPages[0]);
        f.Requests.Clear();
        await f.Tap("bEstekak");
        await Drawn(f.Screen.TagPages[0]);
        // The latest topics were drawn before the log was cleared, yet the tags tab still asks for
        // each of its pictures.
        Assert.Equal(named, Files());

        // A later opening: the latest topics ask for no picture, the tags tab for each of its own again.
        f.Data.Topic(102)!.Title = "Bancos nuevos en la plaza";
        f.Requests.Clear();
        await f.Open();
        await Drawn(f.Screen.LatestPages[0]);
        // The row of topic 102 is made anew for its changed title, and even so its avatar comes
        // from the kept ones.
        Assert.Empty(Files());
        await f.Tap("bEstekak");
        await Drawn(f.Screen.TagPages[0]);
        Assert.Equal(named, Files());
    }

    [AvaloniaFact]
    public async Task The_guest_sends_nothing()
    {
        // Signs in without opening the forum, so that the log can be cleared of the sign-in's
        // requests before the opening under test.
        await using var f = await ForumHarness.Start(People.GuestLogin, "1", open: false, password: People.GuestPassword);
        f.Requests.Clear();
        await f.Open();
        // The first test catches calls such as cargarTemasForo whatever their capitals. CargarTags
        // has no "Foro" in its name and needs the second.
        Assert.DoesNotContain(f.Requests.All, c => c.Endpoint.Contains("Foro", StringComparison.OrdinalIgnoreCase) || c.Endpoint.Contains("Tags", StringComparison.Ordinal));
    }
}
