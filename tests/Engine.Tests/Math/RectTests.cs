/*
 * Checks a rectangle given by its minimum corner and size: edges, centre, normalized points and
 * two hit tests. The hit tests treat borders differently, since a point on an edge is inside but
 * rectangles that only touch do not overlap.
 */
using System.Numerics;

namespace Engine.Tests.Math;

public class RectTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(10f, 5f, true)]
    [InlineData(10.01f, 2f, false)]
    [InlineData(5f, 5.01f, false)]
    [InlineData(-0.01f, 2f, false)]
    public void Contains_IncludesTheEdges(float x, float y, bool inside)
        => Assert.Equal(inside, new Rect(0, 0, 10, 5).Contains(new Vector2(x, y)));

    [Fact]
    public void EdgesCentreAndSize_FollowFromPositionAndSize()
    {
        var r = new Rect(2, 3, 4, 6);
        Assert.Equal((2f, 6f, 3f, 9f), (r.XMin, r.XMax, r.YMin, r.YMax));
        Assert.Equal(new Vector2(4, 6), r.Center);
        // The new corner is the centre minus half the size: (10 - 2, 10 - 3) = (8, 7).
        Assert.Equal(new Rect(8, 7, 4, 6), r.WithCenter(new Vector2(10, 10)));
        // A quarter of the size from the corner: 2 + 1 = 3 and 3 + 1.5 = 4.5.
        Assert.Equal(new Vector2(3, 4.5f), r.NormalizedToPoint(new Vector2(0.25f, 0.25f)));
    }

    /// <summary>
    /// At x = 10 only an edge is shared, and at (-3, -3) only the corner at the origin.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(-3f, -3f, false)]
    public void Overlaps_NeedsSharedArea(float x, float y, bool expected)
        => Assert.Equal(expected, new Rect(0, 0, 10, 10).Overlaps(new Rect(x, y, 3, 3)));
}
