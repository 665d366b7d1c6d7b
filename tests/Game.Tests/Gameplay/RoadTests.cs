/*
 * Checks how road pieces join into the shared Road.path and how distances along it are measured.
 * Enabling a piece places it on the path's last point and appends its chain; disabling it takes
 * those points out again. The order in which a test calls Piece is therefore the order of the
 * path. Road.path is static, yet each test counts on finding it empty at the start.
 */
using System.Numerics;
using Engine;
using Kivo.Gameplay;

namespace Game.Tests.Level;

public class RoadTests : GameFixture
{
    /// <summary>A live piece with chain points at the given local positions.</summary>
    static Road Piece(string name, params Vector3[] points)
    {
        var so = new SceneObject(name);
        // The object stays inactive until its chain is filled, because enabling the piece is what
        // adds the points to the path. Activated earlier, it would join with no points.
        so.SetActive(false);
        var chain = points.Select((p, i) =>
        {
            var point = new SceneObject(name + "_" + i);
            point.Transform.SetParent(so.Transform, false);
            point.Transform.LocalPosition = p;
            return point.Transform;
        }).ToArray();
        var road = so.AddComponent<Road>();
        road.chain = chain;
        so.SetActive(true);
        return road;
    }

    [Fact]
    public void EnabledPieces_ChainOnToTheLastPoint_AndFaceItsWay()
    {
        var first = Piece("A", new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        // Turning the last point by 90 degrees makes its forward +X, so the next piece's point at
        // local Z 5 must land at (0, 0, 10) + (5, 0, 0).
        first.End!.LocalEulerAngles = new Vector3(0, 90, 0);

        var second = Piece("B", new Vector3(0, 0, 5));

        Assert.Equal(new Vector3(0, 0, 10), second.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, second.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 10), second.End!.Position) < 1e-4f);
        Assert.Equal(first.chain.Concat(second.chain), Road.path);
    }

    [Fact]
    public void DisabledPiece_TakesItsPointsOutOfThePath()
    {
        var first = Piece("A", new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        var second = Piece("B", new Vector3(0, 0, 5));

        first.SceneObject.SetActive(false);

        Assert.Equal(second.chain, Road.path);
        // A piece without points is allowed and has no End.
        Assert.Null(Piece("Empty").End);
    }

    /// <summary>
    /// The steps are 3, 4 and 5 long, so index 1 leaves 4 + 5 = 9. A start at or past the last
    /// point gives 0, and a negative one counts as the first point.
    /// </summary>
    [Theory]
    [InlineData(0, 12f)]
    [InlineData(1, 9f)]
    [InlineData(2, 5f)]
    [InlineData(3, 0f)]
    [InlineData(9, 0f)]
    [InlineData(-2, 12f)]
    public void GetDistance_SumsStraightStepsInThreeDimensions_ToTheLastPoint(int start, float expected)
    {
        // 3 up, 4 along, 5 across (3-4-5 steps in three dimensions)
        Piece("A", new Vector3(0, 0, 0), new Vector3(0, 3, 0), new Vector3(0, 3, 4), new Vector3(3, 7, 4));

        Assert.Equal(expected, Road.GetDistance(start), 4);
    }

    [Fact]
    public void GetDistance_OfASinglePoint_OrNoRoad_IsZero()
    {
        Assert.Equal(0f, Road.GetDistance(0));
        Piece("A", new Vector3(1, 2, 3));
        Assert.Equal(0f, Road.GetDistance(0));
    }

    [Fact]
    public void GetDistance_FollowsThePath_WhenPiecesComeAndGo()
    {
        var first = Piece("A", new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        Assert.Equal(10f, Road.GetDistance(0), 4);

        Piece("B", new Vector3(0, 0, 6));
        Assert.Equal(16f, Road.GetDistance(0), 4);

        // Only the second piece's single point remains, and one point has no length.
        first.SceneObject.SetActive(false);
        Assert.Equal(0f, Road.GetDistance(0), 4);
    }

    [Fact]
    public void GetDistance_MeasuresAgain_AfterPointsWereMoved()
    {
        var piece = Piece("A", new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        Assert.Equal(10f, Road.GetDistance(0), 4);
        Host.Step();

        piece.End!.LocalPosition = new Vector3(0, 0, 4);
        // Moving a point leaves the list of points as it was, so the path is told of the move
        // before it is measured again.
        Road.PathMoved();

        Assert.Equal(4f, Road.GetDistance(0), 4);
    }

    [Fact]
    public void Path_BelongsToTheLiveEngine_ANewGameStartsEmpty()
    {
        Piece("A", new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        Restart();

        Assert.Empty(Road.path);
    }
}
