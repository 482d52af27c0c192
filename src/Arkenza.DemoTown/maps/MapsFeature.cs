using System.Globalization;
using System.Text.RegularExpressions;

namespace Arkenza.DemoTown.Maps;

/// <summary>
/// The town point, the places and routes, their photos and tracks on the file host, the map tiles, the external
/// map pages and the weather forecast.
/// </summary>
public sealed partial class MapsFeature : ITownFeature
{
    public const string PhotoFolder = "idcontent/1/sitiosInteres/";

    public void Register(Town town)
    {
        var section = town.State.Section("maps", MapsSeed.Create);

        town.Map("cargarCoordenadas", call =>
        {
            if (town.Caller(call) is null) return Answer.Forbidden;
            var (lat, lon) = town.State.Locked(() => (section.TownLat, section.TownLon));
            return Answer.Json(Envelope.List([new { latitud = lat, longitud = lon }]));
        });

        town.Map("CargarSitios", call =>
        {
            if (town.Caller(call) is null) return Answer.Forbidden;
            if (!int.TryParse(call["codtipositio"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)) return Answer.Json(Envelope.List(Array.Empty<object>()));
            var spanish = call["idioma"] == "1";
            var rows = town.State.Locked(() => section.Places.Where(p => p.Type == type).Select(p => Row(p, spanish)).ToList());
            return Answer.Json(Envelope.List(rows));
        });

        foreach (var site in town.Sites)
            town.MapPath("/" + site.Key + "/" + PhotoFolder, call => Task.FromResult(File(call.Endpoint[(site.Key.Length + 2 + PhotoFolder.Length)..], town)));

        town.MapPath("/tiles/", call => Task.FromResult(Tile(call.Endpoint)));
        town.MapPath("/data/2.5/forecast", call => Task.FromResult(Forecast.Serve(call, town.Time.GetUtcNow())));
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

    private static Answer File(string name, Town town)
    {
        // The file host knows the photos that the places name, except one that was never uploaded.
        if (name.Length == 0 || name.Contains('/') || name.Contains("..", StringComparison.Ordinal) || name == "ez-dago.jpg") return Answer.NotFound;
        if (name.EndsWith(".xml", StringComparison.OrdinalIgnoreCase))
            return Tracks.File(name, town.Epoch) is { } gpx ? Answer.Text(gpx, "application/xml; charset=utf-8") : Answer.NotFound;
        if (!name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) && !name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Answer.NotFound;
        var (body, type) = Photos.Draw(name);
        return Answer.Bytes(body, type);
    }

    private static Answer Tile(string path)
    {
        var match = TilePath().Match(path);
        if (!match.Success) return Answer.NotFound;
        var z = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        var x = int.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture);
        var y = int.Parse(match.Groups[4].Value, CultureInfo.InvariantCulture);
        if (z > 19 || x >= 1 << z || y >= 1 << z) return Answer.NotFound;
        var satellite = match.Groups[1].Value == "satellite";
        return Answer.Bytes(Tiles.Draw(z, x, y, satellite), satellite ? "image/jpeg" : "image/png");
    }

    [GeneratedRegex(@"^/tiles/(street|satellite)/(\d{1,2})/(\d{1,7})/(\d{1,7})\.(png|jpg)$")]
    private static partial Regex TilePath();
}
