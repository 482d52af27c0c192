using Arkenza.Desktop;
using Avalonia;

namespace Arkenza.Tests.Desktop;

/// <summary>Whether the window tries the GL drivers before drawing in software.</summary>
public sealed class X11DrawingTests
{
    [Theory]
    [InlineData(new string[0], null, true)]
    [InlineData(new[] { "/dev/dri" }, null, false)]
    [InlineData(new[] { "/dev/nvidia0" }, null, false)]
    [InlineData(new[] { "/dev/nvidiactl" }, null, false)]
    [InlineData(new[] { "/dev/fb0", "/dev/input" }, null, true)]
    [InlineData(new string[0], "1", false)]
    public void Without_a_graphics_device_the_window_draws_in_software_from_the_start(string[] devices, string? anyRenderer, bool softwareOnly)
    {
        var options = X11Drawing.Options(devices.Contains, name => name == "AVALONIA_GLX_IGNORE_RENDERER_BLACKLIST" ? anyRenderer : null);

        Assert.True(options.UseRetainedFramebuffer);
        Assert.Contains(X11RenderingMode.Glx, new X11PlatformOptions().RenderingMode);
        if (softwareOnly) Assert.Equal([X11RenderingMode.Software], options.RenderingMode);
        else Assert.Equal(new X11PlatformOptions().RenderingMode, options.RenderingMode);
    }

    /// <summary>
    /// A machine whose GPU reaches the GL drivers through another kernel node draws through GL as before: under WSL2
    /// the graphics come through /dev/dxg to a GL renderer that the toolkit takes, and there is no /dev/dri.
    /// </summary>
    [Theory]
    [InlineData("/dev/dxg")]
    public void A_graphics_device_known_by_another_node_keeps_the_toolkits_order(string device)
    {
        var options = X11Drawing.Options(path => path == device, _ => null);

        Assert.True(options.UseRetainedFramebuffer);
        Assert.Equal(new X11PlatformOptions().RenderingMode, options.RenderingMode);
    }
}
