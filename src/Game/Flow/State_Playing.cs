using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Kivo.Services;
using Vardek;

namespace Kivo.Flow;

/// <summary>
/// Open while a run is played: starts the player, steers the hole from the touch area, shows the progress, pauses
/// on the back key, offers the revive on a hit and hands the end of the run to the run model's callbacks.
/// </summary>
public class State_Playing : GameState
{
    public const string Season = "0";

    public PlayerController? controller;
    public SceneObject? progressView;
    public SceneObject? totalGemsView;
    public Slider? heroProgress;
    /// <summary>On-screen pause, for players without a back key.</summary>
    public Button? pauseButton;

    /// <summary>Raised as a run starts, before the player moves: the run recorder fixes its random seed here.</summary>
    public static event Action<State_Playing>? RunStarting;

    Player? _player;
    Action<Player.StateMode>? _onStateChanged;
    bool _finished;

    protected override void Start()
    {
        var gemRush = PlayModel.level.IsGemRush;
        progressView?.SetActive(!gemRush);
        totalGemsView?.SetActive(gemRush);
        UiShowHide.ShowAll(Transform);
        pauseButton?.onClick.AddListener(Back);

        _player = PlayGround.player;
        if (IsNullOrDead(_player))
        {
            Log.Error("State_Playing: there is no player on the road; back to the main menu");
            _player = null;
            GameManager.Game.Back(this);
            return;
        }
        _onStateChanged = OnStateChanged;
        _player!.OnStateChanged += _onStateChanged;
        RunStarting?.Invoke(this);
        Log.Info($"Run: level {PlayModel.level.index} started");
        _player.Go();
        AudioManager.PlaySound(KivoFactory.Sounds.start, 1f);
        ReportStart(PlayModel.level.index);
        ShowBanner();
    }

    protected override void Update()
    {
        if (_player == null || IsNullOrDead(_player)) return;
        if (_player.State == Player.StateMode.Moving && controller != null) _player.MoveHole(controller.Value);
        heroProgress?.SetValueWithoutNotify(_player.Progress);
    }

    protected override void OnDestroy()
    {
        if (_player != null && _onStateChanged != null) _player.OnStateChanged -= _onStateChanged;
    }

    void OnStateChanged(Player.StateMode state)
    {
        switch (state)
        {
            case Player.StateMode.Losing: GameFinishing(); break;
            case Player.StateMode.Losed: GameFinished(false); break;
            case Player.StateMode.Finished: GameFinished(true); break;
        }
    }

    /// <summary>The hero was hit: offer the revive.</summary>
    public void GameFinishing()
    {
        var popup = GameManager.Game.OpenPopup<Popup_Prelose>();
        Action<bool> decide = keepMove =>
        {
            if (IsNullOrDead(_player)) return;
            if (keepMove) _player!.Go();
            else _player!.Losed();
        };
        if (popup != null) popup.Setup(decide);
        else decide(false);
    }

    /// <summary>The run ended: hands over to the main menu's handlers, once.</summary>
    public void GameFinished(bool winner)
    {
        if (_finished) return;
        _finished = true;
        Action leave = () => base.Back();
        if (winner)
        {
            var played = PlayModel.level.index;
            PlayModel.onWin?.Invoke(leave);
            ReportComplete(played, PlayModel.holeId);
        }
        else
        {
            PlayModel.onLosed?.Invoke(leave);
            ReportFail(Profile.Level);
        }
    }

    /// <summary>The window lost focus or was minimised mid-run: coming back finds the run paused, never running on.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || _finished || _player == null || IsNullOrDead(_player) || _player.State != Player.StateMode.Moving) return;
        if (GameManager.Game.CurrentPopup != null) return;
        Back();
    }

    /// <summary>The back key pauses the run.</summary>
    public override void Back()
    {
        if (_finished) return;
        Time.TimeScale = 0f;
        var popup = GameManager.Game.OpenPopup<Popup_Pause>();
        Action<bool> resume = goHome =>
        {
            Time.TimeScale = 1f;
            if (goHome) base.Back();
        };
        if (popup != null) popup.Setup(resume);
        else resume(false);
    }

    static void ReportStart(int level) => KivoAnalytics.Levels.Start(Season, Text(level));

    static void ReportComplete(int level, int stars) => KivoAnalytics.Levels.Complete(Season, Text(level), stars);

    static void ReportFail(int level) => KivoAnalytics.Levels.Fail(Season, Text(level));

    static string Text(int level) => level.ToString(CultureInfo.InvariantCulture);

    static void ShowBanner()
    {
        if (KivoConfig.DebugMode) KivoAd.Banner.Hide();
        else KivoAd.Banner.Show(KivoConfig.AdPlaces.playingBanner);
    }
}
