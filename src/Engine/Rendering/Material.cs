using System.Numerics;

namespace Engine;

/// <summary>
/// How a renderer looks: a shader by name, a main colour and texture, and named float, colour and vector properties
/// the shader reads (<c>_HoleCenter</c>, <c>_HoleRadius</c> on the road floor). Stored as its public fields.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    /// <summary>Name of the shader; unknown names draw lit.</summary>
    public string shaderName = Engine.Shader.LitName;

    public Color color = Color.White;

    public Texture? mainTexture;

    /// <summary>−1: the shader's queue.</summary>
    public int renderQueue = -1;

    /// <summary>Stored named floats (applied on load; <see cref="SetFloat"/> is the way to change them).</summary>
    public MaterialFloat[] floats = [];

    /// <summary>Stored named colours.</summary>
    public MaterialColor[] colors = [];

    Dictionary<string, float>? _floats;
    Dictionary<string, Color>? _colors;
    Dictionary<string, Vector4>? _vectors;

    public Material() { }

    public Material(Shader shader) { shaderName = shader.Name; }

    public Material(string shaderName, Color color)
    {
        this.shaderName = shaderName;
        this.color = color;
    }

    /// <summary>A copy with its own property tables.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        shaderName = source.shaderName;
        color = source.color;
        mainTexture = source.mainTexture;
        renderQueue = source.renderQueue;
        floats = source.floats;
        colors = source.colors;
        if (source._floats != null) _floats = new(source._floats, StringComparer.Ordinal);
        if (source._colors != null) _colors = new(source._colors, StringComparer.Ordinal);
        if (source._vectors != null) _vectors = new(source._vectors, StringComparer.Ordinal);
    }

#pragma warning disable IDE1006 // the engine's word as the game's code reads it: material.shader
    public Shader shader
#pragma warning restore IDE1006
    {
        get => Engine.Shader.Find(shaderName) ?? Engine.Shader.Lit;
        set => shaderName = (value ?? Engine.Shader.Lit).Name;
    }

    /// <summary>The effective queue: the material's own, else its shader's.</summary>
    public int RenderQueueValue => renderQueue >= 0 ? renderQueue : shader.RenderQueue;

    /// <summary>Blended and drawn back to front after the opaque pass.</summary>
    public bool IsTransparent => RenderQueueValue >= RenderQueue.TransparentFrom;

    public void SetFloat(string name, float value) => Floats()[name] = value;

    public float GetFloat(string name) => Floats().TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) color = value;
        else Colors()[name] = value;
    }

    public Color GetColor(string name)
    {
        if (name == ColorProperty) return color;
        return Colors().TryGetValue(name, out var c) ? c : Color.Clear;
    }

    public void SetVector(string name, Vector4 value) => Vectors()[name] = value;

    public Vector4 GetVector(string name)
    {
        if (_vectors != null && _vectors.TryGetValue(name, out var v)) return v;
        if (Colors().TryGetValue(name, out var c)) return c.ToVector4();
        return default;
    }

    public bool HasProperty(string name)
        => name == ColorProperty || name == MainTextureProperty || Floats().ContainsKey(name) || Colors().ContainsKey(name)
           || (_vectors?.ContainsKey(name) ?? false);

    /// <summary>Reads a float without creating tables (the renderer's per-frame path).</summary>
    public bool TryGetFloat(string name, out float value)
    {
        value = 0f;
        return Floats().TryGetValue(name, out value);
    }

    public bool TryGetVector(string name, out Vector4 value)
    {
        if (_vectors != null && _vectors.TryGetValue(name, out value)) return true;
        if (Colors().TryGetValue(name, out var c)) { value = c.ToVector4(); return true; }
        value = default;
        return false;
    }

    Dictionary<string, float> Floats()
    {
        if (_floats != null) return _floats;
        _floats = new(StringComparer.Ordinal);
        foreach (var f in floats) if (!string.IsNullOrEmpty(f.name)) _floats[f.name] = f.value;
        return _floats;
    }

    Dictionary<string, Color> Colors()
    {
        if (_colors != null) return _colors;
        _colors = new(StringComparer.Ordinal);
        foreach (var c in colors) if (!string.IsNullOrEmpty(c.name)) _colors[c.name] = c.value;
        return _colors;
    }

    Dictionary<string, Vector4> Vectors() => _vectors ??= new(StringComparer.Ordinal);

    protected internal override EngineObject CreateCopy()
    {
        var copy = (Material)base.CreateCopy();
        if (_floats != null) copy._floats = new(_floats, StringComparer.Ordinal);
        if (_colors != null) copy._colors = new(_colors, StringComparer.Ordinal);
        if (_vectors != null) copy._vectors = new(_vectors, StringComparer.Ordinal);
        return copy;
    }
}
