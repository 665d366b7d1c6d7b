using Engine;

namespace Vardek;

/// <summary>
/// The game's haptic feedback on the device's vibrator, behind the "Vibration.Enabled" preference (default on).
/// The game's own vibration switch is a profile setting that callers check before calling.
/// </summary>
public static class Vibration
{
    public const string EnabledKey = "Vibration.Enabled";

    // What one game found out about its device's vibrator, kept in its runtime's services. Set-up happens once
    // per device; a different device (tests, a backend switch) is set up afresh.
    internal sealed class Vibrator
    {
        public IDeviceServices? device;
        public IDeviceServices? initializedFor;
        public bool effector;
    }

    public static bool HasVibrator => Init().device != null;

    /// <summary>Amplitude-controlled one-shots are available.</summary>
    public static bool HasAmplfire
    {
        get
        {
            var vibrator = Init();
            return vibrator.device != null && vibrator.effector;
        }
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
        var state = Init();
        var vibrator = state.device;
        if (vibrator == null || !Enabled || milliseconds <= 0) return;
        if (cancel) Cancel();
        if (amplitude < 1 || !state.effector) vibrator.Vibrate(milliseconds);
        else vibrator.Vibrate(milliseconds, Math.Clamp(amplitude, 1, 255));
    }

    public static void Cancel()
    {
        var vibrator = Init().device;
        if (Enabled && vibrator != null) vibrator.CancelVibration();
    }

    static Vibrator Init()
    {
        var state = PerGame.Get<Vibrator>();
        var device = DeviceServices.Current;
        if (ReferenceEquals(state.initializedFor, device)) return state;
        state.initializedFor = device;
        state.device = device.HasVibrator ? device : null;
        state.effector = state.device != null && device.HasAmplitudeControl;
        return state;
    }
}
