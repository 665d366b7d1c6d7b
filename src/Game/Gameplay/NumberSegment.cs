using Engine;
using Kivo.Config;

namespace Kivo.Gameplay;

/// <summary>
/// The road piece that shows the level number with 3D digits; anchor k of a list holds digit k counted from the units.
/// The sign over the road is put away once the hole has passed under it: from then on it would only stand between the
/// follow camera and the hole.
/// </summary>
public class NumberSegment : Behaviour
{
    /// <summary>The sign's parts by name: what would hide the hole from the follow camera.</summary>
    public static readonly string[] SignParts = ["Beam", "Digits", "PostL", "PostR"];

    /// <summary>How far past the hole's far edge the sign is put away, world units.</summary>
    public const float PassMargin = 0.5f;

    readonly List<Transform> _sign = new();
    bool _signUp = true;
    bool _looked;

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

    /// <summary>True once the sign at <paramref name="signZ"/> no longer stands ahead of the hole's far edge.</summary>
    public static bool Passed(float signZ, float holeZ, float holeRadius) => signZ < holeZ + holeRadius + PassMargin;

    protected override void LateUpdate()
    {
        if (!_signUp) return;
        LookUp();
        var hole = PlayGround.player?.hole;
        if (_sign.Count == 0 || hole == null || !hole.IsAlive) return;
        var holeZ = hole.Transform.Position.Z;
        if (!Passed(_sign[0].Position.Z, holeZ, hole.Transform.LossyScale.X)) return;
        _signUp = false;
        for (var i = 0; i < _sign.Count; i++) _sign[i].SceneObject.SetActive(false);
    }

    void LookUp()
    {
        if (_looked) return;
        _looked = true;
        foreach (var name in SignParts)
            if (Transform.Find(name) is { } part) _sign.Add(part);
    }
}
