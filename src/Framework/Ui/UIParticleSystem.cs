using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>
/// Draws the particle system on the same object as interface quads, so a burst can sit between interface elements.
/// The system's own 3D drawing is switched off; it is advanced here on unscaled time. Positions are taken in the
/// element's local space (a system simulating in world space is converted).
/// </summary>
public class UIParticleSystem : Graphic
{
    public Texture? particleTexture;
    public Sprite? particleSprite;
    /// <summary>Texture-sheet animation: tiles across and down (1 × 1 = off).</summary>
    public int tilesX = 1, tilesY = 1;
    /// <summary>How many times a particle runs through the sheet in its life.</summary>
    public float cycleCount = 1f;

    [NonSerialized] public ParticleSystem? _particleSystem;
    Vector4 _uv;
    int _frames;
    Vector2 _frameSize;

    public UIParticleSystem() => raycastTarget = false;

    public override Texture? MainTexture => particleTexture ?? particleSprite?.Texture;

    protected override void Awake()
    {
        if (!Initialize()) Enabled = false;
    }

    /// <summary>Finds the system and reads the texture, UVs and sheet; false when there is no system to draw.</summary>
    public bool Initialize()
    {
        _particleSystem ??= GetComponent<ParticleSystem>();
        if (_particleSystem == null)
        {
            Log.Warning($"UIParticleSystem: no particle system on {Name}");
            return false;
        }
        // drawn here instead; the engine would draw it in the 3D world and advance it in scaled time
        _particleSystem.Enabled = false;
        if (particleTexture != null) _uv = new Vector4(0f, 0f, 1f, 1f);
        else if (particleSprite != null)
        {
            var tex = new Vector2(particleSprite.Texture.Width, particleSprite.Texture.Height);
            _uv = new Vector4(particleSprite.Rect.Min / tex, particleSprite.Rect.Max.X / tex.X, particleSprite.Rect.Max.Y / tex.Y);
        }
        var sheet = tilesX > 1 || tilesY > 1;
        _frames = sheet ? Math.Max(1, tilesX) * Math.Max(1, tilesY) : 0;
        _frameSize = sheet ? new Vector2(1f / Math.Max(1, tilesX), 1f / Math.Max(1, tilesY)) : Vector2.Zero;
        return true;
    }

    protected override void Update()
    {
        var system = _particleSystem;
        if (system == null) return;
        if (system.IsPlaying) system.Simulate(Time.UnscaledDeltaTime);
        SetVerticesDirty();
    }

    /// <summary>The UV rectangle (xMin, yMin, xMax, yMax) of a particle that has lived <paramref name="progress"/> of its life.</summary>
    public Vector4 FrameUv(float progress)
    {
        if (_frames == 0) return _uv;
        var cycle = progress * cycleCount;
        cycle -= MathF.Floor(cycle);
        var frame = (int)MathF.Floor(cycle * _frames) % _frames;
        var across = Math.Max(1, tilesX);
        var xMin = frame % across * _frameSize.X;
        var yMin = frame / across * _frameSize.Y;
        return new Vector4(xMin, yMin, xMin + _frameSize.X, yMin + _frameSize.Y);
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        mesh.Clear();
        var system = _particleSystem;
        if (system == null || !SceneObject.ActiveInHierarchy) return;
        var toLocal = system.simulationSpace == ParticleSimulationSpace.Local ? Matrix4x4.Identity : Transform.WorldToLocalMatrix;
        foreach (ref readonly var p in system.Particles)
        {
            var position = Vector3.Transform(p.position, toLocal);
            var centre = new Vector2(position.X, position.Y);
            var half = p.size * 0.5f;
            var uv = FrameUv(p.lifetime > 0f ? p.age / p.lifetime : 0f);
            var i = mesh.AddVertex(centre + new Vector2(-half, -half), new Vector2(uv.X, uv.Y), p.color);
            mesh.AddVertex(centre + new Vector2(-half, half), new Vector2(uv.X, uv.W), p.color);
            mesh.AddVertex(centre + new Vector2(half, half), new Vector2(uv.Z, uv.W), p.color);
            mesh.AddVertex(centre + new Vector2(half, -half), new Vector2(uv.Z, uv.Y), p.color);
            mesh.AddTriangle(i, i + 1, i + 2);
            mesh.AddTriangle(i + 2, i + 3, i);
        }
    }
}
