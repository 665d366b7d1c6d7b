namespace Engine;

/// <summary>Which contact callback a dispatch calls: begin, each step while touching, end.</summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
