/*
 * Checks the encrypted local files of DataMgr, from text to base64 cipher text to a file in the
 * data folder and back. Each test gets its own PlayerStoreFixture, which provides a manager and a
 * folder and is disposed afterwards. The failure tests fix which exception type stands for damaged
 * data, a missing file, a bad path and a bad key; Assert.Throws accepts only the exact type, so a
 * subclass would fail too.
 */
using System.Text;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Data;

public sealed class LocalFileTests : IDisposable
{
    private readonly PlayerStoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_empty_text_encrypts_to_one_padding_block()
    {
        var cipher = _fx.Data.EncryData("");
        // Padding fills up to the next 16-byte block and adds a full block when nothing is left to
        // fill. Sixteen bytes take 24 base64 characters.
        Assert.Equal(24, cipher.Length);
        Assert.Equal(16, Convert.FromBase64String(cipher).Length);
        Assert.Equal("", _fx.Data.Decrypt(cipher));
    }

    [Fact]
    public void A_file_round_trips_as_one_base64_line_of_utf8_without_a_byte_order_mark()
    {
        var text = CsvReader.ResourceText(ChartNames.Text);
        _fx.Data.SaveEncryData(text, "KTT.b");

        var bytes = File.ReadAllBytes(Path.Combine(_fx.Folder, "KTT.b"));
        // Base64 is plain ASCII, so a first byte of 0xEF could only come from a UTF-8 byte order
        // mark.
        Assert.NotEqual(0xEF, bytes[0]);
        var line = Encoding.UTF8.GetString(bytes);
        Assert.EndsWith("\n", line);
        // Decoding and encoding again gives the same text only if the line has no breaks or spaces
        // inside.
        Assert.Equal(line.TrimEnd('\n'), Convert.ToBase64String(Convert.FromBase64String(line.TrimEnd('\n'))));
        Assert.Equal(text, _fx.Data.LoadDecryData("KTT.b"));

        // Writing a much shorter text over the long one shows that the file is truncated; leftover
        // bytes would spoil the cipher text.
        _fx.Data.SaveEncryData("short", "KTT.b");
        Assert.Equal("short", _fx.Data.LoadDecryData("KTT.b"));
    }

    [Theory]
    [InlineData("꽃 농장 {\"rows\":[]}", "tq3A7VUaUC7AkxeJ2hgwVNAcpSM5qCHFFU8JMVn6Pac=")]
    [InlineData("", "o7+qjypusKD65hOfUWmpoA==")]
    public void The_cipher_matches_vectors_made_by_an_independent_aes_tool(string text, string expected)
    {
        // made with: openssl enc -aes-256-ecb -K <hex of the build key> -base64
        Assert.Equal(expected, _fx.Data.EncryData(text));
        // Checking both directions against fixed vectors catches a change of cipher, mode or key
        // that a round trip alone would miss, and which would make existing files unreadable.
        Assert.Equal(text, _fx.Data.Decrypt(expected));
    }

    /// <summary>
    /// AAAA is valid base64 but decodes to three bytes, less than one cipher block, so it fails at
    /// decryption, whereas the first text fails at decoding. Both must surface as
    /// InvalidDataException.
    /// </summary>
    [Theory]
    [InlineData("not base64 !")]
    [InlineData("AAAA")]
    [InlineData("")]
    public void Damaged_cipher_texts_fail_cleanly(string text) =>
        Assert.Throws<InvalidDataException>(() => _fx.Data.Decrypt(text));

    [Fact]
    public void A_file_written_with_another_key_fails_cleanly()
    {
        _fx.Data.SaveEncryData("{\"rows\":[]}", "KTF.b");
        // This key also has 32 characters, so it passes the length check and the failure comes
        // from reading the data. Sharing the folder lets the second manager find the file.
        var other = new DataMgr { dataFolder = _fx.Data.dataFolder, key = "another-key-of-32-characters-xyz" };

        Assert.Throws<InvalidDataException>(() => other.LoadDecryData("KTF.b"));
        Assert.Throws<FileNotFoundException>(() => other.LoadDecryData("KTX.b"));
    }

    [Fact]
    public void Files_are_named_inside_the_data_folder_or_by_a_full_path_in_it()
    {
        // A full path is accepted when it lies inside the data folder, and it names the same file
        // as the bare KTL.b.
        _fx.Data.SaveEncryData("cached", Path.Combine(_fx.Folder, "KTL.b"));
        Assert.Equal("cached", _fx.Data.LoadDecryData("KTL.b"));

        Assert.Throws<ArgumentException>(() => _fx.Data.SaveEncryData("x", "../outside.b"));
        Assert.Throws<ArgumentException>(() => _fx.Data.SaveEncryData("x", Path.Combine(Path.GetTempPath(), "outside.b")));
        // The path has to be refused before anything is written, so no file may exist afterwards.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "outside.b")));
    }

    /// <summary>
    /// The limit is in bytes, not characters: the Korean key has fewer than 32 characters but more
    /// than 32 bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("한국어한국어한국어한국어한국어한국어한국어한국")]
    public void A_key_that_is_not_32_bytes_is_refused(string key) =>
        Assert.Throws<ArgumentException>(() => new DataMgr { key = key }.EncryData("x"));
}
