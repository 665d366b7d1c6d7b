using System.Numerics;
using Engine;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;
using Vardek;

namespace Kivo.Boot;

/// <summary>
/// The start scene, built in code: the "Game" manager object with its canvas, the event system, the main camera,
/// the sun, the playground, the online timers, the audio manager with the music, and the ad network's component.
/// The start-up hooks run first, once per engine runtime, before the scene loads.
/// </summary>
public static class StartScene
{
    public const string SceneName = "Start";
    public const int UiLayer = 5;
    public const float FieldOfView = RoadLook.FieldOfView;

    // whether the hooks ran and the music read ahead are the game's own: a new game (or test) runs them again
    static BootState Boot => GameServices.Current.Boot;

    /// <summary>Runs the start-up hooks (first time in this runtime) and loads the start scene; the boot begins on the next frame.</summary>
    public static Game Load()
    {
        RunStartupHooks();
        Game? game = null;
        SceneManager.LoadScene(SceneName, _ => game = Build());
        return game!;
    }

    /// <summary>
    /// What the start needs before the scene but no window for: the start-up hooks (the saved profile) and the
    /// music, read and decoded. The desktop runs it beside the opening window; <see cref="Load"/> runs what is left.
    /// </summary>
    public static void Prepare()
    {
        RunStartupHooks();
        var boot = Boot;
        boot.preparedMusic ??= Resources.LoadAll<AudioClip>(AudioManager.MusicFolder);
    }

    public static void RunStartupHooks()
    {
        var boot = Boot;
        if (boot.hooksRun) return;
        boot.hooksRun = true;
        EngineRuntime.Current.RunStartupHooks(typeof(GameManager).Assembly, typeof(StartScene).Assembly);
    }

    static Game Build()
    {
        // lens, sun, ambient and fog are the road's look (the playground tints them by the level's sky)
        RoadLook.CreateCamera();
        RoadLook.CreateSun();
        RoadLook.Apply(Color.White);

        new SceneObject("PlayGround").AddComponent<PlayGround>();

        if (EventSystem.Current == null) new SceneObject("EventSystem") { Layer = UiLayer }.AddComponent<EventSystem>();

        var holder = new SceneObject(nameof(Game));
        var canvas = CreateCanvas(holder.Transform);
        holder.AddComponent<Settings>();
        holder.AddComponent<Online.Timer>();
        var game = holder.AddComponent<Game>();
        holder.AddComponent<FirstFrameProbe>();
        game.canvas = canvas;

        new SceneObject(AdNetworkHost.ObjectName).AddComponent<AdNetworkHost>();

        var audio = new SceneObject(nameof(AudioManager));
        var manager = audio.AddComponent<AudioManager>();
        var boot = Boot;
        manager.musics = boot.preparedMusic ?? Resources.LoadAll<AudioClip>(AudioManager.MusicFolder);
        boot.preparedMusic = null;
        if (manager.musics.Length == 0) Log.Error("StartScene: no music in \"" + AudioManager.MusicFolder + "\": the game plays without music");
        return game;
    }

    static Canvas CreateCanvas(Transform parent)
    {
        var holder = new SceneObject("Canvas") { Layer = UiLayer };
        holder.AddComponent<RectTransform>();
        holder.Transform.SetParent(parent, false);
        var canvas = holder.AddComponent<Canvas>();
        var scaler = holder.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = GameManager.ReferenceResolution;
        return canvas;
    }
}
