using Engine;

namespace Engine.Tests.Services;

/// <summary>Gives each test a fresh runtime (so fresh services) on a data folder of its own, removed afterwards.</summary>
public abstract class ServicesFixture : IDisposable
{
    protected ServicesFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "pothole-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.Output = null; // the capture sees everything; keep the test output quiet
        Restart();
    }

    protected string DataDir { get; }

    /// <summary>As the next start of the game: a new runtime with fresh services on the same data folder (unsaved preferences are gone).</summary>
    protected void Restart() => new EngineRuntime(new EngineServices(DataDir)).MakeCurrent();

    public virtual void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
