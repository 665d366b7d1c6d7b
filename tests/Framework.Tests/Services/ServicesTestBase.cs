using Engine;

namespace Framework.Tests.Services;

/// <summary>A fresh headless engine, clean preferences in a data folder of its own, and a recording device.</summary>
public abstract class ServicesTestBase : IDisposable
{
    protected ServicesTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "pothole-fw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.Output = null;
        Device = new RecordingDeviceServices();
        Host = NewHost();
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; private set; }
    protected RecordingDeviceServices Device { get; }

    /// <summary>As if the game were closed and started again: preferences saved and read back, a new engine.</summary>
    protected void Restart()
    {
        PreferenceStore.Save();
        Host.Dispose();
        Host = NewHost();
    }

    HeadlessHost NewHost() => new(new HeadlessHostOptions { Engine = new EngineServices(DataDir) { DeviceServices = Device } });

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
