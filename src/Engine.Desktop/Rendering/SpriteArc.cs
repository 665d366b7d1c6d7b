using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The sector of a sprite quad that a meter ring shows: from the hidden angle to 360, clockwise from 12 o'clock, cut
/// at the quad's corners so that each piece is one triangle from the centre with a straight outer edge.
/// </summary>
public static class SpriteArc
{
    /// <summary>Material float holding the degrees left out.</summary>
    public const string Property = "_Arc2";

    /// <summary>At most one piece before each corner and one after the last.</summary>
    public const int MaxSectors = 5;

    static readonly float[] CornerAngles = [45f, 135f, 225f, 315f];

    /// <summary>Fills <paramref name="sectors"/> with (from, to) angles in degrees; returns how many.</summary>
    public static int Sectors(float hiddenDegrees, Span<(float From, float To)> sectors)
    {
        float from = float.IsNaN(hiddenDegrees) ? 0f : System.Math.Clamp(hiddenDegrees, 0f, 360f);
        int count = 0;
        for (int i = 0; i <= CornerAngles.Length && from < 360f; i++)
        {
            float to = i < CornerAngles.Length ? CornerAngles[i] : 360f;
            if (to <= from) continue;
            sectors[count++] = (from, to);
            from = to;
        }
        return count;
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> (clockwise from up) leaves the square -1..1.</summary>
    public static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Sin(r), MathF.Cos(r));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }
}
