using Engine;

namespace Kivo;

/// <summary>Marks the gem template; the catalog loads it through this component.</summary>
public class GemBase : Behaviour
{
}
