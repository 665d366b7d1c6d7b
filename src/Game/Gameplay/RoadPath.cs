using System.Numerics;
using Engine;

namespace Kivo.Gameplay;

/// <summary>
/// The road's chain of points, entry to exit, that the enabled <see cref="Road"/> pieces append themselves to, and the
/// remaining distance from each point to the last one.
/// </summary>
public sealed class RoadPath
{
    // Remaining distance from each point to the last one, rebuilt only when the path changes: pieces do not move
    // once they are on it (code that moves points calls Moved).
    float[] _remaining = [];
    int _remainingVersion = -1, _version;

    public List<Transform> Points { get; } = new();

    /// <summary>Appends a piece's points.</summary>
    public void Add(Transform[] chain)
    {
        foreach (var point in chain)
            if (point != null) Points.Add(point);
        _version++;
    }

    /// <summary>Takes a piece's points out again.</summary>
    public void Remove(Transform[] chain)
    {
        foreach (var point in chain)
            if (point != null) Points.Remove(point);
        _version++;
    }

    /// <summary>Forces <see cref="Distance"/> to measure again (for code that moves path points within a frame).</summary>
    public void Moved() => _version++;

    /// <summary>Length of the path from point <paramref name="startIndex"/> to its last point; 0 at or past the last point.</summary>
    public float Distance(int startIndex)
    {
        var points = Points;
        if (points.Count < 2 || startIndex >= points.Count - 1) return 0f;
        if (startIndex < 0) startIndex = 0;
        if (_remainingVersion != _version || _remaining.Length < points.Count)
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
            _remainingVersion = _version;
        }
        return _remaining[startIndex];
    }
}
