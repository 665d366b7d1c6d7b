namespace Engine;

/// <summary>The device services in use. The desktop installs its own at start; headless runs get one that only logs.</summary>
public static class DeviceServices
{
    static IDeviceServices? current;

    public static IDeviceServices Current
    {
        get => current ??= new HeadlessDeviceServices();
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to the headless default.</summary>
    public static void ResetForTests() => current = null;
}
