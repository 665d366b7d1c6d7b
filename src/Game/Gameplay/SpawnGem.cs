using Engine;

namespace Kivo;

/// <summary>A spawn point for one gem, created when the road piece starts.</summary>
public class SpawnGem : Behaviour
{
    protected override void Start()
    {
        PlayModel.result.totalGems++;
        if (KivoFactory.Gems.Create(Transform) == null) Log.Warning($"SpawnGem \"{Name}\": no gem template; the spot stays empty");
    }
}
