using System.Globalization;
using System.Xml;

namespace Arkenza.Maps;

/// <summary>One row of the day table: the day of the month and five slots from its 09 o'clock slot.</summary>
public sealed record DayRow(string Day, IReadOnlyList<string> Hours, IReadOnlyList<string> Temperatures, IReadOnlyList<string> Icons, bool Light);

/// <summary>The day table with the low and high of the first shown day.</summary>
public sealed record DayTable(IReadOnlyList<DayRow> Rows, int Low, int High);

/// <summary>An icon placed on the twelve-hour dial (positions 0, 3, 6 and 9).</summary>
public sealed record DialIcon(int Position, string Icon, string Time);

/// <summary>Decisions of the weather screen, as plain functions of the forecast answer.</summary>
public static class WeatherRules
{
    public const string Fallback = "weather/na.png";

    private static readonly (string Prefix, string Icon)[] Icons =
    [
        ("01", "weather/nt_sunny"), ("02", "weather/mostlysunny"), ("03", "weather/cloudy"), ("04", "weather/fog"),
        ("09", "weather/nt_rain"), ("10", "weather/nt_chancerain"), ("11", "weather/tstorms"), ("13", "weather/snow"),
    ];

    private static readonly (string[] Main, string Es, string Eu)[] Words =
    [
        (["Rain"], "Lluvia", "Euria"), (["Thunderstorm"], "Tormenta", "Ekaitza"), (["Drizzle"], "Llovizna", "Zirimiri"),
        (["Snow"], "Nieve", "Elurra"), (["Clear"], "Sol", "Eguzkia"), (["Clouds"], "Nublado", "Lainotua"),
        (["Mist", "Fog", "Haze", "Smoke"], "Niebla", "Behe-lainoa"),
    ];

    /// <summary>Whole degrees: the service gives fractions, which round to the nearest degree.</summary>
    public static int Whole(double temperature) => (int)Math.Round(temperature, MidpointRounding.AwayFromZero);

    public static string Text(double temperature) => Whole(temperature).ToString(CultureInfo.InvariantCulture);

    /// <summary>The picture of an icon code by its two-digit prefix, day or night alike; unknown codes give "na".</summary>
    public static string Icon(string? code) => Known(code) ?? Fallback;

    /// <summary>The picture of an icon code by its two-digit prefix, or null for a code the app has no picture for.</summary>
    public static string? Known(string? code)
    {
        foreach (var (prefix, icon) in Icons)
            if (code is not null && code.StartsWith(prefix, StringComparison.Ordinal)) return icon;
        return null;
    }

    /// <summary>
    /// The forecast card's picture: a clear sky by "01" at any hour, every other sky only by its day code (third
    /// character "d"); anything else gives "na".
    /// </summary>
    public static string CardIcon(string? code)
    {
        foreach (var (prefix, icon) in Icons)
            if (code is not null && code.StartsWith(prefix == "01" ? prefix : prefix + "d", StringComparison.Ordinal)) return icon;
        return Fallback;
    }

    /// <summary>
    /// The pictures of a run of slots where a code without a picture shows the one before it, the first "na".
    /// </summary>
    public static IReadOnlyList<string> Carried(IEnumerable<string?> codes)
    {
        var pictures = new List<string>();
        var last = Fallback;
        foreach (var code in codes) pictures.Add(last = Known(code) ?? last);
        return pictures;
    }

    /// <summary>The condition word of a group word, in Spanish for "1" and Basque otherwise; "" outside the table.</summary>
    public static string Condition(string main, string idioma)
    {
        foreach (var (names, es, eu) in Words)
            if (names.Contains(main)) return idioma == "1" ? es : eu;
        return "";
    }

    /// <summary>
    /// Up to four rows, each from a day's 09 o'clock slot and the four after it. The low and high cover the first
    /// row's slot and every later slot of a day already seen while the table has one row; without a 09 o'clock
    /// slot they keep <paramref name="previousLow"/> and <paramref name="previousHigh"/>.
    /// </summary>
    public static DayTable Days(IReadOnlyList<ItemWeatherData> list, int previousLow, int previousHigh)
    {
        var rows = new List<DayRow>();
        var withRow = new HashSet<DateOnly>();
        var seen = new HashSet<DateOnly>();
        int low = 0, high = 0, dayLow = previousLow, dayHigh = previousHigh;
        for (var i = 0; i < list.Count; i++)
        {
            if (!DateTime.TryParse(list[i].dt_txt, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) continue;
            var day = DateOnly.FromDateTime(t);
            var hasRow = withRow.Contains(day);
            var wasSeen = seen.Contains(day);
            if (!hasRow && t.Hour == 9 && withRow.Count < 4 && i + 4 < list.Count)
            {
                withRow.Add(day);
                var slots = Enumerable.Range(i, 5).Select(k => list[k]).ToList();
                rows.Add(new DayRow(
                    t.Day.ToString(CultureInfo.InvariantCulture),
                    slots.Select(s => s.dt_txt.Split(' ') is [_, var time, ..] && time.Length >= 5 ? time[..5] : "").ToList(),
                    slots.Select(s => Text(s.main.temp) + "ºC").ToList(),
                    Carried(slots.Select(s => s.weather.FirstOrDefault()?.icon)),
                    i % 2 == 1));
                low = Whole(list[i].main.temp_min);
                high = Whole(list[i].main.temp_max);
                if (withRow.Count == 1) (dayLow, dayHigh) = (low, high);
            }
            if (!wasSeen)
            {
                seen.Add(day);
                continue;
            }
            if (Whole(list[i].main.temp_min) < low)
            {
                low = Whole(list[i].main.temp_min);
                if (withRow.Count == 1) dayLow = low;
            }
            if (Whole(list[i].main.temp_max) > high)
            {
                high = Whole(list[i].main.temp_max);
                if (withRow.Count == 1) dayHigh = high;
            }
        }
        return new DayTable(rows, dayLow, dayHigh);
    }

    /// <summary>
    /// The next four slots on a twelve-hour dial, each at the clock position of its time; a slot whose sky has no
    /// picture shows the slot's before it.
    /// </summary>
    public static IReadOnlyList<DialIcon> Dial(IReadOnlyList<ItemWeatherData> list)
    {
        var icons = new List<DialIcon>();
        var position = 11;
        var pictures = Carried(list.Take(4).Select(s => s.weather.FirstOrDefault()?.icon));
        foreach (var (slot, picture) in list.Take(4).Zip(pictures))
        {
            var parts = slot.dt_txt.Split(' ');
            var time = parts.Length > 1 ? parts[1] : "";
            position = time[..Math.Min(3, time.Length)] switch
            {
                "12:" or "00:" => 0,
                "15:" or "03:" => 3,
                "18:" or "06:" => 6,
                "21:" or "09:" => 9,
                _ => position,
            };
            icons.Add(new DialIcon(position, picture, time.Length >= 5 ? time[..5] : time));
        }
        return icons;
    }

    /// <summary>The conditions record from the first slot, the day's low and high and the language.</summary>
    public static weatherConditions Conditions(WeatherData data, string location, DayTable days, string idioma)
    {
        var first = data.list[0];
        var weather = first.weather.FirstOrDefault();
        return new weatherConditions
        {
            location = location,
            temp_c = Text(first.main.temp),
            feelsLike_c = Text(first.main.temp),
            icon = weather?.icon ?? "",
            observation_time = first.dt_txt,
            condition = Condition(weather?.main ?? "", idioma),
            tempHigh_c = days.High.ToString(CultureInfo.InvariantCulture),
            tempLow_c = days.Low.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The older service reports a bad key or query as an element at response/error.</summary>
    public static bool LegacyError(string text)
    {
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            doc.Load(reader);
            return doc.SelectSingleNode("response/error") is not null;
        }
        catch (XmlException)
        {
            return true;
        }
    }

}
