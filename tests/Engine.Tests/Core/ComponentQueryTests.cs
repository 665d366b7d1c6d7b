using Engine;

namespace Engine.Tests.Core;

public class ComponentQueryTests
{
    interface IMarker;
    sealed class Marked : Behaviour, IMarker;
    sealed class Plain : Behaviour;

    [Fact]
    public void InChildren_SelfFirstDepthFirst_InactiveOnlyWhenAsked()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        var deep = a1.AddComponent<Marked>();
        var shallow = b.AddComponent<Marked>();
        Assert.Same(deep, root.GetComponentInChildren<IMarker>());
        a.SetActive(false);
        Assert.Same(shallow, root.GetComponentInChildren<IMarker>());
        Assert.Same(deep, root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Equal([deep, shallow], root.GetComponentsInChildren<Marked>(true));
        Assert.Equal([shallow], root.GetComponentsInChildren<Marked>());
        var list = new List<Marked>();
        root.GetComponentsInChildren(true, list);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void InParent_SelfThenAncestors()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var top = root.AddComponent<Marked>();
        Assert.Same(top, leaf.GetComponentInParent<IMarker>());
        var own = leaf.AddComponent<Marked>();
        Assert.Same(own, leaf.GetComponentInParent<Marked>());
        Assert.Equal([own, top], leaf.GetComponentsInParent<Marked>());
        Assert.Null(leaf.GetComponentInParent<Plain>());
    }

    [Fact]
    public void FindAcrossScene_RespectsActiveAndEnabled()
    {
        using var host = new HeadlessHost();
        var on = new SceneObject("on").AddComponent<Plain>();
        var off = new SceneObject("off");
        var offPlain = off.AddComponent<Plain>();
        off.SetActive(false);
        var disabled = new SceneObject("disabled").AddComponent<Plain>();
        disabled.Enabled = false;
        Assert.Same(on, SceneObject.FindAnyObjectByType<Plain>());
        Assert.Equal([on], SceneObject.FindObjectsByType<Plain>());
        Assert.Equal(3, SceneObject.FindObjectsByType<Plain>(includeInactive: true).Length);
        Assert.Contains(offPlain, SceneObject.FindObjectsByType<Plain>(true));
        Assert.Null(SceneObject.Find("off"));
        Assert.Same(on.SceneObject, SceneObject.Find("on"));
    }

    [Fact]
    public void TemplateObjects_AreInvisibleToFindAndGetNoCallbacks()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateDetached("tpl");
        var marked = template.AddComponent<Marked>();
        Assert.True(template.IsTemplate);
        Assert.False(marked.IsActiveAndEnabled);
        Assert.Null(SceneObject.FindAnyObjectByType<Marked>());
        Assert.DoesNotContain(template, SceneManager.ActiveScene.RootObjects);
    }
}
