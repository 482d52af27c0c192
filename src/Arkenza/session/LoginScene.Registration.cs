/*
 * Drives the registration form, its terms popup and password recovery on the login scene. Opening
 * the form starts a load of the phone-check switch and the terms; Validate checks the typed
 * values, keeps them in passed and opens the terms; AcceptTerms sends that kept form and turns the
 * answer into a message, a marked field or the phone check. RecoverPassword is a separate path,
 * but shares the sending flag, so neither request starts while the other runs.
 */
using Arkenza.Ui;
using Avalonia.Controls;

namespace Arkenza.Session;

// Registration with the terms, and password recovery.
public sealed partial class LoginScene
{
    private void OpenRegistration()
    {
        ClosePopup(panelConfirmacionInv);
        ClosePopup(menuLogGabe);
        // Not awaited: the form appears at once and the terms arrive behind it.
        LoadTerms().Forget();
        ArrangeDate(clear: false);
        ShowPanel(panelRegistrarse);
    }

    /// <summary>The phone-check switch and the terms in the session language, both needed before the form is sent.</summary>
    private async Task LoadTerms()
    {
        // Each load takes the next number and compares it after both awaits. If a second load
        // starts while load 1 waits, termsLoad is 2 and load 1 returns without touching the newer
        // one's state.
        var load = ++termsLoad;
        termsLoaded = false;
        bAceptarEULA.IsEnabled = false;
        bReintentarEULA.IsVisible = false;
        textoEULA.Bind(TextBlock.TextProperty, textoEULA.GetResourceObservable("textoEULACargando"));
        var switchAnswer = await kit.Api.PhoneCheckSwitch();
        if (load != termsLoad) return;
        // Without an answer the phone stays required, which is the safe side.
        phoneCheckOn = switchAnswer.Succeeded && SessionRules.Flat(switchAnswer.Value).Contains('1', StringComparison.Ordinal);
        grupoTelefono.IsVisible = !phoneCheckOn;
        var terms = await kit.Api.Terms();
        if (load != termsLoad) return;
        var text = terms.Succeeded ? TermsText.From(terms.Value) : "";
        // A failed request and an answer without readable terms both end here: termsLoaded stays
        // false, so AcceptTerms refuses until a later load succeeds.
        if (text.Length == 0)
        {
            // Only terms that were read can be accepted.
            textoEULA.Bind(TextBlock.TextProperty, textoEULA.GetResourceObservable("eulaError"));
            bReintentarEULA.IsVisible = true;
            return;
        }
        textoEULA.Text = text;
        termsLoaded = true;
        bAceptarEULA.IsEnabled = true;
    }

    /// <summary>The date inputs follow the language: day, month, year in Spanish; year, month, day in Basque.</summary>
    private void ArrangeDate(bool clear)
    {
        // Any language but "1", an empty one included, gets the Basque order. The wide 1.5* column
        // moves with the year, from column 4 to column 0; the month stays in column 2.
        var basque = user.idioma != "1";
        grupoFecha.ColumnDefinitions = ColumnDefinitions.Parse(basque ? "1.5*,8,*,8,*" : "*,8,*,8,1.5*");
        Grid.SetColumn(inputDia, basque ? 4 : 0);
        Grid.SetColumn(inputAno, basque ? 0 : 4);
        inputDia.TabIndex = basque ? 2 : 0;
        inputMes.TabIndex = 1;
        inputAno.TabIndex = basque ? 0 : 2;
        if (!clear) return;
        inputDia.Text = inputMes.Text = inputAno.Text = "";
    }

    private void ChooseIdType(bool national)
    {
        nationalId = national;
        bDNI.Classes.Set("selected", national);
        bPasaporte.Classes.Set("selected", !national);
    }

    private RegistrationForm ReadForm() => new(
        inputNombre.Text ?? "", inputApellido1.Text ?? "", inputDNI.Text ?? "", nationalId, inputTelefono.Text ?? "", inputAlias.Text ?? "",
        inputEmail.Text ?? "", inputEmail2.Text ?? "", inputPassReg.Text ?? "", inputPass2.Text ?? "", inputDia.Text ?? "", inputMes.Text ?? "", inputAno.Text ?? "");

    private void Validate()
    {
        if (sending) return;
        HideMessage();
        var form = ReadForm();
        var check = RegistrationRules.Check(form, phoneCheckOn, time.GetLocalNow().Year);
        Mark(check.Marks);
        if (!check.Passed)
        {
            ShowMessage(check.Message!, 4);
            return;
        }
        // Keeps the checked values, so what is sent after the terms is what passed the rules, not
        // a fresh reading of the inputs.
        passed = (form, check);
        // Tries again after a failed load; one still running is superseded. The popup opens
        // meanwhile with its accept button disabled.
        if (!termsLoaded) LoadTerms().Forget();
        OpenPopup(PanelEULA);
    }

    private void Mark(IEnumerable<string> marked)
    {
        // Boxes not named lose their mark, so an empty list clears the whole form.
        var set = marked.ToHashSet();
        foreach (var (name, box) in fields) box.Classes.Set("invalid", set.Contains(name));
    }

    private async Task AcceptTerms()
    {
        if (!termsLoaded || sending || passed is not { } form) return;
        ClosePopup(PanelEULA);
        // Set before the first await, so a second press finds it and returns.
        sending = true;
        try
        {
            var idioma = user.idioma.Length > 0 ? user.idioma : "2";
            var hash = kit.Config.Hash.hashlortu(form.Form.Pass);
            var result = await Waiting(() => kit.Api.Register(form.Form, form.Check, hash, idioma), small: true);
            if (result.Failed)
            {
                ShowMessage("errorRegistro", 6);
                return;
            }
            var read = Arkenza.Wire.Envelope.ReadD(result.Value);
            // When the envelope cannot be read, its wrapping is cut off as text: {"d":"1"} becomes
            // 1.
            var answer = read.Succeeded ? read.Value : result.Value.Replace("{\"d\":\"", "", StringComparison.Ordinal).Replace("\"}", "", StringComparison.Ordinal);
            if (answer == "1" || answer.Contains("validar", StringComparison.Ordinal))
            {
                passed = null;
                BackToLogin();
                ShowMessage("registroCorrecto", 6);
                if (answer != "1")
                {
                    // The new account must prove its phone: the answer carries its code.
                    user.codigo = answer.Replace("validar ", "", StringComparison.Ordinal).Trim();
                    user.idioma = idioma;
                    verification.Open("");
                    panelLayer = back.Push("panelVerificarTelefono", VerificationBack);
                }
                return;
            }
            // The first match wins and case counts. An answer containing PASAPORTE marks the same
            // field as DNI, since both kinds of number share one input; an unknown answer marks
            // none and gives the general error.
            var (key, field) = answer switch
            {
                _ when answer.Contains("USERNAME", StringComparison.Ordinal) => ("existeUsuario", RegistrationRules.Alias),
                _ when answer.Contains("DNI", StringComparison.Ordinal) => ("existeDNI", RegistrationRules.Dni),
                _ when answer.Contains("PASAPORTE", StringComparison.Ordinal) => ("existePasaporte", RegistrationRules.Dni),
                _ when answer.Contains("correo electrónico", StringComparison.Ordinal) => ("existeEmail", RegistrationRules.Email),
                _ => ("errorRegistro", ""),
            };
            Mark(field.Length > 0 ? [field] : []);
            ShowMessage(key, key == "errorRegistro" ? 6 : 5);
        }
        finally
        {
            // Runs on early returns and exceptions too; a flag left set would block Validate,
            // AcceptTerms and RecoverPassword.
            sending = false;
        }
    }

    private void VerificationBack()
    {
        verification.Back();
        // While the verification still shows something, the back step is registered again, so the
        // next back press returns here.
        if (verification.IsOpen || verification.NoticeShown) panelLayer = back.Push("panelVerificarTelefono", VerificationBack);
    }

    /// <summary>Empties the registration form.</summary>
    private void Reset()
    {
        foreach (var box in fields.Values) box.Text = "";
        inputApellido2.Text = "";
        ChooseIdType(national: true);
        Mark([]);
        // Without a kept form AcceptTerms does nothing until Validate passes again.
        passed = null;
        HideMessage();
    }

    private void ResetEm()
    {
        HideMessage();
        inputEmailRecuperar.Text = "";
        inputEmailRecuperar.Classes.Set("invalid", false);
    }

    private async Task RecoverPassword()
    {
        if (sending) return;
        var email = inputEmailRecuperar.Text ?? "";
        HideMessage();
        // Only an empty box is stopped here; other text is sent, and a failed answer shows
        // recuperarError.
        if (email.Length == 0)
        {
            inputEmailRecuperar.Classes.Set("invalid", true);
            ShowMessage("recuperarVacio", 4);
            return;
        }
        inputEmailRecuperar.Classes.Set("invalid", false);
        sending = true;
        try
        {
            var result = await Waiting(() => kit.Api.RecoverPassword(email), small: true);
            if (result.Failed)
            {
                // The address stays, so the user can correct it.
                ShowMessage("recuperarError", 4);
                return;
            }
            BackToLogin();
            ShowMessage("recuperarCorrecto", 4);
        }
        finally
        {
            sending = false;
        }
    }
}
