/*
 * Checks the reading of server dates, the writing of dates by language and the parsing of hex
 * colours. The methods under test are static and take their input as arguments; the time zone is
 * passed in and the culture is set by the test, so the machine's own settings don't decide the
 * outcome.
 */
using System.Globalization;
using Arkenza.Wire;
using Avalonia.Media;

namespace Arkenza.Tests.Wire;

public sealed class DatesColoursTests
{
    /// <summary>
    /// A fixed hour ahead of UTC with no daylight saving rules, so expected offsets hold all year.
    /// </summary>
    private static readonly TimeZoneInfo Winter = TimeZoneInfo.CreateCustomTimeZone("test+1", TimeSpan.FromHours(1), "test+1", "test+1");

    /// <summary>
    /// The number is milliseconds since 1970 in UTC: 0 is midnight there and 01:00 in this zone,
    /// and -86400000 is one day earlier.
    /// </summary>
    [Theory]
    [InlineData("/Date(0)/", "1970-01-01T01:00:00+01:00")]
    [InlineData("/Date(-86400000)/", "1969-12-31T01:00:00+01:00")]
    [InlineData("/Date(1767225600000)/", "2026-01-01T01:00:00+01:00")]
    public void Server_dates_are_instants_in_local_time(string text, string expected)
    {
        var local = Dates.DateTimeParse(text, Winter);
        Assert.Equal(DateTimeOffset.Parse(expected, CultureInfo.InvariantCulture), local);
        // DateTimeOffset equality compares instants only, so the offset needs its own check.
        Assert.Equal(TimeSpan.FromHours(1), local?.Offset);
    }

    /// <summary>
    /// Refused are an offset suffix, an ISO date, missing text and a number beyond the range of
    /// DateTimeOffset.
    /// </summary>
    [Theory]
    [InlineData("/Date(1767225600000+0100)/")]
    [InlineData("2026-01-01")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("/Date(99999999999999999)/")]
    public void Other_dates_are_refused(string? text) => Assert.Null(Dates.DateTimeParse(text, Winter));

    [Theory]
    [InlineData("1", "05-03-2026", "05/03/2026")]
    [InlineData("2", "2026-03-05", "2026/03/05")]
    [InlineData("", "2026-03-05", "2026/03/05")]
    public void Dates_are_written_in_the_language_order_in_any_culture(string idioma, string dashed, string slashed)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Thai and Persian cultures default to other calendars, and German uses dots, so
            // formatting by the current culture would show here.
            foreach (var culture in new[] { "es-ES", "fa-IR", "de-DE", "th-TH" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(dashed, Dates.cambiarFechaIdioma(new DateTime(2026, 3, 5, 23, 30, 0), idioma));
                Assert.Equal(slashed, Dates.cambiarFechaIdioma2(new DateTime(2026, 3, 5), idioma));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Alpha comes last in the text and falls back to FF when absent or unreadable. The first
    /// character need not be #, and empty text gives opaque black.
    /// </summary>
    [Theory]
    [InlineData("#333333", 0x33, 0x33, 0x33, 0xFF)]
    [InlineData("#0B6B5380", 0x0B, 0x6B, 0x53, 0x80)]
    [InlineData("#0B6B53zz", 0x0B, 0x6B, 0x53, 0xFF)]
    [InlineData("x0B6B53", 0x0B, 0x6B, 0x53, 0xFF)]
    [InlineData("", 0, 0, 0, 0xFF)]
    public void Colours_read_as_written(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.True(Colours.TryParse(hex, out var colour));
        Assert.Equal(Color.FromArgb(a, r, g, b), colour);
    }

    [Theory]
    [InlineData("333333")]
    [InlineData("#33")]
    [InlineData("#GG3333")]
    public void Bad_colours_fail(string hex)
    {
        Assert.False(Colours.TryParse(hex, out _));
        Assert.Null(Colours.HexToColor(hex));
        // A failed parse gives null, or the fallback if one is passed.
        Assert.Equal(Colors.Gray, Colours.HexToColor(hex, Colors.Gray));
    }
}
