using Engine;
using Vardek;

namespace Game.Tests;

using Console = Vardek.Console;
using Core = Vardek.Core;

/// <summary>A clean engine with the real content, preferences and files in a data folder of its own.</summary>
public abstract class GameFixture : IDisposable
{
    protected GameFixture()
    {
        Console.ResetForTests();
        DataDir = Path.Combine(Path.GetTempPath(), "pothole-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.Output = null;
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = DataDir });
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; private set; }

    /// <summary>As if the game were closed and started again: preferences flushed and read back, a new engine.</summary>
    protected void Restart()
    {
        PreferenceStore.Save();
        Console.ResetForTests();
        Host.Dispose();
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = DataDir });
    }

    public virtual void Dispose()
    {
        Console.ResetForTests();
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
