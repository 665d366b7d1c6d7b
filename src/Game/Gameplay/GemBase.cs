using Engine;

namespace Kivo.Gameplay;

/// <summary>Marks the gem template; the catalog loads it through this component.</summary>
public class GemBase : Behaviour
{
}
