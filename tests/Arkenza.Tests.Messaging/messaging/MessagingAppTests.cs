/*
 * Drives the whole app in a headless window to check how the messages and incidents screens are
 * entered, used and left. Tests that need no special start go through SignedIn and hold the driver
 * with await using; the test of the town's point uses ShellRun to see the requests of the start,
 * and the photo test starts its own driver because the pictures folder and window size must be set
 * beforehand. Controls are reached by name or automation id, and the checks read what is shown and
 * what the demo town received.
 */
using Arkenza.Platform;
using Arkenza.Tests.Shell;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Messaging;

/// <summary>The two screens opened from the whole app: the home bubble, the side entry, a push, and Back.</summary>
public sealed class MessagingAppTests
{
    /// <summary>
    /// The language goes in with the start options and the server address is replaced before the
    /// sign-in, so the sign-in already runs with both. The caller owns the driver returned and must
    /// dispose it.
    /// </summary>
    private static async Task<AppDriver> SignedIn(string login, string pass, string language)
    {
        var app = await AppDriver.Start(new DriverOptions { Language = language });
        app.Services.User.m_webServerAddress = "";
        await app.SignIn(login, pass);
        return app;
    }

    /// <summary>
    /// Two layers lie over the home here, the panel and the message opened in it, so two Escapes
    /// are needed. The panel is checked after the first one to prove that a single key does not
    /// close both.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Messages_open_from_their_bubble_and_each_escape_closes_one_layer(string language)
    {
        await using var app = await SignedIn("ane", "ane2026", language);
        await app.Tap("bMensajeria");
        Assert.True(app.IsShown("panelMensajeria"));
        // The same subject is expected in both languages, so this check needs no case for each
        // run.
        Assert.Contains("Obras en la calle Nagusia", app.VisibleTexts());
        await app.Tap("bMezuaRecibido-0");
        Assert.True(app.IsShown("mezuIrekia"));
        await app.Press(Key.Escape);
        Assert.False(app.IsShown("mezuIrekia"));
        Assert.True(app.IsShown("panelMensajeria"));
        await app.Press(Key.Escape);
        Assert.False(app.IsShown("panelMensajeria"));
        Assert.True(app.IsShown("MenuBorobillas"));
    }

    /// <summary>
    /// The same arrow is tapped twice: the first tap leaves the new report's form, the second
    /// leaves the incidents panel.
    /// </summary>
    [AvaloniaFact]
    public async Task Incidents_open_from_the_side_menu_and_the_back_arrow_returns_home()
    {
        await using var app = await SignedIn("ane", "ane2026", "2");
        await app.Tap("bMenu");
        await app.Tap("panelLateralIncidencias");
        Assert.True(app.IsShown("panelIncidencias"));
        Assert.Contains("Baldosa suelta", app.VisibleTexts());
        await app.Tap("bBerria");
        Assert.True(app.IsShown("incidenciaBerria"));
        await app.Tap("bAtras");
        Assert.False(app.IsShown("incidenciaBerria"));
        await app.Tap("bAtras");
        Assert.True(app.IsShown("MenuBorobillas"));
    }

    /// <summary>
    /// The town's default point is asked once, as the main scene starts, after the home's own loads; the incident
    /// screen asks it no more and sends a report without a picked point at the point held.
    /// </summary>
    [AvaloniaFact]
    public async Task The_towns_point_is_asked_at_the_start_and_a_report_without_a_point_goes_there()
    {
        // Handed over as the prepare step, so that the recording is in place before the app sends
        // its first request.
        var sent = new Arkenza.Tests.Support.SendOrder();
        await using var run = await ShellRun.Start("arraun", "1", realTable: true, prepare: sent.Into);
        // Other requests may fall in between, so the list is narrowed to these four before the
        // order is compared. The comparison also fails if one of the four was sent twice.
        Assert.Equal(["CargarDestacados", "get_Agente_datos", "CargarSitiosInicio", "cargarCoordenadas"],
            sent.Endpoints.Where(e => e is "CargarDestacados" or "get_Agente_datos" or "CargarSitiosInicio" or "cargarCoordenadas"));
        // The whole query is compared, so the token, escaped, must be its one parameter.
        Assert.Equal("oauth=" + Uri.EscapeDataString(run.User.oAuthToken), run.Town.Requests.Last("cargarCoordenadas")!.RawQuery);

        // Held from the start: neither the opening nor the report asks it again, even when it would now fail.
        run.Town.Faults.Set("cargarCoordenadas", Arkenza.DemoTown.Fault.Fail);
        await run.Tap("bIncidencias");
        await run.Tap("bBerria");
        await run.Driver.Type("Gaia", "Farola apagada");
        await run.Driver.Type("MezuaPanela", "En la plaza.");
        await run.Tap("bSaila");
        await run.Tap("bReceptor-0");
        await run.Tap("bEnviarIncidencia");
        await run.Until(() => run.Town.Requests.To("InsertarIncidencia").Count == 1);
        // The expected piece stops at "fecha=" because the moment of the report changes from run
        // to run. Both coordinates must be written with a dot and in this order.
        Assert.Contains("&situacion=1&latitud=43.2903&longitud=-2.2597&fecha=", run.Town.Requests.To("InsertarIncidencia")[0].RawQuery, StringComparison.Ordinal);
        // Counted twice, by what the town received and by what the recorder noted, so a repeated
        // request shows up on either side.
        Assert.Single(run.Town.Requests.To("cargarCoordenadas"));
        Assert.Equal(1, sent.Endpoints.Count(e => e == "cargarCoordenadas"));
    }

    // Tab until the control named so has the focus; fails when the order never reaches it.
    private static async Task TabTo(AppDriver app, string name)
    {
        // The focus is checked before Tab is pressed, so a control that already has it costs no
        // key. With 40 checks the control must lie at most 39 presses away; the press after the
        // last check is never looked at.
        for (var i = 0; i < 40; i++)
        {
            // Either identity will do: FirstReport, for one, returns an automation id and not a
            // control name.
            if (app.Window.FocusManager?.GetFocusedElement() is Control c && (c.Name == name || AutomationProperties.GetAutomationId(c) == name)) return;
            await app.Press(Key.Tab);
        }
        Assert.Fail("Tab never reached " + name);
    }

    /// <summary>
    /// A tap opens each panel and the keys do the rest. Enter and Space are both used, since a
    /// button must answer to either.
    /// </summary>
    [AvaloniaFact]
    public async Task Both_screens_work_from_the_keyboard_alone()
    {
        await using var app = await SignedIn("ane", "ane2026", "1");
        await app.Tap("bMensajeria");
        await TabTo(app, "bMezuaRecibido-0");
        await app.Press(Key.Enter);
        Assert.True(app.IsShown("mezuIrekia"));
        await app.Press(Key.Escape);
        await TabTo(app, "bBerria");
        await app.Press(Key.Space);
        Assert.True(app.IsShown("NuevoMensaje"));
        await TabTo(app, "bPopUpTipoReceptor");
        await app.Press(Key.Enter);
        Assert.True(app.IsShown("popUp"));
        await TabTo(app, "bReceptor-2");
        await app.Press(Key.Enter); // departments: the kind's pop-up closes
        Assert.False(app.IsShown("popUp"));
        await TabTo(app, "bPopUpReceptor");
        await app.Press(Key.Enter);
        await TabTo(app, "bReceptor-0");
        await app.Press(Key.Space);
        // Picking a recipient leaves the list open for more, so Escape is needed to close it,
        // unlike the kind's pop-up above.
        await app.Press(Key.Escape);
        Assert.False(app.IsShown("popUp"));
        // The text must equal one of the two names, comma included: a comma follows each name,
        // even a single one.
        Assert.Contains(app.Find<TextBlock>("txtReceptores").Text, new[] { "Urbanismo,", "Hirigintza," });
        await TabTo(app, "inputAsunto");
        await app.TypeMore("inputAsunto", "Desde el teclado");
        await TabTo(app, "bEnviar");
        await app.Press(Key.Enter);
        Assert.Equal("Desde el teclado", app.Requests.To("InsertarMensaje").Single()["asunto"]);
        // The send has already closed the compose view, so one Escape is enough to reach the home.
        await app.Press(Key.Escape);
        Assert.True(app.IsShown("MenuBorobillas"));

        await app.Tap("bIncidencias");
        await TabTo(app, FirstReport(app));
        await app.Press(Key.Enter);
        Assert.True(app.IsShown("verIncidencia"));
        await app.Press(Key.Escape);
        await TabTo(app, "bBerria");
        await app.Press(Key.Enter);
        Assert.True(app.IsShown("incidenciaBerria"));
        await TabTo(app, "bSaila");
        await app.Press(Key.Enter);
        await TabTo(app, "bReceptor-1");
        await app.Press(Key.Enter);
        // The department of a report is a single choice: its pop-up closes on the pick, and the
        // next Escape therefore closes the form.
        Assert.False(app.IsShown("popUpReceptor"));
        await app.Press(Key.Escape);
        Assert.False(app.IsShown("incidenciaBerria"));
        await app.Press(Key.Escape);
        Assert.True(app.IsShown("MenuBorobillas"));
    }

    /// <summary>
    /// Both photo buttons of the incident form open the app's own browser, in the session's language and its order
    /// of dates, at the pictures folder; the picked photo joins the form as before.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", 412, 846, "Elige una foto", "Fotos jpg y png", "30/12/2026")]
    [InlineData("2", 360, 600, "Aukeratu argazki bat", "jpg eta png argazkiak", "2026/12/30")]
    public async Task The_photo_buttons_of_the_incident_form_open_the_apps_browser_at_the_pictures_folder(
        string language, double width, double height, string title, string types, string date)
    {
        var pictures = Directory.CreateTempSubdirectory("arkenza-pictures-").FullName;
        try
        {
            foreach (var name in new[] { "farola.jpg", "espaloia.jpg" })
            {
                File.WriteAllBytes(Path.Combine(pictures, name), Arkenza.DemoTown.Pictures.Landscape(name, 640, 400));
                // Both files get the same moment, so the same date must appear twice in the
                // browser. Day 30 cannot be taken for a month, which makes the order of the date's
                // parts plain in each language.
                File.SetLastWriteTime(Path.Combine(pictures, name), new DateTime(2026, 12, 30, 9, 30, 0, DateTimeKind.Local));
            }
            var settings = new AppSettings { picturesFolder = pictures };
            await using var app = await AppDriver.Start(new DriverOptions { Language = language, Settings = settings, Size = (width, height) });
            app.Services.User.m_webServerAddress = "";
            await app.SignIn("ane", "ane2026");
            await app.SetLanguage(language);
            await app.Tap("bIncidencias");
            await app.Tap("bBerria");
            var size = width < 400 ? "-small" : "";
            // Each pass picks another file, and cells are numbered in the order of picking: the
            // first photo lands in cell 0, the second in cell 1.
            foreach (var (button, photo, cell) in new[] { ("bArgazkiaAtera", "farola.jpg", "bCerrarFoto-0"), ("bIgo", "espaloia.jpg", "bCerrarFoto-1") })
            {
                await app.Tap(button);
                var browser = app.Find<FileBrowser>("fileBrowser");
                // The folder alone does not show that its files are listed, so the end of the list
                // command is awaited too.
                await Wait.Until(() => browser.Folder == pictures && !browser.ListCommand.IsRunning, "the photo browser to list the pictures");
                await app.Settle();
                Assert.True(app.IsShown(BrowserPickers.PopupName));
                var texts = app.VisibleTexts();
                Assert.Contains(title, texts);
                Assert.Contains(types, texts);
                Assert.Equal(2, texts.Count(t => t == date));
                app.Screenshot("incident-photo-browser" + size);
                await app.Tap("bArchivo-" + photo);
                Assert.False(app.IsShown("fileBrowser"));
                // The browser closes at once, but the photo may join the form later, so its cell
                // is waited for.
                await Wait.Until(() => app.IsShown(cell), "the picked photo to join the form");
            }

            // Closed without a choice, the form stays as it was.
            await app.Tap("bIgo");
            await app.Press(Key.Escape);
            Assert.False(app.IsShown("fileBrowser"));
            Assert.True(app.IsShown("incidenciaBerria"));
            // Cells 0 and 1 are taken by the two photos, so a third photo would show as cell 2.
            Assert.False(app.IsShown("bCerrarFoto-2"));
        }
        finally
        {
            // The driver is declared inside the try block, so it is disposed before its pictures
            // folder is deleted.
            Directory.Delete(pictures, recursive: true);
        }
    }

    /// <summary>
    /// Takes the first button in visual tree order whose id starts with the prefix, so the test
    /// need not know a report's code. The list must already be drawn: First throws when no row is
    /// found.
    /// </summary>
    private static string FirstReport(AppDriver app) =>
        AutomationProperties.GetAutomationId(app.Window.GetVisualDescendantsAndSelf().OfType<Button>()
            .First(b => AutomationProperties.GetAutomationId(b)?.StartsWith("IncidenciaItem-", StringComparison.Ordinal) == true))!;

    [AvaloniaFact]
    public async Task A_message_push_opens_the_inbox()
    {
        await using var app = await SignedIn("ane", "ane2026", "2");
        var menu = (Menu)app.Window.CurrentScene!;
        // The push goes straight to the scene's Route, with no notification service involved, and
        // must be reported as handled.
        Assert.True(await menu.Route(new PushMessage("Mezu berria", "", 1)));
        await app.Settle();
        Assert.True(app.IsShown("panelMensajeria"));
        // An open panel alone would not prove a load, so the inbox request is checked as well.
        Assert.NotEmpty(app.Requests.To("GetMensajesUsuarioIdioma_Recibidos"));
    }
}
