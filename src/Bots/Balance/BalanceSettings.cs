namespace Bots;

/// <summary>What a balance run plays with: the bot's skill, another configuration (its JSON) and A/B values.</summary>
public sealed record BalanceSettings
{
    public BotSkill Skill { get; init; } = BotSkill.Casual;
    public string? ConfigJson { get; init; }
    public IReadOnlyDictionary<string, string> AbValues { get; init; } = new Dictionary<string, string>();
    /// <summary>Game seconds after which a run that is still going counts as lost to "time".</summary>
    public float MaxSeconds { get; init; } = 240f;
}
