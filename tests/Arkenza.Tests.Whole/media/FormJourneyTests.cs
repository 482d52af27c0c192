/*
 * Takes the multimedia form from picking files to a delivered mail, then reads that mail back from
 * the demo town's outbox. The constructor fills a temporary folder with sample files and Dispose
 * deletes it; xUnit makes a new instance for each test case, so no case sees another's folder.
 * Photos come from a ChosenFiles queue when one is handed to MediaRun.Start, otherwise from the
 * app's own browser. Picks, listings and sends can outlast the tap that starts them, so the tests
 * wait with Until before they look at the result.
 */
using Arkenza.DemoTown;
using Arkenza.Media;
using Arkenza.Ui;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using MimeKit;

namespace Arkenza.Tests.Media;

/// <summary>The submission form through the real views, sending real mail to the demo town's server.</summary>
public sealed class FormJourneyTests : IDisposable
{
    /// <summary>
    /// Twelve hex digits of a new GUID keep the folders of different cases apart, even when they
    /// run side by side.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "arkenza-form-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// Mixes what a video browser must list (the folder Bideoak and the mp4) with what it must
    /// leave out: a dot folder, a text file and pictures. The last jpg has a picture's name but
    /// holds plain text, so it can be picked and then fails to read.
    /// </summary>
    public FormJourneyTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Bideoak"));
        Directory.CreateDirectory(Path.Combine(folder, ".ezkutua"));
        foreach (var name in new[] { "plaza.jpg", "portua.jpg", "hondartza.jpg" })
            File.WriteAllBytes(Path.Combine(folder, name), Pictures.Landscape(name, 640, 400));
        // Random bytes make no playable film, yet the tests expect the browser to list the file
        // and the form to take it.
        File.WriteAllBytes(Path.Combine(folder, "estropada.mp4"), System.Security.Cryptography.RandomNumberGenerator.GetBytes(400_000));
        File.WriteAllText(Path.Combine(folder, "oharrak.txt"), "ez da bideoa");
        File.WriteAllText(Path.Combine(folder, "ez-da-argazkia.jpg"), "ez da argazkia");
    }

    /// <summary>
    /// Only joins the path and checks nothing, so it also serves for files still to be made and for
    /// folders meant to be missing.
    /// </summary>
    private string In(string name) => Path.Combine(folder, name);

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Two_photos_and_a_video_reach_the_town_hall_in_one_mail_after_one_item_was_removed(string language)
    {
        var files = new ChosenFiles();
        // Each tap on a photo button takes the next picture, so the items stand in this order and
        // index 1 is portua.jpg.
        foreach (var name in new[] { "plaza.jpg", "portua.jpg", "hondartza.jpg" }) files.Images.Enqueue(In(name));
        await using var run = await MediaRun.Start("ane", language, files);
        await run.Tap("bSubir");
        Assert.True(run.Shown("subirMultimedia"));
        MediaRun.Screenshot(run, "form");

        var form = MediaRun.Screen(run)!.Form;
        for (var i = 1; i <= 3; i++)
        {
            await run.Tap("bSeleccionarFoto");
            // The photo may join the form after the tap has returned. Waiting for each count keeps
            // the items in queue order, on which the attachment check below relies.
            await run.Until(() => form.Items.Count == i);
        }
        await run.Tap("bSeleccionarVideo");
        await run.Driver.Type("inputRuta", folder);
        await run.Driver.Press(Key.Enter);
        var browser = MediaRun.Screen(run)!.Browser;
        await run.Until(() => browser.Folder == folder);
        // Folders and videos only; hidden folders and other files stay out.
        Assert.Equal(["Bideoak", "estropada.mp4"], browser.Entries);
        MediaRun.Screenshot(run, "browser");
        await run.Tap("bArchivo-estropada.mp4");
        Assert.Equal(4, form.Items.Count);

        // Takes out the second photo, from the middle, so that cells both before and after it
        // remain.
        await run.Tap("bCerrarFoto-1");
        // Each remove button carries its cell's place: the ones after the removed cell move up.
        Assert.Equal(["bCerrarFoto-0", "bCerrarFoto-1", "bCerrarFoto-2"], form.Items.Select(i => i.RemoveName));
        Assert.True(run.Shown("bCerrarFoto-2"));
        // Three cells are numbered 0 to 2, so a button numbered 3 would be a leftover of the
        // removed cell.
        Assert.Null(run.Driver.TryFind<Avalonia.Controls.Button>("bCerrarFoto-3"));
        await run.Driver.Type("inputMensaje", "Gaurko estropada, hondartzatik");
        await run.Tap("bPopUpReceptor");
        await run.Tap("Opcion0");
        MediaRun.Screenshot(run, "form-filled");
        await run.Tap("bEnviarEmail");
        // Sending is the task of the send under way; the outbox and the emptied form are settled
        // only once it completes.
        await run.Until(() => form.Sending.IsCompleted);

        // Single fails on a second mail as well as on none, so attachments spread over several
        // mails would show here.
        var sent = Assert.Single(run.Town.Outbox.Items, i => i.Kind == "mail");
        var mail = MimeMessage.Load(new MemoryStream(sent.Raw!), TestContext.Current.CancellationToken);
        Assert.Equal("multimedia@arkenza.eus", sent.To);
        Assert.Equal(("udala@arkenza.eus", "Multimedia"), (mail.From.Mailboxes.Single().Address, mail.Subject));
        // Trim drops the line end that may follow the body in transit; a mail without a plain text
        // part gives null and fails the comparison.
        Assert.Equal("Gaurko estropada, hondartzatik", mail.TextBody?.Trim());
        // The order counts too: the two photos left, then the video, as they stood in the form.
        Assert.Equal(["plaza.jpg", "hondartza.jpg", "estropada.mp4"], mail.Attachments.OfType<MimePart>().Select(p => p.FileName));
        // Sent: the form is empty again and asks for a recipient anew.
        Assert.Empty(form.Items);
        // Recipients are numbered from 0, so -1 stands for none chosen.
        Assert.Equal("-1", form.receptorSeleccionado);
        Assert.Equal("", run.Driver.Find<Avalonia.Controls.TextBox>("inputMensaje").Text);

        // Opened from the home screen, Back leaves the screen.
        await run.Escape();
        Assert.True(run.Shown("bSubir"));
        Assert.False(run.Shown("subirMultimedia"));
    }

    /// <summary>
    /// Without pickers of the test, the form's camera and photo buttons open the app's own browser at the pictures
    /// folder, in the session's language, and the photo picked joins the form; the video button keeps its browser.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "Elige una foto", "Elige un vídeo")]
    [InlineData("2", "Aukeratu argazki bat", "Aukeratu bideo bat")]
    public async Task The_photo_buttons_open_the_apps_own_browser_at_the_pictures_folder(string language, string photos, string videos)
    {
        await using var run = await MediaRun.Start("ane", language);
        var pictures = run.Services.Settings.picturesFolder;
        // The same folder holds a picture, a text file and a video, so a listing of plaza.jpg
        // alone shows that the browser filters for photos here.
        foreach (var name in new[] { "plaza.jpg", "oharrak.txt", "estropada.mp4" }) File.Copy(In(name), Path.Combine(pictures, name));
        await run.Tap("bSubir");
        var form = MediaRun.Screen(run)!.Form;
        // The number is how many items the form holds after that button: the camera button brings
        // the first, the photo button the second. Both pick the same file, which the form takes
        // twice.
        foreach (var (button, count) in new[] { ("bArgazkiaAtera", 1), ("bSeleccionarFoto", 2) })
        {
            await run.Tap(button);
            var browser = run.Driver.Find<FileBrowser>("fileBrowser");
            // The folder alone is not enough to wait for: Entries is read next, and the listing
            // may still be running.
            await run.Until(() => browser.Folder == pictures && !browser.ListCommand.IsRunning);
            Assert.Equal(["plaza.jpg"], browser.Entries);
            Assert.Contains(photos, run.Driver.VisibleTexts());
            MediaRun.Screenshot(run, "photo-browser");
            await run.Tap("bArchivo-plaza.jpg");
            await run.Until(() => form.Items.Count == count);
            Assert.False(run.Shown("fileBrowser"));
        }

        await run.Tap("bSeleccionarVideo");
        // Photo picking uses the name fileBrowser too, so only the identity check shows that the
        // video button opened the screen's own browser.
        Assert.Same(MediaRun.Screen(run)!.Browser, run.Driver.Find<FileBrowser>("fileBrowser"));
        Assert.Contains(videos, run.Driver.VisibleTexts());
        await run.Escape();
        // Escape closes the browser alone; the form under it stays open.
        Assert.Equal((false, true), (run.Shown("fileBrowser"), run.Shown("subirMultimedia")));
    }

    /// <summary>With five items the pickers still open; what they bring is not added, and the limit is told.</summary>
    [AvaloniaTheory]
    [InlineData("1", "Ya has añadido cinco fotos o vídeos.")]
    [InlineData("2", "Bost argazki edo bideo gehitu dituzu jada.")]
    public async Task With_five_items_the_pickers_still_open_and_what_they_bring_is_not_added(string language, string limit)
    {
        // Five of the seven pictures fill the form; the other two are picked once it is full.
        var files = new ChosenFiles();
        for (var i = 0; i < 7; i++) files.Images.Enqueue(In("plaza.jpg"));
        await using var run = await MediaRun.Start("ane", language, files);
        await run.Tap("bSubir");
        var form = MediaRun.Screen(run)!.Form;
        for (var i = 1; i <= 5; i++)
        {
            await run.Tap("bSeleccionarFoto");
            await run.Until(() => form.Items.Count == i);
        }
        // Five is still within the limit, so the notice must wait for an attempt at a sixth.
        Assert.DoesNotContain(limit, run.Driver.VisibleTexts());

        await run.Tap("bArgazkiaAtera");
        // The item count must stay at 5 and so cannot be waited on. Cameras gains an entry with
        // each pick instead: five so far, six after the camera button, seven after the photo
        // button.
        await run.Until(() => files.Cameras.Count == 6);
        await run.Tap("bSeleccionarFoto");
        await run.Until(() => files.Cameras.Count == 7);
        // Skipping the first five leaves the two picks on the full form: true for the camera
        // button, false for the photo button.
        Assert.Equal([true, false], files.Cameras.Skip(5));
        // The empty queue proves that both extra pictures were fetched and then turned away, not
        // that the pickers stayed shut.
        Assert.Empty(files.Images);
        Assert.Equal(5, form.Items.Count);
        Assert.Contains(limit, run.Driver.VisibleTexts());

        await run.Tap("bSeleccionarVideo");
        Assert.True(run.Shown("fileBrowser"));
        await run.Driver.Type("inputRuta", folder);
        await run.Driver.Press(Key.Enter);
        var browser = MediaRun.Screen(run)!.Browser;
        await run.Until(() => browser.Folder == folder);
        await run.Tap("bArchivo-estropada.mp4");
        // Nothing is added, so the closing of the browser is the sign that the pick has ended.
        await run.Until(() => !run.Shown("fileBrowser"));
        Assert.Equal(5, form.Items.Count);
        // A count of five alone would not reveal a video that had taken a photo's place.
        Assert.DoesNotContain(form.Items, i => i.IsVideo);
    }

    [AvaloniaFact]
    public async Task A_large_video_goes_while_the_window_keeps_answering()
    {
        var big = In("luzea.mp4");
        // The using block closes the file before the form is given its path.
        using (var file = File.Create(big))
        {
            // One block of 1 MiB written 48 times gives 48 × 1,048,576 = 50,331,648 bytes without
            // holding them all in memory.
            var block = System.Security.Cryptography.RandomNumberGenerator.GetBytes(1 << 20);
            for (var i = 0; i < 48; i++) file.Write(block);
        }
        await using var run = await MediaRun.Start("ane", "1");
        await run.Tap("bSubir");
        var form = MediaRun.Screen(run)!.Form;
        // Hands the file straight to the form, without the browser, which other tests cover.
        form.AddVideoFile(big);
        await run.Driver.Type("inputMensaje", "La regata entera");
        await run.Tap("bPopUpReceptor");
        await run.Tap("Opcion1");

        await run.Tap("bEnviarEmail");
        // The tap has returned and the window is drawn and answering while the mail is still on its way.
        Assert.False(form.Sending.IsCompleted);
        var overlay = Avalonia.VisualTree.VisualExtensions.GetVisualDescendants(run.Driver.Window).OfType<Arkenza.Ui.OverlayHost>().First();
        Assert.True(overlay.IsWaiting);
        // The wait panel covers the form, so nothing in it can be pressed a second time.
        await Assert.ThrowsAsync<DriverException>(() => run.Tap("bEnviarEmail"));
        // The wait is given up to 60 seconds, since the whole video has to reach the server.
        await run.Until(() => form.Sending.IsCompleted, seconds: 60);

        var sent = Assert.Single(run.Town.Outbox.Items, i => i.Kind == "mail");
        Assert.Equal("arraun@arkenza.eus", sent.To);
        // The shift binds tighter than the comparison: 48 << 20 is 50,331,648, the size of the
        // bare video. A mail that carries it whole must be longer, by its headers and encoding.
        Assert.True(sent.Raw!.Length > 48 << 20);
    }

    [AvaloniaTheory]
    [InlineData("1", "Escribe un mensaje y elige a quién enviarlo.", "No se ha podido leer esa foto.", "No se ha podido enviar. Inténtalo de nuevo.")]
    [InlineData("2", "Idatzi mezu bat eta aukeratu nori bidali.", "Ezin izan da argazki hori irakurri.", "Ezin izan da bidali. Saiatu berriro.")]
    public async Task An_incomplete_form_and_a_dead_mail_server_keep_the_form_then_an_agent_without_address_reaches_the_town_hall(
        string language, string incomplete, string unreadable, string failed)
    {
        // The first pick brings the text file with a picture's name, the second a real picture.
        var files = new ChosenFiles();
        files.Images.Enqueue(In("ez-da-argazkia.jpg"));
        files.Images.Enqueue(In("plaza.jpg"));
        await using var run = await MediaRun.Start("ane", language, files);
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);
        await run.Tap("bSubir");
        var form = MediaRun.Screen(run)!.Form;
        // Opened from the screen, the back button closes the form and shows the list again.
        await run.Tap("bAtras");
        Assert.True(run.Shown("containerAgentesMultimediaFotos"));
        Assert.False(run.Shown("subirMultimedia"));
        // Escape closes the recipient pop-up alone, then leaves for the home screen from the form.
        await run.Tap("bSubir");
        await run.Tap("bPopUpReceptor");
        await run.Escape();
        Assert.True(run.Shown("subirMultimedia"));
        Assert.False(run.Shown("Opcion1"));
        await run.Escape();
        Assert.True(run.Shown("bFlickr"));
        Assert.False(run.Shown("subirMultimedia"));
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);
        await run.Tap("bSubir");

        // Neither message nor recipient is filled in yet, so one press must raise both warnings.
        await run.Tap("bEnviarEmail");
        Assert.True(run.Shown("avisoMensaje"));
        Assert.True(run.Shown("avisoReceptor"));
        Assert.Contains(incomplete, run.Driver.VisibleTexts());
        MediaRun.Screenshot(run, "form-incomplete");

        // A file that is not a picture adds no cell.
        await run.Tap("bSeleccionarFoto");
        await run.Until(() => run.Driver.VisibleTexts().Contains(unreadable));
        Assert.Empty(form.Items);
        await run.Tap("bSeleccionarFoto");
        await run.Until(() => form.Items.Count == 1);
        await run.Driver.Type("inputMensaje", "Kaixo");
        await run.Tap("bPopUpReceptor");
        await run.Tap("Opcion3"); // the traders, who have no address
        // The town's mail server goes on listening on this port, and the later sends need it
        // again.
        var port = run.User.puerto;
        // Nobody listens on this port, so the send fails at the connection, before any message is
        // handed over.
        run.User.puerto = ClosedPort();
        await run.Tap("bEnviarEmail");
        await run.Until(() => form.Sending.IsCompleted);
        Assert.Contains(failed, run.Driver.VisibleTexts());
        Assert.DoesNotContain(run.Town.Outbox.Items, i => i.Kind == "mail");
        // Recipient, number of items and message are all as they were before the press, so the
        // user can try again without filling in anything.
        Assert.Equal(("3", 1, "Kaixo"), (form.receptorSeleccionado, form.Items.Count, run.Driver.Find<Avalonia.Controls.TextBox>("inputMensaje").Text));
        MediaRun.Screenshot(run, "form-failed");

        // A server that refuses the message keeps the form as well.
        run.User.puerto = port;
        // With the port restored the connection succeeds and the server itself fails the mail,
        // which is a different way to fail from the closed port.
        run.Town.Faults.Set("smtp", Fault.Fail);
        await run.Tap("bEnviarEmail");
        await run.Until(() => form.Sending.IsCompleted);
        Assert.DoesNotContain(run.Town.Outbox.Items, i => i.Kind == "mail");
        Assert.Equal(("3", 1, "Kaixo"), (form.receptorSeleccionado, form.Items.Count, run.Driver.Find<Avalonia.Controls.TextBox>("inputMensaje").Text));
        // Both failures are in the log, the mail password nowhere.
        Assert.Equal(2, run.Driver.Log.Count(l => l.Contains("mail server", StringComparison.Ordinal)));
        Assert.DoesNotContain(run.Driver.Log, l => l.Contains(run.User.contrasena, StringComparison.Ordinal));

        run.Town.Faults.ClearAll();
        // Nothing is typed or picked again: this press sends what the form kept through both
        // failures.
        await run.Tap("bEnviarEmail");
        await run.Until(() => form.Sending.IsCompleted);
        // The recipient chosen has no address, so the mail goes to the town hall's instead. Single
        // also shows that the failed tries left no mail behind to arrive later.
        Assert.Equal("multimedia@arkenza.eus", Assert.Single(run.Town.Outbox.Items, i => i.Kind == "mail").To);

        // After a send the form stands open again, empty, over a screen reset: Back leaves the screen.
        Assert.True(run.Shown("subirMultimedia"));
        await run.Escape();
        Assert.True(run.Shown("bFlickr"));
    }

    [AvaloniaFact]
    public async Task In_the_browser_an_invalid_folder_name_is_refused_and_a_good_one_is_made()
    {
        await using var run = await MediaRun.Start("ane", "1");
        await run.Tap("bSubir");
        await run.Tap("bSeleccionarVideo");
        await run.Driver.Type("inputRuta", folder);
        await run.Driver.Press(Key.Enter);
        var browser = MediaRun.Screen(run)!.Browser;
        await run.Until(() => browser.Folder == folder);

        await run.Tap("bNuevaCarpeta");
        // The suggested name comes up selected, so that typing replaces it.
        Assert.Equal("Nueva Carpeta", run.Driver.Find<FilePickerInputField>("inputCarpeta").SelectedText);
        await run.Driver.Type("inputCarpeta", "uno/dos");
        await run.Driver.Press(Key.Enter);
        Assert.Equal("Input cannot include the following characters: " + FilePickerRules.Visible, browser.Warning);
        // The refused name holds a path separator; the missing folder uno shows that not even its
        // first part was made.
        Assert.False(Directory.Exists(In("uno")));
        await run.Driver.Type("inputCarpeta", "Regatas");
        await run.Driver.Press(Key.Enter);
        // The new folder appears only through a fresh listing after it is made. Between the two
        // commands neither may be running, so the entry itself is awaited as well.
        await run.Until(() => !browser.MakeFolderCommand.IsRunning && !browser.ListCommand.IsRunning && browser.Entries.Contains("Regatas"));
        Assert.True(Directory.Exists(In("Regatas")));

        // Leaving the field goes nowhere; only Enter does.
        await run.Driver.Type("inputRuta", In("Bideoak"));
        await run.Driver.Press(Key.Tab);
        // Had Tab started a listing, it would be over after this wait and the folder would be
        // Bideoak.
        await run.Until(() => !browser.ListCommand.IsRunning);
        Assert.Equal(folder, browser.Folder);

        await run.Driver.Type("inputRuta", In("no-existe"));
        await run.Driver.Press(Key.Enter);
        await run.Until(() => !browser.ListCommand.IsRunning);
        Assert.Equal("Esa carpeta no existe.", browser.Warning);
        // A folder that cannot be listed leaves the browser where it was.
        Assert.Equal(folder, browser.Folder);
        await run.Escape();
        Assert.False(run.Shown("fileBrowser"));
        Assert.True(run.Shown("subirMultimedia"));
    }

    [AvaloniaFact]
    public async Task The_guest_browses_photos_and_videos_but_meets_the_registration_prompt_at_the_form_every_time()
    {
        await using var run = await MediaRun.Start("invitado", "2");
        await run.Tap("bSubir");
        Assert.True(run.Shown("panelRegistro"));
        // Closing the prompt over the first opening leaves the media screen on show; the next Escape goes home.
        await run.Escape();
        Assert.False(run.Shown("panelRegistro"));
        Assert.False(run.Shown("subirMultimedia"));
        Assert.NotNull(MediaRun.Screen(run));
        Assert.True(run.Shown("containerAgentesMultimediaFotos"));
        await run.Escape();
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);
        Assert.True(run.Shown("containerAgentesMultimediaFotos"));
        // The guest is kept from the form only; the photo list shows its items as usual.
        Assert.Equal(ListLook.Items, MediaRun.Screen(run)!.PhotoLists[0].Look);
        await run.Tap("bSubir");
        Assert.True(run.Shown("panelRegistro"));
        Assert.False(run.Shown("subirMultimedia"));
        // The first Escape closes the prompt and the second leaves for the home screen, where the
        // next button is.
        await run.Escape();
        await run.Escape();

        await run.Tap("bYoutube");
        await MediaRun.Loaded(run);
        Assert.Equal(ListLook.Items, MediaRun.Screen(run)!.VideoLists[0].Look);
        await run.Escape();
        // A later opening from the home screen meets the prompt again, and the form never shows.
        await run.Tap("bSubir");
        Assert.True(run.Shown("panelRegistro"));
        Assert.False(run.Shown("subirMultimedia"));
    }

    /// <summary>
    /// Finds a port where nobody listens: binding to port 0 lets the system choose a free one,
    /// which is given up again at once. The number is returned as text because the user's puerto
    /// holds text. Call it just before the port is needed, since the system may hand it out again
    /// later.
    /// </summary>
    private static string ClosedPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        // The real port number is known only after Start; before that the endpoint still says 0.
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs after each case, passed or failed, once the test's own run has been disposed. An
    /// IOException, such as from a file still in use, is swallowed so that cleaning up does not
    /// fail the test; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
