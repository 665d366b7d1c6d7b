using System.Diagnostics;
using System.Numerics;
using Engine;
using Kivo.Boot;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;
using Platform;
using Platform.Testing;
using Vardek;

namespace Benchmarks.Game;

/// <summary>
/// The real game, headless, on the shipped content and the test doubles: boots to the main menu, starts a run by
/// tapping play and steers it through the touch area, so frames run exactly as a player's do. The hero is made
/// untouchable so a run goes on to its end whatever the hole misses. <see cref="Measure"/> reports time and
/// bytes allocated per frame over many frames.
/// </summary>
public sealed class GameLoopHarness : IDisposable
{
    /// <summary>Nothing listens here: the configuration download fails at once.</summary>
    const string NoServer = "http://127.0.0.1:9/";
    const float MaxPixelsPerFrame = 45f;
    const float Edge = 120f;

    readonly string _dataDir;
    readonly List<Obstacle> _obstacles = new();
    Vector2 _pointer;
    int _regrip;

    public GameLoopHarness()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "pothole-loop-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HeadlessHostOptions { Engine = global::Bots.HeadlessGame.ResetServices(1, _dataDir), RethrowCallbackExceptions = true });
        global::Bots.HeadlessGame.ComposeServices(Host.Runtime, configJson: null, abValues: null);
        KivoConfig.Instance.address = NoServer;
        _pointer = Rest;
    }

    public HeadlessHost Host { get; }

    /// <summary>True while the run goes on.</summary>
    public bool Running => PlayGround.player is { IsAlive: true, State: Player.StateMode.Moving };

    static Vector2 Rest => new(Screen.Width * 0.5f, Screen.Height * 0.4f);

    static GameState? Current => GameManager.Existing?.CurrentState;

    /// <summary>A fresh game booted to the main menu at <paramref name="level"/>, and in a run of it when <paramref name="run"/>.</summary>
    public static GameLoopHarness Start(int level, bool run)
    {
        var game = new GameLoopHarness();
        game.BootToMainMenu(level);
        if (run) game.StartRun();
        return game;
    }

    /// <summary>Boots a returning player at <paramref name="level"/> to the main menu.</summary>
    public void BootToMainMenu(int level)
    {
        StartScene.Load();
        // the profile is loaded by the start-up hooks, before the boot routine's first step
        Profile.Sessions = 2;
        Profile.Level = level;
        Until("the main menu", () => Current is State_Main main && main.IsAlive && main.SceneObject.ActiveInHierarchy, 900);
        Host.Step(2);
    }

    /// <summary>Touches the road as a player does and waits for the run to move; the hero then ignores hits.</summary>
    public void StartRun()
    {
        var play = ((State_Main)Current!).playControl ?? throw new InvalidOperationException("no play area");
        Until("the play area takes touches", () => CanvasGroup.IsInteractableAt(play.Transform), 300);
        Host.Tap(((RectTransform)play.Transform).GetWorldRect().Center);
        Until("the run starts", () => Current is State_Playing && Running, 300);
        foreach (var c in PlayGround.player!.hero!.GetComponents<Collider>()) c.Enabled = false;
        _obstacles.Clear();
        foreach (var o in SceneObject.FindObjectsByType<Obstacle>()) _obstacles.Add(o);
        _pointer = Rest;
        _regrip = 2;
    }

    /// <summary>One frame of the main menu, untouched.</summary>
    public void IdleFrame() => Host.Step();

    /// <summary>One frame of the run: the thumb drags the hole toward the next obstacle ahead of the hero.</summary>
    public void RunFrame()
    {
        var player = PlayGround.player;
        if (player?.hole == null || !Running || _regrip > 0)
        {
            if (_regrip > 0) _regrip--;
            Host.SetPointer(_pointer, _regrip == 0 && Running);
            Host.Step();
            return;
        }
        var hole = player.hole.Transform.LocalPosition;
        var step = (Target(player) - new Vector2(hole.X, hole.Z)) / (KivoConfig.Gameplay.holeMoveFactor * 0.01f);
        if (step.Length() > MaxPixelsPerFrame) step = Vector2.Normalize(step) * MaxPixelsPerFrame;
        var next = _pointer + step;
        if (next.X < Edge || next.X > Screen.Width - Edge || next.Y < Edge || next.Y > Screen.Height - Edge)
        {
            // lift, back to the middle, press again
            _pointer = Rest;
            _regrip = 2;
            Host.SetPointer(_pointer, false);
        }
        else
        {
            _pointer = next;
            Host.SetPointer(_pointer, true);
        }
        Host.Step();
    }

    Vector2 Target(Player player)
    {
        var gameplay = KivoConfig.Gameplay;
        var root = player.Transform.Position;
        Obstacle? best = null;
        var bestZ = float.MaxValue;
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (!o.IsAlive || o.Layer != PhysicsLayer.Obstacle) continue;
            var z = o.Transform.Position.Z - root.Z;
            if (z < 0.5f || z > 16f || z >= bestZ) continue;
            bestZ = z;
            best = o;
        }
        if (best == null) return new Vector2(0f, 4.5f);
        var local = best.Transform.Position - root;
        return new Vector2(Math.Clamp(local.X, gameplay.holeBoundX.X, gameplay.holeBoundX.Y),
            Math.Clamp(local.Z, gameplay.holeBoundY.X, gameplay.holeBoundY.Y));
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frame"/>: milliseconds and bytes allocated per frame.</summary>
    public static (double Ms, double Bytes) Measure(Action frame, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds / frames, (double)bytes / frames);
    }

    void Until(string what, Func<bool> condition, int frames)
    {
        if (!Host.StepUntil(condition, frames)) throw new InvalidOperationException($"not reached in {frames} frames: {what}");
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
