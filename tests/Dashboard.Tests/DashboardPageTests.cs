/*
 * Drives the dashboard pages through a real browser and compares what they show with figures
 * worked out apart from the server. A test starts a server of its own, in places from a generated
 * data set, opens a page in a fresh browser context, then reads the HTML or asks the server
 * directly over HTTP. The browser is shared through the class fixture, while servers, pages and
 * cookies belong to one test, so the tests need no order among themselves. Inside a test order
 * matters: a form is sent, the resulting page is awaited, and then it is read.
 */
using System.Globalization;
using System.Net;
using Microsoft.Playwright;
using Server.Tests.Dashboard;

namespace Dashboard.Tests;

/// <summary>The dashboard in a real browser over a server seeded with a crowd of players.</summary>
public sealed class DashboardPageTests : IClassFixture<Browser>
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test but one Browser for the class, so a
    /// test opens its own context on it and must not close it.
    /// </summary>
    readonly Browser _browser;

    public DashboardPageTests(Browser browser) => _browser = browser;

    [Fact]
    public async Task EveryPage_LoadsWithoutConsoleErrors_AndTheFunnelShowsTheSeededFigures()
    {
        // This set both seeds the server and works out the expected funnel, so the two sides can
        // be compared; the fixed seed keeps the run repeatable.
        var set = DashboardDataSet.Generate(seed: 11, devicesPerGroup: [25, 25]);
        await using var server = await DashboardServer.StartAsync(set);
        var page = await NewPageAsync();
        var errors = new List<string>();
        // The handlers go on before the first page is opened, since an error raised earlier than
        // that would be missed.
        page.Console += (_, message) => { if (message.Type == "error") errors.Add(message.Text + " " + message.Location); };
        page.PageError += (_, error) => errors.Add(error);

        foreach (var (path, heading) in new (string, string)[] { ("dashboard", "Overview"), ("dashboard/funnel", "Level funnel"), ("dashboard/groups", "A/B groups"),
                     ("dashboard/retention", "Retention"), ("dashboard/ads", "Ads"), ("dashboard/config", "Remote configuration") })
        {
            var response = await page.GotoAsync(server.Url(path));
            Assert.Equal(200, response!.Status);
            Assert.Equal(heading, await page.InnerTextAsync("h1"));
            if (path != "dashboard/config") Assert.True(await page.Locator(".chart svg").CountAsync() > 0, path + " draws its charts");
        }
        // Checked once after the loop, so a failure lists the errors of the whole tour and not
        // just the first.
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        await page.GotoAsync(server.Url("dashboard/funnel"));
        var rows = await page.Locator("#funnel tbody tr").AllAsync();
        var expected = set.ExpectedFunnel();
        Assert.Equal(expected.Count, rows.Count);
        // Rows are matched by position, so the table's order is tested along with its figures. N0
        // turns 1234 into 1,234, the form the page shows; cells[4] is not compared.
        for (var i = 0; i < expected.Count; i++)
        {
            var cells = await rows[i].Locator("td").AllInnerTextsAsync();
            Assert.Equal(expected[i].Level.ToString(CultureInfo.InvariantCulture), cells[0]);
            Assert.Equal(expected[i].Starts.ToString("N0", CultureInfo.InvariantCulture), cells[1]);
            Assert.Equal(expected[i].Completes.ToString("N0", CultureInfo.InvariantCulture), cells[2]);
            Assert.Equal(expected[i].Fails.ToString("N0", CultureInfo.InvariantCulture), cells[3]);
            Assert.Equal(expected[i].StoppedHere.ToString("N0", CultureInfo.InvariantCulture), cells[5]);
        }

        // The group filter narrows the funnel to that group's players.
        await page.SelectOptionAsync("select[name=group]", "1");
        await page.ClickAsync("form.filters button");
        // Without this wait the next read could still see the unfiltered table. The trailing **
        // lets the form add its other filters to the address.
        await page.WaitForURLAsync("**/dashboard/funnel?group=1**");
        var firstLevel = await page.Locator("#funnel tbody tr").First.Locator("td").AllInnerTextsAsync();
        Assert.Equal(set.ExpectedFunnel(group: 1)[0].Starts.ToString("N0", CultureInfo.InvariantCulture), firstLevel[1]);
    }

    /// <summary>
    /// Each case has 180 devices, 90 a group in an even split: 120/60 is 30 off and must warn,
    /// while 95/85 is 5 off and must pass as chance.
    /// </summary>
    [Theory]
    [InlineData(120, 60, true)]
    [InlineData(90, 90, false)]
    [InlineData(95, 85, false)]
    public async Task SampleRatioMismatch_IsWarnedOnlyForASkewedSplit(int group0, int group1, bool warned)
    {
        await using var server = await DashboardServer.StartAsync(DashboardDataSet.Generate(seed: 5, devicesPerGroup: [group0, group1], days: 8));
        var page = await NewPageAsync();
        await page.GotoAsync(server.Url("dashboard/groups"));
        var check = page.Locator("#srm");
        Assert.Equal(warned ? "warning" : "ok", await check.GetAttributeAsync("class"));
        if (warned) Assert.Contains("Sample ratio mismatch", await check.InnerTextAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ConfigEdits_AreCheckedServedAtOnceAndRestorable()
    {
        await using var server = await DashboardServer.StartAsync();
        var page = await NewPageAsync();
        await page.GotoAsync(server.Url("dashboard/config"));
        // The refusals below must leave this text as it is, and the restore at the end must come
        // back to it.
        var before = await server.Http.GetStringAsync("1/config.txt");

        // A value the game cannot play with is refused with its field and reason; nothing served changes.
        await page.FillAsync("#form-config input[name='f:gameplay[0].moveSpeed']", "fast");
        await page.ClickAsync("#form-config button.primary");
        // InnerTextAsync waits for the refusal box to appear, so the click needs no wait of its
        // own.
        Assert.Contains("gameplay[0].moveSpeed", await page.InnerTextAsync("#refused-config"), StringComparison.Ordinal);
        Assert.Equal(before, await server.Http.GetStringAsync("1/config.txt"));

        // A number, but one the game would refuse: the game's own limits decide.
        await page.FillAsync("#form-config input[name='f:gameplay[0].moveSpeed']", "-3");
        await page.ClickAsync("#form-config button.primary");
        Assert.Contains("moveSpeed", await page.InnerTextAsync("#refused-config"), StringComparison.Ordinal);
        Assert.Equal(before, await server.Http.GetStringAsync("1/config.txt"));

        // The A/B form takes one key = value pair a line and reports in a box of its own, which
        // must name the speed that is not a number.
        await page.FillAsync("#form-ab textarea[name=values1]", "speed = NaN\nlevel_mode = 0");
        await page.ClickAsync("#form-ab button.primary");
        Assert.Contains("speed", await page.InnerTextAsync("#refused-ab"), StringComparison.Ordinal);

        // A good edit is what the game downloads next.
        await page.GotoAsync(server.Url("dashboard/config"));
        await page.FillAsync("#form-config input[name='f:gameplay[0].moveSpeed']", "6.5");
        await page.FillAsync("#form-config input[name=note]", "a faster run");
        await page.ClickAsync("#form-config button.primary");
        await page.WaitForSelectorAsync("#saved-config");
        Assert.Contains("\"moveSpeed\": 6.5", await server.Http.GetStringAsync("1/config.txt"), StringComparison.Ordinal);
        var versions = await page.Locator("#versions-config tbody tr").AllInnerTextsAsync();
        // The starting version and this edit, newest first: the refused tries have left no version
        // behind.
        Assert.Equal(2, versions.Count);
        Assert.Contains("a faster run", versions[0], StringComparison.Ordinal);
        // The history says which field changed, from what to what.
        var change = page.Locator("#versions-config tbody tr").First.Locator(".change");
        Assert.Equal(1, await change.CountAsync());
        Assert.Equal("gameplay[0].moveSpeed", await change.Locator("code").InnerTextAsync());
        Assert.Equal("6.5", await change.Locator("ins").InnerTextAsync());

        // One click brings the first version back, as a new version that says so.
        await page.ClickAsync("#versions-config button.restore[value='1']");
        await page.WaitForSelectorAsync("#saved-config");
        // Compared as JSON and not as text, so a restore that only changes the spacing still
        // passes.
        Assert.Equal(Normalise(before), Normalise(await server.Http.GetStringAsync("1/config.txt")));
        Assert.Contains("restored version 1", (await page.Locator("#versions-config tbody tr").AllInnerTextsAsync())[0], StringComparison.Ordinal);
    }

    [Fact]
    public async Task PublicDashboard_AsksForTheLogin_AndTakesOnlyTheRightPassword()
    {
        await using var server = await DashboardServer.StartAsync(isPublic: true, password: "correct horse battery");
        var page = await NewPageAsync();
        await page.GotoAsync(server.Url("dashboard/funnel"));
        Assert.True(await page.Locator("form#login").IsVisibleAsync());

        await page.FillAsync("input[name=password]", "wrong password");
        await page.ClickAsync("form#login button");
        Assert.Contains("do not match", await page.InnerTextAsync(".problem"), StringComparison.Ordinal);

        await page.FillAsync("input[name=password]", "correct horse battery");
        await page.ClickAsync("form#login button");
        // The login leads back to the page first asked for. The pattern has no trailing **, so the
        // address must end there.
        await page.WaitForURLAsync("**/dashboard/funnel");
        Assert.Equal("Level funnel", await page.InnerTextAsync("h1"));

        // A change without the page's anti-forgery token is refused, even from a signed-in browser.
        var forged = await page.APIRequest.PostAsync(server.Url("dashboard/config"), new APIRequestContextOptions
        {
            Form = page.APIRequest.CreateFormData().Set("kind", "config").Set("mode", "raw").Set("raw", "{}"),
        });
        // Requests made through the page share its context's cookies, so this one is signed in and
        // what it lacks is the token.
        Assert.Equal((int)HttpStatusCode.BadRequest, forged.Status);

        // The game's own endpoints stay open.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("1/config.txt")).StatusCode);

        // Signing out through the page's own button ends the session.
        await page.ClickAsync("form.logout button");
        await page.WaitForURLAsync("**/dashboard/login");
        // Asking for a protected page again shows that the session itself has ended, not just that
        // the login page was displayed.
        await page.GotoAsync(server.Url("dashboard/funnel"));
        Assert.True(await page.Locator("form#login").IsVisibleAsync());
    }

    /// <summary>
    /// A new context has its own cookies, so a sign-in in one test cannot reach another. Contexts
    /// stay open until the fixture closes the browser.
    /// </summary>
    async Task<IPage> NewPageAsync()
    {
        var context = await _browser.Chromium.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 900 } });
        return await context.NewPageAsync();
    }

    /// <summary>
    /// Parsing and writing again drops the spacing but keeps the order of the properties: { "a": 1
    /// } becomes {"a":1}, while swapped properties would still differ.
    /// </summary>
    static string Normalise(string json) => System.Text.Json.Nodes.JsonNode.Parse(json)!.ToJsonString();
}
