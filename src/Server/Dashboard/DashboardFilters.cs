/*
 * Carries a DashboardFilter between its record, a query string and an HTML form. Read, Query and
 * Form share the same field names, so renaming one means changing it in all three, or links and
 * submitted forms lose that part. An unset part is null in the record, left out of the query
 * string and empty in the form; Text and Day turn an empty field back into null.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Server.Dashboard;

/// <summary>The filters every page takes from its address, so a filtered view can be shared as a link.</summary>
public static class DashboardFilters
{
    /// <summary>
    /// The limit for version and platform; a longer value is dropped, not cut, because a shortened
    /// one would filter by a different name.
    /// </summary>
    public const int MaxTextLength = 32;

    /// <summary>Reads the filter from the query string; a malformed value is ignored.</summary>
    public static DashboardFilter Read(IQueryCollection query)
    {
        ArgumentNullException.ThrowIfNull(query);
        // Group and the event dates are parsed by DashboardPages.ReadFilter; the other four parts
        // are added to a copy of its record.
        var filter = DashboardPages.ReadFilter(query["group"], query["from"], query["to"]);
        return filter with
        {
            Version = Text(query["version"]),
            Platform = Text(query["platform"]),
            FirstFrom = Day(query["first_from"]),
            FirstTo = Day(query["first_to"]),
        };
    }

    /// <summary>
    /// The length is checked before trimming, so 30 letters with 3 spaces around them count as 33
    /// and are ignored.
    /// </summary>
    static string? Text(string? value) => string.IsNullOrWhiteSpace(value) || value.Length > MaxTextLength ? null : value.Trim();

    /// <summary>
    /// Only the exact four-two-two digit form passes; a month written with one digit, an impossible
    /// day or null gives null.
    /// </summary>
    public static DateOnly? Day(string? value) =>
        DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    /// <summary>The filter as a query string (without the '?'), each value escaped.</summary>
    public static string Query(DashboardFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        var parts = new List<string>();
        // Unset parts leave no trace in the address. Only values are escaped, since the names are
        // constants here.
        void Add(string name, string? value) { if (!string.IsNullOrEmpty(value)) parts.Add(name + "=" + Uri.EscapeDataString(value)); }
        Add("group", filter.Group?.ToString(CultureInfo.InvariantCulture));
        Add("from", filter.From is { } f ? Html.Day(f) : null);
        Add("to", filter.To is { } t ? Html.Day(t) : null);
        Add("version", filter.Version);
        Add("platform", filter.Platform);
        Add("first_from", filter.FirstFrom is { } ff ? Html.Day(ff) : null);
        Add("first_to", filter.FirstTo is { } ft ? Html.Day(ft) : null);
        return string.Join("&", parts);
    }

    /// <summary>A path with the filter and more parameters after it.</summary>
    public static string Link(string path, DashboardFilter filter, params (string Name, string Value)[] more)
    {
        var query = Query(filter);
        // Extra parameters are appended even when empty and don't replace a filter part of the
        // same name. Group 2 with stopped 7 gives "?group=2&stopped=7"; without a filter it is
        // "?stopped=7".
        foreach (var (name, value) in more) query += (query.Length > 0 ? "&" : "") + name + "=" + Uri.EscapeDataString(value);
        return query.Length > 0 ? path + "?" + query : path;
    }

    /// <summary>The filter form: A/B group, days, game version, platform and first-seen days; <paramref name="hidden"/> keeps a page's own fields.</summary>
    public static string Form(string action, DashboardFilter filter, int groupCount, SegmentChoices choices, bool withGroup = true,
        IReadOnlyList<(string Name, string Value)>? hidden = null)
    {
        ArgumentNullException.ThrowIfNull(filter);
        ArgumentNullException.ThrowIfNull(choices);
        var html = new StringBuilder("<form class=\"filters\" id=\"filters\" method=\"get\" action=\"" + Html.Text(action) + "\">");
        // A GET form sends only its own fields and drops any query in the action address, so
        // whatever a page must keep has to be among these.
        foreach (var (name, value) in hidden ?? [])
            html.Append("<input type=\"hidden\" name=\"").Append(Html.Text(name)).Append("\" value=\"").Append(Html.Text(value)).Append("\">");
        // Without the select, the form doesn't send the filter's group unless the caller puts it
        // in the hidden fields.
        if (withGroup)
        {
            html.Append("<label>A/B group <select name=\"group\"><option value=\"\">all groups</option>");
            for (var i = 0; i < groupCount; i++)
                html.Append("<option value=\"").Append(i).Append('"').Append(filter.Group == i ? " selected" : "").Append(">group ").Append(i).Append("</option>");
            html.Append("</select></label>");
        }
        // The steps page removes these two labels by matching their exact text with empty values,
        // so a change to this markup must be made there too.
        html.Append("<label>From <input type=\"date\" name=\"from\" value=\"").Append(filter.From is { } f ? Html.Day(f) : "").Append("\"></label>")
            .Append("<label>To <input type=\"date\" name=\"to\" value=\"").Append(filter.To is { } t ? Html.Day(t) : "").Append("\"></label>");
        Choice(html, "Game version", "version", filter.Version, choices.Versions, "all versions");
        Choice(html, "Platform", "platform", filter.Platform, choices.Platforms, "all platforms");
        html.Append("<label>First seen from <input type=\"date\" name=\"first_from\" value=\"").Append(filter.FirstFrom is { } ff ? Html.Day(ff) : "").Append("\"></label>")
            .Append("<label>First seen to <input type=\"date\" name=\"first_to\" value=\"").Append(filter.FirstTo is { } ft ? Html.Day(ft) : "").Append("\"></label>")
            .Append("<button class=\"primary\">Apply</button></form>");
        return html.ToString();
    }

    static void Choice(StringBuilder html, string label, string name, string? selected, IReadOnlyList<string> values, string any)
    {
        html.Append("<label>").Append(Html.Text(label)).Append(" <select name=\"").Append(name).Append("\"><option value=\"\">").Append(Html.Text(any)).Append("</option>");
        // A chosen value missing from the list is added to it. Otherwise no option would be
        // marked, the browser would show the "all" entry, and the next Apply would silently drop
        // the filter.
        var listed = selected != null && !values.Contains(selected) ? values.Append(selected) : values;
        foreach (var value in listed)
            html.Append("<option value=\"").Append(Html.Text(value)).Append('"').Append(value == selected ? " selected" : "").Append('>').Append(Html.Text(value)).Append("</option>");
        html.Append("</select></label>");
    }
}
