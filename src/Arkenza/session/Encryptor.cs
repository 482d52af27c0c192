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
    private readonly int salt;

    /// <param name="salt">The backend's salt, the setting passwordSalt.</param>
    public Encryptor(int salt) => this.salt = salt;

    /// <summary>The setting's text as a salt: a whole number, signed or not.</summary>
    public static Encryptor FromSetting(string passwordSalt)
    {
        var text = (passwordSalt ?? "").Trim();
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var signed)) return new(signed);
        if (uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var unsigned)) return new(unchecked((int)unsigned));
        throw new FormatException("passwordSalt must be a whole number.");
    }

    /// <summary>The four salt bytes, lowest byte first.</summary>
    public static byte[] SaltBytes(int salt) =>
        [(byte)(salt & 0xFF), (byte)((salt >> 8) & 0xFF), (byte)((salt >> 16) & 0xFF), (byte)((salt >> 24) & 0xFF)];

    /// <summary>The hash of <paramref name="pass"/>; the empty password gives "". Each UTF-16 unit beyond ASCII counts as "?".</summary>
    public string hashlortu(string pass)
    {
        if (string.IsNullOrEmpty(pass)) return "";
        // The ASCII encoder writes one "?" for each UTF-16 unit it lacks, so a letter such as an emoji gives two.
        byte[] bytes = [.. Encoding.ASCII.GetBytes(pass), .. SaltBytes(salt)];
        return Convert.ToBase64String(SHA512.HashData(bytes)).Replace("+", "1plusplusplus1", StringComparison.Ordinal);
    }
}
