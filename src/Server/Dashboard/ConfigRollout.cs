using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Server.Dashboard;

/// <summary>A rollout under way: which staged version, to what share of the players, and what was done to it.</summary>
public sealed record RolloutState(int Number, double Percent, string StartedBy, DateTimeOffset StartedAt, IReadOnlyList<string> Steps);

/// <summary>
/// A change of config.json served to a share of the players first (rollout.json in the data folder). A device is in
/// when its place among 10,000 (<see cref="DeviceBuckets"/>, salted with the rollout's version so each rollout reaches
/// other players first) is under the share: widening keeps everyone already in, so a device never flips back and forth.
/// </summary>
public sealed class ConfigRollout
{
    public const ulong Places = 10_000;
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    readonly string _path;
    readonly IConfigHistory _history;
    readonly IRolloutStore _store;
    readonly Func<string, string?> _check;
    readonly TimeProvider _clock;
    readonly ILogger _log;
    readonly Lock _gate = new();
    (DateTime Time, long Length) _stamp = (DateTime.MinValue, -2);
    RolloutState? _state;
    string? _candidate;

    /// <param name="check">The problem with a config.json text, or null: a staged file edited by hand since is checked again.</param>
    public ConfigRollout(string dataFolder, IConfigHistory history, Func<string, string?> check, TimeProvider clock, ILogger log)
        : this(Path.Combine(dataFolder, "rollout.json"), history, new RolloutFile(Path.Combine(dataFolder, "rollout.json")), check, clock, log)
    {
    }

    /// <param name="path">The rollout file this server serves from.</param>
    /// <param name="store">Where a change of the rollout is written: that file, or the database every copy mirrors it from.</param>
    public ConfigRollout(string path, IConfigHistory history, IRolloutStore store, Func<string, string?> check, TimeProvider clock, ILogger log)
    {
        _check = check;
        _path = path;
        _store = store;
        _history = history;
        _clock = clock;
        _log = log;
    }

    /// <summary>The rollout under way, or null (read again whenever the file changes).</summary>
    public RolloutState? Current
    {
        get
        {
            lock (_gate)
            {
                Reload();
                return _state;
            }
        }
    }

    /// <summary>The staged text for this device when it is in the rollout, else null (the served config.json).</summary>
    public string? TextFor(string? device)
    {
        if (string.IsNullOrEmpty(device) || !InputRules.IsUserId(device)) return null;
        lock (_gate)
        {
            Reload();
            if (_state == null || _candidate == null) return null;
            return IsIn(device, _state) ? _candidate : null;
        }
    }

    public static bool IsIn(string device, RolloutState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var place = DeviceBuckets.PlaceOf(device, Places, "rollout-" + state.Number.ToString(CultureInfo.InvariantCulture) + ":");
        return place < (ulong)Math.Round(state.Percent / 100 * Places);
    }

    /// <summary>Stages the text as a new version and serves it to <paramref name="percent"/> % of the players; the problem when refused.</summary>
    public string? Start(string text, double percent, string author, string note)
    {
        if (!ValidPercent(percent)) return "the share must be more than 0 and at most 100 %";
        if (Current != null) return "a rollout is under way: widen it, serve it to everyone or roll it back first";
        var problem = _history.Stage(ServedFileKind.Config, text, author, note, out var number);
        if (problem != null) return problem;
        var now = _clock.GetUtcNow();
        Write(new RolloutState(number, percent, author, now, [Step(now, author, "started at " + Share(percent))]));
        _log.LogInformation("{Author} rolled version {Number} of config.json out to {Percent} % of the players", author, number, percent);
        return null;
    }

    public string? Widen(double percent, string author)
    {
        if (!ValidPercent(percent)) return "the share must be more than 0 and at most 100 %";
        var state = Current;
        if (state == null) return "no rollout is under way";
        if (percent < state.Percent) return "a rollout only widens (" + Share(state.Percent) + " now); roll it back to take it from everyone";
        Write(state with { Percent = percent, Steps = [.. state.Steps, Step(_clock.GetUtcNow(), author, "widened to " + Share(percent))] });
        _log.LogInformation("{Author} widened the rollout of version {Number} of config.json to {Percent} %", author, state.Number, percent);
        return null;
    }

    /// <summary>Serves the staged version to everyone and ends the rollout.</summary>
    public string? Complete(string author)
    {
        var state = Current;
        if (state == null) return "no rollout is under way";
        var problem = _history.Promote(ServedFileKind.Config, state.Number, author);
        if (problem != null) return problem;
        End(author, "served version " + state.Number.ToString(CultureInfo.InvariantCulture) + " to everyone");
        return null;
    }

    /// <summary>Takes the staged version back from everyone who had it; they get the served config.json again.</summary>
    public string? RollBack(string author)
    {
        var state = Current;
        if (state == null) return "no rollout is under way";
        End(author, "rolled version " + state.Number.ToString(CultureInfo.InvariantCulture) + " back");
        return null;
    }

    /// <summary>Ends a rollout without serving it (a direct save replaced what it was built on).</summary>
    public void End(string author, string why)
    {
        lock (_gate)
        {
            if (!File.Exists(_path)) return;
            _store.Delete();
            _stamp = (DateTime.MinValue, -2);
        }
        _log.LogInformation("{Author}: the rollout of config.json ended ({Why})", author, why);
    }

    static bool ValidPercent(double percent) => double.IsFinite(percent) && percent > 0 && percent <= 100;

    static string Share(double percent) => percent.ToString("0.##", CultureInfo.InvariantCulture) + " %";

    static string Step(DateTimeOffset at, string author, string what) =>
        at.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC, " + author + ": " + what;

    void Write(RolloutState state)
    {
        lock (_gate)
        {
            _store.Write(JsonSerializer.Serialize(state, Indented));
            _stamp = (DateTime.MinValue, -2);
        }
    }

    void Reload()
    {
        var file = new FileInfo(_path);
        var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : (DateTime.MinValue, -1L);
        if (stamp == _stamp) return;
        _stamp = stamp;
        _state = null;
        _candidate = null;
        if (!file.Exists) return;
        try
        {
            var state = JsonSerializer.Deserialize<RolloutState>(File.ReadAllText(_path));
            var text = state == null ? null : _history.ReadVersion(ServedFileKind.Config, state.Number);
            if (state == null || text == null || !ValidPercent(state.Percent) || _check(text) != null)
            {
                _log.LogError("The rollout {Path} names no version that can be served; everyone gets config.json", _path);
                return;
            }
            _state = state;
            _candidate = text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.LogError("The rollout {Path} cannot be read ({Reason}); everyone gets config.json", _path, e.Message);
        }
    }
}
