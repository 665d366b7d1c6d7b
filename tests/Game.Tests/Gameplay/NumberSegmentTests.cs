/*
 * Checks how NumberSegment.Setup spreads a number over digit anchors. Each test gets a segment
 * from KivoFactory.Roads, calls Setup, then reads the children parented under the anchors, judging
 * digits by object name and world position. The segment has separate anchor lists for one, two and
 * three digits, so the tests also look at the lists that must stay empty.
 */
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace Game.Tests.Level;

public class NumberSegmentTests : GameFixture
{
    [Theory]
    [InlineData(7, 1, "7")]
    [InlineData(42, 2, "24")]
    [InlineData(105, 3, "501")]
    [InlineData(999, 3, "999")]
    [InlineData(1234, 3, "4321")]
    public void Setup_PutsEachDigitOnItsAnchor_CountedFromTheUnits(int number, int list, string digitsFromUnits)
    {
        PlayModel.level.theme = LevelModel.OrdinaryTheme;
        var segment = KivoFactory.Roads.CreateNumberSegment(null, LevelModel.OrdinaryTheme)!;
        // Any value other than 1 or 2 picks the three-digit anchors, so the four digits of 1234
        // are checked against that list too.
        var anchors = list switch
        {
            1 => segment.digitPositionsForOneDigitNumbers,
            2 => segment.digitPositionsForTwoDigitNumbers,
            _ => segment.digitPositionsForThreeDigitNumbers,
        };

        segment.Setup(number);

        // The loop runs over anchors, not digits: with three anchors, 1234 is checked for 4, 3 and
        // 2, and its leading 1 is not looked for.
        for (var k = 0; k < anchors.Count; k++)
        {
            if (k < digitsFromUnits.Length)
            {
                var digit = Assert.Single(Children(anchors[k]));
                Assert.Equal(digitsFromUnits[k].ToString(), digit.Name);
                Assert.True(System.Numerics.Vector3.Distance(anchors[k].Position, digit.Transform.Position) < 1e-4f, $"digit {k} is off its anchor");
            }
            else Assert.Empty(Children(anchors[k]));
        }
        Assert.All(AllAnchors(segment).Except(anchors), a => Assert.Empty(Children(a)));
    }

    [Fact]
    public void Setup_WithZero_PlacesNothing()
    {
        var segment = KivoFactory.Roads.CreateNumberSegment(null, LevelModel.OrdinaryTheme)!;

        segment.Setup(0);

        Assert.All(AllAnchors(segment), a => Assert.Empty(Children(a)));
    }

    static IEnumerable<Transform> AllAnchors(NumberSegment s)
        => s.digitPositionsForOneDigitNumbers.Concat(s.digitPositionsForTwoDigitNumbers).Concat(s.digitPositionsForThreeDigitNumbers);

    static List<SceneObject> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject).ToList();
}
