using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>A data folder where the profile can be neither read nor written: the player is told once per start, and no start grants the new player's gems again.</summary>
public sealed class UnwritableProgressTests : IDisposable
{
    GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ProfilePathTakenByAFolder_TheMenuSaysSoOnce_AndNoStartIsAFirstLaunch()
    {
        Directory.CreateDirectory(PlayerPrefsEx.ObjectPath(Profile.StorageKey));
        for (int start = 0; start < 2; start++)
        {
            _game.BootToMainMenu();
            _game.Until("the notice opens", () => GameHarness.IsTopPopup<Popup_Confirm>(), 3f);
            var notice = GameHarness.Popup<Popup_Confirm>();
            Assert.StartsWith(ProgressNotice.Prefix, notice.descLabel!.Value, StringComparison.Ordinal);
            Assert.Equal(0, Profile.Gems); // the preset's gems are a first launch's, and this is none
            _game.Tap(notice.okButton);
            _game.Until("the notice closes", () => GameHarness.TopPopup == null, 3f);

            _game.StartRun();
            Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
            _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
            _game.Host.Step(10);
            Assert.False(GameHarness.IsTopPopup<Popup_Confirm>()); // failed saves after the first stay in the log

            _game = _game.Relaunch();
        }
    }
}
