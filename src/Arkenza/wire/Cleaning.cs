namespace Arkenza.Wire;

/// <summary>
/// A named list of text repairs for the backend's answers. Each step acts on one string value once envelope
/// and lists have been read, so one value can never damage another: the backend's own unescaping and
/// unquoting (backslashes, quoted lists, blanks inside brackets) is done by reading the JSON itself.
/// </summary>
public sealed class Cleaning
{
    private readonly HashSet<string> spared;

    // An array, so that cleaning a value walks it without an enumerator of its own.
    private readonly Func<string, string>[] steps;

    public Cleaning(string name, params Func<string, string>[] steps)
        : this(name, steps, [])
    {
    }

    private Cleaning(string name, IReadOnlyList<Func<string, string>> steps, HashSet<string> spared)
    {
        Name = name;
        this.steps = [.. steps];
        this.spared = spared;
    }

    public string Name { get; }

    public IReadOnlyList<Func<string, string>> Steps => steps;

    /// <summary>Keys whose values are taken as written (tokens, passwords).</summary>
    public IReadOnlyCollection<string> Spared => spared;

    public string Apply(string value)
    {
        foreach (var step in steps) value = step(value);
        return value;
    }

    /// <summary>The value under <paramref name="key"/> after cleaning; spared keys keep theirs.</summary>
    public string Apply(string key, string value) => spared.Contains(key) ? value : Apply(value);

    /// <summary>The same repairs, with further steps after them.</summary>
    public Cleaning Then(string name, params Func<string, string>[] more) => new(name, [.. Steps, .. more], spared);

    /// <summary>The same repairs, leaving the values of <paramref name="keys"/> untouched.</summary>
    public Cleaning Sparing(params string[] keys) => new(Name, Steps, [.. spared, .. keys]);

    /// <summary>
    /// A cleaning by step numbers in the order given. Steps 5 to 9 undo the backend's escaping and quoting,
    /// which reading the envelope already does, so they add nothing here.
    /// </summary>
    public static Cleaning Numbered(string name, params int[] numbers) =>
        new(name, [.. numbers.Select(CleaningSteps.Numbered).OfType<Func<string, string>>()]);

    public override string ToString() => Name;

    private static readonly Func<string, string>[] Letters = [CleaningSteps.LatinEscapeWords];

    /// <summary>No repairs: values as the backend wrote them.</summary>
    public static readonly Cleaning None = new("none");

    /// <summary>Steps 1 to 15: uploads, incidents, the feed tokens.</summary>
    public static readonly Cleaning Full = Numbered("full", Range(1, 15));

    /// <summary>Steps 1 to 12 and 15: town list, surveys, messaging lists.</summary>
    public static readonly Cleaning List = Numbered("list", [.. Range(1, 12), 15]);

    /// <summary>Steps 1 to 14: bookings.</summary>
    public static readonly Cleaning ListWithParagraphs = Numbered("list with paragraphs", Range(1, 14));

    /// <summary>Steps 1 to 12: agents, agenda.</summary>
    public static readonly Cleaning ListWithoutApostrophe = Numbered("list without apostrophe", Range(1, 12));

    /// <summary>Steps 1 to 9 alone: the rooms' combo.</summary>
    public static readonly Cleaning BracketsOnly = Numbered("brackets only", Range(1, 9));

    /// <summary>Steps 1 to 9, then two carriage returns to "rnrn": categories, groups, calendars, timetables.</summary>
    public static readonly Cleaning Brackets = Numbered("brackets", [.. Range(1, 9), 16]);

    /// <summary>The bracket cleaning after the escape decoder: alerts.</summary>
    public static readonly Cleaning BracketsDecoded = new("brackets decoded",
        [.. DecodedFirst(), .. Numbered("", [.. Range(3, 9), 16]).Steps]);

    /// <summary>Steps 5 to 7: coordinates, map start, a proposal answer, pharmacies.</summary>
    public static readonly Cleaning Unquote = Numbered("unquote", 5, 6, 7);

    /// <summary>Steps 5 to 9, 13, 14: featured links, place-category bubbles.</summary>
    public static readonly Cleaning Hub = Numbered("hub", 5, 6, 7, 8, 9, 13, 14);

    /// <summary>Steps 1 to 3, two line feeds to a blank, 4 to 9, 13, 14: the category place screens.</summary>
    public static readonly Cleaning PlaceList = new("place list",
        CleaningSteps.EscapedBreakAfterE, CleaningSteps.EscapedBreakBeforeBlank, CleaningSteps.BreaksToBlank,
        CleaningSteps.Replace("\n\n", " "), CleaningSteps.DoubleBlanks, CleaningSteps.EscapedParagraphOpen, CleaningSteps.EscapedParagraphClose);

    /// <summary>Steps 5 to 7, 13, 14: the agent filter.</summary>
    public static readonly Cleaning Filter = Numbered("filter", 5, 6, 7, 13, 14);

    /// <summary>Steps 5 to 7, 10, 11: the answers of news, alert and event writes.</summary>
    public static readonly Cleaning WriteAnswer = Numbered("write answer", 5, 6, 7, 10, 11);

    /// <summary>Steps 5 to 7, the login's escape decoder and converter, 13, 14: the login answer.</summary>
    public static readonly Cleaning Login = new("login",
        LoginText.DecodeEncodedNonAsciiCharacters, LoginText.StripHTML, CleaningSteps.EscapedParagraphOpen, CleaningSteps.EscapedParagraphClose);

    /// <summary>The login cleaning with the hub's decoder and converter: the settings screen's re-login.</summary>
    public static readonly Cleaning Relogin = Numbered("re-login", 5, 6, 7, 10, 11, 13, 14);

    /// <summary>As the login cleaning: the guest switches.</summary>
    public static readonly Cleaning Switches = new("switches", [.. Login.Steps]);

    /// <summary>Steps 5 to 7, the login's escape decoder, 13, 14: the version check.</summary>
    public static readonly Cleaning Version = new("version",
        LoginText.DecodeEncodedNonAsciiCharacters, CleaningSteps.EscapedParagraphOpen, CleaningSteps.EscapedParagraphClose);

    /// <summary>The login's converter, then its escape decoder: the terms text.</summary>
    public static readonly Cleaning FlatText = new("flat text", LoginText.StripHTML, LoginText.DecodeEncodedNonAsciiCharacters);

    /// <summary>Step 6 once, then 5 to 9: phone verification.</summary>
    public static readonly Cleaning Sms = Numbered("sms", 6, 5, 6, 7, 8, 9);

    /// <summary>The news list and the notice board: line breaks to "rnrn" and formatting tags to markers.</summary>
    public static readonly Cleaning Rich = new("rich", [.. RichSteps(markers: true, twice: true)]);

    /// <summary>The rich cleaning without markers: messaging lists.</summary>
    public static readonly Cleaning RichPlain = new("rich plain", [.. RichSteps(markers: false, twice: true)]);

    /// <summary>The rich cleaning without markers and with the converter once in the end: places and routes.</summary>
    public static readonly Cleaning RichPlainOnce = new("rich plain once", [.. RichSteps(markers: false, twice: false)]);

    /// <summary>The feed list.</summary>
    public static readonly Cleaning FeedList = new("feed list",
        [.. DecodedFirst(), .. Numbered("", 3, 4).Steps, .. Letters, HtmlText.StripHTML,
         CleaningSteps.LineMarkers, CleaningSteps.Apostrophe039, CleaningSteps.DoubleReturns]);

    /// <summary>One news item opened for editing: the lighter converter, which keeps tags.</summary>
    public static readonly Cleaning EditorLoad = new("editor load",
        [CleaningSteps.EscapedBreakAfterE, CleaningSteps.EscapedBreakBeforeBlank, CleaningSteps.BreaksToToken, CleaningSteps.DoubleBlanks,
         .. Letters, HtmlText.StripHTML3, CleaningSteps.LineMarkers, CleaningSteps.Apostrophe039, CleaningSteps.DoubleReturns, CleaningSteps.ComIlla]);

    /// <summary>
    /// Forum, with its own line-break and tab tokens. The breaks are made tokens before the converter, which
    /// would otherwise turn them into blanks.
    /// </summary>
    public static readonly Cleaning Forum = new("forum",
        HtmlText.DecodeEncodedNonAsciiCharacters, CleaningSteps.BreaksTo("saltoLinea"), CleaningSteps.Replace("\t", "tabulaZioa"), HtmlText.StripHTML,
        CleaningSteps.LineMarkers, CleaningSteps.Replace("\r\n", "saltoLinea"), CleaningSteps.Returns, CleaningSteps.Replace("\t", "tabulaZioa"),
        CleaningSteps.Replace("rnrn", "saltoLinea"), CleaningSteps.ComIlla);

    /// <summary>Steps 1 to 9, 7 to 9 again, 11, 12: the event detail.</summary>
    public static readonly Cleaning Detail = Numbered("detail", [.. Range(1, 9), 7, 8, 9, 11, 12]);

    /// <summary>Steps 5 to 12 and 15 after line feeds turned into the line marker: event editor load, documents.</summary>
    public static readonly Cleaning EscapedNewline = Numbered("escaped newline", [.. Range(5, 12), 15]);

    /// <summary>Steps 10, 11, then 5 to 7: one received message.</summary>
    public static readonly Cleaning MessageDetail = Numbered("message detail", 10, 11, 5, 6, 7);

    /// <summary>Steps 10 and 11 on each item's text: feed items, photo-sharing posts.</summary>
    public static readonly Cleaning FeedItem = Numbered("feed item", 10, 11);

    /// <summary>Steps 10, 11, 13, 14 and the "u00e1;" letters: media galleries.</summary>
    public static readonly Cleaning PhotoSharing = new("photo sharing",
        [.. Numbered("", 10, 11, 13, 14).Steps, CleaningSteps.SemicolonLetters]);

    /// <summary>The photo-sharing cleaning without its letters: photo lists.</summary>
    public static readonly Cleaning PhotoSharingPlain = Numbered("photo sharing plain", 10, 11, 13, 14);

    /// <summary>The photo-sharing cleaning without the converter: one album from the web.</summary>
    public static readonly Cleaning PhotoSharingAlbum = new("photo sharing album",
        [.. Numbered("", 10, 13, 14).Steps, CleaningSteps.SemicolonLetters]);

    // The escape decoder before steps 1 and 2: the markup it decodes no longer reads as escaped after a break.
    private static Func<string, string>[] DecodedFirst() =>
        [HtmlText.DecodeEncodedNonAsciiCharacters, CleaningSteps.EscapedBreakAfterEOnceDecoded, CleaningSteps.EscapedBreakBeforeBlankOnceDecoded];

    private static int[] Range(int from, int to) => [.. Enumerable.Range(from, to - from + 1)];

    // The plain forms run the converter right after the escape decoder as well; places and routes run it
    // only once at the end.
    private static IEnumerable<Func<string, string>> RichSteps(bool markers, bool twice)
    {
        yield return CleaningSteps.EscapedBreakAfterE;
        yield return CleaningSteps.EscapedBreakBeforeBlank;
        yield return CleaningSteps.BreaksToToken;
        yield return HtmlText.DecodeEncodedNonAsciiCharacters;
        if (!markers) yield return HtmlText.StripHTML;
        yield return CleaningSteps.Replace("\r\r", "");
        yield return CleaningSteps.LineMarkers;
        if (markers) yield return CleaningSteps.TagsToMarkers;
        yield return CleaningSteps.LatinEscapeWords;
        yield return CleaningSteps.LineMarkers;
        yield return CleaningSteps.Apostrophe039;
        yield return HtmlText.StripHTML;
        yield return CleaningSteps.LineMarkers;
        if (twice)
        {
            // Entities decoded by the first pass may spell tags; the second pass removes them.
            yield return HtmlText.StripHTML;
            yield return CleaningSteps.LineMarkers;
        }
        yield return CleaningSteps.ComIlla;
    }
}
