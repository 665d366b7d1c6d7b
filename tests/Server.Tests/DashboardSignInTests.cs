using System.Net;
using Server.Dashboard;

namespace Server.Tests;

/// <summary>The public dashboard's sign-in as someone on the internet meets it: accounts, roles, sessions that end, guessing slowed then locked.</summary>
public sealed class DashboardSignInTests
{
    const string EditorPassword = "correct horse battery";
    const string ViewerPassword = "staple paper clip";

    static async Task<ServerRun> StartPublicAsync(string? folder = null, Action<ServerOptions>? more = null)
    {
        folder ??= Directory.CreateTempSubdirectory("publisher-signin-").FullName;
        if (!File.Exists(AccountFile.FilePath(folder)))
        {
            DashboardPassword.Save(folder, EditorPassword, "mira", DashboardRole.Editor);
            DashboardPassword.Save(folder, ViewerPassword, "theo", DashboardRole.Viewer);
        }
        return await ServerRun.StartAsync(o =>
        {
            o.Public = true;
            o.SignInDelayStep = TimeSpan.FromMilliseconds(1);
            more?.Invoke(o);
        }, folder);
    }

    [Fact]
    public async Task Editors_ChangeTheServedTable_UnderTheirOwnName_ViewersOnlyLook()
    {
        var folder = Directory.CreateTempSubdirectory("publisher-signin-").FullName;
        await using var run = await StartPublicAsync(folder);
        using var editor = new DashboardClient(run.Server.Address);
        using var viewer = new DashboardClient(run.Server.Address);
        Assert.Equal(HttpStatusCode.Redirect, (await editor.SignInAsync("mira", EditorPassword)).StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, (await viewer.SignInAsync("theo", ViewerPassword)).StatusCode);
        var table = """[{"name":"control","weight":1,"values":{"speed":"6"}}]""";
        KeyValuePair<string, string>[] edit = [new("kind", "ab"), new("mode", "raw"), new("raw", table), new("author", "someone else"), new("note", "one group")];

        using var refused = await viewer.PostFormAsync("dashboard/config", edit, "dashboard/config");
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        Assert.NotEqual(table, File.ReadAllText(run.PathOf("ab.json")));
        Assert.DoesNotContain("form-ab", await viewer.Http.GetStringAsync("dashboard/config"), StringComparison.Ordinal);

        using var saved = await editor.PostFormAsync("dashboard/config", edit, "dashboard/config");
        Assert.Equal(HttpStatusCode.Redirect, saved.StatusCode);
        Assert.Equal(table, File.ReadAllText(run.PathOf("ab.json")));
        var index = File.ReadAllText(Path.Combine(folder, "history", "index.json"));
        Assert.Contains("\"mira (", index, StringComparison.Ordinal);
        Assert.DoesNotContain("someone else", index, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("nobody", EditorPassword)]
    [InlineData("mira", "not the password")]
    [InlineData("theo", EditorPassword)]
    public async Task WrongSignIns_AreRefusedAlike(string name, string password)
    {
        await using var run = await StartPublicAsync();
        using var client = new DashboardClient(run.Server.Address);

        using var answer = await client.SignInAsync(name, password);

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        Assert.Contains("That name and password do not match.", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Null(client.SessionCookie);
    }

    [Theory]
    [InlineData("one address guessing", true, "Too many failed sign-ins from this address.")]
    [InlineData("many addresses, one account", false, "Too many failed sign-ins to this account.")]
    public async Task GuessingIsLocked_EvenTheRightPasswordThen_WithAClearMessage(string _, bool oneAddress, string message)
    {
        // 127.0.0.1 is a trusted proxy here, so each attempt may come from another client address.
        await using var run = await StartPublicAsync(more: o => o.TrustedProxies.Add(IPAddress.Loopback));
        using var client = new DashboardClient(run.Server.Address);
        var attempt = 0;
        void From(HttpRequestMessage request) => request.Headers.Add("X-Forwarded-For", "203.0.113." + (oneAddress ? 7 : ++attempt));

        for (var i = 0; i < SignInThrottle.LockAfter; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.SignInAsync("mira", "guess " + i, shape: From)).StatusCode);
        using var locked = await client.SignInAsync("mira", EditorPassword, shape: From);

        Assert.Equal(HttpStatusCode.TooManyRequests, locked.StatusCode);
        Assert.Contains(message, await locked.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Null(client.SessionCookie);
        // Another account from another address is not held up.
        using var other = new DashboardClient(run.Server.Address);
        Assert.Equal(HttpStatusCode.Redirect, (await other.SignInAsync("theo", ViewerPassword, shape: r => r.Headers.Add("X-Forwarded-For", "198.51.100.1"))).StatusCode);
    }

    [Fact]
    public void Throttle_SlowsEachFailure_LocksAtTheLimit_AndForgetsAfterTheWindow()
    {
        var clock = new FixedClock(new DateTimeOffset(2027, 1, 4, 10, 0, 0, TimeSpan.Zero));
        var throttle = new SignInThrottle(clock, TimeSpan.FromMilliseconds(600));

        var delays = Enumerable.Range(0, SignInThrottle.LockAfter).Select(_ => throttle.Failed("203.0.113.9", "mira")).ToList();

        Assert.Equal(TimeSpan.FromMilliseconds(600), delays[0]);
        Assert.True(delays.Zip(delays.Skip(1)).All(p => p.Second >= p.First), "each failure waits at least as long as the last");
        Assert.Equal(TimeSpan.FromSeconds(5), delays[^1]);
        Assert.Equal("Too many failed sign-ins from this address. Try again after 10:15 UTC.", throttle.Locked("203.0.113.9", "theo"));
        Assert.Equal("Too many failed sign-ins to this account. Try again after 10:15 UTC.", throttle.Locked("198.51.100.1", "mira"));
        Assert.Null(throttle.Locked("198.51.100.1", "theo"));
        clock.Now += SignInThrottle.Window;
        Assert.Null(throttle.Locked("203.0.113.9", "mira"));
    }

    [Theory]
    [InlineData("signed out")]
    [InlineData("password changed")]
    [InlineData("past its lifetime")]
    public async Task ASavedCookie_StopsWorking_WhenTheSessionEnds(string how)
    {
        var clock = new FixedClock(DateTimeOffset.UtcNow);
        var folder = Directory.CreateTempSubdirectory("publisher-signin-").FullName;
        await using var run = await StartPublicAsync(folder, o => o.Clock = clock);
        using var client = new DashboardClient(run.Server.Address);
        await client.SignInAsync("mira", EditorPassword);
        var saved = client.SessionCookie!;
        Assert.Equal(HttpStatusCode.OK, (await client.Http.GetAsync("dashboard")).StatusCode);

        switch (how)
        {
            case "signed out":
                Assert.Equal(HttpStatusCode.Redirect, (await client.PostFormAsync("dashboard/logout", [], "dashboard")).StatusCode);
                break;
            case "password changed":
                DashboardPassword.Save(folder, "a brand new secret", "mira", DashboardRole.Editor);
                break;
            default:
                // Used all along: an absolute end does not slide.
                for (var hour = 0; hour < 12; hour++)
                {
                    clock.Now += TimeSpan.FromHours(1);
                    if (hour < 11) Assert.Equal(HttpStatusCode.OK, (await client.Http.GetAsync("dashboard")).StatusCode);
                }
                break;
        }
        using var replay = new DashboardClient(run.Server.Address);
        replay.Cookies.Add(run.Server.Address, new Cookie(saved.Name, saved.Value, "/"));

        using var answer = await replay.Http.GetAsync("dashboard");

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.Contains("/dashboard/login", answer.Headers.Location!.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AValidSession_OutlivesARestart_AnEndedOneDoesNot()
    {
        var folder = Directory.CreateTempSubdirectory("publisher-signin-").FullName;
        Cookie kept, ended;
        await using (var run = await StartPublicAsync(folder))
        {
            using var stays = new DashboardClient(run.Server.Address);
            await stays.SignInAsync("mira", EditorPassword);
            kept = stays.SessionCookie!;
            using var leaves = new DashboardClient(run.Server.Address);
            await leaves.SignInAsync("theo", ViewerPassword);
            ended = leaves.SessionCookie!;
            await leaves.PostFormAsync("dashboard/logout", [], "dashboard");
        }
        Assert.DoesNotContain(kept.Value, File.ReadAllText(Path.Combine(folder, SessionFile.FileName)), StringComparison.Ordinal);

        await using var again = await StartPublicAsync(folder);
        foreach (var (cookie, expected) in new[] { (kept, HttpStatusCode.OK), (ended, HttpStatusCode.Redirect) })
        {
            using var client = new DashboardClient(again.Server.Address);
            client.Cookies.Add(again.Server.Address, new Cookie(cookie.Name, cookie.Value, "/"));
            Assert.Equal(expected, (await client.Http.GetAsync("dashboard")).StatusCode);
        }
    }

    [Theory]
    [InlineData("/dashboard/funnel\r\nSet-Cookie: x=1", "/dashboard")]
    [InlineData("/dashboard/funnel%0d%0aX: y", "/dashboard/funnel%0d%0aX: y")]
    [InlineData("https://attacker.example/", "/dashboard")]
    [InlineData("/dashboard/groups", "/dashboard/groups")]
    public async Task TheReturnAddress_IsOnlyEverAPathHere(string returnUrl, string expected)
    {
        await using var run = await StartPublicAsync();
        using var client = new DashboardClient(run.Server.Address);

        using var answer = await client.SignInAsync("mira", EditorPassword, returnUrl);

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.Equal(expected, answer.Headers.Location!.OriginalString);
    }
}
