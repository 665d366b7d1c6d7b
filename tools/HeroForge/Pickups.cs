using System.Numerics;
using Engine;
using Kivo.Gameplay;
using static HeroForge.Kit;

namespace HeroForge;

/// <summary>The gem, the key token and the player templates.</summary>
internal static class Pickups
{
    public const string GemCrownPath = "Game/Meshes/GemCrown";
    public const string GemPavilionPath = "Game/Meshes/GemPavilion";

    /// <summary>
    /// A glowing amber gem that spins over a soft glow on the road; it is an obstacle the hole swallows, and counts
    /// itself. Unlit, so it glows on the night road too; a light crown over a deep pavilion shows the cut.
    /// </summary>
    public static SceneObject Gem(Mesh crown, Mesh pavilion, Sprite? glow)
    {
        var root = new SceneObject("Gem");
        root.AddComponent<GemBase>();
        root.AddComponent<Kivo.Gameplay.Gem>();
        var collider = root.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.7f, 0.7f, 0.7f);
        collider.center = new Vector3(0, 0.45f, 0);
        var pivot = Node("Spin", root.Transform, new Vector3(0, 0.55f, 0));
        pivot.AddComponent<AutoRotate>().rotation = new Vector3(0, 2.4f, 0);
        MeshPart("Crown", pivot.Transform, crown, Unlit("Gem_Crown", Hex("#FFD45C")), Vector3.Zero, Vector3.One * 0.7f);
        MeshPart("Pavilion", pivot.Transform, pavilion, Unlit("Gem_Pavilion", Hex("#F59A0C")), Vector3.Zero, Vector3.One * 0.7f);
        // a warm pool of light on the road under it (the spawn point sits 0.6 above the road)
        var halo = Node("Glow", root.Transform, new Vector3(0, -0.57f, 0), new Vector3(90, 0, 0));
        halo.Transform.LocalScale = Vector3.One * 2.4f;
        var sprite = halo.AddComponent<SpriteRenderer>();
        sprite.sprite = glow;
        sprite.color = new Color(1f, 0.78f, 0.25f, 0.55f);
        sprite.castShadow = false;
        return root;
    }

    /// <summary>A chunky gold key that floats over its spawn point and spins.</summary>
    public static SceneObject Key()
    {
        var root = new SceneObject("Key");
        root.AddComponent<KeyBase>();
        var gold = Lit("Key_Gold", Hex(BrandPalette.GoldHex));
        var dark = Lit("Key_Dark", Hex("#B98300"));
        var spin = Node("Spin", root.Transform, new Vector3(0, 0.5f, 0));
        spin.AddComponent<AutoRotate>().rotation = new Vector3(0, 2f, 0);
        var model = Node("Model", spin.Transform, Vector3.Zero, new Vector3(0, 0, 90));
        model.AddComponent<Kivo.Gameplay.Key>();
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
        var player = root.AddComponent<Kivo.Gameplay.Player>();
        player.movement = movement;
        root.AddComponent<PlayerCamera>();
        return root;
    }
}
