using Server.Dashboard;

namespace Server.Tests.Dashboard;

/// <summary>The dashboard's split of players reads the A/B table as the server serves it, refusals included.</summary>
public class AbWeightsTests
{
    [Theory]
    [InlineData("""[{"name":"control","weight":3},{"weight":1}]""", "control:3,group 1:1")]
    [InlineData("""{"experiment":"speed-2","groups":[{"name":"a"},{"name":"b","weight":0}]}""", "a:1,b:0")]
    // the server refuses these tables, so no group of them is shown as splitting players
    [InlineData("""[{"name":"control","weight":-1}]""", "")]
    [InlineData("""[{"name":"fast","values":{"speed":"900"}}]""", "")]
    [InlineData("not json", "")]
    public void Weights_AreTheServedTables(string table, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "ab-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, table);
        try
        {
            var shown = string.Join(",", DashboardEndpoints.ReadWeights(path).Select(g => g.Name + ":" + g.Weight));
            Assert.Equal(expected, shown);
        }
        finally
        {
            File.Delete(path);
        }
        Assert.Empty(DashboardEndpoints.ReadWeights(path));
    }
}
