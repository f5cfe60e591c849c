using System.Security.Cryptography;
using System.Text;

namespace QuilloFarm.Server.Security;

/// <summary>
/// The stand-in brand site's member keys and the stable per-member secret it hands to the game as the password,
/// derived from the site key (never the member's web password).
/// </summary>
public sealed class MemberSecrets(string siteKey)
{
    public const string KeyPrefix = "mbr_";

    readonly byte[] _key = Encoding.UTF8.GetBytes(siteKey);

    public static bool IsMemberKey(string loginId) => loginId.StartsWith(KeyPrefix, StringComparison.Ordinal);

    public static string NewMemberKey() => KeyPrefix + Convert.ToHexString(RandomNumberGenerator.GetBytes(10)).ToLowerInvariant();

    /// <summary>A key of its own for one use of the site key, so no two uses share one.</summary>
    public byte[] KeyFor(string purpose) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes("key:" + purpose));

    public string SecretOf(string userKey) =>
        Tokens.Base64Url(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes("member-password:" + userKey)));
}
