using System.Collections;
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Kivo.Screens;
using Vardek;

/// <summary>
/// Looks at the between-runs screens in a chosen state: "Popup_Shop:holes" (the holes tab, one skin owned),
/// "Popup_OpenChest:opening" (a chest caught in its bounce), "Popup_OpenChest:opened" (every chest open),
/// "Popup_Shop:flight" (gems flying to the counter); "DailyReady" (the daily gift waiting on the main menu).
/// </summary>
static class BetweenRunPreview
{
    /// <summary>"--show DailyReady": the main menu with the daily gift waiting.</summary>
    public const string DailyReady = "DailyReady";

    /// <summary>A returning player on the first ordinary level that wears colour set 0 (set while the boot waits).</summary>
    public static IEnumerator RaiseLevelForNight()
    {
        yield return null;
        var sets = KivoFactory.Levels.Themes.All.Count;
        var rush = Math.Max(1, Kivo.Config.KivoConfig.Gameplay.gemRushInterval);
        var level = sets;
        while (level % rush == 0) level += sets;
        Profile.Sessions = Math.Max(Profile.Sessions, 2);
        Profile.Level = level;
    }

    public static void MakeDailyReady()
    {
        var daily = Kivo.Config.KivoConfig.DailyReward;
        Online.Timer.Set(daily.timerId, daily.interval, Online.Timer.CurrentSeconds - daily.interval - 1);
    }

    public static void Stage(GameState? popup, string variant)
    {
        if (popup == null || variant.Length == 0) return;
        popup.StartRoutine(Run(popup, variant));
    }

    static IEnumerator Run(GameState popup, string variant)
    {
        yield return new WaitForSecondsRealtime(0.8f);
        switch (popup, variant)
        {
            case (Popup_Shop shop, "holes"):
                Profile.AddHole(3);
                shop.AdoptFocusedTab(UiShopItem.ShopItemType.Hole);
                break;
            case (Popup_Shop shop, "flight"):
                Profile.EarnGems(300);
                UiResourceParticle.Burst(UiResourceParticle.GemResource, shop.gemIncreaseRequestButton!.Transform, 300);
                break;
            case (Popup_OpenChest board, "opening"):
                Profile.EarnKeys(3);
                board.Chests[4].Open();
                GameManager.Game.ClosePopup(GameManager.Game.CurrentPopup as Popup_Rewards);
                break;
            case (Popup_OpenChest board, "opened"):
                Profile.EarnKeys(9);
                foreach (var chest in board.Chests) chest.Open();
                break;
        }
        // the rewards popup would cover the board: this look is of the board
        yield return new WaitForSecondsRealtime(0.9f);
        while (GameManager.Game.CurrentPopup is Popup_Rewards rewards) GameManager.Game.ClosePopup(rewards);
    }
}
