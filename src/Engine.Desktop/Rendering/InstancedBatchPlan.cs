namespace Engine.Desktop;

/// <summary>
/// Sorts a view's opaque meshes into instanced draws and puts draws and instances in drawing order: near draws and
/// near instances first, so the depth test spares the shading of what they hide; road floors last and in the order
/// they came, so what lies flat on them wins depth ties as it did when everything was drawn in order.
/// Its arrays only grow: planning a steady scene allocates nothing.
/// </summary>
public sealed class InstancedBatchPlan
{
    struct Item
    {
        public int Batch;
        public float Order;
        public int Source;
    }

    InstancedBatch[] _batches = new InstancedBatch[32];
    int[] _rank = new int[32];
    Item[] _items = new Item[2048];
    readonly Comparison<Item> _itemOrder;
    readonly Comparison<int> _batchOrder;

    public InstancedBatchPlan()
    {
        _itemOrder = CompareItems;
        _batchOrder = CompareBatches;
    }

    /// <summary>Instances added since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Draws needed for them.</summary>
    public int BatchCount { get; private set; }

    public void Clear()
    {
        Count = 0;
        BatchCount = 0;
    }

    /// <summary>
    /// Adds one instance of the draw <paramref name="key"/> (only its draw fields are read) at
    /// <paramref name="depth"/> in front of the camera; returns its number in the order of adding.
    /// </summary>
    public int Add(in InstancedBatch key, float depth)
    {
        int b = 0;
        while (b < BatchCount && !_batches[b].SameDraw(key)) b++;
        if (b == BatchCount)
        {
            if (b == _batches.Length) Array.Resize(ref _batches, b * 2);
            var batch = key;
            batch.Count = 0;
            batch.FirstSeen = Count;
            batch.Nearest = float.MaxValue;
            _batches[BatchCount++] = batch;
        }
        ref var into = ref _batches[b];
        into.Count++;
        if (depth < into.Nearest) into.Nearest = depth;
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        _items[Count] = new Item { Batch = b, Order = key.Floor ? Count : depth, Source = Count };
        return Count++;
    }

    /// <summary>Puts draws and instances in drawing order; then read them with <see cref="Batch"/> and <see cref="SourceAt"/>.</summary>
    public void Plan()
    {
        if (_rank.Length < BatchCount) _rank = new int[_batches.Length];
        for (int i = 0; i < BatchCount; i++) _rank[i] = i;
        _rank.AsSpan(0, BatchCount).Sort(_batchOrder);
        // An instance's batch becomes its batch's rank, so one sort orders both.
        for (int i = 0; i < BatchCount; i++) _batches[_rank[i]].Start = i;
        for (int i = 0; i < Count; i++) _items[i].Batch = _batches[_items[i].Batch].Start;
        _items.AsSpan(0, Count).Sort(_itemOrder);
        int start = 0;
        for (int i = 0; i < BatchCount; i++)
        {
            _batches[_rank[i]].Start = start;
            start += _batches[_rank[i]].Count;
        }
    }

    /// <summary>The draw at <paramref name="rank"/> in drawing order; its instances are <see cref="SourceAt"/>(Start ..).</summary>
    public ref readonly InstancedBatch Batch(int rank) => ref _batches[_rank[rank]];

    /// <summary>The number (from <see cref="Add"/>) of the instance drawn at <paramref name="index"/>.</summary>
    public int SourceAt(int index) => _items[index].Source;

    int CompareItems(Item a, Item b)
    {
        int c = a.Batch.CompareTo(b.Batch);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    int CompareBatches(int a, int b)
    {
        ref readonly var x = ref _batches[a];
        ref readonly var y = ref _batches[b];
        if (x.Floor != y.Floor) return x.Floor ? 1 : -1;
        if (!x.Floor)
        {
            int c = x.Nearest.CompareTo(y.Nearest);
            if (c != 0) return c;
        }
        return x.FirstSeen.CompareTo(y.FirstSeen);
    }
}
