using Arkenza.DemoTown;
using Arkenza.Desktop;
using Arkenza.Session;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Shell;

/// <summary>
/// A start with a stored login: the version check, then the stored login, and the main scene as the first scene
/// after the wait. The login scene is made only when it is shown: a newer version, a refusal, no answer.
/// </summary>
public sealed class StoredLoginStartTests
{
    /// <summary>The stored password, the version the town names, a fault on the login, the requests in order, the scene that follows the wait.</summary>
    public static TheoryData<string, string, Fault?, string[], string> Starts() => new()
    {
        { "ane2026", "1.0", null, ["checkVersion", "LoginAppBateratua"], nameof(Menu) },
        { "wrong2026", "1.0", null, ["checkVersion", "LoginAppBateratua", "turistaEdoInvitado"], nameof(LoginScene) },
        // An answer that signs nobody in is asked for once more, as on the login scene.
        { "ane2026", "1.0", Fault.Fail, ["checkVersion", "LoginAppBateratua", "LoginAppBateratua", "turistaEdoInvitado"], nameof(LoginScene) },
        { "ane2026", "2", null, ["checkVersion"], nameof(LoginScene) },
    };

    /// <summary>The app against <paramref name="town"/>, in Spanish, with "ane" stored with <paramref name="pass"/> as a login leaves it.</summary>
    private static Task<AppDriver> StartStored(Town town, string pass, bool answeredFirst = false)
    {
        var settings = new AppSettings();
        Composition.UseDemoTown(settings, town);
        return AppDriver.Start(new DriverOptions
        {
            Language = "1",
            Settings = settings,
            AnsweredFirst = answeredFirst,
            Prepare = s =>
            {
                new SessionStore(s.Preferences, s.Secrets).Store("ane", pass, new UserData { idioma = "1", nombre = "Ane" });
                return s;
            },
        });
    }

    [AvaloniaTheory]
    [MemberData(nameof(Starts))]
    public Task A_stored_login_is_sent_after_the_version_check_and_only_a_login_that_fails_makes_the_login_scene(
        string pass, string latest, Fault? fault, string[] requests, string scene) =>
        Start(pass, latest, fault, requests, scene, answeredFirst: false);

    /// <summary>Answers that are in before the window is made lead straight to their scene, with no wait look before it.</summary>
    [AvaloniaTheory]
    [MemberData(nameof(Starts))]
    public Task Start_up_answered_before_the_window_makes_the_scene_it_leads_to_the_first_scene(
        string pass, string latest, Fault? fault, string[] requests, string scene) =>
        Start(pass, latest, fault, requests, scene, answeredFirst: true);

    private static async Task Start(string pass, string latest, Fault? fault, string[] requests, string scene, bool answeredFirst)
    {
        await using var town = await Town.Start(new TownOptions { Time = Clocks.Running() }, Features.All());
        SessionTown.Of(town, town.Home).LatestVersion = latest;
        if (fault is { } f) town.Faults.Set("LoginAppBateratua", f);
        var scenes = new List<string>();
        using var watch = ContentControl.ContentProperty.Changed.AddClassHandler<ContentControl>((control, e) =>
        {
            if (control.Name == "Scene" && e.NewValue is { } shown) scenes.Add(shown.GetType().Name);
        });
        await using var app = await StartStored(town, pass, answeredFirst);
        await app.Until(() => app.Window.CurrentScene?.GetType().Name == scene);
        if (app.Window.CurrentScene is Menu menu) await app.Until(() => menu.Ready.IsCompleted);

        // The wait look, then the one scene: a signed-in start never makes the login scene.
        Assert.Equal(answeredFirst ? [scene] : [nameof(Border), scene], scenes);
        var sent = town.Requests.All.Select(c => c.Endpoint).ToList();
        Assert.Equal(requests, scene == nameof(Menu) ? sent.Take(requests.Length) : sent);
        Assert.Single(sent, e => e == "checkVersion");
        foreach (var login in town.Requests.To("LoginAppBateratua"))
            Assert.Equal("usuario=ane&pass=" + Uri.EscapeDataString(SessionTown.Hash(pass)), login.RawQuery);
        switch (latest, requests.Length)
        {
            case ("2", _):
                Assert.True(app.IsShown("panelVersionMal"));
                Assert.False(app.IsShown("PanelLogin"));
                break;
            case (_, > 2):
                // The login panel says why, in the stored language; the name field stays empty.
                Assert.True(app.IsShown("PanelLogin"));
                Assert.Equal("", app.Find<TextBox>("inputUsuario").Text ?? "");
                Assert.Equal(app.Services.Texts.SpanishTexts[fault is null ? "loginDatosMal" : "loginSinConexion"], app.Find<TextBlock>("loginStatus").Text);
                Assert.False(app.IsShown("PanelCargando"));
                break;
            default:
                Assert.Equal("Ane Etxeberria", app.Services.User.nombre);
                Assert.True(app.IsShown("MenuBorobillas"));
                break;
        }
    }

    [AvaloniaFact]
    public async Task After_a_start_whose_login_had_no_answer_a_press_sends_the_login_once()
    {
        await using var town = await Town.Start(new TownOptions { Time = Clocks.Running() }, Features.All());
        town.Faults.Set("LoginAppBateratua", Fault.Fail);
        await using var app = await StartStored(town, "ane2026");
        await app.Until(() => app.IsShown("PanelLogin"));
        Assert.Equal(2, town.Requests.To("LoginAppBateratua").Count);
        // The scene's single second try went on the start's login.
        await app.Type("inputPass", "ane2026");
        await app.Tap("bEntrar");
        Assert.Equal(3, town.Requests.To("LoginAppBateratua").Count);
        town.Faults.ClearAll();
        await app.SignIn("ane", "ane2026");
        Assert.Equal(4, town.Requests.To("LoginAppBateratua").Count);
    }
}
