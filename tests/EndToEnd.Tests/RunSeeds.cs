using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>The seeds whole runs are played over, and the tables of cases crossed with them.</summary>
public static class RunSeeds
{
    /// <summary>Two draws by default, so a run that works on one draw only shows; both are ones the steering bot wins.</summary>
    public static readonly IReadOnlyList<int> Default = [1, 2];

    /// <summary>"1, 7,23" as seeds; null when the text is empty or holds anything but whole numbers.</summary>
    public static IReadOnlyList<int>? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var seeds = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return null;
            seeds.Add(seed);
        }
        return seeds.Count > 0 ? seeds : null;
    }

    /// <summary>Every row of <paramref name="cases"/> once per seed, the seed last.</summary>
    public static IEnumerable<object[]> Cross(IEnumerable<object[]> cases)
    {
        foreach (var row in cases)
            foreach (var seed in GameHarness.Seeds)
                yield return [.. row, seed];
    }
}
