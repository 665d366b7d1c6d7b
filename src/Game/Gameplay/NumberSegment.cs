using Engine;

namespace Kivo;

/// <summary>The road piece that shows the level number with 3D digits; anchor k of a list holds digit k counted from the units.</summary>
public class NumberSegment : Behaviour
{
    /// <summary>Numbers are shown with at most this many digits.</summary>
    public const int MaxDigits = 4;

    public List<Transform> digitPositionsForOneDigitNumbers = new();
    public List<Transform> digitPositionsForTwoDigitNumbers = new();
    public List<Transform> digitPositionsForThreeDigitNumbers = new();

    /// <summary>Places the digits of <paramref name="number"/> (nothing for 0).</summary>
    public void Setup(int number)
    {
        if (number == 0) return;
        if (number < 0)
        {
            Log.Warning($"NumberSegment: {number} is negative; showing {-(long)number}");
            number = number == int.MinValue ? int.MaxValue : -number;
        }
        var anchors = number < 10 ? digitPositionsForOneDigitNumbers
            : number < 100 ? digitPositionsForTwoDigitNumbers
            : digitPositionsForThreeDigitNumbers;
        var theme = PlayModel.level.theme;
        for (var k = 0; k < MaxDigits; k++)
        {
            if (k >= anchors.Count || anchors[k] == null)
            {
                Log.Warning($"NumberSegment: no anchor for digit {k} of {number}");
                return;
            }
            var digit = KivoFactory.Roads.CreateNumber(anchors[k], theme, number % 10);
            if (digit != null) digit.Position = anchors[k].Position;
            number /= 10;
            if (number == 0) return;
        }
    }
}
