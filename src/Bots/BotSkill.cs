namespace Bots;

/// <summary>
/// How well a <see cref="SteeringBot"/> plays: how late it reacts to what it sees, how roughly it aims, and how
/// often its thumb just rests on the screen for a while. <see cref="None"/> presses on the road and never moves.
/// </summary>
public sealed record BotSkill
{
    /// <summary>Seconds between seeing where to go and the thumb heading there.</summary>
    public float ReactionDelay { get; init; } = 0.25f;

    /// <summary>World units the hole may land off the aimed point (a fresh miss for each new target).</summary>
    public float AimError { get; init; } = 0.5f;

    /// <summary>Chance per second of resting the thumb without moving.</summary>
    public float HoldStillChance { get; init; } = 0.15f;

    /// <summary>Average length of such a rest, in seconds (each rest lasts half to one and a half of it).</summary>
    public float HoldStillSeconds { get; init; } = 1f;

    /// <summary>False: the thumb presses on the road and stays where it is for the whole run.</summary>
    public bool Steers { get; init; } = true;

    /// <summary>Sees at once, aims exactly, never rests: the best the bot can play.</summary>
    public static BotSkill Careful { get; } = new() { ReactionDelay = 0f, AimError = 0f, HoldStillChance = 0f, HoldStillSeconds = 0f };

    /// <summary>A first-time player: a quarter of a second late, half a unit off, resting now and then.</summary>
    public static BotSkill Casual { get; } = new();

    /// <summary>No steering at all: the hole stays where the run started it.</summary>
    public static BotSkill None { get; } = new() { ReactionDelay = 0f, AimError = 0f, HoldStillChance = 0f, HoldStillSeconds = 0f, Steers = false };
}
