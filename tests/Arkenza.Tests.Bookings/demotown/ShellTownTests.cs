/*
 * Runs the app's photo upload and the town's push server against a live demo town started with
 * Features.All(). The upload test sends through PhotoUpload and Backend, then reads the town's
 * file store to see what arrived. The push test registers two devices over HTTP, delivers one
 * notice and polls for it as each device.
 */
using Arkenza.DemoTown;
using Arkenza.Wire;
using Microsoft.Extensions.Logging.Abstractions;
using SkiaSharp;
using Town = Arkenza.DemoTown.Town;

namespace Arkenza.Tests.DemoTown;

public sealed class ShellTownTests
{
    [Theory]
    [InlineData(PhotoUpload.Incident, "1/incidencias/")]
    [InlineData(PhotoUpload.Event, "1/eventos/")]
    [InlineData(PhotoUpload.News, "1/noticias/")]
    public async Task A_photo_upload_is_stored_under_the_name_it_answers(string endpoint, string folder)
    {
        var cancel = TestContext.Current.CancellationToken;
        await using var town = await Town.Start(new TownOptions(), Features.All());
        using var http = new HttpClient();
        var upload = new PhotoUpload(new Backend(http, NullLogger<Backend>.Instance));
        // A real JPEG is encoded, if a tiny one, because bytes that are no picture are refused, as
        // the end of the test shows.
        using var surface = SKSurface.Create(new SKImageInfo(8, 8));
        using var jpeg = surface.Snapshot().Encode(SKEncodedImageFormat.Jpeg, 80);

        var stored = await upload.Send(town.Home.MainPath, endpoint, jpeg.ToArray(), cancel);
        Assert.True(stored.Succeeded);
        // The answer holds a bare file name; the folder in front of it depends on the endpoint.
        Assert.Equal(jpeg.ToArray(), town.Files.Read(town.Home, folder + stored.Value));

        var refused = await upload.Send(town.Home.MainPath, endpoint, "not a picture"u8.ToArray(), cancel);
        Assert.Equal(Failure.Refused, refused.Failure);
    }

    [Fact]
    public async Task Notifications_reach_the_registered_devices_that_want_them()
    {
        var cancel = TestContext.Current.CancellationToken;
        await using var town = await Town.Start(new TownOptions(), Features.All());
        using var http = new HttpClient();
        var push = PushServer.Of(town);
        // Kept short because r2 has nothing to fetch, and its poll should come back empty soon.
        push.PollWait = TimeSpan.FromMilliseconds(200);
        var address = PushServer.Address(town);
        Assert.StartsWith("http://", address);
        (await http.GetAsync(address + "/register?uid=k1&provider=desktop&id=r1&userid=u1&notif=1&idioma=2", cancel)).EnsureSuccessStatusCode();
        (await http.GetAsync(address + "/register?uid=k2&provider=desktop&id=r2&userid=u2&notif=0&idioma=1", cancel)).EnsureSuccessStatusCode();

        // Deliver returns how many devices the notice was queued for: k1 registered with notif=1
        // and k2 with notif=0, which makes one.
        Assert.Equal(1, push.Deliver("Aviso: ura", "Bihar", 4));
        // Polls go by the id given at registration, r1, and not by uid or userid.
        Assert.Equal("""[{"title":"Aviso: ura","text":"Bihar","id":4}]""", await http.GetStringAsync(address + "/poll?id=r1", cancel));
        Assert.Equal("[]", await http.GetStringAsync(address + "/poll?id=r2", cancel));
        // An id that never registered gets 404, unlike a registered device with nothing waiting,
        // which gets an empty list.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(address + "/poll?id=nobody", cancel)).StatusCode);
    }
}
