using System.Security.Cryptography;
using System.Text;

namespace Arkenza.Session;

/// <summary>The password hash that every sign-in and registration sends instead of the password.</summary>
public static class Encryptor
{
    /// <summary>
    /// SHA-512 of the ASCII password (other characters become "?") followed by the backend's four-byte salt,
    /// in Base64. The backend expects every "+" of it written as "1plusplusplus1", because the hash travels in a
    /// GET query where a bare "+" would read as a blank.
    /// </summary>
    public static string hashlortu(string pass, int salt)
    {
        if (string.IsNullOrEmpty(pass)) return "";
        var bytes = new List<byte>(Encoding.ASCII.GetBytes(pass))
        {
            (byte)((salt >> 24) & 0xFF),
            (byte)((salt >> 16) & 0xFF),
            (byte)((salt >> 8) & 0xFF),
            (byte)(salt & 0xFF),
        };
        return Convert.ToBase64String(SHA512.HashData(bytes.ToArray())).Replace("+", "1plusplusplus1", StringComparison.Ordinal);
    }
}
