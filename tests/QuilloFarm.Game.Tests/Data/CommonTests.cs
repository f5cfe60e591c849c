/*
 * Checks the static helpers in Common: localized text, number and time formatting, splitting,
 * colours, forbidden words, interface sounds and sprite lookup. Text and word helpers read the
 * process-wide DataMgr instance, so the constructor loads two small charts into a fresh manager
 * and installs it, and Dispose removes it. xUnit creates the class anew for each case, which keeps
 * settings and logged warnings from carrying over. Sounds and sprites need a SoundMgr or ResMgr
 * component, which those tests create and destroy themselves.
 */
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Data;

public sealed class CommonTests : IDisposable
{
    private readonly DataMgr _data = new() { settings = new MemorySettings(), log = new RecordingLog() };

    public CommonTests()
    {
        // The row exercises two reading rules at once: the <> marker becomes a line break in the
        // Korean text, and the quotes keep the comma inside the English one.
        _data.LoadTableText(ChartNames.Text, "key,kr,en,cn\nHello,안녕<>하세요,\"Hi, you\",你好\n");
        _data.LoadTableText(ChartNames.BadWords, "No,Word\n1,BadWord\n");
        DataMgr.SetInstance(_data);
    }

    public void Dispose() => DataMgr.SetInstance(null);

    /// <summary>
    /// A stored language wins over the device, and an unsupported one such as jp gives English even
    /// on a Korean device. With nothing stored the device decides: Korean and Simplified Chinese
    /// have their own column, while Traditional Chinese and others get English.
    /// </summary>
    [Theory]
    [InlineData("kr", SystemLanguage.English, "안녕\n하세요")]
    [InlineData("cn", SystemLanguage.Korean, "你好")]
    [InlineData("en", SystemLanguage.Korean, "Hi, you")]
    [InlineData("jp", SystemLanguage.Korean, "Hi, you")]
    [InlineData("", SystemLanguage.Korean, "안녕\n하세요")]
    [InlineData("", SystemLanguage.ChineseSimplified, "你好")]
    [InlineData("", SystemLanguage.ChineseTraditional, "Hi, you")]
    [InlineData("", SystemLanguage.Other, "Hi, you")]
    public void Local_text_follows_the_stored_language_then_the_device(string stored, SystemLanguage device, string expected)
    {
        _data.Settings.SetString("language", stored);
        _data.systemLanguage = device;
        Assert.Equal(expected, Common.GetLocalText("Hello"));
    }

    [Fact]
    public void A_key_without_a_text_shows_itself_and_is_logged_once()
    {
        _data.Settings.SetString("language", "en");
        Assert.Equal("Missing_Key", Common.GetLocalText("Missing_Key"));
        Assert.Equal("Missing_Key", Common.GetLocalText("Missing_Key"));
        Assert.Equal("hello", Common.GetLocalText("hello"));

        // Three lookups give two warnings: Missing_Key is logged on its first use only, and hello
        // counts as another missing key because keys are case-sensitive and the chart holds Hello.
        var warnings = ((RecordingLog)_data.log!).MessagesOf(LogKind.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Missing_Key", warnings[0]);
    }

    /// <summary>
    /// Grouping touches the whole part only, so sign and fraction survive. A text that is not a
    /// number, such as 1.2.3, comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("-1234567.5", "-1,234,567.5")]
    [InlineData("999", "999")]
    [InlineData("1000", "1,000")]
    [InlineData("123456", "123,456")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("", "")]
    public void Grouped_numbers(string text, string expected) => Assert.Equal(expected, Common.GetCommaString(text));

    /// <summary>
    /// Fractions of a second are dropped, not rounded: 3725.9 is 3600 + 2 × 60 + 5, and 59.9 stays
    /// at 59. The duration leaves out zero parts, so half a second gives an empty text, while the
    /// countdown keeps minutes and seconds and adds hours from 3600 on.
    /// </summary>
    [Theory]
    [InlineData(3725.9, "1h 2m 5s", "01:02:05")]
    [InlineData(120, "2m", "02:00")]
    [InlineData(3600, "1h", "01:00:00")]
    [InlineData(0.5, "", "00:00")]
    [InlineData(65, "1m 5s", "01:05")]
    [InlineData(59.9, "59s", "00:59")]
    public void Durations_and_countdowns(double seconds, string duration, string countdown)
    {
        Assert.Equal(duration, Common.GetTimeString_HMS(seconds));
        Assert.Equal(countdown, Common.GetRemainTimeString_HMS(seconds));
    }

    /// <summary>
    /// 273906 is 3 × 86400 + 4 × 3600 + 5 × 60 + 6. Unlike the other countdown, this one shows days
    /// and hours even when they are zero.
    /// </summary>
    [Theory]
    [InlineData(273906, "3DAY 04:05:06")]
    [InlineData(59, "0DAY 00:00:59")]
    [InlineData(864000, "10DAY 00:00:00")]
    public void Ranking_countdown(double seconds, string expected) => Assert.Equal(expected, Common.GetRemainTimeString_Ranking(seconds));

    [Fact]
    public void Spent_seconds_run_from_start_to_end()
    {
        var start = new DateTime(2026, 1, 1, 10, 0, 0);
        // The first argument is the start and the second the end, so an end 90 seconds before the
        // start gives -90; the result is not clamped at zero.
        Assert.Equal(-90, Common.GetSpentSec(start.AddSeconds(90), start));
        Assert.Throws<ArgumentException>(() => Common.GetSpentSec(null, start));
    }

    [Fact]
    public void Split_keeps_empty_pieces()
    {
        // A string separator is matched as one piece, while an array splits at any of its members.
        Assert.Equal(["a", "", "b"], Common.SplitString("a||b", "|"));
        Assert.Equal(["a", "b", "c"], Common.SplitString("a.b/c", [".", "/"]));
    }

    /// <summary>
    /// The leading # is optional. Eight digits add alpha, 80 being 128 of 255, and short forms
    /// double each digit, so alpha 8 becomes 88, or 136. Whatever cannot be read gives opaque white
    /// instead of an exception, including a bare name such as red.
    /// </summary>
    [Theory]
    [InlineData("ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#00f", 0f, 0f, 1f, 1f)]
    [InlineData("#0f08", 0f, 1f, 0f, 136 / 255f)]
    [InlineData("#zz0000", 1f, 1f, 1f, 1f)]
    [InlineData("12345", 1f, 1f, 1f, 1f)]
    [InlineData("red", 1f, 1f, 1f, 1f)]
    public void Colours_from_html_text(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Common.GetColor(hex));

    [Fact]
    public void Standard_colour_names_are_known_to_the_html_reader()
    {
        Assert.True(HtmlColor.TryParse("Orange", out var orange));
        Assert.Equal(Color.FromBytes(255, 165, 0), orange);
    }

    [Theory]
    [InlineData("my BADWORD name", true)]
    [InlineData("goodwordsonly", false)]
    public void Bad_words_are_found_in_any_letter_case(string text, bool expected) => Assert.Equal(expected, Common.CheckBadWords(text));

    [Fact]
    public void No_forbidden_words_or_only_an_empty_one_find_nothing()
    {
        // Every string contains the empty string, so an empty entry in the word chart would mark
        // all names as forbidden unless the search passes over it.
        _data.LoadTableText(ChartNames.BadWords, "No,Word\n1,\n");
        Assert.False(Common.CheckBadWords("anything"));
        _data.LoadTableText(ChartNames.BadWords, "No,Word\n");
        Assert.False(Common.CheckBadWords("anything"));
    }

    [Fact]
    public void Interface_sounds_play_at_half_volume_and_failure_plays_nothing()
    {
        using var t = new TestWorld(["cutSheep_effect", "shop_upgrade_success"]);
        var sound = t.World.Create("SoundMgr").AddComponent(new SoundMgr { _sfxAudioClip = ["cutSheep_effect", "shop_upgrade_success"] });
        sound.LoadSound();

        Common.PlayConfirmSFX();
        Common.PlayUpgradeSFX();
        Common.PlayFailSFX();

        // Three calls leave two plays: the failure sound adds none, and the other two are at
        // volume 0.5.
        Assert.Equal([("cutSheep_effect", 0.5f), ("shop_upgrade_success", 0.5f)], t.Fakes.Audio.Plays.Select(p => (p.Clip, p.Volume)));
        t.World.Destroy(sound.GameObject);
        t.Host.Frame();
    }

    [Fact]
    public void Flower_and_vehicle_pictures_come_from_the_shared_atlas()
    {
        var world = new World();
        var res = world.Create("res").AddComponent<ResMgr>();
        // A 4 by 4 texture at four bytes per pixel needs these 64 bytes.
        var texture = new Texture("t", 4, 4, new byte[64]);
        Sprite Make(string name) => new(name, texture, new RectInt(0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f));
        res.ui_sa = new SpriteAtlas("ui");
        res.ui_sa.Add(Make("flower03_crop"));
        res.ui_sa.Add(Make("flower10_single"));
        res._vehicle = [Make("truck1"), Make("truck2"), Make("truck3")];

        // The flower number is padded to two digits in the sprite name, so 3 looks for
        // flower03_crop and 10 for flower10_single. A name absent from the atlas gives null.
        Assert.Equal("flower03_crop", Common.GetCropFlowerSprite(3)?.Name);
        Assert.Equal("flower10_single", Common.GetSingleFlowerSprite(10)?.Name);
        Assert.Null(Common.GetCropFlowerSprite(4));
        // Vehicle numbers start at 1, and 7, past the three pictures held, gives truck1 rather
        // than null.
        Assert.Equal(["truck1", "truck2", "truck3", "truck1"], new[] { 1, 2, 3, 7 }.Select(n => Common.GetVehicleSprite(n)?.Name));
        world.DestroyImmediate(res.GameObject);
        Assert.Null(ResMgr.instance);
    }
}
