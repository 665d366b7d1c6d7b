using System.Numerics;

namespace Engine;

/// <summary>Four shadow copies at (±x, ±y) of <see cref="Shadow.EffectDistance"/>: a dark rim around white text.</summary>
public class Outline : Shadow
{
    public override int CopyCount => 4;

    public override Vector2 GetCopyOffset(int index)
    {
        var d = effectDistance;
        return index switch
        {
            0 => d,
            1 => new Vector2(d.X, -d.Y),
            2 => new Vector2(-d.X, d.Y),
            _ => -d,
        };
    }
}
