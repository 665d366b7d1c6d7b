using System.Numerics;
using Engine;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Platform.Testing;
using Vardek;

namespace Bots;

/// <summary>
/// One run played from the main menu as a player plays it: touch the road, steer with a bot, then take the end
/// screens back to the menu. By default the plain way (the win screen's next, no revive, the lose popup's button);
/// a player who takes ads watches the revive offer's and the win screen's rewarded ads to their end.
/// </summary>
public static class MenuRun
{
    public const int FramesPerRunCap = 60 * 60 * 5;
    const int ScreenFrames = 600;
    const float MenuSettleSeconds = 1.5f;
    const int MenuPopupTries = 40;
    // what a watched rewarded ad takes, as the desktop ad lasts
    const float AdOpensAfter = 0.3f, AdLasts = 8f;

    /// <summary>True when won, false when lost, null when the game got stuck on the way.</summary>
    /// <param name="ads">The ad network to script the watched ads on; null never takes one.</param>
    public static bool? Play(HeadlessHost host, SteeringBot bot, ScriptedAdNetwork? ads = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(bot);
        StuckAt = null;
        CloseMenuPopups(host);
        if (GameManager.Existing?.CurrentState is not State_Main main) return Stuck("the main menu was not open");
        var play = main.playControl;
        if (play == null || !Until(host, () => CanvasGroup.IsInteractableAt(play.Transform))) return Stuck("the play control never took a touch");
        host.Tap(Centre(play));
        host.Step(2);
        if (!Until(host, () => IsOpen<State_Playing>() && PlayGround.player?.State == Player.StateMode.Moving)) return Stuck("the run never started");

        var player = PlayGround.player!;
        var revived = false;
        while (true)
        {
            for (int i = 0; i < FramesPerRunCap && player.IsAlive && player.State == Player.StateMode.Moving; i++) bot.Frame();
            host.SetPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f), false);
            if (player.State == Player.StateMode.Finished) break;
            if (!Until(host, () => GameManager.Game.CurrentPopup is Popup_Prelose)) return Stuck("no revive offer after the hit");
            var offer = (Popup_Prelose)GameManager.Game.CurrentPopup!;
            if (ads == null || revived || !IsShown(offer.adButton))
            {
                if (!Tap(host, offer.noButton)) return Stuck("the revive offer's no");
                if (!Until(host, () => GameManager.Game.CurrentPopup is Popup_Lose)) return Stuck("no lose popup");
                if (!Tap(host, ((Popup_Lose)GameManager.Game.CurrentPopup!).button)) return Stuck("the lose popup's button");
                return Until(host, IsOpen<State_Main>) ? false : Stuck("no main menu after the lose popup");
            }
            ads.Enqueue(ScriptedAdOutcome.Rewarded, AdOpensAfter, AdLasts);
            if (!Tap(host, offer.adButton)) return Stuck("the revive offer's ad button");
            revived = true;
            // the reward revives; some offers ask for a Continue first
            if (!UntilSeconds(host, () => player.State == Player.StateMode.Moving || IsShown((GameManager.Game.CurrentPopup as Popup_Prelose)?.continueButton),
                    AdLasts + 5f)) return Stuck("no revive after the ad");
            if (player.State != Player.StateMode.Moving && !Tap(host, ((Popup_Prelose)GameManager.Game.CurrentPopup!).continueButton)) return Stuck("the revive's continue");
            if (!Until(host, () => player.State == Player.StateMode.Moving)) return Stuck("the run did not go on after the revive");
        }

        if (!Until(host, IsOpen<State_Win>)) return Stuck("no win screen");
        host.Step(2);
        var win = (State_Win)GameManager.Game.CurrentState!;
        if (ads != null && IsShown(win.adButton))
        {
            ads.Enqueue(ScriptedAdOutcome.Rewarded, AdOpensAfter, AdLasts);
            if (!Tap(host, win.adButton)) return Stuck("the win screen's claim");
        }
        else if (!Tap(host, IsShown(win.nextButton) ? win.nextButton : win.noButton)) return Stuck("the win screen's next");
        // the rewards popup (or a skin's) may stand between the win and the menu
        var game = Elapsed(host);
        var wall = Time.RealtimeSinceStartupAsDouble;
        while (!IsOpen<State_Main>() && (Elapsed(host) - game < AdLasts + 10f || Time.RealtimeSinceStartupAsDouble - wall < AdLasts + 10f))
        {
            if (GameManager.Game.CurrentPopup is Popup_Rewards rewards && IsShown(rewards.closeButton)) Tap(host, rewards.closeButton);
            // a paid claim leaves Next as the only way on
            else if (IsOpen<State_Win>() && IsShown(win.nextButton) && win.nextButton!.IsInteractable() && !IsShown(win.adButton)) Tap(host, win.nextButton);
            else host.Step();
        }
        return IsOpen<State_Main>() ? true : Stuck("no main menu after the win");
    }

    /// <summary>Where the last <see cref="Play"/> that answered null got stuck, with the state and popup on screen then.</summary>
    public static string? StuckAt { get; private set; }

    static bool? Stuck(string where)
    {
        var manager = GameManager.Existing;
        StuckAt = $"{where} (state {Name(manager?.CurrentState)}, popup {Name(manager?.CurrentPopup)})";
        return null;
    }

    static string Name(GameState? screen) => screen != null && screen.IsAlive ? screen.GetType().Name : "none";

    /// <summary>
    /// Takes what the main menu put up by itself as a player would: a chest screen's chests are opened while keys
    /// last and each prize shown is closed, then the chest screen is left; anything else (rate-us, an offer) is
    /// closed with the back key.
    /// </summary>
    public static void CloseMenuPopups(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // the menu puts its offers up once the screen before it has gone (a chest with three keys, rate-us): let it
        UntilSeconds(host, () => false, MenuSettleSeconds);
        for (var tries = 0; tries < MenuPopupTries && IsOpen<State_Main>() && GameManager.Game.CurrentPopup is { } popup; tries++)
        {
            host.Step(30);
            if (GameManager.Game.CurrentPopup != popup) continue;
            if (popup is Popup_Rewards rewards && IsShown(rewards.closeButton)) Tap(host, rewards.closeButton);
            else if (popup is Popup_OpenChest chests && Profile.Keys > 0 && chests.Chests.FirstOrDefault(c => !c.Opened) is { } chest)
                Tap(host, chest.button);
            else host.PressKey(KeyCode.Escape);
            host.Step(40);
        }
    }

    public static bool IsOpen<T>() where T : GameState =>
        GameManager.Existing?.CurrentState is T state && state.IsAlive && state.SceneObject.ActiveInHierarchy;

    static bool IsShown(Button? button) => button != null && button.IsAlive && button.SceneObject.ActiveInHierarchy;

    static bool Tap(HeadlessHost host, Button? button)
    {
        if (button == null || !Until(host, () => button.IsInteractable() && button.SceneObject.ActiveInHierarchy)) return false;
        host.Tap(Centre(button));
        host.Step(2);
        return true;
    }

    static bool Until(HeadlessHost host, Func<bool> condition) => condition() || host.StepUntil(condition, ScreenFrames);

    // An ad runs on real seconds: where the host's clock is the wall's, frames pass faster than the ad does.
    static bool UntilSeconds(HeadlessHost host, Func<bool> condition, float seconds)
    {
        var game = Elapsed(host);
        var wall = Time.RealtimeSinceStartupAsDouble;
        while (!condition())
        {
            if (Elapsed(host) - game >= seconds && Time.RealtimeSinceStartupAsDouble - wall >= seconds) return false;
            host.Step();
        }
        return true;
    }

    static float Elapsed(HeadlessHost host) => host.FramesRun * host.FrameTime;

    static Vector2 Centre(Component element) => ((RectTransform)element.Transform).GetWorldRect().Center;
}
