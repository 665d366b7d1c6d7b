using System.Numerics;

namespace Engine;

/// <summary>Screen-point helpers for UI rectangles. The camera argument is accepted for screen-space canvases and not needed.</summary>
public static class RectTransformUtility
{
    /// <summary>The point of <paramref name="rect"/>'s plane under a screen point, in its local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ScreenPointToLocal(screenPoint, out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ContainsScreenPoint(screenPoint);
    }

    /// <summary>A world point (screen pixels for screen-space canvases) as a screen point.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
