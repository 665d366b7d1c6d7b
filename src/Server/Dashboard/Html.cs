/*
 * Builds the dashboard's HTML fragments as strings and formats figures with the invariant culture,
 * so pages look the same whatever the server's locale. Table encodes its headers and Card its
 * title, but both insert cells and body as they come, so callers must encode those first. Tile
 * encodes its value itself, and text encoded beforehand would be encoded twice.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Server.Dashboard;

/// <summary>Small helpers for writing the dashboard's HTML: every text from data goes through <see cref="Text"/>.</summary>
public static class Html
{
    public static string Text(string? value) => HtmlEncoder.Default.Encode(value ?? "");

    public static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a fraction, not a percentage: 0.256 gives "25.6 %".
    /// </summary>
    public static string Share(double value) => (value * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Null, meaning no share to show, becomes a dash rather than 0.0 %. The unwrapped v selects
    /// the overload above.
    /// </summary>
    public static string Share(double? value) => value is { } v ? Share(v) : "–";

    public static string Decimal(double value, string format = "0.00") => value.ToString(format, CultureInfo.InvariantCulture);

    public static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A table with a header row; cells are already HTML.</summary>
    public static string Table(IReadOnlyList<string> headers, IEnumerable<IReadOnlyList<string>> rows, string id = "")
    {
        var html = new StringBuilder();
        html.Append("<table").Append(id.Length > 0 ? " id=\"" + Text(id) + "\"" : "").Append("><thead><tr>");
        foreach (var h in headers) html.Append("<th>").Append(Text(h)).Append("</th>");
        html.Append("</tr></thead><tbody>");
        // Noted while looping, so the rows are enumerated only once.
        var any = false;
        foreach (var row in rows)
        {
            any = true;
            html.Append("<tr>");
            foreach (var cell in row) html.Append("<td>").Append(cell).Append("</td>");
            html.Append("</tr>");
        }
        if (!any) html.Append("<tr><td class=\"empty\" colspan=\"").Append(headers.Count).Append("\">No events yet.</td></tr>");
        html.Append("</tbody></table>");
        return html.ToString();
    }

    public static string Card(string title, string body, string extraClass = "") =>
        "<section class=\"card " + extraClass + "\"><h2>" + Text(title) + "</h2>" + body + "</section>";

    public static string Tile(string label, string value, string id = "") =>
        "<div class=\"tile\"" + (id.Length > 0 ? " id=\"" + Text(id) + "\"" : "") + "><div class=\"tile-value\">" + Text(value) +
        "</div><div class=\"tile-label\">" + Text(label) + "</div></div>";
}
