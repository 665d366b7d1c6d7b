using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Vardek;

namespace Kivo.Replays;

/// <summary>
/// Plays a <see cref="Replay"/> back into a freshly booted game: waits for the main menu of the recorded level to
/// take touches, refuses a replay of another build or configuration with the reason, then feeds the recorded frame
/// times, real times and input in place of the host's, puts back the run's random seed and fixed-step backlog at
/// the moment the run starts, and after the last frame computes the run's final state hash.
/// </summary>
public sealed class ReplayPlayback : IFrameTap
{
    /// <summary>Frames the main menu stands idle before the replay's first frame, as a player's menu would.</summary>
    const int SettleFrames = 10;

    readonly Replay _replay;
    readonly Action<State_Playing> _onRunStarting;
    EngineRuntime? _runtime;
    int _next;
    int _settled;
    double _realtimeStart;

    public ReplayPlayback(Replay replay)
    {
        _replay = replay ?? throw new ArgumentNullException(nameof(replay));
        _onRunStarting = OnRunStarting;
    }

    public Replay Replay => _replay;
    public bool Started { get; private set; }
    public bool Done { get; private set; }
    /// <summary>Why the replay was not played (another build, configuration or level); null when it was.</summary>
    public string? Refused { get; private set; }
    /// <summary>Where the replay parted from the recording before its end (the run started on another frame).</summary>
    public List<string> Problems { get; } = new();
    public string? FinalHash { get; private set; }
    /// <summary>Frame of the replay in which the run started here, -1 before.</summary>
    public int RunStartedAt { get; private set; } = -1;

    /// <summary>Played to the end and ended in the recorded state.</summary>
    public bool Matches => Done && Refused == null && Problems.Count == 0 && FinalHash == _replay.finalHash;

    public void Install(EngineRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        runtime.FrameTap = this;
        State_Playing.RunStarting += _onRunStarting;
    }

    public void Uninstall()
    {
        State_Playing.RunStarting -= _onRunStarting;
        if (_runtime != null && _runtime.FrameTap == this) _runtime.FrameTap = null;
    }

    /// <summary>Why this game cannot replay <paramref name="replay"/> exactly, or null when it can.</summary>
    public static string? Refusal(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.build != BuildStamp.Current)
            return $"the replay was recorded by build {replay.build} and this is build {BuildStamp.Current}; physics and content may differ";
        var config = ConfigurationHash.Compute();
        if (replay.configHash != config)
            return $"the replay was recorded with configuration {replay.configHash} (A/B {replay.abValues}) and this game runs configuration {config} (A/B {AbValues.Current()})";
        if (Screen.Width != replay.screenWidth || Screen.Height != replay.screenHeight)
            return $"the replay was played on a {replay.screenWidth} × {replay.screenHeight} screen and this one is {Screen.Width} × {Screen.Height}; touches would land elsewhere";
        if (PlayModel.level.index != replay.level)
            return $"the replay is of level {replay.level} and the main menu prepared level {PlayModel.level.index}";
        return null;
    }

    public float BeforeFrame(float unscaledDelta, InputFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        if (!Started && !Done) WaitForMainMenu();
        if (!Started || _next >= _replay.frames.Count)
        {
            if (Started && !Done) End();
            // the real pointer stays out of a replay
            feed.Restore(default(FrameInput) with { Text = "" });
            return unscaledDelta;
        }
        var frame = _replay.frames[_next];
        feed.Restore(frame.Input);
        return frame.Delta;
    }

    public double Realtime(double realtime)
    {
        if (!Started || Done || _next >= _replay.frames.Count) return realtime;
        return _realtimeStart + _replay.frames[_next++].Realtime;
    }

    void WaitForMainMenu()
    {
        var main = GameManager.Existing?.CurrentState as State_Main;
        var play = main != null && main.IsAlive && GameManager.Existing!.CurrentPopup == null ? main.playControl : null;
        if (play == null || !CanvasGroup.IsInteractableAt(play.Transform)) { _settled = 0; return; }
        if (++_settled < SettleFrames) return;
        Refused = Refusal(_replay);
        if (Refused != null)
        {
            Log.Info("Replay refused: " + Refused);
            Done = true;
            return;
        }
        PlayModel.level.keys = _replay.keys;
        Started = true;
        _realtimeStart = Time.RealtimeSinceStartupAsDouble + (_replay.frames.Count > 0 ? _replay.frames[0].Delta : 0f);
        Log.Info($"Replay: level {_replay.level}, {_replay.frames.Count} frames recorded {_replay.recordedAt}");
    }

    void OnRunStarting(State_Playing state)
    {
        if (EngineRuntime.Current != _runtime || !Started || Done) return;
        RunStartedAt = _next - 1;
        if (RunStartedAt != _replay.startFrame)
            Problems.Add(string.Create(CultureInfo.InvariantCulture, $"the run started on frame {RunStartedAt} of the replay, recorded on frame {_replay.startFrame}: the main menu did not take the touch as it did"));
        Engine.Random.InitState(_replay.seed);
        Time.FixedStepBacklog = _replay.fixedBacklog;
        var config = ConfigurationHash.Compute();
        if (config != _replay.configHash) Problems.Add($"the configuration changed before the run started: {config}, recorded {_replay.configHash}");
    }

    void End()
    {
        Done = true;
        FinalHash = RunStateHash.Compute();
        if (RunStartedAt < 0) Problems.Add("the run never started");
        var verdict = Matches ? "the same as recorded" : "NOT the recorded " + _replay.finalHash;
        Log.Info($"Replay: final state {FinalHash}, {verdict}");
        foreach (var p in Problems) Log.Info("Replay: " + p);
    }
}
