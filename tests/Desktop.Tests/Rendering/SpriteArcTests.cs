/*
 * Pins SpriteArc with fixed angles: where a ray at a given angle meets the square's edge, and how
 * the arc from a hidden angle to 360 splits at the corners.
 */
using System.Numerics;
using Engine.Desktop;

namespace Desktop.Tests.Rendering;

public class SpriteArcTests
{
    /// <summary>
    /// Expected points lie on a square of half-size 1, not on a circle: 45 degrees gives (1, 1),
    /// not (0.707, 0.707).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(45f, 1f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, -1f, 0f)]
    public void EdgePoint_LeavesTheSquareClockwiseFromTop(float degrees, float x, float y)
    {
        var p = SpriteArc.EdgePoint(degrees);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Theory]
    [InlineData(0f, new[] { 0f, 45f, 135f, 225f, 315f, 360f })]
    [InlineData(300f, new[] { 300f, 315f, 360f })]
    [InlineData(45f, new[] { 45f, 135f, 225f, 315f, 360f })]
    [InlineData(-20f, new[] { 0f, 45f, 135f, 225f, 315f, 360f })]
    [InlineData(360f, new float[0])]
    [InlineData(float.NaN, new[] { 0f, 45f, 135f, 225f, 315f, 360f })]
    public void Sectors_CoverFromTheHiddenAngleToTheTop_CutAtCorners(float hidden, float[] bounds)
    {
        Span<(float From, float To)> sectors = stackalloc (float, float)[SpriteArc.MaxSectors];
        int count = SpriteArc.Sectors(hidden, sectors);
        // Bounds 300, 315, 360 make two sectors, one fewer than the bounds; Max turns the empty
        // list's -1 into 0.
        Assert.Equal(System.Math.Max(0, bounds.Length - 1), count);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(bounds[i], sectors[i].From);
            Assert.Equal(bounds[i + 1], sectors[i].To);
        }
    }
}
