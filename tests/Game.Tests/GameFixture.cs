using Engine;
using Vardek;

namespace Game.Tests;

using Core = Vardek.Core;

/// <summary>A clean engine with the real content, preferences and files in a data folder of its own.</summary>
public abstract class GameFixture : IDisposable
{
    protected GameFixture()
    {
        EngineServices.ResetForTests();
        DataDir = Path.Combine(Path.GetTempPath(), "pothole-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolders.Override(DataDir);
        Log.Output = null;
        Host = new HeadlessHost();
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; private set; }

    /// <summary>As if the game were closed and started again: preferences flushed and read back, a new engine.</summary>
    protected void Restart()
    {
        PreferenceStore.Save();
        Host.Dispose();
        PreferenceStore.ResetForTests();
        Host = new HeadlessHost();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        EngineServices.ResetForTests();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
