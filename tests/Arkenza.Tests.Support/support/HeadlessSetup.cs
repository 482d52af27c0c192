using Avalonia;
using Avalonia.Headless;

namespace Arkenza.Tests.Support;

/// <summary>
/// The app under the headless platform, with real Skia rendering so screenshots show what users see. Pop-ups are
/// drawn inside the window, so the driver finds, taps and photographs them with the rest.
/// </summary>
public static class HeadlessSetup
{
    public static AppBuilder BuildAvaloniaApp() => AppBuilder.Configure<App>()
        .UseSkia()
        .UseHarfBuzz()
        .WithInterFont()
        .UseHeadless(new AvaloniaHeadlessPlatformOptions { UseHeadlessDrawing = false, OverlayPopups = true });
}
