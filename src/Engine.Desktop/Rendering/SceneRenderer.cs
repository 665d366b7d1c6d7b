using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws one camera's view of the engine's render world: opaque meshes (instanced, see <see cref="InstancedMeshPass"/>),
/// the pits under road holes, blob shadows in one batch, then sprites, particles and transparent meshes back to front.
/// Nothing is allocated per frame.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const int Quads = 0x0007;              // RL_QUADS
    const int Triangles = 0x0004;          // RL_TRIANGLES
    const int CullFront = 0, CullBack = 1; // RL_CULL_FACE_*
    const float ShadowStrength = 0.42f;
    const float ShadowLift = 0.015f;
    // A few pieces per frame: more flushes cost the rasteriser more than they let it overlap.
    const int KickTriangles = 20000;
    // Below this radius on screen a coarse mesh's fewer facets differ from the full one by under a pixel.
    const float CoarseBelowPixels = 12f;

    // Flushes per frame: shadows, sprite runs, and every texture or clip change of the UI.
    readonly RenderBatchRing _batches = new(buffers: 64, quadsPerBuffer: 1024);
    readonly WorldShader _shader = new();
    readonly MeshCache _meshes = new();
    readonly TextureCache _textures = new();
    readonly InstancedMeshPass _opaque = new();
    readonly Engine.Mesh _pit = MakePit();
    Raylib_cs.Material _material;

    DrawItem[] _transparent = new DrawItem[256];
    // Renderers of this view that passed the sight test, by their place in the render world's list.
    bool[] _seen = new bool[256];
    int _transparentCount;
    readonly Engine.Material?[] _floors = new Engine.Material?[8];
    int _floorCount;
    readonly Comparison<DrawItem> _order = DepthOrder.Compare;
    bool _cleared;
    readonly bool _software;
    // Pixels on screen per unit of size at unit distance, for this view.
    float _pixelsPerUnit;

    struct DrawItem
    {
        public Renderer Renderer;
        public float Depth;
    }

    static class DepthOrder
    {
        // Farthest first; equal distances by sorting order.
        public static int Compare(DrawItem a, DrawItem b)
        {
            int c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
        }
    }

    public SceneRenderer()
    {
        // A software rasteriser draws nothing until a flush: hand it the opaque pass in pieces.
        _software = GlDriver.IsSoftware;
        if (_software) _opaque.KickTriangles = KickTriangles;
        Log.Info($"3D view drawn by \"{GlDriver.Renderer}\"{(_shader.InstancingWorks ? ", opaque meshes instanced" : "")}");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Mesh;
    }

    public TextureCache Textures => _textures;

    /// <summary>Meshes and draw calls of the last camera (for the frame report).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers of the last camera left out as wholly out of sight.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Past the fog's end everything is fog colour; when that is the sky's colour too, nothing there shows.
    /// Infinity when fog does not hide anything.
    /// </summary>
    static float FogHidesFrom(Color fog, Vector2 fogRange, Color sky)
    {
        if (!(fogRange.Y > fogRange.X)) return float.PositiveInfinity;
        const float Tolerance = 1f / 255f;
        bool sameColour = MathF.Abs(fog.r - sky.r) <= Tolerance && MathF.Abs(fog.g - sky.g) <= Tolerance && MathF.Abs(fog.b - sky.b) <= Tolerance;
        return sameColour ? fogRange.Y + 0.5f : float.PositiveInfinity;
    }

    /// <summary>Call once per window frame, before the engine renders its cameras.</summary>
    public void BeginFrame() => _cleared = false;

    public void Render(Camera camera)
    {
        var world = EngineRuntime.Current.Rendering;
        DrawCalls = 0;
        Culled = 0;
        Rlgl.DrawRenderBatchActive();
        if (!_cleared)
        {
            Raylib.ClearBackground(Draw.ToRaylib(camera.backgroundColor.WithAlpha(1f)));
            _cleared = true;
        }

        var camPos = camera.Transform.Position;
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Draw.ToRaylib(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Draw.ToRaylib(camera.ViewMatrix));
        // The view mirrors Z (the camera looks along +Z with +X to the right), which turns outward faces clockwise.
        Rlgl.SetCullFace(CullFront);

        var sun = RenderSettings.Sun;
        var lightDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(new Vector3(0.5f, -1f, 0.3f));
        var lightColor = sun != null ? Draw.Rgb(sun.color) * sun.intensity : new Vector3(0.5f);
        var fog = RenderSettings.FogColor ?? camera.backgroundColor;
        var fogRange = RenderSettings.Fog ? new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) : Vector2.Zero;
        _shader.SetScene(lightDir, lightColor, Draw.Rgb(RenderSettings.AmbientColor), camPos, Draw.Rgb(fog), fogRange);

        var view = camera.ViewMatrix;
        _transparentCount = 0;
        _floorCount = 0;
        _opaque.Clear();
        bool instancing = _shader.InstancingWorks;
        _pixelsPerUnit = camera.ProjectionMatrix.M22 * 0.5f * Raylib.GetRenderHeight();
        var volume = new ViewVolume(view * camera.ProjectionMatrix, camPos, FogHidesFrom(fog, fogRange, camera.backgroundColor));

        var renderers = world.Renderers;
        if (_seen.Length < renderers.Count) _seen = new bool[Math.Max(renderers.Count, _seen.Length * 2)];
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            _seen[i] = false;
            if (!r.IsVisible) continue;
            // Particles spread past their emitter's box; the rest are skipped once wholly out of sight.
            if (r is not ParticleSystem && !volume.Sees(r.Bounds))
            {
                Culled++;
                continue;
            }
            _seen[i] = true;
            if (r is MeshRenderer mr)
            {
                var mat = mr.sharedMaterial;
                if (mat != null && mat.IsTransparent) { Queue(r, view); continue; }
                if (instancing) AddOpaque(mr, mat, view);
                else DrawMeshRenderer(mr, mat);
            }
            else Queue(r, view);
        }
        if (instancing)
        {
            _opaque.Draw(_shader, view * camera.ProjectionMatrix);
            DrawCalls += _opaque.DrawCalls;
        }

        DrawPits();
        DrawShadows(renderers, volume);
        DrawTransparent(camera);

        Rlgl.DrawRenderBatchActive();
        // Hand the whole view to a software rasteriser before the UI is submitted, so it draws meanwhile.
        if (_software) GlDriver.Flush();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    void Queue(Renderer r, in Matrix4x4 view)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        var centre = r.Bounds.Center;
        _transparent[_transparentCount++] = new DrawItem { Renderer = r, Depth = -Vector3.Transform(centre, view).Z };
    }

    void AddOpaque(MeshRenderer r, Engine.Material? mat, in Matrix4x4 view)
    {
        var mesh = r.Mesh;
        if (mesh == null) return;
        var bounds = r.Bounds;
        float depth = -Vector3.Transform(bounds.Center, view).Z;
        if (mesh.Coarse != null && bounds.Extents.Length() * _pixelsPerUnit < CoarseBelowPixels * depth) mesh = mesh.Coarse;
        if (!_meshes.TryGet(mesh, out var gpu, out bool opaqueColors, out bool sequential)) return;
        var shader = mat?.shader ?? Engine.Shader.Lit;
        bool floor = ReferenceEquals(shader, Engine.Shader.RoadFloor);
        var hole = Vector4.Zero;
        if (floor && HoleOf(mat!, out hole)) RememberFloor(mat!);
        var color = Draw.ToRaylib(mat?.color ?? Color.White);
        var texture = mat?.mainTexture;
        uint textureId = texture != null ? _textures.Get(texture).Id : 0;
        var model = r.Transform.LocalToWorldMatrix;
        // A texture may carry alpha: only untextured, fully opaque colours may skip blending.
        bool solid = textureId == 0 && opaqueColors && color.A == 255;
        _opaque.Add(gpu, sequential, textureId, shader.IsLit, hole, floor, solid, model, color, depth);
    }

    void DrawMeshRenderer(MeshRenderer r, Engine.Material? mat)
    {
        var mesh = r.Mesh;
        if (mesh == null || !_meshes.TryGet(mesh, out var gpu)) return;
        var shader = mat?.shader ?? Engine.Shader.Lit;
        var hole = Vector4.Zero;
        if (mat != null && ReferenceEquals(shader, Engine.Shader.RoadFloor) && HoleOf(mat, out hole)) RememberFloor(mat);
        _shader.SetMeshSurface(shader.IsLit, hole);
        _material.Maps[0].Color = Draw.ToRaylib(mat?.color ?? Color.White);
        _material.Maps[0].Texture = _textures.Get(mat?.mainTexture);
        Raylib.DrawMesh(gpu, _material, Draw.ToRaylib(r.Transform.LocalToWorldMatrix));
        DrawCalls++;
    }

    static bool HoleOf(Engine.Material mat, out Vector4 hole)
    {
        hole = Vector4.Zero;
        if (!mat.TryGetFloat("_HoleRadius", out float radius) || radius <= 0f) return false;
        mat.TryGetVector("_HoleCenter", out var centre);
        hole = new Vector4(centre.X, centre.Y, centre.Z, radius);
        return true;
    }

    void RememberFloor(Engine.Material mat)
    {
        for (int i = 0; i < _floorCount; i++) if (ReferenceEquals(_floors[i], mat)) return;
        if (_floorCount < _floors.Length) _floors[_floorCount++] = mat;
    }

    /// <summary>A dark round pit under each hole: what sinks below the road is seen inside it, through the hole.</summary>
    void DrawPits()
    {
        if (_floorCount == 0 || !_meshes.TryGet(_pit, out var gpu)) return;
        _shader.SetMeshSurface(false, Vector4.Zero);
        _material.Maps[0].Color = Draw.ToRaylib(Color.White);
        _material.Maps[0].Texture = _textures.White;
        for (int i = 0; i < _floorCount; i++)
        {
            HoleOf(_floors[i]!, out var hole);
            float r = hole.W * 1.002f, depth = MathF.Max(3f, hole.W * 4f);
            var model = Matrix4x4.CreateScale(r, depth, r) * Matrix4x4.CreateTranslation(hole.X, hole.Y, hole.Z);
            Raylib.DrawMesh(gpu, _material, Draw.ToRaylib(model));
            DrawCalls++;
        }
    }

    /// <summary>A soft dark ellipse on the road under each shadow caster, following its footprint, fading as it rises.</summary>
    void DrawShadows(IReadOnlyList<Renderer> renderers, in ViewVolume volume)
    {
        float plane = RenderSettings.ShadowPlaneHeight;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader.Batch);
        _shader.SetBatchSurface(false, _floorCount > 0 && HoleOf(_floors[0]!, out var hole) ? hole : Vector4.Zero);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_textures.SoftDisc.Id);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadow || r is not MeshRenderer || !r.IsVisible) continue;
            var b = r.Bounds;
            // A caster just out of sight may still throw its shadow into view: test the shadow's wider box.
            if (!_seen[i] && !volume.Sees(new Bounds(new Vector3(b.Center.X, plane, b.Center.Z), new Vector3(b.Size.X * 1.6f + 0.6f, 0.1f, b.Size.Z * 1.6f + 0.6f)))) continue;
            float height = b.Min.Y - plane;
            if (b.Max.Y < plane || height > 6f) continue;
            float fade = 1f - Math.Clamp(height / 6f, 0f, 1f);
            Footprint(r, out var centre, out var ax, out var az);
            // Grows and softens as the caster rises; the margin keeps thin things' edges soft.
            float k = 1.2f + 0.3f * (1f - fade);
            var c = new Vector3(centre.X, plane + ShadowLift, centre.Y);
            Quad(c, Widen(ax, k), Widen(az, k), new Color(0.05f, 0.06f, 0.12f, ShadowStrength * fade), Vector2.Zero, Vector2.One);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// The caster's box seen from above: centre and two half-axes on the ground, turned with the object,
    /// leaving out whichever of its own axes points most upward.
    /// </summary>
    static void Footprint(Renderer r, out Vector2 centre, out Vector2 a, out Vector2 b)
    {
        var local = r.LocalBounds;
        var m = r.Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(local.Center, m);
        centre = new Vector2(c.X, c.Z);
        var x = Vector3.TransformNormal(new Vector3(local.Extents.X, 0, 0), m);
        var y = Vector3.TransformNormal(new Vector3(0, local.Extents.Y, 0), m);
        var z = Vector3.TransformNormal(new Vector3(0, 0, local.Extents.Z), m);
        float ux = MathF.Abs(x.Y) / (x.Length() + 1e-6f);
        float uy = MathF.Abs(y.Y) / (y.Length() + 1e-6f);
        float uz = MathF.Abs(z.Y) / (z.Length() + 1e-6f);
        if (uy >= ux && uy >= uz) { a = new Vector2(x.X, x.Z); b = new Vector2(z.X, z.Z); }
        else if (ux >= uz) { a = new Vector2(y.X, y.Z); b = new Vector2(z.X, z.Z); }
        else { a = new Vector2(x.X, x.Z); b = new Vector2(y.X, y.Z); }
    }

    /// <summary>A footprint half-axis scaled by <paramref name="k"/> plus a fixed soft margin, as a ground vector.</summary>
    static Vector3 Widen(Vector2 half, float k)
    {
        float len = half.Length();
        if (len < 1e-4f) return new Vector3(0.2f, 0, 0);
        float s = k + 0.2f / len;
        return new Vector3(half.X * s, 0, half.Y * s);
    }

    void DrawTransparent(Camera camera)
    {
        if (_transparentCount == 0) return;
        // A cached comparison: sorting with an IComparer would wrap it in a new delegate every frame.
        _transparent.AsSpan(0, _transparentCount).Sort(_order);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DisableDepthMask();
        bool batching = false;
        for (int i = 0; i < _transparentCount; i++)
        {
            var r = _transparent[i].Renderer;
            _transparent[i].Renderer = null!;
            if (r is MeshRenderer mr)
            {
                if (batching) { EndBatch(); batching = false; }
                DrawMeshRenderer(mr, mr.sharedMaterial);
                continue;
            }
            if (!batching) { BeginBatch(); batching = true; }
            if (r is SpriteRenderer sr) DrawSprite(sr);
            else if (r is ParticleSystem ps) DrawParticles(ps, right, up);
        }
        if (batching) EndBatch();
        Rlgl.EnableDepthMask();
    }

    void BeginBatch()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader.Batch);
        _shader.SetBatchSurface(false, Vector4.Zero);
        Rlgl.DisableBackfaceCulling();
    }

    void EndBatch()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite!;
        var tex = sprite.Texture;
        var size = sprite.WorldSize;
        var m = sr.Transform.LocalToWorldMatrix;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        var centre = Vector3.Transform(new Vector3(x0 + size.X * 0.5f, y0 + size.Y * 0.5f, 0), m);
        var ax = Vector3.TransformNormal(new Vector3(size.X * 0.5f, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, size.Y * 0.5f, 0), m);
        var rect = sprite.Rect;
        float u0 = rect.x / tex.Width, u1 = rect.XMax / tex.Width;
        // Sprite rectangles count rows from the bottom; raylib's textures from the top.
        float v0 = 1f - rect.y / tex.Height, v1 = 1f - rect.YMax / tex.Height;
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (v0, v1) = (v1, v0);
        var tint = sr.color * (sr.sharedMaterial?.color ?? Color.White);
        uint texture = _textures.Get(tex).Id;
        Rlgl.SetTexture(texture);
        if (sr.sharedMaterial != null && sr.sharedMaterial.TryGetFloat(SpriteArc.Property, out float arc))
            ArcQuad(centre, ax, ay, tint, new Vector2(u0, v0), new Vector2(u1, v1), arc, texture);
        else
            Quad(centre, ax, ay, tint, new Vector2(u0, v0), new Vector2(u1, v1), texture);
    }

    /// <summary>The shown sector of a meter ring's quad (<see cref="SpriteArc"/>), as triangles from its centre.</summary>
    static void ArcQuad(Vector3 c, Vector3 ax, Vector3 ay, Color color, Vector2 uvMin, Vector2 uvMax, float hiddenDegrees, uint texture)
    {
        Span<(float From, float To)> sectors = stackalloc (float, float)[SpriteArc.MaxSectors];
        int count = SpriteArc.Sectors(hiddenDegrees, sectors);
        for (int i = 0; i < count; i++) ArcTriangle(c, ax, ay, color, uvMin, uvMax, sectors[i].From, sectors[i].To, texture);
    }

    static void ArcTriangle(Vector3 c, Vector3 ax, Vector3 ay, Color color, Vector2 uvMin, Vector2 uvMax, float fromDegrees, float toDegrees, uint texture)
    {
        var a = SpriteArc.EdgePoint(fromDegrees);
        var b = SpriteArc.EdgePoint(toDegrees);
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin(Triangles);
        // a batch that turns to triangles starts on the plain white texture: the ring's own goes on after Begin
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(Draw.ToByte(color.r), Draw.ToByte(color.g), Draw.ToByte(color.b), Draw.ToByte(color.a));
        // The sprite batch draws both faces, so the winding does not matter.
        QuadVertex(c, ax, ay, uvMin, uvMax, Vector2.Zero);
        QuadVertex(c, ax, ay, uvMin, uvMax, b);
        QuadVertex(c, ax, ay, uvMin, uvMax, a);
        Rlgl.End();
    }

    /// <summary>A vertex at <paramref name="local"/> (-1..1 on both half-axes) of the quad, with its texture point.</summary>
    static void QuadVertex(Vector3 c, Vector3 ax, Vector3 ay, Vector2 uvMin, Vector2 uvMax, Vector2 local)
    {
        var p = c + ax * local.X + ay * local.Y;
        float u = uvMin.X + (uvMax.X - uvMin.X) * (local.X + 1f) * 0.5f;
        float v = uvMin.Y + (uvMax.Y - uvMin.Y) * (local.Y + 1f) * 0.5f;
        Vertex(p, u, v);
    }

    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var mat = ps.sharedMaterial;
        uint texture = mat?.mainTexture != null ? _textures.Get(mat.mainTexture).Id : _textures.SoftDot.Id;
        Rlgl.SetTexture(texture);
        var tint = mat?.color ?? Color.White;
        var toWorld = ps.SimulationToWorld;
        bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
        var particles = ps.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
            float h = p.size * 0.5f;
            Quad(pos, right * h, up * h, p.color * tint, new Vector2(0, 1), new Vector2(1, 0), texture);
        }
    }

    /// <summary>A quad of half-axes <paramref name="ax"/>, <paramref name="ay"/> around <paramref name="c"/> into the batch.</summary>
    /// <param name="texture">Set again after Begin when not 0: a batch that turns from triangles back to quads starts on the plain white texture.</param>
    static void Quad(Vector3 c, Vector3 ax, Vector3 ay, Color color, Vector2 uvMin, Vector2 uvMax, uint texture = 0)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(Quads);
        if (texture != 0) Rlgl.SetTexture(texture);
        Rlgl.Color4ub(Draw.ToByte(color.r), Draw.ToByte(color.g), Draw.ToByte(color.b), Draw.ToByte(color.a));
        Vertex(c - ax - ay, uvMin.X, uvMin.Y);
        Vertex(c + ax - ay, uvMax.X, uvMin.Y);
        Vertex(c + ax + ay, uvMax.X, uvMax.Y);
        Vertex(c - ax + ay, uvMin.X, uvMax.Y);
        Rlgl.End();
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static Engine.Mesh MakePit()
    {
        var pit = MeshFactory.CreatePit(48);
        var v = pit.Vertices;
        var colors = new Color[v.Length];
        // Dark grey at the rim, black at depth: reads as a hole, not a black sticker.
        for (int i = 0; i < v.Length; i++)
        {
            float t = Math.Clamp(-v[i].Y, 0f, 1f);
            float g = 0.13f * (1f - t) * (1f - t);
            colors[i] = new Color(g * 0.9f, g * 0.95f, g * 1.2f, 1f);
        }
        pit.Colors = colors;
        return pit;
    }

    public void Dispose()
    {
        _opaque.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
        _batches.Dispose();
    }
}
