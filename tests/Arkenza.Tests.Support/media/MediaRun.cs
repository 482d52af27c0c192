using Arkenza.Media;
using Arkenza.Platform;
using Arkenza.Tests.Shell;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Media;

/// <summary>Pickers that hand over the files a test chose, as a person choosing them would.</summary>
public sealed class ChosenFiles : IPickers
{
    public Queue<string?> Images { get; } = new();

    public List<bool> Cameras { get; } = [];

    public Task<string?> PickImage(bool camera, CancellationToken cancel = default)
    {
        Cameras.Add(camera);
        return Task.FromResult(Images.Count > 0 ? Images.Dequeue() : null);
    }

    public Task<string?> PickFile(string title, IReadOnlyList<string> extensions, CancellationToken cancel = default) => Task.FromResult<string?>(null);
}

/// <summary>The whole app signed in at the demo town, with the media screen reached through the hub.</summary>
public static class MediaRun
{
    public static Task<ShellRun> Start(string login, string language, ChosenFiles? files = null) =>
        ShellRun.Start(login, language, realTable: true, prepare: files is null ? null : s => s with { Pickers = files });

    /// <summary>Ane in Spanish, with every answer of <paramref name="endpoint"/> ("*" for all) coming <paramref name="lag"/> late.</summary>
    public static async Task<ShellRun> Lagging(string endpoint, TimeSpan lag)
    {
        var run = await Start("ane", "1");
        run.Town.Faults.LagTime = lag;
        run.Town.Faults.Set(endpoint, Arkenza.DemoTown.Fault.Lag);
        return run;
    }

    public static Multimedia? Screen(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<Multimedia>().FirstOrDefault(m => m.IsEffectivelyVisible);

    /// <summary>Waits for the screen's loads and the pictures on show.</summary>
    public static async Task Loaded(ShellRun run)
    {
        await run.Until(() => Screen(run) is { } s && !s.LoadPhotosCommand.IsRunning && !s.LoadVideosCommand.IsRunning
            && !s.Album.LoadCommand.IsRunning && !s.Viewer.LoadCommand.IsRunning);
        await run.Until(() => run.Driver.Window.GetVisualDescendants().OfType<Arkenza.Ui.CachedPicture>()
            .Where(p => p.IsEffectivelyVisible).All(p => p.Loading.IsCompleted));
    }

    public static void Screenshot(ShellRun run, string view) => run.Driver.Screenshot("media-" + view);
}
