using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Session;

/// <summary>The login scene inside the whole app, pressed with real pointer and key input.</summary>
public sealed class LoginSceneDriverTests
{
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
        Assert.True(app.IsShown("menuLogGabe"));
        await app.Press(Key.Escape);
        Assert.False(app.IsShown("menuLogGabe"));

        await app.Type("inputUsuario", "maite");
        await app.Type("inputPass", "maite2026");
        await app.Press(Key.Enter);
        await app.Until(() => app.IsShown("MenuBorobillas"));
        Assert.True(app.Services.User.permisos.trabajador);
        Assert.Equal(["1", "3"], app.Services.User.departamentos.Select(d => d.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("Urbanismo", app.Services.User.departamentos[0].nombre1);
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
        Assert.Equal("idioma=2", app.Requests.Last("getEULA")!.RawQuery);
    }
}
