/*
 * Swaps the static resource root for a temporary folder while the fixture lives. The constructor
 * builds a scene object for each given screen type, saves it under Menus by type name and destroys
 * it, so that screens are opened from files; Dispose restores the root and deletes the folder.
 * Tests advance time through Host and open or close screens through Manager.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Core;

/// <summary>
/// A headless engine whose resource folder is a temporary copy holding screen templates made here: each screen
/// root is a UI rectangle with one show/hide child (exit delay <see cref="ExitDelay"/>), plus the real shared
/// transition states.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    public const float ExitDelay = 0.2f;

    readonly string _dir;
    readonly string _oldRoot;

    public ScreenFixture(params Type[] screens)
    {
        _oldRoot = Resources.Root;
        _dir = Path.Combine(Path.GetTempPath(), "pothole-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "Menus"));
        Directory.CreateDirectory(Path.Combine(_dir, "Configs"));
        // Taken from the old root, so this copy has to happen before Resources.Root is switched.
        var shared = Path.Combine(_oldRoot, "Configs", "UiShowHideConfig.json");
        if (File.Exists(shared)) File.Copy(shared, Path.Combine(_dir, "Configs", "UiShowHideConfig.json"));

        Host = new HeadlessHost();
        foreach (var type in screens)
        {
            var root = BuildScreen(type);
            Template.Save(root, Path.Combine(_dir, "Menus", type.Name + ".json"));
            // Only the saved template is wanted; left alive, this object would sit in the scene
            // beside the screen opened from it.
            EngineObject.DestroyImmediate(root);
        }
        Resources.Root = _dir;
        Manager = GameManager.Game;
    }

    public HeadlessHost Host { get; }
    public GameManager Manager { get; }

    /// <summary>
    /// The path is relative to the temporary folder and has no extension, for example
    /// Menus/Popup_A.
    /// </summary>
    public void WriteTemplate(SceneObject root, string path) => Template.Save(root, Path.Combine(_dir, path + ".json"));

    static SceneObject BuildScreen(Type type)
    {
        var root = new SceneObject(type.Name);
        root.AddComponent<RectTransform>();
        root.AddComponent(type);
        var element = new SceneObject("Element");
        element.AddComponent<RectTransform>();
        element.Transform.SetParent(root.Transform, false);
        element.AddComponent<CanvasGroup>();
        var showHide = element.AddComponent<UiShowHide>();
        showHide.hideConfig.delay = ExitDelay;
        return root;
    }

    public void Dispose()
    {
        Host.Dispose();
        Resources.Root = _oldRoot;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
