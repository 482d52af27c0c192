using SkiaSharp;

namespace Arkenza.DemoTown.Maps;

/// <summary>
/// Street and satellite tiles drawn from world coordinates, so that streets, blocks, the river and the parks
/// meet across tile edges and stay in place from one zoom level to the next.
/// </summary>
public static class Tiles
{
    private const double Earth = 20037508.342789244;
    private const int Size = 256;

    private enum Ground { Land, Block, Street, Avenue, River, Green, Sea, Field }

    public static byte[] Draw(int z, int x, int y, bool satellite)
    {
        var (townX, townY) = Mercator(MapsSeed.TownLon, MapsSeed.TownLat);
        var span = 2 * Earth / (1 << z);
        var metre = span / Size;
        using var bitmap = new SKBitmap(Size, Size, SKColorType.Rgba8888, SKAlphaType.Opaque);
        var pixels = new SKColor[Size * Size];
        for (var py = 0; py < Size; py++)
        {
            var wy = Earth - (y * span) - ((py + 0.5) * metre) - townY;
            for (var px = 0; px < Size; px++)
            {
                var wx = -Earth + (x * span) + ((px + 0.5) * metre) - townX;
                var ground = Classify(wx, wy, metre);
                pixels[(py * Size) + px] = satellite ? Photo(ground, wx, wy) : Paper(ground);
            }
        }
        bitmap.Pixels = pixels;
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(satellite ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, 85);
        return data.ToArray();
    }

    public static (double X, double Y) Mercator(double lon, double lat)
    {
        var x = lon * Earth / 180;
        var y = Math.Log(Math.Tan((90 + lat) * Math.PI / 360)) / (Math.PI / 180) * Earth / 180;
        return (x, y);
    }

    /// <summary>What lies at a point given in metres from the town centre; <paramref name="metre"/> is the pixel size.</summary>
    private static Ground Classify(double wx, double wy, double metre)
    {
        // The coast runs north of the town, wavering slowly.
        var coast = 1700 + (260 * Math.Sin(wx / 900)) + (90 * Math.Sin(wx / 230));
        if (wy > coast) return Ground.Sea;

        // The river winds from the south-east down to the sea through the town.
        var riverX = -300 + (220 * Math.Sin(wy / 520)) + (70 * Math.Sin(wy / 170));
        var riverHalf = Math.Max(22, metre * 1.5) + (wy > 900 ? (wy - 900) / 25 : 0);
        if (Math.Abs(wx - riverX) < riverHalf) return Ground.River;

        var distance = Math.Sqrt((wx * wx) + (wy * wy * 1.3));
        var town = distance < 1500 + (300 * Math.Sin(Math.Atan2(wy, wx) * 3));

        // Avenues every 480 m, streets every 120 m, drawn at least a pixel and a half wide.
        const double block = 120, avenue = 480;
        var avenueHalf = Math.Max(9, metre * 1.2);
        if (Near(wx, avenue, avenueHalf) || Near(wy, avenue, avenueHalf)) return distance < 4200 ? Ground.Avenue : Ground.Street;
        if (!town) return Hash(Math.Floor(wx / 260), Math.Floor(wy / 260)) % 5 == 0 ? Ground.Green : Ground.Field;

        var streetHalf = Math.Max(5, metre * 0.7);
        if (metre < 24 && (Near(wx, block, streetHalf) || Near(wy, block, streetHalf))) return Ground.Street;

        // A park on one block in seven, and a walk of green along the river.
        var cell = Hash(Math.Floor(wx / block), Math.Floor(wy / block));
        if (cell % 7 == 0 || Math.Abs(wx - riverX) < riverHalf + 30) return Ground.Green;

        // Buildings stand back from the street, leaving yards between them.
        var inX = Mod(wx, block);
        var inY = Mod(wy, block);
        var yard = metre < 3 && Hash(Math.Floor(wx / 30), Math.Floor(wy / 30)) % 4 == 0;
        return inX > 14 && inX < block - 14 && inY > 14 && inY < block - 14 && !yard ? Ground.Block : Ground.Land;
    }

    private static SKColor Paper(Ground ground) => ground switch
    {
        Ground.Block => new SKColor(0xDD, 0xD6, 0xCC),
        Ground.Street => SKColors.White,
        Ground.Avenue => new SKColor(0xF7, 0xE3, 0xA1),
        Ground.River or Ground.Sea => new SKColor(0xAA, 0xD3, 0xDF),
        Ground.Green => new SKColor(0xC8, 0xE6, 0xB4),
        Ground.Field => new SKColor(0xE8, 0xEE, 0xD6),
        _ => new SKColor(0xF2, 0xEF, 0xE9),
    };

    private static SKColor Photo(Ground ground, double wx, double wy)
    {
        // Grain on a two-metre grid keeps the picture steady between neighbouring tiles.
        var grain = (int)(Hash(Math.Floor(wx / 2), Math.Floor(wy / 2)) % 24) - 12;
        var patch = (int)(Hash(Math.Floor(wx / 40), Math.Floor(wy / 40)) % 20) - 10;
        var (r, g, b) = ground switch
        {
            Ground.Block => (150 + patch, 120 + patch, 105 + patch),
            Ground.Street or Ground.Avenue => (120, 120, 118),
            Ground.River => (52, 82, 88),
            Ground.Sea => (30, 62, 92),
            Ground.Green => (62 + patch, 96 + patch, 52),
            Ground.Field => (110 + patch, 124 + patch, 70),
            _ => (135, 130, 112),
        };
        return new SKColor(Clamp(r + grain), Clamp(g + grain), Clamp(b + grain));
    }

    private static bool Near(double value, double step, double half) => Mod(value + half, step) < 2 * half;

    private static double Mod(double value, double step) => ((value % step) + step) % step;

    private static uint Hash(double a, double b)
    {
        unchecked
        {
            var h = (uint)(long)a * 73856093u ^ (uint)(long)b * 19349663u;
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return h ^ (h >> 15);
        }
    }

    private static byte Clamp(int value) => (byte)Math.Clamp(value, 0, 255);
}
