using Engine;

namespace Kivo;

/// <summary>Marks a key model.</summary>
public class Key : Behaviour
{
}
