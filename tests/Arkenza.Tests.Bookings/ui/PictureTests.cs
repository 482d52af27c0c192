/*
 * Drives a zoomable viewer with simulated wheel, mouse and touch input, then checks how cached
 * pictures load, show and free their bitmaps. The viewer tests start from a freshly shown viewer
 * at zoom 1 and compare its zoom and pan after each gesture; later gestures in a test build on the
 * state the earlier ones left. The loading tests hand a picture a loader or a source and await its
 * Loading task before they read Picture. Waits on the UI go through UiHarness.Settle, and the
 * easing test replaces the viewer's clock so that frames pass only when it advances them.
 */
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Media.Imaging;
using Avalonia.Threading;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Ui;

public sealed class PictureTests
{
    /// <summary>
    /// The gesture points are window coordinates, yet the expected pans are worked out from them
    /// directly, so the viewer has to start at the window's top left corner.
    /// </summary>
    private static (Window, ZoomViewer) Viewer()
    {
        var viewer = new ZoomViewer { Child = new Image { Source = UiHarness.Landscape(), Stretch = Avalonia.Media.Stretch.Uniform } };
        return (UiHarness.Show(viewer), viewer);
    }

    /// <summary>
    /// Pans come out of floating-point products, so they are compared to six decimals and not
    /// exactly.
    /// </summary>
    private static void Near(Vector expected, Vector actual)
    {
        Assert.Equal(expected.X, actual.X, 6);
        Assert.Equal(expected.Y, actual.Y, 6);
    }

    [AvaloniaFact]
    public void The_wheel_zooms_around_the_pointer_and_a_drag_pans_only_when_zoomed()
    {
        var (window, viewer) = Viewer();
        window.Drag(new Point(200, 400), new Point(100, 300));
        Assert.Equal((1.0, default(Vector)), (viewer.Zoom, viewer.Pan)); // at zoom 1 the picture stays put

        window.MouseWheel(new Point(100, 200), new Vector(0, 1));
        UiHarness.Settle();
        Assert.Equal(1.1, viewer.Zoom, 6);
        Near(new Vector(-10, -20), viewer.Pan); // the point under the pointer stays under it

        // Notches multiply the zoom by 1.1: 41 of them would give about 50, so the limit of 10 is
        // what stops it. The 80 notches back are far more than the way down to 1 needs, and there
        // the pan must return to exactly zero.
        for (var i = 0; i < 40; i++) window.MouseWheel(new Point(100, 200), new Vector(0, 1));
        Assert.Equal(10, viewer.Zoom);
        for (var i = 0; i < 80; i++) window.MouseWheel(new Point(100, 200), new Vector(0, -1));
        Assert.Equal((1.0, default(Vector)), (viewer.Zoom, viewer.Pan));

        // Doubling around (206, 423) from zoom 1 gives a pan of (-206, -423), which leaves room to
        // move both ways. The first drag brings it to (-256, -443); the second asks for 1800 px
        // right and 1600 px down, so both parts stop at 0.
        viewer.ZoomAt(2, new Point(206, 423));
        var before = viewer.Pan;
        window.Drag(new Point(200, 400), new Point(150, 380));
        Near(before + new Vector(-50, -20), viewer.Pan);
        window.Drag(new Point(200, 400), new Point(2000, 2000));
        Assert.Equal(default, viewer.Pan); // never past the picture's edge
    }

    [AvaloniaFact]
    public void A_pinch_zooms_and_panning_works_again_once_it_ends()
    {
        var (window, viewer) = Viewer();
        var a = window.TouchBegin(new Point(150, 400));
        var b = window.TouchBegin(new Point(250, 400));
        Assert.True(viewer.IsPinching);
        window.TouchMove(b, new Point(450, 400)); // 100 px apart → 300 px: three times
        UiHarness.Settle();
        Assert.Equal(3, viewer.Zoom, 6);
        window.TouchMove(b, new Point(1650, 400)); // fifteen times: stops at the most
        Assert.Equal(10, viewer.Zoom, 6);
        window.TouchMove(b, new Point(160, 400)); // closer than at the start: never below 1
        Assert.Equal(1, viewer.Zoom, 6);
        // The fingers are now 200 px apart, twice the 100 px they started with. The zoom is 2
        // because it is measured from the start of the pinch; had it built on the previous move,
        // 10 px apart at zoom 1, it would have run up to 10.
        window.TouchMove(b, new Point(350, 400));
        window.TouchEnd(b, new Point(350, 400));
        window.TouchEnd(a, new Point(150, 400));
        UiHarness.Settle();
        Assert.False(viewer.IsPinching);
        Assert.Equal(2, viewer.Zoom, 6);

        // After a pinch the picture stays where it is, by mouse and by one finger, until the view is reset.
        var before = viewer.Pan;
        Assert.True(viewer.IsPanBlocked);
        window.Drag(new Point(200, 400), new Point(230, 420));
        Near(before, viewer.Pan);
        var finger = window.TouchBegin(new Point(200, 400));
        window.TouchMove(finger, new Point(180, 390));
        window.TouchEnd(finger, new Point(180, 390));
        Near(before, viewer.Pan);
        window.MouseWheel(new Point(100, 200), new Vector(0, 1)); // zooming still works
        // A notch scales the current zoom, 2 × 1.1 = 2.2; adding a fixed 0.1 would give 2.1.
        Assert.Equal(2.2, viewer.Zoom, 6);

        UiHarness.Save(window, "zoomviewer");
        viewer.Reset();
        // Reset must also lift the pan block and bring the shown scale back at once, or the drag
        // below would not move the picture.
        Assert.Equal((1.0, 1.0, default(Vector), false, false), (viewer.Zoom, viewer.ShownZoom, viewer.Pan, viewer.IsPinching, viewer.IsPanBlocked));
        viewer.ZoomAt(2, new Point(206, 423));
        before = viewer.Pan;
        window.Drag(new Point(200, 400), new Point(230, 380));
        Near(before + new Vector(30, -20), viewer.Pan);
    }

    [AvaloniaFact]
    public void Two_fingers_left_of_three_start_a_pinch_from_where_they_are()
    {
        var (window, viewer) = Viewer();
        var a = window.TouchBegin(new Point(150, 400));
        var b = window.TouchBegin(new Point(250, 400));
        var c = window.TouchBegin(new Point(200, 300));
        // A pinch needs exactly two fingers down. The third one suspends it, and lifting that
        // finger starts a new pinch whose base is the distance between the remaining two.
        Assert.False(viewer.IsPinching);
        window.TouchEnd(c, new Point(200, 300));
        Assert.True(viewer.IsPinching);
        window.TouchMove(b, new Point(350, 400)); // 100 px apart → 200 px: twice the zoom at the new start
        Assert.Equal(2, viewer.Zoom, 6);
        window.TouchEnd(b, new Point(350, 400));
        window.TouchEnd(a, new Point(150, 400));
        Assert.False(viewer.IsPinching);
    }

    [AvaloniaFact]
    public void The_shown_scale_eases_toward_a_new_zoom_by_a_sixth_of_the_gap_each_frame()
    {
        var (window, viewer) = Viewer();
        var clock = Clocks.Stopped();
        viewer.Time = clock;
        window.MouseWheel(new Point(100, 200), new Vector(0, 10)); // twice as large
        UiHarness.Settle();
        // Zoom is the target and changes at once, while ShownZoom is what is drawn and waits for
        // the clock, which has not moved yet.
        Assert.Equal((2.0, 1.0), (viewer.Zoom, viewer.ShownZoom));
        var shown = new List<double>();
        for (var frame = 0; frame < 3; frame++)
        {
            clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            UiHarness.Settle();
            shown.Add(viewer.ShownZoom);
        }
        // Speed 10 per second: a sixth of the remaining gap each frame at 60 frames a second.
        double Expected(int frames) => 2 - Math.Pow(1 - 10.0 / 60, frames);
        // The gap starts at 1 and shrinks to 5/6 each frame: 1.1667 is shown after one frame and
        // about 1.4213 after three.
        Assert.Equal(Expected(1), shown[0], 4);
        Assert.Equal(Expected(3), shown[2], 4);
        for (var frame = 0; frame < 120; frame++) clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        UiHarness.Settle();
        // By the formula alone a gap of (5/6)^123, about 2e-10, would remain. The comparison is
        // exact, so the easing has to finish on the target itself.
        Assert.Equal(2, viewer.ShownZoom);
        // The point under the pointer ends where the zoom put it; a reset shows zoom 1 at once.
        var child = (Control)viewer.Child!;
        // The transform doubles (100, 200) to (200, 400) and the pan of (-100, -200) brings it
        // back.
        Near(new Vector(100, 200), child.RenderTransform!.Value.Transform(new Point(100, 200)));
        viewer.Reset();
        Assert.Equal(1, viewer.ShownZoom);
    }

    [AvaloniaFact]
    public async Task A_picture_shows_its_placeholder_until_loaded_and_the_newest_loader_wins()
    {
        var loaded = new CachedPicture { Width = 180, Height = 120, CornerRadius = new CornerRadius(12) };
        var failed = new CachedPicture { Width = 180, Height = 120, CornerRadius = new CornerRadius(12) };
        var window = UiHarness.Show(new StackPanel
        {
            Orientation = Avalonia.Layout.Orientation.Horizontal,
            Spacing = 16,
            Margin = new Thickness(16),
            Children = { loaded, failed },
        });

        var slow = new TaskCompletionSource<Bitmap?>();
        // The first loader must have run (on a pool thread) before the second one cancels it.
        var firstRan = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Records whether the loader runs on the UI thread, then hands out a task that stays
        // unfinished until the test completes it.
        loaded.Loader = _ => { firstRan.TrySetResult(Dispatcher.UIThread.CheckAccess()); return slow.Task; };
        UiHarness.Settle();
        Assert.Null(loaded.Picture);
        var onUiThread = await firstRan.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Kept before the loader is replaced, since Loading then stands for the new load.
        var first = loaded.Loading;
        var picture = UiHarness.Landscape(360, 240, 0xFFCFE0F2, 0xFF2F4E7E);
        loaded.Loader = _ => Task.FromResult<Bitmap?>(picture);
        await loaded.Loading;
        // The superseded load gets its bitmap last; it must end without an exception and without
        // replacing the newer picture.
        slow.SetResult(UiHarness.Landscape());
        await first;
        Assert.Same(picture, loaded.Picture);
        Assert.False(onUiThread);

        failed.Loader = _ => throw new IOException("broken file");
        // The loader's exception must not come out of Loading, or this await would fail the test.
        await failed.Loading;
        Assert.Null(failed.Picture);
        UiHarness.Save(window, "cachedpicture");
    }

    [AvaloniaFact]
    public async Task Without_its_placeholder_a_picture_takes_no_room_until_a_bitmap_arrives()
    {
        var pending = new TaskCompletionSource<Bitmap?>();
        // While loading, after a failure, after an empty answer and with no loader at all: nothing shows.
        Func<CancellationToken, Task<Bitmap?>>?[] loaders =
            [_ => pending.Task, _ => throw new IOException("broken file"), _ => Task.FromResult<Bitmap?>(null), null];
        var pictures = loaders.Select(l => new CachedPicture { ShowsPlaceholder = false, MaxHeight = 120, Loader = l }).ToArray();
        var shown = new CachedPicture { ShowsPlaceholder = false, MaxHeight = 120 };
        var column = new StackPanel { Width = 180, Children = { shown } };
        column.Children.AddRange(pictures);
        UiHarness.Show(column);
        // The first picture is skipped because its load is still pending and awaiting it would
        // hang.
        foreach (var p in pictures.Skip(1)) await p.Loading;
        UiHarness.Settle();
        Assert.All(pictures, p => Assert.Equal(0, p.Bounds.Height));
        Assert.All(pictures, p => Assert.DoesNotContain(p.GetVisualDescendants().OfType<Control>(), c => c.IsEffectivelyVisible && c is not Panel));

        shown.Loader = _ => Task.FromResult<Bitmap?>(UiHarness.Landscape(360, 240, 0xFFCFE0F2, 0xFF2F4E7E));
        await shown.Loading;
        UiHarness.Settle();
        // The 360 × 240 bitmap fitted to the column's width of 180 is 120 high, which is also the
        // MaxHeight.
        Assert.Equal(120, shown.Bounds.Height);

        // The default keeps the placeholder where a load failed.
        pictures[1].ShowsPlaceholder = true;
        UiHarness.Settle();
        Assert.Contains(pictures[1].GetVisualDescendants().OfType<Material.Icons.Avalonia.MaterialIcon>(), i => i.IsEffectivelyVisible);
        pending.SetResult(null);
    }

    [AvaloniaFact]
    public async Task A_released_picture_is_freed_and_read_again_once_shown_but_a_kept_or_handed_one_stays()
    {
        var reads = new int[2];
        // Counts how often source k is read; the increment is interlocked because loaders can run
        // on pool threads.
        PictureSource Counted(int k) => new(_ =>
        {
            Interlocked.Increment(ref reads[k]);
            return Task.FromResult<Bitmap?>(UiHarness.Landscape(360, 240, 0xFFCFE0F2, 0xFF2F4E7E));
        });
        var handed = UiHarness.Landscape();
        PictureSource[] sources = [Counted(0), Counted(1), PictureSource.Of(handed)];
        var shown = sources.Select(s => new CachedPicture { Width = 120, Height = 80, Source = s }).ToArray();
        var panel = new StackPanel { Children = { shown[0], shown[1], shown[2] } };
        UiHarness.Show(new Border { Child = panel });
        foreach (var p in shown) await p.Loading;
        // The test needs its own reference to the second bitmap, as the source gives it up on
        // release and its disposal is checked afterwards.
        var (kept, freed) = (sources[0].Picture!, sources[1].Picture!);
        Assert.Equal([kept, freed, handed], shown.Select(p => p.Picture));

        panel.IsVisible = false;
        // The predicate names the bitmaps to keep, so this release frees nothing. The plain
        // release of the second source disposes its bitmap, while a source made from a ready
        // bitmap keeps it even then.
        sources[0].Release(b => ReferenceEquals(b, kept));
        sources[1].Release();
        sources[2].Release();
        UiHarness.Settle();
        Assert.Equal([kept, null, handed], shown.Select(p => p.Picture));
        Assert.Equal([true, false, true], sources.Select(s => s.HasPicture));
        Assert.Throws<ObjectDisposedException>(() => freed.PixelSize);
        Assert.Equal(360, kept.PixelSize.Width);
        Assert.True(handed.PixelSize.Width > 0);
        Assert.Equal([1, 1], reads); // nothing is read while the picture stays hidden

        panel.IsVisible = true;
        UiHarness.Settle();
        await shown[1].Loading;
        // Showing the panel again reads only the freed source a second time; the kept one stays at
        // one read.
        Assert.Equal([1, 2], reads);
        Assert.NotNull(shown[1].Picture);
        Assert.Same(sources[1].Picture, shown[1].Picture);
        Assert.Equal([kept, handed], new[] { shown[0].Picture, shown[2].Picture });
    }
}
