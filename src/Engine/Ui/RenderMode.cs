namespace Engine;

/// <summary>How a canvas is placed. Numbered as the common engines store it.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Laid out in screen pixels like an overlay and drawn after its camera's 3D pass.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>Placed by its own transform (laid out, but the window does not draw it yet).</summary>
    WorldSpace = 2,
}
