using Engine;
using Vardek;

namespace Kivo;

/// <summary>
/// The player's settings (vibration, terms of use), kept as one protected file ("Settings.Data"). The component,
/// placed in the start scene, loads them when created and saves them on pause, resume and quit.
/// </summary>
public sealed partial class Settings : Behaviour
{
    public const string StorageKey = "Settings.Data";

    /// <summary>The settings in use.</summary>
    public static Data data = new();

    /// <summary>Terms-of-use text set on the component; copied into the settings at every start.</summary>
    public string terms = string.Empty;

    public static bool Vibration { get => data.vibration; set => data.vibration = value; }
    public static string TermsDescription => data.terms;
    public static bool TermsAgree { get => data.termsAgree; set => data.termsAgree = value; }

    public void LoadData()
    {
        data = PlayerPrefsEx.GetObject(StorageKey, data);
        data.terms = terms ?? string.Empty;
        ApplyComfort();
    }

    public void SaveData() => PlayerPrefsEx.SetObject(StorageKey, data);

    protected override void Awake() => LoadData();

    // Resuming saves too: settings changed just before a crash on return are not lost.
    protected override void OnApplicationPause(bool paused) => SaveData();

    protected override void OnApplicationQuit() => SaveData();
}
