namespace Kivo.Config;

/// <summary>The reward tables of level ends and chests.</summary>
[Serializable]
public sealed class Rewards
{
    /// <summary>A worked example for the designers; not read by the game.</summary>
    public RewardData sample = new();
    public RewardData levelEnds = new();
    public RewardData chests = new();
}
