/*
 * Tests the desktop versions of the platform services: preferences, encrypted secrets, links,
 * picture pickers, position and device id. Most tests work on real files in a temporary folder of
 * their own, and play a restart by building a new object on the same path, so that only what
 * reached the disk can be seen. The link tests record addresses in a list and launch nothing, and
 * the picker tests run the app's own file browser in a headless window. One test reads the source
 * tree itself, to keep the toolkit's file dialogs out.
 */
using System.Text;
using Arkenza.Desktop;
using Arkenza.Platform;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Desktop;

/// <summary>The desktop side of the platform: what reaches the disk, what leaves the app, and what stays.</summary>
public sealed class DesktopPlatformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so no
    /// case sees another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("arkenza-platform-").FullName;

    /// <summary>
    /// Runs after each case. The delete is recursive because the tests leave files and subfolders
    /// behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Preferences_survive_a_restart_and_are_replaced_whole()
    {
        var path = Path.Combine(folder, "preferences.json");
        var prefs = new FilePreferences(path);
        prefs.Set("idioma", "1");
        // Quotes and a non-ASCII letter check that the value is escaped and encoded so that it
        // reads back the same.
        prefs.Set("usuario", "ane \"la\" ñ");
        Assert.False(File.Exists(path), "nothing reaches the disk before Save");
        prefs.Save();

        var again = new FilePreferences(path);
        Assert.Equal("ane \"la\" ñ", again.Get("usuario"));
        again.Delete("usuario");
        again.Save();
        // Read through a new object, so the deletion is seen on the disk and not just in the
        // memory of the one that made it.
        Assert.False(new FilePreferences(path).Has("usuario"));
        Assert.Equal("1", new FilePreferences(path).Get("idioma"));
        // The preferences file is the only one left in the folder, so a save may leave no
        // temporary or backup file beside it.
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(folder).Select(Path.GetFileName));
        // GetUnixFileMode is not supported on Windows. Elsewhere the file must be readable and
        // writable by its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_save_with_nothing_changed_leaves_the_file_alone()
    {
        var path = Path.Combine(folder, "preferences.json");
        var prefs = new FilePreferences(path);
        Assert.True(prefs.Save());
        Assert.True(File.Exists(path), "a first save writes the file, even empty");
        prefs.Set("idioma", "1");
        prefs.Save();

        // A marker written from outside shows whether a save touched the file.
        const string marker = "{\"idioma\":\"9\"}";
        // Three ways to change nothing: no call at all, setting the value already held, and
        // deleting a key that is not there.
        foreach (var unchanged in new Action<FilePreferences>[] { p => { }, p => p.Set("idioma", "1"), p => p.Delete("usuario") })
        {
            File.WriteAllText(path, marker);
            unchanged(prefs);
            // A save that had nothing to write still counts as a success.
            Assert.True(prefs.Save());
            Assert.Equal(marker, File.ReadAllText(path));
        }
        // A real change writes the whole set from memory, which replaces the marker's 9 with 2.
        prefs.Set("idioma", "2");
        prefs.Save();
        Assert.Equal("2", new FilePreferences(path).Get("idioma"));

        // Read whole from the disk, a file is not written again until a key changes; cleared, it is.
        var again = new FilePreferences(path);
        // The marker lands after the object has loaded its values, so memory says 2 and the disk
        // says 9. The save must not notice or mend the difference, since no key has changed.
        File.WriteAllText(path, marker);
        again.Save();
        Assert.Equal(marker, File.ReadAllText(path));
        again.Clear();
        again.Save();
        // Null instead of the marker's 9 proves that Clear led to a write, even though no keys
        // were left to store.
        Assert.Null(new FilePreferences(path).Get("idioma"));
    }

    [Fact]
    public void The_login_of_every_start_leaves_the_stored_file_alone_until_the_password_changes()
    {
        var path = Path.Combine(folder, "preferences.json");
        var secrets = new ProtectedSecrets(Path.Combine(folder, "keys"));
        var user = new Arkenza.Session.UserData { id = "7", nombre = "Ane", idioma = "2" };
        var store = new Arkenza.Session.SessionStore(new FilePreferences(path), secrets);
        // The first login writes the file, including the encrypted password that the later steps
        // are compared with.
        Assert.True(store.Store("ane", "ane2026", user));

        // A marker written from outside shows whether the next start's login touched the file.
        var stored = File.ReadAllText(path);
        const string marker = "{\"usuario\":\"marker\"}";
        File.WriteAllText(path, marker);
        // Same name, password and user as before, so Store has to see that nothing changed and
        // leave the marker in place.
        Assert.True(store.Store("ane", "ane2026", user));
        Assert.Equal(marker, File.ReadAllText(path));

        // A changed password, or a kept text that no longer opens, is encrypted again and written.
        File.WriteAllText(path, stored);
        // Loads the real file, put back over the marker, so the changed password is compared with
        // a kept text that does open.
        var again = new Arkenza.Session.SessionStore(new FilePreferences(path), secrets);
        Assert.True(again.Store("ane", "berria-2027", user));
        Assert.Equal("berria-2027", new Arkenza.Session.SessionStore(new FilePreferences(path), secrets).Read()?.pass);
        // The password is unchanged here, but it was encrypted under a key from another folder.
        // The kept text cannot be opened, and that alone must cause a new write.
        var otherKey = new Arkenza.Session.SessionStore(new FilePreferences(path), new ProtectedSecrets(Path.Combine(folder, "new-keys")));
        Assert.True(otherKey.Store("ane", "berria-2027", user));
        // Reading with the new key folder works only if the text on the disk was encrypted again
        // under that key.
        Assert.Equal("berria-2027", new Arkenza.Session.SessionStore(new FilePreferences(path), new ProtectedSecrets(Path.Combine(folder, "new-keys"))).Read()?.pass);
    }

    /// <summary>
    /// The rows are, in order: JSON cut short, a number where text is expected, an array, a null,
    /// an empty file and plain garbage. The first three look like preferences or at least like
    /// JSON, so a check that the file parses is not enough.
    /// </summary>
    [Theory]
    [InlineData("{\"idioma\":\"1\"")]
    [InlineData("{\"idioma\":1}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_preferences_file_counts_as_empty_and_is_replaced(string damaged)
    {
        var path = Path.Combine(folder, "preferences.json");
        File.WriteAllText(path, damaged);
        var prefs = new FilePreferences(path);
        // Loading a damaged file neither throws nor keeps a part of it: even the cut-off row,
        // which still shows an idioma, gives null.
        Assert.Null(prefs.Get("idioma"));
        prefs.Set("idioma", "2");
        prefs.Save();
        Assert.Equal("2", new FilePreferences(path).Get("idioma"));
    }

    [Fact]
    public void A_disk_that_refuses_the_write_keeps_the_session_going()
    {
        // The folder cannot be made (a file stands in its place), as on a full or read-only disk.
        var blocker = Path.Combine(folder, "blocked");
        File.WriteAllText(blocker, "");
        var prefs = new FilePreferences(Path.Combine(blocker, "preferences.json"));
        prefs.Set("idioma", "2");
        // A failed write is reported as false and does not throw, so the caller can carry on.
        Assert.False(prefs.Save());
        // The value stays in memory and serves for the rest of the session.
        Assert.Equal("2", prefs.Get("idioma"));
    }

    [Fact]
    public void The_password_is_stored_encrypted_under_a_key_only_its_owner_reads()
    {
        var keys = Path.Combine(folder, "keys");
        var secrets = new ProtectedSecrets(keys);
        const string password = "Gure-pasahitza-ñ-2024";
        var prefs = new FilePreferences(Path.Combine(folder, "preferences.json"));
        prefs.Set("pass", secrets.Protect(password));
        prefs.Save();

        // Looks through the key folder as well as the preferences, so the plain password may not
        // turn up in either.
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(password, File.ReadAllText(file, Encoding.UTF8));
        // Both objects are new, so the key has to come from the folder and the encrypted text from
        // the file.
        Assert.Equal(password, new ProtectedSecrets(keys).Unprotect(new FilePreferences(Path.Combine(folder, "preferences.json")).Get("pass")!));
        // The folder needs the execute right as well, without which its owner could not reach the
        // files in it.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(keys));

        // Another installation's key, or a damaged text, gives nothing rather than a failure.
        Assert.Null(new ProtectedSecrets(Path.Combine(folder, "other-keys")).Unprotect(secrets.Protect(password)));
        Assert.Null(secrets.Unprotect("not protected at all"));
        // Overwrites the last four characters and keeps the length, so the text has the right size
        // but has been altered. Unprotect must notice and return null instead of a wrong password.
        Assert.Null(secrets.Unprotect(secrets.Protect(password)[..^4] + "AAAA"));
    }

    [Theory]
    [InlineData("https://www.arkenza.eus/albisteak?id=3&idioma=2", "https://www.arkenza.eus/albisteak?id=3&idioma=2")]
    [InlineData("http://arkenza.eus", "http://arkenza.eus")]
    [InlineData("www.arkenza.eus/agenda", "http://www.arkenza.eus/agenda")]
    [InlineData("  tel:+34948000000 ", "tel:+34948000000")]
    [InlineData("mailto:udala@arkenza.eus?subject=Kaixo", "mailto:udala@arkenza.eus?subject=Kaixo")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://arkenza.eus/", null)]
    [InlineData("arkenza.eus", null)]
    [InlineData("https://arkenza.eus/\n--flag", null)]
    [InlineData("", null)]
    public void Only_web_phone_and_mail_links_are_opened_whole(string address, string? opened)
    {
        var seen = new List<string>();
        // The delegate stands where the system's opener would be: it notes the address and reports
        // success, so the test starts no browser.
        var links = new DesktopLinks(uri => { seen.Add(uri); return true; });
        Assert.Equal(opened is not null, links.Open(address));
        // A refused address must not reach the delegate at all; returning false afterwards would
        // be too late.
        Assert.Equal(opened is null ? [] : [opened], seen);
        if (opened is null) return;

        // One argument, no shell: "&", ";" or blanks in an address cannot start anything else.
        var start = DesktopLinks.Opener(opened);
        Assert.False(start.UseShellExecute);
        // The address is a single item of ArgumentList, so it is passed on in one piece however
        // many special characters it holds.
        Assert.Equal([opened], start.ArgumentList);
    }

    [AvaloniaTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_camera_and_the_gallery_both_open_the_file_dialog_for_pictures(bool camera)
    {
        // The app's own browser, as a pop-up of the hub, at the folder of the settings: never the toolkit's dialog.
        var pictures = Directory.CreateDirectory(Path.Combine(folder, "Irudiak")).FullName;
        var farola = Path.Combine(pictures, "farola.jpg");
        File.WriteAllBytes(farola, [1, 2, 3]);
        // A file that is no picture, there to show that the browser leaves it out of its entries.
        File.WriteAllText(Path.Combine(pictures, "oharrak.txt"), "");
        var host = new OverlayHost();
        var window = UiHarness.Show(host);
        var texts = Arkenza.Ui.Texts.FromAssembly(typeof(Arkenza.Ui.Texts).Assembly);
        var pickers = new BrowserPickers(texts, () => host, Composition.PictureFolders(new AppSettings { picturesFolder = pictures }));

        // Not awaited yet: the task ends only once a file is clicked or the browser closes, so
        // awaiting here would hang the test.
        var picking = pickers.PickImage(camera, TestContext.Current.CancellationToken);
        var browser = host.Find<FileBrowser>("fileBrowser");
        // The folder is listed in the background. Checking the entries before the command has
        // finished could find the list empty.
        UiHarness.WaitUntil(() => browser.Folder == pictures && !browser.ListCommand.IsRunning);
        Assert.Equal(BrowserPickers.PopupName, host.Back.Top);
        Assert.Equal(["farola.jpg"], browser.Entries);
        window.Click(browser.Find<Button>("bArchivo-farola.jpg"));
        // The pick returns the full path, while the browser's entries and button names use the
        // file name alone.
        Assert.Equal(farola, await picking);
        Assert.Equal(0, host.PopupCount);

        // Escape, and a form that goes away while the browser is open, pick nothing and close it.
        picking = pickers.PickImage(camera, TestContext.Current.CancellationToken);
        // Lets the pop-up open and settle first, so that Escape reaches the browser.
        UiHarness.Settle();
        window.Key(Avalonia.Input.Key.Escape);
        Assert.Null(await picking);
        using (var gone = new CancellationTokenSource())
        {
            picking = pickers.PickImage(camera, gone.Token);
            UiHarness.Settle();
            gone.Cancel();
            // Cancelling the token ends the pick with null and not with an exception, so callers
            // handle it like a dismissed browser.
            UiHarness.WaitUntil(() => picking.IsCompleted);
            Assert.Null(await picking);
        }
        // Each pop-up also leaves the back stack when it closes, so both counts return to zero
        // after three picks.
        Assert.Equal((0, 0), (host.PopupCount, host.Back.Count));

        // No hub on screen to hold it: nothing is picked, nothing fails.
        Assert.Null(await new BrowserPickers(texts, () => null, pictures).PickImage(camera, TestContext.Current.CancellationToken));
    }

    [Fact]
    public void Nothing_in_the_app_opens_the_toolkits_own_file_dialogs()
    {
        // They speak the toolkit's language and start anywhere: every pick goes through the app's own browser.
        var calls = new[] { "StorageProvider", "OpenFilePickerAsync", "OpenFolderPickerAsync", "SaveFilePickerAsync", "FilePickerOpenOptions" };
        // This is a plain text search, so one of these words in a comment or a string under src
        // fails the test too. Build output in obj folders is skipped.
        var found = Directory.EnumerateFiles(Path.Combine(Repo.Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .SelectMany(f => calls.Where(File.ReadAllText(f).Contains).Select(c => Path.GetRelativePath(Repo.Root, f) + ": " + c))
            .ToList();
        // The message lists each hit as "path: word", which shows where to look when the test
        // fails.
        Assert.True(found.Count == 0, string.Join(Environment.NewLine, found));
    }

    [Theory]
    [InlineData(true, true, "set")]
    [InlineData(false, true, "pictures")]
    [InlineData(false, false, "home")]
    public void The_pickers_open_at_the_folder_set_else_the_pictures_else_home(bool setExists, bool picturesExist, string expected)
    {
        // Creates the folder only when it should exist, and otherwise just returns a path that
        // leads nowhere.
        string Folder(string name, bool exists) => exists ? Directory.CreateDirectory(Path.Combine(folder, name)).FullName : Path.Combine(folder, name);
        // The order is the order of preference. With "set" missing and "pictures" present, for
        // example, the second is taken; home exists in each row, so there is always one to fall
        // back on.
        var folders = new[] { Folder("set", setExists), Folder("pictures", picturesExist), Folder("home", true) };
        Assert.Equal(Path.Combine(folder, expected), new BrowserPickers(Arkenza.Ui.Texts.FromAssembly(typeof(Arkenza.Ui.Texts).Assembly), () => null, folders).StartFolder);
    }

    [Theory]
    [InlineData("43.2627,-2.9253", 43.2627, -2.9253)]
    [InlineData(" -90 , 180 ", -90.0, 180.0)]
    [InlineData("", null, null)]
    [InlineData("43.26", null, null)]
    [InlineData("91,0", null, null)]
    [InlineData("0,181", null, null)]
    [InlineData("NaN,0", null, null)]
    [InlineData("0,Infinity", null, null)]
    [InlineData("43,2,1", null, null)]
    public async Task The_position_comes_from_the_setting_and_permissions_are_granted(string setting, double? latitude, double? longitude)
    {
        // Parse wants exactly two numbers, latitude then longitude, and allows blanks around them.
        // The limits are 90 and 180 either way, ends included: "-90 , 180" passes, while 91 or 181
        // gives no position. NaN and Infinity may read as numbers but are refused as well.
        var point = await new PositionSetting(PositionSetting.Parse(setting)).Current(TestContext.Current.CancellationToken);
        // With no position, point is null, and so are both sides of these two comparisons.
        Assert.Equal(latitude, point?.Latitude);
        Assert.Equal(longitude, point?.Longitude);
        Assert.True(await new GrantedPermissions().Request("android.permission.ACCESS_FINE_LOCATION"));
    }

    [Fact]
    public void The_device_id_is_made_once_and_outlives_a_logout()
    {
        var prefsPath = Path.Combine(folder, "preferences.json");
        var idPath = Path.Combine(folder, "device-id");
        var first = new FileDeviceId(idPath).Id;
        // The id is 32 lowercase hexadecimal digits, without dashes or braces.
        Assert.Matches("^[0-9a-f]{32}$", first);
        // A second file on the same machine gets another id, so the id is not worked out from the
        // machine or the user.
        Assert.NotEqual(first, new FileDeviceId(Path.Combine(folder, "other-device-id")).Id);

        // Logout empties every preference; the device id lives apart.
        var prefs = new FilePreferences(prefsPath);
        prefs.Set("id", "x");
        prefs.Clear();
        prefs.Save();
        Assert.Equal(first, new FileDeviceId(idPath).Id);

        File.WriteAllText(idPath, "damaged");
        // A file whose text does not have the right form is replaced by a new id. That id must be
        // saved at once, or the next read would make yet another.
        var remade = new FileDeviceId(idPath).Id;
        Assert.Matches("^[0-9a-f]{32}$", remade);
        Assert.Equal(remade, new FileDeviceId(idPath).Id);
    }
}
