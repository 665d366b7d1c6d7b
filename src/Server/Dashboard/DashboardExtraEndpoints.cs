/*
 * Maps GET routes whose handlers follow one path: read and tidy the query string, ask the data
 * source for figures, let DashboardExtraPages write the HTML, and pass it to
 * DashboardEndpoints.Answer with the page's tables. The data source, group count and clock are
 * asked anew within a request, so the handlers keep nothing between requests. Unusable query
 * values become a default, an empty result or a message on the page. The live page differs in that
 * its script calls the same route again with fragment=1 and gets the chart alone.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Server.Dashboard;

/// <summary>The players, one player's story, the funnel of any steps and the live view.</summary>
internal static class DashboardExtraEndpoints
{
    /// <summary>
    /// Passed to PlayerAsync as the page size; a longer story continues through the "Later events"
    /// link, which sends the last shown event's id back as "after".
    /// </summary>
    public const int StoryPageEvents = 500;
    const string Players = "/dashboard/players";

    public static void Map(RouteGroupBuilder pages, Func<SqlDashboardData> data, Func<int> groupCount, TimeProvider clock)
    {
        pages.MapGet("/players", async (HttpContext context) =>
        {
            var source = data();
            var filter = DashboardFilters.Read(context.Request.Query);
            var tables = DashboardEndpoints.Tables(context, Players);
            var search = (context.Request.Query["q"].ToString() ?? "").Trim();
            // A text that is too long is cut, not refused, so the search runs on its first
            // MaxUserIdLength characters.
            if (search.Length > InputRules.MaxUserIdLength) search = search[..InputRules.MaxUserIdLength];
            IReadOnlyList<DeviceSummary> devices = [];
            string? heading = null;
            var form = "";
            // "stopped" wins over "q" when both are given. NumberStyles.None takes digits only, so
            // "+5", "-5" or " 5" fail to parse and the request falls through to the search; 0 and
            // 1,000,000 are outside the range and do the same.
            if (int.TryParse(context.Request.Query["stopped"], NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level is > 0 and < 1_000_000)
            {
                devices = await source.StoppedAtAsync(level, filter, context.RequestAborted).ConfigureAwait(false);
                heading = "Players whose furthest level is " + level.ToString(CultureInfo.InvariantCulture);
                // Submitting a GET form replaces the whole query string, so the level travels as a
                // hidden field; without it, applying a filter would lose the list being filtered.
                form = await DashboardEndpoints.FormAsync(source, Players, filter, groupCount(), context.RequestAborted,
                    hidden: [("stopped", level.ToString(CultureInfo.InvariantCulture))]).ConfigureAwait(false);
            }
            else if (search.Length > 0)
            {
                // The search ignores the filter. If "abc" finds both "abc" and "abcd", the list is
                // shown; only a sole hit equal to the search redirects, and a request with
                // format=csv stays on this route.
                devices = await source.FindDevicesAsync(search, context.RequestAborted).ConfigureAwait(false);
                // One exact hit: straight to the story.
                if (devices.Count == 1 && devices[0].Device == search && context.Request.Query["format"] != "csv")
                    return Results.Redirect(DashboardExtraPages.DeviceLink(search));
                heading = "Devices starting with " + search;
            }
            return DashboardEndpoints.Answer(context, "Players", Players, tables, DashboardExtraPages.Players(search, heading, devices, tables, form));
        });
        pages.MapGet("/player", async (HttpContext context) =>
        {
            var device = (context.Request.Query["device"].ToString() ?? "").Trim();
            var tables = DashboardEndpoints.Tables(context, "/dashboard/player");
            // An id that fails the check is answered without a query; the null story makes the
            // page say that there are no events.
            if (!InputRules.IsUserId(device))
                return DashboardEndpoints.Answer(context, "Player", Players, tables, DashboardExtraPages.Player(device, null, tables));
            // A missing or malformed id becomes null, which starts the story from its beginning.
            Guid? after = Guid.TryParseExact(context.Request.Query["after"], "D", out var id) ? id : null;
            var story = await data().PlayerAsync(device, after, StoryPageEvents, context.RequestAborted).ConfigureAwait(false);
            return DashboardEndpoints.Answer(context, "Player " + device, Players, tables, DashboardExtraPages.Player(device, story, tables));
        });
        pages.MapGet("/steps", async (HttpContext context) =>
        {
            var source = data();
            var query = context.Request.Query;
            var filter = DashboardFilters.Read(query);
            var tables = DashboardEndpoints.Tables(context, "/dashboard/steps");
            var steps = FunnelStep.Read(name => query[name].ToString());
            // The window falls back to 24 hours and is held between 0.1 and 744. IsFinite is
            // needed because "NaN" parses as a double, passes through Math.Clamp unchanged and
            // would make TimeSpan.FromHours throw.
            var hours = double.TryParse(query["window"], NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && double.IsFinite(h) ? Math.Clamp(h, 0.1, 24 * 31) : 24;
            var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
            var to = filter.To ?? today;
            // Both ends count, so six days back gives a week: an end on the 10th starts on the
            // 4th.
            var from = filter.From ?? to.AddDays(-6);
            string? problem = null;
            // The swap must come before the length check, which would see a negative length for
            // reversed dates and let them pass.
            if (from > to) (from, to) = (to, from);
            if (to.DayNumber - from.DayNumber + 1 > SqlDashboardData.FunnelMaxDays)
            {
                // The end date stays and the start moves up, so the latest days are kept: with a
                // limit of N, N - 1 days back leaves exactly N days.
                from = to.AddDays(-(SqlDashboardData.FunnelMaxDays - 1));
                problem = "A funnel reads at most " + SqlDashboardData.FunnelMaxDays.ToString(CultureInfo.InvariantCulture) + " days: it starts on " + Html.Day(from) + ".";
            }
            FunnelResult? result = null;
            // Without a usable step nothing is queried and the result stays null. The presence of
            // "type1" tells a submitted form from a first visit, which gets no message.
            if (steps.Count > 0)
                result = await source.StepFunnelAsync(steps, TimeSpan.FromHours(hours), from, to, filter, context.RequestAborted).ConfigureAwait(false);
            else if (query.ContainsKey("type1")) problem = "Give step 1 an event type (letters, digits, '_', '-', ':' or '.').";
            // The dates are the form's own fields: the filter form keeps the steps and leaves the dates to it.
            var keep = DashboardEndpoints.QueryPairs(context).Where(p => p.Name.StartsWith("type", StringComparison.Ordinal) || p.Name.StartsWith("field", StringComparison.Ordinal)
                || p.Name.StartsWith("value", StringComparison.Ordinal) || p.Name is "window" or "from" or "to").ToList();
            // From and To are cleared here so that the form writes empty date inputs, which the
            // next step can then find; the real dates travel in the hidden fields.
            var form = await DashboardEndpoints.FormAsync(source, "/dashboard/steps", filter with { From = null, To = null }, groupCount(), context.RequestAborted,
                hidden: keep).ConfigureAwait(false);
            // This text must equal, character for character, what DashboardFilters.Form writes for
            // two empty dates. If that markup changes, nothing is removed and the form sends
            // "from" and "to" twice, once hidden and once from the visible inputs.
            form = form.Replace("<label>From <input type=\"date\" name=\"from\" value=\"\"></label><label>To <input type=\"date\" name=\"to\" value=\"\"></label>", "", StringComparison.Ordinal);
            return DashboardEndpoints.Answer(context, "Funnel of any steps", "/dashboard/steps", tables,
                DashboardExtraPages.Steps(steps, hours, from, to, result, form, tables, problem));
        });
        pages.MapGet("/live", async (HttpContext context) =>
        {
            var now = clock.GetUtcNow();
            var minutes = await data().EventsPerMinuteAsync(now, context.RequestAborted).ConfigureAwait(false);
            if (context.Request.Query["fragment"] == "1")
            {
                // The address stays the same at each poll, so a stored answer would freeze the
                // chart.
                context.Response.Headers.CacheControl = "no-store";
                return Results.Content(DashboardExtraPages.LiveChart(minutes, now), "text/html; charset=utf-8");
            }
            var tables = DashboardEndpoints.Tables(context, "/dashboard/live");
            // The script tag is added outside Live's markup, and the fragment answer above doesn't
            // carry it.
            return DashboardEndpoints.Answer(context, "Live", "/dashboard/live", tables,
                DashboardExtraPages.Live(minutes, now, tables) + "<script src=\"/dashboard/live.js\"></script>");
        });
        pages.MapGet("/live.js", () => Results.Text(DashboardExtraPages.LiveScript, "text/javascript"));
    }
}
