using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The one lit shader of the 3D view (GLSL 330): a directional light, ambient light, fog into the sky colour, and a
/// circle of discarded fragments for the road floor's hole. Four programs share the fragment stage: one for single
/// meshes (model matrix), one for the batched world-space quads of shadows, sprites and particles, and two for
/// instanced meshes (transform, normal matrix and colour per instance), with and without a texture.
/// </summary>
public sealed unsafe class WorldShader : IDisposable
{
    const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main() {
            fragWorld = vertexPosition;
            fragNormal = vec3(0.0, 1.0, 0.0);
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Per-instance attributes sit above raylib's fixed vertex attribute locations.
    public const int InstanceModelLocation = 8, InstanceNormalLocation = 12, InstanceColorLocation = 15;

    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main() {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(instanceNormal * vertexNormal);
            fragUv = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float lit;
        uniform vec4 hole;
        out vec4 finalColor;
        void main() {
            // The road floor: nothing is drawn inside the hole, so the pit beneath shows through.
            if (hole.w > 0.0 && distance(fragWorld.xz, hole.xz) < hole.w) discard;
        #ifdef UNTEXTURED
            // A white texture multiplies by exactly one: skipping the fetch draws the same colour, cheaper.
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
        #endif
            if (base.a < 0.004) discard;
            vec3 rgb = base.rgb;
            if (lit > 0.5) {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                // A little light from the sky side as well, so faces turned away keep their colour.
                float sky = 0.5 + 0.5 * n.y;
                rgb = base.rgb * (ambientColor * (0.75 + 0.25 * sky) + lightColor * diffuse);
            }
            if (fogRange.y > fogRange.x) {
                float f = clamp((distance(cameraPos, fragWorld) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    public Raylib_cs.Shader Mesh { get; }
    public Raylib_cs.Shader Batch { get; }
    public Raylib_cs.Shader Instanced { get; }
    public Raylib_cs.Shader InstancedUntextured { get; }

    readonly Locations _mesh, _batch, _instanced, _instancedUntextured;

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
        Instanced = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        InstancedUntextured = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment.Replace("#version 330", "#version 330\n#define UNTEXTURED 1"));
        if (!Raylib.IsShaderValid(Mesh) || !Raylib.IsShaderValid(Batch))
            Log.Error("The world shader did not compile: the 3D view falls back to raylib's default shader");
        InstancingWorks = Raylib.IsShaderValid(Instanced) && Raylib.IsShaderValid(InstancedUntextured);
        if (!InstancingWorks) Log.Warning("The instanced world shader did not compile: meshes are drawn one by one");
        _mesh = new Locations(Mesh);
        _batch = new Locations(Batch);
        _instanced = new Locations(Instanced);
        _instancedUntextured = new Locations(InstancedUntextured);
    }

    /// <summary>Both instanced programs compiled and linked.</summary>
    public bool InstancingWorks { get; }

    /// <summary>The per-camera values, set on both programs.</summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        _meshSurfaceKnown = false;
        _texturedSurface = _untexturedSurface = default;
        SetScene(Mesh, _mesh, lightDir, lightColor, ambient, cameraPos, fogColor, fogRange);
        SetScene(Batch, _batch, lightDir, lightColor, ambient, cameraPos, fogColor, fogRange);
        if (!InstancingWorks) return;
        SetScene(Instanced, _instanced, lightDir, lightColor, ambient, cameraPos, fogColor, fogRange);
        SetScene(InstancedUntextured, _instancedUntextured, lightDir, lightColor, ambient, cameraPos, fogColor, fogRange);
    }

    /// <summary>The camera's view and projection for both instanced programs (the colour comes per instance).</summary>
    public void SetInstancedCamera(in Matrix4x4 viewProjection)
    {
        if (!InstancingWorks) return;
        var raylib = Draw.ToRaylib(viewProjection);
        var white = Vector4.One;
        SetInstancedCamera(Instanced, _instanced, raylib, white);
        SetInstancedCamera(InstancedUntextured, _instancedUntextured, raylib, white);
    }

    static void SetScene(Raylib_cs.Shader s, in Locations l, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        Set(s, l.LightDir, lightDir);
        Set(s, l.LightColor, lightColor);
        Set(s, l.Ambient, ambient);
        Set(s, l.CameraPos, cameraPos);
        Set(s, l.FogColor, fogColor);
        Raylib.SetShaderValue(s, l.FogRange, &fogRange, ShaderUniformDataType.Vec2);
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

    static void SetInstancedCamera(Raylib_cs.Shader s, in Locations l, Matrix4x4 viewProjection, Vector4 white)
    {
        Raylib.SetShaderValueMatrix(s, l.ViewProjection, viewProjection);
        Raylib.SetShaderValue(s, l.Diffuse, &white, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Lit or unlit and the hole for the next instanced draw, on the program in use (<paramref name="textured"/> picks
    /// which one); the uniform calls are skipped when they would not change anything.
    /// </summary>
    public void SetInstancedSurface(bool textured, bool lit, Vector4 hole)
    {
        ref var known = ref textured ? ref _texturedSurface : ref _untexturedSurface;
        if (known.Set && known.Lit == lit && known.Hole == hole) return;
        known = new Surface { Set = true, Lit = lit, Hole = hole };
        var l = textured ? _instanced : _instancedUntextured;
        float litValue = lit ? 1f : 0f;
        Rlgl.SetUniform(l.Lit, &litValue, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(l.Hole, &hole, (int)ShaderUniformDataType.Vec4, 1);
    }

    struct Surface
    {
        public bool Set, Lit;
        public Vector4 Hole;
    }

    Surface _texturedSurface, _untexturedSurface;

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
        Raylib.UnloadShader(Instanced);
        Raylib.UnloadShader(InstancedUntextured);
    }
}
