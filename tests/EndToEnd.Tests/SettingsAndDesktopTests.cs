/*
 * Plays the settings card, the console, the rating offer and the desktop controls through one
 * headless game per test, feeding in taps, text, keys and stick positions and stepping frames by
 * hand. Results are read from the open popups and from the game's static state, such as the audio
 * volumes, the rating counters and the debug mode. Input takes effect only as frames are stepped,
 * so nearly every action is followed by a step or a wait before its assertion. Shared files and
 * opened pages end up in a recorder that stands in for the device services.
 */
using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>
/// The settings card, the testers' console, the rate-us offer and the desktop's own controls (quick clicks, keys,
/// focus), played through the whole game headless.
/// </summary>
public sealed class SettingsAndDesktopTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test replaces it with the relaunched game; Dispose then
    /// ends whichever one is current.
    /// </summary>
    GameHarness _game = new();
    readonly RecordingDeviceServices _device = new();

    /// <summary>
    /// Field initialisers run before this body, so the recorder is put in place after the harness
    /// has been built and is the one the test talks to.
    /// </summary>
    public SettingsAndDesktopTests() => DeviceServices.Current = _device;

    public void Dispose()
    {
        // The console switch and the device services are static and would outlive the test, so
        // both are put back for the next one.
        Vardek.Console.Enabled = false;
        _game.Dispose();
        DeviceServices.Current = new HeadlessDeviceServices();
    }

    /// <summary>
    /// Opens the card and returns it only when its switches can be clicked: it waits for the music
    /// switch to become interactable, then steps 20 more frames. Callers can click at once.
    /// </summary>
    Popup_Settings OpenSettings(State_Main main)
    {
        // Host.Tap presses and releases inside one frame, as a quick click does
        _game.Tap(main.settingsButton);
        Assert.True(GameHarness.IsTopPopup<Popup_Settings>(), "a click shorter than a frame did not open the settings");
        var settings = GameHarness.Popup<Popup_Settings>();
        _game.Until("the settings card takes clicks", () => settings.musicToggle!.IsInteractable(), 3f);
        _game.Host.Step(20);
        return settings;
    }

    /// <summary>
    /// Taps the centre of the control and steps two frames, so the caller can assert the effect on
    /// its next line.
    /// </summary>
    void Click(Selectable control)
    {
        _game.Host.Tap(GameHarness.Centre(control));
        _game.Host.Step(2);
    }

    [Fact]
    public void SettingsSwitches_ChangeTheMixerAndTheCameraShake_AndSurviveARestart()
    {
        var settings = OpenSettings(_game.BootToMainMenu());
        Assert.True(settings.musicToggle!.IsOn && settings.soundToggle!.IsOn && settings.vibraToggle!.IsOn);
        Assert.True(settings.pauseOnFocusToggle!.IsOn);
        Assert.Equal(1f, AudioListener.Volume);

        // Each click flips one switch. Music, sound, vibration and pause on focus start on and go
        // off; reduced motion and large text go on, as the values read after the restart show.
        Click(settings.musicToggle);
        Click(settings.soundToggle);
        Click(settings.vibraToggle);
        Click(settings.reduceMotionToggle!);
        Click(settings.largeTextToggle!);
        Click(settings.pauseOnFocusToggle);

        Assert.Equal((0, 0), (AudioManager.MusicVolume, AudioManager.SoundVolume));
        Assert.Equal(0f, AudioListener.Volume);
        // There may be no music source at this point, so its volume is checked only when one
        // exists.
        var music = AudioManager.CurrentSource.source;
        if (music != null) Assert.Equal(0f, music.Volume);
        Assert.False(Settings.Vibration);
        // With reduced motion on, a shake request returns null instead of starting; the end of
        // this test checks the opposite.
        Assert.Null(CameraShake.Shake(0.3f, 1f));
        Assert.True(Text.SizeScale > 1f);
        Assert.True(Application.RunInBackground);

        // music back on is the full volume, not an earlier value
        Click(settings.musicToggle);
        Assert.Equal(Popup_Settings.On, AudioManager.MusicVolume);

        // Relaunch returns another harness, and the volumes and switches must come back from saved
        // data. Music is expected at 100 because it was switched on again just before, while sound
        // stays at 0. The recorder is then installed again for the new game.
        _game = _game.Relaunch();
        DeviceServices.Current = _device;
        var again = OpenSettings(_game.BootToMainMenu());
        Assert.Equal((100, 0), (AudioManager.MusicVolume, AudioManager.SoundVolume));
        Assert.Equal((true, false, false), (again.musicToggle!.IsOn, again.soundToggle!.IsOn, again.vibraToggle!.IsOn));
        Assert.Equal((true, true, false), (again.reduceMotionToggle!.IsOn, again.largeTextToggle!.IsOn, again.pauseOnFocusToggle!.IsOn));
        Assert.True(ReducedMotion.Enabled);

        // and shaking comes back with motion
        Click(again.reduceMotionToggle);
        Assert.NotNull(CameraShake.Shake(0.3f, 1f));
    }

    /// <summary>
    /// The rows are the exact code, another number of the same length, the code with an extra digit
    /// in front and the code without its last digit. The third would pass if only the end of the
    /// text were compared.
    /// </summary>
    [Theory]
    [InlineData("7205316498", true)]
    [InlineData("1234567890", false)]
    [InlineData("17205316498", false)]
    [InlineData("720531649", false)]
    public void TheCodeField_OpensTheConsoleOnlyForTheExactAccessCode(string typed, bool opens)
    {
        var settings = OpenSettings(_game.BootToMainMenu());
        Assert.False(KivoConfig.DebugMode);
        Click(settings.codeInput!);
        // One digit per frame, as a person types. The field must then hold all that was typed, so
        // the longer row is refused for its content and not because the field cut it short.
        foreach (var digit in typed)
        {
            _game.Host.TypeText(digit.ToString());
            _game.Host.Step();
        }
        Assert.Equal(typed, settings.codeInput!.Value);
        Assert.Equal(opens, KivoConfig.DebugMode);
        Assert.Equal(opens, Vardek.Console.Enabled);
        if (!opens) return;

        // the console's save hands the file over as this desktop shares: its path
        var path = Vardek.Console.SaveLog();
        // The path returned by the save must also appear among the recorded shares, which shows
        // that the file was really handed over.
        Assert.NotNull(path);
        Assert.Contains(_device.Shared, s => s.FilePath == path);
        // the console's own button switches debug mode off, and the console goes
        var console = SceneObject.FindObjectsByType<Vardek.Console>().Single();
        _game.Host.Step(2);
        _game.Tap(console.offButton);
        Assert.False(KivoConfig.DebugMode);
        Assert.False(Vardek.Console.Enabled);
    }

    /// <summary>
    /// The rows show both conditions: a joy of 2 is too low and 3 is enough, and a current rating
    /// of 4 blocks the offer while 2 does not. An offer negates the joy, so 5 becomes -5, and
    /// clears the rating; without an offer both stay and the task runs at once.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false, 2)]
    [InlineData(3, 0, true, -3)]
    [InlineData(10, 4, false, 10)]
    [InlineData(5, 2, true, -5)]
    public void CheckJoy_OffersWhenDue_AndRunsTheNextTaskOnlyAfterTheOffer(int joy, int current, bool offered, int joyAfter)
    {
        _game.BootToMainMenu();
        Rateus.Joy = joy;
        Rateus.Current = current;
        var ran = 0;
        Rateus.CheckJoy(() => ran++);
        Assert.Equal(offered, GameHarness.IsTopPopup<Popup_Rateus>());
        Assert.Equal(joyAfter, Rateus.Joy);
        // While the offer is open the task must still be waiting; closing it with Escape below is
        // what runs it.
        Assert.Equal(offered ? 0 : 1, ran);
        if (!offered) return;
        Assert.Equal(0, Rateus.Current);
        _game.Host.Step(30);
        _game.Host.PressKey(KeyCode.Escape);
        _game.Host.Step(2);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void ThreeWins_OfferTheRating_ThreeStarsOpenTheStorePageOnce_AndNoOfferComesAgain()
    {
        _game.BootReturning(2);
        // One short of the offer, so the single win played here raises the joy to 3. The offer
        // itself comes only back at the main menu, where the joy turns to -3.
        Rateus.Joy = 2;
        _game.StartRun();
        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        Assert.Equal(3, Rateus.Joy);
        var win = (State_Win)GameHarness.CurrentState!;
        _game.Host.Step(2);
        // Leaves the win screen by whichever button it shows, as the next button is not active in
        // every case.
        _game.Tap(win.nextButton!.SceneObject.ActiveSelf ? win.nextButton : win.noButton);
        _game.Until("the rate-us card over the main menu", () => GameHarness.IsOpen<State_Main>() && GameHarness.IsTopPopup<Popup_Rateus>(), 8f);
        var rate = GameHarness.Popup<Popup_Rateus>();
        Assert.Equal(-3, Rateus.Joy);
        Assert.False(rate.sendButton!.SceneObject.ActiveSelf);
        Assert.All(rate.stars, s => Assert.False(s.ActiveSelf));

        // The buttons count from zero, so index 2 is the third star and lights the first three.
        _game.Tap(rate.starButtons[2]);
        Assert.Equal(3, Rateus.Current);
        Assert.Equal([true, true, true, false, false], rate.stars.Select(s => s.ActiveSelf));
        Assert.Equal(Popup_Rateus.LaterText, rate.closeButton!.GetComponentInChildren<Text>()!.Value);
        _game.Tap(rate.sendButton);
        // A second press on the button just used must not open the page again; the single recorded
        // address below proves it.
        rate.sendButton.Press();
        _game.Host.Step(40);
        Assert.False(GameHarness.IsTopPopup<Popup_Rateus>());
        Assert.Single(_device.OpenedUrls);

        // enough wins again, but a rating of 3 stops the offers
        Rateus.Joy = 10;
        Rateus.CheckJoy();
        Assert.False(GameHarness.IsTopPopup<Popup_Rateus>());
    }

    [Fact]
    public void OneStar_IsOnlyRecorded_AndTheOffersGoOn()
    {
        _game.BootToMainMenu();
        Rateus.Joy = 3;
        Rateus.CheckJoy();
        var rate = GameHarness.Popup<Popup_Rateus>();
        _game.Host.Step(30);
        _game.Tap(rate.starButtons[0]);
        _game.Tap(rate.sendButton);
        _game.Host.Step(40);
        Assert.Empty(_device.OpenedUrls);
        Assert.Equal(1, Rateus.Current);

        // The offer left the joy at -3, so six more points are needed to reach 3 again. A rating
        // of 1 does not block the new offer, which clears it to 0.
        for (var i = 0; i < 6; i++) Rateus.AddJoy(1);
        Rateus.CheckJoy();
        Assert.True(GameHarness.IsTopPopup<Popup_Rateus>());
        Assert.Equal((0, -3), (Rateus.Current, Rateus.Joy));
    }

    [Fact]
    public void ThreeStarsThenTheBackKey_OpensNoStorePage_ButEndsTheOffers()
    {
        _game.BootToMainMenu();
        Rateus.Joy = 3;
        var closed = 0;
        Rateus.CheckJoy(() => closed++);
        var rate = GameHarness.Popup<Popup_Rateus>();
        _game.Host.Step(30);
        _game.Tap(rate.starButtons[2]);
        _game.Host.PressKey(KeyCode.Escape);
        _game.Host.Step(40);
        Assert.False(GameHarness.IsTopPopup<Popup_Rateus>());
        // The rating counts from the tap on the star, not from sending it: Escape closes the card,
        // the callback runs once and the 3 stays. That is why a joy of 50 brings no offer
        // afterwards.
        Assert.Equal((1, 3), (closed, Rateus.Current));
        Assert.Empty(_device.OpenedUrls);
        Rateus.Joy = 50;
        Rateus.CheckJoy();
        Assert.False(GameHarness.IsTopPopup<Popup_Rateus>());
    }

    [Fact]
    public void KeyboardSteering_MovesTheHoleAsTheSameDragDoes()
    {
        var main = _game.BootReturning(2);
        _game.Until("the play area takes keys", () => CanvasGroup.IsInteractableAt(main.playControl!.Transform), 5f);
        // Space starts the run from the main menu
        _game.Host.PressKey(KeyCode.Space);
        _game.Until("the run starts", () => GameHarness.IsOpen<State_Playing>() && PlayGround.player?.State == Player.StateMode.Moving, 3f);
        var hole = PlayGround.player!.hole!.Transform;
        const int frames = 15;

        var x0 = hole.LocalPosition.X;
        _game.Host.SetKey(KeyCode.D, true);
        _game.Host.Step(frames);
        _game.Host.SetKey(KeyCode.D, false);
        // One more frame after the release, so that all of the key's movement is in before the
        // position is read.
        _game.Host.Step();
        var byKeys = hole.LocalPosition.X - x0;
        Assert.True(byKeys > 0.5f, $"the D key moved the hole by {byKeys}");

        // the same distance dragged the other way: the key's first frame kick, then a frame's worth per frame
        var step = PlayerController.KeyDrag(Vector2.UnitX, _game.Host.FrameTime).X;
        var kick = PlayerController.KeyPressDrag;
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        _game.Host.SetPointer(at, true);
        // The pointer is held still for three frames before x1 is read, so the press itself is not
        // counted as part of the drag.
        _game.Host.Step(3);
        var x1 = hole.LocalPosition.X;
        for (var i = 1; i <= frames; i++)
        {
            // Positions are measured from the start point, so the kick counts once: frame 1 is at
            // kick + step and frame 15 at kick + 15 steps, the total the key gave.
            _game.Host.SetPointer(at - new Vector2(step * i + kick, 0f), true);
            _game.Host.Step();
        }
        // the steering of a frame moves the hole on that frame, for keys as for drags
        _game.Host.Step();
        _game.Host.SetPointer(at, false);
        var byDrag = hole.LocalPosition.X - x1;
        // The drag went the opposite way, so equal distances add up to nearly zero.
        Assert.True(MathF.Abs(byKeys + byDrag) < 1e-3f, $"keys {byKeys}, drag {byDrag}");
    }

    [Fact]
    public void AGamepad_StartsTheRunWithA_AndItsStickSteersAsTheKeysDo()
    {
        var main = _game.BootReturning(2);
        _game.Until("the play area takes the pad", () => CanvasGroup.IsInteractableAt(main.playControl!.Transform), 5f);
        _game.Host.PressKey(KeyCode.JoystickButton0);
        _game.Until("the run starts", () => GameHarness.IsOpen<State_Playing>() && PlayGround.player?.State == Player.StateMode.Moving, 3f);
        var hole = PlayGround.player!.hole!.Transform;
        var x0 = hole.LocalPosition.X;
        _game.Host.Runtime.InputFeed.SetStick(new Vector2(-1f, 0f));
        _game.Host.Step(15);
        _game.Host.Runtime.InputFeed.SetStick(Vector2.Zero);
        _game.Host.Step();
        // The stick has no first-frame kick, unlike a key: 15 frames of drag, scaled by the hole's
        // move factor and the drag scale, are the whole distance. The stick points left, hence the
        // minus sign below, and the match is to three decimals.
        var expected = PlayerController.KeyDrag(Vector2.UnitX, _game.Host.FrameTime).X * 15 * KivoConfig.Gameplay.holeMoveFactor * PlayerController.DragScale;
        Assert.Equal(-expected, hole.LocalPosition.X - x0, 3);
    }

    [Fact]
    public void TabFocusesTheButtons_AndEnterPressesTheFocusedOne()
    {
        var main = _game.BootToMainMenu();
        _game.Until("the settings button takes clicks", () => main.settingsButton!.IsInteractable(), 3f);
        var events = EventSystem.Current!;
        // Tabs until the settings button has the focus. The limit of 12 ends the loop if it never
        // gets there, and the assertion below then fails.
        for (var i = 0; i < 12 && !ReferenceEquals(events.KeyboardFocus, main.settingsButton); i++)
        {
            _game.Host.PressKey(KeyCode.Tab);
            _game.Host.Step();
        }
        Assert.Same(main.settingsButton, events.KeyboardFocus);
        var ring = main.settingsButton!.TargetGraphic!.GetComponent<FocusRing>();
        Assert.True(ring != null && ring.Enabled, "the focused button shows no ring");

        _game.Host.PressKey(KeyCode.Enter);
        _game.Host.Step(2);
        Assert.True(GameHarness.IsTopPopup<Popup_Settings>());
        Assert.True(GameHarness.IsOpen<State_Main>(), "Enter on a focused button must not also start a run");
        Assert.False(ring.Enabled, "the ring stays on a button under the popup");
    }

    [Fact]
    public void LosingAndRegainingFocusMidRun_LeavesThePausePopupOpen()
    {
        _game.BootReturning(2);
        _game.StartRun();
        _game.Host.Step(30);
        var player = PlayGround.player!;
        // No frame is stepped between losing and regaining the focus, so the popup must survive a
        // switch that is over before the game runs again.
        _game.Host.Pause();
        _game.Host.Resume();
        _game.Host.Step();
        Assert.True(GameHarness.IsTopPopup<Popup_Pause>());
        var z = player.Transform.Position.Z;
        _game.Host.Step(120);
        Assert.True(GameHarness.IsTopPopup<Popup_Pause>());
        // The position must be exactly the same after 120 frames, because time stands still under
        // the popup.
        Assert.Equal(z, player.Transform.Position.Z);
        Assert.Equal(0f, Time.TimeScale);
    }
}
