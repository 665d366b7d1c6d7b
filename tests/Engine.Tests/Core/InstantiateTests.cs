using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class InstantiateTests
{
    sealed class Sprite : EngineObject;

    [Serializable]
    public sealed class Tuning
    {
        public float speed;
        public List<int> steps = new();
    }

    sealed class Holder : Behaviour
    {
        public SceneObject? self;
        public Transform? childRef;
        public Holder? sibling;
        public SceneObject? outside;
        public Sprite? sprite;
        public List<Transform> points = new();
        public int[] numbers = [];
        public Tuning tuning = new();
        public string label = "";
        public Vector3 offset;
        [SerializeField] int hidden;
        [NonSerialized] public int notStored;
        public int AwakeSawHidden = -1;
        public string? AwakeSawLabel;

        public int Hidden { get => hidden; set => hidden = value; }

        protected override void Awake()
        {
            AwakeSawHidden = hidden;
            AwakeSawLabel = label;
        }
    }

    sealed class Counter : Behaviour
    {
        [NonSerialized] public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void Instantiate_RepointsInsideReferences_SharesOutsideOnes_CopiesData()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var sprite = new Sprite();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var other = child.AddComponent<Holder>();
        var h = root.AddComponent<Holder>();
        h.self = root;
        h.childRef = child.Transform;
        h.sibling = other;
        h.outside = outside;
        h.sprite = sprite;
        h.points.Add(child.Transform);
        h.points.Add(outside.Transform);
        h.numbers = [1, 2, 3];
        h.tuning = new Tuning { speed = 2, steps = { 4 } };
        h.label = "x";
        h.offset = new Vector3(1, 2, 3);
        h.Hidden = 7;
        h.notStored = 9;

        var copy = EngineObject.Instantiate(h);
        var copyRoot = copy.SceneObject;
        var copyChild = copyRoot.Transform.GetChild(0).SceneObject;

        Assert.NotSame(h, copy);
        Assert.Equal("root(Clone)", copyRoot.Name);
        Assert.Equal("child", copyChild.Name);
        Assert.Same(copyRoot, copy.self);
        Assert.Same(copyChild.Transform, copy.childRef);
        Assert.Same(copyChild.GetComponent<Holder>(), copy.sibling);
        Assert.Same(outside, copy.outside);
        Assert.Same(sprite, copy.sprite);
        Assert.NotSame(h.points, copy.points);
        Assert.Equal([copyChild.Transform, outside.Transform], copy.points);
        Assert.NotSame(h.numbers, copy.numbers);
        Assert.Equal([1, 2, 3], copy.numbers);
        Assert.NotSame(h.tuning, copy.tuning);
        Assert.Equal(2, copy.tuning.speed);
        Assert.NotSame(h.tuning.steps, copy.tuning.steps);
        Assert.Equal(new Vector3(1, 2, 3), copy.offset);
        Assert.Equal(0, copy.notStored);
        Assert.Equal(7, copy.AwakeSawHidden); // fields are in place before Awake
        Assert.Equal("x", copy.AwakeSawLabel);
    }

    [Fact]
    public void Instantiate_KeepsInactiveChildrenInactive_AndDisabledComponentsDisabled()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var childCounter = child.AddComponent<Counter>();
        child.SetActive(false);
        var disabled = root.AddComponent<Counter>();
        disabled.Enabled = false;

        var copy = EngineObject.Instantiate(root);
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        Assert.False(copyChild.ActiveSelf);
        Assert.Equal(0, copyChild.GetComponent<Counter>()!.Awakes);
        Assert.False(copy.GetComponent<Counter>()!.Enabled);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Awakes);
        Assert.Equal(1, childCounter.Awakes);
    }

    [Fact]
    public void InstantiateTemplate_GivesLiveObjectInActiveScene_TemplateStaysDormant()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateDetached("Gem");
        var counter = template.AddComponent<Counter>();
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
        Assert.Contains(copy, SceneManager.ActiveScene.RootObjects);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Awakes);
        Assert.Equal(0, counter.Awakes);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void Instantiate_PlacesCopy()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var original = new SceneObject("o").Transform;
        original.SetParent(parent, false);
        original.LocalPosition = new Vector3(1, 0, 0);

        Assert.Equal(new Vector3(11, 0, 0), EngineObject.Instantiate(original.SceneObject).Transform.Position);
        var underParent = EngineObject.Instantiate(original.SceneObject, parent);
        Assert.Same(parent, underParent.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), underParent.Transform.LocalPosition);
        var placed = EngineObject.Instantiate(original.SceneObject, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
    }
}
