using Kivo.Config;

namespace Kivo.Gameplay;

public static partial class Rewards
{
    /// <summary>A concrete reward; skin ids of 0 mean no skin.</summary>
    [Serializable]
    public sealed class Result
    {
        public int keys;
        public int gems;
        public int hero;
        public int hole;

        public bool Exist => keys > 0 || gems > 0 || hero > 0 || hole > 0;
        public bool HeroEsit => hero > 0;
        public bool HoleEsit => hole > 0;
    }
}
