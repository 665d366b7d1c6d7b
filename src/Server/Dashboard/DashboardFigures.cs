namespace Server.Dashboard;

/// <summary>One day of the overview.</summary>
public sealed record DayFigures(DateOnly Day, long ActiveDevices, long Sessions, long Events);

/// <summary>One of the last events received, as the overview lists them.</summary>
public sealed record RecentEvent(DateTimeOffset Time, string Device, string Type, string Detail);

/// <summary>One level of the funnel: runs started, won and lost, and players whose furthest level it is.</summary>
public sealed record FunnelLevel(int Level, long Starts, long Completes, long Fails, long StoppedHere)
{
    public double CompletionRate => Starts == 0 ? 0 : (double)Completes / Starts;
}

/// <summary>
/// What the pages are filtered by, each part optional: an A/B group, a range of days the events were made on, the game
/// version and platform they were sent from, and the range of days the devices were first seen on.
/// </summary>
public sealed record DashboardFilter(int? Group, DateOnly? From, DateOnly? To)
{
    public static readonly DashboardFilter None = new(null, null, null);

    public string? Version { get; init; }
    public string? Platform { get; init; }
    public DateOnly? FirstFrom { get; init; }
    public DateOnly? FirstTo { get; init; }
}

/// <summary>One A/B group's figures. Rates are shares from 0 to 1; retention is null while no cohort is old enough.</summary>
public sealed record GroupFigures(int Group, long Devices, double CompletionRate1To10, double? Day1Retention, double? Day7Retention,
    double RewardedPerDevice, double InterstitialsPerDevice, long GemsEarned, long GemsSpent)
{
    /// <summary>The counts behind the rates and the spread of the per-device figures, for the group comparisons.</summary>
    public GroupSamples Samples { get; init; } = GroupSamples.Empty;
}

/// <summary>Runs of levels 1–10 started and won, devices old enough for day 1 and 7 and those back, and per-device sums.</summary>
public sealed record GroupSamples(long EarlyStarts, long EarlyCompletes, long Old1, long Back1, long Old7, long Back7,
    PerDevice Rewarded, PerDevice Interstitials, PerDevice GemsEarned, PerDevice GemsSpent)
{
    public static readonly GroupSamples Empty = new(0, 0, 0, 0, 0, 0, PerDevice.Empty, PerDevice.Empty, PerDevice.Empty, PerDevice.Empty);
}

/// <summary>A per-device figure over a group's devices: how many, the sum and the sum of squares.</summary>
public sealed record PerDevice(long Devices, double Sum, double SumOfSquares)
{
    public static readonly PerDevice Empty = new(0, 0, 0);

    public double Mean => Devices == 0 ? 0 : Sum / Devices;

    /// <summary>The sample variance (n − 1).</summary>
    public double Variance => Devices < 2 ? 0 : Math.Max(0, (SumOfSquares - Sum * Sum / Devices) / (Devices - 1));
}

/// <summary>Devices first seen on one day, and the share of them seen again 1, 7 and 30 days later (null: not yet known).</summary>
public sealed record RetentionCohort(DateOnly FirstSeen, long Devices, double? Day1, double? Day7, double? Day30);

/// <summary>One ad place: shows asked for (shown or failed), shown, and rewards paid through it.</summary>
public sealed record AdPlaceFigures(string Placement, string AdType, long Requests, long Shows, long Rewards);
