using System.Globalization;

namespace Server.Dashboard;

/// <summary>
/// One step of a funnel the publisher builds: an event type and, optionally, one of its fields with the value it must
/// have ("progression", "status" = "complete"; the field "level" is the progression's level).
/// </summary>
public sealed record FunnelStep(string Type, string Field, string Value)
{
    public const int MaxSteps = 6;
    public const int MaxLength = 64;

    public bool HasField => Field.Length > 0;

    public string Label => HasField ? Type + " " + Field + " = " + Value : Type;

    /// <summary>Steps from the query (type1, field1, value1, ...); a step with no type ends the list, a malformed part is dropped.</summary>
    public static IReadOnlyList<FunnelStep> Read(Func<string, string?> query)
    {
        var steps = new List<FunnelStep>();
        for (var i = 1; i <= MaxSteps; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            var type = Clean(query("type" + n));
            if (type.Length == 0) break;
            var field = Clean(query("field" + n));
            steps.Add(new FunnelStep(type, field, field.Length == 0 ? "" : (query("value" + n) ?? "").Trim() is var v && v.Length <= MaxLength ? v : v[..MaxLength]));
        }
        return steps;
    }

    // Field and type names as the game writes them: letters, digits, '_', '-', ':' and '.'.
    static string Clean(string? text)
    {
        var value = (text ?? "").Trim();
        if (value.Length == 0 || value.Length > MaxLength) return "";
        foreach (var c in value)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or ':' or '.')) return "";
        return value;
    }
}

/// <summary>How many devices reached each step in order, and a few of those that stopped after each.</summary>
public sealed record FunnelResult(IReadOnlyList<FunnelStepResult> Steps, long EventsRead, bool StoppedEarly);

public sealed record FunnelStepResult(FunnelStep Step, long Devices, IReadOnlyList<string> StoppedHere, long StoppedHereCount);

/// <summary>
/// Follows each device through the steps as its events come in time order: a device reaches step k+1 with the first
/// matching event after it reached step k, while still inside the window that opened at its step 1. A device whose
/// window ran out starts again at its next step-1 event, keeping the furthest step it ever reached.
/// </summary>
public sealed class FunnelWalk
{
    public const int SampleDevices = 20;

    readonly IReadOnlyList<FunnelStep> _steps;
    readonly TimeSpan _window;
    readonly Dictionary<string, (int Reached, DateTimeOffset Opened, int Best)> _devices = new(StringComparer.Ordinal);

    public FunnelWalk(IReadOnlyList<FunnelStep> steps, TimeSpan window)
    {
        _steps = steps;
        _window = window;
    }

    public int DeviceCount => _devices.Count;

    /// <param name="matches">Whether the event matches each step (by index).</param>
    public void Add(string device, DateTimeOffset time, Func<int, bool> matches)
    {
        if (!_devices.TryGetValue(device, out var state))
        {
            if (!matches(0)) return;
            _devices[device] = (1, time, 1);
            return;
        }
        if (state.Reached < _steps.Count && time - state.Opened <= _window && matches(state.Reached))
        {
            state.Reached++;
            state.Best = Math.Max(state.Best, state.Reached);
        }
        else if (time - state.Opened > _window && matches(0))
        {
            state.Reached = 1;
            state.Opened = time;
        }
        _devices[device] = state;
    }

    public IReadOnlyList<FunnelStepResult> Results()
    {
        var results = new List<FunnelStepResult>();
        for (var i = 0; i < _steps.Count; i++)
        {
            var reached = _devices.Where(d => d.Value.Best >= i + 1).ToList();
            var stopped = reached.Where(d => d.Value.Best == i + 1).Select(d => d.Key).Order(StringComparer.Ordinal).ToList();
            results.Add(new FunnelStepResult(_steps[i], reached.Count, i == _steps.Count - 1 ? [] : stopped.Take(SampleDevices).ToList(),
                i == _steps.Count - 1 ? 0 : stopped.Count));
        }
        return results;
    }
}
