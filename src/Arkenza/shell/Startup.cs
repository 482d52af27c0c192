using Arkenza.Session;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.ApplicationLifetimes;

namespace Arkenza.Shell;

/// <summary>Creates the window and its first scene.</summary>
public static class Startup
{
    public static AppWindow CreateWindow(AppServices services)
    {
        var window = new AppWindow(new Ui.BackStack(), services.DemoNote);
        var kit = SessionKit.From(services);
        void Login() => window.ShowScene(new LoginScene(services, kit, window.Back, Main, Quit));
        // Until the hub stands, a signed-in session shows who is signed in.
        void Main() => window.ShowScene(new TextBlock { Name = "escenaPrincipal", Text = services.User.nombre, Margin = new Thickness(16) });
        Login();
        return window;
    }

    private static void Quit()
    {
        if (Application.Current?.ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop) desktop.Shutdown();
    }
}
