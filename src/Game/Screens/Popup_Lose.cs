/*
 * Reports a lost run once: Setup vibrates if the player allows it and wires the button, and both
 * that button and the back key end in Leave. Leave closes the card, then tells the caller, then
 * asks for the ad.
 */
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Kivo.Services;
using Vardek;

namespace Kivo.Screens;

/// <summary>The run is lost: one button leaves the run, then an interstitial is asked for.</summary>
public class Popup_Lose : GameState
{
    public const int LoseVibration = 150;

    public Button? button;
    [NonSerialized] public Action? onClose;

    bool _closed;

    public Popup_Lose Setup(Action? onClose)
    {
        if (Settings.Vibration) Vardek.Vibration.Vibrate(LoseVibration);
        this.onClose = onClose;
        button?.onClick.AddListener(Leave);
        return this;
    }

    protected override void Start()
    {
        UiShowHide.ShowAll(Transform);
        AudioManager.PlaySound(KivoFactory.Sounds.lose);
    }

    void Leave()
    {
        if (_closed) return;
        // Set before anything else, so a second tap or a back key cannot report the loss twice.
        _closed = true;
        button.SetInteractable(false);
        GameManager.Game.Back(this);
        onClose?.Invoke();
        ShowInterstitial();
    }

    public override void Back() => Leave();

    static void ShowInterstitial() => KivoAd.Show(KivoConfig.AdPlaces.loseInterest);
}
