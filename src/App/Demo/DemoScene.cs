/*
 * Builds the whole demo from code in one pass: Load gives Build to the scene manager as a
 * callback, and Build sets the global light and fog before it creates the objects. Order matters
 * where things are shared: the floor material exists before the road and the hole that both use
 * it, the hole's radius is known before the rim and glow are sized from it, and both audio sources
 * are ready before DemoUi receives them. Once built, the motion comes from the attached
 * behaviours, such as DemoCameraRig and DemoHole.
 */
using System.Numerics;
using Engine;

namespace PotholeRush.Demo;

/// <summary>
/// The look-around scene: a stretch of road with obstacles, a hole that swallows a crate, confetti, the lights and
/// fog of the game's look. Extra small obstacles can be added to measure the renderer.
/// </summary>
public static class DemoScene
{
    const float RoadWidth = 8f, RoadLength = 140f, HoleZ = 4f;

    public static void Load(int extraObjects = 0) => SceneManager.LoadScene("Demo", _ => Build(extraObjects));

    static void Build(int extraObjects)
    {
        RenderSettings.AmbientColor = DemoPalette.Ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 32f;
        RenderSettings.FogEndDistance = 105f;

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = DemoPalette.Sky;
        camera.fieldOfView = 52f;
        camera.farClipPlane = 200f;
        cameraObject.AddComponent<DemoCameraRig>();
        cameraObject.AddComponent<DemoSession>();

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = DemoPalette.Sun;
        light.intensity = 0.62f;
        // From the upper left of the picture, a little from behind the camera.
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(0.55f, -1f, 0.45f), Vector3.UnitY);

        // One material instance serves the road's renderer and DemoHole, which writes the hole's
        // centre and radius into it every frame. Giving either of them a copy would leave the road
        // without its moving hole.
        var floor = new Material(Shader.RoadFloorName, DemoPalette.Road) { Name = "Road" };
        BuildRoad(floor);

        var hole = new SceneObject("Hole");
        hole.Transform.Position = new Vector3(0, 0, HoleZ);
        var holeBehaviour = hole.AddComponent<DemoHole>();
        holeBehaviour.floor = floor;
        var rim = new SceneObject("Rim");
        // Rim and glow are children of the hole, so they follow its sway without code of their
        // own.
        rim.Transform.SetParent(hole.Transform, false);
        // Flat layers are stacked by small heights so they do not flicker against each other: road
        // at 0, stripes at 0.006, rim at 0.012, glow at 0.02.
        rim.Transform.LocalPosition = new Vector3(0, 0.012f, 0);
        rim.AddComponent<MeshFilter>().sharedMesh = MeshFactory.CreateRing(holeBehaviour.radius, holeBehaviour.radius + 0.14f, 64);
        rim.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.UnlitName, DemoPalette.Rim);
        rim.GetComponent<MeshRenderer>()!.castShadow = false;

        // A soft glow around the rim: a flat sprite in the skin's colour.
        var glowSprite = Resources.Load<Sprite>("Sprites/Game/HoleHighlight");
        // The glow is decoration: without its sprite the scene is built all the same.
        if (glowSprite != null)
        {
            var glow = new SceneObject("Glow");
            glow.Transform.SetParent(hole.Transform, false);
            glow.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
            glow.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
            // Scales the sprite to reach 0.45 beyond the hole whatever its own size: (1.3 + 0.45)
            // * 2 gives 3.5 units across, so a sprite 7 units wide would get a scale of 0.5.
            float size = (holeBehaviour.radius + 0.45f) * 2f / glowSprite.WorldSize.X;
            glow.Transform.LocalScale = new Vector3(size, size, 1f);
            var sr = glow.AddComponent<SpriteRenderer>();
            sr.sprite = glowSprite;
            sr.color = DemoPalette.Rim.WithAlpha(0.55f);
        }

        var crate = PrimitiveMesh.CreateObject(PrimitiveType.Box, "Sinking crate", DemoPalette.Obstacles[2], new Vector3(0, 0.5f, HoleZ), new Vector3(0.9f));
        crate.AddComponent<DemoSinkingBox>().hole = hole.Transform;

        BuildObstacles();
        BuildHero();
        BuildConfetti();
        for (int i = 0; i < extraObjects; i++) AddCrowdObject(i, extraObjects);

        var audio = new SceneObject("Audio");
        var music = audio.AddComponent<AudioSource>();
        music.Clip = Resources.Load<AudioClip>("Music/Music_0");
        // A missing clip is logged and the build goes on, since DemoUi still needs the source.
        if (music.Clip == null) Log.Error("Demo music \"Music/Music_0\" is missing: the demo plays no music");
        music.Loop = true;
        music.Play();
        var sounds = audio.AddComponent<AudioSource>();
        DemoUi.Build(music, sounds);
    }

    static void BuildRoad(Material floor)
    {
        var road = new SceneObject("Road");
        road.AddComponent<MeshFilter>().sharedMesh = MeshFactory.CreatePlane(RoadWidth, RoadLength, 4);
        var renderer = road.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = floor;
        renderer.castShadow = false;
        // The centre lies at 70 - 20 = 50, so the 140 units of road run from z -20 to 120,
        // starting behind the hero. Curbs and grass repeat this expression and must change with
        // it.
        road.Transform.Position = new Vector3(0, 0, RoadLength * 0.5f - 20f);

        var stripe = new Material(Shader.RoadFloorName, DemoPalette.Stripe);
        // Two lines at a sixth of the width either side of the middle (x -1.33 and 1.33) split the
        // 8 units into three equal lanes. The 18 rows, 6 apart, run from z -10 to 92.
        for (int i = 0; i < 18; i++)
        {
            foreach (float x in new[] { -RoadWidth / 6f, RoadWidth / 6f })
            {
                var s = PrimitiveMesh.CreateObject(PrimitiveType.Quad, "Stripe", DemoPalette.Stripe, new Vector3(x, 0.006f, -10f + i * 6f), new Vector3(0.12f, 2.4f, 1f));
                s.Transform.EulerAngles = new Vector3(90f, 0, 0);
                var r = s.GetComponent<MeshRenderer>()!;
                // Replaces the material the primitive came with, so all 36 dashes share one and a
                // single write of the hole's values reaches them all.
                r.sharedMaterial = stripe;
                r.castShadow = false;
            }
        }
        // Stripes share the floor's hole, so the hole cuts them too.
        road.AddComponent<DemoStripeHole>().stripe = stripe;
        road.GetComponent<DemoStripeHole>()!.floor = floor;

        var curbMaterial = new Material(Shader.LitName, DemoPalette.Curb);
        var grassMaterial = new Material(Shader.LitName, DemoPalette.Grass);
        // The sides mirror each other and join without a gap: the curb covers 4 to 4.5 from the
        // middle, and the grass, 30 wide around 19.5, covers 4.5 to 34.5. The grass lies slightly
        // below road level.
        foreach (float side in new[] { -1f, 1f })
        {
            var curb = PrimitiveMesh.CreateObject(PrimitiveType.Box, "Curb", DemoPalette.Curb,
                new Vector3(side * (RoadWidth * 0.5f + 0.25f), 0.2f, RoadLength * 0.5f - 20f), new Vector3(0.5f, 0.4f, RoadLength));
            curb.GetComponent<MeshRenderer>()!.sharedMaterial = curbMaterial;
            curb.GetComponent<MeshRenderer>()!.castShadow = false;
            var grass = PrimitiveMesh.CreateObject(PrimitiveType.Plane, "Grass", DemoPalette.Grass,
                new Vector3(side * (RoadWidth * 0.5f + 0.5f + 15f), -0.01f, RoadLength * 0.5f - 20f), new Vector3(3f, 1f, RoadLength / 10f));
            grass.GetComponent<MeshRenderer>()!.sharedMaterial = grassMaterial;
            grass.GetComponent<MeshRenderer>()!.castShadow = false;
        }
    }

    static void BuildObstacles()
    {
        // Each y puts the shape's base on the road: half the scale for boxes, cones and spheres
        // (1.2 high, so 0.6), but the full y scale for cylinders, whose primitive is two units
        // tall.
        var c = DemoPalette.Obstacles;
        Place(PrimitiveType.Box, c[0], new Vector3(-2.3f, 0.6f, 9f), new Vector3(1.2f), 20f);
        Place(PrimitiveType.Cylinder, c[1], new Vector3(2.2f, 0.8f, 10.5f), new Vector3(1f, 0.8f, 1f), 0f);
        Place(PrimitiveType.Box, c[3], new Vector3(0.4f, 0.45f, 13f), new Vector3(0.9f), -15f);
        Place(PrimitiveType.Cone, c[5], new Vector3(-1.6f, 0.6f, 15.5f), new Vector3(1f, 1.2f, 1f), 0f);
        Place(PrimitiveType.Sphere, c[4], new Vector3(1.9f, 0.55f, 17f), new Vector3(1.1f), 0f);
        Place(PrimitiveType.Cylinder, c[0], new Vector3(-0.3f, 1f, 20f), new Vector3(0.8f, 1f, 0.8f), 0f);
        Place(PrimitiveType.Box, c[1], new Vector3(2.4f, 0.5f, 23f), new Vector3(1f), 35f);
        Place(PrimitiveType.Box, c[5], new Vector3(-2.4f, 0.7f, 26f), new Vector3(1.4f), 10f);
        Place(PrimitiveType.Cylinder, c[3], new Vector3(0.8f, 0.6f, 29f), new Vector3(1.2f, 0.6f, 1.2f), 0f);
        Place(PrimitiveType.Cone, c[2], new Vector3(-1f, 0.75f, 33f), new Vector3(1.3f, 1.5f, 1.3f), 0f);
        Place(PrimitiveType.Box, c[4], new Vector3(1.8f, 0.6f, 37f), new Vector3(1.2f), -25f);
        Place(PrimitiveType.Box, c[0], new Vector3(-2f, 0.5f, 42f), new Vector3(1f), 5f);
    }

    static void Place(PrimitiveType type, Color color, Vector3 position, Vector3 scale, float yaw)
    {
        var obj = PrimitiveMesh.CreateObject(type, type.ToString(), color, position, scale);
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
    }

    static void BuildHero()
    {
        var hero = new SceneObject("Hero");
        // The parent stands on the ground in front of the hole, whose near edge is at z 4 - 1.3 =
        // 2.7; body and head are placed relative to it.
        hero.Transform.Position = new Vector3(0, 0, 0.6f);
        var body = PrimitiveMesh.CreateObject(PrimitiveType.Capsule, "Body", DemoPalette.Hero, hero.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        body.Transform.LocalScale = new Vector3(0.55f, 0.3f, 0.55f);
        var head = PrimitiveMesh.CreateObject(PrimitiveType.Sphere, "Head", DemoPalette.Skin, hero.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
        head.Transform.LocalScale = new Vector3(0.62f);
        head.GetComponent<MeshRenderer>()!.castShadow = false;
    }

    static void BuildConfetti()
    {
        var confetti = new SceneObject("Confetti");
        confetti.Transform.Position = new Vector3(2.3f, 0.2f, 7.2f);
        // Kept inactive until the settings below are in place, so the system does not start on its
        // defaults.
        confetti.SetActive(false);
        var ps = confetti.AddComponent<ParticleSystem>();
        ps.duration = 1.6f;
        ps.looping = true;
        ps.rateOverTime = 45f;
        ps.bursts = [new ParticleBurst(0f, 40)];
        ps.startLifetime = new ParticleRange(1.1f, 1.6f);
        ps.startSpeed = new ParticleRange(5f, 7.5f);
        ps.startSize = new ParticleRange(0.24f, 0.4f);
        ps.startColor = BrandPalette.Amber;
        ps.startColorVariant = BrandPalette.Red;
        ps.gravityModifier = 0.9f;
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 22f;
        ps.shapeRadius = 0.3f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Leaves room for a full fountain: at 45 a second and at most 1.6 s of life up to 72
        // particles flow, and a burst adds 40, 112 in all. The cycle is as long as the longest
        // life, so bursts do not pile up.
        ps.maxParticles = 120;
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        var fade = new Gradient();
        // White keys leave the amber and red start colours as they are; only alpha changes, full
        // until 60% of the life and then down to 0.
        fade.SetKeys([new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        ps.colorOverLifetime = fade;
        ps.sharedMaterial = new Material(Shader.ParticleName, Color.White);
        confetti.SetActive(true);
        // Start mid-flow, so the first frames already show a full fountain.
        for (int i = 0; i < 60; i++) ps.Simulate(1f / 60f);
    }

    /// <summary>Small obstacles in rows filling the view, for measuring.</summary>
    static void AddCrowdObject(int i, int count)
    {
        int columns = 16;
        // Rounds up, so a part-filled last row counts: 100 objects make 7 rows. The rows share 26
        // units of depth, so a larger count packs them closer instead of reaching further than z
        // 32.
        int rows = Math.Max(1, (count + columns - 1) / columns);
        int col = i % columns, row = i / columns;
        // Sixteen columns span 90% of the road, from -3.6 to 3.6 in steps of 0.48. With 100
        // objects, number 35 falls in column 3 of row 2: x -2.16, z about 13.4, a sphere in the
        // last obstacle colour.
        float x = -RoadWidth * 0.45f + col * (RoadWidth * 0.9f / (columns - 1));
        float z = 6f + row * (26f / rows);
        var type = (i % 3) switch { 0 => PrimitiveType.Box, 1 => PrimitiveType.Cylinder, _ => PrimitiveType.Sphere };
        var color = DemoPalette.Obstacles[i % DemoPalette.Obstacles.Length];
        float s = 0.28f;
        // The cylinder's y scale is halved because its primitive is two units tall; all three
        // shapes then stand 0.28 high with their base on the road.
        PrimitiveMesh.CreateObject(type, "Crowd", color, new Vector3(x, s * 0.5f, z), type == PrimitiveType.Cylinder ? new Vector3(s, s * 0.5f, s) : new Vector3(s));
    }
}
