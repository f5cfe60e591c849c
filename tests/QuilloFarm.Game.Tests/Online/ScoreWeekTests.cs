using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>The week arithmetic on its own, and the score bookkeeping of a loaded game across week boundaries.</summary>
public sealed class ScoreWeekTests : IAsyncLifetime
{
    // Four weeks, Korean wall-clock, with a gap between the second and the third.
    private static readonly DateTime[] Start =
        [new(2026, 12, 21, 0, 0, 0), new(2026, 12, 28, 0, 0, 0), new(2027, 1, 5, 0, 0, 0), new(2027, 1, 12, 0, 0, 0)];
    private static readonly DateTime[] End =
        [new(2026, 12, 28, 0, 0, 0), new(2027, 1, 4, 0, 0, 0), new(2027, 1, 12, 0, 0, 0), new(2027, 1, 19, 0, 0, 0)];

    private BackendServer _server = null!;
    private readonly TestDevice _device = new();

    public async Task InitializeAsync() => _server = await BackendServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _device.Dispose();
    }

    [Theory]
    [InlineData("2026-12-20T23:59:59", -1, -1, -1)] // before the first week
    [InlineData("2026-12-21T00:00:00", 0, -1, 0)] // the first week's start is inside it
    [InlineData("2026-12-27T23:59:59", 0, -1, 0)]
    [InlineData("2026-12-28T00:00:00", 1, 0, 1)] // the end is outside
    [InlineData("2027-01-04T12:00:00", -1, 1, -1)] // between the second and third weeks: nothing counts
    [InlineData("2027-01-12T00:00:00", 3, 2, 3)]
    [InlineData("2027-01-19T00:00:00", -1, 3, 4)] // the fourth week has ended: the fifth ranking
    [InlineData("2027-03-01T00:00:00", -1, 3, 4)]
    public void Week_indexes_at_a_Korean_wall_clock_time(string kst, int current, int last, int scoreWeek)
    {
        var utc = DateTime.Parse(kst, System.Globalization.CultureInfo.InvariantCulture) - ScoreWeek.KstOffset;
        ScoreWeek.GetCurrentWeekIdx(Start, End, utc, -1, out var c, out var l);
        Assert.Equal((current, last), (c, l));
        Assert.Equal(scoreWeek, ScoreWeek.Of(c, l));
    }

    /// <summary>Moves the game's clock to the given Korean time.</summary>
    private static void At(GameRun run, DateTime kst) => run.Time.SetServerTime(DateTime.SpecifyKind(kst - ScoreWeek.KstOffset, DateTimeKind.Utc));

    private static int[] Scores(BackendMgr b) => [b.user!.Score_1, b.user.Score_2, b.user.Score_3, b.user.Score_4, b.user.Score_5];

    [Fact]
    public void Coins_count_for_the_open_week_only_and_the_fourth_week_feeds_the_fifth_ranking_too()
    {
        using var run = GameRun.Loaded(_device, _server.Url);
        var b = run.Backend;
        b.loginType = LoginType.Custom; // flags are kept only for web accounts
        b.isTutorial = true; // keep the score saves off the wire here
        b._weekDate_start.Clear();
        b._weekDate_start.AddRange(Start);
        b._weekDate_end.Clear();
        b._weekDate_end.AddRange(End);

        At(run, new DateTime(2026, 12, 20, 12, 0, 0));
        b.AddScore(5);
        Assert.Equal([0, 0, 0, 0, 0], Scores(b));

        At(run, new DateTime(2026, 12, 22, 12, 0, 0));
        b.AddScore(10);
        At(run, new DateTime(2027, 1, 4, 12, 0, 0));
        b.AddScore(1000);
        At(run, new DateTime(2027, 1, 13, 12, 0, 0));
        b.AddScore(7);
        Assert.Equal([10, 0, 0, 7, 7], Scores(b));
        Assert.Equal([true, false, false, true, false], b.isAddScore);

        At(run, new DateTime(2027, 2, 1, 0, 0, 0));
        b.AddScore(3);
        Assert.Equal([10, 0, 0, 7, 10], Scores(b));
        Assert.True(b.isAddScore[4]);
    }

    [Fact]
    public void An_earlier_weeks_winner_collects_coins_apart_and_submits_nothing()
    {
        using var run = GameRun.Loaded(_device, _server.Url);
        var b = run.Backend;
        b.loginType = LoginType.Custom;
        b.isTutorial = true;
        b._myRankInfo[0] = new RankingInfo("g", 1, "ME", 7, 500, "3");
        At(run, run.Backend._weekDate_start[1].AddHours(1));

        b.AddScore(20);

        Assert.Equal(20, b.user!.Score_2);
        Assert.Equal(20, b.user.Coin_2);
        Assert.True(b.isAddCoin[1]);
        Assert.DoesNotContain(true, b.isAddScore);
        Assert.DoesNotContain(true, b.isNeedSaveScore);
    }

    [Fact]
    public void A_guests_coins_raise_the_score_and_the_score_save_writes_an_empty_set()
    {
        using var run = GameRun.Loaded(_device, _server.Url);
        var b = run.Backend;
        b.user!.Exp = 10;
        b.SaveFirstData();
        run.RunUntil(() => b.userDataInDate != "", "the first row").Settle();

        b.AddScore(4);
        b.AddScore(6);
        Assert.Equal(10, b.user.Score_1);
        Assert.DoesNotContain(true, b.isAddScore);
        run.Host.Advance(TimeSpan.FromSeconds(3.2));
        run.Settle();

        Assert.Equal(1, run.LogCount("저장 성공"));
        // the score itself reaches the row with the next full save
        Assert.Equal("0", BackendMgr.GetCell(run.ServerRow()!.Value, "Score_1"));
        b.SaveFieldInfo(null, null);
        run.Settle();
        Assert.Equal("10", BackendMgr.GetCell(run.ServerRow()!.Value, "Score_1"));
        Assert.Empty(run.Game.fatal);
    }
}
