using Arkenza.Session;
using Avalonia;
using Avalonia.Controls.ApplicationLifetimes;

namespace Arkenza.Shell;

/// <summary>Creates the window and moves it between its scenes: the login scene, then the main scene.</summary>
public static class Startup
{
    public static AppWindow CreateWindow(AppServices services)
    {
        var kit = SessionKit.From(services);
        // The version check goes out first, while the window and its login scene are being made.
        Task<Wire.Result<versionApp>>? versionCheck = kit.Api.CheckVersion();
        var window = new AppWindow(new Ui.BackStack(), services.DemoNote);
        // An exception no screen caught is told as the general notice on the scene shown, which stays as it is.
        var watch = Ui.Failures.Watch(services.Logs.CreateLogger("Arkenza.Failures"), () =>
        {
            if (window.CurrentScene is Ui.IHub hub) hub.Notice(services.Texts[Ui.Failures.NoticeKey]);
            else if (window.CurrentScene is LoginScene login) login.Notice(Ui.Failures.NoticeKey);
        });
        window.Closed += (_, _) => watch.Dispose();
        void Login(bool register = false)
        {
            window.ShowScene(new LoginScene(services, kit, window.Back, Main, Quit, register: register, versionCheck: versionCheck));
            versionCheck = null;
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
        Login();
        return window;
    }

    private static void Quit()
    {
        if (Application.Current?.ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop) desktop.Shutdown();
    }
}
