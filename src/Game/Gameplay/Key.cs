using Engine;

namespace Kivo.Gameplay;

/// <summary>Marks a key model.</summary>
public class Key : Behaviour
{
}
