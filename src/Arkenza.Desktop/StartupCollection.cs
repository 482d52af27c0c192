using Arkenza.Shell;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Desktop;

/// <summary>
/// Once the home's first loads have ended, a full collection runs in the background. What the start made is then
/// sized in the oldest generation, so the first screen the user opens does not set off a blocking, compacting full
/// collection of the start's leftovers in the middle of its first layout.
/// </summary>
internal static class StartupCollection
{
    public static void After(AppWindow window)
    {
        void Watch(object? sender, EventArgs e)
        {
            if (window.CurrentScene is not Menu menu) return;
            window.LayoutUpdated -= Watch;
            menu.Ready.ContinueWith(
                _ => GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }

        window.LayoutUpdated += Watch;
    }
}
