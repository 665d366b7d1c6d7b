/*
 * Draws the HTML card that sets each A/B group beside group 0. Card calls Compare, which picks the
 * counts out of each group's samples and leaves the tests to AbStatistics, then formats the rows
 * through Figure, Difference and PValue. The planned number of devices changes only the wording
 * above the table; the p-values are printed either way. ReadPlan turns text into a plan from 1 to
 * MaxPlan. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Server.Dashboard;

/// <summary>
/// The A/B result card: every group against group 0 (the control) on each figure, with the fixed-horizon rule that
/// says when the p-values may be read.
/// </summary>
public static class AbResults
{
    public const long DefaultPlan = 1000;
    public const long MaxPlan = 100_000_000;

    /// <summary>
    /// Gives seven rows for each group other than 0, in input order, and none when group 0 is
    /// absent, since there is nothing to compare with. The control goes first in each test, so a
    /// positive difference means the group is higher. IsRate tells Card whether to print a share or
    /// a plain number.
    /// </summary>
    public static IReadOnlyList<(string Metric, int Group, Comparison Result, bool IsRate)> Compare(IReadOnlyList<GroupFigures> groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        var control = groups.FirstOrDefault(g => g.Group == 0);
        var list = new List<(string, int, Comparison, bool)>();
        if (control == null) return list;
        var c = control.Samples;
        foreach (var group in groups.Where(g => g.Group != 0))
        {
            var s = group.Samples;
            list.Add(("Completion, levels 1–10 (runs)", group.Group, AbStatistics.TwoProportions(c.EarlyCompletes, c.EarlyStarts, s.EarlyCompletes, s.EarlyStarts), true));
            list.Add(("Day-1 retention", group.Group, AbStatistics.TwoProportions(c.Back1, c.Old1, s.Back1, s.Old1), true));
            list.Add(("Day-7 retention", group.Group, AbStatistics.TwoProportions(c.Back7, c.Old7, s.Back7, s.Old7), true));
            list.Add(("Rewarded ads per device", group.Group, AbStatistics.Welch(c.Rewarded, s.Rewarded), false));
            list.Add(("Interstitials per device", group.Group, AbStatistics.Welch(c.Interstitials, s.Interstitials), false));
            list.Add(("Gems earned per device", group.Group, AbStatistics.Welch(c.GemsEarned, s.GemsEarned), false));
            list.Add(("Gems spent per device", group.Group, AbStatistics.Welch(c.GemsSpent, s.GemsSpent), false));
        }
        return list;
    }

    /// <param name="keep">The page's filters, kept when the plan is changed.</param>
    public static string Card(IReadOnlyList<GroupFigures> groups, PageTables tables, long plan, IReadOnlyList<(string Name, string Value)> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        ArgumentNullException.ThrowIfNull(groups);
        ArgumentNullException.ThrowIfNull(tables);
        var results = Compare(groups);
        // The control counts too: with 1,200, 1,100 and 900 devices against a plan of 1,000, the
        // 900 keeps the card on its interim warning.
        var smallest = groups.Count == 0 ? 0 : groups.Min(g => g.Devices);
        var html = new StringBuilder();
        html.Append("<form class=\"filters\" method=\"get\" id=\"plan-form\">");
        // Submitting a GET form replaces the page's query string, so the other filters travel as
        // hidden fields. The old plan is left out, or it would be sent twice.
        foreach (var (name, value) in keep.Where(p => p.Name != "plan"))
            html.Append("<input type=\"hidden\" name=\"").Append(Html.Text(name)).Append("\" value=\"").Append(Html.Text(value)).Append("\">");
        html.Append("<label>Planned devices per group <input type=\"number\" min=\"1\" name=\"plan\" value=\"").Append(plan.ToString(CultureInfo.InvariantCulture)).Append("\"></label>");
        html.Append("<button>Set the plan</button></form>");
        var rule = "Fixed-horizon rule: the number of devices per group is set before the test starts, and the result is read once, when every group has reached it. " +
                   "Stopping the moment a p-value dips under 0.05 on a daily look turns many chance differences into false winners.";
        if (smallest < plan)
        {
            html.Append("<p class=\"warning\" id=\"horizon\">Interim look: the smallest group has ").Append(Html.Text(Html.Number(smallest))).Append(" of the ")
                .Append(Html.Text(Html.Number(plan))).Append(" planned devices. Do not stop or pick a winner on these p-values yet. ").Append(Html.Text(rule)).Append("</p>");
        }
        else
        {
            html.Append("<p class=\"ok\" id=\"horizon\">Every group has reached the planned ").Append(Html.Text(Html.Number(plan)))
                .Append(" devices: read the result once and decide. ").Append(Html.Text(rule)).Append("</p>");
        }
        if (groups.FirstOrDefault(g => g.Group == 0) is { } control && control.Samples.EarlyStarts > 0)
        {
            var baseline = control.CompletionRate1To10;
            // Above 90 % the change is taken downwards, because 5 points up would come close to
            // 100 % or pass it: 0.97 + 0.05 is 1.02.
            var runs = AbStatistics.DevicesNeeded(baseline, baseline > 0.9 ? -0.05 : 0.05);
            // Converts runs to devices. With a baseline of 0.5, DevicesNeeded gives 1,565 runs;
            // 2,500 runs from 1,000 control devices are 2.5 a device, so the hint says about 626
            // devices. The floor of 1 keeps that figure from exceeding the runs.
            var runsPerDevice = control.Devices == 0 ? 1 : Math.Max(1, (double)control.Samples.EarlyStarts / control.Devices);
            html.Append("<p class=\"muted\" id=\"plan-hint\">To see a change of 5 points on the control's completion rate (")
                .Append(Html.Text(Html.Share(baseline))).Append(") with 80 % power, a test needs about ")
                .Append(Html.Text(Html.Number(runs))).Append(" runs of levels 1–10 per group: at ").Append(Html.Text(Html.Decimal(runsPerDevice, "0.#")))
                .Append(" runs a device, about ").Append(Html.Text(Html.Number((long)Math.Ceiling(runs / runsPerDevice)))).Append(" devices.</p>");
        }
        // A comparison with TooSmall set carries NaN for the interval and the p-value, so those
        // cells become dashes and the reason takes the place of the reading. The two figures and
        // their difference are still shown.
        var rows = results.Select(r => (IReadOnlyList<Cell>)
        [
            r.Metric, "group " + r.Group.ToString(CultureInfo.InvariantCulture),
            Figure(r.Result.Control, r.IsRate), Figure(r.Result.Group, r.IsRate),
            Difference(r.Result.Difference, r.IsRate),
            r.Result.TooSmall != null ? "–" : Difference(r.Result.Low, r.IsRate) + " to " + Difference(r.Result.High, r.IsRate),
            r.Result.TooSmall != null ? "–" : PValue(r.Result.PValue),
            r.Result.TooSmall ?? (r.Result.Significant ? (r.Result.Difference > 0 ? "higher than the control" : "lower than the control") : "no clear difference"),
        ]).ToList();
        html.Append(tables.Draw(new DashboardTable("ab-results", ["Figure", "Group", "Control (group 0)", "Group", "Difference", "95 % interval", "p-value", "Reading"], rows)));
        html.Append("<p class=\"muted\">Rates: two-proportion z test (pooled for the p-value, unpooled for the interval). Per-device figures: Welch's t test. " +
                    "Each row is one test at the 5 % level; with many rows, one in twenty differs by chance alone.</p>");
        return Html.Card("Each group against the control", html.ToString());
    }

    static string Figure(double value, bool isRate) => isRate ? Html.Share(value) : Html.Decimal(value);

    /// <summary>
    /// Rates are fractions, so their difference is shown in percentage points: 0.034 becomes "+3.4
    /// pt", while the same difference between means becomes "+0.03".
    /// </summary>
    static string Difference(double value, bool isRate) =>
        isRate ? (value * 100).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) + " pt" : value.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Four decimals would print 0.00003 as 0.0000, which reads as exactly zero.
    /// </summary>
    static string PValue(double p) => p < 0.0001 ? "< 0.0001" : p.ToString("0.0000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Accepts digits only: a sign, a space or a separator fails the parse. A number out of range
    /// is not clamped but replaced by DefaultPlan, so "0" and "200000000" both give 1000.
    /// </summary>
    public static long ReadPlan(string? text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var plan) && plan is > 0 and <= MaxPlan ? plan : DefaultPlan;
}
