using System.Text;

namespace Server.Dashboard;

/// <summary>One cell: plain text (encoded when drawn), optionally a link on this dashboard.</summary>
public sealed record Cell(string Text, string? Link = null)
{
    public static implicit operator Cell(string text) => new(text);
}

/// <summary>A table of a page, drawn as HTML or written as CSV from the same cells.</summary>
public sealed record DashboardTable(string Id, IReadOnlyList<string> Headers, IReadOnlyList<IReadOnlyList<Cell>> Rows)
{
    public string ToHtml(string? csvLink)
    {
        var html = new StringBuilder();
        if (csvLink != null)
            html.Append("<p class=\"export\"><a class=\"csv\" id=\"csv-").Append(Html.Text(Id)).Append("\" href=\"").Append(Html.Text(csvLink))
                .Append("\" download>Download CSV</a></p>");
        html.Append("<table id=\"").Append(Html.Text(Id)).Append("\"><thead><tr>");
        foreach (var h in Headers) html.Append("<th>").Append(Html.Text(h)).Append("</th>");
        html.Append("</tr></thead><tbody>");
        foreach (var row in Rows)
        {
            html.Append("<tr>");
            foreach (var cell in row)
            {
                html.Append("<td>");
                if (cell.Link != null) html.Append("<a href=\"").Append(Html.Text(cell.Link)).Append("\">").Append(Html.Text(cell.Text)).Append("</a>");
                else html.Append(Html.Text(cell.Text));
                html.Append("</td>");
            }
            html.Append("</tr>");
        }
        if (Rows.Count == 0) html.Append("<tr><td class=\"empty\" colspan=\"").Append(Headers.Count).Append("\">No events yet.</td></tr>");
        html.Append("</tbody></table>");
        return html.ToString();
    }

    /// <summary>
    /// RFC 4180 text. A cell a spreadsheet would run as a formula (starting with =, +, -, @, a tab or a carriage return)
    /// gets a leading apostrophe (a plain negative number stays a number), so an id or name a device sent cannot become a formula on the publisher's machine.
    /// </summary>
    public string ToCsv()
    {
        var csv = new StringBuilder();
        Line(csv, Headers);
        foreach (var row in Rows) Line(csv, row.Select(c => c.Text).ToList());
        return csv.ToString();
    }

    static void Line(StringBuilder csv, IReadOnlyList<string> cells)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            if (i > 0) csv.Append(',');
            csv.Append(CsvCell(cells[i]));
        }
        csv.Append("\r\n");
    }

    public static string CsvCell(string text)
    {
        var formula = text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r'
            && !double.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign | System.Globalization.NumberStyles.AllowDecimalPoint,
                System.Globalization.CultureInfo.InvariantCulture, out _);
        var value = formula ? "'" + text : text;
        return value.IndexOfAny(['"', ',', '\n', '\r']) >= 0 ? "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : value;
    }
}
