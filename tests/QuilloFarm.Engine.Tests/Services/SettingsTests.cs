/*
 * Tests the two ISettings implementations, one held in memory and one backed by a JSON file.
 * Changes to FileSettings stay in memory until Save, so tests save and then open a second instance
 * on the same folder to see what reached the disk. Set and AssertHolds drive either implementation
 * through the interface and pick the typed call from the value's runtime type. The later tests
 * cover failures: a broken save must leave the last good file, and an unreadable file is moved
 * aside with a warning.
 */
using System.Text;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Services;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    private FileSettings Open() => new(_folder.Path, _log);

    /// <summary>
    /// Edge values of each kind: the int limits, negative zero, the smallest positive float
    /// (1e-45), NaN and the infinities, which JSON has no number syntax for, and text that needs
    /// escaping or looks like a list.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        0, -1, int.MaxValue, int.MinValue,
        0.1f, -0f, 1e-45f, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        "", "kr", "랭킹 1", "简体中文", "quote \" backslash \\ newline \n tab \t", "1,2,3",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_round_trips_with_its_kind_in_memory_and_through_the_file(object value)
    {
        var memory = new MemorySettings();
        Set(memory, "k", value);
        AssertHolds(memory, "k", value);

        var file = Open();
        Set(file, "k", value);
        file.Save();
        AssertHolds(Open(), "k", value);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// An int widens to float, so a stored 7 reads as 7f. Nothing else converts: a stored 2.5 read
    /// as int gives the default −5, and the text "7" is not parsed as a number.
    /// </summary>
    [Theory]
    [InlineData("int", "GetInt", 7)]
    [InlineData("int", "GetFloat", 7f)]
    [InlineData("int", "GetString", "dflt")]
    [InlineData("float", "GetInt", -5)]
    [InlineData("float", "GetFloat", 2.5f)]
    [InlineData("float", "GetString", "dflt")]
    [InlineData("text", "GetInt", -5)]
    [InlineData("text", "GetFloat", -5f)]
    [InlineData("text", "GetString", "7")]
    [InlineData("none", "GetInt", -5)]
    [InlineData("none", "GetFloat", -5f)]
    [InlineData("none", "GetString", "dflt")]
    public void Reading_another_kind_gives_the_default_except_int_as_float(string stored, string getter, object expected)
    {
        var settings = new MemorySettings();
        // "none" matches no case, so the key stays unset and each getter must fall back to its
        // default.
        switch (stored)
        {
            case "int": settings.SetInt("k", 7); break;
            case "float": settings.SetFloat("k", 2.5f); break;
            case "text": settings.SetString("k", "7"); break;
        }

        object actual = getter switch
        {
            "GetInt" => settings.GetInt("k", -5),
            "GetFloat" => settings.GetFloat("k", -5f),
            _ => settings.GetString("k", "dflt"),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Missing_text_reads_empty_by_default()
    {
        Assert.Equal("", new MemorySettings().GetString("UserKey"));
        Assert.Equal("", Open().GetString("UserKey"));
    }

    [Fact]
    public void Setting_another_kind_replaces_the_value_and_its_kind()
    {
        var settings = new MemorySettings();
        settings.SetFloat("k", 0.5f);
        settings.SetInt("k", 3);
        Assert.Equal(3, settings.GetInt("k"));
        settings.SetString("k", "x");
        // The key holds one value of one kind, so the text has pushed out the 3 and GetInt falls
        // back to its own default of 0.
        Assert.Equal(0, settings.GetInt("k"));
        Assert.Equal("x", settings.GetString("k"));
    }

    [Fact]
    public void Deletes_reach_the_file_only_when_saved()
    {
        var settings = Open();
        settings.SetInt("a", 1);
        settings.SetString("b", "two");
        settings.SetFloat("c", 3f);
        settings.Save();

        settings.DeleteKey("a");
        settings.DeleteKey("never-there");
        Assert.False(settings.HasKey("a"));
        // A second instance sees the file as last saved, where "a" still exists although this
        // instance has already dropped it.
        Assert.True(Open().HasKey("a"));

        settings.Save();
        var reopened = Open();
        Assert.False(reopened.HasKey("a"));
        Assert.Equal("two", reopened.GetString("b"));

        reopened.DeleteAll();
        reopened.Save();
        var empty = Open();
        Assert.False(empty.HasKey("b") || empty.HasKey("c"));
    }

    /// <summary>
    /// The save breaks before its first byte, after one byte, or after forty.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    public void A_crash_mid_save_never_replaces_the_good_file(int bytesWrittenBeforeCrash)
    {
        var settings = Open();
        settings.SetInt("CheatingCount", 2);
        settings.SetString("language", "kr");
        settings.Save();
        var good = File.ReadAllBytes(settings.FilePath);

        settings.SetInt("CheatingCount", 3);
        settings.SetString("language", "cn");
        settings.WrapSaveStream = file => new CrashingStream(file, bytesWrittenBeforeCrash);
        // Save does not throw when its stream fails. It logs one error and leaves the previous
        // file as it was, byte for byte.
        settings.Save();

        Assert.Equal(good, File.ReadAllBytes(settings.FilePath));
        Assert.Single(_log.MessagesOf(LogKind.Error));
        var reopened = Open();
        Assert.Equal(2, reopened.GetInt("CheatingCount"));
        Assert.Equal("kr", reopened.GetString("language"));

        // The values are still in memory, so the next save that works stores them.
        settings.WrapSaveStream = null;
        settings.Save();
        Assert.Equal("cn", Open().GetString("language"));
    }

    [Fact]
    public void A_half_written_temp_file_left_by_a_crash_is_ignored_and_replaced()
    {
        var settings = Open();
        settings.SetString("language", "en");
        settings.Save();
        // Cut off in the middle of an entry, as an interrupted save would leave it. Opening must
        // pass over this file without a warning, and the next Save must write over it and leave no
        // .tmp behind.
        File.WriteAllText(settings.FilePath + ".tmp", "{\"format\":1,\"values\":{\"language\":{\"te");

        var reopened = Open();
        Assert.Equal("en", reopened.GetString("language"));
        Assert.Empty(_log.Entries);

        reopened.SetString("language", "kr");
        reopened.Save();
        Assert.Equal("kr", Open().GetString("language"));
        Assert.False(File.Exists(settings.FilePath + ".tmp"));
    }

    /// <summary>
    /// The cases are broken syntax, a root that is no object, a missing or unknown format, values
    /// that is no object, and entries with an unknown kind, a mismatched value, two kinds at once
    /// or no kind. A single bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1}")]
    [InlineData("[1,2]")]
    [InlineData("{\"values\":{}}")]
    [InlineData("{\"format\":2,\"values\":{}}")]
    [InlineData("{\"format\":1,\"values\":[]}")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1.5}}}")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":\"1\"}}}")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"float\":\"lots\"}}}")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"text\":5}}}")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"bool\":true}}}")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1,\"text\":\"x\"}}}")]
    [InlineData("{\"format\":1,\"values\":{\"a\":7}}")]
    public void A_corrupt_file_is_moved_aside_and_the_settings_start_empty(string content)
    {
        var path = _folder.File(FileSettings.DefaultFileName);
        // Written without a byte order mark, so that the file holds the case's text and nothing
        // before it.
        File.WriteAllText(path, content, new UTF8Encoding(false));

        var settings = Open();

        Assert.False(settings.HasKey("a"));
        Assert.Single(_log.MessagesOf(LogKind.Warning));
        var aside = Assert.Single(_folder.Files("settings.json.corrupt-*"));
        // The rejected content is kept unchanged under the new name, so a player's data can still
        // be examined. The normal path stays free until the next Save.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(path));

        settings.SetInt("a", 1);
        settings.Save();
        Assert.Equal(1, Open().GetInt("a"));
    }

    /// <summary>
    /// A value of any other type would be passed over here and then fail in AssertHolds, at the
    /// HasKey check.
    /// </summary>
    private static void Set(ISettings settings, string key, object value)
    {
        switch (value)
        {
            case int i: settings.SetInt(key, i); break;
            case float f: settings.SetFloat(key, f); break;
            case string s: settings.SetString(key, s); break;
        }
    }

    private static void AssertHolds(ISettings settings, string key, object value)
    {
        Assert.True(settings.HasKey(key));
        switch (value)
        {
            case int i:
                // i ^ 1 flips the lowest bit and so differs from i for every int. A getter that
                // just returned its default would be caught.
                Assert.Equal(i, settings.GetInt(key, i ^ 1));
                break;
            case float f:
                // Compares bit patterns because an ordinary comparison treats −0 and 0 as equal,
                // and would miss a lost sign.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(settings.GetFloat(key, 42f)));
                // Asking for the wrong kind must give the default, which shows that the kind was
                // stored along with the value.
                Assert.Equal(42, settings.GetInt(key, 42));
                break;
            case string s:
                Assert.Equal(s, settings.GetString(key, s + "?"));
                Assert.Equal(42, settings.GetInt(key, 42));
                break;
        }
    }
}
