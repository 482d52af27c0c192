using System.Text;
using System.Text.RegularExpressions;
using Arkenza.Session;
using Arkenza.Wire;
using Avalonia.Media;

namespace Arkenza.Notices.Board;

/// <summary>Which sources the notice board asks and uses, its row colours, and a notice's text as rich markup.</summary>
public static partial class BoardRules
{
    /// <summary>The board asks every source, the town hall first, even those whose answer it will not use.</summary>
    public static IReadOnlyList<string> Requested(UserData user) =>
        ["", .. user.codAgentes.Where(c => c.Length > 0).Distinct(StringComparer.OrdinalIgnoreCase)];

    /// <summary>Whether a source's answer is shown: its rights are found by its code.</summary>
    public static bool Used(UserData user, string code)
    {
        var b = user.Botones;
        if (code.Length == 0) return b.tablonUdala && (b.agentesUnificados || b.countTablonUdala > 0);
        return user.AgentRights(code) is { tablon: true, countTablon: > 0 };
    }

    public static IReadOnlyList<AgentSource> Pages(UserData user, IReadOnlyList<AgentSource> sources, string townHallTitle) =>
        user.Botones.agentesUnificados ? [new AgentSource("", townHallTitle)] : sources;

    private static readonly Color[] Bands = [Color.FromRgb(42, 144, 129), Color.FromRgb(128, 152, 116), Color.FromRgb(104, 102, 126)];

    /// <summary>The colour band of the row at <paramref name="position"/> of the merged, sorted list.</summary>
    public static Color getColor(int position) => Bands[((position % 3) + 3) % 3];

    [GeneratedRegex(@"\|(/__|__|/--|--|center|left|right|p)\|", RegexOptions.CultureInvariant)]
    private static partial Regex Marker();

    /// <summary>
    /// A notice body as rich-text markup: the markers become bold, italic and aligned paragraphs, "rnrn" a line
    /// break and addresses links; everything else stays text.
    /// </summary>
    public static string Markup(string descripcion)
    {
        try
        {
            var text = CleaningSteps.LineMarkers(HtmlText.StripHTML(descripcion));
            var markup = new StringBuilder(text.Length + 64);
            var from = 0;
            foreach (Match m in Marker().Matches(text))
            {
                markup.Append(Plain(text[from..m.Index]));
                from = m.Index + m.Length;
                markup.Append(m.Groups[1].Value switch
                {
                    "__" => "<b>",
                    "/__" => "</b>",
                    "--" => "<i>",
                    "/--" => "</i>",
                    "center" => "<align=\"center\">",
                    "right" => "<align=\"right\">",
                    "left" => "<align=\"left\">",
                    // A paragraph ends its line, unless the text breaks there already.
                    _ => "</align>" + (StartsWithBreak(text, from) || from >= text.Length ? "" : "\n"),
                });
            }
            return markup.Append(Plain(text[from..])).ToString().Trim('\n');
        }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException or InvalidOperationException)
        {
            return RichText.Escape(SourceRules.Breaks(descripcion));
        }
    }

    private static string Plain(string text) => Links.TextMeshLink(SourceRules.Breaks(text));

    private static bool StartsWithBreak(string text, int at) =>
        string.CompareOrdinal(text, at, CleaningSteps.LineToken, 0, CleaningSteps.LineToken.Length) == 0;
}
