/*
 * Checks what the map features send and how they read the answers, against a demo town started
 * afresh for each test. MapsApiTests calls t.Ctx.Api or t.Ctx.Photos directly, then compares the
 * decoded value and often the raw query the town recorded. MapTilesTests instead shows a MapView
 * and waits for its tile requests and the files they leave under t.Folder. The expected counts and
 * texts are those of the demo town's data, so a change there changes them here.
 */
using Arkenza.DemoTown.Maps;
using Arkenza.Maps;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Maps;

/// <summary>The requests as the backend and the services expect them, read back from the demo town.</summary>
public sealed class MapsApiTests
{
    /// <summary>
    /// Type 4 has no places. Assert.All passes on an empty list without checking anything, so for
    /// that row the count carries the test.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(1, 5)]
    [InlineData(2, 40)]
    [InlineData(3, 16)]
    [InlineData(4, 0)]
    [InlineData(5, 3)]
    [InlineData(6, 5)]
    public async Task Places_of_a_type_are_asked_with_language_type_and_token_in_that_order(int type, int count)
    {
        await using var t = await MapsTown.Start("2");
        var answer = await t.Ctx.Api.Places(type, TestContext.Current.CancellationToken);
        Assert.Equal(count, answer.Value.d.Count);
        Assert.All(answer.Value.d, p => Assert.Equal(type, p.codtipositio));
        var call = Assert.Single(t.Calls("CargarSitios"));
        Assert.Equal("GET", call.Method);
        // The whole query is compared as text, so order and escaping count as well: type 3 must
        // give "idioma=2&codtipositio=3&oauth=" and the escaped token.
        Assert.Equal($"idioma=2&codtipositio={type}&oauth={Uri.EscapeDataString(t.User.oAuthToken)}", call.RawQuery);
    }

    [AvaloniaFact]
    public async Task The_town_point_carries_only_the_token_and_reads_item_0()
    {
        await using var t = await MapsTown.Start();
        var point = (await t.Ctx.Api.Coordinates(TestContext.Current.CancellationToken)).Value.d[0];
        Assert.Equal((43.2903f, -2.2597f), (point.latitud, point.longitud));
        Assert.Equal("oauth=" + Uri.EscapeDataString(t.User.oAuthToken), Assert.Single(t.Calls("cargarCoordenadas")).RawQuery);
    }

    [AvaloniaFact]
    public async Task Descriptions_arrive_with_accents_line_breaks_and_links_intact()
    {
        await using var t = await MapsTown.Start("1");
        var sites = (await t.Ctx.Api.Places(1, TestContext.Current.CancellationToken)).Value.d;
        var church = sites.Single(p => p.codigo == 101);
        // The decoded text must hold a real line break, and the bare web address must come through
        // unchanged.
        Assert.Equal("Iglesia gótica del siglo XVI con retablo barroco.\nVisitas guiadas los sábados; más información en www.arkenza.eus/ondarea",
            PlaceRules.DecodeDescription(church.descripcion));
        var routes = (await t.Ctx.Api.Places(6, TestContext.Current.CancellationToken)).Value.d;
        // A CR LF stored by the backend becomes a line break, not "rn".
        Assert.Contains("centenarios,\ngrabado", PlaceRules.DecodeDescription(routes.Single(r => r.nombrearchivogpx == "harizti-gps.xml").descripcion));
    }

    [AvaloniaFact]
    public async Task The_forecast_asks_city_key_and_metric_units_and_reads_forty_fractional_slots()
    {
        await using var t = await MapsTown.Start();
        var data = (await t.Ctx.Api.Forecast(TestContext.Current.CancellationToken)).Value;
        Assert.Equal(40, data.list.Count);
        // At least one temperature has a fraction, which reading the values as whole numbers would
        // lose.
        Assert.Contains(data.list, s => s.main.temp != Math.Floor(s.main.temp));
        Assert.Contains(data.list, s => s.weather[0].icon.EndsWith('n'));
        var call = Assert.Single(t.Calls("/data/2.5/forecast"));
        Assert.Equal($"id={Forecast.CityId}&appid={Forecast.Key}&units=metric", call.RawQuery);
    }

    [AvaloniaFact]
    public async Task A_wrong_key_is_a_failed_forecast_with_cod_read_as_a_number()
    {
        await using var t = await MapsTown.Start();
        t.User.apiTiempoKey = "0000";
        Assert.True((await t.Ctx.Api.Forecast(TestContext.Current.CancellationToken)).Failed);
        // Here cod and message arrive as JSON numbers while the record holds them as strings: 200
        // must become "200" and 0 must become "0".
        var numbers = Arkenza.Wire.Records.Parse<WeatherData>("""{"cod":200,"message":0,"cnt":1,"list":[]}""")!;
        Assert.Equal(("200", "0"), (numbers.cod, numbers.message));
    }

    [AvaloniaFact]
    public async Task Photos_come_from_the_file_host_then_from_the_cache_and_a_missing_one_is_the_default()
    {
        await using var t = await MapsTown.Start();
        var first = await t.Ctx.Photos.Bytes("ostatua0.png", TestContext.Current.CancellationToken);
        var again = await t.Ctx.Photos.Bytes("ostatua0.png", TestContext.Current.CancellationToken);
        Assert.NotNull(first);
        Assert.Equal(first, again);
        // Two reads but one request, so the second was answered without the file host.
        Assert.Single(t.Calls("/arkenza/idcontent/1/sitiosInteres/ostatua0.png"));
        // Stored under "sitiosInteres" + the name, without a separator, as JPEG even for a PNG name.
        var cached = File.ReadAllBytes(Path.Combine(t.Folder, "sitiosInteresostatua0.png"));
        // FF D8 are the bytes that open a JPEG; a PNG kept as it came would start with 89.
        Assert.Equal([0xFF, 0xD8], cached[..2]);
        // A photo the host does not have gives null and leaves no file, so a miss is not kept as
        // though it were a picture.
        Assert.Null(await t.Ctx.Photos.Bytes(MapsFeature.MissingPhoto, TestContext.Current.CancellationToken));
        Assert.False(File.Exists(Path.Combine(t.Folder, "sitiosInteres" + MapsFeature.MissingPhoto)));
        Assert.Null(await t.Ctx.Photos.Bytes("", TestContext.Current.CancellationToken));
        // A name that steps up a folder gives null, just as an empty one does.
        Assert.Null(await t.Ctx.Photos.Bytes("../fuera.jpg", TestContext.Current.CancellationToken));
    }

    [AvaloniaTheory]
    [InlineData("ria-ibilbidea.xml", 2, 24)]
    [InlineData("itsasargia-bidea.xml", 1, 14)]
    [InlineData("harizti-gps.xml", 1, 21)]
    public async Task Tracks_of_either_version_and_the_escaped_one_read_after_the_repair(string file, int segments, int points)
    {
        await using var t = await MapsTown.Start();
        var text = System.Text.Encoding.UTF8.GetString((await t.Ctx.Api.File(file, TestContext.Current.CancellationToken)).Value);
        // Repair works on the text before Read parses it, and each of the three files has to pass
        // through the same two steps.
        var track = Gpx.Read(Gpx.Repair(text));
        Assert.NotNull(track);
        Assert.Equal(segments, track.Segments.Count);
        Assert.Equal(points, track.Points.Count());
    }

    [AvaloniaFact]
    public async Task A_broken_track_reads_as_none()
    {
        await using var t = await MapsTown.Start();
        var text = System.Text.Encoding.UTF8.GetString((await t.Ctx.Api.File("errotak-hautsita.xml", TestContext.Current.CancellationToken)).Value);
        // Read answers null for a track it cannot parse even after the repair, where a caller
        // might expect an exception.
        Assert.Null(Gpx.Read(Gpx.Repair(text)));
    }
}

public sealed class MapTilesTests
{
    [AvaloniaFact]
    public async Task Tiles_are_asked_with_the_apps_name_and_kept_on_disk()
    {
        await using var t = await MapsTown.Start();
        var view = new MapView();
        // The view is put on show and given its map before the centre is set, because the tiles
        // asked for depend on what is visible. CentreOn takes longitude first, and its 15 is the
        // zoom that returns in the tile path.
        MapsTown.Show(view);
        view.Show(t.Ctx.Map);
        t.Ctx.Map.CentreOn(-2.2597, 43.2903, 15);
        await MapsTown.Until(() => t.Town.Requests.All.Any(c => c.Endpoint.StartsWith("/tiles/street/15/", StringComparison.Ordinal)));
        var tile = t.Town.Requests.All.First(c => c.Endpoint.StartsWith("/tiles/street/", StringComparison.Ordinal));
        Assert.Equal(MapsContext.UserAgent, tile.Headers["User-Agent"]);
        // Only the street layer is drawn at first, so the satellite tiles must not be downloaded.
        Assert.DoesNotContain(t.Town.Requests.All, c => c.Endpoint.StartsWith("/tiles/satellite/", StringComparison.Ordinal));
        // The file can be written after the request is recorded, so the disk is polled and not
        // checked once.
        await MapsTown.Until(() => Directory.Exists(Path.Combine(t.Folder, "tiles", MapSurface.Street)) && Directory.EnumerateFiles(Path.Combine(t.Folder, "tiles", MapSurface.Street), "*", SearchOption.AllDirectories).Any());
    }
}
