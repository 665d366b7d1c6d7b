namespace Engine;

/// <summary>A set of root scene objects loaded together.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, bool loaded)
    {
        Name = name;
        IsLoaded = loaded;
    }

    public string Name { get; }

    /// <summary>False once the scene was unloaded, and for the holder of template objects.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public int RootCount => roots.Count;

    public override string ToString() => Name;
}
