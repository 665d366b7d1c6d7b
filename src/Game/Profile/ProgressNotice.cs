using Engine;
using Kivo.Flow;
using Vardek;

namespace Kivo.Profiles;

/// <summary>
/// Tells the player, once per launch, that progress can't be written ("Progress can't be saved: " and why). The
/// message waits for the main menu, so it is not lost under the loading popup; later failures only reach the log.
/// </summary>
public static class ProgressNotice
{
    public const string Prefix = "Progress can't be saved: ";

    sealed class State
    {
        public bool reported;
        public string? pending;
    }

    static readonly RuntimeLocal<State> RuntimeState = new(() => new State());

    /// <summary>The message shown (or waiting to be shown) this launch; null while every save worked.</summary>
    public static string? Message { get; private set; }

    public static void Report(string reason)
    {
        var s = RuntimeState.Value;
        if (s.reported) return;
        s.reported = true;
        Message = Prefix + (string.IsNullOrWhiteSpace(reason) ? "the data folder can't be written" : reason);
        s.pending = Message;
        Log.Error(Message);
        ShowPending();
    }

    /// <summary>Opens the waiting message once the main menu is up; called every frame by the profile's component.</summary>
    public static void ShowPending()
    {
        var s = RuntimeState.Value;
        if (s.pending == null || GameManager.Existing is not { } manager || manager.CurrentState is not State_Main) return;
        var text = s.pending;
        s.pending = null;
        // braces in a file name must not be read as placeholders
        manager.OpenPopup<Popup_Confirm>()?.Setup(text.Replace("{", "{{").Replace("}", "}}"), true, false, null);
    }
}
