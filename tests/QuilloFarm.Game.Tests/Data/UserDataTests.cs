/*
 * Checks the player record, `UserData`, against a data manager filled with the game's tables.
 * `_fx` creates a new temporary folder and data manager for a test, and `Dispose` deletes the
 * folder when that test ends. The tests read or write through the record's accessors, then look
 * into its maps `_oInt` and `_time` or the device settings to see what was really stored. The main
 * rule checked is that a read with a default also writes that default.
 */
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Data;

public sealed class UserDataTests : IDisposable
{
    private readonly PlayerStoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_fresh_record_reads_the_defaults_and_holds_them_from_then_on()
    {
        var user = new UserData(_fx.Data);
        Assert.Empty(user._oInt);

        Assert.Equal((-1, -1, -1, 1, 1, -1, 0, 0), (user.GoldenSeed, user.Avatar, user.Sunglasses, user.City, user.Profile,
            user.PrivacyAgree, user.Exp, user.Score_5));
        Assert.True(user.IsPushOn);
        Assert.Equal(_fx.Data._fountainInfo[0].WaterAmount, user.Water);
        Assert.Null(user.PrivacyAgreeDate);

        // The reads above filled the map that was empty at the start, booleans going in as 0 or 1.
        // A date without a value stays out of its map.
        Assert.Equal(-1, user._oInt["GoldenSeed"]);
        Assert.Equal(1, user._oInt["IsPushOn"]);
        Assert.Equal(_fx.Data._fountainInfo[0].WaterAmount, user._oInt["Water"]);
        Assert.False(user._time.ContainsKey("PrivacyAgreeDate"));
    }

    [Fact]
    public void Water_read_before_the_fountains_are_loaded_inserts_nothing()
    {
        // This manager has no fountain table, so the 0 is a fallback and is not stored as the
        // player's water.
        var user = new UserData(new DataMgr());
        Assert.Equal(0, user.Water);
        Assert.False(user._oInt.ContainsKey("Water"));
    }

    [Fact]
    public void Writing_Exp_reevaluates_the_level_only_once_the_game_manager_listens()
    {
        var user = new UserData(_fx.Data);
        var calls = 0;
        // No listener is set yet, so this write must work without one; the single call counted
        // comes from the write of 20.
        user.Exp = 10;
        _fx.Data.onExpWritten = () => calls++;
        user.Exp = 20;
        Assert.Equal((20, 1), (user.Exp, calls));
    }

    [Fact]
    public void Language_and_cheating_count_live_in_the_device_settings()
    {
        var user = new UserData(_fx.Data);
        _fx.Data.systemLanguage = SystemLanguage.ChineseTraditional;
        Assert.Equal("en", user.Language);
        user.Language = "cn";
        user.CheatingCount++;
        Assert.Equal(("cn", 1), (_fx.Data.Settings.GetString("language"), _fx.Data.Settings.GetInt("CheatingCount")));
        // A second record over the same data manager sees "cn", which shows the value is not kept
        // in the first record.
        Assert.Equal("cn", new UserData(_fx.Data).Language);
    }

    [Fact]
    public void General_maps_insert_defaults_and_amounts_are_held_by_reference()
    {
        var user = new UserData(_fx.Data);
        Assert.Equal(7, user.GetOInt(USER_DATA.Uid, 7));
        // The first read stored 7, so the default 9 is ignored; the enum member and its name reach
        // the same entry.
        Assert.Equal(7, user.GetOInt("Uid", 9));
        // The float map is separate: the same key gives 2, not the 7 held as an integer.
        Assert.Equal(2.0f, user.GetOFloat(USER_DATA.Uid, 2));
        Assert.Equal("x", user.GetString("name", "x"));
        Assert.Null(user.GetTime("when"));
        Assert.False(user._time.ContainsKey("when"));

        var amount = user.GetBInt(USER_DATA.Uid, 5);
        user.SetBInt(USER_DATA.Uid, 42);
        Assert.Same(amount, user.GetBInt(USER_DATA.Uid, 0));
        Assert.Equal(42, (int)amount.Get());

        var s = user.GetSInt("gold", 3);
        s.Add(2);
        user.SetSInt(USER_DATA.Uid, 1);
        // The entry handed out for "gold" is the stored one, so 3 plus 2 is read back as 5.
        Assert.Equal((5, 1), (user.GetSInt("gold", 0).Get(), user.GetSInt("Uid", 0).Get()));
    }

    [Theory]
    [InlineData(false, new[] { 5 })]
    [InlineData(true, new[] { 5, 5 })]
    public void Adding_an_equal_number_twice_depends_on_isAllowEqual(bool isAllowEqual, int[] expected)
    {
        var user = new UserData(_fx.Data);
        user.AddOList(USER_DATA.Uid, 5, isAllowEqual);
        user.AddOList(USER_DATA.Uid, 5, isAllowEqual);
        // Two separate objects holding 5 are passed, so refusing the second one takes a comparison
        // by value, not by reference.
        user.AddList(USER_DATA.Uid, new SInt(5), isAllowEqual);
        user.AddList(USER_DATA.Uid, new SInt(5), isAllowEqual);
        Assert.Equal(expected, user.GetOList(USER_DATA.Uid));
        Assert.Equal(expected, user.GetList(USER_DATA.Uid)!.Select(s => s.Get()));
    }

    [Fact]
    public void Find_and_remove_work_on_values_not_positions()
    {
        var user = new UserData(_fx.Data);
        Assert.Equal(-1, user.FindIndexFromOList(USER_DATA.Uid, 1, true));
        Assert.Null(user.GetOList(USER_DATA.Uid));
        user.SetOList(USER_DATA.Uid, [4, 0, 9, 0]);

        // Index 3 exists but no entry has the value 3, so nothing is removed.
        Assert.Equal(-1, user.RemoveAtOList(USER_DATA.Uid, 3));
        Assert.Equal(1, user.FindIndexFromOList(USER_DATA.Uid, 0, false));
        // Of the two zeros only the first goes, and the result is the index it had.
        Assert.Equal(1, user.RemoveAtOList(USER_DATA.Uid, 0));
        Assert.Equal([4, 9, 0], user.GetOList(USER_DATA.Uid));

        var held = new SInt(8);
        user.AddList(USER_DATA.Uid, held, true);
        held.Set(1);
        // Changing `held` after the add leaves the list entry at 8, so the list has its own copy.
        // The true argument also removes the match.
        Assert.Equal(0, user.FindIndexFromList(USER_DATA.Uid, 8, true));
        Assert.Empty(user.GetList(USER_DATA.Uid)!);
    }
}
