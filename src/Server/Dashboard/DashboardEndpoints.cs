using System.Globalization;
using System.Security.Claims;
using System.Text.Json;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Server.Dashboard;

/// <summary>
/// The publisher's dashboard under /dashboard. On loopback it is open, as the rest of the server is; with --public
/// every page and change needs a signed-in cookie (password hash from <see cref="DashboardPassword"/>). Every change
/// is a form post that carries an anti-forgery token.
/// </summary>
public static class DashboardEndpoints
{
    const string Publisher = "publisher";
    static readonly TimeSpan FailedSignInDelay = TimeSpan.FromMilliseconds(600);

    /// <param name="sharedKeys">Where copies behind one load balancer keep their common keys; null: the data folder.</param>
    public static void AddServices(IServiceCollection services, string dataFolder, IXmlRepository? sharedKeys = null)
    {
        // Keys in the data folder: a restart (or a second instance on the same folder) keeps sessions and forms valid.
        var protection = services.AddDataProtection().SetApplicationName("PotholeRushPublisher");
        if (sharedKeys != null) protection.AddKeyManagementOptions(o => o.XmlRepository = sharedKeys);
        else protection.PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(dataFolder, "keys")));
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "pr-antiforgery";
            o.Cookie.SameSite = SameSiteMode.Strict;
        });
        services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(o =>
        {
            o.Cookie.Name = "pr-dashboard";
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.LoginPath = "/dashboard/login";
            o.LogoutPath = "/dashboard/logout";
            o.ExpireTimeSpan = TimeSpan.FromHours(8);
            o.SlidingExpiration = true;
        });
        services.AddAuthorization();
    }

    public static void Map(WebApplication app, bool requireSignIn, string dataFolder, IConfigHistory history, Func<IDashboardData> data,
        Func<IReadOnlyList<(string Name, double Weight)>> weights, IDeviceDeletions deletions, ILogger log)
    {
        var passwordHash = requireSignIn ? DashboardPassword.Load(dataFolder, log) : null;
        if (requireSignIn && passwordHash == null)
            log.LogWarning("The dashboard is public but has no password: nobody can sign in until --set-dashboard-password is run");
        app.UseAuthentication();
        app.UseAuthorization();

        var pages = app.MapGroup("/dashboard");
        if (requireSignIn) pages.RequireAuthorization();

        pages.MapGet("/style.css", () => Results.Text(DashboardStyle.Css, "text/css")).AllowAnonymous();
        pages.MapGet("/font-medium.ttf", () => Font("Quicksand-Medium.ttf")).AllowAnonymous();
        pages.MapGet("/font-bold.ttf", () => Font("Quicksand-Bold.ttf")).AllowAnonymous();
        pages.MapGet("/icon.png", () => File.Exists(IconPath) ? Results.File(IconPath, "image/png") : Results.NotFound()).AllowAnonymous();
        // Browsers ask for it whatever the page says.
        app.MapGet("/favicon.ico", () => File.Exists(IconPath) ? Results.File(IconPath, "image/png") : Results.NotFound());

        pages.MapGet("/login", (HttpContext context, IAntiforgery antiforgery, string? returnUrl) =>
            SignInPage(context, antiforgery, null, returnUrl)).AllowAnonymous();
        pages.MapPost("/login", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await ValidAsync(context, antiforgery).ConfigureAwait(false)) return Forbidden();
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            var returnUrl = LocalReturnUrl(form["returnUrl"].ToString());
            if (passwordHash == null || !PasswordHash.Verify(form["password"].ToString(), passwordHash))
            {
                log.LogWarning("A failed dashboard sign-in from {Address}", context.Connection.RemoteIpAddress);
                await Task.Delay(FailedSignInDelay, context.RequestAborted).ConfigureAwait(false);
                return SignInPage(context, antiforgery, passwordHash == null ? "No password is set on this server." : "That password is not right.", returnUrl);
            }
            var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, Publisher)], CookieAuthenticationDefaults.AuthenticationScheme);
            await context.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, new ClaimsPrincipal(identity)).ConfigureAwait(false);
            return Results.Redirect(returnUrl);
        }).AllowAnonymous();
        pages.MapPost("/logout", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await ValidAsync(context, antiforgery).ConfigureAwait(false)) return Forbidden();
            await context.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme).ConfigureAwait(false);
            return Results.Redirect("/dashboard/login");
        });

        pages.MapGet("", async (HttpContext context) =>
        {
            var source = data();
            var days = await source.DaysAsync(30, context.RequestAborted).ConfigureAwait(false);
            var recent = await source.RecentEventsAsync(20, context.RequestAborted).ConfigureAwait(false);
            return Page(context, "Overview", "/dashboard", Fresh(data()) + DashboardPages.Overview(days, recent));
        });
        pages.MapGet("/funnel", async (HttpContext context, string? group, string? from, string? to) =>
        {
            var filter = DashboardPages.ReadFilter(group, from, to);
            var levels = await data().FunnelAsync(filter, context.RequestAborted).ConfigureAwait(false);
            return Page(context, "Level funnel", "/dashboard/funnel",
                Fresh(data()) + DashboardPages.Funnel(levels, DashboardPages.FilterForm("/dashboard/funnel", filter, weights().Count)));
        });
        pages.MapGet("/groups", async (HttpContext context, string? from, string? to) =>
        {
            var filter = DashboardPages.ReadFilter(null, from, to);
            var groups = await data().GroupsAsync(filter, context.RequestAborted).ConfigureAwait(false);
            return Page(context, "A/B groups", "/dashboard/groups",
                Fresh(data()) + DashboardPages.Groups(groups, weights(), DashboardPages.FilterForm("/dashboard/groups", filter, 0, withGroup: false)));
        });
        pages.MapGet("/retention", async (HttpContext context, string? group, string? from, string? to) =>
        {
            var filter = DashboardPages.ReadFilter(group, from, to);
            var cohorts = await data().RetentionAsync(filter, context.RequestAborted).ConfigureAwait(false);
            return Page(context, "Retention", "/dashboard/retention",
                Fresh(data()) + DashboardPages.Retention(cohorts, DashboardPages.FilterForm("/dashboard/retention", filter, weights().Count)));
        });
        pages.MapGet("/ads", async (HttpContext context, string? group, string? from, string? to) =>
        {
            var filter = DashboardPages.ReadFilter(group, from, to);
            var places = await data().AdPlacesAsync(filter, context.RequestAborted).ConfigureAwait(false);
            return Page(context, "Ads", "/dashboard/ads", Fresh(data()) + DashboardPages.Ads(places, DashboardPages.FilterForm("/dashboard/ads", filter, weights().Count)));
        });

        PlayerDataPage.Map(pages, deletions);

        pages.MapGet("/config", (HttpContext context, IAntiforgery antiforgery, string? saved, string? kind) =>
            ConfigPage(context, antiforgery, history, null, saved != null ? KindOf(kind) : null));
        pages.MapPost("/config", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await ValidAsync(context, antiforgery).ConfigureAwait(false)) return Forbidden();
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            var kind = KindOf(form["kind"].ToString());
            var author = Author(context, form["author"].ToString());
            var note = form["note"].ToString();
            string? problem;
            if (form["restore"].ToString() is { Length: > 0 } restore)
            {
                problem = int.TryParse(restore, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                    ? history.Restore(kind, number, author)
                    : "there is no version \"" + restore + "\"";
            }
            else
            {
                problem = EditedText(kind, form, history, out var text) ?? history.Save(kind, text, author, note);
            }
            if (problem != null) return ConfigPage(context, antiforgery, history, (kind, problem), null, StatusCodes.Status422UnprocessableEntity);
            // Post, redirect, get: a reload does not post the edit twice.
            return Results.Redirect("/dashboard/config?saved=1&kind=" + (kind == ServedFileKind.Config ? "config" : "ab"));
        });
    }

    static string? EditedText(ServedFileKind kind, IFormCollection form, IConfigHistory history, out string text)
    {
        text = form["raw"].ToString();
        if (form["mode"].ToString() == "raw") return text.Length == 0 ? "the text is empty" : null;
        if (kind == ServedFileKind.AbTable)
            return AbTableForm.Build(form.ToDictionary(p => p.Key, p => p.Value.ToString(), StringComparer.Ordinal), out text);
        var served = history.ReadServed(ServedFileKind.Config);
        if (served == null) { text = ""; return "config.json cannot be read; edit it as text"; }
        return ConfigForm.Apply(served, form.Select(p => new KeyValuePair<string, string>(p.Key, p.Value.ToString())), out text);
    }

    static IResult ConfigPage(HttpContext context, IAntiforgery antiforgery, IConfigHistory history,
        (ServedFileKind Kind, string Problem)? refused, ServedFileKind? saved, int status = StatusCodes.Status200OK)
    {
        var token = TokenField(context, antiforgery);
        string Section(ServedFileKind kind, string title, Func<string, string> form)
        {
            var served = history.ReadServed(kind) ?? "";
            var message = refused is { } r && r.Kind == kind
                ? "<p class=\"problem\" id=\"refused-" + Slug(kind) + "\">Refused, nothing was changed: " + Html.Text(r.Problem) + "</p>"
                : saved == kind ? "<p class=\"saved\" id=\"saved-" + Slug(kind) + "\">Saved and served.</p>" : "";
            var versions = history.Versions(kind);
            var rows = versions.Select(v => (IReadOnlyList<string>)
            [
                v.Number.ToString(CultureInfo.InvariantCulture),
                Html.Text(v.SavedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
                Html.Text(v.Author),
                Html.Text(v.Note),
                v == versions[0] ? "<b>served</b>" :
                    "<form method=\"post\" action=\"/dashboard/config\">" + token + "<input type=\"hidden\" name=\"kind\" value=\"" + Slug(kind) +
                    "\"><button class=\"restore\" name=\"restore\" value=\"" + v.Number.ToString(CultureInfo.InvariantCulture) + "\">Restore</button></form>",
            ]);
            return Html.Card(title,
                message +
                "<form method=\"post\" action=\"/dashboard/config\" id=\"form-" + Slug(kind) + "\">" + token +
                "<input type=\"hidden\" name=\"kind\" value=\"" + Slug(kind) + "\"><input type=\"hidden\" name=\"mode\" value=\"fields\">" +
                form(served) +
                "<div class=\"filters\"><label>Your name <input name=\"author\" value=\"\" placeholder=\"publisher\"></label>" +
                "<label>What changed <input name=\"note\" size=\"40\"></label><button class=\"primary\">Save and serve</button></div></form>" +
                "<details><summary>Edit as text</summary><form method=\"post\" action=\"/dashboard/config\" id=\"raw-" + Slug(kind) + "\">" + token +
                "<input type=\"hidden\" name=\"kind\" value=\"" + Slug(kind) + "\"><input type=\"hidden\" name=\"mode\" value=\"raw\">" +
                "<textarea name=\"raw\">" + Html.Text(served) + "</textarea>" +
                "<div class=\"filters\"><label>Your name <input name=\"author\" placeholder=\"publisher\"></label>" +
                "<label>What changed <input name=\"note\" size=\"40\"></label><button class=\"primary\">Save and serve</button></div></form></details>" +
                "<h2>Versions</h2>" + Html.Table(["Version", "Saved (UTC)", "By", "Note", ""], rows, "versions-" + Slug(kind)));
        }
        var body = Section(ServedFileKind.AbTable, "A/B groups (ab.json)", AbTableForm.Render) +
                   Section(ServedFileKind.Config, "Game configuration (config.json, served as config.txt)", ConfigForm.Render);
        return Page(context, "Remote configuration", "/dashboard/config", body, status);
    }

    static string Fresh(IDashboardData data) => "<p class=\"muted\" id=\"freshness\">" + Html.Text(data.Freshness) + "</p>";

    static IResult SignInPage(HttpContext context, IAntiforgery antiforgery, string? problem, string? returnUrl) =>
        Results.Content(DashboardLayout.SignIn(TokenField(context, antiforgery), problem, LocalReturnUrl(returnUrl)), "text/html; charset=utf-8",
            statusCode: problem == null ? StatusCodes.Status200OK : StatusCodes.Status401Unauthorized);

    internal static IResult Page(HttpContext context, string title, string path, string body, int status = StatusCodes.Status200OK)
    {
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers["X-Frame-Options"] = "DENY";
        context.Response.Headers.ContentSecurityPolicy = "default-src 'self'; style-src 'self' 'unsafe-inline'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'";
        return Results.Content(DashboardLayout.Page(title, path, body, context.User.Identity?.IsAuthenticated == true), "text/html; charset=utf-8", statusCode: status);
    }

    internal static string TokenField(HttpContext context, IAntiforgery antiforgery)
    {
        var tokens = antiforgery.GetAndStoreTokens(context);
        return "<input type=\"hidden\" name=\"" + Html.Text(tokens.FormFieldName) + "\" value=\"" + Html.Text(tokens.RequestToken) + "\">";
    }

    internal static async Task<bool> ValidAsync(HttpContext context, IAntiforgery antiforgery)
    {
        try
        {
            await antiforgery.ValidateRequestAsync(context).ConfigureAwait(false);
            return true;
        }
        catch (AntiforgeryValidationException)
        {
            return false;
        }
    }

    internal static IResult Forbidden() => Results.Text("The form has expired or did not come from this dashboard; reload the page and try again.", statusCode: StatusCodes.Status400BadRequest);

    // Only paths on this server: a sign-in link must not send the publisher elsewhere.
    static string LocalReturnUrl(string? url) =>
        !string.IsNullOrEmpty(url) && url.StartsWith("/dashboard", StringComparison.Ordinal) && !url.StartsWith("//", StringComparison.Ordinal) && !url.Contains('\\', StringComparison.Ordinal)
            ? url : "/dashboard";

    internal static string Author(HttpContext context, string typed)
    {
        var name = typed.Trim();
        if (name.Length > 60) name = name[..60];
        if (name.Length == 0) name = context.User.Identity?.Name ?? Publisher;
        return name + " (" + (context.Connection.RemoteIpAddress?.ToString() ?? "local") + ")";
    }

    static ServedFileKind KindOf(string? text) => text == "config" ? ServedFileKind.Config : ServedFileKind.AbTable;

    static string Slug(ServedFileKind kind) => kind == ServedFileKind.Config ? "config" : "ab";

    static string IconPath => Path.Combine(AppContext.BaseDirectory, "content", "Icon.png");

    static IResult Font(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Fonts", file);
        return File.Exists(path) ? Results.File(path, "font/ttf") : Results.NotFound();
    }

    /// <summary>The weights of the served A/B table, for the split check.</summary>
    public static IReadOnlyList<(string Name, double Weight)> ReadWeights(string abTablePath)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(abTablePath));
            var list = new List<(string, double)>();
            var i = 0;
            foreach (var group in doc.RootElement.EnumerateArray())
            {
                var name = group.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "group " + i.ToString(CultureInfo.InvariantCulture);
                var weight = group.TryGetProperty("weight", out var w) && w.TryGetDouble(out var wv) ? wv : 1;
                list.Add((name, weight));
                i++;
            }
            return list;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return [];
        }
    }
}
