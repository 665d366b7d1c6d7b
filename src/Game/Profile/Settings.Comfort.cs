using Engine;
using Vardek;

namespace Kivo.Profiles;

public sealed partial class Settings
{
    /// <summary>Text a size larger than normal, for the large text setting.</summary>
    public const float LargeTextScale = 1.2f;

    public static bool ReduceMotion { get => data.reduceMotion; set { data.reduceMotion = value; ApplyComfort(); } }
    public static bool LargeText { get => data.largeText; set { data.largeText = value; ApplyComfort(); } }
    public static bool PauseOnFocusLoss { get => data.pauseOnFocusLoss; set { data.pauseOnFocusLoss = value; ApplyComfort(); } }

    /// <summary>Hands the comfort settings to the engine parts that honour them.</summary>
    public static void ApplyComfort()
    {
        ReducedMotion.Enabled = data.reduceMotion;
        Text.SizeScale = data.largeText ? LargeTextScale : 1f;
        Application.RunInBackground = !data.pauseOnFocusLoss;
    }

    /// <summary>Writes the settings now (a changed switch should not wait for the next pause).</summary>
    public static void Save() => PlayerPrefsEx.SetObject(StorageKey, data);
}
