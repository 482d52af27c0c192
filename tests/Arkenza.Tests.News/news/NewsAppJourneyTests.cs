/*
 * Runs the news screen inside the whole app, from the home bubble down to the article, zoom and
 * editor layers, with taps, keys and typed text. ShellRun starts the app for a login and language;
 * the helpers tap into news, wait until the visible Albisteak has pages and no load is running,
 * and hand back both the run and the view. The tests then read view.CurrentLayer for what is open
 * on top of the list, and run.Town for the requests and stored items. Faults are set on the town
 * just before the action they should hit and cleared before the retry. The run returned by a
 * helper belongs to the test, which disposes it.
 */
using System.Globalization;
using Arkenza.DemoTown;
using Arkenza.DemoTown.News;
using Arkenza.News;
using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Media.Imaging;
using Avalonia.VisualTree;

namespace Arkenza.Tests.News;

/// <summary>
/// News in the whole app: opened from the home bubble by a signed-in person, driven by real pointer and keyboard
/// input against the demo town, with the requests checked as the backend reads them.
/// </summary>
public sealed class NewsAppJourneyTests
{
    private static async Task<(ShellRun Run, Albisteak View)> OpenNews(string login, string language)
    {
        var run = await ShellRun.Start(login, language, realTable: true);
        await run.Tap("bNoticiasMenu");
        await run.Tap("bNoticias");
        // Waits for both conditions, since a command that has not started is also not running. The
        // page count shows that the list was built.
        await run.Until(() => View(run) is { } v && v.Pages.Count > 0 && !v.LoadCommand.IsRunning);
        return (run, View(run)!);
    }

    /// <summary>
    /// Looks the view up again on each call and gives null while no news screen is visible, so the
    /// waiting loops can call it before the screen exists.
    /// </summary>
    private static Albisteak? View(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<Albisteak>().FirstOrDefault(v => v.IsEffectivelyVisible);

    /// <summary>
    /// The expected queries are compared undecoded, so the token has to be escaped as it is in an
    /// address.
    /// </summary>
    private static string Token(ShellRun run) => Uri.EscapeDataString(run.User.oAuthToken);

    /// <summary>
    /// The roles argument is a ready-made piece of the query with the three flags in their sent
    /// order, such as "agente=False&amp;trabajador=False&amp;admin=False".
    /// </summary>
    private static string ListQuery(ShellRun run, string codagente, string roles) =>
        $"codagente={codagente}&idioma={run.User.idioma}&unificado=False&{roles}&idUsuario={run.User.id}&oauth={Token(run)}&berria=true";

    /// <summary>A picture of the window at the smallest size it allows, then back to its size.</summary>
    private static async Task SmallScreenshot(ShellRun run, string name)
    {
        var (width, height) = (run.Driver.Window.Width, run.Driver.Window.Height);
        run.Driver.Window.Width = 360;
        run.Driver.Window.Height = 600;
        // The layout must settle at the new size before the picture is taken, and again after the
        // size is put back, so that later taps land on the normal layout.
        await run.Driver.Settle();
        run.Driver.Screenshot(name + "-360");
        run.Driver.Window.Width = width;
        run.Driver.Window.Height = height;
        await run.Driver.Settle();
    }

    private static IInputElement? Focused(ShellRun run) => run.Driver.Window.FocusManager?.GetFocusedElement();

    /// <summary>Presses Tab until the control named <paramref name="name"/> has the focus.</summary>
    private static async Task TabTo(ShellRun run, string name)
    {
        // Tab is pressed before the focus is looked at, so a control that already has the focus
        // counts only when Tab comes round to it. Forty presses bound the search, and then the
        // test fails and names where the focus stands.
        for (var i = 0; i < 40; i++)
        {
            await run.Driver.Press(Key.Tab);
            // Accepts the control's name or its automation id, as some controls are known by the
            // one and some by the other.
            if (Focused(run) is Control c && (c.Name == name || Avalonia.Automation.AutomationProperties.GetAutomationId(c) == name)) return;
        }
        Assert.Fail("Tab never reached " + name + "; the focus is on " + Focused(run));
    }

    /// <summary>
    /// Goes down through list, article and zoom, then back up, in both languages. Each Escape must
    /// close exactly one level.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_resident_follows_a_body_link_and_the_link_button_zooms_and_goes_back_level_by_level(string language)
    {
        var (run, view) = await OpenNews("ane", language);
        await using var _ = run;
        // One request per tab, each for its own source; a resident has none of the three roles.
        var roles = "agente=False&trabajador=False&admin=False";
        var queries = run.Town.Requests.To("CargarNoticiasByAgente").Select(c => c.RawQuery).ToList();
        // The count catches a request sent twice, which the set below would hide; the set leaves
        // the order of the tabs' requests open.
        Assert.Equal(3, queries.Count);
        Assert.Equal(new HashSet<string> { ListQuery(run, "", roles), ListQuery(run, Seed.Rowing, roles), ListQuery(run, Seed.Choir, roles) }, queries.ToHashSet());
        // A resident writes nothing: no create button, and no edit button on any article.
        Assert.False(run.Shown("bCrearNoticias"));
        run.Driver.Screenshot("news-home-list");
        await SmallScreenshot(run, "news-home-list");

        // The second number in a row's name is the index of its tab, and the tail is the tab's
        // agent code, empty for the town hall.
        await run.Tap("bNoticia-0-0-0-");
        Assert.IsType<ArticleView>(view.CurrentLayer);
        Assert.False(run.Shown("bEditarNoticia-1"));
        await run.Until(() => run.Shown("bImagen"));
        run.Driver.Screenshot("news-home-article");
        await SmallScreenshot(run, "news-home-article");

        // The address in the text is a link of its own; "www." is opened over http.
        var body = view.CurrentLayer!.GetVisualDescendants().OfType<RichLabel>().Single(l => l.Name == "Body");
        await run.Driver.TapLink(body, "www.arkenza.eus/euskara");
        // Links gathers each address opened so far, so the expected list grows: one after the body
        // link, two after the button, three after Enter.
        Assert.Equal(["http://www.arkenza.eus/euskara"], run.Links);
        await run.Tap("bLinkNoticias-0-0");
        Assert.Equal(["http://www.arkenza.eus/euskara", "https://www.arkenza.eus/euskara"], run.Links);

        // The keyboard reaches the link button and Enter opens it.
        await TabTo(run, "bLinkNoticias-0-0");
        await run.Driver.Press(Key.Enter);
        Assert.Equal(3, run.Links.Count);

        await run.Tap("bImagen");
        Assert.True(run.Shown("ZoomLayer"));
        run.Driver.Screenshot("news-home-zoom");
        await run.Escape();
        Assert.False(run.Shown("ZoomLayer"));
        Assert.IsType<ArticleView>(view.CurrentLayer);
        await run.Escape();
        Assert.Null(view.CurrentLayer);
        Assert.True(run.Shown("bNoticia-0-0-0-"));
        await run.Escape();
        Assert.True(run.Menu.AtHome);
    }

    /// <summary>
    /// Checks the ownership of pictures: row pictures are disposed when the screen is hidden, the
    /// open article keeps its own, and coming back refills the rows without downloading.
    /// </summary>
    [AvaloniaFact]
    public async Task A_hidden_news_screen_frees_its_row_pictures_but_the_open_articles_and_shows_them_again_from_the_kept_files()
    {
        var (run, view) = await OpenNews("ane", "1");
        await using var _ = run;
        // Reads the rows afresh each time, because the list may have been reloaded since the last
        // call.
        static List<NewsRowData> WithPicture(Albisteak v) => [.. v.Pages[0].Rows.Where(r => r.Item.foto.Length > 0)];
        await run.Until(() => WithPicture(view).All(r => r.HasPicture));
        var open = WithPicture(view)[0];
        var other = WithPicture(view)[1];
        // Holds on to the two bitmaps themselves. Once the rows let go of them, this is the only
        // way left to ask whether they were disposed.
        var (row, freed) = (open.Picture!, other.Picture!);
        await run.Tap(open.Name);
        var article = Assert.IsType<ArticleView>(view.CurrentLayer);
        // The article shows the row's picture, then its own full one.
        await run.Until(() => article.Picture.Source is Bitmap b && b != row);
        var full = (Bitmap)article.Picture.Source!;

        run.Menu.GoHome();
        await run.Driver.Settle();
        Assert.All(WithPicture(view), r => Assert.False(r.HasPicture));
        Assert.All(view.GetVisualDescendants().OfType<CachedPicture>(), c => Assert.Null(c.Picture));
        // Reading the size of a disposed bitmap throws, which tells real release from a mere
        // cleared reference. Both the unopened row's picture and the opened row's are tested.
        Assert.Throws<ObjectDisposedException>(() => freed.PixelSize);
        Assert.Throws<ObjectDisposedException>(() => row.PixelSize);
        // The article under the home still holds its picture whole.
        Assert.Same(full, article.Picture.Source);
        // The same object alone could still be a disposed one; a readable width shows that it is
        // alive.
        Assert.True(full.PixelSize.Width > 0);

        // Counts picture requests before the return. An equal count afterwards proves that the
        // pictures came from files already kept.
        var downloads = run.Town.Requests.All.Count(c => c.Endpoint.Contains("/idcontent/1/noticias/", StringComparison.Ordinal));
        await run.Tap("bNoticiasMenu");
        await run.Tap("bNoticias");
        // All is true for an empty list, so the count above one stops the wait from ending before
        // the rows are back.
        await run.Until(() => !view.LoadCommand.IsRunning && WithPicture(view).Count > 1 && WithPicture(view).All(r => r.HasPicture));
        // A row having its picture does not yet mean the control shows it, so the filled picture
        // controls are counted as well.
        await run.Until(() => view.GetVisualDescendants().OfType<CachedPicture>().Count(c => c.Picture is not null) == WithPicture(view).Count);
        Assert.Equal(downloads, run.Town.Requests.All.Count(c => c.Endpoint.Contains("/idcontent/1/noticias/", StringComparison.Ordinal)));
        run.Driver.Screenshot("news-home-back");
    }

    /// <summary>The news editor opened for a new item by a town-hall worker, in a window of the given size.</summary>
    private static async Task<(ShellRun Run, Albisteak View)> NewItemEditor(string language, int width, int height)
    {
        var run = await ShellRun.Start("maite", language, realTable: true, size: (width, height));
        await run.Tap("bNoticiasMenu");
        await run.Tap("bNoticias");
        await run.Until(() => View(run) is { } v && v.Pages.Count > 0 && !v.LoadCommand.IsRunning);
        var view = View(run)!;
        await run.Tap("bCrearNoticias");
        // The editor can be on top before its categories and groups have been read; tests that tap
        // or type need both finished.
        await run.Until(() => view.CurrentLayer is NewsEditor e && e.Model.ChoicesRead.IsCompleted);
        return (run, view);
    }

    // The editor's notice lies between the fields and the save button: over neither.
    private static void NoticeStandsAboveTheSaveButton(ShellRun run)
    {
        // Must be called while the notice is on screen, as the bounds of a control that is not
        // shown have no value to take. Vertical positions grow downwards, so the notice's bottom
        // may not exceed the button's top.
        var notice = run.Driver.ShownBounds("TitleNotice")!.Value;
        var save = run.Driver.ShownBounds("bGuardar")!.Value;
        Assert.True(notice.Bottom <= save.Top, $"the notice ends at {notice.Bottom}, the save button starts at {save.Top}");
        Assert.True(notice.Top >= run.Driver.ShownBounds("Scroller")!.Value.Bottom, "the notice lies over the fields");
    }

    public static TheoryData<string, int, int> Windows => WindowSizes.InBothLanguages;

    /// <summary>
    /// Tries to save with no title at each window size and language, and checks where the message
    /// lands as well as that nothing is sent.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(Windows))]
    public async Task The_missing_title_message_stands_under_the_marked_title(string language, int width, int height)
    {
        var (run, view) = await NewItemEditor(language, width, height);
        await using var _ = run;
        await run.Tap("bCrear");

        // The editor opens on the fields of the user's language, so the title and text boxes to
        // measure depend on it.
        var (title, text) = language == "1" ? ("panelIzenburuaES", "panelDeskribapenaES") : ("panelIzenburuaEU", "panelDeskribapenaEU");
        Assert.Equal(language == "1" ? "Escribe un título en castellano o en euskera." : "Idatzi izenburu bat euskaraz edo gaztelaniaz.",
            run.Driver.Find<TextBlock>("TitleMissing").Text);
        Assert.Contains("missing", run.Driver.Find<TextBox>(title).Classes);
        var box = run.Driver.ShownBounds(title)!.Value;
        var message = run.Driver.ShownBounds("TitleMissing")!.Value;
        var next = run.Driver.ShownBounds(text)!.Value;
        // Right under the title box, before the next field's caption, and in its column.
        Assert.InRange(message.Top - box.Bottom, 0, 12);
        Assert.True(message.Bottom < next.Top, $"the message ends at {message.Bottom}, the text box starts at {next.Top}");
        // The last argument is a number of decimals: the left edges must agree to one decimal
        // place.
        Assert.Equal(box.Left, message.Left, 1);
        // Its notice stands above the save button and covers no control; the hub's notice stays empty.
        NoticeStandsAboveTheSaveButton(run);
        Assert.Null(run.Driver.Find<Arkenza.Ui.OverlayHost>("Overlay").NoticeText);
        // Saving again with the title still blank must be held back too, so no insert reaches the
        // town.
        await run.Tap("bGuardar");
        Assert.Empty(run.Town.Requests.To("insert_Albistea"));
        run.Driver.Screenshot($"news-editor-title-missing-{width}");
        Assert.Empty(run.Town.Requests.To("insert_Albistea"));
    }

    /// <summary>
    /// The town denies the insert. The failure must show in the editor's own notice, with the typed
    /// title kept for another try.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(Windows))]
    public async Task A_refused_save_is_said_above_the_save_button_and_keeps_the_editor(string language, int width, int height)
    {
        var (run, view) = await NewItemEditor(language, width, height);
        await using var _ = run;
        var title = language == "1" ? "panelIzenburuaES" : "panelIzenburuaEU";
        await run.Driver.Type(title, "Mercado de los martes");
        run.Town.Faults.Set("insert_Albistea", Fault.Deny);
        var overlay = run.Driver.Find<Arkenza.Ui.OverlayHost>("Overlay");
        // Taken before saving, so an unchanged number afterwards shows that the hub raised no
        // notice of its own for this failure.
        var hubNotices = overlay.NoticesShown;
        await run.Tap("bGuardar");
        await run.Until(() => run.Shown("TitleNotice"));

        Assert.Equal(language == "1" ? "No se ha podido guardar. Tu texto sigue aquí: inténtalo de nuevo." : "Ezin izan da gorde. Zure testua hemen dago oraindik: saiatu berriro.",
            ((TextBlock)run.Driver.Find<Border>("TitleNotice").Child!).Text);
        NoticeStandsAboveTheSaveButton(run);
        Assert.Equal(hubNotices, overlay.NoticesShown);
        // Exactly one insert went out, so the refusal was not retried unasked, and the title
        // travelled in the field of the language it was typed in.
        Assert.Equal("Mercado de los martes", Assert.Single(run.Town.Requests.To("insert_Albistea"))[language == "1" ? "izenburuaES" : "izenburuaEU"]);
        Assert.Equal("Mercado de los martes", run.Driver.Find<TextBox>(title).Text);
        run.Driver.Screenshot($"news-editor-refused-{width}");
        // The notice goes away without any input. The position check above has to run before this
        // wait, and the editor must still be open after it.
        await run.Until(() => !run.Shown("TitleNotice"));
        Assert.IsType<NewsEditor>(view.CurrentLayer);
    }

    [AvaloniaFact]
    public async Task A_failed_list_says_so_and_its_retry_loads_it()
    {
        var run = await ShellRun.Start("ane", "1", realTable: true);
        await using var _ = run;
        // The fault has to be in place before news is opened, because the first load is the one
        // that should fail. That is why the opening steps are written out here instead of calling
        // OpenNews.
        run.Town.Faults.Set("CargarNoticiasByAgente", Fault.Fail);
        await run.Tap("bNoticiasMenu");
        await run.Tap("bNoticias");
        await run.Until(() => View(run) is { } v && v.Pages.Count > 0 && !v.LoadCommand.IsRunning);
        Assert.Contains(run.Services.Texts["newsFailed"], run.Driver.VisibleTexts());
        run.Driver.Screenshot("news-home-failed");

        run.Town.Faults.ClearAll();
        await run.Tap("bReintentar");
        await run.Until(() => run.Shown("bNoticia-0-0-0-"));
        // One tap on retry must bring back the items of every tab, not just the one in view.
        Assert.All(View(run)!.Pages, p => Assert.Equal(ListLook.Items, p.Look));
    }

    /// <summary>
    /// Follows an agent through its rights: it can read others' items but not edit them, can edit
    /// its own, and can publish a new one to its subscribers.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task An_agent_publishes_to_its_subscribers_and_may_edit_only_its_own_items(string language)
    {
        var (run, view) = await OpenNews("arraun", language);
        await using var _ = run;
        var id = run.User.id;
        Assert.Equal(Seed.Rowing, id);
        Assert.Contains(ListQuery(run, "", "agente=True&trabajador=False&admin=False"), run.Town.Requests.To("CargarNoticiasByAgente").Select(c => c.RawQuery));

        // The town hall's items and the choir's are not the agent's to edit.
        await run.Tap("bNoticia-0-0-0-");
        Assert.False(run.Shown("bEditarNoticia-1"));
        await run.Escape();
        // Tabs are found by agent code, so their order does not matter. The check for an index
        // above 0 rules out both a missing tab (-1) and the town hall's place at 0.
        var choir = view.Pages.ToList().FindIndex(p => p.Tab.Code == Seed.Choir);
        var rowing = view.Pages.ToList().FindIndex(p => p.Tab.Code == Seed.Rowing);
        Assert.True(choir > 0 && rowing > 0);
        await run.Tap("Tab" + choir);
        // The hyphens of the agent code stand as slashes in the row's name, where hyphens separate
        // the parts.
        await run.Tap($"bNoticia-0-{choir}-1-{Seed.Choir.Replace('-', '/')}");
        Assert.DoesNotContain(run.Driver.Window.GetVisualDescendants().OfType<Button>(), b => b.Name == "bEditarNoticia" && b.IsEffectivelyVisible);
        await run.Escape();

        // Its own item opens in the editor from the article.
        await run.Tap("Tab" + rowing);
        await run.Tap($"bNoticia-0-{rowing}-1-{Seed.Rowing.Replace('-', '/')}");
        await run.Tap("bEditarNoticia-31");
        await run.Until(() => view.CurrentLayer is NewsEditor { Form.Editing: true } e && e.Model.ChoicesRead.IsCompleted);
        Assert.Equal($"codigo=31&idUsuario={id}&idioma={language}&codID=1&oauth={Token(run)}", run.Town.Requests.Last("CargarNoticiasByCodigoNew")!.RawQuery);
        Assert.Equal($"codagente={id}&idioma={language}&agente=True&codID=1&oauth={Token(run)}", run.Town.Requests.Last("ComboNoticiasGruposCategoriasCodagente")!.RawQuery);

        // A refused save keeps what was typed, and the editor stays.
        run.Town.Faults.Set("update_Albistea", Fault.Deny);
        // Makes the Spanish boxes the visible ones, which the run in language 2 would not show at
        // first.
        await run.Tap("bEspañol");
        await run.Driver.Type("panelIzenburuaES", "Regata de traineras: cambio de hora");
        await run.Tap("bUpdate-31");
        Assert.IsType<NewsEditor>(view.CurrentLayer);
        Assert.Equal("Regata de traineras: cambio de hora", run.Driver.Find<TextBox>("panelIzenburuaES").Text);
        Assert.Single(run.Town.Requests.To("update_Albistea"));
        // The fault is lifted before Escape and the new item. Escape then leaves the editor
        // without a second update being sent.
        run.Town.Faults.ClearAll();
        await run.Escape();
        Assert.Null(view.CurrentLayer);

        // A new item, to the club's subscribers and its rowers' group.
        await run.Tap("bCrearNoticias");
        await run.Until(() => view.CurrentLayer is NewsEditor e && e.Model.ChoicesRead.IsCompleted);
        Assert.Contains(run.Services.Texts["scopeSubscribers"], run.Driver.VisibleTexts());
        await run.Tap("bEspañol");
        await run.Driver.Type("panelIzenburuaES", "Travesía a remo hasta la isla");
        await run.Driver.Type("panelDeskribapenaES", "Salida el sábado a las 9:00");
        await run.Tap("bEuskara");
        await run.Driver.Type("panelIzenburuaEU", "Arraun zeharkaldia uhartera");
        await run.Tap("bTaldea-" + NewsSeed.Rowers);
        run.Driver.Screenshot("news-agent-editor");
        await SmallScreenshot(run, "news-agent-editor");
        await run.Tap("bCrear");

        // The date is read from the app's own clock after the save. Hour and minute are matched by
        // pattern alone, since that clock may have moved on since the editor opened.
        var now = run.Services.Time.GetLocalNow().DateTime;
        var body = run.Town.Requests.Last("insert_Albistea")!.BodyText;
        var today = now.ToString("dd-MM-yyyy", CultureInfo.InvariantCulture);
        Assert.Matches(
            "^fecha=" + now.ToString("dd'%2F'MM'%2F'yyyy", CultureInfo.InvariantCulture) + "%20[0-9]{2}%3A[0-9]{2}" +
            $"&codigo={id}&codagente={id}&kategoria=-1&taldea={NewsSeed.Rowers}&egoera=1" +
            "&izenburuaEU=Arraun%20zeharkaldia%20uhartera&izenburuaES=Traves%C3%ADa%20a%20remo%20hasta%20la%20isla" +
            "&deskribapenaEU=&deskribapenaES=Salida%2520el%2520s%C3%A1bado%2520a%2520las%25209%3A00" +
            $"&urlEU=&urlES=&grupos=1&publicado=1&programado=0&programData={today}&jakinarazpena=0&jakinData={today}$",
            body);
        // A successful save closes the editor and reloads the list. Both must be over before the
        // rows are read below.
        await run.Until(() => view.CurrentLayer is null && !view.LoadCommand.IsRunning);
        var stored = NewsTown.Of(run.Town, run.Town.Home).Items.Single(i => i.TitleEs == "Travesía a remo hasta la isla");
        Assert.Equal(Seed.Rowing, stored.Agent);
        Assert.Equal(1, stored.Scope);
        Assert.Equal([NewsSeed.Rowers], stored.Groups);
        // Listed first on the club's tab, with the edit mark.
        Assert.Equal(stored.Code, view.Pages[rowing].Rows[0].Item.codigo);
        Assert.True(view.Pages[rowing].Rows[0].Editable);
    }
}
