using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Vardek;
using Rewards = Kivo.Gameplay.Rewards;

namespace Kivo.Screens;

/// <summary>One chest that opens for free with a given reward table (the daily gift); it closes itself after.</summary>
public class Popup_Chest : GameState
{
    public const int OpenAnimation = 1;
    /// <summary>Scaled seconds the opened chest stays before the popup closes.</summary>
    public const float CloseDelay = 1f;

    public Button? button;
    public SimpleAnimation? animator;

    RewardData? _reward;
    string _placement = "";

    public bool Opened { get; private set; }

    public Popup_Chest Setup(RewardData reward, string placement)
    {
        _reward = reward;
        _placement = placement ?? "";
        return this;
    }

    protected override void Awake() => button?.onClick.AddListener(Open);

    protected override void Start() => UiShowHide.ShowAll(Transform);

    public void Open()
    {
        if (Opened) return;
        Opened = true;
        button.SetInteractable(false);
        animator?.PlayById(OpenAnimation);
        var prize = Rewards.GetResult(_reward);
        GetComponentInChildren<UiChestPrizeView>()?.Show(prize);
        ChestPrize.Pay(prize, _placement, button?.Transform);
        DelayCall(CloseDelay, () => GameManager.Game.ClosePopup(this));
    }
}
