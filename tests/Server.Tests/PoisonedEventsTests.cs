/*
 * Feeds malformed or misleading events and files to the server and checks that they are refused or
 * bounded while the rest still works. The first theory calls EventBatchReader directly with a
 * fixed arrival time. The other tests run a whole server: one mixes hostile events with fourteen
 * days of ordinary ones and reads the dashboard pages, the other submits a broken file through the
 * dashboard and then writes it to disk.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Server.Tests;

/// <summary>Single events and files sent to break the figures: none of them moves what the dashboard shows of the real players.</summary>
public sealed class PoisonedEventsTests
{
    /// <summary>
    /// The fixed arrival moment that the times in the table and the days on the dashboard are
    /// worked out from; moving it means changing those texts as well.
    /// </summary>
    static readonly DateTimeOffset Received = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Builds one event as JSON. The extra text goes in just before the closing brace, so it must
    /// be empty or begin with a comma; it can repeat a key, as the long placement row does.
    /// </summary>
    static string Event(Guid id, string time, string extra = "") =>
        $$"""{"id":"{{id}}","session":"s","time":"{{time}}","type":"ad","action":"show","adType":"rewarded_video","placement":"revive"{{extra}}}""";

    /// <summary>
    /// The id and the time field are varied separately, because either one alone can date an event
    /// ahead. 0.05 hours is three minutes, which is within the allowance. Groups are kept up to 99:
    /// group_99 gives 99, while group_100 gives no group but the event is still accepted.
    /// </summary>
    public static readonly TheoryData<string, double, string, string, string?, int?, bool> Events = new()
    {
        // what, id time (hours after arrival), time field, extra fields, refusal, group, placed on the arrival day
        { "a fast clock within the allowance", 0.05, "2027-01-04T12:03:00Z", ",\"dimension01\":\"group_1\"", null, 1, false },
        { "an id dated 2099", 636_000, "2027-01-04T12:00:00Z", "", null, null, true },
        { "a time field dated 2099", 0, "2099-06-01T00:00:00Z", "", null, null, true },
        { "an offline week sent late", -24 * 7, "2026-12-28T12:00:00Z", ",\"dimension01\":\"group_0\"", null, 0, false },
        { "a group no table can have", 0, "2027-01-04T12:00:00Z", ",\"dimension01\":\"group_999999999\"", null, null, false },
        { "the last group a table can have", 0, "2027-01-04T12:00:00Z", ",\"dimension01\":\"group_99\"", null, 99, false },
        { "group 100", 0, "2027-01-04T12:00:00Z", ",\"dimension01\":\"group_100\"", null, null, false },
        { "a placement longer than a name", 0, "2027-01-04T12:00:00Z", ",\"placement\":\"" + new string('p', 129) + "\"", "placement is longer", null, false },
        { "a long text the dashboard never counts by", 0, "2027-01-04T12:00:00Z", ",\"note\":\"" + new string('n', 5000) + "\"", null, null, false },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void AnEvent_IsBoundedByItsArrival(string what, double idHours, string time, string extra, string? refusal, int? group, bool onArrivalDay)
    {
        // A version 7 id carries its own timestamp. Anything above 500,000 hours only selects a
        // fixed date in 2099; the 636,000 in the table is not added to the arrival.
        var id = Guid.CreateVersion7(idHours > 500_000 ? new DateTimeOffset(2099, 6, 1, 0, 0, 0, TimeSpan.Zero) : Received.AddHours(idHours));
        var body = Encoding.UTF8.GetBytes("""{"device":"d1","events":[""" + Event(id, time, extra) + "]}");

        var batch = new EventBatchReader(1000).Read(body, "d1", Received, out var problem);

        // One refused event leaves no batch at all, only a reason, so there is nothing further to
        // check.
        if (refusal != null)
        {
            Assert.Null(batch);
            Assert.Contains(refusal, problem, StringComparison.Ordinal);
            return;
        }
        Assert.NotNull(batch);
        var stored = Assert.Single(batch.Events);
        Assert.True(group == stored.AbGroup, what + ": group " + stored.AbGroup);
        // The table's last column is compared with DatedAhead; when it is true the event must also
        // be filed under the arrival day, here 2027-01-04.
        Assert.Equal(onArrivalDay, stored.DatedAhead);
        if (onArrivalDay) Assert.Equal(DateOnly.FromDateTime(Received.UtcDateTime), stored.Day);
        // Holds for every accepted row: a client time of 2099 must have been brought down to at
        // most the arrival plus the allowance.
        Assert.True(stored.ClientTime <= Received + EventBatchReader.AllowedClockAhead, what + ": client time " + stored.ClientTime);
    }

    [Fact]
    public async Task OneEventFrom2099_AndMadeUpGroups_LeaveTheDashboardShowingTheRealDays()
    {
        var clock = new FixedClock(Received);
        await using var run = await ServerRun.StartAsync(o =>
        {
            o.Clock = clock;
            o.DashboardRefreshSeconds = 0;
            o.DashboardSettleSeconds = 0;
        });
        // Day 13 is 2026-12-22 and day 0 is the arrival day. The clock is moved before each post,
        // so each event arrives on the day it is dated and none of them counts as dated ahead.
        for (var day = 13; day >= 0; day--)
        {
            var at = Received.AddDays(-day);
            clock.Now = at;
            var body = BatchBodies.Batch("player-" + day.ToString(CultureInfo.InvariantCulture),
                [Event(Guid.CreateVersion7(at), at.ToString("O", CultureInfo.InvariantCulture), ",\"dimension01\":\"group_1\"")]);
            Assert.Equal(HttpStatusCode.OK, (await BatchBodies.PostAsync(run.Http, body)).StatusCode);
        }
        clock.Now = Received.AddMinutes(1);
        var attacks = new[]
        {
            Event(Guid.CreateVersion7(new DateTimeOffset(2099, 6, 1, 0, 0, 0, TimeSpan.Zero)), "2099-06-01T00:00:00Z"),
            Event(Guid.CreateVersion7(Received), "2027-01-04T12:00:00Z", ",\"dimension01\":\"group_999999999\""),
            Event(Guid.CreateVersion7(Received), "2027-01-04T12:00:00Z", ",\"dimension01\":\"group_100000\""),
        };
        // The batch is accepted as a whole. Only its first event is dated ahead, which is why the
        // page below must speak of exactly 1 event; the other two have ordinary times and made-up
        // groups.
        Assert.Equal(HttpStatusCode.OK, (await BatchBodies.PostAsync(run.Http, BatchBodies.Batch("attacker", attacks))).StatusCode);
        clock.Now = Received.AddMinutes(2);

        var overview = await run.Http.GetStringAsync("dashboard");
        using var groups = await run.Http.GetAsync("dashboard/groups");
        var groupsPage = await groups.Content.ReadAsStringAsync();

        // The newest day shown must be the real one; taking it from the latest date sent would
        // give a day in 2099.
        Assert.Contains("Active devices on 2027-01-04", overview, StringComparison.Ordinal);
        Assert.Contains("Events over 14 days", overview, StringComparison.Ordinal);
        Assert.Contains("1 event since the server started was dated after arriving", overview, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, groups.StatusCode);
        // A page with a row for each group number up to 100,000 would reach this size at two
        // characters a row.
        Assert.True(groupsPage.Length < 200_000, "the groups page is " + groupsPage.Length + " characters");
        Assert.DoesNotContain("999999999", groupsPage, StringComparison.Ordinal);
    }

    public static readonly TheoryData<string, string> BadFiles = new()
    {
        { "ab.json", """[{"name":"\ud800","weight":1,"values":{"speed":"6"}}]""" },
        { "ab.json", """[{"weight":1,"values":{"speed":"6","note":"\udc00"}}]""" },
        { "config.json", """{"gameplay":{"speed":5},"\ud800":1}""" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task AFileHoldingALoneSurrogate_IsRefusedLikeAnEvent_AndTheConfigPageStillOpens(string file, string text)
    {
        await using var run = await ServerRun.StartAsync();
        // Fetched while the files are still good, to compare with the answer after the bad file is
        // in place.
        var served = await run.Http.GetStringAsync("remote-config?user=u1");
        using var client = new DashboardClient(run.Server.Address);

        // First the dashboard's way in: the raw edit must be turned down with 422 and a reason the
        // publisher can read.
        using var edit = await client.PostFormAsync("dashboard/config",
            [new("kind", file == "ab.json" ? "ab" : "config"), new("mode", "raw"), new("raw", text)], "dashboard/config");
        Assert.Equal(HttpStatusCode.UnprocessableEntity, edit.StatusCode);
        Assert.Contains("lone surrogate", await edit.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // Written by hand instead: not served, and the page with its Restore buttons still opens.
        File.WriteAllText(run.PathOf(file), text);
        Assert.Equal(served, await run.Http.GetStringAsync("remote-config?user=u1"));
        using var page = await run.Http.GetAsync("dashboard/config");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
    }
}
