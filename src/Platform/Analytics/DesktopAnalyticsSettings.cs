using Engine;

namespace Platform;

/// <summary>
/// The desktop analytics service's settings, from "Configs/DesktopAnalytics"; a missing or broken file gives the
/// defaults. An empty <see cref="serverAddress"/> means the game's configuration server (the publisher's server).
/// </summary>
public sealed class DesktopAnalyticsSettings : ConfigAsset
{
    public const string SettingsPath = "Configs/DesktopAnalytics";

    /// <summary>Base address of the publisher server ("http://host:port/"); empty = the game's configuration server.</summary>
    public string serverAddress = string.Empty;
    /// <summary>Ask the server for remote values ("remote") and send it the events ("events").</summary>
    public bool useServer = true;
    /// <summary>Real seconds between writes of queued events to the events file (and uploads).</summary>
    public float flushSeconds = 2f;
    /// <summary>Real seconds a server request may take.</summary>
    public float requestTimeout = 10f;

    public static DesktopAnalyticsSettings Load()
    {
        var loaded = Resources.Load<DesktopAnalyticsSettings>(SettingsPath);
        if (loaded == null)
        {
            Log.Warning($"Desktop analytics settings \"{SettingsPath}\" are missing or broken: using the defaults");
            loaded = new DesktopAnalyticsSettings();
        }
        if (!float.IsFinite(loaded.flushSeconds) || loaded.flushSeconds < 0.1f) loaded.flushSeconds = 2f;
        if (!float.IsFinite(loaded.requestTimeout) || loaded.requestTimeout < 0.5f) loaded.requestTimeout = 10f;
        loaded.serverAddress ??= string.Empty;
        return loaded;
    }
}
