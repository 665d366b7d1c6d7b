using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The one lit shader of the 3D view (GLSL 330): a directional light, ambient light, fog into the sky colour, and a
/// circle of discarded fragments for the road floor's hole. Two programs share the fragment stage: one for meshes
/// (model matrix) and one for the batched world-space quads of shadows, sprites and particles.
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
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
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

    readonly Locations _mesh, _batch;

    readonly struct Locations
    {
        public readonly int LightDir, LightColor, Ambient, CameraPos, FogColor, FogRange, Lit, Hole;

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
    }

    /// <summary>The per-camera values, set on both programs.</summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        _meshSurfaceKnown = false;
        SetScene(Mesh, _mesh, lightDir, lightColor, ambient, cameraPos, fogColor, fogRange);
        SetScene(Batch, _batch, lightDir, lightColor, ambient, cameraPos, fogColor, fogRange);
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
    }
}
