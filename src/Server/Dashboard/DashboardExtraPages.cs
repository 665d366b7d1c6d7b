/*
 * Turns figures that have already been read into HTML strings; nothing here queries data. Page
 * methods stack cards from Html.Card and hand their rows to PageTables.Draw, while ids, types and
 * messages placed in handwritten markup go through Html.Text first. Filter forms and the token
 * field arrive as finished markup and are inserted unchanged, so callers must have encoded them.
 * LiveChart serves both the first load of the live page and its later refreshes, and LiveScript
 * swaps the new markup into the element that Live writes.
 */
using System.Globalization;
using System.Text;

namespace Server.Dashboard;

/// <summary>The pages about single players, funnels of any steps and the last hour.</summary>
public static class DashboardExtraPages
{
    /// <summary>
    /// Escaping keeps an id with '&amp;' or '#' in one query value. The result is an address and
    /// not yet markup: code that writes it into an attribute by hand passes it through Html.Text as
    /// well.
    /// </summary>
    public static string DeviceLink(string device) => "/dashboard/player?device=" + Uri.EscapeDataString(device);

    /// <summary>
    /// A null heading means that nothing was asked for, so no table is drawn; a heading with no
    /// devices still draws an empty one. The filter card appears only when the caller supplies a
    /// form.
    /// </summary>
    public static string Players(string search, string? heading, IReadOnlyList<DeviceSummary> devices, PageTables tables, string filterForm)
    {
        var html = new StringBuilder();
        html.Append(Html.Card("Find a player", "<form class=\"filters\" method=\"get\" action=\"/dashboard/players\" id=\"search\">" +
            "<label>Device id (or its start) <input name=\"q\" size=\"44\" value=\"" + Html.Text(search) + "\" autofocus></label>" +
            "<button class=\"primary\">Search</button></form>"));
        if (filterForm.Length > 0) html.Append(Html.Card("Filter", filterForm));
        if (heading != null)
        {
            // A negative group stands for a device without one and becomes a dash. The note under
            // the table also appears when the count exactly equals the limit, because the list
            // alone can't show whether more devices exist.
            html.Append(Html.Card(heading, tables.Draw(new DashboardTable("players", ["Device", "First seen", "Group", "Version", "Platform", "Events", "Furthest level"],
                devices.Select(d => (IReadOnlyList<Cell>)
                [
                    new Cell(d.Device, DeviceLink(d.Device)), Html.Day(d.FirstSeen), d.Group < 0 ? "–" : d.Group.ToString(CultureInfo.InvariantCulture),
                    d.Version, d.Platform, Html.Number(d.Events), d.FurthestLevel.ToString(CultureInfo.InvariantCulture),
                ]).ToList())) + (devices.Count >= SqlDashboardData.DeviceListLimit
                    ? "<p class=\"muted\">The first " + SqlDashboardData.DeviceListLimit.ToString(CultureInfo.InvariantCulture) + " devices are listed.</p>" : "")));
        }
        return html.ToString();
    }

    /// <summary>
    /// The device is passed apart from the story because the story may be null, both for an id that
    /// failed the check and for one without events. The search form is drawn either way, filled
    /// with the id, so it can be corrected.
    /// </summary>
    public static string Player(string device, PlayerStory? story, PageTables tables)
    {
        var html = new StringBuilder(Html.Card("Find a player", "<form class=\"filters\" method=\"get\" action=\"/dashboard/players\" id=\"search\">" +
            "<label>Device id (or its start) <input name=\"q\" size=\"44\" value=\"" + Html.Text(device) + "\"></label>" +
            "<button class=\"primary\">Search</button></form>"));
        if (story == null)
        {
            html.Append("<p class=\"warning\" id=\"no-player\">No events from the device " + Html.Text(device) + ".</p>");
            return html.ToString();
        }
        var d = story.Device;
        html.Append("<div class=\"tiles\">")
            .Append(Html.Tile("First seen", Html.Day(d.FirstSeen), "tile-first-seen"))
            .Append(Html.Tile("A/B group", d.Group < 0 ? "none" : "group " + d.Group.ToString(CultureInfo.InvariantCulture), "tile-group"))
            .Append(Html.Tile("Game version, platform", (d.Version.Length > 0 ? d.Version : "?") + ", " + (d.Platform.Length > 0 ? d.Platform : "?"), "tile-version"))
            .Append(Html.Tile("Events", Html.Number(d.Events), "tile-player-events"))
            .Append(Html.Tile("Furthest level", d.FurthestLevel.ToString(CultureInfo.InvariantCulture), "tile-furthest"))
            .Append("</div>")
            .Append("<p><a id=\"delete-player\" href=\"" + Html.Text(PlayerDataPage.Path + "?device=" + Uri.EscapeDataString(device)) + "\">The player asked for their data to be deleted</a></p>");
        // Sessions are worked out from the events on this page alone. With 500 events to a page, a
        // first session of 600 unbroken events shows 500 here and 100 on the next page, with start
        // and end times cut in the same way. Min and Max make the times independent of the order
        // of events.
        var sessions = story.Events.GroupBy(e => e.Session).Select(g => (Session: g.Key, First: g.Min(e => e.Time), Last: g.Max(e => e.Time), Count: g.Count())).OrderBy(s => s.First).ToList();
        html.Append(Html.Card("Sessions", tables.Draw(new DashboardTable("sessions", ["Session", "Started (UTC)", "Last event (UTC)", "Events"],
            sessions.Select(s => (IReadOnlyList<Cell>)[s.Session, Time(s.First), Time(s.Last), Html.Number(s.Count)]).ToList()))));
        // The last event's id is the cursor for the next page. More may be true only when there
        // are events, since indexing an empty list from its end throws. Html.Text wraps the whole
        // address because it holds an '&' inside an attribute.
        var more = story.More
            ? "<p><a id=\"more-events\" href=\"" + Html.Text(DeviceLink(device) + "&after=" + story.Events[^1].Id.ToString("D")) + "\">Later events</a></p>"
            : "";
        // An event's group is nullable, unlike the device's, where a negative number means none;
        // both end up as a dash.
        html.Append(Html.Card("Events in the order the device made them", tables.Draw(new DashboardTable("story", ["Time (UTC)", "Session", "Type", "Detail", "Group"],
            story.Events.Select(e => (IReadOnlyList<Cell>)
            [
                Time(e.Time), e.Session, e.Type, e.Detail, e.Group?.ToString(CultureInfo.InvariantCulture) ?? "–",
            ]).ToList())) + more));
        return html.ToString();
    }

    /// <summary>
    /// Converts to UTC before formatting, which the "(UTC)" column titles rely on; formatting the
    /// DateTimeOffset itself would print its local clock time.
    /// </summary>
    static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The form is always drawn, the problem only if given, and the figures only if there is a
    /// result. Problem and result can come together, as when a range that is too long was shortened
    /// and then counted.
    /// </summary>
    public static string Steps(IReadOnlyList<FunnelStep> steps, double windowHours, DateOnly from, DateOnly to, FunnelResult? result, string filterForm,
        PageTables tables, string? problem)
    {
        var html = new StringBuilder();
        var form = new StringBuilder("<form method=\"get\" action=\"/dashboard/steps\" id=\"steps-form\"><div class=\"steps\">");
        // Draws a row for each possible step, blank beyond those given, so steps can be added
        // without a script. The endpoint looks for "type1" and keeps fields by the prefixes
        // "type", "field" and "value", so these names must change in both places.
        for (var i = 1; i <= FunnelStep.MaxSteps; i++)
        {
            var step = i <= steps.Count ? steps[i - 1] : null;
            var n = i.ToString(CultureInfo.InvariantCulture);
            form.Append("<div class=\"step\"><b>Step ").Append(n).Append("</b>")
                .Append("<label>Event type <input name=\"type").Append(n).Append("\" list=\"event-types\" value=\"").Append(Html.Text(step?.Type)).Append("\"></label>")
                .Append("<label>Field <input name=\"field").Append(n).Append("\" value=\"").Append(Html.Text(step?.Field)).Append("\" placeholder=\"status, level, placement…\"></label>")
                .Append("<label>Value <input name=\"value").Append(n).Append("\" value=\"").Append(Html.Text(step?.Value)).Append("\"></label></div>");
        }
        // Window and dates are shown as the endpoint settled them, after clamping, swapping and
        // shortening, so pressing Count again repeats the range that was counted. The window is
        // rounded to two decimals: 1.234 is shown as 1.23.
        form.Append("</div><datalist id=\"event-types\"><option value=\"progression\"><option value=\"ad\"><option value=\"resource\"><option value=\"design\"></datalist>")
            .Append("<div class=\"filters\"><label>Within hours of step 1 <input type=\"number\" min=\"0.1\" step=\"0.1\" name=\"window\" value=\"")
            .Append(windowHours.ToString("0.##", CultureInfo.InvariantCulture)).Append("\"></label>")
            .Append("<label>Events from <input type=\"date\" name=\"from\" value=\"").Append(Html.Day(from)).Append("\"></label>")
            .Append("<label>To <input type=\"date\" name=\"to\" value=\"").Append(Html.Day(to)).Append("\"></label>")
            .Append("<button class=\"primary\">Count</button></div></form>")
            .Append("<p class=\"muted\">A device counts at a step when its events reach it in this order, within the window that opens at its step 1. ")
            .Append("At most ").Append(SqlDashboardData.FunnelMaxDays).Append(" days and ").Append(Html.Number(SqlDashboardData.FunnelMaxEvents)).Append(" events are read.</p>");
        html.Append(Html.Card("Steps", form.ToString()));
        html.Append(Html.Card("Filter", filterForm));
        if (problem != null) html.Append("<p class=\"warning\" id=\"steps-problem\">").Append(Html.Text(problem)).Append("</p>");
        if (result == null) return html.ToString();
        // After an early stop the figures below are still drawn, but they cover only the events
        // read.
        if (result.StoppedEarly)
            html.Append("<p class=\"warning\" id=\"steps-partial\">Only the first ").Append(Html.Number(result.EventsRead)).Append(" events were read: narrow the dates for a full count.</p>");
        // The base for the "Of step 1" column; it is 0 when there are no steps or no devices, and
        // the shares then become 0 instead of dividing by zero.
        var first = result.Steps.Count > 0 ? result.Steps[0].Devices : 0;
        // Numbered from 1 and used by both the chart and the table, so bars and rows carry the
        // same names.
        var labels = result.Steps.Select((s, i) => (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + s.Step.Label).ToList();
        html.Append(Html.Card("Devices at each step", "<div class=\"chart\">" + DashboardCharts.GroupedBars(labels,
            [new("Devices", DashboardCharts.Purple, result.Steps.Select(s => (double)s.Devices).ToList())], "devices", 1100, 320) + "</div>"));
        // With 200, 80 and 60 devices, step 3 shows 60 / 80 = 75% of the step before and 60 / 200
        // = 30% of step 1. The first row has no step before it and the last has no later step to
        // miss, so those cells are dashes.
        html.Append(Html.Card("Steps reached", tables.Draw(new DashboardTable("steps", ["Step", "Devices", "Of the step before", "Of step 1", "Stopped here", "Some who stopped here"],
            result.Steps.Select((s, i) => (IReadOnlyList<Cell>)
            [
                labels[i], Html.Number(s.Devices),
                i == 0 ? "–" : Html.Share(result.Steps[i - 1].Devices == 0 ? 0 : (double)s.Devices / result.Steps[i - 1].Devices),
                Html.Share(first == 0 ? 0 : (double)s.Devices / first),
                i == result.Steps.Count - 1 ? "–" : Html.Number(s.StoppedHereCount),
                string.Join(" ", s.StoppedHere),
            ]).ToList())) + StoppedLinks(result)));
        return html.ToString();
    }

    /// <summary>
    /// The table puts the device ids of a step into one cell as plain text, so this adds a
    /// paragraph of links to their stories beneath it. Steps with an empty list are skipped, while
    /// the numbers in the ids and texts still follow the step's place from 1.
    /// </summary>
    static string StoppedLinks(FunnelResult result)
    {
        var html = new StringBuilder();
        for (var i = 0; i < result.Steps.Count; i++)
        {
            if (result.Steps[i].StoppedHere.Count == 0) continue;
            html.Append("<p class=\"stopped\" id=\"stopped-").Append(i + 1).Append("\"><b>Stopped after step ").Append(i + 1).Append(":</b> ");
            foreach (var device in result.Steps[i].StoppedHere)
                html.Append("<a href=\"").Append(Html.Text(DeviceLink(device))).Append("\">").Append(Html.Text(device)).Append("</a> ");
            html.Append("</p>");
        }
        return html.ToString();
    }

    public static string LiveChart(IReadOnlyList<MinuteCount> minutes, DateTimeOffset now)
    {
        // Every fifth minute named: sixty labels overlap.
        var labels = minutes.Select(m => m.Minute.Minute % 5 == 0 ? m.Minute.UtcDateTime.ToString("HH:mm", CultureInfo.InvariantCulture) : "").ToList();
        // The last entry is treated as the minute still running, so the one before it is the last
        // full minute: at 12:34:20 that is 12:33. This needs the list ordered from oldest to
        // newest; with fewer than two entries the tile shows 0.
        var last = minutes.Count > 1 ? minutes[^2].Events : 0;
        // The hour's total adds up the whole list, including the unfinished minute that the first
        // tile leaves out.
        return "<div class=\"tiles\">" + Html.Tile("Events in the last full minute", Html.Number(last), "tile-last-minute") +
               Html.Tile("Events in the last hour", Html.Number(minutes.Sum(m => m.Events)), "tile-last-hour") +
               Html.Tile("Updated (UTC)", now.UtcDateTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture), "tile-updated") + "</div>" +
               "<div class=\"chart\">" + DashboardCharts.GroupedBars(labels, [new("Events", DashboardCharts.Green, minutes.Select(m => (double)m.Events).ToList())], "events per minute", 1100, 360) + "</div>";
    }

    /// <summary>
    /// The script finds the element by the id "live" and polls the address in data-source,
    /// replacing only what is inside it. The Minutes table lies outside and keeps its figures until
    /// the page is reloaded. A failed poll leaves the old chart standing until the next attempt.
    /// </summary>
    public static string Live(IReadOnlyList<MinuteCount> minutes, DateTimeOffset now, PageTables tables) =>
        Html.Card("Events received per minute, the last hour", "<div id=\"live\" data-source=\"/dashboard/live?fragment=1\">" + LiveChart(minutes, now) + "</div>" +
            "<p class=\"muted\">Refreshed every 5 seconds without reloading the page.</p>") +
        Html.Card("Minutes", tables.Draw(new DashboardTable("minutes", ["Minute (UTC)", "Events"],
            minutes.Select(m => (IReadOnlyList<Cell>)[m.Minute.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), Html.Number(m.Events)]).ToList())));

    /// <summary>Polls the chart's own address and puts the fresh chart in place; the server writes (and encodes) it.</summary>
    public const string LiveScript = """
        (function () {
          var live = document.getElementById('live');
          if (!live) return;
          function refresh() {
            fetch(live.getAttribute('data-source'), { credentials: 'same-origin', cache: 'no-store' })
              .then(function (r) { return r.ok ? r.text() : null; })
              .then(function (html) { if (html !== null) { live.innerHTML = html; live.setAttribute('data-refreshed', String(Date.now())); } })
              .catch(function () {});
          }
          setInterval(refresh, 5000);
        })();
        """;

    /// <summary>
    /// The warnings come first, one for each alert, with its key in the element id; the settings
    /// form follows even when there are no alerts. tokenField is written without encoding, so it
    /// must be finished markup.
    /// </summary>
    public static string Alerts(IReadOnlyList<Alert> alerts, AlertSettings settings, string tokenField)
    {
        var html = new StringBuilder();
        foreach (var alert in alerts) html.Append("<p class=\"warning alert\" id=\"alert-").Append(Html.Text(alert.Key)).Append("\">").Append(Html.Text(alert.Text)).Append("</p>");
        // FailRateJump is a fraction but is shown in points: 0.15 appears as 15. The form posts
        // the points, so its handler has to divide by 100 to get back to the stored scale.
        html.Append("<details class=\"card\" id=\"alert-settings\"><summary>Alerts</summary><form method=\"post\" action=\"/dashboard/alerts\" class=\"filters\">")
            .Append(tokenField)
            .Append("<label>Events per minute below <input type=\"number\" min=\"0\" step=\"any\" name=\"min_rate\" value=\"")
            .Append(settings.MinEventsPerMinute.ToString("0.##", CultureInfo.InvariantCulture)).Append("\"></label>")
            .Append("<label>A level's fail rate up by (points) <input type=\"number\" min=\"1\" max=\"100\" step=\"any\" name=\"fail_jump\" value=\"")
            .Append((settings.FailRateJump * 100).ToString("0.##", CultureInfo.InvariantCulture)).Append("\"></label>")
            .Append("<label>Over at least (runs) <input type=\"number\" min=\"1\" name=\"min_runs\" value=\"")
            .Append(settings.MinRuns.ToString(CultureInfo.InvariantCulture)).Append("\"></label>")
            .Append("<button class=\"primary\">Save the alerts</button></form><p class=\"muted\">0 events a minute switches the rate alert off. ")
            .Append("The fail rate of the last day is set against the ").Append(DashboardAlerts.FailRateDays).Append(" days before; alerts are written to the server's log.</p></details>");
        return html.ToString();
    }
}
