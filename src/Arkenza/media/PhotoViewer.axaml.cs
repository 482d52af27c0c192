using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Media.Imaging;

namespace Arkenza.Media;

/// <summary>One photo over the whole screen, zoomed with the wheel or two fingers; it opens at zoom 1.</summary>
public sealed partial class PhotoViewer : UserControl
{
    private readonly LatestLoad load = new();

    public PhotoViewer() => InitializeComponent();

    /// <summary>The close button was pressed.</summary>
    public event Action? CloseRequested;

    public Bitmap? Shown => Picture.Source as Bitmap;

    /// <summary>The photo loading now (done when none is).</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    /// <summary>Shows the photo of <paramref name="loader"/>; the picture shown last stays until it arrives.</summary>
    public void Show(Func<CancellationToken, Task<Bitmap?>> loader)
    {
        Zoom.Reset();
        Loading = Fill(loader, load.Start());
    }

    public void Stop()
    {
        load.Cancel();
        Zoom.Reset();
    }

    private async Task Fill(Func<CancellationToken, Task<Bitmap?>> loader, LatestLoad.Ticket mine)
    {
        Waiting.IsVisible = true;
        var picture = await loader(mine.Token);
        if (!mine.IsCurrent) return;
        Waiting.IsVisible = false;
        if (picture is not null) Picture.Source = picture;
    }

    private void OnClose(object? sender, RoutedEventArgs e) => CloseRequested?.Invoke();
}
