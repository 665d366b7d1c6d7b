/*
 * Drives the popups and the win screen by key presses alone, on a headless game booted to the main
 * menu as a returning player. Each test opens its screen directly or by playing a run, steps
 * frames until the entrance is over, presses keys through the host, then checks the resulting
 * screen, answers or focus. xUnit builds a new instance per test case, so each gets its own
 * harness, which Dispose shuts down.
 */
using Engine;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>
/// The keyboard on the screens between runs as a desktop player uses it: Enter presses a popup's default button
/// without a Tab first, and the focus shown on a text button ("No, thanks") can be read.
/// </summary>
public sealed class PopupKeysTests : IDisposable
{
    readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    static void OpenByName(string name)
    {
        var manager = GameHarness.Manager;
        // The template is loaded by path, so the theory can name popups as plain strings; the
        // rewards popup is also given its contents here.
        var popup = manager.OpenPopup(Resources.Load<GameState>(manager.templatePath + name)!);
        if (popup is Popup_Rewards rewards) rewards.Setup(30, 0, 0, 0.2f);
    }

    [Theory]
    [InlineData("Popup_Settings", KeyCode.Enter)]
    [InlineData("Popup_Shop", KeyCode.Enter)]
    [InlineData("Popup_Rateus", KeyCode.Enter)]
    [InlineData("Popup_Rewards", KeyCode.Space)]
    [InlineData("Popup_OpenChest", KeyCode.KeypadEnter)]
    [InlineData("Popup_Worlds", KeyCode.JoystickButton0)]
    public void EnterWithoutTab_PressesThePopupsDefaultButton_AndClosesIt(string popup, KeyCode key)
    {
        _game.BootReturning(8);
        OpenByName(popup);
        // its entrance first: buttons take presses once they are in
        _game.StepUntil(() => false, 2f);
        // With no keyboard focus yet, the key press below can't be acting on a button reached by
        // Tab.
        Assert.Null(EventSystem.Current!.KeyboardFocus);
        _game.Host.PressKey(key);
        _game.Until(popup + " closes", () => GameHarness.TopPopup == null, 3f);
        Assert.True(GameHarness.IsOpen<State_Main>());
    }

    [Fact]
    public void EnterOnTheQuitQuestion_AnswersItsDefault_AndOnlyOnce()
    {
        _game.BootReturning(8);
        var answers = new List<bool>();
        GameHarness.Manager.OpenPopup<Popup_Confirm>()!.Setup("Quit the game?", true, true, answers.Add);
        _game.StepUntil(() => false, 2f);
        _game.Host.PressKey(KeyCode.Enter);
        _game.Host.Step(5);
        // A second answer would make the list [true, true] and fail the comparison below.
        _game.Host.PressKey(KeyCode.Enter);
        _game.StepUntil(() => false, 1f);
        Assert.Equal([true], answers);
    }

    [Fact]
    public void EnterOnTheWinScreen_TakesTheWayOnWithoutAnAd()
    {
        _game.BootReturning(8);
        _game.StartRun();
        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        _game.StepUntil(() => false, 3f);
        // The ad network's call list covers the whole game, so the count is taken just before the
        // key and compared afterwards.
        var rewarded = _game.Ads.Calls.Count(c => c == "Show Rewarded");
        _game.Host.PressKey(KeyCode.Enter);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 6f);
        Assert.Equal(rewarded, _game.Ads.Calls.Count(c => c == "Show Rewarded"));
        Assert.Equal(9, Profile.Level);
    }

    [Fact]
    public void TabOnTheWinScreensNoThanks_ShowsAPlateItsWhiteLabelCanBeReadOn()
    {
        _game.BootReturning(8);
        PlayModel.result.reward.gems = 40;
        var win = GameHarness.Manager.OpenState<State_Win>()!;
        _game.StepUntil(() => false, 3f);
        var events = EventSystem.Current!;
        // Focus is checked before each Tab, so the loop stops on the button; after six presses
        // without reaching it, the next assertion fails.
        for (var i = 0; i < 6 && !ReferenceEquals(events.KeyboardFocus, win.noButton); i++)
        {
            _game.Host.PressKey(KeyCode.Tab);
            _game.Host.Step(3);
        }
        Assert.Same(win.noButton, events.KeyboardFocus);
        var ring = win.noButton!.TargetGraphic!.GetComponent<FocusRing>()!;
        var label = win.noButton.GetComponentInChildren<Text>()!.Color;
        Assert.True(Contrast(ring.EffectColor, label) > 4.5f, $"the label ({label}) on its focus plate ({ring.EffectColor}) is hard to read");
    }

    // the contrast ratio of two colours as the web's accessibility guidelines measure it
    static float Contrast(Color a, Color b)
    {
        static float Lum(Color c)
        {
            // Undoes the sRGB curve: 0.5 becomes about 0.214, while 0 and 1 stay put.
            static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        }
        float la = Lum(a), lb = Lum(b);
        // Lighter over darker makes argument order irrelevant: white and black give 1.05 / 0.05 =
        // 21, equal colours give 1. Alpha is ignored.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
