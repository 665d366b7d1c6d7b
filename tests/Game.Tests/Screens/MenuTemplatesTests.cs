/*
 * Loads each screen template under Menus/ as the game would and checks what its root and children
 * must carry. The list of cases is read from the content folder, so a new template is tested
 * without a change here. Errors and warnings logged during loading fail the test as well.
 */
using Engine;
using Vardek;

namespace Game.Tests.Screens;

/// <summary>The conventions every screen template under Menus/ keeps, so screens made at different times fit together.</summary>
public class MenuTemplatesTests
{
    /// <summary>
    /// One case per JSON file, sorted by ordinal comparison so that the order is the same on every
    /// machine.
    /// </summary>
    public static TheoryData<string> Menus()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Menus");
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Menus))]
    public void Template_CarriesItsScreenClass_AndSharedMotion(string name)
    {
        using var host = new HeadlessHost();
        // Capturing starts before the load, because the messages to be counted are written during
        // it.
        using var log = Log.Capture();
        var root = Resources.Load<SceneObject>("Menus/" + name);
        Assert.NotNull(root);
        Assert.Equal(0, log.Count(LogLevel.Error) + log.Count(LogLevel.Warning));

        var screens = root.GetComponents<GameState>();
        Assert.Single(screens);
        // The root holds exactly one GameState, and its class must be named like the file;
        // renaming one without the other fails here.
        Assert.Equal(name, screens[0].GetType().Name);
        Assert.IsType<RectTransform>(root.Transform);
        if (name.StartsWith("Popup_", StringComparison.Ordinal))
            Assert.NotNull(root.Transform.Find("Backdrop")?.GetComponent<UiShowHide>());

        // Show/hide elements refer to shared motions by id. An id of 0 or below refers to none and
        // is accepted, while a positive one must exist in the shared list.
        var shared = UiShowHideConfig.Instance.configs.Select(c => c.id).ToHashSet();
        var elements = root.GetComponentsInChildren<UiShowHide>(true);
        Assert.NotEmpty(elements);
        Assert.All(elements, e =>
        {
            Assert.NotNull(e.GetComponent<CanvasGroup>());
            Assert.True(e.startConfigId <= 0 || shared.Contains(e.startConfigId), $"{e.Name}: unknown start state {e.startConfigId}");
            Assert.True(e.hideConfigId <= 0 || shared.Contains(e.hideConfigId), $"{e.Name}: unknown hide state {e.hideConfigId}");
        });
        // Hidden texts are included. A font without a resource path becomes an empty string, which
        // fails the check instead of throwing.
        Assert.All(root.GetComponentsInChildren<Text>(true), t =>
            Assert.StartsWith("Fonts/Quicksand", Resources.PathOf(t.Font!) ?? "", StringComparison.Ordinal));
        // everything clickable comes in with some element: its own show/hide or one above it
        Assert.All(root.GetComponentsInChildren<Button>(true), b =>
            Assert.True(b.GetComponentInParent<UiShowHide>(true) != null, $"{b.Name} has no entrance"));
    }
}
