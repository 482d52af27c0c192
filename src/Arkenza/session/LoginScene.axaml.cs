using System.ComponentModel;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Session;

/// <summary>
/// The first scene: version check, automatic, password and guest login, the first-start language choice,
/// registration with the terms, password recovery and the phone check after a registration. Its state is
/// <see cref="LoginModel"/>; the view keeps the focus and the order of the date inputs.
/// </summary>
public sealed partial class LoginScene : UserControl
{
    /// <summary>The installed version, compared with the backend's latest as a decimal number.</summary>
    public const string InstalledVersion = "1.0";

    private bool started;

    public LoginScene()
    {
        InitializeComponent();
        Model = null!;
    }

    /// <param name="signedIn">Called once a login has filled the session: the host shows the main scene.</param>
    /// <param name="quit">Ends the app.</param>
    /// <param name="register">Opens the registration form once the login panel is up (a guest who chose to register).</param>
    /// <param name="versionCheck">The version check, when the host sent it before the scene was made (at start).</param>
    /// <param name="refused">The stored login the host already sent at start and that did not sign in.</param>
    public LoginScene(AppServices services, SessionKit kit, BackStack back, Action signedIn, Action quit, string version = InstalledVersion, bool register = false,
        Task<Result<versionApp>>? versionCheck = null, RefusedLogin? refused = null) : this()
    {
        Model = new LoginModel(services, kit, back, signedIn, quit, version, register, versionCheck, refused);
        DataContext = Model;
        verificacionHost.Content = new PhoneVerification(Model.Verification, services.Texts);
        Model.PropertyChanged += OnModelChanged;
        inputUsuario.KeyDown += OnEnter(() => inputPass.Focus());
        inputPass.KeyDown += OnEnter(() => Run(Model.SignInCommand));
        inputEmailRecuperar.KeyDown += OnEnter(() => Run(Model.RecoverCommand));
        services.Texts.Follow(this, Model.FollowLanguage);
        CoveredLayers.KeepFocusOnTop(capas);
    }

    public LoginModel Model { get; }

    /// <summary>The start-up in progress, for whoever needs to wait for it.</summary>
    public Task Started { get; private set; } = Task.CompletedTask;

    /// <summary>The timed message at the foot of the screen, for a text the scene does not choose itself.</summary>
    public void Notice(string key) => Model.ShowMessage(key, 4);

    /// <summary>The text of the message on screen, or null.</summary>
    internal string? MessageShown => Model.MessageShown ? Model.Message : null;

    protected override void OnAttachedToVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnAttachedToVisualTree(e);
        if (started || Model is null) return;
        started = true;
        Started = Model.StartUp();
    }

    private static EventHandler<KeyEventArgs> OnEnter(Action act) => (_, e) =>
    {
        if (e.Key != Key.Enter) return;
        e.Handled = true;
        act();
    };

    // Enter presses what the button would: nothing while the command still runs.
    private static void Run(IAsyncRelayCommand command)
    {
        if (command.CanExecute(null)) command.Execute(null);
    }

    private void OnModelChanged(object? sender, PropertyChangedEventArgs e)
    {
        if (e.PropertyName == nameof(LoginModel.YearFirst)) ArrangeDate(Model.YearFirst);
        // After the panel's own visibility has followed: a hidden field cannot take the focus.
        else if (e.PropertyName == nameof(LoginModel.RecoverShown) && Model.RecoverShown) inputEmailRecuperar.Focus();
    }

    /// <summary>The date inputs follow the language: day, month, year in Spanish; year, month, day in Basque.</summary>
    private void ArrangeDate(bool yearFirst)
    {
        grupoFecha.ColumnDefinitions = ColumnDefinitions.Parse(yearFirst ? "1.5*,8,*,8,*" : "*,8,*,8,1.5*");
        Grid.SetColumn(inputDia, yearFirst ? 4 : 0);
        Grid.SetColumn(inputAno, yearFirst ? 0 : 4);
        inputDia.TabIndex = yearFirst ? 2 : 0;
        inputMes.TabIndex = 1;
        inputAno.TabIndex = yearFirst ? 0 : 2;
    }
}
