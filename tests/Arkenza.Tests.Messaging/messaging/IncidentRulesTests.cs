/*
 * Checks the static helpers of IncidentRules directly, with no town or request involved. The tests
 * cover the check of a report before sending, coordinates read and shown, dates, line-break marks
 * and the label of a list row. They share no state, so each can run alone and in any order.
 */
using Arkenza.Messaging;

namespace Arkenza.Tests.Messaging;

public sealed class IncidentRulesTests
{
    /// <summary>
    /// A lone space counts as filled, and only an empty string is marked. Department "-1" is marked
    /// when single is 0, but passes with 5 or -1.
    /// </summary>
    [Theory]
    [InlineData("", "x", "-1", 0, true, false, true)]
    [InlineData(" ", " ", "3", 0, false, false, false)]
    [InlineData("a", "", "-1", 5, false, true, false)]
    [InlineData("a", "b", "-1", -1, false, false, false)]
    public void Every_check_runs_and_blanks_count_as_filled(string subject, string text, string dept, int single, bool noSubject, bool noText, bool noDept)
    {
        var marks = IncidentRules.Check(subject, text, dept, single);
        Assert.Equal((noSubject, noText, noDept), (marks.Subject, marks.Text, marks.Department));
        Assert.Equal(!noSubject && !noText && !noDept, marks.Complete);
    }

    /// <summary>
    /// Trailing zeros are dropped too, so 3.0 shows as "3".
    /// </summary>
    [Theory]
    [InlineData(43.29114567, "43.2911")]
    [InlineData(-2.25, "-2.25")]
    [InlineData(3.0, "3")]
    public void An_accepted_coordinate_shows_at_most_four_decimals(double value, string shown) =>
        Assert.Equal(shown, IncidentRules.Short(value));

    [Theory]
    [InlineData("43,2899", 43.2899)]
    [InlineData(" -2.2611 ", -2.2611)]
    public void Stored_coordinates_may_have_decimal_commas(string stored, double value) =>
        Assert.Equal(value, IncidentRules.Coordinate(stored));

    [Fact]
    public void Dates_lines_and_labels_follow_the_session()
    {
        // Unreadable date text gives an empty string instead of throwing.
        Assert.Equal("", IncidentRules.Date("mañana", "1"));
        // Expected dates are worked out in the machine's own time zone, so the test holds wherever
        // it runs.
        var local = DateTimeOffset.FromUnixTimeMilliseconds(1777888800000).ToLocalTime();
        Assert.Equal(local.ToString("dd'/'MM'/'yyyy", System.Globalization.CultureInfo.InvariantCulture), IncidentRules.Date("/Date(1777888800000)/", "1"));
        Assert.Equal(local.ToString("yyyy'/'MM'/'dd", System.Globalization.CultureInfo.InvariantCulture), IncidentRules.Date("/Date(1777888800000)/", "2"));
        // CR LF, LF and CR each become one "rnrn", so the pair is not counted twice.
        Assert.Equal("arnrnbrnrncrnrnd", IncidentRules.Breaks("a\r\nb\nc\rd"));
        var item = new ItemIncidencia { nombre = "Ane", departamento = "Hirigintza" };
        Assert.Equal(("Hirigintza", "Ane", "Ane"), (IncidentRules.RowLabel(item, 0), IncidentRules.RowLabel(item, 5), IncidentRules.RowLabel(item, -1)));
        // The hour has no leading zero, while day, month, minutes and seconds have two digits.
        Assert.Equal("07/03/2026 9:05:03", IncidentRules.Fecha(new DateTime(2026, 3, 7, 9, 5, 3)));
    }
}
