/*
 * Starts a headless engine and then points the resource root at the fixtures beside the test
 * binaries, undoing both in Dispose, so that each derived test begins with its own host.
 */
namespace Engine.Tests.Loading;

/// <summary>A fresh headless engine whose resource folder is the test fixtures.</summary>
public abstract class ResourcesFixture : IDisposable
{
    protected static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Resources");

    protected readonly HeadlessHost Host;

    protected ResourcesFixture()
    {
        Host = new HeadlessHost();
        Resources.Root = FixtureRoot;
    }

    public virtual void Dispose()
    {
        Resources.Root = null!;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    internal static int TemplateRootCount => EngineRuntime.Current.Scenes.TemplateScene.RootCount;
}
