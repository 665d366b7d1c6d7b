/*
 * Checks materials and mesh renderers as the drawing side sees them: which material a renderer
 * holds, whether it counts as transparent, which renderers the render world lists and what bounds
 * they report. Objects mostly come from PrimitiveMesh.CreateObject, which supplies a filter and a
 * renderer together. Several tests read a value, change something it depends on and read it again,
 * because a copy or a stored result that is not refreshed would show only then.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class RendererTests
{
    readonly HeadlessHost _host = new();

    [Fact]
    public void Material_IsCopiedOnFirstAccess_SoSharedOneStaysUntouched()
    {
        var shared = new Material(Shader.LitName, Color.Red);
        var a = PrimitiveMesh.CreateObject(PrimitiveType.Box, "A", Color.White).GetComponent<MeshRenderer>()!;
        var b = PrimitiveMesh.CreateObject(PrimitiveType.Box, "B", Color.White).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared; b.sharedMaterial = shared;

        // Reading material makes the copy and puts it in place of the shared one on this renderer,
        // which is why a.sharedMaterial is blue at the end. Code that only wants to look should
        // read sharedMaterial.
        var own = a.material;
        own.color = Color.Blue;

        Assert.Same(own, a.material);
        Assert.Equal(Color.Red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color.Blue, a.sharedMaterial!.color);
    }

    [Fact]
    public void MaterialProperties_RoundTrip_AndCopiesDoNotShareThem()
    {
        var m = new Material(Shader.RoadFloor);
        m.SetFloat("_HoleRadius", 1.5f);
        m.SetColor("_RimColor", Color.Green);
        // The colour can be set by property name as well as through color; both reach the same
        // value, as the read of m.color shows.
        m.SetColor(Material.ColorProperty, Color.Gray);
        // The copy is made after the writes so that it takes them over; changing it afterwards
        // must leave the source at 1.5.
        var copy = new Material(m);
        copy.SetFloat("_HoleRadius", 3f);

        Assert.Equal(1.5f, m.GetFloat("_HoleRadius"));
        Assert.Equal(3f, copy.GetFloat("_HoleRadius"));
        Assert.Equal(Color.Green, copy.GetColor("_RimColor"));
        Assert.Equal(Color.Gray, m.color);
        Assert.True(m.HasProperty("_HoleRadius"));
        Assert.False(m.HasProperty("_Missing"));
    }

    [Theory]
    [InlineData(Shader.LitName, -1, false)]
    [InlineData(Shader.LitTransparentName, -1, true)]
    [InlineData(Shader.LitName, RenderQueue.Transparent, true)]
    [InlineData("No/Such", -1, false)]
    public void Transparency_ComesFromQueueOrShader(string shader, int queue, bool transparent)
    {
        // A queue of -1 leaves the choice to the shader. The transparent queue wins over an opaque
        // shader, and an unknown shader name counts as opaque.
        var m = new Material(shader, Color.White) { renderQueue = queue };
        Assert.Equal(transparent, m.IsTransparent);
    }

    [Fact]
    public void RenderWorld_HoldsOnlyLiveRenderers()
    {
        var obj = PrimitiveMesh.CreateObject(PrimitiveType.Sphere, "S", Color.White);
        var r = obj.GetComponent<MeshRenderer>()!;
        var world = _host.Runtime.Rendering;
        Assert.Contains(r, world.Renderers);
        obj.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        obj.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        // Switched on again first, so that its absence after the step is due to Destroy and not to
        // being disabled.
        r.Enabled = true;
        EngineObject.Destroy(obj);
        // Destroy takes effect during a step, so the list is looked at only after one has run.
        _host.Step();
        Assert.DoesNotContain(r, world.Renderers);
    }

    [Fact]
    public void Bounds_FollowTheTransform()
    {
        // The box mesh measures 1 on each side, so the scale given here is also its size in the
        // world.
        var obj = PrimitiveMesh.CreateObject(PrimitiveType.Box, "B", Color.White, new System.Numerics.Vector3(3, 0.5f, 7), new System.Numerics.Vector3(2, 1, 4));
        var b = obj.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(new System.Numerics.Vector3(3, 0.5f, 7), b.Center);
        Assert.Equal(new System.Numerics.Vector3(2, 1, 4), b.Size);
    }

    [Fact]
    public void MeshFilter_NamedPrimitive_ResolvesToTheSharedMesh()
    {
        var filter = new SceneObject("P").AddComponent<MeshFilter>();
        // The lower-case name must still find the primitive, and give the one shared mesh, not a
        // new one.
        filter.primitive = "cylinder";
        Assert.Same(PrimitiveMesh.Get(PrimitiveType.Cylinder), filter.mesh);
    }

    [Fact]
    public void Bounds_FollowTheObject_AndItsMesh_AfterBeingReadOnce()
    {
        var box = PrimitiveMesh.CreateObject(PrimitiveType.Box, "Box", Color.White);
        var renderer = box.GetComponent<MeshRenderer>()!;
        // This first read matters: bounds worked out here and kept would make the later checks
        // fail unless each change renews them.
        Assert.Equal(System.Numerics.Vector3.Zero, renderer.Bounds.Center);

        box.Transform.Position = new System.Numerics.Vector3(3f, 0f, 5f);
        Assert.Equal(new System.Numerics.Vector3(3f, 0f, 5f), renderer.Bounds.Center);

        var parent = new SceneObject("Parent");
        // Passing true keeps the world position. The parent is still at the origin, so the box
        // stays at (3, 0, 5), and raising the parent by 2 gives (3, 2, 5).
        box.Transform.SetParent(parent.Transform, true);
        parent.Transform.Position = new System.Numerics.Vector3(0f, 2f, 0f);
        Assert.Equal(new System.Numerics.Vector3(3f, 2f, 5f), renderer.Bounds.Center);

        box.Transform.LocalScale = new System.Numerics.Vector3(4f);
        Assert.Equal(4f, renderer.Bounds.Size.X, 4);

        box.GetComponent<MeshFilter>()!.sharedMesh = MeshFactory.CreateBox(new System.Numerics.Vector3(1f, 3f, 1f));
        // The new mesh is 3 high and the scale of 4 still applies, which makes 12.
        Assert.Equal(12f, renderer.Bounds.Size.Y, 4);
    }
}
