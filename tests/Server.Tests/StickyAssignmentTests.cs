/*
 * Checks on a running server that players keep their A/B group when weights change, are placed
 * again when their group or experiment goes, and that the dashboard announces such moves before
 * saving. Each test starts its own ServerRun, puts a table in place with ServeAsync, and places
 * numbered users by asking for their values through GroupsAsync. Order matters: the first request
 * under an experiment places a user, so the old table must be served and asked before the edit.
 * Results are compared by position, so a second round needs the same prefix and count.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Server.Tests;

/// <summary>A/B groups as a publisher edits them while players keep coming: nobody already placed is moved by a weight.</summary>
public sealed class StickyAssignmentTests
{
    /// <summary>
    /// Group 0 is control and group 1 is faster. It stays a bare array because one test also sets
    /// it inside an object that names an experiment.
    /// </summary>
    const string Even = """[{"name":"control","weight":1,"values":{"speed":"5"}},{"name":"faster","weight":1,"values":{"speed":"5.5"}}]""";

    static async Task<int> GroupAsync(HttpClient http, string user)
    {
        using var answer = await http.GetAsync("remote-config?user=" + user);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Every value in the answer must be a JSON string, the group number included, or this
        // throws.
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(await answer.Content.ReadAsStringAsync())!;
        return int.Parse(values["group"], CultureInfo.InvariantCulture);
    }

    static async Task<int[]> GroupsAsync(HttpClient http, string prefix, int count)
    {
        var groups = new int[count];
        // Asks one user after another; position i always belongs to the prefix followed by i.
        for (var i = 0; i < count; i++) groups[i] = await GroupAsync(http, prefix + i.ToString(CultureInfo.InvariantCulture));
        return groups;
    }

    /// <summary>
    /// Shared by all tests of the class, so no two edits get the same time. Going from weight 1 to
    /// 9 leaves the length unchanged, and only the time then gives the edit away.
    /// </summary>
    static int _edits;

    static Task ServeAsync(ServerRun run, string table)
    {
        File.WriteAllText(run.PathOf("ab.json"), table);
        // The table is read again when its time or length changes: each edit gets a time of its own.
        File.SetLastWriteTimeUtc(run.PathOf("ab.json"), DateTime.UnixEpoch.AddMinutes(Interlocked.Increment(ref _edits)));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Each share is the weight of group 0 over the sum: 9 / 10, 1 / 3 and 0 / 1.
    /// </summary>
    public static readonly TheoryData<string, string, double> Edits = new()
    {
        // what, the new table, the share of first-seen devices expected in group 0
        { "1:1 to 9:1", """[{"name":"control","weight":9,"values":{"speed":"5"}},{"name":"faster","weight":1,"values":{"speed":"5.5"}}]""", 0.9 },
        { "a third equal group", """[{"name":"control","weight":1,"values":{"speed":"5"}},{"name":"faster","weight":1,"values":{"speed":"5.5"}},{"name":"fastest","weight":1,"values":{"speed":"6"}}]""", 1 / 3.0 },
        { "the first group closed to newcomers", """[{"name":"control","weight":0,"values":{"speed":"5"}},{"name":"faster","weight":1,"values":{"speed":"5.5"}}]""", 0 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public async Task PlacedDevices_KeepTheirGroup_NewDevicesFollowTheNewWeights(string what, string table, double newShareInGroup0)
    {
        await using var run = await ServerRun.StartAsync();
        await ServeAsync(run, Even);
        var placed = await GroupsAsync(run.Http, "old-", 600);

        await ServeAsync(run, table);
        var again = await GroupsAsync(run.Http, "old-", 600);
        // These names were not asked for before the edit, so only the new weights decide their
        // groups.
        var newcomers = await GroupsAsync(run.Http, "new-", 600);

        Assert.True(placed.SequenceEqual(again), what + ": " + placed.Zip(again).Count(p => p.First != p.Second) + " of 600 placed devices moved");
        var share = newcomers.Count(g => g == 0) / 600.0;
        // The margin allows for chance: with a third expected, 159 to 241 of the 600 newcomers may
        // land in group 0.
        Assert.True(Math.Abs(share - newShareInGroup0) < 0.07, what + ": " + share.ToString("0.00", CultureInfo.InvariantCulture) + " of newcomers in group 0");
    }

    [Fact]
    public async Task EachExperiment_SplitsPlayersItsOwnWay_AndARemovedGroupsPlayersArePlacedAgain()
    {
        await using var run = await ServerRun.StartAsync();
        await ServeAsync(run, Even);
        var first = await GroupsAsync(run.Http, "p-", 400);

        await ServeAsync(run, """{"experiment":"speed-2","groups":""" + Even + "}");
        var second = await GroupsAsync(run.Http, "p-", 400);
        // Two independent even splits agree for about half the players. The range allows 160 to
        // 240 of 400, while reusing the first split would give 400.
        var agreed = first.Zip(second).Count(p => p.First == p.Second) / 400.0;
        Assert.InRange(agreed, 0.4, 0.6);

        await ServeAsync(run, """{"experiment":"speed-2","groups":[{"name":"control","weight":1,"values":{"speed":"5"}}]}""");
        Assert.All(await GroupsAsync(run.Http, "p-", 400), g => Assert.Equal(0, g));
        // Back under the first experiment, each player finds the group it had there.
        await ServeAsync(run, Even);
        // An exact match, so the rounds under the other experiment must not have overwritten these
        // placements.
        Assert.Equal(first, await GroupsAsync(run.Http, "p-", 400));
    }

    [Theory]
    [InlineData("weights only", """[{"name":"control","weight":3,"values":{"speed":"5"}},{"name":"faster","weight":1,"values":{"speed":"5.5"}}]""", false)]
    [InlineData("the second group removed", """[{"name":"control","weight":1,"values":{"speed":"5"}}]""", true)]
    [InlineData("a new experiment", """{"experiment":"next","groups":[{"name":"control","weight":1,"values":{"speed":"5"}},{"name":"faster","weight":1,"values":{"speed":"5.5"}}]}""", true)]
    public async Task TheDashboard_SaysHowManyPlayersAnEditMoves_BeforeMovingThem(string what, string table, bool moves)
    {
        await using var run = await ServerRun.StartAsync();
        await ServeAsync(run, Even);
        var placed = await GroupsAsync(run.Http, "d-", 200);
        // Removing the second group moves just these players, so the expected number comes from
        // the actual placement.
        var inSecond = placed.Count(g => g == 1);
        using var client = new DashboardClient(run.Server.Address);
        KeyValuePair<string, string>[] edit = [new("kind", "ab"), new("mode", "raw"), new("raw", table), new("note", what)];

        using var answer = await client.PostFormAsync("dashboard/config", edit, "dashboard/config");

        // An edit that moves nobody is saved at once, and the file holds the posted text
        // unchanged.
        if (!moves)
        {
            Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
            Assert.Equal(table, File.ReadAllText(run.PathOf("ab.json")));
            return;
        }
        // A new experiment counts all 200 players, even those who might land in the same group
        // number again.
        var expected = what == "a new experiment" ? 200 : inSecond;
        var page = await answer.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.Conflict, answer.StatusCode);
        Assert.Contains("This edit moves " + expected.ToString("N0", CultureInfo.InvariantCulture) + " players", page, StringComparison.Ordinal);
        // The conflict answer must leave the old table in place until the moves are confirmed.
        Assert.Equal(Even, File.ReadAllText(run.PathOf("ab.json")));

        // The same edit is sent again with the announced number as its confirmation, and only now
        // does the file change.
        using var confirmed = await client.PostFormAsync("dashboard/config", [.. edit, new("confirm-moves", expected.ToString(CultureInfo.InvariantCulture))], "dashboard/config");
        Assert.Equal(HttpStatusCode.Redirect, confirmed.StatusCode);
        Assert.Equal(table, File.ReadAllText(run.PathOf("ab.json")));
    }
}
