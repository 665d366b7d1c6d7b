namespace Engine;

/// <summary>
/// What the window draws, kept by the runtime: the live renderers and lights, the lighting settings, and the
/// shared generated meshes. Renderers join when they become live and leave when they stop.
/// </summary>
public sealed class RenderWorld
{
    readonly List<Renderer> _renderers = [];
    readonly List<Light> _lights = [];
    readonly Mesh?[] _primitives = new Mesh?[Enum.GetValues<PrimitiveType>().Length];

    internal Color ambientColor = new(0.55f, 0.6f, 0.72f);
    internal bool fog = true;
    internal float fogStart = 30f, fogEnd = 90f;
    internal Color? fogColor;
    internal float shadowPlane;

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;

    internal void AddRenderer(Renderer renderer)
    {
        if (renderer.slot >= 0) return;
        renderer.slot = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void RemoveRenderer(Renderer renderer)
    {
        int i = renderer.slot;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        if (i != last) { _renderers[i] = _renderers[last]; _renderers[i].slot = i; }
        _renderers.RemoveAt(last);
        renderer.slot = -1;
    }

    internal void AddLight(Light light)
    {
        if (light.slot >= 0) return;
        light.slot = _lights.Count;
        _lights.Add(light);
    }

    internal void RemoveLight(Light light)
    {
        if (light.slot < 0) return;
        _lights.RemoveAt(light.slot);
        for (int i = light.slot; i < _lights.Count; i++) _lights[i].slot = i;
        light.slot = -1;
    }

    /// <summary>The shared mesh of a primitive, generated on first use.</summary>
    public Mesh Primitive(PrimitiveType type) => _primitives[(int)type] ??= MeshFactory.Create(type);
}
