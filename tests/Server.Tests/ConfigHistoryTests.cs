/*
 * Drives the dashboard's configuration form against a running server and checks what a save does
 * to ab.json, its numbered copies in the history folder and the versions table. Each test starts
 * its own server, takes the ab.json found there as the baseline and posts a form derived from it.
 */
using System.Net;

namespace Server.Tests;

/// <summary>The served files' versions as the publisher reads them: no version for a save that changed nothing, and what each version changed.</summary>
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
        // Taken before the post, because the test compares counts and doesn't assume how many
        // versions a fresh server has.
        var versions = Directory.GetFiles(Path.Combine(run.Folder, "history"), "ab.*.json").Length;
        // The second row parses and rewrites the text without spacing, so only a comparison of the
        // JSON itself finds it equal; the last row restores version 1 and sends no text.
        KeyValuePair<string, string>[] form = how switch
        {
            "the same text" => [new("kind", "ab"), new("mode", "raw"), new("raw", served)],
            "the same JSON spaced otherwise" => [new("kind", "ab"), new("mode", "raw"), new("raw", System.Text.Json.Nodes.JsonNode.Parse(served)!.ToJsonString())],
            _ => [new("kind", "ab"), new("restore", "1")],
        };

        using var answer = await client.PostFormAsync("dashboard/config", form, "dashboard/config");

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        // The redirect is left unfollowed by the client, so its target can be checked here and
        // fetched next.
        Assert.Contains("unchanged=1", answer.Headers.Location!.OriginalString, StringComparison.Ordinal);
        Assert.Contains("Nothing changed", await client.Http.GetStringAsync(answer.Headers.Location), StringComparison.Ordinal);
        Assert.Equal(versions, Directory.GetFiles(Path.Combine(run.Folder, "history"), "ab.*.json").Length);
        Assert.Equal(served, File.ReadAllText(run.PathOf("ab.json")));
    }

    [Fact]
    public async Task TheVersionsTable_ShowsWhatEachVersionChanged()
    {
        await using var run = await ServerRun.StartAsync();
        using var client = new DashboardClient(run.Server.Address);
        var served = File.ReadAllText(run.PathOf("ab.json"));

        // The search includes the quotes, so it hits only the string value "5.5"; were it absent,
        // the post would change nothing and the assertion below would fail.
        await client.PostFormAsync("dashboard/config", [new("kind", "ab"), new("mode", "raw"), new("raw", served.Replace("\"5.5\"", "\"6\"", StringComparison.Ordinal))], "dashboard/config");
        var page = await client.Http.GetStringAsync("dashboard/config");

        Assert.Contains("<code>[1].values.speed</code> <del>&quot;5.5&quot;</del> → <ins>&quot;6&quot;</ins>", page, StringComparison.Ordinal);
    }
}
