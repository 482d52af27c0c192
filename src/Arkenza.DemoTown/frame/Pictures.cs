/*
 * Renders landscapes and avatars off-screen with SkiaSharp and returns them as encoded bytes,
 * keeping nothing between calls. Both take their colours from Seed, a hash of a string. Landscape
 * also starts a random generator from that hash and hands it on to Hill, so the order of the
 * random draws shapes the picture. Files calls in here when a path has no stored bytes, and caches
 * the result.
 */
using SkiaSharp;

namespace Arkenza.DemoTown;

/// <summary>
/// The town's pictures, drawn by code: soft hills under a sun or moon in a palette chosen by the file name,
/// and avatars as coloured circles with initials. The same name always gives the same picture.
/// </summary>
public static class Pictures
{
    private sealed record Palette(SKColor SkyTop, SKColor SkyBottom, SKColor Sun, SKColor Back, SKColor Front);

    /// <summary>
    /// The index is a hash modulo the array's length, so adding, removing or reordering entries
    /// recolours pictures of existing names.
    /// </summary>
    private static readonly Palette[] Palettes =
    [
        new(new(0xF6, 0xD9, 0xB8), new(0xFB, 0xEB, 0xD8), new(0xFF, 0xF3, 0xC4), new(0xC8, 0x8E, 0x5E), new(0x7A, 0x4E, 0x2E)),
        new(new(0xC9, 0xDB, 0xF2), new(0xE6, 0xEF, 0xF9), new(0xFF, 0xF3, 0xC4), new(0x6F, 0x8F, 0xC4), new(0x2F, 0x4F, 0x86)),
        new(new(0xD6, 0xEC, 0xD2), new(0xEC, 0xF6, 0xE8), new(0xFF, 0xF3, 0xC4), new(0x8C, 0xC0, 0x84), new(0x3E, 0x7C, 0x4A)),
        new(new(0x2B, 0x35, 0x55), new(0x46, 0x50, 0x72), new(0xF6, 0xE7, 0xB0), new(0x5A, 0x63, 0x87), new(0x25, 0x2C, 0x48)),
        new(new(0xBF, 0xE3, 0xEE), new(0xE4, 0xF3, 0xF6), new(0xFF, 0xF3, 0xC4), new(0x6F, 0xB7, 0x98), new(0x0B, 0x6B, 0x53)),
        new(new(0xF3, 0xD6, 0xDC), new(0xFA, 0xEC, 0xEE), new(0xFF, 0xF1, 0xC8), new(0xB8, 0x86, 0xA8), new(0x6B, 0x4A, 0xA0)),
        new(new(0xF7, 0xE6, 0xB5), new(0xFB, 0xF2, 0xD9), new(0xFF, 0xFA, 0xE3), new(0xB9, 0xB4, 0x6A), new(0x6E, 0x7A, 0x35)),
        new(new(0xD9, 0xE4, 0xEA), new(0xEE, 0xF2, 0xF4), new(0xFF, 0xFF, 0xFF), new(0x9C, 0xAE, 0xB8), new(0x5C, 0x6E, 0x78)),
    ];

    private static readonly SKColor[] AvatarColours =
        [new(0x0B, 0x6B, 0x53), new(0xB4, 0x53, 0x1A), new(0x1F, 0x5F, 0xA8), new(0x6B, 0x4A, 0xA0), new(0x8A, 0x5A, 0x2B), new(0x2E, 0x7D, 0x8C)];

    /// <summary>A stable seed from a name, the same on every run and machine.</summary>
    public static int Seed(string name)
    {
        // Wrapping on overflow is part of the hash, and the starting constant does not fit an int,
        // so the cast below compiles only in an unchecked context.
        unchecked
        {
            var hash = (int)2166136261;
            // FNV-1a taken over UTF-16 characters instead of bytes. string.GetHashCode would not
            // do, as .NET randomises it per process.
            foreach (var c in name) hash = (hash ^ c) * 16777619;
            // Dropping the sign bit keeps the result at zero or above, so Avatar can use it with %
            // as an array index. An empty name gives 18652613.
            return hash & 0x7FFFFFFF;
        }
    }

    /// <summary>A landscape as JPEG bytes.</summary>
    public static byte[] Landscape(string name, int width = 800, int height = 450)
    {
        var seed = Seed(name);
        // The same seed repeats the same sequence, which is used up in a fixed order: two draws
        // for the sun, then three for each hill. An extra draw in between would change everything
        // painted after it.
        var random = new Random(seed);
        // Names that differ by a letter still spread over the palettes.
        var palette = Palettes[(int)(unchecked((uint)seed * 2654435761u) >> 8) % Palettes.Length];
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new(0, 0), new(0, height), [palette.SkyTop, palette.SkyBottom], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, sky);
        }
        using (var sun = new SKPaint { Color = palette.Sun, IsAntialias = true })
        {
            // The sun's centre falls between 55% and 85% of the width and 18% and 30% of the
            // height: at 800 by 450, x from 440 to 680 and y from 81 to 135, with a radius of 45.
            var x = width * (0.55f + 0.3f * (float)random.NextDouble());
            var y = height * (0.18f + 0.12f * (float)random.NextDouble());
            canvas.DrawCircle(x, y, height * 0.1f, sun);
        }
        // Later shapes cover earlier ones, so the sky and sun come first and the nearer, lower
        // hill last.
        Hill(canvas, width, height, 0.52f, palette.Back, random);
        Hill(canvas, width, height, 0.70f, palette.Front, random);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 86);
        return data.ToArray();
    }

    /// <summary>A round avatar with up to two initials, as PNG bytes.</summary>
    public static byte[] Avatar(string initials, string seed, int size = 256)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size));
        var canvas = surface.Canvas;
        // The corners outside the disc stay transparent, which is why the avatar is encoded as
        // PNG: JPEG has no alpha channel.
        canvas.Clear(SKColors.Transparent);
        // The colour follows the seed and not the initials. RegisterAvatar passes the file path,
        // so two people with the same initials can get different colours.
        using (var disc = new SKPaint { Color = AvatarColours[Seed(seed) % AvatarColours.Length], IsAntialias = true })
            canvas.DrawCircle(size / 2f, size / 2f, size / 2f, disc);
        var letters = Initials(initials);
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, size * 0.4f);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        font.MeasureText(letters, out var bounds, ink);
        // Centres the measured ink, not the baseline. With size 256 and bounds from -70 to 0, MidY
        // is -35 and the baseline lands at 128 + 35 = 163.
        canvas.DrawText(letters, size / 2f - bounds.MidX, size / 2f - bounds.MidY, SKTextAlign.Left, font, ink);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>"Maite Etxeberria" gives "ME", "Ane" gives "A", "ci" gives "CI".</summary>
    public static string Initials(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // With several words only the first two count, and one without a letter or digit adds
        // nothing: "Coro - Itsasoa" gives "C". A single word gives one character, or up to two
        // when the whole name is at most two long.
        var letters = words.Length > 1
            ? string.Concat(words.Take(2).Select(w => w.FirstOrDefault(char.IsLetterOrDigit)).Where(c => c != default))
            : new string([.. name.Where(char.IsLetterOrDigit).Take(name.Length <= 2 ? 2 : 1)]);
        return letters.ToUpperInvariant();
    }

    // A soft ridge of two overlapping waves across the picture, filled to the bottom.
    private static void Hill(SKCanvas canvas, int width, int height, float level, SKColor colour, Random random)
    {
        var phase = (float)(random.NextDouble() * Math.PI * 2);
        // The amplitude is 7% to 14% of the height. The second wave adds at most 0.4 of it, so at
        // 450 high the ridge strays no more than 88.2 from its level.
        var amplitude = height * (0.07f + 0.07f * (float)random.NextDouble());
        var waves = 1.2f + (float)random.NextDouble();
        using var path = new SKPath();
        path.MoveTo(0, height);
        // One point every 8 pixels; at the default width of 800 the last one lands exactly on the
        // right edge.
        for (var x = 0; x <= width; x += 8)
        {
            var t = x / (float)width;
            var y = height * level - amplitude * MathF.Sin(t * MathF.PI * waves + phase) - amplitude * 0.4f * MathF.Sin(t * MathF.PI * waves * 2.3f + phase * 1.7f);
            path.LineTo(x, y);
        }
        path.LineTo(width, height);
        path.Close();
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        canvas.DrawPath(path, paint);
    }
}
