using System.Globalization;
using Kivo.Config;
using Kivo.Profiles;
using Kivo.Screens;
using Vardek;

namespace PotholeRush;

/// <summary>
/// The main menu's small cards for a look: <c>--show Popup_Settings:large</c> (large text on),
/// <c>--show Popup_Rateus:3</c> (three stars chosen), <c>--show Console</c> (debug mode on, the console over the menu).
/// </summary>
public static class SettingsPreview
{
    public static bool TryOpen(string name, string variant)
    {
        var manager = GameManager.Game;
        switch (name)
        {
            case nameof(Popup_Settings):
                Settings.LargeText = variant == "large";
                manager.OpenPopup<Popup_Settings>();
                return true;
            case nameof(Popup_Rateus):
                var rateus = manager.OpenPopup<Popup_Rateus>();
                if (rateus != null && int.TryParse(variant, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stars)) rateus.SetRate(stars);
                return true;
            case "Console":
                KivoConfig.DebugMode = true;
                return true;
            default:
                return false;
        }
    }
}
