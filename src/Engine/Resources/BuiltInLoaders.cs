namespace Engine;

/// <summary>The loaders the engine brings: templates, configuration assets, text, fonts and sounds.</summary>
internal static class BuiltInLoaders
{
    static readonly string[] TextExtensions = { ".txt", ".json", ".csv", ".xml", ".md", ".bytes", ".yaml" };

    public static void RegisterAll()
    {
        // Registered first, tried last: templates and configuration assets before plain text.
        foreach (var ext in TextExtensions)
            ResourceLoaders.Register(ext, typeof(TextAsset), static (full, _, _) => new TextAsset(File.ReadAllBytes(full)));
        ResourceLoaders.Register(".ttf", typeof(Font), static (full, _, _) => Font.FromFile(full));
        ResourceLoaders.Register(".otf", typeof(Font), static (full, _, _) => Font.FromFile(full));
        foreach (var ext in AudioClip.Extensions)
            ResourceLoaders.Register(ext, typeof(AudioClip), static (full, _, _) => AudioClip.LoadFile(full));
        ResourceLoaders.Register(".json", typeof(ConfigAsset), ConfigAssetFile.Load);
        ResourceLoaders.Register(".json", typeof(EngineObject), TemplateReader.Load);
        ResourceLoaders.Register(".json", typeof(Material), MaterialFile.Load);
    }

    /// <summary>Answers LoadScene("X") with the template "Scenes/X": every game's loader until its host sets another.</summary>
    internal static bool LoadSceneTemplate(string name, Scene scene)
    {
        var template = Resources.Load<SceneObject>("Scenes/" + name);
        if (template == null) return false;
        EngineObject.Instantiate(template).Name = template.Name;
        return true;
    }
}
