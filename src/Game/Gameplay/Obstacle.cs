using System.Numerics;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>
/// Something on the road the hole can swallow and the hero must not touch. Placed without a body (static and
/// cheap); gets one when the hole or a blast first disturbs it; once swallowed it tips over the hole's rim, follows the
/// hole down into the pit and dies.
/// </summary>
public class Obstacle : Behaviour, IMessages
{
    public const float BodyMass = 10f;
    public const float BodyDrag = 2f;
    public const float BodyAngularDrag = 0.5f;
    /// <summary>Seconds between being swallowed and being destroyed: long enough to see it tip in and drop.</summary>
    public const float SwallowLifetime = 0.7f;
    /// <summary>Blast speed at the centre; falls by one unit per unit of distance.</summary>
    public const float GrenadeSpeed = 10f;

    public PhysicsBody? rigid;
    public Transform? hole;
    public Vector3 holeOffset;

    HoleDrop _drop;
    float _dropTime;

    protected override void Awake() => SceneObject.Layer = PhysicsLayer.Obstacle;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Layer == PhysicsLayer.Hole) AddRigidBody();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Layer == PhysicsLayer.Obstacle) PlayContactSound();
    }

    /// <summary>Gives the obstacle its body once and tells the groups above it.</summary>
    public void AddRigidBody()
    {
        if (rigid != null) return;
        rigid = PhysicsBody.AddPooled(SceneObject);
        rigid.mass = BodyMass;
        rigid.drag = BodyDrag;
        rigid.angularDrag = BodyAngularDrag;
        SceneObject.SendMessageUpward(GameMessage.OnRigided, this);
    }

    /// <summary>Throws the obstacle with <paramref name="velocity"/> plus up to one unit of scatter per axis.</summary>
    public void Hit(Vector3 velocity)
    {
        if (SceneObject.Layer == PhysicsLayer.Swallowed) return;
        AddRigidBody();
        float u1 = Engine.Random.Value, u2 = Engine.Random.Value, u3 = Engine.Random.Value;
        rigid!.Velocity = velocity + new Vector3(u1 - 0.5f, u2 - 0.5f, u3 - 0.5f) * 2f;
    }

    public virtual void OnMessage(Messages.Param message)
    {
        if (message.Is(GameMessage.OnHole)) Swallowed(message.As<Hole>());
        else if (message.Is(GameMessage.OnGrenade) && message.As<Transform>() is { } blast) Blasted(blast);
    }

    void Swallowed(Hole? by)
    {
        if (by == null || hole != null) return;
        PlayContactSound();
        SceneObject.Layer = PhysicsLayer.Swallowed;
        hole = by.Transform;
        var offset = Transform.Position - hole.Position;
        float radius = HoleRadius;
        if (offset.Length() > radius) offset = Vector3.Normalize(offset) * radius;
        holeOffset = offset;
        // the drop moves it from now on; a body would fall on its own and fight it
        if (rigid != null)
        {
            rigid.isKinematic = true;
            rigid.useGravity = false;
        }
        _drop = new HoleDrop(new Vector2(offset.X, offset.Z), Transform.Position.Y, Transform.Rotation);
        _dropTime = 0f;
        Destroy(SceneObject, SwallowLifetime);
    }

    void Blasted(Transform blast)
    {
        var diff = Transform.Position - blast.Position;
        var away = diff.LengthSquared() > 0f ? Vector3.Normalize(diff) : Vector3.UnitY;
        Hit(away * GrenadeSpeed - diff);
    }

    protected override void Update()
    {
        if (hole == null) return;
        if (!hole.IsAlive) { hole = null; return; }
        _dropTime += Time.DeltaTime;
        var h = hole.Position;
        var offset = _drop.Offset(_dropTime);
        Transform.Position = new Vector3(h.X + offset.X, _drop.Height(_dropTime), h.Z + offset.Y);
        Transform.Rotation = _drop.Rotation(_dropTime);
    }

    static void PlayContactSound()
    {
        var clips = KivoFactory.Sounds?.contacts;
        if (clips == null || clips.Count == 0) return;
        AudioManager.PlaySound(clips.RandomOne(), 1f);
    }

    /// <summary>The hole's radius outside a combo: how far a swallowed obstacle may hang off its centre.</summary>
    static float HoleRadius => KivoConfig.Gameplay.holeRadius;
}
