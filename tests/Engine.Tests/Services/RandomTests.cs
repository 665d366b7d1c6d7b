/*
 * Checks that SeededRandom and the static Engine.Random repeat their sequences for a given seed
 * and stay within their ranges. Integer ranges exclude the maximum, while float ranges may reach
 * both bounds. Each draw advances the source, so two sequences match only when the same calls are
 * made in the same order. Engine.Random is shared, so its repeatability tests call InitState
 * first.
 */
using Engine;

namespace Engine.Tests.Services;

public sealed class RandomTests : ServicesFixture
{
    static int[] Draw(SeededRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.Next(int.MinValue, int.MaxValue)).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void SameSeed_GivesTheSameSequence(int seed)
    {
        var a = new SeededRandom(seed);
        var b = new SeededRandom(seed);
        Assert.Equal(Draw(a, 64), Draw(b, 64));
        // Both sources have made 64 draws by now, so these calls also show that they continue from
        // the same position.
        Assert.Equal(a.NextFloat(), b.NextFloat());
        Assert.Equal(a.Next(10), b.Next(10));
    }

    [Fact]
    public void DifferentSeeds_GiveDifferentSequences()
    {
        Assert.NotEqual(Draw(new SeededRandom(1), 16), Draw(new SeededRandom(2), 16));
    }

    [Fact]
    public void Reset_StartsTheSequenceAgain()
    {
        var r = new SeededRandom(9);
        var first = Draw(r, 8);
        r.Reset(9);
        Assert.Equal(first, Draw(r, 8));
    }

    /// <summary>
    /// The range from int.MinValue to int.MaxValue is 4294967295 wide, more than an int can hold,
    /// so a width computed in int would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Next_StaysInItsRange(int min, int max)
    {
        var r = new SeededRandom(123);
        for (int i = 0; i < 2000; i++)
        {
            var v = r.Next(min, max);
            Assert.InRange(v, min, max - 1);
        }
    }

    [Fact]
    public void Next_ReachesEveryValueOfASmallRange()
    {
        var r = new SeededRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++) seen.Add(r.Next(-2, 3));
        // The fixed seed makes the outcome the same on each run, so this can't fail by chance.
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.Order());
    }

    /// <summary>
    /// An empty or reversed range returns the minimum instead of throwing: both (5, 5) and (5, 1)
    /// give 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 1)]
    public void EmptyRange_GivesTheMinimum(int min, int max)
    {
        Assert.Equal(min, new SeededRandom(1).Next(min, max));
        Assert.Equal(min, Engine.Random.Range(min, max));
    }

    [Fact]
    public void NextFloat_IsBelowOne()
    {
        var r = new SeededRandom(77);
        // The literal rounds to the largest float below 1, so a result of exactly 1 fails.
        for (int i = 0; i < 10000; i++) Assert.InRange(r.NextFloat(), 0f, 0.99999995f);
    }

    [Fact]
    public void GlobalSource_IsRepeatableAfterInitState()
    {
        Engine.Random.InitState(2024);
        var a = Enumerable.Range(0, 20).Select(_ => Engine.Random.Range(0, 1000)).ToArray();
        // Read after 20 draws, so it matches later only if Range used up the same amount of the
        // sequence both times.
        var f = Engine.Random.Value;
        Engine.Random.InitState(2024);
        var b = Enumerable.Range(0, 20).Select(_ => Engine.Random.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        Assert.Equal(f, Engine.Random.Value);
    }

    /// <summary>
    /// With equal bounds, as in 3 to 3, the only allowed result is that value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 2f)]
    [InlineData(3f, 3f)]
    public void FloatRange_StaysWithinBothBounds(float min, float max)
    {
        Engine.Random.InitState(3);
        for (int i = 0; i < 2000; i++) Assert.InRange(Engine.Random.Range(min, max), min, max);
    }
}
