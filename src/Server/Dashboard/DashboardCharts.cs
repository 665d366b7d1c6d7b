using ScottPlot;

namespace Server.Dashboard;

/// <summary>The dashboard's charts, drawn by ScottPlot on the server as SVG, in the game's colours.</summary>
public static class DashboardCharts
{
    public static readonly Color Green = Color.FromHex("#38C172");
    public static readonly Color Purple = Color.FromHex("#8E5CF7");
    public static readonly Color Amber = Color.FromHex("#FFC23D");
    public static readonly Color Red = Color.FromHex("#F2545B");
    public static readonly Color Navy = Color.FromHex("#1E2A44");
    static readonly Color Grid = Color.FromHex("#E3E7F2");

    /// <summary>One series of a chart: its name in the legend, its colour, a value per category.</summary>
    public sealed record Series(string Name, Color Color, IReadOnlyList<double> Values);

    /// <summary>Bars side by side per category (a level, a group, an ad place).</summary>
    public static string GroupedBars(IReadOnlyList<string> categories, IReadOnlyList<Series> series, string yLabel, int width = 1100, int height = 380)
    {
        ArgumentNullException.ThrowIfNull(categories);
        ArgumentNullException.ThrowIfNull(series);
        var plot = NewPlot(yLabel);
        var slot = 0.8 / Math.Max(1, series.Count);
        for (var s = 0; s < series.Count; s++)
        {
            var bars = new List<Bar>();
            for (var i = 0; i < categories.Count; i++)
            {
                var value = i < series[s].Values.Count ? series[s].Values[i] : 0;
                bars.Add(new Bar { Position = i - 0.4 + slot * (s + 0.5), Value = value, Size = slot * 0.92, FillColor = series[s].Color, LineWidth = 0 });
            }
            var plottable = plot.Add.Bars(bars);
            if (series.Count > 1) plottable.LegendText = series[s].Name;
        }
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, categories.Count).Select(i => (double)i).ToArray(), categories.ToArray());
        plot.Axes.SetLimitsX(-0.6, Math.Max(1, categories.Count) - 0.4);
        FromZero(plot, series);
        if (series.Count > 1) ShowLegend(plot);
        return Scalable(plot.GetSvgXml(width, height), width, height);
    }

    /// <summary>Lines over days (daily active devices, sessions, events).</summary>
    public static string DailyLines(IReadOnlyList<DateOnly> days, IReadOnlyList<Series> series, string yLabel, int width = 1100, int height = 340)
    {
        ArgumentNullException.ThrowIfNull(days);
        ArgumentNullException.ThrowIfNull(series);
        var plot = NewPlot(yLabel);
        var xs = Enumerable.Range(0, days.Count).Select(i => (double)i).ToArray();
        foreach (var s in series)
        {
            var line = plot.Add.Scatter(xs, s.Values.Take(days.Count).ToArray());
            line.Color = s.Color;
            line.LineWidth = 3;
            line.MarkerSize = 7;
            if (series.Count > 1) line.LegendText = s.Name;
        }
        var step = Math.Max(1, days.Count / 10);
        var ticks = xs.Where((_, i) => i % step == 0).ToArray();
        plot.Axes.Bottom.SetTicks(ticks, ticks.Select(t => days[(int)t].ToString("MM-dd", System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        plot.Axes.SetLimitsX(-0.5, Math.Max(1, days.Count) - 0.5);
        FromZero(plot, series);
        if (series.Count > 1) ShowLegend(plot);
        return Scalable(plot.GetSvgXml(width, height), width, height);
    }

    /// <summary>A line of shares from 0 to 100 % per category, e.g. the completion rate per level.</summary>
    public static string ShareLine(IReadOnlyList<string> categories, IReadOnlyList<Series> series, int width = 1100, int height = 300)
    {
        ArgumentNullException.ThrowIfNull(categories);
        ArgumentNullException.ThrowIfNull(series);
        var plot = NewPlot("%");
        var xs = Enumerable.Range(0, categories.Count).Select(i => (double)i).ToArray();
        foreach (var s in series)
        {
            var line = plot.Add.Scatter(xs, s.Values.Take(categories.Count).Select(v => v * 100).ToArray());
            line.Color = s.Color;
            line.LineWidth = 3;
            line.MarkerSize = 7;
            if (series.Count > 1) line.LegendText = s.Name;
        }
        plot.Axes.Bottom.SetTicks(xs, categories.ToArray());
        plot.Axes.SetLimitsY(0, 105);
        plot.Axes.SetLimitsX(-0.5, Math.Max(1, categories.Count) - 0.5);
        if (series.Count > 1) ShowLegend(plot);
        return Scalable(plot.GetSvgXml(width, height), width, height);
    }

    // Counts never go below zero; a little room above the highest keeps the legend off the data.
    static void FromZero(Plot plot, IReadOnlyList<Series> series)
    {
        var top = series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max();
        plot.Axes.SetLimitsY(0, top <= 0 ? 1 : top * 1.22);
    }

    // ScottPlot writes a fixed size; a viewBox lets the page scale the chart to its card.
    static string Scalable(string svg, int width, int height)
    {
        var start = svg.IndexOf("<svg", StringComparison.Ordinal);
        if (start < 0 || svg.Contains("viewBox", StringComparison.Ordinal)) return svg;
        var viewBox = FormattableString.Invariant($"<svg viewBox=\"0 0 {width} {height}\" preserveAspectRatio=\"xMidYMid meet\"");
        return svg[..start] + viewBox + svg[(start + 4)..];
    }

    static Plot NewPlot(string yLabel)
    {
        var plot = new Plot();
        plot.FigureBackground.Color = Colors.White;
        plot.DataBackground.Color = Colors.White;
        plot.Axes.Color(Navy);
        plot.Grid.MajorLineColor = Grid;
        plot.Axes.Left.Label.Text = yLabel;
        plot.Axes.Left.Label.FontSize = 14;
        plot.Axes.Bottom.TickLabelStyle.FontSize = 12;
        plot.Axes.Left.TickLabelStyle.FontSize = 12;
        plot.Axes.Frame(false);
        // Glyphs are placed one by one as measured, so the font must be one this machine has.
        plot.Font.Set("DejaVu Sans");
        return plot;
    }

    static void ShowLegend(Plot plot)
    {
        plot.Legend.Alignment = Alignment.UpperRight;
        plot.Legend.FontSize = 13;
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.ShowLegend();
    }
}
