namespace Arkenza.Ui;

/// <summary>Which addresses the app opens: http, https, tel and mailto, whole; "www." gets "http://".</summary>
public static class LinkRules
{
    private static readonly string[] Schemes = ["http", "https", "tel", "mailto"];

    public static bool TryNormalise(string? address, out string normalised)
    {
        normalised = "";
        var text = (address ?? "").Trim();
        if (text.Length == 0 || text.Any(char.IsControl)) return false;
        if (text.StartsWith("www.", StringComparison.OrdinalIgnoreCase)) text = "http://" + text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !Schemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        normalised = text;
        return true;
    }
}
