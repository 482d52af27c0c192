/*
 * Paints a landscape in memory from nothing but a name and a size. A hash of the name picks the
 * palette and seeds one random sequence, which places the disc and then shapes the hills, so equal
 * arguments give the same scene. Adding or reordering a random draw changes the shapes that follow
 * it. IsJpeg works apart from this, on bytes from anywhere.
 */
using SkiaSharp;

namespace Arkenza.DemoTown.News;

/// <summary>News and feed pictures drawn by code: a sky, hills and a motif, coloured by the name.</summary>
public static class NewsPictures
{
    private static readonly SKColor[][] Palettes =
    [
        [new(0x0B, 0x6B, 0x53), new(0xDD, 0xF0, 0xE8), new(0xF2, 0xB1, 0x34)],
        [new(0xB4, 0x53, 0x1A), new(0xFB, 0xE3, 0xC9), new(0x1F, 0x5F, 0xA8)],
        [new(0x1F, 0x5F, 0xA8), new(0xD6, 0xE6, 0xF7), new(0xF5, 0xF4, 0xF0)],
        [new(0x6B, 0x4A, 0xA0), new(0xE8, 0xDF, 0xF5), new(0xF2, 0xB1, 0x34)],
    ];

    /// <summary>A JPEG of <paramref name="width"/> by <paramref name="height"/> for <paramref name="name"/>.</summary>
    public static byte[] Draw(string name, int width = 800, int height = 500)
    {
        var seed = 17;
        foreach (var c in name) seed = unchecked(seed * 31 + c);
        var random = new Random(seed);
        // The remainder is taken before Abs, as the hash can be negative and Abs throws on the
        // smallest int. The name "a" gives 17 * 31 + 97 = 624, so palette 0.
        var palette = Palettes[Math.Abs(seed % Palettes.Length)];
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [palette[1], SKColors.White], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, sky);
        }
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = palette[2];
        canvas.DrawCircle(width * (0.2f + (float)random.NextDouble() * 0.6f), height * 0.28f, height * 0.11f, paint);
        // Later layers start lower and are more opaque (alpha 110, 180, 250), so near hills cover
        // far ones.
        for (var layer = 0; layer < 3; layer++)
        {
            using var path = new SKPath();
            var baseY = height * (0.55f + layer * 0.13f);
            path.MoveTo(0, height);
            path.LineTo(0, baseY);
            for (var x = 0; x <= width; x += width / 8)
                path.LineTo(x, baseY - (float)random.NextDouble() * height * 0.16f);
            path.LineTo(width, height);
            path.Close();
            paint.Color = palette[0].WithAlpha((byte)(110 + layer * 70));
            canvas.DrawPath(path, paint);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 85);
        return data.ToArray();
    }

    /// <summary>
    /// Tests only the opening marker; data of three bytes or fewer is refused.
    /// </summary>
    public static bool IsJpeg(byte[] bytes) => bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;
}
