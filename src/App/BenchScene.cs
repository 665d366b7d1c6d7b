using System.Collections;
using Engine;
using Kivo.Boot;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Vardek;

namespace PotholeRush;

/// <summary>
/// The fixed scenes that <c>--bench-frames N</c> measures: the main menu (a returning player idle on it), a run of
/// a level by number (<c>--bench-level L</c>: the hole left where it starts, the hero untouchable so the run goes on),
/// or the demo. Once the scene stands as it is to be measured, the window measures the next N frames and ends.
/// </summary>
public sealed class BenchScene : Behaviour
{
    /// <summary>Frames left to the scene before measuring: entrances, uploads, the first contacts.</summary>
    public const int SettleFrames = 90;

    int _level;
    Action _measure = () => { };

    /// <summary>Starts the bench of a level (<paramref name="level"/> above 0) or of the main menu (0) or the demo.</summary>
    public static void Begin(int level, bool demo, Action measure)
    {
        var holder = new SceneObject(nameof(BenchScene));
        DontDestroyOnLoad(holder);
        var bench = holder.AddComponent<BenchScene>();
        bench._level = demo ? -1 : level;
        bench._measure = measure;
        // The same draws every run (keys on the road, reward tables), so runs and screenshots compare.
        global::Engine.Random.InitState(level);
    }

    protected override void Start() => StartRoutine(_level < 0 ? Demo() : Game());

    IEnumerator Demo()
    {
        for (int i = 0; i < SettleFrames; i++) yield return null;
        Log.Info("Bench: measuring the demo");
        _measure();
    }

    IEnumerator Game()
    {
        // a returning player at the level asked for: set while the boot waits, before the main menu prepares its road
        yield return null;
        Profile.Sessions = Math.Max(Profile.Sessions, 2);
        if (_level > 0) Profile.Level = _level;
        var main = default(State_Main);
        yield return new WaitUntil(() => (main = GameManager.Existing?.CurrentState as State_Main) != null);
        for (int i = 0; i < SettleFrames; i++) yield return null;
        if (_level > 0)
        {
            main!.StartGame();
            for (int i = 0; i < 600 && PlayGround.player is not { State: Player.StateMode.Moving }; i++) yield return null;
            var hero = PlayGround.player?.hero;
            if (hero != null)
                foreach (var c in hero.GetComponents<Collider>()) c.Enabled = false;
            for (int i = 0; i < SettleFrames; i++) yield return null;
        }
        Log.Info(_level > 0 ? $"Bench: measuring a run of level {Profile.Level}" : "Bench: measuring the main menu");
        _measure();
    }
}
