/*
 * Tests the file-backed secret store by writing through one FileSecureStore and reading through
 * another opened on the same two paths, so that answers come from disk and not from memory. The
 * secrets and the key that unlocks them live in separate files inside a temp folder. Damage to
 * either must make the store log a warning, move the unreadable file aside and start empty. The
 * recording log lets a test tell such a recovery from a normal opening, which logs nothing.
 */
using System.Runtime.Versioning;
using System.Text;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Services;

public sealed class SecureStoreTests : IDisposable
{
    /// <summary>
    /// The Hangul at the end takes the secret beyond ASCII, so a round trip also proves the text
    /// encoding.
    /// </summary>
    private const string Password = "correct horse battery staple 비밀";
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File("secure/store.bin");

    private string KeyPath => _folder.File("keys/store.key");

    private FileSecureStore Open() => new(StorePath, KeyPath, _log);

    [Fact]
    public void Secrets_survive_reopening_and_removal_is_durable()
    {
        var store = Open();
        Assert.Null(store.Get("PW"));
        store.Set("PW", Password);
        // An empty secret is a stored value: it must read back as "", while an unknown name gives
        // null.
        store.Set("Other", "");

        var reopened = Open();
        Assert.Equal(Password, reopened.Get("PW"));
        Assert.Equal("", reopened.Get("Other"));

        // There is no separate save step, so Set and Remove must reach the disk by themselves.
        // Removing an unknown name does nothing.
        reopened.Remove("PW");
        reopened.Remove("never-there");
        Assert.Null(Open().Get("PW"));
        Assert.Equal("", Open().Get("Other"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void No_file_holds_the_secret_or_its_name_in_the_clear()
    {
        var store = Open();
        store.Set("UserPassword", Password);

        // A secret can show up as UTF-8, UTF-16 or Base64, in part, or through its name, so each
        // of these forms is searched for.
        var forbidden = new[]
        {
            Encoding.UTF8.GetBytes(Password),
            Encoding.Unicode.GetBytes(Password),
            Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(Password))),
            Encoding.UTF8.GetBytes("correct horse"),
            Encoding.UTF8.GetBytes("UserPassword"),
        };
        var files = _folder.Files();
        // Just the store and its key: a leftover temporary file would fail here, and the count
        // keeps the loop below from passing over an empty list.
        Assert.Equal(2, files.Length);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var needle in forbidden)
                Assert.True(bytes.AsSpan().IndexOf(needle) < 0, $"{Path.GetFileName(file)} holds a secret in the clear");
        }
    }

    [Fact]
    public void A_tampered_store_is_set_aside_and_the_store_starts_empty()
    {
        Open().Set("PW", Password);
        var bytes = File.ReadAllBytes(StorePath);
        // Flipping one bit leaves the file size unchanged, so the damage has to be noticed from
        // the content.
        bytes[^1] ^= 0x01;
        File.WriteAllBytes(StorePath, bytes);

        var store = Open();

        Assert.Null(store.Get("PW"));
        Assert.Single(_log.MessagesOf(LogKind.Warning));
        Assert.Single(_folder.Files("store.bin.corrupt-*"));
        store.Set("PW", "new");
        Assert.Equal("new", Open().Get("PW"));
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("short")]
    [InlineData("other install")]
    public void A_store_whose_key_is_lost_or_wrong_cannot_be_read_and_is_set_aside(string keyFault)
    {
        Open().Set("PW", Password);
        switch (keyFault)
        {
            case "lost": File.Delete(KeyPath); break;
            case "short": File.WriteAllBytes(KeyPath, new byte[5]); break;
            // This key has the expected length, so its size alone cannot show that it is wrong.
            default: File.WriteAllBytes(KeyPath, new byte[32]); break;
        }

        var store = Open();

        Assert.Null(store.Get("PW"));
        Assert.NotEmpty(_log.MessagesOf(LogKind.Warning));
        Assert.Single(_folder.Files("store.bin.corrupt-*"));
        // The lost and the 5-byte key must have been replaced by a full one of 32 bytes; in the
        // third case the length was right already.
        Assert.Equal(32, File.ReadAllBytes(KeyPath).Length);
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void Key_and_store_files_are_readable_by_their_owner_only()
    {
        Open().Set("PW", Password);
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(KeyPath));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(StorePath));

        // Loosens the key file to show that the store still opens and narrows the permissions back
        // to the owner.
        File.SetUnixFileMode(KeyPath, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal(Password, Open().Get("PW"));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(KeyPath));
    }

    [Fact]
    public void The_store_and_its_key_must_be_different_files()
    {
        Assert.Throws<ArgumentException>(() => new FileSecureStore(StorePath, StorePath, _log));
    }
}
