using Arkenza.DemoTown;
using Arkenza.DemoTown.Forum;
using Arkenza.Forum;
using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Forum;

/// <summary>
/// The forum in the whole app: opened from its home bubble by a signed-in resident, driven by real pointer and
/// keyboard input against the demo town, with the requests checked as the backend reads them.
/// </summary>
public sealed class ForumAppJourneyTests
{
    private static async Task<ShellRun> OpenForum(string language)
    {
        var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bForo");
        await run.Until(() => Screen(run) is not null && run.Shown("ForoAzkena-101-0"));
        return run;
    }

    private static Foroa_Script? Screen(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<Foroa_Script>().FirstOrDefault(s => s.IsEffectivelyVisible);

    private static string Token(ShellRun run) => Uri.EscapeDataString(run.User.oAuthToken);

    private static int FirstPost(ShellRun run, int topic) => ForumTown.Data(run.Town, run.Town.Home).Topic(topic)!.FirstPost;

    private static string Query(ShellRun run, string endpoint) => run.Town.Requests.Last(endpoint)!.RawQuery;

    /// <summary>The topic view's labels that show what residents wrote, in order.</summary>
    private static IReadOnlyList<RichLabel> Bodies(ShellRun run) =>
        [.. Screen(run)!.Topic.GetVisualDescendants().OfType<RichLabel>().Where(l => l.Name == "Body")];

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_resident_swipes_the_sources_opens_topics_from_every_list_and_Back_returns_to_each(string language)
    {
        await using var run = await OpenForum(language);
        var id = ForumSeed.Ane;
        // Every source is asked for its latest topics: the town hall, the rowing club (no forum, so no page), the choir, the traders.
        Assert.Equal(new HashSet<string> { "", Seed.Rowing, Seed.Choir, Seed.Traders }, run.Town.Requests.To("cargarTemasForo").Select(c => c["codagente"]).ToHashSet());
        Assert.Contains($"idioma={language}&codagente=&edad=34&codusuario={id}&oauth={Token(run)}&berria=true",
            run.Town.Requests.To("cargarTemasForo").Select(c => c.RawQuery));
        run.Driver.Screenshot("forum-latest");

        // Pages turn by their titles; each page lists its own source.
        await run.Tap("Tab1");
        Assert.True(run.Shown("ForoAzkena-201-2"));
        await run.Tap("Tab2");
        Assert.True(run.Shown("ForoAzkena-301-3"));
        // The traders take no votes: their buttons are there, and disabled.
        Assert.False(run.Driver.Find<Button>($"eskuGora-{FirstPost(run, 301)}-3").IsEffectivelyEnabled);
        await run.Tap("Tab0");

        // A topic from the latest list: the read mark, then the topic and its replies; the read count grows.
        await run.Tap("ForoAzkena-101-0");
        Assert.Equal($"codTema=101&codusuario={id}&oauth={Token(run)}", Query(run, "InsertoOrUpdateLeidoPor"));
        Assert.Equal($"codTema=101&idioma={language}&codusuario={id}&oauth={Token(run)}&berria=true", Query(run, "cargarTemaForoByCodTema"));
        Assert.Equal($"codTema=101&codusuario={id}&oauth={Token(run)}", Query(run, "cargarPostsTema"));
        Assert.Contains("42", run.Driver.VisibleTexts());
        Assert.Contains(language == "1" ? "Respuestas:" : "Erantzunak:", run.Driver.VisibleTexts());
        run.Driver.Screenshot("forum-topic");
        await run.Driver.TapLink(Bodies(run)[0], "https://arkenza.eus/mugikortasuna");
        Assert.Equal(["https://arkenza.eus/mugikortasuna"], run.Links);
        await run.Escape();
        Assert.True(run.Shown("ForoAzkena-101-0"));

        // A category, one of its topics, and back one step at a time.
        await run.Tap("bKategoriak");
        run.Driver.Screenshot("forum-categories");
        await run.Tap("ForoKategoria-1-0");
        Assert.Equal($"idioma={language}&codagente=&edad=34&categoria=1&codusuario={id}&oauth={Token(run)}&berria=true", Query(run, "cargarTemasForoByCategoria"));
        Assert.Equal($"idioma={language}&codigo=1&oauth={Token(run)}", Query(run, "Cargar_soloCategorias"));
        run.Driver.Screenshot("forum-category");
        await run.Tap("ForoCategoriaPost-101-0");
        Assert.True(run.Shown("PanelForoAzkenakInfo"));
        await run.Escape();
        Assert.True(run.Shown("ForoCategoriaPost-101-0"));
        // The title bar's Back does what the key does.
        await run.Tap("ForoCategoriaPost-101-0");
        await run.Tap("bAtras");
        Assert.True(run.Shown("ForoCategoriaPost-101-0"));
        await run.Tap("bAtras");
        Assert.True(run.Shown("ForoKategoria-1-0"));

        // The tags tab, on the choir's page: its topic opens and Back returns to that page.
        await run.Tap("bEstekak");
        run.Driver.Screenshot("forum-tags");
        await run.Tap("Tab1");
        await run.Tap("ForoEstekaInfo-201-2");
        Assert.Equal("201", run.Town.Requests.Last("InsertoOrUpdateLeidoPor")!["codTema"]);
        await run.Escape();
        Assert.True(run.Shown("ForoEstekaInfo-201-2"));

        // At a tab's top the key leaves the forum, the search bar open or not: it is no Back level of its own.
        await run.Tap("bLupa");
        Assert.True(run.Shown("bilatzailea"));
        await run.Escape();
        await run.Until(() => run.Shown("bForo"));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task What_a_resident_writes_reaches_the_backend_once_encoded_and_shows_as_written(string language)
    {
        await using var run = await OpenForum(language);
        await run.Tap("ForoAzkena-102-0");
        await run.Tap("btnErantzun-0");
        Assert.True(run.Shown("PanelErantzun"));
        await run.Driver.Type("erantzuna", "Dijo \"vale\" & 3 < 5 🎉");
        await run.Driver.Press(Key.Enter);
        await run.Driver.TypeMore("erantzuna", "Segunda línea, 50%");
        run.Driver.Screenshot("forum-reply");

        // A refused send keeps the form, its text and its target, and says so.
        run.Town.Faults.Set("InsertarPost", Fault.Refuse);
        await run.Tap("btnerantzun");
        Assert.True(run.Shown("ErantzunError"));
        Assert.Equal("Dijo \"vale\" & 3 < 5 🎉\nSegunda línea, 50%", run.Driver.Find<TextBox>("erantzuna").Text);
        run.Driver.Screenshot("forum-reply-failed");
        run.Town.Faults.ClearAll();

        await run.Tap("btnerantzun");
        Assert.False(run.Shown("PanelErantzun"));
        Assert.Equal($"codTema=102&codusuario={ForumSeed.Ane}"
            + "&comentario=Dijo%20%22vale%22%20%26%203%20%3C%205%20%F0%9F%8E%89rnrnSegunda%20l%C3%ADnea%2C%2050%25"
            + $"&codComentario=0&oauth={Token(run)}", Query(run, "InsertarPost"));
        // Read back through the topic view, the reply is what was typed.
        Assert.Equal("Dijo \"vale\" & 3 < 5 🎉\nSegunda línea, 50%", Bodies(run)[^1].PlainText);

        // A reply to a comment: an empty press keeps its target, and the text then typed answers that comment.
        var iker = ForumTown.Data(run.Town, run.Town.Home).Posts.First(p => p.Topic == 102 && p.AuthorId == ForumSeed.Iker).Code;
        await run.Driver.Scroll("Scroll", 10);
        await run.Tap($"btnErantzunComent-102-0-{iker}");
        await run.Tap("btnerantzun");
        Assert.True(run.Shown("PanelErantzun"));
        await run.Driver.Type("erantzuna", "Ados <3");
        await run.Tap("btnerantzun");
        Assert.Equal($"codTema=102&codusuario={ForumSeed.Ane}&comentario=Ados%20%3C3&codComentario={iker}&oauth={Token(run)}", Query(run, "InsertarPost"));
        Assert.Equal("Ados <3", Bodies(run)[^1].PlainText);
        // The list the topic came from follows: two replies more.
        await run.Escape();
        Assert.Equal("4", Screen(run)!.LatestPages[0].Topics.Single(t => t.Codigo == "102").Replies);
    }

    [AvaloniaFact]
    public async Task Votes_go_up_and_withdraw_in_the_list_and_the_topic_view_and_closed_topics_take_none()
    {
        await using var run = await OpenForum("1");
        var post = FirstPost(run, 102);
        var before = run.Town.Requests.To("cargarTemasForo").Count;
        await run.Tap($"eskuGora-{post}-0");
        Assert.Equal($"codPost={post}&positivo=True&codusuario={ForumSeed.Ane}&oauth={Token(run)}", Query(run, "InsertoOrDeleteVoto"));
        Assert.Contains("26", run.Driver.VisibleTexts());
        // The latest list already shows the vote; only the tags tab's topics (one request per page) are asked again.
        Assert.Equal(before + 3, run.Town.Requests.To("cargarTemasForo").Count);

        await run.Tap("ForoAzkena-102-0");
        await run.Tap($"eskuBehera-{post}-0"); // the up vote is withdrawn, the down vote not counted
        Assert.Equal($"codPost={post}&positivo=False&codusuario={ForumSeed.Ane}&oauth={Token(run)}", Query(run, "InsertoOrDeleteVoto"));
        var item = Screen(run)!.Topic.Items.OfType<PostItemModel>().First().Vote;
        Assert.Equal(("25", "1", false, false), (item.Up, item.Down, item.UpMarked, item.DownMarked));
        await run.Escape();
        Assert.Equal("25", Screen(run)!.LatestPages[0].Topics.Single(t => t.Codigo == "102").Vote.Up);

        // The closed topic's buttons take no tap, and nothing is sent.
        var sent = run.Town.Requests.To("InsertoOrDeleteVoto").Count;
        await run.Driver.Scroll("snapAzkena", 10);
        await Assert.ThrowsAsync<Arkenza.Tests.Support.DriverException>(() => run.Tap($"eskuGora-{FirstPost(run, ForumSeed.ClosedTopic)}-0"));
        Assert.Equal(sent, run.Town.Requests.To("InsertoOrDeleteVoto").Count);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Two_tags_narrow_a_page_a_search_asks_the_agent_on_show_and_a_failed_read_says_so(string language)
    {
        await using var run = await OpenForum(language);
        await run.Tap("bEstekak");
        await run.Tap("bicicleta/bizikleta/1/0");
        await run.Tap("parque/parkea/3/0");
        Assert.True(run.Shown("ForoEstekaInfo-101-0"));
        Assert.False(run.Shown("ForoEstekaInfo-104-0"));
        run.Driver.Screenshot("forum-tags-filtered");
        await run.Tap("bicicleta/bizikleta/1/0");
        await run.Tap("parque/parkea/3/0");
        Assert.True(run.Shown("ForoEstekaInfo-102-0"));

        // The search opens over the latest topics on the page the tags tab showed: the choir's, whose agent comes
        // after one without a forum.
        await run.Tap("Tab1");
        await run.Tap("bLupa");
        await run.Driver.Type("barra_bilatu", "larunbatean");
        run.Driver.Screenshot("forum-search");
        await run.Driver.Press(Key.Enter);
        Assert.Equal($"idioma={language}&codagente={Seed.Choir}&codusuario={ForumSeed.Ane}&edad=34&textobusqueda=larunbatean&oauth={Token(run)}&berria=true",
            Query(run, "cargarTemasForoByTexto"));
        Assert.True(run.Shown("ForoAzkena-201-2"));
        Assert.False(run.Shown("ForoAzkena-202-2"));

        // A search that cannot be read shows no earlier result, and its retry brings the page back.
        run.Town.Faults.Set("cargarTemasForoByTexto", Fault.Garbage);
        await run.Tap("bLupa");
        await run.Driver.Type("barra_bilatu", "kontzertua");
        await run.Tap("bBilatu");
        Assert.False(run.Shown("ForoAzkena-201-2"));
        Assert.True(run.Shown("bReintentar"));
        run.Driver.Screenshot("forum-failed");
        run.Town.Faults.ClearAll();
        await run.Tap("bReintentar");
        Assert.True(run.Shown("ForoAzkena-201-2") && run.Shown("ForoAzkena-202-2"));

        // The latest tab's button shows every topic of the first page again.
        await run.Tap("bAzkenak");
        Assert.Equal($"idioma={language}&codagente=&codusuario={ForumSeed.Ane}&edad=34&textobusqueda=&oauth={Token(run)}&berria=true",
            Query(run, "cargarTemasForoByTexto"));
        Assert.True(run.Shown("ForoAzkena-101-0"));
    }

    [AvaloniaFact]
    public async Task The_keyboard_alone_reaches_a_topic_opens_it_replies_and_goes_back()
    {
        await using var run = await OpenForum("2");
        var focused = new List<string>();
        for (var i = 0; i < 40 && !focused.Contains("ForoAzkena-101-0"); i++)
        {
            await run.Driver.Press(Key.Tab);
            if (run.Driver.Window.FocusManager?.GetFocusedElement() is Control c)
                focused.Add(Avalonia.Automation.AutomationProperties.GetAutomationId(c) ?? c.Name ?? "");
        }
        Assert.Contains("bKategoriak", focused);
        Assert.Contains("ForoAzkena-101-0", focused);
        await run.Driver.Press(Key.Enter);
        await run.Until(() => run.Shown("PanelForoAzkenakInfo"));
        Assert.Equal("101", run.Town.Requests.Last("InsertoOrUpdateLeidoPor")!["codTema"]);
        await run.Driver.Press(Key.Escape);
        Assert.False(run.Shown("PanelForoAzkenakInfo"));
        Assert.True(run.Shown("ForoAzkena-101-0"));

        // The smallest window still holds the tabs, the rows and the reply form.
        run.Driver.Window.Width = 360;
        run.Driver.Window.Height = 600;
        await run.Driver.Settle();
        run.Driver.Screenshot("forum-latest-narrow");
        await run.Tap("ForoAzkena-101-0");
        await run.Tap("btnErantzun-0");
        Assert.True(run.Shown("btnerantzun"));
        run.Driver.Screenshot("forum-reply-narrow");
    }
}
