namespace Engine;

/// <summary>
/// Bodies for obstacles that get one when first disturbed (<see cref="PhysicsBody.AddPooled"/>): a destroyed object's
/// body is kept and handed to the next one, so a run does not make a body per obstacle it touches.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies made with the world: a blast disturbs a few dozen obstacles before the first swallowed ones are gone.</summary>
    const int PooledBodiesAtStart = 128;

    readonly Stack<PhysicsBody> _bodyPool = new(2 * PooledBodiesAtStart);
    // Destroyed this frame: they join the pool at the next step, once the destruction that is still walking their
    // objects is over.
    readonly List<PhysicsBody> _returningBodies = new(PooledBodiesAtStart);
    bool _bodyPoolFilled;

    internal PhysicsBody TakePooledBody()
    {
        FillBodyPool();
        var body = _bodyPool.Count > 0 ? _bodyPool.Pop() : new PhysicsBody();
        body.ResetForReuse();
        body.pooled = true;
        return body;
    }

    void FillBodyPool()
    {
        if (_bodyPoolFilled) return;
        _bodyPoolFilled = true;
        for (int i = 0; i < PooledBodiesAtStart; i++) _bodyPool.Push(new PhysicsBody());
    }

    internal void ReturnPooledBody(PhysicsBody body)
    {
        if (!_returningBodies.Contains(body)) _returningBodies.Add(body);
    }

    /// <summary>Bodies whose objects are gone go back to the pool; one destroyed on its own stays with its object.</summary>
    void TakeBackBodies()
    {
        for (int i = 0; i < _returningBodies.Count; i++)
        {
            var body = _returningBodies[i];
            var so = body.sceneObject;
            if (so == null || !so.destroyed || !body.destroyed) continue;
            // The dead object must not hand it out through GetComponent either.
            so.components.Remove(body);
            body.sceneObject = null!;
            body.pooled = false;
            _bodyPool.Push(body);
        }
        _returningBodies.Clear();
    }
}
