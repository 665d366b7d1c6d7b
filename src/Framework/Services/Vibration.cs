using Engine;

namespace Vardek;

/// <summary>
/// The game's haptic feedback on the device's vibrator, behind the "Vibration.Enabled" preference (default on).
/// The game's own vibration switch is a profile setting that callers check before calling.
/// </summary>
public static class Vibration
{
    public const string EnabledKey = "Vibration.Enabled";

    static bool _initialized;
    static IDeviceServices? _vibrator;
    static bool _effector;
    // set-up happens once per device; a different device (tests, a backend switch) is set up afresh
    static IDeviceServices? _initializedFor;

    public static bool HasVibrator
    {
        get { Init(); return _vibrator != null; }
    }

    /// <summary>Amplitude-controlled one-shots are available.</summary>
    public static bool HasAmplfire
    {
        get { Init(); return _vibrator != null && _effector; }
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
        if (!_initialized || _vibrator == null || !Enabled || milliseconds <= 0) return;
        if (cancel) Cancel();
        if (amplitude < 1 || !_effector) _vibrator.Vibrate(milliseconds);
        else _vibrator.Vibrate(milliseconds, Math.Clamp(amplitude, 1, 255));
    }

    public static void Cancel()
    {
        Init();
        if (_initialized && Enabled && _vibrator != null) _vibrator.CancelVibration();
    }

    static void Init()
    {
        var device = DeviceServices.Current;
        if (_initialized && ReferenceEquals(_initializedFor, device)) return;
        _initialized = true;
        _initializedFor = device;
        _vibrator = device.HasVibrator ? device : null;
        _effector = _vibrator != null && device.HasAmplitudeControl;
    }
}
