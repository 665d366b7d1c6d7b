using Engine;

namespace Vardek;

/// <summary>
/// The game's haptic feedback on the device's vibrator, behind the "Vibration.Enabled" preference (default on).
/// The game's own vibration switch is a profile setting that callers check before calling.
/// </summary>
public static class Vibration
{
    public const string EnabledKey = "Vibration.Enabled";

    static bool initialized;
    static IDeviceServices? vibrator;
    static bool effector;
    // set-up happens once per device; a different device (tests, a backend switch) is set up afresh
    static IDeviceServices? initializedFor;

    public static bool HasVibrator
    {
        get { Init(); return vibrator != null; }
    }

    /// <summary>Amplitude-controlled one-shots are available.</summary>
    public static bool HasAmplfire
    {
        get { Init(); return vibrator != null && effector; }
    }

    public static bool Enabled
    {
        get => PreferenceStore.GetInt(EnabledKey, 1) > 0;
        set => PreferenceStore.SetInt(EnabledKey, value ? 1 : 0);
    }

    /// <summary>The game's call: cancels any running vibration, then vibrates for the duration.</summary>
    public static void Vibrate(long milliseconds) => Vibrate(milliseconds, 0, true);

    public static void Vibrate(long milliseconds, int amplitude, bool cancel)
    {
        Init();
        if (!initialized || vibrator == null || !Enabled || milliseconds <= 0) return;
        if (cancel) Cancel();
        if (amplitude < 1 || !effector) vibrator.Vibrate(milliseconds);
        else vibrator.Vibrate(milliseconds, Math.Clamp(amplitude, 1, 255));
    }

    public static void Cancel()
    {
        Init();
        if (initialized && Enabled && vibrator != null) vibrator.CancelVibration();
    }

    static void Init()
    {
        var device = DeviceServices.Current;
        if (initialized && ReferenceEquals(initializedFor, device)) return;
        initialized = true;
        initializedFor = device;
        vibrator = device.HasVibrator ? device : null;
        effector = vibrator != null && device.HasAmplitudeControl;
    }
}
