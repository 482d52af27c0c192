/*
 * Paints an event picture with SkiaSharp and returns it as PNG or JPEG bytes. Draw lays a gradient
 * sky, a sun and three rows of hills over one another, mixing sky and hills from the given colour
 * with Mix.
 */
using SkiaSharp;

namespace Arkenza.DemoTown.Agenda;

/// <summary>Event photos drawn by code: a landscape in the event's colour, different for every event.</summary>
public static class EventPictures
{
    public static byte[] Draw(int seed, string color, bool jpeg, int width = 960, int height = 640)
    {
        // One generator feeds the sun first and then the hills, so changing the order or number of
        // draws alters the picture of every seed.
        var random = new Random(seed);
        var tone = SKColor.TryParse(color, out var c) ? c : new SKColor(0x0B, 0x6B, 0x53);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                [Mix(tone, SKColors.White, 0.75f), Mix(tone, new SKColor(0xFF, 0xE3, 0xB0), 0.55f)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, sky);
        }
        using (var sun = new SKPaint { Color = new SKColor(0xFF, 0xF4, 0xD6), IsAntialias = true })
            canvas.DrawCircle(width * (0.2f + 0.6f * (float)random.NextDouble()), height * 0.28f, height * 0.11f, sun);
        for (var layer = 0; layer < 3; layer++)
        {
            using var hill = new SKPaint { Color = Mix(Mix(tone, SKColors.White, 0.35f), SKColors.Black, 0.05f + 0.16f * layer), IsAntialias = true };
            using var path = new SKPath();
            var baseline = height * (0.55f + 0.13f * layer);
            path.MoveTo(0, height);
            path.LineTo(0, baseline);
            // Each step draws one hump, 160 pixels wide at width 960; the last runs past the right
            // edge. The width must be at least 6 for the whole-number step to advance.
            for (var x = 0; x <= width; x += width / 6)
                path.QuadTo(x + width / 12f, baseline - (float)random.NextDouble() * height * 0.18f, x + width / 6f, baseline);
            path.LineTo(width, height);
            path.Close();
            canvas.DrawPath(path, hill);
        }
        using var image = surface.Snapshot();
        using var encoded = image.Encode(jpeg ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, 88);
        return encoded.ToArray();
    }

    /// <summary>
    /// A t of 0 gives a and 1 gives b.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t));
}
