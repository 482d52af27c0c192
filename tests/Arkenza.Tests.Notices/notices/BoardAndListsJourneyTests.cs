/*
 * Drives the notices screens with real taps and keys, and checks what they ask the backend, which
 * rows they draw and where their links lead. Each test starts its own NoticesHarness, builds a
 * screen on the harness's context, puts it in the window with Show, loads it with Open and waits
 * with Settle before it reads rows. Extra data and faults are set on the demo town, not on the
 * screen, so they reach the rows only through a backend answer and must be in place before the
 * opening that should meet them. Opened links and returns home are read back from the hub, which
 * keeps them for the whole life of the harness.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Notices;
using Arkenza.Notices.Agents;
using Arkenza.Notices.Alerts;
using Arkenza.Notices.Board;
using Arkenza.Notices.Contacts;
using Arkenza.Notices.Documents;
using Arkenza.Notices.Pharmacies;
using Arkenza.Notices.Transport;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Notices;

public sealed class BoardAndListsJourneyTests
{
    /// <summary>
    /// Follows one notice from the board to its detail and back. The detail's markup is parsed here
    /// a second time with RichText.Parse, and the label on screen is then held against those
    /// paragraphs.
    /// </summary>
    [AvaloniaFact]
    public async Task A_notice_opens_with_bold_italic_alignment_and_a_link()
    {
        // Language "2" goes out as idioma=2 and picks the Basque texts, which is why the first
        // paragraph reads "Jaien egitaraua".
        await using var h = await NoticesHarness.Start("ane", language: "2");
        var screen = new Tablon(h.Context, h.Sources(alerts: false));
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        // Every source is asked, even one whose notices the board does not show.
        var token = h.User.oAuthToken;
        // Sequence equality checks the order as well: the query without an agent code comes first,
        // then the person's agents. Four sources are asked, yet three lists are expected below.
        Assert.Equal([$"codagente=&idioma=2&oauth={token}", $"codagente={Seed.Rowing}&idioma=2&oauth={token}",
                      $"codagente={Seed.Choir}&idioma=2&oauth={token}", $"codagente={Seed.Traders}&idioma=2&oauth={token}"],
            h.Requests.To("CargarTablones").Select(c => c.RawQuery));
        Assert.Equal(3, screen.Board.Lists.Count); // the traders publish no notices: no tab of theirs

        await h.Tap("bTablonNoticia-0-0-0-");
        Assert.True(screen.DetailOpen);
        var view = h.Find<NoticeView>("DetailView");
        var paragraphs = RichText.Parse(view.Markup);
        Assert.Equal(TextAlignment.Center, paragraphs[0].Alignment);
        Assert.Equal("Jaien egitaraua", paragraphs[0].PlainText);
        Assert.True(paragraphs[0].Runs.Single().Bold);
        Assert.Contains(paragraphs[1].Runs, r => r.Italic && r.Text == "txistorrada");
        Assert.Equal(TextAlignment.Left, paragraphs[1].Alignment);
        Assert.Equal(TextAlignment.Right, paragraphs[2].Alignment);
        // One label draws every paragraph with its own alignment.
        var label = view.Labels.Single();
        // Character position at which each paragraph starts in the single label, counting one
        // separator after each paragraph before it. "Jaien egitaraua" has 15 characters, so the
        // first paragraph starts at 0 and the second at 16.
        var starts = paragraphs.Select((_, k) => paragraphs.Take(k).Sum(p => p.PlainText.Length + 1)).ToList();
        // The first three alignments are spelt out, because the comparison after this one takes
        // its expected values from the parser and would not notice a parser that read them
        // wrongly.
        Assert.Equal([TextAlignment.Center, TextAlignment.Left, TextAlignment.Right], starts.Take(3).Select(label.AlignmentAt));
        Assert.Equal(paragraphs.Select(p => p.Alignment), starts.Select(label.AlignmentAt));
        Assert.Equal(["https://arkenza.eus/jaiak"], label.LinkAddresses);
        // The first Escape is used up by closing the detail, so the home count stays 0. With
        // nothing left to go back from, the second one leads home.
        await h.Press(Key.Escape);
        Assert.False(screen.DetailOpen);
        Assert.Equal(0, h.Hub.HomeCount);
        await h.Press(Key.Escape);
        Assert.Equal(1, h.Hub.HomeCount);
    }

    /// <summary>
    /// With a single source the tab strip could seem needless, but the tab must still be there,
    /// with its title in the chosen language.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_single_per_agent_tab_shows_its_title(string language)
    {
        await using var h = await NoticesHarness.Start("jon", language: language);
        // Take(1) keeps only the first source, the town hall's, as the expected titles show.
        var town = h.Sources(alerts: false).Take(1).ToList();
        var board = new Tablon(h.Context, town);
        h.Show(board);
        await board.Open();
        await h.Settle();
        var title = language == "1" ? "Ayuntamiento" : "Udala";
        Assert.Equal(title, ScrollSnapRect2.GetTitle(Assert.Single(board.Board.Lists)));
        Assert.True(h.IsShown("Tab0"));
        Assert.Contains(title, h.VisibleTexts());
        await h.Screenshot("board-one-tab");

        // Show puts this screen in the board's place, so the "Tab0" found below belongs to the
        // alerts and not to the board.
        var alerts = new Arkenza.Notices.Alerts.Avisos(h.Context, h.Sources(alerts: true).Take(1).ToList());
        h.Show(alerts);
        await alerts.Open();
        await h.Settle();
        Assert.True(h.IsShown("Tab0"));
    }

    [AvaloniaFact]
    public async Task A_failed_board_keeps_the_sources_read_and_says_so()
    {
        await using var h = await NoticesHarness.Start("ane");
        var screen = new Tablon(h.Context, h.Sources(alerts: false));
        h.Show(screen);
        // The fault has to be set before Open, whose requests are the ones meant to fail.
        h.Town.Faults.Set("CargarTablones", Fault.Fail);
        await screen.Open();
        await h.Settle();
        // The lists are still there after the failure, each marked Failed, so the tabs survive and
        // the retry button has something to fill again.
        Assert.All(screen.Board.Lists, l => Assert.Equal(ListLook.Failed, l.Look));
        // The fault must be lifted before the retry, or the new requests would fail too. Tap waits
        // for the answers itself, so the looks can be read straight after it.
        h.Town.Faults.ClearAll();
        await h.Tap("bReintentar");
        Assert.All(screen.Board.Lists, l => Assert.Equal(ListLook.Items, l.Look));
    }

    /// <summary>
    /// Goes from the categories to one category's documents, opens a file and steps back. The
    /// request is checked first, since it carries only the language and the token: the category is
    /// chosen on the screen.
    /// </summary>
    [AvaloniaFact]
    public async Task A_document_opens_whole_from_its_category()
    {
        await using var h = await NoticesHarness.Start("jon");
        var screen = new DocumentosOficiales(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        Assert.Equal($"idioma=1&oauth={h.User.oAuthToken}", h.Requests.Last("CargarDocumentosOficiales")!.RawQuery);
        var categories = screen.Categories.List.Items.OfType<Arkenza.Notices.LinkRowData>().ToList();
        Assert.Equal(["Ordenanzas", "Economía", "Urbanismo - obras"], categories.Select(r => r.Title));
        Assert.All(categories, c => Assert.Equal("", c.Detail)); // the category's name, and nothing more
        // Counted before the category opens, as a baseline: the name is already on screen in the
        // category's own row.
        var named = h.VisibleTexts().Count(t => t == "Urbanismo - obras");
        await h.Tap("bCategoria-2");
        Assert.True(screen.CategoryOpen);
        var rows = screen.Documents.List.Items.OfType<Arkenza.Notices.LinkRowData>().ToList();
        Assert.Equal(["Licencia de obra menor", "Plan general de ordenación"], rows.Select(r => r.Title));
        Assert.All(rows, r => Assert.Equal("Urbanismo - obras", r.Label));
        // Two rows were just found, so the rise is one heading plus two labels, 3 in all. The
        // category's row below still counts, because VisibleTexts goes by position and does not
        // notice what covers a control.
        Assert.Equal(named + 3, h.VisibleTexts().Count(t => t == "Urbanismo - obras")); // the heading and each row
        // The expected date comes from the town's clock, the same one the screen's context was
        // given, and not from the machine's.
        Assert.Equal(Dates.cambiarFechaIdioma(h.Town.Time.GetLocalNow().DateTime, "1"), rows[0].Detail); // no date of its own: today's
        await h.Tap("bDocumento-3");
        // The document holds a path relative to the site's files, and the link must have the
        // site's FilesPath in front. Comparing the whole list also shows that nothing else was
        // opened.
        Assert.Equal([h.Site.FilesPath + "idcontent/docs/obra-menor.pdf"], h.Hub.Links);
        // Escape closes the category only; the screen itself stays in the window.
        await h.Press(Key.Escape);
        Assert.False(screen.CategoryOpen);
    }

    /// <summary>
    /// Two screens share one harness here, so the hub's list of links runs on from the contacts to
    /// the transport.
    /// </summary>
    [AvaloniaFact]
    public async Task Contacts_dial_and_mail_the_whole_value_and_transport_opens_its_link()
    {
        await using var h = await NoticesHarness.Start("jon");
        var contacts = new Contactos(h.Context);
        h.Show(contacts);
        await contacts.Open();
        await h.Settle();
        Assert.Equal($"idioma=1&oauth={h.User.oAuthToken}", h.Requests.Last("Get_contactos")!.RawQuery);
        var rows = contacts.List.List.Items.OfType<Arkenza.Notices.LinkRowData>().ToList();
        Assert.Equal("Ayuntamiento\tAtención ciudadana", rows[0].Title);
        // The buttons follow the data: this contact yields a phone action alone.
        Assert.Equal(["bTelefono-2"], rows[1].Actions.Select(a => a.AutomationId)); // no address, no mail button
        await h.Tap("bTelefono-2");
        await h.Tap("bEmail-1");
        // The links stand in the order of the taps, the phone of contact 2 before the mail of
        // contact 1, with the values unshortened.
        Assert.Equal(["tel:943-000-112", "mailto:info-udala@arkenza.eus"], h.Hub.Links);

        var transport = new Transporte(h.Context);
        h.Show(transport);
        await transport.Open();
        await h.Settle();
        Assert.Equal($"oauth={h.User.oAuthToken}", h.Requests.Last("Get_transportes")!.RawQuery);
        var operators = transport.List.List.Items.OfType<Arkenza.Notices.LinkRowData>().ToList();
        Assert.Equal([true, true, false], operators.Select(o => o.HasPicture)); // the taxi has no logo
        Assert.False(operators[2].HasIcon); // and no frame in its place
        await h.Tap("transporte-2");
        await h.Tap("transporte-1");
        // Skip(2) passes over the phone and mail links that the contacts left in the same hub. The
        // train was tapped before the bus, hence the order.
        Assert.Equal(["http://www.tren-del-valle.eus", "https://bus.arkenza.eus/lineas"], h.Hub.Links.Skip(2));
    }

    /// <summary>Every list of these screens arrives whole from the backend and shows whole: no "more" step.</summary>
    [AvaloniaFact]
    public async Task Long_lists_show_every_row_at_once()
    {
        await using var h = await NoticesHarness.Start("maite");
        var data = h.Feature.Of(h.Site);
        // Items start 60 days back and are an hour apart, so the last, 44 hours later, is still
        // more than 58 days old and none lies in the future.
        var at = h.Town.Time.GetLocalNow().AddDays(-60);
        // Each kind of data gets 45 more items, with codes 900 to 944 where the kind has a code.
        // Pharmacies have none and are told apart by name and address.
        for (var i = 0; i < 45; i++)
        {
            data.Alerts.Add(new Alert { Code = 900 + i, Es = "Aviso " + i, Eu = "Abisua " + i, At = at.AddHours(i) });
            data.Notices.Add(new BoardNotice { Code = 900 + i, SubjectEs = "Bando " + i, SubjectEu = "Bandoa " + i, BodyEs = "<p>Texto</p>", BodyEu = "<p>Testua</p>", At = at.AddHours(i) });
            data.Documents.Add(new Document { Code = 900 + i, NameEs = "Acta " + i, NameEu = "Akta " + i, CategoryEs = "Actas", CategoryEu = "Aktak", File = "idcontent/docs/acta.pdf" });
            // The brackets matter: they give 943 000 400 for the first item, where plain joining
            // from the left would give 943 000 4000.
            data.Contacts.Add(new Contact { Code = 900 + i, NameEs = "Servicio " + i, NameEu = "Zerbitzua " + i, Phone = "943 000 " + (400 + i) });
            data.Transports.Add(new TransportLink { Code = 900 + i, Name = "Línea " + i, Link = "www.bus.eus/" + i });
            data.Pharmacies.Add(new Pharmacy { Name = "Farmacia " + i, Address = "Kalea " + i, Town = "Arkenza", Phone = "943 100 " + (100 + i), Hours = "L-V:9:00-14:00 S:9:00-14:00 D:10:00-13:00" });
        }
        // Only 35 organisations are added, which is why the agents screen is held to a lower count
        // than the others.
        h.Town.People.Organisations[h.Site.Key].AddRange(Enumerable.Range(0, 35).Select(i => new Organisation { Code = "extra-" + i, Name = "Asociación " + i, NameEu = "Elkartea " + i }));

        // Shows one screen, opens it and checks its list. The list is passed as a function so that
        // it is looked up after the answers are in, and the count is a minimum because the town's
        // seed brings rows of its own.
        async Task Whole(Control screen, Func<Task> open, Func<PagedList> shown, int atLeast)
        {
            h.Show(screen);
            await open();
            await h.Settle();
            var list = shown();
            Assert.True(list.Items.Count >= atLeast, $"{screen.GetType().Name}: {list.Items.Count} rows");
            // Items is what the list holds and Shown what it has brought out so far; equal counts
            // mean that nothing is held back.
            Assert.Equal(list.Items.Count, list.Shown.Count);
            Assert.False(h.IsShown("bMas"), screen.GetType().Name + " shows a \"more\" button");
        }

        // The added alerts and notices name no agent, so they are looked for on the first tab, the
        // town's own.
        var alerts = new Avisos(h.Context, h.Sources(alerts: true));
        await Whole(alerts, alerts.Open, () => alerts.Board.Lists[0], 45);
        var board = new Tablon(h.Context, h.Sources(alerts: false));
        await Whole(board, board.Open, () => board.Board.Lists[0], 45);
        var documents = new DocumentosOficiales(h.Context);
        // Documents need a step more than the others: the categories must have arrived before one
        // can be opened, hence the Settle in between. "Actas" is the Spanish name, as the harness
        // starts in language "1".
        await Whole(documents, async () =>
        {
            await documents.Open();
            await h.Settle();
            documents.OpenCategory("Actas");
        }, () => documents.Documents.List, 45);
        var contacts = new Contactos(h.Context);
        await Whole(contacts, contacts.Open, () => contacts.List.List, 45);
        var transport = new Transporte(h.Context);
        await Whole(transport, transport.Open, () => transport.List.List, 45);
        var agents = new Agentes(h.Context);
        await Whole(agents, agents.Open, () => agents.List, 35);
        var pharmacies = new Farmaziak(h.Context);
        await Whole(pharmacies, pharmacies.Open, () => pharmacies.List, 45);
    }

    /// <summary>
    /// A list opened again asks again, just as at its first opening; each row its answer left as it was stays with
    /// the control that draws it, and a row whose item changed is made afresh and shows the change.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("contacts")]
    [InlineData("transport")]
    [InlineData("agents")]
    [InlineData("pharmacies")]
    [InlineData("alerts")]
    [InlineData("board")]
    public async Task A_reopened_list_asks_again_keeps_the_rows_its_answer_left_and_remakes_a_changed_one(string screen)
    {
        await using var h = await NoticesHarness.Start("ane");
        var data = h.Feature.Of(h.Site);
        const string renamed = "Nombre cambiado";
        // The text by which a row is known in this test. Any other kind of row gives an empty
        // text, and such rows are passed over when the rows to watch are picked.
        static string Text(object row) => row switch
        {
            Arkenza.Notices.LinkRowData link => link.Title,
            AgentRowData agent => agent.Name,
            PharmacyRowData pharmacy => pharmacy.Row.Name,
            AlertRowData alert => alert.Title,
            NoticeRowData notice => notice.Subject,
            _ => "",
        };
        // Each screen: the view, its opening, its list, and how the town changes the item of a row shown by its text.
        (Control View, Func<Task> Open, Func<PagedList> List, Action<object> Change) Case() => screen switch
        {
            "contacts" => new Contactos(h.Context) is var c
                ? (c, c.Open, () => c.List.List, shown => data.Contacts.First(x => "contacto-" + x.Code == ((Arkenza.Notices.LinkRowData)shown).AutomationId).NameEs = renamed) : default,
            "transport" => new Transporte(h.Context) is var t
                ? (t, t.Open, () => t.List.List, shown => data.Transports.First(x => x.Name == Text(shown)).Name = renamed) : default,
            "agents" => new Agentes(h.Context) is var a
                ? (a, a.Open, () => a.List, shown =>
                {
                    var agent = h.Town.People.OrganisationsOf(h.Site).First(x => x.Code == ((AgentRowData)shown).Agent.codagente);
                    agent.Name = agent.NameEu = renamed;
                }
            ) : default,
            "pharmacies" => new Farmaziak(h.Context) is var p
                ? (p, p.Open, () => p.List, shown => data.Pharmacies.First(x => x.Address == ((PharmacyRowData)shown).Row.Address).Name = renamed) : default,
            "alerts" => new Avisos(h.Context, h.Sources(alerts: true)) is var v
                ? (v, v.Open, () => v.Board.Lists[0], shown => data.Alerts.First(x => x.Es == Text(shown)).Es = renamed) : default,
            _ => new Tablon(h.Context, h.Sources(alerts: false)) is var b
                ? (b, b.Open, () => b.Board.Lists[0], shown => data.Notices.First(x => x.SubjectEs == Text(shown)).SubjectEs = renamed) : default,
        };
        // Case builds the one screen the parameter names, and both openings use it; a second call
        // would give a new screen with no rows to keep. Inside it, "is var" always matches, so it
        // merely names the new screen and the default branches are not reached.
        var (view, open, list, change) = Case();
        h.Show(view);
        // Requests are told apart by their place in the log: what comes after this count belongs
        // to the first opening.
        var asked = h.Requests.All.Count;
        await open();
        await h.Settle();
        // The backend's calls, not the downloads of pictures that are kept once read.
        List<(string, string)> Asked(int from) => [.. h.Requests.All.Skip(from).Where(c => !c.Endpoint.StartsWith('/')).Select(c => (c.Endpoint, c.RawQuery))];
        var first = Asked(asked);
        // Copied to a list of its own, so that the first opening's rows can still be compared once
        // the second has refilled Items.
        var rows = list().Items.ToList();
        // Finds the control that draws this very row object, by reference and not by equal
        // content. First throws when the row is not drawn.
        Control Drawn(object row) => h.Window.GetVisualDescendants().OfType<Avalonia.Controls.Presenters.ContentPresenter>().First(p => ReferenceEquals(p.Content, row));
        // Indexes of the first three rows with a text. They are near the top, where a control is
        // drawn for them.
        var shown = rows.Select((r, i) => (r, i)).Where(x => Text(x.r).Length > 0).Take(3).Select(x => x.i).ToList();
        var controls = shown.ToDictionary(i => i, i => Drawn(rows[i]));
        // The middle one of the watched rows is changed, so with 0, 1 and 2 watched, row 1 changes
        // while a row on either side must stay as it was.
        var changed = shown[1];
        // This edits the town's data and leaves the row alone, so the new name can appear only if
        // the screen asks again.
        change(rows[changed]);

        asked = h.Requests.All.Count;
        // The same view is opened without another Show. It stays in the window, which is what lets
        // its controls outlive the second opening.
        await open();
        await h.Settle();
        // Same endpoints, same queries, same order as at the first opening.
        Assert.Equal(first, Asked(asked));
        var again = list().Items;
        Assert.Equal(rows.Count, again.Count);
        // The renamed item may show in more than one row (the pharmacy on duty at night is also a day one).
        var remade = Enumerable.Range(0, again.Count).Where(i => Text(again[i]).StartsWith(renamed, StringComparison.Ordinal)).ToList();
        Assert.Contains(changed, remade);
        // Unchanged rows must be the same objects as before, over the whole list and not just
        // among the three watched.
        for (var i = 0; i < rows.Count; i++)
            if (!remade.Contains(i)) Assert.Same(rows[i], again[i]);
        // A kept row must also keep its control; one drawn anew would look the same but lose its
        // state, such as the focus.
        foreach (var i in shown.Where(i => !remade.Contains(i))) Assert.Same(controls[i], Drawn(again[i]));
        foreach (var i in remade) Assert.NotSame(rows[i], again[i]);
        // A new row object is not enough: the new name must have reached a text block within the
        // control drawn for it.
        Assert.Contains(Drawn(again[changed]).GetVisualDescendants().OfType<TextBlock>(), t => t.Text?.StartsWith(renamed, StringComparison.Ordinal) == true);
        await h.Screenshot(screen + "-reopened");
    }

    /// <summary>A line break in a contact's name shows as a blank, whichever way the backend wrote it; a tab stays.</summary>
    [AvaloniaTheory]
    [InlineData("1", "Polideportivo Recepción", "Oficina de turismo Información", "Ayuntamiento\tAtención ciudadana")]
    [InlineData("2", "Kiroldegia Harrera", "Turismo bulegoa Informazioa", "Udala\tHerritarren arreta")]
    public async Task A_line_break_in_a_contact_s_name_shows_as_a_blank(string language, string sports, string tourism, string townHall)
    {
        // Three contacts are looked at: the first has a tab that must stay, the third comes from
        // the seed, and the last is added here.
        await using var h = await NoticesHarness.Start("jon", language: language);
        // The break is two characters long, \r\n, yet must give one blank: "Oficina de turismo
        // Información". Added last, this contact is read back as titles[^1].
        h.Feature.Of(h.Site).Contacts.Add(new Contact { Code = 9, NameEs = "Oficina de turismo\r\nInformación", NameEu = "Turismo bulegoa\r\nInformazioa", Phone = "943 000 190" });
        var contacts = new Contactos(h.Context);
        h.Show(contacts);
        await contacts.Open();
        await h.Settle();
        var titles = contacts.List.List.Items.OfType<Arkenza.Notices.LinkRowData>().Select(r => r.Title).ToList();
        Assert.Equal(townHall, titles[0]);
        Assert.Equal(sports, titles[2]);
        Assert.Equal(tourism, titles[^1]);
    }
}
