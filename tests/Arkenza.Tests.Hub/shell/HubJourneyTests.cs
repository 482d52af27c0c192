/*
 * Walks through the home hub of the demo town as different accounts and checks what it reads at
 * the start, how its layers open and close, and which bubbles, links and notices each account
 * gets. ShellRun.Start signs the account in and has the start's requests logged by the time it
 * returns, so a test can assert on them at once. Its options act before the hub is up: "before"
 * alters the town, "prepare" alters the services, "rows" puts recording screens in place of the
 * real ones. Rings, side menu, screens and popups are all left through Escape, so the tests end a
 * step by checking that the home is back.
 */
using Arkenza.DemoTown;
using Arkenza.Shell;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Shell;

/// <summary>
/// Texts, counts and addresses expected here come from the demo town's data, such as its four
/// featured links and its empty shops category, so a change to that data must be carried over.
/// Language "1" is Spanish and "2" is Basque.
/// </summary>
public sealed class HubJourneyTests
{
    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task A_resident_sees_the_citizen_home_built_from_the_town(string language)
    {
        await using var run = await ShellRun.Start("ane", language);
        // The expected queries are compared as raw text, so the token has to be escaped the way
        // the client sends it, and the order of the keys counts.
        var token = run.User.oAuthToken;

        // Exactly the hub's reads, with their keys in order.
        Assert.Equal($"idioma={language}&oauth={Uri.EscapeDataString(token)}", run.Town.Requests.Last("CargarDestacados")!.RawQuery);
        Assert.Equal($"idioma={language}&oauth={Uri.EscapeDataString(token)}", run.Town.Requests.Last("CargarSitiosInicio")!.RawQuery);

        Assert.False(run.Menu.Plan.Tourist);
        Assert.True(run.Shown("MenuBorobillas"));
        Assert.False(run.Shown("MenuBorobillasTurismo"));
        Assert.Equal(language == "1" ? "Inicio" : "Hasiera", run.Title);
        // Three of the four featured links are shown, each with its picture and its label.
        Assert.Equal(4, run.User.listaDestacados.Count);
        Assert.True(run.Shown("bDest-1") && run.Shown("bDest-2") && run.Shown("bDest-3"));
        Assert.Equal(language == "1" ? "Piscinas" : "Igerilekuak", run.User.nombreDestacado3);
        run.Screenshot("home");

        // A featured link without a scheme opens with "http://", whole.
        await run.Tap("bDest-2");
        Assert.Equal(language == "1" ? "http://www.arkenza.eus/es/residuos" : "http://www.arkenza.eus/eu/hondakinak", run.Links.Last());

        // The shops category is empty in this town: its place bubble is off, the others on.
        await run.Tap("bSitiosMenu");
        // The open ring is known by the name of the button that opened it, and is null when no
        // ring is open.
        Assert.Equal("bSitiosMenu", run.Menu.OpenRing);
        Assert.True(run.Menu.Plan["bHosteleria"].Active);
        Assert.False(run.Menu.Plan["bComercios"].Active);
        Assert.True(run.Menu.Plan["bRecorridos"].Active);
        run.Screenshot("ring-places");
        await run.Escape();
        Assert.Null(run.Menu.OpenRing);

        await run.Tap("bNoticiasMenu");
        Assert.Equal("bNoticiasMenu", run.Menu.OpenRing);
        run.Screenshot("ring-news");
        // Opening another group closes the first ring.
        await run.Tap("bCerrarAnillo");
        await run.Tap("bInformacion");
        Assert.Equal("bInformacion", run.Menu.OpenRing);
        run.Screenshot("ring-information");
        await run.Escape();
        await run.Tap("bOficial");
        run.Screenshot("ring-official");
        await run.Escape();
        await run.Tap("bRedesSocialesMenu");
        run.Screenshot("ring-social");
        await run.Escape();
        Assert.True(run.Menu.AtHome);
        // Five rings were opened and closed by now. A layer left on the back stack would swallow a
        // later Escape with nothing to show for it.
        Assert.Equal(0, run.Menu.Back.Count);

        // A language change reaches the hub at once: title, bubbles and featured labels.
        var other = language == "1" ? "2" : "1";
        // The user's language and the driver's are set as a pair: the featured names are kept on
        // the user, while the title and bubbles come from the texts.
        run.User.idioma = other;
        await run.Driver.SetLanguage(other);
        Assert.Equal(other == "1" ? "Inicio" : "Hasiera", run.Title);
        Assert.Equal(other == "1" ? "Piscinas" : "Igerilekuak", run.User.nombreDestacado3);
        Assert.Contains(other == "1" ? "Comunicación" : "Komunikazioa", run.Driver.VisibleTexts());
    }

    [AvaloniaFact]
    public async Task The_start_asks_for_the_featured_links_then_the_agent_card_then_the_place_categories()
    {
        // Handed over as "prepare", so it is listening before the hub sends its first request.
        var sent = new Arkenza.Tests.Support.SendOrder();
        await using var run = await ShellRun.Start("arraun", "2", prepare: sent.Into);
        // Keeps just the three endpoints in question, so other requests of the start do not
        // disturb the order, while one of the three sent twice would still fail the comparison.
        List<string> Start() => [.. sent.Endpoints.Where(e => e is "CargarDestacados" or "get_Agente_datos" or "CargarSitiosInicio")];
        Assert.Equal(["CargarDestacados", "get_Agente_datos", "CargarSitiosInicio"], Start());
        // An agent account asks for its own card, so both codes in the query are the user's id.
        var card = run.Town.Requests.Last("get_Agente_datos")!;
        Assert.Equal($"codusuario={run.User.id}&codagente={run.User.id}&oauth={Uri.EscapeDataString(run.User.oAuthToken)}", card.RawQuery);
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task Screens_open_from_bubble_and_side_entry_and_close_by_button_and_by_escape(string language)
    {
        // Filled as screens are made, under the screen's name and not the button's: "bAgenda"
        // leads to "agenda".
        var made = new Dictionary<string, RecordingScreen>();
        await using var run = await ShellRun.Start("ane", language, rows: ShellRun.Rows(made));

        await run.Tap("bAgenda");
        Assert.False(run.Menu.AtHome);
        Assert.Equal("Agenda", run.Title);
        Assert.Equal(run.Menu.ScreenOf("agenda"), run.Menu.CurrentScreen);
        // Single also proves that one tap gave exactly one opening.
        Assert.True(made["agenda"].Openings.Single().First);
        await run.Tap("bAtras");
        Assert.True(run.Menu.AtHome);
        Assert.Null(run.Menu.CurrentScreen);

        // The side menu: the same screen, made once, opened again.
        await run.Tap("bMenu");
        Assert.True(run.Menu.SideMenuOpen);
        run.Screenshot("side-menu");
        await run.Tap("panelLateralAgenda");
        Assert.False(run.Menu.SideMenuOpen);
        // Both openings land in the same recorder, which shows that the screen was kept after the
        // return home and not made again. Only the first of them carries the First mark.
        Assert.Equal(2, made["agenda"].Openings.Count);
        Assert.False(made["agenda"].Openings[1].First);
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        // From a ring: the ring closes under the screen, and Escape comes back home.
        await run.Tap("bNoticiasMenu");
        await run.Tap("bNoticias");
        Assert.Null(run.Menu.OpenRing);
        Assert.Equal(run.Menu.ScreenOf("news"), run.Menu.CurrentScreen);
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        // A bubble whose feature is not built yet keeps the home as it is.
        await run.Tap("bIncidencias");
        Assert.True(run.Menu.AtHome);

        // Escape closes one layer at a time: the side menu, then nothing more.
        await run.Tap("bMenu");
        await run.Escape();
        Assert.False(run.Menu.SideMenuOpen);
        await run.Escape();
        Assert.True(run.Menu.AtHome);
    }

    [AvaloniaFact]
    public async Task The_menu_button_opens_and_closes_the_side_menu_in_turn()
    {
        await using var run = await ShellRun.Start("ane", "1");
        // The values are the states expected after each tap. Going round twice shows that closing
        // by the button leaves the menu able to open again.
        foreach (var open in new[] { true, false, true, false })
        {
            await run.Tap("bMenu");
            Assert.Equal(open, run.Menu.SideMenuOpen);
            Assert.Equal(open, run.Shown("SideMenu"));
            // The side menu lies over the home and is not a screen, so the menu still counts as
            // being at home while it is open.
            Assert.True(run.Menu.AtHome);
        }
        // Closed by its button, it leaves nothing for Escape to close.
        Assert.Null(run.Menu.Back.Top);
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task The_guest_meets_the_prompt_at_every_member_only_feature_and_gets_back_home(string language)
    {
        var made = new Dictionary<string, RecordingScreen>();
        await using var run = await ShellRun.Start("invitado", language, rows: ShellRun.Rows(made));
        Assert.True(run.Menu.IsGuest);
        Assert.False(run.Menu.Plan.Tourist); // this town does not ask for the tourist home

        // The same tap is made twice because the first and the later ones differ, and the two
        // rounds also close the prompt in different ways, by button and by Escape.
        foreach (var attempt in new[] { 1, 2 })
        {
            await run.Tap("bForo");
            Assert.Equal("panelRegistro", run.Menu.TopPopup);
            // The first time the forum's panel opens under the prompt; from then on the prompt comes alone, with the
            // home hidden under it.
            Assert.True(made.ContainsKey("forum"), "attempt " + attempt);
            // The expected list is the same in both rounds: in the second it proves that the forum
            // was not opened again.
            Assert.Equal([new Arkenza.Ui.Opening("bForo") { First = true }], made["forum"].Openings);
            Assert.Equal(attempt == 1 ? made["forum"] : null, run.Menu.CurrentScreen);
            Assert.False(run.Shown("MenuBorobillas"), "attempt " + attempt);
            if (attempt == 1)
            {
                run.Screenshot("registration-prompt-first-forum");
                await run.Tap("bAtrasRegistro");
            }
            else
            {
                run.Screenshot("registration-prompt");
                await run.Escape();
            }
            Assert.Null(run.Menu.TopPopup);
            Assert.True(run.Menu.AtHome);
            Assert.Null(run.Menu.CurrentScreen);
            Assert.True(run.Shown("MenuBorobillas"));
        }

        // Messaging has no first opening under the prompt, so its very first tap hides the home
        // and shows the prompt alone.
        await run.Tap("bMensajeria");
        Assert.Equal("panelRegistro", run.Menu.TopPopup);
        Assert.False(run.Shown("MenuBorobillas"));
        await run.Escape();
        Assert.True(run.Shown("MenuBorobillas"));
        // Open features work for the guest as for anyone.
        await run.Tap("bAgenda");
        Assert.NotNull(run.Menu.CurrentScreen);
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task The_guest_of_the_unified_town_gets_the_tourist_home(string language)
    {
        await using var run = await ShellRun.Start("invitado", language, otherTown: true);
        Assert.True(run.Menu.Plan.Tourist);
        Assert.True(run.Shown("MenuBorobillasTurismo"));
        Assert.False(run.Shown("MenuBorobillas"));
        // Only categories with entries: shops are empty in this town.
        Assert.False(run.Menu.Plan["bComercios"].Active);
        Assert.True(run.Menu.Plan["bRecorridos"].Active);
        // The log holds requests to both towns, so the path shows that the places were read from
        // the other one.
        Assert.StartsWith(run.Town.Other.MainPath, run.Town.Requests.Last("CargarSitiosInicio")!.Site.MainPath);
        run.Screenshot("tourist-home");
        await run.Tap("bNoticiasMenu");
        Assert.Equal("bNoticiasMenu", run.Menu.OpenRing);
        run.Screenshot("tourist-ring-communication");
        await run.Escape();
        await run.Tap("bMenu");
        run.Screenshot("tourist-side-menu");
    }

    [AvaloniaFact]
    public async Task A_failed_read_leaves_the_places_off_and_says_so()
    {
        // The fault has to be set before the start, because the places are read while the hub is
        // starting.
        await using var run = await ShellRun.Start("ane", "2", before: town => town.Faults.Set("CargarSitiosInicio", Fault.Fail));
        Assert.False(run.Menu.Plan["bSitiosMenu"].Active);
        // Without the categories the group's bubble is off and so is each place inside it, since
        // nothing is known to be behind them.
        Assert.All(Places.Categories, c => Assert.False(run.Menu.Plan[c.Button].Active));
        Assert.Equal("Hasierako zati bat ezin izan da kargatu.", run.Menu.NoticeShown);
        // The featured links came all the same.
        Assert.True(run.Shown("bDest-1"));
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task The_info_popup_and_the_tutorials_open_their_links(string language)
    {
        // This account is a worker, which the tutorials button further down requires.
        await using var run = await ShellRun.Start("maite", language);
        await run.Tap("bMenu");
        // The entry sits near the end of the side menu: the wheel brings it into view.
        await run.Driver.Scroll("menuPrincipal", 20);
        await run.Tap("panelLateralInfoApp");
        Assert.Equal("popUpInfoApp", run.Menu.TopPopup);
        run.Screenshot("info");
        await run.Tap("bInfoNerbo");
        Assert.Equal(language == "1" ? "https://egilea.example/es" : "https://egilea.example/eu", run.Links.Last());
        await run.Tap("bInfoAyuntamientoCorreo");
        Assert.Equal("mailto:udala@arkenza.eus", run.Links.Last());
        // A worker sees the tutorials button inside.
        await run.Tap("bideoTutorialesAdmin");
        Assert.Equal("popUpListaVideos", run.Menu.TopPopup);
        run.Screenshot("tutorials");
        await run.Tap("5");
        Assert.Equal(language == "1" ? "https://bideo.example/es5" : "https://bideo.example/eu5", run.Links.Last());
        // The list of videos was opened from the info popup, yet one Escape leaves no popup at
        // all: the info popup is not waiting underneath.
        await run.Escape();
        Assert.Null(run.Menu.TopPopup);
    }

    [AvaloniaTheory]
    [InlineData("iker", "2", "Laguntzarako, https://www.arkenza.eus/eu", "Ezin izan da esteka ireki.")]
    [InlineData("maite", "1", "Para asistencia, https://www.arkenza.eus/es", "No se ha podido abrir el enlace.")]
    public async Task The_demo_town_fills_the_about_box_and_a_link_that_cannot_open_says_so(string staff, string language, string help, string refused)
    {
        // Each account signs in in its own language.
        await using (var app = await AppDriver.Start(new DriverOptions { Language = language }))
        {
            // The demo passwords are the login followed by "2026", as in "iker2026".
            await app.SignIn(staff, staff + "2026");
            await app.Tap("bMenu");
            await app.Scroll("menuPrincipal", 20);
            await app.Tap("panelLateralInfoApp");
            // Only the end of the text is compared, so what stands before the help line is left
            // open.
            Assert.EndsWith(help, app.Find<Avalonia.Controls.TextBlock>("harremanetarako").Text);
            Assert.True(app.IsShown("bInfoNerbo") && app.IsShown("bInfoNerboCorreo"));
            app.Screenshot("shell-about-demo");
            await app.Tap("bideoTutorialesAdmin");
            await app.Tap("5");
            // The number in the demo address is one above the button's name: button "5" opens
            // "tutorial-eu-6" for iker and "tutorial-es-6" for maite.
            Assert.Equal(app.Town!.Root + $"watch?v=tutorial-{(language == "1" ? "es" : "eu")}-6", app.OpenedLinks[^1]);
        }

        // An opener that refuses every address: the tap tells the user instead of doing nothing.
        await using var run = await ShellRun.Start("ane", language, prepare: s => s with { Links = new Refusing() });
        await run.Tap("bDest-2");
        Assert.Equal(refused, run.Menu.NoticeShown);
    }

    private sealed class Refusing : Arkenza.Platform.ILinks
    {
        /// <summary>
        /// A false result, with no exception, is how the hub learns that a link did not open, and
        /// it must lead to the notice.
        /// </summary>
        public bool Open(string address) => false;
    }
}

/// <summary>
/// Compares the plan, which holds what the rules decided for a user, with the controls that show
/// it.
/// </summary>
public sealed class HomeViewsTests
{
    /// <summary>
    /// "census" says whether the account may use the census and "censusShown" whether its bubble
    /// appears at all. They differ for jon and the guest, who see the bubble switched off.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("ane", true, true)]
    [InlineData("jon", false, true)]       // not in the census
    [InlineData("maite", true, true)]      // a worker
    [InlineData("arraun", false, false)]   // an agent account: no census bubble at all
    [InlineData("invitado", false, true)]
    public async Task Each_kind_of_user_sees_the_bubbles_its_rules_allow(string login, bool census, bool censusShown)
    {
        await using var run = await ShellRun.Start(login, "2");
        foreach (var button in HomeLayout.Citizen)
        {
            var state = run.Menu.Plan[button];
            var view = run.Driver.Find<Avalonia.Controls.Button>(button);
            // The effective state is read, so a bubble disabled through a parent counts as
            // disabled too.
            Assert.Equal(state.Clickable, view.IsEffectivelyEnabled);
        }
        await run.Tap("bOficial");
        Assert.Equal(censusShown, run.Shown("bCenso"));
        if (censusShown) Assert.Equal(census, run.Driver.Find<Avalonia.Controls.Button>("bCenso").IsEffectivelyEnabled);
        await run.Escape();
        await run.Tap("bMenu");
        // The side entry follows the census right alone: jon sees a disabled bubble in the ring
        // but gets no entry here.
        Assert.Equal(census, run.Shown("panelLateralCenso"));
        // The entry's control name replaces the button's leading "b", so "bCenso" becomes
        // "panelLateralCenso". Only its existence is checked, as an entry far down may be scrolled
        // out of view.
        foreach (var entry in run.Menu.Plan.SideEntries)
            Assert.NotNull(run.Driver.TryFind<Avalonia.Controls.Button>("panelLateral" + entry[1..]));
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task An_agent_account_in_the_census_keeps_the_census_side_entry_but_not_its_bubble(string language)
    {
        // The census flag is set on the town's person before the sign-in, so the session receives
        // it as part of the account.
        await using var run = await ShellRun.Start("arraun", language, before: t => t.People.ByLogin("arraun")!.Census = true, realTable: true);
        Assert.True(run.User.censado);
        await run.Tap("bOficial");
        Assert.True(run.Shown("bCenso"));
        // Compared with the same account outside the census, the bubble now appears, but it stays
        // disabled; the side entry is the way in.
        Assert.False(run.Driver.Find<Avalonia.Controls.Button>("bCenso").IsEffectivelyEnabled);
        await run.Escape();

        await run.Tap("bMenu");
        await run.Driver.Scroll("menuPrincipal", 3);
        await run.Tap("panelLateralCenso");
        Assert.Equal(run.Menu.ScreenOf("census"), run.Menu.CurrentScreen);
        // Needed beside the line above, which would also pass if the screen had never been made
        // and both sides were null.
        Assert.NotNull(run.Menu.CurrentScreen);
    }

    /// <summary>
    /// The expected bytes are listed alpha first, as Color.FromArgb takes them. Avalonia's own
    /// reading of "#11223380" would be alpha first too, giving alpha 0x11 and red 0x22, so this
    /// case fails if the text is parsed without moving its last pair to the front.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("#11223380", 0x80, 0x11, 0x22, 0x33)] // red, green, blue, then alpha
    [InlineData("#0B6B53", 0xFF, 0x0B, 0x6B, 0x53)]
    [InlineData("", 0xFF, 0x00, 0x00, 0x00)]          // no colour written: opaque black
    public async Task The_citizen_bubble_labels_take_the_configured_colour_in_red_green_blue_alpha_order(string colour, byte a, byte r, byte g, byte b)
    {
        await using var run = await ShellRun.Start("ane", "2", prepare: s =>
        {
            // Set while the services are prepared, so the colour is there when the bubbles are
            // made.
            s.User.colorLetrasMenuPrincipal = colour;
            return s;
        });
        // The search starts at the citizen home, so a bubble of the tourist home cannot be picked
        // up instead.
        var agenda = Avalonia.VisualTree.VisualExtensions.GetVisualDescendants(run.Driver.Find<Avalonia.Controls.Control>("MenuBorobillas"))
            .OfType<HomeBubble>().First(h => h.Spec.Button == "bAgenda");
        Assert.True(agenda.State.Active);
        // Looked up inside this one bubble, since "Caption" is a name within the bubble's own
        // scope and not unique in the window.
        var caption = Avalonia.Controls.ControlExtensions.FindControl<Avalonia.Controls.TextBlock>(agenda, "Caption")!;
        Assert.Equal(Avalonia.Media.Color.FromArgb(a, r, g, b), Assert.IsAssignableFrom<Avalonia.Media.ISolidColorBrush>(caption.Foreground).Color);
    }
}
