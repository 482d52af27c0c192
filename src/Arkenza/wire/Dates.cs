using System.Globalization;

namespace Arkenza.Wire;

/// <summary>The backend's dates, and dates written in the order of the session's language.</summary>
public static class Dates
{
    /// <summary>
    /// "/Date(milliseconds since 1970 UTC)/" as an instant in <paramref name="zone"/> (the device's when null).
    /// False for anything else, such as a date with a zone suffix.
    /// </summary>
    public static bool TryParse(string? text, out DateTimeOffset local, TimeZoneInfo? zone = null)
    {
        local = default;
        var digits = (text ?? "").Replace("/Date(", "", StringComparison.Ordinal).Replace(")/", "", StringComparison.Ordinal);
        if (!long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ms)) return false;
        if (ms < -62_135_596_800_000 || ms > 253_402_300_799_999) return false;
        local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(ms), zone ?? TimeZoneInfo.Local);
        return true;
    }

    /// <summary>"dd-MM-yyyy" in Spanish (language "1"), "yyyy-MM-dd" otherwise.</summary>
    public static string ByLanguage(DateTime date, string idioma) =>
        date.ToString(idioma == "1" ? "dd-MM-yyyy" : "yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"dd/MM/yyyy" in Spanish, "yyyy/MM/dd" otherwise; the slashes stay slashes in every culture.</summary>
    public static string ByLanguageSlashed(DateTime date, string idioma) =>
        date.ToString(idioma == "1" ? "dd'/'MM'/'yyyy" : "yyyy'/'MM'/'dd", CultureInfo.InvariantCulture);
}
