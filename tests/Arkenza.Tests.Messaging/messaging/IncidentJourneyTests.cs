/*
 * Drives the incident screen in a headless Avalonia window against the demo town, checking both
 * what the screen shows and the requests the town recorded. Each test starts its own
 * MessagingTown, shows the screen, usually through Open, and works it by control name with helpers
 * such as Tap, Type, ChooseDepartment and PickPoint. Loading and sending run asynchronously, so
 * Until waits for a visible state or a request count before the asserts read anything. Faults on
 * named endpoints provoke failures, and stopped clocks let the timed tests move time by hand.
 */
using System.Globalization;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Messaging;
using Arkenza.Messaging;
using Arkenza.Tests.Support;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;
using static Arkenza.Tests.Messaging.MessagingTown;

namespace Arkenza.Tests.Messaging;

/// <summary>Journeys through the incident screen against the demo town.</summary>
public sealed class IncidentJourneyTests
{
    /// <summary>
    /// Waits just until the list has left its Loading look, whatever look follows. A test that
    /// needs rows or an idle wait panel must wait for ListLook.Items or for Hub.Waits to reach 0
    /// itself.
    /// </summary>
    private static async Task<(Incidencias Screen, Window Window)> Open(MessagingTown t, string idioma)
    {
        var screen = new Incidencias(t.Incidents);
        var window = Show(screen, idioma);
        await screen.Open();
        await Until(() => screen.Find<PagedList>("containerIncidencias").Look != ListLook.Loading);
        return (screen, window);
    }

    private static PagedList List(Incidencias screen) => screen.Find<PagedList>("containerIncidencias");

    /// <summary>
    /// Single throws when the subject is missing or appears twice, so a test must give its reports
    /// subjects that no other row in the list has, and wait for a new row before asking for it.
    /// </summary>
    private static IncidentRowModel Row(Incidencias screen, string subject) =>
        List(screen).Items.Cast<IncidentRowModel>().Single(r => r.Subject == subject);

    /// <summary>
    /// Replaces the whole text of both fields by setting it directly, without key events, so an
    /// empty string clears a field. Settle then lets the screen take the change in before the next
    /// step.
    /// </summary>
    private static void Type(Incidencias screen, string subject, string text)
    {
        screen.Find<TextBox>("Gaia").Text = subject;
        screen.Find<TextBox>("MezuaPanela").Text = text;
        UiHarness.Settle();
    }

    /// <summary>
    /// The index is the place in the choice, counted from 0, and not the department's code: index 3
    /// is sent as code 4 and index 0 as code 1. The choice's buttons appear some time after the
    /// tap, hence the wait before the second one.
    /// </summary>
    private static async Task ChooseDepartment(Incidencias screen, Window window, int index)
    {
        Tap(window, screen.Find<Button>("bSaila"));
        await Until(() => TryById<Button>(screen, "bReceptor-" + index) is not null);
        Tap(window, ById<Button>(screen, "bReceptor-" + index));
    }

    /// <summary>
    /// Filters the town's request log from its start, so the count is a running total. A test shows
    /// that nothing was downloaded by finding the same total again.
    /// </summary>
    private static IEnumerable<Call> PhotoDownloads(MessagingTown t) =>
        t.Town.Requests.All.Where(c => c.Endpoint.Contains("idcontent/1/incidencias/", StringComparison.Ordinal));

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_report_with_a_department_and_no_photo_or_point_is_listed_and_mailed_once(string idioma)
    {
        // Neither a photo nor a point is given here, so this is the shortest complete send: one
        // insert and one mail request, with no upload and no photo update between them.
        await using var t = await Start("ane", idioma);
        var (screen, window) = await Open(t, idioma);
        Tap(window, screen.Find<Button>("bBerria"));
        Assert.True(screen.FormShown);
        Type(screen, "Banco roto", "El banco del parque\nestá roto.");
        await ChooseDepartment(screen, window, 3);
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown && List(screen).Items.Cast<IncidentRowModel>().Any(r => r.Subject == "Banco roto"));

        var insert = t.Calls("InsertarIncidencia").Single();
        // No point was picked, yet the insert carries a position: the town's own point stands in
        // for it. When that point cannot be loaded, the two keys are left out altogether, as a
        // later test shows.
        Assert.Equal(("4", "43.2903", "-2.2597"), (insert["coddepartamento"], insert["latitud"], insert["longitud"]));
        // A line break in the description travels as the letters rnrn, so "parque\nestá" arrives
        // as "parquernrnestá". The text box itself keeps the real line break.
        Assert.Equal("El banco del parquernrnestá roto.", insert["mensaje"]);
        Assert.Empty(t.Calls("SubirArchivo"));
        Assert.Empty(t.Calls("UpdateFotosIncidencia"));
        // The mail request repeats the point and the department of the insert, and Single proves
        // that it was asked for once.
        var mail = t.Calls("EnviarEmailDepartamentosIncidencia").Single();
        Assert.Equal(("43.2903", "-2.2597", "4"), (mail["latitud"], mail["longitud"], mail["coddepartamento"]));
        Assert.Equal(idioma == "1" ? "Incidencia enviada. ¡Gracias!" : "Gertakaria bidali da. Eskerrik asko!", t.Hub.Notices.Single());
        // In a town with several departments the row is labelled with the department's name in the
        // user's language. In a town with a single one the label is the reporter's name.
        Assert.Equal(idioma == "1" ? "Medio ambiente" : "Ingurumena", Row(screen, "Banco roto").Label);
        // The draft is gone: the next form is empty.
        Tap(window, screen.Find<Button>("bBerria"));
        Assert.Equal("", screen.Find<TextBox>("Gaia").Text);
    }

    /// <summary>The report's map opens on satellite, its switch marked, whatever type the map was left on.</summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_report_s_map_opens_on_satellite_each_time(string idioma)
    {
        await using var t = await Start("ane", idioma, withMap: true);
        // Starts the shared map on the street type, so the satellite check below cannot pass just
        // because the map happened to be there already.
        t.Maps!.Map.MapType = Arkenza.Maps.MapSurface.Street;
        var (screen, window) = await Open(t, idioma);
        Tap(window, screen.Find<Button>("bBerria"));
        // The first round opens over a type set from outside, the second over the street type the
        // user chose with bCalle at the end of the first. Both must come back to satellite.
        for (var i = 0; i < 2; i++)
        {
            Tap(window, screen.Find<Button>("bMapa"));
            // MapShown alone is not enough: the map control also needs a width, which it gets from
            // layout, before its type and tiles can be judged.
            await Until(() => screen.MapShown && t.Maps.Map.Control.Bounds.Width > 0);
            Assert.Equal("google.satellite", t.Maps.Map.MapType);
            Assert.Equal((true, false), (screen.Find<ToggleButton>("bSatelite").IsChecked, screen.Find<ToggleButton>("bCalle").IsChecked));
            // The tile check fits the first round alone. The request log is never emptied here,
            // and once bCalle has been tapped street tiles may rightly be in it.
            if (i == 0)
            {
                // The tiles asked for are the satellite ones.
                await Until(() => t.Town.Requests.All.Any(c => c.Endpoint.StartsWith("/tiles/satellite/", StringComparison.Ordinal)));
                Assert.DoesNotContain(t.Town.Requests.All, c => c.Endpoint.StartsWith("/tiles/street/", StringComparison.Ordinal));
                await MapWaits.Loaded(t.Maps.Map.Control);
                Screenshot(window, idioma, "report-map");
            }
            Tap(window, screen.Find<ToggleButton>("bCalle"));
            Assert.Equal(Arkenza.Maps.MapSurface.Street, t.Maps.Map.MapType);
            Tap(window, screen.Find<Button>("bSalirMapa"));
            Assert.False(screen.MapShown);
        }
    }

    /// <summary>The full-screen wait panel covers the point pick as it opens, for a fifth of a second.</summary>
    [AvaloniaFact]
    public async Task The_wait_panel_covers_the_map_as_it_opens()
    {
        await using var t = await Start("ane", "1", withMap: true);
        var clock = Clocks.Stopped();
        // The screen is built by hand because Open passes t.Incidents as it is, and here its
        // shared services need the stopped clock. The with expressions make changed copies and
        // leave the town's own set alone.
        var screen = new Incidencias(t.Incidents with { Shared = t.Incidents.Shared with { Time = clock } });
        var window = Show(screen, "1");
        await screen.Open();
        // The waits of the first load must be over before the map opens, or the count of 1 below
        // could belong to the list and not to the map.
        await Until(() => t.Hub.Waits == 0 && screen.Find<PagedList>("containerIncidencias").Look == ListLook.Items);
        Tap(window, screen.Find<Button>("bBerria"));
        Tap(window, screen.Find<Button>("bMapa"));
        await Until(() => screen.MapShown);
        Assert.Equal(1, t.Hub.Waits);
        // The panel lasts 200 ms. At 150 ms it must still be up, and another 100 ms brings the
        // clock to 250 ms, past its end.
        clock.Advance(TimeSpan.FromMilliseconds(150));
        await Until(() => true);
        Assert.Equal(1, t.Hub.Waits);
        clock.Advance(TimeSpan.FromMilliseconds(100));
        await Until(() => t.Hub.Waits == 0);
        Assert.True(screen.MapShown);
    }

    /// <summary>The user's reports show whole, however many, drawing only the rows in view.</summary>
    [AvaloniaFact]
    public async Task Every_report_is_shown_at_once()
    {
        await using var t = await Start("ane", "1");
        var data = IncidentsFeature.Data(t.Town, t.Site);
        // The reports go straight into the town's state, under its lock and before the screen
        // opens, so the first load brings them. Taking codes from NextCode and moving it on keeps
        // them apart from each other and from later inserts.
        t.Town.State.Locked(() =>
        {
            for (var i = 0; i < 45; i++)
                data.Reports.Add(new StoredReport { Code = data.NextCode++, Owner = MessagingSeed.Ane, Subject = "Farola " + (i + 1), Text = "Apagada.", Department = 1, At = t.Town.Epoch.AddMinutes(-i) });
            return 0;
        });
        var (screen, _) = await Open(t, "1");
        ShownWhole<IncidentRow>(List(screen), 45);
    }

    [AvaloniaFact]
    public async Task Five_photos_from_camera_and_gallery_one_replaced_and_a_point_reach_the_report()
    {
        await using var t = await Start("ane", "2", withMap: true);
        var (screen, window) = await Open(t, "2");
        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Zuhaitza erorita", "Parkeko zuhaitza erori da.");
        await ChooseDepartment(screen, window, 3);
        for (var i = 0; i < 5; i++)
        {
            // The picture is queued before the tap, because the picker hands out what is waiting
            // when the screen asks. Waiting for the count afterwards keeps two picks from
            // overlapping.
            t.Pickers.Images.Enqueue(t.DevicePhoto($"argazkia{i}.jpg"));
            Tap(window, screen.Find<Button>(i % 2 == 0 ? "bArgazkiaAtera" : "bIgo"));
            await Until(() => screen.Draft.nombreFotos.Count == i + 1);
        }
        // Asked records true for the camera and false for the gallery. The loop uses the camera
        // for 0, 2 and 4 and the gallery for 1 and 3, which gives this pattern.
        Assert.Equal([true, false, true, false, true], t.Pickers.Asked);
        Assert.False(screen.Find<Button>("bIgo").IsEnabled); // five is the most
        // The path is kept before the photo is removed, since the list closes up afterwards and
        // index 1 would then name another photo. The close buttons count from 0, so bCerrarFoto-1
        // belongs to this one.
        var removed = screen.Draft.nombreFotos[1];
        Tap(window, ById<Button>(screen, "bCerrarFoto-1"));
        Assert.Equal(4, screen.Draft.nombreFotos.Count);
        Assert.False(File.Exists(removed));
        // An unreadable pick adds nothing.
        var broken = Path.Combine(t.Folder, "device", "hautsita.jpg");
        File.WriteAllText(broken, "not a picture");
        t.Pickers.Images.Enqueue(broken);
        Tap(window, screen.Find<Button>("bIgo"));
        // The notice is the sign that the bad file has been dealt with. Checking the count before
        // it came would pass even if the photo were added a moment later.
        await Until(() => t.Hub.Notices.Count == 1);
        Assert.Equal(4, screen.Draft.nombreFotos.Count);
        t.Pickers.Images.Enqueue(t.DevicePhoto("argazkia5.jpg"));
        Tap(window, screen.Find<Button>("bIgo"));
        await Until(() => screen.Draft.nombreFotos.Count == 5);
        Assert.Equal(5, screen.Find<ItemsControl>("gridFotos").ItemCount);
        // The draft holds copies in its own folder and not the device's paths, so the file deleted
        // above was the draft's copy and not the picture on the device.
        Assert.All(screen.Draft.nombreFotos, p => Assert.StartsWith(t.Incidents.Drafts.Folder, p, StringComparison.Ordinal));

        // The point pick: a tap on the map, then accept.
        await PickPoint(t, screen, window, 200, 300);
        Tap(window, screen.Find<Button>("bAceptarMapa"));
        Assert.False(screen.MapShown);
        Assert.True(screen.Draft.seleccionmapa);
        // The point is read now because the draft is emptied by the send. Comparing these values
        // with the insert later also shows that opening the map again and leaving it did not move
        // the point.
        var (lon, lat) = (screen.Draft.dLon, screen.Draft.dLat);
        Assert.Equal(IncidentRules.Short(lat), screen.Find<TextBlock>("txtLatitud").Text);

        // Opened again and left by Escape: only the map closes, and the point the row shows is still the report's.
        Tap(window, screen.Find<Button>("bMapa"));
        await Until(() => screen.MapShown);
        // Pop takes the topmost layer alone, which is the map, so the form beneath stays open with
        // its text.
        t.Hub.Back.Pop();
        Assert.False(screen.MapShown);
        Assert.True(screen.FormShown);
        Assert.Equal("Zuhaitza erorita", screen.Find<TextBox>("Gaia").Text);
        Assert.True(screen.Find<StackPanel>("panelPunto").IsVisible);

        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown, 20);
        var insert = t.Calls("InsertarIncidencia").Single();
        // The raw query is checked because the order counts: a picked point goes longitude first,
        // while the town's default point goes latitude first. The situacion value is 1 in both
        // cases.
        Assert.Contains($"&situacion=1&longitud={Backend.Format(lon)}&latitud={Backend.Format(lat)}&fecha=", insert.RawQuery, StringComparison.Ordinal);
        Assert.Equal(5, t.Calls("SubirArchivo").Count);
        var update = t.Calls("UpdateFotosIncidencia").Single();
        // Each uploaded photo has its numbered key, in order, after codigo. All five names go in
        // this one request, after five separate uploads.
        Assert.Equal(["codigo", "adjunto1", "adjunto2", "adjunto3", "adjunto4", "adjunto5", "oauth"], update.Keys);
        Assert.Single(t.Calls("EnviarEmailDepartamentosIncidencia"));
        Assert.Equal((insert["latitud"], insert["longitud"]), (t.Calls("EnviarEmailDepartamentosIncidencia")[0]["latitud"], t.Calls("EnviarEmailDepartamentosIncidencia")[0]["longitud"]));

        await Until(() => List(screen).Items.Cast<IncidentRowModel>().Any(r => r.Subject == "Zuhaitza erorita"));
        // Opens the detail by the report's code without a tap on the row. The names are compared
        // with the update request, so the detail shows what the town stored and not what the draft
        // remembered.
        await screen.CargarIncidencia(Row(screen, "Zuhaitza erorita").Item.codigo);
        Assert.Equal(5, screen.Model.DetailPhotos.Count);
        Assert.Equal(update["adjunto3"], screen.Shown!.adjunto3);
    }

    /// <summary>A photo that does not upload leaves its number empty: the photos after it keep their own.</summary>
    [AvaloniaFact]
    public async Task A_failed_upload_leaves_its_number_empty_and_the_later_photos_keep_theirs()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Pintada", "En el frontón.");
        await ChooseDepartment(screen, window, 1);
        for (var i = 0; i < 3; i++)
        {
            t.Pickers.Images.Enqueue(t.DevicePhoto($"foto{i}.jpg"));
            Tap(window, screen.Find<Button>("bIgo"));
            await Until(() => screen.Draft.nombreFotos.Count == i + 1);
        }
        // The second photo's copy is gone by the time the report goes, so it cannot be uploaded.
        File.Delete(screen.Draft.nombreFotos[1]);
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown, 20);

        var update = t.Calls("UpdateFotosIncidencia").Single();
        // The photo whose file is gone never reaches the upload request, so three photos give two
        // uploads, and its loss does not stop the third.
        Assert.Equal(2, t.Calls("SubirArchivo").Count);
        // The key adjunto2 is absent, not sent blank, and the third photo is not moved up into it:
        // draft index 1 failed, so numbers 1 and 3 remain.
        Assert.Equal(["codigo", "adjunto1", "adjunto3", "oauth"], update.Keys);
        Assert.All([update["adjunto1"], update["adjunto3"]], name => Assert.EndsWith(".jpg", name, StringComparison.Ordinal));
        Assert.Equal("Se ha creado la incidencia, pero no se han podido adjuntar todas sus fotos.", t.Hub.Notices.Last());
    }

    [AvaloniaFact]
    public async Task A_second_press_while_a_report_goes_sends_nothing_more_and_the_send_can_be_awaited()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Papelera llena", "Rebosa desde el lunes.");
        await ChooseDepartment(screen, window, 3);
        var send = screen.Find<Button>("bEnviarIncidencia");
        // The lag holds the insert open for 400 ms, long enough for the second press to come while
        // the first send is still running. Without it the form could close before the press and
        // the test would prove nothing.
        t.Town.Faults.LagTime = TimeSpan.FromMilliseconds(400);
        t.Town.Faults.Set("InsertarIncidencia", Fault.Lag);
        Tap(window, send);
        Assert.False(send.IsEffectivelyEnabled); // held while the report goes
        window.Click(send);
        await Until(() => !screen.FormShown);
        t.Town.Faults.ClearAll();
        // The form has closed by now, so a second insert or mail from the extra press would
        // already be in the log.
        Assert.Single(t.Calls("InsertarIncidencia"));
        Assert.Single(t.Calls("EnviarEmailDepartamentosIncidencia"));

        // The send is the model's command: awaiting it is awaiting the whole report.
        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Papelera rota", "Le falta la tapa.");
        await ChooseDepartment(screen, window, 3);
        await screen.Model.EnviarIncidenciaCommand.ExecuteAsync(null);
        Assert.False(screen.FormShown);
        // The log still holds the first report, so two sends must add up to two inserts in order
        // and two mails. No Until is needed here, because the awaited command ends after the mail
        // request.
        Assert.Equal(["Papelera llena", "Papelera rota"], t.Calls("InsertarIncidencia").Select(c => c["asunto"]));
        Assert.Equal(2, t.Calls("EnviarEmailDepartamentosIncidencia").Count);
    }

    [AvaloniaFact]
    public async Task A_language_change_reaches_the_open_form_and_keeps_what_was_typed()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Farola", "");
        // With a subject but no description or department the send stops at the check. That leaves
        // a mark on the screen whose text must change language too, along with the captions and
        // the typed subject.
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        Assert.Equal("Elige el departamento", screen.Find<TextBlock>("txtDepartamento").Text);
        Assert.True(screen.Find<TextBlock>("markMezua").IsVisible);

        // The app's captions and the screen's own texts change language together, as the settings screen makes them.
        t.Hub.Texts.Apply("2");
        UiHarness.Language("2");

        // The same screen object is still in the window: the texts change in place and the screen
        // is not built again. That is why the open form and the typed subject last through the
        // change.
        Assert.Same(screen, window.Content);
        Assert.True(screen.FormShown);
        Assert.Equal("Gertakariak", screen.Find<TopBar>("Bar").Title);
        Assert.Equal("Aukeratu saila", screen.Find<TextBlock>("txtDepartamento").Text);
        Assert.Equal(t.Hub.Texts.BasqueTexts["txtFaltaMezua"], screen.Find<TextBlock>("markMezua").Text);
        Assert.Equal("Farola", screen.Find<TextBox>("Gaia").Text);
        Screenshot(window, "2", "incident-language-changed");
    }

    [AvaloniaFact]
    public async Task A_key_pressed_over_an_enlarged_photo_acts_on_the_photo_not_on_the_cell_beneath()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        Tap(window, ById<Button>(screen, Row(screen, "Baldosa suelta").RowName));
        await Until(() => screen.DetailShown && screen.DetailPhotos.Count == 2);
        // The number of layers with just the detail open. The viewer must add one, and closing it
        // must bring the count back here; a photo opened twice would leave it one too high.
        var layers = t.Hub.Back.Count;
        Tap(window, ById<Button>(screen, "Argazkia-2"));
        await Until(() => screen.ViewerShown);
        Assert.Equal(layers + 1, t.Hub.Back.Count);

        // The cell that was tapped lies under the viewer: Enter there would open the photo again, one layer more.
        window.Key(Avalonia.Input.Key.Enter);
        Assert.False(screen.ViewerShown);
        Assert.True(screen.DetailShown);
        Assert.Equal(layers, t.Hub.Back.Count);
    }

    [AvaloniaFact]
    public async Task Enter_on_the_department_button_beneath_its_open_choice_opens_no_second_layer()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        Tap(window, screen.Find<Button>("bBerria"));
        var layers = t.Hub.Back.Count;
        Tap(window, screen.Find<Button>("bSaila"));
        // The wait asks for a button that can be seen and not merely one that exists, so Enter is
        // pressed while the choice is really open.
        await Until(() => TryById<Button>(screen, "bReceptor-0") is { IsEffectivelyVisible: true });
        window.Key(Avalonia.Input.Key.Enter);
        await Until(() => TryById<Button>(screen, "bReceptor-0") is { IsEffectivelyVisible: true });
        // One Pop must be enough. If Enter had pressed bSaila again and added a second layer, the
        // choice or the layer count would still show it after this.
        t.Hub.Back.Pop();
        Assert.False(screen.Find<Border>("popUpReceptor").IsVisible);
        Assert.Equal(layers, t.Hub.Back.Count);
    }

    [AvaloniaFact]
    public async Task A_report_opens_its_photo_and_map_and_a_second_opening_downloads_nothing()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        var row = Row(screen, "Baldosa suelta");
        Tap(window, ById<Button>(screen, row.RowName));
        await Until(() => screen.DetailShown && screen.DetailPhotos.Count == 2 && screen.DetailPhotos.All(p => p.Picture is not null));
        // Two photos, two downloads. This is the total that the last assert expects to find
        // unchanged.
        Assert.Equal(2, PhotoDownloads(t).Count());

        Tap(window, ById<Button>(screen, "Argazkia-2"));
        await Until(() => screen.ViewerShown && screen.Find<CachedPicture>("fotoGrande").Picture is not null);
        t.Hub.Back.Pop();
        Assert.False(screen.ViewerShown);
        Assert.True(screen.DetailShown);

        Tap(window, screen.Find<Button>("bAbrirMapa"));
        // The link carries latitude first, then longitude, and goes out through the hub, so the
        // detail stays the top layer and the next Pop closes it.
        Assert.Equal("https://maps.example.org/maps?q=@43.2899,-2.2611", t.Hub.Links.Single());

        t.Hub.Back.Pop();
        Assert.False(screen.DetailShown);
        Tap(window, ById<Button>(screen, row.RowName));
        await Until(() => screen.DetailShown && screen.DetailPhotos.All(p => p.Picture is not null));
        // Still the first two downloads: enlarging a photo and opening the report again both used
        // pictures that were already there. The wait above makes sure the pictures are shown
        // before the count is read.
        Assert.Equal(2, PhotoDownloads(t).Count());
    }

    [AvaloniaFact]
    public async Task An_incomplete_form_marks_its_gaps_and_a_failed_or_refused_insert_keeps_text_photos_and_point_for_a_retry()
    {
        await using var t = await Start("ane", "1", withMap: true);
        var (screen, window) = await Open(t, "1");
        Tap(window, screen.Find<Button>("bBerria"));
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        Assert.True(screen.Find<TextBlock>("markGaia").IsVisible);
        Assert.True(screen.Find<TextBlock>("markMezua").IsVisible);
        Assert.True(screen.Find<TextBlock>("markSaila").IsVisible);
        // Three gaps give three marks but one notice, and the check runs before anything is sent,
        // so the town sees no insert.
        Assert.Equal("Faltan datos: revisa los campos marcados.", t.Hub.Notices.Single());
        Assert.Empty(t.Calls("InsertarIncidencia"));

        Type(screen, "Fuga de agua", "Sale agua de la acera\ndesde anoche.");
        await ChooseDepartment(screen, window, 0);
        for (var i = 0; i < 2; i++)
        {
            t.Pickers.Images.Enqueue(t.DevicePhoto($"fuga{i}.jpg"));
            Tap(window, screen.Find<Button>("bIgo"));
            await Until(() => screen.Draft.nombreFotos.Count == i + 1);
        }
        await PickPoint(t, screen, window, 160, 240);
        Tap(window, screen.Find<Button>("bAceptarMapa"));
        // Kept as the text the requests should carry, formatted by the same Backend.Format, so the
        // comparison below is between strings and does not depend on rounding. The draft is gone
        // after the successful send.
        var (lat, lon) = (Backend.Format(screen.Draft.dLat), Backend.Format(screen.Draft.dLon));
        // ToList takes a copy. Without it the later comparison could be the draft's list against
        // itself and would pass even if a failed send had dropped a photo.
        var photos = screen.Draft.nombreFotos.ToList();

        // A failing server, then a refusal: each time the form stays whole, and nothing follows the insert.
        foreach (var (fault, notices) in new[] { (Fault.Fail, 2), (Fault.Deny, 3) })
        {
            t.Town.Faults.Set("InsertarIncidencia", fault);
            Tap(window, screen.Find<Button>("bEnviarIncidencia"));
            // Both failures show the same words, so waiting for the text would be met by the first
            // one. The count tells them apart: the incomplete form gave notice 1, the failing
            // server gives 2 and the refusal 3.
            await Until(() => t.Hub.Notices.Count == notices);
            Assert.Equal("Ha ocurrido un error al crear la incidencia", t.Hub.Notices.Last());
            Assert.True(screen.FormShown);
            Assert.Equal(("Fuga de agua", "Sale agua de la acera\ndesde anoche."), (screen.Find<TextBox>("Gaia").Text, screen.Find<TextBox>("MezuaPanela").Text));
            Assert.Equal(photos, screen.Draft.nombreFotos);
            Assert.All(photos, p => Assert.True(File.Exists(p)));
            Assert.Equal(2, screen.Find<ItemsControl>("gridFotos").ItemCount);
            Assert.True(screen.Find<StackPanel>("panelPunto").IsVisible);
            // Uploads and mail wait for an accepted insert. A retry therefore starts from the
            // beginning without leaving files or mails behind from the failed tries.
            Assert.Empty(t.Calls("SubirArchivo"));
            Assert.Empty(t.Calls("EnviarEmailDepartamentosIncidencia"));
        }

        t.Town.Faults.ClearAll();
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown, 20);
        var inserts = t.Calls("InsertarIncidencia");
        // The failed and the refused insert are in the log as well, so three are expected: fail,
        // deny and the one that went through.
        Assert.Equal(3, inserts.Count);
        Assert.All(inserts, c => Assert.Equal(
            ["asunto", "mensaje", "coddepartamento", "codID", "nombre", "emailpersonal", "leido", "email", "codusuario", "situacion", "longitud", "latitud", "fecha", "oauth"], c.Keys));
        // The message is the same in all three tries: the line break is replaced on the way out,
        // not in the field, so a retry does not replace it twice. Department index 0 goes as code
        // 1.
        Assert.All(inserts, c => Assert.Equal(("Sale agua de la acerarnrndesde anoche.", "1", lon, lat), (c["mensaje"], c["coddepartamento"], c["longitud"], c["latitud"])));
        Assert.Equal(2, t.Calls("SubirArchivo").Count);
        Assert.Equal(["codigo", "adjunto1", "adjunto2", "oauth"], t.Calls("UpdateFotosIncidencia").Single().Keys);
        // Three tries, but one mail: it is asked for after the insert that succeeded.
        var mail = t.Calls("EnviarEmailDepartamentosIncidencia").Single();
        Assert.Equal((lat, lon), (mail["latitud"], mail["longitud"]));
        Assert.Equal("Incidencia enviada. ¡Gracias!", t.Hub.Notices.Last());
    }

    /// <summary>
    /// The subject's and the description's marks change only at a send, so typing and a new opening leave them; the
    /// department's goes with a choice and with each opening of the form.
    /// </summary>
    [AvaloniaFact]
    public async Task The_missing_marks_change_only_at_a_send_and_the_department_s_also_with_a_choice_or_an_opening()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        (bool, bool, bool) Marks() =>
            (screen.Find<TextBlock>("markGaia").IsVisible, screen.Find<TextBlock>("markMezua").IsVisible, screen.Find<TextBlock>("markSaila").IsVisible);

        Tap(window, screen.Find<Button>("bBerria"));
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        Assert.Equal((true, true, true), Marks());
        Type(screen, "Farola", "Apagada.");
        Assert.Equal((true, true, true), Marks());

        // Leaves the form as the Back key does. The list and the departments load again then, and
        // the wait lets that finish before the form is opened once more.
        t.Hub.Back.PopKey();
        await Until(() => List(screen).Look == ListLook.Items && t.Hub.Waits == 0);
        Tap(window, screen.Find<Button>("bBerria"));
        // The draft now holds a subject and a text, yet their marks stay because no send has
        // looked at them. The department's mark went with the opening although none has been
        // chosen.
        Assert.Equal((true, true, false), Marks());

        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        // This send finds the subject and the text in place and misses the department alone, so
        // the three marks turn round.
        Assert.Equal((false, false, true), Marks());
        await ChooseDepartment(screen, window, 0);
        Assert.Equal((false, false, false), Marks());
        // Neither send was complete, so the town never saw an insert, and choosing the department
        // at the end sends nothing by itself.
        Assert.Empty(t.Calls("InsertarIncidencia"));
    }

    [AvaloniaFact]
    public async Task Without_the_towns_point_or_mailbox_a_report_goes_without_a_position_and_asks_no_mail()
    {
        await using var t = await Start("ane", "1");
        // Set before the screen opens, so the town's point is missing from the start and there is
        // no default for the report to fall back on.
        t.Town.Faults.Set("cargarCoordenadas", Fault.Fail);
        // A single space: a mailbox that is blank, and not just empty, counts as none.
        t.User.emailAyuntamiento = " ";
        var (screen, window) = await Open(t, "1");
        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Árbol caído", "En la plaza.");
        await ChooseDepartment(screen, window, 2);
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown);

        var insert = t.Calls("InsertarIncidencia").Single();
        // The keys longitud and latitud are left out, not sent blank, while situacion is still
        // sent. The order of the remaining keys is the same as in a report with a position.
        Assert.Equal(["asunto", "mensaje", "coddepartamento", "codID", "nombre", "emailpersonal", "leido", "email", "codusuario", "situacion", "fecha", "oauth"], insert.Keys);
        Assert.Empty(t.Calls("EnviarEmailDepartamentosIncidencia"));
        // The report counts as created and the form closes. The words differ from those for a
        // refused mail by the last sentence, which says that an email address is needed.
        Assert.Equal("Se ha creado la incidencia pero ha habido un error en el envío del email. El usuario necesita tener una dirección de email", t.Hub.Notices.Single());
        await Until(() => List(screen).Items.Cast<IncidentRowModel>().Any(r => r.Subject == "Árbol caído"));
        await screen.CargarIncidencia(Row(screen, "Árbol caído").Item.codigo);
        Assert.False(screen.Find<Button>("bAbrirMapa").IsVisible); // no position, no map link to nowhere
    }

    [AvaloniaFact]
    public async Task A_draft_survives_leaving_the_form_and_a_new_screen()
    {
        await using var t = await Start("ane", "2");
        var (screen, window) = await Open(t, "2");
        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Espaloia", "Hautsita dago.");
        await ChooseDepartment(screen, window, 1);
        t.Pickers.Images.Enqueue(t.DevicePhoto("espaloia.jpg"));
        Tap(window, screen.Find<Button>("bIgo"));
        await Until(() => screen.Draft.nombreFotos.Count == 1);
        t.Hub.Back.Pop();
        Assert.False(screen.FormShown);

        // A second screen over the same town stands in for coming back later. Subject, text,
        // department and photo have to come from the stored draft, since this screen has never
        // been typed into.
        var (again, window2) = await Open(t, "2");
        Tap(window2, again.Find<Button>("bBerria"));
        Assert.Equal("Espaloia", again.Find<TextBox>("Gaia").Text);
        Assert.Equal("Hautsita dago.", again.Find<TextBox>("MezuaPanela").Text);
        Assert.Equal("Kultura", again.Find<TextBlock>("txtDepartamento").Text);
        Assert.Single(again.Draft.nombreFotos);
        window.Close();
        window2.Close();

        // Another account on the same device starts blank; Ane's draft waits for her.
        t.SignIn("jon", "2");
        var (his, window3) = await Open(t, "2");
        Tap(window3, his.Find<Button>("bBerria"));
        Assert.Equal("", his.Find<TextBox>("Gaia").Text);
        Assert.Empty(his.Draft.nombreFotos);
        window3.Close();
        t.SignIn("ane", "2");
        var (hers, window4) = await Open(t, "2");
        Tap(window4, hers.Find<Button>("bBerria"));
        // Her draft is found again although another account has opened the form in between, so
        // drafts are kept per account and a blank form does not overwrite another's.
        Assert.Equal("Espaloia", hers.Find<TextBox>("Gaia").Text);
    }

    /// <summary>Leaving the form by the back arrow or the Back key loads the list and the departments again; what was typed stays as the draft.</summary>
    [AvaloniaFact]
    public async Task Leaving_the_form_by_Back_reloads_the_list_and_the_departments_and_keeps_the_draft()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        // Two ways out, the bar's arrow and the Back key, go through the same steps, so neither
        // can skip the reload or lose the draft.
        foreach (var leave in new Action[] { () => Tap(window, screen.Find<TopBar>("Bar").BackButton), () => t.Hub.Back.PopKey() })
        {
            // The log keeps growing, so each round takes its own starting totals. The first
            // leaving must make them one higher and the second, by Pop, two higher.
            var (list, departments) = (t.Calls("CargarIncidencias").Count, t.Calls("ComboDepartamentos").Count);
            Tap(window, screen.Find<Button>("bBerria"));
            Type(screen, "Banco roto", "En el parque.");
            leave();
            Assert.False(screen.FormShown);
            await Until(() => t.Calls("CargarIncidencias").Count == list + 1 && t.Calls("ComboDepartamentos").Count == departments + 1);
            await Until(() => List(screen).Look == ListLook.Items);
            Tap(window, screen.Find<Button>("bBerria"));
            Assert.Equal(("Banco roto", "En el parque."), (screen.Find<TextBox>("Gaia").Text, screen.Find<TextBox>("MezuaPanela").Text));
            t.Hub.Back.Pop();
            await Until(() => t.Calls("CargarIncidencias").Count == list + 2 && t.Calls("ComboDepartamentos").Count == departments + 2);
            // Lets the last load of the round finish. A late request would otherwise fall into the
            // next round's totals or into the count after the loop.
            await Until(() => List(screen).Look == ListLook.Items && t.Hub.Waits == 0);
        }
        // A send and the screen's reset load each once, as before.
        await Until(() => List(screen).Look == ListLook.Items && t.Hub.Waits == 0);
        var (before, depts) = (t.Calls("CargarIncidencias").Count, t.Calls("ComboDepartamentos").Count);
        Tap(window, screen.Find<Button>("bBerria"));
        // The draft brings back the text from the loop, but no department was chosen there, so the
        // form needs this one before it can go.
        await ChooseDepartment(screen, window, 0);
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown && t.Calls("CargarIncidencias").Count > before);
        // The wait above is met by one more list load or by several. Letting the screen come to
        // rest first gives a second load the chance to show, so the exact totals below mean
        // something.
        await Until(() => t.Hub.Waits == 0 && List(screen).Look == ListLook.Items);
        Assert.Equal((before + 1, depts + 1), (t.Calls("CargarIncidencias").Count, t.Calls("ComboDepartamentos").Count));
    }

    [AvaloniaFact]
    public async Task Below_zero_no_single_department_is_needed_and_a_report_without_one_goes_as_minus_one()
    {
        await using var t = await Start("ane", "1");
        // Set before the screen opens. With -1 the department panel is shown but a choice is not
        // demanded, unlike in the other tests, where a missing department stops the send.
        t.User.departunicoincid = -1;
        var (screen, window) = await Open(t, "1");
        Tap(window, screen.Find<Button>("bBerria"));
        Assert.True(screen.Find<StackPanel>("panelSaila").IsVisible);
        Type(screen, "Farola", "Apagada.");
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        // Waits for the request and an idle wait panel, and not for the form to close, because the
        // town does not store this report.
        await Until(() => t.Calls("InsertarIncidencia").Count == 1 && t.Hub.Waits == 0);
        Assert.DoesNotContain("Faltan datos: revisa los campos marcados.", t.Hub.Notices);
        Assert.False(screen.Model.DepartmentMissing);
        // The demo town stores no report without a department; the request is what counts here.
        Assert.Equal("-1", t.Calls("InsertarIncidencia").Single()["coddepartamento"]);
    }

    /// <summary>A report's failure notice stays 3 s; the report-sent notice and the incomplete form's 2 s.</summary>
    [AvaloniaTheory]
    [InlineData("1", "Ha ocurrido un error al crear la incidencia", "Incidencia enviada. ¡Gracias!")]
    [InlineData("2", "Errore bat egon da gertakaria sortzean", "Gertakaria bidali da. Eskerrik asko!")]
    public async Task A_report_s_failure_notice_lasts_three_seconds_and_the_others_two(string idioma, string failed, string sent)
    {
        await using var t = await Start("ane", idioma);
        // The overlay gets a clock that moves when the test moves it, so the length of a notice
        // can be measured exactly and a slow machine cannot change the result.
        var clock = Clocks.Stopped();
        t.Hub.Overlay.Time = clock;
        var (screen, window) = await Open(t, idioma);
        Task Lasts(string text, int milliseconds) => t.NoticeLasts(clock, text, milliseconds);

        Tap(window, screen.Find<Button>("bBerria"));
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Lasts(t.Ctx.Text("txtFormularioIncompleto"), 2000);
        // The same form goes on after the incomplete send, and again after the failed insert, so
        // one form gives the three notices in turn: 2 s, 3 s and 2 s.
        Type(screen, "Farola", "Apagada.");
        await ChooseDepartment(screen, window, 0);
        t.Town.Faults.Set("InsertarIncidencia", Fault.Fail);
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Lasts(failed, 3000);
        t.Town.Faults.ClearAll();
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Lasts(sent, 2000);
    }

    /// <summary>A second notice within the first's time shows at once, and the popup goes when the first one's time ends.</summary>
    [AvaloniaTheory]
    [InlineData("1", "Faltan datos: revisa los campos marcados.")]
    [InlineData("2", "Datuak falta dira: begiratu markatutako eremuak.")]
    public async Task A_notice_keeps_its_own_time_when_another_comes(string idioma, string incomplete)
    {
        await using var t = await Start("ane", idioma);
        var clock = Clocks.Stopped();
        t.Hub.Overlay.Time = clock;
        var (screen, window) = await Open(t, idioma);
        Tap(window, screen.Find<Button>("bBerria"));
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => t.Hub.Overlay.NoticeText == incomplete);
        clock.Advance(TimeSpan.FromMilliseconds(1000));
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        // Both notices have the same words, so the popup cannot tell that a second one came. The
        // count proves it.
        Assert.Equal(2, t.Hub.Notices.Count);
        // 1000 + 900 = 1900 ms after the first notice, still within its 2000 ms, so the popup is
        // up.
        clock.Advance(TimeSpan.FromMilliseconds(900));
        await Until(() => true);
        Assert.Equal(incomplete, t.Hub.Overlay.NoticeText);
        // Now 2100 ms after the first notice and 1100 ms after the second. The popup is gone, so
        // the second did not start the time afresh; if it had, the popup would stay until 3000 ms.
        clock.Advance(TimeSpan.FromMilliseconds(200));
        await Until(() => t.Hub.Overlay.NoticeText is null);
    }

    [AvaloniaFact]
    public async Task A_single_department_town_offers_no_choice_and_rows_show_the_reporter()
    {
        await using var t = await Start("ane", "1", otherTown: true);
        // Makes sure that the town really is set up with one department, since the checks below
        // would mean little without it.
        Assert.Equal(IncidentsFeature.SingleDepartment, t.User.departunicoincid);
        var (screen, window) = await Open(t, "1");
        // With one department there is nothing to choose from, so the list of departments is not
        // even asked for.
        Assert.Empty(t.Calls("ComboDepartamentos"));
        Assert.All(List(screen).Items.Cast<IncidentRowModel>(), r => Assert.Equal("Ane Etxeberria", r.Label));
        Tap(window, screen.Find<Button>("bBerria"));
        Assert.False(screen.Find<StackPanel>("panelSaila").IsVisible);
        Type(screen, "Farola", "Apagada.");
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown);
        // The insert still names a department, code 5, although the form neither showed nor asked
        // for one.
        Assert.Equal("5", t.Calls("InsertarIncidencia").Single()["coddepartamento"]);
    }

    [AvaloniaFact]
    public async Task Failed_uploads_mail_and_detail_each_say_so()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        t.Town.Faults.Set("CargarIncidenciaByCod", Fault.Fail);
        Tap(window, ById<Button>(screen, Row(screen, "Baldosa suelta").RowName));
        await Until(() => t.Hub.Notices.Count == 1);
        // A detail that cannot be loaded leaves the list in view and does not open an empty
        // detail.
        Assert.False(screen.DetailShown);
        Assert.Equal("No se ha podido abrir la incidencia.", t.Hub.Notices[0]);

        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Pintada", "En el frontón.");
        await ChooseDepartment(screen, window, 1);
        t.Pickers.Images.Enqueue(t.DevicePhoto("pintada.jpg"));
        Tap(window, screen.Find<Button>("bIgo"));
        await Until(() => screen.Draft.nombreFotos.Count == 1);
        t.Town.Faults.Set("SubirArchivo", Fault.Fail);
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown);
        Assert.Equal("Se ha creado la incidencia, pero no se han podido adjuntar todas sus fotos.", t.Hub.Notices.Last());
        // The one photo failed, so there is no stored name to record and the update request is
        // left out. The form has closed all the same: a lost photo does not hold the report back.
        Assert.Empty(t.Calls("UpdateFotosIncidencia"));

        // The next report has no photo, so its notice can speak of the mail alone.
        t.Town.Faults.Set("EnviarEmailDepartamentosIncidencia", Fault.Deny);
        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Otra", "Más.");
        await ChooseDepartment(screen, window, 1);
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown);
        Assert.Equal("Se ha creado la incidencia pero ha habido un error en el envío del email", t.Hub.Notices.Last());

        // Both at once: the one notice tells of both.
        t.Town.Faults.Set("SubirArchivo", Fault.Fail);
        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Tercera", "Con foto.");
        await ChooseDepartment(screen, window, 1);
        t.Pickers.Images.Enqueue(t.DevicePhoto("tercera.jpg"));
        Tap(window, screen.Find<Button>("bIgo"));
        await Until(() => screen.Draft.nombreFotos.Count == 1);
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown);
        // The two messages are joined by a line break, photos first, in the order in which the
        // steps run.
        Assert.Equal("Se ha creado la incidencia, pero no se han podido adjuntar todas sus fotos.\nSe ha creado la incidencia pero ha habido un error en el envío del email", t.Hub.Notices.Last());
    }

    /// <summary>
    /// Opens the map from the form and taps it at x, y, measured within the map control. The town
    /// must have been started with withMap, or t.Maps is null. The map is left open with the point
    /// not yet accepted, so the caller decides with bAceptarMapa or bSalirMapa.
    /// </summary>
    private static async Task PickPoint(MessagingTown t, Incidencias screen, Window window, double x, double y)
    {
        Tap(window, screen.Find<Button>("bMapa"));
        await Until(() => screen.MapShown && t.Maps!.Map.Control.Bounds.Width > 0);
        await MapHand.Tap(window, t.Maps!.Map.Control, new Point(x, y));
        // The tap the map told is the pick: the point is there to accept at once.
        UiHarness.Settle();
        Assert.True(screen.Find<Button>("bAceptarMapa").IsEnabled);
    }

    [AvaloniaFact]
    public async Task A_removed_point_leaves_the_report_at_the_default_point_and_a_turned_photo_travels_upright()
    {
        await using var t = await Start("ane", "1", withMap: true);
        var (screen, window) = await Open(t, "1");
        Tap(window, screen.Find<Button>("bBerria"));
        Type(screen, "Señal girada", "La señal de la esquina está girada.");
        await ChooseDepartment(screen, window, 0);
        await PickPoint(t, screen, window, 120, 200);
        Tap(window, screen.Find<Button>("bAceptarMapa"));
        Assert.True(screen.Find<StackPanel>("panelPunto").IsVisible);
        Tap(window, screen.Find<Button>("bEliminar"));
        Assert.False(screen.Find<StackPanel>("panelPunto").IsVisible);
        // Leaving the map without accepting keeps what the row shows: no point.
        await PickPoint(t, screen, window, 220, 260);
        Tap(window, screen.Find<Button>("bSalirMapa"));
        Assert.False(screen.MapShown);
        // A pick was made on the map but never accepted, so the draft must still say that no point
        // is chosen after the earlier one was removed.
        Assert.False(screen.Draft.seleccionmapa);

        // As a phone stores a portrait shot: the pixels lie on their side (red left, blue right), and the
        // orientation tag says to turn them a quarter clockwise, which puts the red on top.
        using var turned = new SkiaSharp.SKBitmap(40, 20);
        using (var canvas = new SkiaSharp.SKCanvas(turned))
        {
            canvas.Clear(SkiaSharp.SKColors.Blue);
            using var red = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.Red };
            canvas.DrawRect(0, 0, 20, 20, red);
        }
        using var encoded = turned.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 95);
        var path = Path.Combine(t.Folder, "device", "girada.jpg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Arkenza.Tests.Wire.PicturesAndUploadsTests.WithOrientation(encoded.ToArray(), 6));
        t.Pickers.Images.Enqueue(path);
        Tap(window, screen.Find<Button>("bArgazkiaAtera"));
        await Until(() => screen.Draft.nombreFotos.Count == 1);

        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown);
        var insert = t.Calls("InsertarIncidencia").Single();
        // The town's default point, latitude first, is sent and neither of the two picks: the
        // first was removed and the second never accepted.
        Assert.Contains("&situacion=1&latitud=43.2903&longitud=-2.2597&fecha=", insert.RawQuery, StringComparison.Ordinal);
        // Reads back the file that the town stored under the name in the update request, so the
        // check covers the picture as it travelled and not the draft's copy.
        var stored = t.Town.Files.Read(t.Site, IncidentsFeature.Folder + t.Calls("UpdateFotosIncidencia").Single()["adjunto1"])!;
        using var upright = SkiaSharp.SKBitmap.Decode(stored);
        // SKBitmap.Decode gives the pixels as they are stored and does not follow the orientation
        // tag. A size of 20 by 40 therefore means that the pixels themselves were turned.
        Assert.Equal((20, 40), (upright.Width, upright.Height));
        // The colours meet at row 20, so rows 8 and 32 lie well inside each half. JPEG blurs
        // colours a little, hence limits in place of exact values.
        Assert.True(upright.GetPixel(10, 8).Red > 200 && upright.GetPixel(10, 8).Blue < 60, "the top is red");
        Assert.True(upright.GetPixel(10, 32).Blue > 200 && upright.GetPixel(10, 32).Red < 60, "the bottom is blue");
    }

    /// <summary>
    /// The department choice hides the user's name in the top bar while it is open; a subject typed longer than any
    /// field limit reaches the insert and the mail request whole.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_department_choice_hides_the_bar_s_name_and_a_long_subject_goes_whole(string idioma)
    {
        await using var t = await Start("ane", idioma);
        var (screen, window) = await Open(t, idioma);
        var name = screen.Find<TopBar>("Bar").GetVisualDescendants().OfType<TextBlock>().Single(b => b.Name == "txtusername");
        Tap(window, screen.Find<Button>("bBerria"));
        Assert.Equal(t.User.nombre, name.Text);
        Tap(window, screen.Find<Button>("bSaila"));
        await Until(() => TryById<Button>(screen, "bReceptor-0") is { IsEffectivelyVisible: true });
        // Either way of hiding counts, an emptied text or a block that is not visible, so the test
        // does not tie the screen to one of them.
        Assert.True(string.IsNullOrEmpty(name.Text) || !name.IsEffectivelyVisible, "the name shows over the open choice");
        Screenshot(window, idioma, "incident-departments-bar");
        Tap(window, ById<Button>(screen, "bReceptor-1"));
        Assert.Equal(t.User.nombre, name.Text);
        Assert.True(name.IsEffectivelyVisible);
        t.Hub.Back.Pop(); // Escape on the form leaves it
        Tap(window, screen.Find<Button>("bBerria"));
        // Opened a second time because the choice can close in two ways, by choosing and by going
        // back, and the name has to return after both.
        Tap(window, screen.Find<Button>("bSaila"));
        await Until(() => TryById<Button>(screen, "bReceptor-0") is { IsEffectivelyVisible: true });
        t.Hub.Back.Pop(); // Escape on the choice closes only the choice
        Assert.True(screen.FormShown);
        Assert.Equal(t.User.nombre, name.Text);

        // The phrase has 50 characters, so five of them and "fin" make 253, just over the 250
        // checked next.
        var subject = string.Concat(Enumerable.Repeat("Baldosas sueltas en la acera de la calle Nagusia, ", 5)) + "fin";
        Assert.True(subject.Length > 250);
        var field = screen.Find<TextBox>("Gaia");
        Tap(window, field);
        // Goes in as typed text, after a tap for focus. A TextBox applies its MaxLength to typed
        // input and not to a Text set from code, so the Type helper would miss a limit on the
        // field.
        window.KeyTextInput(subject);
        screen.Find<TextBox>("MezuaPanela").Text = "Cerca del número 12.";
        UiHarness.Settle();
        Assert.Equal(subject, field.Text);
        Screenshot(window, idioma, "incident-form-long-subject");
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        await Until(() => !screen.FormShown && t.Calls("EnviarEmailDepartamentosIncidencia").Count == 1);
        Assert.Equal(subject, t.Calls("InsertarIncidencia").Single()["asunto"]);
        Assert.Equal(subject, t.Calls("EnviarEmailDepartamentosIncidencia").Single()["asunto"]);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Every_view_in_both_languages(string idioma)
    {
        await using var t = await Start("ane", idioma, withMap: true);
        var (screen, window) = await Open(t, idioma);
        Screenshot(window, idioma, "incidents");
        Tap(window, ById<Button>(screen, Row(screen, "Coches en la acera / Autoak espaloian").RowName));
        // Waits until the five pictures have arrived, so the screenshot does not catch the detail
        // with photos still missing.
        await Until(() => screen.DetailShown && screen.DetailPhotos.Count == 5 && screen.DetailPhotos.All(p => p.Picture is not null));
        Screenshot(window, idioma, "incident");
        Tap(window, ById<Button>(screen, "Argazkia-1"));
        await Until(() => screen.Find<CachedPicture>("fotoGrande").Picture is not null);
        Screenshot(window, idioma, "incident-photo");
        // Two layers are open, the photo over the detail, so it takes two steps back to reach the
        // list.
        t.Hub.Back.Pop();
        t.Hub.Back.Pop();
        Tap(window, screen.Find<Button>("bBerria"));
        // Sent empty on purpose, so that the screenshot shows the marks and the notice. The same
        // form is then filled in for the later views.
        Tap(window, screen.Find<Button>("bEnviarIncidencia"));
        Screenshot(window, idioma, "incident-form-incomplete");
        Type(screen, idioma == "1" ? "Farola apagada" : "Farola itzalita", idioma == "1" ? "La farola de la plaza no se enciende." : "Plazako farola ez da pizten.");
        Tap(window, screen.Find<Button>("bSaila"));
        await Until(() => TryById<Button>(screen, "bReceptor-0") is not null);
        Screenshot(window, idioma, "incident-departments");
        Tap(window, ById<Button>(screen, "bReceptor-0"));
        for (var i = 0; i < 3; i++)
        {
            // The widths are 480, 600 and 720 at the same height, so the photo grid is seen with
            // pictures of different shapes.
            t.Pickers.Images.Enqueue(t.DevicePhoto($"farola{i}.jpg", 480 + (i * 120), 360));
            Tap(window, screen.Find<Button>("bIgo"));
            await Until(() => screen.Draft.nombreFotos.Count == i + 1);
        }
        await PickPoint(t, screen, window, 200, 300);
        // PickPoint leaves the map open with its point on it, which is the view wanted here.
        // Accepting comes after the screenshot.
        Screenshot(window, idioma, "incident-map");
        Tap(window, screen.Find<Button>("bAceptarMapa"));
        // The form's small pictures load on their own time, so the cells are awaited before the
        // form is scrolled and captured.
        await Until(() => screen.Find<ItemsControl>("gridFotos").GetVisualDescendantsAndSelf().OfType<PhotoCell>().All(c => c.Picture is not null));
        screen.Find<ScrollViewer>("scrollFormulario").Offset = new Vector(0, 200);
        Screenshot(window, idioma, "incident-form");
        PhotoButtonsAlike(screen);

        // The smallest window the app allows: nothing is cut off, the form scrolls.
        (window.Width, window.Height) = (360, 600);
        screen.Find<ScrollViewer>("scrollFormulario").Offset = new Vector(0, 260);
        Screenshot(window, idioma, "incident-form-small");
        PhotoButtonsAlike(screen);
    }

    // The camera and gallery buttons stand side by side as one pair: the same height, their captions on as many lines.
    private static void PhotoButtonsAlike(Incidencias screen)
    {
        var (camera, gallery) = (screen.Find<Button>("bArgazkiaAtera"), screen.Find<Button>("bIgo"));
        // Single requires exactly one block with text in the button, so an icon's empty block is
        // passed over and a second caption would fail the test.
        int Lines(Button b) => b.GetVisualDescendants().OfType<TextBlock>().Single(t => t.Text is { Length: > 0 }).TextLayout.TextLines.Count;
        // Half a unit of slack leaves room for layout rounding.
        Assert.Equal(camera.Bounds.Height, gallery.Bounds.Height, 0.5);
        // Being equal is not enough: both captions must fit on one line, so two captions that both
        // wrapped would fail, in either language and at the small window size too.
        Assert.Equal((1, 1), (Lines(camera), Lines(gallery)));
    }
}
