using Arkenza.Platform;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Microsoft.Extensions.Logging;

namespace Arkenza.Session;

/// <summary>
/// The first scene: version check, automatic, password and guest login, the first-start language choice,
/// registration with the terms, password recovery and the phone check after a registration.
/// </summary>
public sealed partial class LoginScene : UserControl
{
    /// <summary>The installed version, compared with the backend's latest as a decimal number.</summary>
    public const string InstalledVersion = "1.0";

    private readonly SessionKit kit = null!;
    private readonly UserData user = null!;
    private readonly Texts texts = null!;
    private readonly ILinks links = null!;
    private readonly BackStack back = null!;
    private readonly TimeProvider time = null!;
    private readonly ILogger log = null!;
    private readonly Action signedIn = null!;
    private readonly Action quit = null!;
    private readonly string version = InstalledVersion;
    private readonly bool register;
    private readonly PhoneVerification verification = null!;
    private readonly Dictionary<string, TextBox> fields = [];
    private itemVersion? versionInfo;
    private IDisposable? panelLayer;
    private IDisposable? popupLayer;
    private int waits;
    private int switchesLoad;
    private int termsLoad;
    private int message;
    private bool nationalId = true;
    private bool phoneCheckOn;
    private bool termsLoaded;
    private bool loggingIn;
    private readonly LoginRetry retry = new();
    private readonly RefusedLogin? refused;
    private bool sending;
    private bool started;
    private (RegistrationForm Form, RegistrationCheck Check)? passed;
    private Task<StoredLogin?> stored = Task.FromResult<StoredLogin?>(null);
    private Task<Result<versionApp>>? earlyVersionCheck;

    public LoginScene()
    {
        InitializeComponent();
    }

    /// <param name="signedIn">Called once a login has filled the session: the host shows the main scene.</param>
    /// <param name="quit">Ends the app.</param>
    /// <param name="register">Opens the registration form once the login panel is up (a guest who chose to register).</param>
    /// <param name="versionCheck">The version check, when the host sent it before the scene was made (at start).</param>
    /// <param name="refused">The stored login the host already sent at start and that did not sign in.</param>
    public LoginScene(AppServices services, SessionKit kit, BackStack back, Action signedIn, Action quit, string version = InstalledVersion, bool register = false,
        Task<Result<versionApp>>? versionCheck = null, RefusedLogin? refused = null) : this()
    {
        this.refused = refused;
        if (refused is not null) retry = refused.Retry;
        earlyVersionCheck = versionCheck;
        this.register = register;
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
        verification = new PhoneVerification(kit.Api, Waiting, log);
        verification.Closed += () => panelLayer?.Dispose();
        verification.Verified += () => panelLayer?.Dispose();
        verificacionHost.Content = verification;
        foreach (var box in new[] { inputNombre, inputApellido1, inputDNI, inputTelefono, inputAlias, inputEmail, inputEmail2, inputPassReg, inputPass2, inputDia, inputMes, inputAno })
            fields[box.Name!] = box;
        fields[RegistrationRules.Pass] = inputPassReg;
        Wire();
    }

    /// <summary>The start-up in progress, for whoever needs to wait for it.</summary>
    public Task Started { get; private set; } = Task.CompletedTask;

    protected override void OnAttachedToVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnAttachedToVisualTree(e);
        if (started || kit is null) return;
        started = true;
        Started = StartUp();
    }

    private void Wire()
    {
        bEntrar.Click += (_, _) => SignIn(inputUsuario.Text ?? "", inputPass.Text ?? "").Forget();
        inputPass.KeyDown += OnEnter(() => SignIn(inputUsuario.Text ?? "", inputPass.Text ?? "").Forget());
        inputUsuario.KeyDown += OnEnter(() => inputPass.Focus());
        bCastellano.Click += (_, _) => ChooseLanguage("1").Forget();
        bEuskara.Click += (_, _) => ChooseLanguage("2").Forget();
        menuCastellano.Click += (_, _) => ChooseLanguage("1").Forget();
        menuEuskara.Click += (_, _) => ChooseLanguage("2").Forget();
        bTelefono.Click += (_, _) => links.Open("tel:" + user.telefonoContacto);
        bAjustes.Click += (_, _) => OpenMenu();
        bCerrarMenu.Click += (_, _) => ClosePopup(menuLogGabe);
        bOlvidadoContrasena.Click += (_, _) => OpenRecovery();
        menuOlvidado.Click += (_, _) => OpenRecovery();
        bRegistrarse.Click += (_, _) => OpenRegistration();
        menuRegistrarse.Click += (_, _) => OpenRegistration();
        bRegistrarseInv.Click += (_, _) => OpenRegistration();
        bInvitado.Click += (_, _) => OpenPopup(panelConfirmacionInv);
        bCerrarConfirmacion.Click += (_, _) => ClosePopup(panelConfirmacionInv);
        bEntrarInvitado.Click += (_, _) =>
        {
            ClosePopup(panelConfirmacionInv);
            SignIn(kit.Config.GuestUser, kit.Config.GuestPassword).Forget();
        };
        bSalir.Click += (_, _) => quit();
        bAtras.Click += (_, _) => BackToLogin();
        bAtrasRecuperar.Click += (_, _) => BackToLogin();
        bActualizar.Click += (_, _) =>
        {
            if (versionInfo is not null) links.Open(versionInfo.rutaAndroid);
        };
        bDNI.Click += (_, _) => ChooseIdType(national: true);
        bPasaporte.Click += (_, _) => ChooseIdType(national: false);
        bRegistrar.Click += (_, _) => Validate();
        bAceptarEULA.Click += (_, _) => AcceptTerms().Forget();
        bRechazarEULA.Click += (_, _) => ClosePopup(PanelEULA);
        bReintentarEULA.Click += (_, _) => LoadTerms().Forget();
        bEnviar.Click += (_, _) => RecoverPassword().Forget();
        inputEmailRecuperar.KeyDown += OnEnter(() => RecoverPassword().Forget());
    }

    private static EventHandler<KeyEventArgs> OnEnter(Action act) => (_, e) =>
    {
        if (e.Key != Key.Enter) return;
        e.Handled = true;
        act();
    };

    // ---- Start-up

    private async Task StartUp()
    {
        telefonoContacto.Text = user.telefonoContacto;
        bTelefono.IsVisible = user.telefonoContacto.Length > 0;
        // While the version check is on its way: the stored login is decrypted, and the login answer's reader
        // (its text patterns and record layout, made at first use) is readied, off the UI thread.
        if (refused is null)
        {
            stored = Task.Run(kit.Store.Read);
            LoginService.WarmReader();
        }
        var go = await Waiting(async () =>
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
            panelVersionMal.IsVisible = true;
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
            await ShowRefused(refused.Outcome, refused.Usuario);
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
        PanelLogin.IsVisible = true;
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
            panelInicioIdioma.IsVisible = true;
        }
    }

    private async Task ChooseLanguage(string idioma)
    {
        user.idioma = idioma;
        ArrangeDate(clear: true);
        kit.Store.StoreLanguage(idioma);
        texts.Apply(idioma);
        ShowMarks();
        panelInicioIdioma.IsVisible = false;
        ClosePopup(menuLogGabe);
        await LoadGuestSwitches();
    }

    /// <summary>The town's switches before anyone signs in: they label the guest entry.</summary>
    private async Task LoadGuestSwitches()
    {
        var load = ++switchesLoad;
        var answer = await Waiting(() => kit.Api.GuestSwitches());
        if (load != switchesLoad) return;
        if (answer.Succeeded && answer.Value.d.Count > 0)
        {
            user.listPrincipalData = answer.Value;
            var tourist = SessionRules.TouristText(answer.Value.d[0], user.idioma);
            user.nombre = tourist;
            textoInvitado.Text = tourist;
            tituloConfirmacionInv.Text = tourist;
            return;
        }
        // Without the switches the guest entry keeps its own label; the guest login brings the switches anyway.
        textoInvitado.Bind(TextBlock.TextProperty, textoInvitado.GetResourceObservable("textoInvitadoPorDefecto"));
        tituloConfirmacionInv.Bind(TextBlock.TextProperty, tituloConfirmacionInv.GetResourceObservable("textoInvitadoPorDefecto"));
    }

    // ---- Login

    private async Task SignIn(string usuario, string pass, bool automatic = false)
    {
        if (loggingIn) return;
        if (!kit.Store.HasLogin && (usuario.Length == 0 || pass.Length == 0))
        {
            Status("loginDatosVacios");
            return;
        }
        loggingIn = true;
        try
        {
            loginStatus.IsVisible = false;
            var outcome = await Waiting(() => kit.Login.SignIn(user.mainPath, usuario, pass, fromLoginScreen: true, retry));
            if (outcome.Result == LoginResult.SignedIn)
            {
                kit.Login.Take(outcome, fromLoginScreen: true);
                signedIn();
                return;
            }
            if (automatic || !PanelLogin.IsVisible) await ShowRefused(outcome, usuario);
            else Status(outcome.MessageKey);
        }
        finally
        {
            loggingIn = false;
        }
    }

    /// <summary>An automatic login that did not sign in leaves the user at the login panel, never at a blank screen.</summary>
    private async Task ShowRefused(LoginOutcome outcome, string usuario)
    {
        Status(outcome.MessageKey);
        ShowPanel(PanelLogin);
        inputUsuario.Text = usuario;
        await LoadGuestSwitches();
    }

    private void Status(string key)
    {
        loginStatus.Bind(TextBlock.TextProperty, loginStatus.GetResourceObservable(key));
        loginStatus.IsVisible = true;
    }

    // ---- Panels, pop-ups and the Back stack

    private void ShowPanel(Control panel)
    {
        panelLayer?.Dispose();
        panelLayer = null;
        PanelLogin.IsVisible = panel == PanelLogin;
        panelRegistrarse.IsVisible = panel == panelRegistrarse;
        panelOlvidadoContrasena.IsVisible = panel == panelOlvidadoContrasena;
        if (panel != PanelLogin) panelLayer = back.Push(panel.Name!, BackToLogin);
    }

    private void BackToLogin()
    {
        ShowPanel(PanelLogin);
        Reset();
        ResetEm();
    }

    private void OpenPopup(Control popup)
    {
        popupLayer?.Dispose();
        popup.IsVisible = true;
        popupLayer = back.Push(popup.Name!, () => ClosePopup(popup));
    }

    private void ClosePopup(Control popup)
    {
        if (!popup.IsVisible) return;
        popup.IsVisible = false;
        popupLayer?.Dispose();
        popupLayer = null;
        if (popup == PanelEULA) HideMessage();
    }

    private void OpenMenu()
    {
        ShowMarks();
        OpenPopup(menuLogGabe);
    }

    private void ShowMarks()
    {
        marcaCastellano.IsVisible = user.idioma == "1";
        marcaEuskara.IsVisible = user.idioma != "1";
        menuCastellano.Classes.Set("selected", user.idioma == "1");
        menuEuskara.Classes.Set("selected", user.idioma != "1");
    }

    private void OpenRecovery()
    {
        ClosePopup(menuLogGabe);
        ShowPanel(panelOlvidadoContrasena);
        inputEmailRecuperar.Focus();
    }

    /// <summary>Runs <paramref name="work"/> with the full-screen wait panel up; nested waits share it.</summary>
    private async Task<T> Waiting<T>(Func<Task<T>> work, bool small = false)
    {
        var panel = small ? panelCargandoTxikia : PanelCargando;
        waits++;
        panel.IsVisible = true;
        try
        {
            return await work();
        }
        finally
        {
            if (--waits == 0)
            {
                PanelCargando.IsVisible = false;
                panelCargandoTxikia.IsVisible = false;
            }
        }
    }

    private async Task Waiting(Func<Task> work) => await Waiting(async () =>
    {
        await work();
        return true;
    });

    /// <summary>The timed message at the foot of the screen, for a text the scene does not choose itself.</summary>
    public void Notice(string key) => ShowMessage(key, 4);

    /// <summary>A timed message at the foot of the screen; a newer one replaces it.</summary>
    private void ShowMessage(string key, int seconds)
    {
        var shown = ++message;
        textoMensaje.Bind(TextBlock.TextProperty, textoMensaje.GetResourceObservable(key));
        panelMensaje.IsVisible = true;
        HideLater(shown, TimeSpan.FromSeconds(seconds)).Forget();
    }

    private async Task HideLater(int shown, TimeSpan after)
    {
        await Task.Delay(after, time);
        if (shown == message) panelMensaje.IsVisible = false;
    }

    private void HideMessage()
    {
        message++;
        panelMensaje.IsVisible = false;
    }

    /// <summary>The key of the message on screen, or null.</summary>
    internal string? MessageShown => panelMensaje.IsVisible ? textoMensaje.Text : null;
}
