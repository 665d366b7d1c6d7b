using System.Numerics;
using Engine;
using Kivo.Gameplay;
using static HeroForge.Kit;

namespace HeroForge;

/// <summary>
/// The six holes. The black disc itself is the floor's cut-out over a pit; the template draws the thin rim in the
/// skin's colour, a soft highlight ring that blinks at the end of a combo, and the combo meter ring.
/// Radius 1 in the template: the hole scales itself to the configured radius.
/// </summary>
internal static class Holes
{
    public sealed record Spec(string Name, string Rim, Purchasable.Type Type, int Price, int Level);

    public static readonly Spec[] All =
    [
        new("Green", BrandPalette.GreenHex, Purchasable.Type.Gem, 0, 0),
        new("Blue", "#3D9BF5", Purchasable.Type.Gem, 300, 0),
        new("Purple", BrandPalette.PurpleHex, Purchasable.Type.ReachLevel, 0, 8),
        new("Orange", "#FF8A2B", Purchasable.Type.Ads, 0, 0),
        new("Pink", "#FF6B9D", Purchasable.Type.Gem, 1000, 0),
        new("Gold", BrandPalette.GoldHex, Purchasable.Type.ReachLevel, 0, 20),
    ];

    public const string RimMesh = "Game/Meshes/HoleRim";

    /// <summary>
    /// The meter sprite's ring (r 104..124 of 128) at this scale lies at 1.17..1.40 of the hole's radius, clear of
    /// the rim (1..1.09).
    /// </summary>
    public const float MeterScale = 1.45f;

    /// <summary>The meter's fill: the gem amber, bright on every road colour.</summary>
    public const string MeterHex = "#FFC23D";

    /// <summary>
    /// The full combo's particles: a burst out of the hole as it pops larger, then a light fountain of sparks
    /// while the combo lasts. Long-lived so the burst fires once per combo.
    /// </summary>
    static ParticleSystem ComboBurst(Transform parent, Material? spark, Color colour)
    {
        var so = Node("ComboBurst", parent, new Vector3(0, 0.2f, 0), new Vector3(-90, 0, 0));
        var ps = so.AddComponent<ParticleSystem>();
        if (spark != null) ps.sharedMaterials = [spark];
        ps.looping = true;
        ps.playOnAwake = false;
        ps.duration = 30f;
        ps.bursts = [new ParticleBurst(0f, 70)];
        ps.rateOverTime = 14f;
        ps.maxParticles = 160;
        ps.startLifetime = new ParticleRange(0.5f, 0.9f);
        ps.startSpeed = new ParticleRange(4f, 8f);
        ps.startSize = new ParticleRange(0.18f, 0.4f);
        ps.startColor = Hex(MeterHex);
        ps.startColorVariant = new Color(colour.r, colour.g, colour.b, 1f);
        ps.gravityModifier = 1.2f;
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 35f;
        ps.shapeRadius = 1f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.castShadow = false;
        return ps;
    }

    public static SceneObject Build(int id, Spec spec, Mesh rim, Sprite? highlight, Sprite? arc, Material? spark)
    {
        var colour = Hex(spec.Rim);
        var root = new SceneObject($"Hole_{id}");
        root.Layer = PhysicsLayer.Hole;
        MeshPart("Rim", root.Transform, rim, Unlit(spec.Name + "_Rim", colour), new Vector3(0, 0.015f, 0), Vector3.One);

        var glow = Node("Highlight", root.Transform, new Vector3(0, 0.02f, 0), new Vector3(90, 0, 0));
        glow.Transform.LocalScale = Vector3.One * 1.06f;
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.sprite = highlight;
        glowSprite.color = new Color(colour.r, colour.g, colour.b, 1f);
        glowSprite.castShadow = false;

        // The meter rides just outside the rim: a dark track all round, and over it the bright arc the combo fills.
        var track = Node("ComboTrack", root.Transform, new Vector3(0, 0.022f, 0), new Vector3(90, 0, 0));
        track.Transform.LocalScale = Vector3.One * MeterScale;
        var trackSprite = track.AddComponent<SpriteRenderer>();
        trackSprite.sprite = arc;
        trackSprite.color = new Color(0.12f, 0.16f, 0.27f, 0.35f);
        trackSprite.castShadow = false;
        var trackMaterial = new Material(Shader.SpriteName, Color.White) { Name = "ComboTrack" };
        trackMaterial.SetFloat(HoleCombo.Arc2, 0f);
        trackSprite.sharedMaterial = Asset(trackMaterial);

        var meter = Node("Combo", root.Transform, new Vector3(0, 0.025f, 0), new Vector3(90, 0, 0));
        meter.Transform.LocalScale = Vector3.One * MeterScale;
        var meterSprite = meter.AddComponent<SpriteRenderer>();
        meterSprite.sprite = arc;
        meterSprite.color = Hex(MeterHex);
        meterSprite.castShadow = false;
        var arcMaterial = new Material(Shader.SpriteName, Color.White) { Name = spec.Name + "_ComboArc" };
        arcMaterial.SetFloat(HoleCombo.Arc2, 360f);
        meterSprite.sharedMaterial = Asset(arcMaterial);
        var combo = meter.AddComponent<HoleCombo>();
        combo.comboParticle = ComboBurst(root.Transform, spark, colour);

        var hole = root.AddComponent<Hole>();
        hole.type = spec.Type;
        hole.gemPrice = spec.Type == Purchasable.Type.Gem ? spec.Price : 0;
        hole.minLevelRequired = spec.Level;
        hole.highLightSpriteRenderers.Add(glowSprite);
        // The pull reaches what stands on the road inside the rim, up to a little above the hero's head.
        var trigger = root.AddComponent<CylinderCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1f;
        trigger.height = 2f;
        trigger.center = new Vector3(0, 0.5f, 0);
        var body = root.AddComponent<PhysicsBody>();
        body.isKinematic = true;
        body.useGravity = false;
        return root;
    }
}
