/*
 * Runs the picture cache, the photo upload and the photo copying against a demo town started for
 * the test. PictureCache downloads through Backend into a temporary folder and decodes from there,
 * while PhotoUpload posts to endpoints that the nested Uploads feature maps. xUnit makes a new
 * instance for each test case and awaits InitializeAsync before it, so town, cache and folder are
 * not shared between cases. Faults set on the town make downloads fail on demand, and helpers at
 * several points build pictures or read pixels and JPEG segments back.
 */
using Arkenza.DemoTown;
using Arkenza.Wire;
using Avalonia.Headless.XUnit;
using Microsoft.Extensions.Logging.Abstractions;
using SkiaSharp;

namespace Arkenza.Tests.Wire;

public sealed class PicturesAndUploadsTests : IAsyncLifetime
{
    /// <summary>
    /// Gives the town one working upload endpoint and two that answer successfully but with a value
    /// that is no stored name, so a refusal can be told from an HTTP error.
    /// </summary>
    private sealed class Uploads : ITownFeature
    {
        public void Register(Town town)
        {
            town.Map(PhotoUpload.News, call => town.Files.Upload(call, "1/noticias"));
            town.Map(PhotoUpload.Event, _ => Answer.Json("""{"d":"-1"}"""));
            // Contains .jpg without ending in it, so a check that merely searched for the
            // extension would accept this answer.
            town.Map(PhotoUpload.Incident, _ => Answer.Json("""{"d":"error.jpg.txt"}"""));
        }
    }

    /// <summary>
    /// Made by the field initialiser, before InitializeAsync hands it to the cache. Its parent is
    /// the system's temporary folder, where the climbing test looks for escaped files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("arkenza-cache-").FullName;
    private readonly HttpClient http = new();
    private Town town = null!;
    private Backend backend = null!;
    private PictureCache cache = null!;

    public async ValueTask InitializeAsync()
    {
        town = await Town.Start(new TownOptions(), [new Uploads()]);
        backend = new Backend(http, NullLogger<Backend>.Instance);
        cache = new PictureCache(backend, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await town.DisposeAsync();
        http.Dispose();
        // Recursive because the tests leave files and subfolders behind, and a plain delete fails
        // on a folder that is not empty.
        Directory.Delete(folder, recursive: true);
    }

    private string Picture(string path) => Files.Address(town.Home, path);

    /// <summary>
    /// Characters such as blank, colon, ? and &amp; become underscores and backslashes become
    /// folder separators. The leading slash has to go, because Path.Combine drops the folder when
    /// the second part is rooted.
    /// </summary>
    [Theory]
    [InlineData("plaza.jpg", "plaza.jpg")]
    [InlineData("instagram/foto 1.jpg", "instagram/foto_1.jpg")]
    [InlineData("C:\\fotos\\x.jpg", "C_/fotos/x.jpg")]
    [InlineData("/etc/passwd", "etc/passwd")]
    [InlineData("a?b=c&d.jpg", "a_b_c_d.jpg")]
    public void Names_from_outside_stay_inside_the_cache(string name, string inside) =>
        Assert.Equal(Path.Combine(folder, inside), cache.PathFor(name));

    /// <summary>
    /// "a/../../x.jpg" goes down one level and up two, so it ends outside although it starts
    /// inside. An empty name, or one that is only a slash, leaves no file to name.
    /// </summary>
    [Theory]
    [InlineData("../x.jpg")]
    [InlineData("a/../../x.jpg")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("/")]
    public void Names_that_climb_out_are_refused(string name)
    {
        Assert.Null(cache.PathFor(name));
        Assert.Null(cache.loadImage(name));
        Assert.False(cache.saveImage(name, [1]));
        // A write that had climbed one level would have left x.jpg right here, beside the cache
        // folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(folder)!, "x.jpg"));
    }

    [AvaloniaFact]
    public async Task A_picture_is_kept_and_shown_at_the_width_asked()
    {
        Assert.True(await cache.downloadImage(Picture("1/noticias/plaza.jpg"), "noticias/plaza.jpg"));
        // Without an address there is nothing to download, so the bitmap has to come from the copy
        // kept just before.
        using var bitmap = await cache.Picture(null, "noticias/plaza.jpg", 200);
        Assert.NotNull(bitmap);
        Assert.Equal(200, bitmap.PixelSize.Width);
    }

    // Red on the left half, blue on the right: the colours and the edge between them must survive the scaling.
    private static byte[] HalfAndHalf(int width, int height)
    {
        using var picture = new SKBitmap(width, height);
        // The inner block disposes the canvas before the bitmap is encoded, so the drawing is
        // finished by then.
        using (var canvas = new SKCanvas(picture))
        {
            canvas.Clear(SKColors.Red);
            using var blue = new SKPaint { Color = SKColors.Blue };
            // The blue width is what remains after the halving, so an odd width is covered too: 5
            // starts at 2 and is 3 wide.
            canvas.DrawRect(width / 2, 0, width - width / 2, height, blue);
        }
        return picture.Encode(SKEncodedImageFormat.Jpeg, 95).ToArray();
    }

    private static (byte R, byte G, byte B) PixelAt(Avalonia.Media.Imaging.Bitmap bitmap, int x, int y)
    {
        var pixel = new byte[4];
        // Pinned so that the garbage collector cannot move the array while native code writes
        // through its raw address; the finally block releases it even if the copy throws.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixel, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            bitmap.CopyPixels(new Avalonia.PixelRect(x, y, 1, 1), handle.AddrOfPinnedObject(), 4, 4);
        }
        finally
        {
            handle.Free();
        }
        // The bytes are taken as blue, green, red, alpha, so they are turned round to give red
        // first.
        return (pixel[2], pixel[1], pixel[0]);
    }

    /// <summary>
    /// The height follows the proportions and is cut to whole pixels: 1000 x 500 at 333 would be
    /// 166.5 high and gives 166.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(4000, 3000, 720, 720, 540)] // a photo far larger than its row
    [InlineData(1000, 500, 333, 333, 166)]
    [InlineData(300, 200, 720, 720, 480)] // a small picture is still given the width asked
    [InlineData(300, 200, 0, 300, 200)] // no width: as it came
    public void A_kept_picture_is_decoded_at_the_width_asked_keeping_colours_and_edges(int width, int height, int asked, int shownWidth, int shownHeight)
    {
        var bytes = HalfAndHalf(width, height);
        Assert.True(cache.saveImage("fotos/half.jpg", bytes));

        // The same bytes go through both ways of decoding, from the kept file and from memory, and
        // must meet the same checks.
        using var kept = cache.DecodeKept("fotos/half.jpg", asked);
        using var given = PictureCache.Decode(bytes, asked);

        foreach (var bitmap in new[] { kept, given })
        {
            Assert.NotNull(bitmap);
            Assert.Equal((shownWidth, shownHeight), (bitmap.PixelSize.Width, bitmap.PixelSize.Height));
            var (middle, row) = (shownWidth / 2, shownHeight / 2);
            // Three pixels clear of the edge, at 357 and 363 for a width of 720, because JPEG and
            // scaling blur the edge itself. The limits of 200 and 60 leave room for that loss
            // while still telling red from blue.
            var left = PixelAt(bitmap, middle - 3, row);
            var right = PixelAt(bitmap, middle + 3, row);
            Assert.True(left is { R: > 200, B: < 60 }, $"left of the edge {left}");
            Assert.True(right is { B: > 200, R: < 60 }, $"right of the edge {right}");
        }
    }

    // The decoding to a width reads the file itself, yet gives just the pixels the toolkit's own decoding gives.
    [AvaloniaTheory]
    [InlineData(4000, 3000, 720)] // the decoder's eighth, then smoothed down
    [InlineData(1000, 750, 333)]
    [InlineData(640, 480, 640)] // no scaling at all
    [InlineData(300, 200, 720)] // smoothed up
    public void A_picture_decoded_to_a_width_matches_the_toolkits_decoding(int width, int height, int asked)
    {
        var bytes = Photo(width, height);
        Assert.True(cache.saveImage("fotos/photo.jpg", bytes));
        // The toolkit's own result is the reference, computed from the same bytes with
        // high-quality interpolation; another mode there would give different pixels.
        using var expected = Avalonia.Media.Imaging.Bitmap.DecodeToWidth(new MemoryStream(bytes), asked, Avalonia.Media.Imaging.BitmapInterpolationMode.HighQuality);

        using var kept = cache.DecodeKept("fotos/photo.jpg", asked);
        using var given = PictureCache.Decode(bytes, asked);

        var pixels = Pixels(expected);
        Assert.Equal(pixels, Pixels(kept!));
        Assert.Equal(pixels, Pixels(given!));
    }

    // Colour blobs over a gradient, so that any other scaling or smoothing shows in the pixels.
    private static byte[] Photo(int width, int height)
    {
        // Seeded from the size, so a given size draws the same picture on each run and a failure
        // can be repeated.
        var random = new Random(width + height);
        using var picture = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(picture))
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [SKColors.SkyBlue, SKColors.Orange], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, width, height, sky);
            using var paint = new SKPaint { IsAntialias = true };
            for (var i = 0; i < 200; i++)
            {
                paint.Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(60, 255));
                // The upper limit must not fall below 2, so the picture has to be at least 16
                // wide; 300 gives radii from 2 to 36.
                canvas.DrawCircle(random.Next(width), random.Next(height), random.Next(2, width / 8), paint);
            }
        }
        return picture.Encode(SKEncodedImageFormat.Jpeg, 90).ToArray();
    }

    /// <summary>
    /// Returns the size and a hash of the pixels, so that a mismatch reports one short line: a 720
    /// x 540 bitmap alone holds 1,555,200 bytes.
    /// </summary>
    private static (int, int, string) Pixels(Avalonia.Media.Imaging.Bitmap bitmap)
    {
        var size = bitmap.PixelSize;
        var pixels = new byte[size.Width * size.Height * 4];
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            bitmap.CopyPixels(new Avalonia.PixelRect(size), handle.AddrOfPinnedObject(), pixels.Length, size.Width * 4);
        }
        finally
        {
            handle.Free();
        }
        return (size.Width, size.Height, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pixels)));
    }

    [Fact]
    public void A_kept_picture_that_cannot_be_read_gives_none_and_the_log_says_where_and_why()
    {
        // A second cache over the same folder, this time with a logger whose lines can be read
        // back.
        var said = new Lines();
        var logged = new PictureCache(backend, folder, said);
        // A folder that is not there gives none and says nothing.
        Assert.Null(logged.loadImage("ninguna/foto.jpg"));
        Assert.Empty(said);

        Assert.True(logged.saveImage("fotos/abierta.jpg", [1, 2, 3]));
        var path = logged.PathFor("fotos/abierta.jpg")!;
        // While the file is held with FileShare.None a second opening fails, which stands for a
        // kept file that exists but cannot be read. The lock lasts only for the assertion below.
        using (File.Open(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Null(logged.loadImage("fotos/abierta.jpg"));
        Assert.Equal(2, said.Count);
        // The logged path is written with backslashes whatever the platform, so the expected text
        // is converted the same way.
        Assert.Equal("Failed To Load Data from: " + path.Replace('/', '\\'), said[0]);
        Assert.StartsWith("Error: ", said[1], StringComparison.Ordinal);
        // The reason's wording depends on the system, so only its presence after the prefix is
        // checked.
        Assert.True(said[1].Length > "Error: ".Length);
    }

    /// <summary>
    /// A logger that is itself the list of its formatted messages. It reports each level as
    /// enabled, so nothing is filtered out, and an exception shows only as far as the formatter
    /// writes it.
    /// </summary>
    private sealed class Lines : List<string>, Microsoft.Extensions.Logging.ILogger<PictureCache>
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Add(formatter(state, exception));
    }

    [AvaloniaFact]
    public void What_is_not_a_picture_decodes_to_nothing()
    {
        // Saving does not look at the content, so an error page is stored like a picture and is
        // caught only when it is decoded.
        Assert.True(cache.saveImage("fotos/page.jpg", "<html>error</html>"u8.ToArray()));
        Assert.Null(cache.DecodeKept("fotos/page.jpg", 200));
        Assert.Null(cache.DecodeKept("fotos/missing.jpg", 200));
        Assert.Null(PictureCache.Decode("<html>error</html>"u8.ToArray(), 200));
        Assert.Null(PictureCache.Decode([], 0));
    }

    [AvaloniaFact]
    public async Task A_failed_download_keeps_the_last_good_copy()
    {
        Assert.True(await cache.downloadImage(Picture("1/noticias/plaza.jpg"), "plaza.jpg"));
        var good = cache.loadImage("plaza.jpg");
        town.Faults.Set("/arkenza/idcontent/1/noticias/plaza.jpg", Fault.Garbage);
        Assert.False(await cache.downloadImage(Picture("1/noticias/plaza.jpg"), "plaza.jpg"));
        town.Faults.Set("/arkenza/idcontent/1/noticias/plaza.jpg", Fault.Fail);
        // The town now fails this address, yet a bitmap must still come back, which only the kept
        // copy can supply.
        using var bitmap = await cache.Picture(Picture("1/noticias/plaza.jpg"), "plaza.jpg", 100);
        Assert.NotNull(bitmap);
        Assert.Equal(good, cache.loadImage("plaza.jpg"));
    }

    [Theory]
    [InlineData(Fault.Garbage)]
    [InlineData(Fault.Fail)]
    [InlineData(Fault.Empty)]
    [InlineData(Fault.Refuse)]
    [InlineData(Fault.Unreachable)]
    public async Task A_download_that_fails_leaves_only_the_last_good_copy_in_the_cache(Fault fault)
    {
        var cancel = TestContext.Current.CancellationToken;
        Assert.True(await cache.downloadImage(Picture("1/noticias/plaza.jpg"), "noticias/plaza.jpg", cancel));
        var good = cache.loadImage("noticias/plaza.jpg");
        // Set only after the first download, so that a good copy exists for the failing one to
        // endanger.
        town.Faults.Set("/arkenza/idcontent/1/noticias/plaza.jpg", fault);

        Assert.False(await cache.downloadImage(Picture("1/noticias/plaza.jpg"), "noticias/plaza.jpg", cancel));
        Assert.Equal(good, cache.loadImage("noticias/plaza.jpg"));
        // Searches the whole tree, so a partial or temporary file left by the failed download
        // would show up as a second entry.
        Assert.Equal([cache.PathFor("noticias/plaza.jpg")], Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task A_large_photo_is_kept_byte_for_byte()
    {
        // Far larger than one read: the copy is put together from many pieces of the answer.
        var photo = new byte[3_000_000];
        new Random(7).NextBytes(photo);
        var jpeg = HalfAndHalf(64, 48);
        // A real small JPEG is laid over the start, so the content begins as a picture does, with
        // fixed-seed noise behind it to reveal a lost or misplaced piece.
        jpeg.CopyTo(photo, 0);
        town.Files.Store(town.Home, "1/noticias/grande.jpg", photo);

        Assert.True(await cache.downloadImage(Picture("1/noticias/grande.jpg"), "grande.jpg", TestContext.Current.CancellationToken));
        Assert.Equal(photo, cache.loadImage("grande.jpg"));
        Assert.Equal([cache.PathFor("grande.jpg")], Directory.EnumerateFiles(folder));
    }

    [AvaloniaFact]
    public async Task A_damaged_cache_file_counts_as_absent()
    {
        // Starts with the JPEG marker FF D8, so a look at the first bytes passes and only the
        // decoding finds the damage. The result must equal that of a file that was never there.
        File.WriteAllBytes(cache.PathFor("roto.jpg")!, [0xFF, 0xD8, 1, 2, 3]);
        Assert.Null(await cache.Picture(null, "roto.jpg", 100));
        Assert.Null(await cache.Picture(null, "nunca.jpg", 100));
    }

    /// <summary>
    /// Other schemes must give false, not an exception, and the town's request count must stay
    /// where it was.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x.jpg")]
    [InlineData("javascript:alert(1)")]
    public async Task Only_web_addresses_are_fetched(string url)
    {
        var before = town.Requests.All.Count;
        Assert.False(await cache.downloadImage(url, "x.jpg", TestContext.Current.CancellationToken));
        Assert.Equal(before, town.Requests.All.Count);
    }

    [Fact]
    public async Task An_upload_posts_the_raw_jpeg_without_a_token_and_gives_the_stored_name()
    {
        var jpeg = Pictures.Landscape("subida");
        var result = await new PhotoUpload(backend).PostAlbisteaImageHTTPS(town.Home.MainPath, jpeg, TestContext.Current.CancellationToken);

        Assert.True(result.Succeeded, result.ToString());
        // Read before the stored picture is fetched below, as that fetch would become the last
        // request.
        var call = town.Requests.All.Last();
        Assert.Equal(("POST", "SubirArchivoNoticia", "", ""), (call.Method, call.Endpoint, call.RawQuery, call.Authorization));
        Assert.Equal("image/jpeg", call.Headers["Content-Type"]);
        Assert.Empty(call.Query);
        // The body equals the photo byte for byte, so there is no form or multipart wrapping
        // around it.
        Assert.Equal(jpeg, call.Body);
        Assert.Matches("^foto_[0-9a-f]{12}\\.jpg$", result.Value);
        // Checks the town's own store first and its public address next: the returned name must
        // work in both.
        Assert.Equal(jpeg, town.Files.Read(town.Home, "1/noticias/" + result.Value));
        Assert.Equal(jpeg, await http.GetByteArrayAsync(Picture("1/noticias/" + result.Value), TestContext.Current.CancellationToken));
    }

    /// <summary>
    /// The two mapped endpoints answer with an unusable name, which counts as Refused. The unmapped
    /// one brings an HTTP error, which counts as Status.
    /// </summary>
    [Theory]
    [InlineData(PhotoUpload.Event, Failure.Refused)]
    [InlineData(PhotoUpload.Incident, Failure.Refused)]
    [InlineData("SubirArchivoNada", Failure.Status)]
    public async Task A_failed_upload_is_a_failure(string endpoint, Failure failure)
    {
        var result = await new PhotoUpload(backend).Send(town.Home.MainPath, endpoint, Pictures.Landscape("x"), TestContext.Current.CancellationToken);
        Assert.Equal(failure, result.Failure);
    }

    [Fact]
    public async Task An_upload_that_is_not_a_jpeg_is_refused_by_the_town()
    {
        // Goes to the endpoint that really stores files, so the refusal comes from the town
        // looking at the five bytes.
        var result = await new PhotoUpload(backend).Send(town.Home.MainPath, PhotoUpload.News, [1, 2, 3, 4, 5], TestContext.Current.CancellationToken);
        Assert.Equal(Failure.Refused, result.Failure);
    }

    /// <summary>
    /// A name needs something before the extension, whose case does not matter, and may hold
    /// neither a slash nor a blank.
    /// </summary>
    [Theory]
    [InlineData("abcde.jpg", true)]
    [InlineData("Foto-1.JPG", true)]
    [InlineData("-1", false)]
    [InlineData(".jpg", false)]
    [InlineData("../x.jpg", false)]
    [InlineData("a b.jpg", false)]
    public void Stored_names_are_plain_jpeg_names(string d, bool stored) => Assert.Equal(stored, PhotoUpload.IsStoredName(d));

    [Fact]
    public void A_turned_photo_is_copied_upright()
    {
        // 40 x 20 pixels, left half red, right half blue, tagged "turn 90 degrees clockwise to show".
        using var bitmap = new SKBitmap(40, 20);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Blue);
            using var red = new SKPaint { Color = SKColors.Red };
            canvas.DrawRect(0, 0, 20, 20, red);
        }
        using var encoded = bitmap.Encode(SKEncodedImageFormat.Jpeg, 95);
        var tagged = WithOrientation(encoded.ToArray(), 6);

        using var upright = SKBitmap.Decode(Photos.Upright(tagged));
        Assert.Equal((20, 40), (upright.Width, upright.Height));
        // Turned clockwise, the pixel at (x, y) moves to (19 - y, x), so the left half ends on
        // top: (5, 9) lands on (10, 5), which must be red, and (35, 9) on (10, 35), which must be
        // blue.
        Assert.True(upright.GetPixel(10, 5).Red > 200 && upright.GetPixel(10, 5).Blue < 60);
        Assert.True(upright.GetPixel(10, 35).Blue > 200 && upright.GetPixel(10, 35).Red < 60);
    }

    [Fact]
    public async Task Photo_copies_go_whole_at_the_encoders_default_quality_to_the_given_folder_and_the_original_is_untouched()
    {
        var source = Path.Combine(folder, "original.jpg");
        // Larger than any screen: the copy is the whole picture all the same, never shrunk.
        var bytes = Pictures.Landscape("original", 2800, 1800);
        File.WriteAllBytes(source, bytes);
        // The target folder does not exist beforehand, so ToJpeg has to create it.
        var copy = await Photos.ToJpeg(source, Path.Combine(folder, "fotos"), TestContext.Current.CancellationToken);
        Assert.NotNull(copy);
        Assert.Equal(Path.Combine(folder, "fotos"), Path.GetDirectoryName(copy));
        using var made = SKBitmap.Decode(copy);
        Assert.Equal((2800, 1800), (made.Width, made.Height));
        // Encoded at the encoder's default quality, 75: the quantisation tables are those of quality 75, not of 88.
        using var decoded = SKBitmap.Decode(bytes);
        using var atDefault = decoded.Encode(SKEncodedImageFormat.Jpeg, 75);
        using var atHigh = decoded.Encode(SKEncodedImageFormat.Jpeg, 88);
        // JPEG quality shows in these tables, so equal tables mean equal quality. The comparison
        // with 88 shows that the tables really do differ between qualities.
        Assert.Equal(QuantisationTables(atDefault.ToArray()), QuantisationTables(File.ReadAllBytes(copy)));
        Assert.NotEqual(QuantisationTables(atHigh.ToArray()), QuantisationTables(File.ReadAllBytes(copy)));
        Assert.Equal(bytes, File.ReadAllBytes(source));
        // Overwrites the source with text: what cannot be decoded gives null, not an exception.
        File.WriteAllText(source, "no es una foto");
        Assert.Null(await Photos.ToJpeg(source, folder, cancel: TestContext.Current.CancellationToken));
    }

    // The bytes of every quantisation table segment (marker FF DB) of a JPEG, in order.
    private static byte[] QuantisationTables(byte[] jpeg)
    {
        var tables = new List<byte>();
        // Starts after the two-byte start marker and stops at DA, where the compressed image data
        // begins and segments can no longer be stepped over by length.
        for (var i = 2; i + 4 <= jpeg.Length && jpeg[i] == 0xFF && jpeg[i + 1] != 0xDA;)
        {
            var length = (jpeg[i + 2] << 8) | jpeg[i + 3];
            // The stored length counts its own two bytes but not the marker: for 67, the 65 bytes
            // from i + 4 are taken and i moves on by 69.
            if (jpeg[i + 1] == 0xDB) tables.AddRange(jpeg.AsSpan(i + 4, length - 2).ToArray());
            i += 2 + length;
        }
        // Two empty results would compare as equal, so a JPEG in which no table was found must
        // fail here.
        Assert.NotEmpty(tables);
        return [.. tables];
    }

    /// <summary>
    /// Puts an Exif segment carrying the given orientation straight after the start marker, leaving
    /// the picture data untouched. The input must already be a JPEG, because its first two bytes
    /// are dropped unchecked.
    /// </summary>
    internal static byte[] WithOrientation(byte[] jpeg, byte orientation)
    {
        byte[] tiff = [0x4D, 0x4D, 0, 0x2A, 0, 0, 0, 8, 0, 1, 0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, orientation, 0, 0, 0, 0, 0, 0];
        byte[] exif = [.. "Exif\0\0"u8, .. tiff];
        // The segment length includes its own two bytes: 6 for the Exif header and 26 for the data
        // make 32, so 34 is written, high byte first.
        var length = exif.Length + 2;
        return [0xFF, 0xD8, 0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. exif, .. jpeg.AsSpan(2)];
    }
}
