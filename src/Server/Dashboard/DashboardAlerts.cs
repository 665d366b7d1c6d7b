using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Server.Dashboard;

/// <summary>The publisher's alert thresholds (alerts.json in the data folder).</summary>
public sealed record AlertSettings(double MinEventsPerMinute, double FailRateJump, long MinRuns)
{
    /// <summary>Off for the event rate until the publisher sets one; a level's fail rate 20 points above its week, over 50 runs.</summary>
    public static readonly AlertSettings Default = new(0, 0.20, 50);
}

/// <summary>An alert that holds now.</summary>
public sealed record Alert(string Key, string Text);

/// <summary>
/// Checks the thresholds against the last ten minutes of events and the last day's fail rates. An alert that starts
/// to hold is written to the log once (and again once it has cleared and come back), and shown on the overview.
/// </summary>
public sealed class DashboardAlerts
{
    public const int RateMinutes = 10;
    public const int FailRateDays = 7;

    readonly string _path;
    readonly ILogger _log;
    readonly Lock _gate = new();
    HashSet<string> _raised = new(StringComparer.Ordinal);

    public DashboardAlerts(string dataFolder, ILogger log)
    {
        _path = Path.Combine(dataFolder, "alerts.json");
        _log = log;
    }

    public AlertSettings Settings
    {
        get
        {
            try
            {
                if (!File.Exists(_path)) return AlertSettings.Default;
                return JsonSerializer.Deserialize<AlertSettings>(File.ReadAllText(_path)) ?? AlertSettings.Default;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                _log.LogWarning("The alert settings {Path} cannot be read ({Reason}); the defaults hold", _path, e.Message);
                return AlertSettings.Default;
            }
        }
    }

    public void Save(AlertSettings settings, string author)
    {
        var temporary = _path + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(settings));
        File.Move(temporary, _path, true);
        _log.LogInformation("{Author} set the alerts: under {Rate} events a minute, a fail rate {Jump} above the week over {Runs} runs",
            author, settings.MinEventsPerMinute, settings.FailRateJump, settings.MinRuns);
    }

    public IReadOnlyList<Alert> Check(IReadOnlyList<MinuteCount> lastHour, IReadOnlyList<LevelFailRates> failRates)
    {
        ArgumentNullException.ThrowIfNull(lastHour);
        ArgumentNullException.ThrowIfNull(failRates);
        var settings = Settings;
        var alerts = new List<Alert>();
        // The minute still running is half counted: the ten before it decide.
        var recent = lastHour.Count > 1 ? lastHour.Take(lastHour.Count - 1).TakeLast(RateMinutes).ToList() : [];
        if (settings.MinEventsPerMinute > 0 && recent.Count > 0)
        {
            var rate = recent.Average(m => (double)m.Events);
            if (rate < settings.MinEventsPerMinute)
            {
                alerts.Add(new Alert("rate", string.Create(CultureInfo.InvariantCulture,
                    $"Events are arriving at {rate:0.#} a minute over the last {recent.Count} minutes, under the alert's {settings.MinEventsPerMinute:0.#}.")));
            }
        }
        foreach (var level in failRates)
        {
            if (level.RunsToday < settings.MinRuns || level.RunsBefore < settings.MinRuns) continue;
            var today = (double)level.FailsToday / level.RunsToday;
            var before = (double)level.FailsBefore / level.RunsBefore;
            if (today - before >= settings.FailRateJump)
            {
                alerts.Add(new Alert("fail-" + level.Level.ToString(CultureInfo.InvariantCulture), string.Create(CultureInfo.InvariantCulture,
                    $"Level {level.Level} fails {today * 100:0.0} % of its runs on the last day ({level.RunsToday:N0} runs), against {before * 100:0.0} % over the {FailRateDays} days before.")));
            }
        }
        lock (_gate)
        {
            var now = alerts.Select(a => a.Key).ToHashSet(StringComparer.Ordinal);
            foreach (var alert in alerts.Where(a => !_raised.Contains(a.Key))) _log.LogWarning("Dashboard alert: {Alert}", alert.Text);
            foreach (var key in _raised.Where(k => !now.Contains(k))) _log.LogInformation("Dashboard alert cleared: {Key}", key);
            _raised = now;
        }
        return alerts;
    }
}
