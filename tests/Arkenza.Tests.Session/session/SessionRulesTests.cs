/*
 * Checks the session's rules directly, without scenes or a running town: each test hands a text or
 * a form to one function and compares the result. SessionRulesTests covers the password hash and
 * the reading of the backend's answers, from versions and account text to SMS states, the
 * notification flag and the terms. RegistrationRulesTests starts from one valid form, Good, and
 * changes a field or two to show which message and which marks follow.
 */
using Arkenza.DemoTown;
using Arkenza.Session;

namespace Arkenza.Tests.Session;

public sealed class SessionRulesTests
{
    /// <summary>
    /// App and town each compute the hash with their own code, so they have to agree on accented
    /// letters and on characters with a meaning in URLs as well.
    /// </summary>
    [Theory]
    [InlineData("ane2026")]
    [InlineData("ñandú!")]
    [InlineData("a b+c/d")]
    public void The_app_hash_is_the_one_the_town_computes(string password) =>
        Assert.Equal(SessionTown.Hash(password), new Encryptor(People.Salt).hashlortu(password));

    /// <summary>
    /// As decimals 1.10 is 1.1, less than 1.9, so an installed 1.9 counts as current. A latest
    /// version that is empty or not a number never asks for an update.
    /// </summary>
    [Theory]
    [InlineData("1.0", "1.0", true)]
    [InlineData("1.9", "1.10", true)]
    [InlineData("1.9", "2", false)]
    [InlineData("1.0", "", true)]
    [InlineData("1.0", "beta", true)]
    public void Versions_compare_as_decimal_numbers(string installed, string latest, bool current) =>
        Assert.Equal(current, SessionRules.VersionIsCurrent(installed, latest));

    [Fact]
    public void The_account_text_needs_its_first_fifteen_fields_and_forgives_the_last_two()
    {
        const string full = "Ane chararroba Etxe@id-1@2@1001@foto.png@anechararrobaarkenza.eus@False@True@600111222@app@pwchararroba@smtp.host@25@udalachararrobax.eus@tokchararroba@true@34";
        var account = Account.Read(full)!;
        Assert.Equal(("Ane @ Etxe", "id-1", "ane@arkenza.eus", "False", "True", "pw@", "tok@", true, 34),
            (account.nombre, account.id, account.email, account.agente, account.trabajador, account.contrasena, account.oAuthToken, account.censado, account.edad));
        var fifteen = string.Join("@", full.Split('@').Take(15));
        Assert.Equal((false, 0), (Account.Read(fifteen)!.censado, Account.Read(fifteen)!.edad));
        // Unreadable last fields give the same false and 0 as missing ones, while a fourteen-field
        // text gives no account at all.
        Assert.Equal((false, 0), (Account.Read(fifteen + "@yes@old")!.censado, Account.Read(fifteen + "@yes@old")!.edad));
        Assert.Null(Account.Read(string.Join("@", full.Split('@').Take(14))));
        Assert.Null(Account.Read("sinconfirmar"));
    }

    /// <summary>
    /// espera counts as sent, and when an answer holds two states, verificado wins over enviado.
    /// </summary>
    [Theory]
    [InlineData("estado:enviado", SmsSent.Sent)]
    [InlineData("estado:espera", SmsSent.Sent)]
    [InlineData("estado:verificado", SmsSent.AlreadyVerified)]
    [InlineData("estado:enviado estado:verificado", SmsSent.AlreadyVerified)]
    [InlineData("estado:enUso", SmsSent.InUse)]
    [InlineData("enviado", SmsSent.Unknown)]
    [InlineData("", SmsSent.Unknown)]
    public void Sms_answers_need_the_colon_before_the_word(string answer, SmsSent expected) =>
        Assert.Equal(expected, SessionRules.ReadSmsSent(answer));

    [Theory]
    [InlineData("""{"d":"1"}""", "1")]
    [InlineData("""{"d":"0"}""", "0")]
    [InlineData("""{"d":"10"}""", "0")]
    public void Any_zero_in_the_notification_answer_means_off(string answer, string value) =>
        Assert.Equal(value, SessionRules.NotificationsFrom(answer));

    [Fact]
    public void Terms_are_decoded_before_their_markup_is_removed()
    {
        var text = TermsText.From("""{"d":"\\u003cp\\u003eHola\\u003c/p\\u003e\u003cul\u003e\u003cli\u003e20&nbsp;&euro;\u003c/li\u003e\u003c/ul\u003e&Uacute;ltima"}""");
        Assert.Equal("Hola\n• 20 €\nÚltima", text);
    }
}

public sealed class RegistrationRulesTests
{
    /// <summary>
    /// 12345678 leaves 14 when divided by 23, which calls for Z, so the document is valid and each
    /// row below fails for its own change alone.
    /// </summary>
    private static readonly RegistrationForm Good = new("Ana", "Etxe", "12345678Z", true, "600111222", "anamari", "ana@example.org", "ana@example.org",
        "secret", "secret", "5", "3", "1990");

    /// <summary>
    /// The current year is passed in as 2026, so the birth-year limits don't move with the
    /// calendar. Without a phone check the phone is a required field.
    /// </summary>
    private static RegistrationCheck Check(RegistrationForm form, bool phoneCheck = false) => RegistrationRules.Check(form, phoneCheck, 2026);

    [Fact]
    public void A_good_form_passes_with_its_document_prepared()
    {
        var check = Check(Good with { Dni = "1234-5678z" });
        Assert.True(check.Passed);
        Assert.Equal(("12345678Z", 5, 3, 1990), (check.DniPas, check.Dia, check.Mes, check.Ano));
        Assert.True(Check(Good with { Telefono = "" }, phoneCheck: true).Passed);
    }

    /// <summary>
    /// Rows with two faults fix the order of the messages: a bad user name or document is named
    /// before an empty field, though both are marked, and passwords that differ are reported before
    /// ones that are too short. Date faults carry no marks, and the years 1900 and 2026 are both
    /// refused.
    /// </summary>
    public static TheoryData<RegistrationForm, string, string[]> Faults => new()
    {
        { Good with { Dni = "12345678A" }, "dniMal", [RegistrationRules.Dni] },
        { Good with { Nombre = "", Alias = "a@b" }, "aliasMal", [RegistrationRules.Nombre, RegistrationRules.Alias] },
        { Good with { Nombre = "", Dni = "X1234567" }, "dniMal", [RegistrationRules.Nombre, RegistrationRules.Dni] },
        { Good with { Email = "ana@example", Email2 = "ana@example" }, "emailMal", [RegistrationRules.Email] },
        { Good with { Email = "ana@example.o", Email2 = "ana@example.o" }, "emailMal", [RegistrationRules.Email] },
        { Good with { Telefono = "" }, "campoVacio", [RegistrationRules.Telefono] },
        { Good with { Mes = "" }, "campoVacio", [RegistrationRules.Mes] },
        { Good with { Pass2 = "" }, "campoVacio", [RegistrationRules.Pass2] },
        { Good with { Ano = "2026" }, "fechaNacimientoErroneo", [] },
        { Good with { Ano = "1900" }, "fechaNacimientoErroneo", [] },
        { Good with { Dia = "29", Mes = "2", Ano = "2023" }, "fechaNacimientoErroneo", [] },
        { Good with { Dia = "31", Mes = "4" }, "fechaNacimientoErroneo", [] },
        { Good with { Mes = "13" }, "fechaNacimientoErroneo", [] },
        { Good with { Dia = "x" }, "fechaNacimientoErroneo", [] },
        { Good with { Email2 = "Ana@example.org" }, "emailNoCoincide", [RegistrationRules.Email, RegistrationRules.Email2] },
        { Good with { Pass = "short", Pass2 = "shorT" }, "contrasenanocoincide", [RegistrationRules.Pass, RegistrationRules.Pass2] },
        { Good with { Pass = "short", Pass2 = "short" }, "contrasenamal", [RegistrationRules.Pass, RegistrationRules.Pass2] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_has_its_one_message_and_its_marks(RegistrationForm form, string message, string[] marks)
    {
        var check = Check(form);
        Assert.Equal(message, check.Message);
        // Both sides are sorted because the order of the marks carries no meaning.
        Assert.Equal(marks.Order(), check.Marks.Order());
    }

    /// <summary>
    /// For foreigners' numbers X, Y and Z count as 0, 1 and 2: Y1234567 becomes 11234567, which
    /// leaves 10 when divided by 23 and so needs X. Passports take five to ten letters or digits
    /// with no check letter.
    /// </summary>
    [Theory]
    [InlineData("12345678Z", true, true)]
    [InlineData("X1234567L", true, true)]
    [InlineData("Y1234567X", true, true)]
    [InlineData("Z1234567R", true, true)]
    [InlineData("12345678A", true, false)]
    [InlineData("X12345678Z", true, false)]
    [InlineData("A1234567B", true, false)]
    [InlineData("Y123Z", true, false)]
    [InlineData("AB123", false, true)]
    [InlineData("AB12345678", false, true)]
    [InlineData("AB12", false, false)]
    [InlineData("AB123456789", false, false)]
    [InlineData("AB 123", false, false)]
    // The whole text is the document: a line break after it is not forgiven.
    [InlineData("AB123\n", false, false)]
    [InlineData("12345678Z\n", true, false)]
    public void Documents(string text, bool national, bool valid) => Assert.Equal(valid, RegistrationRules.DNIPasaporteValido(text, national));

    /// <summary>
    /// Either kind of line break comes out as the letters rnrn, spaces become %20, and ñ is left as
    /// it is for the form encoding.
    /// </summary>
    [Fact]
    public void Names_are_escaped_before_the_form_encoding() =>
        Assert.Equal("Ana%20Mari%20rnrnGoñirnrnx", SessionRules.Escape("Ana Mari \r\nGoñi\nx"));
}
