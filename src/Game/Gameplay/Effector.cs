using Engine;

namespace Kivo;

/// <summary>
/// A one-shot road effect set off by the hole or the hero: a particle effect, a sound, a vibration and, for a
/// grenade, a blast that throws the obstacles of its road piece away.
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
}
