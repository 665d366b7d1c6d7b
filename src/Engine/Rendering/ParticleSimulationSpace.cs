namespace Engine;

/// <summary>Local: particles move with the system's object. World: once emitted they stay where they are.</summary>
public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}
