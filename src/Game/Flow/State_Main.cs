using System.Collections;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Kivo.Services;
using Vardek;
using Random = Engine.Random;

namespace Kivo.Flow;

/// <summary>
/// The main menu over the live road: prepares the next level, builds its road, starts runs and installs the
/// end-of-run handlers (the lose popup; the win rewards, the level raise and the win screen).
/// </summary>
public class State_Main : GameState
{
    public const string QuitQuestion = "Quit the game?";
    public const int WinVibration = 100;
    /// <summary>Real seconds the menu's offers wait at most for the screen before it to finish leaving.</summary>
    public const float OffersWaitCap = 2f;

    public Button? settingsButton;
    public Button? herosButton;
    /// <summary>The play control; bound to <see cref="StartGame"/>.</summary>
    public UiPlayControl? playControl;
    public SceneObject? protectText;

    bool _started;

    protected override void Awake()
    {
        GameManager.Game.ClosePopup(closeAll: true);
        // A forced update holds the player on the update view: closing every popup must not let them past it.
        if (Popup_Loading.IsForcedUpdate) Loading.Show();
        ResetLevelModel();
    }

    protected override void Start()
    {
        settingsButton?.onClick.AddListener(() => OpenPopupByName("Popup_Settings"));
        herosButton?.onClick.AddListener(() => OpenPopupByName("Popup_Shop"));
        playControl?.onPress.AddListener(StartGame);

        PlayGround.Instance.Load();
        UiShowHide.ShowAll(Transform);
        AudioManager.PlayMusic(Random.Range(0, 100), 2f, 2f, 1f);
        ShowBanner();
        protectText?.SetActive(!PlayModel.level.IsGemRush);
        StartRoutine(Offers());
    }

    // The menu's own offers come one screen at a time: after the screen before it (a win screen) has gone, the chest
    // board when three keys wait, and the rating request only once nothing else is open. A run started meanwhile
    // puts them off to the next visit.
    IEnumerator Offers()
    {
        var waited = 0f;
        while (LeavingScreenShows() && waited < OffersWaitCap)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        if (_started) yield break;
        if (Profile.Keys > 2) OpenPopupByName("Popup_OpenChest");
        yield return new WaitUntil(() => _started || GameManager.Game.CurrentPopup == null);
        if (!_started) Rateus.CheckJoy();
    }

    bool LeavingScreenShows()
    {
        foreach (var screen in SceneObject.FindObjectsByType<GameState>())
            if (screen != this && screen.IsAlive && screen is not Popup_Loading && !GameManager.Game.stateStack.Contains(screen)) return true;
        return false;
    }

    public override void Back()
    {
        var confirm = GameManager.Game.OpenPopup<Popup_Confirm>();
        confirm?.Setup(QuitQuestion, true, true, ok =>
        {
            if (ok) Application.Quit();
        });
    }

    /// <summary>Fills the run model for the profile's level.</summary>
    public void ResetLevelModel() => LevelModel.Prepare();

    /// <summary>Installs the end-of-run handlers and opens the playing state.</summary>
    public void StartGame()
    {
        if (_started) return;
        _started = true;
        PlayModel.onLosed = OnLosed;
        PlayModel.onWin = OnWin;
        GameManager.Game.OpenState<State_Playing>();
    }

    static void OnLosed(Action leave)
    {
        var popup = GameManager.Game.OpenPopup<Popup_Lose>();
        Action close = () =>
        {
            leave?.Invoke();
            // the level stays; its road is built afresh for the next attempt
            PlayGround.Instance.Load();
        };
        if (popup != null) popup.Setup(close);
        else close();
    }

    static void OnWin(Action leave)
    {
        PlayModel.Finished();
        var reward = PlayModel.result.reward;
        Rateus.AddJoy(1);
        if (Settings.Vibration) Vardek.Vibration.Vibrate(WinVibration);
        Profile.EarnKeys(reward.keys);
        if (reward.hero > 0) Profile.AddHero(reward.hero);
        if (reward.hole > 0) Profile.AddHole(reward.hole);
        ReportWin(reward.keys);
        Profile.LevelUp();
        GameManager.Game.OpenState<State_Win>();
        SendLevelEvents(Profile.Level);
    }

    // Screens of later releases: open them when their template is there, else say so and stay.
    static void OpenPopupByName(string name)
    {
        var manager = GameManager.Game;
        var template = Resources.Load<GameState>(manager.templatePath + name);
        if (template == null)
        {
            Log.Warning($"State_Main: {name} is not in this build yet");
            return;
        }
        manager.OpenPopup(template);
    }

    static void ShowBanner()
    {
        if (KivoConfig.DebugMode) KivoAd.Banner.Hide();
        else KivoAd.Banner.Show(KivoConfig.AdPlaces.mainBanner);
    }

    static void ReportWin(int keys) => KivoAnalytics.SourceKey("win", keys, "win");

    /// <summary>Attribution milestones by the level the player has just reached.</summary>
    public static (string First, string Second)? LevelEvents(int newLevel) => newLevel switch
    {
        6 => ("wygzd", "qjive"),
        11 => ("ldabu", "oxmfg"),
        21 => ("eoxxf", "zbwdp"),
        51 => ("yywym", "yhgcf"),
        _ => null,
    };

    static void SendLevelEvents(int newLevel)
    {
        if (LevelEvents(newLevel) is not { } events) return;
        KivoAnalytics.Metrix.NewEvent(events.First);
        KivoAnalytics.Metrix.NewEvent(events.Second);
    }
}
