/*
 * Pins the weather rules that turn forecast slots into pictures, words, rounded temperatures, a
 * dial and a table of days. Slot builds one forecast entry and Slots strings entries three hours
 * apart, so a test steers the result through the start time and the count. The expected values
 * follow from counting slots from that start.
 */
using System.Globalization;
using Arkenza.Maps;

namespace Arkenza.Tests.Maps;

public sealed class WeatherRulesTests
{
    /// <summary>
    /// The low and high fall back to temp when they are not given, so a slot made from a time and a
    /// temperature alone has no spread of its own.
    /// </summary>
    private static ItemWeatherData Slot(string at, double temp, string icon = "01d", string main = "Clear", double? min = null, double? max = null) => new()
    {
        dt_txt = at,
        main = new ItemWeatherDataMain { temp = temp, temp_min = min ?? temp, temp_max = max ?? temp },
        weather = [new ItemWeatherDataWeather { icon = icon, main = main }],
    };

    /// <summary>Three-hour slots from <paramref name="start"/>, temperatures 10, 11, 12...</summary>
    private static List<ItemWeatherData> Slots(DateTime start, int count) =>
        Enumerable.Range(0, count).Select(i => Slot(start.AddHours(3 * i).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), 10 + i)).ToList();

    [Theory]
    [InlineData("01n", "weather/nt_sunny")]
    [InlineData("02n", "weather/mostlysunny")]
    [InlineData("10n", "weather/nt_chancerain")]
    [InlineData("10d", "weather/nt_chancerain")]
    [InlineData("13d", "weather/snow")]
    [InlineData("50d", "weather/na.png")]
    [InlineData("", "weather/na.png")]
    public void Icons_go_by_their_two_digit_prefix_and_unknown_codes_give_na(string code, string picture) =>
        Assert.Equal(picture, WeatherRules.Icon(code));

    /// <summary>
    /// Unlike Icon, CardIcon reads the day or night letter too: 02d gives a picture and 02n does
    /// not, while 01 gives the same one for both letters.
    /// </summary>
    [Theory]
    [InlineData("01n", "weather/nt_sunny")]
    [InlineData("01d", "weather/nt_sunny")]
    [InlineData("02d", "weather/mostlysunny")]
    [InlineData("02n", "weather/na.png")]
    [InlineData("10n", "weather/na.png")]
    [InlineData("13d", "weather/snow")]
    [InlineData("50d", "weather/na.png")]
    public void The_forecast_card_takes_every_sky_but_a_clear_one_by_its_day_code_alone(string code, string picture) =>
        Assert.Equal(picture, WeatherRules.CardIcon(code));

    [Theory]
    [InlineData(new[] { "50d", "01d", "50n", "50n", "10n" }, new[] { "weather/na.png", "weather/nt_sunny", "weather/nt_sunny", "weather/nt_sunny", "weather/nt_chancerain" })]
    [InlineData(new[] { "11d", "", "02n" }, new[] { "weather/tstorms", "weather/tstorms", "weather/mostlysunny" })]
    public void A_sky_without_a_picture_shows_the_slot_before_it_on_the_dial_and_in_a_row(string[] codes, string[] pictures)
    {
        // A first slot without a picture has nothing before it and keeps na.png. After that the
        // last known picture repeats, also over two unknown codes in a row.
        Assert.Equal(pictures, WeatherRules.Carried(codes));
        // Starting at 09:00 makes five codes fill one row exactly, 09:00 to 21:00, so the row can
        // be compared with the same pictures.
        var start = new DateTime(2026, 3, 1, 9, 0, 0);
        var list = codes.Select((code, i) => Slot(start.AddHours(3 * i).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), 10, code)).ToList();
        Assert.Equal(pictures.Take(4), WeatherRules.Dial(list).Select(d => d.Icon));
        if (codes.Length == 5) Assert.Equal(pictures, WeatherRules.Days(list, 0, 0).Rows[0].Icons);
    }

    [Theory]
    [InlineData("Mist", "1", "Niebla")]
    [InlineData("Mist", "2", "Behe-lainoa")]
    [InlineData("Drizzle", "2", "Zirimiri")]
    [InlineData("Tornado", "1", "")]
    public void Condition_words_follow_the_language(string main, string idioma, string word) =>
        Assert.Equal(word, WeatherRules.Condition(main, idioma));

    /// <summary>
    /// Halves go away from zero: 14.5 gives 15 and -0.5 gives -1, where the default Math.Round
    /// would give 14 and 0.
    /// </summary>
    [Theory]
    [InlineData(14.5, 15)]
    [InlineData(14.49, 14)]
    [InlineData(-0.5, -1)]
    public void Fractional_temperatures_round_to_the_nearest_degree(double t, int whole) => Assert.Equal(whole, WeatherRules.Whole(t));

    [Fact]
    public void Rows_start_at_nine_and_the_low_and_high_span_the_first_shown_day()
    {
        // First slot at 12:00 of day 1: the first row is day 2 from its 09:00 slot.
        var list = Slots(new DateTime(2026, 3, 1, 12, 0, 0), 40);
        var table = WeatherRules.Days(list, 0, 0);
        // Slot 39, the last, is 09:00 on day 6. That day has just this one slot and gets no row.
        Assert.Equal(["2", "3", "4", "5"], table.Rows.Select(r => r.Day));
        Assert.Equal(["09:00", "12:00", "15:00", "18:00", "21:00"], table.Rows[0].Hours);
        Assert.Equal("17ºC", table.Rows[0].Temperatures[0]);
        // Day 2 from 09 to 21 (slots 7..11 → 17..21) and day 3 at 03 and 06 (slots 13, 14 → 23, 24); day 3 at 00 only marks it seen.
        Assert.Equal((17, 24), (table.Low, table.High));
    }

    [Fact]
    public void Without_a_nine_oclock_slot_the_previous_low_and_high_stay()
    {
        // Six slots run from 12:00 to 03:00 the next day, so none falls at 09:00 and the 3 and 8
        // passed in come back.
        var list = Slots(new DateTime(2026, 3, 1, 12, 0, 0), 6);
        var table = WeatherRules.Days(list, 3, 8);
        Assert.Empty(table.Rows);
        Assert.Equal((3, 8), (table.Low, table.High));
    }

    [Fact]
    public void The_dial_places_the_next_four_slots_at_their_clock_positions()
    {
        // The position is the hour on a twelve-hour face: 21:00 gives 9, and midnight gives 0, not
        // 12.
        var list = Slots(new DateTime(2026, 3, 1, 21, 0, 0), 4);
        Assert.Equal([9, 0, 3, 6], WeatherRules.Dial(list).Select(d => d.Position));
    }

}
