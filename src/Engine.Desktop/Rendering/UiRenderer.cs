using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the UI canvases over the 3D view from the toolkit's draw list: textured triangles (simple, sliced, filled
/// and radial images, shadows and outlines are already meshes there), lines of text with the fonts' atlases, and
/// mask clipping as scissor rectangles. The list and the text buffers are reused, so a steady UI allocates nothing.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    const int Triangles = 0x0004; // RL_TRIANGLES
    const int MaxCachedTexts = 1024;

    readonly TextureCache _textures;
    readonly FontCache _fonts = new();
    readonly UiDrawList _list = new();
    readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    bool _scissor;
    Rect _clip;

    public UiRenderer(TextureCache textures)
    {
        _textures = textures;
    }

    /// <summary>Items drawn in the last frame.</summary>
    public int ItemsDrawn { get; private set; }

    public void Render()
    {
        UiTraversal.CollectDrawables(_list);
        ItemsDrawn = _list.Count;
        if (_list.Count == 0) return;
        float height = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // The y flip mirrors the triangles; the UI has no back faces to hide.
        Rlgl.DisableBackfaceCulling();
        var vertices = _list.Vertices;
        var indices = _list.Indices;
        foreach (ref readonly var item in _list.Items)
        {
            SetClip(item.Clipped, item.ClipRect, height);
            if (item.Kind == UiDrawKind.Mesh) DrawMesh(item, vertices, indices, height);
            else DrawText(item, height);
        }
        SetClip(false, default, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    void DrawMesh(in UiDrawItem item, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, float height)
    {
        var texture = item.Texture != null ? _textures.Get(item.Texture) : _textures.White;
        Rlgl.CheckRenderBatchLimit(item.IndexCount);
        // rlgl: a texture change opens a batch entry that keeps a stale mode, and Begin with a new mode resets the
        // entry's texture; texture, mode, texture again leaves an entry with both right.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(texture.Id);
        for (int i = 0; i < item.IndexCount; i++)
        {
            ref readonly var v = ref vertices[item.FirstVertex + indices[item.FirstIndex + i]];
            Rlgl.Color4ub(Draw.ToByte(v.Color.r), Draw.ToByte(v.Color.g), Draw.ToByte(v.Color.b), Draw.ToByte(v.Color.a));
            // UI uv counts rows from the bottom of the image; raylib's textures from the top.
            Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
        }
        Rlgl.End();
    }

    void DrawText(in UiDrawItem item, float height)
    {
        if (item.Font == null || string.IsNullOrEmpty(item.Text) || item.Color.a <= 0f) return;
        if (!_fonts.TryGet(item.Font, out var atlas)) return;
        var bytes = Utf8(item.Text);
        var tint = Draw.ToRaylib(item.Color);
        var position = new Vector2(item.Position.X, height - item.Position.Y);
        fixed (byte* text = bytes)
            // The item turns counter-clockwise with y up; raylib turns clockwise with y down: the same on screen.
            Raylib.DrawTextPro(atlas, (sbyte*)text, position, Vector2.Zero, -item.Rotation, item.FontSize, item.Spacing, tint);
    }

    byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        // Counting numbers make new strings every frame they change; keep the cache from growing without end.
        if (_utf8.Count >= MaxCachedTexts) _utf8.Clear();
        int n = Encoding.UTF8.GetByteCount(text);
        bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    void SetClip(bool clipped, Rect clip, float height)
    {
        if (clipped == _scissor && (!clipped || clip == _clip)) return;
        if (_scissor) Raylib.EndScissorMode();
        _scissor = clipped;
        _clip = clip;
        if (!clipped) return;
        int x = (int)MathF.Floor(clip.x), w = (int)MathF.Ceiling(clip.XMax) - x;
        int top = (int)MathF.Floor(height - clip.YMax), h = (int)MathF.Ceiling(height - clip.y) - top;
        Raylib.BeginScissorMode(x, top, Math.Max(0, w), Math.Max(0, h));
    }

    public void Dispose() => _fonts.Dispose();
}
