/*
 * Takes a screenshot of each step of the login scene, the phone check and the settings, once per
 * language. Apart from the waits there are no assertions: a test fails when a step can't be
 * reached, and the pictures are the result. The steps run in a fixed order, since each view is
 * opened from the one before it, and views that need a different start get a harness of their own.
 */
using Arkenza.DemoTown;
using Arkenza.Session;
using Avalonia.Headless.XUnit;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Session;

/// <summary>Every view of the session in both languages, photographed as a user meets it.</summary>
public sealed class SessionScreensTests
{
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Login_scene_views(string idioma)
    {
        // The lagging version check holds the scene in its loading state long enough to be
        // photographed.
        await using (var first = await SessionHarness.Start(t => t.Faults.Set("checkVersion", Fault.Lag)))
        {
            first.Town.Faults.LagTime = TimeSpan.FromSeconds(1);
            // Applies the texts without storing the preference, so the language still counts as
            // not chosen and the chooser appears after loading.
            first.Services.Texts.Apply(idioma);
            first.Show(new LoginScene(first.Services, first.Kit, first.Back, () => { }, () => { }));
            await Wait.Until(() => first.Town.Requests.To("checkVersion").Count > 0, "the version check to be asked");
            // Settling here would wait for the late answer and lose the loading view.
            await first.Screenshot("loading", settle: false);
            await first.Settle();
            await first.Screenshot("language");
        }
        await using (var old = await SessionHarness.Start(t => SessionTown.Of(t, t.Home).LatestVersion = "9.0"))
        {
            old.Services.Texts.Apply(idioma);
            await old.ShowLogin();
            await old.Screenshot("update");
        }

        // With the phone check off the form shows its phone field, which the list of fields below
        // types into.
        await using var app = await SessionHarness.Start(t => SessionTown.Of(t, t.Home).PhoneCheck = false);
        app.Services.Preferences.Set("idioma", idioma);
        await app.ShowLogin();
        await app.Screenshot("login");
        // Tapped with both fields empty, which is enough for a rejected login.
        await app.Tap("bEntrar");
        await app.Screenshot("login-rejected");
        await app.Tap("bAjustes");
        await app.Screenshot("menu");
        await app.Tap("bCerrarMenu");
        await app.Tap("bInvitado");
        await app.Screenshot("guest");
        await app.Tap("bRegistrarseInv");
        await app.Screenshot("register");
        // A user name with @ is refused, which gives the form its fault view; the loop below then
        // replaces it with a good one.
        await app.Type("inputAlias", "a@b");
        await app.Tap("bRegistrar");
        await app.Screenshot("register-fault");
        foreach (var (field, text) in new[] { ("inputNombre", "Ane"), ("inputApellido1", "Agirre"), ("inputDNI", "12345679S"), ("inputTelefono", "600123123"),
            ("inputAlias", "aneagirre"), ("inputEmail", "ane.agirre@example.org"), ("inputEmail2", "ane.agirre@example.org"), ("inputPassReg", "mendia26"),
            ("inputPass2", "mendia26"), ("inputDia", "12"), ("inputMes", "6"), ("inputAno", "1988") })
            await app.Type(field, text);
        await app.Tap("bRegistrar");
        await app.Screenshot("terms");
        // Turning the terms down registers nobody, and going back from the form leads to the login
        // panel, where recovery starts.
        await app.Tap("bRechazarEULA");
        await app.Tap("bAtras");
        await app.Tap("bOlvidadoContrasena");
        await app.Type("inputEmailRecuperar", "ane@arkenza.eus");
        await app.Screenshot("recover");
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Main_scene_views(string idioma)
    {
        await using var app = await SessionHarness.Start();
        await app.SignIn("miren", "miren2026");
        // Set after signing in, on the user as well as in the texts, so that the account and the
        // screen agree on the language.
        app.User.idioma = idioma;
        app.Services.Texts.Apply(idioma);
        var hub = new RecordingHub(app.Services.Texts);
        var gate = new SurveyGate(app.Kit, app.User, hub, NullLogger.Instance, () => { }, () => { });
        app.Show(gate.Panel);
        // The check brings up the phone verification in the panel already shown, so it has to
        // finish before the picture.
        await gate.Check();
        await app.Screenshot("verify");
        await app.Tap("bEnviarSMS");
        await app.Screenshot("verify-sent");
        await app.Tap("bCerrarAviso");
        // Typed for the picture and never submitted, so it needn't match the code that was sent.
        await app.Type("inputCodigo", "000000");
        await app.Screenshot("verify-code");

        var settings = new konfigurazioa(app.Services, app.Kit, hub, () => { }, () => { }, () => { });
        app.Show(settings);
        // Opened after it is shown and awaited, so the settings are in place when the picture is
        // taken.
        await settings.Open();
        await app.Screenshot("settings");
        await app.Tap("bPopUpPueblos");
        await app.Screenshot("towns");
    }
}
