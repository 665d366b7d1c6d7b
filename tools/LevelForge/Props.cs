using System.Numerics;
using Engine;
using Kivo.Gameplay;
using static LevelForge.Kit;

namespace LevelForge;

/// <summary>
/// What stands on the road. Every obstacle is one object with its collider and main renderer (the hole measures that
/// renderer), smaller parts as children; its body colour uses obstacle material A or B so the level's colours apply.
/// </summary>
sealed class Props(Materials m, Forge forge)
{
    Material Pick(bool a) => a ? m.A : m.B;

    /// <summary>A scaled body standing on the floor at (x, z), with the obstacle component and a box collider.</summary>
    SceneObject Body(Transform parent, string name, PrimitiveType type, float x, float z, Vector3 size, Material material, float yaw = 0f, float lift = 0f)
    {
        var so = Shape(parent, name, type, new Vector3(x, lift + size.Y / 2, z), size, material, yaw);
        if (type == PrimitiveType.Cylinder)
        {
            var c = so.AddComponent<CylinderCollider>();
            c.radius = 0.5f;
            c.height = 2f;
        }
        else Box(so);
        so.AddComponent<Obstacle>();
        so.Layer = PhysicsLayer.Obstacle;
        return so;
    }

    public SceneObject Crate(Transform parent, float x, float z, float size, bool a, float yaw = 0f, float lift = 0f)
    {
        var so = Body(parent, "Crate", PrimitiveType.Box, x, z, new Vector3(size), Pick(a), yaw, lift);
        // darker bands so a crate reads as a crate
        Part(so, "Band", PrimitiveType.Box, Vector3.Zero, new Vector3(size * 1.02f, size * 0.18f, size * 1.02f), m.Dark);
        return so;
    }

    public SceneObject Barrel(Transform parent, float x, float z, bool a)
    {
        var so = Body(parent, "Barrel", PrimitiveType.Cylinder, x, z, new Vector3(0.8f, 1.1f, 0.8f), Pick(a));
        Part(so, "RingTop", PrimitiveType.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.84f, 0.08f, 0.84f), m.Metal);
        Part(so, "RingBottom", PrimitiveType.Cylinder, new Vector3(0, -0.3f, 0), new Vector3(0.84f, 0.08f, 0.84f), m.Metal);
        return so;
    }

    public SceneObject Cone(Transform parent, float x, float z, bool a)
    {
        var so = Body(parent, "Cone", PrimitiveType.Cone, x, z, new Vector3(0.6f, 0.9f, 0.6f), Pick(a));
        Part(so, "Stripe", PrimitiveType.Cylinder, new Vector3(0, 0f, 0), new Vector3(0.36f, 0.12f, 0.36f), m.White);
        Part(so, "Foot", PrimitiveType.Box, new Vector3(0, -0.42f, 0), new Vector3(0.75f, 0.06f, 0.75f), m.Dark);
        return so;
    }

    /// <summary>Something small to swallow on the way: a can, a little box or a ball, a sip of combo each.</summary>
    public SceneObject Small(Transform parent, float x, float z, int kind, bool a, float yaw = 0f)
    {
        switch (kind % 3)
        {
            case 0:
                var can = Body(parent, "Can", PrimitiveType.Cylinder, x, z, new Vector3(0.32f, 0.5f, 0.32f), Pick(a));
                Part(can, "Lid", PrimitiveType.Cylinder, new Vector3(0, 0.24f, 0), new Vector3(0.34f, 0.04f, 0.34f), m.Metal);
                return can;
            case 1:
                var box = Body(parent, "SmallBox", PrimitiveType.Box, x, z, new Vector3(0.45f), Pick(a), yaw);
                Part(box, "Band", PrimitiveType.Box, Vector3.Zero, new Vector3(0.46f, 0.08f, 0.46f), m.Dark);
                return box;
            default:
                // a box collider: the ball stays where it was put instead of rolling off before the hole arrives
                return Body(parent, "Ball", PrimitiveType.Sphere, x, z, new Vector3(0.42f), Pick(a));
        }
    }

    /// <summary>A little heap of small things around (x, z): a row, a square or a ring, by <paramref name="shape"/>.</summary>
    public void SmallCluster(Transform parent, float x, float z, int count, int shape, bool a, int seed)
    {
        for (var i = 0; i < count; i++)
        {
            Vector2 at = (shape % 3) switch
            {
                0 => new Vector2(0f, (i - (count - 1) / 2f) * 0.6f),
                1 => new Vector2((i % 2 - 0.5f) * 0.6f, (i / 2 - (count - 1) / 4f) * 0.6f),
                _ => count == 1 ? Vector2.Zero : new Vector2(MathF.Cos(i * MathF.Tau / count), MathF.Sin(i * MathF.Tau / count)) * 0.55f,
            };
            Small(parent, x + at.X, z + at.Y, seed + i, (i % 2 == 0) == a, (seed * 37 + i * 23) % 90);
        }
    }

    /// <summary>A fence panel across the road: rails on two posts.</summary>
    public SceneObject Fence(Transform parent, float x, float z, float width, bool a)
    {
        var so = Body(parent, "Fence", PrimitiveType.Box, x, z, new Vector3(width, 0.9f, 0.25f), Pick(a));
        Part(so, "PostL", PrimitiveType.Box, new Vector3(-width / 2 + 0.12f, 0.05f, 0), new Vector3(0.22f, 1.0f, 0.35f), m.White);
        Part(so, "PostR", PrimitiveType.Box, new Vector3(width / 2 - 0.12f, 0.05f, 0), new Vector3(0.22f, 1.0f, 0.35f), m.White);
        Part(so, "Rail", PrimitiveType.Box, new Vector3(0, 0.2f, 0), new Vector3(width * 0.98f, 0.14f, 0.3f), m.White);
        return so;
    }

    /// <summary>A chunky car: body, cabin with windows, four wheels. Big: a good combo bite.</summary>
    public SceneObject Car(Transform parent, float x, float z, bool a, float yaw = 0f)
    {
        var so = Body(parent, "Car", PrimitiveType.Box, x, z, new Vector3(1.6f, 0.7f, 3.0f), Pick(a), yaw, lift: 0.25f);
        so.GetComponent<BoxCollider>()!.size = new Vector3(1f, 1.9f, 1f);
        so.GetComponent<BoxCollider>()!.center = new Vector3(0, 0.2f, 0);
        Part(so, "Cabin", PrimitiveType.Box, new Vector3(0, 0.6f, -0.2f), new Vector3(1.4f, 0.55f, 1.6f), Pick(a));
        Part(so, "Windows", PrimitiveType.Box, new Vector3(0, 0.6f, -0.2f), new Vector3(1.44f, 0.36f, 1.5f), m.Glass);
        foreach (var (wx, wz) in new[] { (-0.75f, 0.95f), (0.75f, 0.95f), (-0.75f, -0.95f), (0.75f, -0.95f) })
            Part(so, "Wheel", PrimitiveType.Box, new Vector3(wx, -0.35f, wz), new Vector3(0.3f, 0.55f, 0.6f), m.Dark);
        Part(so, "Lights", PrimitiveType.Box, new Vector3(0, 0.05f, 1.51f), new Vector3(1.2f, 0.15f, 0.05f), m.White);
        return so;
    }

    /// <summary>A tree: trunk with a cone of leaves (colour A or B), stands at the road's edges.</summary>
    public SceneObject Tree(Transform parent, float x, float z, bool a, float height = 2.6f)
    {
        var so = Body(parent, "Tree", PrimitiveType.Cylinder, x, z, new Vector3(0.35f, height * 0.4f, 0.35f), m.Trunk);
        Part(so, "Leaves", PrimitiveType.Cone, new Vector3(0, height * 0.42f, 0), new Vector3(1.5f, height * 0.7f, 1.5f), Pick(a), shadow: true);
        Part(so, "LeavesTop", PrimitiveType.Cone, new Vector3(0, height * 0.7f, 0), new Vector3(1.0f, height * 0.45f, 1.0f), Pick(a));
        return so;
    }

    /// <summary>A stack of crates held together until the hole touches one (persistent: only that one comes loose).</summary>
    public SceneObject Stack(Transform parent, float x, float z, int columns, int rows, int layers, bool persistent, float size = 0.7f)
    {
        var group = Empty(parent, persistent ? "StackPersistent" : "Stack", new Vector3(x, 0, z));
        group.AddComponent<ObstacleGroup>().persistent = persistent;
        for (var l = 0; l < layers; l++)
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < columns - l; c++)
                {
                    var cx = (c - (columns - l - 1) / 2f) * size * 1.02f;
                    var cz = (r - (rows - 1) / 2f) * size * 1.02f;
                    Crate(group.Transform, cx, cz, size, (c + r + l) % 2 == 0, 0f, l * size);
                }
        return group;
    }

    /// <summary>A red barrel that blows up when the hole reaches it and throws its road piece's obstacles about.</summary>
    public SceneObject Grenade(Transform parent, float x, float z)
    {
        var so = Body(parent, "Grenade", PrimitiveType.Cylinder, x, z, new Vector3(0.9f, 1.2f, 0.9f), m.Hazard);
        Part(so, "Band", PrimitiveType.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(0.94f, 0.25f, 0.94f), m.White);
        Part(so, "Cap", PrimitiveType.Cylinder, new Vector3(0, 0.65f, 0), new Vector3(0.3f, 0.12f, 0.3f), m.Dark);
        var effector = so.AddComponent<Effector>();
        effector.triggerWith = Effector.TrigLayer.Hole;
        effector.trigType = Effector.TrigType.Both;
        effector.vibration = Effector.VibrType.High;
        effector.grenade = true;
        effector.particle = Burst(so.Transform, "Blast", m.Spark, Palette.Rgb(0xFFB03A), 40, 7f);
        effector.sound = forge.Sound("Sounds/Pop");
        return so;
    }

    /// <summary>A sparkle arch over the hero's line that bursts as the hero runs through.</summary>
    public SceneObject SparkleGate(Transform parent, float x, float z, bool a)
    {
        var gate = Empty(parent, "SparkleGate", new Vector3(x, 0, z));
        Shape(gate.Transform, "PostL", PrimitiveType.Box, new Vector3(-1.4f, 1.3f, 0), new Vector3(0.25f, 2.6f, 0.25f), Pick(a));
        Shape(gate.Transform, "PostR", PrimitiveType.Box, new Vector3(1.4f, 1.3f, 0), new Vector3(0.25f, 2.6f, 0.25f), Pick(a));
        NoShadow(Shape(gate.Transform, "Top", PrimitiveType.Box, new Vector3(0, 2.7f, 0), new Vector3(3.05f, 0.3f, 0.3f), m.White));
        Box(gate, new Vector3(2.6f, 2.4f, 0.6f), new Vector3(0, 1.2f, 0), trigger: true);
        var effector = gate.AddComponent<Effector>();
        effector.triggerWith = Effector.TrigLayer.Hero;
        effector.trigType = Effector.TrigType.Both;
        effector.vibration = Effector.VibrType.Low;
        effector.particle = Burst(gate.Transform, "Confetti", m.Confetti, Palette.White, 60, 6f, new Vector3(0, 2.6f, 0));
        effector.sound = forge.Sound("Sounds/Reward");
        return gate;
    }

    /// <summary>
    /// The win's confetti: a trigger across the road where the hero stops; as he runs in, cannons at both sides and
    /// one over the road fire long-lived confetti that drifts down over the win shot.
    /// </summary>
    public SceneObject FinishConfetti(Transform parent, float z)
    {
        var finish = Empty(parent, "FinishConfetti", new Vector3(0, 0, z));
        Box(finish, new Vector3(9f, 2.4f, 1.2f), new Vector3(0, 1.2f, 0), trigger: true);
        var effector = finish.AddComponent<Effector>();
        effector.triggerWith = Effector.TrigLayer.Hero;
        effector.trigType = Effector.TrigType.Both;
        effector.vibration = Effector.VibrType.Low;
        effector.sound = forge.Sound("Sounds/Reward");
        // a shower over the hero's head, and two cannons at the road's sides firing in across him
        var centre = Cannon(finish.Transform, "Confetti", new Vector3(0, 4.5f, 1.5f), 0f, Palette.Rgb(0x38C172), Palette.White, 130, 0f, 3.5f, 0.08f);
        Cannon(centre.Transform, "ConfettiLeft", new Vector3(-4.2f, -3.5f, -1.5f), -38f, Palette.Rgb(0xFFC23D), Palette.Rgb(0xF2545B), 90, 15f, 8f, 0.2f);
        Cannon(centre.Transform, "ConfettiRight", new Vector3(4.2f, -3.5f, -1.5f), 38f, Palette.Rgb(0x8E5CF7), Palette.Rgb(0x3D9BF5), 90, 15f, 8f, 0.2f);
        // the shower keeps coming while the win screen is up
        centre.bursts = [new ParticleBurst(0f, 40), new ParticleBurst(1.2f, 30), new ParticleBurst(2.4f, 30), new ParticleBurst(3.6f, 30)];
        centre.maxParticles = 130;
        effector.particle = centre;
        return finish;
    }

    /// <param name="angle">Cone half-angle; 0 bursts in every direction.</param>
    ParticleSystem Cannon(Transform parent, string name, Vector3 at, float lean, Color from, Color to, int count, float angle, float speed, float gravity)
    {
        var ps = Burst(parent, name, m.Confetti, from, count, speed, at);
        ps.startColorVariant = to;
        ps.duration = 6f;
        ps.startLifetime = new ParticleRange(3.5f, 5f);
        ps.startSize = new ParticleRange(0.18f, 0.32f);
        // light and floaty: paper, not sparks
        ps.gravityModifier = gravity;
        ps.shape = angle > 0f ? ParticleShape.Cone : ParticleShape.Sphere;
        ps.shapeAngle = angle;
        ps.shapeRadius = 0.2f;
        ps.Transform.LocalEulerAngles = new Vector3(0f, 0f, lean);
        return ps;
    }

    /// <summary>A striped hazard block the hero's line bends around: touching it ends the run, even in a combo.</summary>
    public SceneObject DeadZone(Transform parent, float x, float z, float width, float length)
    {
        var zone = Shape(parent, "DeadZone", PrimitiveType.Box, new Vector3(x, 0.3f, z), new Vector3(width, 0.6f, length), m.Hazard);
        for (var i = 0; i < (int)(length / 0.8f); i++)
            Part(zone, "Stripe", PrimitiveType.Box, new Vector3(0, 0.01f, -length / 2 + 0.4f + i * 0.8f), new Vector3(width * 1.02f, 0.62f, 0.25f), m.White);
        Box(zone, trigger: true);
        // flat on the road: its disc would only grey the floor around it
        NoShadow(zone);
        zone.AddComponent<Kivo.Gameplay.DeadZone>();
        return zone;
    }

    /// <summary>A windmill at the roadside whose blades turn.</summary>
    public SceneObject Windmill(Transform parent, float x, float z, bool a)
    {
        var mill = Empty(parent, "Windmill", new Vector3(x, 0, z));
        Shape(mill.Transform, "Tower", PrimitiveType.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.5f, 3.2f, 0.5f), m.White);
        var hub = Empty(mill.Transform, "Hub", new Vector3(0, 3.2f, -0.35f));
        hub.AddComponent<AutoRotate>().rotation = new Vector3(0, 0, 2f);
        NoShadow(Shape(hub.Transform, "BladeV", PrimitiveType.Box, Vector3.Zero, new Vector3(0.3f, 2.8f, 0.08f), Pick(a)));
        NoShadow(Shape(hub.Transform, "BladeH", PrimitiveType.Box, Vector3.Zero, new Vector3(2.8f, 0.3f, 0.08f), Pick(!a)));
        return mill;
    }

    /// <summary>A spinning star sign on a pole (gem-rush roadside).</summary>
    public SceneObject Spinner(Transform parent, float x, float z)
    {
        var pole = Empty(parent, "Spinner", new Vector3(x, 0, z));
        Shape(pole.Transform, "Pole", PrimitiveType.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.12f, 2.4f, 0.12f), m.Metal);
        var star = Empty(pole.Transform, "Star", new Vector3(0, 2.6f, 0));
        star.AddComponent<AutoRotate>().rotation = new Vector3(0, 3f, 0);
        NoShadow(Shape(star.Transform, "Arm1", PrimitiveType.Box, Vector3.Zero, new Vector3(1.0f, 0.25f, 0.25f), m.Glow));
        NoShadow(Shape(star.Transform, "Arm2", PrimitiveType.Box, Vector3.Zero, new Vector3(0.25f, 1.0f, 0.25f), m.Glow));
        return pole;
    }

    /// <summary>Gem spawn points in a line from (x0, z0) to (x1, z1); the gem template brings its own glow.</summary>
    public void GemLine(Transform parent, float x0, float z0, float x1, float z1, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0f : i / (float)(count - 1);
            var p = new Vector3(x0 + (x1 - x0) * t, 0.6f, z0 + (z1 - z0) * t);
            Empty(parent, "SpawnGem", p).AddComponent<SpawnGem>();
        }
    }

    /// <summary>A key token on the hero's line, shown when the level has keys.</summary>
    public void KeySpawn(Transform parent, float x, float z)
    {
        var spawn = Empty(parent, "SpawnKey", new Vector3(x, 0.9f, z));
        var trigger = spawn.AddComponent<SphereCollider>();
        trigger.radius = 0.9f;
        trigger.isTrigger = true;
        AddByName(spawn, "Kivo.Gameplay.SpawnKey");
    }

    ParticleSystem Burst(Transform parent, string name, Material material, Color color, int count, float speed, Vector3? at = null)
    {
        var so = Empty(parent, name, at ?? new Vector3(0, 0.6f, 0));
        var ps = so.AddComponent<ParticleSystem>();
        ps.sharedMaterials = [material];
        ps.looping = false;
        ps.playOnAwake = false;
        ps.duration = 1.2f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, count)];
        ps.maxParticles = count;
        ps.startLifetime = new ParticleRange(0.6f, 1.1f);
        ps.startSpeed = new ParticleRange(speed * 0.5f, speed);
        ps.startSize = new ParticleRange(0.15f, 0.4f);
        ps.startColor = color;
        ps.gravityModifier = 1f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.3f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.castShadow = false;
        return ps;
    }
}
