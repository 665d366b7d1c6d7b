/*
 * Checks which devices a staged config reaches, first through ConfigRollout.IsIn alone and then
 * through a whole rollout on disk. The rule tests run over one fixed list of 4,000 device ids and
 * compare the sets of devices let in. The last test is a single story in a temporary folder: each
 * step depends on the state the earlier ones left, so they can't be reordered. Start, Widen,
 * RollBack and Complete answer null when they succeed.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Server.Dashboard;

namespace Server.Tests.Dashboard;

public sealed class ConfigRolloutTests
{
    static readonly IReadOnlyList<string> Devices = Enumerable.Range(0, 4000).Select(i => "device-" + i.ToString("0000", System.Globalization.CultureInfo.InvariantCulture)).ToList();

    [Theory]
    [InlineData(1, 5.0)]
    [InlineData(7, 25.0)]
    [InlineData(12, 50.0)]
    public void AShare_ReachesAboutThatShare_AndWideningKeepsEveryoneIn(int number, double percent)
    {
        var state = new RolloutState(number, percent, "me", DateTimeOffset.UnixEpoch, []);
        var inNow = Devices.Where(d => ConfigRollout.IsIn(d, state)).ToHashSet(StringComparer.Ordinal);
        // 4,000 devices: within four standard deviations of the share.
        var sd = Math.Sqrt(Devices.Count * percent / 100 * (1 - percent / 100));
        // At 5 percent the mean is 200 and the deviation about 13.8, so roughly 145 to 255 devices
        // pass.
        Assert.InRange(inNow.Count, Devices.Count * percent / 100 - 4 * sd, Devices.Count * percent / 100 + 4 * sd);
        // Asked again, the same answer; widened, a superset.
        Assert.True(inNow.SetEquals(Devices.Where(d => ConfigRollout.IsIn(d, state))));
        // The largest case doubles 50 to exactly 100, so no case asks for more than everyone.
        var wider = Devices.Where(d => ConfigRollout.IsIn(d, state with { Percent = percent * 2 })).ToHashSet(StringComparer.Ordinal);
        Assert.True(inNow.IsSubsetOf(wider));
        Assert.All(Devices, d => Assert.True(ConfigRollout.IsIn(d, state with { Percent = 100 })));
    }

    [Fact]
    public void TwoRollouts_ReachDifferentPlayersFirst()
    {
        // Only the rollout number, 3 or 4, differs between the two states, so any difference in
        // the sets comes from it.
        var first = Devices.Where(d => ConfigRollout.IsIn(d, new RolloutState(3, 10, "me", DateTimeOffset.UnixEpoch, []))).ToHashSet(StringComparer.Ordinal);
        var second = Devices.Where(d => ConfigRollout.IsIn(d, new RolloutState(4, 10, "me", DateTimeOffset.UnixEpoch, []))).ToHashSet(StringComparer.Ordinal);
        // Independent draws of 10 %: about 1 % of the devices are in both, not all of them.
        Assert.InRange(first.Intersect(second).Count(), 10, 90);
    }

    [Fact]
    public void TheRuleIsTheAbTables()
    {
        // Unsalted, the place is the A/B table's: a two-group table of weight 1 each splits on the same bit.
        var table = """[{"weight": 1, "values": {}}, {"weight": 1, "values": {}}]""";
        Assert.True(AbGroups.TryParse(table, out var groups, out _));
        Assert.All(Devices.Take(200), d => Assert.Equal((ulong)groups.GroupOf(d), DeviceBuckets.PlaceOf(d, 2)));
    }

    [Fact]
    public void Rollout_StagesAVersion_WidensOnly_AndRollsBack()
    {
        var folder = Directory.CreateTempSubdirectory("rollout-").FullName;
        try
        {
            var config = Path.Combine(folder, "config.json");
            File.WriteAllText(config, "{}");
            // Looks at the first character alone: enough to refuse "[]" and accept the objects
            // used below.
            static string? Check(string text) => text.StartsWith('{') ? null : "not an object";
            var history = new ConfigHistory(folder, new Dictionary<ServedFileKind, string> { [ServedFileKind.Config] = config },
                (_, text) => Check(text), TimeProvider.System, NullLogger.Instance);
            history.Open();
            var rollout = new ConfigRollout(folder, history, Check, TimeProvider.System, NullLogger.Instance);

            // Refused in turn: a text that fails the check, a share of zero and, after one good
            // start, a second rollout while the first still runs.
            Assert.NotNull(rollout.Start("[]", 10, "me", "broken"));
            Assert.NotNull(rollout.Start("{\"a\": 1}", 0, "me", "nobody"));
            Assert.Null(rollout.Start("{\"a\": 1}", 10, "me", "a change"));
            Assert.NotNull(rollout.Start("{\"a\": 2}", 10, "me", "a second at once"));
            // Staging leaves the file and the served number alone; the new text reaches devices
            // only through TextFor.
            Assert.Equal("{}", File.ReadAllText(config));
            Assert.Equal(1, history.ServedNumber(ServedFileKind.Config));
            var inside = Devices.First(d => rollout.TextFor(d) != null);
            Assert.Equal("{\"a\": 1}", rollout.TextFor(inside));

            // Going from 10 down to 5 is refused; at 40 the device let in at 10 keeps its text.
            Assert.NotNull(rollout.Widen(5, "me"));
            Assert.Null(rollout.Widen(40, "me"));
            Assert.Equal("{\"a\": 1}", rollout.TextFor(inside));
            Assert.Null(rollout.TextFor("not an id!"));

            Assert.Null(rollout.RollBack("me"));
            Assert.Null(rollout.TextFor(inside));
            Assert.Equal("{}", File.ReadAllText(config));

            Assert.Null(rollout.Start("{\"a\": 3}", 10, "me", "again"));
            // Completing, unlike rolling back, writes the staged text to the config file as it
            // ends the rollout.
            Assert.Null(rollout.Complete("me"));
            Assert.Null(rollout.Current);
            Assert.Equal("{\"a\": 3}", File.ReadAllText(config));
            // 1 served at the start, 2 and 3 staged, 4 the third served to everyone.
            Assert.Equal(4, history.ServedNumber(ServedFileKind.Config));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
