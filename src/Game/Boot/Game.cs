using System.Collections;
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Profiles;
using Kivo.Services;

namespace Kivo.Boot;

/// <summary>Pothole Rush's manager: the generic boot, then the game's A/B overrides, its attribution hooks and the main menu.</summary>
public class Game : KivoGame
{
    [Resolved] GameServices _services = null!;

    /// <summary>The game's manager: the cached one, else an active one in the loaded scenes, else a new "Game".</summary>
    public static Game Instance
    {
        get
        {
            var boot = GameServices.Current.Boot;
            var cached = boot.game;
            if (!IsNullOrDead(cached)) return cached!;
            cached = SceneObject.FindAnyObjectByType<Game>() ?? new SceneObject(nameof(Game)).AddComponent<Game>();
            boot.game = cached;
            return cached;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsNullOrDead(_services.Boot.game)) _services.Boot.game = this;
    }

    protected override IEnumerator StartSequence()
    {
        yield return base.StartSequence();
        AddAttributionHooks();
        OpenState<State_Main>();
        BootClock.MainMenu(_services.Boot);
    }

    public override void OnFirstSession() => Profile.StartFirstSession();

    public override void OnRemoteConfigRecieved()
    {
        float? speed = null;
        Difficulty.Mode? levelMode = null;
        var gameplay = KivoConfig.Gameplay;
        if (AbText(AbValueCheck.Speed, gameplay.moveSpeed) is { } speedText)
        {
            if (AbValueCheck.TryReadSpeed(speedText, out var read, out var problem)) speed = read;
            else IgnoredAbValue(AbValueCheck.Speed, speedText, problem, gameplay.moveSpeed);
        }
        var difficulty = KivoConfig.Difficulty;
        if (AbText(AbValueCheck.LevelMode, (int)difficulty.levelMode) is { } modeText)
        {
            if (AbValueCheck.TryReadLevelMode(modeText, out var mode, out var problem)) levelMode = (Difficulty.Mode)mode;
            else IgnoredAbValue(AbValueCheck.LevelMode, modeText, problem, difficulty.levelMode);
        }
        // the A/B layer, stored on its own: the saved download never takes a group's value
        KivoConfig.SetAbValues(speed, levelMode);
    }

    /// <summary>Two attribution events for each ad manager event, one after the other.</summary>
    void AddAttributionHooks()
    {
        var ads = _services.Ads;
        ads.onLoaded += _ => Attribute("xsrea", "nacut");
        ads.onClosed += (_, _) => Attribute("csvwf", "tyorq");
        ads.onOpened += place =>
        {
            if (place.type == AdPlace.Type.Banner) Attribute("bjoqx", "ujlrw");
            else Attribute("zgrmq", "fibyw");
        };
        ads.onLoadFailed += _ => Attribute("bwipl", "vhowo");
    }

    static void Attribute(string first, string second)
    {
        KivoAnalytics.Metrix.NewEvent(first);
        KivoAnalytics.Metrix.NewEvent(second);
    }
}
