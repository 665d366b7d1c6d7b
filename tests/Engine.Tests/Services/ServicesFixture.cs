using Engine;

namespace Engine.Tests.Services;

/// <summary>Gives each test clean services and its own data folder, removed afterwards.</summary>
public abstract class ServicesFixture : IDisposable
{
    protected ServicesFixture()
    {
        EngineServices.ResetForTests();
        DataDir = Path.Combine(Path.GetTempPath(), "pothole-tests-" + Guid.NewGuid().ToString("N"));
        DataFolders.Override(DataDir);
        Directory.CreateDirectory(DataDir);
        Log.Output = null; // the capture sees everything; keep the test output quiet
    }

    protected string DataDir { get; }

    public virtual void Dispose()
    {
        EngineServices.ResetForTests();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
