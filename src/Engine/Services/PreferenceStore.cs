namespace Engine;

/// <summary>
/// The game's preference store ("prefs.json" in <see cref="DataFolders.Persistent"/>). Changes are
/// kept in memory and written by <see cref="Save"/> and when the application quits. Main thread.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "prefs.json";

    static PreferenceFile? _instance;

    /// <summary>The live store; created on first use in the persistent data folder.</summary>
    public static PreferenceFile Instance
    {
        get => _instance ??= new PreferenceFile(System.IO.Path.Combine(DataFolders.Persistent, FileName));
        set => _instance = value;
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
    public static bool Save() => _instance?.Save() ?? true;

    /// <summary>Forgets the in-memory store without saving; the next access reloads from the current data folder.</summary>
    public static void ResetForTests() => _instance = null;
}
