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
    /// <summary>Real seconds the quit waits for the last batch to be acknowledged; what is left goes on the next start.</summary>
    public float quitWaitSeconds = 1.5f;
    /// <summary>The outbox's bound; past it the oldest events are dropped and counted.</summary>
    public float outboxMegabytes = 5f;
    /// <summary>Free space the outbox leaves to the saves: below it the outbox does not grow.</summary>
    public float diskReserveMegabytes = 50f;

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
        if (!float.IsFinite(loaded.quitWaitSeconds) || loaded.quitWaitSeconds < 0f || loaded.quitWaitSeconds > 10f) loaded.quitWaitSeconds = 1.5f;
        if (!float.IsFinite(loaded.outboxMegabytes) || loaded.outboxMegabytes < 0.01f) loaded.outboxMegabytes = 5f;
        if (!float.IsFinite(loaded.diskReserveMegabytes) || loaded.diskReserveMegabytes < 0f) loaded.diskReserveMegabytes = 50f;
        loaded.serverAddress ??= string.Empty;
        return loaded;
    }
}
