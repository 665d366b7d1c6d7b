namespace Engine;

/// <summary>
/// A shader known by name. The engine only keeps names and their default render queue; the window holds the programs.
/// <see cref="Find"/> knows the built-in ones: "Lit" (alias "Standard"), "Unlit", "Lit/Transparent",
/// "Unlit/Transparent", "Road/Floor" (lit, discards fragments inside the hole circle given by
/// <c>_HoleCenter</c> and <c>_HoleRadius</c>), "Sprites/Default" and "Particles/Default".
/// </summary>
public sealed class Shader
{
    public const string LitName = "Lit";
    public const string UnlitName = "Unlit";
    public const string LitTransparentName = "Lit/Transparent";
    public const string UnlitTransparentName = "Unlit/Transparent";
    public const string RoadFloorName = "Road/Floor";
    public const string SpriteName = "Sprites/Default";
    public const string ParticleName = "Particles/Default";

    static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    public static readonly Shader Lit = Register(LitName, Engine.RenderQueue.Geometry, lit: true);
    public static readonly Shader Unlit = Register(UnlitName, Engine.RenderQueue.Geometry, lit: false);
    public static readonly Shader LitTransparent = Register(LitTransparentName, Engine.RenderQueue.Transparent, lit: true);
    public static readonly Shader UnlitTransparent = Register(UnlitTransparentName, Engine.RenderQueue.Transparent, lit: false);
    public static readonly Shader RoadFloor = Register(RoadFloorName, Engine.RenderQueue.Geometry, lit: true);
    public static readonly Shader Sprite = Register(SpriteName, Engine.RenderQueue.Transparent, lit: false);
    public static readonly Shader Particle = Register(ParticleName, Engine.RenderQueue.Transparent, lit: false);

    static Shader()
    {
        Known["Standard"] = Lit;
    }

    Shader(string name, int renderQueue, bool lit)
    {
        Name = name;
        RenderQueue = renderQueue;
        IsLit = lit;
    }

    public string Name { get; }

    /// <summary>The queue of materials that do not set their own.</summary>
    public int RenderQueue { get; }

    /// <summary>Shaded by the scene's light; unlit shaders show the plain colour (still fogged).</summary>
    public bool IsLit { get; }

    /// <summary>The shader of that name, or null when there is none.</summary>
    public static Shader? Find(string name) => name != null && Known.TryGetValue(name, out var s) ? s : null;

    static Shader Register(string name, int queue, bool lit)
    {
        var shader = new Shader(name, queue, lit);
        Known[name] = shader;
        return shader;
    }

    public override string ToString() => Name;
}
