using Engine;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Kivo.Services;
using Platform;

namespace EndToEnd.Tests;

/// <summary>
/// The revive bought with the desktop's own rewarded video, which plays 8 s before its close button lets the
/// player go on: the countdown (5 s) waits under it, the video pays, the road clears and the run goes on to the end.
/// Frames are stepped on the fixed clock, so the 8 s pass without waiting for them.
/// </summary>
public sealed class ReviveTests : IDisposable
{
    readonly GameHarness _game = new();
    readonly DesktopAdNetwork _desktopAds = new(new DesktopAdSettings { loadDelay = 1.5f, rewardedSeconds = 8f }, roll: () => 0f);

    public ReviveTests() => PlatformServices.AdNetwork = _desktopAds;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void RevivePaidWithTheDesktopVideo_RevivesAfterItsEightSeconds_AndTheRunIsWon()
    {
        _game.BootReturning(2);
        _game.StartRun();
        Assert.Equal(Player.StateMode.Losing, _game.PlayRun(avoid: true));
        _game.Until("the revive offer opens", GameHarness.IsTopPopup<Popup_Prelose>, 2f);
        var offer = GameHarness.Popup<Popup_Prelose>();
        _game.Until("the video has loaded", () => _desktopAds.IsReady(AdKind.Rewarded), 5f);

        _game.Tap(offer.adButton);
        _game.Until("the video plays", () => _desktopAds.Overlay is { IsOpen: true }, 2f);
        var overlay = _desktopAds.Overlay!;
        // longer than the whole countdown: the offer waits under the video
        _game.Until("the video can be closed", () => overlay.CanClose && overlay.WatchedToEnd, 10f);
        Assert.True(offer.IsAlive && offer.WaitingForAd);
        Assert.Equal(Player.StateMode.Losing, PlayGround.player!.State);

        _game.Tap(overlay.CloseButton);
        _game.Until("the ready view shows", () => offer.readyContent!.ActiveSelf, 3f);
        _game.Tap(offer.continueButton);
        Assert.Equal(Player.StateMode.Moving, PlayGround.player.State);
        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);

        var events = _game.Recorded!.Events;
        Assert.DoesNotContain(events, e => e.StartsWith("progression fail", StringComparison.Ordinal));
        Assert.Single(events, e => e.StartsWith("progression complete Levels/0/2", StringComparison.Ordinal));
        Assert.Equal(3, Profile.Level);
    }
}
