using Arkenza.DemoTown;
using Arkenza.DemoTown.Media;
using Arkenza.Media;
using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Media;

/// <summary>The galleries through the real views against the demo town's photo service.</summary>
public sealed class PhotoJourneyTests
{
    /// <summary>
    /// The accounts are looked up one after the other, and each tab's albums are asked as soon as its own account
    /// is known, not once every account is.
    /// </summary>
    [AvaloniaFact]
    public async Task Accounts_are_looked_up_in_turn_and_each_tab_asks_its_albums_once_its_account_is_known()
    {
        var lag = TimeSpan.FromMilliseconds(400);
        await using var run = await MediaRun.Lagging("/services/rest/", lag);
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);

        var calls = run.Town.Requests.All.Where(c => c.Endpoint.StartsWith("/services/rest", StringComparison.Ordinal)).ToList();
        var lookups = calls.Where(c => c["method"] == "flickr.people.findByEmail").ToList();
        var lists = calls.Where(c => c["method"] == "flickr.photosets.getList").ToList();
        Assert.Equal(["argazkiak@arkenza.eus", "argazkiak@arraunkluba.eus"], lookups.Select(c => c["find_email"]));
        // The town stamps a request once its body is read, so two stamps a lag apart may come a little nearer; side by
        // side they would come together.
        Assert.True(lookups[1].At - lookups[0].At >= lag * 0.9, "the club was looked up before the town hall's account came back");
        Assert.Equal("152043871@N03", lists[0]["user_id"]);
        Assert.True(lists[0].At < lookups[1].At + lag, "the town hall's albums waited for the club's account");
    }

    /// <summary>
    /// Within one tab the album tiles are made one after another: each cover's sizes wait for the one before, so
    /// with two tabs filling side by side no more than two covers are ever on their way.
    /// </summary>
    [AvaloniaFact]
    public async Task A_tab_asks_its_album_covers_one_after_another()
    {
        var lag = TimeSpan.FromMilliseconds(120);
        await using var run = await MediaRun.Lagging("/services/rest/", lag);
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);

        var covers = run.Town.Requests.All.Where(c => c.Endpoint.StartsWith("/services/rest", StringComparison.Ordinal) && c["method"] == "flickr.photos.getSizes").ToList();
        Assert.Equal(24, covers.Count);
        for (var i = 2; i < covers.Count; i++)
            Assert.True(covers[i].At - covers[i - 2].At >= lag * 0.9, "cover " + i + " was asked while two others were on their way");
    }

    /// <summary>
    /// An album's tile waits for its cover's picture: within a tab, each cover's sizes are asked, then its picture,
    /// and only then the next album's sizes; the two tabs fill side by side.
    /// </summary>
    [AvaloniaFact]
    public async Task Within_a_tab_each_cover_picture_is_fetched_before_the_next_album_is_asked()
    {
        var sent = new Arkenza.Tests.Support.SendOrder();
        await using var run = await ShellRun.Start("ane", "1", realTable: true, prepare: sent.Into);
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);
        var screen = MediaRun.Screen(run)!;

        var accounts = run.Town.State.Section("media-photos", () => MediaSeed.Accounts(run.Town.Epoch));
        foreach (var (email, tab) in new[] { ("argazkiak@arkenza.eus", 0), ("argazkiak@arraunkluba.eus", 1) })
        {
            var primaries = accounts.Single(a => a.Email == email).Albums.Select(a => a.Photos[0].Id).ToHashSet(StringComparer.Ordinal);
            var steps = sent.All.Select(u => Step(u, primaries)).OfType<string>().ToList();
            Assert.Equal(screen.PhotoLists[tab].Items.Count * 2, steps.Count);
            for (var i = 0; i < steps.Count; i += 2)
                Assert.Equal((steps[i], "picture " + steps[i]["sizes ".Length..]), (steps[i], steps[i + 1]));
        }

        // A getSizes of one of the tab's covers, or the download of a cover's picture, named by its photo.
        static string? Step(Uri u, HashSet<string> primaries)
        {
            var query = System.Web.HttpUtility.ParseQueryString(u.Query);
            if (query["method"] == "flickr.photos.getSizes") return primaries.Contains(query["photo_id"] ?? "") ? "sizes " + query["photo_id"] : null;
            var file = u.AbsolutePath.Split('/')[^1];
            var photo = file.Split('_')[0];
            return u.AbsolutePath.Contains("/fotos/", StringComparison.Ordinal) && primaries.Contains(photo) ? "picture " + photo : null;
        }
    }

    [AvaloniaFact]
    public async Task Each_album_tile_shows_as_soon_as_its_cover_is_in()
    {
        // Every answer of the photo service comes late, so the page's covers come in one by one, far apart.
        await using var run = await MediaRun.Lagging("/" + MediaTown.ServicePath, TimeSpan.FromMilliseconds(400));
        // The door is pressed as a tap presses it, and the screen is watched without settling (the driver's tap
        // waits for every request to end): the requests after the first tile are still on their way.
        run.Menu.OnClick("bFlickr");
        await Arkenza.Tests.Support.Wait.Until(() => MediaRun.Screen(run)?.PhotoLists[0] is { Items.Count: > 0 }, "the first album tile", TimeSpan.FromSeconds(20));
        var list = MediaRun.Screen(run)!.PhotoLists[0];
        var albums = MediaRules.TilesOnPage(run.Town.State.Section("media-photos", () => MediaSeed.Accounts(run.Town.Epoch))
            .Single(a => a.Email == "argazkiak@arkenza.eus").Albums.Count, 1);

        // The first tile stands in the list's own look while the covers after it are still on their way, and no
        // "more" is offered before the page is whole.
        Assert.Equal(ListLook.Items, list.Look);
        Assert.True(list.Items.Count < albums, $"all {albums} tiles of the page came at once");
        Assert.False(list.HasMore, "more offered before the page was whole");
        run.Town.Faults.ClearAll();
        await MediaRun.Loaded(run);
        Assert.Equal(albums, list.Items.Count);
    }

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
        if (run.Shown("bMas")) await run.Tap("bMas");
        await MediaRun.Loaded(run);
        Assert.Equal(23, townHall.Items.Count);
        Assert.False(run.Shown("bMas"));

        await run.Tap("Tab1");
        await run.Until(() => !screen.PhotoPager.IsSnapping);
        await MediaRun.Loaded(run);
        Assert.Equal(1, screen.PhotoPager.CurrentPage);
        Assert.Equal(4, screen.PhotoLists[1].Items.Count);
        Assert.All(screen.PhotoLists[1].Items.Cast<AlbumTileData>(), a => Assert.Contains("72177720402", a.Id, StringComparison.Ordinal));
        MediaRun.Screenshot(run, "albums-agent");
        await run.Tap("Tab0");
        Assert.Equal(0, screen.PhotoPager.CurrentPage);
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
        Assert.Equal(26, screen.Album.Photos.Items.Count);
        Assert.False(run.Shown("bMas"));

        await run.Driver.Scroll("gridFotosAlbum", -2);
        var scrolled = screen.Album.Scroll.Offset;
        Assert.True(scrolled.Y > 0);
        var photo = WhollyShown(screen.Album.Scroll).Last();
        await run.Tap(photo.Name);
        await MediaRun.Loaded(run);
        Assert.True(run.Shown("imagenCompleta"));
        Assert.NotNull(screen.Viewer.Shown);
        var zoom = run.Driver.Find<ZoomViewer>("Zoom");
        Assert.Equal(1, zoom.Zoom);
        await run.Driver.Scroll("imagenCompleta", -3);
        Assert.True(zoom.Zoom > 1);
        MediaRun.Screenshot(run, "photo");

        await run.Escape();
        Assert.True(run.Shown("gridFotosAlbum"));
        Assert.Equal(scrolled, screen.Album.Scroll.Offset);
        Assert.Equal(1, zoom.Zoom);
        // The bar's back arrow closes the same layers as Escape.
        await run.Tap("bAtras");
        Assert.True(run.Shown("containerAgentesMultimediaFotos"));
        await run.Escape();
        Assert.True(run.Shown("bFlickr"));

        // The town hall is looked up by its last entry, the club by its own; pages go as the service pages them.
        var calls = run.Town.Requests.All.Where(c => c.Endpoint.StartsWith("/services/rest", StringComparison.Ordinal)).ToList();
        var head = "method={0}&api_key=" + MediaTown.Key + "&";
        string Q(string method, string rest) => string.Format(System.Globalization.CultureInfo.InvariantCulture, head, method) + rest;
        Assert.Equal(
            [Q("flickr.people.findByEmail", "find_email=argazkiak%40arkenza.eus&format=json&nojsoncallback=?"),
             Q("flickr.people.findByEmail", "find_email=argazkiak%40arraunkluba.eus&format=json&nojsoncallback=?")],
            calls.Where(c => c["method"] == "flickr.people.findByEmail").Select(c => c.RawQuery).Order(StringComparer.Ordinal));
        Assert.Equal(
            [Q("flickr.photosets.getList", "user_id=152043871%40N03&format=json&per_page=20&page=1&nojsoncallback=?"),
             Q("flickr.photosets.getList", "user_id=152043871%40N03&format=json&per_page=20&page=2&nojsoncallback=?"),
             Q("flickr.photosets.getList", "user_id=198765432%40N07&format=json&per_page=20&page=1&nojsoncallback=?")],
            calls.Where(c => c["method"] == "flickr.photosets.getList").Select(c => c.RawQuery).Order(StringComparer.Ordinal));
        const string Extras = "extras=url_sq,%20url_t,%20url_s,%20url_q,%20url_m,%20url_n,%20url_z,%20url_c,%20url_l,%20url_o&nojsoncallback=?";
        Assert.Equal(
            [Q("flickr.photosets.getPhotos", "photoset_id=" + first.Id + "&format=json&per_page=20&page=1&" + Extras),
             Q("flickr.photosets.getPhotos", "photoset_id=" + first.Id + "&format=json&per_page=20&page=2&" + Extras)],
            calls.Where(c => c["method"] == "flickr.photosets.getPhotos").Select(c => c.RawQuery));
        Assert.All(calls.Where(c => c["method"] == "flickr.photos.getSizes"),
            c => Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(Q("flickr.photos.getSizes", "photo_id=")) + "[0-9]+&format=json&nojsoncallback=\\?$", c.RawQuery));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task An_album_shows_its_cover_and_title_and_no_count_of_its_own(string language)
    {
        await using var run = await MediaRun.Start("ane", language);
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);
        var screen = MediaRun.Screen(run)!;
        var first = (AlbumTileData)screen.PhotoLists[0].Items[0];
        var tile = Avalonia.VisualTree.VisualExtensions.GetVisualDescendants(screen).OfType<AlbumTile>().First(t => t.DataContext is AlbumTileData d && d.Name == first.Name);

        // The tile: its cover and its title, nothing more.
        Assert.Equal([first.Title], Avalonia.VisualTree.VisualExtensions.GetVisualDescendants(tile).OfType<Avalonia.Controls.TextBlock>()
            .Where(t => t.IsEffectivelyVisible && !string.IsNullOrEmpty(t.Text)).Select(t => t.Text));
        await run.Tap(first.Name);
        await MediaRun.Loaded(run);
        Assert.DoesNotContain(run.Driver.VisibleTexts(), t => System.Text.RegularExpressions.Regex.IsMatch(t, "^[0-9]+ (fotos|argazki)$"));
    }

    // The tiles on screen from top to bottom; tapping one of these does not scroll the album.
    private static IEnumerable<PhotoTileData> WhollyShown(Avalonia.Controls.ScrollViewer scroll) =>
        Avalonia.VisualTree.VisualExtensions.GetVisualDescendants(scroll).OfType<PhotoTile>()
            .Select(t => (Tile: t, Top: t.TranslatePoint(default, scroll)?.Y ?? -1))
            .Where(t => t.Top >= 0 && t.Top + t.Tile.Bounds.Height <= scroll.Viewport.Height)
            .OrderBy(t => t.Top).Select(t => (PhotoTileData)t.Tile.DataContext!);

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_failing_service_shows_the_failed_look_and_a_retry_loads_the_albums(string language)
    {
        await using var run = await MediaRun.Start("ane", language);
        run.Town.Faults.Set("/" + MediaTown.ServicePath, Fault.Fail);
        // From the side menu this time.
        await run.Tap("bMenu");
        await run.Driver.Scroll("SideMenu", 10);
        await run.Tap("panelLateralFlickr");
        await MediaRun.Loaded(run);
        var screen = MediaRun.Screen(run)!;
        Assert.All(screen.PhotoLists, l => Assert.Equal(ListLook.Failed, l.Look));
        Assert.False(run.Driver.Services.Pictures is null);
        MediaRun.Screenshot(run, "albums-failed");

        run.Town.Faults.ClearAll();
        await run.Tap("bReintentar");
        await MediaRun.Loaded(run);
        Assert.Equal(ListLook.Items, screen.PhotoLists[0].Look);
    }
}
