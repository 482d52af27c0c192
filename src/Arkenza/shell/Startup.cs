namespace Arkenza.Shell;

/// <summary>Creates the window and its first scene.</summary>
public static class Startup
{
    public static AppWindow CreateWindow(AppServices services)
    {
        var window = new AppWindow(new Ui.BackStack(), services.DemoNote);
        return window;
    }
}
