using Arkenza.Wire;

namespace Arkenza.Session;

/// <summary>The session's endpoints, one method each. Calls made before login carry no token.</summary>
public sealed class SessionApi(Backend backend, UserData user)
{
    public Task<Result<versionApp>> CheckVersion(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "checkVersion").Read<versionApp>(Cleaning.Version, cancel);

    public Task<Result<BotonesData>> GuestSwitches(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "turistaEdoInvitado").With("idioma", user.idioma).Read<BotonesData>(Cleaning.Switches, cancel);

    /// <summary>The login answer as text: three of its answers are whole fixed texts that must be seen as such.</summary>
    public Task<Result<string>> Login(string basePath, string usuario, string passwordHash, CancellationToken cancel = default) =>
        backend.Get(basePath, "LoginAppBateratua").With("usuario", usuario).With("pass", passwordHash).Text(cancel);

    /// <summary>Whether the town wants new users to verify a phone: "1" in the answer.</summary>
    public Task<Result<string>> PhoneCheckSwitch(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "getValidarTelefono").Text(cancel);

    public Task<Result<string>> Terms(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "getEULA").With("idioma", user.idioma).Text(cancel);

    /// <summary>
    /// The registration form. Names and alias carry the app's own escaping ("%20", "rnrn"), which the form
    /// encoding then encodes again; the backend undoes both. Second surname and the last two texts stay empty.
    /// </summary>
    public Task<Result<string>> Register(RegistrationForm form, RegistrationCheck check, string passwordHash, string idioma, CancellationToken cancel = default) =>
        backend.PostForm(user.mainPath, "RegistrarUsuario")
            .With("nombre", SessionRules.Escape(form.Nombre))
            .With("alia", SessionRules.Escape(form.Alias))
            .With("apellido1", SessionRules.Escape(form.Apellido1))
            .With("apellido2", "")
            .With("dni", check.DniPas)
            .With("telefono", form.Telefono)
            .With("email", form.Email)
            .With("pass", passwordHash)
            .With("confirmtext", "")
            .With("aqui", "")
            .With("identificador", form.NationalId ? "1" : "2")
            .With("idioma", idioma)
            .With("dia", check.Dia)
            .With("mes", check.Mes)
            .With("ano", check.Ano)
            .Text(cancel);

    /// <summary>
    /// Asks the backend to mail the password. The query's own encoding writes blanks as "%20". An answer with
    /// "-1" anywhere in it is a refusal; an empty one says nothing, which the caller tells as a failure too.
    /// </summary>
    public Task<Result<string>> RecoverPassword(string email, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Contrasena").With("email", email).With("confirmar", "").With("aqui", "").With("idioma", user.idioma)
            .Write(d => d.Contains("-1", StringComparison.Ordinal), cancel);

    /// <summary>Asks for an SMS code. The number goes with "+" before the prefix, and without a token.</summary>
    public Task<Result<string>> SendSms(string prefix, string number, CancellationToken cancel = default) =>
        backend.PostForm(user.mainPath, "enviar_SMS")
            .With("telefono", "+" + prefix.Trim() + " " + number.Trim()).With("codusuario", user.codigo).With("idioma", user.idioma)
            .Text(cancel);

    /// <summary>Checks a typed code. Here the number goes without "+", and the token travels as a header.</summary>
    public Task<Result<string>> VerifySms(string prefix, string number, string code, CancellationToken cancel = default) =>
        backend.PostForm(user.mainPath, "verificar_Codigo_SMS").Token(user.oAuthToken)
            .With("telefono", prefix.Trim() + " " + number.Trim()).With("codusuario", user.codigo).With("codigoSMS", code.Trim())
            .Text(cancel);

    /// <summary>Whether this user must verify a phone before the surveys: exactly "1".</summary>
    public Task<Result<string>> MustVerifyPhone(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "getValidarTelefonoYValidado").With("codusuario", user.codigo).Text(cancel);

    /// <summary>The towns one can browse; read at the home town whatever town is browsed.</summary>
    public Task<Result<dataPueblos>> Towns(CancellationToken cancel = default) =>
        backend.Get(user.mainPathOrig, "get_Pueblos").With("oauth", user.oAuthToken).Read<dataPueblos>(Cleaning.List, cancel);

    public Task<Result<string>> Notifications(CancellationToken cancel = default) =>
        backend.Get(user.mainPathOrig, "get_Notificaciones").With("userID", user.id).With("oauth", user.oAuthToken).Text(cancel);

    /// <summary>The notification switch is written at the town being browsed.</summary>
    public Task<Result<string>> SetNotifications(string value, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "set_Notificaciones").With("userID", user.id).With("notificaciones", value).With("oauth", user.oAuthToken)
            .Write(d => d == "-1", cancel);

    /// <summary>Stores the account's language at the home town; the backend says "0" when done.</summary>
    public async Task<Result<string>> SetLanguage(string idioma, CancellationToken cancel = default)
    {
        var text = await backend.Get(user.mainPathOrig, "set_idioma").With("codID", user.id).With("idioma", idioma).With("oauth", user.oAuthToken)
            .Text(cancel).ConfigureAwait(false);
        if (text.Failed) return text;
        return SessionRules.Flat(text.Value).Split('@')[0].Trim() == "0" ? text : Result<string>.Fail(Failure.Refused, "set_idioma");
    }

    public Task<Result<string>> UpdateLanguage(int langId, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "UpdateLanguage").With("Codigo", user.codigo).With("LangId", langId).With("oauth", user.oAuthToken).Text(cancel);
}
