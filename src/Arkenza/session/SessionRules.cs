using System.Globalization;
using Arkenza.Wire;

namespace Arkenza.Session;

/// <summary>The session's decisions, as plain functions.</summary>
public static class SessionRules
{
    /// <summary>A "flat" answer: the text with every quotation mark, "{d:" and "}" removed.</summary>
    public static string Flat(string text) =>
        text.Replace("\"", "", StringComparison.Ordinal).Replace("{d:", "", StringComparison.Ordinal).Replace("}", "", StringComparison.Ordinal);

    /// <summary>The newer version the check names, or null when start-up may go on (also when the check failed).</summary>
    public static itemVersion? NewerVersion(Wire.Result<versionApp> answer, string installed) =>
        answer.Succeeded && answer.Value.d.Count > 0 && !VersionIsCurrent(installed, answer.Value.d[0].ultimaVersion) ? answer.Value.d[0] : null;

    /// <summary>
    /// Whether the installed version may go on. Versions compare as decimal numbers, so a latest "1.10" is 1.1;
    /// an unreadable version lets start-up go on.
    /// </summary>
    public static bool VersionIsCurrent(string installed, string latest)
    {
        if (!float.TryParse(installed, NumberStyles.Float, CultureInfo.InvariantCulture, out var mine)) return true;
        if (!float.TryParse(latest, NumberStyles.Float, CultureInfo.InvariantCulture, out var newest)) return true;
        return mine >= newest;
    }

    /// <summary>
    /// Text typed by the user as the backend wants it inside a form field or query: blanks as "%20" and line
    /// breaks as "rnrn". The request's own encoding comes on top of this.
    /// </summary>
    public static string Escape(string text) =>
        text.Replace(" ", "%20", StringComparison.Ordinal).Replace("\r\n", "rnrn", StringComparison.Ordinal).Replace("\n", "rnrn", StringComparison.Ordinal);

    /// <summary>The tourist text of a town's switches in a language.</summary>
    public static string TouristText(ItemBotones switches, string idioma) => idioma == "1" ? switches.textoTuristaES : switches.textoTuristaEU;

    /// <summary>What the backend said to a request for an SMS code.</summary>
    public static SmsSent ReadSmsSent(string answer)
    {
        // The backend answers "estado:enviado" and the like: the colon belongs to the word.
        if (answer.Contains(":verificado", StringComparison.Ordinal)) return SmsSent.AlreadyVerified;
        if (answer.Contains(":enviado", StringComparison.Ordinal) || answer.Contains(":espera", StringComparison.Ordinal)) return SmsSent.Sent;
        if (answer.Contains(":enUso", StringComparison.Ordinal)) return SmsSent.InUse;
        return SmsSent.Unknown;
    }

    /// <summary>The notification switch as the backend reads it: any "0" in the answer means off.</summary>
    public static string NotificationsFrom(string answer) => answer.Contains('0', StringComparison.Ordinal) ? "0" : "1";

    /// <summary>The SMS cleaning on a whole answer: the quoted list unquoted and every backslash removed.</summary>
    public static string SmsClean(string text) =>
        text.Replace("]\"", "]", StringComparison.Ordinal).Replace("\\", "", StringComparison.Ordinal).Replace("]\"", "]", StringComparison.Ordinal)
            .Replace("\"[", "[", StringComparison.Ordinal).Replace("] ", "]", StringComparison.Ordinal).Replace("[ ", "[", StringComparison.Ordinal);
}

public enum SmsSent { Sent, AlreadyVerified, InUse, Unknown }

/// <summary>The fields of the login answer's account text, split at "@".</summary>
public sealed record Account(
    string nombre, string id, string idioma, string codigo, string email, string agente, string trabajador, string telefono,
    string usuario, string contrasena, string smtp, string puerto, string emailAyuntamiento, string oAuthToken, bool censado, int edad)
{
    private const string At = "chararroba";

    /// <summary>
    /// The account text, or null when one of the first fifteen fields is missing: such an answer cannot sign
    /// anyone in. A census flag or an age that cannot be read counts as false or 0.
    /// </summary>
    public static Account? Read(string text)
    {
        var fields = text.Replace("\"", "", StringComparison.Ordinal).Replace("{d:", "", StringComparison.Ordinal).Replace("}", "", StringComparison.Ordinal).Split('@');
        if (fields.Length < 15) return null;
        static string Back(string value) => value.Replace(At, "@", StringComparison.Ordinal);
        var census = fields.Length > 15 && bool.TryParse(Back(fields[15]).Trim(), out var c) && c;
        var age = fields.Length > 16 && int.TryParse(Back(fields[16]).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : 0;
        return new Account(Back(fields[0]), fields[1], fields[2], fields[3], Back(fields[5]), fields[6], fields[7], fields[8],
            Back(fields[9]), Back(fields[10]), Back(fields[11]), Back(fields[12]), Back(fields[13]), Back(fields[14]), census, age);
    }
}

/// <summary>The terms of use as plain text.</summary>
public static partial class TermsText
{
    /// <summary>
    /// The answer's text with its escapes decoded first, so escaped tags are removed as tags, then the hub's
    /// converter, which keeps "&amp;uacute;" and "&amp;euro;" as their characters.
    /// </summary>
    public static string From(string answer)
    {
        var read = Envelope.ReadD(answer);
        var text = read.Succeeded ? read.Value : SessionRules.Flat(answer);
        text = LoginText.DecodeEncodedNonAsciiCharacters(text).Replace("\\", "", StringComparison.Ordinal);
        // List items and list ends start lines of their own, as paragraphs do.
        text = ListItem().Replace(text, "<p>• ").Replace("</ul>", "<p>", StringComparison.OrdinalIgnoreCase);
        text = HtmlText.StripHTML(text).Replace(HtmlText.LineMarker, "\n", StringComparison.Ordinal).Replace("\r", "\n", StringComparison.Ordinal);
        var lines = text.Split('\n').Select(l => l.Trim());
        return string.Join("\n", lines.Where(l => l.Length > 0)).Trim();
    }

    [System.Text.RegularExpressions.GeneratedRegex("<li[^>]*>", System.Text.RegularExpressions.RegexOptions.IgnoreCase)]
    private static partial System.Text.RegularExpressions.Regex ListItem();
}
