/*
 * Walks registration and password recovery from the login panel to the demo town and back. AtLogin
 * starts a SessionHarness with a chosen language and phone-check setting, Fill types a complete
 * form, and the tests then tap through the terms and compare the messages, the panels and the
 * exact requests recorded by the town. Messages stay up for a set number of seconds before the
 * form or panel changes, so tests that look past them pass in a stopped clock and advance it by
 * hand. Faults and mapped answers are set on the town before the step that meets them.
 */
using Arkenza.DemoTown;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Session;

public sealed class RegistrationJourneyTests
{
    /// <summary>
    /// Language 1 is Spanish and 2 Basque. With phoneCheck on, the form hides its phone field and
    /// the number is asked for after registering; with it off, the phone is part of the form.
    /// </summary>
    private static async Task<SessionHarness> AtLogin(string idioma, bool phoneCheck, TimeProvider? time = null)
    {
        // The setting is made in the start callback, so the town already has it when the login
        // scene first asks.
        var app = await SessionHarness.Start(t => SessionTown.Of(t, t.Home).PhoneCheck = phoneCheck, time);
        // Stored before the scene is shown; with no language stored, the chooser would cover the
        // login panel.
        app.Services.Preferences.Set("idioma", idioma);
        app.Services.Preferences.Save();
        await app.ShowLogin();
        return app;
    }

    /// <summary>
    /// The defaults pass the form's checks: 45678912 leaves 15 when divided by 23, which calls for
    /// the letter S. Tests override just the fields they are about.
    /// </summary>
    private static async Task Fill(SessionHarness app, string dni = "45678912S", string alias = "anamari", string email = "ana.mari@example.org")
    {
        await app.Type("inputNombre", "Ana Mari");
        await app.Type("inputApellido1", "Etxe Berri");
        await app.Type("inputApellido2", "Goñi");
        await app.Type("inputDNI", dni);
        // Follows the form as shown, so the same helper serves both phone-check settings.
        if (await app.Shown("inputTelefono")) await app.Type("inputTelefono", "600222333");
        await app.Type("inputAlias", alias);
        await app.Type("inputEmail", email);
        await app.Type("inputEmail2", email);
        await app.Type("inputPassReg", "berria2026");
        await app.Type("inputPass2", "berria2026");
        await app.Type("inputDia", "5");
        await app.Type("inputMes", "3");
        await app.Type("inputAno", "1990");
    }

    [AvaloniaFact]
    public async Task Registering_with_a_national_id_and_a_phone_check_ends_with_a_verified_phone()
    {
        // Time moves only through Advance, so the six-second message can be examined for as long
        // as the test needs.
        var clock = Clocks.Stopped();
        await using var app = await AtLogin("1", phoneCheck: true, clock);
        await app.Tap("bRegistrarse");
        Assert.False(await app.Shown("inputTelefono"));
        // Typed with a dash and a small letter on purpose: the request below must carry it as
        // 45678912S.
        await Fill(app, dni: "4567-8912s");
        await app.Tap("bRegistrar");
        // The message text is passed as the failure text, so a form that was refused reports its
        // reason.
        Assert.True(await app.Shown("PanelEULA"), await app.TextOf("textoMensaje"));
        var terms = await app.TextOf("textoEULA");
        Assert.Contains("20 €", terms);
        Assert.Contains("Última revisión", terms);
        Assert.DoesNotContain("<", terms);
        // Passing the form's checks only opens the terms; the registration is sent once they are
        // accepted.
        Assert.Empty(app.Town.Requests.To("RegistrarUsuario"));

        await app.Tap("bAceptarEULA");
        var sent = Assert.Single(app.Town.Requests.To("RegistrarUsuario"));
        Assert.Equal("POST", sent.Method);
        Assert.Equal("", sent.Authorization);
        // Names carry the app's own "%20", which the form encoding encodes once more.
        Assert.Equal("nombre=Ana%2520Mari&alia=anamari&apellido1=Etxe%2520Berri&apellido2=&dni=45678912S&telefono=&email=ana.mari%40example.org" +
            "&pass=" + Uri.EscapeDataString(SessionTown.Hash("berria2026")) + "&confirmtext=&aqui=&identificador=1&idioma=1&dia=5&mes=3&ano=1990", sent.BodyText);
        var person = app.Town.People.ByLogin("anamari")!;
        Assert.Equal("Ana Mari Etxe Berri", person.Name);
        // The message shows its six seconds over the form, which empties and gives way to the phone check only then.
        Assert.Equal("Te has registrado correctamente.", await app.TextOf("textoMensaje"));
        Assert.True(await app.Shown("panelRegistrarse"));
        Assert.Equal("Ana Mari", (await app.Find<TextBox>("inputNombre")).Text);
        Assert.False(await app.Shown("contenidoVerificar"));
        // Six seconds in one step reach the end of the message; Settle then lets the work this
        // sets off finish before the panels are read.
        clock.Advance(TimeSpan.FromSeconds(6));
        await app.Settle();
        Assert.False(await app.Shown("panelMensaje"));
        Assert.False(await app.Shown("panelRegistrarse"));
        Assert.Equal("", (await app.Find<TextBox>("inputNombre")).Text);
        // The new account's code is kept on the user, since both phone requests below send it as
        // codusuario.
        Assert.Equal(person.Code, app.User.codigo);
        Assert.True(await app.Shown("panelVerificarTelefono"));
        Assert.Equal("", (await app.Find<TextBox>("inputNumero")).Text);

        await app.Type("inputNumero", " 600 222 333 ");
        await app.Tap("bEnviarSMS");
        var sms = app.Town.Requests.Last("enviar_SMS")!;
        // The spaces around the number are trimmed and those inside it kept, with +34 and a space
        // put in front: " 600 222 333 " is sent as "+34 600 222 333".
        Assert.Equal("telefono=%2B34%20600%20222%20333&codusuario=" + person.Code + "&idioma=1", sms.BodyText);
        Assert.Equal("", sms.Authorization);
        Assert.Equal("Te hemos enviado el código por SMS.", await app.TextOf("textoAviso"));
        // The code is the first word of exactly six digits in the latest text message, so the
        // wording around it may change.
        var code = app.Town.Outbox.Items.Last(i => i.Kind == "sms").Text.Split(' ').First(w => w.Length == 6 && w.All(char.IsAsciiDigit));
        await app.Tap("bCerrarAviso");

        // Picks a wrong code that can't be the right one by chance: 111111, unless that is what
        // the town sent, and then 222222.
        await app.Type("inputCodigo", code == "111111" ? "222222" : "111111");
        await app.Tap("bVerificar");
        Assert.Equal("El código no es correcto.", await app.TextOf("textoAviso"));
        // A wrong code leaves the field in place, so the same message can be tried again without a
        // new one.
        Assert.True(await app.Shown("inputCodigo"));
        await app.Tap("bCerrarAviso");

        await app.Type("inputCodigo", " " + code + " ");
        await app.Tap("bVerificar");
        var check = app.Town.Requests.Last("verificar_Codigo_SMS")!;
        // The check sends the number without the plus sign that the sending request had, and the
        // code without the spaces typed around it.
        Assert.Equal("telefono=34%20600%20222%20333&codusuario=" + person.Code + "&codigoSMS=" + code, check.BodyText);
        Assert.Equal("Tu teléfono está verificado.", await app.TextOf("textoAviso"));
        Assert.True(person.PhoneVerified);
        await app.Tap("bCerrarAviso");
        Assert.True(await app.Shown("PanelLogin"));
    }

    [AvaloniaFact]
    public async Task Registering_with_a_passport_without_phone_check_returns_to_the_login_panel_and_the_account_signs_in()
    {
        var clock = Clocks.Stopped();
        await using var app = await AtLogin("2", phoneCheck: false, clock);
        await app.Tap("bRegistrarse");
        Assert.True(await app.Shown("inputTelefono"));
        // Switches the kind of document before the form is filled; "xk-12345" would fail as a
        // national id.
        await app.Tap("bPasaporte");
        await Fill(app, dni: "xk-12345", alias: "kepa", email: "kepa@example.org");
        // In Basque the first date input is the year.
        Assert.Equal(0, Grid.GetColumn(await app.Find<TextBox>("inputAno")));
        await app.Tap("bRegistrar");
        await app.Tap("bAceptarEULA");
        var sent = app.Town.Requests.Last("RegistrarUsuario")!;
        Assert.Equal("XK12345", sent["dni"]);
        // identificador=2 marks a passport, and the phone is sent this time because the form
        // showed its field.
        Assert.Equal(("2", "2", "600222333"), (sent["identificador"], sent["idioma"], sent["telefono"]));
        // The form stays under the message for six seconds, then empties and closes onto the login panel.
        Assert.Equal("Ondo erregistratu zara.", await app.TextOf("textoMensaje"));
        Assert.True(await app.Shown("panelRegistrarse"));
        Assert.Equal("Ana Mari", (await app.Find<TextBox>("inputNombre")).Text);
        // Five seconds and then one more pin the six from both sides: the form must still be there
        // at five and gone at six.
        clock.Advance(TimeSpan.FromSeconds(5));
        await app.Settle();
        Assert.True(await app.Shown("panelRegistrarse"));
        clock.Advance(TimeSpan.FromSeconds(1));
        await app.Settle();
        Assert.True(await app.Shown("PanelLogin"));
        Assert.False(await app.Shown("panelRegistrarse"));
        Assert.False(await app.Shown("panelMensaje"));
        Assert.Equal("", (await app.Find<TextBox>("inputNombre")).Text);

        await app.Type("inputUsuario", "kepa");
        await app.Type("inputPass", "berria2026");
        await app.Tap("bEntrar");
        // Exactly one sign-in is expected. On a failure, the status line and the last login
        // request show whether the app or the town turned it down.
        Assert.True(app.SignedIn == 1, await app.TextOf("loginStatus") + app.Town.Requests.Last("LoginAppBateratua"));
    }

    [AvaloniaTheory]
    [InlineData("1", "El número de documento no es válido.")]
    [InlineData("2", "Agiriaren zenbakia ez da zuzena.")]
    public async Task The_month_takes_any_length_and_a_passport_is_its_whole_text(string idioma, string dniMal)
    {
        await using var app = await AtLogin(idioma, phoneCheck: false);
        await app.Tap("bRegistrarse");
        await app.Tap("bPasaporte");
        await Fill(app, dni: "xk-12345", alias: "kepa", email: "kepa@example.org");
        // Typing replaces what Fill left there: "3" followed by "003" reads "003", not "3003". The
        // box must not cut it short either.
        await app.Type("inputMes", "003");
        Assert.Equal("003", (await app.Find<TextBox>("inputMes")).Text);

        // A passport pasted with the line break that followed it.
        app.Scene!.Model.Dni = "XK12345\n";
        await app.Tap("bRegistrar");
        Assert.Equal(dniMal, await app.TextOf("textoMensaje"));
        Assert.False(await app.Shown("PanelEULA"));

        await app.Type("inputDNI", "XK12345");
        await app.Tap("bRegistrar");
        await app.Tap("bAceptarEULA");
        var sent = Assert.Single(app.Town.Requests.To("RegistrarUsuario"));
        // The month typed as 003 is sent as 3, so the request carries the number read from the
        // text and not the text itself.
        Assert.Equal(("XK12345", "5", "3", "1990"), (sent["dni"], sent["dia"], sent["mes"], sent["ano"]));
    }

    /// <summary>
    /// Each row collides with an existing account in one field alone, with the others new, so the
    /// message can be traced to that field.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("12345678Z", true, "newalias", "new@example.org", "Ya hay una cuenta con ese DNI.")]
    [InlineData("PAB123456", false, "newalias", "new@example.org", "Ya hay una cuenta con ese pasaporte.")]
    [InlineData("45678912S", true, "ane", "new@example.org", "Ese nombre de usuario ya está en uso.")]
    [InlineData("45678912S", true, "newalias", "ane@arkenza.eus", "Ya hay una cuenta con ese correo electrónico.")]
    public async Task Each_already_taken_answer_has_its_message_and_the_form_stays(string dni, bool national, string alias, string email, string message)
    {
        await using var app = await AtLogin("1", phoneCheck: false);
        await app.Tap("bRegistrarse");
        if (!national) await app.Tap("bPasaporte");
        await Fill(app, dni, alias, email);
        await app.Tap("bRegistrar");
        await app.Tap("bAceptarEULA");
        Assert.Equal(message, await app.TextOf("textoMensaje"));
        Assert.True(await app.Shown("panelRegistrarse"));
        Assert.Equal("Ana Mari", (await app.Find<TextBox>("inputNombre")).Text);
        Assert.Equal(alias, (await app.Find<TextBox>("inputAlias")).Text);
    }

    [AvaloniaTheory]
    [InlineData(Fault.Refuse)]
    [InlineData(Fault.Fail)]
    public async Task A_failed_registration_says_so_and_keeps_the_form(Fault fault)
    {
        await using var app = await AtLogin("1", phoneCheck: false);
        // Both faults must end in the same message. The request count at the end shows that the
        // app doesn't repeat a failed registration by itself.
        app.Town.Faults.Set("RegistrarUsuario", fault);
        await app.Tap("bRegistrarse");
        await Fill(app);
        await app.Tap("bRegistrar");
        await app.Tap("bAceptarEULA");
        Assert.Equal("No se ha podido completar el registro. Inténtalo de nuevo.", await app.TextOf("textoMensaje"));
        Assert.Equal("anamari", (await app.Find<TextBox>("inputAlias")).Text);
        Assert.Single(app.Town.Requests.To("RegistrarUsuario"));
    }

    [AvaloniaFact]
    public async Task Terms_that_did_not_load_cannot_be_accepted()
    {
        await using var app = await AtLogin("1", phoneCheck: false);
        // Set before the form is opened, so the terms meet the fault whenever they are asked for.
        app.Town.Faults.Set("getEULA", Fault.Fail);
        await app.Tap("bRegistrarse");
        await Fill(app);
        await app.Tap("bRegistrar");
        Assert.Equal("No se han podido cargar las condiciones.", await app.TextOf("textoEULA"));
        // IsEffectivelyEnabled also takes the parents into account, so it tells whether the button
        // can really be pressed.
        Assert.False((await app.Find<Button>("bAceptarEULA")).IsEffectivelyEnabled);
        // With the town answering again, the retry button has to load the terms and make them
        // acceptable without the form being filled in anew.
        app.Town.Faults.ClearAll();
        await app.Tap("bReintentarEULA");
        await app.Tap("bAceptarEULA");
        Assert.Single(app.Town.Requests.To("RegistrarUsuario"));
    }

    [AvaloniaFact]
    public async Task Form_faults_are_shown_one_at_a_time_and_nothing_is_sent()
    {
        await using var app = await AtLogin("1", phoneCheck: false);
        await app.Tap("bRegistrarse");
        // The other fields are still empty here, so this also fixes the order: the bad user name
        // is reported ahead of the missing fields.
        await app.Type("inputAlias", "ana@mari");
        await app.Tap("bRegistrar");
        Assert.Equal("El nombre de usuario no puede llevar «@».", await app.TextOf("textoMensaje"));
        Assert.Contains("invalid", (await app.Find<TextBox>("inputAlias")).Classes);
        await app.Type("inputAlias", "anamari");
        await app.Tap("bRegistrar");
        Assert.Equal("Rellena todos los campos marcados.", await app.TextOf("textoMensaje"));
        Assert.Contains("invalid", (await app.Find<TextBox>("inputNombre")).Classes);
        // Marks are worked out again at each attempt, so the corrected field loses its mark while
        // the empty ones gain theirs.
        Assert.DoesNotContain("invalid", (await app.Find<TextBox>("inputAlias")).Classes);
        Assert.False(await app.Shown("PanelEULA"));
        Assert.Empty(app.Town.Requests.To("RegistrarUsuario"));
    }

    /// <summary>
    /// The rows are a known address, an unknown one with a space to be escaped, and two faults on a
    /// known address. Only the first sends a mail.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("ane@arkenza.eus", null, "email=ane%40arkenza.eus&confirmar=&aqui=&idioma=2", true)]
    [InlineData("nadie @arkenza.eus", null, "email=nadie%20%40arkenza.eus&confirmar=&aqui=&idioma=2", false)]
    [InlineData("ane@arkenza.eus", Fault.Refuse, "email=ane%40arkenza.eus&confirmar=&aqui=&idioma=2", false)]
    [InlineData("ane@arkenza.eus", Fault.Garbage, "email=ane%40arkenza.eus&confirmar=&aqui=&idioma=2", false)]
    public async Task Password_recovery_for_a_known_and_an_unknown_address(string email, Fault? fault, string query, bool mailed)
    {
        var clock = Clocks.Stopped();
        await using var app = await AtLogin("2", phoneCheck: false, clock);
        if (fault is { } f) app.Town.Faults.Set("Contrasena", f);
        await app.Tap("bOlvidadoContrasena");
        await app.Tap("bEnviar");
        Assert.Equal("Idatzi zure helbide elektronikoa.", await app.TextOf("textoMensaje"));
        Assert.Empty(app.Town.Requests.To("Contrasena"));
        // Runs out the message about the empty address, so the one read further down belongs to
        // the second attempt.
        clock.Advance(TimeSpan.FromSeconds(4));
        await app.Type("inputEmailRecuperar", email);
        await app.Tap("bEnviar");
        var sent = Assert.Single(app.Town.Requests.To("Contrasena"));
        Assert.Equal(("GET", query), (sent.Method, sent.RawQuery));
        Assert.Equal(mailed, app.Town.Outbox.Items.Any(i => i.Kind == "mail" && i.To == "ane@arkenza.eus"));
        // Each message shows over the recovery panel, with the address, for four seconds before anything changes.
        Assert.Equal(mailed ? "Pasahitza duen mezu bat bidali dizugu." : "Ezin izan dugu pasahitza helbide horretara bidali.", await app.TextOf("textoMensaje"));
        Assert.True(await app.Shown("panelOlvidadoContrasena"));
        Assert.Equal(email, (await app.Find<TextBox>("inputEmailRecuperar")).Text);
        clock.Advance(TimeSpan.FromSeconds(4));
        await app.Settle();
        Assert.False(await app.Shown("panelMensaje"));
        // Then a sent password closes the panel; the backend's refusal clears the address and the panel stays; a
        // request that got no answer keeps the address to send again.
        Assert.Equal(mailed, await app.Shown("PanelLogin"));
        Assert.Equal(!mailed, await app.Shown("panelOlvidadoContrasena"));
        // The condition groups as (mailed || fault is null): the first two rows expect an empty
        // box, the one after success and the other after the backend's refusal. The two fault rows
        // expect the address kept.
        Assert.Equal(mailed || fault is null ? "" : email, (await app.Find<TextBox>("inputEmailRecuperar")).Text ?? "");
    }

    /// <summary>
    /// The first row has words after its -1, so the answer can't be compared with "-1" as a whole;
    /// the second is well-formed JSON with nothing in it.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("{\"d\":\"-1: no existe\"}")]
    [InlineData("{\"d\":\"\"}")]
    public async Task A_recovery_answer_holding_minus_one_or_nothing_is_a_failure(string answer)
    {
        await using var app = await AtLogin("1", phoneCheck: false);
        app.Town.Map("Contrasena", _ => Answer.Json(answer));
        await app.Tap("bOlvidadoContrasena");
        await app.Type("inputEmailRecuperar", "ane@arkenza.eus");
        await app.Tap("bEnviar");
        Assert.Single(app.Town.Requests.To("Contrasena"));
        Assert.True(await app.Shown("panelOlvidadoContrasena"));
        // No time is advanced here, so the address is read straight after the answer, before a
        // refusal would clear it.
        Assert.Equal("ane@arkenza.eus", (await app.Find<TextBox>("inputEmailRecuperar")).Text);
    }
}
