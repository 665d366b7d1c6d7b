namespace Server.Dashboard;

/// <summary>
/// The tables a page draws, kept as it draws them, so the same address with format=csv&amp;table=ID answers one of
/// them as CSV: what the publisher downloads is exactly what the page showed, filters and all.
/// </summary>
public sealed class PageTables
{
    readonly string _path;
    readonly IReadOnlyList<(string Name, string Value)> _query;
    readonly List<DashboardTable> _tables = [];

    /// <param name="query">The page's own query (filters and fields), repeated in each table's CSV link.</param>
    public PageTables(string path, IReadOnlyList<(string Name, string Value)> query)
    {
        _path = path;
        _query = query;
    }

    public IReadOnlyList<DashboardTable> Tables => _tables;

    /// <summary>Rows a page draws of one table at most, whatever devices sent; the CSV has them all.</summary>
    public const int ShownRows = 1000;

    public string Draw(DashboardTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        _tables.Add(table);
        var query = _query.Where(p => p.Name is not ("format" or "table")).Append((Name: "format", Value: "csv")).Append((Name: "table", Value: table.Id));
        var link = _path + "?" + string.Join("&", query.Select(p => p.Name + "=" + Uri.EscapeDataString(p.Value)));
        if (table.Rows.Count <= ShownRows) return table.ToHtml(link);
        return (table with { Rows = table.Rows.Take(ShownRows).ToList() }).ToHtml(link) +
               "<p class=\"muted\" id=\"more-" + Html.Text(table.Id) + "\">The first " + Html.Number(ShownRows) + " of " + Html.Number(table.Rows.Count) +
               " rows are shown; the CSV has them all.</p>";
    }

    /// <summary>Keeps a table for its CSV and gives only the download link (the page draws the table itself, with its buttons).</summary>
    public string Offer(DashboardTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        _tables.Add(table);
        var query = _query.Where(p => p.Name is not ("format" or "table")).Append((Name: "format", Value: "csv")).Append((Name: "table", Value: table.Id));
        var link = _path + "?" + string.Join("&", query.Select(p => p.Name + "=" + Uri.EscapeDataString(p.Value)));
        return "<p class=\"export\"><a class=\"csv\" id=\"csv-" + Html.Text(table.Id) + "\" href=\"" + Html.Text(link) + "\" download>Download CSV</a></p>";
    }

    public DashboardTable? Find(string? id) => _tables.FirstOrDefault(t => t.Id == id);
}
