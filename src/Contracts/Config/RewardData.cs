using Engine;

namespace Kivo.Config;

/// <summary>A reward table: packs drawn by their chances.</summary>
[Serializable]
public sealed class RewardData
{
    /// <summary>One pack: x of each vector is the chance in percent, y and z the inclusive amount range.</summary>
    [Serializable]
    public sealed class Pack
    {
        public Vector3Int gems;
        public Vector3Int keys;
        public int chanceHole;
        public int chanceHero;
    }

    public List<Pack> packs = new();
}
