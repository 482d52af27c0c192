using System.Globalization;
using Avalonia.Media;

namespace Arkenza.Wire;

/// <summary>Colours written as text: "#" and six or eight hexadecimal digits, red, green, blue and alpha.</summary>
public static class Colours
{
    /// <summary>
    /// The colour of <paramref name="hex"/>: "" is opaque black; the first character is dropped whatever it is;
    /// a missing or bad alpha pair is opaque. False when a red, green or blue pair is missing or bad.
    /// </summary>
    public static bool TryParse(string? hex, out Color colour)
    {
        colour = Colors.Black;
        if (string.IsNullOrEmpty(hex)) return true;
        if (hex.Length < 7 || !Pair(hex, 1, out var r) || !Pair(hex, 3, out var g) || !Pair(hex, 5, out var b)) return false;
        var a = hex.Length >= 9 && Pair(hex, 7, out var alpha) ? alpha : (byte)255;
        colour = Color.FromArgb(a, r, g, b);
        return true;
    }

    /// <summary>The colour of <paramref name="hex"/>, or null when it cannot be read.</summary>
    public static Color? HexToColor(string? hex) => TryParse(hex, out var colour) ? colour : null;

    /// <summary>The colour of <paramref name="hex"/>, or <paramref name="fallback"/> when it cannot be read.</summary>
    public static Color HexToColor(string? hex, Color fallback) => TryParse(hex, out var colour) ? colour : fallback;

    private static bool Pair(string hex, int at, out byte value) =>
        byte.TryParse(hex.AsSpan(at, 2).Trim(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
}
