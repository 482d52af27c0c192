using System.Globalization;

namespace Arkenza.Wire;

/// <summary>The backend's dates, and dates written in the order of the session's language.</summary>
public static class Dates
{
    /// <summary>
    /// "/Date(milliseconds since 1970 UTC)/" as an instant in <paramref name="zone"/> (the device's when null).
    /// Null for anything else, such as a date with a zone suffix.
    /// </summary>
    public static DateTimeOffset? DateTimeParse(string? text, TimeZoneInfo? zone = null)
    {
        var digits = (text ?? "").Replace("/Date(", "", StringComparison.Ordinal).Replace(")/", "", StringComparison.Ordinal);
        if (!long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ms)) return null;
        if (ms < -62_135_596_800_000 || ms > 253_402_300_799_999) return null;
        return TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(ms), zone ?? TimeZoneInfo.Local);
    }

    /// <summary>"dd-MM-yyyy" in Spanish (language "1"), "yyyy-MM-dd" otherwise.</summary>
    public static string cambiarFechaIdioma(DateTime date, string idioma) =>
        date.ToString(idioma == "1" ? "dd-MM-yyyy" : "yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"dd/MM/yyyy" in Spanish, "yyyy/MM/dd" otherwise; the slashes stay slashes in every culture.</summary>
    public static string cambiarFechaIdioma2(DateTime date, string idioma) =>
        date.ToString(idioma == "1" ? "dd'/'MM'/'yyyy" : "yyyy'/'MM'/'dd", CultureInfo.InvariantCulture);
}
