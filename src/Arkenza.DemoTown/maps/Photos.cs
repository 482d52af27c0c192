/*
 * Paints a landscape from a file name alone: the name decides the shape, the format and, through a
 * computed seed, the colours and the sun's place. Draw paints from back to front, sky, sun, hills,
 * then water, so the order of the steps decides what covers what.
 */
using SkiaSharp;

namespace Arkenza.DemoTown.Maps;

/// <summary>Place photos drawn by code: a landscape of sky, hills and water in colours taken from the file name.</summary>
public static class Photos
{
    public static (byte[] Body, string Type) Draw(string file)
    {
        var portrait = file.Contains("zutik", StringComparison.Ordinal);
        var png = file.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
        var (w, h) = portrait ? (480, 720) : (800, 520);
        // Computed by hand because string.GetHashCode differs between processes, which would
        // change the picture on each start. For "a" it is 17 * 31 + 97 = 624, giving hue 264.
        var seed = file.Aggregate(17, (acc, c) => unchecked((acc * 31) + c));
        var hue = (float)(Math.Abs(seed) % 360);
        using var surface = SKSurface.Create(new SKImageInfo(w, h));
        var canvas = surface.Canvas;
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.6f),
                [SKColor.FromHsv((hue + 190) % 360, 35, 95), SKColor.FromHsv((hue + 30) % 360, 20, 100)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, w, h, sky);
        }
        using (var sun = new SKPaint { Color = SKColor.FromHsv(45, 60, 100), IsAntialias = true })
            canvas.DrawCircle(w * (0.2f + (Math.Abs(seed) % 60 / 100f)), h * 0.22f, w * 0.07f, sun);
        // Each later hill starts lower (45, 57, then 69 percent down) and is darker, so it reads
        // as nearer.
        for (var layer = 0; layer < 3; layer++)
        {
            using var hill = new SKPaint { Color = SKColor.FromHsv((hue + 90 + (layer * 12)) % 360, 45 + (layer * 10), 70 - (layer * 15)), IsAntialias = true };
            using var path = new SKPath();
            var baseY = h * (0.45f + (layer * 0.12f));
            path.MoveTo(0, h);
            for (var x = 0; x <= w; x += 8)
                path.LineTo(x, baseY - (float)(h * (0.10 - (layer * 0.02)) * Math.Sin((x / (float)w * (4 + (2.5 * layer))) + (seed % 7) + layer)));
            path.LineTo(w, h);
            path.Close();
            canvas.DrawPath(path, hill);
        }
        using (var water = new SKPaint { Color = SKColor.FromHsv(200, 45, 80).WithAlpha(220) })
            canvas.DrawRect(0, h * 0.82f, w, h * 0.18f, water);
        using var image = surface.Snapshot();
        // The quality of 82 matters for JPEG only; PNG is lossless.
        using var data = image.Encode(png ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, 82);
        return (data.ToArray(), png ? "image/png" : "image/jpeg");
    }
}
