using System.Numerics;

namespace Engine.Desktop;

/// <summary>Conversions between the engine's values and raylib's.</summary>
public static class Draw
{
    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>raylib reads matrices as column vectors; System.Numerics writes them as rows.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
