using Arkenza.Wire;
using Avalonia.Media.Imaging;
using SkiaSharp;

namespace Arkenza.Maps;

/// <summary>
/// Place and route photos: the cache file when there is one, else a download from the file host that is then
/// stored as JPEG (PNG when JPEG fails); an empty name or a failed download gives the default picture.
/// </summary>
public sealed class PlacePhotos(MapsApi api, string dataFolder)
{
    private static readonly Lazy<byte[]> DefaultBytes = new(DrawDefault);

    /// <summary>The picture shown for a place without a photo, or whose photo could not be had.</summary>
    public static Bitmap Default() => new(new MemoryStream(DefaultBytes.Value));

    /// <summary>
    /// The photo's picture and whether it is the place's own (false: the default one), decoded no larger than it takes
    /// to fill a frame of <paramref name="width"/> by <paramref name="height"/> pixels: a list row or a map card has no
    /// use for a camera's full photo, which would hold tens of megabytes for a thumbnail.
    /// </summary>
    public async Task<(Bitmap Picture, bool Own)> Load(string foto, int width, int height, CancellationToken cancel)
    {
        var bytes = await Task.Run(() => Bytes(foto, cancel), cancel).ConfigureAwait(false);
        if (bytes is null) return (Default(), false);
        var picture = await Task.Run(() => PictureCache.DecodeToCover(bytes, width, height), cancel).ConfigureAwait(false);
        return (picture ?? new Bitmap(new MemoryStream(bytes)), true);
    }

    /// <summary>The stored bytes of a photo, or null for the default picture. Runs off the UI thread.</summary>
    public async Task<byte[]?> Bytes(string foto, CancellationToken cancel)
    {
        var file = PlaceRules.CacheFile(dataFolder, foto);
        if (file is null) return null;
        if (ReadCache(file) is { } cached) return cached;
        var download = await api.File(foto, cancel).ConfigureAwait(false);
        if (download.Failed) return null;
        using var decoded = SKBitmap.Decode(download.Value);
        if (decoded is null) return null;
        var stored = Encode(decoded, SKEncodedImageFormat.Jpeg, 75) ?? Encode(decoded, SKEncodedImageFormat.Png, 100);
        if (stored is null) return null;
        Store(file, stored);
        return stored;
    }

    private static byte[]? ReadCache(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            var bytes = File.ReadAllBytes(file);
            // A damaged cache file counts as absent.
            using var check = SKBitmap.Decode(bytes);
            return check is null ? null : bytes;
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            // Too short to be a picture at all, the decoder refuses the bytes outright.
            return null;
        }
    }

    private static byte[]? Encode(SKBitmap bitmap, SKEncodedImageFormat format, int quality)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image?.Encode(format, quality);
        return data?.ToArray();
    }

    private static void Store(string file, byte[] bytes)
    {
        try
        {
            var temp = file + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The picture is still shown; the next opening downloads it again.
        }
    }

    private static byte[] DrawDefault()
    {
        using var surface = SKSurface.Create(new SKImageInfo(400, 260));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xDD, 0xF0, 0xE8));
        using var paint = new SKPaint { Color = new SKColor(0x0B, 0x6B, 0x53, 0x60), IsAntialias = true };
        using var hills = new SKPath();
        hills.MoveTo(0, 260);
        hills.LineTo(120, 140);
        hills.LineTo(190, 200);
        hills.LineTo(280, 110);
        hills.LineTo(400, 230);
        hills.LineTo(400, 260);
        hills.Close();
        canvas.DrawPath(hills, paint);
        canvas.DrawCircle(300, 70, 26, paint);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
