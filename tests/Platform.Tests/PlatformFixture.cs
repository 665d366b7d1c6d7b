using Engine;

namespace Platform.Tests;

/// <summary>A clean headless engine with the real content and a data folder of its own.</summary>
public abstract class PlatformFixture : IDisposable
{
    protected PlatformFixture()
    {
        EngineServices.ResetForTests();
        DataDir = Path.Combine(Path.GetTempPath(), "pothole-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolders.Override(DataDir);
        Log.Output = null;
        Host = new HeadlessHost();
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        EngineServices.ResetForTests();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
