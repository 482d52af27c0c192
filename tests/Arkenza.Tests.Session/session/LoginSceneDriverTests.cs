/*
 * Runs the login scene inside the complete app, headless, and checks what a user would see and
 * what reaches the demo town. Each test starts its own AppDriver, so no state passes between them,
 * and acts on controls by name through taps, typed text and key presses. Results are then read
 * from three sides: which panels are shown, what the services and preferences hold, and which
 * requests the town has recorded.
 */
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Session;

/// <summary>The login scene inside the whole app, pressed with real pointer and key input.</summary>
public sealed class LoginSceneDriverTests
{
    /// <summary>
    /// One long session, because each step starts from what the last one left: registration has to
    /// give way to the login panel before the menu is opened, and the menu has to be closed before
    /// the credentials are typed.
    /// </summary>
    [AvaloniaFact]
    public async Task A_resident_signs_in_with_the_keyboard_and_Escape_closes_one_panel_at_a_time()
    {
        await using var app = await AppDriver.Start();
        Assert.True(app.IsShown("PanelLogin"));
        Assert.False(app.IsShown("PanelCargando"));

        await app.Tap("bRegistrarse");
        Assert.True(app.IsShown("panelRegistrarse"));
        await app.Press(Key.Escape);
        Assert.True(app.IsShown("PanelLogin"));
        Assert.False(app.IsShown("panelRegistrarse"));

        await app.Tap("bAjustes");
        await app.Tap("menuCastellano");
        Assert.Contains("Iniciar sesión", app.VisibleTexts());
        Assert.Equal("1", app.Services.Preferences.Get("idioma"));
        // Choosing a language leaves the menu open, so the next Escape has a panel of its own to
        // close.
        Assert.True(app.IsShown("menuLogGabe"));
        await app.Press(Key.Escape);
        Assert.False(app.IsShown("menuLogGabe"));

        await app.Type("inputUsuario", "maite");
        await app.Type("inputPass", "maite2026");
        // Enter is pressed with the password typed last and no button tapped, so the key alone has
        // to submit the login.
        await app.Press(Key.Enter);
        await app.Until(() => app.IsShown("MenuBorobillas"));
        Assert.True(app.Services.User.permisos.trabajador);
        Assert.Equal(["1", "3"], app.Services.User.departamentos.Select(d => d.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("Urbanismo", app.Services.User.departamentos[0].nombre1);
    }

    /// <summary>
    /// Each row pairs a stored language with the status text expected in it: 2 gives Basque, 1
    /// Spanish.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("2", "Ezin izan da saioa hasi. Saiatu berriro.")]
    [InlineData("1", "No se ha podido iniciar sesión. Inténtalo de nuevo.")]
    public async Task A_login_answer_without_role_flags_is_logged_and_not_asked_for_again(string language, string status)
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = language });
        var town = app.Town!;
        // The town's own answer for her, with its list of role flags left empty.
        using var http = new HttpClient();
        // Fetched before the route is replaced below, so everything but the role flags stays as
        // the town really answers. The hash is escaped because it travels in a query string.
        var real = System.Text.Json.Nodes.JsonNode.Parse(await http.GetStringAsync(
            town.Home.MainPath + "LoginAppBateratua?usuario=ane&pass=" + Uri.EscapeDataString(Arkenza.DemoTown.SessionTown.Hash("ane2026"))))!;
        // The list is itself JSON text inside a string field, so the empty list is the string []
        // and not a JSON array.
        real["o"] = "[]";
        town.Map("LoginAppBateratua", _ => Arkenza.DemoTown.Answer.Json(real.ToJsonString()));
        // The fetch above went to the same route. Without this clearing it would be counted with
        // the app's own request and Assert.Single below would fail.
        town.Requests.Clear();

        await app.Type("inputUsuario", "ane");
        await app.Type("inputPass", "ane2026");
        await app.Tap("bEntrar");
        Assert.Single(town.Requests.To("LoginAppBateratua"));
        Assert.Contains(app.Log, l => l.Contains(" ERROR: ", StringComparison.Ordinal));
        Assert.True(app.IsShown("PanelLogin"));
        Assert.False(app.IsShown("PanelCargando"));
        Assert.Equal(status, app.Find<Avalonia.Controls.TextBlock>("loginStatus").Text);
        Assert.IsType<Arkenza.Session.LoginScene>(app.Window.CurrentScene);
        // Nothing of the answer was kept: no session, and no stored login to send again at the next start.
        Assert.Equal("", app.Services.User.oAuthToken);
        Assert.Null(app.Services.Preferences.Get("usuario"));
    }

    [AvaloniaFact]
    public async Task The_guest_popup_leads_to_the_registration_form()
    {
        await using var app = await AppDriver.Start();
        await app.Tap("bInvitado");
        await app.Tap("bRegistrarseInv");
        Assert.True(app.IsShown("panelRegistrarse"));
        Assert.False(app.IsShown("panelConfirmacionInv"));
        Assert.Single(app.Requests.To("getEULA"));
        // No language is chosen in this test, so idioma=2 is the one the app started with.
        Assert.Equal("idioma=2", app.Requests.Last("getEULA")!.RawQuery);
    }

    [AvaloniaFact]
    public async Task The_first_start_language_screen_keeps_Tab_typing_and_Enter_to_itself()
    {
        await using var app = await AppDriver.Start(new DriverOptions
        {
            Prepare = s =>
            {
                // An empty language preference is what brings up the chooser; the login panel lies
                // beneath it.
                s.Preferences.Set("idioma", "");
                return s;
            },
        });
        await app.Until(() => app.IsShown("panelInicioIdioma"));
        var chooser = app.Find<Control>("panelInicioIdioma");

        var reached = new HashSet<string>();
        for (var i = 0; i < 8; i++)
        {
            // The third and sixth presses go backwards (i = 2 and 5), the other six forwards, so
            // focus is pushed past both ends of the two-button screen.
            await app.Press(Key.Tab, i % 3 == 2 ? RawInputModifiers.Shift : RawInputModifiers.None);
            var focused = app.Window.FocusManager?.GetFocusedElement() as Control;
            Assert.NotNull(focused);
            Assert.True(focused.GetSelfAndVisualAncestors().Contains(chooser), $"Tab {i + 1} reached {focused.Name} beneath the language screen");
            reached.Add(focused.Name!);
        }
        Assert.Equal(["bCastellano", "bEuskara"], reached.Order());

        // Focus set in code on a covered field goes back to the top layer too.
        app.Find<TextBox>("inputUsuario").Focus();
        // Text input goes to whatever holds the focus, so it would land in the covered field if
        // focus had stayed there.
        app.Window.KeyTextInput("ane");
        await app.Settle();
        Assert.Equal("", app.Find<TextBox>("inputUsuario").Text ?? "");

        await app.TabTo("bCastellano");
        await app.Press(Key.Enter);
        await app.Until(() => !app.IsShown("panelInicioIdioma"));
        Assert.Equal("1", app.Services.Preferences.Get("idioma"));
        // The Enter that picked the language must not also act on the login controls beneath, for
        // instance by opening password recovery.
        Assert.False(app.IsShown("panelOlvidadoContrasena"));
        Assert.Empty(app.Requests.To("Contrasena"));
    }
}
