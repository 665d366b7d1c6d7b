using Engine;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// The rating counters: the stars the player last gave and the levels won since the last offer, two plain
/// preferences read and written on every use. The offer comes once three levels were won and never again after a
/// rating of 3 stars or more.
/// </summary>
public static class Rateus
{
    public const string CurrentKey = "Rateing.Current";
    public const string JoyKey = "Rateing.Joy";

    /// <summary>Stars chosen in the rate-us popup, 0 for none.</summary>
    public static int Current
    {
        get => PreferenceStore.GetInt(CurrentKey, 0);
        set => PreferenceStore.SetInt(CurrentKey, value);
    }

    /// <summary>Levels won; negated at each offer, so it must climb back above 2 for the next one.</summary>
    public static int Joy
    {
        get => PreferenceStore.GetInt(JoyKey, 0);
        set => PreferenceStore.SetInt(JoyKey, value);
    }

    public static void AddJoy(int value) => Joy += value;

    /// <summary>Offers the rate-us popup when due (then <paramref name="nextTask"/> runs when it closes), else runs it now.</summary>
    public static void CheckJoy(Action? nextTask = null)
    {
        int joy = Joy;
        if (joy > 2 && Current <= 2)
        {
            Joy = -joy;
            Current = 0;
            var popup = GameManager.Game.OpenPopup<Popup_Rateus>();
            if (popup != null)
            {
                popup.Setup(nextTask);
                return;
            }
        }
        nextTask?.Invoke();
    }
}
