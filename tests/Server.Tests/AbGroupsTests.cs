/*
 * Checks how an A/B table, given as JSON text, splits players into groups and which values each
 * player gets. Tests build a table through Table, which fails with the parser's own message if the
 * text is refused, then question it by user id. Expected groups are fixed, so a change in hashing
 * or in the weight arithmetic shows up here as moved players. Malformed text goes straight to
 * TryParse, which has to give both a refusal and a reason.
 */
namespace Server.Tests;

public class AbGroupsTests
{
    static AbGroups Table(string json)
    {
        Assert.True(AbGroups.TryParse(json, out var table, out var problem), problem);
        return table;
    }

    static string[] Users(int count) => Enumerable.Range(0, count).Select(i => "device-" + i).ToArray();

    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 0.5, 0.5 })]
    [InlineData(new[] { 1, 3 }, new[] { 0.25, 0.75 })]
    [InlineData(new[] { 0, 1, 1 }, new[] { 0.0, 0.5, 0.5 })]
    [InlineData(new[] { 5, 0, 0, 5 }, new[] { 0.5, 0.0, 0.0, 0.5 })]
    public void Assignment_FollowsTheWeights(int[] weights, double[] shares)
    {
        var table = Table("[" + string.Join(",", weights.Select(w => "{\"weight\":" + w + "}")) + "]");
        // The ids are the same in each run, so the shares are too. With 4000 users a 50% share has
        // a standard deviation near 0.8%, so the 0.04 tolerance leaves about five of them.
        var users = Users(4000);

        var seen = new int[weights.Length];
        foreach (var user in users) seen[table.GroupOf(user)]++;

        for (var g = 0; g < weights.Length; g++)
        {
            var share = seen[g] / (double)users.Length;
            // Checked exactly: the tolerance alone would let up to 160 of the 4000 users land in a
            // switched-off group.
            if (weights[g] == 0) Assert.Equal(0, seen[g]);
            else Assert.InRange(share, shares[g] - 0.04, shares[g] + 0.04);
        }
    }

    [Fact]
    public void Assignment_DependsOnTheUserAndTheTableOnly()
    {
        // The total weight is 4: remainders 0 and 1 give group 0, 2 gives group 1 and 3 gives
        // group 2. The hash of "a" has 0xCA as its eighth byte, remainder 2, hence group 1.
        const string json = """[{"weight":2},{"weight":1},{"weight":1}]""";
        var first = Table(json);
        var second = Table(json);

        foreach (var user in Users(200))
            Assert.Equal(first.GroupOf(user), second.GroupOf(user));
        // Fixed points (first 8 bytes of the id's SHA-256, big-endian, modulo the total weight):
        // a player must keep the group across server restarts, machines and runtime versions.
        Assert.Equal([1, 1, 1, 0, 1, 1, 0, 2], "abcdefgh".Select(c => first.GroupOf(c.ToString())));
    }

    [Fact]
    public void Values_AreText_AndTheGroupIsTheIndexWhateverTheTableSays()
    {
        // Weight 0 shuts out the first group, and the second gets players without naming a weight.
        // Its own "group":"7" has to give way to the index, "1".
        var table = Table("""[{"weight":0,"values":{"speed":"9"}},{"values":{"speed":5.5,"level_mode":1,"ads":true,"group":"7"}}]""");

        Assert.Equal(
            [new("group", "1"), new("speed", "5.5"), new("level_mode", "1"), new("ads", "true")],
            table.ValuesFor("anyone"));
    }

    [Fact]
    public void NoWeightAnywhere_GivesNoValues()
    {
        // The total weight is zero, so there is no group to pick: the index is -1 and even the
        // "group" value is absent.
        var table = Table("""[{"weight":0,"values":{"speed":"9"}}]""");

        Assert.Equal(-1, table.GroupOf("anyone"));
        Assert.Empty(table.ValuesFor("anyone"));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("""[{"weight":-1}]""")]
    [InlineData("""[{"weight":1.5}]""")]
    [InlineData("""[{"weight":"2"}]""")]
    [InlineData("""[{"weight":2000000}]""")]
    [InlineData("""[{"values":[1]}]""")]
    [InlineData("""[{"values":{"speed":{"x":1}}}]""")]
    [InlineData("""[{"values":{"speed":null}}]""")]
    [InlineData("""[{"values":{"":"1"}}]""")]
    [InlineData("""[{"weight":1}""")]
    public void MalformedTable_IsRefusedWhole(string json)
    {
        Assert.False(AbGroups.TryParse(json, out _, out var problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void ShippedTable_Parses_AndCarriesSpeedAndLevelMode()
    {
        var table = Table(AbGroups.DefaultTableJson);

        Assert.All(table.Groups, g =>
        {
            Assert.True(g.Weight > 0);
            Assert.True(double.TryParse(g.Values["speed"], System.Globalization.CultureInfo.InvariantCulture, out _));
            Assert.True(int.TryParse(g.Values["level_mode"], System.Globalization.CultureInfo.InvariantCulture, out _));
        });
    }
}
