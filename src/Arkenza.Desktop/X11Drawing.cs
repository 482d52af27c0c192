using Avalonia;

namespace Arkenza.Desktop;

/// <summary>How the window draws under X11.</summary>
public static class X11Drawing
{
    // The toolkit turns down a GL that only a software rasteriser gives, unless this is set.
    private const string TakeAnyRenderer = "AVALONIA_GLX_IGNORE_RENDERER_BLACKLIST";

    /// <summary>
    /// The window's X11 options. Drawn in software, the frame is kept from one frame to the next: made afresh, each
    /// frame's is reported to the collector as memory pressure, and every few frames that sets off a full collection
    /// that holds the UI thread. On a machine with no graphics device the window draws in software from the start:
    /// there the GL drivers can only give a software rasteriser, which the toolkit tries and turns down, drawing in
    /// software all the same, after loading the drivers and their shader compiler (some 50 MB that stay resident)
    /// and spending the first tenth of a second on it.
    /// </summary>
    public static X11PlatformOptions Options(Func<string, bool> exists, Func<string, string?> environment)
    {
        var options = new X11PlatformOptions { UseRetainedFramebuffer = true };
        if (!HasGraphicsDevice(exists) && string.IsNullOrEmpty(environment(TakeAnyRenderer)))
            options.RenderingMode = [X11RenderingMode.Software];
        return options;
    }

    /// <summary>The options for this machine.</summary>
    public static X11PlatformOptions Options() => Options(Path.Exists, Environment.GetEnvironmentVariable);

    // Where GPUs reach the GL drivers: the kernel's card and render nodes, the closed NVIDIA driver's nodes, WSL2's
    // bridge to the host's GPU, and the nodes of the GPUs found on ARM boards.
    private static readonly string[] GraphicsDevices =
        ["/dev/dri", "/dev/nvidia0", "/dev/nvidiactl", "/dev/dxg", "/dev/mali0", "/dev/kgsl-3d0", "/dev/galcore", "/dev/pvr_sync"];

    /// <summary>A kernel graphics device is there, through which the GL drivers may reach a GPU.</summary>
    public static bool HasGraphicsDevice(Func<string, bool> exists) => GraphicsDevices.Any(exists);
}
