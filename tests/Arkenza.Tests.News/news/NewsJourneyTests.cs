/*
 * Drives the news and RSS views headlessly against a demo town and checks what a reader would see.
 * Each test starts its own town fixture, makes a NewsScreens for one user, shows an Albisteak or
 * RssView, waits for Open and then inspects the view's pages, rows, drawn controls and the article
 * laid over them. The town is shared mutable state within a test: stored items, categories and
 * faults must be changed before the Open whose answer should show the change. Drawn controls are
 * looked up in the visual tree, so a change has to be settled before they are read. Clicks are
 * raised as events on the buttons found there.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.News;
using Arkenza.News;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Documents;
using Avalonia.Headless.XUnit;
using Avalonia.Media;
using Avalonia.VisualTree;

namespace Arkenza.Tests.News;

/// <summary>The news journeys through the real views against the demo town.</summary>
public sealed class NewsJourneyTests
{
    /// <summary>
    /// Blocks until the asynchronous start has finished. Task.Run puts it on the thread pool, where
    /// its awaits do not capture the UI thread's synchronization context; started directly on the
    /// UI thread, a continuation posted back to that blocked thread could never run.
    /// GetAwaiter().GetResult() rethrows the original exception instead of wrapping it in an
    /// AggregateException.
    /// </summary>
    private static T Run<T>(Func<Task<T>> start) => Task.Run(start).GetAwaiter().GetResult();

    /// <summary>
    /// Searches below the root, not the root itself, and finds only controls that are already in
    /// the visual tree. The search is lazy, so each enumeration walks the tree as it is at that
    /// moment.
    /// </summary>
    private static IEnumerable<T> Find<T>(Control root) where T : Control => root.GetVisualDescendants().OfType<T>();

    /// <summary>
    /// The list is opened in "1" and only its texts are switched to "2". The agents' captions
    /// therefore stay Spanish here, whereas a list opened in "2", as in the next test, has them in
    /// Basque.
    /// </summary>
    [AvaloniaFact]
    public void The_town_halls_tab_title_follows_a_language_change_on_the_open_list_without_rebuilding_it()
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("ane", idioma: "1"));
        var view = screens.Show(new Albisteak(screens.Context), "Noticias");
        screens.Wait(view.Open());
        // Reads the captions off the drawn buttons whose name begins with Tab, sorted by that name
        // so that the result does not hang on their order in the tree. It is evaluated afresh at
        // each call; content that is not a string counts as an empty caption.
        string[] Titles() => [.. Find<Button>(view).Where(b => b.Name?.StartsWith("Tab", StringComparison.Ordinal) == true).OrderBy(b => b.Name).Select(b => b.Content as string ?? "")];
        Assert.Equal(["Ayuntamiento", "Club de remo", "Coro Itsasoa"], Titles());
        // The arrays are copies. Kept as references to the view's own collections, they would
        // later be compared with themselves and a rebuild would go unnoticed.
        var pages = view.Pages.ToArray();
        var lists = pages.Select(p => p.List).ToArray();
        var rows = pages[0].Rows.ToArray();

        // The language lives in two places, the user's data and the shared texts, and both are
        // switched before the screen is settled and read again.
        screens.User.idioma = "2";
        screens.Texts.Apply("2");
        screens.Settle();
        // The caption follows; agents keep the names they publish under; tabs, lists and rows stay the same objects.
        Assert.Equal(["Udala", "Club de remo", "Coro Itsasoa"], Titles());
        Assert.Equal(pages, view.Pages);
        Assert.Equal(lists, view.Pages.Select(p => p.List));
        Assert.Equal(rows, view.Pages[0].Rows);
        screens.Capture("tabs-after-language");

        screens.Texts.Apply("1");
        screens.Settle();
        Assert.Equal("Ayuntamiento", Titles()[0]);
    }

    /// <summary>
    /// The theory runs the whole visit once per language; idioma "1" expects Spanish names and "2"
    /// Basque ones, for the town hall as well as for the agents.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void A_resident_reads_the_tabs_pages_past_six_and_opens_an_article(string idioma)
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("ane", idioma: idioma));
        var view = screens.Show(new Albisteak(screens.Context), idioma == "1" ? "Noticias" : "Albisteak");
        screens.Wait(view.Open());

        Assert.Equal(idioma == "1" ? ["Ayuntamiento", "Club de remo", "Coro Itsasoa"] : ["Udala", "Arraun taldea", "Itsasoa abesbatza"], view.Pages.Select(p => p.Title));
        var townHall = view.Pages[0];
        Assert.Equal(6, townHall.Rows.Count);
        Assert.Equal(14, townHall.All.Count);
        Assert.True(townHall.HasMore);
        Assert.All(view.Pages[1].All, r => Assert.Equal(Seed.Rowing, r.Item.agente));
        // A resident may not write, so no row is editable, the create button is hidden and,
        // further down, the article's edit button too.
        Assert.DoesNotContain(view.Pages[0].All, r => r.Editable);
        Assert.False(view.FindControl<Button>("bCrearNoticias")!.IsVisible);
        // Pictures arrive after Open has finished, hence the wait. Rows with an empty foto are
        // left out because they have no picture to wait for.
        screens.Until(() => townHall.Rows.Where(r => r.Item.foto.Length > 0).All(r => r.HasPicture));
        screens.Capture("list");

        // Pages grow by six: 6 of 14 rows, then 12, then the last two, after which HasMore must be
        // false.
        townHall.ShowMore();
        Assert.Equal(12, townHall.Rows.Count);
        townHall.ShowMore();
        Assert.False(townHall.HasMore);

        var first = townHall.Rows[0];
        OpenRow(screens, view, first);
        var article = Assert.IsType<ArticleView>(view.CurrentLayer);
        Assert.Equal(first.Title, article.FindControl<SelectableTextBlock>("Titulo")!.Text);
        Assert.True(article.FindControl<Button>("bLinkNoticias")!.IsVisible);
        Assert.False(article.FindControl<Button>("bEditarNoticia")!.IsVisible);
        // The image button appears only when the article's picture is there, so it is awaited, not
        // asserted at once.
        screens.Until(() => article.FindControl<Button>("bImagen")!.IsVisible);
        screens.Capture("article");

        // Raising Click runs the button's handlers without a pointer or hit testing. The hub
        // records what was opened, and comparing the whole list also proves that one click opens
        // one address.
        article.FindControl<Button>("bLinkNoticias")!.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));
        Assert.Equal(["https://www.arkenza.eus/euskara"], screens.Hub.Opened);

        var body = article.FindControl<Arkenza.Ui.RichLabel>("Body")!;
        Assert.Contains(body.LinkAddresses, l => l.EndsWith("www.arkenza.eus/euskara", StringComparison.Ordinal));
        Assert.DoesNotContain("|left|", body.PlainText);

        // Zoom, then back level by level: the zoom, then the article.
        article.FindControl<Button>("bImagen")!.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));
        screens.Settle();
        Assert.True(article.FindControl<Border>("ZoomLayer")!.IsVisible);
        screens.Capture("zoom");
        Assert.True(screens.Hub.Back.Pop());
        Assert.False(article.FindControl<Border>("ZoomLayer")!.IsVisible);
        Assert.Same(article, view.CurrentLayer);
        Assert.True(screens.Hub.Back.Pop());
        Assert.Null(view.CurrentLayer);
        // Each layer must take its own entry off the back stack. One left behind would use up a
        // later back step with nothing on screen to close.
        Assert.Equal(0, screens.Hub.Back.Count);

        // A second visit takes the pictures from the cache.
        var before = f.Town.Requests.All.Count(c => c.Endpoint.Contains("/idcontent/1/noticias/", StringComparison.Ordinal));
        screens.Wait(view.Open());
        screens.Until(() => view.Pages[0].Rows.Where(r => r.Item.foto.Length > 0).All(r => r.HasPicture));
        Assert.Equal(before, f.Town.Requests.All.Count(c => c.Endpoint.Contains("/idcontent/1/noticias/", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The button belongs to the list's own tree and is found even while hidden, which lets the
    /// tests check IsVisible. Single throws if a list has no such button or more than one.
    /// </summary>
    private static Button More(TabPage<NewsRowData> page) => Find<Button>(page.List).Single(b => b.Name == "bMas");

    /// <summary>
    /// The first Settle gives the list its measured extent. The offset is set to the full extent
    /// height, beyond the furthest position, and the scroll viewer limits it to the end. The second
    /// Settle lets the scrolling take effect and lays out the rows it brings.
    /// </summary>
    private static void ScrollToEnd(NewsScreens screens, PagedList list)
    {
        screens.Settle();
        list.Scroll.Offset = new Vector(0, list.Scroll.Extent.Height);
        screens.Settle();
    }

    /// <summary>
    /// A separate-tabs list is expected to hide its more button until the first scroll to the end,
    /// while the merged list of the unified town shows it from the start whenever rows remain.
    /// </summary>
    [AvaloniaFact]
    public void A_fresh_tab_grows_by_scrolling_with_its_more_button_hidden_and_the_merged_list_shows_it_while_rows_remain()
    {
        using var f = Run(NewsTownFixture.Start);
        using (var screens = new NewsScreens(f, f.User("ane", idioma: "1")))
        {
            var view = screens.Show(new Albisteak(screens.Context), "Noticias");
            // The second round proves that a reopening starts over: the first one ends with all 14
            // rows shown, and the next must be back at six with the button hidden.
            for (var opening = 0; opening < 2; opening++)
            {
                screens.Wait(view.Open());
                var townHall = view.Pages[0];
                screens.Settle();
                Assert.Equal((6, 14), (townHall.Rows.Count, townHall.All.Count));
                Assert.False(More(townHall).IsVisible);
                // Scrolling to the end still brings the next page; from then on the button shows while rows remain.
                ScrollToEnd(screens, townHall.List);
                // 12 of 14 rows are shown, so two remain and the button appears; the next scroll
                // shows 14 of 14 and hides it again.
                Assert.Equal(12, townHall.Rows.Count);
                Assert.True(More(townHall).IsVisible);
                ScrollToEnd(screens, townHall.List);
                Assert.Equal(14, townHall.Rows.Count);
                Assert.False(More(townHall).IsVisible);
            }

            // An RSS page the same.
            var rss = screens.Show(new RssView(screens.Context), "RSS");
            screens.Wait(rss.Open());
            screens.Settle();
            var feeds = rss.Pages[0];
            Assert.True(feeds.HasMore);
            var rssMore = Find<Button>(feeds.List).Single(b => b.Name == "bMas");
            Assert.False(rssMore.IsVisible);
            // The number of feed entries is not fixed here, so the test compares with the count
            // before scrolling and ties the button to HasMore instead of to a number.
            var before = feeds.Rows.Count;
            ScrollToEnd(screens, feeds.List);
            Assert.True(feeds.Rows.Count > before);
            Assert.Equal(feeds.HasMore, rssMore.IsVisible);
        }

        // The merged list needs more than one page of six, so the other town's items are filled up
        // to nine. The loop ends on the item count; code only supplies a distinct code, title and
        // date, the first added item being 900 days old and the next 901. This has to happen
        // before the view opens.
        var other = NewsTown.Of(f.Town, f.Town.Other).Items;
        for (var code = 900; other.Count < 9; code++)
            other.Add(new StoredNews { Code = code, TitleEs = "Aviso " + code, TitleEu = "Abisua " + code, Date = f.Town.Time.GetUtcNow().AddDays(-code) });
        using (var screens = new NewsScreens(f, f.User("ane", f.Town.Other, "1")))
        {
            var view = screens.Show(new Albisteak(screens.Context), "Noticias");
            screens.Wait(view.Open());
            var merged = view.Pages.Single();
            screens.Settle();
            Assert.True(merged.HasMore);
            Assert.True(More(merged).IsVisible);
        }
    }

    /// <summary>
    /// Compares by reference, so a row made afresh with equal content does not match the old one.
    /// The row must already be drawn, since First throws when no button carries it as its
    /// DataContext.
    /// </summary>
    private static Control RowControl(Control view, object row) => Find<Button>(view).First(b => ReferenceEquals(b.DataContext, row));

    /// <summary>
    /// Objects are noted at three levels before the reopening: the lists, the row data and the
    /// drawn buttons. All three must survive for unchanged items, so neither the data nor the
    /// controls may be rebuilt.
    /// </summary>
    [AvaloniaFact]
    public void A_reopening_asks_again_and_keeps_the_drawn_rows_and_pages_the_answer_did_not_change()
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("ane", idioma: "1"));
        var view = screens.Show(new Albisteak(screens.Context), "Noticias");
        screens.Wait(view.Open());
        screens.Until(() => view.Pages[0].Rows.Where(r => r.Source is not null).All(r => r.HasPicture));
        var lists = view.Pages.Select(p => p.List).ToArray();
        var rows = view.Pages[0].Rows.ToArray();
        var controls = rows.Select(r => RowControl(view, r)).ToArray();
        // Counts the news requests so far. The value taken before the reopening keeps the first
        // opening's requests out of the comparison.
        int Asked() => f.Town.Requests.All.Count(c => c.Endpoint == "CargarNoticiasByAgente");
        var asked = Asked();
        // Changes the town's stored copy of the second row's item. Only its title differs and its
        // date stays, so the order holds and rows can be compared index by index below.
        var edited = NewsTown.Of(f.Town, f.Town.Home).Items.Single(i => i.Code == rows[1].Item.codigo);
        edited.TitleEs = "Horario nuevo de la biblioteca";

        screens.Wait(view.Open());
        screens.Settle();
        // Every tab is asked again; the pages stay, and so does each row the answer left as it was, with its picture.
        Assert.Equal(asked + view.Pages.Count, Asked());
        Assert.Equal(lists, view.Pages.Select(p => p.List));
        var again = view.Pages[0].Rows;
        Assert.Equal(rows.Length, again.Count);
        for (var i = 0; i < rows.Length; i++)
        {
            if (i == 1) continue;
            Assert.Same(rows[i], again[i]);
            Assert.Same(controls[i], RowControl(view, again[i]));
        }
        // Nothing is awaited here: after the opening has settled, the pictures must already be on
        // the rows.
        Assert.True(again.Where(r => r.Source is not null).All(r => r.HasPicture));
        // The changed item is a row made afresh, showing its new title.
        Assert.NotSame(rows[1], again[1]);
        Assert.Equal("Horario nuevo de la biblioteca", again[1].Title);
        Assert.Contains(Find<TextBlock>(RowControl(view, again[1])), t => t.Text == "Horario nuevo de la biblioteca");
    }

    /// <summary>
    /// Two pictures take opposite roles over two visits. The festivities' picture fails first and
    /// arrives later; the courses' picture arrives first and fails later, when the copy from the
    /// first visit has to serve.
    /// </summary>
    [AvaloniaFact]
    public void A_rows_picture_shows_once_read_the_default_picture_while_its_download_fails_and_its_kept_copy_after()
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("ane"));
        // The same path is used to set the fault and to find the request in the log, so it must
        // match the requested endpoint exactly.
        var festivities = "/" + f.Town.Home.Key + "/idcontent/1/noticias/jaiak-egitaraua.jpg";
        var courses = "/" + f.Town.Home.Key + "/idcontent/1/noticias/euskara-ikastaroak.jpg";
        f.Town.Faults.Set(festivities, Fault.Fail);
        var view = screens.Show(new Albisteak(screens.Context), "Noticias");
        screens.Wait(view.Open());
        // Both lookups go through the view's current page at each call. After the second opening
        // they return the rows and controls of that opening, even if a row was replaced.
        NewsRowData Row(string foto) => view.Pages[0].Rows.Single(r => r.Item.foto == foto);
        CachedPicture Shown(NewsRowData row) => Find<CachedPicture>(RowControl(view, row)).Single();
        // The failing picture is left out of the condition, because waiting for it would never end
        // while its fault is set.
        screens.Until(() => view.Pages[0].Rows.Where(r => r.Item.foto is { Length: > 0 } and not "jaiak-egitaraua.jpg").All(r => r.HasPicture));
        screens.Settle();

        // The failed row and a row without a picture show the default picture where the picture goes.
        var failed = Row("jaiak-egitaraua.jpg");
        Assert.Null(failed.Picture);
        // The request must be in the log; otherwise an empty Picture could just mean that nobody
        // had asked for it yet.
        Assert.Contains(f.Town.Requests.All, c => c.Endpoint == festivities);
        foreach (var row in new[] { failed, view.Pages[0].Rows.First(r => r.Item.foto.Length == 0) })
        {
            Assert.Null(Shown(row).Picture);
            Assert.True(Shown(row).Bounds.Height >= 140, "the default picture has the room of a picture");
            Assert.Contains(Find<Material.Icons.Avalonia.MaterialIcon>(Shown(row)), i => i.IsEffectivelyVisible);
        }
        // The control must show the very picture object its row holds, not merely some picture.
        Assert.Same(Row("euskara-ikastaroak.jpg").Picture, Shown(Row("euskara-ikastaroak.jpg")).Picture);
        Assert.True(Shown(Row("euskara-ikastaroak.jpg")).Bounds.Height > 0);
        screens.Capture("list-picture-failed");

        // Next visit: the festivities' picture arrives; the courses' fails now and its kept copy shows.
        f.Town.Faults.Clear(festivities);
        // The fault is set before the opening so that it meets the new visit's requests. The
        // courses' picture can still be shown only because the first visit read it.
        f.Town.Faults.Set(courses, Fault.Fail);
        screens.Wait(view.Open());
        screens.Until(() => view.Pages[0].Rows.Where(r => r.Item.foto.Length > 0).All(r => r.HasPicture));
        // HasPicture speaks for the row's data; this second wait is for the drawn controls to have
        // taken the pictures over.
        screens.Until(() => Shown(Row("jaiak-egitaraua.jpg")).Picture is not null && Shown(Row("euskara-ikastaroak.jpg")).Picture is not null);
    }

    /// <summary>
    /// The row with codigo 1 carries a culture item with bold words and a link, 2 a works item with
    /// a coloured bar, and 3 a text longer than a row may show.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void Rows_keep_their_formatting_in_their_lines_and_a_category_without_a_colour_has_no_bar(string idioma)
    {
        using var f = Run(NewsTownFixture.Start);
        // Emptied in the town before the opening, so that the colour already comes empty with the
        // answer.
        NewsTown.Of(f.Town, f.Town.Home).Categories.Single(c => c.Code == NewsSeed.Culture).Colour = "";
        using var screens = new NewsScreens(f, f.User("ane", idioma: idioma));
        var view = screens.Show(new Albisteak(screens.Context), idioma == "1" ? "Noticias" : "Albisteak");
        screens.Wait(view.Open());
        var rows = view.Pages[0].Rows;
        screens.Capture("rows-formatting");

        // The courses' text keeps its bold words; the programme's four paragraphs end on the row's third line.
        var courses = RowControl(view, rows.Single(r => r.Item.codigo == 1));
        var text = Find<RichLabel>(courses).Single(l => l.Name == "Body");
        var bold = idioma == "1" ? "euskera para adultos" : "euskara ikastaroetan";
        Assert.Contains(text.Inlines!.OfType<Run>(), r => r.Text == bold && r.FontWeight == FontWeight.Bold);
        Assert.StartsWith(idioma == "1" ? "El Ayuntamiento abre" : "Udalak helduentzako", text.PlainText);
        // The row shows the text without its link, although the article opened from the same row
        // has it, as checked at the end.
        Assert.Empty(text.LinkAddresses);
        var programme = Find<RichLabel>(RowControl(view, rows.Single(r => r.Item.codigo == 3))).Single(l => l.Name == "Body");
        Assert.Contains(programme.Inlines!.OfType<Run>(), r => r.FontStyle == FontStyle.Italic);
        // The shortening is done by the layout and not in the text: PlainText still has more than
        // three lines, while exactly three are laid out.
        Assert.True(programme.PlainText.Split('\n').Length > 3);
        Assert.Equal(3, programme.TextLayout.TextLines.Count);

        // Culture has no colour: neither its row nor its article draws a bar; works keeps its purple.
        Assert.False(Find<Border>(courses).Single(b => b.Name == "CategoryBar").IsVisible);
        Assert.Contains(Find<TextBlock>(courses), t => t.Text == (idioma == "1" ? "Cultura" : "Kultura") && t.IsEffectivelyVisible);
        var works = Find<Border>(RowControl(view, rows.Single(r => r.Item.codigo == 2))).Single(b => b.Name == "CategoryBar");
        // IsEffectivelyVisible also takes the ancestors into account, so a visible bar inside a
        // hidden parent would fail here.
        Assert.True(works.IsEffectivelyVisible);
        // Checked through the interface, which accepts a mutable as well as an immutable solid
        // brush.
        Assert.Equal(Color.Parse("#6B4AA0"), Assert.IsAssignableFrom<ISolidColorBrush>(works.Background).Color);

        OpenRow(screens, view, rows.Single(r => r.Item.codigo == 1));
        var article = Assert.IsType<ArticleView>(view.CurrentLayer);
        // Only the colour goes; the category's name must stay readable in the article.
        Assert.False(article.FindControl<Border>("CategoryColour")!.IsVisible);
        Assert.True(article.FindControl<TextBlock>("Category")!.IsEffectivelyVisible);
        // The tabs' article keeps the formatting too, with its link.
        var body = article.FindControl<RichLabel>("Body")!;
        Assert.Contains(body.Inlines!.OfType<Run>(), r => r.Text == bold && r.FontWeight == FontWeight.Bold);
        Assert.Contains(body.LinkAddresses, l => l.EndsWith("www.arkenza.eus/euskara", StringComparison.Ordinal));
        screens.Capture("article-no-colour");
    }

    /// <summary>
    /// In the merged list the row keeps bold and italic, but the article shows the same words
    /// unformatted. That is the opposite of the separate tabs, whose article keeps the formatting.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void In_the_unified_town_a_row_keeps_its_formatting_and_the_article_is_plain_text_with_its_links(string idioma)
    {
        using var f = Run(NewsTownFixture.Start);
        // The stored text is replaced in both languages, since each run of the theory reads one of
        // them. It mixes bold, italics and a bare address without a scheme.
        var welcome = NewsTown.Of(f.Town, f.Town.Other).Items.Single(i => i.Code == 1);
        welcome.TextEs = "<p>Descubre los <strong>rincones del valle</strong>, sus <em>rutas</em> y su gastronomía en www.beriain.eus</p>";
        welcome.TextEu = "<p>Ezagutu <strong>haranaren txokoak</strong>, <em>ibilbideak</em> eta gastronomia www.beriain.eus helbidean</p>";
        using var screens = new NewsScreens(f, f.User("ane", f.Town.Other, idioma));
        var view = screens.Show(new Albisteak(screens.Context), idioma == "1" ? "Noticias" : "Albisteak");
        screens.Wait(view.Open());
        // The merged list holds rows of several publishers, so the row is picked by its code
        // together with the empty agent code, which marks the town hall.
        var row = view.Pages[0].Rows.Single(r => r.Item.codigo == 1 && r.Item.agente == "");
        var bold = idioma == "1" ? "rincones del valle" : "haranaren txokoak";
        var text = Find<RichLabel>(RowControl(view, row)).Single(l => l.Name == "Body");
        Assert.Contains(text.Inlines!.OfType<Run>(), r => r.Text == bold && r.FontWeight == FontWeight.Bold);

        OpenRow(screens, view, row);
        var article = Assert.IsType<ArticleView>(view.CurrentLayer);
        var body = article.FindControl<RichLabel>("Body")!;
        Assert.Contains(bold, body.PlainText);
        // The bold words have to be present as text, yet every run must be of normal weight and
        // style; the run's text is passed as the message to show which one broke the rule.
        Assert.All(body.Inlines!.OfType<Run>(), r => Assert.True(r.FontWeight == FontWeight.Normal && r.FontStyle == FontStyle.Normal, r.Text));
        Assert.Equal(["www.beriain.eus"], body.LinkAddresses);
        Assert.Equal(row.Date, article.FindControl<TextBlock>("Fecha")!.Text);
        screens.Capture("unified-article");
    }

    /// <summary>
    /// Clicks the drawn button of the given row object, then settles so that the article layer is
    /// in place when the caller reads CurrentLayer. The row must be among those drawn, not just
    /// loaded.
    /// </summary>
    private static void OpenRow(NewsScreens screens, Control view, object row)
    {
        var button = Find<Button>(view).First(b => ReferenceEquals(b.DataContext, row));
        button.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));
        screens.Settle();
    }

    /// <summary>
    /// The fault sits on the endpoint that the tabs have in common, so every page must look Failed
    /// after the first opening. It is set before Open, and once it is cleared the same view has to
    /// recover by being opened again.
    /// </summary>
    [AvaloniaFact]
    public void A_failed_tab_says_so_and_the_others_load()
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("ane"));
        var view = screens.Show(new Albisteak(screens.Context), "Noticias");
        f.Town.Faults.Set("CargarNoticiasByAgente", Fault.Garbage);
        screens.Wait(view.Open());
        Assert.All(view.Pages, p => Assert.Equal(Arkenza.Ui.ListLook.Failed, p.Look));
        screens.Capture("failed");

        f.Town.Faults.ClearAll();
        screens.Wait(view.Open());
        Assert.All(view.Pages, p => Assert.Equal(Arkenza.Ui.ListLook.Items, p.Look));
    }

    [AvaloniaFact]
    public void A_notification_opens_an_item_beyond_the_first_page()
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("ane"));
        var view = screens.Show(new Albisteak(screens.Context), "Noticias");
        // Opening with an item id loads the list and lays the article over it in one step.
        screens.Wait(view.Open(itemId: 13));

        var article = Assert.IsType<ArticleView>(view.CurrentLayer);
        Assert.Contains("coches eléctricos", article.FindControl<SelectableTextBlock>("Titulo")!.Text);
        // Asked of Rows and not of All: the item must be among the rows shown behind the article,
        // not merely loaded.
        Assert.Contains(view.Pages[0].Rows, r => r.Item.codigo == 13);
    }

    [AvaloniaFact]
    public void A_notification_whose_item_its_load_did_not_find_opens_nothing_then_or_later()
    {
        using var f = Run(NewsTownFixture.Start);
        var item = NewsTown.Of(f.Town, f.Town.Home).Items.Single(i => i.Code == 13);
        // Unpublished before the opening, so the answer lacks the item and the requested id
        // matches nothing.
        item.Published = false;
        using var screens = new NewsScreens(f, f.User("ane"));
        var view = screens.Show(new Albisteak(screens.Context), "Noticias");
        screens.Wait(view.Open(itemId: 13));
        Assert.Null(view.CurrentLayer);

        // Published afterwards, the item is listed on the next opening, which was asked to open nothing.
        item.Published = true;
        screens.Wait(view.Open());
        // Proves that the item is now listed. Without this check, the empty layer below could
        // simply mean that the item was still missing.
        Assert.Contains(view.Pages[0].All, r => r.Item.codigo == 13);
        Assert.Null(view.CurrentLayer);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void In_the_unified_town_one_list_is_newest_first_and_filtered(string idioma)
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("ane", f.Town.Other, idioma));
        var view = screens.Show(new Albisteak(screens.Context), idioma == "1" ? "Noticias" : "Albisteak");
        screens.Wait(view.Open());

        var page = Assert.Single(view.Pages);
        // Each item in the merged list must have a date here, as an undated one would throw at
        // Value. Comparing with a sorted copy lets items of the same date pass in either order.
        var dates = page.All.Select(r => NewsRules.NewsDate(r.Item)!.Value).ToList();
        Assert.Equal(dates.OrderByDescending(d => d), dates);
        Assert.Contains(page.All, r => r.Item.agente == Seed.Hikers);
        // With several publishers in one list, each row has to name its own.
        Assert.All(page.Rows, r => Assert.True(r.ShowPublisher));
        Assert.Contains(page.Rows, r => r.Item.udalaNotAgente && r.Item.agente == "");
        screens.Capture("unified");

        // The handler switches the town hall's rows off, leaving those of the agents for the next
        // filter.
        view.FindControl<Avalonia.Controls.Primitives.ToggleButton>("bFiltroUdala")!.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));
        Assert.All(page.Rows, r => Assert.False(r.Item.udalaNotAgente));
        // Stands in for the user's choice and must be set before the filter button is clicked. It
        // toggles every code but the first, so one agent remains; ToList copies the codes because
        // toggling may change the collection being walked.
        screens.Hub.FilterChoice = filter => { foreach (var code in filter.Codes.Skip(1).ToList()) filter.Toggle(code); };
        view.FindControl<Button>("bFiltro")!.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));
        screens.Settle();
        Assert.Single(page.Rows.Select(r => r.Item.agente).Distinct());
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void The_rss_tab_merges_feeds_survives_a_broken_one_and_opens_an_entry(string idioma)
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("ane", idioma: idioma));
        var view = screens.Show(new RssView(screens.Context), "RSS");
        screens.Wait(view.Open());

        // The empty code is the town hall's tab, which comes first; the others carry their agent's
        // code.
        Assert.Equal(["", Seed.Rowing, Seed.Traders], view.Pages.Select(p => p.Tab.Code));
        var townHall = view.Pages[0];
        Assert.Contains(townHall.All, r => r.Entry.izena.EndsWith("arkenza.eus", StringComparison.Ordinal) && r.Entry.pubDate is not null);
        Assert.Contains(townHall.All, r => r.Entry.title == "Liburu berriak apaletan");
        // The ampersand must arrive as a character, not as an escape. The feeds that can be read
        // fill the page together, while no title beginning with "Dantza" may get in.
        Assert.Contains(townHall.All, r => r.Entry.title == "Zinema & solasaldia");
        Assert.DoesNotContain(townHall.All, r => r.Entry.title.StartsWith("Dantza", StringComparison.Ordinal));
        screens.Until(() => townHall.Rows.Where(r => r.Entry.media is not null).All(r => r.HasPicture));
        screens.Capture("rss");

        // Feed texts stay plain on their rows.
        Assert.Empty(Find<RichLabel>(RowControl(view, townHall.Rows[0])));
        OpenRow(screens, view, townHall.Rows[0]);
        Assert.IsType<ArticleView>(view.CurrentLayer);
        screens.Capture("rss-entry");
        Assert.True(screens.Hub.Back.Pop());
        Assert.Null(view.CurrentLayer);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void A_feed_entry_shows_and_is_ordered_by_the_day_written_in_the_feed(string idioma)
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("ane", idioma: idioma));
        var view = screens.Show(new RssView(screens.Context), "RSS");
        screens.Wait(view.Open());
        var traders = view.Pages.Single(p => p.Tab.Code == Seed.Traders);
        traders.ShowMore();
        // 7 June at 23:30 in UTC-5 is the 8th in UTC; 8 June at 01:00 in UTC+2 is the 7th: the written days count.
        Assert.Equal(
            ["Gabonetako kanpaina: erosi herrian", "Azoka berezia larunbatean", "Data gabeko albistea", "Udako salmentak hasi dira", "Udaberriko azoka: argazkiak"],
            traders.Rows.Select(r => r.Entry.title));
        // As moments in UTC these two would swap, 8 June 04:30 against 7 June 23:00. By written
        // day the 8th stays above the 7th, in each language's own date form.
        Assert.Equal(idioma == "1" ? ["08-06-2024", "07-06-2024"] : ["2024-06-08", "2024-06-07"], traders.Rows.TakeLast(2).Select(r => r.Date));
        // The undated entry keeps the third place among dated ones and shows an empty date, not a
        // made-up one.
        Assert.Equal("", traders.Rows[2].Date);

        // OpenRow looks among drawn buttons, so the pager is first turned to the traders' page, by
        // its index in view.Pages, and settled.
        view.FindControl<Arkenza.Ui.ScrollSnapRect2>("Pager")!.SetPage(view.Pages.ToList().IndexOf(traders));
        screens.Settle();
        OpenRow(screens, view, traders.Rows[^1]);
        var entry = Assert.IsType<ArticleView>(view.CurrentLayer);
        // The article must repeat the written day, with no conversion between row and article.
        Assert.Equal(idioma == "1" ? "07-06-2024" : "2024-06-07", entry.FindControl<TextBlock>("DateOrPublisher")!.Text);
        screens.Capture("rss-written-day");
    }

    /// <summary>
    /// Covers both languages in both kinds of town, because the unified article shows its date in
    /// another control than the tabs' article.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", false)]
    [InlineData("2", false)]
    [InlineData("1", true)]
    [InlineData("2", true)]
    public void A_feed_entry_without_a_date_opens_with_the_current_date_and_time(string idioma, bool unified)
    {
        using var f = Run(NewsTownFixture.Start);
        var now = new DateTimeOffset(2026, 3, 5, 9, 7, 0, TimeSpan.Zero);
        // A fixed clock makes the "current" date and time predictable, so the text shown can be
        // compared exactly.
        using var screens = new NewsScreens(f, f.User("ane", unified ? f.Town.Other : null, idioma), new FixedTime(now));
        var view = screens.Show(new RssView(screens.Context), "RSS");
        screens.Wait(view.Open());
        // The undated entry may lie beyond the first page, so pages are added until one is shown.
        // HasMore ends the loop if there is none, and First then fails the test.
        var page = view.Pages[0];
        while (!page.Rows.Any(r => r.Entry.pubDate is null) && page.HasMore) page.ShowMore();
        var undated = page.Rows.First(r => r.Entry.pubDate is null);
        // The row keeps no date of its own; its entry is dated when it was read, as the platform writes a date.
        Assert.Equal("", undated.Date);
        screens.Settle();
        OpenRow(screens, view, undated);
        var entry = Assert.IsType<ArticleView>(view.CurrentLayer);
        // The expected text is formatted with the language's culture instead of being written out,
        // since the default date form comes from the platform's culture data.
        var shown = now.DateTime.ToString(System.Globalization.CultureInfo.GetCultureInfo(idioma == "1" ? "es-ES" : "eu-ES"));
        if (unified)
        {
            Assert.Equal(shown, entry.FindControl<TextBlock>("Fecha")!.Text);
            Assert.True(entry.FindControl<TextBlock>("Fecha")!.IsVisible);
        }
        else
        {
            Assert.Equal(shown, entry.FindControl<TextBlock>("DateOrPublisher")!.Text);
        }
        screens.Capture(unified ? "rss-undated-entry-unified" : "rss-undated-entry");
    }
}
