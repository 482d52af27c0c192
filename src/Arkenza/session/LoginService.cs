using System.Globalization;
using Arkenza.Ui;
using Arkenza.Wire;
using Microsoft.Extensions.Logging;

namespace Arkenza.Session;

/// <summary>The build's guest account and the backend's password salt.</summary>
public sealed record SessionConfig(string GuestUser, string GuestPassword, string GuestId, Encryptor Hash)
{
    /// <summary>The session's settings; a run without a salt (refused at start when a backend is set) hashes with 0.</summary>
    public static SessionConfig From(AppSettings settings) =>
        new(settings.guestUser, settings.guestPassword, settings.guestId, settings.passwordSalt.Length > 0 ? Encryptor.FromSetting(settings.passwordSalt) : new Encryptor(0));

    public bool IsGuestLogin(string usuario, string pass) => usuario == GuestUser && pass == GuestPassword;

    public bool IsGuest(UserData user) => user.id == GuestId;
}

public enum LoginResult
{
    SignedIn,
    /// <summary>Wrong name or password.</summary>
    Rejected,
    /// <summary>The e-mail address is not confirmed yet.</summary>
    Unconfirmed,
    /// <summary>The administrator has not activated the account yet.</summary>
    NotActivated,
    /// <summary>No answer, or none that signs anyone in.</summary>
    Failed,
    /// <summary>An answer read whole that cannot fill the session (it holds no role flags): not asked for again.</summary>
    Incomplete,
}

/// <summary>A login's outcome; the answer is kept whole until the caller decides to take it into the session.</summary>
public sealed record LoginOutcome(LoginResult Result, string Usuario = "", string Pass = "", respuestaLogin? Answer = null, Account? Account = null)
{
    /// <summary>The status text's name for a login that did not sign in.</summary>
    public string MessageKey => Result switch
    {
        LoginResult.Rejected => "loginDatosMal",
        LoginResult.Unconfirmed => "loginSinConfirmar",
        LoginResult.NotActivated => "loginSinActivar",
        _ => "loginSinConexion",
    };
}

/// <summary>
/// A screen's single second try of a login that failed: spent once in the screen's life and never given back, so
/// a second press after two failures sends one request, not two.
/// </summary>
public sealed class LoginRetry
{
    private int spent;

    public bool Spent => Volatile.Read(ref spent) == 1;

    /// <summary>True the first time only.</summary>
    public bool Spend() => Interlocked.Exchange(ref spent, 1) == 0;
}

/// <summary>A stored login sent at start that did not sign in: the login scene shows it with the same single retry.</summary>
public sealed record RefusedLogin(LoginOutcome Outcome, LoginRetry Retry);

/// <summary>
/// The one login of the app, used by the login screen and by the settings screen's town switch and return home.
/// Nothing of the session changes until an answer has been read whole, so a failed login leaves the previous
/// session as it was.
/// </summary>
public sealed class LoginService(SessionApi api, UserData user, SessionConfig config, SessionStore store, ILogger<LoginService> log)
{
    public SessionConfig Config => config;

    private const string WarmAnswer = "{\"d\":\"<b>x</b>\",\"de\":[{\"ID\":\"x\"}],\"o\":[{}]}";

    /// <summary>Readies the login answer's reader (its text patterns and record layout, made at first use) off the UI thread.</summary>
    public static void WarmReader() => Task.Run(() => Envelope.Read<respuestaLogin>(WarmAnswer, Cleaning.Login)).Forget();

    /// <summary>Fills the session from a stored login before it is sent again, as at every start after a login.</summary>
    public void Resume(StoredLogin stored)
    {
        user.departamentos.Clear();
        user.codAgentes.Clear();
        user.codAgentesNombres.Clear();
        user.id = user.idOrig = stored.id;
        user.nombre = user.nombreOrig = stored.nombre;
        user.idioma = stored.idioma;
        user.codigo = stored.codigo;
        user.email = stored.email;
        user.telefono = stored.telefono;
    }

    /// <summary>
    /// Sends the login to <paramref name="basePath"/>; an answer that cannot be read is asked for once more while
    /// the screen's <paramref name="retry"/> is unspent. The login screen reads the answer with its own text
    /// helpers, the settings screen with the hub's.
    /// </summary>
    public async Task<LoginOutcome> SignIn(string basePath, string usuario, string pass, bool fromLoginScreen, LoginRetry? retry = null,
        CancellationToken cancel = default)
    {
        var cleaning = fromLoginScreen ? Cleaning.Login : Cleaning.Relogin;
        var outcome = await Attempt(basePath, usuario, pass, cleaning, cancel).ConfigureAwait(false);
        if (outcome.Result == LoginResult.Failed && !cancel.IsCancellationRequested && retry?.Spend() == true)
            outcome = await Attempt(basePath, usuario, pass, cleaning, cancel).ConfigureAwait(false);
        return outcome;
    }

    /// <summary>
    /// Takes a signed-in answer into the session. The login screen also keeps the home copies and the stored
    /// preferences; the settings screen's logins do neither and ask for the texts to be applied again.
    /// </summary>
    public void Take(LoginOutcome outcome, bool fromLoginScreen)
    {
        if (outcome is not { Result: LoginResult.SignedIn, Answer: { } answer, Account: { } account })
            throw new InvalidOperationException("Only a signed-in outcome can be taken into the session.");
        var guest = config.IsGuestLogin(outcome.Usuario, outcome.Pass);

        user.nombre = account.nombre;
        user.id = account.id;
        if (fromLoginScreen)
        {
            user.nombreOrig = account.nombre;
            user.idOrig = account.id;
        }
        if (!guest) user.idioma = account.idioma;
        user.codigo = account.codigo;
        user.email = account.email;
        user.agente = account.agente;
        user.trabajador = account.trabajador;
        user.telefono = account.telefono;
        user.usuario = account.usuario;
        user.contrasena = account.contrasena;
        user.smtp = account.smtp;
        user.puerto = account.puerto;
        user.emailAyuntamiento = account.emailAyuntamiento;
        user.oAuthToken = account.oAuthToken;
        user.censado = account.censado;
        user.edad = account.edad;

        if (fromLoginScreen)
        {
            if (!guest) store.Store(outcome.Usuario, outcome.Pass, user);
            else if (user.ezabatuNotif) store.KeepOnlyLanguage(user.idioma);
        }
        user.listPrincipalData = new BotonesData { d = answer.permisos };
        if (guest) user.nombre = SessionRules.TouristText(answer.permisos[0], user.idioma);
        else answer.permisos[0].menuTurista = false;

        user.notificaciones = answer.g.ToString(CultureInfo.InvariantCulture);
        user.agentesPermisos = [.. answer.e];
        var roles = answer.o[0];
        user.permisos = new ItemPermisos { admin = roles.admin, agente = roles.agente, trabajador = roles.trabajador };
        user.codAgentes = [.. answer.de.Select(a => a.ID)];
        user.codAgentesNombres = [.. answer.de.Select(a => a.nombre)];
        user.codAgentesEmail = [.. answer.de.Select(a => a.email)];
        if (fromLoginScreen) user.codAgentesOrig = [.. user.codAgentes];
        user.lRedesSociales = answer.i;
        user.lRedesSocialesOrig = user.lRedesSociales;
        if (fromLoginScreen) user.puebloPrincipal = 0;
        user.recargarIdioma = !fromLoginScreen;
        // Every login replaces the departments: the names come in two lists beside the codes, index by index.
        user.departamentos = [.. answer.h.Select((h, i) => new ItemDepartamento
        {
            codigo = h.coddepartamento,
            nombre1 = i < answer.m.Count ? answer.m[i].nombre1 : "",
            nombre2 = i < answer.n.Count ? answer.n[i].nombre2 : "",
        })];
        user.cantidadNoticias = [.. answer.j];
        user.cantidadRSS = [.. answer.k];
    }

    /// <summary>
    /// Ends the session: the home town's values come back and everything of the account is forgotten but the
    /// language, also in the stored preferences. The next person must not inherit the token, the mail account
    /// or the rights.
    /// </summary>
    public void Logout()
    {
        user.nombre = user.nombreOrig;
        user.mainPath = user.mainPathOrig;
        user.mainPathImagenes = user.mainPathImagenesOrig;
        user.id = user.idOrig;
        user.codAgentes = [];
        user.codAgentesOrig = [];
        user.lRedesSociales = [];
        user.lRedesSocialesOrig = [];
        user.puebloPrincipal = 0;
        user.nombrePuebloVisitado = "";
        user.oAuthToken = "";
        user.contrasena = "";
        user.usuario = "";
        user.permisos = new ItemPermisos();
        user.agentesPermisos = [];
        user.listPrincipalData = new BotonesData();
        store.KeepOnlyLanguage(user.idioma);
    }

    private async Task<LoginOutcome> Attempt(string basePath, string usuario, string pass, Cleaning cleaning, CancellationToken cancel)
    {
        var text = await api.Login(basePath, usuario, config.Hash.hashlortu(pass), cancel).ConfigureAwait(false);
        if (text.Failed) return new LoginOutcome(LoginResult.Failed);
        // These three answers are whole fixed texts.
        switch (text.Value)
        {
            case "{\"d\":\"error\"}": return new LoginOutcome(LoginResult.Rejected);
            case "{\"d\":\"sinconfirmar\"}": return new LoginOutcome(LoginResult.Unconfirmed);
            case "{\"d\":\"sinactivar\"}": return new LoginOutcome(LoginResult.NotActivated);
        }
        var answer = Envelope.Read<respuestaLogin>(text.Value, cleaning);
        if (answer.Failed || Account.Read(answer.Value.d) is not { } account || answer.Value.permisos.Count == 0)
        {
            log.LogWarning("The login answer could not be read");
            return new LoginOutcome(LoginResult.Failed);
        }
        // An answer that reads yet cannot fill the session is an error of the backend's, which a second try would
        // only repeat; nothing of it is taken, so no half-made session or stored login is left behind.
        if (answer.Value.o.Count == 0)
        {
            log.LogError(" ERROR: The login answer holds no role flags");
            return new LoginOutcome(LoginResult.Incomplete);
        }
        return new LoginOutcome(LoginResult.SignedIn, usuario, pass, answer.Value, account);
    }
}
