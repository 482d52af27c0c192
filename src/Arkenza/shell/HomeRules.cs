using Arkenza.Session;

namespace Arkenza.Shell;

/// <summary>How a home bubble shows: hidden or shown, in the active or the disabled look, and whether it reacts.</summary>
public readonly record struct Bubble(bool Shown, bool Active, bool Clickable)
{
    public static readonly Bubble On = new(true, true, true);
    public static readonly Bubble Off = new(true, false, false);

    public static Bubble When(bool active) => active ? On : Off;
}

/// <summary>Which home the session gets, the state of each bubble by button name, and the side entries shown.</summary>
public sealed record HomePlan(bool Tourist, IReadOnlyDictionary<string, Bubble> Bubbles, IReadOnlySet<string> SideEntries, bool TutorialsButton)
{
    public Bubble this[string button] => Bubbles.TryGetValue(button, out var b) ? b : Bubble.Off;
}

/// <summary>The place categories by their backend code, with their button names.</summary>
public static class Places
{
    public static readonly IReadOnlyList<(int Code, string Button)> Categories =
    [
        (1, "bSitios"), (2, "bAlojamientos"), (3, "bHosteleria"), (4, "bComercios"), (5, "bAsociaciones"), (6, "bRecorridos"),
    ];

    public static string? Button(int code) => Categories.FirstOrDefault(c => c.Code == code).Button;
}

/// <summary>
/// The homes as plain functions of the town's switches, the user and the place categories that have entries.
/// </summary>
public static class HomeRules
{
    /// <summary>A feature with a switch and counts: on with items of the agents, or of a publishing town hall.</summary>
    public static bool Counted(bool on, int agents, int townHall, bool townHallPublishes) =>
        on && (agents > 0 || (townHall > 0 && townHallPublishes));

    /// <summary>The guest of a town that asks for it gets the tourist home; the login leaves the switch off for everybody else.</summary>
    public static bool IsTourist(UserData user) =>
        user.Botones.menuTurista && (user.nombre == user.Botones.textoTuristaES || user.nombre == user.Botones.textoTuristaEU);

    public static HomePlan Plan(UserData user, IReadOnlySet<int> placesWithEntries) =>
        IsTourist(user) ? Tourist(user, placesWithEntries) : Citizen(user, placesWithEntries);

    public static HomePlan Citizen(UserData user, IReadOnlySet<int> placesWithEntries)
    {
        var b = user.Botones;
        var bubbles = new Dictionary<string, Bubble>(StringComparer.Ordinal);
        var side = new HashSet<string>(StringComparer.Ordinal);
        var worker = user.permisos.trabajador;
        // Agents are judged by their first subscription's rights, as the backend lists the agent's own first.
        var firstAgent = user.permisos.agente ? user.agentesPermisos.FirstOrDefault() : null;

        void Set(string button, bool active, bool sideFollows = true)
        {
            bubbles[button] = Bubble.When(active);
            if (sideFollows && active) side.Add(button);
        }

        bubbles["bInformacion"] = Bubble.On;
        Set("bNoticias", Counted(b.noticias, b.countNoticiasAgentes, b.countNoticiasudala, b.noticiasUdala));
        Set("bRSS", Counted(b.noticias, b.countRSSAgentes, b.countRSSudala, b.noticiasUdala) || worker || firstAgent?.noticias == true);
        Set("bAvisos", Counted(b.avisos, b.countAvisosAgentes, b.countAvisosUdala, b.avisosUdala) || worker || firstAgent?.avisos == true);
        Set("bTablon", Counted(b.tablon, b.countTablonAgentes, b.countTablonUdala, b.tablonUdala));
        bubbles["bNoticiasMenu"] = Bubble.When(new[] { "bNoticias", "bRSS", "bAvisos", "bTablon" }.Any(n => bubbles[n].Active));
        Set("bTwitter", Counted(b.twitter, b.countTwitterAgentes, b.countTwitterUdala, b.twitterUdala));
        Set("bFacebook", Counted(b.facebook, b.countFacebookAgentes, b.countFacebookUdala, b.facebookUdala));
        Set("bFlickr", Counted(b.flicker, b.countFlickrAgentes, b.countFlickrUdala, b.flickerUdala));
        Set("bYoutube", Counted(b.youtube, b.countYoutubeAgentes, b.countYoutubeUdala, b.youtubeUdala));
        Set("bInstagram", Counted(b.instagram, b.countInstagramAgentes, b.countInstagramUdala, b.instagramUdala));
        Set("bAgenda", Counted(b.agenda, b.countAgendaAgentes, b.countAgendaUdala, b.agendaUdala));
        Set("bForo", Counted(b.foro, b.countForoAgentes, b.countForoUdala, b.foroUdala));
        Set("bEncuestas", Counted(b.formularios, b.countEncuestasAgentes, b.countEncuestasUdala, b.formulariosUdala));
        Set("bContactos", b.telefonos);
        Set("bTransporte", b.transportes);
        Set("bMensajeria", b.mensajeria);
        Set("bIncidencias", b.incidencias);
        Set("bRecintos", b.reservas);
        Set("bAgentes", b.agentes);
        Set("bFarmacias", b.farmacias);

        // The census certificate: only for people in the census. An agent account's bubble is off, while its side
        // entry stays as the census gave it, unless the whole official group is dull.
        var agentAccount = user.agente == "True";
        var census = b.censo && user.censado;
        bubbles["bCenso"] = new Bubble(Shown: !agentAccount || census, Active: census && !agentAccount, Clickable: census && !agentAccount);
        if (census) side.Add("bCenso");
        Set("bDocumentacion", b.documentosoficiales);
        // The official and social groups answer a tap in either look.
        var officialDull = !b.documentosoficiales && (agentAccount || !b.censo || !user.censado);
        if (officialDull) side.ExceptWith(["bCenso", "bDocumentacion"]);
        bubbles["bOficial"] = new Bubble(true, !officialDull, true);
        var social = b.facebook || (b.twitter && b.countTwitterUdala + b.countTwitterAgentes + b.countFacebookUdala + b.countFacebookAgentes > 0);
        bubbles["bRedesSocialesMenu"] = new Bubble(true, social, true);

        // Laid out without a switch of their own.
        bubbles["bTiempo"] = Bubble.On;
        // Photos are sent for the home town's account, so the button is gone while another town is browsed.
        bubbles["bSubir"] = user.puebloPrincipal == 0 ? Bubble.On : Bubble.Off with { Shown = false };
        side.UnionWith(["bTiempo", "bTutoriales", "bConfiguracion", "bSalir"]);

        if (user.puebloPrincipal != 0)
        {
            // Browsing another town: what needs an account of that town is off.
            foreach (var button in new[] { "bMensajeria", "bEncuestas", "bIncidencias", "bRecintos", "bRedesSocialesMenu", "bForo" })
                bubbles[button] = Bubble.Off;
            side.ExceptWith(["bMensajeria", "bEncuestas", "bIncidencias", "bAgentes", "bRecintos", "bForo", "bCenso"]);
        }

        AddPlaces(b, placesWithEntries, bubbles, side);
        return new HomePlan(false, bubbles, side, Staff(user));
    }

    public static HomePlan Tourist(UserData user, IReadOnlySet<int> placesWithEntries)
    {
        var b = user.Botones;
        var bubbles = new Dictionary<string, Bubble>(StringComparer.Ordinal);
        var side = new HashSet<string>(StringComparer.Ordinal) { "bTiempo", "bConfiguracion", "bSalir" };
        var firstAgent = user.permisos.agente ? user.agentesPermisos.FirstOrDefault() : null;

        void Set(string button, bool active)
        {
            bubbles[button] = Bubble.When(active);
            if (active) side.Add(button);
        }

        Set("bAvisos", Counted(b.avisos, b.countAvisosAgentes, b.countAvisosUdala, b.avisosUdala));
        Set("bNoticias", Counted(b.noticias, b.countNoticiasAgentes, b.countNoticiasudala, b.noticiasUdala));
        Set("bRSS", Counted(b.noticias, b.countRSSAgentes, b.countRSSudala, b.noticiasUdala) || user.permisos.trabajador || firstAgent?.noticias == true);
        Set("bContactos", b.telefonos);
        bubbles["bNoticiasMenu"] = Bubble.When(new[] { "bAvisos", "bNoticias", "bRSS", "bContactos" }.Any(n => bubbles[n].Active));
        Set("bTwitter", Counted(b.twitter, b.countTwitterAgentes, b.countTwitterUdala, b.twitterUdala));
        Set("bFacebook", Counted(b.facebook, b.countFacebookAgentes, b.countFacebookUdala, b.facebookUdala));
        Set("bFlickr", Counted(b.flicker, b.countFlickrAgentes, b.countFlickrUdala, b.flickerUdala));
        Set("bYoutube", Counted(b.youtube, b.countYoutubeAgentes, b.countYoutubeUdala, b.youtubeUdala));
        Set("bInstagram", Counted(b.instagram, b.countInstagramAgentes, b.countInstagramUdala, b.instagramUdala));
        Set("bAgenda", Counted(b.agenda, b.countAgendaAgentes, b.countAgendaUdala, b.agendaUdala));
        Set("bTransporte", b.transportes);
        Set("bFarmacias", b.farmacias);
        // Unlike the citizen home, the tourist social group does not react in its disabled look.
        var social = b.facebook || (b.twitter && b.countTwitterUdala + b.countTwitterAgentes + b.countFacebookUdala + b.countFacebookAgentes > 0);
        bubbles["bRedesSocialesMenu"] = Bubble.When(social);
        bubbles["bTiempo"] = Bubble.On;
        bubbles["bConfiguracion"] = Bubble.On;

        AddPlaces(b, placesWithEntries, bubbles, side);
        return new HomePlan(true, bubbles, side, Staff(user));
    }

    private static void AddPlaces(ItemBotones b, IReadOnlySet<int> placesWithEntries, Dictionary<string, Bubble> bubbles, HashSet<string> side)
    {
        var any = false;
        foreach (var (code, button) in Places.Categories)
        {
            var found = b.sitios && placesWithEntries.Contains(code);
            bubbles[button] = Bubble.When(found);
            if (found) side.Add(button);
            any |= found;
        }
        bubbles["bSitiosMenu"] = Bubble.When(any);
    }

    private static bool Staff(UserData user) => user.permisos.admin || user.permisos.agente || user.permisos.trabajador;
}
