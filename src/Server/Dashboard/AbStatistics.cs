using MathNet.Numerics.Distributions;

namespace Server.Dashboard;

/// <summary>A group against the control on one figure: the difference, its 95 % interval and the test's p-value.</summary>
/// <param name="TooSmall">Why the sample cannot say anything yet (null when it can); the figures are then not shown as a result.</param>
public sealed record Comparison(double Control, double Group, double Difference, double Low, double High, double PValue, string? TooSmall)
{
    public bool Significant => TooSmall == null && PValue < AbStatistics.Alpha;
}

/// <summary>
/// The standard tests for an A/B comparison. Proportions (level completion, retention): the two-proportion z test,
/// pooled for the p-value and unpooled for the interval. Means per device (ads, gems): Welch's t test, which does not
/// assume the groups spread alike, with the Welch–Satterthwaite degrees of freedom.
/// </summary>
public static class AbStatistics
{
    public const double Alpha = 0.05;

    /// <summary>The normal approximation needs this many of each outcome in each group.</summary>
    public const int MinOutcomes = 10;

    /// <summary>Welch's test on fewer devices than this per group leans too hard on skewed per-device counts.</summary>
    public const int MinDevices = 30;

    static readonly double Z975 = Normal.InvCDF(0, 1, 1 - Alpha / 2);

    public static Comparison TwoProportions(long controlSuccesses, long controlTotal, long groupSuccesses, long groupTotal)
    {
        var p1 = controlTotal == 0 ? 0 : (double)controlSuccesses / controlTotal;
        var p2 = groupTotal == 0 ? 0 : (double)groupSuccesses / groupTotal;
        var difference = p2 - p1;
        var few = Math.Min(Math.Min(controlSuccesses, controlTotal - controlSuccesses), Math.Min(groupSuccesses, groupTotal - groupSuccesses));
        if (few < MinOutcomes)
            return new Comparison(p1, p2, difference, double.NaN, double.NaN, double.NaN,
                "too few to say: each group needs at least " + MinOutcomes + " of each outcome");
        var pooled = (double)(controlSuccesses + groupSuccesses) / (controlTotal + groupTotal);
        var pooledError = Math.Sqrt(pooled * (1 - pooled) * (1.0 / controlTotal + 1.0 / groupTotal));
        var error = Math.Sqrt(p1 * (1 - p1) / controlTotal + p2 * (1 - p2) / groupTotal);
        var p = pooledError == 0 ? 1 : 2 * (1 - Normal.CDF(0, 1, Math.Abs(difference) / pooledError));
        return new Comparison(p1, p2, difference, difference - Z975 * error, difference + Z975 * error, p, null);
    }

    public static Comparison Welch(PerDevice control, PerDevice group)
    {
        ArgumentNullException.ThrowIfNull(control);
        ArgumentNullException.ThrowIfNull(group);
        var difference = group.Mean - control.Mean;
        if (control.Devices < MinDevices || group.Devices < MinDevices)
            return new Comparison(control.Mean, group.Mean, difference, double.NaN, double.NaN, double.NaN,
                "too few to say: each group needs at least " + MinDevices + " devices");
        var a = control.Variance / control.Devices;
        var b = group.Variance / group.Devices;
        var error = Math.Sqrt(a + b);
        if (error == 0) return new Comparison(control.Mean, group.Mean, difference, difference, difference, difference == 0 ? 1 : 0, null);
        var freedom = (a + b) * (a + b) / (a * a / (control.Devices - 1) + b * b / (group.Devices - 1));
        var t = difference / error;
        var p = 2 * (1 - StudentT.CDF(0, 1, freedom, Math.Abs(t)));
        var half = StudentT.InvCDF(0, 1, freedom, 1 - Alpha / 2) * error;
        return new Comparison(control.Mean, group.Mean, difference, difference - half, difference + half, p, null);
    }

    /// <summary>
    /// Devices per group a fixed-horizon test needs to see a change of <paramref name="change"/> on a rate of
    /// <paramref name="baseline"/> with 5 % false alarms and 80 % power (the usual normal-approximation formula).
    /// </summary>
    public static long DevicesNeeded(double baseline, double change)
    {
        var p2 = Math.Clamp(baseline + change, 0.0001, 0.9999);
        var p1 = Math.Clamp(baseline, 0.0001, 0.9999);
        var zBeta = Normal.InvCDF(0, 1, 0.8);
        var mean = (p1 + p2) / 2;
        var root = Z975 * Math.Sqrt(2 * mean * (1 - mean)) + zBeta * Math.Sqrt(p1 * (1 - p1) + p2 * (1 - p2));
        return (long)Math.Ceiling(root * root / ((p2 - p1) * (p2 - p1)));
    }
}
