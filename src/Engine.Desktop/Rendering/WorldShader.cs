using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The one lit shader of the 3D view (GLSL 330): a directional light, ambient light, fog into the sky colour, and a
/// circle of discarded fragments for the road floor's hole. The programs share the fragment stage: one for single
/// meshes (model matrix), one for the batched world-space quads of shadows, sprites and particles, and variants for
/// instanced meshes (transform, normal matrix and colour per instance) with texture, light, hole and alpha cut-out
/// fixed at compile time.
/// </summary>
public sealed unsafe class WorldShader : IDisposable
{
    // The start of every vertex stage: the version, then the light every stage works out for its vertices.
    const string VertexHead = "#version 330\n" + """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec3 fragLight;
        // Lit per vertex: the meshes are flat-shaded, so every fragment of a face would work out the same light.
        vec3 lightFor(vec3 n) {
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A little light from the sky side as well, so faces turned away keep their colour.
            float sky = 0.5 + 0.5 * n.y;
            return ambientColor * (0.75 + 0.25 * sky) + lightColor * diffuse;
        }
        """ + "\n";

    const string MeshVertex = VertexHead + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec4 fragColor;
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragLight = lightFor(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz));
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string BatchVertex = VertexHead + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec4 fragColor;
        void main() {
            fragWorld = vertexPosition;
            fragLight = lightFor(vec3(0.0, 1.0, 0.0));
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Per-instance attributes sit above raylib's fixed vertex attribute locations.
    public const int InstanceModelLocation = 8, InstanceNormalLocation = 12, InstanceColorLocation = 15;

    const string InstancedVertex = VertexHead + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec4 fragColor;
        void main() {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragLight = lightFor(normalize(instanceNormal * vertexNormal));
            fragUv = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragLight;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float lit;
        uniform vec4 hole;
        out vec4 finalColor;
        void main() {
        #ifndef NO_HOLE
            // The road floor: nothing is drawn inside the hole, so the pit beneath shows through.
            if (hole.w > 0.0 && distance(fragWorld.xz, hole.xz) < hole.w) discard;
        #endif
        #ifdef UNTEXTURED
            // A white texture multiplies by exactly one: skipping the fetch draws the same colour, cheaper.
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
        #endif
        #ifndef SOLID
            if (base.a < 0.004) discard;
        #endif
            vec3 rgb = base.rgb;
        #if defined(LIT)
            rgb *= fragLight;
        #elif !defined(UNLIT)
            if (lit > 0.5) rgb *= fragLight;
        #endif
            if (fogRange.y > fogRange.x) {
                float f = clamp((distance(cameraPos, fragWorld) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>Instanced program choices (bits of a variant number).</summary>
    public const int Textured = 1, Lit = 2, Hole = 4, Solid = 8;
    const int Variants = 16;

    public Raylib_cs.Shader Mesh { get; }
    public Raylib_cs.Shader Batch { get; }

    readonly Locations _mesh, _batch;
    // Instanced programs are compiled the first time a variant is drawn: most scenes use few of them.
    readonly Raylib_cs.Shader[] _instanced = new Raylib_cs.Shader[Variants];
    readonly Locations[] _instancedLocations = new Locations[Variants];
    readonly Vector4[] _instancedHole = new Vector4[Variants];
    readonly bool[] _instancedTried = new bool[Variants];
    Vector3 _lightDir, _lightColor, _ambient, _cameraPos, _fogColor;
    Vector2 _fogRange;
    Matrix4x4 _viewProjection;

    readonly struct Locations
    {
        public readonly int LightDir, LightColor, Ambient, CameraPos, FogColor, FogRange, Lit, Hole, ViewProjection, Diffuse;

        public Locations(Raylib_cs.Shader s)
        {
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Ambient = Raylib.GetShaderLocation(s, "ambientColor");
            CameraPos = Raylib.GetShaderLocation(s, "cameraPos");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogRange = Raylib.GetShaderLocation(s, "fogRange");
            Lit = Raylib.GetShaderLocation(s, "lit");
            Hole = Raylib.GetShaderLocation(s, "hole");
            ViewProjection = Raylib.GetShaderLocation(s, "viewProjection");
            Diffuse = Raylib.GetShaderLocation(s, "colDiffuse");
        }
    }

    public WorldShader()
    {
        Mesh = Raylib.LoadShaderFromMemory(MeshVertex, Fragment);
        Batch = Raylib.LoadShaderFromMemory(BatchVertex, Fragment);
        if (!Raylib.IsShaderValid(Mesh) || !Raylib.IsShaderValid(Batch))
            Log.Error("The world shader did not compile: the 3D view falls back to raylib's default shader");
        _mesh = new Locations(Mesh);
        _batch = new Locations(Batch);
        // The commonest variant, compiled now: if it fails, meshes are drawn one by one.
        InstancingWorks = TryInstanced(Lit | Solid | Hole, out _) && TryInstanced(Lit | Solid, out _);
        if (!InstancingWorks) Log.Warning("The instanced world shader did not compile: meshes are drawn one by one");
    }

    /// <summary>The instanced programs compile and link.</summary>
    public bool InstancingWorks { get; }

    /// <summary>The per-camera values, set on every program.</summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        _meshSurfaceKnown = false;
        (_lightDir, _lightColor, _ambient, _cameraPos, _fogColor, _fogRange) = (lightDir, lightColor, ambient, cameraPos, fogColor, fogRange);
        SetScene(Mesh, _mesh);
        SetScene(Batch, _batch);
        for (int v = 0; v < Variants; v++)
            if (_instanced[v].Id != 0) SetScene(_instanced[v], _instancedLocations[v]);
    }

    void SetScene(Raylib_cs.Shader s, in Locations l)
    {
        Set(s, l.LightDir, _lightDir);
        Set(s, l.LightColor, _lightColor);
        Set(s, l.Ambient, _ambient);
        Set(s, l.CameraPos, _cameraPos);
        Set(s, l.FogColor, _fogColor);
        var fogRange = _fogRange;
        Raylib.SetShaderValue(s, l.FogRange, &fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>The camera's view and projection for the instanced programs (the colour comes per instance).</summary>
    public void SetInstancedCamera(in Matrix4x4 viewProjection)
    {
        _viewProjection = viewProjection;
        for (int v = 0; v < Variants; v++)
            if (_instanced[v].Id != 0) SetInstancedCamera(v);
    }

    void SetInstancedCamera(int variant)
    {
        var s = _instanced[variant];
        ref readonly var l = ref _instancedLocations[variant];
        Raylib.SetShaderValueMatrix(s, l.ViewProjection, Draw.ToRaylib(_viewProjection));
        var white = Vector4.One;
        Raylib.SetShaderValue(s, l.Diffuse, &white, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Makes the instanced program of <paramref name="variant"/> current, with the hole for the next draw (the
    /// uniform call is skipped when it would not change). False when that program cannot be had.
    /// </summary>
    public bool UseInstanced(int variant, Vector4 hole)
    {
        if (!TryInstanced(variant, out var s)) return false;
        Rlgl.EnableShader(s.Id);
        if ((variant & Hole) != 0 && _instancedHole[variant] != hole)
        {
            _instancedHole[variant] = hole;
            Rlgl.SetUniform(_instancedLocations[variant].Hole, &hole, (int)ShaderUniformDataType.Vec4, 1);
        }
        return true;
    }

    bool TryInstanced(int variant, out Raylib_cs.Shader shader)
    {
        shader = _instanced[variant];
        if (shader.Id != 0) return true;
        if (_instancedTried[variant]) return false;
        _instancedTried[variant] = true;
        // Each choice made at compile time removes work (and a discard, which delays depth writes) per fragment.
        var defines = "#version 330\n"
            + ((variant & Textured) == 0 ? "#define UNTEXTURED 1\n" : "")
            + ((variant & Lit) != 0 ? "#define LIT 1\n" : "#define UNLIT 1\n")
            + ((variant & Hole) == 0 ? "#define NO_HOLE 1\n" : "")
            + ((variant & Solid) != 0 ? "#define SOLID 1\n" : "");
        var program = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment.Replace("#version 330\n", defines));
        if (!Raylib.IsShaderValid(program))
        {
            Log.Warning($"Instanced world shader variant {variant} did not compile");
            return false;
        }
        shader = _instanced[variant] = program;
        _instancedLocations[variant] = new Locations(program);
        _instancedHole[variant] = new Vector4(float.NaN);
        SetScene(program, _instancedLocations[variant]);
        SetInstancedCamera(variant);
        return true;
    }

    /// <summary>Lit or unlit, and the hole (centre xz, radius; radius 0 for none), for the next mesh.</summary>
    public void SetMeshSurface(bool lit, Vector4 hole)
    {
        // Most meshes in a row share a surface: skip the uniform calls then.
        if (_meshSurfaceKnown && lit == _meshLit && hole == _meshHole) return;
        _meshSurfaceKnown = true;
        _meshLit = lit;
        _meshHole = hole;
        SetSurface(Mesh, _mesh, lit, hole);
    }

    bool _meshSurfaceKnown, _meshLit;
    Vector4 _meshHole;

    public void SetBatchSurface(bool lit, Vector4 hole) => SetSurface(Batch, _batch, lit, hole);

    static void SetSurface(Raylib_cs.Shader s, in Locations l, bool lit, Vector4 hole)
    {
        float litValue = lit ? 1f : 0f;
        Raylib.SetShaderValue(s, l.Lit, &litValue, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.Hole, &hole, ShaderUniformDataType.Vec4);
    }

    static void Set(Raylib_cs.Shader s, int location, Vector3 value)
        => Raylib.SetShaderValue(s, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadShader(Mesh);
        Raylib.UnloadShader(Batch);
        foreach (var s in _instanced) if (s.Id != 0) Raylib.UnloadShader(s);
    }
}
