using System.Globalization;
using Engine;

using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;

namespace Kivo.Replays;

/// <summary>
/// Writes down every run: keeps the last half second of frames, and when a run starts fixes the random seed, notes
/// the level, skins, configuration and A/B values, then records each frame's time and input until the run is won,
/// lost, left or the game quits. The replay goes to the "replays" folder of the data folder; the last
/// <see cref="Kept"/> are kept.
/// </summary>
public sealed class RunRecorder : IFrameTap
{
    public const int Kept = 20;
    /// <summary>Frames kept from before the run's start: they hold the touch on the main menu's road that started it.</summary>
    public const int PreludeFrames = 30;
    public const string FolderName = "replays";

    readonly EngineRuntime _runtime;
    readonly ReplayFrame[] _prelude = new ReplayFrame[PreludeFrames];
    readonly Action<State_Playing> _onRunStarting;
    readonly Action _onQuitting;
    int _preludeCount, _preludeNext;
    float _delta;
    FrameInput _input;
    Replay? _run;
    State_Playing? _state;
    double _realtimeBase;

    RunRecorder(EngineRuntime runtime, string folder)
    {
        _runtime = runtime;
        Folder = folder;
        _onRunStarting = OnRunStarting;
        _onQuitting = () => FinishIfRecording();
    }

    /// <summary>The recorder of the current runtime, when one is installed.</summary>
    public static RunRecorder? Active => EngineRuntime.Current.FrameTap as RunRecorder;

    public string Folder { get; }

    /// <summary>The last run written, and where.</summary>
    public Replay? LastReplay { get; private set; }
    public string? LastPath { get; private set; }

    public bool Recording => _run != null;

    /// <summary>Raised with each finished recording, after it is saved.</summary>
    public event Action<Replay>? RunRecorded;

    /// <summary>Starts recording the runs of <paramref name="runtime"/> into <paramref name="folder"/> (the data folder's "replays" when null).</summary>
    public static RunRecorder Install(EngineRuntime runtime, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var recorder = new RunRecorder(runtime, folder ?? Path.Combine(DataFolders.Persistent, FolderName));
        runtime.FrameTap = recorder;
        State_Playing.RunStarting += recorder._onRunStarting;
        runtime.Quitting += recorder._onQuitting;
        return recorder;
    }

    public void Uninstall()
    {
        State_Playing.RunStarting -= _onRunStarting;
        _runtime.Quitting -= _onQuitting;
        if (_runtime.FrameTap == this) _runtime.FrameTap = null;
    }

    /// <summary>The newest replay in the data folder, or null.</summary>
    public static string? NewestIn(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*.replay").Where(f => RegularFile.KindOf(f) == RegularFile.Kind.Regular)
            .OrderDescending(StringComparer.Ordinal).FirstOrDefault() : null;

    public float BeforeFrame(float unscaledDelta, InputFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        if (_run != null && Ending() is { } ending) Finish(ending);
        _delta = unscaledDelta;
        _input = feed.Capture();
        return unscaledDelta;
    }

    public double Realtime(double realtime)
    {
        if (_run != null) _run.frames.Add(new ReplayFrame(_delta, realtime - _realtimeBase, _input));
        else if (!WaitingForATouch())
        {
            // a replay starts on a settled main menu, so only frames on one belong to the prelude
            _preludeCount = 0;
            _preludeNext = 0;
        }
        else
        {
            _prelude[_preludeNext] = new ReplayFrame(_delta, realtime, _input);
            _preludeNext = (_preludeNext + 1) % PreludeFrames;
            _preludeCount = Math.Min(_preludeCount + 1, PreludeFrames);
        }
        return realtime;
    }

    /// <summary>The run being recorded, up to this frame and ending here (for a bug report made during it), or null.</summary>
    public Replay? InProgress()
    {
        if (_run == null) return null;
        var copy = ReplayFile.FromBytes(ReplayFile.ToBytes(_run), out _);
        if (copy == null) return null;
        copy.ending = "Reported";
        copy.finalHash = RunStateHash.Compute();
        return copy;
    }

    /// <summary>Ends a recording in progress (the game is quitting), saving what was played.</summary>
    public void FinishIfRecording(string ending = "Quit")
    {
        if (_run != null) Finish(ending);
    }

    void OnRunStarting(State_Playing state)
    {
        if (EngineRuntime.Current != _runtime) return;
        if (_run != null) Finish("Left");
        // a fresh seed from the game's own generator, so a run that is itself replayed records the same one
        var seed = Engine.Random.Range(1, int.MaxValue);
        Engine.Random.InitState(seed);
        var level = PlayModel.level;
        var run = new Replay
        {
            build = BuildStamp.Current,
            configHash = ConfigurationHash.Compute(),
            group = KivoConfig.Group,
            abValues = AbValues.Current(),
            seed = seed,
            fixedBacklog = Time.FixedStepBacklog,
            level = level.index,
            theme = level.theme,
            keys = level.keys,
            heroId = PlayModel.heroId,
            holeId = PlayModel.holeId,
            screenWidth = Screen.Width,
            screenHeight = Screen.Height,
            screenDpi = Screen.Dpi,
            recordedAt = DeviceClock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        };
        // room for a couple of minutes of frames, so recording does not grow the list while the run goes
        run.frames.Capacity = 8192;
        // the prelude, oldest first; this frame (the one the run starts in) is its last entry
        var first = _preludeCount < PreludeFrames ? 0 : _preludeNext;
        _realtimeBase = _preludeCount > 0 ? _prelude[first].Realtime : Time.RealtimeSinceStartupAsDouble;
        for (var i = 0; i < _preludeCount; i++)
        {
            var f = _prelude[(first + i) % PreludeFrames];
            run.frames.Add(f with { Realtime = f.Realtime - _realtimeBase });
        }
        run.startFrame = Math.Max(0, run.frames.Count - 1);
        _preludeCount = 0;
        _preludeNext = 0;
        _run = run;
        _state = state;
    }

    /// <summary>The main menu takes touches on its road with nothing above it, or the run it opened is about to start.</summary>
    static bool WaitingForATouch()
    {
        var manager = Vardek.GameManager.Existing;
        var state = manager?.CurrentState;
        if (state is State_Playing) return true;
        if (state is not State_Main main || !main.IsAlive || manager!.CurrentPopup != null) return false;
        return main.playControl != null && CanvasGroup.IsInteractableAt(main.playControl.Transform);
    }

    string? Ending()
    {
        var player = PlayGround.player;
        if (player != null && player.IsAlive)
        {
            if (player.State == Player.StateMode.Finished) return "Finished";
            if (player.State == Player.StateMode.Losed) return "Losed";
        }
        return _state == null || !_state.IsAlive ? "Left" : null;
    }

    void Finish(string ending)
    {
        var run = _run!;
        _run = null;
        _state = null;
        run.ending = ending;
        run.finalHash = RunStateHash.Compute();
        LastReplay = run;
        try
        {
            var stamp = DeviceClock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(Folder, $"run-{stamp}-level{run.level.ToString(CultureInfo.InvariantCulture)}.replay");
            if (!RegularFile.IsPlainFolder(DataFolders.Persistent, Folder)) throw new IOException(Folder + " is a link or no folder; nothing is written through it");
            ReplayFile.Save(run, path);
            LastPath = path;
            Prune();
            Log.Info($"Replay: level {run.level} {ending.ToLowerInvariant()} after {run.frames.Count - run.startFrame} frames, final state {run.finalHash}, saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Replay: could not save the run: " + e.Message);
        }
        RunRecorded?.Invoke(run);
    }

    void Prune()
    {
        // only the game's own replays go: a link among them (or in the folder's place) is left alone
        if (!RegularFile.IsPlainFolder(DataFolders.Persistent, Folder)) return;
        var files = Directory.GetFiles(Folder, "*.replay").Where(f => RegularFile.KindOf(f) == RegularFile.Kind.Regular)
            .OrderDescending(StringComparer.Ordinal).Skip(Kept);
        foreach (var old in files)
        {
            if (!RegularFile.DeleteIfRegular(old)) Log.Warning("Replay: could not remove " + old);
        }
    }
}
