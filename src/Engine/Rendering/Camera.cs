using System.Numerics;

namespace Engine;

/// <summary>
/// A point of view the host renders, in order of <see cref="Depth"/> (lower first). The camera looks along its
/// transform's forward (+Z) with +X to the right of the picture and +Y up.
/// <para><see cref="ProjectionMatrix"/> is in the GL convention (clip depth −1..1) and row-vector form (v * M); it maps
/// view space, where the camera looks along −Z, see <see cref="ViewMatrix"/>. A component may replace it in
/// <c>OnPreRender</c>; <see cref="ResetProjectionMatrix"/> goes back to the one made from the field of view.</para>
/// </summary>
public class Camera : Behaviour
{
    [SerializeField] float depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>What the picture is cleared to; also the fog colour unless the scene sets its own.</summary>
    public Color backgroundColor = new(0.62f, 0.82f, 0.97f);
    public bool orthographic;
    /// <summary>Half the picture height in world units, when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;

    Matrix4x4? _customProjection;

    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>The first enabled camera tagged or named "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = EngineRuntime.Current.cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var so = cameras[i].SceneObject;
                if (so.Tag == "MainCamera" || so.Name == "MainCamera" || so.Name == "Main Camera") return cameras[i];
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>Width over height of the picture.</summary>
    public float Aspect => (float)Screen.Width / Math.Max(1, Screen.Height);

    /// <summary>World to view space: the camera at the origin looking along −Z, +X right, +Y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // The inverse of the camera's pose, then a mirror of Z so that its forward becomes −Z.
            var inverse = Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
            return inverse * MirrorZ;
        }
    }

    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The projection in use: set by a component, else made from the field of view and clip planes.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _customProjection ?? (orthographic
            ? CreateOrthographic(orthographicSize, Aspect, nearClipPlane, farClipPlane)
            : CreatePerspective(fieldOfView, Aspect, nearClipPlane, farClipPlane));
        set => _customProjection = value;
    }

    /// <summary>True while a component's projection replaces the made one.</summary>
    public bool HasCustomProjection => _customProjection.HasValue;

    public void ResetProjectionMatrix() => _customProjection = null;

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>GL-style perspective in row-vector form: view space looks along −Z, depth maps to −1..1.</summary>
    public static Matrix4x4 CreatePerspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near + 1f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>GL-style orthographic projection of half-height <paramref name="size"/>.</summary>
    public static Matrix4x4 CreateOrthographic(float size, float aspect, float near, float far)
    {
        if (far <= near) far = near + 1f;
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>
    /// Screen pixels (bottom-left origin) of a world point; z is its distance in front of the camera
    /// (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) > 1e-8f ? clip.W : 1e-8f;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * PixelWidth, (clip.Y / w * 0.5f + 0.5f) * PixelHeight, -view.Z);
    }

    /// <summary>0..1 across the picture (bottom-left origin); z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (bottom-left origin), world space.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inverse)) return new Ray(Transform.Position, Transform.Forward);
        float x = screen.X / PixelWidth * 2f - 1f, y = screen.Y / PixelHeight * 2f - 1f;
        var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, b - a);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.direction, Transform.Forward);
        var nearPoint = ray.origin;
        float nearDepth = Vector3.Dot(nearPoint - Transform.Position, Transform.Forward);
        return along > 1e-6f ? nearPoint + ray.direction * ((screen.Z - nearDepth) / along) : nearPoint;
    }

    internal override void OnComponentEnabled() => EngineRuntime.Current.cameras.Add(this);

    internal override void OnComponentDisabled() => EngineRuntime.Current.cameras.Remove(this);
}
