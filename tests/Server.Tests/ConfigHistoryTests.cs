using System.Net;
using Server.Dashboard;

namespace Server.Tests;

/// <summary>The served files' versions as the publisher reads them: no version for a save that changed nothing, and each version's changes in lines.</summary>
public sealed class ConfigHistoryTests
{
    [Theory]
    [InlineData("the same text")]
    [InlineData("the same JSON spaced otherwise")]
    [InlineData("a restore of the served version")]
    public async Task SavingWhatIsServed_MakesNoNewVersion(string how)
    {
        await using var run = await ServerRun.StartAsync();
        using var client = new DashboardClient(run.Server.Address);
        var served = File.ReadAllText(run.PathOf("ab.json"));
        var versions = Directory.GetFiles(Path.Combine(run.Folder, "history"), "ab.*.json").Length;
        KeyValuePair<string, string>[] form = how switch
        {
            "the same text" => [new("kind", "ab"), new("mode", "raw"), new("raw", served)],
            "the same JSON spaced otherwise" => [new("kind", "ab"), new("mode", "raw"), new("raw", System.Text.Json.Nodes.JsonNode.Parse(served)!.ToJsonString())],
            _ => [new("kind", "ab"), new("restore", "1")],
        };

        using var answer = await client.PostFormAsync("dashboard/config", form, "dashboard/config");

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.Contains("unchanged=1", answer.Headers.Location!.OriginalString, StringComparison.Ordinal);
        Assert.Contains("Nothing changed", await client.Http.GetStringAsync(answer.Headers.Location), StringComparison.Ordinal);
        Assert.Equal(versions, Directory.GetFiles(Path.Combine(run.Folder, "history"), "ab.*.json").Length);
        Assert.Equal(served, File.ReadAllText(run.PathOf("ab.json")));
    }

    public static readonly TheoryData<string, string, string, string> Diffs = new()
    {
        // what, before, after, the changes as +/- lines
        { "one value", "a\nb\nc\nd", "a\nb\nC\nd", "-c +C" },
        { "a line added in the middle", "a\nb\nc", "a\nb\nx\nc", "+x" },
        { "a line taken out", "a\nb\nc", "a\nc", "-b" },
        { "nothing", "a\nb", "a\nb\n", "" },
        { "a moved line is one out and one in", "a\nb\nc\nd", "b\nc\nd\na", "-a +a" },
        { "windows line ends", "a\r\nb", "a\nb", "" },
    };

    [Theory]
    [MemberData(nameof(Diffs))]
    public void TheChanges_AreTheFewestLines(string what, string before, string after, string expected)
    {
        var changes = LineDiff.Changes(before, after);

        Assert.True(expected == string.Join(' ', changes.Select(c => (c.Added ? "+" : "-") + c.Line)), what);
    }

    [Fact]
    public async Task TheVersionsTable_ShowsWhatEachVersionChanged()
    {
        await using var run = await ServerRun.StartAsync();
        using var client = new DashboardClient(run.Server.Address);
        var served = File.ReadAllText(run.PathOf("ab.json"));

        await client.PostFormAsync("dashboard/config", [new("kind", "ab"), new("mode", "raw"), new("raw", served.Replace("\"5.5\"", "\"6\"", StringComparison.Ordinal))], "dashboard/config");
        var page = await client.Http.GetStringAsync("dashboard/config");

        Assert.Contains("+1 −1 lines", page, StringComparison.Ordinal);
        Assert.Contains("<span class=\"added\">+ ", page, StringComparison.Ordinal);
        Assert.Contains("&quot;6&quot;", page, StringComparison.Ordinal);
    }
}
