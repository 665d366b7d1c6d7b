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

/// <summary>What the funnel, the group and the ads pages are filtered by: an A/B group and a range of days, both optional.</summary>
public sealed record DashboardFilter(int? Group, DateOnly? From, DateOnly? To)
{
    public static readonly DashboardFilter None = new(null, null, null);
}

/// <summary>One A/B group's figures. Rates are shares from 0 to 1; retention is null while no cohort is old enough.</summary>
public sealed record GroupFigures(int Group, long Devices, double CompletionRate1To10, double? Day1Retention, double? Day7Retention,
    double RewardedPerDevice, double InterstitialsPerDevice, long GemsEarned, long GemsSpent);

/// <summary>Devices first seen on one day, and the share of them seen again 1, 7 and 30 days later (null: not yet known).</summary>
public sealed record RetentionCohort(DateOnly FirstSeen, long Devices, double? Day1, double? Day7, double? Day30);

/// <summary>One ad place: shows asked for (shown or failed), shown, and rewards paid through it.</summary>
public sealed record AdPlaceFigures(string Placement, string AdType, long Requests, long Shows, long Rewards);
