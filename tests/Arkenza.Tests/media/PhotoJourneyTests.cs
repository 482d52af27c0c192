/*
 * Walks through the photo galleries of the running app against the demo town's photo service. The
 * long journey goes down from the albums of two owners to one album and one photo, loading further
 * pages on the way, then climbs back with Escape and expects the album where it was left. The
 * short one makes the service fail and recovers by retrying. Each step that loads something is
 * followed by MediaRun.Loaded, because the lists are counted straight afterwards.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Media;
using Arkenza.Media;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Media;

/// <summary>The galleries through the real views against the demo town's photo service.</summary>
public sealed class PhotoJourneyTests
{
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Albums_of_two_owners_pages_an_album_a_zoomed_photo_and_back_to_the_same_place(string language)
    {
        await using var run = await MediaRun.Start("ane", language);
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);
        var screen = MediaRun.Screen(run)!;

        // The town hall and the rowing club publish photos; the choir only videos.
        Assert.Equal(["", Seed.Rowing], screen.PhotoTabs.Select(t => t.Owner.Code));
        var townHall = screen.PhotoLists[0];
        Assert.Equal((ListLook.Items, 20), (townHall.Look, townHall.Items.Count));
        MediaRun.Screenshot(run, "albums");

        // Reaching the end asks for the next page, as "more" does.
        await run.Driver.Scroll("containerAgentesMultimediaFotos", 40);
        await MediaRun.Loaded(run);
        // Scrolling may already have brought the next page in, so the button is tapped only if it
        // is still shown. Either way the list must end at 23 albums: 20 from the first page and 3
        // from the second.
        if (run.Shown("bMas")) await run.Tap("bMas");
        await MediaRun.Loaded(run);
        Assert.Equal(23, townHall.Items.Count);
        Assert.False(run.Shown("bMas"));

        screen.PhotoPager.SetPage(1);
        await MediaRun.Loaded(run);
        Assert.Equal(4, screen.PhotoLists[1].Items.Count);
        Assert.All(screen.PhotoLists[1].Items.Cast<AlbumTileData>(), a => Assert.Contains("72177720402", a.Id, StringComparison.Ordinal));
        screen.PhotoPager.SetPage(0);
        await run.Driver.Settle();
        // Scrolls back up so that the first album, tapped next, is on screen again.
        await run.Driver.Scroll("containerAgentesMultimediaFotos", -80);

        var first = (AlbumTileData)townHall.Items[0];
        await run.Tap(first.Name);
        await MediaRun.Loaded(run);
        Assert.Equal((20, 1), (screen.Album.Photos.Items.Count, screen.Album.Page));
        MediaRun.Screenshot(run, "album");
        await run.Driver.Scroll("gridFotosAlbum", 40);
        await MediaRun.Loaded(run);
        if (run.Shown("bMas")) await run.Tap("bMas");
        await MediaRun.Loaded(run);
        // The first page gave 20 photos and the second adds the last 6, after which there is no
        // more to ask for.
        Assert.Equal(26, screen.Album.Photos.Items.Count);
        Assert.False(run.Shown("bMas"));

        await run.Driver.Scroll("gridFotosAlbum", -2);
        var scrolled = screen.Album.Scroll.Offset;
        // The offset must not be zero, or the later comparison would also pass for an album that
        // had jumped back to the top.
        Assert.True(scrolled.Y > 0);
        var photo = WhollyShown(screen.Album.Scroll).Last();
        await run.Tap(photo.Name);
        await MediaRun.Loaded(run);
        Assert.True(run.Shown("imagenCompleta"));
        Assert.NotNull(screen.Viewer.Shown);
        await run.Driver.Scroll("imagenCompleta", -3);
        MediaRun.Screenshot(run, "photo");

        // Escape closes one layer at a time: the photo, then the album, then the album list, which
        // leaves the home button on show.
        await run.Escape();
        Assert.True(run.Shown("gridFotosAlbum"));
        Assert.Equal(scrolled, screen.Album.Scroll.Offset);
        await run.Escape();
        Assert.True(run.Shown("containerAgentesMultimediaFotos"));
        await run.Escape();
        Assert.True(run.Shown("bFlickr"));
    }

    // The tiles on screen from top to bottom; tapping one of these does not scroll the album.
    private static IEnumerable<PhotoTileData> WhollyShown(Avalonia.Controls.ScrollViewer scroll) =>
        Avalonia.VisualTree.VisualExtensions.GetVisualDescendants(scroll).OfType<PhotoTile>()
            .Select(t => (Tile: t, Top: t.TranslatePoint(default, scroll)?.Y ?? -1))
            .Where(t => t.Top >= 0 && t.Top + t.Tile.Bounds.Height <= scroll.Viewport.Height)
            .OrderBy(t => t.Top).Select(t => (PhotoTileData)t.Tile.DataContext!);

    [AvaloniaFact]
    public async Task A_failing_service_shows_the_failed_look_and_a_retry_loads_the_albums()
    {
        await using var run = await MediaRun.Start("ane", "1");
        run.Town.Faults.Set("/" + MediaTown.ServicePath, Fault.Fail);
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);
        var screen = MediaRun.Screen(run)!;
        Assert.All(screen.PhotoLists, l => Assert.Equal(ListLook.Failed, l.Look));
        Assert.False(run.Driver.Services.Pictures is null);
        MediaRun.Screenshot(run, "albums-failed");

        // The fault stays until cleared, so it must go before the retry, or the same request would
        // fail again.
        run.Town.Faults.ClearAll();
        await run.Tap("bReintentar");
        await MediaRun.Loaded(run);
        Assert.Equal(ListLook.Items, screen.PhotoLists[0].Look);
    }
}
