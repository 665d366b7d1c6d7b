using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Jitter keeps per-thread scratch space for its contact and island work, made the first time two bodies touch: about
/// 36 KB and, with the code of that path compiled then, a 40 ms step half a second into the first run. Two boxes
/// touching in a world of their own do it on this thread when the physics world is made (the road's first load).
/// </summary>
internal static class JitterScratch
{
    [ThreadStatic] static bool _warmed;

    public static void Warm()
    {
        if (_warmed) return;
        _warmed = true;
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var below = world.CreateRigidBody();
        below.AddShape(new BoxShape(1f));
        below.MotionType = MotionType.Static;
        var above = world.CreateRigidBody();
        above.AddShape(new BoxShape(1f));
        above.Position = new JVector(0f, 0.9f, 0f);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f, false);
    }
}
