namespace Engine;

/// <summary>
/// The current game's preference store ("prefs.json" in <see cref="DataFolders.Persistent"/>). Changes are
/// kept in memory and written by <see cref="Save"/> and when the application quits. Main thread.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>The current game's store; created on first use in its persistent data folder.</summary>
    public static PreferenceFile Instance
    {
        get
        {
            var engine = EngineRuntime.Current.Engine;
            return engine.Preferences ??= new PreferenceFile(System.IO.Path.Combine(engine.Folders.Persistent, FileName));
        }
        set => EngineRuntime.Current.Engine.Preferences = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Instance.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Instance.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Instance.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Instance.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Instance.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Instance.SetString(key, value);
    public static bool HasKey(string key) => Instance.HasKey(key);
    public static void DeleteKey(string key) => Instance.DeleteKey(key);
    public static void DeleteAll() => Instance.DeleteAll();

    /// <summary>Writes pending changes; false when the write failed (logged, old file kept).</summary>
    public static bool Save() => EngineRuntime.Current.Engine.Preferences?.Save() ?? true;
}
