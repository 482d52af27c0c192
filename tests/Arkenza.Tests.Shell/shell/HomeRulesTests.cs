/*
 * Checks which home bubbles and side entries a user gets from the town's switches, item counts,
 * roles and census state. Each test builds a user, has HomeRules turn it into a plan, and reads
 * the flags of named bubbles and the side entries. Citizen tests go through the Citizen helper,
 * while the tourist ones call Tourist, IsTourist or Plan on a user from User. The class has no
 * fields and User builds new objects on each call, so the tests need no order.
 */
using Arkenza.Session;
using Arkenza.Shell;

namespace Arkenza.Tests.Shell;

public sealed class HomeRulesTests
{
    /// <summary>
    /// The switches callback fills the town's single button record first, then the user callback
    /// runs last, so it can overwrite the defaults, as the tourist tests do with nombre.
    /// </summary>
    private static UserData User(Action<ItemBotones>? switches = null, Action<UserData>? user = null)
    {
        var b = new ItemBotones();
        switches?.Invoke(b);
        var u = new UserData { nombre = "Ane", idioma = "2", listPrincipalData = new BotonesData { d = [b] } };
        user?.Invoke(u);
        return u;
    }

    /// <summary>
    /// The places are category numbers that have entries. Leaving them out gives an empty set, not
    /// null.
    /// </summary>
    private static HomePlan Citizen(Action<ItemBotones>? switches = null, Action<UserData>? user = null, params int[] places) =>
        HomeRules.Citizen(User(switches, user), places.ToHashSet());

    /// <summary>
    /// The switch must be on before a count matters: 3 and 3 with it off give false. One agent item
    /// is then enough by itself, while 5 town-hall items count only if the town hall publishes.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, true, false)]
    [InlineData(true, 1, 0, false, true)]
    [InlineData(true, 0, 5, false, false)] // a town-hall count without the town hall publishing
    [InlineData(true, 0, 5, true, true)]
    [InlineData(false, 3, 3, true, false)]
    public void Counted_rule(bool on, int agents, int townHall, bool publishes, bool expected) =>
        Assert.Equal(expected, HomeRules.Counted(on, agents, townHall, publishes));

    [Fact]
    public void News_on_with_no_items_leaves_the_news_bubble_group_and_entry_off()
    {
        var plan = Citizen(b => b.noticias = true);
        Assert.False(plan["bNoticias"].Active);
        Assert.False(plan["bNoticias"].Clickable);
        Assert.DoesNotContain("bNoticias", plan.SideEntries);
        Assert.False(plan["bNoticiasMenu"].Active);
    }

    /// <summary>
    /// No count is set, so bNoticias and bTablon stay off and act as the control: the role lifts
    /// the count only for RSS and alerts. The group still lights up with bNoticias off.
    /// </summary>
    [Fact]
    public void A_worker_gets_rss_and_alerts_whatever_the_counts()
    {
        var plan = Citizen(b => { b.noticias = true; b.avisos = true; b.tablon = true; }, u => u.permisos.trabajador = true);
        Assert.True(plan["bRSS"].Active);
        Assert.True(plan["bAvisos"].Active);
        Assert.True(plan["bNoticiasMenu"].Active);
        Assert.Contains("bRSS", plan.SideEntries);
        Assert.Contains("bAvisos", plan.SideEntries);
        Assert.False(plan["bNoticias"].Active);
        Assert.False(plan["bTablon"].Active);
    }

    /// <summary>
    /// The second subscription may publish in both non-empty rows, so the false in the second row
    /// proves it is not consulted. An empty list must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]  // an agent whose first subscription may publish news
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]  // an agent account without subscriptions
    public void An_agent_is_judged_by_its_first_subscription_only(bool firstHasNews, bool empty, bool rss)
    {
        var plan = Citizen(null, u =>
        {
            u.permisos.agente = true;
            if (!empty) u.agentesPermisos = [new ItemAgentesPermisos { codagente = "a", noticias = firstHasNews }, new ItemAgentesPermisos { codagente = "b", noticias = true }];
        });
        Assert.Equal(rss, plan["bRSS"].Active);
    }

    /// <summary>
    /// Facebook needs no count, but Twitter does: 0 leaves the group off and 2 turns it on. A count
    /// of 9 without either switch does nothing.
    /// </summary>
    [Theory]
    // facebook, twitter, twitter count, active look
    [InlineData(true, false, 0, true)]
    [InlineData(false, true, 0, false)]
    [InlineData(false, true, 2, true)]
    [InlineData(false, false, 9, false)]
    public void The_social_group_keeps_its_handler_in_both_looks(bool facebook, bool twitter, int count, bool active)
    {
        var plan = Citizen(b => { b.facebook = facebook; b.twitter = twitter; b.countTwitterAgentes = count; });
        Assert.Equal(active, plan["bRedesSocialesMenu"].Active);
        Assert.True(plan["bRedesSocialesMenu"].Clickable);
        Assert.False(plan["bFacebook"].Active);
    }

    /// <summary>
    /// The bubble is shown if either switch is on, but active only for a resident in the census who
    /// is no agent. Official documents light up through their own switch or an active census. Rows
    /// three and four differ only in documents, and that alone keeps the agent's census side entry.
    /// </summary>
    [Theory]
    // censo, censado, agent account, documents | census shown, census active, side 10, side 11, official active
    [InlineData(true, true, false, false, true, true, true, false, true)]
    [InlineData(true, false, false, false, true, false, false, false, false)]
    [InlineData(true, true, true, true, true, false, true, true, true)]    // an agent: the bubble off, its side entry kept
    [InlineData(true, true, true, false, true, false, false, false, false)]
    [InlineData(false, true, true, false, false, false, false, false, false)]
    [InlineData(false, false, false, true, true, false, false, true, true)]
    public void Census_and_official_documents(bool censo, bool censado, bool agent, bool documents,
        bool censusShown, bool censusActive, bool side10, bool side11, bool official)
    {
        // The agent account is the text field agente here, not the permisos.agente flag used for
        // RSS.
        var plan = Citizen(b => { b.censo = censo; b.documentosoficiales = documents; }, u => { u.censado = censado; u.agente = agent ? "True" : "False"; });
        Assert.Equal(censusShown, plan["bCenso"].Shown);
        Assert.Equal(censusActive, plan["bCenso"].Active);
        Assert.Equal(censusActive, plan["bCenso"].Clickable);
        Assert.Equal(side10, plan.SideEntries.Contains("bCenso"));
        Assert.Equal(side11, plan.SideEntries.Contains("bDocumentacion"));
        Assert.Equal(official, plan["bOficial"].Active);
        Assert.True(plan["bOficial"].Clickable);
    }

    [Fact]
    public void Browsing_another_town_switches_off_what_needs_an_account_there()
    {
        // Counts are set along with the switches, so that what is off below is off because of the
        // other town and not for lack of items.
        void All(ItemBotones b)
        {
            b.mensajeria = b.incidencias = b.reservas = b.agentes = b.farmacias = b.telefonos = b.facebook = true;
            b.formularios = b.foro = b.noticias = b.censo = true;
            b.countEncuestasAgentes = b.countForoAgentes = b.countNoticiasAgentes = 1;
        }
        var plan = Citizen(All, u => { u.puebloPrincipal = 1; u.censado = true; });
        foreach (var off in new[] { "bMensajeria", "bEncuestas", "bIncidencias", "bRecintos", "bRedesSocialesMenu", "bForo" })
        {
            Assert.False(plan[off].Active, off);
            Assert.False(plan[off].Clickable, off);
        }
        // bAgentes loses only its side entry: its bubble is still expected active below.
        foreach (var hidden in new[] { "bMensajeria", "bEncuestas", "bIncidencias", "bAgentes", "bRecintos", "bForo", "bCenso" })
            Assert.DoesNotContain(hidden, plan.SideEntries);
        Assert.True(plan["bAgentes"].Active);
        Assert.True(plan["bFarmacias"].Active);
        Assert.True(plan["bNoticias"].Active);
        Assert.Contains("bFarmacias", plan.SideEntries);
    }

    [Theory]
    [InlineData(true, new[] { 3 }, new[] { "bHosteleria" }, true)]
    [InlineData(false, new[] { 3 }, new string[0], false)]
    [InlineData(true, new int[0], new string[0], false)]
    [InlineData(true, new[] { 1, 2, 3, 4, 5, 6 }, new[] { "bSitios", "bAlojamientos", "bHosteleria", "bComercios", "bAsociaciones", "bRecorridos" }, true)]
    public void Only_place_categories_with_entries_are_on_in_both_homes(bool sitios, int[] found, string[] on, bool group)
    {
        foreach (var tourist in new[] { false, true })
        {
            // The name equals the EU text, so menuTurista alone decides which home Plan picks. The
            // same places must then give the same result in both.
            var user = User(b => { b.sitios = sitios; b.menuTurista = tourist; b.textoTuristaEU = "Turista"; }, u => u.nombre = "Turista");
            var plan = HomeRules.Plan(user, found.ToHashSet());
            Assert.Equal(tourist, plan.Tourist);
            foreach (var (_, button) in Places.Categories)
            {
                Assert.Equal(on.Contains(button), plan[button].Active);
                Assert.Equal(on.Contains(button), plan.SideEntries.Contains(button));
            }
            Assert.Equal(group, plan["bSitiosMenu"].Active);
        }
    }

    [Theory]
    [InlineData(true, "Turista", true)]
    [InlineData(true, "Ane Etxeberria", false)]
    [InlineData(false, "Turista", false)]
    public void The_tourist_home_is_for_the_guest_of_a_town_that_asks_for_it(bool menuTurista, string name, bool tourist)
    {
        // The name matches the ES text here although idioma is "2", so the match does not depend
        // on the user's language.
        var user = User(b => { b.menuTurista = menuTurista; b.textoTuristaES = "Turista"; b.textoTuristaEU = "Bisitaria"; }, u => u.nombre = name);
        Assert.Equal(tourist, HomeRules.IsTourist(user));
    }

    [Fact]
    public void The_tourist_home_keeps_its_own_rules()
    {
        // Alerts ignore the roles there, and the social group has no handler in its disabled look.
        var plan = HomeRules.Tourist(User(b => { b.avisos = true; b.twitter = true; }, u => u.permisos.trabajador = true), new HashSet<int>());
        Assert.False(plan["bAvisos"].Active);
        Assert.False(plan["bRedesSocialesMenu"].Clickable);
        Assert.True(plan["bRSS"].Active); // the worker clause of the RSS rule holds in both homes
        Assert.DoesNotContain("bMensajeria", plan.SideEntries);
        Assert.Contains("bTiempo", plan.SideEntries);
        Assert.Contains("bConfiguracion", plan.SideEntries);

        // Facebook makes the social group clickable, where Twitter without a count did not.
        var contacts = HomeRules.Tourist(User(b => { b.telefonos = true; b.facebook = true; }), new HashSet<int>());
        Assert.True(contacts["bNoticiasMenu"].Active);
        Assert.True(contacts["bRedesSocialesMenu"].Clickable);
        Assert.False(contacts["bFacebook"].Active);
    }

    [Fact]
    public void Every_shown_side_entry_and_clickable_bubble_has_a_place_in_the_layout()
    {
        var plan = Citizen(b =>
        {
            // Reflection turns on each public bool field and sets each int to 3, so a switch added
            // later is covered without editing this test. Static fields are left out because they
            // are not part of this record, and a constant cannot be set.
            foreach (var f in typeof(ItemBotones).GetFields().Where(f => f.FieldType == typeof(bool) && !f.IsStatic)) f.SetValue(b, true);
            foreach (var f in typeof(ItemBotones).GetFields().Where(f => f.FieldType == typeof(int) && !f.IsStatic)) f.SetValue(b, 3);
        }, u => u.censado = true, 1, 2, 3, 4, 5, 6);
        Assert.All(plan.SideEntries, e => Assert.Contains(e, HomeLayout.Side));
        // A bubble has a place either directly on the home or in the ring of one of its groups, so
        // both are joined before the check.
        var placed = HomeLayout.Citizen.Concat(HomeLayout.Citizen.Where(HomeLayout.IsGroup).SelectMany(g => HomeLayout.Ring(g, false))).ToHashSet();
        Assert.All(plan.Bubbles.Where(b => b.Value.Clickable && b.Key != "bConfiguracion"), b => Assert.Contains(b.Key, placed));
    }
}
