using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo;

/// <summary>
/// The revive offer after a hit: a real-time countdown and a rewarded ad that clears the road around the hero.
/// After a revive the ready view waits for the player to continue. Ends once, through <see cref="Close"/>.
/// </summary>
public class Popup_Prelose : GameState
{
    public const int HitVibration = 150;
    /// <summary>Scaled seconds after an ad request before the countdown and the button come back.</summary>
    public const float AdWait = 3f;
    /// <summary>Radius cleared around the hero on a revive.</summary>
    public const float ClearRadius = 10f;

    public SceneObject? offerContent;
    public SceneObject? readyContent;
    public Image? progress;
    public Button? adButton;
    /// <summary>The ready view's continue control; bound to <see cref="Close"/> with true.</summary>
    public Button? continueButton;
    /// <summary>Refuses the offer: the run is lost at once.</summary>
    public Button? noButton;
    [NonSerialized] public float timer;
    [NonSerialized] public Action<bool>? callback;

    bool _closed;
    float _length = FallbackCountdown;

    protected override void Awake()
    {
        offerContent?.SetActive(true);
        readyContent?.SetActive(false);
        continueButton?.onClick.AddListener(() => Close(true));
        noButton?.onClick.AddListener(() => Close(false));
    }

    public Popup_Prelose Setup(Action<bool>? callback)
    {
        if (Settings.Vibration) Vardek.Vibration.Vibrate(HitVibration);
        this.callback = callback;
        timer = _length = Countdown;
        adButton?.onClick.AddListener(WatchAd);
        return this;
    }

    /// <summary>Countdown used when the configured one could not be played (0 or less would lose the run at once).</summary>
    public const float FallbackCountdown = 5f;

    /// <summary>The countdown's length: the revive ad place's reward, in seconds.</summary>
    public static float Countdown
    {
        get
        {
            var seconds = KivoConfig.AdPlaces.prelose.reward;
            if (seconds > 0) return seconds;
            Log.Warning($"Popup_Prelose: revive countdown {seconds} s is not playable; using {FallbackCountdown} s");
            return FallbackCountdown;
        }
    }

    protected override void Start() => UiShowHide.ShowAll(Transform);

    protected override void Update()
    {
        timer -= Time.UnscaledDeltaTime;
        if (timer <= 0f)
        {
            Close(false);
            return;
        }
        progress?.SetFillAmount(timer, _length);
    }

    void WatchAd()
    {
        Enabled = false;
        adButton.SetInteractable(false);
        ShowReviveAd(OnAdResult);
        DelayCall(AdWait, () =>
        {
            if (_closed) return;
            Enabled = true;
            adButton.SetInteractable(true);
        });
    }

    /// <summary>The revive ad's outcome: on success the road around the hero is cleared and the ready view shows.</summary>
    public void OnAdResult(bool success)
    {
        if (!success || _closed) return;
        Enabled = false;
        Time.TimeScale = 1f;
        timer = float.MaxValue;
        var player = PlayGround.player;
        if (!IsNullOrDead(player))
        {
            var hero = player!.hero;
            var at = !IsNullOrDead(hero) ? hero!.Transform.Position : player.Transform.Position;
            PlayGround.Instance.ClearRoad(at, ClearRadius);
            player.Revived();
        }
        if (readyContent != null)
        {
            readyContent.SetActive(true);
            UiShowHide.ShowAll(readyContent.Transform);
        }
        if (offerContent != null) UiShowHide.HideAll(offerContent.Transform);
    }

    /// <summary>Ends the popup and tells the caller whether the run goes on.</summary>
    public void Close(bool keepmove)
    {
        if (_closed) return;
        _closed = true;
        GameManager.Game.Back(this);
        Enabled = false;
        Time.TimeScale = 1f;
        callback?.Invoke(keepmove);
    }

    public override void Back() => Close(false);

    static void ShowReviveAd(Action<bool> onResult) => KivoAd.Show(KivoConfig.AdPlaces.prelose, onResult);
}
