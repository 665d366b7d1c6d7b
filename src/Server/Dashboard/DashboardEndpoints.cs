/*
 * Sets up the dashboard's services and its routes under /dashboard, and builds the HTML they
 * answer with. AddServices has to run before the app is built, since Map takes the account store
 * and the sign-in throttle back out of the container. A statistics page reads its filter from the
 * query, asks the SqlDashboardData for rows, and ends in Answer, which sends the page or one of
 * its tables as CSV. A change to alerts, configuration or rollout passes ValidAsync, then
 * ViewerOnly, then reads the form, and ends in a redirect or in a refusal. The alerts, history and
 * rollout objects are captured once by the handlers, so requests share them.
 */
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
    /// <summary>
    /// Stands in where no name is given: for a sign-in with a blank name field, and in Author for
    /// an unnamed change by someone who is not signed in.
    /// </summary>
    const string Publisher = DashboardAccounts.DefaultAccount;
    /// <summary>
    /// With sign-in required, an account without this role may look but not change: ViewerOnly
    /// refuses its posts and ConfigPage leaves out its edit forms.
    /// </summary>
    const string EditorRole = "editor";

    /// <param name="shared">The database copies behind one load balancer share (keys, accounts, sign-ins); null: the data folder.</param>
    public static void AddServices(IServiceCollection services, string dataFolder, ServerOptions options, Shared.SharedDatabase? shared = null)
    {
        // The shared argument decides three places together: the key ring, the accounts and the
        // sessions. They belong together, because a cookie issued by one copy can be used on
        // another only if that copy has the same keys and finds the same session.
        ArgumentNullException.ThrowIfNull(options);
        // Keys in the data folder: a restart (or a second instance on the same folder) keeps sessions and forms valid.
        var protection = services.AddDataProtection().SetApplicationName("PotholeRushPublisher");
        if (shared != null) protection.AddKeyManagementOptions(o => o.XmlRepository = new Shared.PostgresKeyRepository(shared.Source));
        else protection.PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(dataFolder, "keys")));
        // SameAsRequest instead of Always keeps the forms working over plain HTTP on loopback,
        // while the cookie is still marked Secure when the request came over HTTPS.
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "pr-antiforgery";
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        // Copies behind one load balancer sign in the same accounts, and a sign-in on one holds on all.
        IAccountStore accounts = shared != null ? new Shared.PostgresAccountStore(shared.Source, dataFolder) : new AccountFile(dataFolder);
        // Both stores are built here by hand, not by the container, because SessionTickets below
        // needs the very instances that are registered. Sessions, throttle and tickets take the
        // same clock, so expiry and lockout are measured alike.
        ISessionStore sessions = shared != null ? new Shared.PostgresSessionStore(shared.Source, options.Clock) : new SessionFile(dataFolder, options.Clock);
        services.AddSingleton(accounts);
        services.AddSingleton(sessions);
        services.AddSingleton(new SignInThrottle(options.Clock, options.SignInDelayStep));
        services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(o =>
        {
            o.Cookie.Name = "pr-dashboard";
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            // Secure whenever the page came over HTTPS (directly, or as a trusted proxy says).
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.LoginPath = "/dashboard/login";
            o.LogoutPath = "/dashboard/logout";
            o.AccessDeniedPath = "/dashboard/login";
            // Without sliding expiration a sign-in ends a fixed time after it was made, however
            // busy the user is. The sign-in handler sets AllowRefresh to false to the same end.
            o.ExpireTimeSpan = SessionTickets.Lifetime;
            o.SlidingExpiration = false;
            // With a session store the cookie holds only a key, and the ticket itself stays on the
            // server. A session removed there stops working although the browser still has its
            // cookie.
            o.SessionStore = new SessionTickets(sessions, accounts, options.Clock);
        });
        services.AddAuthorization();
    }

    /// <summary>
    /// The data, weights and datedAhead arguments are functions because they are called again for
    /// each request, so a page shows current values and not those from startup. Without moves, an
    /// A/B edit is saved with no warning about moved players; without datedAhead, the overview
    /// shows no note about wrongly dated events.
    /// </summary>
    public static void Map(WebApplication app, bool requireSignIn, string dataFolder, IConfigHistory history, ConfigRollout rollout, Func<SqlDashboardData> data,
        Func<IReadOnlyList<(string Name, double Weight)>> weights, IDeviceDeletions deletions, TimeProvider clock, ILogger log, IAbMoves? moves = null,
        Func<long>? datedAhead = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        var accounts = app.Services.GetRequiredService<IAccountStore>();
        var throttle = app.Services.GetRequiredService<SignInThrottle>();
        // This only warns and the server starts all the same. The sign-in handler asks HasAny
        // again, to tell the user that no password is set.
        if (requireSignIn && !accounts.HasAny())
            log.LogWarning("The dashboard is public but has no account: nobody can sign in until --set-dashboard-password is run");
        // Unknown names take as long to refuse as wrong passwords: the answer time does not tell which names exist.
        var standIn = PasswordHash.Create(Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));
        // Authentication has to come first, since authorization judges the user it puts on the
        // request. Both run even when no sign-in is required, so a user who signed in anyway is
        // still recorded by account name in Author.
        app.UseAuthentication();
        app.UseAuthorization();

        var pages = app.MapGroup("/dashboard");
        // The rule sits on the group, so it also covers the routes that DashboardExtraEndpoints
        // and PlayerDataPage add to it further down. A route that must work before sign-in has to
        // opt out with AllowAnonymous.
        if (requireSignIn) pages.RequireAuthorization();

        // The style sheet, fonts and icon are open to everyone, because the sign-in page is shown
        // before there is a user.
        pages.MapGet("/style.css", () => Results.Text(DashboardStyle.Css, "text/css")).AllowAnonymous();
        pages.MapGet("/font-medium.ttf", () => Font("Quicksand-Medium.ttf")).AllowAnonymous();
        pages.MapGet("/font-bold.ttf", () => Font("Quicksand-Bold.ttf")).AllowAnonymous();
        pages.MapGet("/icon.png", () => File.Exists(IconPath) ? Results.File(IconPath, "image/png") : Results.NotFound()).AllowAnonymous();
        // Browsers ask for it whatever the page says.
        app.MapGet("/favicon.ico", () => File.Exists(IconPath) ? Results.File(IconPath, "image/png") : Results.NotFound());

        pages.MapGet("/login", (HttpContext context, IAntiforgery antiforgery, string? returnUrl) =>
            SignInPage(context, antiforgery, null, returnUrl)).AllowAnonymous();
        // The order of the steps matters here: token, lock, password, then cookie. The lock is
        // checked before the password, so a locked address or name costs no hash computation and
        // learns nothing about the password.
        pages.MapPost("/login", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await ValidAsync(context, antiforgery).ConfigureAwait(false)) return Forbidden();
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            // The hidden field comes back from the browser and may have been altered, so it is
            // checked again here. For example "/dashboard/ads" is kept, while "/other" or a
            // missing value becomes "/dashboard".
            var returnUrl = LocalReturnUrl(form["returnUrl"].ToString());
            var name = form["name"].ToString().Trim() is { Length: > 0 } typed ? typed : Publisher;
            // Cut before the name reaches the throttle and the log, which bounds the size of what
            // is kept or written for a made-up name.
            if (name.Length > DashboardAccounts.MaxNameLength) name = name[..DashboardAccounts.MaxNameLength];
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            // Locked gives the message to show, or null when the try may go on.
            if (throttle.Locked(address, name) is { } locked)
            {
                log.LogWarning("A dashboard sign-in to {Account} from {Address} refused: locked after failures", name, address);
                return SignInPage(context, antiforgery, locked, returnUrl, StatusCodes.Status429TooManyRequests);
            }
            // Text that cannot be an account name is not looked up at all. It ends as a null
            // account and takes the same path as an unknown name.
            var account = DashboardAccounts.IsName(name) ? accounts.Find(name) : null;
            if (!PasswordHash.Verify(form["password"].ToString(), account?.PasswordHash ?? standIn) || account == null)
            {
                // The failure is recorded before the wait, so tries sent in parallel are counted
                // while this one is still held back. A client that hangs up cancels the wait but
                // not the count.
                var delay = throttle.Failed(address, name);
                log.LogWarning("A failed dashboard sign-in to {Account} from {Address}", name, address);
                await Task.Delay(delay, context.RequestAborted).ConfigureAwait(false);
                // Asked a second time because this failure may be the one that set the lock; its
                // message then takes the place of the usual one. No status is passed on, so
                // SignInPage answers 401.
                var problem = throttle.Locked(address, name)
                    ?? (accounts.HasAny() ? "That name and password do not match." : "No password is set on this server.");
                return SignInPage(context, antiforgery, problem, returnUrl);
            }
            throttle.Succeeded(address, name);
            await context.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, SessionTickets.Principal(account),
                new AuthenticationProperties { AllowRefresh = false }).ConfigureAwait(false);
            log.LogInformation("{Account} signed in to the dashboard from {Address}", name, address);
            // returnUrl has already been through LocalReturnUrl, so the redirect stays under
            // /dashboard.
            return Results.Redirect(returnUrl);
        }).AllowAnonymous();
        // Signing out is a post with a token too, so a link or a form on another site cannot end
        // the session.
        pages.MapPost("/logout", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await ValidAsync(context, antiforgery).ConfigureAwait(false)) return Forbidden();
            await context.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme).ConfigureAwait(false);
            return Results.Redirect("/dashboard/login");
        });

        // One instance serves the requests of both handlers below, so settings saved by the
        // /alerts post are the ones the next overview checks against.
        var alerts = new DashboardAlerts(dataFolder, log);
        pages.MapGet("", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            var source = data();
            var filter = DashboardFilters.Read(context.Request.Query);
            var tables = Tables(context, "/dashboard");
            var days = await source.DaysAsync(30, filter, context.RequestAborted).ConfigureAwait(false);
            var recent = await source.RecentEventsAsync(20, context.RequestAborted).ConfigureAwait(false);
            var raised = alerts.Check(await source.EventsPerMinuteAsync(clock.GetUtcNow(), context.RequestAborted).ConfigureAwait(false),
                await source.FailRatesAsync(DashboardAlerts.FailRateDays, context.RequestAborted).ConfigureAwait(false));
            var form = await FormAsync(source, "/dashboard", filter, weights().Count, context.RequestAborted).ConfigureAwait(false);
            // Zero, or no counter at all, leaves the note out entirely. One event gets the
            // singular wording.
            var ahead = datedAhead?.Invoke() ?? 0;
            var clockNote = ahead == 0 ? "" : "<p class=\"muted\" id=\"dated-ahead\">" + Html.Number(ahead) +
                (ahead == 1 ? " event since the server started was" : " events since the server started were") +
                " dated after arriving (a wrong clock or a forged id); it counts on the day it arrived.</p>";
            var body = Fresh(source) + clockNote + DashboardPages.Overview(days, recent, tables, form, DashboardExtraPages.Alerts(raised, alerts.Settings, TokenField(context, antiforgery)));
            return Answer(context, "Overview", "/dashboard", tables, body);
        });
        pages.MapPost("/alerts", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await ValidAsync(context, antiforgery).ConfigureAwait(false)) return Forbidden();
            if (ViewerOnly(context, requireSignIn) is { } refused) return refused;
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            // Text that is no finite number keeps the fallback, and a number out of range is
            // pulled to the nearest limit: for min_rate "abc" leaves the current value and "-5"
            // becomes 0. The finite test is needed because Math.Clamp would let NaN through.
            static double Number(string text, double fallback, double low, double high) =>
                double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? Math.Clamp(v, low, high) : fallback;
            var current = alerts.Settings;
            // The form speaks in percent and the setting holds a fraction, hence times 100 for the
            // fallback and divided by 100 for the result: 25 is stored as 0.25, and 150 is limited
            // to 100 and stored as 1. The cast for min_runs drops decimals, so 2.9 becomes 2.
            alerts.Save(new AlertSettings(Number(form["min_rate"].ToString(), current.MinEventsPerMinute, 0, 1e9),
                Number(form["fail_jump"].ToString(), current.FailRateJump * 100, 1, 100) / 100,
                (long)Number(form["min_runs"].ToString(), current.MinRuns, 1, 1e9)), Author(context, ""));
            return Results.Redirect("/dashboard");
        });
        pages.MapGet("/funnel", async (HttpContext context) =>
        {
            var source = data();
            var filter = DashboardFilters.Read(context.Request.Query);
            var tables = Tables(context, "/dashboard/funnel");
            var levels = await source.FunnelAsync(filter, context.RequestAborted).ConfigureAwait(false);
            var form = await FormAsync(source, "/dashboard/funnel", filter, weights().Count, context.RequestAborted).ConfigureAwait(false);
            return Answer(context, "Level funnel", "/dashboard/funnel", tables, Fresh(source) + DashboardPages.Funnel(levels, form, tables, filter));
        });
        pages.MapGet("/groups", async (HttpContext context) =>
        {
            var source = data();
            // This page compares the groups with each other, so a group carried over in the query
            // is dropped, and the filter form is built without that choice.
            var filter = DashboardFilters.Read(context.Request.Query) with { Group = null };
            var tables = Tables(context, "/dashboard/groups");
            var groups = await source.GroupsAsync(filter, context.RequestAborted).ConfigureAwait(false);
            // The plan travels as a hidden field, since submitting the filter form builds a new
            // query and would otherwise lose it.
            var form = await FormAsync(source, "/dashboard/groups", filter, 0, context.RequestAborted, withGroup: false,
                hidden: context.Request.Query["plan"].ToString() is { Length: > 0 } plan ? [("plan", plan)] : null).ConfigureAwait(false);
            return Answer(context, "A/B groups", "/dashboard/groups", tables, Fresh(source) + DashboardPages.Groups(groups, weights(), form, tables,
                AbResults.ReadPlan(context.Request.Query["plan"]), QueryPairs(context)));
        });
        pages.MapGet("/retention", async (HttpContext context) =>
        {
            var source = data();
            var filter = DashboardFilters.Read(context.Request.Query);
            var tables = Tables(context, "/dashboard/retention");
            var cohorts = await source.RetentionAsync(filter, context.RequestAborted).ConfigureAwait(false);
            var form = await FormAsync(source, "/dashboard/retention", filter, weights().Count, context.RequestAborted).ConfigureAwait(false);
            return Answer(context, "Retention", "/dashboard/retention", tables, Fresh(source) + DashboardPages.Retention(cohorts, form, tables));
        });
        pages.MapGet("/ads", async (HttpContext context) =>
        {
            var source = data();
            var filter = DashboardFilters.Read(context.Request.Query);
            var tables = Tables(context, "/dashboard/ads");
            var places = await source.AdPlacesAsync(filter, context.RequestAborted).ConfigureAwait(false);
            var form = await FormAsync(source, "/dashboard/ads", filter, weights().Count, context.RequestAborted).ConfigureAwait(false);
            return Answer(context, "Ads", "/dashboard/ads", tables, Fresh(source) + DashboardPages.Ads(places, form, tables));
        });
        // The number of groups is passed as a function, so these pages also follow a later change
        // of the A/B table.
        DashboardExtraEndpoints.Map(pages, data, () => weights().Count, clock);

        PlayerDataPage.Map(pages, deletions, requireSignIn);

        // The query markers come from the redirects of the post handlers. A saved rollout step
        // shows no notice, and has to be singled out here because KindOf would read "rollout" as
        // the A/B table.
        pages.MapGet("/config", (HttpContext context, IAntiforgery antiforgery, string? saved, string? unchanged, string? kind) =>
            ConfigPage(context, antiforgery, history, rollout, requireSignIn,
                saved != null && kind != "rollout" ? new ConfigNotice(KindOf(kind), "saved", "Saved and served.")
                : unchanged != null ? new ConfigNotice(KindOf(kind), "unchanged", "Nothing changed: the version served stays as it was.") : null));
        // One route takes three kinds of change: a restore, a staged rollout and a direct edit.
        // Each leaves either a problem or the text to serve, and the checks after that are common
        // to restore and edit. A rollout that starts well returns early and skips them.
        pages.MapPost("/config", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await ValidAsync(context, antiforgery).ConfigureAwait(false)) return Forbidden();
            if (ViewerOnly(context, requireSignIn) is { } refused) return refused;
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            var kind = KindOf(form["kind"].ToString());
            var author = Author(context, form["author"].ToString());
            var note = form["note"].ToString();
            string? problem;
            string text;
            int? restoredFrom = null;
            // A restore wins over the other fields. The button in the versions table posts the
            // version number as its own value.
            if (form["restore"].ToString() is { Length: > 0 } restore)
            {
                // NumberStyles.None takes digits alone, so "+3", "-1" or " 3" is answered like a
                // version that does not exist.
                if (int.TryParse(restore, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && history.ReadVersion(kind, number) is { } old)
                {
                    (problem, text, restoredFrom) = (null, old, number);
                }
                else (problem, text) = ("there is no version \"" + restore + "\"", "");
            }
            else if (kind == ServedFileKind.Config && form["rollout"] == "1")
            {
                var percent = double.TryParse(form["percent"].ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? p : double.NaN;
                // The ?? runs Start only when EditedText found no problem, so a faulty edit never
                // becomes a rollout. An unreadable share reaches Start as NaN, not as some default
                // share that nobody asked for.
                problem = EditedText(kind, form, history, out var staged) ?? rollout.Start(staged, percent, author, note);
                if (problem == null) return Results.Redirect("/dashboard/config?saved=1&kind=rollout");
                text = staged;
            }
            else problem = EditedText(kind, form, history, out text);
            // Content equal to what is served creates no new version. This also holds for a
            // restore, for instance of a version whose content matches the served one.
            if (problem == null && ConfigHistory.SameContent(history.ReadServed(kind), text))
                return Results.Redirect("/dashboard/config?unchanged=1&kind=" + Slug(kind));
            // The count is taken afresh on each post, and the confirmation must name exactly that
            // number. If the user confirmed 120 moves and it is 135 by now, the warning comes back
            // with the new figure. The database is asked only for an A/B edit that passed the
            // checks so far, and zero moves need no confirmation.
            if (problem == null && kind == ServedFileKind.AbTable && moves != null && history.ReadServed(kind) is { } served
                && await moves.PlayersMovedAsync(served, text, context.RequestAborted).ConfigureAwait(false) is var moved and > 0
                && form["confirm-moves"].ToString() != moved.ToString(CultureInfo.InvariantCulture))
                return ConfigPage(context, antiforgery, history, rollout, requireSignIn, new ConfigNotice(kind, "moves", MovesWarning(moved)),
                    StatusCodes.Status409Conflict, (text, note, moved));
            if (problem == null)
            {
                // restoredFrom is set only when the old version was found, so it tells a restore
                // from an edit. Both calls give null on success or the reason for refusing.
                problem = restoredFrom is { } from ? history.Restore(kind, from, author) : history.Save(kind, text, author, note);
                // What a rollout under way was built on is no longer what everyone gets.
                if (problem == null && kind == ServedFileKind.Config && rollout.Current != null) rollout.End(author, "replaced by a direct save");
            }
            // The browser stays on this answer with status 422, and ConfigPage reads the history
            // again, so the page shows what is still served.
            if (problem != null)
                return ConfigPage(context, antiforgery, history, rollout, requireSignIn, new ConfigNotice(kind, "refused", "Refused, nothing was changed: " + problem),
                    StatusCodes.Status422UnprocessableEntity);
            // Post, redirect, get: a reload does not post the edit twice.
            return Results.Redirect("/dashboard/config?saved=1&kind=" + Slug(kind));
        });
        pages.MapPost("/rollout", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await ValidAsync(context, antiforgery).ConfigureAwait(false)) return Forbidden();
            if (ViewerOnly(context, requireSignIn) is { } refused) return refused;
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            var author = Author(context, form["author"].ToString());
            // Each action gives null on success or a text to show. The names match the hidden
            // action fields in RolloutCard, and an unknown name is refused without touching the
            // rollout.
            var problem = form["action"].ToString() switch
            {
                "widen" => rollout.Widen(double.TryParse(form["percent"].ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? p : double.NaN, author),
                "complete" => rollout.Complete(author),
                "rollback" => rollout.RollBack(author),
                _ => "that is not something a rollout does",
            };
            if (problem != null)
                return ConfigPage(context, antiforgery, history, rollout, requireSignIn, new ConfigNotice(ServedFileKind.Config, "refused", "Refused, nothing was changed: " + problem),
                    StatusCodes.Status422UnprocessableEntity);
            return Results.Redirect("/dashboard/config?saved=1&kind=rollout");
        });
    }

    /// <summary>The refusal of a change by an account that may only look, or null.</summary>
    static IResult? ViewerOnly(HttpContext context, bool requireSignIn) =>
        requireSignIn && !context.User.IsInRole(EditorRole)
            ? Results.Text("Your account can look at the dashboard but not change it; ask an editor.", statusCode: StatusCodes.Status403Forbidden)
            : null;

    /// <summary>
    /// The number is grouped for reading, so 1 gives "1 player" and 1200 gives "1,200 players".
    /// Section encodes the text when it puts it on the page.
    /// </summary>
    static string MovesWarning(long moved) =>
        "This edit moves " + moved.ToString("N0", CultureInfo.InvariantCulture) + (moved == 1 ? " player" : " players") +
        " who already have a group to another group: their figures so far stay with the old one. Nothing was saved yet.";

    /// <summary>A line above one of the two forms: saved, unchanged, refused, or a warning to confirm.</summary>
    sealed record ConfigNotice(ServedFileKind Kind, string Id, string Text);

    /// <summary>
    /// Returns null when text holds the edit, otherwise the problem. Raw text is only checked for
    /// being empty here; further objections come from history.Save or rollout.Start.
    /// </summary>
    static string? EditedText(ServedFileKind kind, IFormCollection form, IConfigHistory history, out string text)
    {
        text = form["raw"].ToString();
        if (form["mode"].ToString() == "raw") return text.Length == 0 ? "the text is empty" : null;
        // The A/B table is built from the form alone, while the configuration below needs the
        // served file as its base. The dictionary also carries the other fields, such as kind and
        // note. A field posted twice is joined with a comma.
        if (kind == ServedFileKind.AbTable)
            return AbTableForm.Build(form.ToDictionary(p => p.Key, p => p.Value.ToString(), StringComparer.Ordinal), out text);
        var served = history.ReadServed(ServedFileKind.Config);
        if (served == null) { text = ""; return "config.json cannot be read; edit it as text"; }
        // The fields are applied to the file served at the moment of the post, not to a copy kept
        // from when the page was opened.
        return ConfigForm.Apply(served, form.Select(p => new KeyValuePair<string, string>(p.Key, p.Value.ToString())), out text);
    }

    /// <summary>
    /// Draws the page for a plain view with 200, for a refused change with 422, and for an A/B edit
    /// waiting for confirmation with 409. Only the last passes toConfirm, which holds the text, the
    /// note and the count the user has to confirm.
    /// </summary>
    static IResult ConfigPage(HttpContext context, IAntiforgery antiforgery, IConfigHistory history, ConfigRollout rollout, bool requireSignIn,
        ConfigNotice? notice, int status = StatusCodes.Status200OK, (string Text, string Note, long Moved)? toConfirm = null)
    {
        var token = TokenField(context, antiforgery);
        // Read once, so that the card, the version rows and the buttons on one page describe the
        // same state even if another request changes the rollout meanwhile.
        var underWay = rollout.Current;
        var tables = Tables(context, "/dashboard/config");
        var signedIn = context.User.Identity is { IsAuthenticated: true, Name: { } name } ? name : null;
        // The same rule as in ViewerOnly, but it only decides which controls are drawn. The posts
        // are checked again on their own, so a change to one of the two belongs in the other as
        // well.
        var canEdit = !requireSignIn || context.User.IsInRole(EditorRole);
        // Signed in, a change is recorded under the account; on loopback the editor says who they are.
        var authorField = signedIn != null ? "" : "<label>Your name <input name=\"author\" value=\"\" placeholder=\"publisher\"></label>";
        // Builds the card for one served file: notice, confirmation, edit forms and versions. The
        // form argument renders the fields for that kind. An unreadable served file is treated as
        // empty text.
        string Section(ServedFileKind kind, string title, Func<string, string> form)
        {
            var served = history.ReadServed(kind) ?? "";
            // A notice appears only in the section of its own kind. Its Id picks the style and,
            // with the slug, forms the element id, such as "saved-ab"; an Id not listed here is
            // styled as a problem.
            var message = notice is { } n && n.Kind == kind
                ? "<p class=\"" + (n.Id == "saved" ? "saved" : n.Id == "unchanged" ? "muted" : n.Id == "moves" ? "warning" : "problem") +
                  "\" id=\"" + n.Id + "-" + Slug(kind) + "\">" + Html.Text(n.Text) + "</p>"
                : "";
            // The confirmation posts the full text back in raw mode, so what is saved is what the
            // count was made for. A restore that needs confirming therefore returns as an edit and
            // goes through Save.
            if (toConfirm is { } confirm && notice?.Kind == kind)
                message += "<form method=\"post\" action=\"/dashboard/config\" id=\"confirm-" + Slug(kind) + "\">" + token +
                    "<input type=\"hidden\" name=\"kind\" value=\"" + Slug(kind) + "\"><input type=\"hidden\" name=\"mode\" value=\"raw\">" +
                    "<input type=\"hidden\" name=\"raw\" value=\"" + Html.Text(confirm.Text) + "\"><input type=\"hidden\" name=\"note\" value=\"" + Html.Text(confirm.Note) + "\">" +
                    "<input type=\"hidden\" name=\"confirm-moves\" value=\"" + confirm.Moved.ToString(CultureInfo.InvariantCulture) + "\">" +
                    "<div class=\"filters\">" + authorField + "<button class=\"primary\">Move them and serve</button> <a href=\"/dashboard/config\">Keep what is served</a></div></form>";
            // The newest versions, each with what it changed against the one before.
            var versions = history.Versions(kind).Take(ShownVersions).ToList();
            // Each version is compared with the nearest lower one in the list that was not staged.
            // With 5 saved directly, 4 staged and 3 saved directly, version 5 is compared with 3.
            // Null means that the list holds no such version. This reads up to two files per
            // version, so the result is kept for both the CSV and the table.
            var changes = versions.ToDictionary(v => v.Number, v => PreviousServed(versions, v) is { } before
                ? ConfigDiff.Compare(history.ReadVersion(kind, before), history.ReadVersion(kind, v.Number)) : null);
            // Offer registers the table for download and gives the markup that goes above it. The
            // cells are plain text here and not HTML encoded, and the changes are listed in full,
            // while the page cuts them at ShownChanges.
            var csv = tables.Offer(new DashboardTable("versions-" + Slug(kind), ["Version", "Saved (UTC)", "By", "Note", "Changes against the version served before it", "State"],
                versions.Select(v => (IReadOnlyList<Cell>)
                [
                    v.Number.ToString(CultureInfo.InvariantCulture), v.SavedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), v.Author, v.Note,
                    changes[v.Number] is { } c ? string.Join("; ", c.Select(x => x.Path + ": " + (x.Before ?? "(absent)") + " -> " + (x.After ?? "(absent)"))) : "",
                    v.Number == history.ServedNumber(kind) ? "served" : v.Staged ? "staged" : "",
                ]).ToList()));
            // The last column is decided in order: the served version first, then the one being
            // rolled out, then nothing for a viewer, and a Restore button for the rest.
            var rows = versions.Select(v => (IReadOnlyList<string>)
            [
                v.Number.ToString(CultureInfo.InvariantCulture),
                Html.Text(v.SavedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
                Html.Text(v.Author),
                Html.Text(v.Note),
                Changes(changes[v.Number]),
                v.Number == history.ServedNumber(kind) ? "<b>served</b>" :
                kind == ServedFileKind.Config && underWay?.Number == v.Number ? "<b>rolling out to " + Html.Text(Html.Decimal(underWay.Percent, "0.##")) + " %</b>" :
                !canEdit ? "" :
                    "<form method=\"post\" action=\"/dashboard/config\">" + token + "<input type=\"hidden\" name=\"kind\" value=\"" + Slug(kind) +
                    "\"><button class=\"restore\" name=\"restore\" value=\"" + v.Number.ToString(CultureInfo.InvariantCulture) + "\">Restore</button></form>",
            ]);
            // An editor gets two forms for the same route, told apart by the mode field. The text
            // form does not depend on the field form, so it can still be used when FormOrProblem
            // has to show a problem.
            var editing = !canEdit
                ? "<p class=\"muted\" id=\"viewer-" + Slug(kind) + "\">Signed in as a viewer: you can look, an editor can change.</p><pre>" + Html.Text(served) + "</pre>"
                : "<form method=\"post\" action=\"/dashboard/config\" id=\"form-" + Slug(kind) + "\">" + token +
                  "<input type=\"hidden\" name=\"kind\" value=\"" + Slug(kind) + "\"><input type=\"hidden\" name=\"mode\" value=\"fields\">" +
                  FormOrProblem(form, served) +
                  "<div class=\"filters\">" + authorField +
                  "<label>What changed <input name=\"note\" size=\"40\"></label><button class=\"primary\">Save and serve</button>" + RolloutButton(kind, underWay) + "</div></form>" +
                  "<details><summary>Edit as text</summary><form method=\"post\" action=\"/dashboard/config\" id=\"raw-" + Slug(kind) + "\">" + token +
                  "<input type=\"hidden\" name=\"kind\" value=\"" + Slug(kind) + "\"><input type=\"hidden\" name=\"mode\" value=\"raw\">" +
                  "<textarea name=\"raw\">" + Html.Text(served) + "</textarea>" +
                  "<div class=\"filters\">" + authorField +
                  "<label>What changed <input name=\"note\" size=\"40\"></label><button class=\"primary\">Save and serve</button>" + RolloutButton(kind, underWay) + "</div></form></details>";
            return Html.Card(title, message + editing +
                "<h2>Versions</h2>" + csv + Html.Table(["Version", "Saved (UTC)", "By", "Note", "Changes against the version served before it", ""], rows, "versions-" + Slug(kind)));
        }
        // The body has to be complete before Answer runs, because building the sections is what
        // registers the tables that a CSV request looks for.
        var body = RolloutCard(underWay, token) +
                   Section(ServedFileKind.AbTable, "A/B groups (ab.json)", AbTableForm.Render) +
                   Section(ServedFileKind.Config, "Game configuration (config.json, served as config.txt)", ConfigForm.Render);
        // Only a normal view may turn into a CSV. A refusal goes straight to Page, so its status
        // and message are kept whatever the query says.
        return status == StatusCodes.Status200OK ? Answer(context, "Remote configuration", "/dashboard/config", tables, body)
            : Page(context, "Remote configuration", "/dashboard/config", body, status);
    }

    internal static PageTables Tables(HttpContext context) => Tables(context, context.Request.Path);

    internal static PageTables Tables(HttpContext context, string path) => new(path, QueryPairs(context));

    /// <summary>
    /// Leaves out the keys that choose how a page is delivered and keeps the rest:
    /// "days=30&amp;format=csv&amp;table=x" gives only days. A repeated key gives one pair for each
    /// value, and a missing value becomes empty text.
    /// </summary>
    internal static IReadOnlyList<(string Name, string Value)> QueryPairs(HttpContext context) =>
        context.Request.Query.Where(p => p.Key is not ("format" or "table" or "fragment")).SelectMany(p => p.Value.Select(v => (p.Key, v ?? ""))).ToList();

    /// <summary>
    /// The segment choices are read from the data on each call, which is why building a form is
    /// asynchronous. The groups argument is the number of groups, not a chosen group.
    /// </summary>
    internal static async Task<string> FormAsync(SqlDashboardData data, string action, DashboardFilter filter, int groups, CancellationToken cancellationToken,
        bool withGroup = true, IReadOnlyList<(string Name, string Value)>? hidden = null) =>
        DashboardFilters.Form(action, filter, groups, await data.SegmentChoicesAsync(cancellationToken).ConfigureAwait(false), withGroup, hidden);

    /// <summary>The page, or with format=csv one of its tables as a download.</summary>
    internal static IResult Answer(HttpContext context, string title, string path, PageTables tables, string body)
    {
        if (context.Request.Query["format"] == "csv")
        {
            // Find knows only the tables offered while this page was built, so the page is put
            // together in full even for a download.
            var table = tables.Find(context.Request.Query["table"]);
            if (table == null) return Results.Text("This page has no such table.", statusCode: StatusCodes.Status404NotFound);
            context.Response.Headers.CacheControl = "no-store";
            // The file name is built from the Id of the table that was found, not from the query
            // text, so nothing typed into the address gets into this header.
            context.Response.Headers.ContentDisposition = "attachment; filename=\"" + table.Id + ".csv\"";
            return Results.Text(table.ToCsv(), "text/csv; charset=utf-8");
        }
        return Page(context, title, path, body);
    }

    /// <summary>
    /// Shown for config.json alone, and only while no rollout is under way. The button sits in the
    /// edit form beside Save, and its rollout=1 is what sends the post to the rollout branch; a
    /// plain save ignores the percent field.
    /// </summary>
    static string RolloutButton(ServedFileKind kind, RolloutState? underWay) =>
        kind != ServedFileKind.Config || underWay != null ? "" :
            "<label>Or first to a share of the players (%) <input type=\"number\" name=\"percent\" min=\"0.01\" max=\"100\" step=\"any\" value=\"10\"></label>" +
            "<button class=\"rollout\" name=\"rollout\" value=\"1\">Roll out to that share</button>";

    /// <summary>
    /// Three small forms post to the same route, each with its own hidden action and a copy of the
    /// token. The share suggested for widening is double the present one, up to 100: 10 suggests
    /// 20, and 60 suggests 100.
    /// </summary>
    static string RolloutCard(RolloutState? state, string token)
    {
        if (state == null) return "";
        var share = Html.Text(Html.Decimal(state.Percent, "0.##"));
        var form = "<form method=\"post\" action=\"/dashboard/rollout\" class=\"filters\">" + token;
        return Html.Card("Rollout under way",
            "<p class=\"warning\" id=\"rollout\">Version " + state.Number.ToString(CultureInfo.InvariantCulture) + " of config.json is served to " + share +
            " % of the players (the same devices each time; started by " + Html.Text(state.StartedBy) + "). Everyone else gets the version served to all.</p>" +
            form + "<input type=\"hidden\" name=\"action\" value=\"widen\"><label>Widen to (%) <input type=\"number\" name=\"percent\" min=\"0.01\" max=\"100\" step=\"any\" value=\"" +
            Html.Text(Html.Decimal(Math.Min(100, state.Percent * 2), "0.##")) + "\"></label><button class=\"primary\" id=\"rollout-widen\">Widen</button></form>" +
            form + "<input type=\"hidden\" name=\"action\" value=\"complete\"><button class=\"primary\" id=\"rollout-complete\">Serve it to everyone</button></form>" +
            form + "<input type=\"hidden\" name=\"action\" value=\"rollback\"><button class=\"restore\" id=\"rollout-rollback\">Roll it back</button></form>" +
            "<h2>Steps</h2><ul id=\"rollout-steps\">" + string.Concat(state.Steps.TakeLast(20).Select(s => "<li>" + Html.Text(s) + "</li>")) + "</ul>", "rollout-card");
    }

    /// <summary>The version everyone got before this one was saved: what a save, a restore or a rollout changed for the players.</summary>
    static int? PreviousServed(IReadOnlyList<ConfigVersion> newestFirst, ConfigVersion version) =>
        newestFirst.Where(v => v.Number < version.Number && !v.Staged).Select(v => (int?)v.Number).FirstOrDefault();

    /// <summary>
    /// Newest versions shown for each file. It also limits the comparisons made per page view, and
    /// an older version has no Restore button.
    /// </summary>
    const int ShownVersions = 50;
    /// <summary>
    /// Limits the page only; the CSV lists every changed field.
    /// </summary>
    const int ShownChanges = 12;

    /// <summary>
    /// Null and an empty list mean different things: null is a version with nothing to compare
    /// against, an empty list is a comparison that found no difference.
    /// </summary>
    static string Changes(IReadOnlyList<FieldChange>? changes)
    {
        if (changes == null) return "<span class=\"muted\">the first version</span>";
        if (changes.Count == 0) return "<span class=\"muted\">no field changed</span>";
        var html = new System.Text.StringBuilder("<div class=\"diff\">");
        foreach (var change in changes.Take(ShownChanges))
        {
            // A field without a value before was added, and one without a value after was removed.
            // Paths and values come from the edited files, so they are encoded.
            html.Append("<div class=\"change\"><code>").Append(Html.Text(change.Path)).Append("</code> ")
                .Append(change.Before == null ? "<span class=\"muted\">added</span>" : "<del>" + Html.Text(change.Before) + "</del>")
                .Append(" → ")
                .Append(change.After == null ? "<span class=\"muted\">removed</span>" : "<ins>" + Html.Text(change.After) + "</ins>").Append("</div>");
        }
        // With 15 changes, 12 are listed and this line says "and 3 more fields".
        if (changes.Count > ShownChanges) html.Append("<div class=\"muted\">and ").Append(changes.Count - ShownChanges).Append(" more fields</div>");
        return html.Append("</div>").ToString();
    }

    /// <summary>The file as a form; a file holding what no form can show (a lone surrogate) is left to the text editor and Restore.</summary>
    static string FormOrProblem(Func<string, string> form, string served)
    {
        // The form comes back as one finished string, so a failure leaves no half-drawn form on
        // the page. Exceptions of other types are not caught here and fail the request.
        try
        {
            return form(served);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            return "<p class=\"problem\">The served file cannot be shown as a form (" + Html.Text(e.Message) + "); edit it as text or restore a version below.</p>";
        }
    }

    static string Fresh(IDashboardData data) => "<p class=\"muted\" id=\"freshness\">" + Html.Text(data.Freshness) + "</p>";

    /// <summary>
    /// Without a given status, a page with a problem answers 401 and a plain one 200. The return
    /// path is checked here because the GET route passes it on straight from the query.
    /// </summary>
    static IResult SignInPage(HttpContext context, IAntiforgery antiforgery, string? problem, string? returnUrl, int? status = null) =>
        Results.Content(DashboardLayout.SignIn(TokenField(context, antiforgery), problem, LocalReturnUrl(returnUrl)), "text/html; charset=utf-8",
            statusCode: status ?? (problem == null ? StatusCodes.Status200OK : StatusCodes.Status401Unauthorized));

    internal static IResult Page(HttpContext context, string title, string path, string body, int status = StatusCodes.Status200OK)
    {
        // Pages show figures and carry form tokens, so browsers and proxies are told not to keep a
        // copy.
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers["X-Frame-Options"] = "DENY";
        // Scripts fall under default-src, so an inline script that got into the body would not
        // run, while inline styles are allowed. A page that needs a script has to load it from
        // this server. The frame rules keep the dashboard from being embedded in another site.
        context.Response.Headers.ContentSecurityPolicy = "default-src 'self'; style-src 'self' 'unsafe-inline'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'";
        // The layout gets a token only for a signed-in user, and null otherwise.
        return Results.Content(DashboardLayout.Page(title, path, body,
            context.User.Identity?.IsAuthenticated == true ? TokenField(context, context.RequestServices.GetRequiredService<IAntiforgery>()) : null), "text/html; charset=utf-8", statusCode: status);
    }

    /// <summary>
    /// Sets the cookie half of the token pair and returns the form half, so it has to run before
    /// the response starts. The token is tied to the user, so a form opened before a sign-in is
    /// refused when it is sent afterwards.
    /// </summary>
    internal static string TokenField(HttpContext context, IAntiforgery antiforgery)
    {
        var tokens = antiforgery.GetAndStoreTokens(context);
        return "<input type=\"hidden\" name=\"" + Html.Text(tokens.FormFieldName) + "\" value=\"" + Html.Text(tokens.RequestToken) + "\">";
    }

    /// <summary>
    /// Turns a failed token check into false, so that handlers can answer with a readable text.
    /// Handlers call it first, before they act on the form; other exceptions pass through.
    /// </summary>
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

    /// <summary>
    /// Despite the name the status is 400. The 403 answer is the one from ViewerOnly.
    /// </summary>
    internal static IResult Forbidden() => Results.Text("The form has expired or did not come from this dashboard; reload the page and try again.", statusCode: StatusCodes.Status400BadRequest);

    // Only paths on this server: a sign-in link must not send the publisher elsewhere.
    // Control characters (CR, LF) could never go into the Location header.
    static string LocalReturnUrl(string? url) =>
        !string.IsNullOrEmpty(url) && url.StartsWith("/dashboard", StringComparison.Ordinal) && !url.StartsWith("//", StringComparison.Ordinal) && !url.Contains('\\', StringComparison.Ordinal)
            && url.Length <= 2048 && !url.Any(char.IsControl)
            ? url : "/dashboard";

    internal static string Author(HttpContext context, string typed)
    {
        if (context.User.Identity is { IsAuthenticated: true, Name: { } account })
            return account + " (" + (context.Connection.RemoteIpAddress?.ToString() ?? "local") + ")";
        var name = typed.Trim();
        if (name.Length > 60) name = name[..60];
        if (name.Length == 0) name = context.User.Identity?.Name ?? Publisher;
        return name + " (" + (context.Connection.RemoteIpAddress?.ToString() ?? "local") + ")";
    }

    /// <summary>
    /// Whatever is not "config", null included, counts as the A/B table. Slug is the way back, and
    /// its two values appear in form fields, redirects and element ids, so both methods have to
    /// change together.
    /// </summary>
    static ServedFileKind KindOf(string? text) => text == "config" ? ServedFileKind.Config : ServedFileKind.AbTable;

    static string Slug(ServedFileKind kind) => kind == ServedFileKind.Config ? "config" : "ab";

    /// <summary>
    /// Built from the program's own folder, so it does not depend on the directory the server was
    /// started in.
    /// </summary>
    static string IconPath => Path.Combine(AppContext.BaseDirectory, "content", "Icon.png");

    /// <summary>
    /// The file name comes from the fixed routes above and never from a request. A missing font
    /// gives 404, not an error.
    /// </summary>
    static IResult Font(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Fonts", file);
        return File.Exists(path) ? Results.File(path, "font/ttf") : Results.NotFound();
    }

    /// <summary>The weights of the served A/B table, for the split check.</summary>
    /// <summary>The groups' names and weights of the table at <paramref name="abTablePath"/>, read as the server reads it; none when it is refused.</summary>
    public static IReadOnlyList<(string Name, double Weight)> ReadWeights(string abTablePath)
    {
        // A file that cannot be read and a table that is refused both give an empty list, so
        // callers cannot tell them apart, and a page still opens without weights.
        string text;
        try
        {
            text = File.ReadAllText(abTablePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        if (!AbGroups.TryParse(text, out var table, out _)) return [];
        var list = new List<(string, double)>(table.Groups.Count);
        for (var i = 0; i < table.Groups.Count; i++)
        {
            var group = table.Groups[i];
            // A group without a name is called by its position, counted from 0, so an unnamed
            // second group becomes "group 1". The list keeps the order of the table.
            list.Add((group.Name.Length > 0 ? group.Name : "group " + i.ToString(CultureInfo.InvariantCulture), group.Weight));
        }
        return list;
    }
}
