using System.Security.Cryptography;
using System.Text;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Security;

/// <summary>
/// Salted password hashes in one self-describing text, "scheme$iterations$salt$hash" (Base64), so the work factor
/// can be raised later without breaking stored hashes. People's passwords get PBKDF2-SHA256, and at most a few of
/// those run at once so sign-ins cannot starve the rest of the server; beyond a short wait a caller is told the
/// server is busy.
/// </summary>
public sealed class PasswordHasher(int iterations, int concurrency, TimeSpan maxWait)
{
    public const int DefaultIterations = 600_000;
    const string Slow = "pbkdf2-sha256";
    const string Fast = "sha256";
    const int SaltBytes = 16;
    const int HashBytes = 32;

    readonly SemaphoreSlim _slots = new(Math.Max(1, concurrency));

    public Task<string> HashAsync(string password) => Bounded(() => Hash(password, iterations));

    /// <summary>
    /// For a guest, whose password is its device's machine-made identifier and the same text as its login name: a
    /// random 128-bit secret cannot be guessed whatever the hash costs, and its name is stored in the clear beside
    /// the hash anyway, so a slow hash would spend CPU and protect nothing. One salted SHA-256 instead.
    /// </summary>
    public static string HashMachineSecret(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return $"{Fast}$1${Convert.ToBase64String(salt)}${Convert.ToBase64String(FastHash(secret, salt))}";
    }

    /// <exception cref="StoreBusyException">too many hashes are waiting</exception>
    public Task<bool> VerifyAsync(string password, string stored) =>
        stored.StartsWith(Fast + "$", StringComparison.Ordinal) ? Task.FromResult(Verify(password, stored)) : Bounded(() => Verify(password, stored));

    async Task<T> Bounded<T>(Func<T> work)
    {
        if (!await _slots.WaitAsync(maxWait)) throw new StoreBusyException(TimeSpan.FromSeconds(1));
        try
        {
            return await Task.Run(work);
        }
        finally
        {
            _slots.Release();
        }
    }

    static string Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"{Slow}${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    static byte[] FastHash(string secret, byte[] salt) => SHA256.HashData([.. salt, .. Encoding.UTF8.GetBytes(secret)]);

    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || !int.TryParse(parts[1], out var n) || n < 1) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = parts[0] switch
        {
            Slow => Rfc2898DeriveBytes.Pbkdf2(password, salt, n, HashAlgorithmName.SHA256, expected.Length),
            Fast => FastHash(password, salt),
            _ => null,
        };
        return actual is not null && CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>A hash of nothing, to verify against when no account matches, so both answers take as long.</summary>
    public string Decoy => _decoy.Value;

    // Made at its first use: a full-strength hash at construction would hold up every start of the server (the
    // game's embedded one included) for a few hundred milliseconds.
    readonly Lazy<string> _decoy = new(() => Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)), iterations));
}
