namespace Arkenza.Notices.Contacts;

/// <summary>The texts of the contacts and transport answers, and the addresses their buttons open.</summary>
public static class ContactRules
{
    public const string LineToken = "saltoLinea";
    public const string TabToken = "tabulaZioa";

    /// <summary>The backend's line and tab tokens back as a line break and a tab.</summary>
    public static string Shown(string text) =>
        text.Replace(LineToken, "\n", StringComparison.Ordinal).Replace(TabToken, "\t", StringComparison.Ordinal).Trim();

    /// <summary>The whole number to dial; blanks are only for reading. Null when there is none.</summary>
    public static string? Dial(string telefono)
    {
        var number = new string([.. telefono.Where(c => !char.IsWhiteSpace(c))]);
        return number.Length == 0 ? null : "tel:" + number;
    }

    /// <summary>The whole address to write to; null when there is none.</summary>
    public static string? Mail(string email) => email.Trim().Length == 0 ? null : "mailto:" + email.Trim();
}
