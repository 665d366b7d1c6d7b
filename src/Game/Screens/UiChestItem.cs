/*
 * A press runs Open, which spends one key, draws a prize from the configured chest table, shows it
 * through the UiChestPrizeView beside it, if any, and pays it out. Setup wires the button and
 * stores the callback that Open invokes at the end. Opened is never cleared, so a chest pays at
 * most once.
 */
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;
using Vardek;
using Rewards = Kivo.Gameplay.Rewards;

namespace Kivo.Screens;

/// <summary>One chest on the board: a key opens it, once, for a draw from the chest table.</summary>
public class UiChestItem : Base
{
    public const int OpenAnimation = 1;
    public const string Item = "openchest";

    public Button? button;
    public SimpleAnimation? animator;

    Action? _onOpen;

    public bool Opened { get; private set; }

    /// <summary>The prize this chest gave; null while closed.</summary>
    public Rewards.Result? Prize { get; private set; }

    public UiChestItem Setup(Action onOpen)
    {
        _onOpen = onOpen;
        if (button != null)
        {
            // Clearing first keeps a repeated Setup from making one press call Open twice.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(Open);
        }
        return this;
    }

    public void Open()
    {
        if (Opened || Profile.Keys <= 0) return;
        if (!Profile.SpendKeys(1)) return;
        KivoAnalytics.SinkKey(ChestPrize.Gate, 1, Item);
        Opened = true;
        button.SetInteractable(false);
        animator?.PlayById(OpenAnimation);
        var prize = Rewards.GetResult(KivoConfig.Rewards.chests);
        Prize = prize;
        GetComponent<UiChestPrizeView>()?.Show(prize);
        ChestPrize.Pay(prize, Item, Transform);
        // Runs last, so the callback finds Prize set and the key already spent.
        _onOpen?.Invoke();
    }
}
