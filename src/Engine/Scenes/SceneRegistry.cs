namespace Engine;

/// <summary>The runtime's scenes: the active one, the one that survives loads, and the holder of template objects.</summary>
internal sealed class SceneRegistry
{
    public const string DontDestroyOnLoadName = "DontDestroyOnLoad";

    public Scene ActiveScene = new("Untitled", true);
    public readonly Scene PersistentScene = new(DontDestroyOnLoadName, true);
    public readonly Scene TemplateScene = new("Templates", false);

    /// <summary>Active scene first, then the persistent one.</summary>
    public SceneEnumerable LoadedScenes() => new(this);

    public readonly struct SceneEnumerable(SceneRegistry registry)
    {
        public SceneEnumerator GetEnumerator() => new(registry);
    }

    public struct SceneEnumerator(SceneRegistry registry)
    {
        int _index = -1;

        public readonly Scene Current => _index == 0 ? registry.ActiveScene : registry.PersistentScene;

        public bool MoveNext() => ++_index < 2;
    }
}
