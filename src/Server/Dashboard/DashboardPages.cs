/*
 * Turns figures that are already computed into HTML bodies, one method per page. A page method
 * starts a StringBuilder with the filter card, appends charts and then tables drawn through the
 * PageTables it was given, and returns the string without head or navigation. Charts get their
 * labels and series from the same list in the same order, which keeps the points aligned. Groups
 * also does some work of its own, testing the device split against the configured weights.
 * ReadFilter goes the other way, from query-string text to a DashboardFilter. The class keeps no
 * state between calls.
 */
using System.Globalization;
using System.Text;

namespace Server.Dashboard;

/// <summary>The bodies of the figure pages, from what <see cref="IDashboardData"/> computed.</summary>
public static class DashboardPages
{
    /// <summary>
    /// Expects the days oldest first, because the last entry is taken as the current day. The
    /// alerts are finished markup and go in unescaped, ahead of the filter.
    /// </summary>
    public static string Overview(IReadOnlyList<DayFigures> days, IReadOnlyList<RecentEvent> recent, PageTables tables, string filterForm, string alerts)
    {
        // With no days, a zero entry dated 1970-01-01 stands in, so the tiles still draw instead
        // of the index failing.
        var today = days.Count > 0 ? days[^1] : new DayFigures(DateOnly.FromDateTime(DateTime.UnixEpoch), 0, 0, 0);
        var html = new StringBuilder(alerts + Html.Card("Filter", filterForm) + "<div class=\"tiles\">");
        // The first three tiles describe the last day only; the fourth sums the whole list. Seven
        // days of 100 events each show "Events over 7 days" as 700.
        html.Append(Html.Tile("Active devices on " + Html.Day(today.Day), Html.Number(today.ActiveDevices), "tile-dau"))
            .Append(Html.Tile("Sessions that day", Html.Number(today.Sessions), "tile-sessions"))
            .Append(Html.Tile("Events that day", Html.Number(today.Events), "tile-events"))
            .Append(Html.Tile("Events over " + days.Count.ToString(CultureInfo.InvariantCulture) + " days", Html.Number(days.Sum(d => d.Events)), "tile-total"))
            .Append("</div>");
        var labels = days.Select(d => d.Day).ToList();
        html.Append("<div class=\"grid2\">")
            .Append(Html.Card("Daily active devices and sessions", "<div class=\"chart\">" + DashboardCharts.DailyLines(labels,
            [
                new("Active devices", DashboardCharts.Green, days.Select(d => (double)d.ActiveDevices).ToList()),
                new("Sessions", DashboardCharts.Purple, days.Select(d => (double)d.Sessions).ToList()),
            ], "per day", 620, 320) + "</div>"))
            .Append(Html.Card("Events per day", "<div class=\"chart\">" + DashboardCharts.DailyLines(labels,
            [
                new("Events", DashboardCharts.Amber, days.Select(d => (double)d.Events).ToList()),
            ], "events", 620, 320) + "</div>"))
            .Append("</div>");
        html.Append(Html.Card("Days", tables.Draw(new DashboardTable("days", ["Day", "Active devices", "Sessions", "Events"],
            days.Select(d => (IReadOnlyList<Cell>)[Html.Day(d.Day), Html.Number(d.ActiveDevices), Html.Number(d.Sessions), Html.Number(d.Events)]).ToList()))));
        // The device id is cut to 12 characters for display only; the link carries it in full,
        // escaped so that a character such as & cannot end the query value. Times are converted to
        // UTC to agree with the column heading.
        html.Append(Html.Card("Last events received", "<p class=\"muted\"><a href=\"/dashboard/live\">Events per minute over the last hour, live</a></p>" +
            tables.Draw(new DashboardTable("recent", ["Time (UTC)", "Device", "Type", "Detail"],
            recent.Select(e => (IReadOnlyList<Cell>)
            [
                e.Time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                new Cell(e.Device.Length > 12 ? e.Device[..12] + "…" : e.Device, "/dashboard/player?device=" + Uri.EscapeDataString(e.Device)),
                e.Type,
                e.Detail,
            ]).ToList()))));
        return html.ToString();
    }

    /// <summary>Levels past this are in the table only: a chart of hundreds of levels reads as noise.</summary>
    public const int ChartedLevels = 60;

    /// <summary>
    /// The charts use only the levels up to ChartedLevels, while the table and the stopping total
    /// use the full list.
    /// </summary>
    public static string Funnel(IReadOnlyList<FunnelLevel> allLevels, string filterForm, PageTables tables, DashboardFilter filter)
    {
        var html = new StringBuilder(Html.Card("Filter", filterForm));
        // The cut is by level number, not by how many levels there are: of levels 58, 61 and 75,
        // only 58 is charted.
        var levels = allLevels.Where(l => l.Level <= ChartedLevels).ToList();
        var labels = levels.Select(l => l.Level.ToString(CultureInfo.InvariantCulture)).ToList();
        html.Append(Html.Card("Runs per level", "<div class=\"chart\">" + DashboardCharts.GroupedBars(labels,
        [
            new("Started", DashboardCharts.Purple, levels.Select(l => (double)l.Starts).ToList()),
            new("Completed", DashboardCharts.Green, levels.Select(l => (double)l.Completes).ToList()),
            new("Failed", DashboardCharts.Red, levels.Select(l => (double)l.Fails).ToList()),
        ], "runs") + "</div>"));
        // The share divides by the players stopped at any level, charted or not, so the plotted
        // shares can add up to less than 1. With 120 stopped in all and 30 at level 5, that point
        // is 0.25; a total of zero gives 0 instead of a division by zero. The note below appears
        // only when some level was left out.
        html.Append(Html.Card("Completion rate and where players stop", "<div class=\"chart\">" + DashboardCharts.ShareLine(labels,
        [
            new("Completion rate", DashboardCharts.Green, levels.Select(l => l.CompletionRate).ToList()),
            new("Share of players whose furthest level this is", DashboardCharts.Amber,
                levels.Select(l => allLevels.Sum(x => x.StoppedHere) is var all && all > 0 ? (double)l.StoppedHere / all : 0).ToList()),
        ]) + "</div>" + (allLevels.Count > levels.Count ? "<p class=\"muted\">Levels 1 to " + ChartedLevels.ToString(CultureInfo.InvariantCulture) +
            " are charted; the table lists every level.</p>" : "")));
        // Links carry the current filter along, so the next page starts from the same selection. A
        // level where nobody stopped gets a plain count without a link, since its list would be
        // empty.
        html.Append(Html.Card("Levels", "<p class=\"muted\">A count of players who stopped at a level opens the list of them, and each of them their story. " +
            "<a href=\"" + Html.Text(DashboardFilters.Link("/dashboard/steps", filter)) + "\">Build a funnel of any steps</a></p>" +
            tables.Draw(new DashboardTable("funnel", ["Level", "Started", "Completed", "Failed", "Completion rate", "Players who stopped here"],
            allLevels.Select(l => (IReadOnlyList<Cell>)
            [
                l.Level.ToString(CultureInfo.InvariantCulture), Html.Number(l.Starts), Html.Number(l.Completes), Html.Number(l.Fails),
                Html.Share(l.CompletionRate),
                new Cell(Html.Number(l.StoppedHere), l.StoppedHere == 0 ? null : DashboardFilters.Link("/dashboard/players", filter, ("stopped", l.Level.ToString(CultureInfo.InvariantCulture)))),
            ]).ToList()))));
        return html.ToString();
    }

    /// <summary>
    /// A weight's position in the list is its group number. The plan and keep values are only
    /// handed on to AbResults.Card.
    /// </summary>
    public static string Groups(IReadOnlyList<GroupFigures> groups, IReadOnlyList<(string Name, double Weight)> weights, string filterForm, PageTables tables, long plan, IReadOnlyList<(string Name, string Value)> keep)
    {
        var html = new StringBuilder(Html.Card("Filter", filterForm));
        var observed = new List<long>();
        var expectedWeights = new List<double>();
        // Covers both the configured groups and the highest group seen. Two weights with devices
        // in groups 0, 1 and 3 give four rows: group 2 has no devices, and groups 2 and 3 have
        // weight 0. The check for an empty list is needed because Max throws on one. A negative
        // group number gets no row here.
        for (var i = 0; i < Math.Max(weights.Count, groups.Count == 0 ? 0 : groups.Max(g => g.Group) + 1); i++)
        {
            observed.Add(groups.FirstOrDefault(g => g.Group == i)?.Devices ?? 0);
            expectedWeights.Add(i < weights.Count ? weights[i].Weight : 0);
        }
        var (chi, p) = SampleRatio.Check(observed, expectedWeights);
        var total = observed.Sum();
        var weightSum = expectedWeights.Sum();
        // A small p means the split is unlikely under the weights. The warning prints p in
        // exponent form because a tiny value would read as 0.000 in the fixed format: 0.00002
        // shows as 2e-5.
        var check = p < SampleRatio.WarningBelow
            ? "<p class=\"warning\" id=\"srm\">Sample ratio mismatch: the devices are not split as ab.json's weights say (χ² = " +
              Html.Decimal(chi) + ", p = " + Html.Text(p.ToString("0.####e0", CultureInfo.InvariantCulture)) +
              "). Group comparisons below cannot be trusted until the cause is found.</p>"
            : "<p class=\"ok\" id=\"srm\">The split matches ab.json's weights (χ² = " + Html.Decimal(chi) + ", p = " + Html.Decimal(p, "0.000") + ").</p>";
        // Weights need not add up to 1, as each is divided by their sum: 1,000 devices with
        // weights 1 and 3 are expected to split 250 and 750. If the weights sum to zero there is
        // no expectation, and a dash is shown.
        html.Append(Html.Card("Devices per group against the weights", check + tables.Draw(new DashboardTable("split", ["Group", "Name", "Weight", "Expected devices", "Devices"],
            observed.Select((count, i) => (IReadOnlyList<Cell>)
            [
                i.ToString(CultureInfo.InvariantCulture), i < weights.Count ? weights[i].Name : "(not in ab.json)",
                Html.Decimal(expectedWeights[i], "0.##"), weightSum > 0 ? Html.Decimal(total * expectedWeights[i] / weightSum, "0.0") : "–",
                Html.Number(count),
            ]).ToList()))));
        html.Append(AbResults.Card(groups, tables, plan, keep));
        // These labels come from the groups with figures, not from the rows above, so a configured
        // group without figures has no bars.
        var labels = groups.Select(g => "group " + g.Group.ToString(CultureInfo.InvariantCulture)).ToList();
        // Rates are fractions, multiplied by 100 to suit the % unit. A retention not known yet is
        // drawn as 0 here, whereas the table below passes the null on to Html.Share.
        html.Append(Html.Card("Completion and retention per group", "<div class=\"chart\">" + DashboardCharts.GroupedBars(labels,
        [
            new("Completion, levels 1–10", DashboardCharts.Green, groups.Select(g => g.CompletionRate1To10 * 100).ToList()),
            new("Day-1 retention", DashboardCharts.Purple, groups.Select(g => (g.Day1Retention ?? 0) * 100).ToList()),
            new("Day-7 retention", DashboardCharts.Amber, groups.Select(g => (g.Day7Retention ?? 0) * 100).ToList()),
        ], "%", 1100, 320) + "</div>"));
        html.Append(Html.Card("Groups", tables.Draw(new DashboardTable("groups", ["Group", "Devices", "Completion 1–10", "Day 1", "Day 7", "Rewarded ads / device", "Interstitials / device", "Gems earned", "Gems spent"],
            groups.Select(g => (IReadOnlyList<Cell>)
            [
                g.Group.ToString(CultureInfo.InvariantCulture), Html.Number(g.Devices), Html.Share(g.CompletionRate1To10),
                Html.Share(g.Day1Retention), Html.Share(g.Day7Retention), Html.Decimal(g.RewardedPerDevice), Html.Decimal(g.InterstitialsPerDevice),
                Html.Number(g.GemsEarned), Html.Number(g.GemsSpent),
            ]).ToList()))));
        return html.ToString();
    }

    public static string Retention(IReadOnlyList<RetentionCohort> cohorts, string filterForm, PageTables tables)
    {
        var html = new StringBuilder(Html.Card("Filter", filterForm));
        var labels = cohorts.Select(c => c.FirstSeen.ToString("MM-dd", CultureInfo.InvariantCulture)).ToList();
        // A cohort too young for a given day has null there and draws a bar of height 0, which
        // looks the same as nobody returning. The table keeps the two apart, hence the note.
        html.Append(Html.Card("Share of each day's new devices that came back", "<div class=\"chart\">" + DashboardCharts.GroupedBars(labels,
        [
            new("Day 1", DashboardCharts.Green, cohorts.Select(c => (c.Day1 ?? 0) * 100).ToList()),
            new("Day 7", DashboardCharts.Purple, cohorts.Select(c => (c.Day7 ?? 0) * 100).ToList()),
            new("Day 30", DashboardCharts.Amber, cohorts.Select(c => (c.Day30 ?? 0) * 100).ToList()),
        ], "% of the cohort") + "</div><p class=\"muted\">A dash in the table: the cohort is not that many days old yet.</p>"));
        html.Append(Html.Card("Cohorts by first day seen", tables.Draw(new DashboardTable("retention", ["First seen", "Devices", "Day 1", "Day 7", "Day 30"],
            cohorts.Select(c => (IReadOnlyList<Cell>)
            [
                Html.Day(c.FirstSeen), Html.Number(c.Devices), Html.Share(c.Day1), Html.Share(c.Day7), Html.Share(c.Day30),
            ]).ToList()))));
        return html.ToString();
    }

    public static string Ads(IReadOnlyList<AdPlaceFigures> places, string filterForm, PageTables tables)
    {
        var html = new StringBuilder(Html.Card("Filter", filterForm));
        var labels = places.Select(p => p.Placement).ToList();
        html.Append(Html.Card("Per ad place", "<div class=\"chart\">" + DashboardCharts.GroupedBars(labels,
        [
            new("Requests", DashboardCharts.Navy, places.Select(p => (double)p.Requests).ToList()),
            new("Shown", DashboardCharts.Purple, places.Select(p => (double)p.Shows).ToList()),
            new("Rewards", DashboardCharts.Amber, places.Select(p => (double)p.Rewards).ToList()),
        ], "count") + "</div>"));
        // The show rate is shows over requests, so 80 shown of 100 requested gives 0.8. A place
        // without requests gets 0, which avoids dividing zero by zero.
        html.Append(Html.Card("Ad places", tables.Draw(new DashboardTable("ads", ["Place", "Kind", "Requests", "Shown", "Show rate", "Rewards"],
            places.Select(p => (IReadOnlyList<Cell>)
            [
                p.Placement, p.AdType, Html.Number(p.Requests), Html.Number(p.Shows),
                Html.Share(p.Requests == 0 ? 0 : (double)p.Shows / p.Requests), Html.Number(p.Rewards),
            ]).ToList()))));
        return html.ToString();
    }

    /// <summary>Reads the filter from the query string; a malformed value is ignored.</summary>
    public static DashboardFilter ReadFilter(string? group, string? from, string? to)
    {
        // NumberStyles.None accepts digits only, so "-1", "+3" and " 3" are refused, and the
        // number must be below AbGroups.MaxGroups. Anything else, a missing value included,
        // becomes null.
        int? g = int.TryParse(group, NumberStyles.None, CultureInfo.InvariantCulture, out var gv) && gv < AbGroups.MaxGroups ? gv : null;
        // Only the exact form counts: "2024-02-01" is read, "2024-2-1" is not. Each value is
        // judged alone, so a bad date leaves the group and the other date in force.
        DateOnly? f = DateOnly.TryParseExact(from, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var fv) ? fv : null;
        DateOnly? t = DateOnly.TryParseExact(to, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var tv) ? tv : null;
        return new DashboardFilter(g, f, t);
    }
}
