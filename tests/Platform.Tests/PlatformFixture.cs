using Engine;

namespace Platform.Tests;

/// <summary>A clean headless engine with the real content and a data folder of its own.</summary>
public abstract class PlatformFixture : IDisposable
{
    protected PlatformFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "pothole-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.Output = null;
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = DataDir });
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
