using System.Numerics;
using Engine;

namespace LevelForge;

/// <summary>Small builders for low-poly parts: primitives sized in world units, placed by their centre.</summary>
static class Kit
{
    /// <summary>The size a unit scale gives each primitive (the cylinder is 2 tall).</summary>
    static Vector3 UnitSize(PrimitiveType type) => type == PrimitiveType.Cylinder || type == PrimitiveType.Capsule ? new Vector3(1, 2, 1) : Vector3.One;

    public static SceneObject Empty(Transform parent, string name, Vector3 position)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = position;
        return so;
    }

    /// <summary>A drawn primitive under an unscaled parent, centred at <paramref name="center"/> with <paramref name="size"/> in world units.</summary>
    public static SceneObject Shape(Transform parent, string name, PrimitiveType type, Vector3 center, Vector3 size, Material material, float yaw = 0f)
    {
        var so = Empty(parent, name, center);
        so.Transform.LocalScale = size / UnitSize(type);
        if (yaw != 0f) so.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        Draw(so, type, material);
        return so;
    }

    /// <summary>
    /// A part of a scaled body: offsets and sizes in world units, turned into the body's local space. The body casts
    /// the blob shadow; a part only when asked (a second disc under the same spot would darken it twice).
    /// </summary>
    public static SceneObject Part(SceneObject body, string name, PrimitiveType type, Vector3 offset, Vector3 size, Material material, bool shadow = false)
    {
        var scale = body.Transform.LocalScale;
        var so = Empty(body.Transform, name, offset / scale);
        so.Transform.LocalScale = size / UnitSize(type) / scale;
        Draw(so, type, material);
        if (!shadow) NoShadow(so);
        return so;
    }

    public static void Draw(SceneObject so, PrimitiveType type, Material material)
    {
        so.AddComponent<MeshFilter>().primitive = type.ToString();
        so.AddComponent<MeshRenderer>().sharedMaterials = [material];
    }

    public static void NoShadow(SceneObject so)
    {
        var r = so.GetComponent<MeshRenderer>();
        if (r != null) r.castShadow = false;
    }

    public static BoxCollider Box(SceneObject so, Vector3? size = null, Vector3? center = null, bool trigger = false)
    {
        var c = so.AddComponent<BoxCollider>();
        c.size = size ?? Vector3.One;
        c.center = center ?? Vector3.Zero;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A component by type name, for pieces whose class may not be in this build yet; null (with a note) when absent.</summary>
    public static Component? AddByName(SceneObject so, string fullName)
    {
        var type = typeof(Kivo.Gameplay.Road).Assembly.GetType(fullName);
        if (type == null)
        {
            System.Console.Error.WriteLine($"note: {fullName} is not in this build; {so.Name} goes without it");
            return null;
        }
        return so.AddComponent(type);
    }
}
