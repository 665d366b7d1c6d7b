using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Benchmarks.Game;

/// <summary>
/// The engine's physics work against Jitter's own (<c>--physics-share LEVEL</c>): a run of the level headless, the
/// hole steered by touch, and the time of the engine's fixed steps (syncing transforms in and out, forces, contacts
/// and their callbacks, Jitter's step) over the time inside Jitter's step alone.
/// </summary>
public static class PhysicsShareReport
{
    public const string Option = "--physics-share";
    const int Settle = 120;
    const int Frames = 3000;

    public static void Run(int level)
    {
        using var game = GameLoopHarness.Start(level, run: true);
        for (int i = 0; i < Settle; i++) game.RunFrame();
        var physics = EngineRuntime.Current.Physics;
        long step0 = physics.StepTicks, jitter0 = physics.JitterTicks;
        var watch = Stopwatch.StartNew();
        int frames = 0;
        for (; frames < Frames && game.Running; frames++) game.RunFrame();
        double frameMs = watch.Elapsed.TotalMilliseconds / Math.Max(1, frames);
        double stepMs = (physics.StepTicks - step0) * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
        double jitterMs = (physics.JitterTicks - jitter0) * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}, {frames} frames, {physics.ActorCount} bodies and colliders: frame {frameMs:F3} ms, physics {stepMs:F3} ms, Jitter's step {jitterMs:F3} ms; physics / Jitter = {stepMs / Math.Max(1e-9, jitterMs):F2}"));
    }
}
