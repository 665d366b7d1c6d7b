namespace Engine;

/// <summary>Resets the process-wide services (log listeners, random source, preferences, data folders, settings, clock, device id).</summary>
public static class EngineServices
{
    /// <summary>
    /// Back to a clean process for the next test. Unsaved preferences are dropped, the data-folder
    /// override is cleared and the settings are re-read on next use.
    /// </summary>
    public static void ResetForTests()
    {
        Log.ResetForTests();
        Random.ResetForTests();
        PreferenceStore.ResetForTests();
        DataFolders.ResetForTests();
        ProjectSettings.ResetForTests();
        DeviceClock.ResetForTests();
        DeviceServices.ResetForTests();
        DeviceInfo.ResetForTests();
        AtomicFile.InterruptForTests = null;
        // the player's comfort settings, as a fresh install has them
        ReducedMotion.Enabled = false;
        Text.SizeScale = 1f;
        Application.RunInBackground = false;
    }
}
