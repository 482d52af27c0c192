/*
 * Runs the route, places, weather and point-picking screens in a headless window against a demo
 * town that answers and records their requests. Each test starts its own town, builds a screen on
 * the town's context, shows it, opens it, and then acts through buttons, switches and the back
 * stack. Results are read from the controls, the recorded requests and the stored preferences.
 * Screens built on one context share its single map, so what one does to the map is seen by the
 * next. Loading runs in asynchronous commands, so a test waits for the command, and often runs the
 * dispatcher's queued jobs, before it reads what the load changed.
 */
using Arkenza.DemoTown;
using Arkenza.Maps;
using Arkenza.Platform;
using Arkenza.Tests.Support;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Threading;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Tests.Maps;

public sealed class RoutesWeatherJourneyTests
{
    /// <summary>
    /// Throws with the control's name when the lookup finds nothing, so a renamed control fails
    /// here with a readable message and not later as a null reference.
    /// </summary>
    private static T Find<T>(Control root, string name) where T : Control => root.FindControl<T>(name) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Raises the Click event alone, with no pointer and no hit test. Handlers therefore run even
    /// on a hidden or disabled button, and a toggle button does not flip its own IsChecked as it
    /// would under a real press, so any change of its state comes from the screen's code.
    /// </summary>
    private static void Click(Button button) => button.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));

    /// <summary>
    /// Runs once in Spanish ("1") and once in Basque ("2"). The steps build on each other: list,
    /// route, map, back to the route, back to the list, and then a second route left with the Back
    /// key.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_route_with_a_track_draws_it_and_switches_street_and_satellite(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var screen = new Recorridos(t.Ctx);
        var window = MapsTown.Show(screen);
        await screen.Open();
        // Waiting for the pictures as well as the five rows keeps the screenshot from catching a
        // half-loaded list.
        await MapsTown.Until(() => screen.Rows.Count == 5 && screen.Rows.All(r => r.Picture is not null));
        // The raw query is compared as sent, so the order of the parameters and the
        // percent-encoding of the token are part of what is checked.
        Assert.Equal("idioma=" + idioma + "&codtipositio=6&oauth=" + Uri.EscapeDataString(t.User.oAuthToken), t.Calls("CargarSitios")[0].RawQuery);
        MapsTown.Screenshot(window, idioma, "routes");

        screen.OpenRoute(screen.Rows[0].Place);
        // OpenRoute starts the track download without returning a task, so its end is seen through
        // the command. The dispatcher jobs run next, to let queued screen updates finish.
        await MapsTown.Until(() => !screen.LoadTrackCommand.IsRunning);
        Dispatcher.UIThread.RunJobs();
        Assert.True(screen.MapButtonShown);
        Assert.Equal(2, screen.RouteTrack!.Segments.Count);
        MapsTown.Screenshot(window, idioma, "route");
        Click(Find<Button>(screen, "bMapaRecorrido"));
        // The map control has no size until it has been laid out, and the centre and resolution
        // below are read from its viewport.
        await MapsTown.Until(() => t.Ctx.Map.Control.Bounds.Width > 0);
        Assert.Equal(MapSurface.Satellite, t.Ctx.Map.MapType);
        Assert.Equal(MapMode.Route, t.Ctx.Map.Mode);
        // Centred on the middle of the last segment's box, whose points alone decide it.
        var (lat, lon) = PlaceRules.Centre(screen.RouteTrack.Segments[^1])!.Value;
        // Guards the two checks after it: if the whole track and its last segment had the same
        // middle latitude, centring on either would pass. They must differ within four decimals.
        Assert.NotEqual(PlaceRules.Centre(screen.RouteTrack.Points)!.Value.Lat, lat, 4);
        Assert.Equal(lon, t.Ctx.Map.Centre.Lon, 4);
        Assert.Equal(lat, t.Ctx.Map.Centre.Lat, 4);
        // The expected scale is the resolution of zoom level 12, compared to three decimals
        // because the viewport holds a floating-point number.
        Assert.Equal(MapSurface.Resolution(12), t.Ctx.Map.Control.Map.Navigator.Viewport.Resolution, 3);
        await MapWaits.Loaded(t.Ctx.Map.Control);
        MapsTown.Screenshot(window, idioma, "route-map");
        var map = Find<MapView>(screen, "RouteMap");
        Click(Find<ToggleButton>(map, "bCalle"));
        Assert.Equal(MapSurface.Street, t.Ctx.Map.MapType);
        Assert.Contains("demo town", Find<TextBlock>(map, "Attribution").Text);

        // Back closes the map first, then the route; the list is not reloaded.
        var reads = t.Calls("CargarSitios").Count;
        t.Hub.Back.Pop();
        Assert.False(screen.MapShown);
        Assert.True(screen.DetailShown);
        t.Hub.Back.Pop();
        Assert.False(screen.DetailShown);
        Assert.Equal(reads, t.Calls("CargarSitios").Count);

        // The Back key in a detail rebuilds the list from a fresh read.
        screen.OpenRoute(screen.Rows[1].Place);
        // PopKey stands for the key and Pop for the screen's own way back. They differ here: Pop
        // above left the request count alone, while the key starts LoadCommand, which is awaited
        // below before the rows are counted.
        t.Hub.Back.PopKey();
        Assert.False(screen.DetailShown);
        await screen.LoadCommand.ExecutionTask!;
        Assert.Equal(reads + 1, t.Calls("CargarSitios").Count);
        Assert.Equal("idioma=" + idioma + "&codtipositio=6&oauth=" + Uri.EscapeDataString(t.User.oAuthToken), t.Calls("CargarSitios")[^1].RawQuery);
        Assert.Equal(5, screen.Rows.Count);
        // Nothing may stay on the back stack once the list is showing; an entry left by the closed
        // map or route would swallow a later Back.
        Assert.Equal(0, t.Hub.Back.Count);
    }

    /// <summary>
    /// Both screens are built on the same context and so use the same map. The test sets Street
    /// from the places screen, opens the routes, and checks that the places screen shows the
    /// changed type when it comes back.
    /// </summary>
    [AvaloniaFact]
    public async Task Opening_the_routes_turns_the_one_map_to_satellite_for_the_places_map_too()
    {
        await using var t = await MapsTown.Start("1");
        var places = new Sitios(t.Ctx, PlacesOptions.Full);
        var window = MapsTown.Show(places);
        await places.Open(1);
        places.OnClick("bMapaSitios");
        var placesMap = Find<MapView>(places, "pantallaMapa");
        Click(Find<ToggleButton>(placesMap, "bCalle"));
        Assert.Equal(MapSurface.Street, t.Ctx.Map.MapType);

        var routes = new Recorridos(t.Ctx);
        // Swapping the window's content keeps the places screen alive with its earlier button
        // state, which is what could disagree with the map afterwards.
        window.Content = routes;
        await routes.Open();
        Assert.Equal(MapSurface.Satellite, t.Ctx.Map.MapType);

        window.Content = places;
        // Going to the list and back to the map makes the places screen show its map anew; the two
        // toggles must then follow the map's type and not the last button pressed there.
        places.OnClick("bListaSitios");
        places.OnClick("bMapaSitios");
        Dispatcher.UIThread.RunJobs();
        Assert.True(Find<ToggleButton>(placesMap, "bSatelite").IsChecked);
        Assert.False(Find<ToggleButton>(placesMap, "bCalle").IsChecked);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_routes_detail_shows_its_landscape_photo_whole_and_a_spaced_rn_as_a_line_break(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var seeded = t.Town.State.Section("maps", Arkenza.DemoTown.Maps.MapsSeed.Create).Places.First(p => p.Type == 6);
        // The text is changed before the screen opens, because the list read on opening brings it
        // along. The first seeded place of type 6 is expected to be the first row, which is the
        // one opened below.
        t.Town.State.Locked(() => (seeded.TextEs, seeded.TextEu) = ("Primer tramo rn segundo tramo", "Lehen zatia rn bigarren zatia"));
        var screen = new Recorridos(t.Ctx);
        var window = MapsTown.Show(screen);
        await screen.Open();
        screen.OpenRoute(screen.Rows[0].Place);
        var detail = Find<PlaceDetail>(screen, "Detail");
        var photo = Find<Image>(detail, "ImagenSitio");
        // Waits for a decoded picture that is clearly landscape, more than 1.2 times as wide as
        // high: 800 by 600 gives 1.33 and passes, 600 by 550 gives 1.09 and does not. A square
        // picture would say nothing about cutting.
        await MapsTown.Until(() => photo.Source is Avalonia.Media.Imaging.Bitmap { Size.Width: > 0 } b && b.Size.Width > b.Size.Height * 1.2);
        // A landscape route photo is fitted into its frame, never cut.
        Assert.Equal(Avalonia.Media.Stretch.Uniform, photo.Stretch);
        // The separate word "rn" goes together with the spaces on both sides, so "tramo rn
        // segundo" becomes "tramo", a line break and "segundo", with no blank left at either edge.
        Assert.Equal(idioma == "1" ? "Primer tramo\nsegundo tramo" : "Lehen zatia\nbigarren zatia", Find<Arkenza.Ui.RichLabel>(detail, "DescripcionSitio").PlainText);
        MapsTown.Screenshot(window, idioma, "route-whole-photo");
    }

    [AvaloniaFact]
    public async Task The_older_service_is_asked_in_the_apps_language_with_the_position_as_single_precision_text()
    {
        // GeoPoint takes latitude first. The callback points the older service at a path under the
        // town's own root, so its request is recorded with the others.
        await using var t = await MapsTown.Start("2", new GeoPoint(43.2903123456, -2.2597123456), (town, s) =>
        {
            s.weatherLegacyService = town.Root + "legacy";
            s.weatherLegacyKey = "0123456789abcdef";
        });
        // Stored while the app was in Spanish: the request follows the app's language, not the stored index.
        t.Ctx.Preferences.Set("Language", "66");
        var screen = new Tiempo(t.Ctx);
        MapsTown.Show(screen);
        await screen.Open();
        screen.ScrollToPrefs();
        // Setting IsChecked is enough to start the forecast for the position; the command's task
        // is awaited before the requests are searched.
        Find<ToggleSwitch>(screen, "toggleGPS").IsChecked = true;
        await screen.ForecastCommand.ExecutionTask!;
        var call = Assert.Single(t.Town.Requests.All, c => c.Endpoint.StartsWith("/legacy/", StringComparison.Ordinal));
        // Single precision keeps about seven significant digits, so 43.2903123456 is written
        // 43.29031 and -2.2597123456 is written -2.259712. The EU in the path comes from language
        // "2", although the preference holds the Spanish index 66.
        Assert.Equal("/legacy/api/0123456789abcdef/conditions/forecast/hourly/forecast10day/lang:EU/q/43.29031,-2.259712.xml", call.Endpoint);
    }

    /// <summary>
    /// The row numbers count from 1 and are turned into an index below. Rows 1, 2 and 4 end with a
    /// map button, rows 3 and 5 without one.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public async Task Only_a_track_that_reads_gives_the_map_button(int row, bool button)
    {
        await using var t = await MapsTown.Start("1");
        var screen = new Recorridos(t.Ctx);
        MapsTown.Show(screen);
        await screen.Open();
        screen.OpenRoute(screen.Rows[row - 1].Place);
        // The button may show while a download is still running, so only its state after the
        // command has ended tells whether the track could be read.
        await MapsTown.Until(() => !screen.LoadTrackCommand.IsRunning);
        Dispatcher.UIThread.RunJobs();
        Assert.Equal(button, screen.MapButtonShown);
        // The blank track name of the last route starts no download.
        if (row == 5) Assert.DoesNotContain(t.Town.Requests.All, c => c.Endpoint.StartsWith("/arkenza/idcontent/1/sitiosInteres/%20", StringComparison.Ordinal) || c.Endpoint.EndsWith("sitiosInteres/ ", StringComparison.Ordinal));
    }

    [AvaloniaFact]
    public async Task A_route_with_a_point_offers_no_external_map_its_map_is_the_track()
    {
        await using var t = await MapsTown.Start("1");
        var screen = new Recorridos(t.Ctx);
        MapsTown.Show(screen);
        await screen.Open();
        // The place behind the row is given a position before it is opened. Without one, the
        // missing external map button would prove nothing about routes.
        var route = screen.Rows[0].Place;
        (route.latitud, route.longitud) = ("43.2903", "-2.2597");
        screen.OpenRoute(route);
        Dispatcher.UIThread.RunJobs();
        var detail = Find<PlaceDetail>(screen, "Detail");
        Assert.False(Find<Button>(detail, "bAbrirMapa").IsVisible);
        // The picture is pressed as well, since it could be a second way to an outside map; the
        // hub records opened links, and none may appear.
        Click(Find<Button>(detail, "RawImage"));
        Assert.Empty(t.Hub.Links);
    }

    /// <summary>
    /// Two routes are opened in quick succession, the first with a delayed track. The third row is
    /// chosen as the second route because it ends without a map button, so a button or a track at
    /// the end could only come from the late download.
    /// </summary>
    [AvaloniaFact]
    public async Task A_late_track_never_shows_for_the_route_opened_after_it()
    {
        await using var t = await MapsTown.Start("1");
        var screen = new Recorridos(t.Ctx);
        MapsTown.Show(screen);
        await screen.Open();
        t.Town.Faults.LagTime = TimeSpan.FromMilliseconds(600);
        t.Town.Faults.Set("/arkenza/idcontent/1/sitiosInteres/ria-ibilbidea.xml", Fault.Lag);
        screen.OpenRoute(screen.Rows[0].Place);
        // The task must be taken before the next OpenRoute, which starts the command again and
        // replaces ExecutionTask. Both are then awaited, so the late answer has had its chance to
        // do harm before the checks.
        var late = screen.LoadTrackCommand.ExecutionTask!;
        screen.OpenRoute(screen.Rows[2].Place);
        await late;
        await screen.LoadTrackCommand.ExecutionTask!;
        Dispatcher.UIThread.RunJobs();
        Assert.False(screen.MapButtonShown);
        Assert.Null(screen.RouteTrack);
    }

    /// <summary>
    /// The places screen fills the shared map with markers first, so the end of the test can show
    /// that drawing a route adds lines without removing them.
    /// </summary>
    [AvaloniaFact]
    public async Task The_map_button_shows_while_the_track_downloads_and_the_track_joins_the_place_markers()
    {
        await using var t = await MapsTown.Start("1");
        var places = new Sitios(t.Ctx, PlacesOptions.Full);
        var window = MapsTown.Show(places);
        await places.Open(1);
        places.OnClick("bMapaSitios");
        // Counts the features of the layer with this name. A missing layer throws at First and is
        // not counted as zero, so a zero below means a layer that is there and empty.
        static int Count(MapSurface map, string layer) =>
            ((Mapsui.Layers.MemoryLayer)map.Control.Map.Layers.First(l => l.Name == layer)).Features.Count();
        var markers = Count(t.Ctx.Map, "markers");
        Assert.True(markers > 0);

        var screen = new Recorridos(t.Ctx);
        window.Content = screen;
        await screen.Open();
        t.Town.Faults.LagTime = TimeSpan.FromMilliseconds(600);
        t.Town.Faults.Set("/arkenza/idcontent/1/sitiosInteres/ria-ibilbidea.xml", Fault.Lag);
        screen.OpenRoute(screen.Rows[0].Place);
        // Shown at once, while the track is on its way; the map opened then draws the track when it comes.
        Assert.True(screen.MapButtonShown);
        // Proves that the download is still under way, so the button seen above and the empty line
        // layer below belong to the time before the track arrived.
        Assert.True(screen.LoadTrackCommand.IsRunning);
        Click(Find<Button>(screen, "bMapaRecorrido"));
        Assert.True(screen.MapShown);
        Assert.Equal(0, Count(t.Ctx.Map, "lines"));
        await screen.LoadTrackCommand.ExecutionTask!;
        Dispatcher.UIThread.RunJobs();
        Assert.Equal(MapMode.Route, t.Ctx.Map.Mode);
        // One line for each of the track's two segments, drawn on a map that was already open when
        // the track came.
        Assert.Equal(2, Count(t.Ctx.Map, "lines"));
        Assert.Equal(markers, Count(t.Ctx.Map, "markers"));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Weather_shows_cards_dial_and_days_and_changes_page_by_tab(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var screen = new Tiempo(t.Ctx);
        var window = MapsTown.Show(screen);
        await screen.Open();
        Dispatcher.UIThread.RunJobs();
        var c = screen.WeatherConditions;
        Assert.Equal("Arkenza", Find<TextBlock>(screen, "Location").Text);
        Assert.Equal(c.temp_c, Find<TextBlock>(screen, "Temperature").Text);
        // The feels-like text repeats the plain temperature with a unit; the two are not separate
        // readings.
        Assert.Equal(c.temp_c + "°C", Find<TextBlock>(screen, "FeelsLike").Text);
        // A whole number with an optional minus, so "-3" and "12" pass, while "12.4" or an empty
        // text does not.
        Assert.Matches("^-?[0-9]+$", c.temp_c);
        Assert.NotEqual("", c.condition);
        var rows = (IEnumerable<DayRowView>)Find<ItemsControl>(screen, "forecastScrollContent").ItemsSource!;
        Assert.InRange(rows.Count(), 3, 4);
        // The sign here is the ordinal º, while the feels-like text above uses the degree sign °.
        // They look alike but compare as different, so replacing one with the other breaks a
        // check.
        Assert.All(rows, r => Assert.All(r.Columns, col => Assert.EndsWith("ºC", col.Temperature)));
        UiHarness.Settle();
        MapsTown.Screenshot(window, idioma, "weather");
        Click(Find<ToggleButton>(screen, "bSemana"));
        // The page number changes at the press, before the slide ends. The wait that follows is
        // only for the screenshot, which would otherwise catch the panel between two pages.
        Assert.Equal(1, screen.Page);
        await Wait.Until(() => !Find<ScrollSnapRect2>(screen, "PanelOndo").IsSnapping, "the week to slide in", pump: UiHarness.Settle);
        MapsTown.Screenshot(window, idioma, "weather-week");
        screen.OnClick("bPorHoras-x");
        Assert.Equal(0, screen.Page);
    }

    /// <summary>
    /// At a stopped clock the demo forecast is known: the card takes a sky other than a clear one by its day code
    /// alone, so a night of clouds or storms shows the unknown sky there while the dial shows it; on the dial and in
    /// a day's row a sky the app has no picture for (mist) shows the picture of the slot before it.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", 1, 21, new[] { MaterialIconKind.WeatherFog, MaterialIconKind.WeatherFog, MaterialIconKind.WeatherFog, MaterialIconKind.WeatherRainy },
        1, new[] { MaterialIconKind.WeatherLightningRainy, MaterialIconKind.WeatherLightningRainy, MaterialIconKind.WeatherLightningRainy, MaterialIconKind.WeatherSunny, MaterialIconKind.WeatherSunny })]
    [InlineData("2", 5, 21, new[] { MaterialIconKind.WeatherLightningRainy, MaterialIconKind.WeatherLightningRainy, MaterialIconKind.WeatherLightningRainy, MaterialIconKind.WeatherLightningRainy },
        0, new[] { MaterialIconKind.CloudQuestion, MaterialIconKind.WeatherSunny, MaterialIconKind.WeatherSunny, MaterialIconKind.WeatherPartlyCloudy, MaterialIconKind.WeatherPartlyCloudy })]
    public async Task The_card_dial_and_days_each_pick_their_sky_pictures_by_their_own_rule(string idioma, int day, int hour, MaterialIconKind[] dial, int row, MaterialIconKind[] columns)
    {
        // The stopped clock decides which forecast slots the town gives and how they fall into
        // days, so the exact pictures can be listed. At 21:30 the first slot is the one of 21
        // o'clock.
        await using var t = await MapsTown.Start(idioma, time: Clocks.Stopped(new DateTimeOffset(2026, 3, day, hour, 30, 0, TimeSpan.Zero)));
        var screen = new Tiempo(t.Ctx);
        var window = MapsTown.Show(screen);
        await screen.Open();
        Dispatcher.UIThread.RunJobs();
        // These two checks hold the case in place: the icon is a night one and not the clear sky.
        // Only that pair leads to the unknown picture on the card; a change in the demo forecast
        // would fail here first.
        Assert.EndsWith("n", screen.WeatherConditions.icon);
        Assert.DoesNotMatch("^01", screen.WeatherConditions.icon);
        Assert.Equal(MaterialIconKind.CloudQuestion, Find<MaterialIcon>(screen, "Icon").Kind);
        // Slots at 21, 00, 03 and 06 o'clock stand at the nine, twelve, three and six o'clock places.
        Assert.Equal(dial.Cast<MaterialIconKind?>(), new[] { "Icon_9", "Icon_0", "Icon_3", "Icon_6" }.Select(n => ((MaterialIcon)Find<StackPanel>(screen, n).Children[0]).Kind));
        var rows = ((IEnumerable<DayRowView>)Find<ItemsControl>(screen, "forecastScrollContent").ItemsSource!).ToList();
        // The row counts from 0, so 1 means the second day listed. Its pictures are compared in
        // column order, and the number of columns has to match too.
        Assert.Equal(columns, rows[row].Columns.Select(c => c.Kind));
        UiHarness.Settle();
        MapsTown.Screenshot(window, idioma, "weather-night");
    }

    /// <summary>
    /// With no city set nothing asks the forecast, neither the opening nor a return from the settings nor the
    /// location switch, and the screen says why; a language change alone still sends the request, with an empty id,
    /// and its refusal leaves the screen as it was.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "No hay ninguna localidad configurada para la previsión.")]
    [InlineData("2", "Ez dago herririk konfiguratuta iragarpenerako.")]
    public async Task Without_a_city_only_a_language_change_asks_the_forecast_with_an_empty_id(string idioma, string said)
    {
        await using var t = await MapsTown.Start(idioma);
        // The city is emptied before the screen is built, so the very first opening already runs
        // without one.
        t.User.apiTiempoPueblo = "";
        var screen = new Tiempo(t.Ctx);
        var window = MapsTown.Show(screen);
        await screen.Open();
        screen.ScrollToPrefs();
        Click(Find<Button>(screen, "bVolverTiempo"));
        // The command runs and ends without sending anything. Waiting for it here and after the
        // switch makes the empty request list below a real result and not one read too early.
        await screen.ForecastCommand.ExecutionTask!;
        Find<ToggleSwitch>(screen, "toggleGPS").IsChecked = true;
        Find<ToggleSwitch>(screen, "toggleGPS").IsChecked = false;
        await screen.ForecastCommand.ExecutionTask!;
        Assert.Empty(t.Town.Requests.To("/data/2.5/forecast"));
        Assert.Equal(said, Find<TextBlock>(screen, "StatusText").Text);

        screen.LanguageChanged();
        await screen.ForecastCommand.ExecutionTask!;
        var asked = Assert.Single(t.Town.Requests.To("/data/2.5/forecast"));
        // The id parameter stays in the query with nothing after it, and the units stay metric.
        Assert.Equal("id=&appid=" + Uri.EscapeDataString(t.User.apiTiempoKey) + "&units=metric", asked.RawQuery);
        Assert.Equal(said, Find<TextBlock>(screen, "StatusText").Text);
        Assert.True(Find<TextBlock>(screen, "StatusText").IsVisible);
        // The refused request raises no notice, unlike the garbled answer in the failed forecast
        // test, which raises one.
        Assert.Empty(t.Hub.Notices);
        // The settings panel is moved by its vertical offset; it is out of sight once the offset
        // reaches the window's height.
        await Wait.Until(() => ((Avalonia.Media.TranslateTransform)Find<Border>(screen, "Ajustes").RenderTransform!).Y >= window.Bounds.Height,
            "the settings to slide out", pump: UiHarness.Settle);
        MapsTown.Screenshot(window, idioma, "weather-no-city");
    }

    [AvaloniaFact]
    public async Task A_language_change_redraws_the_condition_word()
    {
        await using var t = await MapsTown.Start("1");
        var screen = new Tiempo(t.Ctx);
        MapsTown.Show(screen);
        await screen.Open();
        // Taken before the language changes, because the same property holds the Basque word
        // afterwards and GroupOf knows only the Spanish ones.
        var spanish = screen.WeatherConditions.condition;
        t.Hub.Texts.Apply("2");
        Assert.NotEqual("", spanish);
        // The expected word is worked out from the old one: "Lluvia" gives the group "Rain", and
        // the rule turns that into its Basque word. No request is awaited, as the redraw uses the
        // forecast already held.
        Assert.Equal(WeatherRules.Condition(GroupOf(spanish), "2"), screen.WeatherConditions.condition);
        Assert.NotEqual(spanish, screen.WeatherConditions.condition);
        Assert.Equal(screen.WeatherConditions.condition, Find<TextBlock>(screen, "Condition").Text);
    }

    /// <summary>
    /// Turns a Spanish condition word back into the group name that WeatherRules.Condition takes. A
    /// word outside the list gives an empty group, so a new Spanish word needs a line here as well.
    /// </summary>
    private static string GroupOf(string spanish) => spanish switch
    {
        "Lluvia" => "Rain",
        "Tormenta" => "Thunderstorm",
        "Llovizna" => "Drizzle",
        "Nieve" => "Snow",
        "Sol" => "Clear",
        "Nublado" => "Clouds",
        "Niebla" => "Mist",
        _ => "",
    };

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Weather_settings_slide_in_are_stored_over_a_restart_and_refresh_the_forecast(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var screen = new Tiempo(t.Ctx);
        var window = MapsTown.Show(screen);
        await screen.Open();
        Assert.Equal("C", t.Ctx.Preferences.Get("Temperature"));
        // The stored language is an index of its own, 66 for Spanish and 5 for Basque, and not the
        // app's "1" or "2".
        Assert.Equal(idioma == "1" ? "66" : "5", t.Ctx.Preferences.Get("Language"));
        Click(Find<Button>(screen, "bAjustesTiempo"));
        // The second press comes while the panel is still sliding in. It must leave the settings
        // open and not toggle them shut.
        Click(Find<Button>(screen, "bAjustesTiempo"));
        Assert.True(screen.SettingsShown);
        await Wait.Until(() => ((Avalonia.Media.TranslateTransform)Find<Border>(screen, "Ajustes").RenderTransform!).Y == 0, "the settings to slide in", pump: UiHarness.Settle);
        Dispatcher.UIThread.RunJobs();
        Assert.Equal(0, ((Avalonia.Media.TranslateTransform)Find<Border>(screen, "Ajustes").RenderTransform!).Y);
        // The settings page names the town whose forecast it sets.
        Assert.Equal("Arkenza", Find<TextBlock>(screen, "locationText").Text);
        MapsTown.Screenshot(window, idioma, "weather-settings");
        var before = t.Calls("/data/2.5/forecast").Count;
        Find<ToggleSwitch>(screen, "toggleTemp").IsChecked = false;
        // Stored at the press, before the page closes, and nothing asked for it.
        Assert.Equal("F", new Arkenza.Desktop.FilePreferences(Path.Combine(t.Folder, "preferences.json")).Get("Temperature"));
        Assert.Equal(before, t.Calls("/data/2.5/forecast").Count);
        Click(Find<Button>(screen, "bVolverTiempo"));
        await screen.ForecastCommand.ExecutionTask!;
        Assert.False(screen.SettingsShown);
        // Exactly one more request than before the switch was pressed: closing the page asks for
        // the forecast, and changing the unit does not.
        Assert.Equal(before + 1, t.Calls("/data/2.5/forecast").Count);
        // Still metric, whatever the switch says.
        Assert.EndsWith("units=metric", t.Calls("/data/2.5/forecast")[^1].RawQuery);
        var reopened = new Arkenza.Desktop.FilePreferences(Path.Combine(t.Folder, "preferences.json"));
        Assert.Equal("F", reopened.Get("Temperature"));
        // The location switch was not touched here, yet its off state is in the file as "0".
        Assert.Equal("0", reopened.Get("allowGPS"));
    }

    [AvaloniaFact]
    public async Task A_failed_forecast_says_so()
    {
        await using var t = await MapsTown.Start("2");
        // Set before the screen opens, because the opening itself sends the request that has to
        // fail.
        t.Town.Faults.Set("/data/2.5/forecast", Fault.Garbage);
        var screen = new Tiempo(t.Ctx);
        var window = MapsTown.Show(screen);
        await screen.Open();
        Assert.Equal(["Ezin izan da iragarpena kargatu."], t.Hub.Notices);
        Assert.True(Find<TextBlock>(screen, "StatusText").IsVisible);
        MapsTown.Screenshot(window, "2", "weather-failed");
    }

    [AvaloniaFact]
    public async Task The_location_switch_is_stored_and_acted_on_at_each_press()
    {
        await using var t = await MapsTown.Start("1", new GeoPoint(43.29, -2.26));
        var screen = new Tiempo(t.Ctx);
        MapsTown.Show(screen);
        await screen.Open();
        Assert.Single(t.Calls("/data/2.5/forecast"));
        screen.ScrollToPrefs();
        // Reads the file anew at each call, so every check sees what is on disk at that moment.
        var stored = () => new Arkenza.Desktop.FilePreferences(Path.Combine(t.Folder, "preferences.json")).Get("allowGPS");

        Find<ToggleSwitch>(screen, "toggleGPS").IsChecked = true;
        // Checked before the forecast is awaited: the choice is stored at the press and does not
        // depend on an answer.
        Assert.Equal("1", stored());
        await screen.ForecastCommand.ExecutionTask!;
        // On, the position's service is asked, and not the city forecast.
        Assert.Single(t.Calls("/data/2.5/forecast"));
        Find<ToggleSwitch>(screen, "toggleGPS").IsChecked = false;
        Assert.Equal("0", stored());
        await screen.ForecastCommand.ExecutionTask!;
        // Switching off asks for the city again. One request from the opening and one from this
        // press make two; the press that switched the location on added none.
        Assert.Equal(2, t.Calls("/data/2.5/forecast").Count);
        Assert.True(screen.SettingsShown);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_one_point_view_cannot_be_moved_and_zooms_by_its_buttons(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var view = new MapInput(t.Ctx);
        var window = MapsTown.Show(view);
        // ShowPoint and Pick take longitude first, the other way round from GeoPoint.
        view.ShowPoint(-2.2597, 43.2903);
        await MapsTown.Until(() => t.Ctx.Map.Control.Bounds.Width > 0);
        var navigator = t.Ctx.Map.Control.Map.Navigator;
        var map = Find<MapView>(view, "PickMap");
        Assert.Equal(MapSurface.Resolution(17), navigator.Viewport.Resolution, 6);
        Assert.True(Find<Button>(map, "bZoomMas").IsEffectivelyVisible);
        Assert.True(Find<Button>(map, "bZoomMenos").IsEffectivelyVisible);
        Assert.False(view.FindControl<Border>("AcceptBar")!.IsVisible);
        Assert.False(view.FindControl<Border>("HintBar")!.IsVisible);
        await MapWaits.Loaded(t.Ctx.Map.Control);
        MapsTown.Screenshot(window, idioma, "point");

        var centre = t.Ctx.Map.Centre;
        // The centre is taken before the drag and compared to six decimals, so even a slight shift
        // of the locked view fails.
        MapHand.Drag(window, t.Ctx.Map.Control, new Avalonia.Point(150, 300), new Avalonia.Vector(120, 80));
        Assert.Equal(centre.Lon, t.Ctx.Map.Centre.Lon, 6);
        Assert.Equal(centre.Lat, t.Ctx.Map.Centre.Lat, 6);

        Click(Find<Button>(map, "bZoomMenos"));
        Click(Find<Button>(map, "bZoomMenos"));
        // Each press moves one zoom level: from 17, two presses out give 15, and one press in
        // gives 16.
        Assert.Equal(MapSurface.Resolution(15), navigator.Viewport.Resolution, 6);
        Click(Find<Button>(map, "bZoomMas"));
        Assert.Equal(MapSurface.Resolution(16), navigator.Viewport.Resolution, 6);
        // Zooming keeps the point in the middle.
        Assert.Equal(centre.Lon, t.Ctx.Map.Centre.Lon, 6);
        Assert.Equal(centre.Lat, t.Ctx.Map.Centre.Lat, 6);

        // A pick on the same map has no zoom buttons of its own: the map takes its gestures again.
        await view.Pick(-2.2597, 43.2903, TestContext.Current.CancellationToken);
        Assert.False(Find<Button>(map, "bZoomMas").IsEffectivelyVisible);
    }

    [AvaloniaFact]
    public async Task With_the_location_switch_on_a_refresh_still_shows_the_city_forecast()
    {
        await using var t = await MapsTown.Start("1", new GeoPoint(43.29, -2.26));
        // Stored before the screen is built, so the screen starts with the location switch already
        // on.
        t.Ctx.Preferences.Set("allowGPS", "1");
        var screen = new Tiempo(t.Ctx);
        MapsTown.Show(screen);
        await screen.Open();
        // The first opening asks the city forecast whatever the switch says; the return from the settings does not.
        Assert.Single(t.Calls("/data/2.5/forecast"));
        screen.ScrollToPrefs();
        t.Hub.Back.Pop();
        await screen.ForecastCommand.ExecutionTask!;
        Assert.False(screen.SettingsShown);
        // The count is still the one from the opening, so the return from the settings sent no
        // second city request.
        Assert.Single(t.Calls("/data/2.5/forecast"));
        Assert.Equal("1", t.Ctx.Preferences.Get("allowGPS"));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_back_key_on_the_settings_page_goes_home_saving_and_asking_nothing(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var screen = new Tiempo(t.Ctx);
        MapsTown.Show(screen);
        await screen.Open();
        // The stored key is kept to show later that text typed into the box is not yet a stored
        // setting.
        var key = t.Ctx.Preferences.Get("API");
        screen.ScrollToPrefs();
        Find<TextBox>(screen, "API_Key2").Text = "ffffffffffffffff";
        t.Hub.Back.PopKey();
        Dispatcher.UIThread.RunJobs();
        // On the settings page the key leads to the home screen and does not close the page. The
        // checks after it show that it sends no request and leaves the stored key as it was.
        Assert.Equal(1, t.Hub.HomeCount);
        Assert.Single(t.Calls("/data/2.5/forecast"));
        Assert.Equal(key, t.Ctx.Preferences.Get("API"));
        // The page stays where it was: back on the screen, its own button still saves and refreshes.
        screen.Opened(new Opening("bTiempo"));
        Assert.True(screen.SettingsShown);
        // The page's own way back stores the typed key and asks again, which makes the second
        // request after the one from the opening.
        t.Hub.Back.Pop();
        await screen.ForecastCommand.ExecutionTask!;
        Assert.Equal("ffffffffffffffff", t.Ctx.Preferences.Get("API"));
        Assert.Equal(2, t.Calls("/data/2.5/forecast").Count);
    }

    [AvaloniaFact]
    public async Task The_wait_panel_goes_two_seconds_after_the_start_whatever_the_forecast_does_and_a_refresh_shows_none()
    {
        await using var t = await MapsTown.Start("1");
        var clock = Clocks.Stopped();
        // Only the screen's copy of the context gets the stopped clock, so the wait panel's time
        // moves only when the test advances it.
        var screen = new Tiempo(t.Ctx with { Time = clock });
        MapsTown.Show(screen);
        t.Town.Faults.Set("/data/2.5/forecast", Fault.Silent);
        // Not awaited: the silent service keeps the opening pending, and the panel has to be
        // watched in the meantime.
        var opening = screen.Open();
        Assert.True(t.Hub.Overlay.IsWaiting);
        // One tick short of the limit the panel must still show, and the next tick must end it.
        // This pins the exact length, which a single longer step would not.
        clock.Advance(Tiempo.StartWait - TimeSpan.FromTicks(1));
        UiHarness.Settle();
        Assert.True(t.Hub.Overlay.IsWaiting);
        clock.Advance(TimeSpan.FromTicks(1));
        UiHarness.WaitUntil(() => !t.Hub.Overlay.IsWaiting);
        Assert.False(opening.IsCompleted); // the forecast is still on its way
        t.Town.Faults.ClearAll();

        // A refresh, a language change: no wait panel while the forecast comes.
        t.Town.Faults.Set("/data/2.5/forecast", Fault.Lag);
        screen.ScrollToPrefs();
        t.Hub.Back.Pop();
        // The delayed answer keeps the command running, so the missing panels below are seen
        // during the wait and not after it.
        Assert.True(screen.ForecastCommand.IsRunning);
        Assert.False(t.Hub.Overlay.IsWaiting);
        Assert.False(t.Hub.Overlay.IsSmallWaiting);
        await screen.ForecastCommand.ExecutionTask!;
        screen.LanguageChanged();
        Assert.True(screen.ForecastCommand.IsRunning);
        Assert.False(t.Hub.Overlay.IsWaiting || t.Hub.Overlay.IsSmallWaiting);
        await screen.ForecastCommand.ExecutionTask!;
        // The opening, the refresh and the language change make three. The opening's unanswered
        // request counts too.
        Assert.Equal(3, t.Calls("/data/2.5/forecast").Count);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_point_is_picked_and_a_second_tap_replaces_the_first(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var pick = new MapInput(t.Ctx);
        var window = MapsTown.Show(pick);
        var accepted = new List<(double, double)>();
        pick.Accepted += (lon, lat) => accepted.Add((lon, lat));
        await pick.Pick(-2.2597, 43.2903, TestContext.Current.CancellationToken);
        Assert.Null(pick.Point);
        Assert.False(Find<Button>(pick, "bAceptarMapa").IsEnabled);
        await MapsTown.Until(() => t.Ctx.Map.Control.Bounds.Width > 0);
        await MapHand.Tap(window, t.Ctx.Map.Control, new Avalonia.Point(150, 300));
        Assert.NotNull(pick.Point);
        var first = pick.Point!.Value;
        await MapHand.Tap(window, t.Ctx.Map.Control, new Avalonia.Point(250, 420));
        Assert.NotEqual(first, pick.Point);
        // The second tap lies 100 to the right of the first and 120 below it. On a map with north
        // at the top that means a larger longitude and a smaller latitude, so the picked point has
        // to follow the hand in both directions.
        Assert.True(pick.Point!.Value.Lon > first.Lon);
        Assert.True(pick.Point!.Value.Lat < first.Lat);
        await MapWaits.Loaded(t.Ctx.Map.Control);
        MapsTown.Screenshot(window, idioma, "pick");
        Click(Find<Button>(pick, "bAceptarMapa"));
        // Accepting raises the event once, with the second point alone; the first tap leaves no
        // trace.
        Assert.Equal([pick.Point.Value], accepted);

        // A new set-up forgets the point: accepting needs a new tap.
        await pick.Pick(-2.2597, 43.2903, TestContext.Current.CancellationToken);
        Assert.Null(pick.Point);
        Assert.False(Find<Button>(pick, "bAceptarMapa").IsEnabled);
    }

    [AvaloniaFact]
    public async Task A_drag_across_the_pick_map_is_no_pick()
    {
        await using var t = await MapsTown.Start("1");
        var pick = new MapInput(t.Ctx);
        var window = MapsTown.Show(pick);
        await pick.Pick(-2.2597, 43.2903, TestContext.Current.CancellationToken);
        await MapsTown.Until(() => t.Ctx.Map.Control.Bounds.Width > 0);
        // Kept so that the last check can tell a drag that reached the map from one that was lost,
        // which would also leave no point.
        var centre = t.Ctx.Map.Centre;
        MapHand.Drag(window, t.Ctx.Map.Control, new Avalonia.Point(100, 300), new Avalonia.Vector(150, 100), steps: 10);
        Dispatcher.UIThread.RunJobs();
        Assert.Null(pick.Point);
        // The view moved with the hand: it was a drag, not a press that stayed put.
        Assert.NotEqual(centre, t.Ctx.Map.Centre);
    }
}
