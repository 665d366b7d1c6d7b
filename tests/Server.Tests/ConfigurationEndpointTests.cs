/*
 * Checks the configuration download over HTTP: where the served document comes from, which paths
 * are refused, what happens to broken or unacceptable edits, and how delay and failure switches
 * act. Each test starts its own server, usually with a callback that writes files into the data
 * folder or sets options first. Later edits go straight to the files on disk, and the next request
 * must show their effect. Playable builds the documents from the game's seed asset, and tests of
 * timing mostly run on a ManualClock.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Server.Tests;

public class ConfigurationEndpointTests
{
    /// <summary>
    /// Built when the class's static fields are initialised, so a missing repository root or seed
    /// asset shows up as a TypeInitializationException.
    /// </summary>
    static readonly string Stored = Playable(d => d["gameplay"]![0]!["moveSpeed"] = 6.5);

    /// <summary>The game's built-in configuration with one change: a document the game would run with.</summary>
    static string Playable(Action<JsonNode> change)
    {
        // The configuration sits under fields.dynamicData in the seed asset. The clone has no
        // parent, so it can be changed and written out alone; the same change gives the same text
        // on each call, which lets tests compare strings.
        var document = JsonNode.Parse(File.ReadAllText(RepoFile(ServerOptions.SeedRelativePath)))!["fields"]!["dynamicData"]!.DeepClone();
        change(document);
        return document.ToJsonString();
    }

    static string RepoFile(string relative)
    {
        // Climbs from the test binaries until a folder holds the solution file, so the result
        // doesn't depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PotholeRush.sln"))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Gives requests a changing query string; other tests send a fixed one such as "?1" and expect
    /// the same kind of answer.
    /// </summary>
    static string Ticks() => DateTime.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task MissingConfig_IsSeededFromTheGamesBuiltInDynamicData_AndServedAsText()
    {
        await using var run = await ServerRun.StartAsync();

        using var answer = await run.Http.GetAsync("1/config.txt?" + Ticks());

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/plain", answer.Content.Headers.ContentType?.MediaType);
        var served = JsonNode.Parse(await answer.Content.ReadAsStringAsync());
        var builtIn = JsonNode.Parse(File.ReadAllText(RepoFile(ServerOptions.SeedRelativePath)))!["fields"]!["dynamicData"];
        // Compares values and not text, so spacing and the order of properties don't matter.
        Assert.True(JsonNode.DeepEquals(builtIn, served), "config.txt differs from the game's built-in dynamic data");
        Assert.True(JsonNode.DeepEquals(builtIn, JsonNode.Parse(File.ReadAllText(run.PathOf("config.json")))));
    }

    [Fact]
    public async Task StoredConfig_IsServedAsItStands_AndNeverReseeded()
    {
        await using var run = await ServerRun.StartAsync(o => File.WriteAllText(Path.Combine(o.DataFolder, "config.json"), Stored));

        Assert.Equal(Stored, await run.Http.GetStringAsync("1/config.txt?" + Ticks()));
        // Read after the request, to show that serving the file didn't rewrite it either.
        Assert.Equal(Stored, File.ReadAllText(run.PathOf("config.json")));
    }

    [Fact]
    public async Task ConfigKeptForOneVersion_WinsForThatVersionOnly()
    {
        await using var run = await ServerRun.StartAsync(o =>
        {
            File.WriteAllText(Path.Combine(o.DataFolder, "config.json"), Stored);
            File.WriteAllText(Path.Combine(o.DataFolder, "config.2.json"), Playable(d => d["update"]!["mode"] = 2));
        });

        Assert.Equal(Stored, await run.Http.GetStringAsync("1/config.txt?1"));
        Assert.Equal(Playable(d => d["update"]!["mode"] = 2), await run.Http.GetStringAsync("2/config.txt?1"));
    }

    /// <summary>
    /// A version that isn't plain digits, or has ten of them, is answered with 400; a path of
    /// another shape, with a part too many, too few or another file name, gets 404.
    /// </summary>
    [Theory]
    [InlineData("abc/config.txt", HttpStatusCode.BadRequest)]
    [InlineData("1a/config.txt", HttpStatusCode.BadRequest)]
    [InlineData("-1/config.txt", HttpStatusCode.BadRequest)]
    [InlineData("1234567890/config.txt", HttpStatusCode.BadRequest)]
    [InlineData("1/2/config.txt", HttpStatusCode.NotFound)]
    [InlineData("config.txt", HttpStatusCode.NotFound)]
    [InlineData("1/config.json", HttpStatusCode.NotFound)]
    public async Task BadVersionOrPath_IsRefused(string path, HttpStatusCode expected)
    {
        await using var run = await ServerRun.StartAsync();

        using var answer = await run.Http.GetAsync(path + "?" + Ticks());

        Assert.Equal(expected, answer.StatusCode);
    }

    [Theory]
    [InlineData("{\"update\":", HttpStatusCode.InternalServerError)] // cut short: never passed on as a configuration
    [InlineData("[1,2]", HttpStatusCode.InternalServerError)]
    [InlineData(null, HttpStatusCode.NotFound)] // no file and nothing to seed from
    public async Task BrokenOrMissingConfig_IsNotServedAsSuccess(string? stored, HttpStatusCode expected)
    {
        await using var run = await ServerRun.StartAsync(o =>
        {
            if (stored != null) File.WriteAllText(Path.Combine(o.DataFolder, "config.json"), stored);
            // With no asset to copy, the null row has nothing to serve and gives 404, while the
            // rows with a stored file give 500 for its content.
            o.SeedConfigPath = Path.Combine(o.DataFolder, "no-such-asset.json");
        });

        using var answer = await run.Http.GetAsync("1/config.txt?1");

        Assert.Equal(expected, answer.StatusCode);
    }

    /// <summary>Edits the game itself refuses to download (the same table of limits), and plain breakage.</summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "cut short", "{\"update\":" },
        { "a list", "[1,2]" },
        { "gem rush every 0 levels", Playable(d => d["gameplay"]![0]!["gemRushInterval"] = 0) },
        { "speed NaN", Playable(d => d["gameplay"]![0]!["moveSpeed"] = "NaN") },
        { "speed of the wrong kind", Playable(d => d["gameplay"]![0]!["moveSpeed"] = "fast") },
        { "no difficulty variant", Playable(d => d["difficulty"] = new JsonArray()) },
        { "missing curve", Playable(d => d["difficulty"]![0]!.AsObject().Remove("levelLength")) },
        { "absurd length", Playable(d => d["difficulty"]![0]!["levelLength"]!["keys"]![5]!["value"] = 5000) },
        { "gem range upside down", Playable(d => d["rewards"]![0]!["levelEnds"]!["packs"]![0]!["gems"] = JsonNode.Parse("""{"x":50,"y":90,"z":10}""")) },
        { "unknown ad type", Playable(d => d["advertises"]![0]!["mainBanner"]!["type"] = 7) },
        { "null update", Playable(d => d["update"] = null) },
        { "no gameplay variant", Playable(d => d["gameplay"] = new JsonArray()) },
        { "a hole wider than the world", Playable(d => d["gameplay"]![0]!["holeRadius"] = 1e38) },
        { "a pull of 1e38", Playable(d => d["gameplay"]![0]!["holeForce"]!["x"] = 1e38) },
        { "videos of a petabyte", Playable(d => d["advertises"]![0]!["crossVideoMaxBytes"] = 1e15) },
        { "video from a file address", Playable(d => d["advertises"]![0]!["crossVideos"] = JsonNode.Parse("""[{"name":"x","url":"file:///etc/passwd","link":""}]""")) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task EditTheGameWouldRefuse_IsNotServed_WhileTheLastGoodConfigIs(string why, string edited)
    {
        var good = Playable(d => d["gameplay"]![0]!["moveSpeed"] = 4.25);
        await using var run = await ServerRun.StartAsync(o => File.WriteAllText(Path.Combine(o.DataFolder, "config.json"), good));
        // Fetched before the edit, so the server has a good configuration to fall back on when the
        // file turns bad.
        Assert.Equal(good, await run.Http.GetStringAsync("1/config.txt?1"));

        File.WriteAllText(run.PathOf("config.json"), edited);
        // Written with Assert.True so that a failure names the refused row through why.
        Assert.True(good == await run.Http.GetStringAsync("1/config.txt?2"), why);

        // A third speed, 5.5 against 4.25, tells the mended file from the remembered one and shows
        // that a refusal doesn't stick.
        var mended = Playable(d => d["gameplay"]![0]!["moveSpeed"] = 5.5);
        File.WriteAllText(run.PathOf("config.json"), mended);
        Assert.Equal(mended, await run.Http.GetStringAsync("1/config.txt?3"));
    }

    [Fact]
    public async Task ResponseDelay_HoldsTheAnswer()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var run = await ServerRun.StartAsync(o => { o.ResponseDelayMs = 700; o.Clock = clock; });

        // Not awaited: the answer can't come before the clock is moved below.
        var answer = run.Http.GetAsync("1/config.txt?1");
        // Waiting for the timer proves the delay asked for and makes sure it is set before the
        // clock moves; advancing too early would leave the request hanging.
        Assert.Equal(TimeSpan.FromMilliseconds(700), await clock.NextTimerAsync());
        clock.Advance(TimeSpan.FromMilliseconds(699));
        // At 699 of 700 ms the answer must still be held; the last millisecond releases it.
        Assert.False(answer.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));

        using var answered = await answer;
        Assert.Equal(HttpStatusCode.OK, answered.StatusCode);
    }

    [Fact]
    public async Task ResponseDelay_OutlastsAClientThatGivesUpEarlier()
    {
        // Runs on real time, since the client's own 300 ms limit does; HttpClient reports that
        // timeout as a TaskCanceledException.
        await using var run = await ServerRun.StartAsync(o => o.ResponseDelayMs = 3000);
        using var impatient = new HttpClient { BaseAddress = run.Server.Address, Timeout = TimeSpan.FromMilliseconds(300) };

        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetStringAsync("1/config.txt?1"));
    }

    [Fact]
    public async Task FailConfig_Answers503_WhileOtherEndpointsStillWork()
    {
        await using var run = await ServerRun.StartAsync(o => o.FailConfig = true);

        using var config = await run.Http.GetAsync("1/config.txt?1");
        // The same server must still answer here, which shows the switch covers the configuration
        // download alone.
        using var remote = await run.Http.GetAsync("remote-config?user=u1");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, config.StatusCode);
        Assert.Equal(HttpStatusCode.OK, remote.StatusCode);
    }

    [Fact]
    public async Task SettingsFile_ChangesTheAnswersWhileRunning_AndItsRemovalRestoresTheOptions()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        // The options ask for no delay and no failure, so each 503 or wait below can only come
        // from the settings file.
        await using var run = await ServerRun.StartAsync(o => { o.ResponseDelayMs = 0; o.Clock = clock; });
        var settings = run.PathOf("settings.json");

        File.WriteAllText(settings, """{"failConfig": true}""");
        using (var failed = await run.Http.GetAsync("1/config.txt?1"))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, failed.StatusCode);

        // Replaces the failure with a delay the options don't have, picked up by the next request
        // without a restart.
        File.WriteAllText(settings, """{"failConfig": false, "responseDelayMs": 600}""");
        var slow = run.Http.GetAsync("1/config.txt?1");
        Assert.Equal(TimeSpan.FromMilliseconds(600), await clock.NextTimerAsync());
        clock.Advance(TimeSpan.FromMilliseconds(600));
        using (var answered = await slow)
            Assert.Equal(HttpStatusCode.OK, answered.StatusCode);

        File.WriteAllText(settings, "{ not json");
        // The clock isn't advanced here, so an answer at all shows that the 600 ms delay is no
        // longer in force once the file can't be parsed.
        using (var broken = await run.Http.GetAsync("1/config.txt?1"))
            Assert.Equal(HttpStatusCode.OK, broken.StatusCode);

        File.Delete(settings);
        // Again no clock step: with the file gone, the options' zero delay applies.
        using (var restored = await run.Http.GetAsync("1/config.txt?1"))
            Assert.Equal(HttpStatusCode.OK, restored.StatusCode);
    }
}
