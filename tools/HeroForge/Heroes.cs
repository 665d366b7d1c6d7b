/*
 * Builds a hero's scene object out of primitive shapes, following a table of specs. Build makes
 * the root and the skeleton nodes, collects them with the hero's materials in a Rig, adds the body
 * parts the heroes share, then calls the spec's Dress method for the parts that set this hero
 * apart. Last it attaches the Hero component with its unlock terms, a trigger capsule and a
 * kinematic body. The Dress methods only add parts, so whatever the shared head already shows must
 * be covered, not removed.
 */
using System.Numerics;
using Engine;
using Kivo.Gameplay;
using static HeroForge.Kit;

namespace HeroForge;

/// <summary>
/// The six heroes: chunky, big head, simple limbs, one strong colour each. All share one skeleton
/// (Model / Head, ArmL, ArmR, LegL, LegR) so the shared clips drive every one of them.
/// </summary>
internal static class Heroes
{
    /// <summary>
    /// Price reaches the Hero component only for the Gem type, while Level is copied for each type.
    /// Dress gets the head node and the full rig, so it can also hang parts on the body.
    /// </summary>
    public sealed record Spec(string Name, string Colour, Purchasable.Type Type, int Price, int Level, Action<Transform, Rig> Dress);

    /// <summary>Materials and the skeleton of one hero while it is being built.</summary>
    public sealed class Rig
    {
        /// <summary>
        /// Being required, these must be set by whoever creates a Rig, so a Dress method can use
        /// them without checking.
        /// </summary>
        public required Material Main, Dark, Light, Skin, Ink, White;
        /// <summary>
        /// Pivots: a part hung on one of these moves and turns with it, and its position is an
        /// offset from that node.
        /// </summary>
        public required Transform Model, Head, ArmL, ArmR, LegL, LegR;
    }

    public static readonly Spec[] All =
    [
        new("Runner", "#EE4540", Purchasable.Type.Gem, 0, 0, Runner),
        new("Ninja", "#3D7BEA", Purchasable.Type.Gem, 500, 0, Ninja),
        new("Robot", "#48C05A", Purchasable.Type.ReachLevel, 0, 10, Robot),
        new("Fox", "#FF8A2B", Purchasable.Type.Ads, 0, 0, Fox),
        new("Wizard", "#9357E8", Purchasable.Type.Gem, 1200, 0, Wizard),
        new("Chick", "#FFD23F", Purchasable.Type.ReachLevel, 0, 25, Chick),
    ];

    /// <summary>
    /// Height of the head node above Model. Head parts are placed from here, so a cap at y 0.16
    /// sits at 1.28 + 0.16 = 1.44.
    /// </summary>
    public const float HeadY = 1.28f;

    /// <summary>
    /// The id only goes into the root's name; the look and the unlock terms come from the spec.
    /// </summary>
    public static SceneObject Build(int id, Spec spec)
    {
        var main = Hex(spec.Colour);
        var root = new SceneObject($"Hero_{id}");
        root.Layer = PhysicsLayer.Hero;
        // Model separates the visible parts from the root, which carries the collider and body, so
        // a clip that moves Model leaves those two in place.
        var model = Node("Model", root.Transform, Vector3.Zero).Transform;
        var rig = new Rig
        {
            Main = Lit(spec.Name + "_Main", main),
            Dark = Lit(spec.Name + "_Dark", Scale(main, 0.62f)),
            Light = Lit(spec.Name + "_Light", Mix(main, Color.White, 0.45f)),
            Skin = Lit(spec.Name + "_Skin", Hex("#FFD3AC")),
            Ink = Lit(spec.Name + "_Ink", Hex("#27304A")),
            White = Lit(spec.Name + "_White", Hex("#FFF4E2")),
            Model = model,
            Head = Node("Head", model, new Vector3(0, HeadY, 0)).Transform,
            ArmL = Node("ArmL", model, new Vector3(-0.36f, 0.86f, 0)).Transform,
            ArmR = Node("ArmR", model, new Vector3(0.36f, 0.86f, 0)).Transform,
            LegL = Node("LegL", model, new Vector3(-0.15f, 0.42f, 0)).Transform,
            LegR = Node("LegR", model, new Vector3(0.15f, 0.42f, 0)).Transform,
        };
        // Body: a chunky rounded torso, short legs, stubby arms.
        Part("Torso", model, PrimitiveType.Capsule, rig.Main, new Vector3(0, 0.68f, 0), new Vector3(0.62f, 0.32f, 0.46f), shadow: true);
        Part("Belt", model, PrimitiveType.Cylinder, rig.Dark, new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.05f, 0.45f));
        foreach (var (leg, x) in new[] { (rig.LegL, -1f), (rig.LegR, 1f) })
        {
            // Leg parts hang below their node, so turning the node swings the leg from the hip.
            // The shoe's centre ends up at 0.42 - 0.38 = 0.04 above Model's origin, pushed forward
            // so the toes point the way the face looks.
            Part("Leg", leg, PrimitiveType.Capsule, rig.Dark, new Vector3(0, -0.18f, 0), new Vector3(0.2f, 0.16f, 0.2f));
            Part("Shoe", leg, PrimitiveType.Box, rig.Ink, new Vector3(0, -0.38f, 0.05f), new Vector3(0.2f, 0.1f, 0.3f));
        }
        // Here x is the side's sign and mirrors both offset and tilt: the left arm gets -0.05 and
        // -12 degrees, the right one 0.05 and 12.
        foreach (var (arm, x) in new[] { (rig.ArmL, -1f), (rig.ArmR, 1f) })
        {
            Part("Arm", arm, PrimitiveType.Capsule, rig.Main, new Vector3(x * 0.05f, -0.2f, 0), new Vector3(0.16f, 0.17f, 0.16f), new Vector3(0, 0, x * 12f));
            Part("Hand", arm, PrimitiveType.Sphere, rig.Skin, new Vector3(x * 0.09f, -0.42f, 0), new Vector3(0.15f, 0.15f, 0.15f));
        }
        // The big head with a face looking forward (+Z).
        Part("Skull", rig.Head, PrimitiveType.Sphere, rig.Skin, Vector3.Zero, new Vector3(0.82f, 0.78f, 0.78f), shadow: true);
        // These eyes go on before the costume. Ninja, Fox and Chick cover the skull with a larger
        // sphere and so place a second pair of their own.
        Eyes(rig.Head, rig.Ink, rig.White, 0.14f, 0.04f, 0.36f);
        spec.Dress(rig.Head, rig);

        var hero = root.AddComponent<Hero>();
        hero.type = spec.Type;
        // A price on any other type is dropped: Ninja keeps 500, Robot gets 0 and is held back by
        // its level of 10 instead.
        hero.gemPrice = spec.Type == Purchasable.Type.Gem ? spec.Price : 0;
        hero.minLevelRequired = spec.Level;
        // Centre 0.85 and height 1.7 make the capsule span y 0 to 1.7, with its foot at the root's
        // origin. It is the same for each hero, whatever hat or ears rise above it.
        var collider = root.AddComponent<CapsuleCollider>();
        collider.isTrigger = true;
        collider.radius = 0.38f;
        collider.height = 1.7f;
        collider.center = new Vector3(0, 0.85f, 0);
        var body = root.AddComponent<PhysicsBody>();
        body.isKinematic = true;
        body.useGravity = false;
        return root;
    }

    /// <summary>
    /// Alpha is forced to 1 and nothing is clamped, so k should stay between 0 and 1.
    /// </summary>
    static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);
    /// <summary>
    /// Moves each channel from a towards b: 0.2 mixed 0.45 of the way to white gives 0.2 + 0.8 ×
    /// 0.45 = 0.56.
    /// </summary>
    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

    /// <summary>
    /// Spacing is the distance from the middle to one eye, so 0.14 sets the eyes 0.28 apart.
    /// </summary>
    static void Eyes(Transform head, Material ink, Material white, float spacing, float y, float z)
    {
        foreach (var x in new[] { -spacing, spacing })
        {
            Part("EyeWhite", head, PrimitiveType.Sphere, white, new Vector3(x, y, z), new Vector3(0.15f, 0.17f, 0.08f));
            // The pupil is thinner than the white, so without the shift forward it would be buried
            // inside it.
            Part("Pupil", head, PrimitiveType.Sphere, ink, new Vector3(x, y, z + 0.035f), new Vector3(0.08f, 0.1f, 0.05f));
        }
    }

    static void Runner(Transform head, Rig rig)
    {
        // Red cap with a peak, and a sweatband.
        Part("Cap", head, PrimitiveType.Sphere, rig.Main, new Vector3(0, 0.16f, -0.02f), new Vector3(0.85f, 0.5f, 0.82f));
        Part("Peak", head, PrimitiveType.Box, rig.Dark, new Vector3(0, 0.2f, 0.38f), new Vector3(0.5f, 0.05f, 0.3f), new Vector3(-8, 0, 0));
        Part("Smile", head, PrimitiveType.Box, rig.Ink, new Vector3(0, -0.16f, 0.37f), new Vector3(0.16f, 0.03f, 0.03f));
    }

    static void Ninja(Transform head, Rig rig)
    {
        // Larger than the skull on each axis, so it wraps the head; the skin-coloured visor then
        // puts a strip of face back in front.
        Part("Hood", head, PrimitiveType.Sphere, rig.Main, new Vector3(0, 0.02f, -0.03f), new Vector3(0.86f, 0.82f, 0.8f));
        Part("Visor", head, PrimitiveType.Box, rig.Skin, new Vector3(0, 0.04f, 0.34f), new Vector3(0.52f, 0.2f, 0.12f));
        // At z 0.4 the eyes stand ahead of the visor's centre at 0.34, so the strip does not
        // swallow them.
        Eyes(head, rig.Ink, rig.White, 0.13f, 0.04f, 0.4f);
        Part("Band", head, PrimitiveType.Cylinder, rig.Dark, new Vector3(0, 0.2f, 0), new Vector3(0.88f, 0.04f, 0.84f));
        Part("TailA", head, PrimitiveType.Box, rig.Dark, new Vector3(0.1f, 0.14f, -0.5f), new Vector3(0.08f, 0.05f, 0.3f), new Vector3(20, 20, 0));
        Part("TailB", head, PrimitiveType.Box, rig.Dark, new Vector3(-0.08f, 0.1f, -0.48f), new Vector3(0.08f, 0.05f, 0.26f), new Vector3(30, -15, 0));
    }

    static void Robot(Transform head, Rig rig)
    {
        Part("Box", head, PrimitiveType.Box, rig.Main, new Vector3(0, 0, 0), new Vector3(0.78f, 0.66f, 0.7f));
        Part("Screen", head, PrimitiveType.Box, rig.Ink, new Vector3(0, 0.02f, 0.33f), new Vector3(0.6f, 0.4f, 0.06f));
        foreach (var x in new[] { -0.14f, 0.14f })
            Part("Led", head, PrimitiveType.Sphere, rig.Light, new Vector3(x, 0.04f, 0.37f), new Vector3(0.12f, 0.12f, 0.04f));
        Part("Antenna", head, PrimitiveType.Cylinder, rig.Dark, new Vector3(0, 0.45f, 0), new Vector3(0.04f, 0.12f, 0.04f));
        Part("Bulb", head, PrimitiveType.Sphere, Lit("Robot_Bulb", Hex("#F2545B")), new Vector3(0, 0.6f, 0), new Vector3(0.12f, 0.12f, 0.12f));
        // A cylinder stands upright by default; turning it 90 degrees about z lays it on its side,
        // as a disc facing outwards.
        Part("EarL", head, PrimitiveType.Cylinder, rig.Dark, new Vector3(-0.42f, 0, 0), new Vector3(0.14f, 0.04f, 0.14f), new Vector3(0, 0, 90));
        Part("EarR", head, PrimitiveType.Cylinder, rig.Dark, new Vector3(0.42f, 0, 0), new Vector3(0.14f, 0.04f, 0.14f), new Vector3(0, 0, 90));
    }

    static void Fox(Transform head, Rig rig)
    {
        Part("Fur", head, PrimitiveType.Sphere, rig.Main, new Vector3(0, 0.03f, -0.02f), new Vector3(0.85f, 0.8f, 0.8f));
        Part("Muzzle", head, PrimitiveType.Sphere, rig.White, new Vector3(0, -0.12f, 0.3f), new Vector3(0.4f, 0.28f, 0.3f));
        Part("Nose", head, PrimitiveType.Sphere, rig.Ink, new Vector3(0, -0.06f, 0.45f), new Vector3(0.09f, 0.07f, 0.07f));
        Eyes(head, rig.Ink, rig.White, 0.15f, 0.08f, 0.36f);
        foreach (var x in new[] { -0.24f, 0.24f })
        {
            // The tilt follows the side: x = 0.24 gives -14.4 degrees and x = -0.24 gives 14.4, so
            // both ears lean outwards. The tip's x is widened by 1.18 to follow that lean.
            Part("Ear", head, PrimitiveType.Cone, rig.Main, new Vector3(x, 0.42f, 0), new Vector3(0.2f, 0.3f, 0.12f), new Vector3(0, 0, -x * 60f));
            Part("EarTip", head, PrimitiveType.Cone, rig.Ink, new Vector3(x * 1.18f, 0.55f, 0), new Vector3(0.09f, 0.12f, 0.06f), new Vector3(0, 0, -x * 60f));
        }
        // Hung on Model and not on the head, so the tail stays with the body when the head turns.
        // Its heights therefore count from Model's origin.
        Part("Tail", rig.Model, PrimitiveType.Capsule, rig.Main, new Vector3(0, 0.55f, -0.42f), new Vector3(0.22f, 0.26f, 0.22f), new Vector3(-55, 0, 0));
        Part("TailTip", rig.Model, PrimitiveType.Sphere, rig.White, new Vector3(0, 0.78f, -0.62f), new Vector3(0.2f, 0.2f, 0.2f));
    }

    static void Wizard(Transform head, Rig rig)
    {
        Part("Hat", head, PrimitiveType.Cone, rig.Main, new Vector3(0, 0.52f, -0.04f), new Vector3(0.62f, 0.62f, 0.62f), new Vector3(-8, 0, 0));
        Part("Brim", head, PrimitiveType.Cylinder, rig.Dark, new Vector3(0, 0.26f, 0), new Vector3(0.98f, 0.04f, 0.98f));
        Part("Star", head, PrimitiveType.Sphere, Lit("Wizard_Star", Hex("#FFD23F")), new Vector3(0, 0.5f, 0.26f), new Vector3(0.11f, 0.11f, 0.05f));
        // Cones point up by default, so half a turn about x makes the beard taper downwards.
        Part("Beard", head, PrimitiveType.Cone, rig.White, new Vector3(0, -0.36f, 0.22f), new Vector3(0.46f, 0.42f, 0.3f), new Vector3(180, 0, 0));
    }

    static void Chick(Transform head, Rig rig)
    {
        Part("Fluff", head, PrimitiveType.Sphere, rig.Main, Vector3.Zero, new Vector3(0.86f, 0.82f, 0.82f));
        Eyes(head, rig.Ink, rig.White, 0.15f, 0.08f, 0.37f);
        // A quarter turn about x swings the cone's point from up to forward.
        Part("Beak", head, PrimitiveType.Cone, Lit("Chick_Beak", Hex("#FF8A2B")), new Vector3(0, -0.06f, 0.45f), new Vector3(0.16f, 0.2f, 0.16f), new Vector3(90, 0, 0));
        Part("TuftA", head, PrimitiveType.Capsule, rig.Main, new Vector3(0.02f, 0.44f, 0), new Vector3(0.07f, 0.12f, 0.07f), new Vector3(0, 0, -20));
        Part("TuftB", head, PrimitiveType.Capsule, rig.Main, new Vector3(-0.06f, 0.42f, 0), new Vector3(0.06f, 0.1f, 0.06f), new Vector3(0, 0, 25));
        // The factor 1.2 puts the cheeks at 0.24 from the middle, outside the eyes at 0.15.
        foreach (var x in new[] { -0.2f, 0.2f })
            Part("Cheek", head, PrimitiveType.Sphere, Lit("Chick_Cheek", Hex("#FF7A8A")), new Vector3(x * 1.2f, -0.08f, 0.3f), new Vector3(0.1f, 0.06f, 0.04f));
    }
}
