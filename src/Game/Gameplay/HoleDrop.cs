using System.Numerics;

namespace Kivo.Gameplay;

/// <summary>
/// How a swallowed obstacle goes down: it leans over the rim towards the hole's centre, slides in over the edge and
/// falls, faster and faster, into the pit. Worked out from the time since it was taken, so it looks the same at any
/// frame rate.
/// </summary>
public readonly struct HoleDrop
{
    /// <summary>Seconds for the lean over the rim; the fall goes on after it.</summary>
    public const float TipSeconds = 0.45f;
    /// <summary>Degrees the obstacle has leant when the tip is over.</summary>
    public const float TipDegrees = 80f;
    /// <summary>Share of its offset from the centre the obstacle slides in while it tips.</summary>
    public const float SlideIn = 0.6f;
    /// <summary>Downward acceleration of the fall, units per second squared (a little over gravity: it reads snappier).</summary>
    public const float Fall = 14f;

    readonly Vector2 _offset;
    readonly float _height;
    readonly Quaternion _rotation;
    readonly Vector3 _axis;

    /// <param name="offset">The obstacle's offset from the hole's centre (x, z) when it was taken.</param>
    public HoleDrop(Vector2 offset, float height, Quaternion rotation)
    {
        _offset = offset;
        _height = height;
        _rotation = rotation;
        // lean towards the centre; one taken dead centre leans towards the hero, the way it came
        var inward = offset.LengthSquared() > 1e-6f ? -Vector2.Normalize(offset) : new Vector2(0f, -1f);
        _axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(inward.X, 0f, inward.Y)));
    }

    /// <summary>Offset from the hole's centre (x, z) <paramref name="seconds"/> after being taken.</summary>
    public Vector2 Offset(float seconds) => _offset * (1f - SlideIn * Ease(seconds));

    public float Height(float seconds) => _height - 0.5f * Fall * seconds * seconds;

    public Quaternion Rotation(float seconds) =>
        Quaternion.CreateFromAxisAngle(_axis, Ease(seconds) * TipDegrees * MathF.PI / 180f) * _rotation;

    /// <summary>0 when taken, 1 when the lean is over; most of the lean comes at the end, as a topple does.</summary>
    static float Ease(float seconds)
    {
        float k = Math.Clamp(seconds / TipSeconds, 0f, 1f);
        return k * k;
    }
}
