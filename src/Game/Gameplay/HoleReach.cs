using System.Numerics;
using Engine;

namespace Kivo.Gameplay;

/// <summary>
/// What the hole can take: an obstacle fits when its footprint (the flat box of its renderer) fits inside the black
/// disc; it is taken once its centre has been over the disc at any moment of the last frame, not only where it
/// ended, so a fast swipe or a slow frame cannot carry it across unseen.
/// </summary>
public static class HoleReach
{
    /// <summary>True when a footprint of this world box fits inside a disc of <paramref name="radius"/>.</summary>
    public static bool Fits(Vector3 size, float radius)
    {
        float halfDiagonal = 0.5f * MathF.Sqrt(size.X * size.X + size.Z * size.Z);
        return halfDiagonal <= radius;
    }

    /// <summary>The obstacle's flat box: its own renderer, else the first one below it; none fits nothing.</summary>
    public static bool Fits(SceneObject obstacle, float radius)
    {
        var renderer = MainRenderer(obstacle);
        return renderer != null && Fits(renderer.Bounds.Size, radius);
    }

    public static Renderer? MainRenderer(SceneObject obstacle) => obstacle.GetComponent<Renderer>() ?? obstacle.GetComponentInChildren<Renderer>();

    /// <summary>
    /// Whether a centre that moved from <paramref name="from"/> to <paramref name="to"/> (flat offsets from the
    /// hole's centre, x and z) came within <paramref name="radius"/> of it on the way.
    /// </summary>
    public static bool Crossed(Vector2 from, Vector2 to, float radius)
    {
        var path = to - from;
        float length2 = path.LengthSquared();
        float t = length2 > 1e-8f ? Math.Clamp(-Vector2.Dot(from, path) / length2, 0f, 1f) : 0f;
        var nearest = from + path * t;
        return nearest.LengthSquared() <= radius * radius;
    }
}
