/*
 * Checks the pages that back decisions (A/B results, segments, player stories, step funnels, CSV
 * downloads, live view, alerts and config rollouts) against players whose behaviour is known
 * beforehand. A test starts its own server, from a generated set, hand-made events or nothing,
 * works the page as a user would, and compares the outcome with figures taken from the same events
 * or with what the server then serves. ExpectedSteps recomputes the step funnel independently for
 * that purpose. The browser is shared through the class fixture, but each page opened gets its own
 * context. Waits for an address or element stand between a click and the reads that depend on it.
 */
using System.Globalization;
using Microsoft.Playwright;
using Server.Tests.Dashboard;

namespace Dashboard.Tests;

/// <summary>The pages a publisher decides with, in a real browser over seeded players with known effects.</summary>
public sealed class DecisionPageTests : IClassFixture<Browser>
{
    /// <summary>
    /// One browser serves the whole class although xUnit builds a new instance for each test; its
    /// lifetime belongs to the fixture.
    /// </summary>
    readonly Browser _browser;

    public DecisionPageTests(Browser browser) => _browser = browser;

    /// <summary>
    /// A row holds the generator's seed, the win boost of group 1, and whether a difference must be
    /// reported. Seed 21 appears with both boosts, so the verdict has to follow the effect and not
    /// the seed. MemberData needs the member public and static.
    /// </summary>
    public static readonly TheoryData<int, double, bool> Effects = new()
    {
        // Group 1 wins 12 points more often: reported, whatever the seed.
        { 21, 0.12, true },
        { 22, 0.12, true },
        // No real difference: not reported (at the 5 % level one seed in twenty would be, so these are fixed seeds).
        { 21, 0.0, false },
        { 23, 0.0, false },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public async Task AbResults_ReportARealEffect_AndNotNoise(int seed, double boost, bool significant)
    {
        // The boosts go by group index: group 0 gets none and is the control, group 1 gets the
        // case's value. With 90 devices a group the test has 180 in all.
        await using var server = await DashboardServer.StartAsync(DashboardDataSet.Generate(seed, [90, 90], days: 20, winBoost: [0, boost]));
        var page = await NewPageAsync();
        await page.GotoAsync(server.Url("dashboard/groups"));
        // The row is found by its text, so the label here must match the page's to the character,
        // including the long dash in 1–10.
        var row = page.Locator("#ab-results tbody tr").Filter(new LocatorFilterOptions { HasText = "Completion, levels 1–10" });
        var cells = await row.Locator("td").AllInnerTextsAsync();
        Assert.Equal(significant ? "higher than the control" : "no clear difference", cells[7]);
        // A very small p may be shown as a bound: "< 0.001" loses its sign and parses as 0.001,
        // which still falls on the right side of 0.05.
        var p = double.Parse(cells[6].Replace("< ", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
        // The wording and the number must agree: a reported effect needs p below 0.05, and no
        // clear difference needs p at 0.05 or above.
        Assert.Equal(significant, p < 0.05);
        // 180 devices against a plan of 1,000: an interim look, with the rule stated.
        Assert.Contains("Interim look", await page.InnerTextAsync("#horizon"), StringComparison.Ordinal);
        Assert.Contains("Fixed-horizon rule", await page.InnerTextAsync("#horizon"), StringComparison.Ordinal);

        // A plan the groups have reached says the result may be read.
        await page.FillAsync("#plan-form input[name=plan]", "50");
        await page.ClickAsync("#plan-form button");
        await page.WaitForURLAsync("**plan=50**");
        // 50 is below both the 90 devices of a group and the 180 of the test, so the same data
        // that was an interim look now meets its plan.
        Assert.Equal("ok", await page.GetAttributeAsync("#horizon", "class"));
    }

    [Fact]
    public async Task Segments_AreInTheAddress_AndEveryPageTakesThem()
    {
        var set = DashboardDataSet.Generate(seed: 11, devicesPerGroup: [25, 25]);
        await using var server = await DashboardServer.StartAsync(set);
        var page = await NewPageAsync();
        await page.GotoAsync(server.Url("dashboard/funnel"));
        await page.SelectOptionAsync("#filters select[name=version]", "1.1.0");
        await page.SelectOptionAsync("#filters select[name=platform]", "windows");
        await page.ClickAsync("#filters button");
        await page.WaitForURLAsync("**version=1.1.0**");
        // Taken only after the filtered address has loaded; read sooner it could be the address
        // without the segment.
        var shared = page.Url;
        Assert.Contains("platform=windows", shared, StringComparison.Ordinal);
        // The data set filters its own events by the same version and platform, which gives the
        // figure the page has to reach without asking the server.
        var expected = set.ExpectedFunnel(version: "1.1.0", platform: "windows");

        // The link alone, in a fresh browser, shows the same segment.
        var other = await NewPageAsync();
        // This page has a separate context with no cookies or history from the first, so the
        // address is all that can carry the segment over.
        await other.GotoAsync(shared);
        var first = await other.Locator("#funnel tbody tr").First.Locator("td").AllInnerTextsAsync();
        Assert.Equal(expected[0].Starts.ToString("N0", CultureInfo.InvariantCulture), first[1]);
        Assert.Equal("1.1.0", await other.InputValueAsync("#filters select[name=version]"));

        foreach (var path in (string[])["dashboard", "dashboard/groups", "dashboard/retention", "dashboard/ads", "dashboard/steps"])
        {
            // A different segment from the shared link's, so a value left over from the page
            // before cannot pass. The filter fields are read back to show that the page took the
            // address in; its figures are not compared here.
            var response = await other.GotoAsync(server.Url(path + "?version=1.0.0&platform=linux&first_from=2026-11-03&first_to=2026-11-30"));
            Assert.Equal(200, response!.Status);
            Assert.Equal("1.0.0", await other.InputValueAsync("#filters select[name=version]"));
            Assert.Equal("2026-11-03", await other.InputValueAsync("#filters input[name=first_from]"));
        }
    }

    [Fact]
    public async Task StoppedHere_LeadsToThePlayers_AndOnePlayersStory()
    {
        var set = DashboardDataSet.Generate(seed: 11, devicesPerGroup: [25, 25]);
        await using var server = await DashboardServer.StartAsync(set);
        var page = await NewPageAsync();
        await page.GotoAsync(server.Url("dashboard/funnel"));
        // The first level where somebody stopped, so that the link has players behind it; First
        // throws if the seeded crowd has no such level.
        var level = set.ExpectedFunnel().First(l => l.StoppedHere > 0);
        // The table lists levels in the order of ExpectedFunnel, so an index in one is a row in
        // the other. IndexOf searches the result of a second call, which works only while the rows
        // of two calls compare equal.
        var row = page.Locator("#funnel tbody tr").Nth(set.ExpectedFunnel().ToList().IndexOf(level));
        await row.Locator("td").Nth(5).Locator("a").ClickAsync();
        await page.WaitForURLAsync("**/dashboard/players?stopped=**");
        var devices = await page.Locator("#players tbody tr").CountAsync();
        Assert.Equal(level.StoppedHere, devices);

        // The id has to be read before the click, which leaves this page.
        var device = await page.Locator("#players tbody tr td a").First.InnerTextAsync();
        await page.Locator("#players tbody tr td a").First.ClickAsync();
        await page.WaitForURLAsync("**/dashboard/player?device=**");
        // The ids are UUID v7, so sorting by them puts the events in time order, the order the
        // story is expected to follow.
        var events = set.Events.Where(e => e.Device == device).OrderBy(e => e.Id).ToList();
        Assert.Equal(events.Min(e => e.Day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), await page.InnerTextAsync("#tile-first-seen .tile-value"));
        Assert.Equal("group " + events[0].AbGroup!.Value.ToString(CultureInfo.InvariantCulture), await page.InnerTextAsync("#tile-group .tile-value"));
        var types = await page.Locator("#story tbody tr td:nth-child(3)").AllInnerTextsAsync();
        // The whole sequence is compared, so a missing, extra or misplaced event fails the test,
        // not just a wrong count.
        Assert.Equal(events.Select(e => e.Name), types);
        Assert.Equal(events.Select(e => e.Session).Distinct().Count(), await page.Locator("#sessions tbody tr").CountAsync());

        // The search finds it by the start of its id; an unknown one says so.
        await page.FillAsync("#search input[name=q]", device[..^1]);
        // Dropping the last character makes a true prefix: device-003 is searched as device-00.
        // Other devices may match it too, so the list only has to contain this one.
        await page.ClickAsync("#search button");
        await page.WaitForURLAsync("**/dashboard/players?q=**");
        Assert.Contains(device, await page.Locator("#players").InnerTextAsync(), StringComparison.Ordinal);
        await page.GotoAsync(server.Url("dashboard/player?device=nobody-at-all"));
        Assert.True(await page.Locator("#no-player").IsVisibleAsync());
        await page.GotoAsync(server.Url("dashboard/player?device=%3Cscript%3Ealert(1)%3C%2Fscript%3E"));
        // The address decodes to a script tag as the device id. The page must show it as text, so
        // no script element may turn up inside main.
        Assert.Equal(0, await page.Locator("main script").CountAsync());
    }

    [Fact]
    public async Task FunnelOfAnySteps_CountsDevicesInOrderWithinTheWindow()
    {
        var set = DashboardDataSet.Generate(seed: 11, devicesPerGroup: [25, 25]);
        await using var server = await DashboardServer.StartAsync(set);
        var page = await NewPageAsync();
        // These dates must cover the same days as the FirstDay to FirstDay + 29 given to
        // ExpectedSteps below, 30 days with both ends counted.
        await page.GotoAsync(server.Url("dashboard/steps?from=2026-11-01&to=2026-11-30"));
        await page.FillAsync("input[name=type1]", "progression");
        await page.FillAsync("input[name=field1]", "level");
        await page.FillAsync("input[name=value1]", "1");
        await page.FillAsync("input[name=type2]", "progression");
        await page.FillAsync("input[name=field2]", "level");
        await page.FillAsync("input[name=value2]", "3");
        await page.FillAsync("input[name=type3]", "ad");
        await page.FillAsync("input[name=field3]", "placement");
        await page.FillAsync("input[name=value3]", "revive");
        // The window is in hours: 720 is 30 days, the same span ExpectedSteps is given.
        await page.FillAsync("input[name=window]", "720");
        await page.ClickAsync("#steps-form button");
        await page.WaitForURLAsync("**type3=ad**");
        var counts = await page.Locator("#steps tbody tr td:nth-child(2)").AllInnerTextsAsync();
        var expected = ExpectedSteps(set, TimeSpan.FromHours(720), DashboardDataSet.FirstDay, DashboardDataSet.FirstDay.AddDays(29));
        Assert.Equal(expected.Select(n => n.ToString("N0", CultureInfo.InvariantCulture)), counts);
        // Guards the comparison above from passing on empty data: some device must finish all
        // three steps, and fewer must finish than begin.
        Assert.True(expected[0] > expected[2] && expected[2] > 0, "the seeded crowd thins out along the steps");

        // Each "stopped here" device opens its story.
        await page.Locator("#stopped-1 a").First.ClickAsync();
        await page.WaitForURLAsync("**/dashboard/player?device=**");
        Assert.True(await page.Locator("#story tbody tr").CountAsync() > 0);
    }

    /// <summary>The same walk, the plain way: for each device the earliest chain of the three steps that fits in the window.</summary>
    static long[] ExpectedSteps(DashboardDataSet set, TimeSpan window, DateOnly from, DateOnly to)
    {
        // reached[i] counts the devices that got through at least i + 1 steps.
        var reached = new long[3];
        // The day filter comes before the grouping, so a step taken outside the days cannot start
        // or continue a chain.
        foreach (var device in set.Events.Where(e => e.Day >= from && e.Day <= to).GroupBy(e => e.Device))
        {
            var list = device.OrderBy(e => e.Id).ToList();
            // Steps count from 0, and the last arm stands for step 2, so callers must keep step
            // below 3. The placement is looked for in the raw JSON text, which matches only when
            // no space follows the colon.
            bool Is(Server.StoredEvent e, int step) => step switch
            {
                0 => e.Name == "progression" && e.Level == "1",
                1 => e.Name == "progression" && e.Level == "3",
                _ => e.Name == "ad" && e.ParametersJson.Contains("\"placement\":\"revive\"", StringComparison.Ordinal),
            };
            var best = 0;
            // Every start is tried because the first may run out of time. With a 720 hour window,
            // level 1 at hours 0 and 100 and level 3 at hour 750, the first start is 750 hours
            // away and stops at one step, while the second is 650 away and reaches two.
            foreach (var start in list.Where(e => Is(e, 0)))
            {
                var step = 1;
                // The window runs from the start, not from the step before, and the start itself
                // cannot count twice because only later ids are taken. An event moves the chain on
                // by one step at most. ClientTime must be set on the events compared.
                foreach (var e in list.Where(e => e.Id.CompareTo(start.Id) > 0 && e.ClientTime!.Value - start.ClientTime!.Value <= window))
                    if (step < 3 && Is(e, step)) step++;
                best = Math.Max(best, step);
            }
            // A device counts for each step up to its best one: a best of 2 adds to reached[0] and
            // reached[1], and 0 adds nothing. The counts therefore never rise from one step to the
            // next.
            for (var i = 0; i < best; i++) reached[i]++;
        }
        return reached;
    }

    [Fact]
    public async Task EveryTable_DownloadsAsCsv_WithItsFilters()
    {
        var set = DashboardDataSet.Generate(seed: 11, devicesPerGroup: [25, 25]);
        await using var server = await DashboardServer.StartAsync(set);
        var page = await NewPageAsync();
        foreach (var path in (string[])["dashboard", "dashboard/funnel?group=1", "dashboard/groups", "dashboard/retention", "dashboard/ads", "dashboard/live",
                     "dashboard/player?device=device-003", "dashboard/players?stopped=2", "dashboard/config"])
        {
            await page.GotoAsync(server.Url(path));
            var links = await page.Locator("a.csv").AllAsync();
            // AllAsync returns an empty list at once when nothing matches, and the loop below
            // would then check nothing and pass.
            Assert.True(links.Count > 0, path + " offers its tables as CSV");
            foreach (var link in links)
            {
                // A link's id is its table's id behind csv-, so csv-funnel leads to the table
                // #funnel. The checks below depend on that pairing.
                var id = (await link.GetAttributeAsync("id"))!["csv-".Length..];
                // The wait for the download is set up before the click runs, so a quick download
                // cannot slip past it.
                var download = await page.RunAndWaitForDownloadAsync(() => link.ClickAsync());
                var text = await File.ReadAllTextAsync((await download.PathAsync())!);
                var lines = text.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
                // Both sides count columns. Splitting at commas works here as long as no heading
                // contains one.
                Assert.Equal(await page.Locator("#" + id + " thead th").CountAsync(), lines[0].Split(',').Length);
                var rows = await page.Locator("#" + id + " tbody tr").CountAsync();
                var empty = await page.Locator("#" + id + " tbody td.empty").CountAsync();
                // A table without data shows one row with an empty cell, which the CSV leaves out:
                // 1 row less 1 empty gives 0, and a file with only its heading gives 1 - 1 = 0.
                Assert.Equal(rows - empty, lines.Length - 1);
            }
        }
        // The filtered funnel's CSV holds group 1's figures.
        var csv = await server.Http.GetStringAsync("dashboard/funnel?group=1&format=csv&table=funnel");
        // Index 0 is the heading, so index 1 is the first level.
        var firstLevel = csv.Split("\r\n")[1].Split(',');
        Assert.Equal(set.ExpectedFunnel(group: 1)[0].Starts.ToString(CultureInfo.InvariantCulture), firstLevel[1].Replace("\"", "", StringComparison.Ordinal).Replace(",", "", StringComparison.Ordinal));
    }

    [Fact]
    public async Task LiveView_RefreshesWithoutReloading_AndTheRateAlertShowsOnTheOverview()
    {
        await using var server = await DashboardServer.StartAsync();
        var page = await NewPageAsync();
        await page.GotoAsync(server.Url("dashboard/live"));
        Assert.Equal("0", await page.InnerTextAsync("#tile-last-hour .tile-value"));
        // A mark on the window object lasts only as long as the document, so finding it again
        // later proves that the page was not reloaded.
        await page.EvaluateAsync("window.__sameDocument = true");

        // A batch arrives: the chart catches up on its own, in the same document.
        var now = DateTimeOffset.UtcNow;
        // The 30 events share one moment, yet their ids differ, because a version 7 UUID fills the
        // bits after its timestamp at random. Equal ids would be taken for a re-sent event and not
        // counted.
        var events = Enumerable.Range(0, 30).Select(i => new Server.StoredEvent(Guid.CreateVersion7(now), "live-device", "s", "design", null, 0,
            "{\"eventId\":\"x\"}", now, DateOnly.FromDateTime(now.UtcDateTime), now)).ToList();
        // Goes straight into the store, past the HTTP endpoint, so the open page can learn of the
        // events only by its own refresh.
        await server.Server.Store.InsertAsync(new Server.EventBatch("live-device", events, 0));
        // Expect keeps looking until the tile says 30 or 30 seconds are over, which leaves the
        // page time to refresh. A plain read would see the old figure.
        await Assertions.Expect(page.Locator("#tile-last-hour .tile-value")).ToHaveTextAsync("30", new LocatorAssertionsToHaveTextOptions { Timeout = 30_000 });
        Assert.True(await page.EvaluateAsync<bool>("window.__sameDocument === true"));

        // Under the set rate (the store has had next to nothing for ten minutes): the overview says so.
        await page.GotoAsync(server.Url("dashboard"));
        // No rate has been set yet, so there must be no alert; the one that appears later then
        // comes from the setting.
        Assert.Equal(0, await page.Locator("#alert-rate").CountAsync());
        await page.ClickAsync("#alert-settings summary");
        await page.FillAsync("#alert-settings input[name=min_rate]", "100");
        await page.ClickAsync("#alert-settings button");
        await page.WaitForSelectorAsync("#alert-rate");
        Assert.Contains("under the alert's 100", await page.InnerTextAsync("#alert-rate"), StringComparison.Ordinal);

        // The alert form keeps the anti-forgery check.
        var forged = await page.APIRequest.PostAsync(server.Url("dashboard/alerts"), new APIRequestContextOptions
        {
            Form = page.APIRequest.CreateFormData().Set("min_rate", "0"),
        });
        // The request carries the page's cookies but no token, so it must be refused although the
        // form itself works.
        Assert.Equal(400, forged.Status);
    }

    [Fact]
    public async Task FailRateJump_IsAlertedOnTheOverview()
    {
        // A week of level 2 failing a tenth of its runs, then a day of it failing most of them.
        var set = new DashboardDataSet();
        // The set starts empty and is filled by hand, because the alert needs exact fail rates.
        // Filling must be finished before the server starts from it.
        var day0 = DashboardDataSet.FirstDay;
        for (var day = 0; day < 8; day++)
        {
            for (var run = 0; run < 60; run++)
            {
                // Days 0 to 6 fail when run % 10 is 0, which is 6 of 60 runs or 10 %. Day 7 fails
                // when it is 0 to 6, which is 42 of 60 or 70 %, the figure the alert must show.
                var fails = day == 7 ? run % 10 < 7 : run % 10 == 0;
                // Runs begin at 09:00 UTC, 10 seconds apart, and end 5 seconds after they start,
                // so one is over before the next begins and the last stays well inside its day.
                var time = new DateTimeOffset(day0.AddDays(day).ToDateTime(new TimeOnly(9, 0)), TimeSpan.Zero).AddSeconds(run * 10);
                foreach (var (status, at) in new[] { ("start", time), (fails ? "fail" : "complete", time.AddSeconds(5)) })
                {
                    // The id, client time, day and arrival come from the same moment, so nothing
                    // looks late or ahead of time. The device is named after the run, which makes
                    // the same 60 devices return each day.
                    set.Events.Add(new Server.StoredEvent(Guid.CreateVersion7(at), "d" + run.ToString(CultureInfo.InvariantCulture), "s", "progression", "2", 0,
                        "{\"status\":\"" + status + "\",\"progression\":[\"Levels\",\"0\",\"2\"]}", at, DateOnly.FromDateTime(at.UtcDateTime), at));
                }
            }
        }
        await using var server = await DashboardServer.StartAsync(set);
        var page = await NewPageAsync();
        await page.GotoAsync(server.Url("dashboard"));
        Assert.Contains("Level 2 fails 70.0 %", await page.InnerTextAsync("#alert-fail-2"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ConfigRollout_GoesToAShareFirst_Widens_RollsBack_AndServesEveryone()
    {
        await using var server = await DashboardServer.StartAsync();
        var page = await NewPageAsync();
        await page.GotoAsync(server.Url("dashboard/config"));
        await page.FillAsync("#form-config input[name='f:gameplay[0].moveSpeed']", "6.5");
        await page.FillAsync("#form-config input[name=percent]", "30");
        await page.ClickAsync("#form-config button.rollout");
        await page.WaitForSelectorAsync("#rollout");
        Assert.Contains("30 %", await page.InnerTextAsync("#rollout"), StringComparison.Ordinal);

        var devices = Enumerable.Range(0, 300).Select(i => "player-" + i.ToString(CultureInfo.InvariantCulture)).ToList();
        // Asks for the config once for each device and returns the ids that got the edited speed.
        // Calling it again after a change shows who has moved in or out.
        async Task<HashSet<string>> FasterAsync()
        {
            var faster = new HashSet<string>(StringComparer.Ordinal);
            foreach (var device in devices)
            {
                // The query holds only the id's length, 8 for player-0 and 10 for player-299, so
                // many devices share an address and the header alone tells them apart.
                using var request = new HttpRequestMessage(HttpMethod.Get, "1/config.txt?" + device.Length.ToString(CultureInfo.InvariantCulture));
                request.Headers.Add("X-Device-Id", device);
                using var response = await server.Http.SendAsync(request);
                if ((await response.Content.ReadAsStringAsync()).Contains("\"moveSpeed\": 6.5", StringComparison.Ordinal)) faster.Add(device);
            }
            return faster;
        }
        var first = await FasterAsync();
        // 30 % of 300 devices is 90. The share need not be exact, so 30 either way is allowed.
        Assert.InRange(first.Count, 60, 120);
        Assert.True(first.SetEquals(await FasterAsync()), "a device keeps what it got");
        // A request that names no device (an older game) gets what everyone gets.
        Assert.DoesNotContain("\"moveSpeed\": 6.5", await server.Http.GetStringAsync("1/config.txt"), StringComparison.Ordinal);

        await page.FillAsync(".rollout-card input[name=percent]", "60");
        await page.ClickAsync("#rollout-widen");
        await page.WaitForSelectorAsync("#rollout");
        var wider = await FasterAsync();
        // The share grows from 30 % to 60 %. The subset check matters more than the count: a fresh
        // draw could give the right number and still take the new config away from some devices.
        Assert.True(first.IsSubsetOf(wider) && wider.Count > first.Count, "widening keeps everyone in and adds more");
        Assert.Contains("widened to 60 %", await page.InnerTextAsync("#rollout-steps"), StringComparison.Ordinal);

        await page.ClickAsync("#rollout-rollback");
        await page.WaitForURLAsync("**kind=rollout**");
        Assert.Equal(0, await page.Locator("#rollout").CountAsync());
        // After the rollback even the devices that had the faster config get the common one again.
        Assert.Empty(await FasterAsync());

        // Again, then to everyone: a served version that says where it came from, with its diff.
        await page.FillAsync("#form-config input[name='f:gameplay[0].moveSpeed']", "6.5");
        await page.FillAsync("#form-config input[name=percent]", "10");
        await page.ClickAsync("#form-config button.rollout");
        await page.WaitForSelectorAsync("#rollout");
        await page.ClickAsync("#rollout-complete");
        await page.WaitForURLAsync("**kind=rollout**");
        // The rollout stood at 10 %, so only completing it can bring the new speed to all 300
        // devices.
        Assert.Equal(devices.Count, (await FasterAsync()).Count);
        var newest = page.Locator("#versions-config tbody tr").First;
        // The starting version is 1, the rollout taken back was 2 and this one is 3; another save
        // earlier in the test would shift the number.
        Assert.Contains("rolled out version 3 to everyone", await newest.InnerTextAsync(), StringComparison.Ordinal);
        Assert.Equal("served", await newest.Locator("td b").InnerTextAsync());
    }

    async Task<IPage> NewPageAsync()
    {
        // Downloads have to be accepted for the CSV test, which reads the saved files. The context
        // is new on each call, so two pages in one test share no cookies.
        var context = await _browser.Chromium.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1300, Height = 1700 }, AcceptDownloads = true });
        return await context.NewPageAsync();
    }
}
