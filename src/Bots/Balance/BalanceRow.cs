/*
 * Condenses the outcomes of one level's runs into a single row of rates, means and counts. From
 * does all the summing in one call, using Percentile for the slow end of the run times. Rates and
 * shares are fractions from 0 to 1, left for the table to format.
 */
using System.Globalization;

namespace Bots;

/// <summary>One level's line of the balance table, summed over its seeds.</summary>
public sealed record BalanceRow
{
    public int Level { get; init; }
    public bool GemRush { get; init; }
    public int Runs { get; init; }
    public float WinRate { get; init; }
    /// <summary>
    /// Times cover lost runs as well as won ones, so early losses pull them down.
    /// </summary>
    public float MeanSeconds { get; init; }
    public float P90Seconds { get; init; }
    public float SwallowShare { get; init; }
    public float GemShare { get; init; }
    public float BestCombo { get; init; }
    /// <summary>
    /// The mean of each run's own peak, where BestCombo is the highest peak of them all.
    /// </summary>
    public float MeanCombo { get; init; }
    public int FullCombos { get; init; }
    public int RevivesOffered { get; init; }
    /// <summary>What hit the hero in the lost runs, most often first: "Car 3, DeadZone 1".</summary>
    public string LostTo { get; init; } = "";

    public static BalanceRow From(int level, IReadOnlyList<RunOutcome> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        // Average, Max and the first element all need at least one run.
        if (runs.Count == 0) return new BalanceRow { Level = level };
        // Sorted because Percentile picks by position.
        var seconds = runs.Select(r => r.Seconds).Order().ToArray();
        // Shares come from totals, so runs with more obstacles weigh more: 2 of 10 and 30 of 30
        // give 32 / 40 = 0.8, not the mean 0.6.
        var obstacles = runs.Sum(r => r.Obstacles);
        var gems = runs.Sum(r => r.Gems);
        // Equal counts are ordered by name, so the text does not depend on the order of the runs.
        var causes = runs.Where(r => !r.Won).GroupBy(r => r.LostTo).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => g.Key + " " + g.Count().ToString(CultureInfo.InvariantCulture));
        return new BalanceRow
        {
            Level = level,
            GemRush = runs[0].GemRush,
            Runs = runs.Count,
            WinRate = runs.Count(r => r.Won) / (float)runs.Count,
            MeanSeconds = seconds.Average(),
            P90Seconds = Percentile(seconds, 0.9f),
            SwallowShare = obstacles == 0 ? 0f : runs.Sum(r => r.ObstaclesSwallowed) / (float)obstacles,
            GemShare = gems == 0 ? 0f : runs.Sum(r => r.GemsSwallowed) / (float)gems,
            BestCombo = runs.Max(r => r.BestCombo),
            MeanCombo = runs.Average(r => r.BestCombo),
            FullCombos = runs.Sum(r => r.FullCombos),
            RevivesOffered = runs.Count(r => r.ReviveOffered),
            LostTo = string.Join(", ", causes),
        };
    }

    /// <summary>The nearest-rank percentile of sorted values: the smallest value at or above that share of them.</summary>
    public static float Percentile(IReadOnlyList<float> sorted, float share)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Count == 0) return 0f;
        // 20 values at 0.9 give rank 18, index 17. The clamp keeps a share of 0 on the first value
        // and one above 1 on the last.
        var rank = (int)MathF.Ceiling(share * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }
}
