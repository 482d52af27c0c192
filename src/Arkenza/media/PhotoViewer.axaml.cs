using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Media.Imaging;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Media;

/// <summary>One photo over the whole screen, zoomed with the wheel or two fingers; it opens at zoom 1.</summary>
public sealed partial class PhotoViewer : UserControl
{
    private readonly LatestLoad load = new();

    public PhotoViewer()
    {
        InitializeComponent();
        LoadCommand = new AsyncRelayCommand<Func<CancellationToken, Task<Bitmap?>>>(loader => Fill(loader!, load.Start()));
    }

    /// <summary>The close button was pressed.</summary>
    public event Action? CloseRequested;

    public Bitmap? Shown => Picture.Source as Bitmap;

    /// <summary>
    /// Loads the photo of the loader it is given; a photo shown meanwhile wins. Whoever needs to wait for the
    /// photo on show awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand<Func<CancellationToken, Task<Bitmap?>>> LoadCommand { get; }

    /// <summary>Shows the photo of <paramref name="loader"/>; the picture shown last stays until it arrives.</summary>
    public void Show(Func<CancellationToken, Task<Bitmap?>> loader)
    {
        Zoom.Reset();
        LoadCommand.ExecuteAsync(loader).Forget();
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
