namespace Engine;

public sealed partial class EngineRuntime
{
    PhysicsWorld? _physics;

    /// <summary>The physics world, made on first use (the first collider or body, or a query).</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
}
