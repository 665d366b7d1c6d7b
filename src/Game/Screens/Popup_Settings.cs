using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// The settings card: music, sound and vibration switches; the comfort rows (reduce motion, large text, pause when
/// the window loses focus); and a small code field where the testers' access code switches debug mode on, which
/// brings up the console. Opening the card changes nothing: the switches take their values before they listen.
/// </summary>
public class Popup_Settings : GameState
{
    public const int On = 100, Off = 0;

    public Toggle? musicToggle;
    public Toggle? soundToggle;
    public Toggle? vibraToggle;
    public Toggle? reduceMotionToggle;
    public Toggle? largeTextToggle;
    public Toggle? pauseOnFocusToggle;
    /// <summary>Not wired: the game gives the terms of use no screen.</summary>
    public Button? termsButton;
    public Button? closeButton;
    public InputField? codeInput;
    public Text? versionLabel;

    protected override void Start()
    {
        musicToggle?.SetIsOnWithoutNotify(AudioManager.MusicVolume > 0);
        soundToggle?.SetIsOnWithoutNotify(AudioManager.SoundVolume > 0);
        vibraToggle?.SetIsOnWithoutNotify(Settings.Vibration);
        reduceMotionToggle?.SetIsOnWithoutNotify(Settings.ReduceMotion);
        largeTextToggle?.SetIsOnWithoutNotify(Settings.LargeText);
        pauseOnFocusToggle?.SetIsOnWithoutNotify(Settings.PauseOnFocusLoss);

        musicToggle?.onValueChanged.AddListener(on => AudioManager.MusicVolume = on ? On : Off);
        soundToggle?.onValueChanged.AddListener(on => AudioManager.SoundVolume = on ? On : Off);
        vibraToggle?.onValueChanged.AddListener(on => Change(() => Settings.Vibration = on));
        reduceMotionToggle?.onValueChanged.AddListener(on => Change(() => Settings.ReduceMotion = on));
        largeTextToggle?.onValueChanged.AddListener(on => Change(() => Settings.LargeText = on));
        pauseOnFocusToggle?.onValueChanged.AddListener(on => Change(() => Settings.PauseOnFocusLoss = on));
        codeInput?.onValueChanged.AddListener(CheckCode);
        closeButton?.onClick.AddListener(Back);
        if (versionLabel != null) versionLabel.Value = VersionText();
        UiShowHide.ShowAll(Transform);
    }

    static void Change(Action change)
    {
        change();
        Settings.Save();
    }

    /// <summary>The whole text must be the access code: a longer text that contains it does nothing.</summary>
    public static void CheckCode(string text)
    {
        if (text != KivoConfig.Instance.debugAccessCode || KivoConfig.DebugMode) return;
        KivoConfig.DebugMode = true;
        Log.Info("Debug mode on: the console is open");
    }

    public static string VersionText() => string.Create(CultureInfo.InvariantCulture, $"Version {Application.Version}");
}
