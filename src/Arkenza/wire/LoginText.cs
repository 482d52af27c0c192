using System.Globalization;
using System.Text;

namespace Arkenza.Wire;

/// <summary>
/// The login screen's own decoder and converter, used by the login, switches, version and terms cleanings.
/// They differ from <see cref="HtmlText"/>: the decoder needs the backslash, and the converter writes line
/// breaks where the other writes its marker.
/// </summary>
public static class LoginText
{
    /// <summary>
    /// Every backslash, "u" and four hexadecimal digits becomes that character. A group that is not
    /// hexadecimal stays as written.
    /// </summary>
    public static string DecodeEncodedNonAsciiCharacters(string value)
    {
        if (!value.Contains("\\u", StringComparison.Ordinal)) return value;
        var text = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 5 < value.Length && value[i + 1] == 'u'
                && int.TryParse(value.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            {
                text.Append((char)code);
                i += 5;
            }
            else text.Append(value[i]);
        }
        return text.ToString();
    }

    /// <summary>HTML to text with br and li as a carriage return and div, tr and p as a line break.</summary>
    public static string StripHTML(string source) => HtmlText.StripForLogin(source);
}
