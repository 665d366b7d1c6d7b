using Server.Dashboard;

namespace Server.Tests.Dashboard;

/// <summary>
/// The A/B tests against figures worked out apart from the library: the textbook formulas with the normal
/// distribution of Python's statistics module, and Student's t by numerical integration of its density.
/// </summary>
public sealed class AbStatisticsTests
{
    public static readonly TheoryData<long, long, long, long, double, double, double, double> Proportions = new()
    {
        // 30 % against 37.5 % of 400 each: a clear difference.
        { 120, 400, 150, 400, 0.075, 0.0096729715, 0.1403270285, 0.0248911006 },
        // 48 % against 50 % of 1,000 each: none to speak of.
        { 480, 1000, 500, 1000, 0.02, -0.0238085931, 0.0638085931, 0.3709976737 },
    };

    [Theory]
    [MemberData(nameof(Proportions))]
    public void TwoProportions_MatchTheWorkedFigures(long x1, long n1, long x2, long n2, double difference, double low, double high, double p)
    {
        var result = AbStatistics.TwoProportions(x1, n1, x2, n2);
        Assert.Null(result.TooSmall);
        Assert.Equal(difference, result.Difference, 9);
        Assert.Equal(low, result.Low, 8);
        Assert.Equal(high, result.High, 8);
        Assert.Equal(p, result.PValue, 8);
        Assert.Equal(p < 0.05, result.Significant);
    }

    public static readonly TheoryData<long, double, double, long, double, double, double, double, double, double> Means = new()
    {
        // 40 devices at 1.2 (variance 1.5) against 45 at 1.8 (variance 2.4): just under the 5 % line.
        { 40, 1.2, 1.5, 45, 1.8, 2.4, 0.6, 0.0004401904, 1.1995598096, 0.0498359289 },
        // 200 each, 3.0 against 3.1, variance 4: no difference.
        { 200, 3.0, 4.0, 200, 3.1, 4.0, 0.1, -0.2931884648, 0.4931884648, 0.6173514030 },
    };

    [Theory]
    [MemberData(nameof(Means))]
    public void Welch_MatchesTheWorkedFigures(long n1, double mean1, double variance1, long n2, double mean2, double variance2,
        double difference, double low, double high, double p)
    {
        var result = AbStatistics.Welch(Spread(n1, mean1, variance1), Spread(n2, mean2, variance2));
        Assert.Null(result.TooSmall);
        Assert.Equal(difference, result.Difference, 9);
        Assert.Equal(low, result.Low, 6);
        Assert.Equal(high, result.High, 6);
        Assert.Equal(p, result.PValue, 6);
    }

    [Fact]
    public void TooSmallSamples_SayNothing()
    {
        // Five successes is too few for the normal approximation; so is 20 devices for Welch.
        Assert.NotNull(AbStatistics.TwoProportions(5, 50, 9, 50).TooSmall);
        Assert.NotNull(AbStatistics.TwoProportions(0, 0, 0, 0).TooSmall);
        Assert.NotNull(AbStatistics.Welch(Spread(20, 1, 1), Spread(200, 3, 1)).TooSmall);
        Assert.False(AbStatistics.TwoProportions(5, 50, 40, 50).Significant);
    }

    [Fact]
    public void DevicesNeeded_IsTheTextbookFigure()
    {
        // 50 % against 55 % at 5 % and 80 % power: 1,565 per group in the usual tables.
        Assert.Equal(1565, AbStatistics.DevicesNeeded(0.5, 0.05));
    }

    static PerDevice Spread(long n, double mean, double variance) => new(n, n * mean, variance * (n - 1) + n * mean * mean);
}

/// <summary>The completion test over many seeded crowds: how often it calls a real effect, and how often it calls noise.</summary>
public sealed class AbCalibrationTests
{
    [Theory]
    [InlineData(0.0, 0, 5)]
    [InlineData(0.12, 36, 40)]
    public void CompletionTest_CallsRealEffectsAndRarelyNoise(double boost, int atLeast, int atMost)
    {
        var called = 0;
        for (var seed = 100; seed < 140; seed++)
        {
            var set = DashboardDataSet.Generate(seed, [90, 90], days: 20, winBoost: [0, boost]);
            var runs = set.Events.Where(e => e.Name == "progression" && int.Parse(e.Level!, System.Globalization.CultureInfo.InvariantCulture) <= 10).ToList();
            long Count(int group, string status) => runs.Count(e => e.AbGroup == group && e.ParametersJson.Contains("\"status\":\"" + status + "\"", StringComparison.Ordinal));
            var result = AbStatistics.TwoProportions(Count(0, "complete"), Count(0, "start"), Count(1, "complete"), Count(1, "start"));
            if (result.Significant) called++;
        }
        Assert.InRange(called, atLeast, atMost);
    }
}
