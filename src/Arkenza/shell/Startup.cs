using Arkenza.Ui;

namespace Arkenza.Shell;

/// <summary>Creates the window and moves it between its scenes.</summary>
public static class Startup
{
    public static AppWindow CreateWindow(AppServices services)
    {
        var window = new AppWindow(new BackStack(), services.DemoNote);
        return window;
    }

    /// <summary>The main scene for the signed-in session; a town switch builds it afresh.</summary>
    public static Menu ShowMain(AppWindow window, AppServices services, Action signOut)
    {
        Menu? menu = null;
        menu = new Menu(services, window.Back, Screens.All(), services.Push,
            signOut: signOut,
            rebuild: () => ShowMain(window, services, signOut),
            quit: window.Close);
        window.ShowScene(menu);
        return menu;
    }
}
