using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The opaque meshes of one view as a few instanced draws (grouped and ordered by <see cref="InstancedBatchPlan"/>):
/// transforms, normal matrices and colours of every instance go into one instance buffer uploaded once per view.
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

    readonly InstancedBatchPlan _plan = new();
    Instance[] _added = new Instance[2048];
    Instance[] _upload = new Instance[2048];
    uint _buffer;
    int _bufferCapacity;

    /// <summary>Instanced draws issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Triangles after which the draws so far are flushed (0: never), so a rasteriser that only starts on a flush
    /// draws them while the rest of the frame is still being submitted.
    /// </summary>
    public int KickTriangles { get; set; }

    /// <summary>Starts a new view.</summary>
    public void Clear() => _plan.Clear();

    /// <summary>
    /// One opaque mesh: its uploaded form, texture (0 for none), surface, model matrix, colour and distance from
    /// the camera. <paramref name="solid"/>: everything it draws is fully opaque, so blending and the alpha
    /// cut-out can be skipped.
    /// </summary>
    public void Add(in Raylib_cs.Mesh gpu, bool sequential, uint texture, bool lit, Vector4 hole, bool floor, bool solid,
        in Matrix4x4 model, Raylib_cs.Color color, float depth)
    {
        var key = new InstancedBatch
        {
            Vao = gpu.VaoId, IndexBuffer = gpu.VboId[6], IndexCount = gpu.TriangleCount * 3, Texture = texture,
            Variant = (texture != 0 ? WorldShader.Textured : 0) | (lit ? WorldShader.Lit : 0)
                      | (hole.W > 0f ? WorldShader.Hole : 0) | (solid ? WorldShader.Solid : 0),
            Floor = floor, Hole = hole, Sequential = sequential,
        };
        int i = _plan.Add(key, depth);
        if (i == _added.Length) Array.Resize(ref _added, i * 2);
        ref var s = ref _added[i];
        s.Model = model;
        if (!Matrix4x4.Invert(model, out var inverse)) inverse = default;
        // The normal matrix is the inverse transpose; with rows read as columns that is the inverse's columns.
        s.Normal0 = new Vector3(inverse.M11, inverse.M21, inverse.M31);
        s.Normal1 = new Vector3(inverse.M12, inverse.M22, inverse.M32);
        s.Normal2 = new Vector3(inverse.M13, inverse.M23, inverse.M33);
        s.Color = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
    }

    /// <summary>Draws everything added since <see cref="Clear"/> with the world shader's instanced programs.</summary>
    public void Draw(WorldShader shader, in Matrix4x4 viewProjection)
    {
        DrawCalls = 0;
        int count = _plan.Count;
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        _plan.Plan();
        if (_upload.Length < count) _upload = new Instance[_added.Length];
        for (int i = 0; i < count; i++) _upload[i] = _added[_plan.SourceAt(i)];
        Upload(count);
        shader.SetInstancedCamera(viewProjection);

        int sinceKick = 0;
        for (int rank = 0; rank < _plan.BatchCount; rank++)
        {
            ref readonly var b = ref _plan.Batch(rank);
            if (!shader.UseInstanced(b.Variant, b.Hole)) continue;
            int triangles = Math.Max(1, b.IndexCount / 3);
            for (int done = 0; done < b.Count;)
            {
                int n = b.Count - done;
                if (KickTriangles > 0) n = Math.Clamp((KickTriangles - sinceKick + triangles - 1) / triangles, 1, n);
                DrawPiece(b, b.Start + done, n);
                done += n;
                sinceKick += n * triangles;
                if (KickTriangles > 0 && sinceKick >= KickTriangles) { GlDriver.Flush(); sinceKick = 0; }
            }
        }
        if (KickTriangles > 0 && sinceKick > 0) GlDriver.Flush();

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.EnableColorBlend();
        Rlgl.DisableShader();
    }

    void DrawPiece(in InstancedBatch b, int first, int count)
    {
        if ((b.Variant & WorldShader.Textured) != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(b.Texture);
        }
        // Blending an opaque fragment gives the same pixel, only slower.
        if ((b.Variant & WorldShader.Solid) != 0) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        Rlgl.EnableVertexArray(b.Vao);
        Rlgl.EnableVertexBuffer(_buffer);
        int stride = sizeof(Instance), at = first * stride;
        for (int column = 0; column < 4; column++)
            Attribute(WorldShader.InstanceModelLocation + column, 4, FloatType, false, stride, at + column * 16);
        for (int column = 0; column < 3; column++)
            Attribute(WorldShader.InstanceNormalLocation + column, 3, FloatType, false, stride, at + 64 + column * 12);
        Attribute(WorldShader.InstanceColorLocation, 4, UnsignedByteType, true, stride, at + 100);
        if (b.Sequential) Rlgl.DrawVertexArrayInstanced(0, b.IndexCount, count);
        else
        {
            Rlgl.EnableVertexBufferElement(b.IndexBuffer);
            Rlgl.DrawVertexArrayElementsInstanced(0, b.IndexCount, null, count);
        }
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

    void Upload(int count)
    {
        int bytes = count * sizeof(Instance);
        if (_buffer == 0 || bytes > _bufferCapacity)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _bufferCapacity = _upload.Length * sizeof(Instance);
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity, true);
        }
        fixed (Instance* data = _upload) Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }
}
