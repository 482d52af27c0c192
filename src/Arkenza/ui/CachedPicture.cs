using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Ui;

/// <summary>
/// A picture that shows a placeholder until its loader gives a bitmap. The loader (usually the picture cache's) runs
/// off the UI thread; a failed, empty or cancelled load keeps the placeholder, and a newer loader wins over an older one.
/// Without its placeholder (<see cref="ShowsPlaceholder"/> off) it shows nothing and takes no room until a bitmap arrives.
/// </summary>
public sealed class CachedPicture : Border
{
    public static readonly StyledProperty<Stretch> StretchProperty =
        AvaloniaProperty.Register<CachedPicture, Stretch>(nameof(Stretch), Stretch.UniformToFill);

    public static readonly StyledProperty<bool> ShowsPlaceholderProperty =
        AvaloniaProperty.Register<CachedPicture, bool>(nameof(ShowsPlaceholder), true);

    private readonly Image image = new();
    private readonly Border placeholder;
    private readonly LatestLoad load = new();
    private Func<CancellationToken, Task<Bitmap?>>? loader;
    private PictureSource? source;
    private bool loaded;
    private bool released;

    // Styled as a Border, so the theme's Border classes (topbar, card) apply.
    protected override Type StyleKeyOverride => typeof(Border);

    public CachedPicture()
    {
        ClipToBounds = true;
        image.Bind(Image.StretchProperty, this.GetObservable(StretchProperty));
        var icon = new MaterialIcon
        {
            Kind = MaterialIconKind.ImageOutline,
            Width = 32,
            Height = 32,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Opacity = 0.45,
        };
        icon.Bind(MaterialIcon.ForegroundProperty, icon.GetResourceObservable("Primary"));
        placeholder = new Border { Child = icon };
        placeholder.Bind(Border.BackgroundProperty, this.GetResourceObservable("PrimaryTint"));
        Child = new Panel { Children = { placeholder, image } };
        Avalonia.Automation.AutomationProperties.SetName(this, "");
    }

    public Stretch Stretch
    {
        get => GetValue(StretchProperty);
        set => SetValue(StretchProperty, value);
    }

    /// <summary>Whether a load still running, failed or empty shows the placeholder (the default) or nothing.</summary>
    public bool ShowsPlaceholder
    {
        get => GetValue(ShowsPlaceholderProperty);
        set => SetValue(ShowsPlaceholderProperty, value);
    }

    /// <summary>Where the picture comes from; setting it shows the placeholder and starts the load.</summary>
    public Func<CancellationToken, Task<Bitmap?>>? Loader
    {
        get => loader;
        set
        {
            loader = value;
            loaded = false;
            StopWatchingForShow();
            Show(null);
            Loading = VisualRoot is null ? Task.CompletedTask : Start();
        }
    }

    /// <summary>An item's picture: loads through the source, and takes the bitmap off when the source lets it go.</summary>
    public PictureSource? Source
    {
        get => source;
        set
        {
            if (source is not null) source.Released -= Release;
            source = value;
            if (value is not null) value.Released += Release;
            Loader = value is null ? null : value.Load;
        }
    }

    /// <summary>The bitmap on show, or null while the placeholder is.</summary>
    public Bitmap? Picture => image.Source as Bitmap;

    /// <summary>The load running now (done when nothing is loading).</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        if (change.Property == ShowsPlaceholderProperty) placeholder.IsVisible = Picture is null && ShowsPlaceholder;
    }

    protected override void OnAttachedToVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnAttachedToVisualTree(e);
        if (!loaded && loader is not null) Loading = Start();
    }

    protected override void OnDetachedFromVisualTree(VisualTreeAttachmentEventArgs e)
    {
        // A row scrolled away stops its download; it starts again when it comes back.
        load.Cancel();
        StopWatchingForShow();
        base.OnDetachedFromVisualTree(e);
    }

    private async Task Start()
    {
        var source = loader;
        if (source is null)
        {
            load.Cancel();
            return;
        }
        StopWatchingForShow();
        var mine = load.Start();
        Bitmap? picture = null;
        try
        {
            picture = await Task.Run(() => source(mine.Token), mine.Token);
        }
        catch (Exception)
        {
            picture = null; // a failed picture shows the placeholder; it takes nothing else with it
        }
        if (!mine.IsCurrent || source != loader) return;
        loaded = true;
        Show(picture);
    }

    private void Release()
    {
        load.Cancel();
        loaded = false;
        Show(null);
        if (released || VisualRoot is null) return;
        // Let go while its screen is hidden: read again once the screen shows.
        released = true;
        LayoutUpdated += ReloadWhenShown;
    }

    private void ReloadWhenShown(object? sender, EventArgs e)
    {
        if (IsEffectivelyVisible && loader is not null) Loading = Start();
    }

    private void StopWatchingForShow()
    {
        if (!released) return;
        released = false;
        LayoutUpdated -= ReloadWhenShown;
    }

    private void Show(Bitmap? picture)
    {
        image.Source = picture;
        image.IsVisible = picture is not null;
        placeholder.IsVisible = picture is null && ShowsPlaceholder;
    }
}
