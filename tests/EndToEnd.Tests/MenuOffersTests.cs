using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>
/// What the main menu offers by itself after a win (the chest board with three keys, the rating request) comes one
/// screen at a time: never over the win screen still leaving, never two offers at once.
/// </summary>
public sealed class MenuOffersTests : IDisposable
{
    readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    // keys in hand before the win, levels won since the last rating request
    [InlineData(3, 2)]
    [InlineData(0, 2)]
    [InlineData(3, 0)]
    public void AfterNextOnAWin_TheMenusOffersComeOneAtATime_AfterTheWinScreenHasGone(int keys, int joy)
    {
        _game.BootReturning(3);
        Profile.EarnKeys(keys);
        Rateus.Joy = joy;
        _game.StartRun();
        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        _game.StepUntil(() => false, 2f);
        var win = (State_Win)GameHarness.CurrentState!;
        _game.Tap(win.nextButton!.SceneObject.ActiveSelf ? win.nextButton : win.noButton);

        var seen = new List<string>();
        for (var i = 0; i < 60 * 15; i++)
        {
            _game.Host.Step();
            var open = GameHarness.Manager.stateStack.Where(p => p != null && p.IsAlive).Select(p => p.GetType().Name).ToList();
            if (open.Contains(nameof(Popup_Rateus)) && open.Contains(nameof(Popup_OpenChest))) Assert.Fail("the rating request and the chest board are up together");
            if (open.Count > 0 && win.IsAlive) Assert.Fail($"{GameHarness.TopPopup?.GetType().Name} opened over the win screen still on screen");
            if (GameHarness.TopPopup is { } top && (seen.Count == 0 || seen[^1] != top.GetType().Name)) seen.Add(top.GetType().Name);
            // the player takes each offer as it comes
            if (i % 30 == 29 && GameHarness.TopPopup is Popup_Rateus rate) rate.Back();
            if (i % 30 == 29 && GameHarness.TopPopup is Popup_OpenChest board)
                foreach (var chest in board.Chests) if (Profile.Keys > 0) chest.Open();
            if (i % 30 == 29 && GameHarness.TopPopup is Popup_Rewards prize) prize.Back();
            if (i % 30 == 29 && GameHarness.TopPopup is Popup_OpenChest done && Profile.Keys == 0) done.Back();
        }

        Assert.True(GameHarness.IsOpen<State_Main>());
        if (keys >= 3) Assert.Contains(nameof(Popup_OpenChest), seen);
        if (joy >= 2) Assert.Contains(nameof(Popup_Rateus), seen);
    }
}
