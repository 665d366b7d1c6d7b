using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>
/// A one-shot road effect set off by the hole or the hero: a particle effect, a sound, a vibration and, for a
/// grenade, a blast that throws the obstacles of its road piece away. Held back by its condition, it stays armed.
/// </summary>
public class Effector : Behaviour
{
    public enum TrigLayer
    {
        Hole = 0,
        Hero = 1,
        Both = 2,
    }

    public enum TrigType
    {
        Both = 0,
        Normal = 1,
        Combo = 2,
    }

    public enum VibrType
    {
        None = 0,
        Low = 1,
        Normal = 2,
        High = 3,
    }

    public TrigLayer triggerWith;
    public TrigType trigType;
    public VibrType vibration;
    public bool grenade;
    public ParticleSystem? particle;
    public AudioClip? sound;

    bool _done;

    protected override void OnTriggerEnter(Collider other) => Touched(other.SceneObject.Layer);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.SceneObject.Layer);

    void Touched(int layer)
    {
        bool matches = triggerWith switch
        {
            TrigLayer.Hole => layer == PhysicsLayer.Hole,
            TrigLayer.Hero => layer == PhysicsLayer.Hero,
            _ => layer == PhysicsLayer.Hole || layer == PhysicsLayer.Hero,
        };
        if (matches) Perform();
    }

    /// <summary>Milliseconds of vibration for a strength; None still gives a short pulse.</summary>
    public static long VibrationMilliseconds(VibrType type) => type switch
    {
        VibrType.High => 200,
        VibrType.Normal => 100,
        VibrType.Low => 50,
        _ => 25,
    };

    public void Perform()
    {
        if (_done) return;
        var player = PlayGround.player;
        bool immortal = player != null && player.IsAlive && player.IsImortal;
        if (trigType == TrigType.Normal && immortal) return;
        if (trigType == TrigType.Combo && !immortal) return;
        _done = true;

        if (particle != null && particle.IsAlive) PlayParticle(particle);
        if (sound != null) AudioManager.PlaySound(sound, 1f);
        if (Settings.Vibration) Vardek.Vibration.Vibrate(VibrationMilliseconds(vibration));
        if (grenade) Explode();
        Destroy(this);
    }

    void PlayParticle(ParticleSystem system)
    {
        var ground = PlayGround.Instance;
        system.Transform.SetParent(ground != null ? ground.Transform : null, true);
        if (!system.looping) Destroy(system.SceneObject, system.duration);
        foreach (var p in system.GetComponentsInChildren<ParticleSystem>()) p.Play();
    }

    void Explode()
    {
        var road = GetComponentInParent<Road>();
        Component target = road != null ? road : (Component?)Transform.Parent ?? this;
        target.BroadcastMessage(GameMessage.OnGrenade, Transform);
    }
}
