using System.Text;
using System.Text.Json;
using Arkenza.Desktop;
using Arkenza.Shell;
using Avalonia.Headless.XUnit;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Whole;

/// <summary>
/// The app's own files at their worst: a preferences file damaged before the start, and a data folder whose
/// writes fail (refused, or a disk that is full). The app starts as for a new install, says so when a save the
/// user asked for did not reach the disk, and goes on working from memory.
/// </summary>
public sealed class DamagedStoreTests
{
    private const string Store = "preferences.json";

    /// <summary>What the file holds, and the panel a new install would show with it: the language choice or the login.</summary>
    public static TheoryData<string, string, string> Damaged() => new()
    {
        { "truncated", "{\"usuario\":\"ane\",\"pass\":\"CfDJ8", "panelInicioIdioma" },
        { "garbage bytes", "\u0000\u00ff\u00fe\u0001garbage\u0000{", "panelInicioIdioma" },
        { "wrong types", "{\"usuario\":1,\"pass\":true,\"idioma\":[1]}", "panelInicioIdioma" },
        { "an array", "[\"usuario\",\"ane\"]", "panelInicioIdioma" },
        { "null", "null", "panelInicioIdioma" },
        { "a language the app does not speak", "{\"idioma\":\"9\"}", "panelInicioIdioma" },
        { "a password from another key", "{\"usuario\":\"ane\",\"pass\":\"not-protected\",\"idioma\":\"1\"}", "PanelLogin" },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Damaged))]
    public async Task A_damaged_preferences_file_starts_as_a_new_install_and_the_next_sign_in_replaces_it(string name, string contents, string panel)
    {
        _ = name;
        using var watch = new Watch();
        string path = "";
        await using var app = await AppDriver.Start(new DriverOptions
        {
            BeforeStart = folder => File.WriteAllBytes(path = Path.Combine(folder, Store), Encoding.Latin1.GetBytes(contents)),
            // The driver seeds a language; the store is read again as the start finds it on the disk.
            Prepare = s => s with { Preferences = new FilePreferences(path) },
        });
        await app.Until(() => app.IsShown(panel));
        watch.NothingThrown(name);
        Assert.False(app.IsShown("MenuBorobillas"));

        if (panel == "panelInicioIdioma")
        {
            await app.Tap("bCastellano");
            Assert.True(app.IsShown("PanelLogin"));
        }
        await SignIn(app);
        watch.NothingThrown(name);
        // The next save replaced the damaged file whole.
        var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        Assert.Equal(("ane", app.Services.User.idioma), (stored["usuario"], stored["idioma"]));
    }

    /// <summary>Ways a write fails: a folder where the file's new copy would go, and a disk with no room left.</summary>
    public static TheoryData<string> Failing() => ["refused", "full"];

    [AvaloniaTheory]
    [MemberData(nameof(Failing))]
    public async Task A_data_folder_whose_writes_fail_starts_tells_of_a_failed_save_and_keeps_working_in_memory(string how)
    {
        using var watch = new Watch();
        await using var app = await AppDriver.Start(new DriverOptions
        {
            Language = "2",
            BeforeStart = folder =>
            {
                File.WriteAllText(Path.Combine(folder, Store), "{\"idioma\":\"2\"}");
                // Every store the app replaces is written beside it first: that write fails.
                foreach (var file in new[] { Store, "device-id" })
                {
                    var temp = Path.Combine(folder, file + ".tmp");
                    if (how == "refused") Directory.CreateDirectory(temp);
                    else File.CreateSymbolicLink(temp, "/dev/full");
                }
            },
        });
        var before = File.ReadAllText(Path.Combine(app.DataFolder, Store));
        await app.Until(() => app.IsShown("PanelLogin"));
        await SignIn(app);
        watch.NothingThrown(how + ", signed in");

        // The language the user asks for in the settings changes the app, and the user is told it was not kept.
        var menu = (Menu)app.Window.CurrentScene!;
        await app.Tap("bMenu");
        await app.Scroll("menuPrincipal", 20);
        await app.Tap("panelLateralConfiguracion");
        await app.Tap("bCastellano");
        await app.Until(() => menu.NoticeShown is not null);
        Assert.Equal(app.Services.Texts.SpanishTexts["idiomaNoGuardado"], menu.NoticeShown);
        Assert.Equal("1", app.Services.Texts.Language);
        watch.NothingThrown(how + ", language");

        // The old file is whole, and the app goes on in memory: a screen opens and closes.
        Assert.Equal(before, File.ReadAllText(Path.Combine(app.DataFolder, Store)));
        while (app.Window.CurrentScene is Menu m && !(m.AtHome && m.Back.Count == 0)) await app.Press(Avalonia.Input.Key.Escape);
        menu = (Menu)app.Window.CurrentScene!;
        menu.OnClick("bNoticias");
        await app.Until(() => app.IsShown("bNoticia-0-0-0-"));
        await app.Press(Avalonia.Input.Key.Escape);
        Assert.True(menu.AtHome);
        watch.NothingThrown(how + ", afterwards");
    }

    private static async Task SignIn(AppDriver app)
    {
        app.Services.User.m_webServerAddress = "";
        await app.Type("inputUsuario", "ane");
        await app.Type("inputPass", "ane2026");
        await app.Tap("bEntrar");
        await app.Until(() => app.Window.CurrentScene is Menu { Ready.IsCompleted: true }, TimeSpan.FromSeconds(20));
    }
}
