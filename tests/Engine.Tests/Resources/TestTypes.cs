/*
 * Supplies the components and assets that the resource loading tests fill from stored data. Their
 * public fields cover plain values, references within a tree, lists, assets and prefabs, while a
 * delegate and a NonSerialized counter stand for what must stay out of written templates.
 */
using System.Numerics;

namespace Engine.Tests.Loading;

#pragma warning disable CS0649 // fields are filled by the template and asset loaders

internal sealed class TestPanel : Behaviour
{
    public int count;
    public string title = "";
    public Vector3 offset;
    public WrapMode wrap;
    public TestButton? closeButton;
    public SceneObject? frame;
    public Transform? frameTransform;
    public List<TestButton> buttons = new();
    public TestPanel? self;
    public TextAsset? notes;
    public TestConfig? config;
    public TestPickup? pickupPrefab;
    public TestBlob? blob;
    public AnimationCurve curve = new();
    public Action? onClosed;
    /// <summary>
    /// Counts Awake calls, which lets a test tell a template (0) from an instantiated clone (1).
    /// </summary>
    [NonSerialized] public int awakened;

    protected override void Awake() => awakened++;
}

internal sealed class TestButton : Behaviour
{
    public string label = "";
    public TestPanel? owner;
}

internal sealed class TestPickup : Component
{
    public int value;
}

/// <summary>Holds an asset so a live object references it.</summary>
internal sealed class AssetHolder : Component
{
    public TextAsset? text;
}

internal sealed class TestLevel
{
    public string name = "";
    public int gems = 3;
}

internal sealed class TestConfig : ConfigAsset
{
    public int speed = 1;
    public Color tint = Color.White;
    /// <summary>
    /// The default is not empty, so a list read from data can be told from an untouched one.
    /// </summary>
    public List<TestLevel> levels = new() { new TestLevel { name = "Default" } };
    public TextAsset? notes;
    public WrapMode wrap;
}

internal sealed class OtherConfig : ConfigAsset
{
    public int x;
}

internal sealed class TestBlob : Asset
{
    /// <summary>
    /// Content can be set here alone, so a blob needs code that calls this constructor and cannot
    /// be filled field by field.
    /// </summary>
    public TestBlob(string content) => Content = content;

    public string Content { get; }
}
