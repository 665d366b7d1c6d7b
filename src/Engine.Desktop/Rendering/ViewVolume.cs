using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// What a camera can show: the six planes of its view volume and, with fog into the sky, the distance past which
/// everything has turned to sky colour. A renderer whose world box lies wholly outside is not drawn.
/// </summary>
public readonly struct ViewVolume
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;
    readonly Vector3 _eye;
    readonly float _farthestSquared;

    /// <param name="viewProjection">Row-vector view × projection with GL's depth range (-1..1).</param>
    /// <param name="eye">The camera's position.</param>
    /// <param name="farthest">Past this distance from the eye nothing shows (infinity: no limit).</param>
    public ViewVolume(in Matrix4x4 viewProjection, Vector3 eye, float farthest)
    {
        var m = viewProjection;
        // With clip = v × M, each clip coordinate is v's dot product with one column of M.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = w + z;
        _far = w - z;
        _eye = eye;
        _farthestSquared = float.IsFinite(farthest) && farthest > 0f ? farthest * farthest : float.PositiveInfinity;
    }

    /// <summary>False only when the box is certainly out of sight.</summary>
    public bool Sees(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        if (Outside(_left, c, e) || Outside(_right, c, e) || Outside(_bottom, c, e) || Outside(_top, c, e)
            || Outside(_near, c, e) || Outside(_far, c, e)) return false;
        if (float.IsPositiveInfinity(_farthestSquared)) return true;
        return Vector3.DistanceSquared(Vector3.Clamp(_eye, c - e, c + e), _eye) <= _farthestSquared;
    }

    // The box's corner farthest along the plane's normal is still behind it.
    static bool Outside(Vector4 plane, Vector3 c, Vector3 e)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return Vector3.Dot(n, c) + plane.W + reach < 0f;
    }
}
