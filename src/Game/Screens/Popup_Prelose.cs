using System.Collections;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// The revive offer after a hit: a real-time countdown and a rewarded ad that clears the road around the hero.
/// While the ad is up the countdown waits for it, however long it plays (a desktop ad does not suspend the game the
/// way a phone's full-screen ad does); an ad that fails, closes without its reward or never opens gives the offer
/// back where the countdown stopped. After a revive the ready view waits for the player to continue. Ends once,
/// through <see cref="Close"/>.
/// </summary>
public class Popup_Prelose : GameState
{
    public const int HitVibration = 150;
    /// <summary>Real seconds an ad may take to open before the offer comes back without it.</summary>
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
    /// <summary>An ad was asked for and has not answered; <see cref="_adOpen"/> once it is on screen.</summary>
    bool _waitingForAd;
    bool _adOpen;
    Action<AdPlace>? _onAdOpened;

    /// <summary>True from the ad request until its answer: the countdown is stopped and the run cannot be lost.</summary>
    public bool WaitingForAd => _waitingForAd;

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
        if (_closed || _waitingForAd) return;
        HoldForAd();
        _adOpen = false;
        if (_onAdOpened == null)
        {
            _onAdOpened = AdOpened;
            KivoAd.OnOpened += _onAdOpened;
        }
        StartRoutine(OfferBackUnlessOpened());
        ShowReviveAd(OnAdResult);
    }

    void HoldForAd()
    {
        _waitingForAd = true;
        Enabled = false;
        adButton.SetInteractable(false);
    }

    void AdOpened(AdPlace place)
    {
        if (_closed || place == null || place.name != KivoConfig.AdPlaces.prelose.name) return;
        // an ad that opens late still holds the countdown while it plays
        if (!_waitingForAd) HoldForAd();
        _adOpen = true;
    }

    IEnumerator OfferBackUnlessOpened()
    {
        yield return new WaitForSecondsRealtime(AdWait);
        if (_closed || !_waitingForAd || _adOpen) yield break;
        Log.Info("Popup_Prelose: the revive ad did not open; the offer is back");
        OfferBack();
    }

    /// <summary>The countdown goes on from where it stopped and the button takes taps again.</summary>
    void OfferBack()
    {
        _waitingForAd = false;
        _adOpen = false;
        Enabled = true;
        adButton.SetInteractable(true);
    }

    /// <summary>The revive ad's outcome: on success the road around the hero is cleared and the ready view shows.</summary>
    public void OnAdResult(bool success)
    {
        if (_closed) return;
        if (!success)
        {
            if (_waitingForAd) OfferBack();
            return;
        }
        _waitingForAd = false;
        _adOpen = false;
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

    /// <summary>
    /// Ends the popup and tells the caller whether the run goes on. A lost run is told once the offer has faded out,
    /// so the lose card does not come in over it; a revived run goes on at once.
    /// </summary>
    public void Close(bool keepmove)
    {
        if (_closed) return;
        _closed = true;
        _keepmove = keepmove;
        GameManager.Game.Back(this);
        Enabled = false;
        Time.TimeScale = 1f;
        if (keepmove || !IsAlive || !SceneObject.ActiveInHierarchy) Report();
    }

    bool _keepmove;
    bool _reported;

    void Report()
    {
        if (_reported) return;
        _reported = true;
        callback?.Invoke(_keepmove);
    }

    /// <summary>The back key refuses the offer, except while the revive ad is up: it belongs to the ad then.</summary>
    public override void Back()
    {
        if (_waitingForAd) return;
        Close(false);
    }

    protected override void OnDestroy()
    {
        if (_onAdOpened != null) KivoAd.OnOpened -= _onAdOpened;
        _onAdOpened = null;
        if (_closed) Report();
    }

    static void ShowReviveAd(Action<bool> onResult) => KivoAd.Show(KivoConfig.AdPlaces.prelose, onResult);
}
