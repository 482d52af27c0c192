/*
 * Checks the survey rules and the limits of each survey kind in memory, with no town or window
 * started. Most tests hand SurveyRules a survey, a user or an option list built on the spot and
 * compare one result: visibility, open window, written text, percentage, star average or access to
 * the results. The last test drives the kind objects press by press, and there order matters,
 * because each assertion builds on the choices left by the ones before. Dates are made as
 * "/Date(ms)/" strings and read in UTC, so the machine's time zone has no part in the outcome.
 */
using Arkenza.Session;
using Arkenza.Surveys;

namespace Arkenza.Tests.Surveys;

public sealed class SurveyRulesTests
{
    private static readonly TimeZoneInfo Utc = TimeZoneInfo.Utc;

    private static string Date(DateTimeOffset at) => "/Date(" + at.ToUnixTimeMilliseconds() + ")/";

    /// <summary>
    /// The census flag runs against the expected result: users inside 18 to 30 are off the census
    /// and still see the survey, users one year outside are on it and do not. Age alone therefore
    /// decides when the survey is not binding.
    /// </summary>
    [Theory]
    [InlineData(18, false, true)]
    [InlineData(30, false, true)]
    [InlineData(17, true, false)]
    [InlineData(31, true, false)]
    public void Age_bounds_are_both_included(int age, bool census, bool shown)
    {
        var survey = new ItemEncuesta { activo = true, edadmin = 18, edadmax = 30 };
        Assert.Equal(shown, SurveyRules.Shown(survey, new UserData { edad = age, censado = census }));
    }

    [Fact]
    public void Binding_surveys_need_the_census_and_inactive_ones_never_show()
    {
        // edadmax is set on each survey here so that age 40 fits, which leaves vinculante, censado
        // and activo as the only things that can change the answer.
        var binding = new ItemEncuesta { activo = true, edadmax = 120, vinculante = true };
        var plain = new ItemEncuesta { activo = true, edadmax = 120 };
        Assert.False(SurveyRules.Shown(binding, new UserData { edad = 40 }));
        Assert.True(SurveyRules.Shown(binding, new UserData { edad = 40, censado = true }));
        Assert.True(SurveyRules.Shown(plain, new UserData { edad = 40 }));
        Assert.False(SurveyRules.Shown(new ItemEncuesta { edadmax = 120 }, new UserData { edad = 40, censado = true }));
    }

    [Theory]
    [InlineData("2026-12-01T10:00:59", false)] // the start minute
    [InlineData("2026-12-01T09:59:59", true)]
    [InlineData("2027-01-15T18:30:59", false)] // the end minute, over the turn of the year
    [InlineData("2027-01-15T18:31:00", true)]
    [InlineData("2026-12-31T23:59:00", false)]
    public void The_window_is_open_from_its_start_minute_to_its_end_minute(string now, bool closed)
    {
        // The end carries 10 seconds, yet 18:30:59 is still open and 18:31:00 is closed, so the
        // end is compared by minute and its seconds do not count.
        var survey = new ItemEncuesta
        {
            inicio = Date(new DateTimeOffset(2026, 12, 1, 10, 0, 30, TimeSpan.Zero)),
            fin = Date(new DateTimeOffset(2027, 1, 15, 18, 30, 10, TimeSpan.Zero)),
        };
        // The added "Z" makes the parsed time UTC; without it the text would be taken as local
        // time and the rows would depend on the machine.
        Assert.Equal(closed, SurveyRules.Closed(survey, DateTimeOffset.Parse(now + "Z", System.Globalization.CultureInfo.InvariantCulture), Utc));
    }

    [Fact]
    public void End_dates_amounts_and_colours_are_written_the_same_in_every_culture()
    {
        var fin = Date(new DateTimeOffset(2021, 3, 5, 12, 0, 0, TimeSpan.Zero));
        Assert.Equal("5/3/2021", SurveyRules.EndDate(fin, "1", Utc));
        Assert.Equal("2021/3/5", SurveyRules.EndDate(fin, "2", Utc));
        Assert.Equal("1.500.000", SurveyRules.Amount(1_500_000));
        Assert.Equal("0", SurveyRules.Amount(0));
        Assert.Equal("-25.000", SurveyRules.Amount(-25_000));
        // The last two digits of the eight are dropped: 80 does not become transparency, and the
        // result equals the opaque colour 12 AB CD. Empty text or a non-hex digit gives null, not
        // an exception.
        Assert.Equal(Avalonia.Media.Color.FromRgb(0x12, 0xAB, 0xCD), SurveyRules.Colour("#12abcd80"));
        Assert.Null(SurveyRules.Colour(""));
        Assert.Null(SurveyRules.Colour("#12zz00"));
        // A fixed seed keeps the run repeatable. The pattern wants exactly six digits, so a
        // channel below 16 has to keep its leading zero.
        Assert.Matches("^#[0-9A-F]{6}$", SurveyRules.RandomColor(new Random(255)));
    }

    [Theory]
    [InlineData(1, 8, 12)] // 12.5 rounds to the even neighbour
    [InlineData(7, 8, 88)] // 87.5 too
    [InlineData(1, 3, 33)]
    [InlineData(2, 3, 67)]
    [InlineData(5, 0, 0)] // nothing to share
    public void Percentages_round_halves_to_even(int part, int total, int percent) =>
        Assert.Equal(percent, SurveyRules.Percent(part, total));

    [Theory]
    [InlineData(7, 2, "3.5", 3, 0.5, "1 1 1 0.5")]
    [InlineData(10, 3, "3.33", 3, 0.33, "1 1 1 0.33")]
    [InlineData(9, 3, "3", 3, 0, "1 1 1 0")] // three whole stars and a fourth shown empty
    [InlineData(2999, 1000, "3.00", 2, 1, "1 1 1")]
    [InlineData(6, 0, "6", 6, 0, "1 1 1 1 1 1 0")] // no voters: the points themselves
    [InlineData(100, 10, "10", 10, 0, "1 1 1 1 1 1 1 1 1 1")] // a full strip has no part star
    [InlineData(95, 10, "9.5", 9, 0.5, "1 1 1 1 1 1 1 1 1 0.5")]
    [InlineData(0, 4, "0", 0, 0, "0")]
    [InlineData(130, 10, "13", 13, 0, "1 1 1 1 1 1 1 1 1 1")] // more than the strip holds
    public void Star_averages_show_what_the_rounding_leaves(int points, int voters, string text, int full, double part, string strip)
    {
        // Full is the whole part of the average and Part the rest rounded to two decimals, so 2999
        // / 1000 = 2.999 gives 2 full stars and a part of 1, drawn as three whole ones. The strip
        // adds the part star, even an empty one, only while there is room for it.
        var average = SurveyRules.Stars(points, voters);
        Assert.Equal(text, average.Text);
        Assert.Equal(full, average.Full);
        Assert.Equal(part, average.Part, 3);
        Assert.Equal(strip, string.Join(" ", average.Strip(StarsSurvey.MaxStars).Select(f => Math.Round(f, 2).ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void The_results_need_an_own_vote_and_enough_answers()
    {
        var options = new OpcionesData { d = [new ItemOpciones { puntos = 1 }] };
        var kind1 = new ItemEncuesta { tipo = 1, verresultado = true };
        Assert.False(SurveyRules.ResultsAllowed(kind1, voted: true, options));
        // The same list grows by one option with one point, and that alone turns the refusal into
        // a yes; the two checks below then take away the own vote and verresultado in turn.
        options.d.Add(new ItemOpciones { puntos = 1 });
        Assert.True(SurveyRules.ResultsAllowed(kind1, voted: true, options));
        Assert.False(SurveyRules.ResultsAllowed(kind1, voted: false, options));
        Assert.False(SurveyRules.ResultsAllowed(new ItemEncuesta { tipo = 1 }, voted: true, options));
        Assert.False(SurveyRules.ResultsAllowed(new ItemEncuesta { tipo = 3, verresultado = true }, true, new OpcionesData { d = [new ItemOpciones()] }));
        Assert.True(SurveyRules.ResultsAllowed(new ItemEncuesta { tipo = 2, verresultado = true }, true, new OpcionesData()));
    }

    [Fact]
    public void Kind_limits_hold_as_the_user_presses()
    {
        // Codes start at 1 while presses take the zero-based row, so row 0 is code 1.
        static OpcionesData Options(params int[] costs) => new() { d = [.. costs.Select((c, i) => new ItemOpciones { codigo = i + 1, cantidadOpcion = c })] };
        var facts = new SurveyFacts(false, 0, 0);

        var choice = new ChoiceSurvey(new ItemEncuesta { tipo = 1, cantidad = 2 }, Options(0, 0, 0), facts);
        Assert.True(choice.Press(0) && choice.Press(1));
        Assert.False(choice.Press(2));
        Assert.True(choice.Complete);
        Assert.True(choice.Press(0) && !choice.Chosen[0]); // un-chosen, always allowed
        Assert.True(choice.Press(2) && choice.Complete);

        // The last fact is the number of picks already spent: 3 allowed less 1 leaves two places,
        // which rows 0 and 1 fill. A written proposal needs a place too, so one row has to be
        // released first.
        var proposals = new ProposalSurvey(new ItemEncuesta { tipo = 4, cantidad = 3 }, Options(0, 0, 0), new SurveyFacts(false, 0, 1));
        Assert.True(proposals.Complete); // an empty vote goes
        proposals.Press(0);
        proposals.Press(1);
        Assert.False(proposals.Press(2));
        proposals.WriteIn = "Más árboles";
        Assert.False(proposals.Complete); // a written one needs a free place
        proposals.Press(1);
        Assert.True(proposals.Complete);

        var stars = new StarsSurvey(new ItemEncuesta { tipo = 2 }, Options(0, 0), facts);
        stars.Rate(0, 4);
        Assert.False(stars.Complete);
        stars.Rate(1, 2);
        Assert.True(stars.Complete);

        var yesNo = new YesNoSurvey(new ItemEncuesta { tipo = 3 }, Options(0), facts);
        // Giving the same answer twice takes it back, which leaves the row empty and the survey
        // incomplete.
        yesNo.Answer(0, YesNoSurvey.Yes);
        yesNo.Answer(0, YesNoSurvey.Yes);
        Assert.Equal("", yesNo.Answers[0]);
        Assert.False(yesNo.Complete);

        var plain = new AmountSurvey(new ItemEncuesta { tipo = 5, cantidadMaximaEleccion = 10_000 }, Options(6000, 5000), facts);
        Assert.Equal(AmountPress.Chosen, plain.Press(0));
        Assert.Equal("6.000/10.000", plain.CountText);
        // 6,000 + 5,000 = 11,000 would pass the 10,000 limit, so the press is refused and the
        // first choice stays.
        Assert.Equal(AmountPress.Refused, plain.Press(1));
        Assert.Equal(AmountPress.Unchosen, plain.Press(0));
        Assert.Equal("0/10.000", plain.CountText);

        // Three options at 3,000 cost 9,000 and fit the limit, so the last refusal can only come
        // from the points table, which has two entries for three rows.
        var rankedOptions = Options(3000, 3000, 3000);
        rankedOptions.puntuacion = [new ItemPuntuacion { puntuacion = 5 }, new ItemPuntuacion { puntuacion = 3 }];
        var ranked = new AmountSurvey(new ItemEncuesta { tipo = 5, cantidadMaximaEleccion = 10_000, sistemapuntuacion = true }, rankedOptions, facts);
        Assert.Equal(AmountPress.AskPoints, ranked.Press(1));
        Assert.True(ranked.Confirm(1));
        Assert.Equal(3, ranked.NextPoints);
        Assert.Equal(AmountPress.Refused, ranked.Press(1)); // a ranked choice stays until cleared
        Assert.True(ranked.Confirm(0));
        Assert.Equal(AmountPress.Refused, ranked.Press(2)); // the table is used up
        ranked.Clear();
        Assert.Equal(("0/10.000", 5, false), (ranked.CountText, ranked.NextPoints, ranked.Complete));
    }
}
