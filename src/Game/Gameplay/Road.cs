using System.Numerics;
using Engine;

namespace Kivo.Gameplay;

/// <summary>
/// A road piece with its chain of points from entry to exit. When enabled, the piece attaches itself to the end of
/// the game's <see cref="path"/> and appends its points; when disabled, it takes them out again.
/// </summary>
public class Road : Behaviour
{
    /// <summary>Points of the piece (its children), entry to exit.</summary>
    public Transform[] chain = [];

    RunContext? _run;

    // the runs' context of this piece's game, looked up once
    RunContext Run => _run ??= RunContext.Current;

    /// <summary>The chain points of every enabled piece, in the order the pieces were enabled.</summary>
#pragma warning disable IDE1006 // the game's own name for it, which its code calls
    public static List<Transform> path => RunContext.Current.Path.Points;
#pragma warning restore IDE1006

    /// <summary>The last chain point, or null for an empty chain.</summary>
    public Transform? End
    {
        get
        {
            for (var i = chain.Length - 1; i >= 0; i--)
                if (chain[i] != null) return chain[i];
            return null;
        }
    }

    protected override void OnEnable()
    {
        var path = Run.Path;
        if (path.Points.Count > 0)
        {
            var last = path.Points[^1];
            Transform.Position = last.Position;
            Transform.Rotation = FacingAlong(last.Forward);
        }
        path.Add(chain);
    }

    protected override void OnDisable() => Run.Path.Remove(chain);

    /// <summary>Length of <see cref="path"/> from point <paramref name="startIndex"/> to its last point; 0 at or past the last point.</summary>
    public static float GetDistance(int startIndex) => RunContext.Current.Path.Distance(startIndex);

    /// <summary>Forces <see cref="GetDistance"/> to measure again (for code that moves path points within a frame).</summary>
    public static void PathMoved() => RunContext.Current.Path.Moved();

    // A rotation whose forward axis is the given direction, upright where possible.
    static Quaternion FacingAlong(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        forward = Vector3.Normalize(forward);
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        // columns: right, up, forward (right-handed, +Z forward, +X right)
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
