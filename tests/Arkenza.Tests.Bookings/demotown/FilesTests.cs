/*
 * Checks the demo town's pictures and its file store. The drawing tests call Pictures directly and
 * decode the bytes with SkiaSharp. The store tests start a real Town, put files in through
 * town.Files and read them back over HTTP or with Read. One test starts a second town on the same
 * data folder to show that stored bytes outlast the first.
 */
using Arkenza.DemoTown;
using SkiaSharp;

namespace Arkenza.Tests.DemoTown;

public sealed class FilesTests
{
    [Fact]
    public void Pictures_are_drawn_the_same_for_a_name_and_apart_for_others()
    {
        var plaza = Pictures.Landscape("plaza.jpg");
        Assert.Equal(plaza, Pictures.Landscape("plaza.jpg"));
        Assert.NotEqual(plaza, Pictures.Landscape("frontón.jpg"));
        using var decoded = SKBitmap.Decode(plaza);
        // The picture is 800 by 450, so y = 440 below is ten rows from the bottom edge.
        Assert.Equal((800, 450), (decoded.Width, decoded.Height));
        // Sky above, hills below: the picture is not one flat colour.
        Assert.NotEqual(decoded.GetPixel(10, 10), decoded.GetPixel(10, 440));
    }

    [Fact]
    public void Avatars_are_round_with_their_initials()
    {
        using var avatar = SKBitmap.Decode(Pictures.Avatar("Maite Etxeberria", "maite", 128));
        // In a 128 pixel square the centre is (64, 64), so (2, 2) is about 88 away, outside the
        // radius of 64, and stays transparent. The point (64, 20) is 44 away, inside the disc.
        Assert.Equal(0, avatar.GetPixel(2, 2).Alpha);
        Assert.Equal(255, avatar.GetPixel(64, 20).Alpha);
        // Range takes a start and a count, so this walks x from 30 to 97 along the middle row.
        var colours = Enumerable.Range(30, 68).Select(x => avatar.GetPixel(x, 64)).Distinct().Count();
        Assert.True(colours > 2, "the initials are drawn over the disc");
    }

    [Fact]
    public async Task Stored_files_are_served_and_survive_a_restart()
    {
        var data = Directory.CreateTempSubdirectory("arkenza-town-").FullName;
        try
        {
            // The block disposes this town before the second one opens the same folder.
            await using (var town = await Town.Start(new TownOptions { DataFolder = data }, []))
            {
                town.Files.Store(town.Home, "1/noticias/nota.jpg", [0xFF, 0xD8, 9]);
                town.Files.RegisterAvatar(town.Other, "1/agentes/coro.png", "CI");
                // With drawing off, an unknown path answers 404. The second town keeps the
                // starting value and gets a picture for the same path.
                town.Files.DrawUnknown = false;
                using var http = new HttpClient();
                var cancel = TestContext.Current.CancellationToken;
                Assert.Equal([0xFF, 0xD8, 9], await http.GetByteArrayAsync(Files.Address(town.Home, "1/noticias/nota.jpg"), cancel));
                var avatar = await http.GetAsync(Files.Address(town.Other, "1/agentes/coro.png"), cancel);
                Assert.Equal("image/png", avatar.Content.Headers.ContentType?.MediaType);
                Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(Files.Address(town.Home, "1/otra.jpg"), cancel)).StatusCode);
                // The other town has its own files.
                Assert.Null(town.Files.Read(town.Other, "1/noticias/nota.jpg"));
            }
            await using var again = await Town.Start(new TownOptions { DataFolder = data }, []);
            Assert.Equal([0xFF, 0xD8, 9], again.Files.Read(again.Home, "1/noticias/nota.jpg"));
            Assert.NotNull(again.Files.Read(again.Home, "1/otra.jpg")); // drawn on demand
        }
        finally
        {
            // Both towns are disposed by the time this runs, as their scopes end inside the try.
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("../town.json")]
    [InlineData("1/../../x.jpg")]
    [InlineData("")]
    public async Task Paths_cannot_leave_the_host(string path)
    {
        await using var town = await Town.Start(new TownOptions(), []);
        // DrawUnknown keeps its starting value, under which a missing picture is drawn, so null
        // here means the path itself was refused.
        Assert.Null(town.Files.Read(town.Home, path));
        Assert.Throws<ArgumentException>(() => town.Files.Store(town.Home, path, [1]));
    }
}
