/*
 * Connects the town's places to its web endpoints. Register takes the "maps" section, with
 * MapsSeed.Create as its factory, sets the place counts of each site, and then maps the data
 * calls, the photo and track files, the tiles, the forecast and the map page. The two data calls
 * refuse an unknown caller and read the section under the state's lock. Counts and file
 * registrations are made once, from the places present when Register runs.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Arkenza.DemoTown.Maps;

/// <summary>
/// The town point, the places and routes, their photos and tracks on the file host, the map tiles, the external
/// map pages and the weather forecast.
/// </summary>
public sealed partial class MapsFeature : ITownFeature
{
    /// <summary>Below the file host's "idcontent/".</summary>
    public const string PhotoFolder = "1/sitiosInteres/";

    /// <summary>A photo a place names that the file host does not have (not a picture it would draw).</summary>
    public const string MissingPhoto = "errota-zaharra.gif";

    public void Register(Town town)
    {
        var section = town.State.Section("maps", MapsSeed.Create);
        // The home shows a place type only when it has entries: the counts come from the places themselves.
        foreach (var site in town.Sites)
        {
            // PlaceCounts has to accept the indices 1 to 6. A type without places, such as 4 in
            // the seed, gets 0.
            var counts = ShellData.Of(town, site).PlaceCounts;
            for (var type = 1; type <= 6; type++) counts[type] = town.State.Locked(() => section.Places.Count(p => p.Type == type));
        }

        town.Map("cargarCoordenadas", call =>
        {
            if (town.Caller(call) is null) return Answer.Forbidden;
            var (lat, lon) = town.State.Locked(() => (section.TownLat, section.TownLon));
            return Answer.Json(Envelope.List([new { latitud = lat, longitud = lon }]));
        });

        town.Map("CargarSitios", call =>
        {
            if (town.Caller(call) is null) return Answer.Forbidden;
            // A missing or non-numeric type gives an empty list rather than an error, just as a
            // type without places does.
            if (!int.TryParse(call["codtipositio"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)) return Answer.Json(Envelope.List(Array.Empty<object>()));
            var spanish = call["idioma"] == "1";
            // ToList runs the lazy query inside the lock; without it the places would be read
            // later, during serialisation, with the lock released.
            var rows = town.State.Locked(() => section.Places.Where(p => p.Type == type).Select(p => Row(p, spanish)).ToList());
            return Answer.Json(Envelope.List(rows));
        });

        // Photos and tracks on the file host: landscape, portrait and PNG photos, and one never uploaded.
        foreach (var site in town.Sites)
        {
            // A photo can belong to two places (elizaa.jpg does), so the same path may be
            // registered twice for a site. Both times the picture is drawn from the same name.
            foreach (var place in section.Places.Where(p => p.Photo.Length > 0 && p.Photo != MissingPhoto))
                town.Files.Register(site, PhotoFolder + place.Photo, () => Photo(place.Photo));
            // Trim drops the route whose track is a single blank, and a track for which
            // Tracks.File returns null is left unregistered.
            foreach (var track in section.Places.Select(p => p.Track).Where(t => t.Trim().Length > 0).Distinct())
                if (Tracks.File(track, town.Epoch) is { } gpx)
                    town.Files.Register(site, PhotoFolder + track, () => System.Text.Encoding.UTF8.GetBytes(gpx));
        }

        town.MapPath("/tiles/", call => Task.FromResult(Tile(call.Endpoint)));
        town.MapPath("/data/2.5/forecast", call => Task.FromResult(Forecast.Serve(call, town.Time.GetUtcNow())));
        // The query is unescaped first and HTML-encoded last, so an escaped "<" is shown as text
        // instead of becoming markup.
        town.MapPath("/maps", call => Task.FromResult(Answer.Text(
            $"<!doctype html><html><body><h1>Arkenza</h1><p>{System.Net.WebUtility.HtmlEncode(call.Endpoint + "?" + Uri.UnescapeDataString(call.RawQuery))}</p></body></html>",
            "text/html; charset=utf-8")));
    }

    private static object Row(Place p, bool spanish) => new
    {
        codigo = p.Code,
        nombre = spanish ? p.NameEs : p.NameEu,
        descripcion = spanish ? p.TextEs : p.TextEu,
        foto = p.Photo,
        link = p.Link,
        latitud = p.Lat,
        longitud = p.Lon,
        direccion = spanish ? p.AddressEs : p.AddressEu,
        codtipositio = p.Type,
        recorrido = "",
        nombrearchivogpx = p.Track,
    };

    /// <summary>
    /// A name containing "zutik" gives a 480 by 720 portrait. PNG names are decoded from the JPEG
    /// and encoded again, so the bytes match the extension.
    /// </summary>
    private static byte[] Photo(string name)
    {
        var portrait = name.Contains("zutik", StringComparison.Ordinal);
        var jpeg = portrait ? Pictures.Landscape(name, 480, 720) : Pictures.Landscape(name);
        if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return jpeg;
        using var bitmap = SKBitmap.Decode(jpeg);
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private static Answer Tile(string path)
    {
        var match = TilePath().Match(path);
        if (!match.Success) return Answer.NotFound;
        var z = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        var x = int.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture);
        var y = int.Parse(match.Groups[4].Value, CultureInfo.InvariantCulture);
        // The zoom test must come first: the pattern lets z reach 99, and an int shift uses only
        // the low five bits, so 1 << 33 would be 2. At zoom 2, x and y run from 0 to 3.
        if (z > 19 || x >= 1 << z || y >= 1 << z) return Answer.NotFound;
        var satellite = match.Groups[1].Value == "satellite";
        return Answer.Bytes(Tiles.Draw(z, x, y, satellite), satellite ? "image/jpeg" : "image/png");
    }

    [GeneratedRegex(@"^/tiles/(street|satellite)/(\d{1,2})/(\d{1,7})/(\d{1,7})\.(png|jpg)$")]
    private static partial Regex TilePath();
}
