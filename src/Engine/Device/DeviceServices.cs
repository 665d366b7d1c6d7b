namespace Engine;

/// <summary>The current game's device services. The desktop installs its own at start; headless runs get one that only logs.</summary>
public static class DeviceServices
{
    public static IDeviceServices Current
    {
        get => EngineRuntime.Current.Engine.DeviceServices;
        set => EngineRuntime.Current.Engine.DeviceServices = value;
    }
}
