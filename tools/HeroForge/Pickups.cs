using System.Numerics;
using Engine;
using Kivo;
using static HeroForge.Kit;

namespace HeroForge;

/// <summary>The gem, the key token and the player templates.</summary>
internal static class Pickups
{
    public const string GemMeshPath = "Game/Meshes/Gem";

    /// <summary>A glowing amber gem that spins; it is an obstacle the hole swallows, and counts itself.</summary>
    public static SceneObject Gem(Mesh mesh)
    {
        var root = new SceneObject("Gem");
        root.AddComponent<GemBase>();
        root.AddComponent<Kivo.Gem>();
        var collider = root.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.7f, 0.7f, 0.7f);
        collider.center = new Vector3(0, 0.45f, 0);
        var pivot = Node("Spin", root.Transform, new Vector3(0, 0.55f, 0));
        pivot.AddComponent<AutoRotate>().rotation = new Vector3(0, 2.4f, 0);
        MeshPart("Stone", pivot.Transform, mesh, Unlit("Gem_Stone", Hex("#FFC23D")), Vector3.Zero, Vector3.One * 0.7f);
        MeshPart("Glint", pivot.Transform, mesh, Unlit("Gem_Glint", Hex("#FFF1B8")), new Vector3(0, 0.02f, 0), Vector3.One * 0.42f);
        return root;
    }

    /// <summary>A chunky gold key that floats over its spawn point and spins.</summary>
    public static SceneObject Key()
    {
        var root = new SceneObject("Key");
        root.AddComponent<KeyBase>();
        var gold = Lit("Key_Gold", Hex("#F5B301"));
        var dark = Lit("Key_Dark", Hex("#B98300"));
        var spin = Node("Spin", root.Transform, new Vector3(0, 1.1f, 0));
        spin.AddComponent<AutoRotate>().rotation = new Vector3(0, 2f, 0);
        var model = Node("Model", spin.Transform, Vector3.Zero, new Vector3(0, 0, 90));
        model.AddComponent<Kivo.Key>();
        Part("Bow", model.Transform, PrimitiveType.Cylinder, gold, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.08f, 0.55f), new Vector3(90, 0, 0), shadow: true);
        Part("BowHole", model.Transform, PrimitiveType.Cylinder, dark, new Vector3(0, 0.45f, 0), new Vector3(0.24f, 0.1f, 0.24f), new Vector3(90, 0, 0));
        Part("Shaft", model.Transform, PrimitiveType.Box, gold, new Vector3(0, -0.15f, 0), new Vector3(0.14f, 0.8f, 0.1f));
        Part("ToothA", model.Transform, PrimitiveType.Box, gold, new Vector3(0.14f, -0.45f, 0), new Vector3(0.16f, 0.1f, 0.1f));
        Part("ToothB", model.Transform, PrimitiveType.Box, gold, new Vector3(0.12f, -0.26f, 0), new Vector3(0.12f, 0.08f, 0.1f));
        return root;
    }

    /// <summary>The player's root: state, movement along the road and the camera's rider.</summary>
    public static SceneObject Player()
    {
        var root = new SceneObject("Player");
        var movement = root.AddComponent<PlayerMovement>();
        var player = root.AddComponent<Kivo.Player>();
        player.movement = movement;
        root.AddComponent<PlayerCamera>();
        return root;
    }
}
