using Avalonia;
using Avalonia.Headless;

[assembly: AvaloniaTestApplication(typeof(Arkenza.Tests.Support.HeadlessSetup))]

namespace Arkenza.Tests.Support;

/// <summary>The app under the headless platform, with real Skia rendering so screenshots show what users see.</summary>
public static class HeadlessSetup
{
    public static AppBuilder BuildAvaloniaApp() => AppBuilder.Configure<App>()
        .UseSkia()
        .UseHarfBuzz()
        .WithInterFont()
        .UseHeadless(new AvaloniaHeadlessPlatformOptions { UseHeadlessDrawing = false });
}
