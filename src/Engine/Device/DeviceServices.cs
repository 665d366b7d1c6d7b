namespace Engine;

/// <summary>The device services in use. The desktop installs its own at start; headless runs get one that only logs.</summary>
public static class DeviceServices
{
    static IDeviceServices? _current;

    public static IDeviceServices Current
    {
        get => _current ??= new HeadlessDeviceServices();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to the headless default.</summary>
    public static void ResetForTests() => _current = null;
}
