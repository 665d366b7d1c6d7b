using Bots;
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Replays;
using Kivo.Screens;

namespace EndToEnd.Tests;

/// <summary>
/// A run played by a casual bot is recorded by the game's run recorder, then played back in a fresh game (another
/// process state, another random seed at boot): it must end in the very same state, and must not when one touch
/// differs or when the tuning is not the one it was recorded with.
/// </summary>
public sealed class ReplayTests
{
    const int Level = 5;

    static Replay RecordRun(int level, int botSeed)
    {
        using var game = new HeadlessGame(seed: 7);
        Assert.True(game.BootReturning(level));
        var recorder = RunRecorder.Install(game.Host.Runtime);
        try
        {
            Assert.True(game.StartRun());
            HeadlessGame.PlayRun(game.Host, new SteeringBot(game.Host, BotSkill.Casual, botSeed));
            // a lost run waits out the revive offer; the recording ends when the run does
            Assert.True(game.Host.StepUntil(() => !recorder.Recording, 60 * 30), "the recording did not end");
            var replay = recorder.LastReplay!;
            Assert.NotNull(recorder.LastPath);
            // what was saved is what was recorded
            var saved = ReplayFile.Load(recorder.LastPath!, out var problem);
            Assert.True(saved != null, problem);
            Assert.Equal((replay.finalHash, replay.frames.Count, replay.seed), (saved!.finalHash, saved.frames.Count, saved.seed));
            return saved;
        }
        finally { recorder.Uninstall(); }
    }

    static ReplayPlayback PlayBack(Replay replay, string? configJson = null)
    {
        // another seed at boot: only what the replay holds may decide the run
        using var game = new HeadlessGame(seed: 12345, configJson, replay.AbPairs());
        game.Host.Runtime.SetScreen(replay.screenWidth, replay.screenHeight, replay.screenDpi);
        Assert.True(game.BootReturning(replay.level, replay.theme == 1 ? replay.heroId : null, replay.holeId));
        var playback = new ReplayPlayback(replay);
        playback.Install(game.Host.Runtime);
        try
        {
            Assert.True(game.Host.StepUntil(() => playback.Done, replay.frames.Count + 600), "the replay did not finish");
            return playback;
        }
        finally { playback.Uninstall(); }
    }

    [Fact]
    public void RecordedRun_ReplaysToTheSameFinalState_AndOneChangedTouchEndsElsewhere()
    {
        var replay = RecordRun(Level, botSeed: 3);
        Assert.Equal(Level, replay.level);
        Assert.Contains(replay.ending, new[] { "Finished", "Losed" });
        Assert.True(replay.frames.Count - replay.startFrame > 300, "the run was too short to tell anything");

        var exact = PlayBack(replay);
        Assert.Null(exact.Refused);
        Assert.Empty(exact.Problems);
        Assert.Equal(replay.startFrame, exact.RunStartedAt);
        Assert.Equal(replay.finalHash, exact.FinalHash);
        Assert.True(exact.Matches);

        // the thumb slips sideways once in the middle of the run, while it was dragging, and steers on from there
        var middle = replay.startFrame + (replay.frames.Count - replay.startFrame) / 2;
        while (middle < replay.frames.Count - 2 && !(replay.frames[middle].Input.PointerHeld && replay.frames[middle + 1].Input.PointerHeld)) middle++;
        for (var i = middle; i < replay.frames.Count && replay.frames[i].Input.PointerHeld; i++)
        {
            var f = replay.frames[i];
            replay.frames[i] = f with { Input = f.Input with { Pointer = f.Input.Pointer + new System.Numerics.Vector2(40f, 0f) } };
        }
        var nudged = PlayBack(replay);
        Assert.True(nudged.Done);
        Assert.NotEqual(replay.finalHash, nudged.FinalHash);
        Assert.False(nudged.Matches);
    }

    static void Tap(HeadlessGame game, Button? button)
    {
        Assert.NotNull(button);
        Assert.True(game.Host.StepUntil(() => button!.IsInteractable() && button.SceneObject.ActiveInHierarchy, 300), button!.Name + " never took taps");
        game.Host.Tap(((RectTransform)button.Transform).GetWorldRect().Center);
        game.Host.Step(2);
    }

    [Fact]
    public void SecondRunOfASession_AfterALostOne_ReplaysExactlyInAFreshGame()
    {
        Replay second;
        using (var game = new HeadlessGame(seed: 5))
        {
            Assert.True(game.BootReturning(Level));
            var recorder = RunRecorder.Install(game.Host.Runtime);
            try
            {
                // the first run: the thumb steers away, the hero is hit, the revive is declined
                Assert.True(game.StartRun());
                Assert.Equal(Player.StateMode.Losing, HeadlessGame.PlayRun(game.Host, new SteeringBot(game.Host, avoid: true)));
                Assert.True(game.Host.StepUntil(() => HeadlessGame.CurrentState is State_Playing && Vardek.GameManager.Existing?.CurrentPopup is Popup_Prelose, 120));
                Tap(game, ((Popup_Prelose)Vardek.GameManager.Existing!.CurrentPopup!).noButton);
                Assert.True(game.Host.StepUntil(() => Vardek.GameManager.Existing?.CurrentPopup is Popup_Lose, 120));
                game.Ads.Enqueue(Platform.Testing.ScriptedAdOutcome.Closed);
                Tap(game, ((Popup_Lose)Vardek.GameManager.Existing!.CurrentPopup!).button);
                Assert.True(game.Host.StepUntil(HeadlessGame.IsOpen<State_Main>, 300));
                Assert.Equal("Losed", recorder.LastReplay!.ending);

                // the second run, on the same physics world and engine
                Assert.True(game.StartRun());
                HeadlessGame.PlayRun(game.Host, new SteeringBot(game.Host, BotSkill.Casual, 11));
                Assert.True(game.Host.StepUntil(() => !recorder.Recording, 60 * 30));
                second = recorder.LastReplay!;
                Assert.Equal(2, Directory.GetFiles(recorder.Folder, "*.replay").Length);
            }
            finally { recorder.Uninstall(); }
        }

        var playback = PlayBack(second);
        Assert.True(playback.Problems.Count == 0, string.Join("; ", playback.Problems));
        Assert.Equal(second.finalHash, playback.FinalHash);
    }

    [Fact]
    public void ReplayOfAnotherConfiguration_IsRefusedWithItsReason()
    {
        var replay = RecordRun(2, botSeed: 1);
        string retuned;
        using (new HeadlessGame(seed: 1))
        {
            KivoConfig.Combo.count += 10;
            retuned = JsonData.ToJson(KivoConfig.DynamicData);
        }

        var refused = PlayBack(replay, retuned);
        Assert.NotNull(refused.Refused);
        Assert.Contains("configuration", refused.Refused, StringComparison.Ordinal);
        Assert.Contains(replay.configHash, refused.Refused, StringComparison.Ordinal);
        Assert.Null(refused.FinalHash);

        var otherBuild = ReplayFile.FromBytes(ReplayFile.ToBytes(replay), out _)!;
        otherBuild.build = "0.9.0+deadbeef";
        var refusedBuild = PlayBack(otherBuild);
        Assert.Contains("build 0.9.0+deadbeef", refusedBuild.Refused, StringComparison.Ordinal);
    }
}
