using System.Numerics;

namespace Engine;

/// <summary>
/// Scales a root canvas with the window. <see cref="ScreenMatchMode.Expand"/> (the default) picks the smaller of
/// width/reference-width and height/reference-height: the whole 1080×1920 reference always fits, so a window
/// narrower than 9:16 matches its width and a wider one its height. <see cref="ScreenMatchMode.MatchWidthOrHeight"/>
/// blends the two scales in log space by <see cref="MatchWidthOrHeight"/> (0 = width, 1 = height).
/// </summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    public float matchWidthOrHeight;
    /// <summary>Pixels per unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float w = screenWidth / referenceResolution.X, h = screenHeight / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    protected override void OnEnable() => EngineRuntime.Current.Ui.MarkLayoutDirty();
}
