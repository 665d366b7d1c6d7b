/*
 * Pins the edge cases of small helpers for numbers, strings and lists, with no HeadlessHost
 * involved. The shuffle tests pass in a SeededRandom, so their results repeat from run to run.
 */
using System.Text;
using Engine;
using Vardek;

namespace Framework.Tests.Core;

public class MonoExTests
{
    [Theory]
    [InlineData(5, 1, 5, true)]
    [InlineData(1, 1, 5, true)]
    [InlineData(0, 1, 5, false)]
    [InlineData(6, 1, 5, false)]
    public void Between_IsInclusive(int x, int a, int b, bool expected) => Assert.Equal(expected, x.Between(a, b));

    /// <summary>
    /// Ties go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4; 2.6 is no tie and rounds to
    /// the nearest.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void ToInt_Float_RoundsHalfToEven(float value, int expected) => Assert.Equal(expected, value.ToInt());

    /// <summary>
    /// The whole text must be an integer: "12a" and "1.5" give the fallback 7, not 12 or 1, and
    /// null is accepted as well.
    /// </summary>
    [Theory]
    [InlineData("42", 7, 42)]
    [InlineData("-3", 7, -3)]
    [InlineData("12a", 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData(null, 7, 7)]
    [InlineData("1.5", 7, 7)]
    public void ToInt_String_FallsBackToDefault(string? text, int fallback, int expected) => Assert.Equal(expected, text.ToInt(fallback));

    [Theory]
    [InlineData("1.25", 0f, 1.25f)]
    [InlineData("x", 9f, 9f)]
    [InlineData(null, 9f, 9f)]
    public void ToFloat_String_FallsBackToDefault(string? text, float fallback, float expected) => Assert.Equal(expected, text.ToFloat(fallback));

    /// <summary>
    /// Empty text has no content even when the minimum is 0; otherwise the length must reach the
    /// minimum, so four characters fail at 5 and five pass.
    /// </summary>
    [Theory]
    [InlineData(null, 5, false)]
    [InlineData("", 0, false)]
    [InlineData("abcd", 5, false)]
    [InlineData("abcde", 5, true)]
    public void HasContent_WithMinimumLength(string? text, int min, bool expected) => Assert.Equal(expected, text.HasContent(min));

    [Theory]
    [InlineData("\uFEFFhello", "hello")]
    [InlineData("hello", "hello")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("a\uFEFFb", "a\uFEFFb")] // only a leading mark is dropped
    public void GetWithoutBOM_DropsLeadingMarkOnly(string? text, string expected) => Assert.Equal(expected, text.GetWithoutBOM());

    [Fact]
    public void Lists_LastAndItems()
    {
        Assert.Equal(-1, new List<int>().LastIndex());
        Assert.Equal(2, new List<int> { 1, 2, 3 }.LastIndex());
        Assert.Equal(3, new List<int> { 1, 2, 3 }.LastOne());
        // An empty list gives the default value, here null, where indexing with LastIndex would
        // use -1 and throw.
        Assert.Null(new List<string>().LastOne());
        Assert.False(Array.Empty<int>().HasItem());
        Assert.False(((int[]?)null).HasItem());
        Assert.True(new[] { 1 }.HasItem());
        Assert.Equal(Encoding.UTF8.GetBytes("é"), "é".GetBytes());
    }

    [Fact]
    public void RandomOne_EmptyOrAbsent_GivesDefault()
    {
        Assert.Equal("none", new List<string>().RandomOne("none"));
        Assert.Equal(-1, ((List<int>?)null).RandomOne(-1));
        // The pick is random, so only membership can be checked.
        Assert.Contains(new List<int> { 4, 5, 6 }.RandomOne(), new[] { 4, 5, 6 });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_OfZeroOrOne_DrawsNothing(int count)
    {
        var source = new SeededRandom(11);
        var list = Enumerable.Range(0, count).ToList();
        Assert.Same(list, list.Shuffle(source));
        Assert.Equal(Enumerable.Range(0, count), list);
        // A fresh generator with the same seed must give the same next number, which proves that
        // the shuffle took none and later draws do not shift.
        Assert.Equal(new SeededRandom(11).NextUInt(), source.NextUInt());
    }

    [Fact]
    public void Shuffle_WithSameSeed_GivesSamePermutation_OfSameItems()
    {
        var a = Enumerable.Range(0, 20).ToList().Shuffle(new SeededRandom(5));
        var b = Enumerable.Range(0, 20).ToList().Shuffle(new SeededRandom(5));
        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        // Sorting restores 0 to 19, so no item was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }
}
