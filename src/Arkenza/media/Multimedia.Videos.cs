namespace Arkenza.Media;

public sealed partial class Multimedia
{
    // The channels are read with the shared feed reader once it is part of the app.
    private Task LoadChannel(int t, CancellationToken cancel)
    {
        videoTabs[t].List.SetItems([]);
        return Task.CompletedTask;
    }
}
