using Avalonia.Media.Imaging;
using Avalonia.Threading;
using CommunityToolkit.Mvvm.ComponentModel;

namespace Arkenza.Ui;

/// <summary>
/// Where one item's picture comes from (the picture cache, the network), and the bitmap once read. Its
/// <see cref="Load"/> is what a <see cref="CachedPicture"/> showing the item runs; a control drawn again, or a screen
/// opened from the item, takes the kept bitmap instead of reading it again.
/// </summary>
public sealed partial class PictureSource : ObservableObject
{
    private readonly Func<CancellationToken, Task<Bitmap?>>? read;
    private readonly bool once;
    private bool done;
    private bool letGo;

    /// <param name="once">A read that ended, with or without a picture, is the answer from then on; otherwise an item left without one tries again when next shown.</param>
    public PictureSource(Func<CancellationToken, Task<Bitmap?>> read, bool once = false)
    {
        this.read = read;
        this.once = once;
    }

    private PictureSource(Bitmap? picture)
    {
        Picture = picture;
        done = true;
    }

    /// <summary>A picture already at hand (or none), never read.</summary>
    public static PictureSource Of(Bitmap? picture) => new(picture);

    /// <summary>The bitmap read; null until then, and when there was none to read.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(HasPicture))]
    public partial Bitmap? Picture { get; private set; }

    public bool HasPicture => Picture is not null;

    /// <summary>
    /// The bitmap is at hand, or was let go and a control showing it reads it again once shown: a control kept over
    /// a reload needs nothing more. A read that failed or never ended is not, and a fresh control tries it again.
    /// </summary>
    public bool Lasting => Picture is not null || letGo;

    /// <summary>Raised when the kept bitmap is let go, before it is freed: a control showing it takes it off.</summary>
    public event Action? Released;

    /// <summary>
    /// Frees the bitmap read, unless <paramref name="kept"/> says it is still shown (an open article): a hidden screen lets
    /// go of what its file gives back cheaply, and a later <see cref="Load"/> reads it again. A picture handed in
    /// whole is not this source's to free. Call on the UI thread.
    /// </summary>
    public void Release(Func<Bitmap, bool>? kept = null)
    {
        if (read is null || Picture is not { } picture || kept?.Invoke(picture) == true) return;
        Released?.Invoke();
        Picture = null;
        done = false;
        letGo = true;
        picture.Dispose();
    }

    /// <summary>The kept bitmap, else a read; a cancelled read keeps nothing. Safe to call off the UI thread, as long as the UI thread is not blocked waiting for it.</summary>
    public async Task<Bitmap?> Load(CancellationToken cancel = default)
    {
        if (Picture is not null || done || read is null) return Picture;
        var picture = await read(cancel);
        if (cancel.IsCancellationRequested) return null;
        // Bindings on the item follow on the UI thread. The read ends only once the picture is kept there, so whoever
        // awaited it finds the source holding what it returned.
        if (Dispatcher.UIThread.CheckAccess()) Keep(picture);
        else await Dispatcher.UIThread.InvokeAsync(() => Keep(picture));
        return picture;
    }

    private void Keep(Bitmap? picture)
    {
        letGo = false;
        if (picture is not null) Picture = picture;
        done |= once;
    }
}
