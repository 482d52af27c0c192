using Arkenza.Session;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.ApplicationLifetimes;
using Avalonia.Layout;
using Avalonia.Media;
using Microsoft.Extensions.Logging;

namespace Arkenza.Shell;

/// <summary>Creates the window and moves it between its scenes: the login scene, then the main scene.</summary>
public static class Startup
{
    /// <summary>
    /// Sends what start-up needs from the backend before the window exists: the version check, then the stored login
    /// when there is one. Safe off the UI thread; the window takes the outcome when it is made.
    /// </summary>
    public static Starting Begin(AppServices services)
    {
        var kit = SessionKit.From(services);
        var check = kit.Api.CheckVersion();
        var stored = kit.Store.HasLogin ? Task.Run(() => SignInStored(services, kit, check)) : null;
        return new Starting(services, kit, check, stored);
    }

    // The stored login is decrypted while the version check is out, and sent once the check lets start-up go on.
    private static async Task<StoredStart> SignInStored(AppServices services, SessionKit kit, Task<Wire.Result<versionApp>> versionCheck)
    {
        var reading = Task.Run(kit.Store.Read);
        LoginService.WarmReader();
        var check = await versionCheck.ConfigureAwait(false);
        if (SessionRules.NewerVersion(check, LoginScene.InstalledVersion) is not null || await reading.ConfigureAwait(false) is not { } login)
            return new StoredStart(null, null, null);
        if (check.Failed) services.Logs.CreateLogger<LoginScene>().LogInformation("The version check failed; start-up goes on");
        kit.Login.Resume(login);
        var retry = new LoginRetry();
        var outcome = await kit.Login.SignIn(services.User.mainPath, login.usuario, login.pass, fromLoginScreen: true, retry).ConfigureAwait(false);
        return new StoredStart(login, outcome, retry);
    }

    public static AppWindow CreateWindow(AppServices services) => CreateWindow(Begin(services));

    /// <summary>
    /// The window of a start begun with <see cref="Begin"/>. When the stored login has already signed in, the main
    /// scene is its first scene; while it is still on its way, a wait look stands in.
    /// </summary>
    public static AppWindow CreateWindow(Starting starting)
    {
        var services = starting.Services;
        var kit = starting.Kit;
        Task<Wire.Result<versionApp>>? versionCheck = starting.VersionCheck;
        var window = new AppWindow(new Ui.BackStack(), services.DemoNote);
        // An exception no screen caught is told as the general notice on the scene shown, which stays as it is.
        var watch = Ui.Failures.Watch(services.Logs.CreateLogger("Arkenza.Failures"), () =>
        {
            if (window.CurrentScene is Ui.IHub hub) hub.Notice(services.Texts[Ui.Failures.NoticeKey]);
            else if (window.CurrentScene is LoginScene login) login.Notice(Ui.Failures.NoticeKey);
        });
        window.Closed += (_, _) => watch.Dispose();
        void Login(bool register = false, RefusedLogin? refused = null)
        {
            window.ShowScene(new LoginScene(services, kit, window.Back, Main, Quit, register: register, versionCheck: versionCheck, refused: refused));
            versionCheck = null;
        }
        // The login scene's own start-up, without its scene: a newer version, no readable login or a refusal show it.
        async Task TakeStored(Task<StoredStart> signing)
        {
            if (!signing.IsCompleted) window.ShowScene(Waiting());
            var start = await signing;
            if (start is not { Login: not null, Outcome: { } outcome, Retry: { } retry })
            {
                Login();
                return;
            }
            services.Texts.Apply(services.User.idioma);
            if (outcome.Result != LoginResult.SignedIn)
            {
                Login(refused: new RefusedLogin(outcome, retry));
                return;
            }
            versionCheck = null;
            kit.Login.Take(outcome, fromLoginScreen: true);
            Main();
        }
        // A town switch signs in again and builds the main scene afresh; logout goes back to the login scene,
        // and the guest's way to an account opens it at the registration.
        void Main()
        {
            // The main scene speaks the session's language, which the login may have taken from the account.
            services.Texts.Apply(services.User.idioma.Length > 0 ? services.User.idioma : "2");
            ShowMain();
        }
        void ShowMain()
        {
            var menu = new Menu(services, window.Back, Screens.All(kit), services.Push,
                signOut: () => Login(), rebuild: Main, quit: Quit, register: Register);
            // The home's loads go out while the main scene is styled and laid out.
            menu.Start();
            window.ShowScene(menu);
        }
        // The guest (perhaps browsing another town) is signed out first, so the new account is made at home.
        void Register()
        {
            kit.Login.Logout();
            Login(register: true);
        }
        if (starting.StoredLogin is not { } stored) Login();
        else TakeStored(stored).Forget();
        return window;
    }

    /// <summary>What the window shows while a stored login is on its way: the login scene's wait look, made in a few controls.</summary>
    private static Border Waiting()
    {
        var panel = new StackPanel { VerticalAlignment = VerticalAlignment.Center, HorizontalAlignment = HorizontalAlignment.Center, Spacing = 16 };
        var title = new TextBlock { FontSize = 28, FontWeight = FontWeight.Bold, HorizontalAlignment = HorizontalAlignment.Center };
        title.Bind(TextBlock.TextProperty, title.GetResourceObservable("tituloApp"));
        title.Bind(TextBlock.ForegroundProperty, title.GetResourceObservable("Primary"));
        var bar = new ProgressBar { IsIndeterminate = true, Width = 200 };
        bar.Bind(ProgressBar.ForegroundProperty, bar.GetResourceObservable("Primary"));
        var text = new TextBlock { HorizontalAlignment = HorizontalAlignment.Center };
        text.Bind(TextBlock.TextProperty, text.GetResourceObservable("textoCargando"));
        text.Bind(TextBlock.ForegroundProperty, text.GetResourceObservable("SecondaryText"));
        panel.Children.AddRange([title, bar, text]);
        var wait = new Border { Name = "PanelCargando", Child = panel };
        wait.Bind(Border.BackgroundProperty, wait.GetResourceObservable("Background"));
        return wait;
    }

    private static void Quit()
    {
        if (Application.Current?.ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop) desktop.Shutdown();
    }
}

/// <summary>A start under way: the version check and, with a stored login, its sign-in.</summary>
public sealed record Starting(AppServices Services, SessionKit Kit, Task<Wire.Result<versionApp>> VersionCheck, Task<StoredStart>? StoredLogin)
{
    /// <summary>Completes once what start-up sent before the window has its answers.</summary>
    public Task Answered => StoredLogin ?? (Task)VersionCheck;
}

/// <summary>The stored login's outcome at start; all null when the login scene must show (a newer version, no readable login).</summary>
public sealed record StoredStart(StoredLogin? Login, LoginOutcome? Outcome, LoginRetry? Retry);
