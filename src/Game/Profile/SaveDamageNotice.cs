using Engine;
using Kivo.Flow;
using Kivo.Services;
using Vardek;

namespace Kivo.Profiles;

/// <summary>
/// Tells the player, once per launch, that saved data was damaged and what became of it (brought back from the save
/// before, partly kept, or lost). Several damaged files give one message; it waits for the main menu like
/// <see cref="ProgressNotice"/>.
/// </summary>
public static class SaveDamageNotice
{
    public const string ProgressRestored = "Your last save was damaged, so your progress was brought back from the save before it.";
    public const string ProgressPartlyLost = "Part of your saved progress was damaged; everything that could be read was kept.";
    public const string ProgressLost = "Your saved progress was damaged and could not be brought back, so the game starts again from the first level.";
    public const string SettingsRestored = "Your settings were damaged and were brought back from the save before.";
    public const string SettingsLost = "Your settings were damaged and are back to how they start.";

    // Held by the game's services: each launch (a new game or test) tells its own.
    static PlayerState Player => GameServices.Current.Player;

    /// <summary>What the player is told (or will be once the menu is up); null while nothing was damaged.</summary>
    public static string? Message => Player.DamageLines.Count == 0 ? null : string.Join("\n", Player.DamageLines);

    public static void Report(string playerText)
    {
        var s = Player;
        if (s.DamageShown || s.DamageLines.Contains(playerText)) return;
        s.DamageLines.Add(playerText);
        Log.Warning("Told the player: " + playerText);
    }

    /// <summary>Opens the message once the main menu is up; called every frame by the profile's component.</summary>
    public static void ShowPending() => ShowPending(Player);

    internal static void ShowPending(PlayerState s)
    {
        if (s.DamageShown || s.DamageLines.Count == 0 || GameManager.Existing is not { } manager || manager.CurrentState is not State_Main) return;
        if (manager.CurrentPopup != null) return; // after the popup the menu opened with, not under it
        s.DamageShown = true;
        manager.OpenPopup<Popup_Confirm>()?.Setup(Message!, true, false, null);
    }
}
