using System.Numerics;
using Engine;

namespace Kivo.Gameplay;

/// <summary>
/// A road piece with its chain of points from entry to exit. When enabled, the piece attaches itself to the end of
/// the shared <see cref="path"/> and appends its points; when disabled, it takes them out again.
/// </summary>
public class Road : Behaviour
{
    /// <summary>Points of the piece (its children), entry to exit.</summary>
    public Transform[] chain = [];

    static EngineRuntime? _pathRuntime;
    static readonly List<Transform> SharedPath = new();

    // Remaining distance from each point to the last one, rebuilt only when the path changes: pieces do not move
    // once they are on it (code that moves points calls PathMoved).
    static float[] _remaining = [];
    static int _remainingVersion = -1, _pathVersion;

    /// <summary>The chain points of every enabled piece, in the order the pieces were enabled.</summary>
#pragma warning disable IDE1006 // the game's own name for it, which its code calls
    public static List<Transform> path
#pragma warning restore IDE1006
    {
        get
        {
            // one list for the program; a new engine runtime (a new game, a test) starts with an empty one
            if (!ReferenceEquals(_pathRuntime, EngineRuntime.Current))
            {
                _pathRuntime = EngineRuntime.Current;
                SharedPath.Clear();
                _pathVersion++;
            }
            return SharedPath;
        }
    }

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
        var points = path;
        if (points.Count > 0)
        {
            var last = points[^1];
            Transform.Position = last.Position;
            Transform.Rotation = FacingAlong(last.Forward);
        }
        foreach (var point in chain)
            if (point != null) points.Add(point);
        _pathVersion++;
    }

    protected override void OnDisable()
    {
        var points = path;
        foreach (var point in chain)
            if (point != null) points.Remove(point);
        _pathVersion++;
    }

    /// <summary>Length of <see cref="path"/> from point <paramref name="startIndex"/> to its last point; 0 at or past the last point.</summary>
    public static float GetDistance(int startIndex)
    {
        var points = path;
        if (points.Count < 2 || startIndex >= points.Count - 1) return 0f;
        if (startIndex < 0) startIndex = 0;
        if (_remainingVersion != _pathVersion || _remaining.Length < points.Count)
        {
            if (_remaining.Length < points.Count) _remaining = new float[points.Count * 2];
            var sum = 0f;
            _remaining[points.Count - 1] = 0f;
            var next = points[^1].Position;
            for (var k = points.Count - 2; k >= 0; k--)
            {
                var here = points[k].Position;
                sum += Vector3.Distance(here, next);
                _remaining[k] = sum;
                next = here;
            }
            _remainingVersion = _pathVersion;
        }
        return _remaining[startIndex];
    }

    /// <summary>Forces <see cref="GetDistance"/> to measure again (for code that moves path points within a frame).</summary>
    public static void PathMoved() => _pathVersion++;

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
