using System.Globalization;
using System.Text.RegularExpressions;

namespace Arkenza.Session;

/// <summary>What the registration form holds, as typed. The birth date is already day, month and year.</summary>
public sealed record RegistrationForm(
    string Nombre, string Apellido1, string Dni, bool NationalId, string Telefono, string Alias, string Email, string Email2,
    string Pass, string Pass2, string Dia, string Mes, string Ano);

/// <summary>
/// The outcome of checking the form: the one message to show (null when the form passed) and the fields to mark.
/// </summary>
public sealed record RegistrationCheck(string? Message, IReadOnlySet<string> Marks, string DniPas, int Dia, int Mes, int Ano)
{
    public bool Passed => Message is null;
}

/// <summary>The registration form's checks, in the order the user meets their messages.</summary>
public static partial class RegistrationRules
{
    public const string Nombre = "inputNombre", Apellido1 = "inputApellido1", Dni = "inputDNI", Telefono = "inputTelefono",
        Alias = "inputAlias", Email = "inputEmail", Email2 = "inputEmail2", Pass = "inputPass", Pass2 = "inputPass2",
        Dia = "inputDia", Mes = "inputMes", Ano = "inputAno";

    private const string CheckLetters = "TRWAGMYFPDXBNJZSQVHLCKE";

    /// <summary>
    /// Checks every field in a fixed order. An id, alias or e-mail fault is reported at once, before the fields
    /// after it are looked at; otherwise an empty field wins over a bad date, and a bad date over a mismatch.
    /// </summary>
    public static RegistrationCheck Check(RegistrationForm form, bool phoneCheckOn, int currentYear)
    {
        var marks = new HashSet<string>();
        var missing = false;
        var dniPas = "";
        RegistrationCheck Stop(string message) => new(message, marks, dniPas, 0, 0, 0);
        void Required(string text, string field)
        {
            if (text.Length > 0) return;
            marks.Add(field);
            missing = true;
        }

        Required(form.Nombre, Nombre);
        Required(form.Apellido1, Apellido1);
        if (form.Dni.Length == 0) Required(form.Dni, Dni);
        else
        {
            dniPas = form.Dni.Replace("-", "", StringComparison.Ordinal).ToUpperInvariant();
            if (!DNIPasaporteValido(dniPas, form.NationalId))
            {
                marks.Add(Dni);
                return Stop("dniMal");
            }
        }
        if (form.Telefono.Length == 0 && !phoneCheckOn) Required(form.Telefono, Telefono);
        if (form.Alias.Length == 0) Required(form.Alias, Alias);
        else if (form.Alias.Contains('@', StringComparison.Ordinal))
        {
            marks.Add(Alias);
            return Stop("aliasMal");
        }
        if (form.Email.Length == 0 || form.Email2.Length == 0)
        {
            Required(form.Email, Email);
            Required(form.Email2, Email2);
        }
        else if (!EmailWellFormed(form.Email))
        {
            marks.Add(Email);
            return Stop("emailMal");
        }
        if (form.Pass.Length == 0) marks.Add(Pass);
        if (form.Pass2.Length == 0) marks.Add(Pass2);

        if (form.Dia.Length == 0 || form.Mes.Length == 0 || form.Ano.Length == 0)
        {
            if (form.Dia.Length == 0) marks.Add(Dia);
            if (form.Mes.Length == 0) marks.Add(Mes);
            if (form.Ano.Length == 0) marks.Add(Ano);
            return Stop("campoVacio");
        }
        var date = BirthDate(form.Dia, form.Mes, form.Ano, currentYear);
        if (missing || form.Pass.Length == 0 || form.Pass2.Length == 0) return Stop("campoVacio");
        if (date is null) return Stop("fechaNacimientoErroneo");
        if (form.Email != form.Email2)
        {
            marks.UnionWith([Email, Email2]);
            return Stop("emailNoCoincide");
        }
        if (form.Pass != form.Pass2)
        {
            marks.UnionWith([Pass, Pass2]);
            return Stop("contrasenanocoincide");
        }
        if (form.Pass.Length <= 5)
        {
            marks.UnionWith([Pass, Pass2]);
            return Stop("contrasenamal");
        }
        var (d, m, y) = date.Value;
        return new RegistrationCheck(null, marks, dniPas, d, m, y);
    }

    /// <summary>
    /// A Spanish national id (with its check letter) or a passport number, on the text with dashes removed and
    /// letters upper-cased. Ids whose layout gives no eight-digit number for the check letter do not pass.
    /// </summary>
    public static bool DNIPasaporteValido(string text, bool nationalId)
    {
        if (!nationalId) return PassportLayout().IsMatch(text);
        if (!DniLayout().IsMatch(text) || text.Length != 9) return false;
        var digits = text[0] switch { 'X' => '0', 'Y' => '1', 'Z' => '2', var c => c } + text[1..8];
        if (!digits.All(char.IsAsciiDigit)) return false;
        var number = long.Parse(digits, CultureInfo.InvariantCulture);
        return CheckLetters[(int)(number % 23)] == text[8];
    }

    /// <summary>Something before one "@", and after it a dotted name whose second piece has two letters or more.</summary>
    public static bool EmailWellFormed(string email)
    {
        var parts = email.Split('@');
        if (parts.Length != 2 || parts[0].Length == 0) return false;
        var pieces = parts[1].Split('.');
        return pieces.Length >= 2 && pieces[0].Length > 0 && pieces[1].Length >= 2;
    }

    /// <summary>The birth date as day, month and year, or null when it is not a date before this year.</summary>
    public static (int Day, int Month, int Year)? BirthDate(string day, string month, string year, int currentYear)
    {
        static int? Number(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
        if (Number(day) is not { } d || Number(month) is not { } m || Number(year) is not { } y) return null;
        if (y < 1901 || y >= currentYear || m is < 1 or > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return null;
        return (d, m, y);
    }

    [GeneratedRegex("^([A-HJ-NP-SUVW][0-9]{7}[0-9A-J]|[0-9]{8}[TRWAGMYFPDXBNJZSQVHLCKE]|X[0-9]{7,8}[TRWAGMYFPDXBNJZSQVHLCKE]|[YZ][0-9]{0,7}[TRWAGMYFPDXBNJZSQVHLCKE])\\z")]
    private static partial Regex DniLayout();

    [GeneratedRegex("^[A-Za-z0-9]{5,10}\\z")]
    private static partial Regex PassportLayout();
}
