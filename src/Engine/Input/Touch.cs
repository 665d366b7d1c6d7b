using System.Numerics;

namespace Engine;

/// <summary>One finger this frame; pixels, bottom-left origin.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}
