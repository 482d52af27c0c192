/*
 * Runs MediaApi against the demo town's photo service and compares the requests the town recorded
 * with the answers the app decoded. The calls form a chain: an e-mail address gives an nsid, the
 * nsid gives albums, and an album gives a primary photo for its sizes and an id for its photos, so
 * a test has to walk it in that order. Faults and registered files belong to the test's own town.
 * The last test goes past the API to the picture cache, reached through MediaContext.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Media;
using Arkenza.Media;
using Arkenza.Wire;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Media;

/// <summary>The photo service's four calls as the service receives them, and what the app reads of their answers.</summary>
public sealed class MediaApiTests
{
    [Fact]
    public async Task Each_call_sends_its_keys_in_order_with_the_written_values_as_written()
    {
        await using var f = await MediaFixture.Start();
        var api = f.Api();

        var account = await api.FindByEmail(MediaSeed.TownHallPhotos, CancellationToken.None);
        var nsid = account.Value.user!.nsid;
        var albums = await api.Albums(nsid, 2, CancellationToken.None);
        // An album carries two ids used differently below: primary names its cover photo and goes
        // to Sizes, while id names the album itself and goes to AlbumPhotos.
        var first = albums.Value.photosets!.photoset![0];
        var sizes = await api.Sizes(first.primary, CancellationToken.None);
        var photos = await api.AlbumPhotos(first.id, 1, CancellationToken.None);

        var calls = f.ServiceCalls();
        // The calls are read by index in the order they were made, and exactly four means none was
        // repeated or added.
        Assert.Equal(4, calls.Count);
        Assert.Equal(["method", "api_key", "find_email", "format", "nojsoncallback"], calls[0].Keys);
        // The raw query is compared because a decoded one would hide the difference: the address
        // has its @ written as %40, while the closing question mark stays bare.
        Assert.Equal("method=flickr.people.findByEmail&api_key=" + MediaTown.Key + "&find_email=argazkiak%40arkenza.eus&format=json&nojsoncallback=?", calls[0].RawQuery);
        Assert.Equal(["method", "api_key", "user_id", "format", "per_page", "page", "nojsoncallback"], calls[1].Keys);
        Assert.Equal(("20", "2", nsid), (calls[1]["per_page"], calls[1]["page"], calls[1]["user_id"]));
        Assert.EndsWith("&nojsoncallback=?", calls[1].RawQuery, StringComparison.Ordinal);
        Assert.Equal(["method", "api_key", "photo_id", "format", "nojsoncallback"], calls[2].Keys);
        Assert.Equal(first.primary, calls[2]["photo_id"]);
        Assert.Equal(["method", "api_key", "photoset_id", "format", "per_page", "page", "extras", "nojsoncallback"], calls[3].Keys);
        // The size list goes already encoded, blanks included, and is not encoded again.
        Assert.Contains("&extras=url_sq,%20url_t,%20url_s,%20url_q,%20url_m,%20url_n,%20url_z,%20url_c,%20url_l,%20url_o&nojsoncallback=?", calls[3].RawQuery, StringComparison.Ordinal);

        // Twenty-three albums at twenty a page make two pages, so the second holds 23 - 20 = 3.
        Assert.Equal((2, 2, 23), (albums.Value.photosets.page, albums.Value.photosets.pages, albums.Value.photosets.total));
        Assert.Equal(3, albums.Value.photosets.photoset.Count);
        Assert.NotNull(MediaRules.Cover(sizes.Value));
        Assert.All(photos.Value.photoset!.photo, p => Assert.NotNull(MediaRules.PhotoAddress(p)));
    }

    [Fact]
    public async Task An_album_description_with_markup_and_an_escaped_ampersand_leaves_every_title_readable()
    {
        await using var f = await MediaFixture.Start();
        var api = f.Api();
        var nsid = (await api.FindByEmail(MediaSeed.TownHallPhotos, CancellationToken.None)).Value.user!.nsid;

        var page = (await api.Albums(nsid, 1, CancellationToken.None)).Value.photosets!;

        Assert.Equal(20, page.photoset!.Count);
        // A full page of twenty shows that the awkward description cost no album, and the titles
        // below show that their text came through intact.
        Assert.Equal("Trainerun estropada · Regata de traineras", page.photoset[1].title._content);
        Assert.Equal("San Joan jaiak · Fiestas de San Juan", page.photoset[0].title._content);
        Assert.DoesNotContain("-1¨", string.Concat(page.photoset.Select(a => a.title._content)), StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_unknown_address_and_a_failing_service_read_as_no_account()
    {
        await using var f = await MediaFixture.Start();
        var api = f.Api();

        var unknown = await api.FindByEmail("nadie@arkenza.eus", CancellationToken.None);
        // The fault acts on calls made after it is set, so the unknown address has to be asked
        // first.
        f.Town.Faults.Set("/services/rest/", Fault.Fail);
        var failing = await api.FindByEmail(MediaSeed.TownHallPhotos, CancellationToken.None);

        // The two cases differ for a caller: an unknown address is a successful call whose user is
        // null, a failing service is a failed call.
        Assert.True(unknown.Succeeded);
        Assert.Null(unknown.Value.user);
        Assert.True(failing.Failed);
    }

    [Fact]
    public async Task A_photo_without_its_medium_size_is_offered_by_its_small_one()
    {
        await using var f = await MediaFixture.Start();
        var api = f.Api();
        var nsid = (await api.FindByEmail(MediaSeed.TownHallPhotos, CancellationToken.None)).Value.user!.nsid;
        var album = (await api.Albums(nsid, 1, CancellationToken.None)).Value.photosets!.photoset![0];

        var one = (await api.AlbumPhotos(album.id, 1, CancellationToken.None)).Value.photoset!;
        var two = (await api.AlbumPhotos(album.id, 2, CancellationToken.None)).Value.photoset!;

        // The album's 26 photos split into 20 and 6, and total counts the whole album, not the
        // page.
        Assert.Equal((20, 6, 2, 26), (one.photo.Count, two.photo.Count, one.pages, one.total));
        var lacking = Assert.Single(one.photo, p => p.url_m is null);
        Assert.Equal(lacking.url_t, MediaRules.PhotoAddress(lacking));
        // Two nulls would pass the comparison above; the ending proves that there is a real small
        // address to fall back on.
        Assert.EndsWith("_t.jpg", lacking.url_t, StringComparison.Ordinal);
    }

    [AvaloniaFact]
    public async Task A_picture_is_kept_as_jpeg_under_its_last_segment_and_read_from_there_afterwards()
    {
        await using var f = await MediaFixture.Start();
        // The source is a PNG served under a .jpg name, so finding JPEG bytes in the cache later
        // proves a conversion and not a plain copy.
        using var png = new SkiaSharp.SKBitmap(40, 30);
        png.Erase(SkiaSharp.SKColors.SeaGreen);
        var bytes = png.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100).ToArray();
        f.Town.Files.Register(f.Town.Home, "fotos/65535/9_png.jpg", () => bytes);
        var url = Files.Address(f.Town.Home, "fotos/65535/9_png.jpg");
        var pictures = new PictureCache(f.Backend, Path.Combine(f.Folder, "cache"));
        // Photo works without the arguments passed as null here; if it starts to use one of them,
        // this test breaks.
        var ctx = new MediaContext(null!, new Arkenza.Session.UserData(), f.Api(), f.Backend, pictures, new MailSender(), null!, null!, f.Folder);

        var first = await ctx.Photo(url, 0)(CancellationToken.None);
        // Only the folder in the address changes, and no file is registered under the new one, so
        // a download could not supply this picture.
        var again = await ctx.Photo(url.Replace("/65535/", "/other/", StringComparison.Ordinal), 0)(CancellationToken.None);

        Assert.Equal((40, 30), (first!.PixelSize.Width, first.PixelSize.Height));
        Assert.NotNull(again);
        var kept = File.ReadAllBytes(Path.Combine(f.Folder, "cache", "fotos", "9_png.jpg"));
        // A JPEG starts with the bytes FF D8, whereas a PNG starts with 89.
        Assert.Equal((0xFF, 0xD8), (kept[0], kept[1]));
        // The second address ends alike: it is read from the same file, never downloaded.
        Assert.Single(f.Town.Requests.All, c => c.Endpoint.EndsWith("9_png.jpg", StringComparison.Ordinal));
    }
}
