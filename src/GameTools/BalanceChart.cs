/*
 * Renders a balance table to one PNG with ScottPlot, in a single static call. Both rates are
 * multiplied by 100 so that the bars and the line share one percent axis, and level numbers serve
 * directly as x positions, so a skipped level leaves a gap.
 */
using Bots;
using ScottPlot;

namespace PotholeRush.Tools;

/// <summary>The balance chart: win rate per level as bars (gem-rush levels in their own colour) and the share of obstacles swallowed as a line.</summary>
public static class BalanceChart
{
    public static void Save(BalanceTable table, string path, string subtitle)
    {
        ArgumentNullException.ThrowIfNull(table);
        var plot = new Plot();
        var fonts = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Fonts");
        // The family is registered only when both weights are on disk; otherwise the plot keeps
        // ScottPlot's default font.
        if (File.Exists(Path.Combine(fonts, "Quicksand-Medium.ttf")) && File.Exists(Path.Combine(fonts, "Quicksand-Bold.ttf")))
        {
            Fonts.AddFontFile("Quicksand", Path.Combine(fonts, "Quicksand-Medium.ttf"), bold: false, italic: false);
            Fonts.AddFontFile("Quicksand", Path.Combine(fonts, "Quicksand-Bold.ttf"), bold: true, italic: false);
            plot.Font.Set("Quicksand");
        }
        var road = Color.FromHex("#F08A24");
        var rush = Color.FromHex("#8E44AD");
        var bars = table.Rows.Select(r => new Bar
        {
            Position = r.Level,
            Value = r.WinRate * 100,
            FillColor = r.GemRush ? rush : road,
            LineWidth = 0,
            Size = 0.8,
        }).ToList();
        plot.Add.Bars(bars);
        var levels = table.Rows.Select(r => (double)r.Level).ToArray();
        var swallowed = plot.Add.Scatter(levels, table.Rows.Select(r => (double)r.SwallowShare * 100).ToArray());
        swallowed.Color = Color.FromHex("#12B5CB");
        swallowed.LineWidth = 3;
        swallowed.MarkerSize = 7;

        // The bars are one series in two colours, so the legend entries are written by hand and
        // reuse the same colour values.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "win rate % (road level)", FillColor = road });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "win rate % (gem rush)", FillColor = rush });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "obstacles swallowed %", LineColor = swallowed.Color, LineWidth = 3 });
        plot.ShowLegend(Edge.Bottom);
        plot.Title("Pothole Rush balance: " + subtitle);
        plot.XLabel("level");
        plot.YLabel("%");
        plot.Axes.SetLimitsY(0, 105);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        // An empty table has no minimum, so its limits stay automatic. One level of room at each
        // end keeps the outer bars, 0.4 wide on each side, whole.
        if (levels.Length > 0) plot.Axes.SetLimitsX(levels.Min() - 1, levels.Max() + 1);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Each level gets 28 pixels plus 200 for the frame: 50 levels give 1600, while 25 or fewer
        // stay at 900.
        plot.SavePng(path, Math.Max(900, 28 * levels.Length + 200), 680);
    }
}
