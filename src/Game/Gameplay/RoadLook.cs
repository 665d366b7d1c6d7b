using System.Numerics;
using Engine;

namespace Kivo.Gameplay;

/// <summary>
/// How the road is seen and lit, in one place for every scene that shows it: the follow camera's lens, one warm sun
/// from the upper left, ambient light tinted by the level's sky and fog into that sky at the far end of the road.
/// </summary>
public static class RoadLook
{
    /// <summary>Half of the horizontal view in degrees (see <see cref="FitToWidthProjection"/>).</summary>
    public const float FieldOfView = 30f;
    public const float FarClip = 220f;
    public const float FogStart = 40f;
    public const float FogEnd = 110f;

    /// <summary>The sun shines along this direction: from the left, above and a little behind the camera.</summary>
    public static readonly Vector3 SunDirection = new(0.6f, -1f, 0.35f);
    public static readonly Color SunColor = new(1f, 0.93f, 0.82f);
    public const float SunIntensity = 0.5f;

    // The top of a pastel floor comes out at about its own colour: ambient plus the sun's share on an upward face.
    const float AmbientLevel = 0.6f;
    const float AmbientSkyShare = 0.4f;

    /// <summary>The main camera the road is seen through, fitted to the screen's width.</summary>
    public static Camera CreateCamera()
    {
        var so = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = so.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.farClipPlane = FarClip;
        so.AddComponent<FitToWidthProjection>();
        return camera;
    }

    public static Light CreateSun()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = SunColor;
        light.intensity = SunIntensity;
        sun.Transform.Rotation = Transform.LookRotation(SunDirection, Vector3.UnitY);
        return light;
    }

    /// <summary>Ambient light and fog for a level under <paramref name="sky"/>; the fog takes the camera's background.</summary>
    public static void Apply(Color sky)
    {
        RenderSettings.AmbientColor = Ambient(sky);
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = FogStart;
        RenderSettings.FogEndDistance = FogEnd;
        RenderSettings.FogColor = null;
    }

    public static Color Ambient(Color sky)
    {
        float Mix(float c) => AmbientLevel * (1f - AmbientSkyShare + AmbientSkyShare * c);
        return new Color(Mix(sky.r), Mix(sky.g), Mix(sky.b), 1f);
    }
}
