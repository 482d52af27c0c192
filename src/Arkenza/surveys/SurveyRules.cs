using System.Globalization;
using Arkenza.Session;
using Arkenza.Wire;
using Avalonia.Media;

namespace Arkenza.Surveys;

/// <summary>The survey screen's decisions, as plain functions of records and a given moment.</summary>
public static class SurveyRules
{
    /// <summary>Amounts group their digits by three with "." and show no decimals, whatever the language.</summary>
    private static readonly NumberFormatInfo Grouped = new()
    {
        NumberGroupSeparator = ".",
        NumberGroupSizes = [3],
        NumberDecimalDigits = 0,
        NegativeSign = "-",
        NumberNegativePattern = 1,
    };

    /// <summary>An active survey is listed for a user inside its age range; a binding one only for the census.</summary>
    public static bool Shown(ItemEncuesta survey, UserData user) =>
        survey.activo && survey.edadmin <= user.edad && user.edad <= survey.edadmax && (!survey.vinculante || user.censado);

    /// <summary>
    /// Closed before the start minute and after the end minute; open during both. Seconds do not count.
    /// Null when a date cannot be read.
    /// </summary>
    public static bool? Closed(ItemEncuesta survey, DateTimeOffset now, TimeZoneInfo zone)
    {
        if (Dates.DateTimeParse(survey.inicio, zone) is not { } start || Dates.DateTimeParse(survey.fin, zone) is not { } end) return null;
        var minute = Minute(TimeZoneInfo.ConvertTime(now, zone));
        return minute < Minute(start) || minute > Minute(end);
    }

    private static DateTime Minute(DateTimeOffset at) => new(at.Year, at.Month, at.Day, at.Hour, at.Minute, 0);

    /// <summary>The list's end date: day/month/year in Spanish, year/month/day in Basque, no leading zeros.</summary>
    public static string EndDate(string fin, string idioma, TimeZoneInfo zone)
    {
        if (Dates.DateTimeParse(fin, zone) is not { } end) return "";
        return string.Format(CultureInfo.InvariantCulture, idioma == "1" ? "{0}/{1}/{2}" : "{2}/{1}/{0}", end.Day, end.Month, end.Year);
    }

    /// <summary>An amount as "1.500.000".</summary>
    public static string Amount(long amount) => amount.ToString("N0", Grouped);

    /// <summary>The survey colour: "#" and six hexadecimal digits (any alpha pair is ignored); null when unreadable.</summary>
    public static Color? Colour(string hex)
    {
        if (hex.Length < 7) return null;
        return Colours.TryParse(hex[..7], out var colour) ? colour : null;
    }

    /// <summary>A random colour for a new proposal, as "#" and six upper-case hexadecimal digits.</summary>
    public static string RandomColor(Random? random = null) =>
        "#" + (random ?? Random.Shared).Next(0, 0x1000000).ToString("X6", CultureInfo.InvariantCulture);

    /// <summary>A share in whole per cent, halves to the even neighbour; 0 when there is nothing to share.</summary>
    public static int Percent(int part, int total) =>
        total <= 0 ? 0 : (int)MathF.Round(part * 100 / (float)total, 0, MidpointRounding.ToEven);

    /// <summary>An item's average rating: the text shown, the whole stars and the part of the next one.</summary>
    public static StarAverage Stars(int puntos, int voters)
    {
        // No voters yet: the averages are the points themselves.
        var by = voters <= 0 ? 1 : voters;
        var average = Math.Round((decimal)puntos / by, 2, MidpointRounding.ToEven);
        var full = puntos / by;
        var part = average - full;
        var text = part == 0 ? full.ToString(CultureInfo.InvariantCulture) : average.ToString(CultureInfo.InvariantCulture);
        return new StarAverage(text, full, (double)part);
    }

    /// <summary>Whether a unified-mode row passes the two toggles and the chosen agents.</summary>
    public static bool PassesFilter(string codagente, bool townHallOn, bool agentsOn, IReadOnlyCollection<string> agents) =>
        codagente.Length == 0 ? townHallOn : agentsOn && agents.Contains(codagente, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Whether the results may be seen: only after a vote of one's own and when the survey allows it; the first
    /// kind also needs two points in all, the third one answer in all.
    /// </summary>
    public static bool ResultsAllowed(ItemEncuesta survey, bool voted, OpcionesData options) => voted && survey.verresultado && survey.tipo switch
    {
        1 => options.d.Sum(o => o.puntos) >= 2,
        3 => options.d.Sum(o => o.si + o.no + o.blanco) >= 1,
        _ => true,
    };
}

/// <summary>An average rating: <see cref="Text"/> as shown, <see cref="Full"/> whole stars and <see cref="Part"/> of the next.</summary>
public readonly record struct StarAverage(string Text, int Full, double Part)
{
    /// <summary>
    /// The stars the strip shows, each with its fill: the whole ones, then the next one filled by <see cref="Part"/>
    /// (empty when there is none) unless the strip is full; a strip of <paramref name="stars"/> shows no more.
    /// </summary>
    public IReadOnlyList<double> Strip(int stars) =>
        [.. Enumerable.Repeat(1.0, Math.Clamp(Full, 0, stars)), .. Full >= 0 && Full < stars ? [Part] : Array.Empty<double>()];
}
