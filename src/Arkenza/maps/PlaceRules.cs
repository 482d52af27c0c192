using System.Globalization;

namespace Arkenza.Maps;

/// <summary>Decisions about places and routes, as plain functions of their records.</summary>
public static class PlaceRules
{
    /// <summary>Places are shown sixteen at a time.</summary>
    public const int PageSize = 16;

    /// <summary>The place types of the home buttons, 1 to 5; routes are type 6.</summary>
    public const int Routes = 6;

    /// <summary>Only <c>latitud</c> decides: "" or "0" means the place has no position.</summary>
    public static bool HasPosition(ItemSitio place) => place.latitud != "" && place.latitud != "0";

    /// <summary>The place's point, when it has one that reads as numbers (a point as decimal separator).</summary>
    public static bool TryPoint(ItemSitio place, out double latitude, out double longitude)
    {
        longitude = 0;
        latitude = 0;
        return HasPosition(place)
            && double.TryParse(place.latitud, NumberStyles.Float, CultureInfo.InvariantCulture, out latitude)
            && double.TryParse(place.longitud, NumberStyles.Float, CultureInfo.InvariantCulture, out longitude)
            && latitude is >= -90 and <= 90 && longitude is >= -180 and <= 180;
    }

    /// <summary>A link without a scheme gets "www." (unless it has it) and then "http://".</summary>
    public static string NormaliseLink(string link)
    {
        if (link.StartsWith("http", StringComparison.Ordinal)) return link;
        if (!link.StartsWith("www.", StringComparison.Ordinal)) link = "www." + link;
        return "http://" + link;
    }

    /// <summary>The backend's words for line breaks, accented letters and quotes inside descriptions.</summary>
    public static string DecodeDescription(string text) => text
        .Replace("rnrn", "\n", StringComparison.Ordinal)
        .Replace("u0026aacute;", "á", StringComparison.Ordinal)
        .Replace("u0026eacute;", "é", StringComparison.Ordinal)
        .Replace("u0026iacute;", "í", StringComparison.Ordinal)
        .Replace("u0026oacute;", "ó", StringComparison.Ordinal)
        .Replace("u0026uacute;", "ú", StringComparison.Ordinal)
        .Replace("u0026ntilde;", "ñ", StringComparison.Ordinal)
        .Replace("u0027", "\"", StringComparison.Ordinal);

    /// <summary>Name or decoded description contains the search text, upper-cased by the language's rules.</summary>
    public static bool Matches(ItemSitio place, string search, CultureInfo culture)
    {
        if (search.Length == 0) return true;
        var wanted = search.ToUpper(culture);
        return place.nombre.ToUpper(culture).Contains(wanted, StringComparison.Ordinal)
            || DecodeDescription(place.descripcion).ToUpper(culture).Contains(wanted, StringComparison.Ordinal);
    }

    /// <summary>The places to show after <paramref name="pages"/> pages of the matches of a search.</summary>
    public static IReadOnlyList<ItemSitio> Shown(IReadOnlyList<ItemSitio> places, string search, int pages, CultureInfo culture) =>
        places.Where(p => Matches(p, search, culture)).Take(Math.Max(1, pages) * PageSize).ToList();

    /// <summary>
    /// The external map's search page for a point: query key q = latitude,longitude, "@" before it when
    /// <paramref name="at"/>. The one-category screens ask the service's front page (<paramref name="page"/> "").
    /// </summary>
    /// <remarks>The comma and the at sign stay as they are (both are allowed in a query); each coordinate is escaped on its own.</remarks>
    public static string SearchLink(string mapLinks, string latitude, string longitude, bool at = false, string page = "maps") =>
        mapLinks + page + "?q=" + (at ? "@" : "") + Uri.EscapeDataString(Point(latitude)) + "," + Uri.EscapeDataString(Point(longitude));

    /// <summary>The external map's preview of a point at zoom 18, each coordinate with at most seven significant digits.</summary>
    public static string PreviewLink(string mapLinks, double latitude, double longitude) =>
        mapLinks + "maps/preview/@" + Single(latitude) + "," + Single(longitude) + ",18z";

    /// <summary>A coordinate as a single-precision number writes it: seven significant digits at most, a point as separator.</summary>
    public static string Single(double coordinate) => ((float)coordinate).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A track is drawn only from a file whose name holds ".xml": the backend refuses ".gpx" uploads.</summary>
    public static bool HasTrack(ItemSitio route) => route.nombrearchivogpx.Trim().Length > 0;

    public static bool TrackFileAccepted(string file) => file.Contains(".xml", StringComparison.Ordinal);

    /// <summary>The cache file of a photo: "sitiosInteres" + the file name, without a separator, in the data folder.</summary>
    public static string? CacheFile(string dataFolder, string foto) =>
        PhotoAskable(foto) ? Path.Combine(dataFolder, "sitiosInteres" + foto) : null;

    /// <summary>A photo name that is asked of the file host; any other gives the default picture at once.</summary>
    public static bool PhotoAskable(string foto) =>
        // The name comes from the backend: it may not climb out of the data folder.
        foto.Length > 0 && foto.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !foto.Contains("..", StringComparison.Ordinal);

    /// <summary>Middle of the bounding box of every point, or null without points.</summary>
    public static (double Lat, double Lon)? Centre(IEnumerable<(double Lat, double Lon)> points)
    {
        double minLat = double.MaxValue, maxLat = double.MinValue, minLon = double.MaxValue, maxLon = double.MinValue;
        var any = false;
        foreach (var (lat, lon) in points)
        {
            any = true;
            minLat = Math.Min(minLat, lat);
            maxLat = Math.Max(maxLat, lat);
            minLon = Math.Min(minLon, lon);
            maxLon = Math.Max(maxLon, lon);
        }
        return any ? ((minLat + maxLat) / 2, (minLon + maxLon) / 2) : null;
    }

    private static string Point(string coordinate) => coordinate.Replace(',', '.').Replace('*', '-');
}
