/*
 * Plays a won level and a lost one with the desktop analytics writing only to its file, then
 * compares the whole file with an expected list. ReadEvents reduces each JSON line to a short text
 * without time and dimensions, so whole lists can be compared in order. An extra, missing or
 * misplaced event therefore fails the test. The game must quit and the analytics be flushed before
 * the file is read.
 */
using System.Globalization;
using System.Text.Json;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Screens;
using Platform;

namespace EndToEnd.Tests;

/// <summary>The desktop analytics' events file after real runs: exactly the progression, resource and ad events they caused, in order.</summary>
public sealed class EventsFileTests : IDisposable
{
    readonly GameHarness _game = new(analytics: new DesktopAnalytics(new DesktopAnalyticsSettings { useServer = false }));

    public void Dispose() => _game.Dispose();

    /// <summary>One line per event: its type and the fields that tell events apart (time and dimensions left out).</summary>
    static List<string> ReadEvents(string path)
    {
        var events = new List<string>();
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            var e = JsonDocument.Parse(line).RootElement;
            // Gives strings without quotes and numbers as written in the JSON, and throws when the
            // field is missing, so an incomplete event fails the test.
            string S(string name) => e.GetProperty(name).ToString();
            // A progression of ["Levels", "0", "1"] with status start and score 0 becomes
            // "progression start Levels/0/1 0". Amounts use the invariant culture, so the decimal
            // sign does not vary by machine. An event of another type keeps its full line, which
            // makes it easy to find in the failed comparison.
            events.Add(S("type") switch
            {
                "progression" => $"progression {S("status")} {string.Join('/', e.GetProperty("progression").EnumerateArray().Select(p => p.GetString()))} {S("score")}",
                "resource" => $"resource {S("flow")} {S("currency")} {e.GetProperty("amount").GetDouble().ToString(CultureInfo.InvariantCulture)} {S("itemType")}/{S("itemId")}",
                "ad" => $"ad {S("action")} {S("adType")} {S("placement")}",
                var other => other + " " + line,
            });
        }
        return events;
    }

    [Fact]
    public void AWinThenADeclinedRevive_WriteTheirLevelKeyGemAndAdEvents_AndNothingElse()
    {
        var zones = KivoConfig.AdZones;
        var holeId = KivoConfig.ProfilePreset.holeId;
        _game.BootToMainMenu();
        _game.StartRun();
        Assert.Equal(Kivo.Gameplay.Player.StateMode.Finished, _game.PlayRun());
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        var win = (State_Win)GameHarness.CurrentState!;
        _game.Host.Step(2);
        // Read while the win screen is still open, because the result is shared static state and a
        // second run follows.
        var rewardGems = PlayModel.result.reward.gems;
        _game.Tap(win.nextButton!.SceneObject.ActiveSelf ? win.nextButton : win.noButton);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 6f);

        _game.StartRun();
        Assert.Equal(Kivo.Gameplay.Player.StateMode.Losing, _game.PlayRun(avoid: true));
        _game.Until("the revive offer opens", GameHarness.IsTopPopup<Popup_Prelose>, 2f);
        _game.Tap(GameHarness.Popup<Popup_Prelose>().noButton);
        _game.Until("the lose popup opens", GameHarness.IsTopPopup<Popup_Lose>, 2f);
        _game.Tap(GameHarness.Popup<Popup_Lose>().button);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 3f);
        _game.Quit();
        ((DesktopAnalytics)_game.Analytics).Flush();

        // The score of a completion is the hole's id, while a start or a fail carries 0. The list
        // has no "ad show" line, since the revive is declined and no other ad is expected at these
        // levels.
        var expected = new List<string>
        {
            $"ad loaded interstitial {zones.interstitial.zoneGoogle}",
            $"ad loaded rewarded_video {zones.rewarded.zoneGoogle}",
            "progression start Levels/0/1 0",
            "resource source key 1 win/win",
            $"progression complete Levels/0/1 {holeId}",
            $"resource source gem {rewardGems} win/winlevel",
            "progression start Levels/0/2 0",
            "progression fail Levels/0/2 0",
        };
        // Checks the premise of the list: its gem line needs a positive amount.
        Assert.True(rewardGems > 0, "level 1's road carries gems");
        Assert.Equal(expected, ReadEvents(((DesktopAnalytics)_game.Analytics).EventsPath));
    }
}
