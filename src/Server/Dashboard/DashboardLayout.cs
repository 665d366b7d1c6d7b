/*
 * Builds whole HTML documents for the dashboard as strings. Page wraps a ready-made body in the
 * shared head, navigation and heading, while SignIn returns a separate document that holds only
 * the login form. Titles, labels, the problem text and the return address pass through Html.Text,
 * but the body and the anti-forgery fields are inserted as they come, so callers must hand those
 * over as finished markup.
 */
using System.Text;

namespace Server.Dashboard;

/// <summary>The frame every dashboard page shares: the navigation bar, the title, the body.</summary>
public static class DashboardLayout
{
    /// <summary>
    /// The order here is the order of the links in the bar. Each path is both the link's target and
    /// the key that activePath is compared with, and it goes into the href without Html.Text, so it
    /// must need no escaping.
    /// </summary>
    static readonly (string Path, string Label)[] Pages =
    [
        ("/dashboard", "Overview"),
        ("/dashboard/funnel", "Level funnel"),
        ("/dashboard/groups", "A/B groups"),
        ("/dashboard/retention", "Retention"),
        ("/dashboard/ads", "Ads"),
        ("/dashboard/steps", "Steps"),
        ("/dashboard/players", "Players"),
        ("/dashboard/live", "Live"),
        ("/dashboard/config", "Remote configuration"),
        ("/dashboard/data-requests", "Data requests"),
    ];

    /// <param name="signOutToken">The anti-forgery field of the sign-out form; null when nobody is signed in.</param>
    public static string Page(string title, string activePath, string body, string? signOutToken)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(Html.Text(title)).Append(" · Pothole Rush</title>")
            .Append("<link rel=\"icon\" href=\"/dashboard/icon.png\"><link rel=\"stylesheet\" href=\"/dashboard/style.css\"></head><body>")
            .Append("<header><div class=\"brand\"><span class=\"logo\"></span>Pothole Rush <small>publisher</small></div><nav>");
        foreach (var (path, label) in Pages)
        {
            // The match is exact and case-sensitive: "/dashboard/player" highlights nothing,
            // because the entry is "/dashboard/players".
            html.Append("<a href=\"").Append(path).Append('"').Append(path == activePath ? " class=\"active\"" : "").Append('>')
                .Append(Html.Text(label)).Append("</a>");
        }
        html.Append("</nav>");
        // The token is a complete form field, not a bare value. Null drops the whole form, button
        // included.
        if (signOutToken != null) html.Append("<form method=\"post\" action=\"/dashboard/logout\" class=\"logout\">").Append(signOutToken).Append("<button>Sign out</button></form>");
        html.Append("</header><main><h1>").Append(Html.Text(title)).Append("</h1>").Append(body).Append("</main></body></html>");
        return html.ToString();
    }

    /// <summary>The sign-in page, outside the navigation.</summary>
    public static string SignIn(string antiforgeryField, string? problem, string returnUrl) =>
        "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Sign in · Pothole Rush</title>" +
        "<link rel=\"icon\" href=\"/dashboard/icon.png\"><link rel=\"stylesheet\" href=\"/dashboard/style.css\"></head><body class=\"signin\"><main>" +
        "<section class=\"card narrow\"><h1>Publisher dashboard</h1>" +
        (problem != null ? "<p class=\"problem\">" + Html.Text(problem) + "</p>" : "") +
        "<form method=\"post\" action=\"/dashboard/login\" id=\"login\">" + antiforgeryField +
        "<input type=\"hidden\" name=\"returnUrl\" value=\"" + Html.Text(returnUrl) + "\">" +
        "<label>Name <input name=\"name\" value=\"" + DashboardAccounts.DefaultAccount + "\" autocomplete=\"username\"></label>" +
        "<label>Password <input type=\"password\" name=\"password\" autocomplete=\"current-password\" autofocus></label>" +
        "<button class=\"primary\">Sign in</button></form></section></main></body></html>";
}
