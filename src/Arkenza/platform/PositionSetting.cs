/*
 * Parse turns text into a point or null, and an instance then answers each position request with
 * the point it was built with.
 */
using System.Globalization;

namespace Arkenza.Platform;

/// <summary>A position given as a setting, "latitude,longitude".</summary>
public sealed class PositionSetting(GeoPoint? point) : IPosition
{
    public Task<GeoPoint?> Current(CancellationToken cancel = default) => Task.FromResult(point);

    public static GeoPoint? Parse(string text)
    {
        // Spaces around parts are dropped; decimal commas fail, as "43,3,-2,9" gives four parts.
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 2) return null;
        // NaN needs the finite test, because it compares false with both limits.
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat) || !double.IsFinite(lat) || lat is < -90 or > 90) return null;
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var lon) || !double.IsFinite(lon) || lon is < -180 or > 180) return null;
        return new GeoPoint(lat, lon);
    }
}
