using Arkenza.Platform;
using Arkenza.Ui;
using Arkenza.Wire;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Microsoft.Extensions.Logging;

namespace Arkenza.Session;

/// <summary>The login scene's layers below the pop-ups: one shows at a time.</summary>
public enum LoginPanel
{
    None,
    Login,
    Register,
    Recover,
}

/// <summary>The pop-ups above the login scene's panels; one at a time.</summary>
public enum LoginPopup
{
    None,
    Menu,
    Guest,
    Terms,
}

/// <summary>The fields the registration checks marked; a new check brings a new set.</summary>
public sealed class FieldMarks(IReadOnlySet<string> marked)
{
    public static readonly FieldMarks None = new(new HashSet<string>());

    public bool this[string field] => marked.Contains(field);
}

/// <summary>
/// The login scene's state: the version check, the stored, password and guest logins, the first-start language,
/// the registration form with its terms, the password recovery, and which panel, pop-up and message show.
/// </summary>
public sealed partial class LoginModel : ObservableObject
{
    private readonly SessionKit kit;
    private readonly UserData user;
    private readonly Texts texts;
    private readonly ILinks links;
    private readonly BackStack back;
    private readonly TimeProvider time;
    private readonly ILogger log;
    private readonly Action signedIn;
    private readonly Action quit;
    private readonly string version;
    private readonly bool register;
    // Held for the scene's life: an unreadable login answer is asked for again once per screen, not once per press.
    private readonly LoginRetry retry = new();
    private readonly RefusedLogin? refused;
    private readonly LatestLoad switchesLoad = new();
    private readonly LatestLoad termsLoad = new();
    private readonly LatestLoad messageTimer = new();
    private itemVersion? versionInfo;
    private IDisposable? panelLayer;
    private IDisposable? popupLayer;
    private int waits;
    private bool phoneCheckOn;
    private bool loggingIn;
    private bool sending;
    private (RegistrationForm Form, RegistrationCheck Check)? passed;
    private Task<StoredLogin?> stored = Task.FromResult<StoredLogin?>(null);
    private Task<Result<versionApp>>? earlyVersionCheck;
    private string? guestName;
    private bool guestFallback;
    private string? termsBody;

    public LoginModel(AppServices services, SessionKit kit, BackStack back, Action signedIn, Action quit, string version, bool register,
        Task<Result<versionApp>>? versionCheck, RefusedLogin? refused = null)
    {
        this.refused = refused;
        // A login the host already sent at start spent that screen's one second try.
        if (refused is not null) retry = refused.Retry;
        this.kit = kit;
        user = services.User;
        texts = services.Texts;
        links = services.Links;
        this.back = back;
        time = services.Time;
        log = services.Logs.CreateLogger<LoginScene>();
        this.signedIn = signedIn;
        this.quit = quit;
        this.version = version;
        this.register = register;
        earlyVersionCheck = versionCheck;
        Verification = new PhoneVerificationModel(kit.Api, WhileWaiting, texts, log);
        Verification.Closed += () => panelLayer?.Dispose();
        Verification.Verified += () => panelLayer?.Dispose();
    }

    public PhoneVerificationModel Verification { get; }

    // ---- What shows

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(LoginShown), nameof(RegisterShown), nameof(RecoverShown))]
    public partial LoginPanel Panel { get; private set; }

    public bool LoginShown => Panel == LoginPanel.Login;

    public bool RegisterShown => Panel == LoginPanel.Register;

    public bool RecoverShown => Panel == LoginPanel.Recover;

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(MenuShown), nameof(GuestShown), nameof(TermsShown))]
    public partial LoginPopup Popup { get; private set; }

    public bool MenuShown => Popup == LoginPopup.Menu;

    public bool GuestShown => Popup == LoginPopup.Guest;

    public bool TermsShown => Popup == LoginPopup.Terms;

    /// <summary>The first start: the language is chosen before anything else.</summary>
    [ObservableProperty] public partial bool LanguageChoiceShown { get; private set; }

    /// <summary>A newer version is out: the scene stops at the update panel.</summary>
    [ObservableProperty] public partial bool UpdateShown { get; private set; }

    [ObservableProperty] public partial bool LoadingShown { get; private set; }

    [ObservableProperty] public partial bool SmallLoadingShown { get; private set; }

    /// <summary>The session's language is Spanish: the language menu marks it.</summary>
    [ObservableProperty] public partial bool Spanish { get; private set; }

    /// <summary>The birth date is asked year first (Basque) rather than day first.</summary>
    [ObservableProperty] public partial bool YearFirst { get; private set; }

    public string ContactPhone => user.telefonoContacto;

    public bool ContactPhoneShown => user.telefonoContacto.Length > 0;

    // ---- The login form

    [ObservableProperty] public partial string Usuario { get; set; } = "";

    [ObservableProperty] public partial string Pass { get; set; } = "";

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(LoginStatus), nameof(LoginStatusShown))]
    public partial string? LoginStatusKey { get; private set; }

    public string LoginStatus => LoginStatusKey is null ? "" : texts[LoginStatusKey];

    public bool LoginStatusShown => LoginStatusKey is not null;

    /// <summary>The guest entry's label: the town's tourist text, or the entry's own label without the town's switches.</summary>
    public string GuestText => guestName ?? (guestFallback ? texts["textoInvitadoPorDefecto"] : "");

    // ---- The registration form

    [ObservableProperty] public partial string Nombre { get; set; } = "";

    [ObservableProperty] public partial string Apellido1 { get; set; } = "";

    [ObservableProperty] public partial string Apellido2 { get; set; } = "";

    [ObservableProperty] public partial string Dni { get; set; } = "";

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Passport))]
    public partial bool NationalId { get; private set; } = true;

    public bool Passport => !NationalId;

    [ObservableProperty] public partial string Telefono { get; set; } = "";

    [ObservableProperty] public partial string Alias { get; set; } = "";

    [ObservableProperty] public partial string Email { get; set; } = "";

    [ObservableProperty] public partial string Email2 { get; set; } = "";

    [ObservableProperty] public partial string PassReg { get; set; } = "";

    [ObservableProperty] public partial string Pass2 { get; set; } = "";

    [ObservableProperty] public partial string Dia { get; set; } = "";

    [ObservableProperty] public partial string Mes { get; set; } = "";

    [ObservableProperty] public partial string Ano { get; set; } = "";

    /// <summary>The fields the last check marked, by the names the registration rules give them.</summary>
    [ObservableProperty] public partial FieldMarks Marks { get; private set; } = FieldMarks.None;

    /// <summary>The phone is asked unless the town checks it by SMS after the registration.</summary>
    [ObservableProperty] public partial bool PhoneFieldShown { get; private set; } = true;

    // ---- The terms

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Terms))]
    public partial string? TermsKey { get; private set; }

    public string Terms => termsBody ?? (TermsKey is null ? "" : texts[TermsKey]);

    /// <summary>Only terms that were read can be accepted.</summary>
    [ObservableProperty] public partial bool TermsLoaded { get; private set; }

    [ObservableProperty] public partial bool TermsRetryShown { get; private set; }

    // ---- The password recovery

    [ObservableProperty] public partial string EmailRecuperar { get; set; } = "";

    [ObservableProperty] public partial bool EmailRecuperarMarked { get; private set; }

    // ---- The timed message at the foot of the screen

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Message), nameof(MessageShown))]
    public partial string? MessageKey { get; private set; }

    public string Message => MessageKey is null ? "" : texts[MessageKey];

    public bool MessageShown => MessageKey is not null;

    /// <summary>The texts this model composes follow a language change.</summary>
    public void FollowLanguage()
    {
        OnPropertyChanged(nameof(LoginStatus));
        OnPropertyChanged(nameof(GuestText));
        OnPropertyChanged(nameof(Terms));
        OnPropertyChanged(nameof(Message));
    }

    // ---- Start-up

    public async Task StartUp()
    {
        OnPropertyChanged(nameof(ContactPhone));
        OnPropertyChanged(nameof(ContactPhoneShown));
        // While the version check is on its way: the stored login is decrypted, and the login answer's reader
        // (its text patterns and record layout, made at first use) is readied, off the UI thread.
        if (refused is null)
        {
            stored = Task.Run(kit.Store.Read);
            LoginService.WarmReader();
        }
        var go = await WhileWaiting(async () =>
        {
            var check = earlyVersionCheck ?? kit.Api.CheckVersion();
            earlyVersionCheck = null;
            var answer = await check;
            versionInfo = SessionRules.NewerVersion(answer, version);
            if (versionInfo is not null) return false;
            if (answer.Failed) log.LogInformation("The version check failed; start-up goes on");
            return true;
        });
        if (!go)
        {
            UpdateShown = true;
            return;
        }
        await Enter();
    }

    private async Task Enter()
    {
        user.departamentos.Clear();
        user.codAgentes.Clear();
        user.codAgentesNombres.Clear();
        if (refused is not null)
        {
            ArrangeDate(clear: false);
            await ShowRefused(refused.Outcome);
            return;
        }
        if (await this.stored is { } stored)
        {
            kit.Login.Resume(stored);
            texts.Apply(user.idioma);
            ArrangeDate(clear: false);
            await SignIn(stored.usuario, stored.pass, automatic: true);
            return;
        }
        Panel = LoginPanel.Login;
        if (kit.Store.Language is { Length: > 0 } language)
        {
            user.idioma = language;
            texts.Apply(language);
            ArrangeDate(clear: false);
            await LoadGuestSwitches();
            if (register) OpenRegistration();
        }
        else
        {
            LanguageChoiceShown = true;
        }
    }

    [RelayCommand]
    private async Task ChooseLanguage(string idioma)
    {
        user.idioma = idioma;
        ArrangeDate(clear: true);
        kit.Store.StoreLanguage(idioma);
        texts.Apply(idioma);
        // The menu stays open with its mark moved; its close button or Back takes it away.
        ShowMarks();
        LanguageChoiceShown = false;
        await LoadGuestSwitches();
    }

    /// <summary>The town's switches before anyone signs in: they label the guest entry.</summary>
    private async Task LoadGuestSwitches()
    {
        var load = switchesLoad.Start();
        var answer = await WhileWaiting(() => kit.Api.GuestSwitches(load.Token));
        if (!load.IsCurrent) return;
        if (answer.Succeeded && answer.Value.d.Count > 0)
        {
            user.listPrincipalData = answer.Value;
            guestName = SessionRules.TouristText(answer.Value.d[0], user.idioma);
            user.nombre = guestName;
        }
        else
        {
            // Without the switches the guest entry keeps its own label; the guest login brings the switches anyway.
            guestName = null;
            guestFallback = true;
        }
        OnPropertyChanged(nameof(GuestText));
    }

    [RelayCommand]
    private void Update()
    {
        if (versionInfo is not null) links.Open(versionInfo.rutaAndroid);
    }

    [RelayCommand]
    private void CallTown() => links.Open("tel:" + user.telefonoContacto);

    [RelayCommand]
    private void Quit() => quit();

    // ---- Login

    [RelayCommand]
    private Task SignIn() => SignIn(Usuario, Pass);

    [RelayCommand]
    private async Task EnterAsGuest()
    {
        ClosePopup(LoginPopup.Guest);
        await SignIn(kit.Config.GuestUser, kit.Config.GuestPassword);
    }

    private async Task SignIn(string usuario, string pass, bool automatic = false)
    {
        if (loggingIn) return;
        if (!kit.Store.HasLogin && (usuario.Length == 0 || pass.Length == 0))
        {
            LoginStatusKey = "loginDatosVacios";
            return;
        }
        loggingIn = true;
        try
        {
            LoginStatusKey = null;
            var outcome = await WhileWaiting(() => kit.Login.SignIn(user.mainPath, usuario, pass, fromLoginScreen: true, retry));
            if (outcome.Result == LoginResult.SignedIn)
            {
                kit.Login.Take(outcome, fromLoginScreen: true);
                signedIn();
                return;
            }
            if (automatic || Panel != LoginPanel.Login) await ShowRefused(outcome);
            else LoginStatusKey = outcome.MessageKey;
        }
        finally
        {
            loggingIn = false;
        }
    }

    /// <summary>
    /// An automatic login that did not sign in leaves the user at the login panel, never at a blank screen. The
    /// fields stay as they were: the stored name is not written into them.
    /// </summary>
    private async Task ShowRefused(LoginOutcome outcome)
    {
        LoginStatusKey = outcome.MessageKey;
        ShowPanel(LoginPanel.Login);
        await LoadGuestSwitches();
    }

    // ---- Panels, pop-ups and the Back stack

    private void ShowPanel(LoginPanel panel)
    {
        panelLayer?.Dispose();
        panelLayer = null;
        Panel = panel;
        if (panel == LoginPanel.Register) panelLayer = back.Push("panelRegistrarse", BackToLogin);
        else if (panel == LoginPanel.Recover) panelLayer = back.Push("panelOlvidadoContrasena", BackToLogin);
    }

    [RelayCommand]
    private void BackToLogin()
    {
        ShowPanel(LoginPanel.Login);
        ResetRegistration();
        ResetRecovery();
    }

    private void OpenPopup(LoginPopup popup, string layer)
    {
        popupLayer?.Dispose();
        Popup = popup;
        popupLayer = back.Push(layer, () => ClosePopup(popup));
    }

    private void ClosePopup(LoginPopup popup)
    {
        if (Popup != popup) return;
        Popup = LoginPopup.None;
        popupLayer?.Dispose();
        popupLayer = null;
        if (popup == LoginPopup.Terms) HideMessage();
    }

    [RelayCommand]
    private void OpenMenu()
    {
        ShowMarks();
        OpenPopup(LoginPopup.Menu, "menuLogGabe");
    }

    [RelayCommand]
    private void CloseMenu() => ClosePopup(LoginPopup.Menu);

    [RelayCommand]
    private void OpenGuest() => OpenPopup(LoginPopup.Guest, "panelConfirmacionInv");

    [RelayCommand]
    private void CloseGuest() => ClosePopup(LoginPopup.Guest);

    [RelayCommand]
    private void RejectTerms() => ClosePopup(LoginPopup.Terms);

    private void ShowMarks() => Spanish = user.idioma == "1";

    [RelayCommand]
    private void OpenRecovery()
    {
        ClosePopup(LoginPopup.Menu);
        ShowPanel(LoginPanel.Recover);
    }

    /// <summary>Runs <paramref name="work"/> with the full-screen wait panel up; nested waits share it.</summary>
    public async Task<T> WhileWaiting<T>(Func<Task<T>> work, bool small = false)
    {
        waits++;
        if (small) SmallLoadingShown = true;
        else LoadingShown = true;
        try
        {
            return await work();
        }
        finally
        {
            if (--waits == 0)
            {
                LoadingShown = false;
                SmallLoadingShown = false;
            }
        }
    }

    public async Task WhileWaiting(Func<Task> work) => await WhileWaiting(async () =>
    {
        await work();
        return true;
    });

    /// <summary>A timed message at the foot of the screen; a newer one replaces it.</summary>
    public void ShowMessage(string key, int seconds)
    {
        var shown = messageTimer.Start();
        MessageKey = key;
        HideLater(shown, TimeSpan.FromSeconds(seconds)).Forget();
    }

    private async Task HideLater(LatestLoad.Ticket shown, TimeSpan after)
    {
        await Task.Delay(after, time, shown.Token);
        if (shown.IsCurrent) MessageKey = null;
    }

    private void HideMessage()
    {
        messageTimer.Cancel();
        MessageKey = null;
    }

    // ---- Registration

    [RelayCommand]
    private void OpenRegistration()
    {
        ClosePopup(LoginPopup.Guest);
        ClosePopup(LoginPopup.Menu);
        LoadTerms().Forget();
        ArrangeDate(clear: false);
        ShowPanel(LoginPanel.Register);
    }

    /// <summary>The phone-check switch and the terms in the session language, both needed before the form is sent.</summary>
    [RelayCommand]
    private async Task LoadTerms()
    {
        var load = termsLoad.Start();
        TermsLoaded = false;
        TermsRetryShown = false;
        termsBody = null;
        TermsKey = "textoEULACargando";
        OnPropertyChanged(nameof(Terms));
        var switchAnswer = await kit.Api.PhoneCheckSwitch(load.Token);
        if (!load.IsCurrent) return;
        // Without an answer the phone stays required, which is the safe side.
        phoneCheckOn = switchAnswer.Succeeded && SessionRules.Flat(switchAnswer.Value).Contains('1', StringComparison.Ordinal);
        PhoneFieldShown = !phoneCheckOn;
        var terms = await kit.Api.Terms(load.Token);
        if (!load.IsCurrent) return;
        var text = terms.Succeeded ? TermsText.From(terms.Value) : "";
        if (text.Length == 0)
        {
            // Only terms that were read can be accepted.
            TermsKey = "eulaError";
            TermsRetryShown = true;
            return;
        }
        termsBody = text;
        OnPropertyChanged(nameof(Terms));
        TermsLoaded = true;
    }

    /// <summary>The date inputs follow the language: day, month, year in Spanish; year, month, day in Basque.</summary>
    private void ArrangeDate(bool clear)
    {
        YearFirst = user.idioma != "1";
        if (!clear) return;
        Dia = Mes = Ano = "";
    }

    [RelayCommand]
    private void ChooseNationalId() => NationalId = true;

    [RelayCommand]
    private void ChoosePassport() => NationalId = false;

    private RegistrationForm Form() => new(Nombre, Apellido1, Dni, NationalId, Telefono, Alias, Email, Email2, PassReg, Pass2, Dia, Mes, Ano);

    /// <summary>Checks the form; a form that passed goes on to the terms.</summary>
    [RelayCommand]
    private void Register()
    {
        if (sending) return;
        HideMessage();
        var form = Form();
        var check = RegistrationRules.Check(form, phoneCheckOn, time.GetLocalNow().Year);
        Marks = new FieldMarks(check.Marks.ToHashSet());
        if (!check.Passed)
        {
            ShowMessage(check.Message!, 4);
            return;
        }
        passed = (form, check);
        if (!TermsLoaded) LoadTerms().Forget();
        OpenPopup(LoginPopup.Terms, "PanelEULA");
    }

    [RelayCommand]
    private async Task AcceptTerms()
    {
        if (!TermsLoaded || sending || passed is not { } form) return;
        ClosePopup(LoginPopup.Terms);
        sending = true;
        try
        {
            var idioma = user.idioma.Length > 0 ? user.idioma : "2";
            var hash = kit.Config.Hash.hashlortu(form.Form.Pass);
            var result = await WhileWaiting(() => kit.Api.Register(form.Form, form.Check, hash, idioma), small: true);
            if (result.Failed)
            {
                ShowMessage("errorRegistro", 6);
                return;
            }
            var read = Envelope.ReadD(result.Value);
            var answer = read.Succeeded ? read.Value : result.Value.Replace("{\"d\":\"", "", StringComparison.Ordinal).Replace("\"}", "", StringComparison.Ordinal);
            if (answer == "1" || answer.Contains("validar", StringComparison.Ordinal))
            {
                // The form stays under the message for its six seconds, and only then empties and closes.
                passed = null;
                ShowMessage("registroCorrecto", 6);
                await Task.Delay(TimeSpan.FromSeconds(6), time);
                if (Panel == LoginPanel.Register) BackToLogin();
                else ResetRegistration();
                if (answer != "1")
                {
                    // The new account must prove its phone: the answer carries its code.
                    user.codigo = answer.Replace("validar ", "", StringComparison.Ordinal).Trim();
                    user.idioma = idioma;
                    Verification.Open("");
                    panelLayer = back.Push("panelVerificarTelefono", VerificationBack);
                }
                return;
            }
            var (key, field) = answer switch
            {
                _ when answer.Contains("USERNAME", StringComparison.Ordinal) => ("existeUsuario", RegistrationRules.Alias),
                _ when answer.Contains("DNI", StringComparison.Ordinal) => ("existeDNI", RegistrationRules.Dni),
                _ when answer.Contains("PASAPORTE", StringComparison.Ordinal) => ("existePasaporte", RegistrationRules.Dni),
                _ when answer.Contains("correo electrónico", StringComparison.Ordinal) => ("existeEmail", RegistrationRules.Email),
                _ => ("errorRegistro", ""),
            };
            Marks = field.Length > 0 ? new FieldMarks(new HashSet<string> { field }) : FieldMarks.None;
            ShowMessage(key, key == "errorRegistro" ? 6 : 5);
        }
        finally
        {
            sending = false;
        }
    }

    private void VerificationBack()
    {
        Verification.Back();
        if (Verification.IsOpen || Verification.NoticeShown) panelLayer = back.Push("panelVerificarTelefono", VerificationBack);
    }

    /// <summary>Empties the registration form.</summary>
    private void ResetRegistration()
    {
        Nombre = Apellido1 = Apellido2 = Dni = Telefono = Alias = Email = Email2 = PassReg = Pass2 = Dia = Mes = Ano = "";
        NationalId = true;
        Marks = FieldMarks.None;
        passed = null;
        HideMessage();
    }

    private void ResetRecovery()
    {
        HideMessage();
        EmailRecuperar = "";
        EmailRecuperarMarked = false;
    }

    // ---- Password recovery

    [RelayCommand]
    private async Task Recover()
    {
        if (sending) return;
        var email = EmailRecuperar;
        HideMessage();
        if (email.Length == 0)
        {
            EmailRecuperarMarked = true;
            ShowMessage("recuperarVacio", 4);
            return;
        }
        EmailRecuperarMarked = false;
        sending = true;
        try
        {
            var result = await WhileWaiting(() => kit.Api.RecoverPassword(email), small: true);
            // Each message shows over the recovery panel for its four seconds before the panel changes.
            if (result.Failure == Failure.Refused)
            {
                // The backend knows no such address: it goes once its message has been read; the panel stays.
                ShowMessage("recuperarError", 4);
                await Task.Delay(TimeSpan.FromSeconds(4), time);
                if (Panel == LoginPanel.Recover) ResetRecovery();
                return;
            }
            if (result.Failed || result.Value.Length == 0)
            {
                // No answer, or one that says nothing: the address stays, so the user can send it again.
                ShowMessage("recuperarError", 4);
                return;
            }
            ShowMessage("recuperarCorrecto", 4);
            await Task.Delay(TimeSpan.FromSeconds(4), time);
            if (Panel == LoginPanel.Recover) BackToLogin();
        }
        finally
        {
            sending = false;
        }
    }
}
