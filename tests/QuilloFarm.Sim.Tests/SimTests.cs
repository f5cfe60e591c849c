/*
 * Runs one bot at a time through SimProgram.PlayOneAsync and checks the record it returns:
 * samples, flowers sown and sold, errors and any dead end. xUnit builds a new instance for each
 * test, so the constructor gives each its own temp copy of the game tables and Dispose deletes it.
 * EditFlowers changes only that copy, and a run sees the edits only when _tables is passed to it.
 */
namespace QuilloFarm.Sim.Tests;

/// <summary>Bots playing the real game against a real embedded server, on shipped and edited tables.</summary>
public sealed class SimTests : IDisposable
{
    private readonly string _tables = Path.Combine(Path.GetTempPath(), "quillo-sim-tables-" + Guid.NewGuid().ToString("N"));

    public SimTests()
    {
        Directory.CreateDirectory(_tables);
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "tables"), "KFF_Table_*.csv"))
            File.Copy(file, Path.Combine(_tables, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(_tables, recursive: true);

    /// <summary>Rewrites cells of the flower table: for each flower key, column → value.</summary>
    private void EditFlowers(Func<string, bool> which, params (string Column, string Value)[] cells)
    {
        var path = Path.Combine(_tables, "KFF_Table_Flower.csv");
        var lines = File.ReadAllLines(path);
        var header = lines[0].Split(',');
        for (var i = 1; i < lines.Length; i++)
        {
            var row = lines[i].Split(',');
            if (row.Length < 2 || !which(row[1])) continue;
            // A column name missing from the header gives index -1, so a misspelt edit throws
            // instead of passing unnoticed.
            foreach (var (column, value) in cells) row[Array.IndexOf(header, column)] = value;
            lines[i] = string.Join(',', row);
        }
        File.WriteAllLines(path, lines);
    }

    [Fact]
    public async Task A_short_run_is_the_same_for_the_same_seed_and_moves_the_game_on()
    {
        var a = await SimProgram.PlayOneAsync(Strategy.GreedyBot, 0, 7, null, 0.05);
        var b = await SimProgram.PlayOneAsync(Strategy.GreedyBot, 0, 7, null, 0.05);
        Assert.Empty(a.Errors);
        Assert.Null(a.DeadEnd);
        Assert.Equal(Report.Csv(a), Report.Csv(b));
        Assert.Equal(a.FirstSown, b.FirstSown);
        Assert.Equal(a.SoldByFlower, b.SoldByFlower);
        var last = a.Samples[^1];
        Assert.True(last.Level > 1 && last.Exp > 0 && last.Coins > 0, Report.Csv(a));
        // 0.05 days × 24 = 1.2 hours; a background gap that would run past the end is cut short
        // there.
        Assert.Equal(1.2, last.Hours, 3);
    }

    [Fact]
    public async Task A_flower_made_free_in_an_edited_table_becomes_the_greedy_bot_s_first_choice()
    {
        var shipped = await SimProgram.PlayOneAsync(Strategy.GreedyBot, 0, 1, _tables, 0.003);
        Assert.Equal(1, shipped.FirstSown[0]); // the daisy: the only flower of level 1
        // Must come after the shipped run, since both runs read the same folder.
        EditFlowers(key => key == "Orchid", ("NeedLevel", "1"), ("NeedTime", "1"), ("NeedCurrency", "0"));
        var edited = await SimProgram.PlayOneAsync(Strategy.GreedyBot, 0, 1, _tables, 0.003);
        Assert.Empty(edited.Errors);
        Assert.Equal(9, edited.FirstSown[0]);
        Assert.DoesNotContain(9, shipped.FirstSown);
    }

    [Fact]
    public async Task A_table_where_no_flower_can_ever_be_sown_is_reported_as_a_dead_end_with_the_bot_s_state()
    {
        // The tutorial cannot sow either, so the bot ends it after stalling 60 game seconds on one
        // step.
        EditFlowers(_ => true, ("NeedLevel", "99"));
        var r = await SimProgram.PlayOneAsync(Strategy.Casual, 0, 1, _tables, 5);
        Assert.NotNull(r.DeadEnd);
        // A day without change counts as stuck, but the bot checks only after a session or a gap,
        // so the finding may come some hours past 24.
        Assert.InRange(r.DeadEnd!.Hours, 24, 24 + 8);
        Assert.Contains("Seedable", r.DeadEnd.State);
        Assert.Contains("level 1", r.DeadEnd.State);
        Assert.Contains("DEAD END: casual bot 0", Report.Summary([r]));
        Assert.Empty(r.SownByFlower);
    }
}
