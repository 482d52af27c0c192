using SkiaSharp;

namespace Arkenza.Wire;

/// <summary>
/// Copies of the user's photos, made upright and re-encoded as JPEG in the app's own folder: the whole picture,
/// at its own size, at the encoder's default quality.
/// </summary>
public static class Photos
{
    /// <summary>The JPEG encoder's own default quality, which the backend's uploads are made at.</summary>
    public const int DefaultQuality = 75;

    /// <summary>
    /// Reads the picture at <paramref name="source"/> off the UI thread, turns it the way its camera meant
    /// (the orientation tag does not survive re-encoding), and writes a JPEG copy into <paramref name="folder"/>.
    /// The user's file is only read. Null when the file is not a picture.
    /// </summary>
    public static Task<string?> ToJpeg(string source, string folder, CancellationToken cancel = default) =>
        Task.Run(() =>
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(source);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            var jpeg = Upright(bytes);
            if (jpeg is null) return null;
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "foto-" + Guid.NewGuid().ToString("N") + ".jpg");
            File.WriteAllBytes(path, jpeg);
            return path;
        }, cancel);

    /// <summary>The whole picture upright as JPEG bytes, at its own size and the encoder's default quality.</summary>
    public static byte[]? Upright(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        using var decoded = SKBitmap.Decode(codec);
        if (decoded is null) return null;
        var origin = codec.EncodedOrigin;
        var swap = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var (w, h) = swap ? (decoded.Height, decoded.Width) : (decoded.Width, decoded.Height);
        using var upright = new SKBitmap(w, h);
        using (var canvas = new SKCanvas(upright))
        {
            canvas.Clear(SKColors.White);
            canvas.SetMatrix(Orientation(origin, decoded.Width, decoded.Height));
            using var paint = new SKPaint();
            using var image = SKImage.FromBitmap(decoded);
            canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }
        using var encoded = upright.Encode(SKEncodedImageFormat.Jpeg, DefaultQuality);
        return encoded?.ToArray();
    }

    // Maps the stored pixels (width w, height h) onto the upright picture.
    private static SKMatrix Orientation(SKEncodedOrigin origin, int w, int h) => origin switch
    {
        SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
        SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
        SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
        _ => SKMatrix.Identity,
    };
}
