using Engine;
using Kivo.Config;

namespace Kivo.Gameplay;

/// <summary>A spawn point for one gem, created when the road piece starts.</summary>
public class SpawnGem : Behaviour
{
    protected override void Start()
    {
        var gem = KivoFactory.Gems.Create(Transform);
        if (gem == null)
        {
            Log.Warning($"SpawnGem \"{Name}\": no gem template; the spot stays empty");
            return;
        }
        // A gem that is itself a Gem counts itself when it starts; counting it here as well would count it twice.
        if (gem.GetComponent<Gem>() == null) PlayModel.result.totalGems++;
    }
}
