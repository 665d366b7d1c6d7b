/*
 * Supplies the data types that serializer tests write and read back. SampleRecord gathers scalars,
 * nullables, vectors, collections, nested objects and delegate or handle fields, while the smaller
 * types add self-reference, nested sections and read/write callbacks. Many fields start from a
 * non-zero value, so a field left untouched by a read can be told from one that was zeroed. Apart
 * from the callbacks in SortedAfterRead, the types hold no logic.
 */
using System.Numerics;

#pragma warning disable CS0649 // fields are filled by the serializer under test

namespace Engine.Tests.Serialization;

/// <summary>
/// The jump to 7 leaves 3 to 6 unnamed, so a member's value can't be taken for its position.
/// </summary>
internal enum SampleMode { Off = 0, Slow = 1, Fast = 2, Turbo = 7 }

/// <summary>
/// Has no initializers, so a default element is all zeros, unlike a new SampleItem, whose price
/// starts at 10.
/// </summary>
internal struct SampleStop
{
    public float at;
    public int count;
}

internal sealed class SampleItem
{
    public string id = "";
    public int price = 10;
    public List<int> tags = new();
}

/// <summary>A data record with one field of every kind the serializer stores.</summary>
internal sealed class SampleRecord
{
    public int level = 1;
    public long ticks = 5;
    public float speed = 2.5f;
    public double ratio = 0.5;
    public bool enabled = true;
    public string name = "hero";
    public char grade = 'A';
    public byte small = 1;
    public ulong big = 2;
    public decimal price = 1.25m;
    public SampleMode mode = SampleMode.Slow;
    public SampleMode? maybeMode;
    public int? maybeCount;
    public Vector2 offset = new(1, 2);
    public Vector3 position;
    public Vector4 tint4;
    public Quaternion rotation = Quaternion.Identity;
    public Color color = Color.White;
    public Rect area = new(0, 0, 1, 1);
    public List<int> levels = new() { 1 };
    public int[] counts = { 9 };
    public string[] words = Array.Empty<string>();
    public List<SampleItem> items = new();
    public SampleItem? featured;
    public SampleStop stop = new() { at = 3f, count = 4 };
    public SampleStop[] stops = Array.Empty<SampleStop>();
    public List<List<int>> grid = new();
    public Dictionary<string, int> scores = new();
    public Dictionary<SampleMode, string> labels = new();
    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
    public Gradient gradient = new();
    /// <summary>
    /// Private, so tests reach it through the Secret property.
    /// </summary>
    [SerializeField] int secret = 3;
    [NonSerialized] public int transientCount = 11;
    public readonly int fixedValue = 12;
    public Action? onChanged;
    public IDisposable? handle;
    /// <summary>
    /// Qualified because inside the Engine namespaces plain Random would mean Engine.Random.
    /// </summary>
    public System.Random? random;

    public int Secret { get => secret; set => secret = value; }
}

internal sealed class SampleNode
{
    public string label = "";
    /// <summary>
    /// Null ends the chain; nothing here limits its length or prevents a cycle.
    /// </summary>
    public SampleNode? next;
}

internal sealed class SampleSettings
{
    public int volume = 5;
    public SampleSection audio = new();
    public List<int> slots = new() { 1, 2 };
}

internal sealed class SampleSection
{
    public float music = 0.8f;
    public float sound = 0.6f;
    public SampleMode mode = SampleMode.Fast;
}

internal sealed class SortedAfterRead : ISerializationCallbackReceiver
{
    public List<int> values = new();
    public int written;

    public void OnBeforeSerialize() => written++;
    /// <summary>
    /// Sorting changes the list in place, so stored values 3, 1, 2 are seen as 1, 2, 3 after a
    /// read.
    /// </summary>
    public void OnAfterDeserialize() => values.Sort();
}
