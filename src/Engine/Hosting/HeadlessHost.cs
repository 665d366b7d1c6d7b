using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the engine without a window on a fixed clock: each step is one frame of <see cref="FrameTime"/>.
/// Creating one makes a fresh <see cref="EngineRuntime"/> with fresh engine services current, so each test starts clean.
/// Input set here takes effect in the next frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly HeadlessHostOptions _options;
    Exception? _caught;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        _options = options ?? new HeadlessHostOptions();
        var engine = _options.Engine ?? new EngineServices();
        if (_options.DataFolder != null) engine.OverrideDataFolder(_options.DataFolder);
        if (_options.Seed is { } seed) engine.Seed(seed);
        Runtime = new EngineRuntime(engine).MakeCurrent();
        Runtime.Platform = "Headless";
        Runtime.SetScreen(_options.ScreenWidth, _options.ScreenHeight, _options.Dpi);
        FrameTime = _options.FrameTime;
        Runtime.ExceptionCaught += e => _caught ??= e;
        Runtime.QuitRequested += Quit;
    }

    public EngineRuntime Runtime { get; }

    public float FrameTime { get; set; }

    /// <summary>Frames run by this host.</summary>
    public int FramesRun { get; private set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.MakeCurrent();
            Runtime.Frame(FrameTime);
            FramesRun++;
            ThrowCaught();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame and after the last); false when the cap is hit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    public void SetPointer(Vector2 position, bool held) => Runtime.InputFeed.SetPointer(position, held);

    /// <summary>Pointer down in the next frame and up in the one after.</summary>
    public void Tap(Vector2 position) => Runtime.InputFeed.TapPointer(position);

    public void PressKey(KeyCode key) => Runtime.InputFeed.PressKey(key);

    public void SetKey(KeyCode key, bool held) => Runtime.InputFeed.SetKey(key, held);

    public void TypeText(string text) => Runtime.InputFeed.AddText(text);

    public void Scroll(Vector2 delta) => Runtime.InputFeed.AddScroll(delta);

    /// <summary>Sets the real clock (it then advances with each frame's time).</summary>
    public void SetRealtime(double seconds) => Runtime.SetRealtime(seconds);

    public void Pause() => Runtime.RaisePause(true);

    public void Resume() => Runtime.RaisePause(false);

    public void Quit() => Runtime.RaiseQuit();

    public void Dispose()
    {
        Runtime.QuitRequested -= Quit;
    }

    void ThrowCaught()
    {
        if (_caught == null || !_options.RethrowCallbackExceptions) { _caught = null; return; }
        var e = _caught;
        _caught = null;
        throw new InvalidOperationException($"a callback failed: {e.Message}", e);
    }
}
