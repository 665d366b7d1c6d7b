using Engine;
using Kivo.Config;
using Kivo.Services;
using Vardek;

namespace Kivo.Profiles;

/// <summary>
/// The player's settings (vibration, terms of use), kept as one protected file ("Settings.Data"). The component,
/// placed in the start scene, loads them when created and saves them at the end of a frame that changed them, and
/// on pause, resume and quit.
/// </summary>
public sealed partial class Settings : Behaviour
{
    public const string StorageKey = "Settings.Data";

    // Held by the game's services: a new game (or test) starts from fresh ones until it reads their file.
    static PlayerState Player => GameServices.Current.Player;

    /// <summary>The settings in use.</summary>
#pragma warning disable IDE1006 // the game's own name for it
    public static Data data { get => Player.Settings; set => Player.Settings = value; }
#pragma warning restore IDE1006

    /// <summary>Terms-of-use text set on the component; copied into the settings at every start.</summary>
    public string terms = string.Empty;

    public static bool Vibration { get => data.vibration; set => Set(ref data.vibration, value); }
    public static string TermsDescription => data.terms;
    public static bool TermsAgree { get => data.termsAgree; set => Set(ref data.termsAgree, value); }

    /// <summary>Whether a change waits for the end-of-frame save.</summary>
    public static bool HasUnsavedChanges { get => Player.SettingsUnsaved; private set => Player.SettingsUnsaved = value; }

    /// <summary>Marks the settings for the end-of-frame save; for code that changes <see cref="data"/> directly.</summary>
    public static void Changed() => HasUnsavedChanges = true;

    public void LoadData()
    {
        data = PlayerPrefsEx.GetObject(StorageKey, data, out var copy);
        if (copy == PlayerPrefsEx.StoredCopy.Previous)
        {
            SaveDamageNotice.Report(SaveDamageNotice.SettingsRestored);
            Changed();
        }
        else if (copy == PlayerPrefsEx.StoredCopy.Lost || PreferenceStore.Instance.StartedEmptyAfterDamage)
        {
            // the volumes and the rating's counters live in the preferences: their loss is the settings' too
            SaveDamageNotice.Report(SaveDamageNotice.SettingsLost);
        }
        data.terms = terms ?? string.Empty;
        ApplyComfort();
    }

    public void SaveData()
    {
        HasUnsavedChanges = false;
        if (!PlayerPrefsEx.SetObject(StorageKey, data)) ProgressNotice.Report(PlayerPrefsEx.LastSaveError);
    }

    protected override void Awake() => LoadData();

    // Resuming saves too: settings changed just before a crash on return are not lost.
    protected override void OnApplicationPause(bool paused) => SaveData();

    protected override void OnApplicationQuit() => SaveData();

    protected override void OnEndOfFrame()
    {
        if (HasUnsavedChanges) SaveData();
    }

    static void Set(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }
}
