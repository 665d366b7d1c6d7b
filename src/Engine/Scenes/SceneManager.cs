namespace Engine;

/// <summary>Loads scenes: one active scene at a time, plus the objects marked to survive loads.</summary>
public static class SceneManager
{
    /// <summary>Fills a scene from the template "Scenes/" + name when LoadScene gets no build callback; false when there is none.
    /// Set by the template loader.</summary>
    public static Func<string, Scene, bool>? TemplateSceneLoader
    {
        get => EngineRuntime.Current.Engine.TemplateSceneLoader;
        set => EngineRuntime.Current.Engine.TemplateSceneLoader = value;
    }

    public static Scene ActiveScene => EngineRuntime.Current.Scenes.ActiveScene;

    /// <summary>Raised after a scene of the current game was loaded and built.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => EngineRuntime.Current.Engine.SceneLoaded += value;
        remove => EngineRuntime.Current.Engine.SceneLoaded -= value;
    }

    /// <summary>
    /// Destroys every object of the loaded scene not marked DontDestroyOnLoad (OnDisable and OnDestroy run now),
    /// makes a new active scene and calls <paramref name="build"/> to fill it.
    /// </summary>
    public static Scene LoadScene(string name, Action<Scene>? build = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var runtime = EngineRuntime.Current;
        var registry = runtime.Scenes;
        var old = registry.ActiveScene;
        var scene = new Scene(name, true);
        registry.ActiveScene = scene;
        for (var i = old.roots.Count - 1; i >= 0; i--)
        {
            if (i >= old.roots.Count) continue;
            runtime.DestroyImmediate(old.roots[i]);
        }
        old.IsLoaded = false;
        if (build != null) build(scene);
        else if (runtime.Engine.TemplateSceneLoader is not { } loader || !loader(name, scene))
            EngineRuntime.ReportProblem($"scene {name} has no build callback and no template \"Scenes/{name}\"");
        runtime.Engine.SceneLoaded?.Invoke(scene);
        return scene;
    }
}
