using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Arkenza.Session;

/// <summary>
/// The password hash the backend expects in place of a password: SHA-512 of the ASCII bytes and a 4-byte
/// salt, in Base64 with every "+" written "1plusplusplus1" so that it survives the query unencoded.
/// </summary>
public sealed class Encryptor
{
    /// <summary>What a malformed passwordSalt is told, in one line.</summary>
    public const string SettingForms =
        "passwordSalt must be a whole number (its lowest byte goes first) or the four bytes in order, such as bytes:04 03 02 01.";

    private const string BytesPrefix = "bytes:";

    private readonly byte[] salt;

    /// <param name="salt">The backend's salt as a whole number; its lowest byte follows the password first.</param>
    public Encryptor(int salt) => this.salt = SaltBytes(salt);

    private Encryptor(byte[] salt) => this.salt = salt;

    /// <summary>The setting's text as a salt; a <see cref="FormatException"/> with <see cref="SettingForms"/> otherwise.</summary>
    public static Encryptor FromSetting(string passwordSalt) =>
        TryReadSetting(passwordSalt, out var bytes) ? new(bytes) : throw new FormatException(SettingForms);

    /// <summary>
    /// Reads the setting's two forms: a whole number, signed or not (lowest byte first), or "bytes:" and four
    /// hexadecimal bytes in the order they follow the password, so a backend's salt can be copied byte by byte.
    /// </summary>
    public static bool TryReadSetting(string? passwordSalt, out byte[] bytes)
    {
        bytes = [];
        var text = (passwordSalt ?? "").Trim();
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var signed)) bytes = SaltBytes(signed);
        else if (uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var unsigned)) bytes = SaltBytes(unchecked((int)unsigned));
        else if (text.StartsWith(BytesPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var parts = text[BytesPrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || parts.Any(p => p.Length != 2 || !p.All(char.IsAsciiHexDigit))) return false;
            bytes = [.. parts.Select(p => byte.Parse(p, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture))];
        }
        return bytes.Length == 4;
    }

    /// <summary>The four salt bytes of a whole number, lowest byte first.</summary>
    public static byte[] SaltBytes(int salt) =>
        [(byte)(salt & 0xFF), (byte)((salt >> 8) & 0xFF), (byte)((salt >> 16) & 0xFF), (byte)((salt >> 24) & 0xFF)];

    /// <summary>The hash of <paramref name="pass"/>; the empty password gives "". Each UTF-16 unit beyond ASCII counts as "?".</summary>
    public string hashlortu(string pass)
    {
        if (string.IsNullOrEmpty(pass)) return "";
        // The ASCII encoder writes one "?" for each UTF-16 unit it lacks, so a letter such as an emoji gives two.
        byte[] bytes = [.. Encoding.ASCII.GetBytes(pass), .. salt];
        return Convert.ToBase64String(SHA512.HashData(bytes)).Replace("+", "1plusplusplus1", StringComparison.Ordinal);
    }
}
