using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The opaque meshes of one view as a few instanced draws: renderers that share a mesh, surface and texture go into
/// one draw, their transforms, normal matrices and colours in one instance buffer uploaded once per view.
/// Near groups and near instances first, so the depth test skips the shading of what they hide; road floors last and
/// in the order they were added, so what lies flat on them wins depth ties as it did when drawn one by one.
/// Every buffer is kept and only grows: nothing is allocated in a steady scene.
/// </summary>
public sealed unsafe class InstancedMeshPass : IDisposable
{
    const int FloatType = 0x1406, UnsignedByteType = 0x1401; // RL_FLOAT, RL_UNSIGNED_BYTE

    [StructLayout(LayoutKind.Sequential)]
    struct Instance
    {
        public Matrix4x4 Model;
        public Vector3 Normal0, Normal1, Normal2;
        public uint Color;
    }

    struct Item
    {
        public int Group;
        public float Order;
        public int Source;
    }

    struct Group
    {
        public uint Vao, IndexBuffer, Texture;
        public int IndexCount;
        public bool Textured, Lit, Floor, Solid;
        public Vector4 Hole;
        public int Count, Start, FirstSeen;
        public float Nearest;

        public readonly bool SameDraw(in Group o)
            => Vao == o.Vao && Texture == o.Texture && Textured == o.Textured && Lit == o.Lit && Floor == o.Floor
               && Solid == o.Solid && Hole == o.Hole;
    }

    Group[] _groups = new Group[32];
    int _groupCount;
    int[] _rank = new int[32];
    Item[] _items = new Item[256];
    Instance[] _sources = new Instance[256];
    Instance[] _upload = new Instance[256];
    int _count;
    uint _buffer;
    int _bufferCapacity;
    readonly Comparison<Item> _order;
    readonly Comparison<int> _groupOrder;

    public InstancedMeshPass()
    {
        _order = CompareItems;
        _groupOrder = CompareGroups;
    }

    /// <summary>Instanced draws issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a new view.</summary>
    public void Clear()
    {
        _groupCount = 0;
        _count = 0;
    }

    /// <summary>
    /// One opaque mesh: its uploaded form, surface, texture (0 for none), model matrix, colour and distance from
    /// the camera. <paramref name="solid"/>: everything drawn is fully opaque, so blending can be skipped.
    /// </summary>
    public void Add(in Raylib_cs.Mesh gpu, uint texture, bool lit, Vector4 hole, bool floor, bool solid,
        in Matrix4x4 model, Raylib_cs.Color color, float depth)
    {
        var key = new Group
        {
            Vao = gpu.VaoId, IndexBuffer = gpu.VboId[6], IndexCount = gpu.TriangleCount * 3, Texture = texture,
            Textured = texture != 0, Lit = lit, Floor = floor, Solid = solid, Hole = hole,
        };
        int g = 0;
        while (g < _groupCount && !_groups[g].SameDraw(key)) g++;
        if (g == _groupCount)
        {
            if (g == _groups.Length) Array.Resize(ref _groups, g * 2);
            key.FirstSeen = _count;
            key.Nearest = float.MaxValue;
            _groups[_groupCount++] = key;
        }
        ref var group = ref _groups[g];
        group.Count++;
        if (depth < group.Nearest) group.Nearest = depth;

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _sources, _count * 2);
        }
        // Floors keep the order they came in; everything else goes near to far.
        _items[_count] = new Item { Group = g, Order = floor ? _count : depth, Source = _count };
        ref var s = ref _sources[_count];
        s.Model = model;
        if (!Matrix4x4.Invert(model, out var inverse)) inverse = default;
        // The normal matrix is the inverse transpose; with the rows read as columns that is the inverse's columns.
        s.Normal0 = new Vector3(inverse.M11, inverse.M21, inverse.M31);
        s.Normal1 = new Vector3(inverse.M12, inverse.M22, inverse.M32);
        s.Normal2 = new Vector3(inverse.M13, inverse.M23, inverse.M33);
        s.Color = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
        _count++;
    }

    /// <summary>Draws everything added since <see cref="Clear"/> with the world shader's instanced programs.</summary>
    public void Draw(WorldShader shader, in Matrix4x4 viewProjection)
    {
        DrawCalls = 0;
        if (_count == 0) return;
        Rlgl.DrawRenderBatchActive();

        if (_rank.Length < _groupCount) _rank = new int[_groups.Length];
        for (int i = 0; i < _groupCount; i++) _rank[i] = i;
        _rank.AsSpan(0, _groupCount).Sort(_groupOrder);
        // Rank replaces the group index so one sort orders both groups and instances.
        for (int i = 0; i < _groupCount; i++) _groups[_rank[i]].Start = i;
        for (int i = 0; i < _count; i++) _items[i].Group = _groups[_items[i].Group].Start;
        _items.AsSpan(0, _count).Sort(_order);

        if (_upload.Length < _count) _upload = new Instance[_items.Length];
        for (int i = 0; i < _count; i++) _upload[i] = _sources[_items[i].Source];
        Upload();
        shader.SetInstancedCamera(viewProjection);

        int first = 0;
        bool? textured = null;
        for (int rank = 0; rank < _groupCount; rank++)
        {
            ref readonly var g = ref _groups[_rank[rank]];
            if (textured != g.Textured)
            {
                textured = g.Textured;
                Rlgl.EnableShader((g.Textured ? shader.Instanced : shader.InstancedUntextured).Id);
            }
            shader.SetInstancedSurface(g.Textured, g.Lit, g.Hole);
            DrawGroup(g, first);
            first += g.Count;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.EnableColorBlend();
        Rlgl.DisableShader();
    }

    void DrawGroup(in Group g, int first)
    {
        if (g.Textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(g.Texture);
        }
        // Blending an opaque fragment gives the same pixel, only slower.
        if (g.Solid) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        Rlgl.EnableVertexArray(g.Vao);
        Rlgl.EnableVertexBuffer(_buffer);
        int stride = sizeof(Instance), at = first * stride;
        for (int column = 0; column < 4; column++)
            Attribute(WorldShader.InstanceModelLocation + column, 4, FloatType, false, stride, at + column * 16);
        for (int column = 0; column < 3; column++)
            Attribute(WorldShader.InstanceNormalLocation + column, 3, FloatType, false, stride, at + 64 + column * 12);
        Attribute(WorldShader.InstanceColorLocation, 4, UnsignedByteType, true, stride, at + 100);
        Rlgl.EnableVertexBufferElement(g.IndexBuffer);
        Rlgl.DrawVertexArrayElementsInstanced(0, g.IndexCount, null, g.Count);
        DrawCalls++;
        // The mesh's vertex array is shared with the one-by-one path: leave it as it was.
        for (int i = WorldShader.InstanceModelLocation; i <= WorldShader.InstanceColorLocation; i++)
        {
            Rlgl.SetVertexAttributeDivisor((uint)i, 0);
            Rlgl.DisableVertexAttribute((uint)i);
        }
    }

    static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    void Upload()
    {
        int bytes = _count * sizeof(Instance);
        if (_buffer == 0 || bytes > _bufferCapacity)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _bufferCapacity = _upload.Length * sizeof(Instance);
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity, true);
        }
        fixed (Instance* data = _upload) Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
    }

    int CompareItems(Item a, Item b)
    {
        int c = a.Group.CompareTo(b.Group);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    int CompareGroups(int a, int b)
    {
        ref readonly var ga = ref _groups[a];
        ref readonly var gb = ref _groups[b];
        if (ga.Floor != gb.Floor) return ga.Floor ? 1 : -1;
        if (ga.Floor) return ga.FirstSeen.CompareTo(gb.FirstSeen);
        int c = ga.Nearest.CompareTo(gb.Nearest);
        return c != 0 ? c : ga.FirstSeen.CompareTo(gb.FirstSeen);
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }
}
