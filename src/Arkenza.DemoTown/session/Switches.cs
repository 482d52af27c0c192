namespace Arkenza.DemoTown;

/// <summary>
/// A town's feature switches and item counts, as the login answer and the guest switches hand them over.
/// Features keep the counts true to their data: after a write they set the town hall's count here
/// (<c>countNoticiasudala</c> and the like) and each organisation's in <see cref="Agents"/>, then save the state.
/// </summary>
public sealed class Switches
{
    public bool incidencias = true, mensajeria = true, agentes = true, reservas = true, farmacias = true, censo = true;
    public bool documentosoficiales = true, telefonos = true, transportes = true, sitios = true;
    public bool noticias = true, noticiasUdala = true, agenda = true, agendaUdala = true, formularios = true, formulariosUdala = true;
    public bool foro = true, foroUdala = true, avisos = true, avisosUdala = true, tablon = true, tablonUdala = true;
    public bool flicker = true, flickerUdala = true, instagram = true, instagramUdala = true, youtube = true, youtubeUdala = true;
    public bool facebook = true, facebookUdala = true, twitter = true, twitterUdala = true;
    public int countNoticiasudala, countRSSudala, countAvisosUdala, countFacebookUdala, countTwitterUdala, countFlickrUdala;
    public int countInstagramUdala, countYoutubeUdala, countAgendaUdala, countEncuestasUdala, countForoUdala, countTablonUdala;
    public bool agentesUnificados, grupos = true, agendaPublica = true, menuTurista;
    public string textoTuristaES = "Invitado";
    public string textoTuristaEU = "Gonbidatua";
    public string email = "";
    public int departunicoincid;
    public bool permisoreserva = true, especial, admreservas, reservaAvanzada, mostrarusuarioreserva = true;
    public int apertura = 1, ndiascalendario = 60, nreservasmes = 4, mindiaslaborables = 2;

    /// <summary>Item counts per organisation code.</summary>
    public Dictionary<string, AgentCounts> Agents = [];

    /// <summary>The counts of one organisation, made on first use.</summary>
    public AgentCounts Of(string agentCode)
    {
        if (!Agents.TryGetValue(agentCode, out var counts)) Agents[agentCode] = counts = new AgentCounts();
        return counts;
    }

    /// <summary>The switches of <paramref name="site"/>, kept in the town's state.</summary>
    public static Switches Of(Town town, Site site) => town.State.Section("switches-" + site.Key, () => Seed(site, town.Other));

    private static Switches Seed(Site site, Site other) => site == other
        ? new Switches { agentesUnificados = true, menuTurista = true, textoTuristaES = "Visitante", textoTuristaEU = "Bisitaria", email = "turismo@beriain.eus", reservas = false, censo = false }
        : new Switches { email = "multimedia@arkenza.eus" };
}

public sealed class AgentCounts
{
    public int countNoticias, countAgenda, countEncuestas, countForo, countTablon, countAvisos, countRSS;
    /// <summary>Albums and videos the organisation publishes on the photo and video networks.</summary>
    public int countFlickr, countYoutube;
}
