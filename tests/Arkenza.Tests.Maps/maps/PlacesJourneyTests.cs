/*
 * Drives the places screens in a headless window, through list, search, map, card and detail,
 * against the demo town in memory. A typical test starts a MapsTown, builds a screen on its
 * context, shows it, opens a type and waits with MapsTown.Until before it asserts on rows,
 * pictures, requests, links or the back stack. Faults are set on the town by endpoint or path and
 * cleared to watch the recovery. Waiting matters because photos and layout can arrive after the
 * load itself has ended.
 */
using Arkenza.DemoTown;
using Arkenza.Maps;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Threading;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Maps;

/// <summary>
/// Covers the screen that is told its type through Open, mostly with PlacesOptions.Full. The
/// expected counts, 5, 40, 16, 0 and 3 places for types 1 to 5, come from the demo town's seed, so
/// a change there breaks these tests.
/// </summary>
public sealed class PlacesJourneyTests
{
    /// <summary>
    /// Throws with the control's name, so that a renamed control shows up in the failure instead of
    /// as a null reference further on.
    /// </summary>
    private static T Find<T>(Control root, string name) where T : Control => root.FindControl<T>(name) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Raises the event directly, without pointer input or hit testing, so it also presses a hidden
    /// button; the detail test relies on that for a place without a photo.
    /// </summary>
    private static void Click(Button button) => button.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Forty_lodgings_list_sixteen_at_a_time_and_page_in_at_the_end(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        var window = MapsTown.Show(screen);
        await screen.Open(2);
        // Picture stays null until a photo or the default picture is set, so this waits for the
        // whole first page to be finished.
        await MapsTown.Until(() => screen.Rows.Count == 16 && screen.Rows.All(r => r.Picture is not null));
        Assert.Equal(40, screen.Places.Count);
        MapsTown.Screenshot(window, idioma, "list");
        Find<ScrollViewer>(screen, "scrollRectLista").ScrollToEnd();
        // The 40 places arrive as 16, 32 and then 40 rows: the last page adds just 8.
        await MapsTown.Until(() => screen.Rows.Count == 32);
        Find<ScrollViewer>(screen, "scrollRectLista").ScrollToEnd();
        await MapsTown.Until(() => screen.Rows.Count == 40);
    }

    /// <summary>
    /// Opened again, the list asks again as at first and shows its loading look over nothing; then each row whose place
    /// is unchanged stays with its control and photo, from the top, and the row of a renamed place is made afresh.
    /// </summary>
    [AvaloniaFact]
    public async Task A_reopened_list_keeps_the_rows_of_unchanged_places_and_remakes_a_changed_one()
    {
        await using var t = await MapsTown.Start("1");
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        var window = MapsTown.Show(screen);
        // Lists the backend calls from a given index as endpoint and query. Requests whose
        // endpoint starts with a slash, such as the photo files, are left out, because kept rows
        // need not fetch their photos again.
        List<(string, string)> Asked(int from) => [.. t.Town.Requests.All.Skip(from).Where(c => !c.Endpoint.StartsWith('/')).Select(c => (c.Endpoint, c.RawQuery))];
        await screen.Open(2);
        await MapsTown.Until(() => screen.Rows.Count == 16 && screen.Rows.All(r => r.Picture is not null));
        var first = Asked(0);
        var rows = screen.Rows.ToList();
        var photos = rows.Select(r => r.Picture).ToList();
        // Finds the control drawn for a row by the identity of its model, so a control that was
        // rebuilt for the same row shows up as a different object.
        Control Drawn(PlaceRowModel row) => window.GetVisualDescendants().OfType<PlaceRow>().First(c => ReferenceEquals(c.DataContext, row));
        var controls = rows.Take(4).Select(Drawn).ToList();
        var list = Find<ScrollViewer>(screen, "scrollRectLista");
        // Scrolls away from the top, so that the later check for offset 0 proves the reopening
        // moved the list back.
        list.Offset = new Vector(0, 200);
        var section = t.Town.State.Section("maps", Arkenza.DemoTown.Maps.MapsSeed.Create);
        // Renames the place behind the second row, under the state's lock because the town serves
        // requests from the same data.
        t.Town.State.Locked(() => section.Places.First(p => p.Code == rows[1].Place.codigo).NameEs = "Albergue renovado");

        // Marks where the second opening's requests begin; Asked skips everything before it.
        var asked = t.Town.Requests.All.Count;
        // Deliberately not awaited: the two checks below must see the screen while the load is
        // still under way, with the list hidden and the status panel shown.
        var opening = screen.Open(2);
        Assert.False(list.IsVisible);
        Assert.True(Find<StackPanel>(screen, "StatusPanel").IsVisible);
        await opening;
        await MapsTown.Until(() => screen.Rows.All(r => r.Picture is not null));
        // The same endpoints with the same queries in the same order: the second opening takes no
        // shortcut because rows are already there.
        Assert.Equal(first, Asked(asked));
        Assert.True(list.IsVisible);
        Assert.Equal(0, list.Offset.Y);
        Assert.Equal(16, screen.Rows.Count);
        for (var i = 0; i < 16; i++)
        {
            // The renamed place is left out here, since its row must be a new one, as checked
            // below.
            if (i == 1) continue;
            // Compares references, not values: an equal but newly built row would lose its control
            // and its loaded photo.
            Assert.Same(rows[i], screen.Rows[i]);
            Assert.Same(photos[i], screen.Rows[i].Picture);
        }
        // Rows 0, 2 and 3 surround the renamed one, so this also catches an update that rebuilds
        // everything after the first change.
        Assert.Equal([controls[0], controls[2], controls[3]], new[] { 0, 2, 3 }.Select(i => Drawn(screen.Rows[i])));
        Assert.NotSame(rows[1], screen.Rows[1]);
        Assert.Equal("Albergue renovado", screen.Rows[1].Nombre);
        Assert.Equal("Albergue renovado", Find<TextBlock>(Drawn(screen.Rows[1]), "NombreSitio").Text);
        MapsTown.Screenshot(window, "1", "list-reopened");
    }

    /// <summary>
    /// A row whose photo could not be downloaded shows the default picture; the next opening of the list asks the file
    /// host for that photo again, as a list made afresh does, and shows the place's own photo once it comes.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("places", "elizaa.jpg")]
    [InlineData("routes", "ibaia.jpg")]
    public async Task A_photo_that_failed_is_asked_again_at_the_next_opening_and_shows_when_it_comes(string list, string photo)
    {
        await using var t = await MapsTown.Start("1");
        // The photo's path on the town's file host. It serves both to set the fault and to count
        // requests, so other photos load normally.
        var path = "/arkenza/idcontent/" + Arkenza.DemoTown.Maps.MapsFeature.PhotoFolder + photo;
        (Control View, Func<Task> Open, Func<IReadOnlyList<PlaceRowModel>> Rows) Case()
        {
            // Gives both screens one shape. The rows come through a function, so that each use
            // reads the screen's current list and not the one from before the reopening.
            if (list == "places")
            {
                var places = new Sitios(t.Ctx, PlacesOptions.Full);
                return (places, () => places.Open(1), () => places.Rows);
            }
            var routes = new Recorridos(t.Ctx);
            return (routes, routes.Open, () => routes.Rows);
        }
        var (view, open, rows) = Case();
        MapsTown.Show(view);
        // Looks the row up afresh each time, because the reopening may keep it or replace it.
        PlaceRowModel Row() => rows().First(r => r.Place.foto == photo);
        t.Town.Faults.Set(path, Fault.Fail);
        await open();
        // The count comes first because All is true for an empty list, which would end the wait
        // before anything has loaded.
        await MapsTown.Until(() => rows().Count > 0 && rows().All(r => r.Picture is not null));
        var fallback = Row().Picture!.PixelSize;
        // Pictures are told apart by pixel size, so the test needs a town photo whose size differs
        // from the default picture's.
        Assert.Equal(PlacePhotos.Default().PixelSize, fallback);
        // Taken after the failed load, so that the later wait counts new requests alone.
        var asked = t.Town.Requests.To(path).Count;
        Assert.True(asked > 0);

        t.Town.Faults.Clear(path);
        await open();
        // This can already hold with the default picture still in place. The next two waits
        // therefore look for a further request and then for a picture of another size.
        await MapsTown.Until(() => rows().Count > 0 && rows().All(r => r.Picture is not null));
        await MapsTown.Until(() => t.Town.Requests.To(path).Count > asked, seconds: 5);
        await MapsTown.Until(() => Row().Picture is { } shown && shown.PixelSize != fallback, seconds: 5);
    }

    /// <summary>
    /// A search filters the rows in memory: a row kept through it whose photo failed keeps the default picture and is
    /// not asked of the file host again; only the next opening of the list asks again.
    /// </summary>
    [AvaloniaFact]
    public async Task A_search_does_not_ask_again_for_a_kept_row_whose_photo_failed()
    {
        await using var t = await MapsTown.Start("1");
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        MapsTown.Show(screen);
        var path = "/arkenza/idcontent/" + Arkenza.DemoTown.Maps.MapsFeature.PhotoFolder + "elizaa.jpg";
        t.Town.Faults.Set(path, Fault.Fail);
        await screen.Open(1);
        await MapsTown.Until(() => screen.Rows.Count == 5 && screen.Rows.All(r => r.Picture is not null));
        // The search must keep this very row, so both the row and its picture are held to compare
        // by reference.
        var failed = screen.Rows[0];
        Assert.Equal("elizaa.jpg", failed.Place.foto);
        var fallback = failed.Picture!;
        var asked = t.Town.Requests.To(path).Count;
        // With the fault gone, a repeated request would succeed and change the picture, so the
        // unchanged count and picture below mean that nothing was asked.
        t.Town.Faults.Clear(path);

        // "con" keeps the church first and brings the archive and the lighthouse up into rows made afresh, whose
        // photos come after the church's place in the row order.
        Find<TextBox>(screen, "bilatu").Text = "con";
        await MapsTown.Until(() => screen.Rows.Count == 3 && screen.Rows.All(r => r.Picture is not null));
        Assert.Same(failed, screen.Rows[0]);
        // Checked after the two new rows have their pictures, so a request made while filling the
        // rows would have been counted by now.
        Assert.Equal(asked, t.Town.Requests.To(path).Count);
        Assert.Same(fallback, screen.Rows[0].Picture);
    }

    [AvaloniaFact]
    public async Task Search_finds_by_name_and_by_description_including_the_last_page()
    {
        await using var t = await MapsTown.Start("1");
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        var window = MapsTown.Show(screen);
        await screen.Open(2);
        var search = Find<TextBox>(screen, "bilatu");
        // Typed in lower case although the name has capitals, so the match must ignore case.
        search.Text = "harizti ii";
        await MapsTown.Until(() => screen.Rows.Count == 1);
        Assert.Equal("Apartamentos Harizti II", screen.Rows[0].Nombre);
        search.Text = "reservas39@";
        await MapsTown.Until(() => screen.Rows.Count == 1);
        // The match is the fortieth place, while the list had loaded 16 rows: the search goes
        // through Places, not through the rows shown.
        Assert.Equal(screen.Places[39].codigo, screen.Rows[0].Place.codigo);
        MapsTown.Screenshot(window, "1", "search");
        search.Text = "";
        // An empty search returns to the first page of 16, not to all 40.
        await MapsTown.Until(() => screen.Rows.Count == 16);
    }

    [AvaloniaTheory]
    [InlineData(1, 5)]
    [InlineData(3, 16)]
    [InlineData(5, 3)]
    public async Task Each_type_has_its_title_and_its_own_places(int type, int count)
    {
        await using var t = await MapsTown.Start("2");
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        MapsTown.Show(screen);
        await screen.Open(type);
        await MapsTown.Until(() => screen.Rows.Count == count);
        Assert.All(screen.Places, p => Assert.Equal(type, p.codtipositio));
        // Indexed by type; the empty first entry is there because types start at 1.
        var title = new[] { "", "Toki interesgarriak", "Ostatuak", "Tabernak eta jatetxeak", "Dendak", "Elkarteak" }[type];
        Assert.Equal(title, Find<TextBlock>(screen, "Title").Text);
    }

    /// <summary>
    /// The places are asked only after the town point: a point that fails or comes without an item stops the load
    /// there, on the failure look, on both screens; the retry asks the point first, then the places.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", Fault.Fail, false, "No se han podido cargar los lugares. Inténtalo de nuevo más tarde.")]
    [InlineData("2", Fault.Null, false, "Ezin izan dira tokiak kargatu. Saiatu berriro geroago.")]
    [InlineData("1", Fault.Null, true, "No se han podido cargar los lugares. Inténtalo de nuevo más tarde.")]
    [InlineData("2", Fault.Garbage, true, "Ezin izan dira tokiak kargatu. Saiatu berriro geroago.")]
    public async Task Without_the_town_point_no_places_are_asked_and_the_list_says_it_failed(string idioma, Fault fault, bool oneCategory, string said)
    {
        await using var t = await MapsTown.Start(idioma);
        // The same checks run on both kinds of screen, each told its type through Open.
        var screen = oneCategory ? new Sitios(t.Ctx, PlacesOptions.Category) : new Sitios(t.Ctx, PlacesOptions.Full);
        MapsTown.Show(screen);
        t.Town.Faults.Set("cargarCoordenadas", fault);
        await screen.Open(2);
        // One call to the point and none to the places: the load stops at the failed point and
        // does not retry by itself.
        Assert.Single(t.Calls("cargarCoordenadas"));
        Assert.Empty(t.Calls("CargarSitios"));
        Assert.Empty(screen.Rows);
        Assert.Equal(said, Find<TextBlock>(screen, "StatusText").Text);
        Assert.True(Find<Button>(screen, "bReintentar").IsVisible);
        // The message appears on the screen and goes to the hub as one notice, with the same
        // wording.
        Assert.Equal(said, Assert.Single(t.Hub.Notices));
        t.Town.Faults.ClearAll();
        Click(Find<Button>(screen, "bReintentar"));
        // The click starts the load without returning its task, so the command's own task is
        // awaited before the requests are read.
        await screen.LoadCommand.ExecutionTask!;
        // The failed first call is still in the list, so the retry accounts for the second point
        // call and the places call after it.
        Assert.Equal(["cargarCoordenadas", "cargarCoordenadas", "CargarSitios"],
            t.Town.Requests.All.Select(c => c.Endpoint).Where(e => e is "cargarCoordenadas" or "CargarSitios"));
        Assert.Equal(40, screen.Places.Count);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task An_empty_type_and_a_failed_read_say_so_and_hide_the_wait(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        var window = MapsTown.Show(screen);
        // Type 4 has no places in the town: the load succeeds, and the status panel shows that
        // there is nothing to list.
        await screen.Open(4);
        Assert.True(Find<StackPanel>(screen, "StatusPanel").IsVisible);
        MapsTown.Screenshot(window, idioma, "empty");
        // Without a positioned place the map stays on the town point, not on 0,0.
        Click(Find<ToggleButton>(screen, "bMapaSitios"));
        // Before its first layout the map has no width, and its centre may still be at longitude
        // 0, so both are waited for.
        await MapsTown.Until(() => t.Ctx.Map.Control.Bounds.Width > 0 && t.Ctx.Map.Centre.Lon != 0);
        Assert.Equal(-2.2597, t.Ctx.Map.Centre.Lon, 3);
        Assert.Equal(43.2903, t.Ctx.Map.Centre.Lat, 3);
        Click(Find<ToggleButton>(screen, "bListaSitios"));
        // Only the places call fails now; the town point still arrives, so this is a different
        // failure from a missing point.
        t.Town.Faults.Set("CargarSitios", Fault.Fail);
        await screen.Open(2);
        // A single notice in total shows that the empty type raised none and the failed read
        // raised one.
        Assert.Single(t.Hub.Notices);
        Assert.True(Find<Button>(screen, "bReintentar").IsVisible);
        MapsTown.Screenshot(window, idioma, "failed");
        t.Town.Faults.ClearAll();
        Click(Find<Button>(screen, "bReintentar"));
        await screen.LoadCommand.ExecutionTask!;
        await MapsTown.Until(() => screen.Rows.Count == 16);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_marker_opens_its_card_which_follows_the_map_opens_the_detail_and_returns_to_the_map(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        var window = MapsTown.Show(screen);
        await screen.Open(3);
        // The map is made at its first showing, so opening the list alone must not create it.
        Assert.False(t.Ctx.Map.Created);
        Click(Find<ToggleButton>(screen, "bMapaSitios"));
        await MapsTown.Until(() => t.Ctx.Map.Created && t.Ctx.Map.Control.Bounds.Width > 0);
        Assert.True(screen.MapShown);
        Assert.Equal(MapMode.Places, t.Ctx.Map.Mode);
        await MapWaits.Loaded(t.Ctx.Map.Control);
        MapsTown.Screenshot(window, idioma, "map");

        var bar = screen.Places[4];
        // Selects the place directly, so the test does not depend on where the marker lies on the
        // screen.
        t.Ctx.Map.Select(bar);
        await MapsTown.Until(() => window.GetVisualDescendants().OfType<PlaceCard>().Any());
        var card = window.GetVisualDescendants().OfType<PlaceCard>().Single();
        // The card carries the selected place object itself, which the detail then opens from.
        Assert.Same(bar, card.Place);
        await MapWaits.Loaded(t.Ctx.Map.Control);
        MapsTown.Screenshot(window, idioma, "card");
        var before = Canvas.GetLeft(card);
        var (lon, lat) = t.Ctx.Map.Centre;
        t.Ctx.Map.CentreOn(lon + 0.002, lat, 16);
        // At zoom 16 with 256-pixel tiles, 0.002 degrees of longitude is about 93 pixels, far over
        // the 1 asked for. A card held at the left edge cannot move on, so a position of 8 or less
        // passes too.
        await MapsTown.Until(() => Math.Abs(Canvas.GetLeft(card) - before) > 1 || Canvas.GetLeft(card) <= 8);

        Click(card.FindControl<Button>("bResumenSitio")!);
        await MapsTown.Until(() => screen.DetailShown);
        // Opening the detail clears the selection, so returning to the map does not depend on a
        // card left open.
        Assert.Null(t.Ctx.Map.Selected);
        Assert.Equal(bar.nombre, Find<TextBlock>(Find<PlaceDetail>(screen, "Detail"), "NombreSitio").Text);
        // The back stack unwinds one step at a time, from detail to map and from map to list,
        // without going home. From the list, the back button goes home.
        t.Hub.Back.Pop();
        Assert.False(screen.DetailShown);
        Assert.True(screen.MapShown);
        t.Hub.Back.Pop();
        Assert.False(screen.MapShown);
        Assert.Equal(0, t.Hub.HomeCount);
        Click(Find<Button>(screen, "bAtras"));
        Assert.Equal(1, t.Hub.HomeCount);
    }

    /// <summary>
    /// A row's photo comes down to what fills the row twice over, with its shape, a portrait one as a landscape one, while the detail
    /// shows the town's 800-pixel photo at its own size: a thumbnail never holds a camera's full picture.
    /// </summary>
    [AvaloniaFact]
    public async Task Row_photos_are_decoded_at_the_rows_width_and_the_detail_at_the_photos_own()
    {
        await using var t = await MapsTown.Start("1");
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        MapsTown.Show(screen);
        await screen.Open(1);
        await MapsTown.Until(() => screen.Rows.Count == 5 && screen.Rows.All(r => r.Picture is not null));
        // Leaves out rows that show the default picture, whose size says nothing about how photos
        // are decoded.
        var own = screen.Rows.Where(r => r.Picture!.PixelSize != PlacePhotos.Default().PixelSize).ToList();
        Assert.NotEmpty(own);
        foreach (var row in own)
        {
            var size = row.Picture!.PixelSize;
            var portrait = row.Place.foto.Contains("zutik", StringComparison.Ordinal);
            // Twice the 96 by 72 row is 192 by 144, and the photo must cover it. A 2:3 portrait
            // reaches the width first needed at 192 by 288, and a 16:9 landscape reaches the
            // height at 256 by 144.
            Assert.Equal(portrait ? new PixelSize(192, 288) : new PixelSize(256, 144), size);
        }

        screen.OpenDetail(screen.Places[0], fromMap: false);
        var picture = Find<Image>(Find<PlaceDetail>(screen, "Detail"), "ImagenSitio");
        // Waits for the width of 800 and not just for any picture, since the detail can show
        // something else before its photo arrives.
        await MapsTown.Until(() => picture.Source is Avalonia.Media.Imaging.Bitmap { PixelSize.Width: 800 });
        Assert.Equal(new PixelSize(800, 450), ((Avalonia.Media.Imaging.Bitmap)picture.Source!).PixelSize);
    }

    /// <summary>
    /// A kept photo file too short to be a picture (a write cut off after a few bytes) counts as no file: the photo is
    /// asked of the file host again, stored whole and shown, and the rows after it get theirs.
    /// </summary>
    [AvaloniaFact]
    public async Task A_kept_photo_of_a_few_bytes_is_downloaded_again_and_shown()
    {
        await using var t = await MapsTown.Start("1");
        const string foto = "zubia.jpg";
        var file = PlaceRules.CacheFile(t.Folder, foto)!;
        // Planted before the screen opens, at the path where the photo store looks, so the first
        // load meets the short file.
        File.WriteAllBytes(file, [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10]);
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        MapsTown.Show(screen);
        await screen.Open(1);
        await MapsTown.Until(() => screen.Rows.Count == 5 && screen.Rows.All(r => r.Picture is not null));
        var row = screen.Rows.Single(r => r.Place.foto == foto);
        Assert.NotEqual(PlacePhotos.Default().PixelSize, row.Picture!.PixelSize);
        // Exactly one request: the short file did not pass as the photo, and the download was not
        // repeated.
        Assert.Single(t.Town.Requests.To("/arkenza/idcontent/" + Arkenza.DemoTown.Maps.MapsFeature.PhotoFolder + foto));
        // Well over the six bytes planted, so the download has replaced the file on disk as well
        // as the picture shown.
        Assert.True(new FileInfo(file).Length > 1000);
    }

    /// <summary>
    /// A stored photo is shown as it is kept: a small one at its very own size in the row, the map card and the
    /// detail, and a wide panorama with no fewer pixels than the frame it fills (row 96 by 72, card 72 by 56, detail
    /// 220 high), so that filling the frame never blows up a strip a few dozen pixels high.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(200, 113)]
    [InlineData(3000, 400)]
    public async Task A_stored_photo_keeps_its_own_size_when_small_and_enough_pixels_to_fill_its_frames(int width, int height)
    {
        await using var t = await MapsTown.Start("1");
        const string foto = "zubia.jpg";
        // Stored under the photo's own name, so that the screen takes this picture instead of the
        // town's and the test chooses its size.
        File.WriteAllBytes(PlaceRules.CacheFile(t.Folder, foto)!, Pictures.Landscape(foto, width, height));
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        var window = MapsTown.Show(screen);
        await screen.Open(1);
        await MapsTown.Until(() => screen.Rows.Count == 5 && screen.Rows.All(r => r.Picture is not null));
        var place = screen.Places.Single(p => p.foto == foto);
        var own = new PixelSize(width, height);

        // Checks two rules for one frame: a photo no wider than the decoding width keeps its exact
        // size, and any photo has at least the frame's pixels or all of its own. A 3000 by 400
        // panorama cut to 256 wide would be 34 high, too few for the row's 72; at 1024 it would be
        // about 137, too few for the detail's 220.
        void Shown(PixelSize size, int frameWidth, int frameHeight, int decodedAtMost)
        {
            if (width <= decodedAtMost) Assert.Equal(own, size);
            Assert.True(size.Width >= Math.Min(width, frameWidth) && size.Height >= Math.Min(height, frameHeight), $"{size} for a {own} photo in a {frameWidth} by {frameHeight} frame");
        }

        Shown(screen.Rows.Single(r => r.Place == place).Picture!.PixelSize, 96, 72, 256);

        Click(Find<ToggleButton>(screen, "bMapaSitios"));
        await MapsTown.Until(() => t.Ctx.Map.Created && t.Ctx.Map.Control.Bounds.Width > 0);
        t.Ctx.Map.Select(place);
        // The card can show the default picture first, so this waits for one of another size.
        await MapsTown.Until(() => window.GetVisualDescendants().OfType<PlaceCard>().SingleOrDefault()?.FindControl<Image>("CardPicture")?.Source
            is Avalonia.Media.Imaging.Bitmap b && b.PixelSize != PlacePhotos.Default().PixelSize);
        var card = window.GetVisualDescendants().OfType<PlaceCard>().Single();
        Shown(((Avalonia.Media.Imaging.Bitmap)card.FindControl<Image>("CardPicture")!.Source!).PixelSize, 72, 56, 256);

        Click(card.FindControl<Button>("bResumenSitio")!);
        var picture = Find<Image>(Find<PlaceDetail>(screen, "Detail"), "ImagenSitio");
        await MapsTown.Until(() => picture.Source is Avalonia.Media.Imaging.Bitmap b && b.PixelSize != PlacePhotos.Default().PixelSize);
        // The frame's width is read from the laid-out control, because the detail's picture has no
        // fixed width to compare with.
        Shown(((Avalonia.Media.Imaging.Bitmap)picture.Source!).PixelSize, (int)picture.Bounds.Width, 220, 1024);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_row_opens_the_detail_whose_links_open_outside_and_back_keeps_the_scroll(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        var window = MapsTown.Show(screen);
        await screen.Open(1);
        await MapsTown.Until(() => screen.Rows.Count == 5 && screen.Rows.All(r => r.Picture is not null));
        var list = Find<ScrollViewer>(screen, "scrollRectLista");
        list.Offset = new Vector(0, 120);
        Dispatcher.UIThread.RunJobs();
        // Read back after layout, because the viewer may limit the offset to what can be scrolled;
        // the later check compares with the offset really reached.
        var offset = list.Offset;

        var church = screen.Places[0];
        screen.OpenDetail(church, fromMap: false);
        var detail = Find<PlaceDetail>(screen, "Detail");
        // Texts and buttons are there at once; the photo follows.
        Assert.Equal(church.nombre, Find<TextBlock>(detail, "NombreSitio").Text);
        await MapsTown.Until(() => Find<Image>(detail, "ImagenSitio").Source is not null);
        Assert.True(Find<Button>(detail, "RawImage").IsVisible);
        // The bottom bar stays while the detail is open.
        Assert.True(Find<Border>(screen, "barraBaja").IsEffectivelyVisible);
        MapsTown.Screenshot(window, idioma, "detail");
        Click(Find<Button>(detail, "bAbrirLink"));
        Click(Find<Button>(detail, "bAbrirMapa"));
        Click(Find<Button>(detail, "RawImage"));
        var root = t.Town.Root;
        // The three presses in order: the place's link, the map search for its point, and the
        // preview that the photo opens. The root already ends in a slash, so the paths are joined
        // without one.
        Assert.Equal(["http://www.arkenza.eus/ondarea", root + "maps?q=43.29062,-2.25921", root + "maps/preview/@43.29062,-2.25921,18z"], t.Hub.Links);

        // A place without position or photo: no map button, and its photo press does nothing.
        var archive = screen.Places[3];
        Assert.Equal("", archive.foto);
        // Opened over the church's detail without closing it first; the single Pop further down
        // still closes the detail, so the second opening does not add a layer of its own.
        screen.OpenDetail(archive, fromMap: false);
        Assert.False(Find<Button>(detail, "bAbrirMapa").IsVisible);
        // The button is hidden for this place, but the raised event still reaches its handler,
        // which must add no fourth link.
        Click(Find<Button>(detail, "RawImage"));
        Assert.Equal(3, t.Hub.Links.Count);
        // Without a photo the photo frame is hidden.
        Assert.False(Find<Button>(detail, "RawImage").IsVisible);
        Assert.False(Find<Border>(detail, "PhotoFrame").IsEffectivelyVisible);
        MapsTown.Screenshot(window, idioma, "detail-without-photo");

        t.Hub.Back.Pop();
        Assert.False(screen.DetailShown);
        // The list keeps its scroll position through two openings of the detail, unlike a reload,
        // which starts from the top.
        Assert.Equal(offset, list.Offset);
        Assert.Equal(0, t.Hub.HomeCount);

        // A tab of the bottom bar leaves an open detail for its view.
        screen.OpenDetail(church, fromMap: false);
        Click(Find<ToggleButton>(screen, "bMapaSitios"));
        Assert.False(screen.DetailShown);
        Assert.True(screen.MapShown);
        Assert.Equal("maps-map", t.Hub.Back.Top);
        // One layer on the stack means that switching to the map removed the detail's layer, so
        // the next step back leads to the list and not to a closed detail.
        Assert.Equal(1, t.Hub.Back.Count);
        Click(Find<ToggleButton>(screen, "bListaSitios"));
        Assert.Equal(0, t.Hub.Back.Count);
    }

    [AvaloniaFact]
    public async Task A_place_written_with_a_decimal_comma_keeps_its_map_button_whose_link_has_points()
    {
        await using var t = await MapsTown.Start("1");
        var church = t.Town.State.Section("maps", Arkenza.DemoTown.Maps.MapsSeed.Create).Places.First(p => p.Type == 1);
        // Both coordinates are written with commas, under the state's lock, before the screen
        // loads them.
        t.Town.State.Locked(() => (church.Lat, church.Lon) = ("43,29062", "-2,25921"));
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        MapsTown.Show(screen);
        await screen.Open(1);
        await MapsTown.Until(() => screen.Rows.Count == 5);
        var place = screen.Places.Single(p => p.codigo == church.Code);
        // The loaded place keeps the comma as received; the change to a point happens when the
        // link is built.
        Assert.Equal("43,29062", place.latitud);

        screen.OpenDetail(place, fromMap: false);
        var map = Find<Button>(Find<PlaceDetail>(screen, "Detail"), "bAbrirMapa");
        Assert.True(map.IsVisible);
        // The automation id keeps the commas and writes the minus as an asterisk. The link below
        // must undo both, turning "*2,25921" into -2.25921.
        Assert.Equal("bAbrirMapa-43,29062-*2,25921", Avalonia.Automation.AutomationProperties.GetAutomationId(map));
        Click(map);
        Assert.Equal([t.Town.Root + "maps?q=43.29062,-2.25921"], t.Hub.Links);
    }
}

/// <summary>
/// Covers the screens that MapsScreens.Category builds for one type, and where they differ from the
/// full places screen. Category starts the load itself, so these tests await
/// LoadCommand.ExecutionTask where the full screen is opened with Open.
/// </summary>
public sealed class CategoryScreenTests
{
    [AvaloniaTheory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public async Task Escape_on_the_map_returns_to_the_list_but_on_a_one_category_map_goes_home(bool oneCategory, int homes)
    {
        await using var t = await MapsTown.Start("1");
        var screen = oneCategory ? new MapsScreens(t.Ctx).Category(5) : new Sitios(t.Ctx, PlacesOptions.Full);
        MapsTown.Show(screen);
        await (oneCategory ? screen.LoadCommand.ExecutionTask! : screen.Open(5));
        // The hub's own layer for the screen, under whatever the screen opens.
        using var screenLayer = t.Hub.Back.Push("screen:places", t.Hub.GoHome);
        // Shows the map by the button's name, without raising a click.
        screen.OnClick("bMapaSitios");
        Assert.True(screen.MapShown);
        // On the full screen the key takes the map's own layer and uncovers the list. On the
        // one-category screen it reaches the layer pushed above, which goes home and leaves the
        // map shown.
        t.Hub.Back.PopKey();
        Assert.Equal(homes, t.Hub.HomeCount);
        Assert.Equal(oneCategory, screen.MapShown);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_one_category_screen_lists_every_place_at_once_without_search_and_reloads_after_a_detail(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var screen = new MapsScreens(t.Ctx).Category(2);
        var window = MapsTown.Show(screen);
        await screen.LoadCommand.ExecutionTask!;
        // All 40 lodgings come without scrolling, where the full screen would stop at 16.
        await MapsTown.Until(() => screen.Rows.Count == 40);
        Assert.False(screen.FindControl<Border>("barraBilatu")!.IsVisible);
        // Counted after the first load, so that the check further down measures just the reload.
        var reads = t.Calls("CargarSitios").Count;
        // The expected link is joined from the place's raw texts, so it needs a place with a
        // position and a plain minus sign.
        var place = screen.Places.First(p => PlaceRules.HasPosition(p) && p.longitud.StartsWith('-'));
        screen.OpenDetail(place, fromMap: false);
        var detail = screen.FindControl<PlaceDetail>("Detail")!;
        detail.FindControl<Button>("bAbrirMapa")!.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));
        // This link has the @ and no "maps" segment, unlike the one the full screen's detail
        // opens.
        Assert.Equal(t.Town.Root + "?q=@" + place.latitud + "," + place.longitud, Assert.Single(t.Hub.Links));
        // Closing the detail starts a new load, whose task the next line awaits before counting
        // the calls.
        t.Hub.Back.Pop();
        await screen.LoadCommand.ExecutionTask!;
        Assert.Equal(reads + 1, t.Calls("CargarSitios").Count);
        MapsTown.Screenshot(window, idioma, "category");
    }

    /// <summary>
    /// On a one-category screen the back button closes a detail opened from the map: the lodging screen's into the
    /// list, which reloads; the associations' back onto the map, asking nothing, as Escape does on both.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(2, false, true)]
    [InlineData(5, true, false)]
    public async Task A_one_category_back_button_closes_a_detail_from_the_map_as_its_category_does(int mota, bool onMap, bool reloads)
    {
        await using var t = await MapsTown.Start("1");
        var screen = new MapsScreens(t.Ctx).Category(mota);
        MapsTown.Show(screen);
        await screen.LoadCommand.ExecutionTask!;
        screen.FindControl<ToggleButton>("bMapaSitios")!.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));
        var reads = t.Calls("CargarSitios").Count;
        // fromMap tells the screen where the detail was opened, which the back button then has to
        // treat by category.
        screen.OpenDetail(screen.Places.First(PlaceRules.HasPosition), fromMap: true);
        screen.FindControl<Button>("bAtras")!.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));
        // Holds the latest load. If the back button started none, this is the first load, already
        // finished, and the await returns at once.
        if (screen.LoadCommand.ExecutionTask is { } reload) await reload;
        Assert.False(screen.DetailShown);
        Assert.Equal(onMap, screen.MapShown);
        Assert.Equal(!onMap, screen.FindControl<ToggleButton>("bListaSitios")!.IsChecked);
        // Lodgings, type 2, end on the list with one more read; associations, type 5, end on the
        // map with the count unchanged.
        Assert.Equal(reads + (reloads ? 1 : 0), t.Calls("CargarSitios").Count);
        Assert.Equal(0, t.Hub.HomeCount);
    }

    /// <summary>
    /// A place without a photo: the one-category screen shows the default picture in the detail's photo frame, where
    /// the places screen hides the frame.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", true)]
    [InlineData("2", false)]
    public async Task A_place_without_photo_shows_the_default_picture_in_a_one_category_detail(string idioma, bool oneCategory)
    {
        await using var t = await MapsTown.Start(idioma);
        var screens = new MapsScreens(t.Ctx);
        var screen = oneCategory ? screens.Category(5) : screens.PlacesScreen;
        MapsTown.Show(screen);
        // Only the full screen needs opening; Category(5) is already loading when it is returned.
        if (!oneCategory) await screen.Open(5);
        await screen.LoadCommand.ExecutionTask!;
        // Relies on the town having exactly one association without a photo; a second one in the
        // seed would make Single throw.
        screen.OpenDetail(screen.Places.Single(p => p.foto.Length == 0), fromMap: false);
        // Lets queued UI work finish, so that the frame's visibility and its picture are set
        // before they are read.
        Dispatcher.UIThread.RunJobs();
        var detail = screen.FindControl<PlaceDetail>("Detail")!;
        // The photo frame is the detail's picture button.
        Assert.Equal(oneCategory, detail.FindControl<Button>("RawImage")!.IsVisible);
        if (oneCategory) Assert.NotNull(detail.FindControl<Image>("ImagenSitio")!.Source);
    }
}
