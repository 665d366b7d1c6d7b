/*
 * Checks the helpers for cloning, component lookup, destruction and shader rebinding on scene
 * objects. Each test that builds a hierarchy creates a HeadlessHost first and disposes it at the
 * end. The private Tag behaviour carries a value that shows whether component data was copied, and
 * gives the lookups something to find.
 */
using System.Numerics;
using Engine;
using Vardek;

namespace Framework.Tests.Core;

public class SceneObjectExTests
{
    sealed class Tag : Behaviour
    {
        public int value;
    }

    [Fact]
    public void Clone_KeepsNameParentAndLocalValues()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        // The offset makes local and world positions differ: a clone that took the source's world
        // position as its local one would read x = 6, not 1.
        parent.Position = new Vector3(5, 0, 0);
        var source = new SceneObject("Gem");
        source.Transform.SetParent(parent, false);
        source.Transform.LocalPosition = new Vector3(1, 2, 3);
        source.Transform.LocalScale = new Vector3(2);
        source.AddComponent<Tag>().value = 4;

        var copy = source.Clone();
        Assert.Equal("Gem", copy.Name);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), copy.Transform.LocalScale);
        Assert.Equal(4, copy.GetComponent<Tag>()!.value);

        var loose = source.Clone(copyParent: false);
        Assert.Null(loose.Transform.Parent);

        // Cloning through a component copies the scene object it sits on and returns the matching
        // component of the copy, which is why its parent can be checked.
        var typed = source.GetComponent<Tag>()!.Clone<Tag>();
        Assert.NotSame(source.GetComponent<Tag>(), typed);
        Assert.Same(parent, typed!.Transform.Parent);
    }

    [Theory]
    [InlineData(false, -9f)] // local values kept under the new parent
    [InlineData(true, 1f)]   // the parentless copy's world position (its local values) kept
    public void Clone_UnderNewParent(bool worldPositionStays, float expectedWorldX)
    {
        using var host = new HeadlessHost();
        var oldParent = new SceneObject("old").Transform;
        oldParent.Position = new Vector3(5, 0, 0);
        var newParent = new SceneObject("new").Transform;
        newParent.Position = new Vector3(-10, 0, 0);
        var source = new SceneObject("s");
        source.Transform.SetParent(oldParent, false);
        source.Transform.LocalPosition = new Vector3(1, 0, 0);
        var tag = source.AddComponent<Tag>();

        // The source's own world x, 5 + 1 = 6, plays no part. Its local x of 1 gives -10 + 1 = -9
        // when local values are kept, and stays at world x = 1 when the world position is kept.
        var copy = tag.Clone<Tag>(newParent, worldPositionStays)!;
        Assert.Same(newParent, copy.Transform.Parent);
        Assert.Equal(expectedWorldX, copy.Transform.Position.X, 4);
    }

    [Fact]
    public void GetComponent_WithChildren_HonoursInactive()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        // The lookup needs a component to start from; using a Camera leaves the root without a
        // Tag, so a match can come only from the child.
        var rootTag = root.AddComponent<Camera>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var tag = child.AddComponent<Tag>();
        // With the child switched off, includeChildren alone does not find the tag;
        // includeInactive is needed as well.
        child.SetActive(false);
        Assert.Null(rootTag.GetComponent<Tag>(includeChildren: false));
        Assert.Null(rootTag.GetComponent<Tag>(includeChildren: true));
        Assert.Same(tag, rootTag.GetComponent<Tag>(includeChildren: true, includeInactive: true));
    }

    [Fact]
    public void DestroyNow_DetachesDeactivatesAndDestroys()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.DestroyNow();
        // Detaching and deactivating take effect within the call, so the parent's child count is
        // right at once.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(child.ActiveSelf);
        // Destruction is checked only after a step; code running before then should not count on
        // IsAlive being false.
        host.Step();
        Assert.False(child.IsAlive);
    }

    [Fact]
    public void RefreshMaterial_RebindsByName()
    {
        var material = new Material { shaderName = "Standard" };
        // The material is changed in place and returned, so calls can be chained. "Standard" is
        // rebound to the lit shader.
        Assert.Same(material, material.RefreshMaterial());
        Assert.Equal(Shader.LitName, material.shaderName);
        var unknown = new Material { shaderName = "Custom/Missing" };
        unknown.RefreshMaterial();
        // A name that matches no shader is kept as it was, not replaced by a default.
        Assert.Equal("Custom/Missing", unknown.shaderName);
    }

    [Fact]
    public void RefreshMaterials_ReachesInactiveRenderersAndUiGraphics()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var meshObject = new SceneObject("mesh");
        meshObject.Transform.SetParent(root.Transform, false);
        // Inactive on purpose: a search limited to active objects would miss this renderer.
        meshObject.SetActive(false);
        var meshMaterial = new Material { shaderName = "Standard" };
        meshObject.AddComponent<MeshRenderer>().sharedMaterial = meshMaterial;
        var label = new SceneObject("label");
        label.Transform.SetParent(root.Transform, false);
        label.AddComponent<RectTransform>();
        // The graphic gets a material of its own. With one shared by both objects, refreshing
        // either would hide a miss on the other.
        var uiMaterial = new Material { shaderName = "Standard" };
        label.AddComponent<Image>().Material = uiMaterial;

        // The root carries no renderer or graphic itself, so both materials have to be found by
        // walking down from it.
        Assert.Same(root, root.RefreshMaterials());
        Assert.Equal(Shader.LitName, meshMaterial.shaderName);
        Assert.Equal(Shader.LitName, uiMaterial.shaderName);
    }
}
