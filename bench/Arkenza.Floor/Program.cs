using Arkenza.Desktop;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.ApplicationLifetimes;
using Avalonia.Media;
using Avalonia.Styling;
using Avalonia.Themes.Fluent;

namespace Arkenza.Floor;

/// <summary>
/// The benchmark's floor: an empty window of the app's toolkit, theme, font and size, drawn as the app's window is, which writes "probe frame"
/// once its first frame has gone to the screen, as the app's probe does for its home.
/// </summary>
public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        NativeHeap.ReturnLargeBlocks();
        return AppBuilder.Configure<FloorApp>().UsePlatformDetect().With(X11Drawing.Options()).WithInterFont().StartWithClassicDesktopLifetime(args);
    }
}

public sealed class FloorApp : Application
{
    public override void Initialize()
    {
        RequestedThemeVariant = ThemeVariant.Light;
        Styles.Add(new FluentTheme());
    }

    public override void OnFrameworkInitializationCompleted()
    {
        if (ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop)
        {
            var window = new Window { Title = "Arkenza floor", Width = 412, Height = 846, Background = new SolidColorBrush(Color.Parse("#F5F4F0")) };
            window.Opened += (_, _) => window.RequestAnimationFrame(_ => window.RequestAnimationFrame(_ =>
            {
                Console.Out.WriteLine("probe frame");
                Console.Out.Flush();
            }));
            desktop.MainWindow = window;
        }
        base.OnFrameworkInitializationCompleted();
    }
}
