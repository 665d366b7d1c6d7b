using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Engine;

/// <summary>
/// One 0.02 s physics step of a road in play: 300 obstacles asleep on the floor, 100 awake ones being pulled
/// together (as the hole pulls them) so they push on each other, plus a moving kinematic trigger meeting them.
/// The step must not allocate.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    HeadlessHost _host = null!;
    PhysicsWorld _world = null!;
    readonly List<PhysicsBody> _pulled = new();
    SceneObject _hole = null!;
    float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameTime = 0.02f };
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);

        for (int i = 0; i < 300; i++)
        {
            var rock = Box("Resting" + i, new Vector3(-60 + (i % 20) * 3f, 0.5f, 20 + (i / 20) * 3f));
            rock.AddComponent<PhysicsBody>().mass = 10;
        }
        for (int i = 0; i < 100; i++)
        {
            var rock = Box("Pulled" + i, new Vector3(-15 + (i % 10) * 3f, 0.5f, -15 + (i / 10) * 3f));
            rock.Layer = 11;
            var body = rock.AddComponent<PhysicsBody>();
            body.mass = 10;
            body.drag = 2;
            body.angularDrag = 0.5f;
            _pulled.Add(body);
        }
        _hole = new SceneObject("Hole") { Layer = 10 };
        var trigger = _hole.AddComponent<CylinderCollider>();
        trigger.isTrigger = true;
        trigger.radius = 3;
        _hole.AddComponent<PhysicsBody>().isKinematic = true;

        _world = _host.Runtime.Physics;
        // Let the resting ones settle and fall asleep.
        for (int i = 0; i < 200; i++) Step();
    }

    static SceneObject Box(string name, Vector3 position)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        return go;
    }

    [Benchmark]
    public void Step()
    {
        _t += 0.02f;
        _hole.Transform.Position = new Vector3(MathF.Sin(_t) * 10f, 0, MathF.Cos(_t) * 10f);
        for (int i = 0; i < _pulled.Count; i++)
        {
            var body = _pulled[i];
            var d = -body.Position;
            d.Y = 0;
            if (d.LengthSquared() > 0.25f) body.AddForce(Vector3.Normalize(d) * 300f + new Vector3(0, -1, 0));
        }
        _world.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
