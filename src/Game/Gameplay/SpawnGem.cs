using Engine;

namespace Kivo;

/// <summary>A spawn point for one gem, created when the road piece starts.</summary>
public class SpawnGem : Behaviour
{
}
