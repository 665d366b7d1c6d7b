using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Platform.Testing;

namespace EndToEnd.Tests;

/// <summary>
/// The end of a run goes from the playing state to the handlers the main menu installed when it started the run,
/// once, and the way out of the playing state is the one the playing state hands them.
/// </summary>
public sealed class RunEndTests : IDisposable
{
    readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    RecordingAnalytics Events => _game.Recorded!;

    static List<Type> History => GameHarness.Manager.typeStack;

    [Fact]
    public void WonRun_OpensTheWinScreenOverThePlayingState_Once()
    {
        _game.BootReturning(2);
        var playing = _game.StartRun();

        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        playing.GameFinished(true); // a second report of the same end
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        _game.Host.Step(10);

        Assert.Equal([typeof(State_Win), typeof(State_Playing), typeof(State_Main)], History);
        Assert.Equal(3, Profile.Level);
        Assert.Single(Events.Events, e => e.StartsWith("progression complete Levels/0/2 ", StringComparison.Ordinal));
    }

    [Fact]
    public void LostRun_StaysInThePlayingStateUnderTheLosePopup_WhoseCloseLeavesItForTheMainMenu()
    {
        _game.BootReturning(2);
        var playing = _game.StartRun();

        PlayGround.player!.Losed();
        playing.GameFinished(false); // a second report of the same end
        _game.Until("the lose popup opens", GameHarness.IsTopPopup<Popup_Lose>, 2f);
        _game.Host.Step(10);

        Assert.Equal([typeof(State_Playing), typeof(State_Main)], History);
        Assert.True(GameHarness.IsOpen<State_Playing>());
        Assert.Single(Events.Events, e => e == "progression fail Levels/0/2 0");

        _game.Tap(GameHarness.Popup<Popup_Lose>().button);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 3f);

        Assert.Equal([typeof(State_Main)], History);
        Assert.Null(GameHarness.TopPopup);
        Assert.Equal(2, Profile.Level);
        Assert.Equal(Player.StateMode.Ready, PlayGround.player!.State);
    }
}
