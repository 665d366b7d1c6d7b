using Engine;

namespace Kivo.Config;

/// <summary>How long and how hard the levels are.</summary>
[Serializable]
public sealed class Difficulty
{
    public enum Mode { Manual = 0, Auto = 1 }

    public Mode levelMode = Mode.Manual;
    /// <summary>Length of the difficulty cycle in levels.</summary>
    public int numberOfLevels = 20;
    /// <summary>Segment difficulty ceiling over the cycle, 0..1 for ceilings 1..5.</summary>
    public AnimationCurve? curveAllLevels;
    /// <summary>Segment difficulty within one level, at the segment's relative position.</summary>
    public AnimationCurve? curveEachLevel;
    /// <summary>Number of road segments, at the level number.</summary>
    public AnimationCurve? levelLength;
}
