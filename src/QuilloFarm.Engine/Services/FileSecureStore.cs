using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace QuilloFarm.Engine.Services;

/// <summary>
/// A desktop secure store: all secrets are kept in one file encrypted with AES-256-GCM under a random key made
/// for this install and kept in a separate key file. On Unix both files are readable and writable by their owner
/// only. Every change rewrites the store file atomically.
/// </summary>
/// <remarks>
/// Limits: this keeps secrets out of the clear on disk, out of copies of the store file alone (backups, sync,
/// bug reports) and away from other users of the machine on Unix. It does not protect against anything that
/// runs as the same user or as an administrator, which can read the key file; on Windows the files get the
/// folder's default access rules, which normally limit them to the user. Keep the key file outside any folder
/// that is synced or shared. A store file that cannot be decrypted (damaged, or its key lost) is moved aside as
/// "name.corrupt-&lt;UTC timestamp&gt;", logged, and the store starts empty.
/// </remarks>
public sealed class FileSecureStore : ISecureStore
{
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] Magic = "QFS1"u8.ToArray();

    private readonly string _storePath;
    private readonly string _keyPath;
    private readonly ILog _log;
    private readonly byte[] _key;
    private readonly Dictionary<string, string> _secrets = new(StringComparer.Ordinal);

    /// <param name="storePath">The encrypted store file.</param>
    /// <param name="keyPath">The key file; made with a fresh random key when missing.</param>
    /// <param name="log">Receives reports about unreadable files.</param>
    public FileSecureStore(string storePath, string keyPath, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(storePath);
        ArgumentException.ThrowIfNullOrEmpty(keyPath);
        _storePath = Path.GetFullPath(storePath);
        _keyPath = Path.GetFullPath(keyPath);
        if (_storePath == _keyPath)
            throw new ArgumentException("The secure store and its key must be different files.", nameof(keyPath));
        _log = log;
        Directory.CreateDirectory(Path.GetDirectoryName(_storePath)!);
        Directory.CreateDirectory(Path.GetDirectoryName(_keyPath)!);

        var (key, isNew) = LoadOrCreateKey();
        _key = key;
        if (isNew && File.Exists(_storePath))
            SetAside(_storePath, "its key is missing");
        LoadSecrets();
    }

    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _secrets.GetValueOrDefault(name);
    }

    public void Set(string name, string secret)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(secret);
        _secrets[name] = secret;
        Persist();
    }

    public void Remove(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_secrets.Remove(name))
            Persist();
    }

    private (byte[] Key, bool IsNew) LoadOrCreateKey()
    {
        if (File.Exists(_keyPath))
        {
            var existing = File.ReadAllBytes(_keyPath);
            if (existing.Length == KeySize)
            {
                AtomicFile.RestrictToOwner(_keyPath);
                return (existing, false);
            }
            SetAside(_keyPath, $"it holds {existing.Length} bytes instead of {KeySize}");
        }

        var key = RandomNumberGenerator.GetBytes(KeySize);
        AtomicFile.WriteAllBytes(_keyPath, key, ownerOnly: true);
        return (key, true);
    }

    private void LoadSecrets()
    {
        if (!File.Exists(_storePath))
            return;
        try
        {
            var plain = Decrypt(File.ReadAllBytes(_storePath));
            var secrets = JsonSerializer.Deserialize<Dictionary<string, string>>(plain)
                ?? throw new FormatException("the content is null");
            foreach (var (name, secret) in secrets)
                _secrets[name] = secret ?? throw new FormatException($"the secret '{name}' is null");
            AtomicFile.RestrictToOwner(_storePath);
        }
        catch (Exception e) when (e is CryptographicException or JsonException or FormatException)
        {
            _secrets.Clear();
            SetAside(_storePath, e.Message);
        }
    }

    private void Persist()
    {
        var plain = JsonSerializer.SerializeToUtf8Bytes(_secrets);
        AtomicFile.WriteAllBytes(_storePath, Encrypt(plain), ownerOnly: true);
    }

    // Layout: magic, nonce, tag, cipher text. The magic is also the associated data, so it cannot be altered.
    private byte[] Encrypt(byte[] plain)
    {
        var output = new byte[Magic.Length + NonceSize + TagSize + plain.Length];
        Magic.CopyTo(output, 0);
        var nonce = output.AsSpan(Magic.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(Magic.Length + NonceSize + TagSize), output.AsSpan(Magic.Length + NonceSize, TagSize), Magic);
        return output;
    }

    private byte[] Decrypt(byte[] data)
    {
        var header = Magic.Length + NonceSize + TagSize;
        if (data.Length < header || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new FormatException("it is not a secure store file");
        var plain = new byte[data.Length - header];
        using var aes = new AesGcm(_key, TagSize);
        aes.Decrypt(data.AsSpan(Magic.Length, NonceSize), data.AsSpan(header), data.AsSpan(Magic.Length + NonceSize, TagSize), plain, Magic);
        return plain;
    }

    private void SetAside(string path, string reason)
    {
        var aside = AtomicFile.MoveAside(path, DateTime.UtcNow);
        _log.Warning($"Secure store file {Path.GetFileName(path)} is unusable ({reason}); "
            + (aside is null ? "it could not be moved aside." : $"moved to {Path.GetFileName(aside)}."));
    }
}
