using System.Runtime.CompilerServices;

namespace Arkenza.DemoTown;

/// <summary>
/// One town's feature switches, named as the backend's switches item so that it can be written into the login
/// answer as it stands. Tests and features change them at run time; the login sends whatever they hold then.
/// </summary>
public sealed class TownSwitches
{
    public int codigo = 1;
    public bool incidencias = true, mensajeria = true, agentes = true, reservas = true, farmacias = true, censo = true;
    public bool documentosoficiales = true, telefonos = true, transportes = true, sitios = true;
    public bool noticias = true, noticiasUdala = true, agenda = true, agendaUdala = true, formularios = true, formulariosUdala = true;
    public bool foro = true, foroUdala = true, avisos = true, avisosUdala = true, tablon = true, tablonUdala = true;
    public bool flicker = true, flickerUdala = true, instagram, instagramUdala, youtube = true, youtubeUdala = true;
    public bool facebook = true, facebookUdala = true, twitter = true, twitterUdala = true;
    // Two of the counts end in a small "udala", as the backend writes them.
    public int countNoticiasudala = 6, countRSSudala = 2, countAvisosUdala = 3, countFacebookUdala = 4, countTwitterUdala = 5;
    public int countFlickrUdala = 3, countInstagramUdala, countYoutubeUdala = 4, countAgendaUdala = 8, countEncuestasUdala = 2;
    public int countForoUdala = 3, countTablonUdala = 4;
    public int countNoticiasAgentes = 4, countRSSAgentes = 1, countAvisosAgentes = 1, countFacebookAgentes = 1, countTwitterAgentes = 1;
    public int countFlickrAgentes, countInstagramAgentes, countYoutubeAgentes, countAgendaAgentes = 5, countEncuestasAgentes = 1;
    public int countForoAgentes = 2, countTablonAgentes = 2;
    public bool agentesUnificados, grupos = true, agendaPublica = true, menuTurista;
    public string textoTuristaES = "Turista";
    public string textoTuristaEU = "Turista";
    public string email = "";
    public int departunicoincid;
    public bool permisoreserva = true, especial, admreservas, reservaAvanzada, mostrarusuarioreserva = true;
    public int apertura = 1, ndiascalendario = 60, nreservasmes = 4, mindiaslaborables = 2;
    // Sent by the backend and read by no screen.
    public bool admrecintos, omitircalendario, reservaconfirmar, tutoriales = true, confirmarreserva;
    public int edadforo = 16, limitereservas = 10;

    /// <summary>The switches of <paramref name="site"/>, kept in the town's state.</summary>
    public static TownSwitches Of(Town town, Site site) =>
        town.State.Section("switches." + site.Key, () => site.Unified ? Unified(site) : Standard(site));

    private static TownSwitches Standard(Site site) => new() { email = "multimedia@" + site.Key + ".eus" };

    // The second town: one merged list with the agent filter, and the tourist home for the guest.
    private static TownSwitches Unified(Site site) => new()
    {
        agentesUnificados = true,
        menuTurista = true,
        email = "multimedia@" + site.Key + ".eus",
        reservas = false,
        censo = false,
        instagram = true,
        countInstagramUdala = 3,
        departunicoincid = 2,
    };
}

/// <summary>The per-town values of the shell that tests change at run time.</summary>
public sealed class ShellData
{
    /// <summary>Place categories (1 to 6) with their number of entries; a category with 0 has none.</summary>
    public Dictionary<int, int> PlaceCounts = new() { [1] = 5, [2] = 3, [3] = 7, [4] = 4, [5] = 2, [6] = 0 };

    public static ShellData Of(Town town, Site site) => town.State.Section("shell." + site.Key, () => site.Unified
        ? new ShellData { PlaceCounts = new() { [1] = 3, [2] = 2, [3] = 4, [4] = 0, [5] = 1, [6] = 2 } }
        : new ShellData());
}

/// <summary>Per-town registry of things the town holds only in memory.</summary>
internal static class TownMemory<T> where T : class
{
    private static readonly ConditionalWeakTable<Town, T> Table = [];

    public static T Of(Town town, Func<T> make) => Table.GetValue(town, _ => make());
}
