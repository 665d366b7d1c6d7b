using Engine;

namespace Kivo;

/// <summary>A patch of road that ends the run when the hero steps on it.</summary>
public class DeadZone : Behaviour
{
}
