/*
 * Pins the exact output of the HTML-to-text converters and bounds the time they take on awkward
 * input. HtmlText.StripHTML and StripHTML3 write a line break as the literal %0A, while
 * LoginText.StripHTML writes real control characters. The timing test runs these three and two
 * Cleaning profiles over the strings from Hostile, and measures them with WorkTime, which asks the
 * C library for the thread's processor time on Linux.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Arkenza.Wire;

namespace Arkenza.Tests.Wire;

public sealed class HtmlTextTests
{
    /// <summary>
    /// Order matters in these cases: &amp;lt;b&amp;gt; survives as text because entities are
    /// decoded after tags are removed, whereas u003cbu003e becomes a tag first and disappears. Tabs
    /// in the source are dropped, yet a td cell writes one.
    /// </summary>
    [Theory]
    [InlineData("Hola<br>mundo", "Hola%0Amundo")]
    [InlineData("Hola<br/>mundo<br />fin< BR >", "Hola%0Amundo%0Afin%0A")]
    [InlineData("<p>Texto</p><div class='x'>Otro</div>", "%0ATexto%0AOtro")]
    [InlineData("<ul><li>uno</li></ul>", "%0Auno")]
    [InlineData("<table><tr><td>a</td><td>b</td></tr></table>", "%0A\ta\tb")]
    [InlineData("Luz &amp; agua", "Luz & agua")]
    [InlineData("Dijo &quot;sí&quot;", "Dijo \"sí\"")]
    [InlineData("Iñaki&#039;s", "Iñaki's")]
    [InlineData("Men&uacute; 5&euro;", "Menú 5€")]
    [InlineData("A & B C; y D&E", "A & B C; y D&E")]
    [InlineData("&lt;b&gt;no es etiqueta&lt;/b&gt;", "<b>no es etiqueta</b>")]
    [InlineData("&bull; uno &copy; &reg; &trade;", " *  uno (c) (r) (tm)")]
    [InlineData("Lu0027Hospitalet u003cbu003e", "L'Hospitalet ")]
    [InlineData("CafÃ© con leÃ±a Â«yaÂ»", "Café con leña «ya»")]
    [InlineData("<head><title>t</title></head><script>alert(1)</script><style>p{}</style>Hola", "Hola")]
    [InlineData("3 < 5 y 7 > 2", "3 < 5 y 7 > 2")]
    [InlineData("uno\r\ndos\tjunto    tres", "uno dosjunto tres")]
    [InlineData("Ver <a href='http://x.es'>aquí</a><br>fin", "Ver aquífin")]
    [InlineData("Ver <a href=\"http://x.es\">aquí</a>", "Ver aquí")]
    [InlineData("<a href='x'>sin cierre", "sin cierre")]
    public void Html_becomes_text(string html, string text) => Assert.Equal(text, HtmlText.StripHTML(html));

    [Fact]
    public void An_anchor_never_brings_the_no_link_marker() =>
        Assert.DoesNotContain("-1¨", HtmlText.StripHTML("<a href=\"sin comillas dobles\">x</a> y <a>otra"));

    /// <summary>
    /// A %0A already in the input is removed before breaks are written, so "a%0Ab&lt;br&gt;c" keeps
    /// only the one made from br.
    /// </summary>
    [Theory]
    [InlineData("<b>Hola</b>&nbsp;<li>uno", "<b>Hola</b> <li>uno")]
    [InlineData("a%0Ab<br>c", "ab%0Ac")]
    [InlineData("Men&uacute;", "Menú")]
    public void The_light_converter_keeps_tags(string html, string text) => Assert.Equal(text, HtmlText.StripHTML3(html));

    /// <summary>
    /// Breaks with only blanks between them collapse: "a&lt;br&gt; &lt;br&gt;b" gives a single \n,
    /// while a lone break gives \r.
    /// </summary>
    [Theory]
    [InlineData("uno<br>dos", "uno\rdos")]
    [InlineData("<p>uno", "\runo")]
    [InlineData("uno<li>dos", "uno\rdos")]
    [InlineData("a<br> <br>b", "a\nb")]
    public void The_login_converter_writes_line_breaks(string html, string text) => Assert.Equal(text, LoginText.StripHTML(html));

    /// <summary>
    /// Only a backslash, u and four hex digits decode; a shorter or non-hex escape stays as it is
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("caf\\u00e9", "café")]
    [InlineData("cafu00e9", "cafu00e9")]
    [InlineData("\\uzzzz y \\u00", "\\uzzzz y \\u00")]
    [InlineData("\\u003cb\\u003e", "<b>")]
    public void Backslash_escapes_decode(string value, string decoded) => Assert.Equal(decoded, LoginText.DecodeEncodedNonAsciiCharacters(value));

    /// <summary>
    /// A missing mark gives an empty string, and so does a piece that opens again before it closes:
    /// "[abierto [dos]" does not give "abierto [dos".
    /// </summary>
    [Theory]
    [InlineData("[uno] [dos]", "[", "]", "uno")]
    [InlineData("sin nada", "[", "]", "")]
    [InlineData("[abierto [dos]", "[", "]", "")]
    [InlineData("x=''http://a''", "=''", "''", "http://a")]
    public void Between_cuts_the_first_piece(string token, string first, string second, string piece) =>
        Assert.Equal(piece, HtmlText.GetStringBetween(token, first, second));

    /// <summary>
    /// Repeated openings and long runs make a pattern that rescans from each position quadratic:
    /// 400,000 blanks would cost about 80 billion steps.
    /// </summary>
    public static TheoryData<string> Hostile() =>
    [
        string.Concat(Enumerable.Repeat("<head>", 40_000)),
        string.Concat(Enumerable.Repeat("<a", 100_000)),
        string.Concat(Enumerable.Repeat("< td", 50_000)),
        string.Concat(Enumerable.Repeat("<p style=''text-align", 20_000)),
        string.Concat(Enumerable.Repeat("&amp", 50_000)),
        string.Concat(Enumerable.Repeat("\t ", 100_000)) + "x",
        string.Concat(Enumerable.Repeat("<li", 60_000)),
        new string(' ', 400_000) + "x",
        "<p" + new string('x', 400_000) + ">",
        "<div" + new string(' ', 400_000) + ">",
        "<head" + new string('x', 400_000) + ">",
        string.Concat(Enumerable.Repeat("\r \r\t", 100_000)),
    ];

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_text_takes_linear_time(string text)
    {
        var start = WorkTime();
        // The five cleaners share one budget of three seconds. They run on the calling thread,
        // which the thread clock depends on.
        HtmlText.StripHTML(text);
        HtmlText.StripHTML3(text);
        LoginText.StripHTML(text);
        Cleaning.Rich.Apply(text);
        Cleaning.Forum.Apply(text);
        var took = WorkTime() - start;
        Assert.True(took < TimeSpan.FromSeconds(3), $"took {took}");
    }

    // The time this thread has worked: on a machine busy with other tests, the wall clock also counts the waits
    // for a processor, which say nothing of the cleaning.
    private static TimeSpan WorkTime()
    {
        // Elsewhere the time since timestamp zero stands in; its absolute value means nothing, but
        // the difference of two readings does.
        if (!OperatingSystem.IsLinux()) return Stopwatch.GetElapsedTime(0);
        Assert.Equal(0, clock_gettime(ThreadCpuTime, out var now));
        // A tick is 100 nanoseconds, so 1,234,567 ns become 12,345 ticks and the rest is dropped.
        return TimeSpan.FromSeconds(now.Seconds) + TimeSpan.FromTicks(now.Nanoseconds / 100);
    }

    private const int ThreadCpuTime = 3;

    /// <summary>
    /// Filled by native code, so the order and width of the fields must match the C timespec of
    /// 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
