/*
 * Plays whole sessions through the public screens: boot, main menu, run, win or loss, and
 * relaunch. A harness steps the game and a bot steers the runs, while ads and remote values come
 * from scripted doubles. After each step the tests read the game's static state (Profile,
 * PlayModel, PlayGround, KivoConfig) together with the recorded analytics events. That state
 * belongs to the game now running, so values needed for a later comparison are copied before the
 * next step. Ad outcomes are queued before the tap that asks for them.
 */
using Bots;
using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Kivo.Services;
using Platform.Testing;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>The game as a player meets it: first launch, main menu, runs won, lost, revived and paused, the win screen and the next launch.</summary>
public sealed class GameFlowTests : IDisposable
{
    /// <summary>
    /// Not readonly, because a relaunch replaces the harness; Dispose then closes the latest one.
    /// </summary>
    GameHarness _game = new();

    public void Dispose()
    {
        _game.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so after a relaunch it refers to the new game's recorder and no
    /// longer holds the earlier events.
    /// </summary>
    RecordingAnalytics Events => _game.Recorded!;

    /// <summary>
    /// The newest state comes first: during a win it reads win, playing, main menu.
    /// </summary>
    static List<Type> History => GameHarness.Manager.typeStack;

    /// <summary>Plays the win screen through: the multiplier ad when asked, else the plain way on.</summary>
    void LeaveWinScreen(bool multiply = false)
    {
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        var win = (State_Win)GameHarness.CurrentState!;
        // Gives the screen two frames to set up its buttons before their visibility decides which
        // one to tap.
        _game.Host.Step(2);
        if (multiply)
        {
            _game.Ads.Enqueue(ScriptedAdOutcome.Rewarded, 0.2f, 0.5f);
            _game.Tap(win.adButton);
            _game.Until("the multiplied reward offers Next", () => win.nextButton!.SceneObject.ActiveSelf, 5f);
            // Paid: Next is the only way on; a "No, thanks" beside it would refuse what was just taken.
            Assert.False(win.noButton!.SceneObject.ActiveSelf, "\"No, thanks\" still shows after the paid claim");
            _game.Tap(win.nextButton);
        }
        else if (win.nextButton!.SceneObject.ActiveSelf) _game.Tap(win.nextButton);
        else _game.Tap(win.noButton);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 6f);
    }

    [Fact]
    public void FirstLaunch_BootsPlaysLevelOneToAWin_AndTheNextLaunchReadsTheSavedProfile()
    {
        // Delivered before the launch, so the values are already waiting when the boot applies
        // them. They arrive as text: "6.5" becomes the speed 6.5 and "1" the automatic level mode.
        Events.DeliverRemote(new Dictionary<string, string> { ["group"] = "1", ["speed"] = "6.5", ["level_mode"] = "1" });
        _game.Launch();
        _game.Host.Step();
        Assert.True(GameHarness.IsTopPopup<Popup_Loading>());
        Assert.Equal(1, Profile.Sessions);

        // the boot waits its two seconds of real time, and no longer
        var opened = _game.StepUntil(GameHarness.IsOpen<State_Main>, 1.9f);
        Assert.False(opened);
        Assert.True(GameHarness.IsTopPopup<Popup_Loading>());
        // Together with the 1.9 seconds already stepped, this puts the opening between 1.9 and 2.4
        // seconds after the first frame.
        _game.Until("the main menu opens", GameHarness.IsOpen<State_Main>, 0.5f);
        _game.Host.Step(2);

        // A/B values, then the new player's preset
        Assert.Equal(1, KivoConfig.Group);
        Assert.Equal(6.5f, KivoConfig.Gameplay.moveSpeed);
        Assert.Equal(Difficulty.Mode.Auto, KivoConfig.Difficulty.levelMode);
        var preset = KivoConfig.ProfilePreset;
        // A new player starts at level 1 with the gems, hero and hole of the preset, which is why
        // the remote values have to be settled first.
        Assert.Equal((1, preset.gems, preset.heroId, preset.holeId), (Profile.Level, Profile.Gems, Profile.Hero, Profile.Hole));
        Assert.True(Profile.HasHero(preset.heroId));
        Assert.Null(GameHarness.TopPopup);
        Assert.Equal([typeof(State_Main)], History);
        Assert.Equal(1, PlayModel.level.index);
        Assert.True(((State_Main)GameHarness.CurrentState!).protectText!.ActiveSelf);
        Assert.NotNull(PlayGround.player);

        // remote values that arrive later are applied again
        Events.DeliverRemote(new Dictionary<string, string> { ["group"] = "1", ["speed"] = "7" });
        Assert.Equal(7f, KivoConfig.Gameplay.moveSpeed);

        _game.StartRun();
        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        // Level and key are already granted when the win screen opens, so leaving the screen is
        // not what earns them.
        Assert.Equal((2, 1), (Profile.Level, Profile.Keys));
        Assert.Equal([typeof(State_Win), typeof(State_Playing), typeof(State_Main)], History);
        LeaveWinScreen();
        Assert.Equal([typeof(State_Main)], History);
        Assert.Equal(2, PlayModel.level.index);
        Assert.Contains("progression start Levels/0/1 0", Events.Events);
        Assert.Contains($"progression complete Levels/0/1 {preset.holeId}", Events.Events);
        Assert.Contains("resource source key 1 win/win", Events.Events);

        // Taken after the win screen is left, so the level's reward is part of the balance that
        // has to survive the relaunch.
        var gems = Profile.Gems;
        _game = _game.Relaunch();
        _game.BootToMainMenu();
        // The session count rises to 2 with the second launch; level, keys and gems must come back
        // unchanged from the saved profile.
        Assert.Equal((2, 2, 1, gems), (Profile.Sessions, Profile.Level, Profile.Keys, Profile.Gems));
        Assert.Equal(2, PlayModel.level.index);
    }

    [Fact]
    public void LostRun_RevivedByARewardedAd_ClearsTheRoadAroundTheHero_AndIsThenWon()
    {
        _game.BootReturning(2);
        _game.StartRun();
        Assert.Equal(Player.StateMode.Losing, _game.PlayRun(avoid: true));
        _game.Until("the revive offer opens", GameHarness.IsTopPopup<Popup_Prelose>, 2f);
        var offer = GameHarness.Popup<Popup_Prelose>();

        _game.Ads.Enqueue(ScriptedAdOutcome.Rewarded, 0.2f, 0.5f);
        _game.Tap(offer.adButton);
        _game.Until("the ready view shows", () => offer.readyContent!.ActiveSelf, 3f);
        var hero = PlayGround.player!.hero!.Transform.Position;
        _game.Host.Step(2);
        // Only objects on the obstacle layer count. The distance is one unit shorter than the
        // clearing radius, which leaves a margin for an obstacle whose centre lies near the edge.
        Assert.DoesNotContain(SceneObject.FindObjectsByType<Obstacle>(), o => o.Layer == PhysicsLayer.Obstacle
            && Vector3.Distance(o.Transform.Position, hero) < Popup_Prelose.ClearRadius - 1f);
        // The revived player waits here until the continue button is tapped, so the cleared road
        // can be checked before anything moves.
        Assert.Equal(Player.StateMode.Ready, PlayGround.player.State);

        _game.Tap(offer.continueButton);
        Assert.Equal(Player.StateMode.Moving, PlayGround.player.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        Assert.Equal(3, Profile.Level);
        // One completion and no fail for level 2: a loss that is revived must not be reported as a
        // failed level.
        Assert.Single(Events.Events, e => e.StartsWith("progression complete Levels/0/2", StringComparison.Ordinal));
        Assert.DoesNotContain(Events.Events, e => e.StartsWith("progression fail", StringComparison.Ordinal));
        Assert.Contains($"ad show rewarded_video {KivoAnalytics.AdNetworkName} prelose", Events.Events);
    }

    [Theory]
    // how the offer is refused: its own button, or the back key
    [InlineData(false)]
    [InlineData(true)]
    public void LostRun_ReviveDeclined_LosePopupThenInterstitial_LevelKept_RoadRebuilt(bool backKey)
    {
        const int level = 6; // interstitials open from level 6
        _game.BootReturning(level);
        _game.StartRun();
        // Held so that the end of the test can tell the old player object from the one built for
        // the new road.
        var lost = PlayGround.player!;
        Assert.Equal(Player.StateMode.Losing, _game.PlayRun(avoid: true));
        _game.Until("the revive offer opens", GameHarness.IsTopPopup<Popup_Prelose>, 2f);
        var offer = GameHarness.Popup<Popup_Prelose>();
        if (backKey)
        {
            // The back key is not tied to a button, so the test itself waits until the offer has
            // finished opening and accepts input.
            _game.Until("the offer is in", () => offer.adButton!.IsInteractable(), 3f);
            _game.Host.PressKey(KeyCode.Escape);
            _game.Host.Step(2);
        }
        else _game.Tap(offer.noButton);

        _game.Until("the lose popup opens", GameHarness.IsTopPopup<Popup_Lose>, 2f);
        var lose = GameHarness.Popup<Popup_Lose>();
        string? stateWhenAdOpened = null;
        // Notes the state at the moment the ad opens, which cannot be told afterwards. It must be
        // the main menu: the interstitial follows the change of screen and does not cover the lose
        // popup.
        KivoAd.OnOpened += place =>
        {
            if (place.type == AdPlace.Type.Interstitial) stateWhenAdOpened = GameHarness.CurrentState?.GetType().Name;
        };
        _game.Ads.Enqueue(ScriptedAdOutcome.Closed);
        _game.Tap(lose.button);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 3f);

        Assert.Equal(nameof(State_Main), stateWhenAdOpened);
        Assert.Contains("Show Interstitial", _game.Ads.Calls);
        Assert.Equal(level, Profile.Level);
        Assert.Single(Events.Events, e => e == $"progression fail Levels/0/{level} 0");
        // The lost run's player is destroyed, and a new one stands ready at progress 0, compared
        // to two decimals.
        Assert.False(lost.IsAlive);
        Assert.Equal(Player.StateMode.Ready, PlayGround.player!.State);
        Assert.Equal(0f, PlayGround.player.Progress, 2);
    }

    [Fact]
    public void Pause_FreezesMovementAndTheCombo_ResumeLetsThemRun()
    {
        // the first ordinary level the combo fills on
        var level = KivoConfig.Combo.minLevel;
        while (LevelModel.IsGemRushLevel(level)) level++;
        _game.BootReturning(level);
        _game.StartRun();
        var player = PlayGround.player!;
        var bot = new SteeringBot(_game.Host);
        // Plays until the combo first rises above zero. The limit of 3600 frames and the check on
        // the player's state end the loop if the run is over first; the assertion below then
        // reports it.
        for (var i = 0; i < 60 * 60 && PlayModel.combo <= 0f && player.State == Player.StateMode.Moving; i++) bot.Frame();
        Assert.True(PlayModel.combo > 0f);

        _game.Host.PressKey(KeyCode.Escape);
        _game.Host.Step();
        Assert.True(GameHarness.IsTopPopup<Popup_Pause>());
        Assert.Equal(0f, Time.TimeScale);
        // Copied before the wait. With the time scale at 0 both values must be exactly equal 90
        // frames later, so no tolerance is used.
        var (z, combo) = (player.Transform.Position.Z, PlayModel.combo);
        _game.Host.Step(90);
        Assert.Equal((z, combo), (player.Transform.Position.Z, PlayModel.combo));

        // the back key on the pause popup resumes
        _game.Host.PressKey(KeyCode.Escape);
        _game.Host.Step(30);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameHarness.TopPopup);
        Assert.True(player.Transform.Position.Z > z);
        // it drains again, or the hole, running on, swallows what comes: either way it is no longer frozen
        Assert.NotEqual(combo, PlayModel.combo);
    }

    [Fact]
    public void DragOnTheMainMenu_StartsTheRun_AndTheSameTouchSteersTheHole()
    {
        var main = _game.BootReturning(2);
        // The touch has to land on the play area, which does not take input until the menu has
        // opened.
        _game.Until("the play area takes touches", () => CanvasGroup.IsInteractableAt(main.playControl!.Transform), 5f);
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.35f);
        _game.Host.SetPointer(at, true);
        // The pointer stays down from here to the end of the test, so the movement that follows
        // belongs to the touch that started the run.
        _game.Host.Step(3);
        Assert.True(GameHarness.IsOpen<State_Playing>());
        var x = PlayGround.player!.hole!.Transform.LocalPosition.X;
        for (var i = 1; i <= 10; i++)
        {
            // Moves 12 pixels further right on each frame, 120 in all, measured from the first
            // point so the steps do not add up errors.
            _game.Host.SetPointer(at + new Vector2(12f * i, 0f), true);
            _game.Host.Step();
        }
        Assert.True(PlayGround.player.hole.Transform.LocalPosition.X > x);
    }

    [Fact]
    public void Pause_HomeButton_LeavesTheRunForTheMainMenu()
    {
        _game.BootReturning(2);
        _game.StartRun();
        _game.Host.Step(30);
        _game.Tap(((State_Playing)GameHarness.CurrentState!).pauseButton);
        var pause = GameHarness.Popup<Popup_Pause>();
        _game.Tap(pause.homeButton);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 3f);
        Assert.Equal(1f, Time.TimeScale);
        // Leaving through the pause popup neither wins nor loses: the level stays at 2 and the
        // abandoned run is gone from the history.
        Assert.Equal(2, Profile.Level);
        Assert.Equal([typeof(State_Main)], History);
    }

    [Fact]
    public void GemRushWin_MultipliedByARewardedAd_GrantsThreeTimesTheGems_WithBothSources()
    {
        // Set before the boot, because the level is built during it. An interval of 3 is meant to
        // make level 3 a gem rush, and the check after the boot confirms that it did.
        KivoConfig.Gameplay.gemRushInterval = 3;
        _game.BootReturning(3);
        Assert.True(PlayModel.level.IsGemRush);
        Assert.False(((State_Main)GameHarness.CurrentState!).protectText!.ActiveSelf);
        _game.StartRun();
        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        // Copied before the win screen is left, since returning to the menu prepares the next
        // level.
        var grabbed = PlayModel.result.grabGems;
        Assert.True(grabbed > 0);
        var multiplier = KivoConfig.AdPlaces.winRushRewarded.reward;
        // Read before the claim, so the rise must be the whole multiplied amount. With 10 gems
        // grabbed and a multiplier of 3, the balance grows by 30, not by 30 on top of 10.
        var before = Profile.Gems;

        LeaveWinScreen(multiply: true);
        Assert.Equal(before + grabbed * multiplier, Profile.Gems);
        // The ad and the rush each record the full multiplied amount, while the balance rises by
        // it once. Adding up both events would therefore not give the player's gain.
        Assert.Contains($"resource source gem {grabbed * multiplier} ad/win-rush", Events.Events);
        Assert.Contains($"resource source gem {grabbed * multiplier} rush/winrush", Events.Events);
        Assert.Equal(4, Profile.Level);
    }
}
