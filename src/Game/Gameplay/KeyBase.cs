using Engine;

namespace Kivo;

/// <summary>Marks the key template.</summary>
public class KeyBase : Behaviour
{
}
