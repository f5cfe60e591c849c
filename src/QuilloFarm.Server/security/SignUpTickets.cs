using System.Security.Cryptography;
using System.Text;

namespace QuilloFarm.Server.Security;

/// <summary>
/// The confirm link of a site sign-up carries the pending account itself, sealed (AES-GCM under a key derived from
/// the site key) so the mail holds neither the password hash in the clear nor anything a reader could alter; no
/// table of pending sign-ups is needed, and a ticket expires on its own.
/// </summary>
public sealed class SignUpTickets(byte[] key, TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);

    public string Seal(string email, string passwordHash)
    {
        var plain = Encoding.UTF8.GetBytes($"{(time.GetUtcNow() + Lifetime).UtcTicks}\n{email}\n{passwordHash}");
        var sealedBytes = new byte[12 + plain.Length + 16];
        RandomNumberGenerator.Fill(sealedBytes.AsSpan(0, 12));
        using var aes = new AesGcm(key, 16);
        aes.Encrypt(sealedBytes.AsSpan(0, 12), plain, sealedBytes.AsSpan(12, plain.Length), sealedBytes.AsSpan(12 + plain.Length));
        return Tokens.Base64Url(sealedBytes);
    }

    /// <summary>The address and password hash of a ticket this site sealed and that has not expired; null otherwise.</summary>
    public (string Email, string PasswordHash)? Open(string ticket)
    {
        if (ticket.Length is 0 or > 2000) return null;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(ticket.Replace('-', '+').Replace('_', '/').PadRight((ticket.Length + 3) / 4 * 4, '='));
        }
        catch (FormatException)
        {
            return null;
        }
        if (bytes.Length < 12 + 16 + 1) return null;
        var plain = new byte[bytes.Length - 28];
        try
        {
            using var aes = new AesGcm(key, 16);
            aes.Decrypt(bytes.AsSpan(0, 12), bytes.AsSpan(12, plain.Length), bytes.AsSpan(12 + plain.Length), plain);
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
        var parts = Encoding.UTF8.GetString(plain).Split('\n');
        if (parts.Length != 3 || !long.TryParse(parts[0], out var expires) || expires <= time.GetUtcNow().UtcTicks) return null;
        return (parts[1], parts[2]);
    }
}
