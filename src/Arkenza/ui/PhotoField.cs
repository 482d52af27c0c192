using Arkenza.Platform;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Ui;

/// <summary>
/// One photo of a form: its picture with a remove button, and a gallery and a camera button. A picked file is
/// copied whole as JPEG into the app's own folder (never beside the picked file); <see cref="Picked"/> hands the copy over.
/// </summary>
public sealed class PhotoField : UserControl
{
    private const int Side = 104;
    private readonly CachedPicture picture = new() { Stretch = Stretch.UniformToFill, ShowsPlaceholder = false };
    private readonly Button remove;
    private readonly Button gallery;
    private readonly Button camera;
    private IPickers? pickers;
    private string folder = "";
    private Bitmap? shown;

    public PhotoField()
    {
        AutomationProperties.SetAutomationId(picture, "Photo");
        remove = new Button
        {
            Classes = { "icon" },
            IsVisible = false,
            HorizontalAlignment = HorizontalAlignment.Right,
            VerticalAlignment = VerticalAlignment.Top,
            Content = new Border { Background = Brushes.White, CornerRadius = new CornerRadius(12), Padding = new Thickness(2), Child = Icon(MaterialIconKind.Close, 18) },
        };
        Caption(remove, "bCerrarFoto", "fotoQuitar");
        gallery = Tile(MaterialIconKind.ImagePlusOutline, "bSeleccionarFoto", "fotoElegir");
        camera = Tile(MaterialIconKind.CameraPlusOutline, "bArgazkiaAtera", "fotoHacer");
        var frame = new Border
        {
            Width = Side,
            Height = Side,
            CornerRadius = new CornerRadius(8),
            ClipToBounds = true,
            Child = new Panel { Children = { Icon(MaterialIconKind.ImageOutline, 36).Also(i => i.Opacity = 0.5), picture } },
        };
        frame.Bind(Border.BackgroundProperty, frame.GetResourceObservable("PrimaryTint"));
        Content = new WrapPanel { Children = { new Panel { Margin = new Thickness(0, 0, 8, 8), Children = { frame, remove } }, gallery.Also(g => g.Margin = new Thickness(0, 0, 8, 8)), camera } };
        remove.Click += (_, _) =>
        {
            Show(null);
            Dropped?.Invoke();
        };
        gallery.Click += async (_, _) => await Pick(camera: false);
        camera.Click += async (_, _) => await Pick(camera: true);
    }

    /// <summary>A picked photo's JPEG copy.</summary>
    public event Action<string>? Picked;

    /// <summary>The picked file could not be read as a picture.</summary>
    public event Action? Unreadable;

    /// <summary>The remove button was pressed; the picture is already gone.</summary>
    public event Action? Dropped;

    public CancellationToken Cancel { get; set; }

    /// <summary>The pickers to ask and the folder that keeps the copies.</summary>
    public void Setup(IPickers pickers, string folder)
    {
        this.pickers = pickers;
        this.folder = folder;
    }

    /// <summary>Shows a picture, with its remove button unless it may not be removed; null shows none.</summary>
    public void Show(IImage? shown, bool removable = true)
    {
        var bitmap = shown as Bitmap;
        this.shown = bitmap;
        picture.Loader = bitmap is null ? null : _ => Task.FromResult<Bitmap?>(bitmap);
        remove.IsVisible = bitmap is not null && removable;
    }

    public bool Showing => shown is not null;

    // The camera opens the file picker on the desktop.
    private async Task Pick(bool camera)
    {
        if (pickers is null) return;
        if (await pickers.PickImage(camera, Cancel) is { } path) await Use(path);
    }

    /// <summary>Takes a picked file as the picker would hand it; false (after <see cref="Unreadable"/>) when it is no picture.</summary>
    public async Task<bool> Use(string path)
    {
        Directory.CreateDirectory(folder);
        var copy = await Photos.ToJpeg(path, folder, Cancel);
        if (copy is null)
        {
            Unreadable?.Invoke();
            return false;
        }
        var bytes = await File.ReadAllBytesAsync(copy, Cancel);
        Show(await Task.Run(() => PictureCache.Decode(bytes, 240), CancellationToken.None).ConfigureAwait(true));
        Picked?.Invoke(copy);
        return true;
    }

    private static Button Tile(MaterialIconKind kind, string id, string caption)
    {
        var button = new Button
        {
            Classes = { "tonal" },
            Width = Side,
            Height = Side,
            CornerRadius = new CornerRadius(8),
            Padding = new Thickness(0),
            HorizontalContentAlignment = HorizontalAlignment.Center,
            VerticalContentAlignment = VerticalAlignment.Center,
            Content = Icon(kind, 30),
        };
        Caption(button, id, caption);
        return button;
    }

    private static void Caption(Button button, string id, string caption)
    {
        AutomationProperties.SetAutomationId(button, id);
        button.Bind(AutomationProperties.NameProperty, button.GetResourceObservable(caption));
        button.Bind(ToolTip.TipProperty, button.GetResourceObservable(caption));
    }

    private static MaterialIcon Icon(MaterialIconKind kind, double size) => new() { Kind = kind, Width = size, Height = size };
}
