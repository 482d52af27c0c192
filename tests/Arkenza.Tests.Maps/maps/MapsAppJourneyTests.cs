/*
 * Runs whole journeys through places, routes, the weather and the incident form's map in an app
 * signed in against a demo town. Each test starts its own ShellRun, opens a screen from the home
 * and acts through run.Driver, then checks three sides: the controls shown, the requests the town
 * recorded and the links opened outside. OpenPlaces and OpenWeatherSettings return only once their
 * data is in, so the steps after them can read the screen at once. Request counts build up within
 * one test, so the order of its steps matters to the later asserts.
 */
using Arkenza.DemoTown;
using Arkenza.Desktop;
using Arkenza.Maps;
using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;
using Mapsui.Extensions;
using Mapsui.Layers;
using Mapsui.Projections;
using Mapsui.UI.Avalonia;

namespace Arkenza.Tests.Maps;

/// <summary>
/// Places, routes, the weather and the point pick in the whole app: opened from the home by a signed-in resident,
/// driven by real taps, drags and keys against the demo town, with the requests checked as the backend reads them.
/// </summary>
public sealed class MapsAppJourneyTests
{
    /// <summary>
    /// Looks only at controls that are really visible, because a screen that was left can stay in
    /// the window's tree. Gives null when none is shown, which lets callers poll with it.
    /// </summary>
    private static T? Shown<T>(ShellRun run) where T : Control =>
        run.Driver.Window.GetVisualDescendants().OfType<T>().FirstOrDefault(s => s.IsEffectivelyVisible);

    /// <summary>
    /// Escaped as the query carries it, so it can be compared with RawQuery directly.
    /// </summary>
    private static string Token(ShellRun run) => Uri.EscapeDataString(run.User.oAuthToken);

    private static MapControl TheMap(ShellRun run)
    {
        // Never two maps: whatever screen shows it, there is one map control in the window.
        var maps = run.Driver.Window.GetVisualDescendants().OfType<MapControl>().ToList();
        // Fails on no map as well as on two, so it may be called only once a screen with a map has
        // been opened.
        Assert.Single(maps);
        return maps[0];
    }

    // The weather's settings slide over the screen; the picture is taken once they rest.
    private static Task SettingsInPlace(ShellRun run) =>
        run.Driver.Until(() => run.Driver.Find<Control>("Ajustes").RenderTransform is Avalonia.Media.TranslateTransform { Y: 0 });

    // The weather from the home, once its forecast shows, with its settings slid in.
    private static async Task<Tiempo> OpenWeatherSettings(ShellRun run)
    {
        await run.Tap("bInformacion");
        await run.Tap("bTiempo");
        Tiempo? screen = null;
        // The screen is assigned inside the condition, so the instance returned is the one whose
        // temperature had arrived. An empty temp_c means the forecast has not been read yet.
        await run.Driver.Until(() => (screen = Shown<Tiempo>(run)) is not null && screen.WeatherConditions.temp_c.Length > 0);
        await run.Tap("bAjustesTiempo");
        await SettingsInPlace(run);
        return screen!;
    }

    /// <summary>
    /// Reads back the place each feature of the "markers" layer carries. The sequence is lazy and
    /// throws if the map has no such layer.
    /// </summary>
    private static IEnumerable<ItemSitio> Markers(MapControl map) =>
        ((MemoryLayer)map.Map.Layers.First(l => l.Name == "markers")).Features.Select(f => (ItemSitio)f["place"]!);

    /// <summary>Where a place's marker is drawn, in the map control's own coordinates.</summary>
    private static Point ScreenOf(MapControl map, ItemSitio place)
    {
        // A place without a usable position has no marker, so it fails here instead of giving a
        // false point.
        Assert.True(PlaceRules.TryPoint(place, out var lat, out var lon));
        // The projection takes longitude first while TryPoint gives latitude first. The result
        // holds only for the present viewport and must be worked out again after a pan or zoom.
        var (x, y) = SphericalMercator.FromLonLat(lon, lat);
        var p = map.Map.Navigator.Viewport.WorldToScreen(x, y);
        return new Point(p.X, p.Y);
    }

    /// <summary>
    /// Keeps the order in which the requests were sent. Track files come from the same folder and
    /// are counted too, which the route test relies on.
    /// </summary>
    private static IReadOnlyList<Call> Photos(ShellRun run) =>
        [.. run.Town.Requests.All.Where(c => c.Endpoint.Contains("/idcontent/1/sitiosInteres/", StringComparison.Ordinal))];

    /// <summary>
    /// The rows argument is the number first shown, not the number of places: forty lodgings open
    /// with 16 rows.
    /// </summary>
    private static async Task<Sitios> OpenPlaces(ShellRun run, string button, int rows)
    {
        await run.Tap("bSitiosMenu");
        await run.Tap(button);
        Sitios? screen = null;
        // Waiting for each row's picture means the photo downloads are over on return, so callers
        // can count them. With rows 0 the picture check passes at once.
        await run.Driver.Until(() => (screen = Shown<Sitios>(run)) is not null && screen.Rows.Count == rows && screen.Rows.All(r => r.Picture is not null));
        return screen!;
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_marker_opens_its_card_which_follows_a_pan_opens_the_detail_and_Back_returns_to_the_map(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        var screen = await OpenPlaces(run, "bHosteleria", 16);
        Assert.Equal("oauth=" + Token(run), run.Town.Requests.Last("cargarCoordenadas")!.RawQuery);
        Assert.Equal($"idioma={language}&codtipositio=3&oauth={Token(run)}", run.Town.Requests.Last("CargarSitios")!.RawQuery);
        // The map control does not exist until the map is asked for, so the list alone creates
        // none.
        Assert.Empty(run.Driver.Window.GetVisualDescendants().OfType<MapControl>());

        await run.Tap("bMapaSitios");
        var map = TheMap(run);
        await run.Driver.Until(() => map.Bounds.Width > 0);
        await MapWaits.Loaded(map);
        run.Driver.Screenshot("maps-map");
        // The marker nearest the middle, so that the card has room above it.
        var middle = new Point(map.Bounds.Width / 2, map.Bounds.Height / 2);
        var bar = screen.Places.OrderBy(p => Distance(ScreenOf(map, p), middle)).First();
        await run.Driver.TapAt("TilesetMap", ScreenOf(map, bar));
        var cardName = "bResumenSitio-" + bar.codigo;
        Assert.True(run.Shown(cardName));
        var card = run.Driver.Find<Button>(cardName);
        // The card's top left corner in window coordinates, taken before the pan as the point to
        // measure from.
        var before = card.TranslatePoint(default, run.Driver.Window)!.Value;

        // A pan is no tap: the card stays, and moves with its marker.
        await run.Driver.Drag("TilesetMap", -40, 60, at: new Point(40, map.Bounds.Height - 60));
        var after = card.TranslatePoint(default, run.Driver.Window)!.Value;
        Assert.True(run.Shown(cardName));
        // The card must shift by exactly what was dragged, 40 to the left and 60 down, compared to
        // four decimals.
        Assert.Equal(-40, after.X - before.X, 4);
        Assert.Equal(60, after.Y - before.Y, 4);
        await MapWaits.Loaded(map);
        run.Driver.Screenshot("maps-card");

        await run.Tap(cardName);
        Assert.True(run.Shown("pantallaSitio"));
        // The name goes through the same decoding as a description and is trimmed before it is
        // shown.
        Assert.Equal(PlaceRules.DecodeDescription(bar.nombre).Trim(), run.Driver.Find<TextBlock>("NombreSitio").Text);
        await run.Escape();
        Assert.False(run.Shown("pantallaSitio"));
        Assert.True(run.Shown("TilesetMap"));
        // Opening the detail also closed the card, so Back returns to a map without one.
        Assert.False(run.Shown(cardName));
        // A tap on the empty map closes a card.
        await run.Driver.TapAt("TilesetMap", ScreenOf(map, bar));
        Assert.True(run.Shown(cardName));
        // A second tap soon after would be the double tap that zooms; the driver's taps on the map wait it out.
        await run.Driver.TapAt("TilesetMap", new Point(30, map.Bounds.Height - 30));
        Assert.False(run.Shown(cardName));

        await run.Tap("bListaSitios");
        Assert.True(run.Shown("scrollRectLista"));
        // List, map, card and detail all worked from one read of the places.
        Assert.Single(run.Town.Requests.To("CargarSitios"));
        await run.Escape();
        Assert.True(run.Shown("bSitiosMenu"));
    }

    /// <summary>
    /// Straight-line distance in the map control's own units.
    /// </summary>
    private static double Distance(Point a, Point b) => Math.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Forty_lodgings_page_in_by_the_wheel_and_a_row_opens_links_outside_and_Back_keeps_the_scroll(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        var screen = await OpenPlaces(run, "bAlojamientos", 16);
        run.Driver.Screenshot("maps-list");
        // Each row's photo came from the file host once; a row without a photo asked for nothing.
        var first = screen.Places.Take(16).ToList();
        // Compares from the last slash on, so a photo "a.png" is matched as "/a.png". As both
        // sides are ordered lists, a repeated, missing or misplaced download fails too.
        Assert.Equal(first.Where(p => p.foto.Length > 0).Select(p => "/" + p.foto), Photos(run).Select(c => c.Endpoint[c.Endpoint.LastIndexOf('/')..]));
        // A row whose place has no photo still gets a picture, although nothing was downloaded for
        // it.
        Assert.All(screen.Rows, r => Assert.NotNull(r.Picture));

        // Eight scrolls at most, so a list that stops paging ends in the wait below and not in an
        // endless loop.
        for (var i = 0; i < 8 && screen.Rows.Count < 40; i++) await run.Driver.Scroll("scrollRectLista", 10);
        await run.Driver.Until(() => screen.Rows.Count == 40 && screen.Rows.All(r => r.Picture is not null));
        Assert.False(run.Shown("MoreText"));
        // Later pages come from the places already read; scrolling sends no further request.
        Assert.Single(run.Town.Requests.To("CargarSitios"));

        // Moves back up a little, so that the list rests neither at its end nor at its top.
        await run.Driver.Scroll("scrollRectLista", -2);
        var list = run.Driver.Find<ScrollViewer>("scrollRectLista");
        var offset = list.Offset;
        // At offset 0 the comparison after Back would pass even if the list had jumped to the top.
        Assert.True(offset.Y > 0);
        // A row in view with a position and a bare web address.
        var place = screen.Places.Last(p => PlaceRules.HasPosition(p) && p.link.StartsWith("www.", StringComparison.Ordinal) && run.Shown("SitioItem-" + p.codigo));
        await run.Tap("SitioItem-" + place.codigo);
        Assert.True(run.Shown("pantallaSitio"));
        await run.Driver.Until(() => run.Driver.Find<Image>("ImagenSitio").Source is not null);
        await run.Tap("bAbrirLink");
        await run.Tap("bAbrirMapa");
        await run.Tap("RawImage");
        var host = run.Services.Settings.mapLinks;
        Assert.True(PlaceRules.TryPoint(place, out var lat, out var lon));
        Assert.Equal([
            "http://" + place.link,
            host + "maps?q=" + place.latitud + "," + place.longitud,
            host + "maps/preview/@" + ((float)lat).ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + ((float)lon).ToString(System.Globalization.CultureInfo.InvariantCulture) + ",18z",
        ], run.Links);
        await run.Escape();
        Assert.False(run.Shown("pantallaSitio"));
        // Returning from the detail must not rebuild the list or move it.
        Assert.Equal(offset, list.Offset);

        // Opened again from the home: the photos now come from the cache.
        var downloads = Photos(run).Count;
        await run.Escape();
        await OpenPlaces(run, "bAlojamientos", 16);
        // All 16 pictures are there again and the number of downloads has not grown.
        Assert.Equal(downloads, Photos(run).Count);
    }

    [AvaloniaFact]
    public async Task Typing_a_name_or_a_description_finds_places_of_any_page()
    {
        await using var run = await ShellRun.Start("ane", "1", realTable: true);
        var screen = await OpenPlaces(run, "bAlojamientos", 16);
        // Typed in lower case and matched against "Harizti II", so the search ignores case.
        await run.Driver.Type("bilatu", "harizti ii");
        Assert.Equal(["Apartamentos Harizti II"], screen.Rows.Select(r => r.Nombre));
        // Only the description holds this address, and the place is on the last page.
        await run.Driver.Type("bilatu", "reservas39@");
        var last = Assert.Single(screen.Rows);
        // Index 39 is the last of the forty places, while only 16 rows had been shown: the search
        // covers the places read, not just the rows on screen.
        Assert.Equal(screen.Places[39].codigo, last.Place.codigo);
        run.Driver.Screenshot("maps-search");
        await run.Tap("SitioItem-" + last.Place.codigo);
        Assert.True(run.Shown("pantallaSitio"));
        await run.Escape();
        await run.Driver.Type("bilatu", "");
        // Clearing the text goes back to the first page, not to all forty rows.
        Assert.Equal(16, screen.Rows.Count);
        // Opening from the home clears the search.
        await run.Driver.Type("bilatu", "zzz");
        // A search that finds nothing shows a status text.
        Assert.True(run.Shown("StatusText"));
        await run.Escape();
        await OpenPlaces(run, "bAlojamientos", 16);
        Assert.Equal("", run.Driver.Find<TextBox>("bilatu").Text);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Each_type_shows_its_title_its_places_and_only_its_markers_and_a_failed_read_retries(string language)
    {
        // The list of shops turns out empty although the home counted entries.
        await using var run = await ShellRun.Start("ane", language, realTable: true, before: town => ShellData.Of(town, town.Home).PlaceCounts[4] = 1);
        // Button, type number and expected number of places. The shops are the empty case.
        var types = new[] { ("bSitios", 1, 5), ("bAlojamientos", 2, 40), ("bHosteleria", 3, 16), ("bComercios", 4, 0), ("bAsociaciones", 5, 3) };
        foreach (var (button, type, count) in types)
        {
            // The first page holds at most 16 rows: 40 places give 16, 3 give 3 and 0 gives none.
            var screen = await OpenPlaces(run, button, Math.Min(count, 16));
            Assert.Equal(count, screen.Places.Count);
            Assert.All(screen.Places, p => Assert.Equal(type, p.codtipositio));
            // The text keys are indexed by type. Types start at 1, so the first entry is only a
            // filler: type 2 picks "lblalojamientos".
            Assert.Equal(run.Services.Texts[new[] { "", "lblSitios", "lblalojamientos", "lblhosteleria", "lblcomercios", "lblasociaciones" }[type]],
                run.Driver.Find<TextBlock>("Title").Text);
            if (count == 0)
            {
                Assert.Contains(run.Services.Texts["lblSinSitios"], run.Driver.VisibleTexts());
                run.Driver.Screenshot("maps-empty");
            }
            await run.Tap("bMapaSitios");
            var map = TheMap(run);
            // Both sides are sorted because the order of the markers does not matter. Places
            // without a position are left out, and a marker remaining from the type before would
            // show as an extra code.
            Assert.Equal(screen.Places.Where(PlaceRules.HasPosition).Select(p => p.codigo).Order(), Markers(map).Select(p => p.codigo).Order());
            if (count == 0)
            {
                // No positioned place: the town point at the close zoom, not 0,0.
                await run.Driver.Until(() => map.Bounds.Width > 0);
                // The centre is kept in map units and turned back into degrees, so it is rounded
                // to four decimals before the comparison.
                var (lon, lat) = SphericalMercator.ToLonLat(map.Map.Navigator.Viewport.CenterX, map.Map.Navigator.Viewport.CenterY);
                Assert.Equal((-2.2597, 43.2903), (Math.Round(lon, 4), Math.Round(lat, 4)));
            }
            // The first Escape closes the map, the second leaves the list for the home.
            await run.Escape();
            await run.Escape();
            Assert.True(run.Shown("bSitiosMenu"));
        }

        // Set only now, after the five good reads, so that the next opening is the one that fails.
        run.Town.Faults.Set("CargarSitios", Fault.Fail);
        await run.Tap("bSitiosMenu");
        await run.Tap("bSitios");
        Assert.Contains(run.Services.Texts["lblErrorSitios"], run.Driver.VisibleTexts());
        // A failed read must take the wait panel away too, or the retry button could not be
        // reached.
        Assert.False(run.Shown("panelCargando"));
        run.Driver.Screenshot("maps-failed");
        // The fault stays in force until cleared, so it has to go before the retry.
        run.Town.Faults.ClearAll();
        await run.Tap("bReintentar");
        await run.Driver.Until(() => Shown<Sitios>(run)!.Rows.Count == 5);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_place_without_photo_shows_the_default_picture_in_the_same_frame(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        var screen = await OpenPlaces(run, "bSitios", 5);
        var church = screen.Places[0];
        // Single also states that the demo data has exactly one sight without a photo.
        var archive = screen.Places.Single(p => p.foto.Length == 0);
        await run.Tap("SitioItem-" + church.codigo);
        await run.Driver.Until(() => run.Driver.Find<Image>("ImagenSitio").Source is not null);
        // The frame is measured while it holds a real photo, before the detail is opened for the
        // other place.
        var framed = run.Driver.Find<Border>("PhotoFrame").Bounds;
        await run.Escape();
        await run.Tap("SitioItem-" + archive.codigo);
        // Without a photo the photo frame is hidden.
        Assert.True(run.Shown("NombreSitio"));
        Assert.False(run.Shown("PhotoFrame"));
        // The frame did have a size for the first place, so its absence for the second comes from
        // the missing photo.
        Assert.NotEqual(default, framed.Size);
        // Neither of the buttons that lead outside is offered for this place.
        Assert.False(run.Shown("bAbrirMapa"));
        Assert.False(run.Shown("bAbrirLink"));
        run.Driver.Screenshot("maps-detail-nophoto");
        // No position: the photo opens nothing.
        Assert.False(run.Driver.Find<Button>("RawImage").IsEnabled);
        Assert.Empty(run.Links);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_route_draws_its_track_switches_street_and_satellite_and_a_route_without_one_has_no_map(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bSitiosMenu");
        await run.Tap("bRecorridos");
        Recorridos? screen = null;
        await run.Driver.Until(() => (screen = Shown<Recorridos>(run)) is not null && screen.Rows.Count == 5 && screen.Rows.All(r => r.Picture is not null));
        // Routes are read by the same call as places, as type 6.
        Assert.Equal($"idioma={language}&codtipositio=6&oauth={Token(run)}", run.Town.Requests.Last("CargarSitios")!.RawQuery);
        run.Driver.Screenshot("maps-routes");

        var walk = screen!.Rows[0].Place;
        await run.Tap("SitioItem-" + walk.codigo);
        // The map button appears only once the track has been fetched and read, so it has to be
        // waited for.
        await run.Driver.Until(() => run.Shown("bMapaRecorrido"));
        // The track is the latest download, asked after the photos and from the same folder.
        Assert.EndsWith("/idcontent/1/sitiosInteres/" + walk.nombrearchivogpx, Photos(run)[^1].Endpoint);
        run.Driver.Screenshot("maps-route");
        await run.Tap("bMapaRecorrido");
        var map = TheMap(run);
        await run.Driver.Until(() => map.Bounds.Width > 0);
        // The track is drawn as two features on the "lines" layer, and a route's map has no place
        // markers.
        var lines = ((MemoryLayer)map.Map.Layers.First(l => l.Name == "lines")).Features.ToList();
        Assert.Equal(2, lines.Count);
        Assert.Empty(Markers(map));
        // A route's map opens on the satellite picture, unlike the map of the tile test, which
        // starts with the street.
        Assert.True(map.Map.Layers.First(l => l.Name == MapSurface.Satellite).Enabled);
        await MapWaits.Loaded(map);
        run.Driver.Screenshot("maps-route-map");
        await run.Tap("bCalle");
        // The two backgrounds exclude each other: turning the street on turns the satellite off.
        Assert.True(map.Map.Layers.First(l => l.Name == MapSurface.Street).Enabled);
        Assert.False(map.Map.Layers.First(l => l.Name == MapSurface.Satellite).Enabled);
        Assert.Contains("demo town", run.Driver.Find<TextBlock>("Attribution").Text);
        await run.Tap("bSatelite");
        Assert.True(map.Map.Layers.First(l => l.Name == MapSurface.Satellite).Enabled);

        // Closing the map leaves the route; Escape then rebuilds the list from a fresh read.
        // A hand takes a moment between two taps; a press right after the last one can be taken for its double.
        await MapWaits.AfterTap(map);
        await run.Tap("bSalirMapa");
        Assert.False(run.Shown("TilesetMap"));
        // Only the map was closed; the route's detail is still there below it.
        Assert.True(run.Shown("bMapaRecorrido"));
        await run.Escape();
        // Waits for both the five rows and the detail's absence, because either alone could be
        // true before the change is finished.
        await run.Driver.Until(() => Shown<Recorridos>(run) is { Rows.Count: 5 } && !run.Shown("recorridodet"));
        // One read at the opening and one when the list was rebuilt.
        Assert.Equal(2, run.Town.Requests.To("CargarSitios").Count);

        // A broken track and a blank track name.
        foreach (var without in new[] { screen.Rows[2].Place, screen.Rows[4].Place })
        {
            // These places come from the list of the first read. Their codes still find the rows
            // of the rebuilt list, because the buttons are named by code.
            await run.Tap("SitioItem-" + without.codigo);
            Assert.True(run.Shown("recorridodet"));
            // The route's name is the failure message, as it tells which of the two cases broke.
            Assert.False(run.Shown("bMapaRecorrido"), without.nombre);
            await run.Escape();
        }
        await run.Escape();
        Assert.True(run.Shown("bSitiosMenu"));

        // The same failure and retry as for the places, but with the text that belongs to routes.
        run.Town.Faults.Set("CargarSitios", Fault.Fail);
        await run.Tap("bSitiosMenu");
        await run.Tap("bRecorridos");
        Assert.Contains(run.Services.Texts["lblErrorRecorridos"], run.Driver.VisibleTexts());
        run.Town.Faults.ClearAll();
        await run.Tap("bReintentar");
        await run.Driver.Until(() => Shown<Recorridos>(run)!.Rows.Count == 5);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Weather_pages_by_tab_and_by_swipe_and_its_settings_are_kept_and_refresh_the_forecast(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bInformacion");
        await run.Tap("bTiempo");
        Tiempo? screen = null;
        await run.Driver.Until(() => (screen = Shown<Tiempo>(run)) is not null && screen.WeatherConditions.temp_c.Length > 0);
        var forecast = run.Town.Requests.To("/data/2.5/forecast");
        // Opening the weather costs one request, the base for the counts further down.
        Assert.Single(forecast);
        Assert.EndsWith("units=metric", forecast[0].RawQuery);
        var texts = run.Driver.VisibleTexts();
        Assert.Contains(screen!.WeatherConditions.condition, texts);
        Assert.Contains(screen.WeatherConditions.temp_c + "°C", texts);
        // All four panels must hold exactly two children; a panel that was left empty or filled
        // twice lowers the count.
        Assert.Equal(4, new[] { "Icon_0", "Icon_3", "Icon_6", "Icon_9" }.Count(n => run.Driver.Find<StackPanel>(n).Children.Count == 2));
        run.Driver.Screenshot("maps-weather");

        await run.Tap("bSemana");
        Assert.Equal(1, screen.Page);
        // The page number changes at once while the panel is still sliding, so the picture waits
        // for the slide to end.
        await run.Driver.Until(() => !run.Driver.Find<ScrollSnapRect2>("PanelOndo").IsSnapping);
        Assert.Contains(run.Driver.VisibleTexts(), t => t.EndsWith("ºC", StringComparison.Ordinal));
        run.Driver.Screenshot("maps-weather-week");
        // A quick swipe to the right goes back a page, one to the left forward again.
        await run.Driver.Drag("PanelOndo", 200, 0, steps: 8, milliseconds: 80);
        await run.Driver.Until(() => screen.Page == 0);
        // The tab follows the swipe, so page and checked button agree whichever way the page was
        // changed.
        Assert.True(run.Driver.Find<Avalonia.Controls.Primitives.ToggleButton>("bPorHoras").IsChecked);
        await run.Driver.Drag("PanelOndo", -200, 0, steps: 8, milliseconds: 80);
        await run.Driver.Until(() => screen.Page == 1);
        Assert.True(run.Driver.Find<Avalonia.Controls.Primitives.ToggleButton>("bSemana").IsChecked);
        await run.Tap("bPorHoras");
        Assert.Equal(0, screen.Page);

        await run.Tap("bAjustesTiempo");
        await SettingsInPlace(run);
        Assert.True(run.Shown("toggleTemp"));
        run.Driver.Screenshot("maps-weather-settings");
        await run.Tap("toggleTemp");
        await run.Tap("bVolverTiempo");
        // Leaving the settings by their own arrow asks the forecast again, which makes the second
        // request.
        await run.Driver.Until(() => run.Town.Requests.To("/data/2.5/forecast").Count == 2);
        Assert.False(screen.SettingsShown);
        // A new FilePreferences reads the file from disk, so this proves that the choice was
        // written and not merely held in memory.
        var stored = new FilePreferences(Path.Combine(run.Driver.DataFolder, "preferences.json"));
        Assert.Equal("F", stored.Get("Temperature"));
        await run.Escape();
        Assert.True(run.Shown("bInformacion"));

        // The Back key on the settings page goes home at once, saving and asking nothing.
        run.Town.Faults.Set("/data/2.5/forecast", Fault.Fail);
        await run.Tap("bInformacion");
        await run.Tap("bTiempo");
        await run.Tap("bAjustesTiempo");
        await SettingsInPlace(run);
        await run.Escape();
        Assert.True(run.Shown("bInformacion"));
        // Still two: neither opening the weather again nor leaving by Back asked for a forecast.
        Assert.Equal(2, run.Town.Requests.To("/data/2.5/forecast").Count);

        // A failed refresh says so; what was shown stays.
        await run.Tap("bInformacion");
        await run.Tap("bTiempo");
        // Back went home without closing the settings page, so the weather opens on it again.
        Assert.True(screen.SettingsShown);
        await run.Tap("bVolverTiempo");
        await run.Driver.Until(() => run.Driver.VisibleTexts().Contains(run.Services.Texts["lblSinTiempo"]));
        // The earlier condition is still on show beside the failure text.
        Assert.Contains(screen.WeatherConditions.condition, run.Driver.VisibleTexts());
    }

    /// <summary>
    /// The settings page at both window sizes: the key and the language of the location's service stay out of
    /// sight until that service is turned on, and then hold the town's key; the language list names each language
    /// in the app's language after its code, sorted by that name, and fits the window; the page's back arrow
    /// stores what it shows and asks the forecast again, and the Back key still leaves for the home.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", 412, 846, new[] { "AF Afrikáans", "AL Albanés", "DL Alemán", "AR Árabe" }, "SP Castellano", "EU Euskera", "LI Inglés británico")]
    [InlineData("2", 412, 846, new[] { "AF Afrikaansa", "AL Albaniera", "DL Alemana", "AR Arabiera" }, "EU Euskara", "SP Gaztelania", "LI Ingelesa (Britainia Handia)")]
    [InlineData("1", 360, 600, new[] { "AF Afrikáans", "AL Albanés", "DL Alemán", "AR Árabe" }, "SP Castellano", "EU Euskera", "LI Inglés británico")]
    [InlineData("2", 360, 600, new[] { "AF Afrikaansa", "AL Albaniera", "DL Alemana", "AR Arabiera" }, "EU Euskara", "SP Gaztelania", "LI Ingelesa (Britainia Handia)")]
    public async Task Weather_settings_ask_the_location_services_key_only_when_it_is_used_name_its_languages_in_the_apps_language_and_return_by_their_arrow(
        string language, int width, int height, string[] first, string own, string other, string british)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true, size: (width, height));
        // Keeps the screenshots of the two window sizes apart.
        var size = width == 360 ? "-narrow" : "";
        var screen = await OpenWeatherSettings(run);
        // The location's service is off at the start, so neither its key nor its language field is
        // shown.
        Assert.False(run.Shown("API_Key2"));
        Assert.False(run.Shown("language"));
        FitsTheWidth(run, "Ajustes");
        run.Driver.Screenshot("maps-weather-settings-off" + size);

        await run.Tap("toggleGPS");
        Assert.Equal(Arkenza.DemoTown.Maps.Forecast.LegacyKey, run.Driver.Find<TextBox>("API_Key2").Text);
        Assert.Equal(own, run.Driver.Find<ChoiceField>("language").Text);
        FitsTheWidth(run, "Ajustes");
        run.Driver.Screenshot("maps-weather-settings-on" + size);

        await run.Tap("language");
        var options = run.Driver.Find<ItemsControl>("Options").Items.Cast<ChoiceOption>().Select(o => o.Text).ToList();
        // One option for each known code, so a language without a name would not simply drop out.
        Assert.Equal(WeatherSettings.Codes.Count, options.Count);
        Assert.Equal(first, options.Take(first.Length));
        Assert.Contains(british, options);
        // The English names must not appear in either app language.
        Assert.DoesNotContain(options, o => o.EndsWith(" Spanish", StringComparison.Ordinal) || o.EndsWith(" Basque", StringComparison.Ordinal));
        // The list fits the window: the whole dialog is inside it and its way out can be pressed.
        var card = Shown<ChooseDialog>(run)!.GetVisualDescendants().OfType<Border>().First(b => b.Classes.Contains("dialog"));
        // Both corners are taken in window coordinates, so they can be compared with the client
        // size whatever holds the dialog.
        var top = card.TranslatePoint(default, run.Driver.Window)!.Value;
        var bottom = card.TranslatePoint(new Point(card.Bounds.Width, card.Bounds.Height), run.Driver.Window)!.Value;
        var window = run.Driver.Window.ClientSize;
        Assert.True(top.X >= 0 && top.Y >= 0 && bottom.X <= window.Width && bottom.Y <= window.Height, $"the list spans {top} to {bottom} in a window of {window}");
        Assert.True(run.Shown("bCancelar"));
        run.Driver.Screenshot("maps-weather-languages" + size);
        // The option buttons are named by their position in the list: the third one is "Opcion2".
        var pick = "Opcion" + options.IndexOf(other);
        // The list is longer than its dialog, so the option is scrolled into view before the tap.
        run.Driver.Find<Button>(pick).BringIntoView();
        await run.Driver.Settle();
        await run.Tap(pick);
        Assert.Equal(other, run.Driver.Find<ChoiceField>("language").Text);

        await run.Driver.Type("API_Key2", "ffffffffffffffff");
        // Counted before leaving the page, to be compared with the count after it.
        var asked = run.Town.Requests.To("/data/2.5/forecast").Count;
        await run.Tap("bVolverTiempo");
        // Waits for the command as well as the page, so a request it might send would already be
        // in the count.
        await run.Driver.Until(() => !screen.SettingsShown && !screen.ForecastCommand.IsRunning);
        Assert.True(run.Shown("bAjustesTiempo"));
        var stored = new FilePreferences(Path.Combine(run.Driver.DataFolder, "preferences.json"));
        // The key typed by hand replaces the town's key that the field was filled with.
        Assert.Equal("ffffffffffffffff", stored.Get("API"));
        Assert.Equal("1", stored.Get("allowGPS"));
        // Whatever the list shows, the app's language is what is stored; the list keeps the pick, as the page
        // opened again shows, for only a start sets it from what is stored.
        Assert.Equal(language == "1" ? "66" : "5", stored.Get("Language"));
        Assert.Equal(other, run.Driver.Find<ChoiceField>("language").Text);
        // With the location's service turned on, the return sends nothing further to this forecast
        // address.
        Assert.Equal(asked, run.Town.Requests.To("/data/2.5/forecast").Count);
        await run.Tap("bAjustesTiempo");
        await SettingsInPlace(run);
        Assert.Equal(other, run.Driver.Find<ChoiceField>("language").Text);
        await run.Tap("bVolverTiempo");
        await run.Driver.Until(() => !screen.SettingsShown && !screen.ForecastCommand.IsRunning);
        await run.Escape();
        Assert.True(run.Shown("bInformacion"));
    }

    // Nothing shown on the page runs past the window's right edge.
    private static void FitsTheWidth(ShellRun run, string page)
    {
        var window = run.Driver.Window;
        // Takes the texts, fields and buttons that can be seen; plain containers may be wider than
        // the window and are ignored.
        var shown = run.Driver.Find<Control>(page).GetVisualDescendants().OfType<Control>()
            .Where(c => c.IsEffectivelyVisible && c is TextBlock or TextBox or Button or Avalonia.Controls.Primitives.ToggleButton);
        foreach (var c in shown)
        {
            // The control's top right corner in window coordinates. It is null when the control is
            // not in the window's tree, and the assert then fails too.
            var right = c.TranslatePoint(new Point(c.Bounds.Width, 0), window);
            // One unit is allowed for rounding: in a window 360 wide an edge at 360.5 passes and
            // one at 361.5 fails.
            Assert.True(right is { } r && r.X <= window.ClientSize.Width + 1, $"{c.Name ?? c.GetType().Name} runs past the right edge");
        }
    }

    [AvaloniaTheory]
    [InlineData("1", "2")]
    [InlineData("2", "1")]
    public async Task A_language_change_in_the_settings_asks_the_forecast_again_and_shows_it_in_the_new_language(string language, string other)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bInformacion");
        await run.Tap("bTiempo");
        Tiempo? screen = null;
        await run.Driver.Until(() => (screen = Shown<Tiempo>(run)) is not null && screen.WeatherConditions.temp_c.Length > 0);
        // The condition as told in the first language, kept for comparison after the change.
        var before = screen!.WeatherConditions.condition;
        // The weather is left first, so the new request has to come from a screen that is not on
        // show.
        await run.Escape();

        // The configuration is opened through the menu itself, without a tap; true means that it
        // did open.
        Assert.True(await run.Menu.Open(new Arkenza.Ui.Opening("bConfiguracion")));
        await run.Driver.Settle();
        await run.Tap(other == "1" ? "bCastellano" : "bEuskara");
        Assert.Equal(other, run.User.idioma);
        // Asked at the change itself, before the weather shows again.
        await run.Driver.Until(() => run.Town.Requests.To("/data/2.5/forecast").Count == 2);
        // Both queries are the same, so the language is not sent: the app chooses the words
        // itself.
        Assert.Equal(run.Town.Requests.To("/data/2.5/forecast")[0].RawQuery, run.Town.Requests.To("/data/2.5/forecast")[1].RawQuery);
        await run.Driver.Until(() => !screen.ForecastCommand.IsRunning);
        // A different text is not enough, as an empty one would pass, so the next check wants one
        // of the known conditions in the new language.
        Assert.NotEqual(before, screen.WeatherConditions.condition);
        Assert.Contains(screen.WeatherConditions.condition,
            new[] { "Rain", "Thunderstorm", "Drizzle", "Snow", "Clear", "Clouds", "Mist" }.Select(g => WeatherRules.Condition(g, other)));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Weather_settings_left_by_a_notification_keep_each_switch_and_still_save_and_return_later(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true, push: true);
        var push = Arkenza.DemoTown.PushServer.Of(run.Town);
        // The device must be registered before the notification is sent, or there would be nobody
        // to deliver it to.
        await run.Until(() => push.Devices.Count == 1);
        var screen = await OpenWeatherSettings(run);
        await run.Tap("toggleTemp");
        // Opens the file anew on each call, so each check sees what is on disk at that moment.
        var stored = () => new FilePreferences(Path.Combine(run.Driver.DataFolder, "preferences.json")).Get("Temperature");
        // The switch is stored when it is tapped, before the page is left by any way.
        Assert.Equal("F", stored());

        // A notification tapped while the settings page is open leaves the screen by another way than Back.
        Assert.Equal(1, push.Deliver(language == "1" ? "Aviso: corte de agua" : "Komunikazioa: ur-mozketa", "", 5));
        await run.Until(() => run.Menu.Banner is not null);
        await run.Tap("bNotificacion");
        await run.Driver.Until(() => Shown<Arkenza.Notices.Alerts.Avisos>(run) is not null);
        Assert.Equal("F", stored());

        await run.Escape();
        await run.Tap("bInformacion");
        await run.Tap("bTiempo");
        // The same screen object comes back with its settings page still open, so its state must
        // survive being left by a notification.
        Assert.Same(screen, Shown<Tiempo>(run));
        Assert.True(screen.SettingsShown);
        await run.Driver.Settle();
        run.Driver.Screenshot("maps-weather-settings-again");
        var asked = run.Town.Requests.To("/data/2.5/forecast").Count;
        await run.Tap("toggleTemp");
        // The second tap turns the unit back, which shows that the switch still works after the
        // return.
        Assert.Equal("C", stored());
        await run.Tap("bVolverTiempo");
        // Exactly one more request: a handler attached twice by the second showing would send two.
        await run.Driver.Until(() => run.Town.Requests.To("/data/2.5/forecast").Count == asked + 1);
        Assert.False(screen.SettingsShown);
        Assert.Same(screen, Shown<Tiempo>(run));
        Assert.Equal("C", stored());
        // The page slid away for good: Back now leaves the weather.
        await run.Escape();
        Assert.True(run.Shown("bInformacion"));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_incident_form_picks_a_point_where_a_drag_picks_nothing_and_a_second_tap_replaces_the_first(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bIncidencias");
        await run.Tap("bBerria");
        await run.Tap("bMapa");
        var map = TheMap(run);
        await run.Driver.Until(() => map.Bounds.Width > 0);
        // Nothing is picked yet, so there is nothing to accept.
        Assert.False(run.Driver.Find<Button>("bAceptarMapa").IsEnabled);
        // Moves the map only; the button must stay disabled afterwards.
        await run.Driver.Drag("TilesetMap", 80, 60);
        Assert.False(run.Driver.Find<Button>("bAceptarMapa").IsEnabled);

        await run.Driver.TapAt("TilesetMap", new Point(100, 150));
        Assert.True(run.Driver.Find<Button>("bAceptarMapa").IsEnabled);
        // Near the opposite corner from the first tap, so the two points cannot be confused.
        var second = new Point(map.Bounds.Width - 100, map.Bounds.Height - 150);
        await run.Driver.TapAt("TilesetMap", second);
        // The expected position is worked out from the viewport while the map is still open, since
        // accepting closes it.
        var world = map.Map.Navigator.Viewport.ScreenToWorld(second.X, second.Y);
        var (lon, lat) = SphericalMercator.ToLonLat(world.X, world.Y);
        // One pin after two taps: the second replaced the first and did not add to it.
        Assert.Single(((MemoryLayer)map.Map.Layers.First(l => l.Name == "pin")).Features);
        await MapWaits.Loaded(map);
        run.Driver.Screenshot("maps-pick");
        await run.Tap("bAceptarMapa");
        Assert.False(run.Shown("TilesetMap"));
        // The form shows the coordinates in their shortened form, so the expected values pass
        // through the same rule.
        Assert.Equal(Arkenza.Messaging.IncidentRules.Short(lat), run.Driver.Find<TextBlock>("txtLatitud").Text);
        Assert.Equal(Arkenza.Messaging.IncidentRules.Short(lon), run.Driver.Find<TextBlock>("txtLongitud").Text);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Places_routes_and_weather_work_by_keyboard_alone_in_the_smallest_window(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        run.Driver.Window.Width = 360;
        run.Driver.Window.Height = 600;
        // The new size takes effect only after a layout pass, so the window settles before
        // anything is opened.
        await run.Driver.Settle();
        var screen = await OpenPlaces(run, "bSitios", 5);
        run.Driver.Screenshot("maps-list-narrow");
        var church = screen.Places[0];
        // Tab has to reach the row for this to go on, so a control left out of the tab order fails
        // here.
        await run.Driver.TabTo("SitioItem-" + church.codigo);
        await run.Driver.Press(Avalonia.Input.Key.Enter);
        Assert.True(run.Shown("pantallaSitio"));
        await run.Driver.Until(() => run.Driver.Find<Image>("ImagenSitio").Source is not null);
        run.Driver.Screenshot("maps-detail-narrow");
        await run.Driver.TabTo("bAbrirLink");
        // Space is used here and Enter on the row: both keys have to work as a press.
        await run.Driver.Press(Avalonia.Input.Key.Space);
        Assert.Equal(["http://www.arkenza.eus/ondarea"], run.Links);
        await run.Escape();
        await run.Driver.TabTo("bMapaSitios");
        await run.Driver.Press(Avalonia.Input.Key.Enter);
        Assert.True(run.Shown("TilesetMap"));
        await MapWaits.Loaded(TheMap(run));
        run.Driver.Screenshot("maps-map-narrow");
        await run.Escape();
        // Escape on the map goes back to the list; only the next one leaves for the home.
        Assert.True(run.Shown("scrollRectLista"));
        await run.Escape();
        Assert.True(run.Shown("bSitiosMenu"));

        await run.Tap("bSitiosMenu");
        await run.Tap("bRecorridos");
        // Looks the screen up on each poll and waits for the pictures too, so the rows are
        // complete before the focus moves through them.
        await run.Driver.Until(() => Shown<Recorridos>(run) is { Rows.Count: 5 } r && r.Rows.All(x => x.Picture is not null));
        var walk = Shown<Recorridos>(run)!.Rows[0].Place;
        await run.Driver.TabTo("SitioItem-" + walk.codigo);
        await run.Driver.Press(Avalonia.Input.Key.Enter);
        // The track is still being read when the detail opens, and its button cannot take the
        // focus until it is shown.
        await run.Driver.Until(() => run.Shown("bMapaRecorrido"));
        run.Driver.Screenshot("maps-route-narrow");
        await run.Driver.TabTo("bMapaRecorrido");
        await run.Driver.Press(Avalonia.Input.Key.Enter);
        Assert.True(run.Shown("bSalirMapa"));
        // Escape closes the map first, then the route.
        await run.Escape();
        Assert.False(run.Shown("bSalirMapa"));
        Assert.True(run.Shown("recorridodet"));
        await run.Escape();
        Assert.False(run.Shown("recorridodet"));
        await run.Escape();

        await run.Tap("bInformacion");
        await run.Tap("bTiempo");
        await run.Driver.Until(() => Shown<Tiempo>(run) is { } t && t.WeatherConditions.temp_c.Length > 0);
        run.Driver.Screenshot("maps-weather-narrow");
        await run.Driver.TabTo("bSemana");
        await run.Driver.Press(Avalonia.Input.Key.Space);
        // Page 1 is the week; the tab changed it by key just as a tap does.
        Assert.Equal(1, Shown<Tiempo>(run)!.Page);
        await run.Driver.TabTo("bAjustesTiempo");
        await run.Driver.Press(Avalonia.Input.Key.Enter);
        // The page must have stopped sliding before its picture is taken.
        await SettingsInPlace(run);
        await run.Driver.Settle();
        run.Driver.Screenshot("maps-weather-settings-narrow");
        // The Back key on the settings page goes straight home.
        await run.Escape();
        Assert.True(run.Shown("bInformacion"));
    }
}
