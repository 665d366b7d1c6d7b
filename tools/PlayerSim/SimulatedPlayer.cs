namespace PlayerSim;

/// <summary>One simulated device's habits, drawn from the run's seed: when it installs, how often it comes back, how well it plays.</summary>
public sealed record SimulatedPlayer(int Number, int InstallDay, double ComesBack, bool LeavesAtOnce, bool Careful, int MaxRunsPerSession, bool TakesAds)
{
    public static SimulatedPlayer Draw(int number, int seed, int days)
    {
        var random = new Random(HashCode.Combine(seed, number));
        // more installs early on, so the later cohorts are smaller as in a launch
        var install = (int)(Math.Pow(random.NextDouble(), 1.6) * Math.Max(1, days - 1));
        return new SimulatedPlayer(number, install, 0.2 + random.NextDouble() * 0.7, random.NextDouble() < 0.25, random.NextDouble() < 0.5, 1 + random.Next(4),
            random.NextDouble() < 0.5);
    }

    /// <summary>Whether the player opens the game on <paramref name="day"/>, and how many sessions it plays then.</summary>
    public int SessionsOn(int day, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (day < InstallDay) return 0;
        if (day > InstallDay && (LeavesAtOnce || random.NextDouble() > ComesBack)) return 0;
        return 1 + (random.NextDouble() < 0.3 ? 1 : 0);
    }
}
