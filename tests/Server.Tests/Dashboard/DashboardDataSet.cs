/*
 * Builds a repeatable crowd of players and their events, and works out from that list the figures
 * the dashboard should report. Generate walks group, device, day, session and run, and hands each
 * happening to Progression, Ad or Resource, which all end in Add. StoreAsync sends the list to a
 * store, while the Expected methods count Events again with plain LINQ, reading the JSON through
 * Status and Field. Only Generate fills Segments, so a set whose Events were added by hand can
 * answer unfiltered questions but not ones by version or platform.
 */
using System.Globalization;
using System.Text.Json;
using Server.Dashboard;

namespace Server.Tests.Dashboard;

/// <summary>
/// A seeded crowd of players as the store would hold their events: devices in A/B groups that come back on some
/// days, play levels (won or lost), watch ads and earn and spend gems. Alongside, the figures the dashboard should
/// show, counted here the plain way from the same list, so the SQL roll-ups are checked against an independent count.
/// </summary>
public sealed class DashboardDataSet
{
    public static readonly DateOnly FirstDay = new(2026, 11, 1);

    /// <summary>
    /// In the order made: device after device, each one's events by rising time. StoreAsync relies
    /// on this to send them in order.
    /// </summary>
    public List<StoredEvent> Events { get; } = [];

    /// <summary>The game version and platform each device plays on (every third on 1.1.0, every other on windows).</summary>
    public Dictionary<string, (string Version, string Platform)> Segments { get; } = new(StringComparer.Ordinal);

    /// <param name="devicesPerGroup">How many devices each group gets (a skewed split when they differ).</param>
    /// <param name="winBoost">Added to each group's chance of winning a run: a real effect when they differ.</param>
    public static DashboardDataSet Generate(int seed, IReadOnlyList<int> devicesPerGroup, int days = 35, IReadOnlyList<double>? winBoost = null)
    {
        // One generator feeds each choice in turn, so a draw added, removed or moved changes what
        // follows it for the same seed. Event ids are the exception: their random part differs
        // from run to run.
        var random = new System.Random(seed);
        var set = new DashboardDataSet();
        var device = 0;
        for (var group = 0; group < devicesPerGroup.Count; group++)
        {
            for (var d = 0; d < devicesPerGroup[group]; d++, device++)
            {
                var id = "device-" + device.ToString("000", CultureInfo.InvariantCulture);
                // Versions repeat every three devices and platforms every two, so any six in a row
                // cover all four pairs. This must be set before the device's first event, because
                // Add copies it into the JSON.
                set.Segments[id] = (device % 3 == 0 ? "1.1.0" : "1.0.0", device % 2 == 0 ? "linux" : "windows");
                var boost = winBoost != null && group < winBoost.Count ? winBoost[group] : 0;
                // The upper bound is exclusive: with 35 days a device starts on day 0 to 31 and
                // has at least three days left to return. Fewer than 3 days would make Next throw.
                var firstDay = random.Next(0, days - 3);
                var level = 1;
                // The chance, from 0.35 to just under 0.95, of playing on any one later day; a
                // skipped day doesn't end the player's story.
                var keepsPlaying = 0.35 + random.NextDouble() * 0.6;
                for (var day = firstDay; day < days; day++)
                {
                    if (day > firstDay && random.NextDouble() > keepsPlaying) continue;
                    var sessions = 1 + random.Next(2);
                    for (var s = 0; s < sessions; s++)
                    {
                        var session = id + "-" + day.ToString(CultureInfo.InvariantCulture) + "-" + s.ToString(CultureInfo.InvariantCulture);
                        // Sessions begin at 08:00 and 10:00. One takes at most 23 minutes, four
                        // runs of five events and three more, so they never overlap and time order
                        // is play order.
                        var minute = 60 * 8 + s * 120;
                        var runs = 1 + random.Next(4);
                        for (var r = 0; r < runs; r++)
                        {
                            set.Progression(id, group, session, day, minute++, level, "start");
                            // Level 1 is won with a chance of 0.87 and level 10 with 0.60, before
                            // the boost. A loss keeps the level, so the next run tries it again.
                            var won = random.NextDouble() < 0.9 - level * 0.03 + boost;
                            set.Progression(id, group, session, day, minute++, level, won ? "complete" : "fail");
                            if (won && level % 4 == 0)
                            {
                                // the win's gems tripled by a rewarded ad: the ad's gate reports them, then the win grants them
                                set.Ad(id, group, session, day, minute++, "show", "rewarded_video", "win-level");
                                // At level 4 both events carry 3 * 24 = 72 gems; ExpectedGroups
                                // counts the 72 once.
                                set.Resource(id, group, session, day, minute++, "source", "gem", 3 * (20 + level), "ad", "win-level");
                                set.Resource(id, group, session, day, minute++, "source", "gem", 3 * (20 + level), "win", "winlevel");
                                level++;
                            }
                            else if (won)
                            {
                                set.Resource(id, group, session, day, minute++, "source", "gem", 20 + level, "win", "winlevel");
                                level++;
                            }
                            else if (random.NextDouble() < 0.5)
                            {
                                set.Ad(id, group, session, day, minute++, "show", "rewarded_video", "revive");
                            }
                            else
                            {
                                set.Ad(id, group, session, day, minute++, random.NextDouble() < 0.8 ? "show" : "failed_show", "interstitial", "lose");
                            }
                        }
                        if (random.NextDouble() < 0.3)
                        {
                            set.Ad(id, group, session, day, minute++, "show", "rewarded_video", "shop-gems");
                            set.Resource(id, group, session, day, minute++, "source", "gem", 100, "ad", "shop-gems");
                        }
                        // Spending is drawn without looking at what was earned, so a player's gems
                        // may go below zero.
                        if (random.NextDouble() < 0.2) set.Resource(id, group, session, day, minute++, "sink", "gem", 150, "unlock", "Hero_3");
                    }
                }
            }
        }
        return set;
    }

    void Progression(string device, int group, string session, int day, int minute, int level, string status) =>
        Add(device, group, session, day, minute, "progression", level.ToString(CultureInfo.InvariantCulture),
            new { status, progression = new[] { "Levels", "0", level.ToString(CultureInfo.InvariantCulture) }, score = 0 });

    /// <summary>
    /// The member names of the anonymous object become the JSON keys that Status and Field read, so
    /// renaming a parameter here changes the data.
    /// </summary>
    void Ad(string device, int group, string session, int day, int minute, string action, string adType, string placement) =>
        Add(device, group, session, day, minute, "ad", null, new { action, adType, sdk = "dorvane", placement });

    void Resource(string device, int group, string session, int day, int minute, string flow, string currency, int amount, string itemType, string itemId) =>
        Add(device, group, session, day, minute, "resource", null, new { flow, currency, amount, itemType, itemId });

    void Add(string device, int group, string session, int day, int minute, string name, string? level, object parameters)
    {
        var time = new DateTimeOffset(FirstDay.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).AddDays(day).AddMinutes(minute).AddMilliseconds(Events.Count % 1000);
        // Taken apart and rebuilt so that the group, build and platform sit beside the event's own
        // fields at the top level.
        var fields = JsonSerializer.SerializeToElement(parameters);
        var json = new Dictionary<string, object?>();
        foreach (var p in fields.EnumerateObject()) json[p.Name] = p.Value;
        json["dimension01"] = "group_" + group.ToString(CultureInfo.InvariantCulture);
        if (Segments.TryGetValue(device, out var segment))
        {
            json["build"] = segment.Version;
            json["platform"] = segment.Platform;
        }
        // The id carries the client time in its leading bits, so sorting by id sorts a device's
        // events by time. Arrival is set five minutes later.
        Events.Add(new StoredEvent(Guid.CreateVersion7(time), device, session, name, level, group, JsonSerializer.Serialize(json), time,
            DateOnly.FromDateTime(time.UtcDateTime), time.AddMinutes(5)));
    }

    /// <summary>Stores the events as their devices would send them: in batches of 20, each device's in order.</summary>
    public async Task StoreAsync(IEventStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var byDevice in Events.GroupBy(e => e.Device))
        {
            // GroupBy keeps list order, and each insert is awaited before the next: 45 events go
            // as 20, 20 and 5.
            var list = byDevice.ToList();
            for (var i = 0; i < list.Count; i += 20)
                await store.InsertAsync(new EventBatch(byDevice.Key, list.Skip(i).Take(20).ToList(), 0));
        }
    }

    /// <summary>
    /// Every name but progression and ad is read as a resource; GetProperty throws when the field
    /// is missing.
    /// </summary>
    string? Status(StoredEvent e) => JsonDocument.Parse(e.ParametersJson).RootElement.GetProperty(e.Name == "progression" ? "status" : e.Name == "ad" ? "action" : "flow").GetString();

    /// <summary>
    /// A missing field gives an empty string, and a number gives its digits, which is what Gems
    /// parses.
    /// </summary>
    static string Field(StoredEvent e, string name) => JsonDocument.Parse(e.ParametersJson).RootElement.TryGetProperty(name, out var v) ? v.ToString() : "";

    public IReadOnlyList<FunnelLevel> ExpectedFunnel(int? group = null, string? version = null, string? platform = null)
    {
        var runs = Events.Where(e => e.Name == "progression" && (group == null || e.AbGroup == group)
            && (version == null || Segments[e.Device].Version == version) && (platform == null || Segments[e.Device].Platform == platform)).ToList();
        // Each device counts once, at the highest level it started: one that started 1, 2 and 3
        // stopped at 3, even if it won there.
        var furthest = runs.Where(e => Status(e) == "start").GroupBy(e => e.Device).Select(g => g.Max(e => int.Parse(e.Level!, CultureInfo.InvariantCulture))).ToList();
        return runs.GroupBy(e => int.Parse(e.Level!, CultureInfo.InvariantCulture)).OrderBy(g => g.Key).Select(g => new FunnelLevel(g.Key,
            g.Count(e => Status(e) == "start"), g.Count(e => Status(e) == "complete"), g.Count(e => Status(e) == "fail"),
            furthest.Count(f => f == g.Key))).ToList();
    }

    public IReadOnlyList<RetentionCohort> ExpectedRetention()
    {
        var daysByDevice = Events.GroupBy(e => e.Device).ToDictionary(g => g.Key, g => g.Select(e => e.Day).ToHashSet());
        var last = Events.Max(e => e.Day);
        return daysByDevice.GroupBy(d => d.Value.Min()).OrderBy(c => c.Key).Select(cohort =>
        {
            // Null means the day lies beyond the data, not that nobody came. With the last event
            // on day 34, the cohort of day 30 has a day-1 share but no day-7 share.
            double? Share(int n) => cohort.Key.AddDays(n) > last ? null : (double)cohort.Count(d => d.Value.Contains(cohort.Key.AddDays(n))) / cohort.Count();
            return new RetentionCohort(cohort.Key, cohort.Count(), Share(1), Share(7), Share(30));
        }).ToList();
    }

    public IReadOnlyList<GroupFigures> ExpectedGroups()
    {
        var last = Events.Max(e => e.Day);
        return Events.GroupBy(e => e.AbGroup!.Value).OrderBy(g => g.Key).Select(g =>
        {
            var devices = g.Select(e => e.Device).Distinct().Count();
            var early = g.Where(e => e.Name == "progression" && int.Parse(e.Level!, CultureInfo.InvariantCulture) <= 10).ToList();
            var starts = early.Count(e => Status(e) == "start");
            var byDevice = g.GroupBy(e => e.Device).Select(d => d.Select(e => e.Day).ToHashSet()).ToList();
            double? Retention(int n)
            {
                // Pooled over the group, so devices too new to have reached day n are left out of
                // both counts instead of lowering the rate.
                var old = byDevice.Where(d => d.Min().AddDays(n) <= last).ToList();
                return old.Count == 0 ? null : (double)old.Count(d => d.Contains(d.Min().AddDays(n))) / old.Count;
            }
            // a win's multiplied gems are reported by the ad and again by the win: the player got them once
            long Gems(string flow) => g.Where(e => e.Name == "resource" && Status(e) == flow && Field(e, "currency") == "gem"
                    && !(Field(e, "itemType") == "ad" && Field(e, "itemId") is "win-level" or "win-rush"))
                .Sum(e => long.Parse(Field(e, "amount"), CultureInfo.InvariantCulture));
            double Shows(string type) => (double)g.Count(e => e.Name == "ad" && Status(e) == "show" && Field(e, "adType") == type) / devices;
            return new GroupFigures(g.Key, devices, starts == 0 ? 0 : (double)early.Count(e => Status(e) == "complete") / starts,
                Retention(1), Retention(7), Shows("rewarded_video"), Shows("interstitial"), Gems("source"), Gems("sink"));
        }).ToList();
    }

    public IReadOnlyList<AdPlaceFigures> ExpectedAdPlaces()
    {
        var ads = Events.Where(e => e.Name == "ad").Select(e => (Place: Field(e, "placement"), Type: Field(e, "adType"), Action: Status(e)));
        // The item id of an ad reward is the placement that paid it. The tripled win counts here
        // once, through its ad event, since the win's own event has another item type.
        var rewards = Events.Where(e => e.Name == "resource" && Field(e, "itemType") == "ad" && Status(e) == "source").Select(e => (Place: Field(e, "itemId"), Type: "rewarded_video"));
        // Built from ads and rewards together, so a placement with rewards but no ad event still
        // gets a row.
        return ads.Select(a => (a.Place, a.Type)).Concat(rewards).Distinct().OrderBy(p => p.Place, StringComparer.Ordinal).ThenBy(p => p.Type, StringComparer.Ordinal)
            .Select(p => new AdPlaceFigures(p.Place, p.Type,
                ads.Count(a => a.Place == p.Place && a.Type == p.Type && a.Action is "show" or "failed_show"),
                ads.Count(a => a.Place == p.Place && a.Type == p.Type && a.Action == "show"),
                rewards.Count(r => r.Place == p.Place && r.Type == p.Type))).ToList();
    }
}
