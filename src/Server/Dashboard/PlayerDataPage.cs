/*
 * Serves the page where a player's data is deleted by device id, together with the record of
 * earlier deletions. Map registers a GET that only shows the page and a POST that deletes. The
 * POST passes its checks in a fixed order (antiforgery, role, id format, typed confirmation) and
 * reaches DeleteDeviceAsync only when all of them hold. Both end in PageAsync, which draws the
 * outcome, an empty form and the record; no state is kept between requests.
 */
using System.Globalization;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Server.Dashboard;

/// <summary>/dashboard/data-requests: a player's data deleted on request (the device id from the player's request), and the record of deletions.</summary>
internal static class PlayerDataPage
{
    public const string Path = "/dashboard/data-requests";

    /// <param name="requireSignIn">Then only editors may delete: viewers see the record.</param>
    public static void Map(RouteGroupBuilder pages, IDeviceDeletions deletions, bool requireSignIn)
    {
        // The device query value only fills in the form; a GET deletes nothing, so a link to this
        // address is harmless to follow.
        pages.MapGet("/data-requests", async (HttpContext context, IAntiforgery antiforgery, string? device) =>
            await PageAsync(context, antiforgery, deletions, null, null, device: device).ConfigureAwait(false));
        pages.MapPost("/data-requests", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await DashboardEndpoints.ValidAsync(context, antiforgery).ConfigureAwait(false)) return DashboardEndpoints.Forbidden();
            // The role is checked again on the server because the form is drawn for viewers too.
            // Without requireSignIn there are no roles to ask for, so the check is skipped.
            if (requireSignIn && !context.User.IsInRole(SessionTickets.RoleName(DashboardRole.Editor)))
                return Results.Text("Your account can look at the dashboard but not delete players' data; ask an editor.", statusCode: StatusCodes.Status403Forbidden);
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            var device = form["device"].ToString().Trim();
            if (!InputRules.IsUserId(device))
                return await PageAsync(context, antiforgery, deletions, "A device id is 1 to " + InputRules.MaxUserIdLength + " letters, digits, '-', '_' or '.'.", null,
                    StatusCodes.Status422UnprocessableEntity).ConfigureAwait(false);
            // The confirmation is compared exactly with the trimmed id: "abc" confirms " abc ",
            // while "ABC" or an empty field gets a 422 and deletes nothing.
            if (form["confirm"].ToString() != device)
                return await PageAsync(context, antiforgery, deletions, "Type the device id a second time to confirm; nothing was deleted.", null,
                    StatusCodes.Status422UnprocessableEntity).ConfigureAwait(false);
            // CancellationToken.None is deliberate: a browser that disconnects midway must not
            // cancel a deletion already begun.
            var done = await deletions.DeleteDeviceAsync(device, DashboardEndpoints.Author(context, form["author"].ToString()), CancellationToken.None).ConfigureAwait(false);
            return await PageAsync(context, antiforgery, deletions, null, done).ConfigureAwait(false);
        });
    }

    /// <summary>
    /// At most one message is drawn: problem wins over done, and a plain GET passes null for both.
    /// The POST never passes device, so after a refusal both id fields come back empty and must be
    /// typed again.
    /// </summary>
    static async Task<IResult> PageAsync(HttpContext context, IAntiforgery antiforgery, IDeviceDeletions deletions, string? problem, DeviceDeletion? done,
        int status = StatusCodes.Status200OK, string? device = null)
    {
        // Come from a player's page: the id is filled in, the confirmation is still typed.
        var given = device != null && InputRules.IsUserId(device.Trim()) ? device.Trim() : "";
        var token = DashboardEndpoints.TokenField(context, antiforgery);
        var message = problem != null ? "<p class=\"problem\" id=\"refused\">" + Html.Text(problem) + "</p>"
            : done != null ? "<p class=\"saved\" id=\"deleted\">Deleted " + Html.Number(done.Events) + " events of " + Html.Text(done.Device) +
                             "; the figures no longer count them.</p>"
            : "";
        var form = "<form method=\"post\" action=\"" + Path + "\" id=\"delete-device\">" + token +
                   "<div class=\"filters\"><label>Device id <input name=\"device\" size=\"40\" autocomplete=\"off\" value=\"" + Html.Text(given) + "\"></label>" +
                   "<label>Again, to confirm <input name=\"confirm\" size=\"40\" autocomplete=\"off\"></label>" +
                   "<label>Your name <input name=\"author\" placeholder=\"publisher\"></label>" +
                   "<button class=\"danger\">Delete this player's data</button></div></form>" +
                   "<p class=\"muted\">Every event the device sent, its reports of dropped events and its share of every figure go, at once and for good. " +
                   "Events it sends later are stored again.</p>";
        // This is only a read, so unlike the deletion it may stop when the request is aborted. It
        // runs after any deletion, since the POST awaits that first.
        var recorded = await deletions.DeletionsAsync(50, context.RequestAborted).ConfigureAwait(false);
        // Times are converted to UTC to match the column heading: 01:30 at +02:00 shows as 23:30
        // of the day before.
        var rows = recorded.Select(d => (IReadOnlyList<string>)
        [
            Html.Text(d.DeletedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
            Html.Text(d.Device),
            Html.Text(d.RequestedBy),
            Html.Number(d.Events),
        ]);
        var body = Html.Card("Delete a player's data", message + form) +
                   Html.Card("Deletions done", Html.Table(["Deleted (UTC)", "Device", "Asked by", "Events"], rows, "deletions"));
        return DashboardEndpoints.Page(context, "Data requests", Path, body, status);
    }
}
