/*
 * Exercises the remote-config endpoint over HTTP against a running server. The tests steer it
 * through files in its data folder: ab.json holds the groups and their values, settings.json the
 * delay. They rewrite these files while the server runs and expect the next request to follow.
 * ValuesAsync is the shared path for good answers, while refusals are checked on the raw response.
 */
using System.Net;
using System.Text.Json;

namespace Server.Tests;

public class RemoteConfigEndpointTests
{
    /// <summary>
    /// Equal weights, and values that differ in both keys, so an answer shows which group it came
    /// from.
    /// </summary>
    const string TwoGroups = """[{"weight":1,"values":{"speed":"5","level_mode":"0"}},{"weight":1,"values":{"speed":"7","level_mode":"1"}}]""";

    /// <summary>
    /// Insists on status 200 and JSON before parsing, so an empty result means an empty table and
    /// not an error. The user goes into the query unescaped, so pass only plain ids.
    /// </summary>
    static async Task<Dictionary<string, string>> ValuesAsync(HttpClient http, string user)
    {
        using var answer = await http.GetAsync("remote-config?user=" + user);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        return JsonSerializer.Deserialize<Dictionary<string, string>>(await answer.Content.ReadAsStringAsync())!;
    }

    [Fact]
    public async Task User_GetsTheValuesOfTheirGroup_TheSameAfterARestart()
    {
        using var scratch = new ScratchFolder();
        var folder = scratch.Path;
        File.WriteAllText(scratch.File("ab.json"), TwoGroups);
        // The test parses the same text to learn each user's group, so the expected values follow
        // from the table and are not written out by hand.
        Assert.True(AbGroups.TryParse(TwoGroups, out var table, out _));
        var users = new[] { "a1", "b2", "c3", "d4", "e5", "f6" };

        var before = new List<Dictionary<string, string>>();
        // This server is stopped before the second starts on the same folder, so equal answers
        // can't come from memory.
        await using (var run = await ServerRun.StartAsync(folder: folder))
            foreach (var user in users) before.Add(await ValuesAsync(run.Http, user));
        await using var again = await ServerRun.StartAsync(folder: folder);

        for (var i = 0; i < users.Length; i++)
        {
            var group = table.GroupOf(users[i]);
            Assert.Equal(group.ToString(System.Globalization.CultureInfo.InvariantCulture), before[i]["group"]);
            Assert.Equal(table.Groups[group].Values["speed"], before[i]["speed"]);
            Assert.Equal(table.Groups[group].Values["level_mode"], before[i]["level_mode"]);
            Assert.Equal(before[i], await ValuesAsync(again.Http, users[i]));
        }
        // If all six users fell into one group, the loop above would pass without showing that
        // groups get different values.
        Assert.Equal(2, before.Select(v => v["group"]).Distinct().Count()); // both groups are in use
    }

    [Fact]
    public async Task FreshDataFolder_GetsTheShippedTable()
    {
        await using var run = await ServerRun.StartAsync();

        var values = await ValuesAsync(run.Http, "0123456789abcdef0123456789abcdef");

        // The test never writes ab.json, so the server must have put it there.
        Assert.True(File.Exists(run.PathOf("ab.json")));
        Assert.Contains("group", values.Keys);
        Assert.Contains("speed", values.Keys);
        Assert.Contains("level_mode", values.Keys);
    }

    /// <summary>
    /// The rows cover broken JSON, an object instead of an array, a negative weight, speeds that
    /// are not finite numbers or are out of range, and unknown level modes. The row with speeds 6
    /// and -3 shows that one bad group rejects the whole table.
    /// </summary>
    [Theory]
    [InlineData("""[{"values":{"speed":"8"}""")] // cut short
    [InlineData("""{"values":{"speed":"8"}}""")]
    [InlineData("""[{"weight":-1}]""")]
    [InlineData("""[{"values":{"speed":"fast"}}]""")]
    [InlineData("""[{"values":{"speed":"NaN"}}]""")]
    [InlineData("""[{"values":{"speed":"Infinity"}}]""")]
    [InlineData("""[{"values":{"speed":"1e9"}}]""")]
    [InlineData("""[{"values":{"speed":"0"}}]""")]
    [InlineData("""[{"values":{"speed":"6"}},{"values":{"speed":"-3"}}]""")]
    [InlineData("""[{"values":{"level_mode":"2"}}]""")]
    [InlineData("""[{"values":{"level_mode":"auto"}}]""")]
    public async Task BadTable_IsRefused_WhileTheLastGoodOneIsServed(string bad)
    {
        await using var run = await ServerRun.StartAsync();
        var path = run.PathOf("ab.json");
        File.WriteAllText(path, """[{"values":{"speed":"8.5","level_mode":"1"}}]""");
        // This request has to come before the bad write: it makes the server load the good table,
        // which is then the one to fall back on. The values 8.5 and 1 occur in no bad row, so they
        // can't be confused.
        Assert.Equal("8.5", (await ValuesAsync(run.Http, "u1"))["speed"]);

        File.WriteAllText(path, bad);
        var served = await ValuesAsync(run.Http, "u1");
        Assert.Equal(("8.5", "1"), (served["speed"], served["level_mode"]));

        File.WriteAllText(path, """[{"values":{"speed":"9"}}]""");
        Assert.Equal("9", (await ValuesAsync(run.Http, "u1"))["speed"]);
        // Weight 0 is allowed, unlike -1. With no group left to choose, the answer is still 200
        // but has no keys, not even "group".
        File.WriteAllText(path, """[{"weight":0}]""");
        Assert.Empty(await ValuesAsync(run.Http, "u1"));
    }

    [Fact]
    public async Task BadTableAtStart_Answers503_UntilItIsMended()
    {
        // The bad file is in place before the first request, so there is no earlier good table to
        // serve.
        await using var run = await ServerRun.StartAsync(o => File.WriteAllText(Path.Combine(o.DataFolder, "ab.json"), """[{"values":{"speed":"NaN"}}]"""));

        using var broken = await run.Http.GetAsync("remote-config?user=u1");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, broken.StatusCode);

        File.WriteAllText(run.PathOf("ab.json"), """[{"values":{"speed":"6"}}]""");
        Assert.Equal("6", (await ValuesAsync(run.Http, "u1"))["speed"]);
    }

    [Fact]
    public async Task RemoteDelay_HoldsOnlyTheRemoteValues_AndTheSettingsFileCanChangeIt()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var run = await ServerRun.StartAsync(o => { o.RemoteConfigDelayMs = 600; o.Clock = clock; });

        // config.txt answers while the server's clock stands still
        await run.Http.GetStringAsync("1/config.txt?1");

        // Not awaited yet, because the answer comes only once the clock is moved below.
        var remote = ValuesAsync(run.Http, "u1");
        // Waits until the server has set its timer; advancing earlier would start the 600 ms from
        // the later time.
        Assert.Equal(TimeSpan.FromMilliseconds(600), await clock.NextTimerAsync());
        // 599 ms leaves the timer 1 ms short, and the next step reaches exactly 600.
        clock.Advance(TimeSpan.FromMilliseconds(599));
        Assert.False(remote.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.NotNull(await remote);

        // The value in the file replaces the 600 from the start options without a restart. The
        // first timer has already fired, so the next one reported belongs to the new request.
        File.WriteAllText(run.PathOf("settings.json"), """{"remoteConfigDelayMs": 3000}""");
        var later = ValuesAsync(run.Http, "u1");
        Assert.Equal(TimeSpan.FromMilliseconds(3000), await clock.NextTimerAsync());
        clock.Advance(TimeSpan.FromMilliseconds(3000));
        Assert.NotNull(await later);
    }

    /// <summary>
    /// In order: no user, an empty one, an encoded slash, a space, a letter outside ASCII, the
    /// parameter given twice, and an id that is too long.
    /// </summary>
    [Theory]
    [InlineData("remote-config")]
    [InlineData("remote-config?user=")]
    [InlineData("remote-config?user=a%2Fb")]
    [InlineData("remote-config?user=a%20b")]
    [InlineData("remote-config?user=%C3%A4")]
    [InlineData("remote-config?user=a&user=b")]
    [InlineData("remote-config?user=0123456789012345678901234567890123456789012345678901234567890123X")]
    public async Task BadUserId_IsRefused(string path)
    {
        await using var run = await ServerRun.StartAsync();

        using var answer = await run.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }
}
