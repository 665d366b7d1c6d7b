using System.Numerics;
using Engine;
using Kivo;

namespace PotholeRush.Play;

/// <summary>
/// A playable run without the menus: the level's road, the player, the follow camera, light and fog, and a
/// full-screen touch area that steers the hole. A <see cref="PlaySession"/> starts the run and reports its end.
/// </summary>
public static class PlayScene
{
    public const string SceneName = "Play";
    public const float FieldOfView = 32f;

    /// <summary>Loads a fresh scene with <paramref name="level"/> built; <paramref name="rebuildDelay"/> &lt;= 0 keeps the ended run.</summary>
    public static PlaySession Load(int level, float rebuildDelay = 2.5f)
    {
        PlaySession? session = null;
        SceneManager.LoadScene(SceneName, _ => session = Build(level, rebuildDelay));
        return session!;
    }

    static PlaySession Build(int level, float rebuildDelay)
    {
        if (level < 1)
        {
            Log.Warning($"--play {level}: levels start at 1; playing level 1");
            level = 1;
        }
        RenderSettings.AmbientColor = new Color(0.62f, 0.66f, 0.78f);
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 45f;
        RenderSettings.FogEndDistance = 120f;

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.farClipPlane = 220f;
        cameraObject.AddComponent<FitToWidthProjection>();

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 0.7f;
        // warm light from the upper left, over the player's shoulder
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(0.5f, -1f, 0.55f), Vector3.UnitY);

        Profile.Level = level;
        PlayModel.level = LevelModel.Prepare(level);
        var ground = PlayGround.Instance;
        ground.Load();

        var controller = TouchArea.Build();
        var session = new SceneObject("PlaySession").AddComponent<PlaySession>();
        session.level = level;
        session.controller = controller;
        session.rebuildDelay = rebuildDelay;
        return session;
    }
}
