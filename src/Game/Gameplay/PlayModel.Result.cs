using Kivo.Config;

namespace Kivo.Gameplay;

public static partial class PlayModel
{
    /// <summary>Counters and reward of one run.</summary>
    [Serializable]
    public sealed class Result
    {
        /// <summary>Gems placed on the road, counted as they appear.</summary>
        public int totalGems;
        /// <summary>Gems swallowed.</summary>
        public int grabGems;
        /// <summary>Full combos the run reached.</summary>
        public int fullCombos;
        /// <summary>The part of the reward's gems that the full combos paid; 0 until the level ends.</summary>
        public int comboGems;
        /// <summary>All zero until the level ends.</summary>
        public Rewards.Result reward = new();
    }
}
