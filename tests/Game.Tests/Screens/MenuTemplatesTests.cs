using Engine;
using Vardek;

namespace Game.Tests.Screens;

/// <summary>The conventions every screen template under Menus/ keeps, so screens made at different times fit together.</summary>
public class MenuTemplatesTests
{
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
        using var log = Log.Capture();
        var root = Resources.Load<SceneObject>("Menus/" + name);
        Assert.NotNull(root);
        Assert.Equal(0, log.Count(LogLevel.Error) + log.Count(LogLevel.Warning));

        var screens = root.GetComponents<GameState>();
        Assert.Single(screens);
        Assert.Equal(name, screens[0].GetType().Name);
        Assert.IsType<RectTransform>(root.Transform);
        Assert.NotNull(root.Transform.Find("Backdrop")?.GetComponent<UiShowHide>());

        var shared = UiShowHideConfig.Instance.configs.Select(c => c.id).ToHashSet();
        var elements = root.GetComponentsInChildren<UiShowHide>(true);
        Assert.NotEmpty(elements);
        Assert.All(elements, e =>
        {
            Assert.NotNull(e.GetComponent<CanvasGroup>());
            Assert.True(e.startConfigId <= 0 || shared.Contains(e.startConfigId), $"{e.Name}: unknown start state {e.startConfigId}");
            Assert.True(e.hideConfigId <= 0 || shared.Contains(e.hideConfigId), $"{e.Name}: unknown hide state {e.hideConfigId}");
        });
        Assert.All(root.GetComponentsInChildren<Text>(true), t =>
            Assert.StartsWith("Fonts/Quicksand", Resources.PathOf(t.Font!) ?? "", StringComparison.Ordinal));
        Assert.All(root.GetComponentsInChildren<Button>(true), b =>
            Assert.True(b.GetComponent<UiShowHide>() != null || b.Name == "Backdrop", $"{b.Name} has no entrance"));
    }
}
