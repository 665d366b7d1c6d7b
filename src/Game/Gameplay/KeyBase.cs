using Engine;

namespace Kivo.Gameplay;

/// <summary>Marks the key template.</summary>
public class KeyBase : Behaviour
{
}
