/*
 * Keeps one run's session state in plain public fields with no locking, checks or change
 * notification, so code that writes a field must itself refresh whatever shows it. SettingsModel
 * moves the address and town here only once a sign-in has succeeded, and TownPoint builds its
 * request from the address and token it finds here. The smaller classes shape the records and
 * lists that UserData holds. Lists start empty rather than null; only the held map point may be
 * null.
 */
namespace Arkenza.Session;

/// <summary>
/// The one session and configuration record of a run. Field names follow the backend's keys and the
/// names the rest of the app uses for them; every screen reads it, the login and settings write it.
/// </summary>
public sealed class UserData
{
    // Account of the session.
    public string id = "";
    /// <summary>
    /// Settings compares this, not id, with the guest's id to tell whether going home means the
    /// guest login or the stored one.
    /// </summary>
    public string idOrig = "";
    /// <summary>
    /// May hold a town's tourist text instead of a person's name; a language change spots that by
    /// comparing the two and then swaps the text.
    /// </summary>
    public string nombre = "";
    public string nombreOrig = "";
    public string idioma = "";
    public string codigo = "";
    public bool censado;
    public int edad;
    public string trabajador = "";
    public string agente = "";
    public string email = "";
    /// <summary>
    /// "1" is on. A flip in the settings is written here before the request goes out and put back
    /// if that fails.
    /// </summary>
    public string notificaciones = "";
    public string telefono = "";
    public string oAuthToken = "";

    // Where the session talks to.
    public string mainPath = "";
    public string mainPathImagenes = "";
    public string mainPathOrig = "";
    public string mainPathImagenesOrig = "";
    /// <summary>
    /// Index into the settings' town list, with 0 as home. At 0, applying town 3 stores 3; applying
    /// 3 again counts as going back and stores 0.
    /// </summary>
    public int puebloPrincipal;
    /// <summary>The name of the other town being browsed as the guest; empty at home. The home's banner shows it.</summary>
    public string nombrePuebloVisitado = "";
    public bool recargarIdioma;
    public bool ezabatuNotif = true;

    // Built-in configuration.
    public string apiTiempoKey = "";
    public string apiTiempoPueblo = "";
    public string apiTiempoNombre = "Arkenza";
    public string nombrePueblo = "Arkenza";
    public string colorLetrasMenuPrincipal = "#333333";
    public string m_webServerAddress = "";
    public string urlContactoES = "";
    public string urlContactoEU = "";
    public string emailContacto = "";
    public string telefonoContacto = "";

    // Rights, agents and the town's switches.
    public ItemPermisos permisos = new();
    public List<ItemDepartamento> departamentos = [];
    public List<string> codAgentes = [];
    public List<string> codAgentesOrig = [];
    public List<string> codAgentesNombres = [];
    public List<string> codAgentesEmail = [];
    public List<ItemAgentesPermisos> agentesPermisos = [];
    public BotonesData listPrincipalData = new();
    public List<ItemDestacado> listaDestacados = [];
    public List<redesSociales> lRedesSociales = [];
    public List<redesSociales> lRedesSocialesOrig = [];
    public List<ItemNoticiasRss> cantidadNoticias = [];
    public List<ItemNoticiasRss> cantidadRSS = [];
    /// <summary>
    /// Null until a read brings at least one point; a later read that fails or comes back empty
    /// leaves the earlier point in place.
    /// </summary>
    public CoordenadasData? listCoordenadasData;
    /// <summary>
    /// A language change refills these three names from the first three of listaDestacados; with
    /// only two items, the third keeps its old text.
    /// </summary>
    public string nombreDestacado1 = "";
    public string nombreDestacado2 = "";
    public string nombreDestacado3 = "";

    // The town hall's outgoing mail account, handed over at login. Credentials: never logged or shown.
    public string usuario = "";
    public string contrasena = "";
    public string smtp = "";
    public string puerto = "";
    public string emailAyuntamiento = "";
    public string correomultimediadestino = "";
    public int departunicoincid;

    /// <summary>Switches of the current town; an empty record answers false and 0 everywhere.</summary>
    public ItemBotones Botones => listPrincipalData.d.Count > 0 ? listPrincipalData.d[0] : ItemBotones.Empty;

    /// <summary>
    /// Anything but "1" counts as Basque, so "2" does and so does the empty value before a login.
    /// </summary>
    public bool IsBasque => idioma != "1";

    /// <summary>The rights of one subscribed agent, found by its code.</summary>
    public ItemAgentesPermisos? AgentRights(string code) =>
        agentesPermisos.FirstOrDefault(a => string.Equals(a.codagente, code, StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// Starts with no right granted. UserData has fields called trabajador and agente too, but those
/// are strings.
/// </summary>
public sealed class ItemPermisos
{
    public bool admin;
    public bool trabajador;
    public bool agente;
}

public sealed class ItemAgentesPermisos
{
    /// <summary>
    /// Matched without regard to case, first hit wins: "ab1" finds "AB1", and a code not in the
    /// list gives null.
    /// </summary>
    public string codagente = "";
    public bool noticias;
    public int countNoticias;
    public bool agenda;
    public int countAgenda;
    public bool encuestas;
    public int countEncuestas;
    public bool foro;
    public int countForo;
    public bool tablon;
    public int countTablon;
    public bool avisos;
    public int countAvisos;
    public bool votarforo;
    public bool facebook;
    public bool twitter;
    public bool instagram;
    public bool mensajeria;
    public bool multimediaFotos;
    public string email = "";
}

public sealed class BotonesData
{
    public List<ItemBotones> d = [];
}

public sealed class ItemBotones
{
    /// <summary>
    /// One shared instance whose fields can be written: treat it as read-only, since a change would
    /// show in every later empty answer of Botones.
    /// </summary>
    public static readonly ItemBotones Empty = new();

    /// <summary>
    /// The false and 0 defaults from here on are what Empty answers, so another default would
    /// change what a missing record means.
    /// </summary>
    public bool incidencias, mensajeria, agentes, reservas, farmacias, censo, documentosoficiales, telefonos, transportes, sitios;
    public bool noticias, noticiasUdala, agenda, agendaUdala, formularios, formulariosUdala, foro, foroUdala;
    public bool avisos, avisosUdala, tablon, tablonUdala, flicker, flickerUdala, instagram, instagramUdala;
    public bool youtube, youtubeUdala, facebook, facebookUdala, twitter, twitterUdala;
    public int countNoticiasudala, countRSSudala, countAvisosUdala, countFacebookUdala, countTwitterUdala, countFlickrUdala;
    public int countInstagramUdala, countYoutubeUdala, countAgendaUdala, countEncuestasUdala, countForoUdala, countTablonUdala;
    public int countNoticiasAgentes, countRSSAgentes, countAvisosAgentes, countFacebookAgentes, countTwitterAgentes, countFlickrAgentes;
    public int countInstagramAgentes, countYoutubeAgentes, countAgendaAgentes, countEncuestasAgentes, countForoAgentes, countTablonAgentes;
    public bool agentesUnificados, grupos, agendaPublica, menuTurista;
    public string textoTuristaES = "";
    public string textoTuristaEU = "";
    public string email = "";
    public int departunicoincid;
    public bool permisoreserva, especial, admreservas, reservaAvanzada, mostrarusuarioreserva;
    public int apertura, ndiascalendario, nreservasmes, mindiaslaborables;
}

public sealed class ItemDepartamento
{
    public int codigo;
    public string nombre1 = "";
    public string nombre2 = "";
}

public sealed class redesSociales
{
    public int codigo;
    public string nombre = "";
    public string link = "";
    public string agente = "";
    public string url = "";
    public string nombreAgente = "";
}

public sealed class ItemNoticiasRss
{
    public int cantidad;
    public string codagente = "";
}

public sealed class ItemDestacado
{
    public int codigo;
    /// <summary>
    /// Shown when the language is "1"; nombre2 serves any other value.
    /// </summary>
    public string nombre1 = "";
    public string nombre2 = "";
    public string link1 = "";
    public string link2 = "";
    public List<int> foto = [];
}

public sealed class CoordenadasData
{
    /// <summary>
    /// An empty list is how a missing point is recognised.
    /// </summary>
    public List<ItemCoordenadas> d = [];
}

public sealed class ItemCoordenadas
{
    /// <summary>
    /// Both start at 0, itself a valid coordinate, so zeros don't signal absence. Between 32 and 64
    /// degrees a float steps by about 0.000004, roughly 0.4 m of latitude.
    /// </summary>
    public float latitud;
    public float longitud;
}
