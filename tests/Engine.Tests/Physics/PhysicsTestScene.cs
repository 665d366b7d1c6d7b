/*
 * Supplies the setup shared by the physics tests: a headless host with a fixed frame time, helpers
 * that build common objects, and a log of contacts. A test creates a PhysicsTestScene first,
 * places objects with the static helpers, which take no scene argument, and then steps the host.
 * Disposing the scene disposes the host.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Records contact callbacks as "Enter:other" lines.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();

    /// <summary>
    /// Matches the whole line, so "TriggerEnter:Crate" counts entries of that one object and leaves
    /// out its stays and exits.
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);

    protected override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter:" + other.Name);
    protected override void OnTriggerStay(Collider other) => Lines.Add("TriggerStay:" + other.Name);
    protected override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit:" + other.Name);
    protected override void OnCollisionEnter(Collision collision) => Lines.Add("CollisionEnter:" + collision.Collider.Name);
    protected override void OnCollisionStay(Collision collision) => Lines.Add("CollisionStay:" + collision.Collider.Name);
    protected override void OnCollisionExit(Collision collision) => Lines.Add("CollisionExit:" + collision.Collider.Name);
}

/// <summary>Small scenes on a headless host stepping exactly one 0.02 s physics step per frame.</summary>
public sealed class PhysicsTestScene : IDisposable
{
    public readonly HeadlessHost Host = new() { FrameTime = 0.02f };

    public void Step(int steps = 1) => Host.Step(steps);

    /// <summary>
    /// Rounds before the cast because 0.02 has no exact float form: a quotient just under a whole
    /// number would otherwise lose a step. One second gives 50 steps.
    /// </summary>
    public void StepSeconds(float seconds) => Host.Step((int)MathF.Round(seconds / 0.02f));

    /// <summary>A static 40 × 1 × 40 slab whose top is at y = 0.</summary>
    public static SceneObject Floor(int layer = 0)
    {
        var floor = new SceneObject("Floor") { Layer = layer };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // No body is added, which is what leaves the slab static.
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        return floor;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3? size = null, bool withBody = true, int layer = 0)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        if (withBody) go.AddComponent<PhysicsBody>();
        return go;
    }

    /// <summary>
    /// The trigger has no body of its own; a test that moves it adds a kinematic one.
    /// </summary>
    public static SceneObject Trigger(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        return go;
    }

    public void Dispose() => Host.Dispose();
}
