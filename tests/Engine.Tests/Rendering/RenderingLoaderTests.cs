/*
 * Checks the loaders that turn picture, sprite, material and OBJ files into engine assets. Each
 * test writes small files into its own temporary folder, which is the resource root while the test
 * runs, and loads them by name without extension. Errors logged in that time are collected through
 * a handler that is attached in the constructor and detached in Dispose, so a failed load can be
 * judged by both its null result and its message.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public sealed class RenderingLoaderTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly string _dir = Path.Combine(Path.GetTempPath(), "render-loaders-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _errors = [];

    public RenderingLoaderTests()
    {
        Directory.CreateDirectory(_dir);
        Resources.Root = _dir;
        Log.MessageLogged += OnLog;
    }

    /// <summary>
    /// The lock is there because a message may be logged from another thread while the list is in
    /// use.
    /// </summary>
    void OnLog(LogLevel level, string message, string stack) { if (level == LogLevel.Error) lock (_errors) _errors.Add(message); }

    public void Dispose()
    {
        // The event is static and outlives the test; a handler left on it would keep this instance
        // alive and collecting errors from later tests.
        Log.MessageLogged -= OnLog;
        Resources.Root = "";
        Directory.Delete(_dir, recursive: true);
    }

    void Write(string name, string text) => File.WriteAllText(Path.Combine(_dir, name), text);

    void WritePng(string name, int w, int h)
    {
        // Only the header matters to the engine: the window decodes the pixels.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // In a PNG the header chunk's data starts at byte 16, after the 8-byte signature, the
        // length and the type. Width comes first and height at 20, both big-endian; the checksum
        // at the end stays zero.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        File.WriteAllBytes(Path.Combine(_dir, name), bytes);
    }

    [Fact]
    public void Sprite_ReadsItsBorderAndScale_FromTheSidecar()
    {
        WritePng("Panel.png", 128, 96);
        // The border's x, y, z and w keep their order in the Vector4. The 44 differs from the
        // other three so that a swap with y would be noticed.
        Write("Panel.sprite.json", """{"border":{"x":36,"y":44,"z":36,"w":36},"pixelsPerUnit":50}""");
        var sprite = Resources.Load<Sprite>("Panel");
        Assert.NotNull(sprite);
        Assert.Equal(new Vector4(36, 44, 36, 36), sprite.Border);
        // World size is pixels divided by pixelsPerUnit: 128 / 50 = 2.56 wide and 96 / 50 = 1.92
        // high.
        Assert.Equal(new Vector2(128f / 50f, 96f / 50f), sprite.WorldSize);
        Assert.Equal(128, Resources.Load<Texture>("Panel")!.Width);
    }

    [Fact]
    public void BrokenFiles_LogAndGiveNothing()
    {
        Write("NotAPicture.png", "hello");
        // The face names vertices 1 to 3, but the file has only one.
        Write("Broken.obj", "v 0 0 0\nf 1 2 3\n");
        Assert.Null(Resources.Load<Texture>("NotAPicture"));
        Assert.Null(Resources.Load<Mesh>("Broken"));
        Assert.Equal(2, _errors.Count);
    }

    [Fact]
    public void Material_LoadsItsStoredFields()
    {
        // The fields stand at the top level, without a "material" object around them, and must
        // load all the same.
        Write("Floor.json", """{"shaderName":"Road/Floor","color":{"r":0.9,"g":0.8,"b":1,"a":1},"floats":[{"name":"_HoleRadius","value":1.5}]}""");
        var m = Resources.Load<Material>("Floor");
        Assert.NotNull(m);
        Assert.Same(Shader.RoadFloor, m.shader);
        Assert.Equal(0.8f, m.color.g, 4);
        Assert.Equal(1.5f, m.GetFloat("_HoleRadius"));
    }

    [Fact]
    public void ObjMesh_QuadsBecomeTriangles_WithRelativeIndices()
    {
        // Negative OBJ indices count back from the latest vertex: with four of them, -4 is the
        // first and -1 the last. The face therefore runs (0,0,0), (0,0,1), (1,0,1), (1,0,0), which
        // is counter-clockwise from above.
        Write("Tile.obj", "# a tile\nv 0 0 0\nv 1 0 0\nv 1 0 1\nv 0 0 1\nvt 0 0\nvt 1 1\nf -4/1 -1/2 -2/2 -3/1\n");
        var mesh = Resources.Load<Mesh>("Tile");
        Assert.NotNull(mesh);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(new Vector3(1, 0, 1), mesh.Bounds.Size);
        // No normals in the file: made from the faces (counter-clockwise seen from above, so up).
        Assert.True(mesh.Normals[0].Y > 0.99f);
    }
}
