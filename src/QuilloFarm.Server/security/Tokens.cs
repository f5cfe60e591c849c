/*
 * Creates random URL-safe tokens, hashes them for storage and compares secrets without leaking
 * where they differ.
 */
using System.Security.Cryptography;
using System.Text;

namespace QuilloFarm.Server.Security;

/// <summary>Random session tokens and keys; only their SHA-256 is ever stored.</summary>
public static class Tokens
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string HashToken(string token) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Hashing first gives both sides 32 bytes, because FixedTimeEquals returns at once when the
    /// lengths differ.
    /// </summary>
    public static bool SecretEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(a)),
            SHA256.HashData(Encoding.UTF8.GetBytes(b)));
}
