using System.Collections;
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Vardek;

namespace PotholeRush;

/// <summary>
/// Plays the game up to one screen for a look (<c>--show NAME[:variant]</c>): waits for the main menu, then starts
/// a run and steers it to the screen asked for. Names: State_Main, State_Playing, Popup_Pause, Popup_Prelose
/// (":ready" after a revive), Popup_Lose, State_Win (":skin" with an unlocked hero, ":none" without gems, ":combo" with two full combos),
/// Popup_Rewards (":hero", ":empty"); ":rush" anywhere plays a gem-rush level, ":night" an ordinary level in the first
/// colour set, ":levelN" level N. Any other name goes to
/// <see cref="ScreenPreview"/> over the main menu.
/// </summary>
public sealed class ScreenTour : Behaviour
{
    /// <summary>Seconds of play before the run is steered to its end.</summary>
    public const float PlaySeconds = 1.5f;

    /// <summary>Seconds without any screen element moving before the screen counts as settled.</summary>
    public const float SettleSeconds = 1f;

    static volatile bool _settled;

    /// <summary>The screen asked for is open and has stood still for <see cref="SettleSeconds"/> (a screenshot may be taken).</summary>
    public static bool Settled => _settled;

    string _name = "";
    string _variant = "";

    public static void Begin(string spec)
    {
        var holder = new SceneObject(nameof(ScreenTour));
        DontDestroyOnLoad(holder);
        var tour = holder.AddComponent<ScreenTour>();
        var parts = spec.Split(':', 2);
        tour._name = parts[0];
        tour._variant = parts.Length > 1 ? parts[1] : "";
    }

    protected override void Start() => StartRoutine(Tour());

    IEnumerator Tour()
    {
        if (_variant.Contains("rush", StringComparison.Ordinal)) yield return RaiseLevelForRush();
        else if (LevelAsked(_variant) is { } asked) yield return RaiseLevel(asked);
        if (_variant.Contains("night", StringComparison.Ordinal)) yield return BetweenRunPreview.RaiseLevelForNight();
        var main = default(State_Main);
        yield return new WaitUntil(() => (main = GameManager.Existing?.CurrentState as State_Main) != null);
        yield return new WaitForSecondsRealtime(0.5f);
        Log.Info($"ScreenTour: going to {_name}{(_variant.Length > 0 ? ":" + _variant : "")}");
        switch (_name)
        {
            case nameof(State_Main): break;
            case nameof(State_Playing): main!.StartGame(); break;
            case nameof(Popup_Pause):
                yield return Play(main!);
                (GameManager.Game.CurrentState as State_Playing)?.Back();
                break;
            case nameof(Popup_Prelose):
                yield return Play(main!);
                PlayGround.player?.Losing();
                if (_variant.Contains("ready", StringComparison.Ordinal))
                {
                    yield return new WaitForSecondsRealtime(0.8f);
                    (GameManager.Game.CurrentPopup as Popup_Prelose)?.OnAdResult(true);
                }
                break;
            case nameof(Popup_Lose):
                yield return Play(main!);
                PlayGround.player?.Losing();
                yield return null;
                (GameManager.Game.CurrentPopup as Popup_Prelose)?.Close(false);
                break;
            case nameof(State_Win):
                yield return Play(main!);
                if (!_variant.Contains("none", StringComparison.Ordinal)) PlayModel.result.grabGems = 40;
                // ":combo": a run that reached two full combos, paid on the win screen
                if (_variant.Contains("combo", StringComparison.Ordinal)) PlayModel.result.fullCombos = 2;
                (GameManager.Game.CurrentState as State_Playing)?.GameFinished(true);
                if (_variant.Contains("skin", StringComparison.Ordinal)) PlayModel.result.reward.hero = 1;
                break;
            case nameof(Popup_Rewards):
                var rewards = GameManager.Game.OpenPopup<Popup_Rewards>();
                if (_variant.Contains("empty", StringComparison.Ordinal)) rewards?.Setup(0, 0, 0, 0.2f);
                else if (_variant.Contains("hero", StringComparison.Ordinal)) rewards?.Setup(0, 1, 0, 0.2f);
                else rewards?.Setup(120, 0, 0, 0.2f);
                break;
            default:
                if (SettingsPreview.TryOpen(_name, _variant)) break;
                ScreenPreview.Open(_variant.Length > 0 ? _name + ":" + _variant : _name);
                break;
        }
        yield return Settle();
    }

    // The screen asked for on top (when it is a screen of its own), then nothing on the way in or out for a while.
    IEnumerator Settle()
    {
        var manager = GameManager.Game;
        bool isScreen = Resources.Exists(manager.templatePath + _name);
        bool OnTop()
        {
            var top = manager.CurrentPopup ?? manager.CurrentState;
            return !isScreen || (top != null && top.GetType().Name == _name);
        }
        float still = 0f;
        while (still < SettleSeconds)
        {
            yield return null;
            still = OnTop() && !UiShowHide.AnyMoving ? still + Time.UnscaledDeltaTime : 0f;
        }
        Log.Info($"ScreenTour: {_name} has settled");
        _settled = true;
    }

    static IEnumerator Play(State_Main main)
    {
        main.StartGame();
        yield return new WaitForSeconds(PlaySeconds);
    }

    /// <summary>N of a ":levelN" variant, if there is one.</summary>
    static int? LevelAsked(string variant)
    {
        int at = variant.IndexOf("level", StringComparison.Ordinal);
        if (at < 0) return null;
        int end = at + 5;
        while (end < variant.Length && char.IsAsciiDigit(variant[end])) end++;
        return int.TryParse(variant.AsSpan(at + 5, end - at - 5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level) && level > 0 ? level : null;
    }

    static IEnumerator RaiseLevel(int level)
    {
        yield return null;
        Profile.Sessions = Math.Max(Profile.Sessions, 2);
        Profile.Level = level;
    }

    // a returning player at the first gem-rush level; set while the boot waits, before the main menu prepares its level
    static IEnumerator RaiseLevelForRush()
    {
        yield return null;
        Profile.Sessions = Math.Max(Profile.Sessions, 2);
        Profile.Level = Math.Max(1, KivoConfig.Gameplay.gemRushInterval);
    }
}
