namespace Engine;

/// <summary>
/// Scene-wide lighting: the ambient colour and the fog. Fog blends into the camera's background colour unless
/// <see cref="FogColor"/> is set.
/// </summary>
public static class RenderSettings
{
    static RenderWorld World => EngineRuntime.Current.Rendering;

    public static Color AmbientColor { get => World.ambientColor; set => World.ambientColor = value; }

    public static bool Fog { get => World.fog; set => World.fog = value; }

    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStartDistance { get => World.fogStart; set => World.fogStart = value; }

    /// <summary>Distance where everything has become fog.</summary>
    public static float FogEndDistance { get => World.fogEnd; set => World.fogEnd = value; }

    /// <summary>Null: the rendering camera's background colour.</summary>
    public static Color? FogColor { get => World.fogColor; set => World.fogColor = value; }

    /// <summary>Height of the ground blob shadows are laid on (the road surface).</summary>
    public static float ShadowPlaneHeight { get => World.shadowPlane; set => World.shadowPlane = value; }

    /// <summary>The light the scene is lit by: the first enabled <see cref="Light"/>, or null.</summary>
    public static Light? Sun => World.Lights.Count > 0 ? World.Lights[0] : null;
}
