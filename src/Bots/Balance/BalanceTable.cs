/*
 * Groups run outcomes by level into rows once, in the constructor, and formats those rows on
 * demand. Both formats use the invariant culture, so numbers look the same on every machine.
 */
using System.Globalization;
using System.Text;

namespace Bots;

/// <summary>The balance table: one row per level, as CSV for a spreadsheet and as aligned text for the terminal.</summary>
public sealed class BalanceTable
{
    public BalanceTable(IEnumerable<RunOutcome> outcomes)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        // Outcomes may arrive in any order, as parallel workers finish; sorting by level and seed
        // makes the table independent of that.
        Rows = outcomes.GroupBy(o => o.Level).OrderBy(g => g.Key).Select(g => BalanceRow.From(g.Key, g.OrderBy(o => o.Seed).ToList())).ToList();
    }

    public List<BalanceRow> Rows { get; }

    /// <summary>
    /// The names must stay in the order in which ToCsv writes its values.
    /// </summary>
    public const string CsvHeader = "level,gem_rush,runs,win_rate,mean_seconds,p90_seconds,swallow_share,gem_share,best_combo,mean_combo,full_combos,revives_offered,lost_to";

    public string ToCsv()
    {
        var csv = new StringBuilder(CsvHeader).Append('\n');
        foreach (var r in Rows)
        {
            // Shares stay fractions here, such as 0.667. Only the last column is quoted, because
            // its list of causes contains commas; quotes inside it are doubled.
            csv.Append(CultureInfo.InvariantCulture, $"{r.Level},{(r.GemRush ? 1 : 0)},{r.Runs},{r.WinRate:0.###},{r.MeanSeconds:0.##},{r.P90Seconds:0.##},{r.SwallowShare:0.###},{r.GemShare:0.###},{r.BestCombo:0.###},{r.MeanCombo:0.###},{r.FullCombos},{r.RevivesOffered},")
               .Append('"').Append(r.LostTo.Replace("\"", "\"\"", StringComparison.Ordinal)).Append("\"\n");
        }
        return csv.ToString();
    }

    public string ToText()
    {
        var text = new StringBuilder();
        text.Append("level  kind  runs   win   mean s   p90 s  swallowed  gems   best combo  mean combo  full  revives  lost to\n");
        foreach (var r in Rows)
        {
            // The widths line up with the heading above, so change both together. The percent
            // format multiplies by 100: 0.85 prints as 85%.
            text.Append(CultureInfo.InvariantCulture,
                $"{r.Level,5}  {(r.GemRush ? "rush" : "road"),4}  {r.Runs,4}  {r.WinRate,4:0%}  {r.MeanSeconds,7:0.0}  {r.P90Seconds,6:0.0}  {r.SwallowShare,9:0%}  {(r.GemShare),4:0%}  {r.BestCombo,10:0%}  {r.MeanCombo,10:0%}  {r.FullCombos,4}  {r.RevivesOffered,7}  {r.LostTo}\n");
        }
        return text.ToString();
    }
}
