using Arkenza.Wire;

namespace Arkenza.Session;

/// <summary>The cleanings of the session's answers.</summary>
internal static class SessionCleanings
{
    private static string NoEscapedParagraphs(string value) =>
        value.Replace("u003cpu003e", "", StringComparison.Ordinal).Replace("u003c/pu003e", "", StringComparison.Ordinal);

    public static readonly Cleaning Login = new("login", NoEscapedParagraphs);
    public static readonly Cleaning Switches = new("switches", NoEscapedParagraphs);
    public static readonly Cleaning Version = new("version", NoEscapedParagraphs);
    public static readonly Cleaning List = new("list", v => v.Replace("ComIlla", "'", StringComparison.Ordinal));
}
