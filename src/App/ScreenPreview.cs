/*
 * Splits a spec into a screen name and a variant, then picks how to open that screen. Names with a
 * case of their own get their texts or state set up here or in a helper preview, and any other
 * name is looked up as a template. Program calls it directly in the demo, while ScreenTour falls
 * back to it over the main menu.
 */
using Engine;
using Kivo.Config;
using Kivo.Screens;
using Vardek;

namespace PotholeRush;

/// <summary>
/// Opens one screen over the scene for a look (<c>--show Popup_Confirm</c>, <c>--show Popup_Loading:update</c>, <c>--show Popup_Confirm:ok</c> or <c>:long</c>),
/// with the texts the game would give it, so a screenshot shows the real template in its shown pose.
/// </summary>
public static class ScreenPreview
{
    const string LongText = "Your progress is saved on this device. Leaving now ends the run you are on, and the gems "
        + "you picked up on this road are lost. Keys you found stay with you. Do you really want to quit the game and "
        + "come back later to try this level again?";

    public static void Open(string spec)
    {
        // At most two parts, so later colons stay in the variant: "A:b:c" gives name "A" and
        // variant "b:c".
        var parts = spec.Split(':', 2);
        var name = parts[0];
        var variant = parts.Length > 1 ? parts[1] : "";
        var manager = GameManager.Game;
        switch (name)
        {
            case nameof(Popup_Loading):
                // Changes the shared configuration before the popup shows, and nothing here sets
                // it back.
                if (variant == "update") KivoConfig.Update.mode = Update.Mode.Force;
                Loading.Show();
                break;
            case "Ad":
                AdPreview.Open(variant);
                break;
            case BetweenRunPreview.DailyReady:
                BetweenRunPreview.MakeDailyReady();
                break;
            case nameof(Popup_Confirm):
                var confirm = manager.OpenPopup<Popup_Confirm>();
                if (variant == "ok") confirm?.Setup("Not ready yet!", true, false, null);
                else if (variant == "long") confirm?.Setup(LongText, true, true, null);
                else confirm?.Setup("Quit the game?", true, true, null);
                break;
            default:
                // A missing template or a "State_" name is only logged, and nothing opens.
                var template = Resources.Load<GameState>(manager.templatePath + name);
                if (template == null) Log.Error("game could not find " + name);
                else if (name.StartsWith("State_", StringComparison.Ordinal)) Log.Warning($"--show opens popups; {name} is a state");
                else BetweenRunPreview.Stage(manager.OpenPopup(template), variant);
                break;
        }
    }
}
