/*
 * Checks the balance figures at two levels. The first test plays a level with BalanceRun, then
 * replays it by hand with the harness and a bot of the same skill and seed, and compares the
 * outcomes. The others need no game: they feed made-up outcomes to the table and plain arrays to
 * the percentile, so the expected numbers can be worked out by hand.
 */
using Bots;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace EndToEnd.Tests;

/// <summary>
/// The balance table's figures: a balance run of a level and seed is the run the end-to-end harness plays with the
/// same bot and seed, and the table sums runs as a designer reads them.
/// </summary>
public sealed class BalanceTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 1)]
    [InlineData(4, 3)]
    [InlineData(6, 1)]
    public void BalanceRun_AgreesWithTheSameRunPlayedThroughTheHarness(int level, int seed)
    {
        var settings = new BalanceSettings { Skill = BotSkill.Casual };
        var outcome = BalanceRun.Play(level, seed, settings);

        using var game = new GameHarness();
        // Seeded before the boot and the run, so that the random draws made there follow the seed,
        // as the bot's own do.
        Engine.Random.InitState(seed);
        game.BootReturning(level);
        game.StartRun();
        var player = PlayGround.player!;
        var bot = new SteeringBot(game.Host, BotSkill.Casual, seed);
        var frames = 0;
        // The cap is 14,400 frames, which ends the loop even if the run never leaves Moving.
        while (frames < 240 * 60 && player.State == Player.StateMode.Moving) { bot.Frame(); frames++; }

        Assert.Equal(player.State == Player.StateMode.Finished, outcome.Won);
        Assert.Equal(frames, outcome.Frames);
        // The bot keeps obstacles and gems in one collection, while the outcome counts them apart,
        // hence the sum.
        Assert.Equal(bot.Swallowed.Count, outcome.ObstaclesSwallowed + outcome.GemsSwallowed);
        // The bot's combo is a raw count; dividing by the configured combo count puts it on the
        // outcome's scale.
        Assert.Equal(bot.MaxCombo / KivoConfig.Combo.count, outcome.BestCombo, 4);
        Assert.Equal(PlayModel.level.IsGemRush, outcome.GemRush);
        Assert.Equal(outcome.Won, outcome.LostTo.Length == 0);
        if (!outcome.Won) Assert.True(outcome.ReviveOffered, "a hit should offer the revive");
        Assert.InRange(outcome.SwallowShare, 0f, 1f);
    }

    /// <summary>
    /// A won run drops any lostTo it is given and offers no revive. BestCombo follows the seconds,
    /// so a 50 s run has 0.5.
    /// </summary>
    static RunOutcome Run(int seed, bool won, float seconds, int swallowed = 5, string lostTo = "") => new()
    {
        Level = 7, Seed = seed, Won = won, Seconds = seconds, LostTo = won ? "" : lostTo, ReviveOffered = !won,
        Obstacles = 10, ObstaclesSwallowed = swallowed, Gems = 4, GemsSwallowed = 2, BestCombo = seconds / 100f,
    };

    [Fact]
    public void Table_SumsTheSeedsOfALevel_AsADesignerReadsThem()
    {
        var runs = new[]
        {
            Run(1, true, 30), Run(2, false, 12, 2, "Car"), Run(3, true, 31), Run(4, false, 20, 3, "DeadZone"),
            Run(5, false, 8, 1, "Car"), Run(6, true, 33), Run(7, true, 29), Run(8, true, 30, 9), Run(9, true, 32), Run(10, true, 50, 10),
        };
        var row = Assert.Single(new Bots.BalanceTable(runs).Rows);

        Assert.Equal(7, row.Level);
        Assert.Equal(10, row.Runs);
        Assert.Equal(0.7f, row.WinRate, 4);
        // The ten times add up to 275 s.
        Assert.Equal(27.5f, row.MeanSeconds, 3);
        // nine of ten runs took 33 s or less
        Assert.Equal(33f, row.P90Seconds);
        // 50 of 100 obstacles were swallowed over the ten runs, and 20 of 40 gems.
        Assert.Equal(0.5f, row.SwallowShare, 4);
        Assert.Equal(0.5f, row.GemShare, 4);
        // The best of the ten runs, from the one of 50 s; their mean, 0.275, has its own column in
        // the CSV.
        Assert.Equal(0.5f, row.BestCombo, 4);
        Assert.Equal(3, row.RevivesOffered);
        Assert.Equal("Car 2, DeadZone 1", row.LostTo);

        var csv = new Bots.BalanceTable(runs).ToCsv().Split('\n');
        Assert.Equal(Bots.BalanceTable.CsvHeader, csv[0]);
        // The last field is quoted because the list of causes contains a comma.
        Assert.Equal("7,0,10,0.7,27.5,33,0.5,0.5,0.5,0.275,0,3,\"Car 2, DeadZone 1\"", csv[1]);
    }

    /// <summary>
    /// The rank is the share of the length rounded up: 0.9 of 11 values is 9.9, so the 10th is
    /// taken. An empty array gives 0.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 5 }, 0.9f, 5f)]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9f, 9f)]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 0.9f, 10f)]
    [InlineData(new float[] { }, 0.9f, 0f)]
    public void Percentile_IsTheNearestRank(float[] sorted, float share, float expected) =>
        Assert.Equal(expected, BalanceRow.Percentile(sorted, share));
}
