/*
 * Puts one control in a headless window, sends it input in the window's own coordinates and
 * captures frames as PNG files. Show comes first: it loads the static texts that Language uses and
 * binds them to the running application. The input helpers end in Settle, so the screen has caught
 * up before the test looks at it. Find searches the logical tree, then the visual one, through the
 * extensions at the end, which count the root itself.
 */
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Avalonia.Platform;
using Avalonia.Threading;

namespace Arkenza.Tests.Ui;

/// <summary>Shows a widget in a headless window of the app's size, drives it with real input and saves what it drew.</summary>
public static class UiHarness
{
    /// <summary>
    /// Both are null until the first Show and are replaced together, so the texts belong to the
    /// bound application.
    /// </summary>
    private static Texts? texts;
    private static Application? bound;

    public static Window Show(Control content, string language = "2", double width = 412, double height = 846)
    {
        // Each test session may bring its own application: bind the texts to the one running now.
        if (bound != Application.Current)
        {
            texts = Texts.FromAssembly(typeof(Texts).Assembly);
            bound = Application.Current;
            ((App)bound!).Bind(texts);
        }
        texts!.Apply(language);
        var window = new Window { Width = width, Height = height, Content = content };
        window.Show();
        Settle();
        return window;
    }

    public static void Language(string language)
    {
        texts!.Apply(language);
        Settle();
    }

    public static void Settle()
    {
        // A render tick may queue new jobs, which the next round runs; the run after the loop
        // takes those of the third tick.
        for (var i = 0; i < 3; i++)
        {
            Dispatcher.UIThread.RunJobs();
            AvaloniaHeadlessPlatform.ForceRenderTimerTick();
        }
        Dispatcher.UIThread.RunJobs();
    }

    /// <summary>Pumps the UI thread until <paramref name="done"/> holds; fails after a few seconds.</summary>
    public static void WaitUntil(Func<bool> done, int milliseconds = 4000)
    {
        // Settle is the pump, so layout and rendering go on between looks; a timeout throws
        // WaitTimeoutException.
        Wait.Hold(done, "the widget to settle", TimeSpan.FromMilliseconds(milliseconds), Settle);
        Settle();
    }

    public static void Save(Window window, string name)
    {
        Settle();
        var folder = Path.Combine(Repo.Root, "artifacts", "screens", "ui");
        Directory.CreateDirectory(folder);
        using var frame = window.CaptureRenderedFrame();
        Assert.NotNull(frame);
        frame!.Save(Path.Combine(folder, name + ".png"), PngBitmapEncoderOptions.Default);
    }

    /// <summary>
    /// Only the size of Bounds is used, as its position is relative to the parent: a 40 by 20
    /// control gives (20,10), then translated to the window.
    /// </summary>
    public static Point Centre(this Window window, Visual visual) =>
        visual.TranslatePoint(new Point(visual.Bounds.Width / 2, visual.Bounds.Height / 2), window)
        ?? throw new InvalidOperationException("Not in the window.");

    public static void Click(this Window window, Point at)
    {
        window.MouseMove(at);
        window.MouseDown(at, MouseButton.Left);
        window.MouseUp(at, MouseButton.Left);
        Settle();
    }

    public static void Click(this Window window, Visual visual) => window.Click(window.Centre(visual));

    /// <summary>
    /// From 0 to 80 in 8 steps the moves land on 10, 20 and so on to 80, so the release adds no
    /// jump. The between action runs at the end point with the button still held.
    /// </summary>
    public static void Drag(this Window window, Point from, Point to, Action? between = null, int steps = 8)
    {
        window.MouseMove(from);
        window.MouseDown(from, MouseButton.Left);
        for (var i = 1; i <= steps; i++)
            window.MouseMove(from + (to - from) * i / steps, RawInputModifiers.LeftMouseButton);
        between?.Invoke();
        window.MouseUp(to, MouseButton.Left);
        Settle();
    }

    public static void Key(this Window window, Key key, RawInputModifiers modifiers = RawInputModifiers.None)
    {
        window.KeyPress(key, modifiers, PhysicalKey.None, null);
        window.KeyRelease(key, modifiers, PhysicalKey.None, null);
        Settle();
    }

    /// <summary>The control named <paramref name="name"/>, by its Name or, for one made from a template, its automation id.</summary>
    public static T Find<T>(this Control root, string name) where T : Control =>
        root.GetLogicalDescendantsAndSelf().OfType<T>().FirstOrDefault(c => Named(c, name))
        ?? root.GetVisualDescendantsAndSelf().OfType<T>().First(c => Named(c, name));

    private static bool Named(Control c, string name) => c.Name == name || Avalonia.Automation.AutomationProperties.GetAutomationId(c) == name;

    /// <summary>A drawn landscape, like the demo town's pictures.</summary>
    public static WriteableBitmap Landscape(int width = 400, int height = 260, uint sky = 0xFFF7D9B8, uint hill = 0xFF9C6B45)
    {
        // On a little-endian machine a 0xAARRGGBB integer lies in memory as B, G, R, A, so the
        // colours are copied unchanged; premultiplied alpha expects translucent ones already
        // scaled.
        var bitmap = new WriteableBitmap(new PixelSize(width, height), new Vector(96, 96), PixelFormat.Bgra8888, AlphaFormat.Premul);
        using var buffer = bitmap.Lock();
        var row = new int[width];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // y grows downwards, so pixels below the ridge are hill. At height 260 the ridge
                // stays between about 99 and 187, and the sun's radius is about 28.
                var ridge = height * (0.55 + 0.12 * Math.Sin(x * 0.02) + 0.05 * Math.Sin(x * 0.05 + 1));
                var sun = (x - width * 0.78) * (x - width * 0.78) + (y - height * 0.25) * (y - height * 0.25) < height * height * 0.012;
                row[x] = unchecked((int)(y > ridge ? hill : sun ? 0xFFFFF1C2 : sky));
            }
            // Copied row by row because RowBytes may be larger than four bytes times the width.
            System.Runtime.InteropServices.Marshal.Copy(row, 0, buffer.Address + y * buffer.RowBytes, width);
        }
        return bitmap;
    }
}

public static class TreeExtensions
{
    public static IEnumerable<Control> GetLogicalDescendantsAndSelf(this Control root) =>
        Avalonia.LogicalTree.LogicalExtensions.GetSelfAndLogicalDescendants(root).OfType<Control>();

    public static IEnumerable<Visual> GetVisualDescendantsAndSelf(this Visual root) =>
        Avalonia.VisualTree.VisualExtensions.GetSelfAndVisualDescendants(root);
}
