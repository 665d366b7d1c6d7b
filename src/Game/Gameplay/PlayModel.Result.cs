namespace Kivo;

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
        /// <summary>All zero until the level ends.</summary>
        public Rewards.Result reward = new();
    }
}
