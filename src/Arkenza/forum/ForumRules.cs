using System.Globalization;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Forum;

/// <summary>
/// One page of a tab: its source, and the source's agent number (0 the town hall, n the n-th subscribed agent),
/// which names rows and buttons. A page is asked for and filled by its own source, never by position.
/// </summary>
public sealed record ForumPage(AgentSource Source, int AgentNumber)
{
    public string Code => Source.Code;
}

/// <summary>A topic of a list: its first element, which holds the row, and the tags of all its elements.</summary>
public sealed record ForumTopic(ForoAzkenakInfoItem Item, IReadOnlyList<string> Tags);

/// <summary>The marks and counts of a vote control.</summary>
public readonly record struct VoteState(int Up, int Down, bool UpMarked, bool DownMarked, bool Closed)
{
    public static VoteState From(string votop, string voton, string votado)
    {
        var (up, down, closed) = ForumRules.Marks(votado);
        return new(ForumRules.Whole(votop), ForumRules.Whole(ForumRules.DownCount(voton)), up, down, closed);
    }
}

/// <summary>The forum's decisions, as plain functions of its records and a given moment.</summary>
public static class ForumRules
{
    public const string LineMarker = "saltoLinea";
    public const string TabMarker = "tabulaZioa";

    /// <summary>
    /// The pages of every tab, in the order of the sources. In unified mode the town hall's page exists whatever
    /// its forum count says, and there is no merged list.
    /// </summary>
    public static IReadOnlyList<ForumPage> Pages(UserData user, IReadOnlyList<AgentSource> sources, string townHallTitle)
    {
        var list = sources.ToList();
        if (user.Botones.agentesUnificados && !list.Any(s => s.IsTownHall)) list.Insert(0, new AgentSource("", townHallTitle));
        return [.. list.Select(s => new ForumPage(s, AgentNumber(user, s.Code)))];
    }

    /// <summary>0 for the town hall, n for the n-th entry of the subscribed agents.</summary>
    public static int AgentNumber(UserData user, string code) =>
        code.Length == 0 ? 0 : user.codAgentes.FindIndex(c => string.Equals(c, code, StringComparison.OrdinalIgnoreCase)) + 1;

    /// <summary>The town hall's forum always takes votes; an agent's only with its <c>votarforo</c> right, found by its code.</summary>
    public static bool CanVote(UserData user, string code) => code.Length == 0 || user.AgentRights(code)?.votarforo == true;

    /// <summary>
    /// Elements of one topic follow each other, one per tag: a run of the same <c>codigo</c> is one topic, and a tag is
    /// added when it differs from the one before it. A code that comes back after another starts a new topic.
    /// </summary>
    public static IReadOnlyList<ForumTopic> Merge(IReadOnlyList<ForoAzkenakInfoItem> items)
    {
        var topics = new List<ForumTopic>();
        List<string>? tags = null;
        ForoAzkenakInfoItem? previous = null;
        foreach (var item in items)
        {
            if (previous is null || item.codigo != previous.codigo)
            {
                tags = [item.tag];
                topics.Add(new ForumTopic(item, tags));
            }
            else if (item.tag != previous.tag)
            {
                tags!.Add(item.tag);
            }
            previous = item;
        }
        return [.. topics.Select(t => t with { Tags = [.. t.Tags.Where(tag => tag.Length > 0)] })];
    }

    /// <summary>A tag's text in the language: the part before "/" in Spanish, after it in Basque; without "/" the whole.</summary>
    public static string TagText(string tag, string idioma)
    {
        var slash = tag.IndexOf('/');
        if (slash < 0) return tag.Trim();
        return (idioma == "1" ? tag[..slash] : tag[(slash + 1)..]).Trim();
    }

    /// <summary>The filter's key of a tag: both texts in lower case.</summary>
    public static string TagKey(string nombre) => nombre.Trim().ToLowerInvariant();

    /// <summary>A row stays when it carries every selected tag, whole tags compared in either language, ignoring case.</summary>
    public static bool MatchesTags(IReadOnlyList<string> rowTags, IReadOnlyCollection<string> selected) =>
        selected.All(key => rowTags.Any(tag => SameTag(tag, key)));

    private static bool SameTag(string tag, string key)
    {
        if (TagKey(tag) == key) return true;
        var es = TagText(tag, "1").ToLowerInvariant();
        var eu = TagText(tag, "2").ToLowerInvariant();
        return es == TagText(key, "1") || eu == TagText(key, "2");
    }

    /// <summary>Whole number of a count text; "0" for anything unreadable.</summary>
    public static int Whole(string text) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary><c>countPosts</c> and <c>mensajes</c> count one more than the replies: shown minus 1, never below 0.</summary>
    public static int MinusOne(string count) => Math.Max(0, Whole(count) - 1);

    /// <summary>Down votes lose any "-".</summary>
    public static string DownCount(string voton) => voton.Replace("-", "", StringComparison.Ordinal);

    /// <summary>Whole days from <paramref name="fecha"/> to <paramref name="now"/>; 0 when the date cannot be read.</summary>
    public static int AgeDays(string fecha, DateTimeOffset now) =>
        Dates.DateTimeParse(fecha, TimeZoneInfo.Utc) is { } at ? Math.Max(0, (int)Math.Floor((now - at).TotalDays)) : 0;

    /// <summary>An age: the whole number of days, then the days label ("Dias" / "Egun").</summary>
    public static string Age(int days, Func<string, string> text) =>
        days.ToString(CultureInfo.InvariantCulture) + " " + text("lblDias");

    /// <summary>The markers of the cleaning turned back into a line break and a tab.</summary>
    public static string Body(string text) =>
        text.Replace(LineMarker, "\n", StringComparison.Ordinal).Replace(TabMarker, "\t", StringComparison.Ordinal);

    /// <summary>The user's vote: "1" up, "-1" down, "-2" closed to the user (both marked, neither reacts).</summary>
    public static (bool Up, bool Down, bool Closed) Marks(string votado) => votado.Trim() switch
    {
        "1" => (true, false, false),
        "-1" => (false, true, false),
        "-2" => (true, true, true),
        _ => (false, false, false),
    };

    /// <summary>The control after a vote: counted, the other way withdrawn, or as it was.</summary>
    public static VoteState Apply(VoteState state, bool up, VoteOutcome outcome) => outcome switch
    {
        VoteOutcome.Recorded => up
            ? state with { Up = state.Up + 1, UpMarked = true, DownMarked = false }
            : state with { Down = state.Down + 1, UpMarked = false, DownMarked = true },
        VoteOutcome.OppositeWithdrawn => up
            ? state with { Down = Math.Max(0, state.Down - 1), UpMarked = false, DownMarked = false }
            : state with { Up = Math.Max(0, state.Up - 1), UpMarked = false, DownMarked = false },
        _ => state,
    };

    /// <summary>
    /// The vote answer's <c>d</c>, read by what it contains in this order: "-2", then "0", then "-1"; null when it
    /// holds none of them.
    /// </summary>
    public static VoteOutcome? Outcome(string d) =>
        d.Contains("-2", StringComparison.Ordinal) ? VoteOutcome.Unchanged
        : d.Contains('0', StringComparison.Ordinal) ? VoteOutcome.Recorded
        : d.Contains("-1", StringComparison.Ordinal) ? VoteOutcome.OppositeWithdrawn
        : null;

    /// <summary>A reply with nothing but blanks counts as empty.</summary>
    public static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);

    /// <summary>Each line break (CR LF, LF or CR) becomes one "rnrn", which the backend reads as a line break.</summary>
    public static string ReplyText(string text) =>
        text.Replace("\r\n", CleaningSteps.LineToken, StringComparison.Ordinal)
            .Replace("\n", CleaningSteps.LineToken, StringComparison.Ordinal)
            .Replace("\r", CleaningSteps.LineToken, StringComparison.Ordinal);

    /// <summary>The rows a search leaves: those whose topic code the backend returned.</summary>
    public static bool Found(string codigo, IEnumerable<ForoBusquedaItem> found) => found.Any(f => f.codigo.Trim() == codigo.Trim());

    /// <summary>Above 0: the reply answers an earlier comment.</summary>
    public static bool AnswersComment(string codComentarioOriginal) => Whole(codComentarioOriginal) > 0;
}
