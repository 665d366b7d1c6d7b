using System.Numerics;

namespace Engine;

/// <summary>A graphic under a screen point. Results are ordered topmost first.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public Graphic? Graphic;
    public Canvas? Canvas;
    /// <summary>Position of the graphic in its canvas's draw order (higher = drawn later = on top).</summary>
    public int Depth;
    public int SortingOrder;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => SceneObject != null && SceneObject.IsAlive;

    public void Clear() => this = default;

    public override readonly string ToString() => IsValid ? $"Hit({SceneObject!.Name}, depth {Depth})" : "Hit(none)";
}
