namespace Bots;

/// <summary>
/// How one balance run went: won or lost (and to what), how long it ran in game seconds, what of the level's
/// obstacles and gems the hole swallowed, the fullest the combo meter got (a share of its size), how many full
/// combos there were and whether a revive was offered.
/// </summary>
public sealed record RunOutcome
{
    public int Level { get; init; }
    public int Seed { get; init; }
    public bool GemRush { get; init; }
    public bool Won { get; init; }
    /// <summary>What hit the hero ("Car", "DeadZone"), empty for a won run.</summary>
    public string LostTo { get; init; } = "";
    public bool ReviveOffered { get; init; }
    public float Seconds { get; init; }
    public int Frames { get; init; }
    public int Obstacles { get; init; }
    public int ObstaclesSwallowed { get; init; }
    public int Gems { get; init; }
    public int GemsSwallowed { get; init; }
    public float BestCombo { get; init; }
    public int FullCombos { get; init; }

    public float SwallowShare => Obstacles == 0 ? 0f : ObstaclesSwallowed / (float)Obstacles;
}
