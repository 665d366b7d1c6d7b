/*
 * Checks keyframe curves: Hermite interpolation between keys, wrapping outside them, and upkeep of
 * the key list. Expected values come from closed forms such as the smoothstep polynomial, a
 * straight line or a square, so a wrong tangent or segment shows up as a numeric difference. The
 * later tests cover key order, curves with too few keys to interpolate, and editing.
 */
namespace Engine.Tests.Math;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void FlatTangents_FromZeroToOne_GiveTheSmoothStepPolynomial(float t)
    {
        // Keys given only time and value have flat tangents, which reduces the Hermite form to 3t²
        // - 2t³; t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(3 * t * t - 2 * t * t * t, curve.Evaluate(t), 6);
        Assert.Equal(3 * t * t - 2 * t * t * t, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 6);
    }

    [Theory]
    [InlineData(2f, 4f, 2f)]
    [InlineData(3f, 4f, 3f)]
    [InlineData(5.5f, 4f, 5.5f)]
    [InlineData(6f, 4f, 6f)]
    public void TangentsAreScaledBySegmentLength_SoASlopeOfOneStaysAStraightLine(float t, float length, float expected)
    {
        // Keys 2 → 6 with value = time and tangents of slope 1: only a correctly scaled Hermite gives the line.
        var curve = new AnimationCurve(new Keyframe(2, 2, 1, 1), new Keyframe(2 + length, 2 + length, 1, 1));
        // For t = 3 the position in the segment is (3 - 2) / 4 = 0.25, and the slopes must be
        // multiplied by the length 4 for the result to be 3.
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void EaseInOut_OverAnyRange_ScalesTheSmoothStep()
    {
        var curve = AnimationCurve.EaseInOut(1, 10, 3, 20);
        Assert.Equal(15f, curve.Evaluate(2f), 5);
        // Time 1.5 is a quarter of the way from 1 to 3, so 0.0625 and 0.015625 are its square and
        // cube, and the value is 10 + 10 × 0.15625 = 11.5625.
        Assert.Equal(10f + 10f * (3 * 0.0625f - 2 * 0.015625f), curve.Evaluate(1.5f), 4);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Clamp, 3f, 1f)]
    [InlineData(WrapMode.ClampForever, -5f, 0f)]
    [InlineData(WrapMode.ClampForever, 50f, 1f)]
    [InlineData(WrapMode.Default, 3f, 1f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.25f)]
    [InlineData(WrapMode.Loop, 4.5f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.5f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.5f, 0.75f)]
    [InlineData(WrapMode.PingPong, 3.5f, 0.25f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.25f)]
    [InlineData(WrapMode.PingPong, -0.5f, 0.25f)]
    [InlineData(WrapMode.PingPong, -1.5f, 0.75f)]
    public void WrapModes_ApplyOutsideTheKeys(WrapMode mode, float t, float expected)
    {
        // The line rises 0.5 per unit of time over a length of 2. Loop maps 2.5 to 0.5 (value
        // 0.25) and -0.5 to 1.5 (0.75). PingPong mirrors instead, so 2.5 maps to 1.5 (0.75) and
        // -0.5 to 0.5 (0.25).
        var curve = AnimationCurve.Linear(0, 0, 2, 1);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void WrapModes_BeforeAndAfter_AreIndependent()
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        curve.PreWrapMode = WrapMode.Loop;
        curve.PostWrapMode = WrapMode.Clamp;
        // Looping before the first key turns -0.25 into 0.75, while clamping after the last holds
        // 1.
        Assert.Equal(0.75f, curve.Evaluate(-0.25f), 5);
        Assert.Equal(1f, curve.Evaluate(1.25f), 5);
    }

    [Theory]
    [InlineData(-1f, 5f)]
    [InlineData(0f, 5f)]
    [InlineData(0.99f, 5f)]
    [InlineData(1f, 8f)]
    [InlineData(1.5f, 8f)]
    public void InfiniteTangent_HoldsTheValueUntilTheNextKey(float t, float expected)
    {
        // The infinite tangents face each other across the segment: out of the first key and into
        // the second. The value then stays 5 up to time 1, where the second key's 8 takes over,
        // and the comparison is exact because nothing is blended.
        var curve = new AnimationCurve(new Keyframe(0, 5, 0, float.PositiveInfinity), new Keyframe(1, 8, float.PositiveInfinity, 0));
        Assert.Equal(expected, curve.Evaluate(t));
    }

    [Fact]
    public void ManyKeys_PickTheRightSegment()
    {
        var curve = new AnimationCurve();
        // Each key holds i² with its derivative 2i on both sides, so 2.5, between the keys at 2
        // and 3, must give 6.25.
        for (int i = 0; i < 10; i++) curve.AddKey(new Keyframe(i, i * i, 2 * i, 2 * i));
        // Hermite with exact derivatives reproduces a quadratic exactly.
        foreach (var t in new[] { 0.3f, 2.5f, 4.75f, 8.1f, 8.999f }) Assert.Equal(t * t, curve.Evaluate(t), 3);
    }

    [Fact]
    public void KeysAreSorted_WhenGivenOrReadOutOfOrder()
    {
        var given = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        Assert.Equal(0f, given.Keys[0].time);

        var read = JsonData.FromJson<AnimationCurve>("""{"keys":[{"time":1,"value":10},{"time":0,"value":0}]}""")!;
        Assert.Equal(new[] { 0f, 1f }, read.Keys.Select(k => k.time));
        // Halfway between 0 and 10 with equal tangents, whose effects cancel at the midpoint,
        // gives 5.
        Assert.Equal(5f, read.Evaluate(0.5f), 5);
    }

    [Fact]
    public void EmptyAndSingleKeyCurves_AreConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var one = new AnimationCurve(new Keyframe(2, 7));
        // One key spans no time, so looping has no period to wrap by and the key's value must
        // still come back.
        one.PostWrapMode = WrapMode.Loop;
        Assert.Equal(7f, one.Evaluate(-9f));
        Assert.Equal(7f, one.Evaluate(9f));
        Assert.Equal(4f, AnimationCurve.Constant(0, 1, 4).Evaluate(0.4f));
    }

    [Fact]
    public void AddMoveRemove_KeepTheKeysInOrder()
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        Assert.Equal(1, curve.AddKey(0.5f, 3f));
        // A second key at an existing time is refused with -1; otherwise AddKey returns the index
        // where the key landed.
        Assert.Equal(-1, curve.AddKey(0.5f, 4f));
        // Moving the key from time 0.5 to 2 carries it past the key at 1, so its index changes
        // from 1 to 2.
        Assert.Equal(2, curve.MoveKey(1, new Keyframe(2f, 3f)));
        curve.RemoveKey(0);
        Assert.Equal(new[] { 1f, 2f }, curve.Keys.Select(k => k.time));
    }

    [Fact]
    public void KeysCopy_DoesNotChangeTheCurve()
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        var keys = curve.Keys;
        // Writes into the array Keys returned; the curve must still evaluate to its own 1 at that
        // key.
        keys[1].value = 50;
        Assert.Equal(1f, curve.Evaluate(1f));
    }
}
