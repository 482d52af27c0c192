using Arkenza.Notices.Contacts;
using Arkenza.Wire;

namespace Arkenza.Notices.Transport;

public static class TransportRules
{
    /// <summary>A field through the HTML-to-text converter, without its line markers.</summary>
    public static string Field(string text) => ContactRules.Shown(CleaningSteps.LineMarkers(HtmlText.StripHTML(text)));

    /// <summary>The operator's page: "http://" in front when the link names no scheme.</summary>
    public static string Address(string link)
    {
        var address = Field(link).Replace("\n", "", StringComparison.Ordinal).Trim();
        return address.Contains("http", StringComparison.OrdinalIgnoreCase) ? address : "http://" + address;
    }

    /// <summary>The logo's bytes; numbers outside 0-255 make it no logo.</summary>
    public static byte[]? Logo(IReadOnlyList<int> foto) =>
        foto.Count == 0 || foto.Any(b => b is < 0 or > 255) ? null : [.. foto.Select(b => (byte)b)];
}
