namespace Server.Dashboard;

/// <summary>
/// The sample-ratio-mismatch check: devices per group against the weights of ab.json, by Pearson's chi-square.
/// A p-value under <see cref="WarningBelow"/> means the split itself is broken, so no group comparison can be trusted.
/// </summary>
public static class SampleRatio
{
    public const double WarningBelow = 0.001;

    /// <summary>The chi-square statistic and its p-value; p is 1 when there is nothing to compare.</summary>
    public static (double ChiSquare, double PValue) Check(IReadOnlyList<long> observed, IReadOnlyList<double> weights)
    {
        ArgumentNullException.ThrowIfNull(observed);
        ArgumentNullException.ThrowIfNull(weights);
        if (observed.Count != weights.Count) throw new ArgumentException("one weight per group");
        double total = 0, weightSum = 0;
        var groups = 0;
        for (var i = 0; i < observed.Count; i++)
        {
            if (weights[i] <= 0) continue;
            total += observed[i];
            weightSum += weights[i];
            groups++;
        }
        if (groups < 2 || total <= 0) return (0, 1);
        double chi = 0;
        for (var i = 0; i < observed.Count; i++)
        {
            if (weights[i] <= 0) continue;
            var expected = total * weights[i] / weightSum;
            var d = observed[i] - expected;
            chi += d * d / expected;
        }
        return (chi, UpperTail(chi, groups - 1));
    }

    /// <summary>P(X ≥ x) for a chi-square distribution with <paramref name="freedom"/> degrees of freedom.</summary>
    public static double UpperTail(double x, int freedom)
    {
        if (x <= 0) return 1;
        return RegularizedUpperGamma(freedom / 2.0, x / 2.0);
    }

    // Q(a, x) by its series below a + 1 and its continued fraction above (both converge fast there).
    static double RegularizedUpperGamma(double a, double x)
    {
        var logPrefix = a * Math.Log(x) - x - LogGamma(a);
        if (x < a + 1)
        {
            double term = 1 / a, sum = term;
            for (var n = 1; n < 500; n++)
            {
                term *= x / (a + n);
                sum += term;
                if (Math.Abs(term) < Math.Abs(sum) * 1e-15) break;
            }
            return Math.Clamp(1 - sum * Math.Exp(logPrefix), 0, 1);
        }
        const double tiny = 1e-300;
        double b = x + 1 - a, c = 1 / tiny, d = 1 / b, h = d;
        for (var i = 1; i < 500; i++)
        {
            var an = -i * (i - a);
            b += 2;
            d = an * d + b;
            if (Math.Abs(d) < tiny) d = tiny;
            c = b + an / c;
            if (Math.Abs(c) < tiny) c = tiny;
            d = 1 / d;
            var step = d * c;
            h *= step;
            if (Math.Abs(step - 1) < 1e-15) break;
        }
        return Math.Clamp(Math.Exp(logPrefix) * h, 0, 1);
    }

    // Lanczos approximation (g = 7, n = 9).
    static double LogGamma(double x)
    {
        ReadOnlySpan<double> c =
        [
            0.99999999999980993, 676.5203681218851, -1259.1392167224028, 771.32342877765313, -176.61502916214059,
            12.507343278686905, -0.13857109526572012, 9.9843695780195716e-6, 1.5056327351493116e-7,
        ];
        if (x < 0.5) return Math.Log(Math.PI / Math.Abs(Math.Sin(Math.PI * x))) - LogGamma(1 - x);
        x -= 1;
        var sum = c[0];
        for (var i = 1; i < 9; i++) sum += c[i] / (x + i);
        var t = x + 7.5;
        return 0.5 * Math.Log(2 * Math.PI) + (x + 0.5) * Math.Log(t) - t + Math.Log(sum);
    }
}
