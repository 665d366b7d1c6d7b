/*
 * Checks how the road pieces of a level are chosen. ChoosePlan turns level, theme, difficulty
 * curves and folder sizes into pairs of difficulty and file index. ChooseSegments takes the
 * hand-made list of an ordinary level if it has one, otherwise the plan, and looks the roads up
 * through the factory. The tests of the plan use flat curves and invented folder sizes, so they
 * need no road files; the later ones run on the game's own configuration.
 */
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace Game.Tests.Level;

public class LevelSegmentsTests : GameFixture
{
    /// <summary>
    /// One key gives the same value at any time, so the expectations do not depend on where in the
    /// curve a level or segment falls.
    /// </summary>
    static AnimationCurve Flat(float value) => new(new Keyframe(0f, value));

    static Difficulty Curves(float all, float each, float length, int cycle = 20)
        => new() { numberOfLevels = cycle, curveAllLevels = Flat(all), curveEachLevel = Flat(each), levelLength = Flat(length) };

    /// <summary>
    /// Difficulties count from 1, so difficulty 1 reads sizes[0]. Asking for one beyond the given
    /// sizes throws, which also exposes a plan that leaves the range.
    /// </summary>
    static Func<int, int> Folders(params int[] sizes) => d => sizes[d - 1];

    /// <summary>
    /// The position moves on before the read, so the first value is the second item: 0, 1, 2 comes
    /// out as 1, 2, 0. A single item wraps round to itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, new[] { 1, 2, 0, 1, 2, 0, 1 })]
    [InlineData(new[] { 5, 7 }, new[] { 7, 5, 7, 5 })]
    [InlineData(new[] { 4 }, new[] { 4, 4 })]
    public void IndexedList_StepsBeforeReading_AndCycles(int[] items, int[] expected)
    {
        var list = new LevelSegments.IndexedList(items.ToList());

        Assert.Equal(expected, expected.Select(_ => list.Next()));
    }

    /// <summary>
    /// Wrapping round a list of length 0 would divide by zero, so the empty case needs its own
    /// answer.
    /// </summary>
    [Fact]
    public void IndexedList_Empty_GivesZeroInsteadOfFailing()
    {
        Assert.Equal(0, new LevelSegments.IndexedList().Next());
    }

    [Theory]
    // ceiling = nearest(1 + 4 * all), halves to even; each = 0 keeps every segment at difficulty 1
    [InlineData(0f, 0f, new[] { 1 })]
    [InlineData(1f, 0f, new[] { 1 })]
    // each = 1 asks for ceiling + 1, which the clamp brings back to the ceiling
    [InlineData(1f, 1f, new[] { 5 })]
    [InlineData(0.5f, 1f, new[] { 3 })]
    [InlineData(0.125f, 1f, new[] { 2 })]   // 1.5 rounds to 2
    [InlineData(0.375f, 1f, new[] { 2 })]   // 2.5 rounds to 2, not 3
    [InlineData(0.5f, 0.5f, new[] { 2 })]   // truncate(0.5 * 3) + 1
    [InlineData(3f, 1f, new[] { 5 })]       // a curve above 1 is kept to the folders that exist
    public void Difficulty_FollowsCeilingAndCurve(float all, float each, int[] expected)
    {
        var plan = LevelSegments.ChoosePlan(7, LevelModel.OrdinaryTheme, Curves(all, each, 6), Folders(2, 2, 2, 2, 2));

        Assert.Equal(6, plan.Count);
        // Flat curves give all six segments the same difficulty, so one distinct value must
        // remain.
        Assert.Equal(expected, plan.Select(p => p.Difficulty).Distinct());
    }

    /// <summary>
    /// The two thirds are cut down, not rounded: 10 leaves 6.67 and gives 6, 4 leaves 2.67 and
    /// gives 2. A length of zero or less gives an empty plan.
    /// </summary>
    [Theory]
    [InlineData(LevelModel.OrdinaryTheme, 10f, 10)]
    [InlineData(LevelModel.GemRushTheme, 10f, 6)]
    [InlineData(LevelModel.OrdinaryTheme, 6.5f, 6)]
    [InlineData(LevelModel.GemRushTheme, 4f, 2)]
    [InlineData(LevelModel.OrdinaryTheme, 0f, 0)]
    [InlineData(LevelModel.OrdinaryTheme, -3f, 0)]
    public void Length_IsTheNearestCurveValue_TwoThirdsOnGemRush(int theme, float length, int expected)
    {
        Assert.Equal(expected, LevelSegments.ChoosePlan(4, theme, Curves(0.5f, 0.5f, length), Folders(3, 3, 3, 3, 3)).Count);
    }

    /// <summary>
    /// The same arguments must give the same road on a second call, so no random state may carry
    /// over from one call to the next.
    /// </summary>
    [Fact]
    public void Plan_IsAFunctionOfLevelAndFolderSizes()
    {
        var difficulty = Curves(1f, 1f, 12);
        var first = LevelSegments.ChoosePlan(9, 1, difficulty, Folders(3, 4, 5, 6, 7));
        var again = LevelSegments.ChoosePlan(9, 1, difficulty, Folders(3, 4, 5, 6, 7));

        Assert.Equal(first, again);
        // one more file in difficulty 1 draws once more before difficulty 5 shuffles, so its order moves too
        var grown = Enumerable.Range(1, 30).Select(level => LevelSegments.ChoosePlan(level, 1, difficulty, Folders(3, 4, 5, 6, 7)))
            .Zip(Enumerable.Range(1, 30).Select(level => LevelSegments.ChoosePlan(level, 1, difficulty, Folders(4, 4, 5, 6, 7))));
        // Both curves are at 1, so the segments all come from difficulty 5, whose folder has 7
        // files on both sides. One level might keep its order by chance, so thirty are tried and
        // one difference is enough.
        Assert.Contains(grown, pair => !pair.First.SequenceEqual(pair.Second));
    }

    [Fact]
    public void Cursor_HandsOutEveryFileOfAFolderOnceBeforeRepeating()
    {
        // The curves at 0 keep all nine segments in difficulty 1, whose folder has 3 files, which
        // makes three full rounds.
        var plan = LevelSegments.ChoosePlan(3, 1, Curves(0f, 0f, 9), Folders(3, 1, 1, 1, 1));
        var indices = plan.Select(p => p.Index).ToArray();

        // The shuffle may start in any order, so the first round is sorted before comparing. The
        // later rounds must repeat it exactly.
        Assert.Equal(new[] { 0, 1, 2 }, indices[..3].Order());
        Assert.Equal(indices[..3], indices[3..6]);
        Assert.Equal(indices[..3], indices[6..9]);
    }

    /// <summary>
    /// The missing curve acts like one at 0: the ceiling is 1, so even a curveEachLevel of 1 stays
    /// at difficulty 1. The length still comes from its own curve and gives three segments.
    /// </summary>
    [Fact]
    public void BrokenDifficulty_StillGivesARoad_AndSaysWhy()
    {
        using var log = Log.Capture();
        var broken = new Difficulty { numberOfLevels = 0, curveAllLevels = null, curveEachLevel = Flat(1f), levelLength = Flat(3f) };

        var plan = LevelSegments.ChoosePlan(5, 1, broken, Folders(2, 2, 2, 2, 2));

        Assert.Equal(new[] { (1, 1), (1, 0), (1, 1) }.Select(p => p.Item1), plan.Select(p => p.Difficulty));
        Assert.True(log.Contains(LogLevel.Error, "curveAllLevels is missing"));
        Assert.True(log.Contains(LogLevel.Warning, "numberOfLevels 0"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(22)]
    [InlineData(30)]
    public void ChooseSegments_UsesTheHandMadeListOfOrdinaryLevels(int level)
    {
        var config = KivoFactory.Levels.Configs.Get(level)!;
        // Guards the row: with an empty list the level would fall back to the plan and this test
        // would check the wrong path.
        Assert.NotEmpty(config.segments);

        var segments = LevelSegments.ChooseSegments(level, LevelModel.OrdinaryTheme);

        // In a hand-made entry x is the difficulty and y the file index, the reverse of the order
        // GetByDifficulty takes them in.
        Assert.Equal(config.segments.Select(p => KivoFactory.Roads.GetByDifficulty(p.y, 1, p.x)), segments);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(21)]
    [InlineData(29)]
    [InlineData(31)]
    public void ChooseSegments_OfALevelWithAnEmptyOrNoHandMadeList_MatchesThePlan(int level)
    {
        // A level without a configuration and one with an empty list count the same here.
        Assert.Empty(KivoFactory.Levels.Configs.Get(level)?.segments ?? []);
        var plan = LevelSegments.ChoosePlan(level, LevelModel.OrdinaryTheme, KivoConfig.Difficulty, d => KivoFactory.Roads.GetFilesByDifficulty(1, d).Count);

        var segments = LevelSegments.ChooseSegments(level, LevelModel.OrdinaryTheme);

        // Two empty lists would compare as equal, so the next check says something only if there
        // are segments.
        Assert.NotEmpty(segments);
        Assert.Equal(plan.Select(p => KivoFactory.Roads.GetByDifficulty(p.Index, 1, p.Difficulty)), segments);
    }

    /// <summary>
    /// Level 1 has a hand-made list, so matching the plan shows that gem rush passes it over. Its
    /// roads come from theme folder 0 instead of 1.
    /// </summary>
    [Fact]
    public void ChooseSegments_OfAGemRushLevel_IgnoresTheHandMadeList_AndMatchesThePlan()
    {
        var plan = LevelSegments.ChoosePlan(1, LevelModel.GemRushTheme, KivoConfig.Difficulty, d => KivoFactory.Roads.GetFilesByDifficulty(0, d).Count);

        var segments = LevelSegments.ChooseSegments(1, LevelModel.GemRushTheme);

        Assert.Equal(plan.Select(p => KivoFactory.Roads.GetByDifficulty(p.Index, 0, p.Difficulty)), segments);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1000)]
    public void LoadFromLevelConfig_WithoutAConfiguration_AddsNothing(int level)
    {
        // The caller owns the list and the method only adds to it, so a level without a
        // configuration must leave it as it was and not throw.
        var dest = new List<Road>();

        LevelSegments.LoadFromLevelConfig(level, LevelModel.OrdinaryTheme, dest);

        Assert.Empty(dest);
    }
}
