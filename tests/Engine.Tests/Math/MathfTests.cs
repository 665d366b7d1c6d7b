/*
 * Checks scalar helpers for wrapping, angles, interpolation, stepping and float comparison, mostly
 * through tables of inputs and expected results. The rows favour edges: negative input, zero
 * lengths, reversed ranges and overshoot. The SmoothDamp tests differ in that the velocity is
 * state the caller carries from call to call.
 */
namespace Engine.Tests.Math;

public class MathfTests
{
    /// <summary>
    /// -0.5 wraps up to 1.5, where the % operator would give -0.5; a zero length yields 0 instead
    /// of NaN.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(-4f, 2f, 0f)]
    [InlineData(2f, 2f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Repeat_WrapsNegativeValuesToo(float t, float length, float expected) => Assert.Equal(expected, Mathf.Repeat(t, length), 5);

    /// <summary>
    /// The full period is twice the length: 2.5 is on the way back, at 4 - 2.5 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(2.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    public void PingPong_BouncesBetweenZeroAndLength(float t, float length, float expected) => Assert.Equal(expected, Mathf.PingPong(t, length), 5);

    /// <summary>
    /// The sign gives the direction, so 350 to 10 is +20 and the reverse is -20. An exact half turn
    /// comes out as +180, also from 540.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_IsTheShortWayRound(float from, float to, float expected) => Assert.Equal(expected, Mathf.DeltaAngle(from, to), 4);

    /// <summary>
    /// A reversed range still works: (2.5 - 10) / (0 - 10) = 0.75. Equal ends give 0 rather than
    /// dividing 0 by 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp_IsClampedAndSafeForAnEmptyRange(float a, float b, float v, float expected) => Assert.Equal(expected, Mathf.InverseLerp(a, b, v), 5);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(1f, 1f, 0f, 1f)]
    public void MoveTowards_StepsWithoutPassingTheTarget(float current, float target, float step, float expected) => Assert.Equal(expected, Mathf.MoveTowards(current, target, step));

    [Fact]
    public void SmoothDamp_ReachesTheTargetWithoutOvershoot()
    {
        float x = 0, v = 0;
        // 300 steps of 1/60 make 5 seconds, long against the 0.3 smoothing time, so the value has
        // settled.
        for (int i = 0; i < 300; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 3);
    }

    [Fact]
    public void SmoothDamp_RespectsMaxSpeed()
    {
        float v = 0;
        float x = Mathf.SmoothDamp(0, 1000f, ref v, 0.1f, 5f, 0.1f);
        // A speed limit of 5 over 0.1 seconds allows at most 0.5; the extra 1e-4 absorbs rounding.
        Assert.True(x <= 0.5f + 1e-4f);
    }

    /// <summary>
    /// Neighbouring floats lie about 0.06 apart near a million, so that gap counts as equal, while
    /// 1e-6 next to zero does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000000f, 1000000.06f, true)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-6f, false)]
    public void Approximately_IsRelative(float a, float b, bool expected) => Assert.Equal(expected, Mathf.Approximately(a, b));

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    public void Clamp01_Clamps(float v, float expected) => Assert.Equal(expected, Mathf.Clamp01(v));

    [Fact]
    public void Lerp_IsClamped_LerpUnclampedIsNot()
    {
        Assert.Equal(10f, Mathf.Lerp(0, 10, 2));
        Assert.Equal(20f, Mathf.LerpUnclamped(0, 10, 2));
        // The short way from 350 to 10 is +20, and a quarter of it gives 355.
        Assert.Equal(355f, Mathf.LerpAngle(350, 10, 0.25f), 4);
    }
}
