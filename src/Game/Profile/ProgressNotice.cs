using Engine;
using Kivo.Flow;
using Kivo.Services;
using Vardek;

namespace Kivo.Profiles;

/// <summary>
/// Tells the player, once per launch, that progress can't be written ("Progress can't be saved: " and why). The
/// message waits for the main menu, so it is not lost under the loading popup; later failures only reach the log.
/// </summary>
public static class ProgressNotice
{
    public const string Prefix = "Progress can't be saved: ";

    // Held by the game's services: each launch (a new game or test) reports its own.
    static PlayerState Player => GameServices.Current.Player;

    /// <summary>The message shown (or waiting to be shown) this launch; null while every save worked.</summary>
    public static string? Message => Player.ProgressMessage;

    public static void Report(string reason)
    {
        var s = Player;
        if (s.ProgressReported) return;
        s.ProgressReported = true;
        var message = Prefix + (string.IsNullOrWhiteSpace(reason) ? "the data folder can't be written" : reason);
        s.ProgressMessage = message;
        s.ProgressPending = message;
        Log.Error(message);
        ShowPending();
    }

    /// <summary>Opens the waiting message once the main menu is up; called every frame by the profile's component.</summary>
    public static void ShowPending() => ShowPending(Player);

    internal static void ShowPending(PlayerState s)
    {
        if (s.ProgressPending == null || GameManager.Existing is not { } manager || manager.CurrentState is not State_Main) return;
        var text = s.ProgressPending;
        s.ProgressPending = null;
        // braces in a file name must not be read as placeholders
        manager.OpenPopup<Popup_Confirm>()?.Setup(text.Replace("{", "{{").Replace("}", "}}"), true, false, null);
    }
}
