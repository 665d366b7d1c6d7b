namespace Kivo.Config;

/// <summary>
/// The A/B values the game lays over its configuration, as last received from the analytics service. They are
/// kept apart from the downloaded configuration, under their own key, and applied to the configuration in use
/// only: a group's value never becomes part of the saved download. Null: no usable value was received.
/// </summary>
[Serializable]
public sealed class AbLayer
{
    public float? speed;
    public int? levelMode;

    public bool IsEmpty => speed == null && levelMode == null;

    /// <summary>Why the stored values can't be applied, or null. The same limits as the values when they arrive.</summary>
    public string? FindProblem()
    {
        if (speed is { } s && AbValueCheck.MoveSpeedProblem(s) is { } bad) return "speed " + bad;
        if (levelMode is { } m && (m < AbValueCheck.MinLevelMode || m > AbValueCheck.MaxLevelMode)) return "level mode " + m + " is unknown";
        return null;
    }

    /// <summary>Sets the values on the variants the player's group reads.</summary>
    public void ApplyTo(Gameplay gameplay, Difficulty difficulty)
    {
        ArgumentNullException.ThrowIfNull(gameplay);
        ArgumentNullException.ThrowIfNull(difficulty);
        if (speed is { } s) gameplay.moveSpeed = s;
        if (levelMode is { } m) difficulty.levelMode = (Difficulty.Mode)m;
    }

    public AbLayer Copy() => new() { speed = speed, levelMode = levelMode };
}
