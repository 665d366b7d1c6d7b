/*
 * Compares the two ways a component's fields are copied when it is cloned, by running the same
 * assertions over a type prepared for compiled copying and one left to reflection. The source
 * component points into its own object tree, out of it and at assets, so the assertions show which
 * references are redirected to the clone, which are kept and which containers are duplicated. A
 * second test covers Template.Rehearse, which must get the compiled copier ready without visible
 * effects. Whether a type is compiled is remembered for the whole process, so a type must not be
 * reused between paths.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// Components cloned often copy their fields through a method compiled for their type. Every kind of stored field
/// must come out of it as the reflective copy makes it, which the first clones of a type (and rare types) still use.
/// </summary>
public class CompiledCopyTests
{
    /// <summary>
    /// An engine object that is neither a scene object nor a component, so clones must keep the
    /// same reference.
    /// </summary>
    sealed class Sprite : EngineObject;

    /// <summary>
    /// A plain class held by reference: the clone needs its own instance, with the transform inside
    /// it redirected.
    /// </summary>
    public sealed class Step
    {
        public int frames;
        public Transform? point;
    }

    /// <summary>
    /// A struct with a reference in it, so copying the value alone would leave it pointing into the
    /// source tree.
    /// </summary>
    public struct Hit
    {
        public float at;
        public Transform? where;
    }

    public struct Span
    {
        public float from, to;
    }

    /// <summary>
    /// Derives from List, so it tells apart a check for exactly List&lt;T&gt; from one that also
    /// accepts subclasses.
    /// </summary>
    sealed class IntList : List<int>;

    /// <summary>A component with one field of every kind a template or a game component holds.</summary>
    abstract class Rich : Behaviour
    {
        public int count;
        public WrapMode mode;
        public string label = "";
        public Vector3 offset;
        public Span span;
        public Color tint;
        public Vector3? maybe;
        public Transform? inside;
        public Rich? sibling;
        public SceneObject? outside;
        public Sprite? sprite;
        public Transform?[] points = [];
        public Material?[] materials = [];
        public int[] numbers = [];
        public List<Transform?> chain = new();
        public List<float> times = new();
        public List<int> sameListAgain = new();
        public List<int> sharedList = new();
        public Step step = new();
        public List<Step> steps = new();
        public Hit hit;
        public Dictionary<string, int> table = new();
        /// <summary>
        /// The declared type says nothing here, so the copier has to go by the value found at run
        /// time.
        /// </summary>
        public object? boxed;
        public object? boxedList;
        /// <summary>
        /// Filled with a Transform[], an array whose real element type is narrower than the
        /// declared one.
        /// </summary>
        public EngineObject?[] covariant = [];
        public IntList custom = new();
        public Action? callback;
        /// <summary>
        /// Private but stored because of the attribute, while the public field below is left out by
        /// its own.
        /// </summary>
        [SerializeField] int hidden;
        [NonSerialized] public int notStored;

        public int Hidden { get => hidden; set => hidden = value; }
    }

    // one type per path: the compiled copiers are kept per type for the whole process
    sealed class CopiedByReflection : Rich;

    sealed class CopiedCompiled : Rich;

    [Theory]
    [InlineData(typeof(CopiedByReflection))]
    [InlineData(typeof(CopiedCompiled))]
    public void EveryKindOfField_IsCopied_AsTheReflectiveCopyDoes(Type type)
    {
        var compiled = type == typeof(CopiedCompiled);
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var sprite = new Sprite();
        var material = new Material { Name = "paint" };
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        // Cloning the root brings this child along, so references to it must move to the copy. The
        // object named outside is not in the tree, so references to it must stay.
        child.Transform.SetParent(root.Transform);
        var other = (Rich)child.AddComponent(type);
        var rich = (Rich)root.AddComponent(type);
        var shared = new List<int> { 5, 6 };
        rich.count = 3;
        rich.mode = WrapMode.Loop;
        rich.label = "x";
        rich.offset = new Vector3(1, 2, 3);
        rich.span = new Span { from = 1, to = 2 };
        rich.tint = new Color(0.1f, 0.2f, 0.3f);
        rich.maybe = new Vector3(4, 5, 6);
        rich.inside = child.Transform;
        rich.sibling = other;
        rich.outside = outside;
        rich.sprite = sprite;
        rich.points = [child.Transform, outside.Transform, null];
        rich.materials = [material];
        rich.numbers = [1, 2, 3];
        rich.chain = [root.Transform, outside.Transform];
        rich.times = [0.5f];
        rich.sharedList = shared;
        // Both fields hold the same list, to see whether the clone keeps that sharing.
        rich.sameListAgain = shared;
        rich.step = new Step { frames = 9, point = child.Transform };
        rich.steps = [new Step { frames = 1, point = outside.Transform }];
        rich.hit = new Hit { at = 2, where = child.Transform };
        rich.table = new Dictionary<string, int> { ["a"] = 1 };
        rich.boxed = "text";
        rich.boxedList = new List<Transform> { child.Transform };
        rich.covariant = new Transform[] { child.Transform };
        rich.custom = [7];
        rich.callback = () => { };
        rich.Hidden = 11;
        rich.notStored = 12;

        // Only one of the two types is prepared. The check after cloning also shows that a single
        // ordinary clone does not compile the other.
        if (compiled) ComponentFieldCopier.Prepare(type);
        // Instantiating a component clones its whole object with the children and returns the
        // matching component on the copy.
        var copy = EngineObject.Instantiate(rich);
        Assert.Equal(compiled, ComponentFieldCopier.IsCompiled(type));
        var copyChild = copy.Transform.GetChild(0);

        Assert.Equal((3, WrapMode.Loop, "x", new Vector3(1, 2, 3)), (copy.count, copy.mode, copy.label, copy.offset));
        Assert.Equal((1f, 2f), (copy.span.from, copy.span.to));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), copy.tint);
        Assert.Equal(new Vector3(4, 5, 6), copy.maybe);
        Assert.Same(copyChild, copy.inside);
        // Index 1 is the Rich component added to the child, after its Transform.
        Assert.Same(copyChild.SceneObject.Components[1], copy.sibling);
        Assert.Same(outside, copy.outside);
        Assert.Same(sprite, copy.sprite);
        Assert.NotSame(rich.points, copy.points);
        // One array shows three rules: the inner reference is redirected, the outer one kept and
        // null stays null.
        Assert.Equal([copyChild, outside.Transform, null], copy.points);
        Assert.NotSame(rich.materials, copy.materials);
        Assert.Same(material, copy.materials[0]);
        Assert.NotSame(rich.numbers, copy.numbers);
        Assert.Equal([1, 2, 3], copy.numbers);
        // The source root's own transform becomes the clone's root transform.
        Assert.Equal([copy.Transform, outside.Transform], copy.chain);
        Assert.NotSame(rich.times, copy.times);
        Assert.Equal([0.5f], copy.times);
        // one list held twice is one copied list held twice
        Assert.NotSame(shared, copy.sharedList);
        Assert.Same(copy.sharedList, copy.sameListAgain);
        Assert.Equal([5, 6], copy.sharedList);
        Assert.NotSame(rich.step, copy.step);
        Assert.Equal(9, copy.step.frames);
        Assert.Same(copyChild, copy.step.point);
        Assert.NotSame(rich.steps[0], copy.steps[0]);
        Assert.Same(outside.Transform, copy.steps[0].point);
        Assert.Equal(2f, copy.hit.at);
        Assert.Same(copyChild, copy.hit.where);
        Assert.NotSame(rich.table, copy.table);
        Assert.Equal(1, copy.table["a"]);
        Assert.Equal("text", copy.boxed);
        // IsType demands the exact type, so the list behind the object field is rebuilt as
        // List<Transform> with its element redirected.
        Assert.Equal([copyChild], Assert.IsType<List<Transform>>(copy.boxedList));
        // The copy must keep the run-time array type and not become an EngineObject[].
        Assert.IsType<Transform[]>(copy.covariant);
        Assert.Same(copyChild, copy.covariant[0]);
        // collections other than List, arrays and Dictionary are shared, as the reflective copy does
        Assert.Same(rich.custom, copy.custom);
        // The delegate is dropped, so a clone does not call back into whatever the source had
        // subscribed.
        Assert.Null(copy.callback);
        Assert.Equal(11, copy.Hidden);
        // The source held 12, so the default value proves the field was skipped.
        Assert.Equal(0, copy.notStored);
    }

    sealed class Woken : Behaviour
    {
        /// <summary>
        /// Static, so it counts wake-ups over all instances and has to be reset before measuring.
        /// </summary>
        public static int Awakes;
        public Transform? point;

        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void Rehearsing_ATemplate_LeavesNothingBehind_AndTheRealCloneComesOutTheSame()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplateRoot("Segment");
        var point = SceneObject.CreateTemplateRoot("Point");
        point.Transform.Reattach(template.Transform, -1);
        point.Transform.LocalPosition = new Vector3(0, 0, 32);
        template.AddComponent<Woken>().point = point.Transform;
        Woken.Awakes = 0;
        // Taken before rehearsing, so a leftover trial clone in the scene would show up as an
        // extra root.
        var roots = SceneManager.ActiveScene.RootObjects.Count;

        Template.Rehearse(template);

        // This one rehearsal is enough to have the copier compiled, without any call to Prepare
        // here.
        Assert.True(ComponentFieldCopier.IsCompiled(typeof(Woken)));
        Assert.Equal(0, Woken.Awakes);
        Assert.Equal(roots, SceneManager.ActiveScene.RootObjects.Count);
        Assert.True(template.IsAlive);
        Assert.Equal(1, template.Transform.ChildCount);

        var copy = EngineObject.Instantiate(template);
        var woken = copy.GetComponent<Woken>()!;
        Assert.Same(copy.Transform.GetChild(0), woken.point);
        Assert.Equal(new Vector3(0, 0, 32), woken.point!.LocalPosition);
        // Exactly one wake-up, from the real clone, as the count was still zero after the
        // rehearsal.
        Assert.Equal(1, Woken.Awakes);

        // a template already unloaded is left alone
        EngineObject.DestroyImmediate(template);
        // No assertion follows: the call passes by returning without an exception.
        Template.Rehearse(template);
    }
}
