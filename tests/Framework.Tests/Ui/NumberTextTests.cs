/*
 * Pins the decimal text of integers on both sides of the cache limit, and the slash form of two
 * numbers.
 */
using Vardek;

namespace Framework.Tests.Ui;

public class NumberTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(NumberText.CachedBelow - 1, "2047")]
    [InlineData(NumberText.CachedBelow, "2048")]
    [InlineData(123456, "123456")]
    [InlineData(-5, "-5")]
    public void Of_IsTheInvariantDecimalText(int value, string expected) => Assert.Equal(expected, NumberText.Of(value));

    /// <summary>
    /// Assert.Same compares references, so an equal but newly built string would fail; 42 is below
    /// the limit of 2048.
    /// </summary>
    [Fact]
    public void Of_ASmallNumber_GivesTheSameStringEveryTime() => Assert.Same(NumberText.Of(42), NumberText.Of(42));

    [Theory]
    [InlineData(0, 0, "0/0")]
    [InlineData(12, 40, "12/40")]
    [InlineData(-1, 3000, "-1/3000")]
    public void Ratio_JoinsBothNumbers_WithASlash(int part, int whole, string expected) => Assert.Equal(expected, NumberText.Ratio(part, whole));
}
