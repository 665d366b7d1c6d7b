using Engine;

namespace Kivo.Gameplay;

/// <summary>A patch of road that ends the run when the hero steps on it; it acts once.</summary>
public class DeadZone : Behaviour
{
    bool _done;

    protected override void OnTriggerEnter(Collider other) => Touched(other.SceneObject);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.SceneObject);

    void Touched(SceneObject other)
    {
        if (other.Layer != PhysicsLayer.Hero || _done) return;
        _done = true;
        var player = PlayGround.player;
        if (player != null && player.IsAlive) player.Losing();
        Destroy(this);
    }
}
