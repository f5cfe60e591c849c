using System.Security.Cryptography;
using System.Text;

namespace QuilloFarm.Game.Data;

/// <summary>
/// The cipher of the encrypted local files: AES-256 in ECB mode with PKCS#7 padding over the UTF-8 bytes of a text,
/// carried as standard Base64. The key is 32 characters whose UTF-8 bytes are the 32 key bytes.
/// </summary>
public sealed class LocalFileCipher
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly byte[] _key;

    public LocalFileCipher(string key)
    {
        _key = Utf8.GetBytes(key);
        if (_key.Length != 32)
            throw new ArgumentException($"the local file key must be 32 bytes of UTF-8, not {_key.Length}", nameof(key));
    }

    public string Encrypt(string text)
    {
        using var aes = Aes.Create();
        aes.Key = _key;
        return Convert.ToBase64String(aes.EncryptEcb(Utf8.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>The text of a cipher text; a wrong key, damaged bytes or bad Base64 give an <see cref="InvalidDataException"/>.</summary>
    public string Decrypt(string cipherText)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = _key;
            return Utf8.GetString(aes.DecryptEcb(Convert.FromBase64String(cipherText), PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            throw new InvalidDataException("the encrypted text cannot be read with this key: " + e.Message, e);
        }
    }
}
